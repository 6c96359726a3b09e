using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Zav.Engine.Networking;

/// <summary>
/// Asks the processor to start loading the cache lines of an object the send phase reads a few
/// objects later. The reference is read as an address only: the object itself is not touched (not
/// even by a null check, which would wait for it). A hint only: it never faults nor waits, so a
/// stale address (an object the collector moved meanwhile) costs nothing but the hint; where the
/// processor offers no such instruction it does nothing.
/// </summary>
internal static class CacheHint
{
    const int LineBytes = 64;

    /// <summary>The first <paramref name="lines"/> cache lines from the start of the object <paramref name="slot"/> refers to (none when null).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void PrefetchTarget<T>(ref T slot, int lines) where T : class?
    {
        if (!Sse.IsSupported) return;
        var address = Unsafe.As<T, nint>(ref slot);
        if (address == 0) return;
        for (var line = 0; line < lines; line++) Sse.Prefetch0((void*)(address + line * LineBytes));
    }
}
