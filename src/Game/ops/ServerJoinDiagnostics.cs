using Zav.Engine.Core;
using Zav.Engine.Networking;

namespace Zav.Game.Ops;

/// <summary>
/// How long each step of a captain's way into the world takes on the headless server, and what it
/// allocates: the lobby's character list, the world join and the character load open traces and
/// name their stages. Counters, the last <see cref="Capacity"/> traces and the last slow frames
/// are kept per world and read by the telemetry; nothing here ever fails its caller.
/// </summary>
public static partial class ServerJoinDiagnostics
{
    public const string DisableFlag = "-zav-no-join-diagnostics";
    public const int Capacity = 12;
    public const double SlowMs = 50;

    static readonly WorldLocal<Recorder> perWorld = new(() => new Recorder());

    static Recorder? Current => World.CurrentOrNull is { } world ? perWorld.Get(world) : null;

    /// <summary>
    /// Back to the start for the current world: recording is on in a headless world without
    /// <see cref="DisableFlag"/>, every counter and queue is empty.
    /// </summary>
    public static void Reset()
    {
        perWorld.Set(World.Current, new Recorder());
    }

    /// <summary>Opens a trace nested under the current one; none while recording is off or no server runs.</summary>
    public static JoinScope? Begin(string kind, int connectionId)
    {
        if (World.CurrentOrNull is not { } world || !NetworkServer.For(world).active) return null;
        var recorder = perWorld.Get(world);
        if (!recorder.enabled) return null;
        var trace = new Trace
        {
            id = ++recorder.sequence,
            parentId = recorder.current?.trace.id ?? 0,
            kind = kind,
            utc = DiagnosticTime.Iso(world.Clock.UtcNow),
            connectionId = connectionId,
        };
        var scope = new JoinScope(recorder, trace, recorder.current);
        recorder.current = scope;
        return scope;
    }

    /// <summary>A named stage of the current trace; inert without one.</summary>
    public static StageScope Measure(string name) =>
        Current is { current: { } open } recorder
            ? new StageScope(recorder, open.trace, name, recorder.timestamp(), GC.GetAllocatedBytesForCurrentThread())
            : default;

    /// <summary>Replaces the high-resolution clock of the current world's traces (tests step it by hand).</summary>
    internal static void UseTimestamps(Func<long> timestamp) => perWorld.Value.timestamp = timestamp;

    /// <summary>Counts one spawn placement: fell back to a start position, and found no valid position.</summary>
    public static void RecordPlacement(bool fallback, bool rejected)
    {
        if (Current is not { enabled: true } recorder) return;
        recorder.placements++;
        if (fallback) recorder.placementFallbacks++;
        if (rejected) recorder.placementRejected++;
    }

    /// <summary>One frame gap (ms) at real time <paramref name="now"/>; a gap of <see cref="SlowMs"/> or more is kept.</summary>
    public static void ObserveFrame(double now, double gapMs)
    {
        if (gapMs < SlowMs || World.CurrentOrNull is not { } world) return;
        var recorder = perWorld.Get(world);
        if (!recorder.enabled) return;
        if (recorder.frames.Count == Capacity) recorder.frames.Dequeue();
        var last = recorder.lastFinished;
        recorder.frames.Enqueue(new SlowFrame
        {
            realtime = now,
            updateGapMs = gapMs,
            lastJoinAgeSeconds = last == null ? -1 : now - last.finishedRealtime,
            frame = (int)world.Clock.FrameCount,
            gc0Absolute = GC.CollectionCount(0),
            gc1Absolute = GC.CollectionCount(1),
            gc2Absolute = GC.CollectionCount(2),
            lastJoinId = last?.id ?? 0,
        });
    }

    /// <summary>The counters and copies of both queues, oldest first; nothing is cleared.</summary>
    public static Report Snapshot()
    {
        var recorder = Current ?? new Recorder();
        return new Report
        {
            enabled = recorder.enabled,
            total = recorder.total,
            slow = recorder.slow,
            incomplete = recorder.incomplete,
            placements = recorder.placements,
            placementFallbacks = recorder.placementFallbacks,
            placementRejected = recorder.placementRejected,
            recent = recorder.recent.ToArray(),
            slowFrames = recorder.frames.ToArray(),
        };
    }
}
