using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Zav.Engine.Core;

/// <summary>
/// Asks the processor to bring an object's first cache lines in ahead of their use. A loop that
/// follows references into objects spread over the heap otherwise waits on each in turn; asked a
/// few turns ahead, the waits overlap. Only a hint: it reads nothing, and an object the collector
/// has moved meanwhile is merely not fetched.
/// </summary>
internal static class CachePrefetch
{
    // Laid over any object to name its first field; never made, so never written.
#pragma warning disable CS0649
    sealed class RawObject
    {
        public byte FirstField;
    }
#pragma warning restore CS0649

    /// <param name="lines">How many 64-byte lines from the object's first field.</param>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Object(object? target, int lines = 1)
    {
        if (!Sse.IsSupported || target is null) return;
        var start = (byte*)Unsafe.AsPointer(ref Unsafe.As<RawObject>(target).FirstField);
        for (var i = 0; i < lines; i++) Sse.Prefetch0(start + 64 * i);
    }
}
