using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Text;
using Zav.Engine.UI;

namespace Zav.Engine.Rendering;

/// <summary>
/// An outlined text centred over a world position (names, chat bubbles, damage numbers). With
/// <see cref="RichText"/> the text's size and colour tags and its line breaks apply, each line
/// centred under the one before. With a <see cref="BoxSize"/> the text wraps inside that box, lines
/// that do not fit are cut off, and the block stands on the box's bottom edge, the box placed over the
/// world position by its <see cref="Pivot"/> (speech bubbles).
/// </summary>
public class WorldLabel : OverlayElement
{
    public string Text { get; set; } = "";
    public float FontSize { get; set; } = 16f;
    public FontStyle Style { get; set; } = FontStyle.Bold;
    public Color Color { get; set; } = Color.White;
    public Color OutlineColor { get; set; } = Color.Black;
    public float OutlineWidth { get; set; } = 1f;
    public bool RichText { get; set; }
    /// <summary>The box the text wraps and is cut off in, in pixels; zero for none.</summary>
    public Vector2 BoxSize { get; set; }
    /// <summary>The point of the box on the world position: (0.5, 0) is the middle of its bottom edge.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    // Each label keeps its own layout: a copy of a template (every captain's name plate) starts with an empty one.
    [NotCloned] readonly LabelGlyphs glyphs = new();

    protected internal override void DrawAt(Vector2 guiPoint)
    {
        if (Text.Length == 0) return;
        if (BoxSize.X > 0 && BoxSize.Y > 0)
        {
            GlyphBatch.Flush();
            DrawBoxed(guiPoint);
            return;
        }
        if (RichText)
        {
            GlyphBatch.Flush();
            DrawRich(guiPoint);
            return;
        }
        if (!GraphicsDevice.IsOpen) return;
        // Laid out again only after a change; the overlay draws the kept quads of its labels together.
        glyphs.Update(Text, FontSize, Style, Color, OutlineColor, OutlineWidth);
        GlyphBatch.Add(glyphs, guiPoint - glyphs.Size * 0.5f);
    }

    /// <summary>The lines shown in the box: wrapped to its width, those past its height dropped.</summary>
    public List<TextLine> BoxedLines()
    {
        var lines = TextLayout.Build(UI.RichText.Parse(Text, RichText, Style), FontSize, 1, true, BoxSize.X, TextMetrics.Measurer);
        var height = 0f;
        var kept = 0;
        while (kept < lines.Count && height + lines[kept].Height <= BoxSize.Y) height += lines[kept++].Height;
        return lines.GetRange(0, kept);
    }

    void DrawBoxed(Vector2 guiPoint)
    {
        var lines = BoxedLines();
        var boxLeft = guiPoint.X - Pivot.X * BoxSize.X;
        var boxBottom = guiPoint.Y + Pivot.Y * BoxSize.Y;
        var y = boxBottom - TextLayout.Height(lines);
        foreach (var line in lines)
        {
            var left = boxLeft + (BoxSize.X - line.Width) * 0.5f;
            foreach (var run in line.Runs)
                if (run.Text.Length > 0)
                    Draw2D.TextOutlined(run.Text, new Vector2(left + run.X, y), run.FontSize, run.Style, run.Color ?? Color, OutlineColor, OutlineWidth);
            y += line.Height;
        }
    }

    void DrawRich(Vector2 guiPoint)
    {
        var measurer = TextMetrics.Measurer;
        var lines = TextLayout.Build(UI.RichText.Parse(Text, true, Style), FontSize, 1, false, 0, measurer);
        var y = guiPoint.Y - TextLayout.Height(lines) * 0.5f;
        foreach (var line in lines)
        {
            var left = guiPoint.X - line.Width * 0.5f;
            var ascent = 0f;
            foreach (var run in line.Runs) ascent = MathF.Max(ascent, measurer.Ascent(run.FontSize, run.Style));
            foreach (var run in line.Runs)
            {
                if (run.Text.Length == 0) continue;
                var drop = ascent - measurer.Ascent(run.FontSize, run.Style);
                Draw2D.TextOutlined(run.Text, new Vector2(left + run.X, y + drop), run.FontSize, run.Style, run.Color ?? Color, OutlineColor, OutlineWidth);
            }
            y += line.Height;
        }
    }
}
