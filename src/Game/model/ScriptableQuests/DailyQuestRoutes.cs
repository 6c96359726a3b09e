using System.Numerics;

namespace Zav.Game.Model;

/// <summary>
/// The progress layout of sea-route dailies. Current layout (bit 30 set): bits 25-29 the route
/// map id, bits 15-24 the seed, bits 0-14 the visited waypoints, contiguous from bit 0. The older
/// layout (bit 30 clear) is still read: bit 25 random-route flag, bits 20-24 map id, bits 10-19
/// the seed of random routes, and the visited flags below them.
/// </summary>
public partial class DailyQuest
{
    public const int StartRouteMapId = 21;
    public const int RandomRouteFlagBit = 25;
    public const int SequentialRouteFlag = 0x40000000;
    public const int RouteSlots = 15;
    public const int VisitedMask = 0x7FFF;

    /// <summary>
    /// The route map id of a sea map by its object name: 21 for "Map Start"; "Map A-B" with A and B
    /// from 1 to 4 is 4 × A + B; any other map (or none) is 0, not a route map.
    /// </summary>
    public static int MapId(string? mapName)
    {
        if (mapName == null) return 0;
        if (mapName == Worlds.Mapping.MapLevelRules.StartMapName) return StartRouteMapId;
        if (!mapName.StartsWith("Map ", StringComparison.Ordinal)) return 0;
        var parts = mapName[4..].Split('-');
        if (parts.Length != 2 || !TryGrid(parts[0], out var a) || !TryGrid(parts[1], out var b)) return 0;
        return 4 * a + b;
    }

    static bool TryGrid(string text, out int value) =>
        int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out value) && value is >= 1 and <= 4;

    public static bool IsSequentialRoute(Quest quest) => (quest.progress & SequentialRouteFlag) != 0;

    public static bool IsRandomRoute(Quest quest) => IsSequentialRoute(quest) || ((quest.progress >> RandomRouteFlagBit) & 1) != 0;

    public static int RouteMapId(Quest quest) => IsSequentialRoute(quest) ? (quest.progress >> 25) & 31 : (quest.progress >> 20) & 31;

    public static int RouteSlotCount(Quest quest) => RouteSlots;

    public static int MapId(ISeaRouteMap? map) => MapId(map?.Name);

    /// <summary>The progress of a newly accepted route quest on a map.</summary>
    public static int NewRouteProgress(ISeaRouteMap? map, int seed) => EncodeRoute(MapId(map), seed);

    public static int EncodeRoute(int mapId, int seed) => ((mapId & 31) << 25) | ((seed & 1023) << 15) | SequentialRouteFlag;

    /// <summary>The number of visited waypoints.</summary>
    public static int RouteVisited(Quest quest)
    {
        var progress = (uint)quest.progress;
        if (IsSequentialRoute(quest))
        {
            var count = 0;
            while (count < RouteSlots && (progress & (1u << count)) != 0) count++;
            return count;
        }
        var flags = ((progress >> RandomRouteFlagBit) & 1) != 0 ? progress & 0x3FFu : progress & 0xFFFFFu;
        return Math.Min(BitOperations.PopCount(flags), RouteSlots);
    }

    /// <summary>The index of the next waypoint.</summary>
    public static int ActiveRouteIndex(Quest quest) => RouteVisited(quest);

    /// <summary>The progress in the current layout, visited bits made contiguous.</summary>
    public static int NormalizeRouteProgress(Quest quest)
    {
        var visited = (1 << RouteVisited(quest)) - 1;
        if (IsSequentialRoute(quest)) return (quest.progress & ~VisitedMask) | visited;
        var seed = IsRandomRoute(quest) ? (quest.progress >> 10) & 1023 : quest.hash ^ unchecked((int)(long)quest.acceptTime);
        return (RouteMapId(quest) << 25) | ((seed & 1023) << 15) | visited | SequentialRouteFlag;
    }

    /// <summary>Expired: cancelled, or more than timeLimitMinutes after acceptance (Unix seconds, UTC).</summary>
    public bool HasExpired(Quest quest, long now) => quest.IsCancelled || now - quest.acceptTime > timeLimitMinutes * 60.0;

    /// <summary>
    /// Repairs an open start-map route stored without its map id: the seed kept, map id 21, the
    /// visited bits cleared. Any other record is returned unchanged.
    /// </summary>
    public int RecoverStartSeaRouteProgress(Quest quest, long now)
    {
        var repairable = routePoints > 0 && mapHint == Worlds.Mapping.MapLevelRules.StartMapName
            && name is "NAV26-L01-RouteDaily" or "NAV26-L02-RouteDaily"
            && !quest.completed && !quest.IsCancelled && !HasExpired(quest, now)
            && IsSequentialRoute(quest) && RouteMapId(quest) == 0;
        return repairable ? (quest.progress & 0x01FF8000) | 0x6A000000 : quest.progress;
    }
}
