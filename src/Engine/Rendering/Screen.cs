using System.Numerics;

namespace Zav.Engine.Rendering;

/// <summary>
/// The size of the client's drawing surface in pixels. Screen points have their origin at the
/// bottom-left corner (y up); GUI space, where 2D drawing happens, at the top-left (y down).
/// Without a window the size is zero unless a test sets one.
/// </summary>
public static class Screen
{
    public static int Width { get; private set; }
    public static int Height { get; private set; }

    /// <summary>Dots per inch of the display; 0 when the platform does not know (callers use their own fallback).</summary>
    public static float Dpi { get; internal set; }

    /// <summary>Sets the size, for the window each frame and for headless layout tests.</summary>
    public static void SetSize(int width, int height)
    {
        Width = System.Math.Max(0, width);
        Height = System.Math.Max(0, height);
    }

    /// <summary>A screen point (origin bottom-left) as a GUI point (origin top-left).</summary>
    public static Vector2 ToGui(Vector2 screenPoint) => new(screenPoint.X, Height - screenPoint.Y);

    /// <summary>A GUI point (origin top-left) as a screen point (origin bottom-left).</summary>
    public static Vector2 FromGui(Vector2 guiPoint) => new(guiPoint.X, Height - guiPoint.Y);
}
