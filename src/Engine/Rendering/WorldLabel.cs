using System.Numerics;
using Zav.Engine.Text;
using Zav.Engine.UI;

namespace Zav.Engine.Rendering;

/// <summary>
/// An outlined text centred over a world position (names, chat bubbles, damage numbers). With
/// <see cref="RichText"/> the text's size and colour tags and its line breaks apply, each line
/// centred under the one before.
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

    protected internal override void DrawAt(Vector2 guiPoint)
    {
        if (Text.Length == 0) return;
        if (RichText)
        {
            DrawRich(guiPoint);
            return;
        }
        var (width, height) = TextMeasurer.MeasureSize(Text, FontSize, Style);
        Draw2D.TextOutlined(Text, guiPoint - new Vector2(width, height) * 0.5f, FontSize, Style, Color, OutlineColor, OutlineWidth);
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
