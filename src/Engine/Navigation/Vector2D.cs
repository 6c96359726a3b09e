using System.Numerics;

namespace Zav.Engine.Navigation;

/// <summary>A point or offset on the sea plane in doubles, for building lookups whose margins must not round away.</summary>
internal readonly record struct Vector2D(double X, double Z)
{
    public Vector2D(Vector2 v) : this(v.X, v.Y) { }

    public double Length => System.Math.Sqrt(X * X + Z * Z);
    public double Cross(Vector2D other) => X * other.Z - Z * other.X;

    public static Vector2D operator -(Vector2D a, Vector2D b) => new(a.X - b.X, a.Z - b.Z);
}
