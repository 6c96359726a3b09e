namespace Zav.Engine.UI;

/// <summary>The font metrics UI layout uses: the game font's, unless a program sets another.</summary>
public static class TextMetrics
{
    public static ITextMeasurer Measurer { get; set; } = FontTextMeasurer.Instance;
}
