using System.Numerics;
using Raylib_cs;
using Zav.Engine.Text;

namespace Zav.Engine.Rendering;

/// <summary>
/// An outlined text's glyph quads, laid out once and kept until its text, size, style, colours or
/// outline change: the eight outline passes first, then the fill, as immediate outlined text
/// draws them. Positions are relative to the text's top-left, so a moving label only shifts them.
/// </summary>
internal sealed class LabelGlyphs
{
    static readonly List<(Rectangle source, Rectangle destination)> layout = new();

    GlyphQuad[] quads = [];
    string text = "";
    float fontSize = -1, outlineWidth;
    FontStyle style;
    Color color, outline;

    public int QuadCount { get; private set; }
    public FontAtlas? Atlas { get; private set; }
    /// <summary>The text's measured width and height.</summary>
    public Vector2 Size { get; private set; }

    /// <summary>
    /// Lays the text out again when anything it depends on changed since the last call; a
    /// transparent outline draws no passes, as with immediate outlined text.
    /// </summary>
    public void Update(string text, float fontSize, FontStyle style, Color color, Color outline, float outlineWidth)
    {
        if (!(outline.A > 0)) outlineWidth = 0;
        if (text == this.text && fontSize == this.fontSize && style == this.style && color == this.color && outline == this.outline && outlineWidth == this.outlineWidth)
            return;
        (this.text, this.fontSize, this.style, this.color, this.outline, this.outlineWidth) = (text, fontSize, style, color, outline, outlineWidth);
        Rebuild();
    }

    void Rebuild()
    {
        QuadCount = 0;
        var (width, height) = TextMeasurer.MeasureSize(text, fontSize, style);
        Size = new Vector2(width, height);
        if (text.Length == 0 || fontSize <= 0) { Atlas = null; return; }
        Atlas = FontAtlas.For(style, fontSize);
        GlyphLayout.LayOut(text, fontSize, style, Atlas, layout);
        var passes = outlineWidth > 0 ? GlyphLayout.OutlineDirections.Length + 1 : 1;
        if (quads.Length < layout.Count * passes) quads = new GlyphQuad[layout.Count * passes];
        if (outlineWidth > 0)
            foreach (var direction in GlyphLayout.OutlineDirections)
                AddPass(direction * outlineWidth, outline);
        AddPass(Vector2.Zero, color);
    }

    void AddPass(Vector2 shift, Color tint)
    {
        var (r, g, b, a) = tint.ToBytes();
        float atlasWidth = Atlas!.Texture.Width, atlasHeight = Atlas.Texture.Height;
        foreach (var (source, destination) in layout)
        {
            // The coordinates as the library's textured-rectangle drawing works them out.
            var placed = GlyphLayout.Offset(destination, shift);
            quads[QuadCount++] = new GlyphQuad(placed.X, placed.Y, placed.Width, placed.Height,
                source.X / atlasWidth, source.Y / atlasHeight, (source.X + source.Width) / atlasWidth, (source.Y + source.Height) / atlasHeight,
                r, g, b, a);
        }
    }

    /// <summary>Writes the quads' corners, placed at a top-left corner, in the order the library's quads take them.</summary>
    public void WriteVertices(Span<GlyphVertex> into, Vector2 topLeft, float depth)
    {
        for (var i = 0; i < QuadCount; i++)
        {
            ref readonly var q = ref quads[i];
            var x0 = topLeft.X + q.X;
            var y0 = topLeft.Y + q.Y;
            var x1 = x0 + q.Width;
            var y1 = y0 + q.Height;
            var corners = into.Slice(i * 4, 4);
            corners[0] = Corner(x0, y0, depth, q.U0, q.V0, q);
            corners[1] = Corner(x0, y1, depth, q.U0, q.V1, q);
            corners[2] = Corner(x1, y1, depth, q.U1, q.V1, q);
            corners[3] = Corner(x1, y0, depth, q.U1, q.V0, q);
        }
    }

    static GlyphVertex Corner(float x, float y, float z, float u, float v, in GlyphQuad q) =>
        new() { X = x, Y = y, Z = z, U = u, V = v, R = q.R, G = q.G, B = q.B, A = q.A };
}
