/*
 * Turns a mask graphic's mesh into a convex outline, then tests points and trims triangles against
 * such an outline. Mask keeps what OutlineOf returns and hands it to Contains for pointer hits,
 * while UiDrawContext calls ClipTriangle with a shape in sink pixels. Side tests rest on the sign
 * of Cross, and no state is held between calls.
 */
using System.Numerics;
using Zav.Engine.Rendering;

namespace Zav.Engine.UI;

/// <summary>
/// Geometry of shape masks: the convex outline of a mask graphic's mesh, point tests, and cutting
/// triangles to a convex outline (colours and texture coordinates carried over).
/// </summary>
internal static class ConvexClip
{
    /// <summary>The convex hull of the mesh, counter-clockwise; null when the mesh does not fill it (not convex) or is empty.</summary>
    public static Vector2[]? OutlineOf(UiMesh mesh)
    {
        if (mesh.VertexCount < 3) return null;
        var points = mesh.Vertices.Select(v => v.Position).Distinct().OrderBy(p => p.X).ThenBy(p => p.Y).ToArray();
        if (points.Length < 3) return null;
        var hull = new List<Vector2>();
        // Sorted points are walked forward for the lower chain and backward for the upper one. A
        // point that makes no left turn is popped, which also drops collinear points.
        foreach (var pass in new[] { points, points.Reverse().ToArray() })
        {
            var start = hull.Count;
            foreach (var p in pass)
            {
                while (hull.Count >= start + 2 && Cross(hull[^2], hull[^1], p) <= 0) hull.RemoveAt(hull.Count - 1);
                hull.Add(p);
            }
            // The last point of a pass is the first of the other, so keeping it would duplicate a
            // corner.
            hull.RemoveAt(hull.Count - 1);
        }
        if (hull.Count < 3) return null;
        var hullArea = PolygonArea(hull);
        var meshArea = 0f;
        var v = mesh.Vertices;
        var idx = mesh.Indices;
        for (var i = 0; i + 2 < idx.Count; i += 3)
            meshArea += System.Math.Abs(Cross(v[idx[i]].Position, v[idx[i + 1]].Position, v[idx[i + 2]].Position)) * 0.5f;
        // A dented mesh covers less than its hull: an L made of three quarters of a unit square
        // has area 0.75 against 0.875, and gives null. The 1% slack absorbs rounding.
        return meshArea >= hullArea * 0.99f ? hull.ToArray() : null;
    }

    static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);

    static float PolygonArea(IReadOnlyList<Vector2> p)
    {
        var a = 0f;
        for (var i = 0; i < p.Count; i++) { var j = (i + 1) % p.Count; a += p[i].X * p[j].Y - p[j].X * p[i].Y; }
        return System.Math.Abs(a) * 0.5f;
    }

    /// <summary>
    /// Inside means the point lies on the same side of all edges, so either winding works.
    /// Near-zero values count as on the edge line and don't decide.
    /// </summary>
    public static bool Contains(IReadOnlyList<Vector2> convex, Vector2 point)
    {
        var sign = 0;
        for (var i = 0; i < convex.Count; i++)
        {
            var c = Cross(convex[i], convex[(i + 1) % convex.Count], point);
            if (System.Math.Abs(c) < 1e-4f) continue;
            var s = System.Math.Sign(c);
            if (sign == 0) sign = s;
            else if (s != sign) return false;
        }
        return true;
    }

    /// <summary>Cuts a triangle to the convex polygon and appends the pieces (as a fan) to the output.</summary>
    public static void ClipTriangle(UiVertex a, UiVertex b, UiVertex c, IReadOnlyList<Vector2> convex, List<UiVertex> outVertices, List<int> outIndices)
    {
        var polygon = new List<UiVertex> { a, b, c };
        // Flipping y reverses the winding, so the first corner's turn sets which side is inside.
        // The outline needs three points that are not collinear.
        var orientation = System.Math.Sign(Cross(convex[0], convex[1], convex[2]));
        for (var e = 0; e < convex.Count && polygon.Count > 0; e++)
        {
            var p0 = convex[e];
            var p1 = convex[(e + 1) % convex.Count];
            var input = polygon;
            polygon = new List<UiVertex>(input.Count + 2);
            for (var i = 0; i < input.Count; i++)
            {
                var cur = input[i];
                var next = input[(i + 1) % input.Count];
                var dc = Cross(p0, p1, cur.Position) * orientation;
                var dn = Cross(p0, p1, next.Position) * orientation;
                if (dc >= 0) polygon.Add(cur);
                if ((dc >= 0) != (dn >= 0))
                {
                    // The distances have different signs here, so the divisor is not zero: dc = 3
                    // and dn = -1 give t = 0.75.
                    var t = dc / (dc - dn);
                    polygon.Add(Lerp(cur, next, t));
                }
            }
        }
        if (polygon.Count < 3) return;
        // The output lists collect many triangles, so indices must start at the current vertex
        // count.
        var first = outVertices.Count;
        outVertices.AddRange(polygon);
        for (var i = 1; i + 1 < polygon.Count; i++)
        {
            outIndices.Add(first);
            outIndices.Add(first + i);
            outIndices.Add(first + i + 1);
        }
    }

    static UiVertex Lerp(UiVertex a, UiVertex b, float t) =>
        new(Vector2.Lerp(a.Position, b.Position, t), Color.Lerp(a.Color, b.Color, t), Vector2.Lerp(a.Uv, b.Uv, t));
}
