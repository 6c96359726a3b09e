using System.Numerics;
using Zav.Engine.Mathematics;

namespace Zav.Engine.Rendering;

/// <summary>
/// Triangles built in code: positions with optional normals, uvs (v up) and colours, and one
/// triangle list per sub-mesh (each drawn with the renderer's material of the same index). It
/// stays CPU data, so it may be rewritten every frame and its bounds are known on a server.
/// </summary>
public sealed class Mesh
{
    Vector3[] vertices = [];
    Vector3[] normals = [];
    Vector2[] uvs = [];
    Vector3[] uvw = [];
    Color[] colors = [];
    readonly List<int[]> subMeshes = [[]];
    Bounds bounds;

    public string Name { get; set; } = "mesh";

    public Vector3[] Vertices
    {
        get => vertices;
        set { vertices = value; RecalculateBounds(); }
    }

    /// <summary>One per vertex, or empty (the mesh is then unlit).</summary>
    public Vector3[] Normals { get => normals; set => normals = value; }
    /// <summary>One per vertex, or empty; (0,0) is the bottom-left of the texture.</summary>
    public Vector2[] Uvs { get => uvs; set => uvs = value; }
    /// <summary>
    /// Three-component texture coordinates, one per vertex, or empty: coordinates of a shader's own
    /// (a pattern drawn inside a quad) rather than a place on an image. Without <see cref="Uvs"/>
    /// the first two go to the shader as its texture coordinates (v flipped like the uvs'); the
    /// third stays with the mesh for the code that reads it.
    /// </summary>
    public Vector3[] Uvw { get => uvw; set => uvw = value; }
    /// <summary>One per vertex, or empty (white).</summary>
    public Color[] Colors { get => colors; set => colors = value; }

    public int SubMeshCount
    {
        get => subMeshes.Count;
        set
        {
            while (subMeshes.Count < value) subMeshes.Add([]);
            if (value >= 1 && subMeshes.Count > value) subMeshes.RemoveRange(value, subMeshes.Count - value);
        }
    }

    public Bounds Bounds => bounds;

    public int[] GetTriangles(int subMesh = 0) => subMeshes[subMesh];

    /// <summary>Sets a sub-mesh's triangles (three vertex indices each), growing the sub-mesh count as needed.</summary>
    public void SetTriangles(int[] triangles, int subMesh = 0)
    {
        if (triangles.Length % 3 != 0) throw new ArgumentException("[Rendering] triangle indices come in threes", nameof(triangles));
        foreach (var i in triangles)
            if ((uint)i >= (uint)vertices.Length) throw new ArgumentOutOfRangeException(nameof(triangles), $"[Rendering] index {i} is outside the {vertices.Length} vertices");
        if (subMesh >= SubMeshCount) SubMeshCount = subMesh + 1;
        subMeshes[subMesh] = triangles;
    }

    /// <summary>Empties the mesh (a rewritten mesh starts here).</summary>
    public void Clear()
    {
        vertices = [];
        normals = [];
        uvs = [];
        uvw = [];
        colors = [];
        subMeshes.Clear();
        subMeshes.Add([]);
        bounds = default;
    }

    public void RecalculateBounds()
    {
        if (vertices.Length == 0) { bounds = default; return; }
        Vector3 min = vertices[0], max = vertices[0];
        foreach (var v in vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Smooth normals: each vertex gets the normalised sum of the faces around it.</summary>
    public void RecalculateNormals()
    {
        var sums = new Vector3[vertices.Length];
        foreach (var triangles in subMeshes)
            for (var i = 0; i + 2 < triangles.Length; i += 3)
            {
                int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
                var face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
                sums[a] += face; sums[b] += face; sums[c] += face;
            }
        for (var i = 0; i < sums.Length; i++) sums[i] = sums[i].LengthSquared() > 0 ? Vector3.Normalize(sums[i]) : Vector3.UnitY;
        normals = sums;
    }

    /// <summary>The nearest triangle a ray in the mesh's space crosses, both faces counted.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out float distance)
    {
        distance = float.MaxValue;
        var hit = false;
        foreach (var triangles in subMeshes)
            for (var i = 0; i + 2 < triangles.Length; i += 3)
                if (RayTriangle(origin, direction, vertices[triangles[i]], vertices[triangles[i + 1]], vertices[triangles[i + 2]], out var d) && d < distance)
                {
                    distance = d;
                    hit = true;
                }
        return hit;
    }

    static bool RayTriangle(Vector3 origin, Vector3 direction, Vector3 a, Vector3 b, Vector3 c, out float distance)
    {
        distance = 0;
        var e1 = b - a;
        var e2 = c - a;
        var p = Vector3.Cross(direction, e2);
        var det = Vector3.Dot(e1, p);
        if (MathF.Abs(det) < 1e-9f) return false;
        var inv = 1f / det;
        var s = origin - a;
        var u = Vector3.Dot(s, p) * inv;
        if (u < 0 || u > 1) return false;
        var q = Vector3.Cross(s, e1);
        var v = Vector3.Dot(direction, q) * inv;
        if (v < 0 || u + v > 1) return false;
        distance = Vector3.Dot(e2, q) * inv;
        return distance >= 0;
    }
}
