/*
 * Runs a client with its HUD through ClientScreenRig, opens the settings window and clicks the
 * arrange-buttons control while no local player exists, then checks that the window stays open and
 * no layout editing begins.
 */
using Zav.Engine.UI;
using Zav.Game.Players;
using Zav.Game.Tests.Client;
using Zav.Game.UI;

namespace Zav.Game.Tests.Windows;

/// <summary>The Interface page of a desktop client forced into the touch layout, before any captain is in the world.</summary>
public sealed class SettingsArrangeButtonsTests : IDisposable
{
    readonly ClientScreenRig client = new(environment: new Dictionary<string, string> { [MobileLayoutSettings.MobileLayoutVariable] = "1" }, hud: true);

    public void Dispose() => client.Dispose();

    [Fact]
    public void Arrange_buttons_exists_in_the_touch_layout_and_without_a_captain_does_nothing_and_leaves_the_window_open()
    {
        client.Frame(2);
        var window = client.OnWorld(() => UIKeyListPanel.singleton!);
        Assert.True(client.OnWorld(() => client.Hud!.Skillbar.forceMobile));
        Assert.Null(client.OnWorld(() => Player.localPlayer));
        // The panel must be open on tab 3 before the button can be clicked; the returned 0 merely
        // gives the lambda a result.
        client.OnWorld(() => { window.TogglePanel(); window.SelectSettingsTab(3); return 0; });
        client.Frame();
        var arrange = client.OnWorld(() => window.arrangeButtonsButton!);
        Assert.Equal("Butonları düzenle", client.OnWorld(() => arrange.SceneObject.GetComponentInChildren<TextLabel>()!.Text));

        client.Click(arrange);
        Assert.True(client.OnWorld(() => window.panel!.ActiveSelf));
        var layout = client.OnWorld(() => client.World.Scene.FindObjectOfType<UIMobileControlLayout>(includeInactive: true));
        // A layout that does not exist makes the comparison false as well, so both an absent and
        // an idle editor pass.
        Assert.False(client.OnWorld(() => layout?.IsEditing == true));
    }
}
