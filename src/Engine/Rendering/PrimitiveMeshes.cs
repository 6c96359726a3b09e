/*
 * Builds the vertex and triangle arrays of five basic shapes in code and hands them out as shared
 * meshes. Get picks a lazy field by shape, and the first read of that field runs its builder.
 * Later calls return the same object, so a change made to it shows wherever that shape is used,
 * PrimitiveRenderer included. BuildGrid can also be called directly, and then makes a new mesh on
 * each call.
 */
using System.Numerics;

namespace Zav.Engine.Rendering;

/// <summary>The shared meshes of the primitive shapes, unit sized and centred on the origin.</summary>
public static class PrimitiveMeshes
{
    static readonly Lazy<Mesh> cube = new(BuildCube);
    static readonly Lazy<Mesh> sphere = new(() => BuildSphere(16, 12));
    static readonly Lazy<Mesh> cylinder = new(() => BuildCylinder(16));
    static readonly Lazy<Mesh> plane = new(() => BuildGrid(10, 10, 10));
    static readonly Lazy<Mesh> quad = new(BuildQuad);

    /// <summary>
    /// Quad has no arm of its own: it falls to the last one, as does a value outside the enum, so
    /// this does not throw for an unknown shape.
    /// </summary>
    public static Mesh Get(PrimitiveType type) => type switch
    {
        PrimitiveType.Cube => cube.Value,
        PrimitiveType.Sphere => sphere.Value,
        PrimitiveType.Cylinder => cylinder.Value,
        PrimitiveType.Plane => plane.Value,
        _ => quad.Value,
    };

    /// <summary>
    /// Each face gets its own four vertices, 24 in all, because a corner shared by three faces
    /// could hold only one normal and the edges would shade as if rounded.
    /// </summary>
    static Mesh BuildCube()
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var triangles = new List<int>();
        Vector3[] faceNormals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in faceNormals)
        {
            // The helper axis must not be parallel to the normal, or the cross product would be
            // zero. For n = +Y it is X, giving v = Y × X = -Z; for n = +X it is Y, giving v = Z.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var start = vertices.Count;
            foreach (var (a, b) in new[] { (-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f) })
            {
                vertices.Add((n + u * a + v * b) * 0.5f);
                normals.Add(n);
                uvs.Add(new Vector2((a + 1) / 2, (b + 1) / 2));
            }
            triangles.AddRange([start, start + 1, start + 2, start, start + 2, start + 3]);
        }
        var mesh = new Mesh { Name = "Cube", Vertices = [.. vertices], Normals = [.. normals], Uvs = [.. uvs] };
        mesh.SetTriangles([.. triangles]);
        return mesh;
    }

    static Mesh BuildSphere(int segments, int rings)
    {
        var vertices = new List<Vector3>();
        var uvs = new List<Vector2>();
        for (var r = 0; r <= rings; r++)
        {
            // Runs from 0 at the top pole (y = 0.5) to π at the bottom one.
            var phi = MathF.PI * r / rings;
            for (var s = 0; s <= segments; s++)
            {
                // The last column repeats the position of the first, so that the texture can end
                // at u = 1 there instead of running back to 0 across one segment.
                var theta = 2 * MathF.PI * s / segments;
                vertices.Add(new Vector3(MathF.Sin(phi) * MathF.Sin(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(theta)) * 0.5f);
                uvs.Add(new Vector2((float)s / segments, 1 - (float)r / rings));
            }
        }
        var triangles = new List<int>();
        for (var r = 0; r < rings; r++)
            for (var s = 0; s < segments; s++)
            {
                // A row holds segments + 1 vertices, so b lies directly below a. With 16 segments,
                // ring 1 and segment 2 give a = 19 and b = 36.
                int a = r * (segments + 1) + s, b = a + segments + 1;
                triangles.AddRange([a, b, a + 1, a + 1, b, b + 1]);
            }
        var mesh = new Mesh { Name = "Sphere", Vertices = [.. vertices], Uvs = [.. uvs] };
        // The sphere is centred on the origin, so a vertex's direction from there is also its
        // normal; the radius of 0.5 keeps the length above zero.
        mesh.Normals = mesh.Vertices.Select(Vector3.Normalize).ToArray();
        mesh.SetTriangles([.. triangles]);
        return mesh;
    }

    static Mesh BuildCylinder(int segments)
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var triangles = new List<int>();
        for (var s = 0; s <= segments; s++)
        {
            var theta = 2 * MathF.PI * s / segments;
            var n = new Vector3(MathF.Sin(theta), 0, MathF.Cos(theta));
            vertices.Add(n * 0.5f + new Vector3(0, -0.5f, 0)); normals.Add(n);
            vertices.Add(n * 0.5f + new Vector3(0, 0.5f, 0)); normals.Add(n);
        }
        for (var s = 0; s < segments; s++)
        {
            // Columns are stored as bottom, top pairs: even indices are at the bottom, odd ones at
            // the top, and a + 2 starts the next column.
            var a = s * 2;
            triangles.AddRange([a, a + 1, a + 2, a + 2, a + 1, a + 3]);
        }
        foreach (var y in new[] { -0.5f, 0.5f })
        {
            // The caps repeat the rim with normals along the axis, which keeps the edge to the
            // side sharp. With 16 segments the side fills indices 0 to 33, so the first centre is
            // 34 and its rim starts at 35.
            var centre = vertices.Count;
            var n = new Vector3(0, MathF.Sign(y), 0);
            vertices.Add(new Vector3(0, y, 0)); normals.Add(n);
            for (var s = 0; s <= segments; s++)
            {
                var theta = 2 * MathF.PI * s / segments;
                vertices.Add(new Vector3(MathF.Sin(theta) * 0.5f, y, MathF.Cos(theta) * 0.5f)); normals.Add(n);
            }
            for (var s = 0; s < segments; s++) triangles.AddRange([centre, centre + 1 + s, centre + 2 + s]);
        }
        var mesh = new Mesh { Name = "Cylinder", Vertices = [.. vertices], Normals = [.. normals] };
        mesh.SetTriangles([.. triangles]);
        return mesh;
    }

    /// <summary>A flat grid on the xz plane of the given size, facing up.</summary>
    public static Mesh BuildGrid(float size, int cellsX, int cellsZ)
    {
        // Both cell counts must be at least 1, since the coordinates below are divided by them.
        var vertices = new Vector3[(cellsX + 1) * (cellsZ + 1)];
        var uvs = new Vector2[vertices.Length];
        for (var z = 0; z <= cellsZ; z++)
            for (var x = 0; x <= cellsX; x++)
            {
                var i = z * (cellsX + 1) + x;
                uvs[i] = new Vector2((float)x / cellsX, (float)z / cellsZ);
                // The position follows from the texture coordinate, so the grid stays centred and
                // square whatever the cell counts: with size 10 and 10 cells, x = 3 gives u = 0.3
                // and a position of -2.
                vertices[i] = new Vector3((uvs[i].X - 0.5f) * size, 0, (uvs[i].Y - 0.5f) * size);
            }
        var triangles = new List<int>();
        for (var z = 0; z < cellsZ; z++)
            for (var x = 0; x < cellsX; x++)
            {
                int a = z * (cellsX + 1) + x, b = a + cellsX + 1;
                triangles.AddRange([a, b, a + 1, a + 1, b, b + 1]);
            }
        var mesh = new Mesh { Name = "Plane", Vertices = vertices, Uvs = uvs, Normals = Enumerable.Repeat(Vector3.UnitY, vertices.Length).ToArray() };
        mesh.SetTriangles([.. triangles]);
        return mesh;
    }

    static Mesh BuildQuad()
    {
        var mesh = new Mesh
        {
            Name = "Quad",
            Vertices = [new(-0.5f, -0.5f, 0), new(0.5f, -0.5f, 0), new(0.5f, 0.5f, 0), new(-0.5f, 0.5f, 0)],
            Uvs = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)],
            Normals = [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ],
        };
        // This order winds both triangles towards -z, in agreement with the normals.
        mesh.SetTriangles([0, 2, 1, 0, 3, 2]);
        return mesh;
    }
}
