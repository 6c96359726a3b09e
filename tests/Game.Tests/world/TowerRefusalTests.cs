using Zav.Game.Social;

namespace Zav.Game.Tests.Worlds;

/// <summary>
/// Tower requests the server refuses, on the real server: each is answered with its key or not at
/// all, is followed by a snapshot, and changes neither the treasury nor the jobs; a store that
/// refuses the price or fails takes no gold.
/// </summary>
public sealed class TowerRefusalTests : IDisposable
{
    const string Island = IslandRig.IslandKey;
    const int Damaged = 6;
    readonly TowerJobRig rig = new();

    public TowerRefusalTests() => rig.SetHealth(Damaged, 10000);

    public void Dispose() => rig.Dispose();

    static Action<PlayerGuild> Upgrade(string? island, int index, long cost, int duration, int level) =>
        fleet => fleet.RequestUpgradeIslandTower(island!, index, cost, duration, level);

    static Action<PlayerGuild> Repair(string? island, int index, long cost, int duration) =>
        fleet => fleet.RequestRepairIslandTower(island!, index, cost, duration);

    static readonly (string name, int client, Action<PlayerGuild> request, string? answer)[] Refusals =
    [
        ("an old upgrade price", TowerJobRig.Master, Upgrade(Island, 0, 19999, 900, 1), "LOC:tower_error_changed"),
        ("an old upgrade duration", TowerJobRig.Master, Upgrade(Island, 0, 20000, 899, 1), "LOC:tower_error_changed"),
        ("an old level", TowerJobRig.Master, Upgrade(Island, 0, 20000, 900, 2), "LOC:tower_error_changed"),
        ("an old repair price", TowerJobRig.Master, Repair(Island, Damaged, 999, 3), "LOC:tower_error_changed"),
        ("an old repair duration", TowerJobRig.Master, Repair(Island, Damaged, 1000, 6), "LOC:tower_error_changed"),
        ("a full tower's repair", TowerJobRig.Master, Repair(Island, 0, 1000, 0), "LOC:tower_error_full"),
        ("an unknown island", TowerJobRig.Master, Upgrade("Map 9-9", 0, 20000, 900, 1), "LOC:island_not_owner"),
        ("no island name", TowerJobRig.Master, Repair(null, Damaged, 1000, 3), "LOC:island_not_owner"),
        ("another fleet's member", TowerJobRig.Rival, Upgrade(Island, 0, 20000, 900, 1), "LOC:island_not_owner"),
        ("another fleet's repair", TowerJobRig.Rival, Repair(Island, Damaged, 1000, 3), "LOC:island_not_owner"),
        ("a member without the upgrade right", TowerJobRig.Member, Upgrade(Island, 0, 20000, 900, 1), null),
        ("a member without the repair right", TowerJobRig.Member, Repair(Island, Damaged, 1000, 3), null),
        ("tower -1", TowerJobRig.Master, Upgrade(Island, -1, 20000, 900, 1), null),
        ("tower 12", TowerJobRig.Master, Upgrade(Island, 12, 20000, 900, 1), null),
        ("tower int.MaxValue", TowerJobRig.Master, Repair(Island, int.MaxValue, 1000, 3), null),
    ];

    [Fact]
    public void Every_refusal_is_answered_by_its_key_or_not_at_all_is_followed_by_a_snapshot_and_changes_nothing()
    {
        rig.SetTreasury(50000);
        foreach (var (name, client, request, answer) in Refusals)
        {
            var shown = rig.AskAndWait(client, request);
            Assert.True(answer == null ? shown.Count == 0 : shown.SequenceEqual([(answer, 5f)]), $"{name}: shown {string.Join(", ", shown)}");
            Assert.True(rig.Treasury == 50000 && rig.StoredJobs.Count == 0 && rig.Ledger.Count == 0, name + " changed the treasury or the jobs");
            rig.OnServer(() => Assert.True(rig.Rig.Manager.towerJobs.Count == 0 && !rig.Tower(Damaged).monster!.isRepairing, name + " started a job"));
        }
    }

    [Fact]
    public void A_treasury_short_of_the_price_keeps_its_gold_and_a_store_failure_while_starting_takes_none()
    {
        rig.SetTreasury(999);
        Assert.Equal([("LOC:tower_error_funds", 5f)], rig.AskAndWait(TowerJobRig.Master, Repair(Island, Damaged, 1000, 3)));
        Assert.Equal((999L, 0), (rig.Treasury, rig.StoredJobs.Count));

        rig.SetTreasury(50000);
        rig.OnServer(() => rig.Rig.Db.connection!.Execute("CREATE TEMP TRIGGER refuse_job BEFORE INSERT ON GuildTowerJob BEGIN SELECT RAISE(ABORT, 'jobs closed'); END"));
        Assert.Equal([("LOC:tower_error_database", 5f)], rig.AskAndWait(TowerJobRig.Master, Upgrade(Island, 0, 20000, 900, 1)));
        Assert.Equal((50000L, 0, 0), (rig.Treasury, rig.StoredJobs.Count, rig.Ledger.Count));
        Assert.Equal(0, rig.StoredCooldowns[0]);
        Assert.Contains(rig.Rig.Lines(), l => l.StartsWith("[IslandManager] Tower job start failed: ", StringComparison.Ordinal) && l.Contains("jobs closed"));
        rig.OnServer(() => Assert.Empty(rig.Rig.Manager.towerJobs));

        rig.OnServer(() => rig.Rig.Db.connection!.Execute("DROP TRIGGER refuse_job"));
        Assert.Equal([("LOC:tower_upgrade_started", 5f)], rig.AskAndWait(TowerJobRig.Master, Upgrade(Island, 0, 20000, 900, 1)));
        Assert.Equal([("LOC:tower_error_busy", 5f)], rig.AskAndWait(TowerJobRig.Master, Upgrade(Island, 0, 20000, 900, 1)));
        Assert.Equal(30000, rig.Treasury);
    }
}
