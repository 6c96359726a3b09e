using Zav.Game.Model;
using Zav.Game.Social;
using Zav.Game.Worlds;

namespace Zav.Game.Tests.Worlds;

/// <summary>
/// Building and raising towers on the real server with loopback captains and the SQLite file: paid
/// from the fleet treasury at the start, stored, completed on the one-second tick and seen by
/// every client; the right a member needs and the highest level.
/// </summary>
public sealed class TowerUpgradeTests : IDisposable
{
    const string Island = IslandRig.IslandKey;
    readonly TowerJobRig rig = new();

    public void Dispose() => rig.Dispose();

    static int[] Csv(string? text) => text!.Split(',').Select(int.Parse).ToArray();
    static long[] LongCsv(string? text) => text!.Split(',').Select(long.Parse).ToArray();

    [Fact]
    public void A_master_raises_a_tower_with_the_snapshots_values_paid_at_the_start_and_every_client_sees_level_two_after_nine_hundred_seconds()
    {
        rig.SetTreasury(50000);
        rig.Ask(TowerJobRig.Master, fleet => fleet.RequestGuildIslands());
        Assert.True(rig.Rig.RunUntil(() => rig.Own(TowerJobRig.Master).syncGuildIslands.Length == 1));
        var shown = rig.Snapshot(TowerJobRig.Master);
        var level = Csv(shown.towerLevelsCsv)[0];
        var cost = LongCsv(shown.upgradeCostsCsv)[level];
        Assert.Equal((1, 20000L, 900), (level, cost, shown.upgradeDurationSeconds));

        var answers = rig.AskAndWait(TowerJobRig.Master, fleet => fleet.RequestUpgradeIslandTower(Island, 0, cost, shown.upgradeDurationSeconds, level));

        Assert.Equal([("LOC:tower_upgrade_started", 5f)], answers);
        Assert.Equal(30000, rig.Treasury);
        var job = Assert.Single(rig.StoredJobs);
        Assert.Equal((Island + ":0:2", rig.FleetId, 1, 2, 20000L, 900L), (job.key, job.guildId, job.fromLevel, job.targetLevel, job.cost, job.endsUtc - job.startedUtc));
        Assert.Equal(job.endsUtc, rig.StoredCooldowns[0]);
        var entry = Assert.Single(rig.Ledger);
        Assert.Equal(("Cora", "tower_upgrade_start", -20000L, Island + " • Kule 1"), (entry.character, entry.operation, entry.amount, entry.detail));
        Assert.Equal(["Cora, " + Island + " • 1. kule: geliştirme başlatıldı. Kasa: 20.000 altın."], rig.TowerNews);
        // The members online were sent the new balance.
        Assert.True(rig.Rig.RunUntil(() => rig.Own(TowerJobRig.Member).TreasuryGold == 30000));
        var running = rig.Snapshot(TowerJobRig.Master);
        Assert.Equal((2, job.endsUtc), (Csv(running.towerWorkStatesCsv)[0], LongCsv(running.towerReadyAtUtcCsv)[0]));

        rig.Rig.Store.Clock.UtcNow = DateTimeOffset.FromUnixTimeSeconds(job.endsUtc - 3).UtcDateTime;
        rig.Rig.RunSeconds(2.1);
        Assert.Equal(1, rig.OnServer(() => rig.Tower(0).towerLevel));
        rig.Jump(3);

        rig.OnServer(() =>
        {
            Assert.Equal((2, 18000, 18000), (rig.Tower(0).towerLevel, rig.Tower(0).monster!.health!.current, rig.Tower(0).monster!.health!.max));
            Assert.Equal(2, rig.Rig.Island.towerLevels[0]);
            Assert.Empty(rig.Rig.Manager.towerJobs);
            Assert.Equal("2,1,1,1,1,1,1,1,1,1,1,1", rig.Rig.Db.LoadIslandTowerLevelsCsv(Island));
            Assert.StartsWith("18000,12000,", rig.Rig.Db.LoadIslandTowerHealthsCsv(Island));
        });
        Assert.Empty(rig.StoredJobs);
        for (var client = 0; client < 3; client++)
        {
            var seen = client;
            Assert.True(rig.Rig.RunUntil(() => rig.Rig.Copy<IslandTower>(rig.Tower(0), seen)!.towerLevel == 2), $"client {seen} did not see level 2");
        }
    }

    [Fact]
    public void A_destroyed_tower_is_built_for_ten_thousand_by_a_member_with_the_build_right_and_comes_back_full_while_level_four_is_the_top()
    {
        rig.SetTreasury(50000);
        rig.Rig.Weaken(rig.Tower(4));
        rig.Rig.Hit(rig.Anne, rig.Tower(4), 1);
        Assert.True(rig.Rig.RunUntil(() => rig.OnServer(() => rig.Tower(4).monster!.state == "DEAD")));
        rig.OnServer(() => Assert.Equal((0, 0), (rig.Tower(4).towerLevel, rig.Tower(4).monster!.health!.current)));

        // A plain member holds no right to build: no answer, nothing paid.
        Assert.Empty(rig.AskAndWait(TowerJobRig.Member, fleet => fleet.RequestUpgradeIslandTower(Island, 4, 10000, 900, 0)));
        Assert.Equal((50000L, 0), (rig.Treasury, rig.StoredJobs.Count));

        Assert.Equal([("LOC:tower_upgrade_started", 5f)], rig.AskAndWait(TowerJobRig.Master, fleet => fleet.RequestUpgradeIslandTower(Island, 4, 10000, 900, 0)));
        Assert.Equal(40000, rig.Treasury);
        Assert.Equal("tower_upgrade_start", Assert.Single(rig.Ledger).operation);
        var job = Assert.Single(rig.StoredJobs);
        Assert.Equal((0, 1, 0, 0), (job.fromLevel, job.targetLevel, job.startHealth, job.maxHealth));

        rig.Jump(901);
        Assert.True(rig.Rig.RunUntil(() => rig.OnServer(() => rig.Tower(4).monster!.state != "DEAD")), "the built tower did not come back");
        rig.OnServer(() =>
        {
            Assert.Equal((1, 12000), (rig.Tower(4).towerLevel, rig.Tower(4).monster!.health!.current));
            Assert.False(rig.Tower(4).monster!.IsHidden());
            Assert.StartsWith("12000,12000,12000,12000,12000,", rig.Rig.Db.LoadIslandTowerHealthsCsv(Island));
        });
        Assert.True(rig.Rig.RunUntil(() => rig.Rig.Copy<IslandTower>(rig.Tower(4), TowerJobRig.Rival) is { towerLevel: 1 }), "the rival does not see the built tower");

        rig.SetLevel(7, 4);
        Assert.Equal([("LOC:island_towers_max", 5f)], rig.AskAndWait(TowerJobRig.Master, fleet => fleet.RequestUpgradeIslandTower(Island, 7, 0, 900, 4)));
        Assert.Equal(40000, rig.Treasury);
    }
}
