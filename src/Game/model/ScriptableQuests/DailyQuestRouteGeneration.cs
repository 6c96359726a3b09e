using System.Collections.Concurrent;
using System.Numerics;
using Zav.Engine.Mathematics;
using Zav.Game.Model.Localization;

namespace Zav.Game.Model;

/// <summary>
/// Waypoints of sea routes, generated from the route key (map id × 1024 + seed) with a
/// deterministic generator, so server and client compute the same route without storing it.
/// </summary>
public partial class DailyQuest
{
    const int MaxRouteAttempts = 800;
    const float SnapDistance = 20;
    const float MinWaypointSpacing = 20;

    static readonly ConcurrentDictionary<int, Vector3[]> routeCache = new();

    /// <summary>Waypoint index of the quest's route on a map; false (and the origin) when it cannot be had.</summary>
    public static bool RoutePoint(ISeaRouteMap? map, int index, Quest quest, out Vector3 point)
    {
        point = Vector3.Zero;
        var mapId = MapId(map);
        if (map == null || mapId == 0 || index is < 0 or >= RouteSlots || mapId != RouteMapId(quest)) return false;
        var key = mapId * 1024 + ((NormalizeRouteProgress(quest) >> 15) & 1023);
        if (!routeCache.TryGetValue(key, out var route))
        {
            if (!TryGenerateRoute(map, key, out route)) return false;
            routeCache.TryAdd(key, route);
        }
        point = route[index];
        return true;
    }

    static bool TryGenerateRoute(ISeaRouteMap map, int key, out Vector3[] route)
    {
        route = [];
        if (!map.TryGetBounds(out var box)) return false;
        var (min, max) = (box.Min, box.Max);
        var random = new DeterministicRandom((ulong)key);
        var points = new List<Vector3>(RouteSlots);
        var cells = new List<(int, int)>(RouteSlots);
        for (var attempt = 0; attempt < MaxRouteAttempts && points.Count < RouteSlots; attempt++)
        {
            var u = random.Value();
            var v = random.Value();
            var fx = Math.Clamp(u * 0.76f + 0.12f, 0f, 1f);
            var fz = Math.Clamp(v * 0.76f + 0.12f, 0f, 1f);
            var candidate = new Vector3(min.X + fx * (max.X - min.X), box.Center.Y, min.Z + fz * (max.Z - min.Z));
            if (!map.TrySnapToNavMesh(candidate, SnapDistance, out var snapped)) continue;
            if (snapped.X < min.X || snapped.X > max.X || snapped.Z < min.Z || snapped.Z > max.Z) continue;
            var hasCell = map.TryGetCell(snapped, out var column, out var row);
            if (points.Count > 0 && (hasCell && cells.Contains((column, row)) || points.Any(p => HorizontalDistanceSquared(p, snapped) < MinWaypointSpacing * MinWaypointSpacing)))
                continue;
            points.Add(snapped);
            cells.Add(hasCell ? (column, row) : (-1, -1));
        }
        if (points.Count < RouteSlots) return false;
        route = points.ToArray();
        return true;
    }

    static float HorizontalDistanceSquared(Vector3 a, Vector3 b) => (a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z);

    /// <summary>
    /// Marks the next waypoint visited when the ship is in its grid cell. The record is rewritten in
    /// the current layout first, even when the step then fails.
    /// </summary>
    public static bool TryAdvanceRoute(ISeaRouteMap? map, Vector3 position, ref Quest quest)
    {
        var mapId = MapId(map);
        if (map == null || mapId == 0 || mapId != RouteMapId(quest)) return false;
        quest.progress = NormalizeRouteProgress(quest);
        var index = ActiveRouteIndex(quest);
        if (index >= RouteSlots) return false;
        if (!RoutePoint(map, index, quest, out var waypoint) || !map.TryGetBounds(out var box)) return false;
        if (position.X < box.Min.X || position.X > box.Max.X || position.Z < box.Min.Z || position.Z > box.Max.Z) return false;
        if (!map.TryGetCell(position, out var shipColumn, out var shipRow) || !map.TryGetCell(waypoint, out var column, out var row)) return false;
        if (shipColumn != column || shipRow != row) return false;
        quest.progress |= 1 << index;
        return true;
    }

    /// <summary>
    /// The route text of the quest windows and the HUD on the route's map (found by the caller):
    /// the target line, and while the route runs, where the next waypoint lies.
    /// </summary>
    public static string RouteObjective(ISeaRouteMap? routeMap, Quest quest, bool accepted, bool compact)
    {
        var visited = accepted ? RouteVisited(quest) : 0;
        var target = LocalizationManager.Get("qj_route_target", visited, RouteSlots);
        if (!accepted || visited >= RouteSlots || routeMap == null) return target;
        if (!RoutePoint(routeMap, ActiveRouteIndex(quest), quest, out var waypoint) || !routeMap.TryGetBounds(out _)
            || !routeMap.TryGetCell(waypoint, out var column, out var row)) return target;
        var (columnLabel, rowLabel) = (routeMap.ColumnLabel(column), routeMap.RowLabel(row));
        if (compact) return routeMap.DisplayName + "\n" + columnLabel + " / " + rowLabel;
        return target + "\n" + LocalizationManager.Get("qj_route_next", routeMap.DisplayName, columnLabel, rowLabel) + "\n" + LocalizationManager.Get("qj_route_search");
    }
}
