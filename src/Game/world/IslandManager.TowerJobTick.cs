using Zav.Engine.Logging;
using Zav.Engine.Networking;
using Zav.Engine.Routines;
using Zav.Game.Database;
using Zav.Game.Model;
using Zav.Game.Social;

namespace Zav.Game.Worlds;

// The one-second tick of the running jobs: stopped repairs the store missed are stored again,
// repairs restore their steps and end, upgrades end once the tower is full and free, jobs that no
// longer fit the island are dropped (nothing refunded), and the healths of islands with jobs are
// written every ten seconds.
public sealed partial class IslandManager
{
    public const double TowerTickSeconds = 1;
    public const double TowerCheckpointSeconds = 10;

    Routine? towerTick;
    /// <summary>Network time at which the tick next writes the healths of the islands with jobs.</summary>
    public double nextTowerCheckpoint;

    void StartTowerTick()
    {
        StopRoutine(towerTick);
        towerTick = StartTimer(TickTowerOperations, TowerTickSeconds, TowerTickSeconds);
    }

    void StopTowerTick()
    {
        StopRoutine(towerTick);
        towerTick = null;
    }

    /// <summary>Server, every second while the island state is applied and the store is ready.</summary>
    public void TickTowerOperations()
    {
        if (!ServerOnly.Check(this, nameof(TickTowerOperations)) || !NetworkServer.For(World!).active || !TowerStateReady || ReadyStore() is not { } store) return;
        var now = GuildTreasuryService.UtcNowSeconds();
        RetryCanceledTowerJobs(store);
        if (StoredOwners(store) is not { } owners) return;
        // Repairs first: an upgrade may end in the same tick its tower's repair filled it.
        foreach (var job in towerJobs.Values.OrderBy(j => j.kind).ToArray())
        {
            try { TickTowerJob(store, job, owners, now); }
            catch (Exception e) { Log.Error(Tag + "Tower operation tick failed: " + e); }
        }
        CheckpointTowerHealths();
    }

    void RetryCanceledTowerJobs(Database.Database store)
    {
        foreach (var job in canceledTowerJobs.Values.ToArray())
        {
            try
            {
                if (FindIslandByKey(job.islandName) is { } island) store.CancelGuildTowerJob(job, BuildTowerCurrentHealths(island));
                canceledTowerJobs.Remove(job.key);
            }
            catch (Exception)
            {
                // Kept for the next tick; the stop tries once more and logs what still fails.
            }
        }
    }

    /// <summary>The stored owner of each island with a running job; none (the tick ends) when the store cannot say.</summary>
    Dictionary<string, int>? StoredOwners(Database.Database store)
    {
        var owners = new Dictionary<string, int>(StringComparer.Ordinal);
        try
        {
            foreach (var key in towerJobs.Values.Select(j => j.islandName ?? "").Distinct()) owners[key] = store.LoadIslandOwnerGuildId(key);
        }
        catch (Exception e)
        {
            Log.Error(Tag + "Tower ownership check failed: " + e.Message);
            return null;
        }
        return owners;
    }

    void TickTowerJob(Database.Database store, GuildTowerJob job, IReadOnlyDictionary<string, int> owners, long now)
    {
        if (!towerJobs.TryGetValue(job.key, out var running) || running != job) return;
        if (RunningTower(job, owners) is not { } at)
        {
            DropTowerJob(store, job);
            return;
        }
        if (job.kind == TowerOperationRules.Repair) TickRepair(store, job, at.island, at.tower, now);
        else TickUpgrade(store, job, at.island, at.tower, now);
    }

    /// <summary>The island and tower a running job still fits: both owners are the payer's fleet, the level is the one it started from, and a built tower stands.</summary>
    (IslandData island, IslandTower tower)? RunningTower(GuildTowerJob job, IReadOnlyDictionary<string, int> owners)
    {
        if (FindIslandByKey(job.islandName) is not { } island || TowerAt(island, job.towerIndex) is not { monster: { } monster } tower) return null;
        if (island.currentOwnerGuildId != job.guildId || owners.GetValueOrDefault(island.Key!) != job.guildId) return null;
        if (tower.towerLevel != job.fromLevel || (job.fromLevel >= 1 && monster.health is not { current: > 0 })) return null;
        island.EnsureTowerLevels();
        return (island, tower);
    }

    static IslandTower? TowerAt(IslandData island, int index) => index >= 0 && index < island.towers.Count ? island.towers[index] : null;

    void DropTowerJob(Database.Database store, GuildTowerJob job)
    {
        store.DeleteGuildTowerJob(job.key);
        towerJobs.Remove(job.key);
        if (FindIslandByKey(job.islandName) is { } island && TowerAt(island, job.towerIndex)?.monster is { } monster) monster.isRepairing = false;
    }

    void TickRepair(Database.Database store, GuildTowerJob job, IslandData island, IslandTower tower, long now)
    {
        var monster = tower.monster!;
        if (monster.health is not { } health || job.maxHealth != health.max)
        {
            StopTowerRepair(tower);
            return;
        }
        var reached = TowerOperationRules.RepairHealthAt(job.startHealth, job.maxHealth, now - job.startedUtc);
        if (reached > health.current) health.current = reached;
        if (now < job.endsUtc || !store.CompleteGuildTowerJob(job, island.towerLevels, BuildTowerCurrentHealths(island), now)) return;
        monster.isRepairing = false;
        towerJobs.Remove(job.key);
    }

    void TickUpgrade(Database.Database store, GuildTowerJob job, IslandData island, IslandTower tower, long now)
    {
        var monster = tower.monster!;
        var (current, maximum) = (monster.health?.current ?? 0, monster.health?.max ?? 0);
        if (!TowerOperationRules.CanCompleteUpgrade(now, job.endsUtc, job.fromLevel, current, maximum, monster.isRepairing) || !tower.HasLevel(job.targetLevel)) return;
        var levels = island.towerLevels.ToArray();
        levels[job.towerIndex] = job.targetLevel;
        var healths = BuildTowerCurrentHealths(island)!;
        healths[job.towerIndex] = tower.HealthForLevel(job.targetLevel);
        if (!store.CompleteGuildTowerJob(job, levels, healths, now)) return;
        island.towerLevels = levels;
        tower.SetTowerLevel(job.targetLevel, fillHealth: true);
        // A built tower was dead and hidden: it comes back at its spawn point, full.
        if (job.fromLevel == 0) monster.forceRespawn = true;
        FlushTowerHealthsForIslandKey(island.Key!);
        towerJobs.Remove(job.key);
    }

    void CheckpointTowerHealths()
    {
        var time = NetworkTime.time;
        if (towerJobs.Count == 0 || time < nextTowerCheckpoint) return;
        nextTowerCheckpoint = time + TowerCheckpointSeconds;
        foreach (var key in towerJobs.Values.Select(j => j.islandName).Distinct())
            if (key != null) FlushTowerHealthsForIslandKey(key);
    }
}
