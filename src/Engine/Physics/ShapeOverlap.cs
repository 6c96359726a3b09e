using Zav.Engine.Mathematics;

namespace Zav.Engine.Physics;

/// <summary>
/// Overlap between colliders and query shapes. Boxes, balls and capsules are exact; a polygon prism
/// is tested piece by piece (its triangles as prisms); terrain compares the other shape's box with
/// the ground below it; two non-convex shapes (prism or terrain on both sides) compare boxes only.
/// </summary>
internal static class ShapeOverlap
{
    [ThreadStatic] static List<ConvexShape>? piecesA;
    [ThreadStatic] static List<ConvexShape>? piecesB;

    public static bool Colliders(Collider a, Bounds boundsA, Collider b, Bounds boundsB)
    {
        if (!boundsA.Intersects(boundsB)) return false;
        if (a is TerrainCollider ta) return b is TerrainCollider || ta.TouchesBox(boundsB);
        if (b is TerrainCollider tb) return tb.TouchesBox(boundsA);
        if (a is PolygonCollider && b is PolygonCollider) return true;
        var first = piecesA ??= new();
        var second = piecesB ??= new();
        first.Clear();
        second.Clear();
        a.CollectConvexPieces(first, boundsB);
        b.CollectConvexPieces(second, boundsA);
        foreach (var p in first)
            foreach (var q in second)
                if (Gjk.Intersects(p, q)) return true;
        return false;
    }

    public static bool Shape(in ConvexShape shape, Bounds shapeBounds, Collider collider, Bounds colliderBounds)
    {
        if (!shapeBounds.Intersects(colliderBounds)) return false;
        if (collider is TerrainCollider terrain) return terrain.TouchesBox(shapeBounds);
        var pieces = piecesA ??= new();
        pieces.Clear();
        collider.CollectConvexPieces(pieces, shapeBounds);
        foreach (var p in pieces)
            if (Gjk.Intersects(shape, p)) return true;
        return false;
    }
}
