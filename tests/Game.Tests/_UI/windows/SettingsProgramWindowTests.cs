/*
 * Opens the settings window in a running client that is signed in to a server process, and follows
 * one display change from the draft to its Revert. The constructor starts the server, builds the
 * client on that server's port and signs a newcomer in, so the test begins at sea with the HUD
 * present. Preferences are held in memory, so a stored setting could only come from this run.
 * State is read and written inside OnWorld, and Press adds the frames a click needs to take
 * effect.
 */
using Zav.Engine.Core;
using Zav.Engine.Prefs;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Model.Settings;
using Zav.Game.Server;
using Zav.Game.Server.Client;
using Zav.Game.Tests.Client;
using Zav.Game.Tests.Rendering;
using Zav.Game.UI;
using static Zav.Game.Tests.Client.SignInSteps;

namespace Zav.Game.Tests.Windows;

/// <summary>
/// The settings window in the client's window under Xvfb against the `--server` program, a newcomer
/// at sea: the bar's settings button opens it fitted to the screen over the closed inventory, a
/// changed display asks to be kept and goes back on Revert, and "×" closes it. Kept as "settings-*.png".
/// </summary>
[Collection(ClientWindowCollection.Name)]
public sealed class SettingsProgramWindowTests : IDisposable
{
    readonly string root = Path.Combine(Path.GetTempPath(), "zav-settings-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Started before the client, which needs its port, and disposed after it.
    /// </summary>
    readonly ServerProcess server;
    readonly ClientScreenRig client;

    public SettingsProgramWindowTests()
    {
        server = new ServerProcess(Path.Combine(root, "data"));
        client = new ClientScreenRig(Preferences.InMemory(), new Dictionary<string, string>
        {
            [GameWorlds.ServerPortVariable] = server.Port.ToString(),
            [LoginCredentialVault.BusAddressVariable] = "",
        }, world => TestWindows.Open(world, "zav settings test"), hud: true);
        SailOutAsNewcomer(client, "Ayarci", ReconnectAtSeaTests.Password);
    }

    /// <summary>
    /// Goes backwards through the constructor: the client leaves first, then the server stops, and
    /// only then is the directory with its data deleted.
    /// </summary>
    public void Dispose()
    {
        client.Dispose();
        server.Dispose();
        if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
    }

    UIKeyListPanel Window => client.OnWorld(() => UIKeyListPanel.singleton!);

    Button Named(string name) => client.OnWorld(() => Window.settingsRoot!.GetComponentsInChildren<Button>(includeInactive: true).Single(b => b.SceneObject.Name == name));

    void Press(Component target)
    {
        client.Click(target);
        client.Frame(2);
    }

    [DisplayFact]
    public void The_settings_button_opens_the_fitted_window_whose_display_change_asks_to_be_kept_and_the_cross_closes_it()
    {
        var shortcuts = client.Hud!.Shortcuts;
        // Opens the inventory first, so that its being closed further down is the work of the
        // settings button.
        client.OnWorld(() => { shortcuts.inventoryPanel!.SetActive(true); return 0; });
        Assert.True(client.StepUntil(() => client.OnWorld(() => shortcuts.panel!.ActiveInHierarchy && Window.keyListButton!.SceneObject.ActiveInHierarchy)));
        Press(Window.keyListButton!);

        Assert.True(client.OnWorld(() => Window.panel!.ActiveSelf));
        Assert.False(client.OnWorld(() => shortcuts.inventoryPanel!.ActiveSelf));
        var screen = client.OnWorld(() => client.Ui.ScreenSize);
        // The panel is laid out as 1000 × 760 and shrinks to leave 24 units in each direction, but
        // never grows beyond 1. On a 1280 × 720 screen the height decides: (720 − 24) / 760 is
        // about 0.916.
        var expected = MathF.Min(1, MathF.Min((screen.X - 24) / 1000, (screen.Y - 24) / 760));
        Assert.Equal(expected, client.OnWorld(() => Window.panel!.Transform.LocalScale.X), 3);
        // The window opens on its first page, whose tab carries the selected colour.
        Assert.Equal(UIKeyListPanel.SelectedTabColor, client.OnWorld(() => Window.tabs[0].TargetGraphic!.Color));
        client.Shot("settings-01-window.png");

        // Writes a windowed 1024 × 640 straight into the draft. Apply then shows it provisionally,
        // with a confirmation and a countdown in place of a final result.
        client.OnWorld(() => { (Window.draft!.mode, Window.draft.width, Window.draft.height) = (0, 1024, 640); return 0; });
        Press(Named("Apply"));
        Assert.True(client.OnWorld(() => Window.pendingDisplay && Window.confirmDisplay!.SceneObject.ActiveSelf));
        Assert.StartsWith("Geri alma: ", client.OnWorld(() => Window.displayCountdown!.Text));
        client.Shot("settings-02-keep-display.png");

        Press(Named("RevertDisplay"));
        Assert.False(client.OnWorld(() => Window.pendingDisplay || Window.confirmDisplay!.SceneObject.ActiveSelf));
        // No settings entry may exist after the Revert: a display that was not kept must not come
        // back at the next start.
        Assert.False(client.OnWorld(() => Engine.Prefs.Prefs.HasKey(ClientSettings.PreferenceKey)));
        Press(Named("Close"));
        Assert.False(client.OnWorld(() => Window.panel!.ActiveSelf));
    }
}
