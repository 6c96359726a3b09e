/*
 * Brings the saved state of the islands back into memory and onto the towers and their monsters.
 * ApplyIslandOwnershipFromDatabase first takes every island through RestoreIsland and
 * RestoreTowers, then writes the tower levels back and loads the tower jobs, and only after that
 * sets the applied flag. A level that a tower lacks throws out of RestoreTowers up to the catch
 * there, which leaves the flag false.
 */
using System.Globalization;
using Zav.Engine.Logging;
using Zav.Game.Model;

namespace Zav.Game.Worlds;

// The restore at start: owners, island levels, tower levels and healths from the store.
public sealed partial class IslandManager
{
    /// <summary>
    /// Server, once per start: each island's owner, level, tower levels, healths and taken date
    /// from the store, then the tower jobs; only then are island operations allowed. A stored
    /// tower level a tower cannot have abandons the restore and leaves them refused.
    /// </summary>
    public void ApplyIslandOwnershipFromDatabase()
    {
        // A missing store or a failed attempt leaves the flag false, so a later call tries again;
        // after a success the method returns here.
        if (!ServerOnly.Check(this, nameof(ApplyIslandOwnershipFromDatabase)) || _islandOwnershipAppliedFromDb) return;
        if (ReadyStore() is not { } store)
        {
            Log.Warning(Tag + "ApplyIslandOwnershipFromDatabase: Database veya connection yok, atlanıyor.");
            return;
        }
        restoringTowerState = true;
        try
        {
            foreach (var island in islands) RestoreIsland(store, island);
            // A separate loop, so that no levels are written when an island throws in the first
            // one. It stores what the restore changed: levels filled in for new towers and 0 for
            // those saved dead.
            foreach (var island in islands)
                if (island.Key is { } key) store.SaveIslandTowerLevelsCsv(key, island.towerLevels);
            LoadTowerOperations();
            _islandOwnershipAppliedFromDb = true;
            StartPeriodicSave();
            RefreshOnlineOwnership();
            Log.Info(Tag + string.Format("Aktif edildi; toplam {0} ada kaydı SQLite'tan işlendi (sahiplik + kule canları).", islands.Count));
        }
        catch (Exception e)
        {
            // The flag may already be true when one of the last steps throws, so it is taken back
            // here.
            _islandOwnershipAppliedFromDb = false;
            Log.Error(Tag + "Tower state restore failed; tower operations remain disabled: " + e);
        }
        finally
        {
            restoringTowerState = false;
        }
    }

    void RestoreIsland(Database.Database store, IslandData island)
    {
        if (island.islandMap == null)
        {
            Log.Warning(Tag + "Ada listesinde islandMap atanmamış bir satır var, atlandı.");
            return;
        }
        var key = island.islandMap.Name;
        var healthCsv = store.LoadIslandTowerHealthsCsv(key);
        island.currentOwnerGuildId = store.LoadIslandOwnerGuildId(key);
        island.currentTowerLevel = store.LoadIslandTowerLevel(key);
        // Sizes the array to the tower list before the stored levels go over it; surplus stored
        // ones are dropped. With three towers, no levels in memory and "2,3" in the store, 1,1,1
        // becomes 2,3,1.
        island.EnsureTowerLevels();
        if (ParseTowerHealthCsv(store.LoadIslandTowerLevelsCsv(key)) is { } storedLevels)
            Array.Copy(storedLevels, island.towerLevels, Math.Min(storedLevels.Length, island.towerLevels.Length));
        island.takenDate = store.LoadIslandTakenDate(key);
        // Logged before the towers are checked, so the stored owner and healths are in the log
        // even when the next step throws.
        LogRestored(store, island, key, healthCsv);
        RestoreTowers(island, key, ParseTowerHealthCsv(healthCsv));
    }

    void LogRestored(Database.Database store, IslandData island, string key, string? healthCsv)
    {
        var owner = island.currentOwnerGuildId;
        var fleet = owner <= 0 ? "MOD (ele geçirilmemiş veya sahipsiz)"
            : store.GetGuildNameById(owner) ?? string.Format("LoncaID {0} (isim DB'de yok)", owner);
        Log.Info(Tag + "Ada sahipliği yüklendi: " + island.islandMap!.SceneObject.Name + " (anahtar: " + key + ") | "
            + string.Format("ownerGuildId: {0} | Lonca: {1} | Kule seviye: {2} | towerHealthsCsv: {3}",
                owner, fleet, island.currentTowerLevel, string.IsNullOrEmpty(healthCsv) ? "(boş=tam can)" : healthCsv));
    }

    void RestoreTowers(IslandData island, string key, int[]? healths)
    {
        var tag = ServerOwnerTagForBroadcast(island.currentOwnerGuildId);
        for (var i = 0; i < island.towers.Count; i++)
        {
            if (island.towers[i] is not { } tower) continue;
            // A tower saved dead counts as destroyed.
            if (healths != null && i < healths.Length && healths[i] <= 0) island.towerLevels[i] = 0;
            // Read after a dead tower was set to 0, so its saved level no longer matters: level 9
            // with health 0 passes as 0, but with health 500 it throws unless the tower has a
            // level 9.
            var level = island.towerLevels[i];
            if (level < 0 || (level != 0 && !tower.HasLevel(level)))
                throw new InvalidOperationException("Invalid saved tower level: " + key + ":" + i.ToString(CultureInfo.InvariantCulture));
            tower.SetTowerLevel(level, fillHealth: false);
            if (tower.monster is { } monster) RestoreMonster(tower, monster, island.currentOwnerGuildId, tag, healths, i);
        }
    }

    static void RestoreMonster(IslandTower tower, MovementSystems.Monster monster, int owner, string tag, int[]? healths, int index)
    {
        monster.ownerGuildId = owner;
        monster.ownerGuildName = tag;
        if (monster.health is not { } health) return;
        var max = health.max;
        // No saved value means full health. With a max of 1000, a saved 1500 becomes 1000 and -5
        // becomes 0.
        health.current = healths != null && index < healths.Length ? (healths[index] <= 0 ? 0 : Math.Min(healths[index], max)) : max;
        tower.MarkServerHealthRestored();
        if (health.current <= 0) monster.ServerApplyLoadedZeroHealthState(hideImmediately: true);
    }

    /// <summary>Blank text: none; otherwise each ","-separated part, trimmed, as a decimal integer (0 where it is none).</summary>
    public static int[]? ParseTowerHealthCsv(string? csv)
    {
        if (string.IsNullOrWhiteSpace(csv)) return null;
        // Bad parts become 0 instead of being dropped, so each value keeps its tower's index:
        // "500,,x, 300" gives 500,0,0,300. A number too big for an int also gives 0, which the
        // restore takes for a destroyed tower.
        return csv.Split(',').Select(part => int.TryParse(part.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : 0).ToArray();
    }
}
