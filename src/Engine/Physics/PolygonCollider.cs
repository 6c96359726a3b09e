using System.Numerics;
using NetTopologySuite.Geometries;
using NetTopologySuite.Geometries.Utilities;
using NetTopologySuite.Triangulate.Polygon;
using Zav.Engine.Core;
using Zav.Engine.Mathematics;

namespace Zav.Engine.Physics;

/// <summary>
/// An upright prism over a footprint polygon: an island's outline (x and z of each point, in local
/// coordinates) between a bottom and a top height.
/// </summary>
public sealed class PolygonCollider : Collider
{
    Vector2[] points = [];
    [NotCloned] Vector2[][]? triangles;
    [NotCloned] Matrix4x4 piecesMatrix;
    [NotCloned] Piece[]? pieces;
    float orientation = 1;

    /// <summary>The outline in local x (X) and z (Y), in either winding, without repeating the first point.</summary>
    public Vector2[] Points
    {
        get => points;
        set
        {
            points = value.ToArray();
            triangles = null;
            pieces = null;
            ShapeChanged();
            orientation = SignedArea(points) >= 0 ? 1 : -1;
        }
    }

    /// <summary>The outline in world x and z (for building the navigation mesh around the island).</summary>
    public Vector2[] WorldOutline()
    {
        var matrix = Transform.LocalToWorldMatrix;
        return points.Select(p =>
        {
            var w = Vector3.Transform(new Vector3(p.X, 0, p.Y), matrix);
            return new Vector2(w.X, w.Z);
        }).ToArray();
    }

    public float Bottom
    {
        get => bottom;
        set { bottom = value; pieces = null; ShapeChanged(); }
    }

    public float Top
    {
        get => top;
        set { top = value; pieces = null; ShapeChanged(); }
    }

    float bottom = -1f;
    float top = 1f;

    public override Vector3 ClosestPoint(Vector3 point)
    {
        if (points.Length < 3) return Transform.Position;
        var local = Transform.InverseTransformPoint(point);
        var flat = new Vector2(local.X, local.Z);
        var y = System.Math.Clamp(local.Y, Bottom, Top);
        if (ContainsFlat(flat)) return y == local.Y ? point : Transform.TransformPoint(new Vector3(local.X, y, local.Z));
        var nearest = NearestOnOutline(flat);
        return Transform.TransformPoint(new Vector3(nearest.X, y, nearest.Y));
    }

    /// <summary>Whether a local (x, z) point lies inside the outline.</summary>
    public bool ContainsFlat(Vector2 p)
    {
        var inside = false;
        for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
        {
            var a = points[i];
            var b = points[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    Vector2 NearestOnOutline(Vector2 p)
    {
        var best = points[0];
        var bestDistance = float.PositiveInfinity;
        for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
        {
            var a = points[j];
            var e = points[i] - a;
            var lengthSquared = e.LengthSquared();
            var t = lengthSquared < 1e-20f ? 0 : System.Math.Clamp(Vector2.Dot(p - a, e) / lengthSquared, 0f, 1f);
            var candidate = a + e * t;
            var distance = Vector2.DistanceSquared(candidate, p);
            if (distance < bestDistance) { bestDistance = distance; best = candidate; }
        }
        return best;
    }

    internal override Bounds ComputeBounds()
    {
        if (points.Length == 0) return new Bounds(Transform.Position, Vector3.Zero);
        var matrix = Transform.LocalToWorldMatrix;
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        foreach (var p in points)
        {
            foreach (var y in (ReadOnlySpan<float>)[Bottom, Top])
            {
                var w = Vector3.Transform(new Vector3(p.X, y, p.Y), matrix);
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
            }
        }
        return Bounds.FromMinMax(min, max);
    }

    internal override bool RaycastShape(Vector3 origin, Vector3 unitDirection, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0;
        normal = default;
        if (points.Length < 3) return false;
        var matrix = Transform.LocalToWorldMatrix;
        if (!Matrix4x4.Invert(matrix, out var inverse)) return false;
        // An affine map keeps the ray parameter, so distances found locally are world distances.
        var o = Vector3.Transform(origin, inverse);
        var d = Vector3.TransformNormal(unitDirection, inverse);
        if (o.Y >= Bottom && o.Y <= Top && ContainsFlat(new Vector2(o.X, o.Z))) return false;

        var best = float.PositiveInfinity;
        var bestNormal = Vector3.Zero;
        TryCap(Top, d.Y < 0 && o.Y > Top, Vector3.UnitY);
        TryCap(Bottom, d.Y > 0 && o.Y < Bottom, -Vector3.UnitY);
        for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
        {
            var a = points[j];
            var e = points[i] - a;
            var outward = new Vector2(e.Y, -e.X) * orientation;
            var flatDirection = new Vector2(d.X, d.Z);
            if (Vector2.Dot(flatDirection, outward) >= 0) continue;
            var denominator = Cross(flatDirection, e);
            if (MathF.Abs(denominator) < 1e-20f) continue;
            var ao = a - new Vector2(o.X, o.Z);
            var t = Cross(ao, e) / denominator;
            var s = Cross(ao, flatDirection) / denominator;
            if (t < 0 || t >= best || s < 0 || s > 1) continue;
            var y = o.Y + d.Y * t;
            if (y < Bottom || y > Top) continue;
            best = t;
            bestNormal = new Vector3(outward.X, 0, outward.Y);
        }
        if (float.IsPositiveInfinity(best) || best > maxDistance) return false;
        distance = best;
        normal = Vector3.Normalize(Vector3.TransformNormal(bestNormal, Matrix4x4.Transpose(inverse)));
        return true;

        void TryCap(float height, bool facing, Vector3 capNormal)
        {
            if (!facing) return;
            var t = (height - o.Y) / d.Y;
            if (t < 0 || t >= best) return;
            var p = o + d * t;
            if (!ContainsFlat(new Vector2(p.X, p.Z))) return;
            best = t;
            bestNormal = capNormal;
        }
    }

    internal override void CollectConvexPieces(List<ConvexShape> result, Bounds near)
    {
        if (points.Length < 3) return;
        foreach (var piece in WorldPieces())
            if (piece.Bounds.Intersects(near)) result.Add(piece.Shape);
    }

    /// <summary>
    /// Whether a convex shape touches one of the pieces near its box, read in place (islands meet
    /// every passing ship). A ball or an upright box against an upright piece is told by flat
    /// geometry when clearly in or out.
    /// </summary>
    /// <param name="hold">
    /// When the flat tests decided the answer clearly, how far the shape may move (keeping its size
    /// and turn) while the island stays as it is, with the same answer; else 0.
    /// </param>
    internal bool TouchesConvex(in ConvexShape shape, in Bounds near, out float hold)
    {
        hold = 0;
        if (points.Length < 3) return false;
        var pieces = WorldPieces().AsSpan();
        // What the flat tests read of the shape is worked out once for all the pieces.
        if (shape.IsSphere) return Touches(pieces, shape, near, new UprightPrism.BallProbe(shape.SphereCenter, shape.SphereRadius), out hold);
        if (shape.IsBox) return Touches(pieces, shape, near, new UprightPrism.BoxProbe(shape.BoxCenter, shape.BoxHalfX, shape.BoxHalfY, shape.BoxHalfZ), out hold);
        return Touches(pieces, shape, near, new UprightPrism.NoProbe(), out hold);
    }

    // A probe of each kind gets a loop of its own, its flat test folded in.
    static bool Touches<TProbe>(ReadOnlySpan<Piece> pieces, in ConvexShape shape, in Bounds near, in TProbe probe, out float hold) where TProbe : struct, UprightPrism.IProbe
    {
        // Apart from the island is apart from every piece: the least of the pieces' holds.
        var apartFor = float.PositiveInfinity;
        foreach (ref readonly var piece in pieces)
        {
            if (!piece.Bounds.Intersects(near))
            {
                apartFor = float.MinNative(apartFor, piece.IsUpright ? probe.HoldApart(piece.Upright, BoxGap(piece.Bounds, near)) : 0);
                continue;
            }
            if (piece.IsUpright && probe.Touches(piece.Upright, out var pieceHold) is { } decided)
            {
                if (!decided)
                {
                    apartFor = float.MinNative(apartFor, pieceHold);
                    continue;
                }
                // The shape keeps touching this piece, and so the island, within the piece's hold.
                hold = pieceHold;
                return true;
            }
            apartFor = 0;
            if (ShapeOverlap.Convex(shape, piece.Shape))
            {
                hold = 0;
                return true;
            }
        }
        hold = float.IsFinite(apartFor) ? apartFor : 0;
        return false;
    }

    /// <summary>The largest gap between two boxes along an axis: no point of one is nearer the other.</summary>
    static float BoxGap(in Bounds a, in Bounds b)
    {
        var gaps = Vector3.Max(a.Min - b.Max, b.Min - a.Max);
        return MathF.Max(gaps.X, MathF.Max(gaps.Y, gaps.Z));
    }

    /// <summary>A triangle prism in world space, with its upright form when its transform keeps it upright.</summary>
    readonly record struct Piece(ConvexShape Shape, Bounds Bounds, bool IsUpright, UprightPrism Upright);

    /// <summary>The triangle prisms in world space, kept while the object does not move (islands never do).</summary>
    Piece[] WorldPieces()
    {
        var matrix = Transform.LocalToWorldMatrix;
        if (pieces != null && matrix == piecesMatrix) return pieces;
        var list = new List<Piece>();
        foreach (var triangle in Triangles())
        {
            var hull = new Vector3[6];
            for (var k = 0; k < 3; k++)
            {
                hull[k] = Vector3.Transform(new Vector3(triangle[k].X, Bottom, triangle[k].Y), matrix);
                hull[k + 3] = Vector3.Transform(new Vector3(triangle[k].X, Top, triangle[k].Y), matrix);
            }
            var shape = ConvexShape.Hull(hull);
            var upright = UprightPrism.TryOf(matrix, hull, out var prism);
            list.Add(new Piece(shape, shape.Bounds, upright, prism));
        }
        piecesMatrix = matrix;
        return pieces = list.ToArray();
    }

    Vector2[][] Triangles()
    {
        if (triangles != null) return triangles;
        var factory = new GeometryFactory();
        var ring = points.Select(p => new Coordinate(p.X, p.Y)).Append(new Coordinate(points[0].X, points[0].Y)).ToArray();
        var list = new List<Vector2[]>();
        try
        {
            Geometry outline = factory.CreatePolygon(ring);
            // A crossing outline is mended into the area it encloses before it is cut.
            if (!outline.IsValid) outline = GeometryFixer.Fix(outline);
            for (var p = 0; p < outline.NumGeometries; p++)
            {
                if (outline.GetGeometryN(p) is not Polygon polygon || polygon.IsEmpty) continue;
                var result = PolygonTriangulator.Triangulate(polygon);
                for (var i = 0; i < result.NumGeometries; i++)
                {
                    var c = result.GetGeometryN(i).Coordinates;
                    list.Add([new((float)c[0].X, (float)c[0].Y), new((float)c[1].X, (float)c[1].Y), new((float)c[2].X, (float)c[2].Y)]);
                }
            }
        }
        catch (Exception e)
        {
            Logging.Log.Warning($"[Physics] the outline of \"{SceneObject.Name}\" cannot be cut into triangles ({e.GetType().Name}); overlaps use its convex hull");
            list.Clear();
            var hull = factory.CreateMultiPointFromCoords(ring).ConvexHull();
            if (hull is Polygon convex) list.AddRange(FanOf(convex.ExteriorRing.Coordinates));
        }
        return triangles = list.ToArray();
    }

    static IEnumerable<Vector2[]> FanOf(Coordinate[] ring)
    {
        for (var i = 1; i + 2 < ring.Length; i++)
            yield return [new((float)ring[0].X, (float)ring[0].Y), new((float)ring[i].X, (float)ring[i].Y), new((float)ring[i + 1].X, (float)ring[i + 1].Y)];
    }

    static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    static float SignedArea(Vector2[] polygon)
    {
        var area = 0f;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++) area += Cross(polygon[j], polygon[i]);
        return area * 0.5f;
    }
}
