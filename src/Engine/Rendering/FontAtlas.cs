using Zav.Engine.Text;

namespace Zav.Engine.Rendering;

/// <summary>
/// The game's characters of one style rasterised at one pixel size into a texture. Glyphs are
/// placed with the measurer's advances, so drawn text is as wide as measured text at every size;
/// the atlas size only decides how sharp the glyphs are.
/// </summary>
internal sealed class FontAtlas
{
    /// <summary>The sizes glyphs are baked at; text uses the smallest at least as large as its size.</summary>
    static readonly int[] bakeSizes = [14, 20, 28, 40, 56, 80];
    const int AtlasWidth = 1024;
    const int Padding = 1;

    static readonly Dictionary<(FontStyle, int), FontAtlas> atlases = new();

    readonly Dictionary<int, Glyph> glyphs = new();

    public readonly record struct Glyph(Rect Source, float OffsetX, float OffsetY);

    FontAtlas(FontStyle style, int bakeSize)
    {
        BakeSize = bakeSize;
        Texture = Bake(FontLibrary.Face(style), bakeSize, glyphs);
    }

    public int BakeSize { get; }
    public Texture Texture { get; }

    public bool TryGetGlyph(int codePoint, out Glyph glyph) => glyphs.TryGetValue(codePoint, out glyph);

    public static FontAtlas For(FontStyle style, float pixelSize)
    {
        var bake = bakeSizes[^1];
        foreach (var s in bakeSizes) if (s >= pixelSize) { bake = s; break; }
        lock (atlases)
        {
            if (!atlases.TryGetValue((style, bake), out var atlas)) atlases[(style, bake)] = atlas = new FontAtlas(style, bake);
            return atlas;
        }
    }

    static Texture Bake(FontFace face, int size, Dictionary<int, Glyph> glyphs)
    {
        var scale = face.Scale(size);
        var boxes = new List<(int cp, int x0, int y0, int w, int h)>();
        foreach (var cp in GameCodePoints.All)
        {
            if (!face.HasGlyph(cp) && cp != GameCodePoints.Replacement) continue;
            var (x0, y0, x1, y1) = face.BitmapBox(cp, scale);
            boxes.Add((cp, x0, y0, x1 - x0, y1 - y0));
        }
        // Shelf packing, row by row.
        var places = new (int x, int y)[boxes.Count];
        int penX = Padding, penY = Padding, rowHeight = 0;
        for (var i = 0; i < boxes.Count; i++)
        {
            var (_, _, _, w, h) = boxes[i];
            if (penX + w + Padding > AtlasWidth) { penX = Padding; penY += rowHeight + Padding; rowHeight = 0; }
            places[i] = (penX, penY);
            penX += w + Padding;
            rowHeight = System.Math.Max(rowHeight, h);
        }
        var height = penY + rowHeight + Padding;
        var coverage = new byte[AtlasWidth * height];
        for (var i = 0; i < boxes.Count; i++)
        {
            var (cp, x0, y0, w, h) = boxes[i];
            var (x, y) = places[i];
            if (w > 0 && h > 0) face.Rasterize(cp, scale, coverage, y * AtlasWidth + x, w, h, AtlasWidth);
            glyphs[cp] = new Glyph(new Rect(x, y, w, h), x0, y0);
        }
        var rgba = new byte[coverage.Length * 4];
        for (var i = 0; i < coverage.Length; i++)
        {
            rgba[i * 4] = rgba[i * 4 + 1] = rgba[i * 4 + 2] = 255;
            rgba[i * 4 + 3] = coverage[i];
        }
        return new Texture(AtlasWidth, height, rgba, $"font {size}");
    }
}
