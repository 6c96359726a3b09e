using System.Numerics;

namespace Zav.Engine.Physics;

/// <summary>
/// A triangle prism standing upright in world space (an island's piece under a transform that only
/// turns about y, scales and moves): its triangle in world x/z and its height range. A ball against
/// it is a flat distance to the triangle and a distance to the height range, far cheaper than the
/// general test, and a box standing upright is a flat separating-axis test and a height overlap.
/// They decide only shapes clearly touching or clearly apart, and leave the ones within a rounding
/// margin of each other to the general test, so the answers stay the general test's.
/// </summary>
internal readonly struct UprightPrism
{
    /// <summary>
    /// The margin around the surface left to the general test, as parts of the radius and of the
    /// coordinates' size and a floor in metres: far above either test's rounding (a few float steps
    /// of the coordinates) and the general test's own tolerance (a micrometre).
    /// </summary>
    const float RadiusMargin = 1e-3f, ExtentMargin = 1e-5f, MinMargin = 1e-5f;
    /// <summary>Slivers (area against the longest edge squared) are left to the general test: their side tests round badly.</summary>
    const float MinShape = 1e-3f;

    readonly Vector2 a, b, c;
    /// <summary>The unit normals of the edges a-b, b-c and c-a, for the separating-axis test.</summary>
    readonly Vector2 normalAb, normalBc, normalCa;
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
        normalAb = Normal(b - a);
        normalBc = Normal(c - b);
        normalCa = Normal(a - c);
    }

    static Vector2 Normal(Vector2 edge) => Vector2.Normalize(new Vector2(edge.Y, -edge.X));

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
        var margin = MinMargin + RadiusMargin * r + ExtentMargin * MathF.Max(extent, MathF.Max(MaxAbs(new Vector2(center.X, center.Z)), MathF.Abs(center.Y)));
        if (r > margin && distanceSquared < (r - margin) * (r - margin)) return true;
        if (distanceSquared > (r + margin) * (r + margin)) return false;
        return null;
    }

    /// <summary>
    /// Whether a box touches the prism, from its centre and half-axes, when it stands upright (its y
    /// half-axis vertical, the others level): true or false when clearly so, null otherwise.
    /// </summary>
    public bool? TouchesUprightBox(Vector3 center, Vector3 halfX, Vector3 halfY, Vector3 halfZ)
    {
        if (halfX.Y != 0 || halfZ.Y != 0 || halfY.X != 0 || halfY.Z != 0) return null;
        Vector2 flat = new(center.X, center.Z), u = new(halfX.X, halfX.Z), v = new(halfZ.X, halfZ.Z);
        var uLength = u.Length();
        var vLength = v.Length();
        var size = MathF.Max(MathF.Max(MaxAbs(flat), MathF.Abs(center.Y)), MathF.Max(uLength + vLength, MathF.Abs(halfY.Y)));
        var margin = MinMargin + ExtentMargin * MathF.Max(extent, size);
        if (!float.IsFinite(margin) || !(uLength > margin) || !(vLength > margin)) return null;
        var reachY = MathF.Abs(halfY.Y);
        // The largest gap over the axes: positive on one axis is apart, negative on all of them is touching.
        var gap = MathF.Max(low - (center.Y + reachY), center.Y - reachY - high);
        // The box's flat sides are normal to its other axis (it may be skewed under a stretched parent).
        gap = MathF.Max(gap, Gap(Normal(v), flat, u, v));
        gap = MathF.Max(gap, Gap(Normal(u), flat, u, v));
        gap = MathF.Max(gap, Gap(normalAb, flat, u, v));
        gap = MathF.Max(gap, Gap(normalBc, flat, u, v));
        gap = MathF.Max(gap, Gap(normalCa, flat, u, v));
        if (gap > margin) return false;
        if (gap < -margin) return true;
        return null;
    }

    /// <summary>The gap between the triangle and the rectangle (centre, half-axes u and v) along a unit axis; negative when they overlap on it.</summary>
    float Gap(Vector2 axis, Vector2 center, Vector2 u, Vector2 v)
    {
        var middle = Vector2.Dot(center, axis);
        var reach = MathF.Abs(Vector2.Dot(u, axis)) + MathF.Abs(Vector2.Dot(v, axis));
        var pa = Vector2.Dot(a, axis);
        var pb = Vector2.Dot(b, axis);
        var pc = Vector2.Dot(c, axis);
        var min = MathF.Min(pa, MathF.Min(pb, pc));
        var max = MathF.Max(pa, MathF.Max(pb, pc));
        return MathF.Max(min - (middle + reach), middle - reach - max);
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
