using System.Numerics;
using Zav.Engine.Rendering;
using Zav.Engine.Text;

namespace Zav.Engine.UI;

/// <summary>
/// What the UI draws with. Coordinates are screen pixels with y down from the top-left corner,
/// as the graphics device uses them.
/// </summary>
public interface IUiDrawSink
{
    /// <summary>Triangles, textured when a texture is given (vertex colours tint it).</summary>
    void DrawTriangles(ReadOnlySpan<UiVertex> vertices, ReadOnlySpan<int> indices, Texture? texture);

    /// <summary>One run of text, its line box's top-left corner at the position.</summary>
    void DrawText(string text, Vector2 topLeft, float fontSize, FontStyle style, Color color);

    /// <summary>Clips what follows to a screen rectangle (already intersected with the enclosing clip).</summary>
    void PushClip(Rect screenRect);
    void PopClip();
}
