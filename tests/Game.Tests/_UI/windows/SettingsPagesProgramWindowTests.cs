/*
 * Carries one captain's settings through two successive client rigs that share a temporary
 * directory and one server process. The first client signs in as a newcomer, edits the draft page
 * by page and applies it, and is disposed before the second opens the same preferences file and
 * signs in as the same captain. Widgets and settings are read inside OnWorld, while clicks, key
 * taps and frames are driven from the test, so each input is followed by at least one frame before
 * its effect is checked.
 */
using System.Text.Json;
using Zav.Engine.Audio;
using Zav.Engine.Core;
using Zav.Engine.Input;
using Zav.Engine.Prefs;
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
/// The settings window's four pages in the client's window under Xvfb against the `--server`
/// program: Attack rebound to K by a click and a key press, the master volume, the pan speed, the
/// overlays and the mute applied, and all of it found again by a restarted client. Kept as
/// "settings-pages-*.png".
/// </summary>
[Collection(ClientWindowCollection.Name)]
public sealed class SettingsPagesProgramWindowTests : IDisposable
{
    const string Captain = "Ayarsayfa";
    /// <summary>
    /// The Guid gives each test instance its own directory for the server's data and prefs.json, so
    /// runs never find each other's settings.
    /// </summary>
    readonly string root = Path.Combine(Path.GetTempPath(), "zav-settings-pages-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Runs after the test method has returned, when its using declarations have already disposed
    /// the clients and the server that work in this directory.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
    }

    /// <summary>
    /// Each call opens the same prefs.json, which is what carries the settings from the first
    /// client to the second. Only the port ties a client to the server.
    /// </summary>
    ClientScreenRig Client(int port) => new(Preferences.AtFile(Path.Combine(root, "prefs.json")), new Dictionary<string, string>
    {
        [GameWorlds.ServerPortVariable] = port.ToString(),
        [LoginCredentialVault.BusAddressVariable] = "",
    }, world => TestWindows.Open(world, "zav settings pages test"), hud: true);

    static UIKeyListPanel Window(ClientScreenRig client) => client.OnWorld(() => UIKeyListPanel.singleton!);

    /// <summary>
    /// Inactive pages are searched too, so a button is found whichever tab is open. Single throws
    /// when a name is missing or occurs twice.
    /// </summary>
    static Button Named(ClientScreenRig client, string name) =>
        client.OnWorld(() => Window(client).settingsRoot!.GetComponentsInChildren<Button>(includeInactive: true).Single(b => b.SceneObject.Name == name));

    static void Press(ClientScreenRig client, Component target)
    {
        client.Click(target);
        client.Frame(2);
    }

    /// <summary>
    /// Handles both outcomes of an Apply: if the display change is pending it is kept, otherwise
    /// nothing more is pressed. The last check makes sure no confirmation is left open over the
    /// window for the next click.
    /// </summary>
    static void Apply(ClientScreenRig client)
    {
        Press(client, Named(client, "Apply"));
        if (client.OnWorld(() => Window(client).pendingDisplay)) Press(client, Named(client, "KeepDisplay"));
        Assert.False(client.OnWorld(() => Window(client).pendingDisplay));
    }

    /// <summary>
    /// Sets the value directly instead of dragging, in the slider's own units of hundredths: 40
    /// stands for 0.4. The returned 0 only gives OnWorld a result.
    /// </summary>
    static void Slide(ClientScreenRig client, Slider slider, float value) => client.OnWorld(() => { slider.Value = value; return 0; });

    [DisplayFact]
    public void The_four_pages_rebind_Attack_to_K_store_the_volume_and_pan_speed_and_a_restarted_client_finds_them()
    {
        // Declared first and so disposed last, the server outlives both clients and keeps the
        // captain's account between them.
        using var server = new ServerProcess(Path.Combine(root, "data"));
        using (var client = Client(server.Port))
        {
            SailOutAsNewcomer(client, Captain, ReconnectAtSeaTests.Password);
            var keys = client.OnWorld(() => (SimulatedInput)(InputState.Current.Source = new SimulatedInput()));
            var window = Window(client);
            // The settings button can be clicked only once the HUD around it is active, so frames
            // are stepped until then.
            Assert.True(client.StepUntil(() => client.OnWorld(() => window.keyListButton!.SceneObject.ActiveInHierarchy)));
            Press(client, window.keyListButton!);
            Assert.True(client.OnWorld(() => window.panel!.ActiveSelf));
            client.Shot("settings-pages-01-graphics.png");

            Press(client, Named(client, "Tab Audio"));
            var master = client.OnWorld(() => window.pages[1].GetComponentsInChildren<Slider>(includeInactive: true)[0]);
            Slide(client, master, 40);
            client.Frame();
            Assert.Equal(0.4f, client.OnWorld(() => window.draft!.master), 4);
            // The draft already holds 0.4 while the platform still plays at another volume, which
            // shows that moving the slider alone is not heard.
            Assert.NotEqual(0.4f, client.OnWorld(() => ClientSettings.Platform.MasterVolume), 4);
            client.Shot("settings-pages-02-audio.png");

            Press(client, Named(client, "Tab Controls"));
            Press(client, client.OnWorld(() => window.attackKeyButton!));
            Assert.Equal("?", client.OnWorld(() => window.attackKeyText!.Text));
            client.Shot("settings-pages-03-controls-waiting.png");
            // The tap is seen by the capture in the next frame, which replaces the "?" with the
            // key's name.
            keys.Tap(KeyCode.K);
            client.Frame();
            Assert.Equal("K", client.OnWorld(() => window.attackKeyText!.Text));
            // In the binding frame K is down for the raw input and already bound to Attack, yet
            // the action must stay silent. Otherwise choosing a key would also fire it.
            Assert.True(client.OnWorld(() => InputState.Current.GetKeyDown(KeyCode.K) && window.IsCapturingKey && !InputManager.GetKeyDown("Attack")),
                "K fired the attack in the frame that bound it");
            var pan = client.OnWorld(() => window.cameraSpeedSlider!);
            // The pan slider counts in hundredths as well: 300 is stored as 3, and 25 further down
            // as 0.25.
            Slide(client, pan, 300);
            Apply(client);
            Assert.Equal((int)KeyCode.K, client.OnWorld(() => Prefs.GetInt("KeyBinding_Attack", -1)));
            Assert.Equal(3f, client.OnWorld(() => Prefs.GetFloat(ClientSettings.CameraPanSpeedKey, 0)), 4);
            // The volume is read from the stored JSON, while the key binding and the pan speed
            // above have preference entries of their own.
            var stored = client.OnWorld(() => Prefs.GetString(ClientSettings.PreferenceKey));
            Assert.Equal(0.4f, JsonDocument.Parse(stored).RootElement.GetProperty("master").GetSingle(), 4);
            Assert.Equal(0.4f, client.OnWorld(() => AudioDevice.MasterVolume), 4);
            Slide(client, pan, 25);
            Apply(client);
            Assert.Equal(0.25f, client.OnWorld(() => Prefs.GetFloat(ClientSettings.CameraPanSpeedKey, 0)), 4);
            client.Shot("settings-pages-04-controls-bound.png");

            Press(client, Named(client, "Tab Interface"));
            // Turning off the interface switches here and turning on the mute of the audio page
            // gives a pattern of four false and one true, checked in the draft now and in the
            // second client's settings later.
            var switches = client.OnWorld(() => window.pages[3].GetComponentsInChildren<Toggle>(includeInactive: true).Where(t => t.SceneObject.Name == "Toggle").ToArray());
            foreach (var toggle in switches) Toggle(client, toggle, false);
            Press(client, Named(client, "Tab Audio"));
            Toggle(client, client.OnWorld(() => window.pages[1].GetComponentsInChildren<Toggle>(includeInactive: true).Single(t => t.SceneObject.Name == "Toggle")), true);
            Assert.True(client.OnWorld(() => window.draft!.muteBackground && !window.draft.showFps && !window.draft.names && !window.draft.damage && !window.draft.partyHealth));
            Press(client, Named(client, "Tab Interface"));
            client.Shot("settings-pages-05-interface.png");
            Apply(client);
            Press(client, Named(client, "Close"));
        }

        using var again = Client(server.Port);
        SignIn(again, Captain, ReconnectAtSeaTests.Password, remember: false);
        // Waits for the ship to exist and the loading screen to go. On a timeout the client's log
        // lines become the failure message.
        Assert.True(again.StepUntil(() => LocalShip(again) != null && !again.Scene.Loading.IsVisible, 45), string.Join("\n", again.Lines));
        var settings = again.OnWorld(() => ClientSettings.Current);
        Assert.Equal((false, false, false, false, true), (settings.showFps, settings.names, settings.damage, settings.partyHealth, settings.muteBackground));
        Assert.Equal(0.4f, settings.master, 4);
        Assert.Equal(KeyCode.K, again.OnWorld(() => InputManager.GetBoundKey("Attack")));
        // The second client needs its own simulated input, installed before the tap.
        var input = again.OnWorld(() => (SimulatedInput)(InputState.Current.Source = new SimulatedInput()));
        input.Tap(KeyCode.K);
        again.Frame();
        // With no capture running, the same key that was silent in its binding frame now fires the
        // action.
        Assert.True(again.OnWorld(() => InputManager.GetKeyDown("Attack")), "K does not fire Attack after the restart");
    }
}
