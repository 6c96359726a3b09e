/*
 * Answers the two questions a raycast asks of a mesh: which allowed triangle lies nearest a point,
 * and where a straight line first leaves the allowed area. The constructor flattens the mesh to
 * plan, with world z as Y, links the triangles across their shared edges and builds the grid.
 * FindNearest searches that grid in widening rings and yields a triangle, and Walk goes from a
 * starting triangle over the links. Both count their steps in a ReferenceRaycastWork when one is
 * given.
 */
using System.Numerics;
using Zav.Engine.Navigation;

namespace Zav.Tests.Support.Navigation;

/// <summary>
/// One mesh as the reference raycast reads it, taken through the mesh's public face: corners,
/// areas, the neighbour across each edge and the lookup grid, and the nearest-point search and the
/// walk over shared edges as the engine first did them, step for step.
/// </summary>
sealed class ReferenceNavMesh
{
    readonly Vector2[] vertices;
    readonly int[] triangles;
    readonly byte[] areas;
    /// <summary>
    /// Edge i of triangle t, from corner i to the next, has its slot at t * 3 + i; -1 means that no
    /// triangle lies beyond.
    /// </summary>
    readonly int[] neighbours;
    readonly ReferenceTriangleGrid grid;

    public ReferenceNavMesh(NavMeshData data)
    {
        Height = data.Height;
        vertices = Enumerable.Range(0, data.VertexCount).Select(i => new Vector2(data.GetVertex(i).X, data.GetVertex(i).Z)).ToArray();
        triangles = new int[data.TriangleCount * 3];
        areas = new byte[data.TriangleCount];
        for (var t = 0; t < data.TriangleCount; t++)
        {
            (triangles[t * 3], triangles[t * 3 + 1], triangles[t * 3 + 2]) = data.GetTriangle(t);
            areas[t] = (byte)data.GetArea(t);
        }
        // Needs the triangle indices and the areas array, whose length is the triangle count, so
        // it comes after the loop.
        neighbours = LinkNeighbours();
        grid = new ReferenceTriangleGrid(vertices, triangles);
        // Aggregate without a seed throws on an empty sequence, hence the separate case for a mesh
        // without vertices.
        Min = vertices.Length == 0 ? Vector2.Zero : vertices.Aggregate(Vector2.Min);
        Max = vertices.Length == 0 ? Vector2.Zero : vertices.Aggregate(Vector2.Max);
    }

    public float Height { get; }
    public Vector2 Min { get; }
    public Vector2 Max { get; }
    public int TriangleCount => areas.Length;

    public int AreaOf(int triangle) => areas[triangle];

    /// <summary>
    /// A quick test against the box widened by maxDistance. It ignores height, and true does not
    /// promise that a triangle is in reach.
    /// </summary>
    public bool MayReach(Vector3 point, float maxDistance) =>
        point.X >= Min.X - maxDistance && point.X <= Max.X + maxDistance && point.Z >= Min.Y - maxDistance && point.Z <= Max.Y + maxDistance;

    Vector2 Corner(int triangle, int corner) => vertices[triangles[triangle * 3 + corner]];

    /// <summary>
    /// Each area is one bit of the mask: area 3 is allowed when the bit of value 8 is set.
    /// </summary>
    static bool Allows(NavMeshQueryFilter filter, int area) => (filter.AreaMask & (1 << area)) != 0;

    /// <summary>
    /// On failure triangle is -1 and nearest is the point itself. On success nearest lies on the
    /// mesh's height.
    /// </summary>
    public bool FindNearest(Vector3 point, float maxDistance, NavMeshQueryFilter filter, ReferenceRaycastWork? work, out int triangle, out Vector3 nearest)
    {
        triangle = -1;
        nearest = point;
        // Written as a negation so that a NaN distance is refused along with negative ones.
        if (!(maxDistance >= 0) || !float.IsFinite(point.X) || !float.IsFinite(point.Y) || !float.IsFinite(point.Z)) return false;
        var dy = point.Y - Height;
        if (MathF.Abs(dy) > maxDistance) return false;
        var flat = new Vector2(point.X, point.Z);
        // The height difference uses up part of the reach: with maxDistance 5 and a difference of
        // 3, sqrt(25 - 9) = 4 is left in plan.
        var best = MathF.Sqrt(maxDistance * maxDistance - dy * dy);
        var bestPoint = Vector2.Zero;
        var (cx, cz) = grid.CellOf(flat);
        var rings = Math.Max(grid.Columns, grid.Rows);
        var onTriangle = false;
        for (var k = 0; k <= rings && !onTriangle; k++)
        {
            // Stops once the ring is farther than the best found. A ring at exactly that distance
            // is still searched, since it may hold an equal candidate with a lower index.
            if (grid.RingDistance(k) > best) break;
            for (var z = cz - k; z <= cz + k && !onTriangle; z++)
            {
                if (z < 0 || z >= grid.Rows) continue;
                var edgeRow = z == cz - k || z == cz + k;
                // Walks only the rim of the square: the top and bottom rows in full, the rows
                // between at their two ends. For k = 2 that is 5 + 5 + 3 * 2 = 16 cells.
                for (var x = cx - k; x <= cx + k && !onTriangle; x += edgeRow ? 1 : Math.Max(1, 2 * k))
                {
                    if (x < 0 || x >= grid.Columns) continue;
                    foreach (var t in grid.Cell(x, z))
                    {
                        if (!Allows(filter, areas[t])) continue;
                        if (work != null) work.TrianglesSearched++;
                        var candidate = ClosestOnTriangle(flat, Corner(t, 0), Corner(t, 1), Corner(t, 2));
                        var distance = Vector2.Distance(candidate, flat);
                        // The first candidate may lie exactly at the limit; after that, equal
                        // distances go to the lower triangle index, whatever the order of the
                        // cells.
                        if (distance < best || (distance == best && (triangle < 0 || t < triangle)))
                        {
                            best = distance;
                            bestPoint = candidate;
                            triangle = t;
                        }
                        // A point on a triangle of its own cell ends the search at once, so among
                        // overlapping triangles the first in the cell's list wins over the lower
                        // index.
                        if (k == 0 && distance == 0) { onTriangle = true; break; }
                    }
                }
            }
        }
        if (triangle < 0) return false;
        nearest = new Vector3(bestPoint.X, Height, bestPoint.Y);
        return true;
    }

    /// <summary>
    /// Returns true when a border or a forbidden area stops the line, with the point and a normal
    /// facing back; false leaves hitPoint at the target. The starting triangle's own area is not
    /// checked.
    /// </summary>
    public bool Walk(int startTriangle, Vector2 from, Vector2 to, NavMeshQueryFilter filter, ReferenceRaycastWork? work, out Vector2 hitPoint, out Vector2 hitNormal)
    {
        hitPoint = to;
        hitNormal = Vector2.Zero;
        var direction = to - from;
        var t = startTriangle;
        var entered = 0f;
        // Bounds the walk, in case rounding sends it round in circles; running out counts as no
        // hit.
        for (var guard = 0; guard <= TriangleCount + 8; guard++)
        {
            if (work != null) work.TrianglesWalked++;
            if (InTriangle(to, Corner(t, 0), Corner(t, 1), Corner(t, 2))) return false;
            var exitEdge = -1;
            var exitAt = float.PositiveInfinity;
            for (var i = 0; i < 3; i++)
            {
                var a = Corner(t, i);
                var b = Corner(t, (i + 1) % 3);
                var edge = b - a;
                // Points out of the triangle when its corners run counterclockwise in plan: edge
                // (1, 0) gives (0, -1), with the inside above it.
                var outward = new Vector2(edge.Y, -edge.X);
                var facing = Vector2.Dot(direction, outward);
                if (facing <= 0) continue;
                // The crossing as a fraction of the whole segment: going from x = 0 to x = 10, an
                // edge at x = 4 gives 0.4.
                var at = Vector2.Dot(a - from, outward) / facing;
                // Skips crossings behind the point of entry, with a little slack for lines through
                // a corner, and keeps the nearest of the rest.
                if (at < entered - 1e-5f || at >= exitAt) continue;
                exitAt = at;
                exitEdge = i;
            }
            // With zero length no edge faces the direction, so the walk ends here without a hit.
            if (exitEdge < 0) return false;
            var next = neighbours[t * 3 + exitEdge];
            if (next < 0 || !Allows(filter, areas[next]))
            {
                var e = Corner(t, (exitEdge + 1) % 3) - Corner(t, exitEdge);
                // The slack above can put the crossing slightly before the start, so the fraction
                // is clamped to the segment.
                hitPoint = from + direction * Math.Clamp(exitAt, 0f, 1f);
                hitNormal = Vector2.Normalize(new Vector2(-e.Y, e.X));
                return true;
            }
            // Never goes back, so rounding at one edge cannot reopen crossings already passed.
            entered = MathF.Max(entered, exitAt);
            t = next;
        }
        return false;
    }

    /// <summary>
    /// Two triangles are neighbours when they use the same two vertex indices in opposite order.
    /// For (0, 1, 2) and (2, 1, 3), edge (1, 2) waits in slot 1 until (2, 1) finds it: slot 3 then
    /// gets triangle 0 and slot 1 gets triangle 1.
    /// </summary>
    int[] LinkNeighbours()
    {
        var linked = new int[triangles.Length];
        Array.Fill(linked, -1);
        var open = new Dictionary<(int, int), int>();
        for (var t = 0; t < TriangleCount; t++)
        {
            for (var i = 0; i < 3; i++)
            {
                var from = triangles[t * 3 + i];
                var to = triangles[t * 3 + (i + 1) % 3];
                // Remove takes the waiting edge out, so a further triangle on the same edge cannot
                // link to it again.
                if (open.Remove((to, from), out var slot))
                {
                    linked[t * 3 + i] = slot / 3;
                    linked[slot] = t;
                }
                else open[(from, to)] = t * 3 + i;
            }
        }
        return linked;
    }

    static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        // The cross product is the distance from the edge times its length, so scaling by the
        // length accepts points up to 0.0001 outside each edge.
        const float tolerance = -1e-4f;
        return Cross(b - a, p - a) >= tolerance * Vector2.Distance(a, b)
            && Cross(c - b, p - b) >= tolerance * Vector2.Distance(b, c)
            && Cross(a - c, p - c) >= tolerance * Vector2.Distance(c, a);
    }

    static Vector2 ClosestOnTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        // Returns the point unchanged, so its distance is exactly 0, which the early stop in
        // FindNearest relies on.
        if (Cross(b - a, p - a) >= 0 && Cross(c - b, p - b) >= 0 && Cross(a - c, p - c) >= 0) return p;
        var ab = b - a;
        var ac = c - a;
        var ap = p - a;
        var d1 = Vector2.Dot(ab, ap);
        var d2 = Vector2.Dot(ac, ap);
        if (d1 <= 0 && d2 <= 0) return a;
        var bp = p - b;
        var d3 = Vector2.Dot(ab, bp);
        var d4 = Vector2.Dot(ac, bp);
        if (d3 >= 0 && d4 <= d3) return b;
        var vc = d1 * d4 - d3 * d2;
        // Nearest to edge ab: with a = (0, 0), b = (4, 0), c = (0, 4) and p = (1, -2), d1 = 4 and
        // d3 = -12 give 4 / 16 = 0.25, so the point is (1, 0).
        if (vc <= 0 && d1 >= 0 && d3 <= 0) return a + ab * (d1 / (d1 - d3));
        var cp = p - c;
        var d5 = Vector2.Dot(ab, cp);
        var d6 = Vector2.Dot(ac, cp);
        if (d6 >= 0 && d5 <= d6) return c;
        var vb = d5 * d2 - d1 * d6;
        if (vb <= 0 && d2 >= 0 && d6 <= 0) return a + ac * (d2 / (d2 - d6));
        var va = d3 * d6 - d5 * d4;
        if (va <= 0 && d4 - d3 >= 0 && d5 - d6 >= 0) return b + (c - b) * ((d4 - d3) / (d4 - d3 + (d5 - d6)));
        // Reached when no corner or edge claimed the point although the first test failed, as in a
        // triangle wound the other way; the three areas then serve as weights.
        var denominator = 1f / (va + vb + vc);
        return a + ab * (vb * denominator) + ac * (vc * denominator);
    }
}
