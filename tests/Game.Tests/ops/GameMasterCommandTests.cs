/*
 * Sends game-master requests to a running server and checks what each leaves behind. A test lets
 * captains enter through the rig, asks with a request id and an action, and then compares the
 * answer with the ship in server memory, the stored row, the audit rows and the clients' own
 * copies. Server state is read inside `rig.Sessions.On`, while `StepUntil` and `StepFor` let time
 * pass so that messages and saves can arrive. Request ids rise within a test because a lower id
 * than the last one gets no answer.
 */
using System.Text.Json;
using Zav.Game.Database;
using Zav.Game.Model;
using Zav.Game.Ops;
using Zav.Game.Players;
using Zav.Game.Server.Auth;

namespace Zav.Game.Tests.Operations;

/// <summary>
/// Game-master requests end to end: the identity stand-in's sign-in, the operator's list, a real
/// server with a real "Database.sqlite", real clients over loopback.
/// </summary>
public sealed class GameMasterCommandTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each one starts with its own
    /// server, database and rights list. The short shutdown delay lets the last step of the
    /// shutdown test reach its final save quickly.
    /// </summary>
    readonly GameMasterRig rig = new(m => m.shutdownDelaySeconds = 0.5f);

    public void Dispose() => rig.Dispose();

    [Fact]
    public void A_listed_captain_sets_another_captains_gold_under_an_audit_written_before_the_change()
    {
        var (gm, gmShip) = rig.EnterGameMaster();
        var (_, bora) = rig.EnterCaptain("Bora");
        Assert.True(rig.Sessions.On(() => gmShip.isGameMaster));
        Assert.True(rig.Sessions.StepUntil(() => gm.OwnShip!.isGameMaster), "the game master's client was not told");
        // The listener copies the audit results at the moment Bora is saved. A list holding
        // exactly one "accepted" therefore proves the order: the audit row was already in the
        // database when the save ran, and it was marked completed only afterwards. It is added
        // after Bora has entered, so only later saves are seen.
        var auditDuringSave = new List<string>();
        rig.Sessions.On(() => rig.Sessions.Store.onCharacterSave.AddListener(p =>
        {
            if (p.Name == "Bora") auditDuringSave.AddRange(rig.Sessions.Db.Query<game_master_audit>("SELECT * FROM game_master_audit").Select(a => a.result));
        }));

        var answer = rig.Ask(gm, 1, GameMasterAction.SetGold, rig.IdOf(bora), 5000);

        Assert.Equal((true, "gm_success"), (answer.success, answer.key));
        Assert.Equal(("Bora", 5000L, rig.IdOf(bora)), (answer.snapshot.name, answer.snapshot.gold, answer.snapshot.id));
        Assert.Equal(["accepted"], auditDuringSave);
        var audit = Assert.Single(rig.Audits());
        Assert.Equal((rig.IdOf(gmShip), "Kaptan", rig.IdOf(bora), "SetGold", GameMasterRig.Reason, 5000L, "completed"),
            (audit.actorId, audit.actorName, audit.targetId, audit.action, audit.reason, audit.requestedValue, audit.result));
        // The time is stored as UTC text with seven fractional digits and a closing Z, a fixed
        // width that also sorts by time as plain text.
        Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{7}Z$", audit.utc);
        using var before = JsonDocument.Parse(audit.beforeState);
        using var after = JsonDocument.Parse(audit.afterState);
        Assert.Equal(0, before.RootElement.GetProperty("gold").GetInt64());
        Assert.Equal(5000, after.RootElement.GetProperty("gold").GetInt64());
        Assert.Equal("Bora", after.RootElement.GetProperty("name").GetString());
        // The sequences are compared in order, so the position must be written as x, y and z and
        // hold nothing else.
        Assert.Equal(["x", "y", "z"], after.RootElement.GetProperty("position").EnumerateObject().Select(p => p.Name));
        Assert.Equal(5000, rig.Sessions.Row("Bora").gold);
        Assert.Equal(5000, rig.Sessions.On(() => bora.gold));
    }

    /// <summary>
    /// The right is lost in steps here: a captain who never had it, a game master asking too soon,
    /// and a game master whose name has left the list. All of them get the same key, so a client
    /// can't tell the cases apart by the answer.
    /// </summary>
    [Fact]
    public void Requests_without_a_standing_right_are_denied_and_clear_the_flag()
    {
        var (gm, gmShip) = rig.EnterGameMaster();
        var (captain, bora) = rig.EnterCaptain("Bora");

        var byPassword = rig.Ask(captain, 1, GameMasterAction.SetGold, rig.IdOf(gmShip), 5000);
        Assert.Equal((false, "promo_denied"), (byPassword.success, byPassword.key));
        Assert.False(rig.Sessions.On(() => bora.isGameMaster));

        // The answer is awaited with the server's clock held, so that request 2 still falls inside
        // the 0.25 s after this check.
        Assert.Equal("gm_loaded", rig.Ask(gm, 1, GameMasterAction.Inspect, rig.IdOf(bora), held: true).key);
        // Within 0.25 s of the last check: refused at once, before the list is read again.
        rig.Send(gm, 2, GameMasterAction.Inspect, rig.IdOf(bora));
        Assert.Equal("promo_denied", rig.AnswerTo(gm, 2, held: true).key);

        // Writing the file changes nothing by itself. The next request makes the server read the
        // list again, find the uid gone, refuse the change and clear the flag on the ship, which
        // then reaches the client.
        rig.WriteRights("uid-of-someone-else");
        var removed = rig.Ask(gm, 3, GameMasterAction.SetGold, rig.IdOf(bora), 7);
        Assert.Equal((false, "promo_denied"), (removed.success, removed.key));
        Assert.False(rig.Sessions.On(() => gmShip.isGameMaster));
        Assert.True(rig.Sessions.StepUntil(() => !gm.OwnShip!.isGameMaster), "the client still shows the right");
        Assert.Equal(0, rig.Sessions.On(() => bora.gold));
        Assert.Equal("promo_denied", rig.Ask(gm, 4, GameMasterAction.Inspect, rig.IdOf(bora)).key);
        // Neither the refusals nor the inspection write an audit, so the table has not even been
        // created.
        Assert.Equal(0, rig.AuditTables());
    }

    /// <summary>
    /// The outcome of a rights check arrives later than the call, so the connection may be gone by
    /// then. The second half shows that the store itself refuses to open an audit when it is called
    /// outside an authorized action.
    /// </summary>
    [Fact]
    public void A_check_whose_connection_closes_runs_neither_path_and_no_audit_opens_outside_an_action()
    {
        var (_, gmShip) = rig.EnterGameMaster();
        var (allowed, denied, ranWhileConnected) = (0, 0, 0);
        rig.Sessions.On(() =>
        {
            FirebaseGameAdmin.Run(gmShip, () => allowed++, () => denied++);
            // A rights read that is done before the routine first looks lets the action run at once,
            // while the connection is still open; what counts is that nothing runs after it closes.
            ranWhileConnected = allowed;
            // The connection closes in the same block that started the check, before the server
            // can step again.
            gmShip.connectionToClient!.Disconnect();
        });
        // Half a second gives the check time to end. The count of allowed runs must then be the
        // same as before the disconnect, and the denied path must not have run as a substitute.
        rig.Sessions.StepFor(0.5);
        Assert.Equal((ranWhileConnected, 0), (allowed, denied));

        var (_, bora) = rig.EnterCaptain("Bora");
        var error = rig.Sessions.On(() => Assert.Throws<InvalidOperationException>(() =>
            rig.Sessions.Store.BeginGameMasterAudit(bora, 1, GameMasterAction.SetGold, "reason", 1, "", default)));
        Assert.Equal("GM audit requires an authorized server", error.Message);
        Assert.Equal(0, rig.AuditTables());
    }

    [Fact]
    public void Request_ids_must_rise_and_requests_and_broadcasts_are_spaced()
    {
        var (gm, gmShip) = rig.EnterGameMaster();
        var (_, bora) = rig.EnterCaptain("Bora");
        var tool = rig.Sessions.On(() => gmShip.GetComponent<PlayerGameMasterTool>()!);
        // The first id is 7: ids only have to rise, they need not start at 1 or be consecutive.
        Assert.Equal("gm_loaded", rig.Ask(gm, 7, GameMasterAction.Inspect, rig.IdOf(bora)).key);

        // More than the 0.25 s between two checks, so request 5 has its rights read again and is
        // not refused for coming too soon.
        rig.Sessions.StepFor(0.3);
        var session = rig.Sessions.On(() => FirebaseGameAdmin.sessions[gmShip.connectionToClient!]);
        // Taken before sending, because a changed `next` together with a cleared `pending` is what
        // shows that the check of request 5 began and ended.
        var checkedBefore = rig.Sessions.On(() => session.next);
        rig.Send(gm, 5, GameMasterAction.Inspect, rig.IdOf(bora));
        // The rights are read off the file on a worker thread: the next request may come only once that read is over.
        Assert.True(rig.Sessions.StepUntil(() => rig.Sessions.On(() => session.next != checkedBefore && !session.pending)), "the rights of request 5 were never read");
        rig.Sessions.StepFor(0.5);
        // Request 5 follows request 7, so it is dropped in silence even though its sender holds
        // the right. An answer with any key would fail here.
        Assert.DoesNotContain(rig.AnswersOf(gm), a => a.id == 5);

        // A stalled server frame between two requests: 0.3 s of real time pass (the rights may be
        // checked again), of which game time counts only 0.1 s.
        Assert.Equal("gm_loaded", rig.Ask(gm, 9, GameMasterAction.Inspect, rig.IdOf(bora), held: true).key);
        rig.Sessions.On(() => rig.Sessions.Server.World.Clock.MaximumDeltaTime = 0.1);
        rig.Sessions.Server.World.RunFrames(1, 0.3);
        // Puts the usual cap back, otherwise later long frames would count for only 0.1 s of game
        // time.
        rig.Sessions.On(() => rig.Sessions.Server.World.Clock.MaximumDeltaTime = 1.0 / 3);
        rig.Send(gm, 10, GameMasterAction.Inspect, rig.IdOf(bora));
        var busy = rig.AnswerTo(gm, 10, held: true);
        Assert.Equal((false, "gm_busy", 0), (busy.success, busy.key, busy.snapshot.id));
        // A busy answer still uses up its id, so the same number can't be sent again.
        Assert.Equal(10, rig.Sessions.On(() => tool.lastRequest));

        Assert.Equal("gm_success", rig.Ask(gm, 11, GameMasterAction.Broadcast, 0, message: "Bakım yarın.").key);
        // Well inside the 3 s. The answer is awaited with the server's clock held: on a busy machine
        // the rights read on the worker thread can take longer than the rest of the spacing.
        rig.Sessions.StepFor(1.0);
        Assert.Equal("gm_busy", rig.Ask(gm, 12, GameMasterAction.Broadcast, 0, message: "Bir daha.", held: true).key);
        // `Single` also proves that the refused second broadcast left no audit row.
        var broadcast = rig.Audits().Single(a => a.action == "Broadcast");
        Assert.Equal(("completed", "broadcast sent", "Bakım yarın."), (broadcast.result, broadcast.afterState, broadcast.message));
    }

    /// <summary>
    /// Three failures at different depths: the database rejects the save, the inventory has no
    /// room, and the move is impossible. Each must leave the old value in place and close its audit
    /// as failed, with the cause in `afterState`.
    /// </summary>
    [Fact]
    public void Failed_changes_put_memory_and_store_back_and_end_the_audit_failed()
    {
        var (gm, gmShip) = rig.EnterGameMaster();
        var (_, bora) = rig.EnterCaptain("Bora");
        var id = rig.IdOf(bora);
        Assert.Equal("gm_success", rig.Ask(gm, 1, GameMasterAction.SetPearls, id, 50).key);
        // The trigger aborts only an insert with 777 coins. The save of the new value fails, while
        // a write that puts 50 back would still pass.
        rig.Sessions.Db.Execute("CREATE TRIGGER injected_failure BEFORE INSERT ON characters WHEN NEW.coins = 777 BEGIN SELECT RAISE(ABORT, 'injected'); END");

        var pearls = rig.Ask(gm, 2, GameMasterAction.SetPearls, id, 777);

        // The answer carries the value after the rollback, 50, not the 777 that was asked for.
        // Pearls are the `coins` of the item mall in memory and the `coins` column in the store,
        // so both are checked below.
        Assert.Equal((false, "gm_storage_error", 50L), (pearls.success, pearls.key, pearls.snapshot.pearls));
        Assert.Equal(50, rig.Sessions.On(() => bora.itemMall!.coins));
        Assert.Equal(50, rig.Sessions.Row("Bora").coins);
        Assert.Equal(("failed", "SQLiteException"), (rig.Audits()[^1].result, rig.Audits()[^1].afterState));
        Assert.Contains(rig.Sessions.Lines, l => l.StartsWith("[GameMaster] Request failed: ", StringComparison.Ordinal));

        rig.Sessions.On(() =>
        {
            var wood = new Item(ScriptableItem.All.Values.Single(i => i.name == "Driftwood"));
            var slots = bora.inventory!.slots;
            // The loop stops one short and leaves a single free slot. That is too little for
            // 1000000 mojo but enough for the 900 asked for afterwards, so the refusal comes from
            // the amount and not from a blocked inventory.
            for (var i = 0; i < slots.Count - 1; i++) slots[i] = new ItemSlot(wood, 1);
        });
        var mojo = rig.Ask(gm, 3, GameMasterAction.SetMojo, id, 1000000);
        Assert.Equal((false, "gm_inventory_full", 0L), (mojo.success, mojo.key, mojo.snapshot.mojo));
        Assert.Equal(("failed", "inventory"), (rig.Audits()[^1].result, rig.Audits()[^1].afterState));
        // No part of the amount may stay behind in the free slot.
        Assert.Equal(0, rig.Sessions.On(() => PlayerGameMasterTool.MojoCount(bora)));
        var fits = rig.Ask(gm, 4, GameMasterAction.SetMojo, id, 900);
        Assert.Equal(("gm_success", 900L), (fits.key, fits.snapshot.mojo));

        // The game master is their own target here, so the warp has nowhere to go and ends in a
        // movement exception, which the audit names.
        var self = rig.Ask(gm, 5, GameMasterAction.Warp, rig.IdOf(gmShip));
        Assert.Equal((false, "gm_move_failed"), (self.success, self.key));
        Assert.Equal(("Warp", "failed", "GameMasterMovementException"), (rig.Audits()[^1].action, rig.Audits()[^1].result, rig.Audits()[^1].afterState));
    }

    [Fact]
    public void Summon_kill_and_kick_reach_the_target_and_a_shutdown_is_completed_by_the_final_save()
    {
        var (gm, gmShip) = rig.EnterGameMaster();
        // Of the game master's family: captains of two families fight where they meet, and a fighting ship is not summoned.
        var (boraClient, bora) = rig.EnterCaptain("Bora", family: 1);
        rig.Sessions.On(() =>
        {
            // Both ships are given the same map by hand before the summon.
            var map = new Zav.Engine.Core.SceneObject("Map Test").AddComponent<Zav.Game.Worlds.Mapping.Map>();
            gmShip.mapManager!.currentMap = bora.mapManager!.currentMap = map;
        });

        var summon = rig.Ask(gm, 1, GameMasterAction.Summon, rig.IdOf(bora));
        Assert.Equal("gm_success", summon.key);
        Assert.InRange(System.Numerics.Vector3.Distance(rig.Sessions.On(() => gmShip.Transform.Position), summon.snapshot.position), 0, 2);
        Assert.True(rig.Sessions.StepUntil(() => boraClient.ChatInfo.Contains("LOC:gm_summoned")), "the summoned captain was not told");

        Assert.Equal("gm_success", rig.Ask(gm, 2, GameMasterAction.Kill, rig.IdOf(bora)).key);
        Assert.True(rig.Sessions.StepUntil(() => boraClient.ChatInfo.Contains("LOC:gm_killed")), "the sunk captain was not told");
        Assert.Equal(0, rig.Sessions.On(() => bora.health!.current));

        // The id is read while the ship is still in the world, since the kick removes it.
        var boraId = rig.IdOf(bora);
        var kick = rig.Ask(gm, 3, GameMasterAction.Kick, boraId);
        Assert.Equal(("gm_success", "Bora"), (kick.key, kick.snapshot.name));
        Assert.Equal(("completed", "saved; disconnect requested"), (rig.Audits()[^1].result, rig.Audits()[^1].afterState));
        Assert.True(rig.Sessions.StepUntil(() => !boraClient.Connected && rig.Sessions.Ship("Bora") == null, seconds: 5), "the kicked ship stayed");
        Assert.False(rig.Sessions.Row("Bora").online);

        var shutdown = rig.Ask(gm, 4, GameMasterAction.Shutdown, 0);
        Assert.Equal((true, "gm_shutdown_started"), (shutdown.success, shutdown.key));
        // The answer comes when the shutdown is accepted, not when it is done. The audit therefore
        // stays "accepted" through the delay, and only the final save marks it completed.
        Assert.Equal("accepted", rig.Audits()[^1].result);
        Assert.True(rig.Sessions.StepUntil(() => rig.Audits()[^1].result == "completed"), "the final save did not complete the audit");
        Assert.Equal(("Shutdown", "final save committed; server stopping"), (rig.Audits()[^1].action, rig.Audits()[^1].afterState));
    }

    [Fact]
    public void The_figures_reach_only_the_game_masters_own_client_and_drop_once_the_right_is_lost()
    {
        var (gm, gmShip) = rig.EnterGameMaster();
        var (captain, bora) = rig.EnterCaptain("Bora");
        // Looked up anew at each call, so a wait always reads the tool of the ship the client
        // currently owns.
        PlayerGameMasterTool Own() => gm.OwnShip!.GetComponent<PlayerGameMasterTool>()!;
        Assert.True(rig.Sessions.StepUntil(() => Own().onlinePlayers == 2 && Own().connections == 2), "the figures did not arrive");
        Assert.Equal(100, Own().maxConnections);
        // Read after the client's figure has arrived, so the client can only be level or behind.
        // With a server time of 1000, values from 998 to 1000 pass.
        var serverTime = rig.Sessions.On(() => new DateTimeOffset(rig.Sessions.Server.Clock.UtcNow).ToUnixTimeSeconds());
        Assert.InRange(Own().serverUnixTime, serverTime - 2, serverTime);
        var uptime = Own().uptime;
        Assert.True(uptime > 0);
        Assert.True(rig.Sessions.StepUntil(() => Own().uptime >= uptime + 1), "the figures were not refreshed");
        Assert.True(Own().tickRate is > 20 and < 40, "tick rate " + Own().tickRate);
        // The same ship as Bora's client sees it. Its tool must keep the default values, which
        // shows that the figures are not sent to other clients.
        Assert.True(rig.Sessions.StepUntil(() => captain.Copy(gmShip.netId) != null));
        var seenByOthers = captain.Copy(gmShip.netId)!.GetComponent<PlayerGameMasterTool>()!;
        Assert.Equal((0, 0, 0f, 0L), (seenByOthers.connections, seenByOthers.onlinePlayers, seenByOthers.uptime, seenByOthers.serverUnixTime));
        Assert.Equal(0, rig.Sessions.On(() => bora.GetComponent<PlayerGameMasterTool>()!.connections));

        rig.Sessions.On(() => rig.Sessions.Manager.shutdownInProgress = true);
        Assert.True(rig.Sessions.StepUntil(() => Own().shutdownPending), "the shutdown was not shown");
        // Called without a uid this empties the list, and the next request takes the right away.
        rig.WriteRights();
        Assert.Equal("promo_denied", rig.Ask(gm, 1, GameMasterAction.Inspect, rig.IdOf(bora)).key);
        Assert.True(rig.Sessions.StepUntil(() => Own().connections == 0 && Own().onlinePlayers == 0), "the figures did not drop");
        Assert.Equal((0, 0, 0f, 0L, 0), (Own().maxConnections, Own().tickRate, Own().uptime, Own().serverUnixTime, Own().connections));
        // A lost right does not say the shutdown ended: the flag keeps its last value. (Ended before the
        // right went, a refresh could still slip in while the list is read off the main thread.)
        rig.Sessions.On(() => rig.Sessions.Manager.shutdownInProgress = false);
        rig.Sessions.StepFor(3);
        Assert.True(Own().shutdownPending);
    }
}
