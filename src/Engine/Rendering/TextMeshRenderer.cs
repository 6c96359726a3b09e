using System.Numerics;
using Zav.Engine.Mathematics;
using Zav.Engine.Text;

namespace Zav.Engine.Rendering;

/// <summary>
/// Text as a mesh in the scene: one quad per glyph from the font atlas, laid out on one line
/// (no wrapping) centred in a box around the object's origin, x to the right and y up. A font
/// size of 1 is <see cref="UnitsPerPoint"/> world units tall. With <see cref="AutoSize"/> the text
/// takes the largest size between the limits at which it fits the box. The mesh is rebuilt when
/// it is next drawn after a change, or at once by <see cref="ForceMeshUpdate"/>; its vertices can
/// be read and written back per sub-mesh (one sub-mesh per atlas texture), so a caller can bend
/// the lettering.
/// </summary>
public sealed class TextMeshRenderer : MeshRenderer
{
    /// <summary>World units per point of font size.</summary>
    public const float UnitsPerPoint = 0.1f;
    /// <summary>The glyphs are baked this large, so that close-up text stays sharp.</summary>
    const int BakeSize = 80;

    static readonly Dictionary<FontStyle, Material> fontMaterials = new();

    string text = "";
    float fontSize = 14, minSize = 5, maxSize = 14;
    bool autoSize;
    FontStyle style = FontStyle.Regular;
    Vector2 boxSize = new(2, 1);
    Color textColor = Color.White;
    bool dirty = true;
    readonly List<(int start, int count)> subMeshRanges = [];

    public string Text { get => text; set => Change(ref text, value ?? ""); }
    public float FontSize { get => fontSize; set => Change(ref fontSize, value); }
    public bool AutoSize { get => autoSize; set => Change(ref autoSize, value); }
    public float MinSize { get => minSize; set => Change(ref minSize, value); }
    public float MaxSize { get => maxSize; set => Change(ref maxSize, value); }
    public FontStyle Style { get => style; set => Change(ref style, value); }
    /// <summary>Width and height of the box the text is centred in, in local units.</summary>
    public Vector2 BoxSize { get => boxSize; set => Change(ref boxSize, value); }
    /// <summary>The glyphs' vertex colour (multiplied by the material's tint).</summary>
    public Color TextColor { get => textColor; set => Change(ref textColor, value); }

    /// <summary>The size the text was last laid out at.</summary>
    public float DrawnSize { get; private set; }
    /// <summary>How many times the mesh was built (a caller that sets the same text stays at one).</summary>
    public int RebuildCount { get; private set; }

    /// <summary>The shared unlit, transparent material of a font style, its texture the atlas: copy it to change it.</summary>
    public static Material FontMaterial(FontStyle style)
    {
        lock (fontMaterials)
        {
            if (fontMaterials.TryGetValue(style, out var kept)) return kept;
            var material = new Material($"font {style}") { Lit = false, Queue = RenderQueue.Transparent, MainTexture = FontAtlas.For(style, BakeSize).Texture };
            fontMaterials[style] = material;
            return material;
        }
    }

    void Change<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        dirty = true;
    }

    public override Bounds LocalBounds
    {
        get
        {
            if (dirty) ForceMeshUpdate();
            return base.LocalBounds;
        }
    }

    internal override void Draw(RenderContext context)
    {
        if (dirty) ForceMeshUpdate();
        if (Material == null) Material = FontMaterial(style);
        base.Draw(context);
    }

    /// <summary>Lays the text out and builds its mesh now.</summary>
    public void ForceMeshUpdate()
    {
        dirty = false;
        RebuildCount++;
        var mesh = Mesh ??= new Mesh { Name = "Text" };
        mesh.Clear();
        subMeshRanges.Clear();
        DrawnSize = SizeThatFits();
        var atlas = FontAtlas.For(style, BakeSize);
        var (positions, uvs) = LayOut(atlas, DrawnSize);
        var triangles = new int[positions.Count / 4 * 6];
        for (var q = 0; q < positions.Count / 4; q++)
        {
            var b = q * 4;
            (triangles[q * 6], triangles[q * 6 + 1], triangles[q * 6 + 2]) = (b, b + 1, b + 2);
            (triangles[q * 6 + 3], triangles[q * 6 + 4], triangles[q * 6 + 5]) = (b, b + 2, b + 3);
        }
        mesh.Vertices = [.. positions];
        mesh.Uvs = [.. uvs];
        mesh.Colors = Enumerable.Repeat(textColor, positions.Count).ToArray();
        mesh.SetTriangles(triangles);
        subMeshRanges.Add((0, positions.Count));
    }

    float SizeThatFits()
    {
        if (!autoSize) return fontSize;
        var (width, height) = TextMeasurer.MeasureSize(text, maxSize, style);
        var scale = 1f;
        if (width * UnitsPerPoint > boxSize.X && width > 0) scale = MathF.Min(scale, boxSize.X / (width * UnitsPerPoint));
        if (height * UnitsPerPoint > boxSize.Y && height > 0) scale = MathF.Min(scale, boxSize.Y / (height * UnitsPerPoint));
        return System.Math.Clamp(maxSize * scale, minSize, maxSize);
    }

    /// <summary>Four corners per glyph (top-left, top-right, bottom-right, bottom-left), in local units.</summary>
    (List<Vector3> positions, List<Vector2> uvs) LayOut(FontAtlas atlas, float size)
    {
        var positions = new List<Vector3>();
        var uvs = new List<Vector2>();
        var unit = UnitsPerPoint;
        var pixel = size / atlas.BakeSize;
        var width = TextMeasurer.MeasureWidth(text, size, style) * unit;
        var height = TextMeasurer.LineHeight(size, style) * unit;
        var left = -width / 2;
        var baseline = height / 2 - TextMeasurer.Ascent(size, style) * unit;
        var (textureWidth, textureHeight) = ((float)atlas.Texture.Width, (float)atlas.Texture.Height);
        var pen = left;
        foreach (var rune in text.EnumerateRunes())
        {
            var cp = rune.Value;
            if (cp is '\r' or '\n') continue;
            var drawn = TextMeasurer.DrawnCodePoint(cp, style);
            if (cp != '\t' && atlas.TryGetGlyph(drawn, out var glyph) && !glyph.Source.IsEmpty)
            {
                var x0 = pen + glyph.OffsetX * pixel * unit;
                var y0 = baseline - glyph.OffsetY * pixel * unit;
                var x1 = x0 + glyph.Source.Width * pixel * unit;
                var y1 = y0 - glyph.Source.Height * pixel * unit;
                positions.AddRange([new(x0, y0, 0), new(x1, y0, 0), new(x1, y1, 0), new(x0, y1, 0)]);
                float u0 = glyph.Source.X / textureWidth, u1 = glyph.Source.XMax / textureWidth;
                float v0 = 1 - glyph.Source.Y / textureHeight, v1 = 1 - glyph.Source.YMax / textureHeight;
                uvs.AddRange([new(u0, v0), new(u1, v0), new(u1, v1), new(u0, v1)]);
            }
            pen += TextMeasurer.Advance(cp, size, style) * unit;
        }
        return (positions, uvs);
    }

    /// <summary>How many sub-meshes the text has (one per atlas texture it draws from).</summary>
    public int SubMeshCount
    {
        get
        {
            if (dirty) ForceMeshUpdate();
            return subMeshRanges.Count;
        }
    }

    /// <summary>A copy of one sub-mesh's vertex positions, in local units.</summary>
    public Vector3[] GetSubMeshVertices(int subMesh)
    {
        if (dirty) ForceMeshUpdate();
        var (start, count) = subMeshRanges[subMesh];
        return Mesh!.Vertices.AsSpan(start, count).ToArray();
    }

    /// <summary>Writes one sub-mesh's vertex positions back (as many as it has) and recomputes the bounds.</summary>
    public void SetSubMeshVertices(int subMesh, ReadOnlySpan<Vector3> positions)
    {
        var (start, count) = subMeshRanges[subMesh];
        if (positions.Length != count) throw new ArgumentException($"[Rendering] sub-mesh {subMesh} has {count} vertices, not {positions.Length}", nameof(positions));
        positions.CopyTo(Mesh!.Vertices.AsSpan(start, count));
        Mesh.RecalculateBounds();
    }
}
