using System.Numerics;

namespace Zav.Engine.Physics;

/// <summary>
/// A triangle prism standing upright in world space (an island's piece under a transform that only
/// turns about y, scales and moves): its triangle in world x/z and its height range. A ball against
/// it is a flat distance to the triangle and a distance to the height range, far cheaper than the
/// general test; it decides only balls clearly touching or clearly apart, and leaves the ones within
/// a rounding margin of the surface to the general test, so the answers stay the general test's.
/// </summary>
internal readonly struct UprightPrism
{
    /// <summary>
    /// The margin around the surface left to the general test, as parts of the radius and of the
    /// coordinates' size: far above either test's rounding (a few float steps of the coordinates).
    /// </summary>
    const float RadiusMargin = 1e-3f, ExtentMargin = 1e-5f;
    /// <summary>Slivers (area against the longest edge squared) are left to the general test: their side tests round badly.</summary>
    const float MinShape = 1e-3f;

    readonly Vector2 a, b, c;
    readonly float low, high;
    readonly float extent;

    UprightPrism(Vector2 a, Vector2 b, Vector2 c, float low, float high)
    {
        this.a = a;
        this.b = b;
        this.c = c;
        this.low = low;
        this.high = high;
        extent = MathF.Max(MathF.Max(MaxAbs(a), MaxAbs(b)), MathF.Max(MaxAbs(c), MathF.Max(MathF.Abs(low), MathF.Abs(high))));
    }

    /// <summary>
    /// The prism over a hull of three bottom then three top points, when the world matrix keeps up
    /// as up and the floor level (y depends on local y alone, x and z not on it) and all is finite.
    /// </summary>
    public static bool TryOf(in Matrix4x4 m, ReadOnlySpan<Vector3> hull, out UprightPrism prism)
    {
        prism = default;
        if (m.M12 != 0 || m.M32 != 0 || m.M21 != 0 || m.M23 != 0 || m.M22 == 0) return false;
        foreach (var p in hull)
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z)) return false;
        Vector2 a = Flat(hull[0]), b = Flat(hull[1]), c = Flat(hull[2]);
        var longest = MathF.Max((b - a).LengthSquared(), MathF.Max((c - b).LengthSquared(), (a - c).LengthSquared()));
        if (!(MathF.Abs(Cross(b - a, c - a)) > MinShape * longest)) return false;
        prism = new UprightPrism(a, b, c, MathF.Min(hull[0].Y, hull[3].Y), MathF.Max(hull[0].Y, hull[3].Y));
        return true;
    }

    static Vector2 Flat(Vector3 p) => new(p.X, p.Z);
    static float MaxAbs(Vector2 p) => MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Y));

    /// <summary>
    /// Whether a ball touches the prism: true or false when clearly so, null within the margin
    /// around the surface (or for a ball not finite), where the caller asks the general test.
    /// </summary>
    public bool? TouchesBall(Vector3 center, float radius)
    {
        if (!float.IsFinite(center.X) || !float.IsFinite(center.Y) || !float.IsFinite(center.Z) || !float.IsFinite(radius)) return null;
        var dy = center.Y < low ? low - center.Y : center.Y > high ? center.Y - high : 0;
        var distanceSquared = FlatDistanceSquared(new Vector2(center.X, center.Z)) + dy * dy;
        var r = MathF.Abs(radius);
        var margin = RadiusMargin * r + ExtentMargin * MathF.Max(extent, MathF.Max(MaxAbs(new Vector2(center.X, center.Z)), MathF.Abs(center.Y)));
        if (r > margin && distanceSquared < (r - margin) * (r - margin)) return true;
        if (distanceSquared > (r + margin) * (r + margin)) return false;
        return null;
    }

    /// <summary>Squared distance in x/z from a point to the triangle (0 inside).</summary>
    float FlatDistanceSquared(Vector2 p)
    {
        var ab = Cross(b - a, p - a);
        var bc = Cross(c - b, p - b);
        var ca = Cross(a - c, p - c);
        if ((ab >= 0 && bc >= 0 && ca >= 0) || (ab <= 0 && bc <= 0 && ca <= 0)) return 0;
        return MathF.Min(SegmentDistanceSquared(p, a, b), MathF.Min(SegmentDistanceSquared(p, b, c), SegmentDistanceSquared(p, c, a)));
    }

    static float SegmentDistanceSquared(Vector2 p, Vector2 from, Vector2 to)
    {
        var e = to - from;
        var lengthSquared = e.LengthSquared();
        var t = lengthSquared < 1e-20f ? 0 : System.Math.Clamp(Vector2.Dot(p - from, e) / lengthSquared, 0f, 1f);
        return Vector2.DistanceSquared(from + e * t, p);
    }

    static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;
}
