using Zav.Engine.Logging;
using Zav.Engine.Networking;
using Zav.Game.Database;
using Zav.Game.Model;

namespace Zav.Game.Worlds;

// The towers' running jobs as the island rules see them: what runs on a tower, the upgrade
// cooldowns, stopping a repair and clearing an island's or a tower's jobs.
public sealed partial class IslandManager
{
    /// <summary>The running jobs by <see cref="Database.Database.TowerJobKey"/>.</summary>
    public readonly Dictionary<string, GuildTowerJob> towerJobs = new(StringComparer.Ordinal);
    /// <summary>Per island key and tower the stored time before which no new upgrade may start (0 where none).</summary>
    public readonly Dictionary<string, long[]> legacyTowerCooldowns = new(StringComparer.Ordinal);
    /// <summary>Stopped repairs whose removal from the store failed; the tick and the stop store them again.</summary>
    public readonly Dictionary<string, GuildTowerJob> canceledTowerJobs = new(StringComparer.Ordinal);

    /// <summary>The running job of that kind on the tower, or none.</summary>
    public GuildTowerJob? Job(IslandData island, int index, int kind) =>
        towerJobs.GetValueOrDefault(Database.Database.TowerJobKey(island.Key, index, kind));

    /// <summary>1 while a repair runs plus 2 while an upgrade runs.</summary>
    public int TowerWorkState(IslandData island, int index) =>
        (Job(island, index, Database.Database.TowerRepairKind) != null ? 1 : 0) + (Job(island, index, Database.Database.TowerUpgradeKind) != null ? 2 : 0);

    public long TowerRepairEnds(IslandData island, int index) => Job(island, index, Database.Database.TowerRepairKind)?.endsUtc ?? 0;

    /// <summary>The running upgrade's end, else the stored cooldown, else 0.</summary>
    public long TowerUpgradeEnds(IslandData island, int index)
    {
        if (Job(island, index, Database.Database.TowerUpgradeKind) is { } upgrade) return upgrade.endsUtc;
        return island.Key != null && legacyTowerCooldowns.TryGetValue(island.Key, out var ready) && index >= 0 && index < ready.Length ? ready[index] : 0;
    }

    /// <summary>When (Unix seconds) a repair may start after the tower's last hit; 0 when it already may or it was never hit.</summary>
    public long TowerCombatReady(IslandTower? tower, long now)
    {
        if (tower?.monster is not { } monster || monster.lastDamageReceivedTime <= 0) return 0;
        var remaining = towerRepairCombatDelaySeconds - (NetworkTime.time - monster.lastDamageReceivedTime);
        return remaining > 0 ? now + (long)Math.Ceiling(remaining) : 0;
    }

    /// <summary>
    /// Drops the island's jobs (all towers for an index below 0) without refund: out of the
    /// bookkeeping, repairs stopped, and with <paramref name="persist"/> out of the store with the
    /// upgrade cooldowns.
    /// </summary>
    public void ClearTowerOperations(IslandData island, int index, bool persist)
    {
        if (island.Key is not { } key) return;
        foreach (var (jobKey, job) in towerJobs.Concat(canceledTowerJobs).ToArray())
            if (job.islandName == key && (index < 0 || job.towerIndex == index))
            {
                towerJobs.Remove(jobKey);
                canceledTowerJobs.Remove(jobKey);
            }
        for (var i = 0; i < island.towers.Count; i++)
            if ((index < 0 || i == index) && island.towers[i]?.monster is { } monster) monster.isRepairing = false;
        if (persist) Database.Database.singleton?.ClearGuildTowerJobs(key, index);
        if (legacyTowerCooldowns.TryGetValue(key, out var ready))
            for (var i = 0; i < ready.Length; i++)
                if (index < 0 || i == index) ready[i] = 0;
    }

    /// <summary>Server: a hit stops the tower's repair where it stands; the price is not refunded.</summary>
    public void StopTowerRepair(IslandTower? tower)
    {
        if (!ServerOnly.Check(this, nameof(StopTowerRepair)) || tower?.monster is not { } monster) return;
        monster.isRepairing = false;
        var island = islands.FirstOrDefault(i => i.towers.Contains(tower));
        if (island == null || Job(island, island.IndexOf(tower), Database.Database.TowerRepairKind) is not { } repair) return;
        towerJobs.Remove(repair.key);
        try { Database.Database.singleton?.CancelGuildTowerJob(repair, BuildTowerCurrentHealths(island)); }
        catch (Exception e)
        {
            canceledTowerJobs[repair.key] = repair;
            Log.Warning(Tag + "Tower repair canceled; persistence will retry: " + e.Message);
        }
    }

    void RetryCanceledJobsAtStop()
    {
        foreach (var job in canceledTowerJobs.Values.ToArray())
        {
            if (FindIslandByKey(job.islandName) is not { } island || ReadyStore() is not { } store) continue;
            try
            {
                store.CancelGuildTowerJob(job, BuildTowerCurrentHealths(island));
                canceledTowerJobs.Remove(job.key);
            }
            catch (Exception e) { Log.Error(Tag + "Stopped tower repair could not be persisted during shutdown: " + e.Message); }
        }
    }
}
