using Zav.Game.Database;
using Zav.Game.Social;

namespace Zav.Game.Worlds;

// The stored jobs come back at start. A row that no longer fits its island is deleted (nothing
// is refunded); a repair stored under the older step rule is retimed from the tower's health now,
// without a new charge, so it never restores more than the current rule gives.
public sealed partial class IslandManager
{
    /// <summary>
    /// Called by the restore: the bookkeeping starts empty, every island's upgrade cooldowns and
    /// the stored jobs that still fit are loaded (repairing towers show it), and the one-second
    /// tick starts.
    /// </summary>
    public void LoadTowerOperations()
    {
        towerJobs.Clear();
        legacyTowerCooldowns.Clear();
        canceledTowerJobs.Clear();
        if (ReadyStore() is not { } store) return;
        foreach (var island in islands)
            if (island.Key is { } key) legacyTowerCooldowns[key] = store.LoadGuildTowerCooldowns(key, island.towers.Count);
        var now = GuildTreasuryService.UtcNowSeconds();
        foreach (var job in store.LoadGuildTowerJobs())
        {
            if (LoadableTower(job) is not { monster: { health: { } health } monster })
            {
                store.DeleteGuildTowerJob(job.key);
                continue;
            }
            if (job.kind == TowerOperationRules.Repair && job.repairRuleVersion != TowerOperationRules.RepairRuleVersion) Retime(store, job, health.current, now);
            towerJobs[job.key] = job;
            if (job.kind == TowerOperationRules.Repair) monster.isRepairing = true;
        }
        StartTowerTick();
    }

    /// <summary>The tower a stored job still fits (owner, index, level, times, price, key and kind), or none.</summary>
    IslandTower? LoadableTower(GuildTowerJob job)
    {
        if (FindIslandByKey(job.islandName) is not { } island || island.currentOwnerGuildId <= 0 || island.currentOwnerGuildId != job.guildId) return null;
        island.EnsureTowerLevels();
        var index = job.towerIndex;
        if (index < 0 || index >= island.towers.Count || index >= island.towerLevels.Length) return null;
        if (island.towers[index] is not { monster: { } monster } tower || tower.towerLevel != job.fromLevel) return null;
        if (job.startedUtc < 1 || job.endsUtc <= job.startedUtc || job.endsUtc - job.startedUtc > int.MaxValue || job.cost < 0) return null;
        if (job.key != Database.Database.TowerJobKey(island.Key, index, job.kind)) return null;
        return job.kind switch
        {
            TowerOperationRules.Upgrade when job.targetLevel == job.fromLevel + 1 && tower.HasLevel(job.targetLevel) => tower,
            TowerOperationRules.Repair when RepairStillFits(job, monster.health) => tower,
            _ => null,
        };
    }

    static bool RepairStillFits(GuildTowerJob job, Model.Health? health) =>
        job.fromLevel >= 1 && job.targetLevel == job.fromLevel && job.startHealth >= 1 && job.startHealth <= job.maxHealth
        && health is { current: >= 1 } && job.maxHealth == health.max;

    static void Retime(Database.Database store, GuildTowerJob repair, int health, long now)
    {
        repair.startHealth = health;
        repair.startedUtc = now;
        repair.endsUtc = now + Math.Max(1, TowerOperationRules.RepairDuration(health, repair.maxHealth));
        repair.repairRuleVersion = TowerOperationRules.RepairRuleVersion;
        store.UpdateGuildTowerJob(repair);
    }
}
