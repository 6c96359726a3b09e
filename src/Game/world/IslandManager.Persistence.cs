using Zav.Game.Model;
using Zav.Game.Ops;

namespace Zav.Game.Worlds;

// The towers' healths in the store: at once, at stop, and periodically for the islands that changed.
public sealed partial class IslandManager
{
    /// <summary>Each tower's current health (0 where the tower, its monster or its health is missing); none without towers.</summary>
    public static int[]? BuildTowerCurrentHealths(IslandData island)
    {
        if (island.towers.Count == 0) return null;
        return island.towers.Select(t => t?.monster?.health?.current ?? 0).ToArray();
    }

    /// <summary>Writes the healths, creating the island's row first (owner and level, healths kept) when it has none.</summary>
    void SaveTowerHealthSnapshot(Database.Database store, IslandData island, string key, int[] healths)
    {
        if (!store.IslandOwnershipRowExists(key)) store.SaveIslandOwner(key, island.currentOwnerGuildId, island.currentTowerLevel, resetTowerHealthCsv: false);
        store.SaveIslandTowerHealthsCsv(key, healths);
    }

    /// <summary>Writes one island's healths now (the periodic save's cache of it is forgotten).</summary>
    public void FlushTowerHealthsForIslandKey(string key)
    {
        persistedTowerHealths.Remove(key);
        if (Database.Database.singleton is not { connection: not null } store || FindIslandByKey(key) is not { } island) return;
        if (BuildTowerCurrentHealths(island) is { Length: > 0 } healths) SaveTowerHealthSnapshot(store, island, key, healths);
    }

    /// <summary>Server: every island's tower healths reach the store now (the final save and the delayed shutdown call it).</summary>
    public void ServerPersistAllIslandTowerHealthsNow()
    {
        if (!ServerOnly.Check(this, nameof(ServerPersistAllIslandTowerHealthsNow)) || !TowerStateReady) return;
        foreach (var island in islands)
            if (island.Key is { } key) FlushTowerHealthsForIslandKey(key);
    }

    void StartPeriodicSave()
    {
        StopRoutine(periodicSave);
        periodicSave = towerHealthPeriodicSaveSeconds > 0
            ? StartTimer(PersistChangedTowerHealths, towerHealthPeriodicSaveSeconds, towerHealthPeriodicSaveSeconds)
            : null;
    }

    /// <summary>
    /// Server, the periodic save: the islands whose tower healths differ from what was last
    /// written on this connection are written in one transaction; the others are counted as
    /// unchanged. The cache learns the written values only when the transaction was its own, so a
    /// write an outer transaction rolls back is written again next time.
    /// </summary>
    public void PersistChangedTowerHealths()
    {
        if (!ServerOnly.Check(this, nameof(PersistChangedTowerHealths)) || !TowerStateReady || ReadyStore() is not { } store) return;
        using var timing = ServerPerformanceTelemetry.Measure(ServerPerformanceTelemetry.Phase.IslandTowerPersistence);
        var db = store.connection!;
        if (!ReferenceEquals(towerHealthConnection, db))
        {
            persistedTowerHealths.Clear();
            towerHealthConnection = db;
        }
        periodicTowerSaveChecks++;
        var changed = new List<(IslandData island, string key, int[] healths)>();
        foreach (var island in islands)
        {
            if (island.Key is not { } key || BuildTowerCurrentHealths(island) is not { } healths) continue;
            if (persistedTowerHealths.TryGetValue(key, out var written) && written.AsSpan().SequenceEqual(healths)) periodicTowerUnchanged++;
            else changed.Add((island, key, healths));
        }
        if (changed.Count == 0) return;
        var nested = db.IsInTransaction;
        db.RunInTransaction(() =>
        {
            foreach (var (island, key, healths) in changed) SaveTowerHealthSnapshot(store, island, key, healths);
        });
        if (!nested)
            foreach (var (_, key, healths) in changed) persistedTowerHealths[key] = healths;
        periodicTowerWrites += changed.Count;
    }
}
