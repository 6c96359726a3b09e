using Zav.Engine.Text;

namespace Zav.Engine.UI;

/// <summary>The game font's metrics (the same the renderer draws glyphs with).</summary>
public sealed class FontTextMeasurer : ITextMeasurer
{
    public static readonly FontTextMeasurer Instance = new();

    public float MeasureWidth(string text, float fontSize, FontStyle style) => TextMeasurer.MeasureWidth(text, fontSize, style);
    public float LineHeight(float fontSize, FontStyle style) => TextMeasurer.LineHeight(fontSize, style);
}
