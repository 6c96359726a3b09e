using System.Runtime.InteropServices;
using Zav.Engine.Logging;

namespace Zav.Engine.Rendering;

/// <summary>
/// Fixes the C heap's thresholds once a window opens. A software OpenGL driver allocates a
/// buffer of its vertex outputs on every draw (a megabyte and more for a full batch) and frees
/// it at once; with the C library's self-adjusting thresholds some runs hand that memory back
/// to the system after each draw and take it again for the next, faulting in fresh pages every
/// time, which doubled a frame's processor time in those runs. Free memory up to the trim
/// threshold stays in the heap instead, and blocks below the mapping threshold come from it.
/// </summary>
internal static class DriverHeap
{
    const int TrimThresholdOption = -1;
    const int MmapThresholdOption = -3;
    // The largest mapping threshold the C library accepts on 64-bit systems.
    const int MmapThreshold = 32 * 1024 * 1024;
    const int TrimThreshold = 64 * 1024 * 1024;

    static bool applied;

    [DllImport("libc", EntryPoint = "mallopt")]
    static extern int MallOpt(int option, int value);

    public static void Apply()
    {
        if (applied || !OperatingSystem.IsLinux()) return;
        applied = true;
        try
        {
            if (MallOpt(MmapThresholdOption, MmapThreshold) == 1 && MallOpt(TrimThresholdOption, TrimThreshold) == 1) return;
            Log.Warning("[Rendering] the C heap did not take the graphics driver's thresholds");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library without the option: its own heap policy stands.
        }
    }
}
