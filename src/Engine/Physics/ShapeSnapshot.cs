using Zav.Engine.Mathematics;

namespace Zav.Engine.Physics;

/// <summary>A collider's world box and, for convex shapes, its world volume, taken once per step or query.</summary>
internal readonly struct ShapeSnapshot
{
    public readonly Collider Collider;
    public readonly Bounds Bounds;
    public readonly bool IsConvex;
    public readonly ConvexShape Convex;

    ShapeSnapshot(Collider collider, Bounds bounds, bool isConvex, ConvexShape convex)
    {
        Collider = collider;
        Bounds = bounds;
        IsConvex = isConvex;
        Convex = convex;
    }

    public static ShapeSnapshot Of(Collider collider) =>
        collider.TryGetConvex(out var convex)
            ? new ShapeSnapshot(collider, convex.Bounds, true, convex)
            : new ShapeSnapshot(collider, collider.ComputeBounds(), false, default);

    public static ShapeSnapshot Query(in ConvexShape shape) => new(null!, shape.Bounds, true, shape);
}
