/*
 * Follows a ship after its client is gone: taken over by a new login, saved and removed at the end
 * of the linger time, or recovered when the session records are incomplete. Most tests start from
 * two captains at sea, with Bora as the witness of what other clients see. They then cut Anna's
 * connection, sign her in again and compare the live ship, the stored row and the log. Lingering
 * sessions are kept in the manager by their old connection, so a test that needs that connection
 * fetches it before the cut.
 */
using System.Numerics;
using Zav.Engine.Navigation;
using Zav.Engine.Networking;
using Zav.Game.Database;
using Zav.Game.Model;
using Zav.Game.MovementSystems;
using Zav.Game.Players;

namespace Zav.Game.Tests.Server;

/// <summary>
/// A dropped client's ship lingers and is taken back by the next login; without one it is saved
/// and removed when the linger time ends. A real server and store, clients over loopback.
/// </summary>
public sealed class LingerTests : IDisposable
{
    /// <summary>
    /// Kept short so that the tests can step past it; the disconnect log prints it as
    /// "logoutDelay=3.00s".
    /// </summary>
    const float LingerSeconds = 3;
    readonly SessionRig rig = new(m => m.uncleanDisconnectLingerSeconds = LingerSeconds);

    public void Dispose() => rig.Dispose();

    static NetworkNavMeshAgentRubberbanding SyncOf(Player ship) => ship.GetComponent<NetworkNavMeshAgentRubberbanding>()!;

    /// <summary>Anna and Bora at sea; Anna's ship is damaged and has sailed off its start.</summary>
    (SessionClient anna, SessionClient bora, Player ship) TwoCaptainsAtSea()
    {
        var anna = rig.NewCaptain("Anna");
        var bora = rig.NewCaptain("Bora", family: 2);
        var ship = rig.EnterWorld(anna);
        rig.EnterWorld(bora);
        rig.On(() =>
        {
            // Health 150 and position (20, 0, 30) mark this ship, and later checks use them to
            // tell live or saved state from a fresh start.
            ship.health!.current = 150;
            ship.movement!.Warp(new Vector3(20, 0, 30));
        });
        // Bora must have the ship before the drop, otherwise a later check that her copy is gone
        // would pass without proving a removal.
        Assert.True(rig.StepUntil(() => bora.Copy(ship.netId) is { } copy && copy.health!.current == 150), "Bora never saw Anna's ship");
        return (anna, bora, ship);
    }

    [Fact]
    public void A_login_within_the_linger_time_takes_the_same_ship_back_without_a_load_and_sails_it_from_sequence_one()
    {
        var (anna, bora, ship) = TwoCaptainsAtSea();
        var oldConnection = rig.ConnectionOf(anna);
        // The sync epoch is noted here because the takeover is expected to raise it by exactly
        // one.
        var epoch = SyncOf(ship).epoch;

        rig.Kill(anna);
        Assert.Contains("[SessionDisconnect] character=Anna cleanLogout=False", rig.Lines);
        Assert.Contains($"[SessionDisconnect] conn={oldConnection.connectionId} character=Anna logoutDelay=3.00s", rig.Lines);
        rig.StepFor(1);
        Assert.Same(ship, rig.Ship("Anna"));
        Assert.True(rig.On(() => rig.Manager.lingeringSessions.ContainsKey(oldConnection)));
        Assert.False(oldConnection.isReady);
        // The dead connection must also be gone from the observer lists of the spawned objects,
        // although the ship itself remains.
        Assert.DoesNotContain(rig.On(() => rig.Net.spawned.Values.ToList()), i => i.observers.Values.Contains(oldConnection));
        Assert.NotNull(bora.Copy(ship.netId));
        // A load from the store would bring this health back.
        rig.Db.Execute("UPDATE characters SET health=1 WHERE name='Anna'");

        var again = rig.SignIn("Anna");
        var resumed = rig.EnterWorld(again);

        Assert.Same(ship, resumed);
        var newConnection = rig.ConnectionOf(again);
        // The log reports hp=150, the live value, although the row now says 1, so the store was
        // not read into the ship.
        Assert.Contains($"[SessionResume] Anna resumed live ship: oldConn={oldConnection.connectionId} newConn={newConnection.connectionId} hp=150 state=IDLE", rig.Lines);
        var own = again.OwnShip!;
        Assert.Equal((ship.netId, 150), (own.netId, own.health!.current));
        Assert.InRange(Vector3.Distance(new Vector3(20, 0, 30), own.Transform.Position), 0, 0.1f);
        Assert.Empty(rig.On(() => rig.Manager.lingeringSessions));
        Assert.Empty(rig.On(() => rig.Manager.lobby));
        Assert.Equal(epoch + 1, SyncOf(ship).epoch);

        // The order is given on the client's copy and flushed at once. The new client counts its
        // moves from 1, so the server must have forgotten the old client's last sequence or it
        // would not take this one.
        again.On(() =>
        {
            own.GetComponent<PlayerNavMeshMovement>()!.Navigate(new Vector3(40, 0, 30), 0);
            SyncOf(own).FlushNavigation();
        });
        Assert.Equal(1u, SyncOf(own).nextSequence);
        Assert.True(rig.StepUntil(() => SyncOf(ship).lastServerSequence == 1 && ship.GetComponent<NavMeshAgent>()!.HasPath), "the first move of the new client was not taken");

        // The old session's linger cleanup finds nothing left to do.
        rig.StepFor(LingerSeconds + 1);
        // Stepping four more seconds passes the three-second linger limit of the old session; a
        // save line here would mean its cleanup had still run.
        Assert.DoesNotContain("saved:Anna", rig.Lines);
        Assert.Same(ship, rig.Ship("Anna"));
        Assert.True(rig.Row("Anna").online);
        Assert.NotNull(bora.Copy(ship.netId));
    }

    [Fact]
    public void Without_a_login_the_lingering_ship_is_saved_offline_and_removed_when_the_linger_time_ends()
    {
        var (anna, bora, ship) = TwoCaptainsAtSea();
        var connection = rig.ConnectionOf(anna);
        rig.Kill(anna);
        var killedAt = rig.On(() => NetworkTime.time);

        // At 2.9 seconds after the drop the ship must still be there, which pins the removal to
        // the end of the linger time and not earlier.
        rig.StepUntilServerTime(killedAt + LingerSeconds - 0.1);
        Assert.Same(ship, rig.Ship("Anna"));
        Assert.True(rig.StepUntil(() => rig.Ship("Anna") == null));

        Assert.Contains("saved:Anna", rig.Lines);
        Assert.Contains($"[SessionDisconnect] Cleanup complete conn={connection.connectionId}", rig.Lines);
        var row = rig.Row("Anna");
        Assert.False(row.online);
        // The row holds the damage and the warped position, so the save took the ship's state at
        // sea.
        Assert.Equal((150, 20f, 30f), (row.health, row.x, row.z));
        Assert.True(rig.StepUntil(() => bora.Copy(ship.netId) == null), "Bora still sees the removed ship");
        Assert.Empty(rig.On(() => rig.Manager.lingeringSessions));
    }

    [Fact]
    public void A_takeover_the_new_connection_cannot_take_saves_and_removes_the_ship_and_asks_the_client_to_leave()
    {
        var (anna, bora, ship) = TwoCaptainsAtSea();
        rig.Kill(anna);
        var again = rig.SignIn("Anna");

        // The lingering ship is found, but the connection is not ready to own it, so the takeover
        // fails midway.
        again.Send(new CharacterSelectMsg { index = 0 }); // without telling the server it is ready

        Assert.True(rig.StepUntil(() => again.Errors.Count == 1));
        Assert.Equal(new ErrorMsg { text = "Oturum devralinamadi. Lutfen tekrar giris yapin.", causesDisconnect = true }, again.Errors[0]);
        Assert.Contains(rig.Server.Errors, e => e.StartsWith("[SessionResume] Anna: adding the ship for the new connection failed", StringComparison.Ordinal));
        Assert.Contains("saved:Anna", rig.Lines);
        Assert.Null(rig.Ship("Anna"));
        // The failed takeover ends like an expired linger: the ship's health of 150 is stored and
        // the captain is offline, ready for a clean login.
        Assert.Equal((false, 150), (rig.Row("Anna").online, rig.Row("Anna").health));
        Assert.True(rig.StepUntil(() => bora.Copy(ship.netId) == null && !again.Connected), "the ship stayed or the client was not closed");
    }

    [Fact]
    public void A_login_choosing_another_captain_saves_and_removes_the_lingering_one_first()
    {
        rig.Manager.characterLimit = 2;
        var anna = rig.NewCaptain("Anna");
        // The second captain is written straight to the store under Anna's account and is chosen
        // below as index 1.
        rig.Db.Insert(new characters { name = "Anna2", account = "Anna", classname = "Player", x = 50, z = 50, health = 80 });
        var ship = rig.EnterWorld(anna);
        rig.Kill(anna);

        var again = rig.SignIn("Anna");
        var second = rig.EnterWorld(again, index: 1);

        Assert.Equal("Anna2", second.Name);
        Assert.Contains("saved:Anna", rig.Lines);
        Assert.False(rig.Row("Anna").online);
        Assert.True(rig.Row("Anna2").online);
        Assert.Null(rig.Ship("Anna"));
        // Checked on the old reference as well, so the ship is really destroyed and not just
        // missing from the lookup by name.
        Assert.True(ship.IsDestroyed);
    }

    [Fact]
    public void A_second_login_after_eight_seconds_of_silence_closes_the_half_open_session_and_takes_the_ship_over()
    {
        var (anna, _, ship) = TwoCaptainsAtSea();
        var silent = rig.ConnectionOf(anna);
        // A paused client falls silent without closing its link, so the server still counts the
        // session as connected.
        anna.Paused = true;
        // Nine seconds pass the eight-second silence limit. The three-second linger has not begun,
        // because the server starts it when the new login closes the silent session.
        rig.StepFor(9);

        var again = rig.SignIn("Anna");
        Assert.Contains(rig.Server.Warnings, w => w.StartsWith($"[SessionRecovery] account=Anna conn={silent.connectionId} silent for ", StringComparison.Ordinal)
            && w.EndsWith("s; closing half-open session for new login.", StringComparison.Ordinal));
        Assert.Contains("[SessionDisconnect] character=Anna cleanLogout=False", rig.Lines);

        Assert.Same(ship, rig.EnterWorld(again));
        Assert.Contains(rig.Lines, l => l.StartsWith($"[SessionResume] Anna resumed live ship: oldConn={silent.connectionId} newConn=", StringComparison.Ordinal));
    }

    [Fact]
    public void A_ship_whose_gone_connection_lost_its_linger_timer_lingers_again_for_the_next_login()
    {
        var (anna, _, ship) = TwoCaptainsAtSea();
        var connection = rig.ConnectionOf(anna);
        rig.Kill(anna);
        rig.On(() =>
        {
            // The routine is stopped before its entry is removed, since the entry is the handle to
            // it. The ship then stays in the world with no timer to clean it up.
            rig.Manager.StopRoutine(rig.Manager.lingeringSessions[connection]);
            rig.Manager.lingeringSessions.Remove(connection);
        });

        var again = rig.SignIn("Anna");

        Assert.Contains("[SessionRecovery] Anna: disconnect was processed without a linger timer; lingering again for takeover.", rig.Server.Warnings);
        Assert.Same(ship, rig.EnterWorld(again));
        Assert.Equal(150, rig.On(() => ship.health!.current));
    }

    [Fact]
    public void A_ship_left_without_an_owner_is_saved_and_removed_for_the_next_login_which_loads_it_from_the_store()
    {
        var (anna, bora, ship) = TwoCaptainsAtSea();
        rig.On(() =>
        {
            // The connection gives up the ship without destroying it, so the disconnect that
            // follows finds no player to linger.
            rig.Net.RemovePlayerForConnection(rig.ConnectionOf(anna), destroyObject: false);
            // The gold is changed on the live ship alone; finding 777 after the load proves that
            // the ship was saved before it was removed.
            ship.gold = 777;
        });
        rig.Kill(anna);
        rig.StepFor(1);
        // With no owner and no linger session the ship just stays, until the next login for Anna
        // deals with it.
        Assert.Same(ship, rig.Ship("Anna"));

        var again = rig.SignIn("Anna");

        Assert.Contains("[SessionRecovery] Anna: ship had no owner connection; saving and removing.", rig.Server.Warnings);
        var loaded = rig.EnterWorld(again);
        Assert.NotSame(ship, loaded);
        Assert.Equal((777L, 150), rig.On(() => (loaded.gold, loaded.health!.current)));
        Assert.True(rig.StepUntil(() => bora.Copy(ship.netId) == null && bora.Copy(loaded.netId) != null));
    }

    [Fact]
    public void The_client_program_enters_by_itself_and_after_a_drop_at_sea_reconnects_and_takes_its_lingering_ship_back()
    {
        // The first client serves to create the captain and then leaves; its lobby entry must
        // clear before the program signs in to the same account.
        rig.NewCaptain("Anna").Stop();
        Assert.True(rig.StepUntil(() => rig.On(() => rig.Manager.lobby.Count == 0)));
        var anna = rig.Connect("Anna", ownSelection: true);
        Assert.True(rig.StepUntil(() => anna.OwnShip != null), "the program did not enter the world with its captain");
        var ship = rig.Ship("Anna")!;
        // Health 120 marks the live ship, and the resume line is expected to end with it.
        rig.On(() => ship.health!.current = 120);

        // The link breaks from the server's side; the program did not ask for it.
        rig.On(() => rig.ConnectionOf(anna).Disconnect("link lost"));

        // The old ship may still be present just after the cut, so the wait also asks for a second
        // character list, which comes with the second login.
        Assert.True(rig.StepUntil(() => anna.OwnShip != null && anna.Lists.Count == 2), "the program did not get its ship back");
        Assert.Contains(rig.Lines, l => l.StartsWith("[SessionResume] Anna resumed live ship: oldConn=", StringComparison.Ordinal) && l.EndsWith(" hp=120 state=IDLE", StringComparison.Ordinal));
        Assert.Equal(ship.netId, anna.OwnShip!.netId);
        Assert.Same(ship, rig.Ship("Anna"));
    }
}
