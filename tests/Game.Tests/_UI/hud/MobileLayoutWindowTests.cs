/*
 * Plays the touch layout from end to end with a real client window and a separate server process.
 * The first client sails out, targets the stray sloop, fires and stops with the touch buttons,
 * then drags the rocket button and saves. It is closed, and a second client on the same server and
 * the same preferences file must show the button at the same spot. The helpers for signing in,
 * finding the sloop and opening the window come from the other window tests through static
 * imports.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Input;
using Zav.Engine.Prefs;
using Zav.Engine.UI;
using Zav.Game.MovementSystems;
using Zav.Game.Players;
using Zav.Game.Server;
using Zav.Game.Server.Auth;
using Zav.Game.Server.Client;
using Zav.Game.SkillEffects;
using Zav.Game.Tests.Client;
using Zav.Game.Tests.Rendering;
using Zav.Game.UI;
using static Zav.Game.Tests.Client.SignInSteps;
using static Zav.Game.Tests.Hud.FirstVoyageWindowTests;
using static Zav.Game.Tests.Hud.SeaViewWindowTests;

namespace Zav.Game.Tests.Hud;

/// <summary>
/// The touch layout in the client's window under Xvfb against the `--server` program, chosen by its
/// variable and with a notched screen's insets: the captain fires at the stray sloop of the start
/// waters with the touch buttons pressed by mouse, moves the rocket button in the editor against the
/// inset, saves, and after a restart of the client finds it there; kept as "mobile-*.png" screenshots.
/// </summary>
[Collection(ClientWindowCollection.Name)]
[RunsTheProgram]
public class MobileLayoutWindowTests : IDisposable
{
    const string Captain = "Parmak";
    /// <summary>
    /// Larger than the 20 on the other sides, so a button stopped by the wrong inset would miss the
    /// expected edge.
    /// </summary>
    const float RightInset = 60;
    /// <summary>
    /// One folder per test instance holds the client's preferences and the server's data; it has to
    /// outlive the first client, and goes only in Dispose.
    /// </summary>
    readonly string root = Path.Combine(Path.GetTempPath(), "zav-mobile-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
    }

    /// <summary>
    /// Each call starts a client on the same preferences file, which is what carries the saved
    /// layout across the restart. The third number of the safe area is the right inset.
    /// </summary>
    ClientScreenRig Client(int port) => new(Preferences.AtFile(Path.Combine(root, "prefs.json")), new Dictionary<string, string>
    {
        [GameWorlds.ServerPortVariable] = port.ToString(),
        [LoginCredentialVault.BusAddressVariable] = "",
        [MobileLayoutSettings.MobileLayoutVariable] = "1",
        [MobileLayoutSettings.SafeAreaVariable] = $"20,20,{RightInset},20",
    }, OpenWindow, hud: true);

    static UIMobileSkillbar Bar(ClientScreenRig client) => client.OnWorld(() => client.World.Scene.FindObjectOfType<UIMobileSkillbar>(includeInactive: true)!);

    static Engine.Rendering.Rect ScreenRect(ClientScreenRig client, Component c) => client.OnWorld(() =>
    {
        client.Ui.UpdateCanvases();
        return ((RectTransform)c.Transform).ScreenRect;
    });

    [DisplayFact]
    public void The_touch_buttons_fire_at_the_stray_sloop_and_a_moved_button_is_found_again_after_a_restart()
    {
        using var server = new ServerProcess(Path.Combine(root, "data"));
        // Declared outside the block because it is compared after the first client is gone.
        Engine.Rendering.Rect moved;
        using (var client = Client(server.Port))
        {
            // Input is simulated from here on, so the machine's real mouse cannot disturb the
            // clicks.
            var input = client.OnWorld(() => (SimulatedInput)(InputState.Current.Source = new SimulatedInput()));
            SailOutAsNewcomer(client, Captain, ReconnectAtSeaTests.Password);
            var bar = Bar(client);
            Assert.True(client.StepUntil(() => client.OnWorld(() => bar.SceneObject.ActiveInHierarchy)), "the touch layout did not show");
            Assert.False(client.OnWorld(() => client.Hud!.Skillbar.panel!.ActiveSelf));
            // Waits for the sloop and also for the camera to come within 0.05 of its follow point,
            // as a click aimed at a ship on the screen could miss while the view still moves.
            Assert.True(client.StepUntil(() => Stray(client) != null && Vector3.Distance(CameraAt(client), FollowPoint(client)) < 0.05f, 30), "the stray sloop is not in sight");
            var stray = TargetStray(client, input);

            // A cannonball in the client's scene is the proof of a shot, rather than a command
            // sent or a state change.
            bool Fired() => client.OnWorld(() => client.World.Scene.FindObjectsOfType<ProjectileSkillEffect>().Any(s => s.IsCannonballVisual));
            // Pressed again, at most twice, when nothing flew in fifteen seconds: the watchdog may renew
            // the sloop after the click, and a hunter's attack can break the cast off.
            for (var press = 0; press < 3 && !Fired(); press++)
            {
                // Only on a repeat, and only when the sloop now in the scene is not the current
                // target: then the new one is clicked and awaited before the attack button is
                // pressed again.
                if (press > 0 && Stray(client) is { } renewed && client.OnWorld(() => Player.localPlayer!.target) != renewed)
                {
                    stray = renewed;
                    ClickOn(client, input, stray);
                    client.StepInRealTimeUntil(() => client.OnWorld(() => Player.localPlayer!.target) == stray, 20);
                }
                client.Click(bar.attackSlot!);
                client.StepInRealTimeUntil(Fired, 15);
            }
            // The message gathers target, state, distance and the sloop's health, since a shot
            // that never came has several possible causes.
            Assert.True(Fired(), client.OnWorld(() => $"the attack button fired nothing: target {Player.localPlayer!.target?.Name}, state {Player.localPlayer.state}, "
                + $"the stray at {Vector3.Distance(Player.localPlayer.Transform.Position, stray.Transform.Position):0.0} with {stray.health?.current}"));
            var stop = client.OnWorld(() => bar.cancelAttackButton!.GetComponent<Image>()!);
            // The stop button's opacity tells the attack's state: 1 while attacking, less once it
            // has ended.
            Assert.True(client.StepUntil(() => client.OnWorld(() => stop.Color.A) == 1), "stop is not lit while attacking");
            client.Shot("mobile-01-touch-bar-firing.png");
            client.Click(bar.cancelAttackButton!);
            Assert.True(client.StepUntil(() => client.OnWorld(() => stop.Color.A) < 1), "stop did not stop the attack");

            var layout = client.OnWorld(() => bar.GetComponent<UIMobileControlLayout>()!);
            client.OnWorld(() => { layout.BeginEditing(); return 0; });
            client.Frame();
            var handle = client.OnWorld(() => layout.entries.Single(e => e.id == "rocket").handle!);
            var screen = client.OnWorld(() => client.Ui.ScreenSize);
            var start = ScreenRect(client, bar.rocketSlot!);
            // Aimed 200 past the right edge, so the final place is decided by the inset and not by
            // the pointer.
            client.Drag(handle, new Vector2(screen.X + 200, start.Center.Y + 120));
            client.Frame();
            moved = ScreenRect(client, bar.rocketSlot!);
            Assert.Equal(screen.X - RightInset, moved.XMax, 0.01);
            client.Shot("mobile-02-editor-rocket-moved.png");
            var toolbar = client.OnWorld(() => layout.overlay!.Find("Toolbar")!);
            // Save is found by its Turkish name and clicked in the window, so the toolbar itself
            // is part of the check. The client runs with its default language here.
            client.Click(client.OnWorld(() => toolbar.Find("Kaydet")!.GetComponent<Button>()!));
            Assert.False(client.OnWorld(() => layout.IsEditing));
        }

        // The first client has been disposed by now, so the place can only come from the
        // preferences file.
        using var again = Client(server.Port);
        SignIn(again, Captain, ReconnectAtSeaTests.Password, remember: false);
        // Both the ship and the end of the loading screen are awaited; if either fails to come,
        // the client's log lines become the message.
        Assert.True(again.StepUntil(() => LocalShip(again) != null && !again.Scene.Loading.IsVisible, 45), string.Join("\n", again.Lines));
        var rocket = Bar(again).rocketSlot!;
        Assert.True(again.StepUntil(() => again.OnWorld(() => rocket.SceneObject.ActiveInHierarchy)));
        again.Frame(2);
        var found = ScreenRect(again, rocket);
        // Half a pixel is allowed, because the place went through a stored fraction and back.
        Assert.Equal(moved.XMax, found.XMax, 0.5);
        Assert.Equal(moved.Center.Y, found.Center.Y, 0.5);
        again.Shot("mobile-03-after-restart.png");
    }
}
