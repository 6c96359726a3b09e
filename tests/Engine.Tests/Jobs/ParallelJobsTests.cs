/*
 * Exercises ParallelJobs.Schedule, the JobHandle it returns, and JobBuffer. Complete is the point
 * after which results may be read, and where an exception from the body surfaces. In the frame
 * test a component schedules a job that blocks on a gate, and a log listener opens the gate once
 * the world reports the unfinished job.
 */
using Zav.Engine.Core;
using Zav.Engine.Jobs;
using Zav.Engine.Logging;
using Zav.Engine.Tests.Core;

namespace Zav.Engine.Tests.Jobs;

[Collection(LogCapture.Collection)]
public class ParallelJobsTests
{
    [Theory]
    [InlineData(0, 64)]
    [InlineData(1, 64)]
    [InlineData(1000, 64)]
    [InlineData(1000, 0)]
    public void Every_index_runs_once_and_the_results_are_ready_after_complete(int length, int innerBatch)
    {
        var input = Enumerable.Range(0, length).ToArray();
        var output = new int[length];
        var runs = new int[length];
        var handle = ParallelJobs.Schedule(length, innerBatch, i =>
        {
            output[i] = input[i] * 2;
            // Atomic, so that two threads running the same index would still count 2 and fail the
            // check below.
            Interlocked.Increment(ref runs[i]);
        });
        handle.Complete();
        Assert.True(handle.IsCompleted);
        Assert.Equal(input.Select(i => i * 2), output);
        Assert.All(runs, r => Assert.Equal(1, r));
    }

    [Fact]
    public void An_exception_in_the_body_comes_out_of_complete()
    {
        var handle = ParallelJobs.Schedule(10, 2, i => { if (i == 7) throw new InvalidOperationException("seven"); });
        var error = Assert.Throws<InvalidOperationException>(handle.Complete);
        Assert.Equal("seven", error.Message);
    }

    sealed class Starter : Behaviour
    {
        public JobHandle? Handle;
        public ManualResetEventSlim Gate = new();
        /// <summary>
        /// Schedules once, however many frames run. The timeout lets the job end by itself if no
        /// log entry ever opens the gate.
        /// </summary>
        protected internal override void Update() => Handle ??= ParallelJobs.Schedule(4, 1, _ => Gate.Wait(TimeSpan.FromSeconds(5)));
    }

    [Fact]
    public void A_batch_left_running_is_completed_before_the_frame_sends()
    {
        using var log = new LogCapture();
        var world = TestWorld.Create();
        Starter starter;
        using (world.Enter()) starter = new SceneObject("starter").AddComponent<Starter>();
        var doneAtSend = false;
        // Reads the handle during Draw, by which time the frame must have completed the job that
        // Update left blocked.
        world.AddPhaseHandler(FramePhase.Draw, () => doneAtSend = starter.Handle!.IsCompleted);
        // The batch is let go only once the frame's end has met it still running.
        void Release(LogEntry entry)
        {
            if (entry.Message.StartsWith("[Jobs]", StringComparison.Ordinal)) starter.Gate.Set();
        }
        Log.AddListener(Release);
        try { world.RunFrames(1); }
        finally { Log.RemoveListener(Release); }
        Assert.True(doneAtSend);
        Assert.Contains(log.Warnings, w => w.StartsWith("[Jobs]"));
    }

    [Fact]
    public void A_buffer_grows_to_powers_of_two_and_keeps_its_contents()
    {
        var buffer = new JobBuffer<int>();
        Assert.Equal(0, buffer.Capacity);
        buffer.EnsureCapacity(10);
        Assert.Equal(256, buffer.Capacity);
        buffer.Items[5] = 42;
        buffer.EnsureCapacity(257);
        // 257 is one more than the 256 slots held, so the capacity goes to the next power of two.
        Assert.Equal(512, buffer.Capacity);
        Assert.Equal(42, buffer.Items[5]);
        // Slot 300 exists only since the growth and must read zero.
        Assert.Equal(0, buffer.Items[300]);
    }
}
