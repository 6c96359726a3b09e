using Zav.Engine.Rendering;
using Zav.Engine.Text;

namespace Zav.Engine.UI;

/// <summary>A run of text placed on a line (x from the line's left edge).</summary>
public readonly record struct PlacedRun(string Text, float X, float Width, float FontSize, FontStyle Style, Color? Color);
