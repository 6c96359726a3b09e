using System.Numerics;

namespace Zav.Engine.Navigation;

/// <summary>Point queries and the mesh raycast on one mesh. Main thread only (like every navigation query).</summary>
internal static class NavMeshQuery
{
    /// <summary>The nearest point of an allowed triangle within the distance (3D, the mesh lying at its height).</summary>
    public static bool FindNearest(NavMeshData mesh, Vector3 point, float maxDistance, NavMeshQueryFilter filter, out int triangle, out Vector3 nearest)
    {
        triangle = -1;
        nearest = point;
        if (!(maxDistance >= 0) || !float.IsFinite(point.X) || !float.IsFinite(point.Y) || !float.IsFinite(point.Z)) return false;
        var dy = point.Y - mesh.Height;
        if (MathF.Abs(dy) > maxDistance) return false;
        var flat = NavGeometry.Flat(point);
        // The triangle the scan of the point's cell below ends at, found among the few that may hold the point.
        if (mesh.PointIndex.TryFindHolding(flat, filter, mesh.Areas, out triangle, out var held))
        {
            nearest = new Vector3(held.X, mesh.Height, held.Y);
            return true;
        }
        var flatLimit = MathF.Sqrt(maxDistance * maxDistance - dy * dy);
        var best = flatLimit;
        var bestPoint = Vector2.Zero;
        var grid = mesh.Grid;
        var (cx, cz) = grid.CellOf(flat);
        var rings = System.Math.Max(grid.Columns, grid.Rows);
        // A triangle holding the point is listed in the point's own cell, whose triangles ascend:
        // the first one found there at distance 0 is the answer (the lowest of any tie), so the
        // search ends instead of scanning the cell and its ring for nothing better.
        var onTriangle = false;
        for (var k = 0; k <= rings && !onTriangle; k++)
        {
            if (grid.RingDistance(k) > best) break;
            for (var z = cz - k; z <= cz + k && !onTriangle; z++)
            {
                if (z < 0 || z >= grid.Rows) continue;
                var edgeRow = z == cz - k || z == cz + k;
                for (var x = cx - k; x <= cx + k && !onTriangle; x += edgeRow ? 1 : System.Math.Max(1, 2 * k))
                {
                    if (x < 0 || x >= grid.Columns) continue;
                    foreach (var t in grid.Cell(x, z))
                    {
                        if (!filter.Allows(mesh.Areas[t])) continue;
                        var candidate = NavGeometry.ClosestOnTriangle(flat, mesh.Corner(t, 0), mesh.Corner(t, 1), mesh.Corner(t, 2));
                        var distance = Vector2.Distance(candidate, flat);
                        if (distance < best || (distance == best && (triangle < 0 || t < triangle)))
                        {
                            best = distance;
                            bestPoint = candidate;
                            triangle = t;
                        }
                        if (k == 0 && distance == 0) { onTriangle = true; break; }
                    }
                }
            }
        }
        if (triangle < 0) return false;
        nearest = new Vector3(bestPoint.X, mesh.Height, bestPoint.Y);
        return true;
    }

    /// <summary>
    /// Walks the segment from a mesh point over shared edges. Stops at the first edge without an
    /// allowed triangle behind it; false when the end is reached.
    /// </summary>
    public static bool Raycast(NavMeshData mesh, int startTriangle, Vector2 from, Vector2 to, NavMeshQueryFilter filter,
        out Vector2 hitPoint, out Vector2 hitNormal, out float hitFraction)
    {
        hitPoint = to;
        hitNormal = Vector2.Zero;
        hitFraction = 1;
        var direction = to - from;
        var t = startTriangle;
        var entered = 0f;
        for (var guard = 0; guard <= mesh.TriangleCount + 8; guard++)
        {
            if (NavGeometry.InTriangle(to, mesh.Corner(t, 0), mesh.Corner(t, 1), mesh.Corner(t, 2))) return false;
            var exitEdge = -1;
            var exitAt = float.PositiveInfinity;
            for (var i = 0; i < 3; i++)
            {
                var a = mesh.Corner(t, i);
                var b = mesh.Corner(t, (i + 1) % 3);
                var edge = b - a;
                // Counter-clockwise triangles have their outside on the right of each edge.
                var outward = new Vector2(edge.Y, -edge.X);
                var facing = Vector2.Dot(direction, outward);
                if (facing <= 0) continue;
                var at = Vector2.Dot(a - from, outward) / facing;
                if (at < entered - 1e-5f || at >= exitAt) continue;
                exitAt = at;
                exitEdge = i;
            }
            if (exitEdge < 0) return false;
            var next = mesh.Neighbours[t * 3 + exitEdge];
            if (next < 0 || !filter.Allows(mesh.Areas[next]))
            {
                var a = mesh.Corner(t, exitEdge);
                var b = mesh.Corner(t, (exitEdge + 1) % 3);
                var e = b - a;
                hitFraction = System.Math.Clamp(exitAt, 0f, 1f);
                hitPoint = from + direction * hitFraction;
                hitNormal = Vector2.Normalize(new Vector2(-e.Y, e.X));
                return true;
            }
            entered = MathF.Max(entered, exitAt);
            t = next;
        }
        return false;
    }
}
