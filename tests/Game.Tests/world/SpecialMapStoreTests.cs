/*
 * Exercises the special-map store and the PlayerSpecialMaps component on a RewardRig, which
 * supplies the server, its SQLite connection and the captain's client. A test that needs earlier
 * data writes it with Stored before it calls Spawned, because the component reads both tables when
 * the ship spawns. Spawned then hands back the server's component and the owner's copy, and the
 * test compares these two with the rows in the database. WaitForOwner steps the rig until the copy
 * has caught up, so it comes before a check on the owner's side that depends on synced state. Log
 * entries are gathered by a listener that lives as long as the test.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Game.Database;
using Zav.Game.Model;
using LogEntry = Zav.Engine.Logging.LogEntry;
using Zav.Game.Players;
using Zav.Game.Tests.Economy;
using Zav.Game.Worlds;

namespace Zav.Game.Tests.Worlds;

/// <summary>
/// A captain's stored special-map run and waiting prize on a real server with its
/// "Database.sqlite" and the captain's own client on loopback: the two tables and their
/// operations, what the spawn takes back or deletes, the progress writes, and the rules the
/// client window shows, the same on the server and on the owner's client.
/// </summary>
public sealed class SpecialMapStoreTests : IDisposable
{
    const string Captain = "Anne";
    const string MapName = "Firtina Gecidi";

    readonly RewardRig rig = new();
    readonly List<LogEntry> log = new();

    /// <summary>
    /// The rig is a field initializer and so is built before this body runs: lines written while it
    /// starts are not collected.
    /// </summary>
    public SpecialMapStoreTests() => Log.AddListener(OnLog);

    /// <summary>
    /// The listener goes first, so nothing the rig writes while it closes reaches the list. Log is
    /// shared by the whole process, and a listener left behind would go on collecting from later
    /// tests.
    /// </summary>
    public void Dispose()
    {
        Log.RemoveListener(OnLog);
        rig.Dispose();
    }

    /// <summary>
    /// Takes the same lock as ServerLog, since an entry may arrive while the list is being read.
    /// </summary>
    void OnLog(LogEntry entry)
    {
        lock (log) log.Add(entry);
    }

    /// <summary>The lines the server wrote.</summary>
    List<LogEntry> ServerLog
    {
        // Filters on the server's world name, because the client logs in the same process. ToList
        // has to run inside the lock: a lazy query would walk the list after the lock is released.
        get { lock (log) return log.Where(e => e.WorldName == rig.Server.Name).ToList(); }
    }

    /// <summary>
    /// The singleton is looked up within the server's world on each use. Tests also read it from
    /// inside OnServer, so these calls nest.
    /// </summary>
    Game.Database.Database Store => rig.OnServer(() => Game.Database.Database.singleton!);

    /// <summary>
    /// Builds a new object on each call, so a test can add items to its own prize without touching
    /// another's expected value. The coordinates 512.25 and -33.5 are exact as floats and survive
    /// the trip through text unchanged.
    /// </summary>
    static PlayerSpecialMaps.Prize SamplePrize() => new()
    {
        gold = 25000,
        pearls = 12,
        returnMap = "Map 2-1",
        returnPosition = new Vector3(512.25f, 0, -33.5f),
        items = [new PlayerSpecialMaps.PrizeItem { name = "Powder", amount = 3 }, new PlayerSpecialMaps.PrizeItem { name = "Shield", amount = 1 }],
    };

    /// <summary>The tables exist (the component would have made them at an earlier spawn) and hold the rows given.</summary>
    void Stored(special_map_progress? progress = null, string? payload = null)
    {
        // The loads are made for their side effect: a table is created at its first use, and the
        // direct inserts below fail without it.
        rig.OnServer(() =>
        {
            Store.LoadSpecialMapProgress("nobody");
            Store.LoadSpecialMapReward("nobody");
        });
        // A null argument leaves that table empty, so a test can store a run, a prize, both or
        // neither.
        if (progress != null) rig.Db.Insert(progress);
        if (payload != null) rig.Db.Insert(new special_map_pending_reward { character = Captain, payload = payload });
    }

    /// <summary>
    /// Reads the row by its key past the store's own methods, so a mistake in the store's load
    /// cannot hide a mistake in its write.
    /// </summary>
    special_map_progress? ProgressRow => rig.Db.Find<special_map_progress>(Captain);

    string? PayloadRow => rig.Db.Find<special_map_pending_reward>(Captain)?.payload;

    (PlayerSpecialMaps server, PlayerSpecialMaps own) Spawned()
    {
        // Creating the ship is what triggers the component's load, so rows written after this call
        // are not part of what the spawn sees.
        var ship = rig.Captain(Captain);
        var own = rig.Copy<PlayerSpecialMaps>(ship, Captain)!;
        return (ship.GetComponent<PlayerSpecialMaps>()!, own);
    }

    /// <summary>
    /// Both tuples are read again on each check, so the wait also follows a server value that is
    /// still changing. Only these five members are compared; the inventory needs a wait of its own.
    /// </summary>
    void WaitForOwner(PlayerSpecialMaps server, PlayerSpecialMaps own) =>
        Assert.True(rig.StepUntil(() => (own.resumeWave, own.deaths, own.status, own.pendingReward, own.inRun) == (server.resumeWave, server.deaths, server.status, server.pendingReward, server.inRun)),
            "the owner's client did not get the state");

    [Fact]
    public void The_tables_come_with_their_first_use_and_a_queued_prize_ends_the_run_once()
    {
        // Asks SQLite's own catalogue, which does not create the table as a load through the store
        // would.
        bool Exists(string table) => rig.Db.ExecuteScalar<int>("SELECT COUNT(*) FROM sqlite_master WHERE type='table' AND name=?", table) == 1;
        Assert.False(Exists("special_map_progress"));
        Assert.False(Exists("special_map_pending_reward"));
        var store = Store;
        var payload = SamplePrize().ToJson();
        rig.OnServer(() =>
        {
            Assert.Null(store.LoadSpecialMapProgress(Captain));
            store.SaveSpecialMapProgress(Captain, MapName, 6, 2);
            store.QueueSpecialMapReward(Captain, payload);
            // Wave 6 was stored just above and is gone now: queueing the prize removes the run in
            // the same step, so a captain does not hold both.
            Assert.Null(store.LoadSpecialMapProgress(Captain));
            Assert.Equal(payload, store.LoadSpecialMapReward(Captain));

            // A second prize fails on the key and changes neither table.
            store.SaveSpecialMapProgress(Captain, MapName, 3, 1);
            Assert.Throws<SQLite.SQLiteException>(() => store.QueueSpecialMapReward(Captain, "{}"));
            Assert.Equal(payload, store.LoadSpecialMapReward(Captain));
            // The failed call would also have deleted the run. Wave 3 with 1 death still being
            // there shows that insert and delete are undone together. A missing row would give the
            // default tuple with a null map and fail here.
            Assert.Equal((MapName, 3, 1), store.LoadSpecialMapProgress(Captain) is { } row ? (row.map, row.wave, row.deaths) : default);

            store.DeleteSpecialMapReward(Captain);
            Assert.Null(store.LoadSpecialMapReward(Captain));
            store.DeleteSpecialMapProgress(Captain);
            // The second delete finds no row and must pass without an exception.
            store.DeleteSpecialMapProgress(Captain);
            Assert.Null(store.LoadSpecialMapProgress(Captain));

            // It runs in its own transaction only.
            rig.Db.BeginTransaction();
            Assert.Throws<InvalidOperationException>(() => store.QueueSpecialMapReward(Captain, payload));
            // Ends the transaction the test opened itself; left open, it would still hold the
            // connection for the reads below.
            rig.Db.Rollback();
        });
        Assert.True(Exists("special_map_progress") && Exists("special_map_pending_reward"));
        Assert.Null(PayloadRow);
    }

    [Fact]
    public void A_prize_is_stored_as_its_json_form_and_read_back()
    {
        var json = SamplePrize().ToJson();
        // Pins the exact text: the order of the fields, and whole floats written without a decimal
        // part, as y is here. Rows already stored depend on this form.
        Assert.Equal("{\"gold\":25000,\"pearls\":12,\"returnMap\":\"Map 2-1\",\"returnPosition\":{\"x\":512.25,\"y\":0,\"z\":-33.5},"
            + "\"items\":[{\"name\":\"Powder\",\"amount\":3},{\"name\":\"Shield\",\"amount\":1}]}", json);
        var back = PlayerSpecialMaps.Prize.FromJson(json)!;
        Assert.Equal((25000L, 12L, "Map 2-1", new Vector3(512.25f, 0, -33.5f)), (back.gold, back.pearls, back.returnMap, back.returnPosition));
        Assert.Equal(SamplePrize().items, back.items);
        // The broken forms are empty text, text that is not JSON, an array in place of an object,
        // an object with fields missing, and a word where the number for gold belongs. Each must
        // give null and not an exception, since the spawn reads whatever the row holds.
        foreach (var broken in new[] { "", "{not json", "[]", "{\"gold\":1}", "{\"gold\":\"many\",\"pearls\":0,\"returnMap\":\"\",\"returnPosition\":{\"x\":0,\"y\":0,\"z\":0},\"items\":[]}" })
            Assert.Null(PlayerSpecialMaps.Prize.FromJson(broken));
    }

    /// <summary>
    /// Waves 0 and 11 lie just outside 1 to 10, 3 deaths use up all three lives, -1 is no count,
    /// and the last row names a different map. Each case breaks one rule and keeps the other values
    /// valid, so a failure points to the rule that slipped.
    /// </summary>
    [Theory]
    [InlineData(MapName, 0, 0)]
    [InlineData(MapName, 11, 0)]
    [InlineData(MapName, 5, 3)]
    [InlineData(MapName, 5, -1)]
    [InlineData("Kraken Pass", 5, 1)]
    public void A_stored_run_that_cannot_continue_is_deleted_at_spawn(string map, int wave, int deaths)
    {
        Stored(new special_map_progress { character = Captain, map = map, wave = wave, deaths = deaths });
        var (server, own) = Spawned();
        Assert.Null(ProgressRow);
        Assert.Equal((0, 0, PlayerSpecialMaps.InitialStatus), (server.resumeWave, server.deaths, server.status));
        WaitForOwner(server, own);
    }

    /// <summary>
    /// Covers both ends of the wave range. The lives shown are 3 minus the deaths, so 1 death reads
    /// 2 / 3. The row must outlive the spawn, or a second restart would lose the run.
    /// </summary>
    [Theory]
    [InlineData(5, 1, "Dalga 5 / 10 kaydedildi. Kalan hak: 2 / 3.")]
    [InlineData(10, 2, "Dalga 10 / 10 kaydedildi. Kalan hak: 1 / 3.")]
    [InlineData(1, 0, "Dalga 1 / 10 kaydedildi. Kalan hak: 3 / 3.")]
    public void A_stored_run_continues_after_the_spawn(int wave, int deaths, string status)
    {
        Stored(new special_map_progress { character = Captain, map = MapName, wave = wave, deaths = deaths });
        var (server, own) = Spawned();
        Assert.Equal((wave, deaths, status), (server.resumeWave, server.deaths, server.status));
        Assert.NotNull(ProgressRow);
        WaitForOwner(server, own);
        Assert.True(own.HasSavedRun);
    }

    [Fact]
    public void Progress_is_stored_with_its_wave_kept_in_range_and_a_failed_write_says_it_is_retried()
    {
        var (server, own) = Spawned();
        // A wave out of range is no failure: 12 is stored as 10 and, below, 0 as 1, and the call
        // still returns true.
        Assert.True(rig.OnServer(() => server.SaveProgress(12, 1)));
        Assert.Equal((MapName, 10, 1), (ProgressRow!.map, ProgressRow.wave, ProgressRow.deaths));
        Assert.True(rig.OnServer(() => server.SaveProgress(0, 1)));
        Assert.Equal(1, ProgressRow!.wave);
        // The component holds the corrected wave 1 and not the 0 it was given, so memory and row
        // agree.
        Assert.Equal((1, 1), (server.resumeWave, server.deaths));

        // Makes the next insert fail inside SQLite. A TEMP trigger works only on the connection
        // that created it, so this relies on rig.Db being the connection the store writes through.
        rig.Db.Execute("CREATE TEMP TRIGGER fail_progress BEFORE INSERT ON special_map_progress BEGIN SELECT RAISE(ABORT, 'injected failure'); END");
        Assert.False(rig.OnServer(() => server.SaveProgress(4, 2)));
        Assert.Equal("Harita ilerlemesi kaydedilemedi. Yeniden deneniyor…", server.status);
        // The failed save of wave 4 with 2 deaths moves neither the component nor the row. Both
        // stay at the last stored state, and only the status text tells the captain.
        Assert.Equal((1, 1), (server.resumeWave, server.deaths));
        Assert.Equal((1, 1), (ProgressRow!.wave, ProgressRow.deaths));
        Assert.Contains(ServerLog, e => e.Level == LogLevel.Error && e.Message.StartsWith("[SpecialMap] The run of Anne could not be stored at wave 4: "));
        WaitForOwner(server, own);
    }

    [Fact]
    public void A_waiting_prize_is_held_again_at_spawn_and_ends_the_stored_run()
    {
        // An item the registry lacks keeps the prize waiting, so what the spawn took back stays to be seen.
        var waiting = SamplePrize();
        waiting.items.Add(new PlayerSpecialMaps.PrizeItem { name = "Lost Compass", amount = 1 });
        // Both rows exist at once here. The prize wins: its row stays as it was, while the run at
        // wave 7 is deleted and the component starts from zero.
        Stored(new special_map_progress { character = Captain, map = MapName, wave = 7, deaths = 1 }, waiting.ToJson());
        var (server, own) = Spawned();
        Assert.True(server.pendingReward && server.prizeQueued && !server.prizeUnreadable);
        Assert.Equal(("Map 2-1", new Vector3(512.25f, 0, -33.5f), 25000L), (server.returnMapName, server.returnPosition, server.prize!.gold));
        Assert.Equal((0, 0), (server.resumeWave, server.deaths));
        Assert.Null(ProgressRow);
        Assert.Equal(waiting.ToJson(), PayloadRow);
        WaitForOwner(server, own);
        Assert.False(own.CanEnter);
    }

    [Fact]
    public void An_unreadable_prize_is_kept_untouched_and_holds_every_new_run_until_it_is_repaired()
    {
        // The text breaks off after a key, so it cannot be parsed, yet it still shows what the
        // captain was owed.
        const string broken = "{\"gold\": 25000, \"pearls\": ";
        Stored(payload: broken);
        var (server, own) = Spawned();
        Assert.Equal(broken, PayloadRow);
        Assert.True(server.pendingReward && server.prizeUnreadable);
        // The row exists but is not counted as queued, because there is no prize object to hand
        // out. The pendingReward flag alone keeps the entry closed.
        Assert.False(server.prizeQueued);
        Assert.Null(server.prize);
        // Narrowed to this captain's lines; Single then demands exactly one, so the problem is
        // reported once and not on each retry.
        var lines = ServerLog.Where(e => e.Message.StartsWith("[SpecialMap] ") && e.Message.Contains("Anne")).ToList();
        Assert.Equal(LogLevel.Error, Assert.Single(lines).Level);
        WaitForOwner(server, own);
        // Thirty fragments pay the full entry cost, so the entry below is closed by the waiting
        // prize and not by a lack of fragments.
        rig.OnServer(() => server.player!.inventory!.Add(new Item(server.map!.fragment!), 30));
        Assert.True(rig.StepUntil(() => own.FragmentCount == 30));
        Assert.False(rig.OnServer(() => server.CanEnter));
        Assert.False(own.CanEnter);
    }

    [Fact]
    public void A_captain_saved_during_a_run_is_saved_where_he_entered_from()
    {
        var (server, _) = Spawned();
        var ship = server.player!;
        var entered = new Vector3(120, 0, -40);
        rig.OnServer(() =>
        {
            ship.Transform.Position = new Vector3(60, 0, 60);
            Store.CharacterSave(ship, online: true, useTransaction: true);
        });
        // The save outside a run sets the baseline: the ship's real position is stored. The 60s
        // also differ from the default tuple, so a missing row fails.
        Assert.Equal((60f, 60f), rig.Db.Find<characters>(Captain) is { } before ? (before.x, before.z) : default);
        rig.OnServer(() =>
        {
            // No run is started; the flag and the return position are set by hand. Setting them
            // and saving in one OnServer call leaves the component no frame in which to end a run
            // that has no map copy.
            server.returnPosition = entered;
            server.inRun = true;
            ship.Transform.Position = new Vector3(5000, 0, 1400);
            Store.CharacterSave(ship, online: true, useTransaction: true);
        });
        Assert.Equal(entered, rig.Db.Find<characters>(Captain) is { } row ? new Vector3(row.x, row.y, row.z) : default);
    }

    /// <summary>
    /// A saved run needs a wave from 1 to 10 and fewer than 3 deaths, and continuing it costs
    /// nothing. Without one the wave is 0, up to 3 deaths are accepted and the entry costs 30. So
    /// (3, 0) may enter with 0 lives left because it buys a new run, while (3, 4) is invalid. Lives
    /// stop at 0, as 4 deaths show, and 29 fragments are one short.
    /// </summary>
    public static TheoryData<int, int, int, bool, bool, int, int, bool> Rules => new()
    {
        // deaths, resume wave, fragments: progress valid, saved run, entry cost, lives left, may enter
        { 3, 0, 30, true, false, 30, 0, true },
        { 3, 4, 30, false, false, 30, 0, false },
        { 1, 5, 0, true, true, 0, 2, true },
        { 0, 0, 29, true, false, 30, 3, false },
        { 2, 10, 0, true, true, 0, 1, true },
        { 0, 11, 30, false, false, 30, 3, false },
        { 4, 0, 30, false, false, 30, 0, false },
    };

    [Theory]
    [MemberData(nameof(Rules))]
    public void The_rules_of_the_window_give_the_same_answer_on_server_and_owner(int deaths, int resumeWave, int fragments,
        bool valid, bool savedRun, int cost, int lives, bool canEnter)
    {
        var (server, own) = Spawned();
        // The members are set directly on the server and reach the owner through the normal sync.
        // Add is skipped for 0 fragments, a row that expects an empty inventory.
        rig.OnServer(() =>
        {
            server.deaths = deaths;
            server.resumeWave = resumeWave;
            if (fragments > 0) Assert.True(server.player!.inventory!.Add(new Item(server.map!.fragment!), fragments));
        });
        WaitForOwner(server, own);
        Assert.True(rig.StepUntil(() => own.FragmentCount == fragments), "the owner's inventory did not follow");
        foreach (var side in new[] { server, own })
        {
            Assert.Equal((valid, savedRun, cost, lives, fragments), (side.ProgressStateValid, side.HasSavedRun, side.EntryCost, side.RemainingLives, side.FragmentCount));
            Assert.Equal(canEnter, side.CanEnter);
            // The load test's fixture logs why it cannot enter: a reason exactly when the entry is closed.
            Assert.Equal(canEnter, side.WhyNoEntry.Length == 0);
        }

        // A run, a preparation, a countdown or a waiting prize close the entry on both sides.
        rig.OnServer(() =>
        {
            // The run's own frame is held (it would end a run without a copy), so only the flag speaks.
            server.Enabled = false;
            server.inRun = true;
        });
        Assert.True(rig.StepUntil(() => own.inRun));
        Assert.False(rig.OnServer(() => server.CanEnter));
        Assert.False(own.CanEnter);
        // Fixes the order of the reasons when several apply: an invalid stored run first, then
        // missing fragments, then the run itself. The row with 29 fragments still reads "fragments
        // 29 of 30" although inRun is set.
        Assert.Equal(!valid ? $"stored run invalid (wave {resumeWave}, deaths {deaths})" : fragments < cost ? $"fragments {fragments} of {cost}" : "already in a run", own.WhyNoEntry);
    }
}
