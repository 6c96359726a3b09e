using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Networking;
using Zav.Engine.UI;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using Zav.Game.Players;
using Zav.Game.Tests.Client;
using Zav.Game.Tests.Hud;
using Zav.Game.Tests.Rendering;
using Zav.Game.UI;

namespace Zav.Game.Tests.Crafting;

/// <summary>
/// The cannon window under Xvfb against the game's server on a memory hub: a newcomer's thirty
/// fitted 40s show only their fitted card, a full ship disables every equip button, a sunk ship or
/// one in the combat delay disables every move, and the figures and card tooltips read the rules.
/// Kept as "cannons-*.png".
/// </summary>
[Collection(ClientWindowCollection.Name)]
public sealed class CannonWindowScreenTests
{
    [DisplayFact]
    public void A_newcomers_cannons_show_their_cards_and_figures_and_the_buttons_follow_what_a_move_may_do()
    {
        using var session = new HudSession(SeaViewWindowTests.OpenWindow);
        var client = session.Client;
        var bar = session.Bar;
        var window = bar.cannonInventory!;
        client.Click(bar.inventoryButton!);
        client.Shot("cannons-01-popup.png");
        client.Click(window.cannonChoice!);
        Assert.True(client.OnWorld(() => window.panel!.ActiveSelf));
        var equipment = session.OnClient(() => session.Ship.playerEquipment!);
        Assert.Equal(30, session.OnClient(() => equipment.CannonEquipped(40)));
        Assert.Equal(30, session.OnClient(() => equipment.CannonOwned(40)));
        Assert.Equal(30, session.OnClient(() => equipment.CannonCapacity));
        client.Frame(8);

        RectTransform Card(TextLabel label) => (RectTransform)label.Transform.Parent!;
        bool Shown(TextLabel label) => client.OnWorld(() => Card(label).SceneObject.ActiveSelf);
        bool Enabled(Button button) => client.OnWorld(() => button.Interactable);
        Assert.Equal([false, false, false], window.depotLabels.Select(Shown));
        Assert.Equal([true, false, false], window.equippedLabels.Select(Shown));
        Assert.Equal(new Vector2(356, -108), client.OnWorld(() => Card(window.equippedLabels[0]).AnchoredPosition));
        Assert.False(Enabled(window.equipButtons[0]));
        Assert.False(Enabled(window.equipAllButtons[0]));
        Assert.True(Enabled(window.removeButtons[0]));
        Assert.True(Enabled(window.removeAllButtons[0]));
        var culture = CannonLocalization.Culture;
        Assert.Equal(LocalizationManager.Get("ui_cannon_stat_capacity", 30, 30), client.OnWorld(() => window.statValues[0].Text));
        Assert.Equal(LocalizationManager.Get("ui_cannon_stat_quality", (30 * CannonRules.Quality(40)).ToString("0.##", culture)), client.OnWorld(() => window.statValues[1].Text));
        Assert.Equal(LocalizationManager.Get("ui_cannon_stat_accuracy", CannonRules.Current.pvpBaseSuccessRate.ToString("0.#", culture)), client.OnWorld(() => window.statValues[5].Text));
        var rules = CannonRules.Current;
        Assert.Equal(new Item(rules.normal!).ToolTip(), client.OnWorld(() => Card(window.equippedLabels[0]).SceneObject.GetComponent<UIShowToolTip>()!.text));
        Assert.Equal(new Item(rules.rare!).ToolTip(), client.OnWorld(() => Card(window.depotLabels[2]).SceneObject.GetComponent<UIShowToolTip>()!.text));

        // Cannons of 50 in the depot of a full ship: their card shows first in its row, its equip buttons stay off.
        session.OnServer(() => session.ServerShip!.playerEquipment!.cannonOwned50 = 12);
        Assert.True(client.StepUntil(() => Shown(window.depotLabels[1])), "the depot card of 50 did not show");
        Assert.Equal(new Vector2(24, -108), client.OnWorld(() => Card(window.depotLabels[1]).AnchoredPosition));
        Assert.Equal("12", client.OnWorld(() => window.depotLabels[1].Text));
        Assert.All(window.equipButtons.Concat(window.equipAllButtons), button => Assert.False(Enabled(button)));
        client.Shot("cannons-02-window.png");

        // In the combat delay no move is possible.
        session.OnServer(() => session.ServerShip!.lastCombatTime = NetworkTime.TimeOf(session.Server.World) + 30);
        Assert.True(client.StepUntil(() => !Enabled(window.removeButtons[0])), "the combat delay left the remove button on");
        Assert.All(window.removeButtons.Concat(window.removeAllButtons), button => Assert.False(Enabled(button)));

        // A language change re-reads the tooltips and the figures at once.
        client.OnWorld(() => { LocalizationManager.SetLanguage("EN"); return 0; });
        client.Frame();
        Assert.Equal(client.OnWorld(() => new Item(rules.normal!).ToolTip()), client.OnWorld(() => Card(window.equippedLabels[0]).SceneObject.GetComponent<UIShowToolTip>()!.text));
        Assert.Equal(client.OnWorld(() => LocalizationManager.Get("ui_cannon_stat_capacity", 30, 30)), client.OnWorld(() => window.statValues[0].Text));
        Assert.StartsWith("Cannons", client.OnWorld(() => window.statValues[0].Text));
        client.OnWorld(() => { LocalizationManager.SetLanguage("TR"); return 0; });
    }
}
