/*
 * Answers only whether two convex volumes meet, giving no depth or normal. Intersects grows a
 * simplex of support points in a small buffer, newest point first, and passes it to Line, Triangle
 * or Tetrahedron by its point count. These drop points that don't help enclose the origin, aim the
 * next search direction at it, and return true once it is held. The answer is false when the
 * farthest point along a direction falls short of the origin.
 */
using System.Numerics;

namespace Zav.Engine.Physics;

/// <summary>
/// The Gilbert-Johnson-Keerthi test: two convex shapes overlap exactly when their Minkowski
/// difference holds the origin. Touching counts as overlapping.
/// </summary>
internal static class Gjk
{
    const int MaxIterations = 64;
    const float Epsilon = 1e-12f;

    public static bool Intersects(in ConvexShape first, in ConvexShape second)
    {
        // Four slots suffice for the shift below, as Tetrahedron either ends the search or leaves
        // at most three points.
        Span<Vector3> simplex = stackalloc Vector3[4];
        var direction = first.Center - second.Center;
        if (direction.LengthSquared() < Epsilon) direction = Vector3.UnitX;
        simplex[0] = Support(first, second, direction);
        var count = 1;
        direction = -simplex[0];
        for (var i = 0; i < MaxIterations; i++)
        {
            if (direction.LengthSquared() < Epsilon) return true;
            var point = Support(first, second, direction);
            // Strictly less, so touching passes: unit spheres with centres 3 apart on x give point
            // -1 against direction 5 and are separate, while 2 apart gives 0 and goes on to true.
            if (Vector3.Dot(point, direction) < 0) return false;
            for (var k = count; k > 0; k--) simplex[k] = simplex[k - 1];
            simplex[0] = point;
            count++;
            if (NextSimplex(simplex, ref count, ref direction)) return true;
        }
        // Not converged: the shapes are touching within rounding, count it as an overlap.
        return true;
    }

    static Vector3 Support(in ConvexShape first, in ConvexShape second, Vector3 direction) =>
        first.Support(direction) - second.Support(-direction);

    static bool NextSimplex(Span<Vector3> s, ref int count, ref Vector3 direction) => count switch
    {
        2 => Line(s, ref count, ref direction),
        3 => Triangle(s, ref count, ref direction),
        _ => Tetrahedron(s, ref count, ref direction),
    };

    static bool SameDirection(Vector3 a, Vector3 b) => Vector3.Dot(a, b) > 0;

    static bool Line(Span<Vector3> s, ref int count, ref Vector3 direction)
    {
        Vector3 a = s[0], b = s[1];
        Vector3 ab = b - a, ao = -a;
        if (SameDirection(ab, ao))
        {
            // Square to ab, pointing at the origin: a = (1, 1, 0) and b = (-1, 1, 0) give (0, -4,
            // 0).
            direction = Vector3.Cross(Vector3.Cross(ab, ao), ab);
            // The origin lies on the segment itself.
            if (direction.LengthSquared() < Epsilon) return true;
        }
        else
        {
            count = 1;
            direction = ao;
        }
        return false;
    }

    static bool Triangle(Span<Vector3> s, ref int count, ref Vector3 direction)
    {
        Vector3 a = s[0], b = s[1], c = s[2];
        Vector3 ab = b - a, ac = c - a, ao = -a;
        var abc = Vector3.Cross(ab, ac);
        // This cross product lies in the triangle's plane and points out across edge ac, away from
        // b.
        if (SameDirection(Vector3.Cross(abc, ac), ao))
        {
            if (SameDirection(ac, ao))
            {
                s[1] = c;
                count = 2;
                direction = Vector3.Cross(Vector3.Cross(ac, ao), ac);
                return direction.LengthSquared() < Epsilon;
            }
            count = 2;
            return Line(s, ref count, ref direction);
        }
        if (SameDirection(Vector3.Cross(ab, abc), ao))
        {
            count = 2;
            return Line(s, ref count, ref direction);
        }
        var side = Vector3.Dot(abc, ao);
        // The origin lies in the triangle's plane inside it.
        if (MathF.Abs(side) < Epsilon) return true;
        if (side > 0) direction = abc;
        else
        {
            // Swapping b and c turns the normal toward the origin; Tetrahedron needs this winding
            // for its face normals to point outward.
            s[1] = c;
            s[2] = b;
            direction = -abc;
        }
        return false;
    }

    static bool Tetrahedron(Span<Vector3> s, ref int count, ref Vector3 direction)
    {
        Vector3 a = s[0], b = s[1], c = s[2], d = s[3];
        Vector3 ab = b - a, ac = c - a, ad = d - a, ao = -a;
        var abc = Vector3.Cross(ab, ac);
        var acd = Vector3.Cross(ac, ad);
        var adb = Vector3.Cross(ad, ab);
        if (SameDirection(abc, ao))
        {
            count = 3;
            return Triangle(s, ref count, ref direction);
        }
        if (SameDirection(acd, ao))
        {
            s[1] = c;
            s[2] = d;
            count = 3;
            return Triangle(s, ref count, ref direction);
        }
        if (SameDirection(adb, ao))
        {
            s[1] = d;
            s[2] = b;
            count = 3;
            return Triangle(s, ref count, ref direction);
        }
        // The face bcd needs no test, since the new point a was sought on the origin's side of it.
        return true;
    }
}
