/*
 * Tests how long a ship stays in the world after its client drops. A test brings a captain in with
 * EnterWorld, may open the logout window and disturb it, then cuts the connection with Kill and
 * reads the decision from the server's log and from whether the ship is still there. The rules
 * under test are the quiet window, the linger setting, the combat delay and the kick flag. Times
 * are server game time, so the ship's fields are read and written inside rig.On.
 */
using System.Numerics;
using Zav.Engine.Navigation;
using Zav.Engine.Networking;
using Zav.Game.Players;

namespace Zav.Game.Tests.Server;

/// <summary>
/// The clean logout end to end: the client opens the window with its command, its disconnect
/// reaches the server at an exact game time, and the server decides whether the ship leaves at
/// once or lingers.
/// </summary>
public sealed class CleanLogoutTests
{
    /// <summary>What happens during the window, at a second after it opened.</summary>
    public enum During { Nothing, Combat, Damage, Drift29, Drift4, Cancel }

    /// <summary>
    /// The rows sit close to each limit: 4.6 s is long enough and 4.4 s is not, a drift of 2.9 is
    /// tolerated and one of 4 is not. The 0.9 is what remains of a five-second combat delay: combat
    /// at 0.5 s and a disconnect at 4.6 s leave 5 - 4.1. With a setting of 60 the longer time
    /// applies.
    /// </summary>
    public static TheoryData<string, double, During, double, double?> Windows => new()
    {
        // name, disconnect after, what happens 0.5 s in, linger setting, expected linger (none: leaves at once)
        { "quiet for 4.6 s", 4.6, During.Nothing, 60, null },
        { "quiet for 4.4 s", 4.4, During.Nothing, 60, 60 },
        { "drifted 2.9", 4.6, During.Drift29, 60, null },
        { "drifted 4", 4.6, During.Drift4, 60, 60 },
        { "fought in the window", 4.6, During.Combat, 60, 60 },
        { "fought in the window, no linger time", 4.6, During.Combat, 0, 0.9 },
        { "took damage", 4.6, During.Damage, 60, 60 },
        { "cancelled", 4.6, During.Cancel, 60, 60 },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void A_disconnect_at_the_end_of_a_quiet_window_leaves_at_once_and_any_other_lingers(string name, double after, During during, double linger, double? lingers)
    {
        // Without the sea's own hunters: a shot of theirs would spoil the quiet window under test.
        using var rig = new SessionRig(m =>
        {
            m.uncleanDisconnectLingerSeconds = (float)linger;
            SessionRig.WithoutSeaPopulation(m);
        });
        var anna = rig.NewCaptain("Anna");
        var ship = rig.EnterWorld(anna);
        var started = OpenWindow(rig, anna, ship);

        // Both waits aim at a time counted from the window's start, so steps spent inside Happen
        // do not shift the moment of the disconnect.
        rig.StepUntilServerTime(started + 0.5);
        Happen(rig, anna, ship, during);
        rig.StepUntilServerTime(started + after);
        // Fetched before the kill, since the log line and the key in lingeringSessions both refer
        // to the old connection.
        var connection = rig.ConnectionOf(anna);
        rig.Kill(anna);

        var clean = lingers == null;
        Assert.Contains($"[SessionDisconnect] character=Anna cleanLogout={clean}", rig.Lines);
        Assert.Contains($"[SessionDisconnect] conn={connection.connectionId} character=Anna logoutDelay={lingers ?? 0:F2}s", rig.Lines);
        // Two frames are enough for a clean logout to save and remove the ship; a lingering one
        // must outlast them.
        rig.StepFor(2 * SessionRig.Frame);
        if (clean)
        {
            Assert.Null(rig.Ship("Anna"));
            Assert.Contains("saved:Anna", rig.Lines);
            Assert.False(rig.Row("Anna").online);
        }
        else
        {
            Assert.Same(ship, rig.Ship("Anna"));
            Assert.True(rig.On(() => rig.Manager.lingeringSessions.ContainsKey(connection)), name);
            Assert.False(connection.isReady);
        }
    }

    static double OpenWindow(SessionRig rig, SessionClient client, Player ship)
    {
        client.On(() => client.OwnShip!.BeginCleanLogout());
        // The command travels from client to server, so the start is awaited on the server's ship.
        // A negative value means that no window is open.
        Assert.True(rig.StepUntil(() => rig.On(() => ship.cleanLogoutStartedAt) >= 0), "the window never opened");
        return rig.On(() => ship.cleanLogoutStartedAt);
    }

    static void Happen(SessionRig rig, SessionClient client, Player ship, During during)
    {
        if (during == During.Cancel)
        {
            client.On(() => client.OwnShip!.CancelCleanLogout());
            // The server's clock is given no time while the cancel command travels, so the wait
            // does not use up the window.
            Assert.True(rig.StepUntil(() => rig.On(() => ship.cleanLogoutStartedAt) < 0, serverDelta: 0), "the window was never closed");
            return;
        }
        rig.On(() =>
        {
            // Read inside rig.On, so this is the server's time, the clock the ship's combat and
            // damage times are kept in.
            var now = NetworkTime.time;
            switch (during)
            {
                case During.Combat: ship.lastCombatTime = now; break;
                case During.Damage: ship.lastDamageReceivedTime = now; break;
                case During.Drift29: ship.movement!.Warp(ship.Transform.Position + new Vector3(2.9f, 0, 0)); break;
                case During.Drift4: ship.movement!.Warp(ship.Transform.Position + new Vector3(0, 0, 4)); break;
            }
        });
    }

    /// <summary>
    /// Combat one second ago leaves 5 - 1 = 4 seconds to wait, although the linger setting is 0.
    /// Without recent combat nothing is left to wait for.
    /// </summary>
    public static TheoryData<double?, double, bool> WithoutLingerTime => new()
    {
        // seconds since the last combat (none: long ago), expected linger, detached from its observers
        { 1, 4, true },
        { null, 0, false },
    };

    [Theory]
    [MemberData(nameof(WithoutLingerTime))]
    public void Without_a_linger_time_an_unclean_disconnect_still_waits_out_the_combat_delay(double? sinceCombat, double lingers, bool detached)
    {
        using var rig = new SessionRig(m => m.uncleanDisconnectLingerSeconds = 0);
        var anna = rig.NewCaptain("Anna");
        var ship = rig.EnterWorld(anna);
        // Gives the ship a path to sail, so that the later check can tell a ship halted for its
        // linger from one left as it was.
        rig.On(() => ship.movement!.Navigate(new Vector3(60, 0, 20), 0));
        rig.StepFor(0.5);
        if (sinceCombat is { } seconds) rig.On(() => ship.lastCombatTime = NetworkTime.time - seconds);
        var connection = rig.ConnectionOf(anna);
        rig.Kill(anna);
        var killedAt = rig.On(() => NetworkTime.time);

        Assert.Contains($"[SessionDisconnect] conn={connection.connectionId} character=Anna logoutDelay={lingers:F2}s", rig.Lines);
        Assert.Equal(!detached, connection.isReady);
        Assert.Equal(!detached, rig.On(() => ship.GetComponent<NavMeshAgent>()!.HasPath));
        // Brackets the removal: with a linger of 4 the ship is still there at 3.9 s and gone by
        // about 4.1 s.
        rig.StepUntilServerTime(killedAt + lingers - 0.1);
        if (lingers > 0) Assert.Same(ship, rig.Ship("Anna"));
        rig.StepFor(0.2);
        Assert.Null(rig.Ship("Anna"));
        Assert.Contains("saved:Anna", rig.Lines);
    }

    [Fact]
    public void A_kick_outside_combat_leaves_at_once_and_inside_it_lingers_for_the_rest_of_the_combat_delay()
    {
        using var rig = new SessionRig();
        var anna = rig.NewCaptain("Anna");
        var bora = rig.NewCaptain("Bora", family: 2);
        var annaShip = rig.EnterWorld(anna);
        var boraShip = rig.EnterWorld(bora);
        rig.On(() =>
        {
            // Both are kicked the same way; only Bora's combat two seconds ago differs, which
            // leaves 5 - 2 = 3.00 seconds.
            annaShip.serverImmediateLogout = boraShip.serverImmediateLogout = true;
            boraShip.lastCombatTime = NetworkTime.time - 2;
        });
        rig.Kill(anna);
        rig.Kill(bora);
        Assert.Contains("[SessionDisconnect] character=Anna cleanLogout=True", rig.Lines);
        Assert.Contains(rig.Lines, l => l.EndsWith("character=Bora logoutDelay=3.00s", StringComparison.Ordinal));
        rig.StepFor(0.2);
        Assert.Null(rig.Ship("Anna"));
        Assert.Same(boraShip, rig.Ship("Bora"));
    }

    [Fact]
    public void A_resumed_ship_forgets_the_old_sessions_window_and_kick()
    {
        using var rig = new SessionRig();
        var anna = rig.NewCaptain("Anna");
        var ship = rig.EnterWorld(anna);
        OpenWindow(rig, anna, ship);
        rig.Kill(anna);
        // Set on the lingering ship after the drop, so the resume finds both an open window and a
        // kick flag and has to clear the two of them.
        rig.On(() => ship.serverImmediateLogout = true);

        rig.EnterWorld(rig.SignIn("Anna"));

        Assert.Equal((-1.0, false), rig.On(() => (ship.cleanLogoutStartedAt, ship.serverImmediateLogout)));
    }
}
