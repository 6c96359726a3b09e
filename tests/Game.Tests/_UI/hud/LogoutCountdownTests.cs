/*
 * Runs the quit button against a real server on loopback and checks both ends of the countdown.
 * Quit starts the count in the shared popup and tells the server once; the session counts those
 * messages as Begins and the broken-off ones as Cancels. An undisturbed count ends at the login
 * screen with the ship gone, and an interrupted one leaves the captain connected and at sea.
 * Server values are read through OnServer and client values through OnClient, since each side has
 * its own world.
 */
using System.Numerics;
using Zav.Engine.Networking;
using Zav.Engine.Rendering;
using Zav.Game.Model.Localization;
using Zav.Game.Server;
using Zav.Game.UI;

namespace Zav.Game.Tests.Hud;

/// <summary>
/// The quit button at sea, against the game's server on loopback: the combat warning, the five-second
/// count in the shared popup, the return to login with the ship gone from the server at once, and
/// every way the count is broken off, each telling the server once.
/// </summary>
public class LogoutCountdownTests : IDisposable
{
    readonly HudSession session = new();

    public void Dispose() => session.Dispose();

    /// <summary>
    /// A hidden popup reads as empty text, whatever its label still holds.
    /// </summary>
    string Shown => session.Popup.IsVisible ? session.Popup.messageText!.Text : "";

    string Counting(int seconds) => session.OnClient(() => LocalizationManager.Get(UIShortcuts.LoggingOutKey, seconds));

    [Fact]
    public void The_count_runs_5_to_1_then_the_client_is_at_login_and_the_server_let_the_ship_go_at_once()
    {
        Assert.True(session.Bar.panel!.ActiveSelf);
        session.Quit();
        Assert.Equal(1, session.Begins);
        Assert.Equal(Counting(5), Shown);
        Assert.Equal(Color.White, session.Popup.messageText!.Color);
        var seen = new List<string>();
        // Every step adds the text only when it differs from the last one, so a number shown for
        // many frames is listed once and a skipped or repeated number would show up.
        session.Client.Stepped += () => { if (Shown.Length > 0 && (seen.Count == 0 || seen[^1] != Shown)) seen.Add(Shown); };
        Assert.True(session.Client.StepUntil(() => !session.Bar.LogoutCountdownRunning, 20));
        Assert.Equal([Counting(5), Counting(4), Counting(3), Counting(2), Counting(1)], seen);
        Assert.True(session.Client.StepUntil(() => session.Client.Scene.Login.IsVisible && !session.Client.Manager.isNetworkActive));
        Assert.True(session.Client.StepUntil(() => session.ServerShip == null), "the ship stayed on the server");
        // The ship must not be kept as a lingering session, as the count has already been waited
        // out.
        Assert.Empty(session.OnServer(() => NetworkManagerMMO.singleton!.lingeringSessions));
        Assert.Equal(0, session.Cancels);
        Assert.False(session.Bar.panel.ActiveSelf);
        Assert.False(session.Client.Manager.reconnecting);
    }

    [Fact]
    public void Quit_within_the_combat_delay_warns_in_yellow_and_sends_nothing()
    {
        var now = session.OnServer(() => NetworkTime.time);
        session.OnServer(() => session.ServerShip!.lastCombatTime = now);
        // The combat time is set on the server, and the client can warn only once it has arrived
        // there.
        Assert.True(session.Client.StepUntil(() => session.OnClient(() => session.Ship.remainingLogoutTime) > 0));
        session.Quit();
        Assert.Equal("<b>" + session.OnClient(() => LocalizationManager.Get(UIShortcuts.LogoutCombatKey)) + "</b>", Shown);
        Assert.Equal(UIPopup.WarningColor, session.Popup.messageText!.Color);
        Assert.False(session.Bar.LogoutCountdownRunning);
        // A few frames give a wrongly sent message time to arrive before the zero is checked.
        session.Client.Frame(5);
        Assert.Equal(0, session.Begins);
    }

    public static TheoryData<string> Interruptions => ["moving", "damage", "combat", "popup closed", "another message", "bar switched off"];

    [Theory]
    [MemberData(nameof(Interruptions))]
    public void An_interruption_ends_the_count_and_tells_the_server_once(string interruption)
    {
        session.Quit();
        session.Client.StepFor(1);
        Assert.Equal(1, session.Begins);
        // The start time is zero or more while the server knows of a running count and -1 when
        // there is none.
        Assert.True(session.OnServer(() => session.ServerShip!.cleanLogoutStartedAt) >= 0);
        Interrupt(interruption);
        Assert.True(session.Client.StepUntil(() => !session.Bar.LogoutCountdownRunning), interruption);
        // The client's count stops before the server has heard of it, so Cancels is read only
        // after the commands are in.
        session.AwaitCommands();
        Assert.Equal(1, session.Cancels);
        Assert.Equal(-1, session.OnServer(() => session.ServerShip!.cleanLogoutStartedAt));
        Assert.True(session.Client.Manager.Client.isConnected);
        // A foreign message that took over the popup must stay; in the other cases the popup is
        // closed.
        if (interruption == "another message") Assert.Equal("Başka bir mesaj", Shown);
        else Assert.Equal("", Shown);
        // Five seconds is the length of a whole count, so a count still running unseen would log
        // the captain out or cancel again here.
        session.Client.StepFor(5);
        Assert.Equal(1, session.Cancels);
        Assert.NotNull(session.ServerShip);
    }

    /// <summary>
    /// Moving, the popup and the bar are changed on the client. Damage and combat are set on the
    /// server and have to reach the client before the count stops.
    /// </summary>
    void Interrupt(string interruption)
    {
        switch (interruption)
        {
            case "moving":
                session.OnClient(() => session.Ship.movement!.Navigate(session.Ship.Transform.Position + new Vector3(25, 0, 0), 0));
                break;
            case "damage":
                session.OnServer(() => session.ServerShip!.lastDamageReceivedTime = NetworkTime.time);
                break;
            case "combat":
                session.OnServer(() => session.ServerShip!.lastCombatTime = NetworkTime.time);
                break;
            case "popup closed":
                // Single fails unless the popup has exactly one button, so adding another would
                // break this case.
                session.Client.Click(session.Popup.panel!.GetComponentsInChildren<Engine.UI.Button>().Single());
                break;
            case "another message":
                session.OnClient(() => session.Popup.Show("Başka bir mesaj"));
                break;
            case "bar switched off":
                session.OnClient(() => session.Bar.Enabled = false);
                break;
        }
    }

    [Fact]
    public void A_second_press_neither_restarts_the_count_nor_tells_the_server_again()
    {
        session.Quit();
        // After 1.2 seconds the count shows 4; a restart by the second press would show 5.
        session.Client.StepFor(1.2);
        session.Quit();
        Assert.Equal(1, session.Begins);
        Assert.Equal(Counting(4), Shown);
    }
}
