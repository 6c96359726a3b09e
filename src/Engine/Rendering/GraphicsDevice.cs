using Zav.Engine.Logging;

namespace Zav.Engine.Rendering;

/// <summary>
/// Whether the graphics library is live in this process (a window is open). GPU uploads happen
/// only then; before it, and always on a headless server, textures and meshes stay CPU data.
/// </summary>
public static class GraphicsDevice
{
    public static bool IsOpen { get; private set; }

    /// <summary>
    /// Counts the windows opened in this process. GPU handles belong to one window: a resource
    /// uploaded under an older number uploads again (no event, so resources never stay referenced).
    /// </summary>
    internal static int Generation { get; private set; }

    internal static void MarkOpen()
    {
        IsOpen = true;
        Generation++;
        GraphicsDriverPin.PinLoadedDriverLibraries();
        DriverHeap.Apply();
    }

    internal static void MarkClosed() => IsOpen = false;

    /// <summary>False, with a warning, when a graphics call is asked for without a window.</summary>
    internal static bool Require(string what)
    {
        if (IsOpen) return true;
        Log.Warning($"[Rendering] {what} needs a client window; ignored");
        return false;
    }
}
