using System.Globalization;
using Zav.Game.Model;
using Zav.Game.Social;

namespace Zav.Game.Worlds;

// The fleet window's list of a fleet's islands, with per-tower values joined by ",".
public sealed partial class IslandManager
{
    /// <summary>
    /// One record per island the fleet owns, in list order; empty for id 0 or less, before the
    /// restore succeeded, while one runs, or without an active server. Times are Unix seconds of
    /// one "now", sent along so the client can count down.
    /// </summary>
    public GuildIslandSyncData[] BuildGuildIslandSnapshot(int guildId)
    {
        if (World is not { IsServer: true } || !Engine.Networking.NetworkServer.For(World).active || !TowerStateReady || guildId <= 0) return [];
        var now = GuildTreasuryService.UtcNowSeconds();
        var owned = new List<GuildIslandSyncData>();
        foreach (var island in islands)
        {
            if (island.Key is not { } key || island.currentOwnerGuildId != guildId) continue;
            island.EnsureTowerLevels();
            owned.Add(SnapshotOf(island, key, now));
        }
        return owned.ToArray();
    }

    GuildIslandSyncData SnapshotOf(IslandData island, string key, long now)
    {
        var indices = Enumerable.Range(0, island.towers.Count).ToArray();
        return new GuildIslandSyncData
        {
            islandMapName = key,
            currentTowerLevel = island.currentTowerLevel,
            currentUpgradeCost = 0,
            maxTowerLevel = towerUpgradeCosts.Count,
            towerLevelsCsv = Database.Database.JoinCsv(island.towerLevels),
            upgradeCostsCsv = string.Join(",", towerUpgradeCosts.Select(c => c.ToString(CultureInfo.InvariantCulture))),
            takenDate = island.takenDate,
            towerReadyAtUtcCsv = JoinLongs(indices.Select(i => TowerUpgradeEnds(island, i))),
            towerHealthsCsv = Database.Database.JoinCsv(BuildTowerCurrentHealths(island) ?? []),
            towerMaxHealthsCsv = Database.Database.JoinCsv(island.towers.Select(t => t?.monster?.health?.max ?? 0)),
            towerRepairEndsUtcCsv = JoinLongs(indices.Select(i => TowerRepairEnds(island, i))),
            towerWorkStatesCsv = Database.Database.JoinCsv(indices.Select(i => TowerWorkState(island, i))),
            towerCombatReadyUtcCsv = JoinLongs(island.towers.Select(t => TowerCombatReady(t, now))),
            upgradeDurationSeconds = Math.Max(1, towerUpgradeDurationSeconds),
            serverUtc = now,
        };
    }

    static string JoinLongs(IEnumerable<long> values) => string.Join(",", values.Select(v => v.ToString(CultureInfo.InvariantCulture)));
}
