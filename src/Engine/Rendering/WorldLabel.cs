using System.Numerics;
using Zav.Engine.Text;

namespace Zav.Engine.Rendering;

/// <summary>An outlined text centred over a world position (names, chat bubbles, damage numbers).</summary>
public class WorldLabel : OverlayElement
{
    public string Text { get; set; } = "";
    public float FontSize { get; set; } = 16f;
    public FontStyle Style { get; set; } = FontStyle.Bold;
    public Color Color { get; set; } = Color.White;
    public Color OutlineColor { get; set; } = Color.Black;
    public float OutlineWidth { get; set; } = 1f;

    protected internal override void DrawAt(Vector2 guiPoint)
    {
        if (Text.Length == 0) return;
        var (width, height) = TextMeasurer.MeasureSize(Text, FontSize, Style);
        Draw2D.TextOutlined(Text, guiPoint - new Vector2(width, height) * 0.5f, FontSize, Style, Color, OutlineColor, OutlineWidth);
    }
}
