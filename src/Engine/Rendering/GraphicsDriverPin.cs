using System.Runtime.InteropServices;
using Zav.Engine.Logging;

namespace Zav.Engine.Rendering;

/// <summary>
/// Keeps the OpenGL driver's libraries loaded for the rest of the process once a window has
/// opened. Closing the window unloads them; opening another one loads them again, possibly at
/// other addresses, while the graphics library can still call through the old ones — a crash in
/// the next window's start-up. Holding one more reference keeps every address valid.
/// </summary>
internal static class GraphicsDriverPin
{
    static readonly HashSet<string> pinned = new(StringComparer.Ordinal);

    static readonly string[] driverNameParts = ["libGL", "libEGL", "libglapi", "libgallium", "_dri.so", "libLLVM", "libdrm", "libxcb-glx"];

    public static void PinLoadedDriverLibraries()
    {
        if (!OperatingSystem.IsLinux()) return;
        string[] maps;
        try { maps = File.ReadAllLines("/proc/self/maps"); }
        catch (IOException) { return; }
        var added = new List<string>();
        foreach (var path in maps.Select(PathOf).Where(IsDriverLibrary).Distinct())
        {
            lock (pinned)
            {
                if (!pinned.Add(path!)) continue;
            }
            if (NativeLibrary.TryLoad(path!, out _)) added.Add(Path.GetFileName(path!));
            else Log.Warning($"[Rendering] could not keep {path} loaded");
        }
        if (added.Count > 0) Log.Info($"[Rendering] keeping the graphics driver loaded: {string.Join(", ", added)}");
    }

    static string? PathOf(string mapsLine)
    {
        var slash = mapsLine.IndexOf('/');
        return slash < 0 ? null : mapsLine[slash..].Trim();
    }

    static bool IsDriverLibrary(string? path) =>
        path != null && path.Contains(".so", StringComparison.Ordinal) &&
        driverNameParts.Any(part => Path.GetFileName(path).Contains(part, StringComparison.Ordinal));
}
