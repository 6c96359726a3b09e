using System.Numerics;
using NetTopologySuite.Geometries;
using NetTopologySuite.Geometries.Utilities;
using NetTopologySuite.Operation.Union;
using Zav.Engine.Physics;

namespace Zav.Engine.Navigation;

/// <summary>
/// The land of a height field above a water level, as island outlines: whole cells above the water
/// are merged row by row, cells the coast runs through contribute the part above the water (the
/// coast taken as straight between the edge crossings), and the union gives one outline per island.
/// Water enclosed by land is counted as land (no ship reaches it).
/// </summary>
internal static class TerrainCoastline
{
    public static List<Vector2[]> Outlines(HeightField field, Vector2 origin, float waterLevel)
    {
        var factory = new GeometryFactory();
        var pieces = new List<Geometry>();
        var w = field.CellWidth;
        var l = field.CellLength;
        for (var j = 0; j < field.Rows - 1; j++)
        {
            var runStart = -1;
            for (var i = 0; i < field.Columns - 1; i++)
            {
                var above = CornersAbove(field, i, j, waterLevel);
                if (above == 4)
                {
                    if (runStart < 0) runStart = i;
                    continue;
                }
                if (runStart >= 0) { pieces.Add(Rectangle(factory, origin, runStart, i, j, w, l)); runStart = -1; }
                if (above > 0 && PartAbove(factory, field, origin, i, j, waterLevel) is { } part) pieces.Add(part);
            }
            if (runStart >= 0) pieces.Add(Rectangle(factory, origin, runStart, field.Columns - 1, j, w, l));
        }
        var outlines = new List<Vector2[]>();
        if (pieces.Count == 0) return outlines;
        var land = UnaryUnionOp.Union(pieces);
        for (var k = 0; k < land.NumGeometries; k++)
        {
            if (land.GetGeometryN(k) is not Polygon polygon || polygon.IsEmpty) continue;
            var ring = polygon.ExteriorRing.Coordinates;
            outlines.Add(ring.Take(ring.Length - 1).Select(c => new Vector2((float)c.X, (float)c.Y)).ToArray());
        }
        return outlines;
    }

    static int CornersAbove(HeightField field, int i, int j, float level) =>
        (field[i, j] > level ? 1 : 0) + (field[i + 1, j] > level ? 1 : 0) + (field[i + 1, j + 1] > level ? 1 : 0) + (field[i, j + 1] > level ? 1 : 0);

    static Geometry Rectangle(GeometryFactory factory, Vector2 origin, int fromColumn, int toColumn, int row, float w, float l)
    {
        double x0 = origin.X + fromColumn * w, x1 = origin.X + toColumn * w;
        double z0 = origin.Y + row * l, z1 = origin.Y + (row + 1) * l;
        return factory.CreatePolygon([new(x0, z0), new(x1, z0), new(x1, z1), new(x0, z1), new(x0, z0)]);
    }

    /// <summary>The part of a cell above the water: its dry corners and the crossings on its edges, in order round the cell.</summary>
    static Geometry? PartAbove(GeometryFactory factory, HeightField field, Vector2 origin, int i, int j, float level)
    {
        Span<(int i, int j)> corners = [(i, j), (i + 1, j), (i + 1, j + 1), (i, j + 1)];
        var ring = new List<Coordinate>();
        for (var k = 0; k < 4; k++)
        {
            var (ai, aj) = corners[k];
            var (bi, bj) = corners[(k + 1) % 4];
            var ha = field[ai, aj];
            var hb = field[bi, bj];
            if (ha > level) ring.Add(Point(origin, field, ai, aj, 0, 0, 0));
            if (ha > level == hb > level) continue;
            var t = (level - ha) / (hb - ha);
            ring.Add(Point(origin, field, ai, aj, bi - ai, bj - aj, t));
        }
        if (ring.Count < 3) return null;
        ring.Add(ring[0]);
        Geometry polygon = factory.CreatePolygon(ring.ToArray());
        return polygon.IsValid ? polygon : GeometryFixer.Fix(polygon);
    }

    static Coordinate Point(Vector2 origin, HeightField field, int i, int j, int di, int dj, float t) =>
        new(origin.X + (i + di * t) * field.CellWidth, origin.Y + (j + dj * t) * field.CellLength);
}
