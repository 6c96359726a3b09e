using Zav.Engine.Rendering;
namespace Zav.Engine.UI;

/// <summary>The tints of a control's target graphic per state.</summary>
public record struct ColorBlock(Color Normal, Color Highlighted, Color Pressed, Color Selected, Color Disabled, float ColorMultiplier = 1f, float FadeDuration = 0.1f)
{
    public static ColorBlock Default => new(
        Color.White,
        new Color(0.96f, 0.96f, 0.96f),
        new Color(0.78f, 0.78f, 0.78f),
        new Color(0.96f, 0.96f, 0.96f),
        new Color(0.78f, 0.78f, 0.78f, 0.5f));

    /// <summary>Every state the same tint (tabs that show selected or not).</summary>
    public static ColorBlock AllStates(Color color, float multiplier = 1f, float fade = 0.1f) => new(color, color, color, color, color, multiplier, fade);
}
