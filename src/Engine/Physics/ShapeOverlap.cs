using System.Numerics;

namespace Zav.Engine.Physics;

/// <summary>
/// Overlap between shapes. Boxes, balls and capsules are exact; a polygon prism is tested piece by
/// piece (its triangles as prisms); terrain compares the other shape's box with the ground below it;
/// two non-convex shapes (prism or terrain on both sides) compare boxes only.
/// </summary>
internal static class ShapeOverlap
{
    [ThreadStatic] static List<ConvexShape>? scratchPieces;

    public static bool Overlaps(in ShapeSnapshot a, in ShapeSnapshot b) => Overlaps(a, b, out _);

    /// <summary>
    /// <see cref="Overlaps(in ShapeSnapshot, in ShapeSnapshot)"/>; for a ball or a box on an island,
    /// also how far it may move and still touch (<see cref="PolygonCollider.TouchesConvex"/>; 0 for other pairs or when not known).
    /// </summary>
    public static bool Overlaps(in ShapeSnapshot a, in ShapeSnapshot b, out float hold)
    {
        hold = 0;
        if (!a.Bounds.Intersects(b.Bounds)) return false;
        // A shape whose box lies inside an upright box touches it (map-wide zones hold most shapes).
        if (a.IsConvex && a.Convex.IsAxisAlignedBox && Contains(a.Bounds, b.Bounds)) return true;
        if (b.IsConvex && b.Convex.IsAxisAlignedBox && Contains(b.Bounds, a.Bounds)) return true;
        if (a.IsConvex && b.IsConvex) return Convex(a.Convex, b.Convex);
        if (a.Collider is TerrainCollider ta) return b.Collider is TerrainCollider || ta.TouchesBox(b.Bounds);
        if (b.Collider is TerrainCollider tb) return tb.TouchesBox(a.Bounds);
        if (!a.IsConvex && !b.IsConvex) return true;
        var (shape, other, near) = a.IsConvex ? (a.Convex, b.Collider, a.Bounds) : (b.Convex, a.Collider, b.Bounds);
        if (other is PolygonCollider polygon) return polygon.TouchesConvex(shape, near, out hold);
        var pieces = scratchPieces ??= new();
        pieces.Clear();
        other.CollectConvexPieces(pieces, near);
        foreach (var p in pieces)
            if (Convex(shape, p)) return true;
        return false;
    }

    static bool Contains(in Mathematics.Bounds outer, in Mathematics.Bounds inner) =>
        outer.Contains(inner.Min) && outer.Contains(inner.Max);

    internal static bool Convex(in ConvexShape a, in ConvexShape b)
    {
        if (a.IsSphere) return SphereAgainst(a, b);
        if (b.IsSphere) return SphereAgainst(b, a);
        return Gjk.Intersects(a, b);
    }

    static bool SphereAgainst(in ConvexShape sphere, in ConvexShape other)
    {
        var center = sphere.SphereCenter;
        var r = sphere.SphereRadius;
        if (other.IsBox) return ShapeMath.BallTouchesBox(center, r, other.BoxCenter, other.BoxHalfX, other.BoxHalfY, other.BoxHalfZ);
        if (other.IsCapsule)
        {
            var reach = r + other.SphereRadius;
            return Vector3.DistanceSquared(center, other.ClosestOnSegment(center)) <= reach * reach;
        }
        return Gjk.Intersects(sphere, other);
    }
}
