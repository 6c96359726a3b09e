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
    /// as up and the floor level (y depends on local y alone, x and z not on it) and every
    /// coordinate is finite and within <see cref="MaxCoordinate"/>.
    /// </summary>
    public static bool TryOf(in Matrix4x4 m, ReadOnlySpan<Vector3> hull, out UprightPrism prism)
    {
        prism = default;
        if (m.M12 != 0 || m.M32 != 0 || m.M21 != 0 || m.M23 != 0 || m.M22 == 0) return false;
        foreach (var p in hull)
            if (!(MathF.Abs(p.X) <= MaxCoordinate) || !(MathF.Abs(p.Y) <= MaxCoordinate) || !(MathF.Abs(p.Z) <= MaxCoordinate)) return false;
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
    /// around the surface (or for a ball the probe refused), where the caller asks the general test;
    /// when decided, how far the ball may move (keeping its radius) with the answer as sure
    /// (<see cref="HoldFor"/>; 0 for none).
    /// </summary>
    public bool? TouchesBall(in BallProbe ball, out float hold)
    {
        hold = 0;
        if (!ball.Valid) return null;
        var center = ball.Center;
        var dy = center.Y < low ? low - center.Y : center.Y > high ? center.Y - high : 0;
        var distanceSquared = FlatDistanceSquared(new Vector2(center.X, center.Z)) + dy * dy;
        var r = ball.Radius;
        var margin = BallMargin(ball);
        // A move of the centre brings it no nearer to the prism, nor further, than the move's length.
        if (r > margin && distanceSquared < (r - margin) * (r - margin))
        {
            hold = HoldFor(r - MathF.Sqrt(distanceSquared), margin);
            return true;
        }
        if (distanceSquared > (r + margin) * (r + margin))
        {
            hold = HoldFor(MathF.Sqrt(distanceSquared) - r, margin);
            return false;
        }
        return null;
    }

    float BallMargin(in BallProbe ball) => ball.MarginBase + ExtentMargin * float.MaxNative(extent, ball.Size);

    /// <summary>
    /// Whether a box touches the prism, when it stands upright (its y half-axis vertical, the others
    /// level): true or false when clearly so, null otherwise; when decided, how far the box may move
    /// (keeping its half-axes) with the answer as sure (<see cref="HoldFor"/>; 0 for none).
    /// </summary>
    public bool? TouchesUprightBox(in BoxProbe box, out float hold)
    {
        hold = 0;
        if (!box.Valid) return null;
        var margin = BoxMargin(box);
        if (!(box.ULength > margin) || !(box.VLength > margin)) return null;
        // The largest gap over the axes: positive on one axis is apart, negative on all of them is touching.
        var gap = float.MaxNative(low - box.Top, box.Bottom - high);
        // The box's flat sides are normal to its other axis (it may be skewed under a stretched parent).
        gap = float.MaxNative(gap, Gap(box.AcrossV, box.MiddleAcrossV, box.ReachAcrossV));
        gap = float.MaxNative(gap, Gap(box.AcrossU, box.MiddleAcrossU, box.ReachAcrossU));
        gap = float.MaxNative(gap, Gap(normalAb, box));
        gap = float.MaxNative(gap, Gap(normalBc, box));
        gap = float.MaxNative(gap, Gap(normalCa, box));
        // Every axis above is a unit one (or the vertical), so a move changes each gap by at most its length.
        if (gap > margin)
        {
            hold = HoldFor(gap, margin);
            return false;
        }
        if (gap < -margin)
        {
            hold = HoldFor(-gap, margin);
            return true;
        }
        return null;
    }

    float BoxMargin(in BoxProbe box) => MinMargin + ExtentMargin * float.MaxNative(extent, box.Size);

    /// <summary>
    /// How far a shape that reaches the given depth into the prism (or stands that far off it) may
    /// move and still be past the margin, so that this test or the general one still finds it as
    /// now: less a second margin for the rounding of the depth, and with the margin's growth as the
    /// shape's coordinates grow (<see cref="ExtentMargin"/> per metre moved) taken off. 0 when none
    /// (or not a number).
    /// </summary>
    static float HoldFor(float depth, float margin)
    {
        var hold = (depth - 2 * margin) / (1 + ExtentMargin);
        return hold > 0 ? hold : 0;
    }

    /// <summary>A shape as the flat tests read it: true or false when clearly touching the prism or apart, null otherwise.</summary>
    public interface IProbe
    {
        /// <param name="hold">When decided, how far the shape may move with the answer as sure (0: not known).</param>
        bool? Touches(in UprightPrism prism, out float hold);

        /// <summary>How far the shape, its box the gap away from the prism's box, may move and stay apart from it (0: not known).</summary>
        float HoldApart(in UprightPrism prism, float boxGap);
    }

    /// <summary>A shape the flat tests do not read (a capsule, a hull): every prism is left to the general test.</summary>
    public readonly struct NoProbe : IProbe
    {
        public bool? Touches(in UprightPrism prism, out float hold)
        {
            hold = 0;
            return null;
        }

        public float HoldApart(in UprightPrism prism, float boxGap) => 0;
    }

    /// <summary>
    /// A ball as the pieces read it, worked out once for all the pieces of an island. Coordinates
    /// beyond <see cref="MaxCoordinate"/> (or not finite) are left to the general test: below it no
    /// figure of the tests can overflow, so the plain minimum and maximum are exact.
    /// </summary>
    public readonly struct BallProbe : IProbe
    {
        public readonly Vector3 Center;
        public readonly float Radius, MarginBase, Size;
        public readonly bool Valid;

        public BallProbe(Vector3 center, float radius)
        {
            Center = center;
            Radius = MathF.Abs(radius);
            MarginBase = MinMargin + RadiusMargin * Radius;
            Size = MathF.Max(MaxAbs(new Vector2(center.X, center.Z)), MathF.Abs(center.Y));
            Valid = Size <= MaxCoordinate && Radius <= MaxCoordinate;
        }

        public bool? Touches(in UprightPrism prism, out float hold) => prism.TouchesBall(this, out hold);

        public float HoldApart(in UprightPrism prism, float boxGap) => Valid ? HoldFor(boxGap, prism.BallMargin(this)) : 0;
    }

    /// <summary>
    /// An upright box as the pieces read it (its flat centre, its level half-axes u and v and the
    /// normals across them), worked out once for all the pieces of an island; a box not upright, or
    /// beyond <see cref="MaxCoordinate"/>, is not valid.
    /// </summary>
    public readonly struct BoxProbe : IProbe
    {
        public readonly Vector2 Center, U, V, AcrossU, AcrossV;
        public readonly float ULength, VLength, Size, Top, Bottom;
        public readonly float MiddleAcrossU, ReachAcrossU, MiddleAcrossV, ReachAcrossV;
        public readonly bool Valid;

        public BoxProbe(Vector3 center, Vector3 halfX, Vector3 halfY, Vector3 halfZ)
        {
            if (halfX.Y != 0 || halfZ.Y != 0 || halfY.X != 0 || halfY.Z != 0) return;
            Center = new(center.X, center.Z);
            U = new(halfX.X, halfX.Z);
            V = new(halfZ.X, halfZ.Z);
            ULength = U.Length();
            VLength = V.Length();
            var reachY = MathF.Abs(halfY.Y);
            Size = MathF.Max(MathF.Max(MaxAbs(Center), MathF.Abs(center.Y)), MathF.Max(ULength + VLength, reachY));
            if (!(Size <= MaxCoordinate)) return;
            (Top, Bottom) = (center.Y + reachY, center.Y - reachY);
            // A side too short to give a normal leaves the box to the general test (each piece's margin is above this).
            if (!(ULength > MinMargin) || !(VLength > MinMargin)) return;
            AcrossU = Normal(U);
            AcrossV = Normal(V);
            (MiddleAcrossU, ReachAcrossU) = Across(AcrossU);
            (MiddleAcrossV, ReachAcrossV) = Across(AcrossV);
            Valid = true;
        }

        public bool? Touches(in UprightPrism prism, out float hold) => prism.TouchesUprightBox(this, out hold);

        public float HoldApart(in UprightPrism prism, float boxGap) => Valid ? HoldFor(boxGap, prism.BoxMargin(this)) : 0;

        /// <summary>The middle of the box along a unit axis and its reach either side.</summary>
        public (float middle, float reach) Across(Vector2 axis) =>
            (Vector2.Dot(Center, axis), MathF.Abs(Vector2.Dot(U, axis)) + MathF.Abs(Vector2.Dot(V, axis)));
    }

    /// <summary>Beyond this the flat tests leave a shape to the general test (some hundred light-years in metres).</summary>
    const float MaxCoordinate = 1e18f;

    /// <summary>The gap between the triangle and the box along one of the triangle's unit axes; negative when they overlap on it.</summary>
    float Gap(Vector2 axis, in BoxProbe box)
    {
        var (middle, reach) = box.Across(axis);
        return Gap(axis, middle, reach);
    }

    /// <summary>The gap between the triangle and a box whose middle and reach along the unit axis are given; negative when they overlap on it.</summary>
    float Gap(Vector2 axis, float middle, float reach)
    {
        var pa = Vector2.Dot(a, axis);
        var pb = Vector2.Dot(b, axis);
        var pc = Vector2.Dot(c, axis);
        var min = float.MinNative(pa, float.MinNative(pb, pc));
        var max = float.MaxNative(pa, float.MaxNative(pb, pc));
        return float.MaxNative(min - (middle + reach), middle - reach - max);
    }

    /// <summary>Squared distance in x/z from a point to the triangle (0 inside).</summary>
    float FlatDistanceSquared(Vector2 p)
    {
        var ab = Cross(b - a, p - a);
        var bc = Cross(c - b, p - b);
        var ca = Cross(a - c, p - c);
        if ((ab >= 0 && bc >= 0 && ca >= 0) || (ab <= 0 && bc <= 0 && ca <= 0)) return 0;
        return float.MinNative(SegmentDistanceSquared(p, a, b), float.MinNative(SegmentDistanceSquared(p, b, c), SegmentDistanceSquared(p, c, a)));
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
