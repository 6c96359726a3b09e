using System.Numerics;

namespace Zav.Engine.Navigation;

/// <summary>
/// Path search on one mesh: A* over triangles (a step costs the distance between the points where
/// the way to the goal crosses the edges, times the area cost of the triangle it crosses), then the corridor is pulled tight into corners.
/// When the goal cannot be reached the path ends at the reachable point nearest to it (partial).
/// </summary>
internal sealed class NavMeshPathfinder
{
    readonly NavMeshData mesh;
    readonly float[] cost;
    readonly int[] parent;
    readonly Vector2[] entry;
    readonly int[] stamp;
    readonly bool[] closed;
    readonly PriorityQueue<int, float> open = new();
    readonly List<int> corridor = new();
    readonly List<(Vector2 left, Vector2 right)> portals = new();
    readonly List<Vector2> points = new();
    int generation;

    public NavMeshPathfinder(NavMeshData mesh)
    {
        this.mesh = mesh;
        var n = mesh.TriangleCount;
        cost = new float[n];
        parent = new int[n];
        entry = new Vector2[n];
        stamp = new int[n];
        closed = new bool[n];
    }

    /// <summary>Triangles expanded by the last search.</summary>
    public int LastIterations { get; private set; }

    public NavMeshPathStatus Find(int startTriangle, Vector2 start, int goalTriangle, Vector2 goal, NavMeshQueryFilter filter, List<Vector3> corners)
    {
        corners.Clear();
        generation++;
        open.Clear();
        LastIterations = 0;
        var minCost = MinimumCost(filter);
        Visit(startTriangle, -1, start, 0);
        open.Enqueue(startTriangle, Vector2.Distance(start, goal) * minCost);

        var best = startTriangle;
        var bestDistance = DistanceToGoal(startTriangle, goal);
        var reached = false;
        while (open.TryDequeue(out var t, out _))
        {
            if (closed[t]) continue;
            closed[t] = true;
            LastIterations++;
            if (t == goalTriangle) { reached = true; best = t; break; }
            var distance = DistanceToGoal(t, goal);
            if (distance < bestDistance || (distance == bestDistance && t < best)) { bestDistance = distance; best = t; }
            var areaCost = filter.GetAreaCost(mesh.Areas[t]);
            for (var i = 0; i < 3; i++)
            {
                var n = mesh.Neighbours[t * 3 + i];
                if (n < 0 || !filter.Allows(mesh.Areas[n])) continue;
                if (stamp[n] == generation && closed[n]) continue;
                var crossing = Crossing(entry[t], goal, mesh.Corner(t, i), mesh.Corner(t, (i + 1) % 3));
                var g = cost[t] + Vector2.Distance(entry[t], crossing) * areaCost;
                if (stamp[n] == generation && g >= cost[n]) continue;
                Visit(n, t, crossing, g);
                open.Enqueue(n, g + Vector2.Distance(crossing, goal) * minCost);
            }
        }

        var end = reached ? goal : NavGeometry.ClosestOnTriangle(goal, mesh.Corner(best, 0), mesh.Corner(best, 1), mesh.Corner(best, 2));
        BuildCorridor(best);
        PullString(start, end, corners);
        return reached ? NavMeshPathStatus.PathComplete : NavMeshPathStatus.PathPartial;
    }

    /// <summary>
    /// Where the way to the goal crosses an edge: the straight line's crossing when it meets the
    /// edge, else the edge's end nearer to that line. It keeps the step costs close to the taut path.
    /// </summary>
    static Vector2 Crossing(Vector2 from, Vector2 goal, Vector2 a, Vector2 b)
    {
        var edge = b - a;
        var line = goal - from;
        var denominator = NavGeometry.Cross(line, edge);
        if (MathF.Abs(denominator) > 1e-12f)
        {
            var s = NavGeometry.Cross(a - from, line) / denominator;
            return a + edge * System.Math.Clamp(s, 0f, 1f);
        }
        return Vector2.DistanceSquared(from, a) <= Vector2.DistanceSquared(from, b) ? a : b;
    }

    void Visit(int t, int from, Vector2 at, float g)
    {
        if (stamp[t] != generation) closed[t] = false;
        stamp[t] = generation;
        parent[t] = from;
        entry[t] = at;
        cost[t] = g;
    }

    float DistanceToGoal(int t, Vector2 goal) =>
        Vector2.Distance(goal, NavGeometry.ClosestOnTriangle(goal, mesh.Corner(t, 0), mesh.Corner(t, 1), mesh.Corner(t, 2)));

    static float MinimumCost(NavMeshQueryFilter filter)
    {
        var min = float.PositiveInfinity;
        for (var a = 0; a < NavMeshQueryFilter.AreaCount; a++)
            if (filter.Allows(a)) min = MathF.Min(min, filter.GetAreaCost(a));
        return float.IsFinite(min) ? min : 1f;
    }

    void BuildCorridor(int last)
    {
        corridor.Clear();
        for (var t = last; t >= 0; t = parent[t]) corridor.Add(t);
        corridor.Reverse();
    }

    /// <summary>The funnel over the corridor's shared edges: each corner is where the path must bend.</summary>
    void PullString(Vector2 start, Vector2 end, List<Vector3> corners)
    {
        portals.Clear();
        portals.Add((start, start));
        for (var k = 0; k + 1 < corridor.Count; k++)
        {
            var t = corridor[k];
            var next = corridor[k + 1];
            for (var i = 0; i < 3; i++)
            {
                if (mesh.Neighbours[t * 3 + i] != next) continue;
                // Walking out of a counter-clockwise triangle, the edge's second corner is on the left.
                portals.Add((mesh.Corner(t, (i + 1) % 3), mesh.Corner(t, i)));
                break;
            }
        }
        portals.Add((end, end));

        var points = this.points;
        points.Clear();
        points.Add(start);
        var apex = start;
        var left = portals[0].left;
        var right = portals[0].right;
        int apexIndex = 0, leftIndex = 0, rightIndex = 0;
        for (var i = 1; i < portals.Count; i++)
        {
            var (newLeft, newRight) = portals[i];
            if (Area(apex, right, newRight) <= 0)
            {
                if (Near(apex, right) || Area(apex, left, newRight) > 0)
                {
                    right = newRight;
                    rightIndex = i;
                }
                else
                {
                    AddCorner(points, left);
                    apex = left;
                    apexIndex = leftIndex;
                    right = left = apex;
                    rightIndex = leftIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }
            if (Area(apex, left, newLeft) >= 0)
            {
                if (Near(apex, left) || Area(apex, right, newLeft) < 0)
                {
                    left = newLeft;
                    leftIndex = i;
                }
                else
                {
                    AddCorner(points, right);
                    apex = right;
                    apexIndex = rightIndex;
                    right = left = apex;
                    rightIndex = leftIndex = apexIndex;
                    i = apexIndex;
                }
            }
        }
        if (points.Count == 1 || !Near(points[^1], end)) points.Add(end);
        foreach (var p in points) corners.Add(new Vector3(p.X, mesh.Height, p.Y));
    }

    /// <summary>The funnel may bend at the same vertex twice when it restarts from it; keep one.</summary>
    static void AddCorner(List<Vector2> points, Vector2 corner)
    {
        if (!Near(points[^1], corner)) points.Add(corner);
    }

    /// <summary>Twice the signed area with the sign flipped: positive when c lies clockwise of a to b.</summary>
    static float Area(Vector2 a, Vector2 b, Vector2 c) => NavGeometry.Cross(c - a, b - a);

    static bool Near(Vector2 a, Vector2 b) => Vector2.DistanceSquared(a, b) < 1e-6f;
}
