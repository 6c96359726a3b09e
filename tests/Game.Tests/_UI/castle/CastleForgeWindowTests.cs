/*
 * Plays the castle forge through a success and then a failure in a real window and saves a picture
 * at each stage. CastlePanelStandIn supplies the panel and card without a server; the test itself
 * starts each attempt and reveals its result, then checks the forge's state after each picture
 * past the first. The order matters, since each stage begins from the state the previous one left.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Model;
using Zav.Game.Server.Client;
using Zav.Game.Tests.Client;
using Zav.Game.Tests.Rendering;
using Zav.Game.UI;
using Zav.Tests.Support;

namespace Zav.Game.Tests.Castle;

/// <summary>
/// The details panel drawn under Xvfb at its 470 × 762 reference size with the shipped "Reload
/// Mastery" on a test card: idle, charging, after a success and after a failure; kept as
/// "castle-forge-*.png".
/// </summary>
[Collection(ClientWindowCollection.Name)]
public sealed class CastleForgeWindowTests
{
    static ClientWindow OpenWindow(World world) => TestWindows.Open(world, "zav castle forge test", 490, 782);

    [DisplayFact]
    public void The_panel_draws_the_forge_idle_charging_and_after_a_success_and_a_failure()
    {
        using var castle = new CastlePanelStandIn(OpenWindow);
        castle.On(() =>
        {
            ((RectTransform)castle.Client.Scene.Login.Transform).RootCanvas!.SceneObject.SetActive(false);
            var backdrop = NavalUiWidgets.Solid((RectTransform)castle.Panel.Transform.Parent!, "Backdrop", 0, 0, 490, 782, new Color(0.05f, 0.07f, 0.09f, 1));
            // First among its siblings, the backdrop is drawn behind the panel instead of over it.
            backdrop.Transform.SetAsFirstSibling();
        });
        castle.Select(castle.Card);
        castle.Client.Frame(2);
        castle.Client.Shot("castle-forge-01-idle.png");

        castle.Attempt(castle.Card, 3);
        Assert.True(castle.Client.StepUntil(() => castle.On(() => castle.Forge.seal!.progress) >= 0.5f, 3));
        castle.Client.Shot("castle-forge-02-charging.png");
        Assert.Equal(CastleUpgradeForge.Charging, castle.Read().forge);

        castle.Reveal(castle.Card, CastlePanelStandIn.Result(CastleUpgradeOutcome.Success, 3, 4));
        castle.Client.Frame(6);
        castle.Client.Shot("castle-forge-03-success.png");
        Assert.Equal(CastleUpgradeForge.Succeeded, castle.Read().forge);

        // No server raises the card's level after the success, so the test writes the new text
        // itself before trying from level 4.
        castle.On(() => castle.Card.LevelText = "Level 4 / 10");
        castle.Attempt(castle.Card, 4);
        castle.Client.Frame(10);
        castle.Reveal(castle.Card, CastlePanelStandIn.Result(CastleUpgradeOutcome.Failed, 4, 4));
        castle.Client.Frame(8);
        castle.Client.Shot("castle-forge-04-failure.png");
        Assert.Equal(CastleUpgradeForge.Failed, castle.Read().forge);
    }
}
