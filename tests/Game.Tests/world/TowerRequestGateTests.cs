using Zav.Game.Social;
using Zav.Game.Worlds;

namespace Zav.Game.Tests.Worlds;

/// <summary>
/// The fleet component's door to the islands on the real server: the half-second throttle on tower
/// requests, the 1.5 s spacing of snapshots, the removed batch upgrade and the client's estimate of
/// the server's clock.
/// </summary>
public sealed class TowerRequestGateTests : IDisposable
{
    const string Island = IslandRig.IslandKey;
    readonly TowerJobRig rig = new();

    public void Dispose() => rig.Dispose();

    double SnapshotAt(int client) => rig.Own(client).islandSnapshotReceivedAt;

    [Fact]
    public void Within_half_a_second_of_a_tower_request_the_next_one_of_any_kind_is_ignored_without_an_answer_or_snapshot()
    {
        rig.SetTreasury(50000);
        rig.SetHealth(6, 9000);
        var before = rig.Shown(TowerJobRig.Master).Count;
        rig.Ask(TowerJobRig.Master, fleet => fleet.RequestUpgradeIslandTower(Island, 0, 20000, 900, 1));
        Assert.True(rig.Rig.RunUntil(() => SnapshotAt(TowerJobRig.Master) > 0));
        var first = SnapshotAt(TowerJobRig.Master);
        rig.Rig.RunSeconds(0.2);
        rig.Ask(TowerJobRig.Master, fleet => fleet.RequestUpgradeIslandTower(Island, 1, 20000, 900, 1));
        rig.Ask(TowerJobRig.Master, fleet => fleet.RequestRepairIslandTower(Island, 6, 1000, 3));
        rig.Ask(TowerJobRig.Master, fleet => fleet.RequestMaxAllIslandTowers(Island));
        rig.Rig.RunSeconds(0.2);

        Assert.Equal([("LOC:tower_upgrade_started", 5f)], rig.Shown(TowerJobRig.Master).Skip(before));
        Assert.Equal(first, SnapshotAt(TowerJobRig.Master));
        Assert.Equal([0], rig.StoredJobs.Select(j => j.towerIndex));
        Assert.Equal(30000, rig.Treasury);

        rig.Rig.RunSeconds(0.4);
        Assert.Equal([("LOC:tower_repair_started", 5f)], rig.AskAndWait(TowerJobRig.Master, fleet => fleet.RequestRepairIslandTower(Island, 6, 1000, 3)));
    }

    [Fact]
    public void Snapshot_requests_every_second_are_answered_every_other_time()
    {
        var arrivals = new List<double>();
        for (var request = 0; request < 4; request++)
        {
            var before = SnapshotAt(TowerJobRig.Master);
            rig.Ask(TowerJobRig.Master, fleet => fleet.RequestGuildIslands());
            rig.Rig.RunSeconds(1);
            if (SnapshotAt(TowerJobRig.Master) != before) arrivals.Add(SnapshotAt(TowerJobRig.Master));
        }
        Assert.Equal(2, arrivals.Count);
        Assert.InRange(arrivals[1] - arrivals[0], 1.5, 2.5);
    }

    [Fact]
    public void The_batch_upgrade_only_tells_the_member_to_raise_towers_one_by_one()
    {
        rig.SetTreasury(500000);
        var before = rig.Shown(TowerJobRig.Master).Count;
        rig.Ask(TowerJobRig.Master, fleet => fleet.RequestMaxAllIslandTowers(Island));
        Assert.True(rig.Rig.RunUntil(() => rig.Shown(TowerJobRig.Master).Count > before));
        Assert.Equal([("Max all kaldırıldı. Kuleleri tek tek yükselt.", 5f)], rig.Shown(TowerJobRig.Master).Skip(before));
        rig.Rig.RunSeconds(0.5);
        Assert.Equal(0, SnapshotAt(TowerJobRig.Master));
        Assert.Empty(rig.StoredJobs);
        Assert.Equal(500000, rig.Treasury);
        Assert.True(rig.OnServer(() => rig.Cora.nextRiskyActionTime) > 0);
    }

    [Fact]
    public void The_client_estimates_the_servers_clock_from_the_snapshot_and_without_rows_it_is_zero()
    {
        var rival = rig.Own(TowerJobRig.Rival);
        Assert.Equal(0, rival.EstimatedIslandUtc);
        rig.Ask(TowerJobRig.Rival, fleet => fleet.RequestGuildIslands());
        Assert.True(rig.Rig.RunUntil(() => rival.islandSnapshotReceivedAt > 0));
        Assert.Empty(rival.syncGuildIslands);
        Assert.Equal(0, rival.EstimatedIslandUtc);

        var own = rig.Own(TowerJobRig.Master);
        rig.Ask(TowerJobRig.Master, fleet => fleet.RequestGuildIslands());
        Assert.True(rig.Rig.RunUntil(() => own.syncGuildIslands.Length == 1));
        var serverUtc = own.syncGuildIslands[0].serverUtc;
        Assert.Equal(serverUtc, own.EstimatedIslandUtc);
        rig.Rig.RunSeconds(3.1);
        Assert.Equal(serverUtc + 3, own.EstimatedIslandUtc);
    }
}
