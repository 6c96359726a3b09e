using Zav.Engine.Mathematics;

namespace Zav.Engine.Physics;

/// <summary>
/// A collider's world box and, for convex shapes, its world volume, taken once per step or query.
/// A collider keeps one and takes it again in place (<see cref="Take"/>), so a moved shape is
/// written once, not built and copied.
/// </summary>
internal struct ShapeSnapshot
{
    public Collider Collider;
    public Bounds Bounds;
    public bool IsConvex;
    public ConvexShape Convex;

    public static ShapeSnapshot Of(Collider collider)
    {
        var snapshot = new ShapeSnapshot();
        snapshot.Take(collider);
        return snapshot;
    }

    /// <summary>Takes the collider's shape as it is now.</summary>
    public void Take(Collider collider)
    {
        Collider = collider;
        IsConvex = collider.TryGetConvex(out Convex);
        Bounds = IsConvex ? Convex.Bounds : collider.ComputeBounds();
    }

    public static ShapeSnapshot Query(in ConvexShape shape) => new() { Bounds = shape.Bounds, IsConvex = true, Convex = shape, Collider = null! };
}
