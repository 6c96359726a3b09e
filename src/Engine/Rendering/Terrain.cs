using System.Numerics;
using Zav.Engine.Physics;

namespace Zav.Engine.Rendering;

/// <summary>
/// Draws a height field as ground painted with its layers. The first layer is what is drawn; its
/// texture and surface values can be overridden per terrain ("_Splat0", "_Metallic0",
/// "_Smoothness0" in <see cref="LayerOverrides"/>), so terrains that share layers keep them
/// untouched. <see cref="DrawGround"/> switches the ground off while something else (a water
/// surface) covers it.
/// </summary>
public sealed class Terrain : MeshRenderer
{
    public const string Splat0 = "_Splat0";
    public const string Metallic0 = "_Metallic0";
    public const string Smoothness0 = "_Smoothness0";

    HeightField? data;
    readonly MaterialPropertyBlock drawn = new();

    public HeightField? Data
    {
        get => data;
        set
        {
            data = value;
            Mesh = value == null ? null : MeshOf(value);
        }
    }

    public TerrainLayer[] Layers { get; set; } = [];

    public MaterialPropertyBlock LayerOverrides { get; } = new();

    public bool DrawGround { get; set; } = true;

    /// <summary>The texture the first layer is drawn with: its override, else the layer's own.</summary>
    public Texture? FirstLayerTexture =>
        LayerOverrides.TryGetTexture(Splat0, out var splat) ? splat : Layers.Length > 0 ? Layers[0].Diffuse : null;

    internal override void Draw(RenderContext context)
    {
        if (!DrawGround || Mesh == null) return;
        drawn.Clear();
        if (PropertyBlock != null) drawn.CopyFrom(PropertyBlock);
        if (FirstLayerTexture is { } texture) drawn.SetTexture(MaterialPropertyBlock.MainTextureProperty, texture);
        var model = Transform.LocalToWorldMatrix;
        for (var s = 0; s < Mesh.SubMeshCount; s++) context.DrawMesh(Mesh, s, model, MaterialFor(s), drawn);
    }

    /// <summary>A grid over the field's samples, its texture repeating once per 10 units so paint keeps its scale on any size.</summary>
    static Mesh MeshOf(HeightField field)
    {
        var (columns, rows) = (field.Columns, field.Rows);
        var vertices = new Vector3[columns * rows];
        var uvs = new Vector2[vertices.Length];
        for (var j = 0; j < rows; j++)
            for (var i = 0; i < columns; i++)
            {
                var p = new Vector3(i * field.CellWidth, field[i, j], j * field.CellLength);
                vertices[j * columns + i] = p;
                uvs[j * columns + i] = new Vector2(p.X / 10, p.Z / 10);
            }
        var triangles = new List<int>();
        for (var j = 0; j < rows - 1; j++)
            for (var i = 0; i < columns - 1; i++)
            {
                int a = j * columns + i, b = a + columns;
                triangles.AddRange([a, b, a + 1, a + 1, b, b + 1]);
            }
        var mesh = new Mesh { Name = "Terrain", Vertices = vertices, Uvs = uvs };
        mesh.SetTriangles([.. triangles]);
        mesh.RecalculateNormals();
        return mesh;
    }
}
