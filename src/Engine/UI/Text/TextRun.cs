using Zav.Engine.Rendering;
using Zav.Engine.Text;
namespace Zav.Engine.UI;

/// <summary>A piece of text with one look: style, colour (none: the component's) and size factor.</summary>
public readonly record struct TextRun(string Text, FontStyle Style, Color? Color, float SizeFactor, float? AbsoluteSize = null)
{
    public float SizeFor(float baseSize) => AbsoluteSize ?? baseSize * SizeFactor;
}
