using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Jobs;
using Zav.Engine.Logging;
using Zav.Game.Ops;

namespace Zav.Game.MovementSystems;

/// <summary>
/// The batcher of NPC route steps: within one server frame the server's scheduler opens a batch,
/// the movers it drives queue their steps instead of taking them, and the batch is computed on
/// worker threads (<see cref="NpcRouteStepJob"/>) and applied on the main thread, every result whose
/// NPC changed in between being rejected. Small batches and a failing schedule step on the main
/// thread. Each world has its own batcher; it starts switched off, and while it is off nothing is
/// batched and every NPC steps its own route. All operations run on the world's main thread.
/// </summary>
public static class NpcRouteJobs
{
    /// <summary>Fewer queued steps than this are stepped serially, without a job.</summary>
    public const int MinimumBatch = 256;
    public const int InnerBatchSize = 64;
    const int ReportVersion = 1;

    /// <summary>One queued step: who, on which route and path revision, for how long, from where.</summary>
    public readonly record struct Entry(RegularNavMeshMovement owner, NpcNavMeshRoute route, uint netId, int revision, float elapsed, Vector3 position);

    /// <summary>The batcher's figures for the performance telemetry ("routeJobs").</summary>
    public sealed record Report(int version, int minimumBatch, int lastBatchSize, int inputCapacity, int cornerCapacity,
        bool enabled, bool burstEnabledSetting, long scheduledBatches, long serialBatches, long steps, long staleResults,
        long copiedCorners, long incompleteAtJoin);

    sealed class Batcher
    {
        public bool enabled;
        public bool collecting;
        public readonly List<Entry> entries = new(MinimumBatch);
        public readonly HashSet<NetworkNavMeshAgent> deferred = new();
        public readonly JobBuffer<NpcRouteStepJob.Input> inputs = new();
        public readonly JobBuffer<NpcRouteStepJob.Output> outputs = new();
        public readonly JobBuffer<Vector3> corners = new();
        public int cornerCount;
        public uint batch;
        public JobHandle? job;
        public int lastBatchSize;
        public long scheduledBatches, serialBatches, steps, staleResults, copiedCorners, incompleteAtJoin;
        public Func<int, int, Action<int>, JobHandle> schedule = ParallelJobs.Schedule;
        public readonly Action<int> body;

        public Batcher() => body = i => NpcRouteStepJob.Execute(i, inputs.Items, corners.Items, outputs.Items);
    }

    static readonly WorldLocal<Batcher> batchers = new(() => new Batcher());

    static Batcher Current => batchers.Value;

    /// <summary>Batching switched on for this world; off at the start and after a scheduling failure.</summary>
    public static bool Enabled
    {
        get => Current.enabled;
        set => Current.enabled = value;
    }

    /// <summary>A batch is open: route steps are queued instead of taken.</summary>
    public static bool Collecting => Current.collecting;

    /// <summary>Schedules the step job (the engine's parallel-for); a test hands in one that fails.</summary>
    public static Func<int, int, Action<int>, JobHandle> JobScheduler
    {
        get => Current.schedule;
        set => Current.schedule = value ?? ParallelJobs.Schedule;
    }

    /// <summary>Opens the frame's batch; a job of the previous batch still outstanding is an error of the caller.</summary>
    public static void BeginFrame()
    {
        var b = Current;
        if (b.job != null) throw new InvalidOperationException("Previous route batch is still owned by a job");
        b.entries.Clear();
        b.deferred.Clear();
        b.cornerCount = 0;
        b.batch++;
        b.collecting = true;
    }

    /// <summary>Queues one step of the mover's route (its input record, corners and entry).</summary>
    public static void Queue(RegularNavMeshMovement mover, NpcNavMeshRoute route, float elapsed)
    {
        using var timing = ServerPerformanceTelemetry.Measure(ServerPerformanceTelemetry.Phase.RouteJobPrepare);
        var b = Current;
        var index = b.entries.Count;
        b.inputs.EnsureCapacity(index + 1);
        b.outputs.EnsureCapacity(index + 1);
        b.corners.EnsureCapacity(b.cornerCount + route.CornerCount);
        var position = mover.Transform.Position;
        b.inputs.Items[index] = route.CaptureJobInput(position, elapsed, b.cornerCount, b.batch);
        route.CopyJobCorners(b.corners.Items, b.cornerCount);
        b.cornerCount += route.CornerCount;
        b.copiedCorners += route.CornerCount;
        b.entries.Add(new Entry(mover, route, mover.netId, route.JobRevision, elapsed, position));
        if (mover.networkNavMeshAgent != null) b.deferred.Add(mover.networkNavMeshAgent);
        b.steps++;
    }

    /// <summary>Closes the batch: true when a job was scheduled, false when it was stepped here or was empty.</summary>
    public static bool ScheduleOrRunSerial()
    {
        using var timing = ServerPerformanceTelemetry.Measure(ServerPerformanceTelemetry.Phase.RouteJobSchedule);
        var b = Current;
        b.collecting = false;
        b.lastBatchSize = b.entries.Count;
        if (b.entries.Count == 0) return false;
        if (b.entries.Count < MinimumBatch)
        {
            RunSerial(b);
            return false;
        }
        try
        {
            b.job = b.schedule(b.entries.Count, InnerBatchSize, b.body);
        }
        catch (Exception e)
        {
            b.enabled = false;
            Log.Warning("[NpcRouteJobs] Route jobs disabled; using serial movement: " + e.GetType().Name);
            RunSerial(b);
            return false;
        }
        b.scheduledBatches++;
        return true;
    }

    static void RunSerial(Batcher b)
    {
        using var timing = ServerPerformanceTelemetry.Measure(ServerPerformanceTelemetry.Phase.NpcRouteFollow);
        b.serialBatches++;
        foreach (var entry in b.entries)
        {
            var mover = entry.owner;
            if (!mover) continue;
            try
            {
                if (mover.AcceptsJobResult(entry.route, entry.netId, entry.revision, entry.position))
                    entry.route.Advance(mover.Transform, entry.elapsed);
            }
            catch (Exception e) { Log.Exception(e, $"[NpcRouteJobs] serial step of \"{mover.Name}\":"); }
        }
        b.deferred.Clear();
    }

    /// <summary>Waits for the scheduled job and applies every result that still belongs to its NPC.</summary>
    public static void CompleteAndApply()
    {
        var b = Current;
        if (b.job is not { } job) return;
        if (!job.IsCompleted) b.incompleteAtJoin++;
        b.job = null;
        using (ServerPerformanceTelemetry.Measure(ServerPerformanceTelemetry.Phase.RouteJobWait)) job.Complete();
        using var timing = ServerPerformanceTelemetry.Measure(ServerPerformanceTelemetry.Phase.RouteJobApply);
        var outputs = b.outputs.Items;
        for (var i = 0; i < b.entries.Count; i++)
        {
            var entry = b.entries[i];
            var mover = entry.owner;
            try
            {
                if (outputs[i].batch != b.batch || !mover
                    || !mover.AcceptsJobResult(entry.route, entry.netId, entry.revision, entry.position))
                {
                    b.staleResults++;
                    continue;
                }
                entry.route.ApplyJobOutput(mover.Transform, outputs[i], entry.elapsed);
            }
            catch (Exception e)
            {
                b.staleResults++;
                Log.Exception(e, $"[NpcRouteJobs] applying the step of \"{(mover ? mover.Name : "?")}\":");
            }
        }
    }

    /// <summary>Ends the frame's batch: an outstanding job is finished, collecting stops.</summary>
    public static void EndFrame()
    {
        var b = Current;
        if (b.job != null) CompleteAndApply();
        b.collecting = false;
        b.deferred.Clear();
    }

    /// <summary>Whether the sync component's NPC has a step in the open batch (its update waits for the results).</summary>
    public static bool IsDeferred(NetworkNavMeshAgent sync) => Current.deferred.Contains(sync);

    /// <summary>Finishes an outstanding job and lets the arrays, the entries and the batch go.</summary>
    public static void Dispose()
    {
        var b = Current;
        if (b.job is { } job)
        {
            b.job = null;
            try { job.Complete(); }
            catch (Exception e) { Log.Exception(e, "[NpcRouteJobs] the outstanding route job:"); }
        }
        b.inputs.Release();
        b.outputs.Release();
        b.corners.Release();
        b.entries.Clear();
        b.deferred.Clear();
        b.cornerCount = 0;
        b.collecting = false;
    }

    public static Report Snapshot()
    {
        var b = Current;
        return new Report(ReportVersion, MinimumBatch, b.lastBatchSize, b.inputs.Capacity, b.corners.Capacity,
            b.enabled, ParallelJobs.NativeCompilationEnabled, b.scheduledBatches, b.serialBatches, b.steps, b.staleResults,
            b.copiedCorners, b.incompleteAtJoin);
    }
}
