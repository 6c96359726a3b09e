using System.Diagnostics.Metrics;
using Zav.Engine.Core;
using Zav.Engine.Diagnostics;

namespace Zav.Game.Ops;

// The engine's per-frame counters, read from its metrics instruments by name: the measurements of
// this observer's world are summed per frame; a wanted name no instrument offers is reported unavailable.
public sealed partial class ServerPerformanceTelemetry
{
    /// <summary>The engine counters the file carries per frame; our physics reads transforms at the call, so nothing syncs them.</summary>
    internal static readonly string[] WantedEngineCounters =
    [
        EngineFrameMetrics.MainThreadFrame, EngineFrameMetrics.AllocatedBytes, EngineFrameMetrics.GcPause,
        EngineFrameMetrics.PhysicsStep, EngineFrameMetrics.UpdateWalk, EngineFrameMetrics.FixedUpdateWalk,
        EngineFrameMetrics.NavigationAgents, EngineFrameMetrics.NavigationMeshUpdate, "zav.physics.sync_transforms",
    ];

    readonly List<Counter> counters = new();
    MeterListener? listener;
    string[] unavailableProfilerCounters = [];

    void StartCounters(World world)
    {
        if (listener != null) return;
        _ = EngineFrameMetrics.Names;
        var wanted = new HashSet<string>(WantedEngineCounters, StringComparer.Ordinal);
        listener = new MeterListener
        {
            InstrumentPublished = (instrument, l) =>
            {
                if (instrument.Meter.Name != EngineFrameMetrics.MeterName || !wanted.Remove(instrument.Name)) return;
                var counter = new Counter(instrument.Name, instrument.Unit == "By");
                counters.Add(counter);
                l.EnableMeasurementEvents(instrument, counter);
            },
        };
        listener.SetMeasurementEventCallback<long>((_, value, tags, state) =>
        {
            if (state is Counter counter && tags.Length > 0 && ReferenceEquals(tags[0].Value, world)) counter.pending += value;
        });
        listener.Start();
        unavailableProfilerCounters = WantedEngineCounters.Where(wanted.Contains).ToArray();
    }

    /// <summary>Each counter's value since the last reading becomes one frame of the window.</summary>
    void ReadCounters()
    {
        foreach (var counter in counters)
        {
            var value = counter.pending;
            counter.pending = 0;
            counter.sum += value;
            if (value > counter.maximum) counter.maximum = value;
            counter.count++;
            if (counter.name == EngineFrameMetrics.MainThreadFrame && workCount < FrameCapacity) work[workCount++] = value / 1_000_000.0;
        }
    }

    void ResetCounters()
    {
        foreach (var counter in counters)
        {
            counter.sum = 0;
            counter.maximum = 0;
            counter.count = 0;
        }
    }

    void StopCounters()
    {
        listener?.Dispose();
        listener = null;
    }

    /// <summary>The bytes counter's average per frame, -1 without one or without frames.</summary>
    double AllocatedBytesPerFrame() =>
        counters.FirstOrDefault(c => c.bytes) is { count: > 0 } bytes ? bytes.sum / bytes.count : -1;

    /// <summary>The duration counters as rows (they count nanoseconds).</summary>
    TimedRow[] MarkerRows() => counters.Where(c => !c.bytes).Select(c => new TimedRow
    {
        name = c.name,
        avgMs = c.count == 0 ? 0 : c.sum / c.count / 1_000_000,
        maxMs = c.maximum / 1_000_000,
    }).ToArray();
}
