using System.Numerics;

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

    /// <summary>The convex hull of the points.</summary>
    public static ConvexShape Hull(Vector3[] points) => new(Kind.Hull, points[0], default, 0, default, default, default, points);

    public Vector3 Center => kind switch
    {
        Kind.Capsule => (a + b) * 0.5f,
        Kind.Box => a,
        _ => Average(points!),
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
