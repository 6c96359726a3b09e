using System.Globalization;
using Zav.Engine.Logging;
using Zav.Game.Model;
using Zav.Game.Social;
using Zav.Game.Worlds.Mapping;

namespace Zav.Game.Worlds;

// Damage per fleet, destroyed towers and the change of owner when the last tower sinks.
public sealed partial class IslandManager
{
    public const float CaptureNoticeSeconds = 5;

    /// <summary>Server: adds the damage to the island's record of the attacker's fleet (0: attackers without a fleet). Allowed from the start.</summary>
    public void RecordDamage(Map? map, int attackerGuildId, int damage)
    {
        if (!ServerOnly.Check(this, nameof(RecordDamage)) || FindIsland(map) is not { } island) return;
        island.damageRecords.TryGetValue(attackerGuildId, out var dealt);
        island.damageRecords[attackerGuildId] = dealt + damage;
    }

    /// <summary>
    /// Server: a tower of the island sank: its level becomes 0, its jobs go, and the island row,
    /// the removal of its jobs and cooldown, the levels and the healths are stored together.
    /// </summary>
    public void OnTowerDestroyed(IslandTower tower)
    {
        if (!ServerOnly.Check(this, nameof(OnTowerDestroyed)) || !TowerStateReady) return;
        var island = FindIsland(tower.islandMap);
        var index = island?.IndexOf(tower) ?? -1;
        if (island == null || index < 0) return;
        ClearTowerOperations(island, index, persist: false);
        island.EnsureTowerLevels();
        island.towerLevels[index] = 0;
        tower.SetTowerLevel(0, fillHealth: false);
        if (Database.Database.singleton is { } store)
            store.CommitDestroyedTower(island.Key!, island.currentOwnerGuildId, island.currentTowerLevel, index, island.towerLevels, BuildTowerCurrentHealths(island));
    }

    /// <summary>
    /// Server, after a tower died: when every tower is down and damage was recorded, the fleet
    /// that dealt strictly the most (the earlier on a tie; the previous owner when none dealt
    /// more than 0) owns the island; jobs are cleared, the towers come back at level 1 with the
    /// owner's tag, the fleets get their news and every captain the capture notice.
    /// </summary>
    public void CheckOwnershipTransition(Map? map)
    {
        if (!ServerOnly.Check(this, nameof(CheckOwnershipTransition)) || !TowerStateReady) return;
        if (FindIsland(map) is not { } island || island.towers.Count == 0 || island.damageRecords.Count == 0) return;
        if (island.towers.Any(t => t?.monster?.health is { current: > 0 })) return;
        var mapName = island.islandMap!.SceneObject.Name;
        Log.Info("[IslandManager " + mapName + "] Bütün kuleler düştü! Sahiplik hesaplanıyor...");
        var previous = island.currentOwnerGuildId;
        var owner = MostDamage(island, previous);
        ClearTowerOperations(island, -1, persist: true);
        TakeIsland(island, owner);
        Announce(island, mapName, previous, owner);
        var tag = ServerOwnerTagForBroadcast(owner);
        foreach (var tower in island.towers)
        {
            if (tower == null) continue;
            if (tower.monster is { } monster)
            {
                monster.ownerGuildId = owner;
                monster.ownerGuildName = tag;
                monster.forceRespawn = true;
            }
            tower.SetTowerLevel(1, fillHealth: false);
        }
        island.damageRecords.Clear();
        RefreshOnlineOwnership();
    }

    static int MostDamage(IslandData island, int previous)
    {
        var (best, bestDamage) = (previous, 0L);
        foreach (var (guildId, damage) in island.damageRecords)
            if (damage > bestDamage) (best, bestDamage) = (guildId, damage);
        return Math.Max(best, 0);
    }

    void TakeIsland(IslandData island, int owner)
    {
        island.currentOwnerGuildId = owner;
        island.currentTowerLevel = 1;
        island.takenDate = LocalNow();
        island.EnsureTowerLevels();
        Array.Fill(island.towerLevels, 1);
        if (Database.Database.singleton is not { } store) return;
        var key = island.Key!;
        persistedTowerHealths.Remove(key);
        store.SaveIslandOwner(key, owner, 1, resetTowerHealthCsv: true);
        store.SaveIslandTakenDate(key, island.takenDate);
        store.SaveIslandTowerLevelsCsv(key, island.towerLevels);
    }

    static string LocalNow() =>
        TimeZoneInfo.ConvertTimeFromUtc(DateTime.SpecifyKind(StoreUtcNow(), DateTimeKind.Utc), TimeZoneInfo.Local).ToString(TakenDateFormat, CultureInfo.InvariantCulture);

    static DateTime StoreUtcNow() => DateTimeOffset.FromUnixTimeSeconds(GuildTreasuryService.UtcNowSeconds()).UtcDateTime;

    static void Announce(IslandData island, string mapName, int previous, int owner)
    {
        var label = ServerOwnerLabelForBroadcast(owner);
        var captured = mapName + " adası " + label + " filosu tarafından ele geçirildi.";
        GuildSystem.NewsForIslandOwner(owner, captured);
        if (previous != owner) GuildSystem.NewsForIslandOwner(previous, mapName + " adası kaybedildi. Yeni sahibi: " + label + ".");
        ServerMessageManager.singleton?.BroadcastGlobalMessage(captured, CaptureNoticeSeconds);
    }

    // ---- owner labels ----

    /// <summary>"MOD" for no owner; else the fleet's stored name, or "Lonca #" and the id in at least four digits.</summary>
    public static string ServerOwnerLabelForBroadcast(int guildId)
    {
        if (guildId <= 0) return NoOwnerName;
        return StoredFleet(s => s.GetGuildNameById(guildId)) ?? UnknownFleet(guildId);
    }

    /// <summary>"MOD" for no owner; else the fleet's tag, else its name, else "Lonca #" and the id.</summary>
    public static string ServerOwnerTagForBroadcast(int guildId)
    {
        if (guildId <= 0) return NoOwnerName;
        return StoredFleet(s => s.GetGuildAbbreviationById(guildId)) ?? StoredFleet(s => s.GetGuildNameById(guildId)) ?? UnknownFleet(guildId);
    }

    /// <summary>
    /// The map list's pairs of island map name and owner label, in island order; islands without a
    /// map are left out. Reads the store up to twice per owned island.
    /// </summary>
    public (string[] maps, string[] owners) IslandOwnerList()
    {
        var listed = islands.Where(i => i.Key != null).ToArray();
        return (listed.Select(i => i.Key!).ToArray(), listed.Select(i => MapListOwnerLabel(i.currentOwnerGuildId)).ToArray());
    }

    /// <summary>"MOD" for no owner; else the fleet's tag, else its name (blank ones skipped), else "#" and the id in at least four digits.</summary>
    public static string MapListOwnerLabel(int guildId)
    {
        if (guildId <= 0) return NoOwnerName;
        var store = Database.Database.singleton is { connection: not null } ready ? ready : null;
        var label = store?.GetGuildAbbreviationById(guildId) is { } tag && !string.IsNullOrWhiteSpace(tag) ? tag : store?.GetGuildNameById(guildId);
        return string.IsNullOrWhiteSpace(label) ? "#" + guildId.ToString("D4", CultureInfo.InvariantCulture) : label;
    }

    static string? StoredFleet(Func<Database.Database, string?> read)
    {
        var value = Database.Database.singleton is { connection: not null } store ? read(store) : null;
        return string.IsNullOrEmpty(value) ? null : value;
    }

    static string UnknownFleet(int guildId) => "Lonca #" + guildId.ToString("D4", CultureInfo.InvariantCulture);
}
