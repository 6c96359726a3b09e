using System.Numerics;

namespace Zav.Engine.Rendering;

/// <summary>A half-line from an origin along a unit direction.</summary>
public readonly record struct Ray
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        Direction = direction.LengthSquared() > 0 ? Vector3.Normalize(direction) : Vector3.UnitZ;
    }

    public Vector3 Origin { get; }
    public Vector3 Direction { get; }

    public Vector3 GetPoint(float distance) => Origin + Direction * distance;

    /// <summary>Where the ray meets the horizontal plane at a height (the sea), or false when it never does.</summary>
    public bool IntersectHorizontalPlane(float height, out Vector3 point)
    {
        point = default;
        if (MathF.Abs(Direction.Y) < 1e-6f) return false;
        var distance = (height - Origin.Y) / Direction.Y;
        if (distance < 0) return false;
        point = GetPoint(distance);
        point.Y = height;
        return true;
    }
}
