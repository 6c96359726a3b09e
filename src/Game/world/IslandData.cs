using Zav.Game.Worlds.Mapping;

namespace Zav.Game.Worlds;

/// <summary>
/// One island of the world: its sea map (whose name is the island's key in the store, the tower
/// jobs and the fleet window), the owning fleet, its towers in their fixed order (the position is
/// the tower index everywhere), each tower's level and the damage dealt to its towers per
/// attacking fleet since the last ownership change. The owner always comes from the store at start.
/// </summary>
public sealed class IslandData
{
    public Map? islandMap;
    /// <summary>0 for no owner, shown as "MOD".</summary>
    public int currentOwnerGuildId;
    public List<IslandTower?> towers = new();
    /// <summary>Damage per attacking fleet id in the order the fleets first hit (id 0: attackers without a fleet); lives only in memory.</summary>
    public readonly OrderedDictionary<int, long> damageRecords = new();
    /// <summary>The island-wide level of the store row; every capture sets it to 1 and no rule reads it.</summary>
    public int currentTowerLevel = 1;
    /// <summary>Per tower: 0 no tower (never built or destroyed), 1 to N the built level.</summary>
    public int[] towerLevels = [];
    /// <summary>When the current owner took the island ("yyyy-MM-dd HH:mm:ss", server local time); empty or none when never taken.</summary>
    public string? takenDate;

    /// <summary>The island's key: its map's name; none without a map.</summary>
    public string? Key => islandMap?.Name;

    /// <summary>
    /// Keeps one level per tower: an exact length is left alone; otherwise the old levels (at least
    /// 0) are carried over and new towers count as built at level 1.
    /// </summary>
    public void EnsureTowerLevels()
    {
        if (towers.Count == 0)
        {
            towerLevels = [];
            return;
        }
        if (towerLevels.Length == towers.Count) return;
        var levels = new int[towers.Count];
        for (var i = 0; i < levels.Length; i++) levels[i] = i < towerLevels.Length ? Math.Max(towerLevels[i], 0) : 1;
        towerLevels = levels;
    }

    /// <summary>The index of the tower in this island's list, or -1.</summary>
    public int IndexOf(IslandTower tower) => towers.IndexOf(tower);
}
