using System.Numerics;
using NetTopologySuite.Geometries;
using NetTopologySuite.Geometries.Utilities;
using NetTopologySuite.Triangulate.Polygon;
using Zav.Engine.Rendering;

namespace Zav.Game.Worlds.Mapping;

/// <summary>The meshes the sea maps are drawn with: a flat sea plane per map and the top of each island.</summary>
public static class SeaMapMeshes
{
    const int SeaCells = 10;

    /// <summary>A flat grid of the map's width (x) and depth (z) from a corner in its object's space, facing up.</summary>
    public static Mesh SeaPlane(Vector3 corner, float width, float depth)
    {
        var vertices = new Vector3[(SeaCells + 1) * (SeaCells + 1)];
        var uvs = new Vector2[vertices.Length];
        for (var z = 0; z <= SeaCells; z++)
            for (var x = 0; x <= SeaCells; x++)
            {
                var i = z * (SeaCells + 1) + x;
                uvs[i] = new Vector2((float)x / SeaCells, (float)z / SeaCells);
                vertices[i] = corner + new Vector3(uvs[i].X * width, 0, uvs[i].Y * depth);
            }
        var triangles = new List<int>();
        for (var z = 0; z < SeaCells; z++)
            for (var x = 0; x < SeaCells; x++)
            {
                int a = z * (SeaCells + 1) + x, b = a + SeaCells + 1;
                triangles.AddRange([a, b, a + 1, a + 1, b, b + 1]);
            }
        var mesh = new Mesh { Name = "Sea", Vertices = vertices, Uvs = uvs, Normals = Enumerable.Repeat(Vector3.UnitY, vertices.Length).ToArray() };
        mesh.SetTriangles([.. triangles]);
        return mesh;
    }

    /// <summary>The flat top of an island at its height, cut into triangles (a crossing outline is mended first).</summary>
    public static Mesh IslandTop(IReadOnlyList<Vector2> outline, float height)
    {
        var factory = new GeometryFactory();
        var ring = outline.Select(p => new Coordinate(p.X, p.Y)).Append(new Coordinate(outline[0].X, outline[0].Y)).ToArray();
        Geometry shape = factory.CreatePolygon(ring);
        if (!shape.IsValid) shape = GeometryFixer.Fix(shape);
        var vertices = new List<Vector3>();
        for (var p = 0; p < shape.NumGeometries; p++)
        {
            if (shape.GetGeometryN(p) is not Polygon polygon || polygon.IsEmpty) continue;
            var cut = PolygonTriangulator.Triangulate(polygon);
            for (var t = 0; t < cut.NumGeometries; t++)
            {
                var c = cut.GetGeometryN(t).Coordinates;
                vertices.AddRange([new((float)c[0].X, height, (float)c[0].Y), new((float)c[1].X, height, (float)c[1].Y), new((float)c[2].X, height, (float)c[2].Y)]);
            }
        }
        var mesh = new Mesh { Name = "Island", Vertices = [.. vertices], Normals = Enumerable.Repeat(Vector3.UnitY, vertices.Count).ToArray() };
        mesh.SetTriangles(Enumerable.Range(0, vertices.Count).ToArray());
        return mesh;
    }
}
