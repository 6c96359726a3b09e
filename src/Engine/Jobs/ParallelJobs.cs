using Zav.Engine.Core;
using Zav.Engine.Logging;

namespace Zav.Engine.Jobs;

/// <summary>
/// The only parallel work of a world: a body run for every index of a range on worker threads, in
/// chunks of an inner batch size. The body may read shared input and write its own index of an
/// output and nothing else; the main thread waits with <see cref="JobHandle.Complete"/> and applies
/// the results itself. A batch scheduled during a world's frame that nobody completed is completed
/// before the frame's send (with a warning), so no job outlives its frame.
/// </summary>
public static class ParallelJobs
{
    static readonly WorldLocal<List<JobHandle>> outstanding = new(() => new List<JobHandle>());
    static readonly WorldLocal<bool> guardInstalled = new();

    /// <summary>Jobs run as ordinary managed code here; there is no separate native compilation to switch on.</summary>
    public const bool NativeCompilationEnabled = false;

    public static JobHandle Schedule(int length, int innerBatchSize, Action<int> body)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (length < 0) throw new ArgumentOutOfRangeException(nameof(length));
        if (length == 0) return JobHandle.Completed;
        var batch = System.Math.Max(1, innerBatchSize);
        var chunks = (length + batch - 1) / batch;
        var handle = new JobHandle(Task.Run(() => Parallel.For(0, chunks, chunk =>
        {
            var end = System.Math.Min(length, (chunk + 1) * batch);
            for (var i = chunk * batch; i < end; i++) body(i);
        })));
        Track(handle);
        return handle;
    }

    static void Track(JobHandle handle)
    {
        if (World.CurrentOrNull is not { } world) return;
        var list = outstanding.Get(world);
        list.RemoveAll(static h => h.IsCompleted);
        list.Add(handle);
        if (guardInstalled.Get(world)) return;
        guardInstalled.Set(world, true);
        world.AddPhaseHandler(FramePhase.Send, () => CompleteOutstanding(world));
    }

    static void CompleteOutstanding(World world)
    {
        var list = outstanding.Get(world);
        foreach (var handle in list)
        {
            if (handle.IsCompleted) continue;
            Log.Warning("[Jobs] a job batch was still running at the end of the frame; it was completed there");
            try { handle.Complete(); }
            catch (Exception e) { Log.Exception(e, "[Jobs] job batch:"); }
        }
        list.Clear();
    }
}
