/*
 * Calls the store directly, without a running server, to check island rows, tower jobs, cooldowns
 * and the money trail. The constructor opens a store, founds a fleet and makes it owner of one
 * island, the state that a job start requires. Job builds a valid job and TryStart submits it with
 * matching levels and healths, so each test changes just the value it is about. Results are read
 * back through the store's loaders or plain SQL. Times are passed in as numbers, so nothing waits
 * on a clock.
 */
using SQLite;
using Zav.Engine.Core;
using Zav.Game.Database;
using Zav.Game.Social;
using Zav.Game.Tests.Database;

namespace Zav.Game.Tests.Worlds;

/// <summary>
/// The island rows and the paid tower jobs on a real SQLite file, called as the island manager
/// calls them, with a fleet founded through the fleet rules: what starts, what is refused and
/// why, what the treasury, ledger and news show, and that a failing statement leaves nothing.
/// </summary>
public sealed class IslandStoreTests : IDisposable
{
    const string Island = "Map 1-1";
    const string Fleet = "Sea_Wolves";
    /// <summary>
    /// A fixed start in UTC seconds. Job ends and cooldowns are computed from it, which allows
    /// exact comparisons.
    /// </summary>
    const long Start = 1_800_000_000;

    readonly StoreTestWorld t = new();
    readonly Game.Database.Database store;
    /// <summary>
    /// Held from the constructor to Dispose, so every test body runs inside the world without
    /// entering it again.
    /// </summary>
    readonly IDisposable scope;
    readonly int fleetId;

    public IslandStoreTests()
    {
        store = t.ConnectedStore();
        scope = t.World.Enter();
        Assert.True(GuildSystem.CreateGuild("Anne", 10, Fleet, "SW"));
        fleetId = GuildSystem.guilds[Fleet].guildId;
        // Job starts are checked against the island's owner, so without this row they would be
        // refused as changed.
        store.SaveIslandOwner(Island, fleetId, 1, resetTowerHealthCsv: false);
    }

    public void Dispose()
    {
        // The world is left before it is disposed, the reverse of the order in which it was set
        // up.
        scope.Dispose();
        t.Dispose();
    }

    SQLiteConnection Db => store.connection!;

    void SetBalance(long gold) => Db.Execute("UPDATE GuildTreasuryRecord SET balance=? WHERE guildName=?", gold, Fleet);

    long Balance => Db.Find<GuildTreasuryRecord>(Fleet)!.balance;

    /// <summary>
    /// The filter leaves out entries that other fleet business may have written, and rowid gives
    /// the order of insertion.
    /// </summary>
    List<GuildTreasuryEntry> Ledger => Db.Query<GuildTreasuryEntry>("SELECT * FROM GuildTreasuryEntry WHERE operation LIKE 'tower%' ORDER BY rowid");

    List<string?> TowerNews => Db.Query<GuildNewsRecord>("SELECT * FROM GuildNewsRecord WHERE category='Kule' ORDER BY id").Select(n => n.message).ToList();

    /// <summary>
    /// The defaults describe a 900 second job that starts at level 1. An upgrade aims one level
    /// higher, while other kinds keep the level. The key and guildId are left unset because the
    /// store fills them in on a successful start.
    /// </summary>
    static GuildTowerJob Job(int kind, int index = 0, long cost = 0, long started = Start, long? ends = null, int fromLevel = 1) => new()
    {
        islandName = Island, towerIndex = index, kind = kind, fromLevel = fromLevel,
        targetLevel = kind == Game.Database.Database.TowerUpgradeKind ? fromLevel + 1 : fromLevel,
        startedUtc = started, endsUtc = ends ?? started + 900, startHealth = 5000, maxHealth = 12000, cost = cost,
    };

    /// <summary>
    /// The default lists describe three towers at level 1, with tower 1 damaged to 5000.
    /// </summary>
    bool TryStart(GuildTowerJob job, out string error, int[]? levels = null, int[]? healths = null) =>
        store.TryStartGuildTowerJob(Fleet, fleetId, "Anne", job, levels ?? [1, 1, 1], healths ?? [12000, 5000, 12000], out error);

    const int Repair = Game.Database.Database.TowerRepairKind;
    const int Upgrade = Game.Database.Database.TowerUpgradeKind;

    [Theory]
    [InlineData(Repair, Upgrade, true, "")]
    [InlineData(Upgrade, Repair, false, "LOC:tower_error_busy")]
    [InlineData(Upgrade, Upgrade, false, "LOC:tower_error_busy")]
    [InlineData(Repair, Repair, false, "LOC:tower_error_busy")]
    public void A_repair_may_join_a_running_upgrade_but_no_other_job_may_join_one_of_its_tower(int second, int running, bool started, string expected)
    {
        // The running job comes first and the second follows one second later on the same tower. A
        // repair beside an upgrade leaves two jobs; in the other cases the running one stays
        // alone.
        Assert.True(TryStart(Job(running), out _));
        Assert.Equal(started, TryStart(Job(second, started: Start + 1), out var error));
        if (!started) Assert.Equal(expected, error);
        Assert.Equal(started ? 2 : 1, store.LoadGuildTowerJobs().Count);
        // Another tower is free all the same.
        Assert.True(TryStart(Job(second, index: 1, started: Start + 2), out _));
    }

    [Fact]
    public void An_upgrade_before_the_tower_cooldown_is_refused_even_when_no_job_runs_and_a_cancelled_upgrade_keeps_its_end()
    {
        var first = Job(Upgrade);
        Assert.True(TryStart(first, out _));
        // Cancelling removes the job but leaves the cooldown at Start + 900. The start at +899 is
        // therefore refused with the cooldown error and not the busy one, and +900 is the first
        // second allowed.
        store.CancelGuildTowerJob(first, [12000, 5000, 12000]);
        Assert.Empty(store.LoadGuildTowerJobs());
        Assert.False(TryStart(Job(Upgrade, started: Start + 899), out var error));
        Assert.Equal("LOC:tower_error_cooldown", error);
        Assert.True(TryStart(Job(Upgrade, started: Start + 900), out _));
    }

    [Fact]
    public void The_treasury_pays_exactly_its_balance_with_a_ledger_entry_and_a_news_line_and_refuses_a_gold_more()
    {
        // One gold short of the cost. The refusal must leave the balance, the ledger and the jobs
        // as they were.
        SetBalance(999);
        Assert.False(TryStart(Job(Upgrade, cost: 1000), out var error));
        Assert.Equal("LOC:tower_error_funds", error);
        Assert.Equal(999, Balance);
        Assert.Empty(Ledger);
        Assert.Empty(store.LoadGuildTowerJobs());

        // Exactly the cost is enough, so the comparison includes equality and the balance may fall
        // to 0.
        SetBalance(1000);
        Assert.True(TryStart(Job(Upgrade, cost: 1000), out _));
        Assert.Equal(0, Balance);
        var entry = Assert.Single(Ledger);
        // The ledger amount is negative for a payment, and the tower number in the text is the
        // zero-based index plus one.
        Assert.Equal((-1000L, "tower_upgrade_start", "Anne", Start, "Map 1-1 • Kule 1"), (entry.amount, entry.operation, entry.character, entry.utc, entry.detail));
        // The digits differ from job to job, so only the shape of the key is checked.
        Assert.Matches("^tower_job:[0-9a-f]{32}$", entry.key);
        Assert.Equal(Db.Find<GuildTreasuryRecord>(Fleet)!.fundId, entry.fundId);
        // The figure is the 1000 gold paid, written with a dot between thousands. It is not what
        // remains, because the balance is already 0.
        Assert.Equal(["Anne, Map 1-1 • 1. kule: geliştirme başlatıldı. Kasa: 1.000 altın."], TowerNews);
        var job = Assert.Single(store.LoadGuildTowerJobs());
        // The job key is built from island, tower and kind, so one tower can hold an upgrade and a
        // repair at the same time but not two jobs of one kind.
        Assert.Equal((Game.Database.Database.TowerJobKey(Island, 0, Upgrade), fleetId), (job.key, job.guildId));
        // Starting a job also writes the caller's levels and healths into the island row, which
        // had none before.
        Assert.Equal("1,1,1", store.LoadIslandTowerLevelsCsv(Island));
        Assert.Equal("12000,5000,12000", store.LoadIslandTowerHealthsCsv(Island));
        // An upgrade sets the tower's cooldown to the job's end time at the moment it starts.
        Assert.Equal(Start + 900, store.LoadGuildTowerCooldowns(Island, 1)[0]);
    }

    [Fact]
    public void A_free_repair_starts_with_a_ledger_entry_of_zero_and_its_own_news_words()
    {
        // An empty treasury is no obstacle at cost 0, and the start is still recorded in both
        // ledger and news.
        SetBalance(0);
        Assert.True(TryStart(Job(Repair, index: 1), out _));
        Assert.Equal((0L, "tower_repair", "Map 1-1 • Kule 2"), (Ledger.Single().amount, Ledger.Single().operation, Ledger.Single().detail));
        Assert.Equal(["Anne, Map 1-1 • 2. kule: tamir başlatıldı. Kasa: 0 altın."], TowerNews);
        // Unlike an upgrade, a repair sets no cooldown.
        Assert.Equal([0, 0, 0], store.LoadGuildTowerCooldowns(Island, 3));
    }

    /// <summary>
    /// Each row breaks one condition and keeps the rest valid. For example, index 3 is the first
    /// one outside three towers, and fromLevel 2 contradicts the level 1 in the list.
    /// </summary>
    public static TheoryData<string, Func<GuildTowerJob>, int[], int[]> Refusals => new()
    {
        { "end equal to start", () => Job(Upgrade, ends: Start), [1, 1, 1], [1, 1, 1] },
        { "negative cost", () => Job(Upgrade, cost: -1), [1, 1, 1], [1, 1, 1] },
        { "level changed", () => Job(Upgrade, fromLevel: 2), [1, 1, 1], [1, 1, 1] },
        { "index outside", () => Job(Upgrade, index: 3), [1, 1, 1], [1, 1, 1] },
        { "lengths differ", () => Job(Upgrade), [1, 1, 1], [1, 1] },
        { "unknown kind", () => Job(3), [1, 1, 1], [1, 1, 1] },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Jobs_that_do_not_fit_the_island_are_refused_as_changed_before_anything_is_written(string why, Func<GuildTowerJob> job, int[] levels, int[] healths)
    {
        // The description is passed as the assertion message, so a failure names the case that got
        // through.
        Assert.False(TryStart(job(), out var error, levels, healths), why);
        Assert.Equal("LOC:tower_error_changed", error);
        Assert.Empty(store.LoadGuildTowerJobs());
        Assert.Empty(Ledger);
    }

    [Fact]
    public void Stored_levels_must_still_match_the_job_and_blank_ones_are_not_compared()
    {
        // The row now holds two levels while the caller passes three. Index 2 has no stored level
        // to match, so the job is refused.
        store.SaveIslandTowerLevelsCsv(Island, [2, 3]);
        Assert.False(TryStart(Job(Upgrade, index: 2), out var error, [1, 1, 1]));
        Assert.Equal("LOC:tower_error_changed", error);
        // Job and caller agree on level 1 for tower 1, but the row says 3, so the caller's view is
        // out of date.
        Assert.False(TryStart(Job(Upgrade, index: 1, fromLevel: 1), out _, [1, 1, 1]));
        // Accepted although the row has 2 for tower 0 and the caller says 1: only the level of the
        // job's own tower is compared with the row.
        Assert.True(TryStart(Job(Upgrade, index: 1, fromLevel: 3), out _, [1, 3, 1]));

        // The start above stored a full list, so it is blanked here. A text of spaces counts as no
        // levels, and only the caller's list is checked.
        Db.Execute("UPDATE island_ownership SET towerLevelsCsv='  ' WHERE islandName=?", Island);
        Assert.True(TryStart(Job(Upgrade, index: 0), out _));
    }

    [Fact]
    public void Only_the_owning_fleet_may_start_a_job()
    {
        // The second fleet is real and its id is valid, so the refusal comes from ownership alone.
        Assert.True(GuildSystem.CreateGuild("Cora", 10, "Dark_Keel", "DK"));
        var other = GuildSystem.guilds["Dark_Keel"].guildId;
        Assert.False(store.TryStartGuildTowerJob("Dark_Keel", other, "Cora", Job(Upgrade), [1, 1, 1], [1, 1, 1], out var error));
        Assert.Equal("LOC:tower_error_changed", error);
        // The right fleet name is not enough: id 0 does not match the owner's id.
        Assert.False(store.TryStartGuildTowerJob(Fleet, 0, "Anne", Job(Upgrade), [1, 1, 1], [1, 1, 1], out _));
    }

    [Fact]
    public void A_job_completes_only_from_its_end_on_and_while_it_still_matches_the_stored_row()
    {
        var job = Job(Upgrade);
        Assert.True(TryStart(job, out _));
        // One second early is refused and the job stays; at exactly endsUtc, further down, the
        // same call succeeds.
        Assert.False(store.CompleteGuildTowerJob(job, [2, 1, 1], [18000, 5000, 12000], job.endsUtc - 1));
        Assert.Single(store.LoadGuildTowerJobs());
        // A job with the same key and fleet but another start time stands for an older copy held
        // by the caller. The stored row has to match in that too, or an outdated job could finish
        // a newer one.
        var other = Job(Upgrade);
        other.key = job.key;
        other.guildId = job.guildId;
        other.startedUtc = job.startedUtc + 1;
        Assert.False(store.CompleteGuildTowerJob(other, [2, 1, 1], [18000, 5000, 12000], job.endsUtc));
        Assert.Equal("1,1,1", store.LoadIslandTowerLevelsCsv(Island));

        Assert.True(store.CompleteGuildTowerJob(job, [2, 1, 1], [18000, 5000, 12000], job.endsUtc));
        Assert.Empty(store.LoadGuildTowerJobs());
        Assert.Equal(("2,1,1", "18000,5000,12000"), (store.LoadIslandTowerLevelsCsv(Island), store.LoadIslandTowerHealthsCsv(Island)));
        // Completing leaves the cooldown in place. It equals the end of the job, so the next
        // upgrade may start from that second on.
        Assert.Equal(job.endsUtc, store.LoadGuildTowerCooldowns(Island, 1)[0]);
        Assert.False(Db.IsInTransaction);
    }

    [Fact]
    public void A_cancelled_repair_leaves_with_the_healths_and_a_stale_one_changes_nothing()
    {
        var job = Job(Repair);
        Assert.True(TryStart(job, out _));
        // It differs from the stored job only in its start time, so the key alone must not be
        // enough to cancel. Neither the job nor the healths may change.
        var stale = Job(Repair, started: Start - 5);
        stale.key = job.key;
        stale.guildId = fleetId;
        store.CancelGuildTowerJob(stale, [1, 2, 3]);
        Assert.Single(store.LoadGuildTowerJobs());
        // Removing the job and storing the given healths happen in one call: tower 0 goes from
        // 12000 to 9000 in the row.
        store.CancelGuildTowerJob(job, [9000, 5000, 12000]);
        Assert.Empty(store.LoadGuildTowerJobs());
        Assert.Equal("9000,5000,12000", store.LoadIslandTowerHealthsCsv(Island));
    }

    [Fact]
    public void A_failing_statement_rolls_the_start_back_and_reaches_the_caller()
    {
        SetBalance(5000);
        // The trigger makes the insert of the job row fail in the middle of a start. As a
        // temporary trigger it belongs to this connection and goes away with it.
        Db.Execute("CREATE TEMP TRIGGER refuse_jobs BEFORE INSERT ON GuildTowerJob BEGIN SELECT RAISE(ABORT, 'disk on fire'); END;");
        // A database failure comes out as an exception, unlike a refused job, which returns false
        // with an error text.
        var error = Assert.Throws<SQLiteException>(() => TryStart(Job(Upgrade, cost: 1000), out _));
        Assert.Contains("disk on fire", error.Message);
        // No transaction may stay open after the failure, or the next job operation would refuse
        // to run.
        Assert.False(Db.IsInTransaction);
        Assert.Equal(5000, Balance);
        Assert.Empty(Ledger);
        Assert.Empty(TowerNews);
        Assert.Equal(0, store.LoadGuildTowerCooldowns(Island, 1)[0]);
    }

    [Fact]
    public void Job_operations_refuse_to_run_inside_an_open_transaction()
    {
        // Inside a foreign transaction the store could not decide alone whether its changes are
        // kept, so it throws before doing its work.
        Db.BeginTransaction();
        try
        {
            Assert.ThrowsAny<InvalidOperationException>(() => store.CommitDestroyedTower(Island, fleetId, 1, 0, [0, 1], [0, 1]));
            // The refusal neither commits nor rolls back the caller's transaction; ending it stays
            // the caller's task.
            Assert.True(Db.IsInTransaction);
        }
        finally { Db.Rollback(); }
    }

    [Fact]
    public void A_destroyed_tower_makes_the_row_when_missing_and_takes_only_its_own_jobs_and_cooldown()
    {
        Assert.True(TryStart(Job(Upgrade, index: 0), out _));
        Assert.True(TryStart(Job(Upgrade, index: 1), out _));
        // Tower 0 falls, so its job and cooldown go while those of tower 1 stay. The given levels
        // and healths, with 0 for the fallen tower, replace the row's lists.
        store.CommitDestroyedTower(Island, fleetId, 1, 0, [0, 1, 1], [0, 5000, 12000]);
        Assert.Equal([1], store.LoadGuildTowerJobs().Select(j => j.towerIndex));
        Assert.Equal([0, Start + 900, 0], store.LoadGuildTowerCooldowns(Island, 3));
        Assert.Equal(("0,1,1", "0,5000,12000"), (store.LoadIslandTowerLevelsCsv(Island), store.LoadIslandTowerHealthsCsv(Island)));

        // This island has no row yet, so the call must create one. Owner id 0 is written under the
        // name MOD.
        store.CommitDestroyedTower("Map 2-1", 0, 1, 2, [1, 1, 0], [100, 100, 0]);
        Assert.Equal(("MOD", "1,1,0", "100,100,0"), (Db.Find<island_ownership>("Map 2-1")!.ownerGuildName, store.LoadIslandTowerLevelsCsv("Map 2-1"), store.LoadIslandTowerHealthsCsv("Map 2-1")));

        // Index -1 stands for all towers of the island and clears both their jobs and their
        // cooldowns.
        store.ClearGuildTowerJobs(Island, -1);
        Assert.Empty(store.LoadGuildTowerJobs());
        Assert.Equal([0, 0, 0], store.LoadGuildTowerCooldowns(Island, 3));
    }

    [Fact]
    public void Owner_rows_write_the_fleet_name_MOD_for_none_and_a_hash_for_an_unknown_id()
    {
        store.SaveIslandOwner("Map 2-1", 0, 1, resetTowerHealthCsv: false);
        // No fleet has id 4321, so the name column gets "#4321" and the id is kept.
        store.SaveIslandOwner("Map 2-2", 4321, 3, resetTowerHealthCsv: false);
        Assert.Equal(("MOD", 0), (Db.Find<island_ownership>("Map 2-1")!.ownerGuildName, Db.Find<island_ownership>("Map 2-1")!.ownerGuildId));
        Assert.Equal(("#4321", 3), (Db.Find<island_ownership>("Map 2-2")!.ownerGuildName, store.LoadIslandTowerLevel("Map 2-2")));
        // A row fresh from SaveIslandOwner has an empty text for healths but null for levels, so
        // readers have to cope with both.
        Assert.Equal((Fleet, ""), (Db.Find<island_ownership>(Island)!.ownerGuildName, Db.Find<island_ownership>(Island)!.towerHealthsCsv));
        Assert.Null(Db.Find<island_ownership>(Island)!.towerLevelsCsv);

        store.SaveIslandTowerHealthsCsv(Island, [1, 2]);
        store.SaveIslandTowerLevelsCsv(Island, [3, 4]);
        store.SaveIslandTakenDate(Island, "2026-03-01 13:00:00");
        // Changing the owner without the reset keeps healths, levels and the taken date.
        store.SaveIslandOwner(Island, 4321, 2, resetTowerHealthCsv: false);
        Assert.Equal(("1,2", "3,4", "2026-03-01 13:00:00"), (store.LoadIslandTowerHealthsCsv(Island), store.LoadIslandTowerLevelsCsv(Island), store.LoadIslandTakenDate(Island)));
        // The reset blanks the healths only; the levels survive it.
        store.SaveIslandOwner(Island, fleetId, 1, resetTowerHealthCsv: true);
        Assert.Equal(("", "3,4"), (store.LoadIslandTowerHealthsCsv(Island), store.LoadIslandTowerLevelsCsv(Island)));
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(-3, 1)]
    [InlineData(4, 4)]
    public void The_old_island_level_reads_as_at_least_one(int stored, int read)
    {
        // Written with SQL so that values below 1 reach the column. Reading raises them to 1, and
        // 4 passes unchanged.
        Db.Execute("UPDATE island_ownership SET towerLevel=? WHERE islandName=?", stored, Island);
        Assert.Equal(read, store.LoadIslandTowerLevel(Island));
        // A missing row also reads as level 1, so the caller cannot tell it from a stored 1.
        Assert.Equal(1, store.LoadIslandTowerLevel("Map 4-4"));
    }

    [Fact]
    public void Savers_never_make_a_row_and_reads_of_a_missing_row_give_nothing()
    {
        // These three only update, so for an unknown island they do nothing and raise no error.
        // SaveIslandOwner has to come first.
        store.SaveIslandTowerHealthsCsv("Map 3-3", [1]);
        store.SaveIslandTowerLevelsCsv("Map 3-3", [1]);
        store.SaveIslandTakenDate("Map 3-3", "x");
        Assert.False(store.IslandOwnershipRowExists("Map 3-3"));
        Assert.Equal((null, null, null), (store.LoadIslandTowerHealthsCsv("Map 3-3"), store.LoadIslandTowerLevelsCsv("Map 3-3"), store.LoadIslandTakenDate("Map 3-3")));
        Assert.Equal(0, store.LoadIslandOwnerGuildId("Map 3-3"));
        // An empty list is stored as an empty text, which differs from the null that a missing row
        // gives.
        store.SaveIslandTowerHealthsCsv(Island, []);
        Assert.Equal("", store.LoadIslandTowerHealthsCsv(Island));
    }

    [Fact]
    public void An_old_row_with_only_a_fleet_name_resolves_its_owner_through_the_name()
    {
        // With id 0 the stored name decides. Fleet is an existing name and gives its id, while
        // 'Gone_Fleet' matches no fleet and gives 0, the same as no owner.
        Db.Execute("INSERT INTO island_ownership (islandName, ownerGuildId, ownerGuildName, towerLevel) VALUES ('Map 2-3', 0, ?, 1)", Fleet);
        Db.Execute("INSERT INTO island_ownership (islandName, ownerGuildId, ownerGuildName, towerLevel) VALUES ('Map 2-4', 0, 'Gone_Fleet', 1)");
        Assert.Equal(fleetId, store.LoadIslandOwnerGuildId("Map 2-3"));
        Assert.Equal(0, store.LoadIslandOwnerGuildId("Map 2-4"));
        Assert.Equal(fleetId, store.LoadIslandOwnerGuildId(Island));
    }

    [Fact]
    public void Cooldowns_are_read_per_tower_and_rows_outside_the_towers_are_ignored()
    {
        // Only the first record belongs in the answer for three towers: index 5 lies outside and
        // the third record is for another island. Towers without a record read 0, which means no
        // wait.
        Db.Insert(new GuildTowerCooldownRecord { key = Island + ":1", islandName = Island, towerIndex = 1, readyAtUtc = Start });
        Db.Insert(new GuildTowerCooldownRecord { key = Island + ":5", islandName = Island, towerIndex = 5, readyAtUtc = Start + 5 });
        Db.Insert(new GuildTowerCooldownRecord { key = "Map 2-1:0", islandName = "Map 2-1", towerIndex = 0, readyAtUtc = Start + 7 });
        Assert.Equal([0, Start, 0], store.LoadGuildTowerCooldowns(Island, 3));
    }
}
