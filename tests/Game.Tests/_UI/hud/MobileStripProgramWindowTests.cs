/*
 * Plays one whole session, from a newcomer's sign-in to touches on the board, through a real
 * client window and a separate server process. Server state is out of reach here, so expected
 * values come from the client's own player and UI objects, read through OnWorld. Each test
 * instance owns one temporary folder holding both the server's data and the client's preferences,
 * and Dispose deletes it. The steps build on each other: the chat window has to be away before the
 * first screenshot, and the drawer has to be open before a tab can be touched.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Input;
using Zav.Engine.Prefs;
using Zav.Engine.UI;
using Zav.Game.Players;
using Zav.Game.Server;
using Zav.Game.Server.Auth;
using Zav.Game.Server.Client;
using Zav.Game.Tests.Client;
using Zav.Game.Tests.Rendering;
using Zav.Game.UI;
using static Zav.Game.Tests.Client.SignInSteps;

namespace Zav.Game.Tests.Hud;

/// <summary>
/// The touch layout's strip, gold rail and board drawer in the client's window under Xvfb against
/// the `--server` program, on a screen with a home indicator: the strip stands above it, a touch
/// on the rail opens the see-through board over the sea and a touch on a tab turns its page; kept
/// as "mobilestrip-*.png" screenshots.
/// </summary>
[Collection(ClientWindowCollection.Name)]
public class MobileStripProgramWindowTests : IDisposable
{
    const string Captain = "Seridi";
    /// <summary>
    /// Goes in as the second of the four safe area values and returns in the expected height of the
    /// strip: 34 + 16 = 50 units from the bottom.
    /// </summary>
    const float HomeIndicator = 34;
    /// <summary>
    /// xUnit makes a new instance per test, so the fresh GUID keeps accounts and preferences from
    /// one run out of the next.
    /// </summary>
    readonly string root = Path.Combine(Path.GetTempPath(), "zav-mobilestrip-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Runs after the test method has returned, when its using variables have already released the
    /// client and then the server. The folder may not exist if the test stopped before anything was
    /// written.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
    }

    ClientScreenRig Client(int port) => new(Preferences.AtFile(Path.Combine(root, "prefs.json")), new Dictionary<string, string>
    {
        [GameWorlds.ServerPortVariable] = port.ToString(),
        [LoginCredentialVault.BusAddressVariable] = "",
        [MobileLayoutSettings.MobileLayoutVariable] = "1",
        [MobileLayoutSettings.SafeAreaVariable] = $"0,{HomeIndicator},0,0",
    }, SeaViewWindowTests.OpenWindow, hud: true);

    /// <summary>
    /// The target's centre is read once, before the touch begins. Press and lift each get their own
    /// frame, because both in one frame would give the UI no held touch to complete.
    /// </summary>
    static void Tap(ClientScreenRig client, Component target)
    {
        var at = client.CenterOf(target);
        client.Input.MousePresent = false;
        client.Input.Touches.Add(new UiTouch(3, at, TouchPhase.Began));
        client.Frame();
        client.Input.Touches.RemoveAll(t => t.Id == 3);
        client.Input.Touches.Add(new UiTouch(3, at, TouchPhase.Ended));
        client.Frame();
    }

    [DisplayFact]
    public void The_strip_stands_above_the_home_indicator_and_the_rail_opens_the_board_over_the_sea_by_touch()
    {
        using var server = new ServerProcess(Path.Combine(root, "data"));
        using var client = Client(server.Port);
        SailOutAsNewcomer(client, Captain, ReconnectAtSeaTests.Password);
        var hud = client.Hud!;
        var bars = client.OnWorld(() => hud.Skillbar.mobileBars?.GetComponent<UIMobileBars>());
        Assert.NotNull(bars);
        // Waits for the health text as well as the fade: the "HP: " prefix shows that the strip
        // has been filled in and is not merely visible.
        Assert.True(client.StepUntil(() => client.OnWorld(() => bars.visibility!.Alpha == 1 && !client.Scene.Loading.IsVisible
            && bars.healthStatus!.Text.StartsWith("HP: ", StringComparison.Ordinal)), 30), "the strip did not show");
        // The canvases are updated first, so that the rectangle reflects the current layout.
        var strip = client.OnWorld(() => { client.Ui.UpdateCanvases(); return bars.root!.ScreenRect; });
        var screen = client.OnWorld(() => client.Ui.ScreenSize);
        Assert.Equal(HomeIndicator + 16, strip.Y, 1);
        Assert.Equal(screen.X / 2, strip.Center.X, 1);
        // The expected text is built from the local player, so the test does not depend on the
        // level or experience a newcomer starts with.
        Assert.Equal(UIMobileBars.ExperienceText(client.OnWorld(() => Player.localPlayer!.level!.current), client.OnWorld(() => Player.localPlayer!.experience!.Percent)),
            client.OnWorld(() => bars.experienceStatus!.Text));
        var rail = client.OnWorld(() => hud.Canvas.Find(UIMobileBoardDrawer.RailName)!);
        // A missing icon gives null, which compares as false, so a lacking icon and a hidden one
        // fail alike, with the button's name as the message.
        foreach (var name in new[] { ShortcutRailIcons.ChatButtonName, UIMapListLayout.ButtonName, ShortcutRailIcons.SettingsButtonName, UIMobileBoardDrawer.ToggleName })
            Assert.True(client.OnWorld(() => rail.Find(name + "/" + ShortcutRailIcons.IconName)?.SceneObject.ActiveInHierarchy == true), name);
        // The chat window reaches over the strip's left end: the rail's chat button puts it away.
        Tap(client, client.OnWorld(() => hud.Shortcuts.chatButton!));
        Assert.False(client.OnWorld(() => hud.Chat.panel!.ActiveSelf));
        client.Shot("mobilestrip-01-strip-and-gold-rail.png");

        var board = client.OnWorld(() => UIServerBoard.Instance!);
        var drawer = client.OnWorld(() => board.GetComponentInParent<UIMobileBoardDrawer>()!);
        Tap(client, drawer.toggle!);
        Assert.True(client.OnWorld(() => drawer.visible && drawer.visibility!.Alpha == 1), "the drawer did not open");
        var spy = client.OnWorld(() => board.tabs[2]);
        Tap(client, spy);
        Assert.Equal(2, client.OnWorld(() => board.selectedPage));
        var open = client.OnWorld(() => { client.Ui.UpdateCanvases(); return drawer.drawer!.ScreenRect; });
        var railRect = client.OnWorld(() => ((RectTransform)rail).ScreenRect);
        // The drawer's right edge lies 12 units left of the rail. Screen Y grows upwards, so equal
        // YMax values mean that the tops line up.
        Assert.Equal(railRect.X - 12, open.XMax, 1);
        Assert.Equal(railRect.YMax, open.YMax, 1);
        client.Shot("mobilestrip-02-board-drawer-spy-page.png");

        Tap(client, drawer.toggle!);
        Assert.False(client.OnWorld(() => drawer.visible));
    }
}
