/*
 * Checks how island state moves between the SQLite store and the running towers. Tests that
 * restart share one data folder: Stored or a first rig writes it and closes, then a new rig opens
 * the same files and restores from them. TowerStateReady tells whether the restore succeeded, and
 * island operations depend on it. The remaining tests cover a store that cannot open, the counters
 * of the periodic save, and the save at server stop.
 */
using Zav.Engine.Logging;
using Zav.Engine.Networking;
using Zav.Game.Database;
using Zav.Game.Server;
using Zav.Game.Tests.Database;
using Zav.Game.Worlds;

namespace Zav.Game.Tests.Worlds;

/// <summary>
/// What survives a restart of the real server on the same SQLite file: owners, tower levels and
/// healths, towers stored dead; what stops the restore (a level a tower cannot have, no store
/// within the wait); and how healths reach the store (periodically when changed, and at stop).
/// </summary>
public sealed class IslandRestoreTests : IDisposable
{
    /// <summary>
    /// A new name for each test instance keeps tests from reading each other's stored islands.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "zav-tests", "island-restore-" + Guid.NewGuid().ToString("N"));

    string DataPath => Path.Combine(folder, "data");

    public void Dispose()
    {
        // The worlds are disposed when the test method ends, before this runs, so the database
        // files are closed by now. Some tests never create the folder, hence the check.
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    /// <summary>Writes the island's row before the server starts, as an earlier run left it.</summary>
    void Stored(int owner, string? healths, string? levels, string? taken = null)
    {
        // Disposed at the end of the method, which closes the file before the rig opens the same
        // folder.
        using var t = new StoreTestWorld(DataPath);
        var store = t.ConnectedStore();
        using (t.World.Enter())
        {
            // This call makes the row; the UPDATE below could not, and would change nothing if the
            // row were missing.
            store.SaveIslandOwner(IslandRig.IslandKey, owner, 2, resetTowerHealthCsv: false);
            store.connection!.Execute("UPDATE island_ownership SET towerHealthsCsv=?, towerLevelsCsv=?, takenDate=? WHERE islandName=?",
                healths, levels, taken, IslandRig.IslandKey);
        }
    }

    [Fact]
    public void Healths_and_levels_come_back_from_the_store_and_a_tower_stored_dead_stays_down_and_hidden()
    {
        // Both lists are shorter than the twelve towers on purpose: three healths and five levels,
        // so that the defaults for missing entries are tested too.
        Stored(4321, "5000,0,7000", "2,3,4,0,1", "2026-02-01 10:00:00");
        using var rig = new IslandRig(1, DataPath);
        Assert.Contains(rig.Lines(), l => l.Contains("ownerGuildId: 4321 | Lonca: LoncaID 4321 (isim DB'de yok) | Kule seviye: 2 | towerHealthsCsv: 5000,0,7000"));
        Assert.True(rig.Manager.TowerStateReady);
        var towers = rig.Towers;
        rig.OnServer(() =>
        {
            Assert.Equal((4321, 2, "2026-02-01 10:00:00"), (rig.Island.currentOwnerGuildId, rig.Island.currentTowerLevel, rig.Island.takenDate));
            // Tower 1 is stored with level 3 but health 0, and the zero health wins, giving level
            // 0. Tower 3 is stored at level 0. Towers 5 to 11 have no stored level and get 1.
            Assert.Equal([2, 0, 4, 0, 1, 1, 1, 1, 1, 1, 1, 1], rig.Island.towerLevels);
            // Tower 4 has a level but no stored health, so it starts at the full 12000 of level 1.
            // Tower 3 has no stored health either, but its level 0 keeps it at 0.
            Assert.Equal([5000, 0, 7000, 0, 12000], towers.Take(5).Select(t => t.monster!.health!.current));
            // The maximum follows the level: 12000 at level 1, 18000 at level 2, 36000 at level 4,
            // and 0 for a tower that is down.
            Assert.Equal([18000, 0, 36000, 0, 12000], towers.Take(5).Select(t => t.monster!.health!.max));
            Assert.All(towers, t => Assert.Equal((4321, "Lonca #4321", true), (t.monster!.ownerGuildId, t.monster.ownerGuildName, t.ServerHealthRestored)));
            Assert.Equal(("DEAD", true), (towers[1].monster!.state, towers[1].monster!.IsHidden()));
            Assert.False(towers[0].monster!.IsHidden());
            // The restored levels go back to the row.
            Assert.Equal("2,0,4,0,1,1,1,1,1,1,1,1", rig.Db.LoadIslandTowerLevelsCsv(IslandRig.IslandKey));
        });
        rig.Captain(0, "Finn");
        // Waiting for a living tower to appear shows that the client has been sent towers, which
        // gives meaning to the missing copy of tower 1 below.
        Assert.True(rig.RunUntil(() => rig.Copy<IslandTower>(towers[2], 0) != null));
        Assert.Null(rig.Copy<IslandTower>(towers[1], 0));
        Assert.Equal(4, rig.Copy<IslandTower>(towers[2], 0)!.towerLevel);
        // The visuals are indexed by level less one, so a level 2 tower shows entry 1 and hides
        // entry 0.
        Assert.True(rig.Copy<IslandTower>(towers[0], 0)!.levelVisuals[1]!.ActiveSelf);
        Assert.False(rig.Copy<IslandTower>(towers[0], 0)!.levelVisuals[0]!.ActiveSelf);
    }

    [Fact]
    public void A_stored_level_a_tower_cannot_have_abandons_the_restore_and_island_operations_stay_refused()
    {
        // The fourth level, 5, is above the highest level of 4. The error names the tower by its
        // zero-based index, hence "Map 1-1:3".
        Stored(0, "", "1,2,0,5");
        using var rig = new IslandRig(0, DataPath);
        Assert.Contains(rig.Lines(level: LogLevel.Error), l => l.StartsWith("[IslandManager] Tower state restore failed; tower operations remain disabled: ", StringComparison.Ordinal)
            && l.Contains("Invalid saved tower level: Map 1-1:3"));
        Assert.DoesNotContain(rig.Lines(), l => l.StartsWith("[IslandManager] Aktif edildi", StringComparison.Ordinal));
        Assert.False(rig.Manager.TowerStateReady);
        var towers = rig.Towers;
        rig.OnServer(() =>
        {
            Assert.Empty(rig.Manager.BuildGuildIslandSnapshot(1000));
            rig.Manager.RecordDamage(rig.Island.islandMap, 1000, 300);
            // With all towers at 0 and 300 damage on record for fleet 1000, a ready manager would
            // hand over the island.
            foreach (var tower in towers) tower.monster!.health!.current = 0;
        });
        rig.RunSeconds(0.1);
        rig.OnServer(() =>
        {
            // Damage is still counted, but nothing changes hands and no tower is marked destroyed.
            Assert.Equal(300, rig.Island.damageRecords[1000]);
            Assert.Equal(0, rig.Island.currentOwnerGuildId);
            // The first three entries come before the bad one and are left out of this check. From
            // the bad entry on, the towers keep level 1.
            Assert.All(towers.Skip(3), t => Assert.Equal(1, t.towerLevel));
            Assert.Equal("1,2,0,5", rig.Db.LoadIslandTowerLevelsCsv(IslandRig.IslandKey));
        });
    }

    [Fact]
    public void Without_a_store_the_island_manager_gives_up_after_its_wait_and_refuses_island_operations()
    {
        Directory.CreateDirectory(folder);
        // A plain file stands where the data folder should be, so the store cannot create its
        // database there.
        var notAFolder = Path.Combine(folder, "data-file");
        File.WriteAllText(notAFolder, "");
        using var t = new StoreTestWorld(notAFolder);
        t.LoadWorldScene();
        using (t.World.Enter()) NetworkManagerMMO.singleton!.transportFactory = new MemoryTransportHub().CreateTransport;
        Assert.True(GameWorlds.StartServer(t.World, port: 0));
        // Forty frames of one second pass without the timeout error, and ten more bring it, so the
        // wait ends between 40 and 50 seconds of game time.
        t.World.RunFrames(40, 1.0);
        Assert.DoesNotContain(t.Errors, l => l.StartsWith("[IslandManager] Veritabanı", StringComparison.Ordinal));
        t.World.RunFrames(10, 1.0);
        Assert.Contains("[IslandManager] Veritabanı bağlantısı zaman aşımına uğradı; ada sahipleri SQLite'tan yüklenemedi. Sahnedeki varsayılan (MOD) değerleri kullanılıyor olabilir.", t.Errors);
        using var scope = t.World.Enter();
        var manager = IslandManager.singleton!;
        Assert.False(manager.TowerStateReady);
        Assert.Empty(manager.BuildGuildIslandSnapshot(1000));
        // The towers keep the level and health the scene gave them, since nothing was restored
        // over them.
        Assert.All(manager.islands[0].towers, tower => Assert.Equal((1, 12000), (tower!.towerLevel, tower.monster!.health!.current)));
    }

    [Fact]
    public void The_periodic_save_writes_only_changed_islands_and_relearns_what_an_outer_transaction_rolled_back()
    {
        using var rig = new IslandRig(1);
        var finn = rig.Captain(0, "Finn");
        Assert.Equal(30, rig.Manager.towerHealthPeriodicSaveSeconds);
        rig.OnServer(() => Assert.Equal((0, 0, 0), (rig.Manager.periodicTowerSaveChecks, rig.Manager.periodicTowerWrites, rig.Manager.periodicTowerUnchanged)));
        // 93 frames of a third of a second make 31 seconds, just past one 30 second period. The
        // first check writes because no saved state is remembered yet.
        rig.Server.RunFrames(93, 1.0 / 3);
        rig.OnServer(() =>
        {
            Assert.Equal((1, 1, 0), (rig.Manager.periodicTowerSaveChecks, rig.Manager.periodicTowerWrites, rig.Manager.periodicTowerUnchanged));
            Assert.Equal(string.Join(",", Enumerable.Repeat(12000, 12)), rig.Db.LoadIslandTowerHealthsCsv(IslandRig.IslandKey));
        });
        // Another 30 seconds bring a second check. No health has changed, so it counts as
        // unchanged and writes nothing.
        rig.Server.RunFrames(90, 1.0 / 3);
        rig.OnServer(() => Assert.Equal((2, 1, 1), (rig.Manager.periodicTowerSaveChecks, rig.Manager.periodicTowerWrites, rig.Manager.periodicTowerUnchanged)));

        rig.Hit(finn, rig.Towers[4], 500);
        rig.OnServer(() =>
        {
            var db = rig.Db.connection!;
            // The save runs inside this open transaction and counts as a write, but the rollback
            // takes it out of the store. If the manager still trusted its memory of that write,
            // the 11500 would never be saved.
            db.BeginTransaction();
            rig.Manager.PersistChangedTowerHealths();
            Assert.True(db.IsInTransaction);
            db.Rollback();
            Assert.Equal((3, 2, 1), (rig.Manager.periodicTowerSaveChecks, rig.Manager.periodicTowerWrites, rig.Manager.periodicTowerUnchanged));
            Assert.StartsWith("12000,12000,12000,12000,12000,", rig.Db.LoadIslandTowerHealthsCsv(IslandRig.IslandKey));
            // The healths are the same as in the last call, yet this must write again, because the
            // store has gone back to 12000. Only the call after it may count as unchanged.
            rig.Manager.PersistChangedTowerHealths();
            Assert.Equal((4, 3, 1), (rig.Manager.periodicTowerSaveChecks, rig.Manager.periodicTowerWrites, rig.Manager.periodicTowerUnchanged));
            Assert.StartsWith("12000,12000,12000,12000,11500,", rig.Db.LoadIslandTowerHealthsCsv(IslandRig.IslandKey));
            rig.Manager.PersistChangedTowerHealths();
            Assert.Equal((5, 3, 2), (rig.Manager.periodicTowerSaveChecks, rig.Manager.periodicTowerWrites, rig.Manager.periodicTowerUnchanged));
        });
    }

    [Fact]
    public void At_server_stop_every_island_health_reaches_the_store_and_the_next_start_brings_it_back()
    {
        using (var rig = new IslandRig(1, DataPath))
        {
            var finn = rig.Captain(0, "Finn");
            // The expected values follow from the hits: 12000 - 2500 = 9500 at index 0 and 12000 -
            // 100 = 11900 at index 11. No periodic save is awaited, so the stop itself has to
            // write them.
            rig.Hit(finn, rig.Towers[0], 2500);
            rig.Hit(finn, rig.Towers[11], 100);
            rig.StopServer();
            Assert.Equal("9500,12000,12000,12000,12000,12000,12000,12000,12000,12000,12000,11900",
                rig.OnServer(() => rig.Db.LoadIslandTowerHealthsCsv(IslandRig.IslandKey)));
            // Stopping also withdraws readiness, so island operations are refused while the store
            // stays open for reading.
            Assert.False(rig.OnServer(() => rig.Manager.TowerStateReady));
        }
        using var again = new IslandRig(0, DataPath);
        again.OnServer(() => Assert.Equal([9500, 12000, 11900], new[] { 0, 1, 11 }.Select(i => again.Towers[i].monster!.health!.current)));
    }
}
