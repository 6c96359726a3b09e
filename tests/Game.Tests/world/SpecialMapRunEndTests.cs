/*
 * Drives a special-map run to each of its endings and checks what the server, the store and the
 * owner's client hold afterwards. Captain builds the rig, with a stored progress row if a wave is
 * given, and run.Enter then takes the ship into its copy. Most tests provoke one ending and pass
 * its message to EndsWith, which checks the common aftermath; the disconnect tests do their own
 * checks because that client is gone. Messages are compared in full, so the wave and the lives
 * left in them are part of the test.
 */
using Zav.Engine.Core;
using Zav.Engine.Networking;
using Zav.Game.Database;
using Zav.Game.Model;
using Zav.Game.Worlds;

namespace Zav.Game.Tests.Worlds;

/// <summary>
/// How a special-map run ends on a real server with its store and the captain's own client on
/// loopback: the three lives, leaving, the area, the time limit, a vanished wave ship and
/// disconnects, each with what is stored for the free resume.
/// </summary>
public sealed class SpecialMapRunEndTests : IDisposable
{
    /// <summary>
    /// Set by Captain, which each test must call first; Dispose uses it too.
    /// </summary>
    SpecialMapRunRig run = null!;

    public void Dispose() => run.Dispose();

    /// <summary>A captain whose stored run stands at the wave with the sinkings, and 30 fragments he should not need.</summary>
    void Captain(int wave = 0, int deaths = 0)
    {
        run = new SpecialMapRunRig(r =>
        {
            // Wave 0 means no stored run, so the first entry is a paid one that uses up the 30
            // fragments.
            if (wave == 0) return;
            r.Rig.OnServer(() => Game.Database.Database.singleton!.LoadSpecialMapProgress("nobody"));
            r.Rig.Db.Insert(new special_map_progress { character = SpecialMapRunRig.Name, map = "Firtina Gecidi", wave = wave, deaths = deaths });
        });
        run.GiveFragments(30);
        // The entry is asked for from the owner's client, so its copy of the ship must have
        // received the fragments first.
        Assert.True(run.StepUntil(() => run.Own!.FragmentCount == 30));
    }

    PlayerSpecialMaps Server => run.Server;

    (int wave, int deaths)? Stored => run.ProgressRow is { } row ? (row.wave, row.deaths) : null;

    /// <summary>
    /// Waits for the notice on the client, then checks that the server has closed the run, dropped
    /// the copy and put the ship back on Map Start. The client learns of the closed copy through
    /// the network, hence the second wait.
    /// </summary>
    void EndsWith(string message)
    {
        Assert.True(run.StepUntil(() => run.Saw(message)), "not told: " + message + " (status " + Server.status + ")");
        Assert.False(Server.inRun);
        Assert.Null(Server.serverInstance);
        Assert.Equal(message, Server.status);
        Assert.Same(run.Rig.OnServer(() => Server.FindWorldMap("Map Start")), run.CurrentMap(run.Ship));
        Assert.True(run.StepUntil(() => run.Own!.clientInstance == null));
    }

    [Fact]
    public void A_stored_run_resumes_for_free_at_its_wave_until_the_third_sinking_cancels_it()
    {
        Captain(wave: 4, deaths: 1);
        run.Enter();
        // All 30 fragments remain, so the resume was free. The current wave reads 3 because wave 4
        // is only approaching and counts once its ships are out.
        Assert.Equal((30, 3), (run.Fragments, Server.currentWave));
        Assert.True(run.StepUntil(() => run.Own!.status == "Dalga 4 yaklaşıyor…"));
        Assert.Equal(4, run.AwaitWave(4).Count);

        run.Sink();
        EndsWith("Gemin battı. Dalga 4 kaydedildi. Kalan hak: 1 / 3. Ücretsiz devam edebilirsin.");
        // The stored sinkings go from 1 to 2, and 3 minus 2 gives the one life named in the
        // message.
        Assert.Equal((4, 2), Stored);

        // The ship is still sunk after the run has ended and has to be afloat and idle before it
        // can enter again.
        run.Revive();
        run.Enter();
        Assert.Equal(30, run.Fragments);
        Assert.Equal(4, run.AwaitWave(4).Count);
        run.Sink();
        EndsWith("3 kez battın; özel haritan iptal oldu. Yeni harita için 30 parça gerekiyor.");
        Assert.Null(Stored);
        // The count stays at 3 on the ship, but with no wave to resume the next entry costs the
        // full 30 again.
        Assert.Equal((3, 0, 30), (Server.deaths, Server.resumeWave, Server.EntryCost));
    }

    [Fact]
    public void Leaving_right_after_a_cleared_wave_stores_the_next_one()
    {
        Captain(wave: 6);
        run.Enter();
        run.AwaitWave(6);
        run.SinkWave();
        Assert.True(run.StepUntil(() => Server.waveCleared));
        // The next wave is stored as soon as this one is cleared, before the captain asks to
        // leave; leaving must then keep 7 and not fall back to 6.
        Assert.Equal((7, 0), Stored);
        run.Ask(own => own.RequestLeave());
        EndsWith("Özel haritadan ayrıldın. Dalga 7 kaydedildi. Kalan hak: 3 / 3. Ücretsiz devam edebilirsin.");
        Assert.Equal((7, 0), Stored);
        Assert.Equal(7, Server.resumeWave);
    }

    [Theory]
    [InlineData(1.9f, false)]
    [InlineData(2.1f, true)]
    public void A_ship_beyond_the_copy_s_bounds_plus_two_has_left_the_area(float beyond, bool ends)
    {
        Captain();
        run.Enter();
        Assert.Equal(0, run.Fragments);
        // The copy's box is moved so that its +x edge lies that far short of the ship (ships cannot sail off the water).
        run.Rig.OnServer(() =>
        {
            var bounds = Server.serverInstance!.bounds;
            var ship = run.Ship.Transform.Position;
            // Centre plus half-extent gives ship.X minus beyond, which is the new +x edge. The box
            // is centred on the ship in z, so x alone decides: 1.9 is within the allowance of 2
            // and 2.1 is not.
            Server.serverInstance.bounds = new Engine.Mathematics.Bounds(
                new System.Numerics.Vector3(ship.X - beyond - bounds.Extents.X, bounds.Center.Y, ship.Z), bounds.Size);
        });
        if (!ends)
        {
            // Lets a second of frames pass, so the area check has had its chance to end the run.
            run.Rig.RunSeconds(1);
            Assert.True(Server.inRun);
            return;
        }
        EndsWith("Özel harita sınırlarının dışına çıktın. Dalga 1 kaydedildi. Kalan hak: 3 / 3. Ücretsiz devam edebilirsin.");
        Assert.Equal((1, 0), Stored);
    }

    [Fact]
    public void The_run_ends_when_its_time_is_over()
    {
        Captain();
        var entered = 0d;
        run.Enter();
        entered = run.Now;
        // The limit is 3600 seconds from the entry; the tenth below it covers the step in which
        // the entry was noticed.
        Assert.InRange(Server.runDeadline - entered, 3599.9, 3600);
        // The same run with a one-minute limit and no wave before it runs out.
        run.Define(d => d.waveDelay = 120);
        run.Rig.OnServer(() =>
        {
            // Entering has already set both times, so changing the definition is not enough. The
            // wave is due at 120 and the deadline at 60, which leaves the time limit as the first
            // to act.
            Server.nextWaveAt = entered + 120;
            Server.runDeadline = entered + 60;
        });
        run.Rig.RunSeconds(59);
        Assert.True(Server.inRun);
        EndsWith("Özel haritanın süresi doldu. Dalga 1 kaydedildi. Kalan hak: 3 / 3. Ücretsiz devam edebilirsin.");
        Assert.InRange(run.Now - entered, 60, 61);
    }

    [Fact]
    public void A_wave_ship_destroyed_without_sinking_ends_the_run()
    {
        Captain();
        run.Enter();
        var ship = Assert.Single(run.AwaitWave(1));
        // Removes the ship from the network with its health untouched, unlike SinkWave, so the run
        // can't count it as sunk.
        run.Rig.OnServer(() => NetworkServer.For(run.Rig.Server).Destroy(ship.SceneObject));
        EndsWith("Dalga NPC'si beklenmedik şekilde kayboldu. Dalga 1 kaydedildi. Kalan hak: 3 / 3. Ücretsiz devam edebilirsin.");
    }

    [Fact]
    public void A_disconnect_in_a_wave_stores_it_silently_and_the_captain_who_signs_in_again_resumes_there()
    {
        Captain(wave: 4);
        run.Enter();
        run.AwaitWave(4);
        var client = run.Rig.ClientOf(SpecialMapRunRig.Name);
        using (client.World.Enter()) NetworkClient.For(client.World).Disconnect();
        // No notice can be awaited here since the client is gone, so the server's own flag shows
        // that the run has closed.
        Assert.True(run.StepUntil(() => !Server.inRun));
        Assert.Equal((4, 0), Stored);
        Assert.Equal("Özel harita bağlantı kesildiği için kapandı. Dalga 4 kaydedildi. Kalan hak: 3 / 3. Ücretsiz devam edebilirsin.", Server.status);
        Assert.Null(Server.serverInstance);
        // The reason is kept in the status only; the captain must not have been shown it as a
        // notice.
        Assert.DoesNotContain(run.Rig.Notices[SpecialMapRunRig.Name].Shown, n => n.message.StartsWith("Özel harita bağlantı"));

        // He signs in again and enters for free at wave 4.
        var again = run.Rig.Lobby.Connect(SpecialMapRunRig.Name);
        using (again.World.Enter())
        {
            var network = NetworkClient.For(again.World);
            network.Ready();
            network.Send(new CharacterSelectMsg { index = 0 });
        }
        // Signing in again gives a new client and a new ship, so run.Own and Server still belong
        // to the old one. This looks the component up afresh and is null until the player has
        // spawned.
        PlayerSpecialMaps? Own() => NetworkClient.For(again.World).localPlayer?.GetComponent<PlayerSpecialMaps>();
        Assert.True(run.StepUntil(() => Own() is { resumeWave: 4 }), "the captain did not come back with his run");
        // The network id is the same on both sides, which leads from the client's copy to the
        // server's new ship.
        var server = run.Rig.OnServer(() => NetworkServer.For(run.Rig.Server).FindSpawned(Own()!.netId)!.GetComponent<PlayerSpecialMaps>()!);
        run.SendAwayHuntersNear(run.Rig.OnServer(() => server.GetComponent<Zav.Game.Players.Player>()!));
        using (again.World.Enter()) Own()!.RequestEnter();
        Assert.True(run.StepUntil(() => server.inRun, 60), "the captain did not get back into his copy: " + server.status);
        Assert.Equal(30, run.Rig.OnServer(() => server.FragmentCount));
        Assert.True(run.StepUntil(() => server.currentWave == 4 && server.living.Count == 4, 30));
    }

    [Fact]
    public void A_disconnect_after_the_tenth_wave_is_cleared_stores_the_prize()
    {
        Captain(wave: 10);
        run.Enter();
        run.AwaitWave(10);
        // The last ship sinks and the connection drops in the same frame, before the run has queued the prize.
        run.Rig.OnServer(() =>
        {
            run.Ship.PromoPersistenceRecovery = true;
            // Sinking the ships and disconnecting happen inside one server call, so no frame runs
            // between them and the disconnect itself has to notice that wave 10 is cleared.
            foreach (var ship in Server.living.ToList()) ship.health!.current = 0;
            Server.ServerBeforeDisconnect();
        });
        Assert.False(Server.inRun);
        // The progress row is gone and the prize row takes its place, so the captain comes back to
        // a prize and not to a resumable wave.
        Assert.Null(run.ProgressRow);
        var stored = PlayerSpecialMaps.Prize.FromJson(run.PrizeRow)!;
        Assert.Equal((25000L, "Map Start", SpecialMapRunRig.Start), (stored.gold, stored.returnMap, stored.returnPosition));
        Assert.True(Server.prizeQueued && Server.pendingReward);
    }
}
