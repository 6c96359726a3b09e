/*
 * Follows repair and upgrade jobs through stops, restarts, captures and failed writes, comparing
 * the manager's running jobs with the stored rows. The restart tests open two worlds in turn on
 * the same DataPath, and the first has to be closed before the second starts. The other tests use
 * a TowerJobRig with its own storage and change the database directly to produce states that
 * normal play would not give. The treasury is checked along the way, because each job is paid once
 * when it starts and no later step may move that money.
 */
using Zav.Engine.Logging;
using Zav.Game.Database;
using Zav.Game.Tests.Database;

namespace Zav.Game.Tests.Worlds;

/// <summary>
/// Running jobs across the server's life on one SQLite file: a restart reloads and completes them,
/// the load at start deletes rows that no longer fit and retimes repairs of the older rule, a
/// capture clears them, a changed stored owner drops them, and stopped repairs the store missed
/// are stored again by the tick or at the stop. Nothing is ever refunded.
/// </summary>
public sealed class TowerJobLifecycleTests : IDisposable
{
    const string Island = IslandRig.IslandKey;
    /// <summary>
    /// xUnit creates a new instance for each test, so the random part keeps one test's database
    /// away from another's.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "zav-tests", "tower-jobs-" + Guid.NewGuid().ToString("N"));

    string DataPath => Path.Combine(folder, "data");

    /// <summary>
    /// Tests that run on their own rig do not create this folder, hence the check. The rigs are
    /// using locals and have closed the file by the time this runs.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Builds a row that is consistent in itself: the key is made from the same island, index and
    /// kind as the columns. Kind 1 is a repair and carries rule version 1; kind 2 is an upgrade.
    /// Tests then spoil single values of it.
    /// </summary>
    static GuildTowerJob Job(int index, int kind, int from, int to, long started, long ends, int guildId = 4321, string island = Island) => new()
    {
        key = Game.Database.Database.TowerJobKey(island, index, kind),
        islandName = island, towerIndex = index, guildId = guildId, kind = kind, fromLevel = from, targetLevel = to,
        startedUtc = started, endsUtc = ends, startHealth = 12000, maxHealth = 12000, cost = 2000, repairRuleVersion = kind == 1 ? 1 : 0,
    };

    [Fact]
    public void A_server_restarted_while_jobs_run_reloads_them_and_completes_them_on_time_without_a_new_charge()
    {
        long upgradeEnds;
        using (var first = new TowerJobRig(DataPath))
        {
            first.SetTreasury(50000);
            Assert.Equal([("LOC:tower_upgrade_started", 5f)], first.AskAndWait(TowerJobRig.Master, f => f.RequestUpgradeIslandTower(Island, 0, 20000, 900, 1)));
            first.SetHealth(6, 2000);
            Assert.Equal([("LOC:tower_repair_started", 5f)], first.AskAndWait(TowerJobRig.Master, f => f.RequestRepairIslandTower(Island, 6, 1000, 6)));
            // The end time is noted while the first server still runs, so that it can be compared
            // with what the second one does.
            upgradeEnds = first.StoredJobs.Single(j => j.kind == 2).endsUtc;
            first.Rig.StopServer();
        }

        using var rig = new IslandRig(0, DataPath);
        rig.OnServer(() =>
        {
            // A key is the island, the tower's index and the kind, so ":6:1" is the repair of
            // tower 6.
            Assert.Equal([Island + ":0:2", Island + ":6:1"], rig.Manager.towerJobs.Keys.Order());
            Assert.True(rig.Towers[6].monster!.isRepairing);
            // 50000 less 20000 for the upgrade and 1000 for the repair. A reload that charged
            // again would show less.
            Assert.Equal(29000, rig.Db.GetGuildTreasury(TowerJobRig.Fleet, rig.Island.currentOwnerGuildId).balance);
        });
        Assert.True(rig.RunUntil(() => rig.OnServer(() => rig.Towers[6].monster!.health!.current == 12000 && !rig.Towers[6].monster!.isRepairing)), "the reloaded repair did not end");

        // Moves the clock to 3 seconds before the stored end. After 2.1 seconds the tower must
        // still be at level 1, which shows that the reload kept the end time and did not complete
        // the job early.
        rig.Store.Clock.UtcNow = DateTimeOffset.FromUnixTimeSeconds(upgradeEnds - 3).UtcDateTime;
        rig.RunSeconds(2.1);
        Assert.Equal(1, rig.OnServer(() => rig.Towers[0].towerLevel));
        rig.Store.Clock.UtcNow = rig.Store.Clock.UtcNow.AddSeconds(3);
        Assert.True(rig.RunUntil(() => rig.OnServer(() => rig.Towers[0].towerLevel == 2)), "the reloaded upgrade did not end");
        rig.OnServer(() =>
        {
            Assert.Empty(rig.Manager.towerJobs);
            Assert.Empty(rig.Db.LoadGuildTowerJobs());
            Assert.Equal(29000, rig.Db.GetGuildTreasury(TowerJobRig.Fleet, rig.Island.currentOwnerGuildId).balance);
        });
    }

    [Fact]
    public void The_load_at_start_keeps_the_jobs_that_fit_deletes_the_others_and_retimes_a_repair_of_the_older_rule_from_the_health_now()
    {
        // A fixed time that has to lie close to the start of the rig's clock, since the retimed
        // repair is expected to begin within 60 seconds of it.
        var start = new DateTimeOffset(2026, 3, 1, 12, 0, 0, TimeSpan.Zero).ToUnixTimeSeconds();
        using (var t = new StoreTestWorld(DataPath))
        {
            // The rows are written with the store alone, before any server runs, so the next start
            // finds them as leftovers of an earlier life.
            var store = t.ConnectedStore();
            using (t.World.Enter())
            {
                store.SaveIslandOwner(Island, 4321, 1, resetTowerHealthCsv: false);
                store.SaveIslandTowerLevelsCsv(Island, [1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 2]);
                // Towers 1, 9 and 10 are damaged so that a repair would make sense there. Tower 11
                // has level 2 and a higher health.
                store.SaveIslandTowerHealthsCsv(Island, [12000, 7000, 12000, 12000, 12000, 12000, 12000, 12000, 12000, 5000, 5000, 18000]);
                // A repair under rule version 0 that ended 990 seconds ago. It must be neither
                // completed as overdue nor deleted, but timed anew.
                var legacy = Job(1, 1, 1, 1, start - 1000, start - 990);
                (legacy.startHealth, legacy.repairRuleVersion) = (3000, 0);
                // The key names tower 9 while the columns name tower 2.
                var wrongKey = Job(2, 2, 1, 2, start, start + 900);
                wrongKey.key = Island + ":9:2";
                // A starting health one above the maximum of 12000 cannot be right.
                var tooHealthy = Job(9, 1, 1, 1, start, start + 9);
                tooHealthy.startHealth = 12001;
                // The row's maximum of 18000 does not match this tower, whose maximum is 12000.
                var otherMaximum = Job(10, 1, 1, 1, start, start + 9);
                (otherMaximum.startHealth, otherMaximum.maxHealth) = (5000, 18000);
                var negative = Job(6, 2, 1, 2, start, start + 900);
                negative.cost = -1;
                // Only the first two rows fit. The others fail on: kind 3, a jump from level 1 to
                // 3, a start time of 0, a guild that is not the owner, tower 12 where indexes end
                // at 11, level 2 as the start for a tower at level 1, a duration of 2147483648
                // seconds, one more than an int holds, and an island other than the one set up
                // here.
                foreach (var job in new[]
                {
                    Job(0, 2, 1, 2, start - 100, start + 800), legacy, wrongKey, Job(3, 3, 1, 2, start, start + 900), Job(4, 2, 1, 3, start, start + 900),
                    Job(5, 2, 1, 2, 0, 900), negative, Job(7, 2, 1, 2, start, start + 900, guildId: 999), Job(12, 2, 1, 2, start, start + 900),
                    Job(8, 2, 2, 3, start, start + 900), tooHealthy, otherMaximum, Job(11, 2, 2, 3, start, start + 2147483648L),
                    Job(0, 2, 1, 2, start, start + 900, island: "Map 7-7"),
                })
                    store.connection!.Insert(job);
            }
        }

        using var rig = new IslandRig(0, DataPath);
        rig.OnServer(() =>
        {
            Assert.Equal([Island + ":0:2", Island + ":1:1"], rig.Manager.towerJobs.Keys.Order());
            var stored = rig.Db.LoadGuildTowerJobs().OrderBy(j => j.key).ToList();
            Assert.Equal(rig.Manager.towerJobs.Keys.Order(), stored.Select(j => j.key));
            var repair = stored[1];
            // The repair now starts from the tower's present health of 7000 and not from the
            // stored 3000, and it carries the new rule version. The cost stays as it was paid.
            Assert.Equal((7000, 12000, 1, 2000L), (repair.startHealth, repair.maxHealth, repair.repairRuleVersion, repair.cost));
            Assert.InRange(repair.startedUtc, start, start + 60);
            Assert.Equal(repair.startedUtc + 3, repair.endsUtc);
            Assert.True(rig.Towers[1].monster!.isRepairing);
            // Tower 9 is damaged but its job was refused, so it must not be left marked as under
            // repair.
            Assert.False(rig.Towers[9].monster!.isRepairing);
            // An empty ledger shows that the deleted jobs were not paid back.
            Assert.Empty(rig.Db.connection!.Query<GuildTreasuryEntry>("SELECT * FROM GuildTreasuryEntry"));
        });
        Assert.True(rig.RunUntil(() => rig.OnServer(() => rig.Towers[1].monster!.health!.current == 12000)), "the retimed repair did not end");
        // The finished repair has removed its own row, and the upgrade beside it is still running.
        Assert.Equal([Island + ":0:2"], rig.OnServer(() => rig.Db.LoadGuildTowerJobs().Select(j => j.key)));
    }

    [Fact]
    public void A_capture_while_jobs_run_clears_them_and_their_cooldowns_without_a_refund()
    {
        using var rig = new TowerJobRig();
        rig.SetTreasury(50000);
        Assert.Equal([("LOC:tower_upgrade_started", 5f)], rig.AskAndWait(TowerJobRig.Master, f => f.RequestUpgradeIslandTower(Island, 0, 20000, 900, 1)));
        rig.SetHealth(6, 9000);
        Assert.Equal([("LOC:tower_repair_started", 5f)], rig.AskAndWait(TowerJobRig.Master, f => f.RequestRepairIslandTower(Island, 6, 1000, 3)));
        // Weakening first lets a single point of damage bring each tower down. When the last one
        // falls, the island passes to Anne's guild.
        foreach (var tower in rig.Rig.Towers)
        {
            rig.Rig.Weaken(tower);
            rig.Rig.Hit(rig.Anne, tower, 1);
        }
        rig.OnServer(() =>
        {
            Assert.Equal(rig.RivalId, rig.Rig.Island.currentOwnerGuildId);
            Assert.Empty(rig.Rig.Manager.towerJobs);
            Assert.All(rig.Rig.Towers, t => Assert.False(t.monster!.isRepairing));
        });
        Assert.Empty(rig.StoredJobs);
        // The new owner starts without waiting times, unlike the case below, where only the stored
        // owner changes.
        Assert.All(rig.StoredCooldowns, ready => Assert.Equal(0, ready));
        // 50000 less 20000 and 1000: the capture gives nothing back for the two jobs it ended.
        Assert.Equal(29000, rig.Treasury);
    }

    [Fact]
    public void A_job_whose_stored_owner_changed_is_dropped_at_the_next_tick_and_its_upgrade_cooldown_stays()
    {
        using var rig = new TowerJobRig();
        rig.SetTreasury(50000);
        Assert.Equal([("LOC:tower_upgrade_started", 5f)], rig.AskAndWait(TowerJobRig.Master, f => f.RequestUpgradeIslandTower(Island, 0, 20000, 900, 1)));
        var ends = rig.StoredJobs.Single().endsUtc;
        // Changes the owner in the table behind the manager's back, so no capture runs and only
        // the tick can notice the difference.
        rig.OnServer(() => rig.Rig.Db.connection!.Execute("UPDATE island_ownership SET ownerGuildId=77 WHERE islandName=?", Island));
        rig.Rig.RunSeconds(1.2);
        rig.OnServer(() => Assert.Empty(rig.Rig.Manager.towerJobs));
        Assert.Empty(rig.StoredJobs);
        // The cooldown still ends when the dropped upgrade would have ended.
        Assert.Equal(ends, rig.StoredCooldowns[0]);

        // With the right owner restored, the request gets past the ownership check and is refused
        // by the cooldown alone. The treasury of 30000 shows that the refusal cost nothing.
        rig.OnServer(() => rig.Rig.Db.connection!.Execute("UPDATE island_ownership SET ownerGuildId=? WHERE islandName=?", rig.FleetId, Island));
        Assert.Equal([("LOC:tower_error_cooldown", 5f)], rig.AskAndWait(TowerJobRig.Master, f => f.RequestUpgradeIslandTower(Island, 0, 20000, 900, 1)));
        Assert.Equal(30000, rig.Treasury);
    }

    [Fact]
    public void A_stopped_repair_the_store_could_not_remove_is_stored_again_by_the_tick_and_at_the_stop()
    {
        using var rig = new TowerJobRig();
        rig.SetTreasury(50000);
        var db = rig.OnServer(() => rig.Rig.Db.connection!);
        foreach (var index in new[] { 6, 7 })
        {
            rig.SetHealth(index, 2000);
            Assert.Equal([("LOC:tower_repair_started", 5f)], rig.AskAndWait(TowerJobRig.Master, f => f.RequestRepairIslandTower(Island, index, 1000, 6)));
        }
        // Makes each delete of a job row fail in SQLite. As a TEMP trigger it acts only on this
        // connection, which is why db is the server's own.
        rig.OnServer(() => db.Execute("CREATE TEMP TRIGGER keep_jobs BEFORE DELETE ON GuildTowerJob BEGIN SELECT RAISE(ABORT, 'jobs kept'); END"));
        // The hit stops the repair in memory at once. Since its row cannot be deleted, the job is
        // kept in canceledTowerJobs to be tried again.
        rig.Rig.Hit(rig.Anne, rig.Tower(6), 500);
        rig.OnServer(() => Assert.Equal([Island + ":6:1"], rig.Rig.Manager.canceledTowerJobs.Keys));
        Assert.Single(rig.Rig.Lines(level: LogLevel.Warning), l => l.StartsWith("[IslandManager] Tower repair canceled; persistence will retry: ", StringComparison.Ordinal));
        rig.Rig.RunSeconds(2.1);
        // Both rows are still there after 2.1 seconds of retries: the one that cannot be deleted
        // and the one still being repaired.
        Assert.Equal(2, rig.StoredJobs.Count);
        Assert.Single(rig.Rig.Lines(level: LogLevel.Warning), l => l.Contains("Tower repair canceled"));
        // The retries fail quietly, and the tick goes on with the running repair.
        Assert.DoesNotContain(rig.Rig.Lines(level: LogLevel.Error), l => l.Contains("IslandManager"));
        Assert.True(rig.Rig.RunUntil(() => rig.Health(7) > 2000), "the other repair stood still while the retries failed");
        Assert.DoesNotContain(rig.Rig.Lines(level: LogLevel.Error), l => l.Contains("IslandManager"));

        rig.OnServer(() => db.Execute("DROP TRIGGER keep_jobs"));
        // With the trigger gone, the next tick deletes the row and empties the list of waiting
        // cancellations.
        rig.Rig.RunSeconds(1.2);
        rig.OnServer(() => Assert.Empty(rig.Rig.Manager.canceledTowerJobs));
        Assert.DoesNotContain(rig.StoredJobs, j => j.towerIndex == 6);

        // The same failure again for tower 7, this time to be settled by the stop and not by the
        // tick.
        rig.OnServer(() => db.Execute("CREATE TEMP TRIGGER keep_jobs BEFORE DELETE ON GuildTowerJob BEGIN SELECT RAISE(ABORT, 'jobs kept'); END"));
        rig.Rig.Hit(rig.Anne, rig.Tower(7), 500);
        rig.OnServer(() =>
        {
            Assert.Equal([Island + ":7:1"], rig.Rig.Manager.canceledTowerJobs.Keys);
            // Dropped in the same call as the check, so no tick runs in between. The row is still
            // stored when the server stops, and only the stop itself can remove it.
            db.Execute("DROP TRIGGER keep_jobs");
        });
        rig.Rig.StopServer();
        Assert.Empty(rig.StoredJobs);
    }
}
