namespace Zav.Engine.Rendering;

/// <summary>How the window occupies the display (the stored settings' numbers).</summary>
public enum DisplayMode
{
    Windowed = 0,
    BorderlessFullscreen = 1,
    ExclusiveFullscreen = 2,
}
