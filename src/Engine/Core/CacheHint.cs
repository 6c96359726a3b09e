using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Zav.Engine.Core;

/// <summary>
/// Asks the processor to start loading the cache lines of an object a walk over many objects
/// (the send phase, the frame callbacks) reads a few objects later. The reference is read as an
/// address only: the object itself is not touched (not even by a null check, which would wait
/// for it). A hint only: it never faults nor waits, so a stale address (an object the collector
/// moved meanwhile) costs nothing but the hint. Where the processor offers no such instruction the
/// object's first field is read instead, a load that waits but still overlaps with the work on
/// the objects before it.
/// </summary>
internal static class CacheHint
{
    const int LineBytes = 64;

    // Reinterprets any object as one whose first field is a byte, as the runtime's own raw-data view does.
    sealed class RawObject
    {
        public byte FirstField = 0;
    }

    /// <summary>The first <paramref name="lines"/> cache lines from the start of the object <paramref name="slot"/> refers to (none when null).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void PrefetchTarget<T>(ref T slot, int lines) where T : class?
    {
        if (!Sse.IsSupported)
        {
            if (slot is { } target) Volatile.Read(ref Unsafe.As<RawObject>(target).FirstField);
            return;
        }
        var address = Unsafe.As<T, nint>(ref slot);
        if (address == 0) return;
        for (var line = 0; line < lines; line++) Sse.Prefetch0((void*)(address + line * LineBytes));
    }
}
