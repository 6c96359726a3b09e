using Zav.Game.Social;
using Zav.Game.Worlds;

namespace Zav.Game.Tests.Worlds;

/// <summary>
/// Repairs on the real server: a tenth of the level's price, 5000 health every three seconds of
/// server time, refused right after a hit, stopped for good by a hit, and their order with
/// upgrades (a repair may join a running upgrade, which then waits for the tower to be full).
/// </summary>
public sealed class TowerRepairTests : IDisposable
{
    const string Island = IslandRig.IslandKey;
    readonly TowerJobRig rig = new();

    public void Dispose() => rig.Dispose();

    static string[] Csv(string? text) => text!.Split(',');

    [Fact]
    public void A_level_three_tower_missing_12001_costs_3000_and_gains_5000_at_three_seconds_10000_at_six_and_is_full_at_nine()
    {
        rig.SetTreasury(10000);
        rig.SetLevel(2, 3);
        rig.SetHealth(2, 26000 - 12001);

        Assert.Equal([("LOC:tower_repair_started", 5f)], Ask(2, 3000, 9, out var seenAt));
        Assert.Equal(7000, rig.Treasury);
        var entry = Assert.Single(rig.Ledger);
        Assert.Equal(("tower_repair", -3000L, Island + " • Kule 3"), (entry.operation, entry.amount, entry.detail));
        var job = Assert.Single(rig.StoredJobs);
        Assert.Equal((1, 3, 3, 13999, 26000, 1), (job.kind, job.fromLevel, job.targetLevel, job.startHealth, job.maxHealth, job.repairRuleVersion));
        Assert.True(rig.Rig.RunUntil(() => rig.Rig.Copy<IslandTower>(rig.Tower(2), TowerJobRig.Rival)!.monster!.isRepairing), "observers do not see the repair");
        Assert.Equal("1", Csv(rig.Snapshot(TowerJobRig.Master).towerWorkStatesCsv)[2]);

        // Each step appears on the first tick at or after its second of server time.
        var steps = new List<(int health, long elapsed)>();
        Assert.True(rig.Rig.RunUntil(() =>
        {
            var (health, elapsed) = rig.OnServer(() => (rig.Tower(2).monster!.health!.current, GuildTreasuryService.UtcNowSeconds() - job.startedUtc));
            if (steps.Count == 0 || steps[^1].health != health) steps.Add((health, elapsed));
            return health == 26000;
        }));
        Assert.Equal([13999, 18999, 23999, 26000], steps.Select(s => s.health));
        var firstSeen = steps.ToDictionary(s => s.health, s => s.elapsed);
        Assert.InRange(firstSeen[18999], 3, 4);
        Assert.InRange(firstSeen[23999], 6, 7);
        Assert.InRange(firstSeen[26000], 9, 10);
        Assert.True(rig.Rig.RunUntil(() => rig.StoredJobs.Count == 0));
        rig.OnServer(() => Assert.Equal((false, 0), (rig.Tower(2).monster!.isRepairing, rig.Rig.Manager.towerJobs.Count)));
        Assert.StartsWith("12000,12000,26000,", rig.OnServer(() => rig.Rig.Db.LoadIslandTowerHealthsCsv(Island)));
        Assert.Equal(7000, rig.Treasury);
    }

    [Fact]
    public void Asked_four_seconds_after_a_hit_a_repair_waits_for_the_combat_delay_and_a_later_hit_stops_it_where_it_stood_with_the_gold_spent()
    {
        rig.SetTreasury(5000);
        rig.Rig.Hit(rig.Anne, rig.Tower(5), 7000);
        rig.Rig.RunSeconds(4);
        Assert.Equal([("LOC:tower_error_combat", 5f)], Ask(5, 1000, 6, out var askedAt));
        var ready = long.Parse(Csv(rig.Snapshot(TowerJobRig.Master).towerCombatReadyUtcCsv)[5]);
        Assert.InRange(ready - askedAt, 1, 3);
        Assert.Equal((5000L, 0), (rig.Treasury, rig.StoredJobs.Count));

        rig.Rig.RunSeconds(2.5);
        Assert.Equal([("LOC:tower_repair_started", 5f)], Ask(5, 1000, 6, out _));
        Assert.True(rig.Rig.RunUntil(() => rig.Health(5) == 10000), "the first step did not come");
        rig.Rig.Hit(rig.Anne, rig.Tower(5), 100);

        rig.OnServer(() =>
        {
            Assert.Equal((9900, false), (rig.Tower(5).monster!.health!.current, rig.Tower(5).monster!.isRepairing));
            Assert.Empty(rig.Rig.Manager.towerJobs);
        });
        Assert.Empty(rig.StoredJobs);
        Assert.StartsWith("12000,12000,12000,12000,12000,9900,", rig.OnServer(() => rig.Rig.Db.LoadIslandTowerHealthsCsv(Island)));
        rig.Jump(10);
        Assert.Equal((9900, 4000L), (rig.Health(5), rig.Treasury));
    }

    [Fact]
    public void A_repair_may_join_a_running_upgrade_which_then_ends_only_once_the_tower_is_full_while_an_upgrade_never_joins_a_repair()
    {
        rig.SetTreasury(100000);
        Assert.Equal([("LOC:tower_upgrade_started", 5f)], rig.AskAndWait(TowerJobRig.Master, fleet => fleet.RequestUpgradeIslandTower(Island, 1, 20000, 900, 1)));
        rig.SetHealth(1, 9000);
        rig.Jump(901);
        // Due, but the tower is not full: the upgrade waits.
        rig.OnServer(() => Assert.Equal((1, 1), (rig.Tower(1).towerLevel, rig.Rig.Manager.towerJobs.Count)));

        // A repairing tower is not raised, even once its health is back.
        rig.SetHealth(3, 11000);
        Assert.Equal([("LOC:tower_error_repair_first", 5f)], rig.AskAndWait(TowerJobRig.Master, fleet => fleet.RequestUpgradeIslandTower(Island, 3, 20000, 900, 1)));
        Assert.Equal([("LOC:tower_repair_started", 5f)], Ask(3, 1000, 3, out _));
        rig.SetHealth(3, 12000);
        Assert.Equal([("LOC:tower_error_repair_first", 5f)], rig.AskAndWait(TowerJobRig.Master, fleet => fleet.RequestUpgradeIslandTower(Island, 3, 20000, 900, 1)));

        Assert.Equal([("LOC:tower_repair_started", 5f)], Ask(1, 1000, 3, out _));
        Assert.Equal("3", Csv(rig.Snapshot(TowerJobRig.Master).towerWorkStatesCsv)[1]);
        rig.OnServer(() => Assert.Equal(1, rig.Tower(1).towerLevel));
        Assert.True(rig.Rig.RunUntil(() => rig.OnServer(() => rig.Tower(1).towerLevel == 2)), "the upgrade did not end after the repair");
        rig.OnServer(() =>
        {
            Assert.Equal((18000, false), (rig.Tower(1).monster!.health!.current, rig.Tower(1).monster!.isRepairing));
            Assert.DoesNotContain(rig.Rig.Manager.towerJobs.Values, j => j.towerIndex == 1);
        });
        Assert.Equal(78000, rig.Treasury);
        Assert.Equal(["tower_upgrade_start", "tower_repair", "tower_repair"], rig.Ledger.Select(e => e.operation));
    }

    /// <summary>The master asks to repair a tower; returns what he was shown and the server second it was asked in.</summary>
    IReadOnlyList<(string message, float duration)> Ask(int index, long cost, int duration, out long askedAt)
    {
        askedAt = rig.Now;
        return rig.AskAndWait(TowerJobRig.Master, fleet => fleet.RequestRepairIslandTower(Island, index, cost, duration));
    }
}
