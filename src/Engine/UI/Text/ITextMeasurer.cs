using Zav.Engine.Text;

namespace Zav.Engine.UI;

/// <summary>Font metrics the text layout needs (pixels at a font size).</summary>
public interface ITextMeasurer
{
    float MeasureWidth(string text, float fontSize, FontStyle style);
    float LineHeight(float fontSize, FontStyle style);
    /// <summary>From a line's top to its baseline.</summary>
    float Ascent(float fontSize, FontStyle style);
}
