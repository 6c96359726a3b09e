using System.Numerics;
using Raylib_cs;
using Zav.Engine.Text;

namespace Zav.Engine.Rendering;

/// <summary>
/// Where a text's glyphs go: atlas regions and their rectangles relative to the text's top-left
/// corner, advancing by <see cref="TextMeasurer"/>'s metrics. Immediate text and kept label
/// glyphs place their quads through <see cref="Offset"/>, so the two paint the same pixels.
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
                quads.Add((Draw2D.ToRl(glyph.Source),
                    new Rectangle(x + glyph.OffsetX * k, baseline + glyph.OffsetY * k, glyph.Source.Width * k, glyph.Source.Height * k)));
            x += TextMeasurer.Advance(cp, fontSize, style);
        }
        return MathF.Max(widest, x);
    }

    /// <summary>The outline's passes: each of the eight neighbouring directions, in drawing order.</summary>
    public static readonly Vector2[] OutlineDirections =
        [new(-1, -1), new(0, -1), new(1, -1), new(-1, 0), new(1, 0), new(-1, 1), new(0, 1), new(1, 1)];

    /// <summary>A rectangle moved by the offset: an outline pass's shift, or the text's top-left corner on the screen.</summary>
    public static Rectangle Offset(Rectangle r, Vector2 by) => new(r.X + by.X, r.Y + by.Y, r.Width, r.Height);
}
