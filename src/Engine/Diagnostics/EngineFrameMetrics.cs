using System.Diagnostics;
using System.Diagnostics.Metrics;
using Zav.Engine.Core;

namespace Zav.Engine.Diagnostics;

/// <summary>
/// The engine's own per-frame measurements, published as System.Diagnostics.Metrics histograms on
/// the meter "Zav.Engine": durations in nanoseconds, the frame's allocation in bytes. Every
/// measurement carries its world under the tag "world", so a listener can tell the worlds of one
/// process apart. Without a listener a histogram records nothing.
/// </summary>
public static class EngineFrameMetrics
{
    public const string MeterName = "Zav.Engine";
    public const string WorldTag = "world";

    public const string MainThreadFrame = "zav.frame.main_thread";
    public const string AllocatedBytes = "zav.frame.gc_allocated";
    public const string GcPause = "zav.frame.gc_pause";
    public const string PhysicsStep = "zav.physics.step";
    public const string UpdateWalk = "zav.behaviours.update";
    public const string FixedUpdateWalk = "zav.behaviours.fixed_update";
    public const string NavigationAgents = "zav.navigation.agents";
    public const string NavigationMeshUpdate = "zav.navigation.mesh_update";

    static readonly Meter meter = new(MeterName);
    internal static readonly Histogram<long> mainThread = Nanoseconds(MainThreadFrame, "one frame of the world on its thread");
    internal static readonly Histogram<long> allocated = meter.CreateHistogram<long>(AllocatedBytes, "By", "bytes the world's thread allocated in the frame");
    internal static readonly Histogram<long> gcPause = Nanoseconds(GcPause, "garbage-collection pauses during the frame");
    internal static readonly Histogram<long> physics = Nanoseconds(PhysicsStep, "one physics step");
    internal static readonly Histogram<long> update = Nanoseconds(UpdateWalk, "the behaviours' Update walk");
    internal static readonly Histogram<long> fixedUpdate = Nanoseconds(FixedUpdateWalk, "the behaviours' FixedUpdate walk of one fixed step");
    internal static readonly Histogram<long> navigationAgents = Nanoseconds(NavigationAgents, "the navigation agents' frame");
    internal static readonly Histogram<long> navigationMesh = Nanoseconds(NavigationMeshUpdate, "adding a navigation mesh or piece");

    /// <summary>The instruments' names; reading it makes sure they are published.</summary>
    public static IReadOnlyList<string> Names { get; } =
        [MainThreadFrame, AllocatedBytes, GcPause, PhysicsStep, UpdateWalk, FixedUpdateWalk, NavigationAgents, NavigationMeshUpdate];

    static Histogram<long> Nanoseconds(string name, string description) => meter.CreateHistogram<long>(name, "ns", description);

    /// <summary>Records the nanoseconds since <paramref name="startTimestamp"/> (a <see cref="Stopwatch"/> timestamp).</summary>
    internal static void RecordSince(Histogram<long> instrument, long startTimestamp, World world)
    {
        if (!instrument.Enabled) return;
        Record(instrument, ToNanoseconds(Stopwatch.GetTimestamp() - startTimestamp), world);
    }

    internal static void Record(Histogram<long> instrument, long value, World world)
    {
        if (instrument.Enabled) instrument.Record(value, new KeyValuePair<string, object?>(WorldTag, world));
    }

    internal static long ToNanoseconds(long ticks) => (long)(ticks * (1_000_000_000.0 / Stopwatch.Frequency));
}
