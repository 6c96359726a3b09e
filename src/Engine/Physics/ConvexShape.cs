using System.Numerics;
using Zav.Engine.Mathematics;

namespace Zav.Engine.Physics;

/// <summary>A convex volume in world space described by its support function (for the overlap test).</summary>
internal readonly struct ConvexShape
{
    enum Kind : byte { Capsule, Box, Hull }

    readonly Kind kind;
    readonly Vector3 a;
    readonly Vector3 b;
    readonly float radius;
    readonly Vector3 axisX, axisY, axisZ;
    readonly Vector3[]? points;

    ConvexShape(Kind kind, Vector3 a, Vector3 b, float radius, Vector3 axisX, Vector3 axisY, Vector3 axisZ, Vector3[]? points)
    {
        this.kind = kind;
        this.a = a;
        this.b = b;
        this.radius = radius;
        this.axisX = axisX;
        this.axisY = axisY;
        this.axisZ = axisZ;
        this.points = points;
    }

    public static ConvexShape Sphere(Vector3 center, float radius) => Capsule(center, center, radius);

    /// <summary>The points within the radius of the segment from a to b.</summary>
    public static ConvexShape Capsule(Vector3 a, Vector3 b, float radius) => new(Kind.Capsule, a, b, radius, default, default, default, null);

    /// <summary>An oriented box: centre, rotation and half sizes.</summary>
    public static ConvexShape Box(Vector3 center, Quaternion rotation, Vector3 halfExtents) => new(Kind.Box, center, default, 0,
        Vector3.Transform(Vector3.UnitX, rotation) * halfExtents.X,
        Vector3.Transform(Vector3.UnitY, rotation) * halfExtents.Y,
        Vector3.Transform(Vector3.UnitZ, rotation) * halfExtents.Z, null);

    /// <summary>A box from its centre and its three half-axes (each scaled to the half size).</summary>
    public static ConvexShape BoxAxes(Vector3 center, Vector3 halfX, Vector3 halfY, Vector3 halfZ) => new(Kind.Box, center, default, 0, halfX, halfY, halfZ, null);

    /// <summary>The world box around the shape (hulls are measured point by point).</summary>
    public Bounds Bounds
    {
        get
        {
            switch (kind)
            {
                case Kind.Capsule:
                    var r = new Vector3(radius);
                    return Bounds.FromMinMax(Vector3.Min(a, b) - r, Vector3.Max(a, b) + r);
                case Kind.Box:
                    return new Bounds(a, (Vector3.Abs(axisX) + Vector3.Abs(axisY) + Vector3.Abs(axisZ)) * 2);
                default:
                    var min = points![0];
                    var max = points[0];
                    foreach (var p in points) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
                    return Bounds.FromMinMax(min, max);
            }
        }
    }

    /// <summary>Both are balls (capsules of no length): the overlap test is a distance.</summary>
    public bool IsSphere => kind == Kind.Capsule && a == b;
    public Vector3 SphereCenter => a;
    public float SphereRadius => radius;

    public bool IsBox => kind == Kind.Box;
    /// <summary>A box's centre and half-axes.</summary>
    public Vector3 BoxCenter => a;
    public Vector3 BoxHalfX => axisX;
    public Vector3 BoxHalfY => axisY;
    public Vector3 BoxHalfZ => axisZ;

    /// <summary>A box whose axes are the world's: its world bounds are the box itself.</summary>
    public bool IsAxisAlignedBox => kind == Kind.Box
        && axisX.Y == 0 && axisX.Z == 0 && axisY.X == 0 && axisY.Z == 0 && axisZ.X == 0 && axisZ.Y == 0;
    public bool IsCapsule => kind == Kind.Capsule;

    /// <summary>The point of a capsule's inner segment nearest to p.</summary>
    public Vector3 ClosestOnSegment(Vector3 p) => ShapeMath.ClosestOnSegment(a, b, p);

    /// <summary>The convex hull of the points (its centre, their average, is kept in b).</summary>
    public static ConvexShape Hull(Vector3[] points) => new(Kind.Hull, points[0], Average(points), 0, default, default, default, points);

    public Vector3 Center => kind switch
    {
        Kind.Capsule => (a + b) * 0.5f,
        Kind.Box => a,
        _ => b,
    };

    public Vector3 Support(Vector3 direction)
    {
        switch (kind)
        {
            case Kind.Capsule:
                var end = Vector3.Dot(a, direction) >= Vector3.Dot(b, direction) ? a : b;
                var lengthSquared = direction.LengthSquared();
                return lengthSquared < 1e-20f || radius == 0 ? end : end + direction * (radius / MathF.Sqrt(lengthSquared));
            case Kind.Box:
                return a
                    + (Vector3.Dot(axisX, direction) >= 0 ? axisX : -axisX)
                    + (Vector3.Dot(axisY, direction) >= 0 ? axisY : -axisY)
                    + (Vector3.Dot(axisZ, direction) >= 0 ? axisZ : -axisZ);
            default:
                var best = points![0];
                var bestDot = Vector3.Dot(best, direction);
                for (var i = 1; i < points.Length; i++)
                {
                    var d = Vector3.Dot(points[i], direction);
                    if (d > bestDot) { bestDot = d; best = points[i]; }
                }
                return best;
        }
    }

    static Vector3 Average(Vector3[] points)
    {
        var sum = Vector3.Zero;
        foreach (var p in points) sum += p;
        return sum / points.Length;
    }
}
