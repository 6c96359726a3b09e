using System.Numerics;

namespace Zav.Engine.Navigation;

/// <summary>Plane geometry on the sea (x and z as a 2D point).</summary>
internal static class NavGeometry
{
    public static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    public static Vector2 Flat(Vector3 p) => new(p.X, p.Z);

    /// <summary>Whether p lies in the counter-clockwise triangle a, b, c (edges included, with a small tolerance).</summary>
    public static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c) => LeftOf(p, a, b) && LeftOf(p, b, c) && LeftOf(p, c, a);

    /// <summary>Whether p lies left of the edge from a to b, or within the tolerance right of it; the edge's length is only taken for a point on its right.</summary>
    static bool LeftOf(Vector2 p, Vector2 a, Vector2 b)
    {
        const float tolerance = -1e-4f;
        var cross = Cross(b - a, p - a);
        return cross >= 0 || cross >= tolerance * Vector2.Distance(a, b);
    }

    /// <summary>The point of triangle a, b, c nearest to p.</summary>
    public static Vector2 ClosestOnTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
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
        if (vc <= 0 && d1 >= 0 && d3 <= 0) return a + ab * (d1 / (d1 - d3));
        var cp = p - c;
        var d5 = Vector2.Dot(ab, cp);
        var d6 = Vector2.Dot(ac, cp);
        if (d6 >= 0 && d5 <= d6) return c;
        var vb = d5 * d2 - d1 * d6;
        if (vb <= 0 && d2 >= 0 && d6 <= 0) return a + ac * (d2 / (d2 - d6));
        var va = d3 * d6 - d5 * d4;
        if (va <= 0 && d4 - d3 >= 0 && d5 - d6 >= 0) return b + (c - b) * ((d4 - d3) / (d4 - d3 + (d5 - d6)));
        var denominator = 1f / (va + vb + vc);
        return a + ab * (vb * denominator) + ac * (vc * denominator);
    }

    public static Vector2 ClosestOnSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var lengthSquared = ab.LengthSquared();
        if (lengthSquared < 1e-20f) return a;
        return a + ab * System.Math.Clamp(Vector2.Dot(p - a, ab) / lengthSquared, 0f, 1f);
    }
}
