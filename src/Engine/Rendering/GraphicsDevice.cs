using Zav.Engine.Logging;

namespace Zav.Engine.Rendering;

/// <summary>
/// Whether the graphics library is live in this process (a window is open). GPU uploads happen
/// only then; before it, and always on a headless server, textures and meshes stay CPU data.
/// </summary>
public static class GraphicsDevice
{
    public static bool IsOpen { get; internal set; }

    /// <summary>Raised after the window closed: GPU handles are gone, uploads start over in the next window.</summary>
    internal static event Action? Closed;

    internal static void MarkClosed()
    {
        IsOpen = false;
        Closed?.Invoke();
    }

    /// <summary>False, with a warning, when a graphics call is asked for without a window.</summary>
    internal static bool Require(string what)
    {
        if (IsOpen) return true;
        Log.Warning($"[Rendering] {what} needs a client window; ignored");
        return false;
    }
}
