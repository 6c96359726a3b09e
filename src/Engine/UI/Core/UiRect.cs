/*
 * Stores one corner and a size and derives the other edges, so a negative size puts Max below Min.
 */
using System.Numerics;

namespace Zav.Engine.UI;

/// <summary>An axis-aligned rectangle; in UI space y grows upwards, so (X, Y) is the lower-left corner.</summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
    public float XMax => X + Width;
    public float YMax => Y + Height;

    public static UiRect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    /// <summary>
    /// Edges count as inside, so touching rectangles share their border points.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;

    public UiRect Intersect(UiRect other)
    {
        var min = Vector2.Max(Min, other.Min);
        var max = Vector2.Min(Max, other.Max);
        // Raising max to min keeps disjoint inputs from giving a negative size: x spans 0..2 and
        // 5..8 give X 5, Width 0.
        return FromMinMax(min, Vector2.Max(min, max));
    }

    public bool IsEmpty => Width <= 0 || Height <= 0;
}
