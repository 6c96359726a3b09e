using Zav.Engine.Text;

namespace Zav.Engine.UI;

/// <summary>
/// The game font's metrics (the same the renderer draws glyphs with). Widths of recent words are
/// remembered per thread: windows re-lay the same words every time a number in a row changes.
/// </summary>
public sealed class FontTextMeasurer : ITextMeasurer
{
    const int CacheLimit = 20_000;

    public static readonly FontTextMeasurer Instance = new();

    [ThreadStatic] static Dictionary<(string, float, FontStyle), float>? widths;

    public float MeasureWidth(string text, float fontSize, FontStyle style)
    {
        var cache = widths ??= new Dictionary<(string, float, FontStyle), float>();
        if (cache.TryGetValue((text, fontSize, style), out var width)) return width;
        if (cache.Count >= CacheLimit) cache.Clear();
        width = TextMeasurer.MeasureWidth(text, fontSize, style);
        cache[(text, fontSize, style)] = width;
        return width;
    }

    public float LineHeight(float fontSize, FontStyle style) => TextMeasurer.LineHeight(fontSize, style);
    public float Ascent(float fontSize, FontStyle style) => TextMeasurer.Ascent(fontSize, style);
}
