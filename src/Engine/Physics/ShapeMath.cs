using System.Numerics;

namespace Zav.Engine.Physics;

/// <summary>Ray and distance formulas shared by the colliders.</summary>
internal static class ShapeMath
{
    /// <summary>Entry distance of a unit ray into a ball; false when it misses or starts inside.</summary>
    public static bool RaySphere(Vector3 origin, Vector3 direction, Vector3 center, float radius, out float distance)
    {
        distance = 0;
        var oc = origin - center;
        var c = oc.LengthSquared() - radius * radius;
        if (c <= 0) return false;
        var b = Vector3.Dot(oc, direction);
        if (b > 0) return false;
        var discriminant = b * b - c;
        if (discriminant < 0) return false;
        distance = -b - MathF.Sqrt(discriminant);
        return distance >= 0;
    }

    /// <summary>Entry distance of a unit ray into an axis-aligned box around the origin with the outward normal.</summary>
    public static bool RayBox(Vector3 origin, Vector3 direction, Vector3 halfExtents, out float distance, out Vector3 normal)
    {
        distance = 0;
        normal = default;
        var tMin = float.NegativeInfinity;
        var tMax = float.PositiveInfinity;
        var enterAxis = -1;
        var enterSign = 0f;
        for (var axis = 0; axis < 3; axis++)
        {
            var o = origin[axis];
            var d = direction[axis];
            var h = halfExtents[axis];
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < -h || o > h) return false;
                continue;
            }
            var t1 = (-h - o) / d;
            var t2 = (h - o) / d;
            var sign = -1f;
            if (t1 > t2) { (t1, t2) = (t2, t1); sign = 1f; }
            if (t1 > tMin) { tMin = t1; enterAxis = axis; enterSign = sign; }
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax) return false;
        }
        if (enterAxis < 0 || tMin < 0) return false;
        distance = tMin;
        var n = Vector3.Zero;
        n[enterAxis] = enterSign;
        normal = n;
        return true;
    }

    /// <summary>
    /// The point of a box (centre and half-axes at right angles) nearest to p, p itself inside. The
    /// trigger sweep tells a ball against a turned box with it too, so both get the same numbers.
    /// </summary>
    public static Vector3 ClosestOnBox(Vector3 center, Vector3 halfX, Vector3 halfY, Vector3 halfZ, Vector3 p)
    {
        var offset = p - center;
        var result = center;
        foreach (var axis in (ReadOnlySpan<Vector3>)[halfX, halfY, halfZ])
        {
            var lengthSquared = axis.LengthSquared();
            if (lengthSquared < 1e-20f) continue;
            result += axis * System.Math.Clamp(Vector3.Dot(offset, axis) / lengthSquared, -1f, 1f);
        }
        return result;
    }

    /// <summary>Whether a ball reaches a box (centre and half-axes at right angles), touching counting.</summary>
    public static bool BallTouchesBox(Vector3 ballCenter, float radius, Vector3 center, Vector3 halfX, Vector3 halfY, Vector3 halfZ) =>
        Vector3.DistanceSquared(ballCenter, ClosestOnBox(center, halfX, halfY, halfZ, ballCenter)) <= radius * radius;

    /// <summary>The point of segment a-b nearest to p.</summary>
    public static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        var lengthSquared = ab.LengthSquared();
        if (lengthSquared < 1e-20f) return a;
        var t = System.Math.Clamp(Vector3.Dot(p - a, ab) / lengthSquared, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>Entry distance of a unit ray into a capsule (segment a-b, radius r); false when it starts inside.</summary>
    public static bool RayCapsule(Vector3 origin, Vector3 direction, Vector3 a, Vector3 b, float r, out float distance, out Vector3 normal)
    {
        distance = 0;
        normal = default;
        if ((origin - ClosestOnSegment(a, b, origin)).LengthSquared() <= r * r) return false;
        var best = float.PositiveInfinity;
        var ba = b - a;
        var baba = ba.LengthSquared();
        if (baba > 1e-20f)
        {
            // The side wall: the infinite cylinder, kept where the foot falls between the ends.
            var oa = origin - a;
            var bard = Vector3.Dot(ba, direction);
            var baoa = Vector3.Dot(ba, oa);
            var k2 = baba - bard * bard;
            var k1 = baba * Vector3.Dot(oa, direction) - baoa * bard;
            var k0 = baba * oa.LengthSquared() - baoa * baoa - r * r * baba;
            var h = k1 * k1 - k2 * k0;
            if (MathF.Abs(k2) > 1e-12f && h >= 0)
            {
                var t = (-k1 - MathF.Sqrt(h)) / k2;
                var y = baoa + t * bard;
                if (t >= 0 && y > 0 && y < baba) best = t;
            }
        }
        if (RaySphere(origin, direction, a, r, out var ta) && ta < best) best = ta;
        if (RaySphere(origin, direction, b, r, out var tb) && tb < best) best = tb;
        if (float.IsPositiveInfinity(best)) return false;
        distance = best;
        var point = origin + direction * best;
        normal = Vector3.Normalize(point - ClosestOnSegment(a, b, point));
        return true;
    }
}
