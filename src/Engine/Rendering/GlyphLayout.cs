using System.Numerics;
using Raylib_cs;
using Zav.Engine.Text;

namespace Zav.Engine.Rendering;

/// <summary>
/// Where a text's glyphs go: atlas regions and their rectangles relative to the text's top-left
/// corner, advancing by <see cref="TextMeasurer"/>'s metrics. Immediate text and kept label
/// glyphs place their quads through <see cref="Place"/>, so the two paint the same pixels.
/// </summary>
internal static class GlyphLayout
{
    /// <summary>Fills the list with the text's glyph quads, first line's top at y 0; returns the widest line's width.</summary>
    public static float LayOut(string text, float fontSize, FontStyle style, FontAtlas atlas, List<(Rectangle source, Rectangle destination)> quads)
    {
        quads.Clear();
        var k = fontSize / atlas.BakeSize;
        var lineHeight = TextMeasurer.LineHeight(fontSize, style);
        var baseline = TextMeasurer.Ascent(fontSize, style);
        float x = 0, widest = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            var cp = rune.Value;
            if (cp == '\r') continue;
            if (cp == '\n') { widest = MathF.Max(widest, x); x = 0; baseline += lineHeight; continue; }
            var drawn = TextMeasurer.DrawnCodePoint(cp, style);
            if (cp != '\t' && atlas.TryGetGlyph(drawn, out var glyph) && !glyph.Source.IsEmpty)
                quads.Add((new Rectangle(glyph.Source.X, glyph.Source.Y, glyph.Source.Width, glyph.Source.Height),
                    new Rectangle(x + glyph.OffsetX * k, baseline + glyph.OffsetY * k, glyph.Source.Width * k, glyph.Source.Height * k)));
            x += TextMeasurer.Advance(cp, fontSize, style);
        }
        return MathF.Max(widest, x);
    }

    /// <summary>The outline's passes: each of the eight neighbouring directions, in drawing order.</summary>
    public static readonly Vector2[] OutlineDirections =
        [new(-1, -1), new(0, -1), new(1, -1), new(-1, 0), new(1, 0), new(-1, 1), new(0, 1), new(1, 1)];

    /// <summary>A quad's rectangle relative to the text, moved by a shift (an outline pass).</summary>
    public static Rectangle Shift(Rectangle relative, Vector2 shift) =>
        new(relative.X + shift.X, relative.Y + shift.Y, relative.Width, relative.Height);

    /// <summary>A rectangle relative to the text placed at its top-left corner on the screen.</summary>
    public static Rectangle Place(Rectangle relative, Vector2 topLeft) =>
        new(topLeft.X + relative.X, topLeft.Y + relative.Y, relative.Width, relative.Height);
}
