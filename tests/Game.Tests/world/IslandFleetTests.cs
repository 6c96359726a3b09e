/*
 * Exercises tower attack rules, damage records, ownership changes and the fleet window's snapshot
 * against a running server with three connected captains. The constructor founds two fleets and
 * captures the island for the first, so each test starts from an owned island with full towers.
 * Tests change or read server state inside rig.OnServer. They check the clients' copies through
 * rig.Copy, polling with RunUntil where a change must first travel over the network. Damage
 * records are keyed by fleet id, with 0 for damage that has no fleet behind it.
 */
using System.Numerics;
using Zav.Engine.Navigation;
using Zav.Game.Database;
using Zav.Game.Players;
using Zav.Game.Social;
using Zav.Game.Worlds;

namespace Zav.Game.Tests.Worlds;

/// <summary>
/// An island owned by a fleet on the real server with loopback captains: who may shoot whose
/// towers, what a hit records and stops, what disbanding and kicking do to the islands and the
/// flags, and the fleet window's island list.
/// </summary>
public sealed class IslandFleetTests : IDisposable
{
    readonly IslandRig rig = new(3);
    readonly Player cora, cid, anne;
    /// <summary>
    /// Ids the server gave the two fleets: c owns the island after the constructor, a is the
    /// outsider that attacks it.
    /// </summary>
    readonly int c, a;

    public IslandFleetTests()
    {
        (cora, cid, anne) = (rig.Captain(0, "Cora"), rig.Captain(1, "Cid"), rig.Captain(2, "Anne"));
        c = rig.Fleet("Fleet_C", "CCC", cora, cid);
        a = rig.Fleet("Fleet_A", "AAA", anne);
        // The capture needs all twelve towers down. Each is set to 1 health and then hit for 1:
        // the rig sends 2, the tower's defense takes 1, and health reaches 0. Only Cora's fleet
        // deals damage, so the island goes to c.
        foreach (var tower in rig.Towers)
        {
            rig.Weaken(tower);
            rig.Hit(cora, tower, 1);
        }
        Assert.Equal(c, rig.Island.currentOwnerGuildId);
        // The capture brings the towers back to 12000. Without this wait a test could start while
        // they are still down, and its health figures would not hold.
        Assert.True(rig.RunUntil(() => rig.OnServer(() => rig.Towers.All(t => t.monster!.health!.current == 12000))));
        // Ownership also has to reach Cid's client, because later tests wait for this flag to turn
        // false and would pass at once if it had never been true.
        Assert.True(rig.RunUntil(() => rig.Copy<PlayerGuild>(cid, 1)!.ownsIsland));
    }

    public void Dispose() => rig.Dispose();

    [Fact]
    public void Captains_may_shoot_towers_across_the_coast_but_never_their_own_fleets_and_the_towers_spare_only_that_fleet()
    {
        var tower = rig.Towers[0];
        rig.OnServer(() =>
        {
            var monster = tower.monster!;
            // The coast lies between the ship and the tower: the open-water rule would refuse it.
            Assert.True(NavMesh.Raycast(anne.CachedTransform.Position, monster.CachedTransform.Position, out _, NavMesh.AllAreas));
            Assert.True(anne.CanAttack(monster));
            Assert.False(cora.CanAttack(monster));
            Assert.False(cid.CanAttack(monster));
            Assert.True(monster.CanAttack(anne));
            Assert.False(monster.CanAttack(cora));
            Assert.False(monster.CanAttack(cid));

            // The safe zone blocks both directions, so the flag is cleared again before the
            // dead-tower case. Otherwise that case would pass because of the zone and not because
            // health is 0.
            anne.inSafeZone = true;
            Assert.False(anne.CanAttack(monster));
            Assert.False(monster.CanAttack(anne));
            anne.inSafeZone = false;
            monster.health!.current = 0;
            Assert.False(anne.CanAttack(monster));
            Assert.False(monster.CanAttack(anne));
        });
        // A captain who leaves the fleet may shoot its towers, and they shoot him.
        rig.OnServer(() =>
        {
            // Both checks follow in the same server action with no frame between, so leaving must
            // change the attack rules immediately.
            GuildSystem.LeaveGuild("Fleet_C", cid.Name, null);
            Assert.True(cid.CanAttack(rig.Towers[1].monster!));
            Assert.True(rig.Towers[1].monster!.CanAttack(cid));
        });
    }

    [Fact]
    public void A_hit_of_nothing_is_recorded_and_stops_no_repair_while_a_real_hit_stops_it()
    {
        var tower = rig.Towers[3];
        rig.OnServer(() =>
        {
            tower.monster!.isRepairing = true;
            // Raising the event directly gets a damage of 0 to the listeners without going through
            // combat. Reading damageRecords[a] would throw if no entry existed, so the assertion
            // proves that a record of 0 was made.
            tower.monster.combat!.onServerReceivedDamage.Invoke(anne, 0);
            Assert.Equal(0, rig.Island.damageRecords[a]);
            Assert.True(tower.monster.isRepairing);
        });
        rig.Hit(anne, tower, 40);
        rig.OnServer(() =>
        {
            Assert.False(tower.monster!.isRepairing);
            Assert.Equal(40, rig.Island.damageRecords[a]);
            // Damage without an attacker is booked under fleet id 0, separate from the 40 already
            // held for fleet a.
            tower.monster.combat!.onServerReceivedDamage.Invoke(null!, 7);
            Assert.Equal(7, rig.Island.damageRecords[0]);
        });
    }

    [Fact]
    public void Disbanding_the_owner_leaves_the_island_to_nobody_with_its_towers_under_MOD_and_none_of_its_damage()
    {
        // Both fleets get a damage record first, so the later key list of only a shows that
        // disbanding removes the owner's record and leaves the rival's.
        rig.Hit(cora, rig.Towers[0], 10);
        rig.Hit(anne, rig.Towers[1], 20);
        rig.OnServer(() => Assert.True(GuildSystem.DisbandGuild("Fleet_C", cora.Name)));
        rig.OnServer(() =>
        {
            Assert.Equal((0, ""), (rig.Island.currentOwnerGuildId, rig.Island.takenDate));
            Assert.Equal([a], rig.Island.damageRecords.Keys);
            Assert.All(rig.Towers, t => Assert.Equal((0, "MOD"), (t.monster!.ownerGuildId, t.monster.ownerGuildName)));
            var row = rig.Db.connection!.Find<island_ownership>(IslandRig.IslandKey)!;
            Assert.Equal((0, "MOD", ""), (row.ownerGuildId, row.ownerGuildName, row.takenDate));
            // Cora no longer has a fleet and the tower no longer has an owner. Two missing fleets
            // must not count as the same fleet, or nobody without a fleet could attack a neutral
            // tower.
            Assert.True(cora.CanAttack(rig.Towers[2].monster!));
        });
        Assert.True(rig.RunUntil(() => !rig.Copy<PlayerGuild>(cora, 0)!.ownsIsland && !rig.Copy<PlayerGuild>(cid, 1)!.ownsIsland));
        // The null-conditional chain lets the poll go on while a client has no copy of a tower or
        // its tag yet; null simply does not equal the expected text.
        Assert.True(rig.RunUntil(() => rig.Towers.All(t => rig.Copy<IslandTower>(t, 2)?.guildTagOverlay?.Text == "[MOD]")));
    }

    [Fact]
    public void A_captain_kicked_from_the_owning_fleet_loses_the_island_flag_at_once()
    {
        rig.OnServer(() => GuildSystem.KickFromGuild("Fleet_C", cora.Name, cid.Name));
        // Read on the server straight after the kick. The client's copy changes only once the
        // update arrives, so the next line polls for it.
        Assert.False(rig.OnServer(() => cid.guild!.ownsIsland));
        Assert.True(rig.RunUntil(() => !rig.Copy<PlayerGuild>(cid, 1)!.ownsIsland));
        Assert.True(rig.Copy<PlayerGuild>(cora, 0)!.ownsIsland);
    }

    [Fact]
    public void The_fleet_window_lists_only_the_islands_of_the_fleet_with_one_value_per_tower()
    {
        // The capture's hits are past the six seconds after which a repair may start.
        rig.RunSeconds(6.5);
        rig.Hit(anne, rig.Towers[2], 300);
        rig.OnServer(() =>
        {
            var manager = rig.Manager;
            Assert.Empty(manager.BuildGuildIslandSnapshot(0));
            Assert.Empty(manager.BuildGuildIslandSnapshot(a));
            var island = Assert.Single(manager.BuildGuildIslandSnapshot(c));
            // Taken in the same server action as the snapshot, with no frame run between them, so
            // the times can be compared exactly instead of within a tolerance.
            var now = GuildTreasuryService.UtcNowSeconds();
            static string Twelve(object value) => string.Join(",", Enumerable.Repeat(value, 12));
            Assert.Equal((IslandRig.IslandKey, 1, 0L, 4, "10000,20000,30000,40000"), (island.islandMapName, island.currentTowerLevel, island.currentUpgradeCost, island.maxTowerLevel, island.upgradeCostsCsv));
            Assert.Equal((Twelve(1), Twelve(0), Twelve(12000), Twelve(0), Twelve(0)), (island.towerLevelsCsv, island.towerReadyAtUtcCsv, island.towerMaxHealthsCsv, island.towerRepairEndsUtcCsv, island.towerWorkStatesCsv));
            // Only index 2 was hit: 12000 - 300 = 11700. The list keeps tower order, so a shifted
            // index would show here.
            Assert.Equal("12000,12000,11700," + string.Join(",", Enumerable.Repeat(12000, 9)), island.towerHealthsCsv);
            Assert.Equal("0,0," + (now + 6) + "," + string.Join(",", Enumerable.Repeat(0, 9)), island.towerCombatReadyUtcCsv);
            Assert.Equal((rig.Island.takenDate, 900, now), (island.takenDate, island.upgradeDurationSeconds, island.serverUtc));
        });
    }

    [Fact]
    public void A_capture_clears_the_jobs_and_cooldowns_of_the_island_and_damage_of_nothing_keeps_its_owner()
    {
        rig.OnServer(() =>
        {
            var store = rig.Db;
            // The upgrade below costs 20000, so the treasury must hold at least that before the
            // job can start.
            store.connection!.Execute("UPDATE GuildTreasuryRecord SET balance=50000 WHERE guildName='Fleet_C'");
            var levels = rig.Island.towerLevels;
            var healths = IslandManager.BuildTowerCurrentHealths(rig.Island)!;
            Assert.True(store.TryStartGuildTowerJob("Fleet_C", c, cora.Name, new GuildTowerJob
            {
                islandName = IslandRig.IslandKey, towerIndex = 5, kind = Game.Database.Database.TowerUpgradeKind, fromLevel = 1, targetLevel = 2,
                startedUtc = GuildTreasuryService.UtcNowSeconds(), endsUtc = GuildTreasuryService.UtcNowSeconds() + 900, cost = 20000,
            }, levels, healths, out _));
            rig.Manager.LoadTowerOperations();
            Assert.NotEqual(0, rig.Manager.TowerUpgradeEnds(rig.Island, 5));
            foreach (var tower in rig.Towers)
            {
                // Health is set to 0 without a hit and fleet a is recorded with 0 damage. All
                // towers are down, yet nobody has earned the island, so the owner must stay c
                // although a has an entry.
                tower.monster!.health!.current = 0;
                rig.Manager.RecordDamage(tower.islandMap, a, 0);
            }
        });
        // The manager reacts to the fallen towers while frames run, so the results can only be
        // checked after some have passed.
        rig.RunSeconds(0.1);
        rig.OnServer(() =>
        {
            Assert.Equal(c, rig.Island.currentOwnerGuildId);
            Assert.Empty(rig.Db.LoadGuildTowerJobs());
            Assert.Equal(0, rig.Manager.TowerUpgradeEnds(rig.Island, 5));
            // The job had set a cooldown 900 seconds ahead for tower 5. A capture clears it along
            // with the job, so the new holding does not inherit the wait.
            Assert.Equal(0, rig.Db.LoadGuildTowerCooldowns(IslandRig.IslandKey, 12)[5]);
            Assert.Empty(rig.Island.damageRecords);
        });
        Assert.True(rig.RunUntil(() => rig.OnServer(() => rig.Towers.All(t => t.monster!.health!.current == 12000 && t.towerLevel == 1))));
    }
}
