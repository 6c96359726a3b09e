using System.Numerics;
using NetTopologySuite.Geometries;
using NetTopologySuite.Geometries.Utilities;
using NetTopologySuite.Operation.Buffer;
using NetTopologySuite.Operation.Union;
using NetTopologySuite.Precision;
using NetTopologySuite.Triangulate.Polygon;

namespace Zav.Engine.Navigation;

/// <summary>
/// Builds a mesh from a map: the sea outline shrunk by the agent radius, minus the islands grown
/// by it, snapped to a millimetre grid and cut into constrained Delaunay triangles. The same input
/// gives the same mesh bit for bit, so server and clients build their own and agree.
/// </summary>
public static class NavMeshBuilder
{
    const double GridScale = 1000;

    public static NavMeshData Build(NavMeshBuildSource source, NavMeshBuildSettings settings)
    {
        if (source.SeaOutline.Length < 3) throw new ArgumentException("[Navigation] the sea outline needs at least three points");
        if (!(settings.AgentRadius >= 0)) throw new ArgumentException("[Navigation] the agent radius must be zero or more");
        var factory = new GeometryFactory(new PrecisionModel(GridScale));
        var parameters = new BufferParameters
        {
            QuadrantSegments = System.Math.Max(1, settings.ArcSegments),
            JoinStyle = JoinStyle.Round,
            EndCapStyle = EndCapStyle.Round,
        };

        Geometry water = BufferOp.Buffer(Polygon(factory, source.SeaOutline), -settings.AgentRadius, parameters);
        if (source.Islands.Count > 0)
        {
            var land = UnaryUnionOp.Union(source.Islands.Select(i => (Geometry)Polygon(factory, i)).ToList());
            water = water.Difference(BufferOp.Buffer(land, settings.AgentRadius, parameters));
        }
        water = GeometryPrecisionReducer.Reduce(water, factory.PrecisionModel);

        var vertices = new List<Vector2>();
        var index = new Dictionary<(double, double), int>();
        var triangles = new List<int>();
        var areas = new List<byte>();
        foreach (var (piece, area) in SplitByArea(factory, water, source))
        {
            for (var p = 0; p < piece.NumGeometries; p++)
            {
                if (piece.GetGeometryN(p) is not Polygon polygon || polygon.IsEmpty) continue;
                var triangulated = ConstrainedDelaunayTriangulator.Triangulate(polygon);
                for (var k = 0; k < triangulated.NumGeometries; k++)
                {
                    var c = triangulated.GetGeometryN(k).Coordinates;
                    if (c.Length < 3) continue;
                    var a = Vertex(c[0]);
                    var b = Vertex(c[1]);
                    var d = Vertex(c[2]);
                    if (a == b || b == d || a == d) continue;
                    triangles.Add(a);
                    triangles.Add(b);
                    triangles.Add(d);
                    areas.Add((byte)area);
                }
            }
        }
        return new NavMeshData(settings.AgentTypeId, settings.AgentRadius, source.Height, vertices.ToArray(), triangles.ToArray(), areas.ToArray());

        int Vertex(Coordinate c)
        {
            if (index.TryGetValue((c.X, c.Y), out var i)) return i;
            index[(c.X, c.Y)] = vertices.Count;
            vertices.Add(new Vector2((float)c.X, (float)c.Y));
            return vertices.Count - 1;
        }
    }

    /// <summary>
    /// The water cut along the painted areas (a later area wins), so that area borders are triangle
    /// edges; the cut pieces share their border vertices, so triangles still link across them.
    /// </summary>
    static List<(Geometry piece, int area)> SplitByArea(GeometryFactory factory, Geometry water, NavMeshBuildSource source)
    {
        var pieces = new List<(Geometry, int)>();
        var rest = water;
        for (var i = source.Areas.Count - 1; i >= 0; i--)
        {
            var (outline, area) = source.Areas[i];
            var shape = Polygon(factory, outline);
            pieces.Add((rest.Intersection(shape), area));
            rest = rest.Difference(shape);
        }
        pieces.Add((rest, 0));
        return pieces;
    }

    /// <summary>A polygon from an outline; a self-crossing outline is mended into its valid area.</summary>
    static Geometry Polygon(GeometryFactory factory, IReadOnlyList<Vector2> outline)
    {
        if (outline.Count < 3) throw new ArgumentException("[Navigation] an outline needs at least three points");
        var ring = outline.Select(p => new Coordinate(p.X, p.Y)).Append(new Coordinate(outline[0].X, outline[0].Y)).ToArray();
        foreach (var c in ring) factory.PrecisionModel.MakePrecise(c);
        Geometry polygon = factory.CreatePolygon(ring);
        return polygon.IsValid ? polygon : GeometryFixer.Fix(polygon);
    }
}
