using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Mathematics;
using Zav.Engine.Navigation;
using Zav.Engine.Rendering;
using Zav.Engine.Time;
using Zav.Game.Worlds;
using Zav.Game.Worlds.Mapping;

namespace Zav.Game.Players;

/// <summary>
/// The assistant captain's safe routes: waypoints from the ship to a goal that keep the hull off
/// the islands. The navigation mesh's own path is taken when none of its legs cuts a padded
/// island box; otherwise a small visibility graph over points just outside each box is searched.
/// Boxes are compared on the ground plane (x and z) only, edges included.
/// </summary>
public sealed class BotIslandRoute
{
    public const string IslandPrefix = "Island";
    public const float IslandPadding = 12;
    public const float RefreshSeconds = 10;
    public const float MinIslandSize = 2;
    const float MapMargin = 1;
    const float NodeOffset = 2;
    const float NodeSampleDistance = 2;

    readonly List<Bounds> islands = new();
    Map? cachedMap;
    double nextRefresh;
    NavMeshPath? path;

    /// <summary>The padded island boxes around the map last refreshed.</summary>
    public IReadOnlyList<Bounds> Islands => islands;

    /// <summary>
    /// Plans a route from the start to the goal on the map: the waypoints after the start, the
    /// goal last. False (and an empty route) when the goal is off the map or on an island, the
    /// agent is off the mesh, or no path avoids the islands.
    /// </summary>
    public bool TryPlan(Map? map, NavMeshAgent? agent, Vector3 start, Vector3 goal, float shipRadius, out List<Vector3> route)
    {
        route = new List<Vector3>();
        Refresh(map, shipRadius);
        if (!InsideMap(goal, MapMargin) || InsideAnyIsland(goal)) return false;
        if (agent != null && !agent.IsOnNavMesh) return false;
        var mask = agent?.AreaMask ?? NavMesh.AllAreas;
        return TryDirect(agent, mask, start, goal, route) || TryGraph(mask, start, goal, route);
    }

    /// <summary>Rebuilds the island boxes for another map, or for the same one every 10 seconds of real time.</summary>
    public void Refresh(Map? map, float shipRadius)
    {
        var now = GameTime.UnscaledTime;
        if (map == cachedMap && now < nextRefresh) return;
        cachedMap = map;
        nextRefresh = now + RefreshSeconds;
        islands.Clear();
        if (map?.Transform.Parent is not { } parent) return;
        foreach (var candidate in Descendants(parent))
            if (IsIsland(candidate.SceneObject) && MeasuredBox(candidate) is { } box)
            {
                box.Extents += new Vector3(shipRadius + IslandPadding);
                islands.Add(box);
            }
    }

    static IEnumerable<Transform> Descendants(Transform parent)
    {
        foreach (var child in parent.Children)
        {
            yield return child;
            foreach (var below in Descendants(child)) yield return below;
        }
    }

    /// <summary>An active object named "Island..." that is neither the island manager nor a tower.</summary>
    public static bool IsIsland(SceneObject candidate) =>
        candidate.ActiveInHierarchy
        && candidate.Name.StartsWith(IslandPrefix, StringComparison.OrdinalIgnoreCase)
        && candidate.GetComponent<IslandManager>() == null
        && candidate.GetComponent<IslandTower>() == null;

    /// <summary>The merged world bounds of the active mesh renderers below, when at least 2 wide on x and z.</summary>
    static Bounds? MeasuredBox(Transform island)
    {
        Bounds? merged = null;
        foreach (var renderer in island.SceneObject.GetComponentsInChildren<Renderer>())
        {
            if (renderer is not (MeshRenderer or PrimitiveRenderer) || !renderer.IsActiveAndEnabled) continue;
            var bounds = renderer.Bounds;
            if (merged is { } sum) sum.Encapsulate(bounds);
            else sum = bounds;
            merged = sum;
        }
        return merged is { } box && box.Size.X >= MinIslandSize && box.Size.Z >= MinIslandSize ? box : null;
    }

    /// <summary>False without a map; else the point lies inside the map's limits shrunk by the margin.</summary>
    public bool InsideMap(Vector3 p, float margin) => cachedMap != null && InsideMap(cachedMap, p, margin);

    /// <summary>The point lies inside the map's limits shrunk by the margin (the limits' z pair taken in either order).</summary>
    public static bool InsideMap(Map map, Vector3 p, float margin)
    {
        var (minZ, maxZ) = (MathF.Min(map.minY, map.maxY), MathF.Max(map.minY, map.maxY));
        return map.minX + margin <= p.X && p.X <= map.maxX - margin && minZ + margin <= p.Z && p.Z <= maxZ - margin;
    }

    public static bool Contains(Bounds box, Vector3 p) =>
        box.Center.X - box.Extents.X <= p.X && p.X <= box.Center.X + box.Extents.X
        && box.Center.Z - box.Extents.Z <= p.Z && p.Z <= box.Center.Z + box.Extents.Z;

    bool InsideAnyIsland(Vector3 p)
    {
        foreach (var box in islands)
            if (Contains(box, p)) return true;
        return false;
    }

    /// <summary>
    /// Whether the ground-plane segment avoids every island box. A segment may never end in a box;
    /// with <paramref name="allowEscape"/> it may start in one when it leads away from the centre.
    /// </summary>
    public bool SegmentClear(Vector3 a, Vector3 b, bool allowEscape)
    {
        var flat = new Vector3(b.X - a.X, 0, b.Z - a.Z);
        var length = flat.Length();
        var direction = length > 0 ? flat / length : Vector3.Zero;
        if (direction.Length() < 0.00001f) direction = Vector3.Zero;
        foreach (var box in islands)
        {
            if (Contains(box, b)) return false;
            if (Contains(box, a))
            {
                if (!allowEscape) return false;
                var outward = new Vector3(a.X - box.Center.X, 0, a.Z - box.Center.Z);
                if (Vector3.Dot(flat, outward) >= 0) continue;
                return false;
            }
            if (length <= 0.001f) continue;
            var flattened = new Bounds { Center = new Vector3(box.Center.X, 0, box.Center.Z), Extents = new Vector3(box.Extents.X, 1, box.Extents.Z) };
            if (flattened.IntersectRay(new Vector3(a.X, 0, a.Z), direction, out var hit) && hit <= length) return false;
        }
        return true;
    }

    bool TryDirect(NavMeshAgent? agent, int mask, Vector3 start, Vector3 goal, List<Vector3> route)
    {
        path ??= new NavMeshPath();
        var found = agent != null ? agent.CalculatePath(goal, path) : NavMesh.CalculatePath(start, goal, mask, path);
        if (!found || path.Status != NavMeshPathStatus.PathComplete) return false;
        var corners = path.Corners;
        var previous = start;
        foreach (var corner in corners)
        {
            if (Vector3.DistanceSquared(corner, start) < 0.01f) continue;
            var leavingStart = Vector3.DistanceSquared(previous, start) < 1e-10f;
            if (!InsideMap(corner, MapMargin) || !SegmentClear(previous, corner, leavingStart)) return false;
            previous = corner;
        }
        route.AddRange(corners);
        route.Add(goal);
        return true;
    }

    bool TryGraph(int mask, Vector3 start, Vector3 goal, List<Vector3> route)
    {
        var nodes = GraphNodes(mask, start, goal);
        var distance = Enumerable.Repeat(float.PositiveInfinity, nodes.Count).ToArray();
        var previous = Enumerable.Repeat(-1, nodes.Count).ToArray();
        var visited = new bool[nodes.Count];
        distance[0] = 0;
        for (var round = 0; round < nodes.Count; round++)
        {
            var picked = NearestUnvisited(distance, visited);
            if (picked < 0 || float.IsPositiveInfinity(distance[picked])) return false;
            if (picked == 1)
            {
                for (var at = 1; at != 0; at = previous[at]) route.Insert(0, nodes[at]);
                return true;
            }
            visited[picked] = true;
            for (var j = 1; j < nodes.Count; j++)
            {
                if (visited[j]) continue;
                var through = distance[picked] + Vector3.Distance(nodes[picked], nodes[j]);
                if (through >= distance[j] || !SegmentClear(nodes[picked], nodes[j], picked == 0)) continue;
                if (NavMesh.Raycast(nodes[picked], nodes[j], out _, mask)) continue;
                distance[j] = through;
                previous[j] = picked;
            }
        }
        return false;
    }

    /// <summary>Start, goal, then the four outside corners of each box that lie on the mesh, on the map and off every island.</summary>
    List<Vector3> GraphNodes(int mask, Vector3 start, Vector3 goal)
    {
        var nodes = new List<Vector3> { start, goal };
        foreach (var box in islands)
            foreach (var (sx, sz) in new[] { (-1, -1), (-1, 1), (1, -1), (1, 1) })
            {
                var point = new Vector3(box.Center.X + sx * (box.Extents.X + NodeOffset), start.Y, box.Center.Z + sz * (box.Extents.Z + NodeOffset));
                if (!InsideMap(point, MapMargin) || !NavMesh.SamplePosition(point, out var hit, NodeSampleDistance, mask)) continue;
                if (InsideMap(hit.Position, MapMargin) && !InsideAnyIsland(hit.Position)) nodes.Add(hit.Position);
            }
        return nodes;
    }

    /// <summary>The unvisited node with the smallest distance, the lowest index among equals; -1 when none is left.</summary>
    static int NearestUnvisited(float[] distance, bool[] visited)
    {
        var best = -1;
        for (var i = 0; i < distance.Length; i++)
            if (!visited[i] && (best < 0 || distance[i] < distance[best])) best = i;
        return best;
    }
}
