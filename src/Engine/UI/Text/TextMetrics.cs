namespace Zav.Engine.UI;

/// <summary>The process's font metrics for UI layout (the pinned font, loaded once).</summary>
public static class TextMetrics
{
    static ITextMeasurer? measurer;

    /// <summary>The measurer text layout uses; set once at start-up by the rendering layer.</summary>
    public static ITextMeasurer Measurer
    {
        get => measurer ?? throw new InvalidOperationException("[UI] no text measurer: the rendering layer sets TextMetrics.Measurer at start-up");
        set => measurer = value;
    }

    public static bool HasMeasurer => measurer != null;
}
