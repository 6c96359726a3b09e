/*
 * Checks routines, timers and async work that run on a world's frames. Setup supplies a world with
 * a Host behaviour to start them on, and Steps is the usual routine body, writing the frame number
 * at each stage. A test starts work inside world.Enter, advances the manual clock with RunFrames,
 * then compares the log. The class belongs to the log capture collection because some tests read
 * the engine's log through a listener that would also hear other tests.
 */
using System.Collections;
using Zav.Engine.Core;
using Zav.Engine.Routines;
using Zav.Engine.Time;

namespace Zav.Engine.Tests.Core;

[Collection(LogCapture.Collection)]
public class RoutineTests
{
    sealed class Host : Behaviour { }

    static (World world, Host host) Setup()
    {
        var world = TestWorld.Create(fixedDeltaTime: 0);
        // The scope ends as this method returns, after the host is made, so a test must enter the
        // world again before it starts a routine.
        using var _ = world.Enter();
        return (world, new SceneObject("host").AddComponent<Host>());
    }

    /// <summary>
    /// Writes count step lines and one end line. The same wait object is yielded on each pass, and
    /// the end line appears only once the last wait is over.
    /// </summary>
    static IEnumerator Steps(List<string> log, object? wait, int count = 2)
    {
        for (var i = 0; i < count; i++)
        {
            log.Add($"step{i}@{GameTime.FrameCount}");
            yield return wait;
        }
        log.Add($"end@{GameTime.FrameCount}");
    }

    [Fact]
    public void The_first_segment_runs_inside_the_start_call_and_null_waits_one_frame()
    {
        var (world, host) = Setup();
        var log = new List<string>();
        Routine r;
        using (world.Enter()) r = host.StartRoutine(Steps(log, null));
        Assert.Equal(["step0@0"], log);

        world.RunFrames(2);
        Assert.Equal(["step0@0", "step1@1", "end@2"], log);
        Assert.False(r.IsRunning);
    }

    [Fact]
    public void Game_second_waits_follow_the_time_scale_and_real_second_waits_do_not()
    {
        var (world, host) = Setup();
        var game = new List<string>();
        var real = new List<string>();
        using (world.Enter())
        {
            host.StartRoutine(Steps(game, Wait.Seconds(1), count: 1));
            host.StartRoutine(Steps(real, Wait.RealSeconds(1), count: 1));
        }
        world.Clock.TimeScale = 0.5;

        world.RunFrames(11, 0.1); // a little over one real second, about half a game second
        Assert.Single(game);
        Assert.Equal(2, real.Count);

        // In total 21 frames of 0.1 make 2.1 real seconds but 1.05 game seconds at half speed, so
        // the game wait ends only in this second run.
        world.RunFrames(10, 0.1);
        Assert.Equal(2, game.Count);
    }

    [Fact]
    public void Wait_until_a_condition_nested_routines_and_tasks()
    {
        var (world, host) = Setup();
        var flag = false;
        var log = new List<string>();
        var source = new TaskCompletionSource();
        IEnumerator Body()
        {
            yield return Wait.Until(() => flag);
            log.Add("flag");
            yield return Steps(log, null, count: 1);
            yield return source.Task;
            log.Add("task");
        }
        using (world.Enter()) host.StartRoutine(Body());
        world.RunFrames(3);
        Assert.Empty(log);

        // Three frames have passed, so the condition is first seen true in frame 4. The nested
        // routine starts in that same frame and its null wait ends in frame 5; the body then stays
        // on the unfinished task.
        flag = true;
        world.RunFrames(3);
        Assert.Equal(["flag", "step0@4", "end@5"], log);

        source.SetResult();
        world.RunFrames(2);
        Assert.Equal("task", log[^1]);
    }

    [Fact]
    public void A_routine_stops_by_its_handle_and_with_its_component()
    {
        var (world, host) = Setup();
        var stopped = new List<string>();
        var disabled = new List<string>();
        var destroyed = new List<string>();
        Routine byHandle;
        using (world.Enter())
        {
            byHandle = host.StartRoutine(Steps(stopped, null, count: 100));
            host.StopRoutine(byHandle);
        }
        world.RunFrames(2);
        Assert.Equal(["step0@0"], stopped);
        Assert.False(byHandle.IsRunning);

        using (world.Enter()) host.StartRoutine(Steps(disabled, null, count: 100));
        // Switching off ends the routine for good: switching on again doesn't resume it, so only
        // the first step is logged.
        host.Enabled = false;
        host.Enabled = true;
        world.RunFrames(2);
        Assert.Single(disabled);

        using (world.Enter()) host.StartRoutine(Steps(destroyed, null, count: 100));
        world.RunFrames(1);
        world.DestroyImmediate(host.SceneObject);
        world.RunFrames(2);
        // One step came from the start call and one from the single frame before the destruction;
        // the two frames after it add nothing.
        Assert.Equal(2, destroyed.Count);
    }

    [Fact]
    public void Timers_repeat_after_their_first_delay_and_survive_a_throwing_call()
    {
        var (world, host) = Setup();
        var times = new List<double>();
        using var logs = new LogCapture();
        using (world.Enter())
        {
            host.StartTimer(() =>
            {
                // The time is noted before the throw, so the failing call at 1.5 is listed as
                // well. The entry at 2.5 is the proof that the timer lived on. Rounding removes
                // the error of adding up 0.1 steps.
                times.Add(Math.Round(GameTime.Time, 3));
                if (times.Count == 2) throw new InvalidOperationException("second call fails");
            }, firstDelay: 0.5, interval: 1);
        }
        world.RunFrames(30, 0.1);

        Assert.Equal([0.5, 1.5, 2.5], times);
        Assert.Contains(logs.Errors, e => e.StartsWith("[Host] timer:"));
    }

    [Fact]
    public void An_exception_in_a_routine_ends_only_that_routine()
    {
        var (world, host) = Setup();
        var log = new List<string>();
        IEnumerator Broken()
        {
            yield return null;
            throw new InvalidOperationException("routine fails");
        }
        using var logs = new LogCapture();
        using (world.Enter())
        {
            host.StartRoutine(Broken());
            host.StartRoutine(Steps(log, null, count: 3));
        }
        // Broken throws in frame 1, while its neighbour logs steps in frames 0, 1 and 2 and ends
        // in frame 3.
        world.RunFrames(4);

        Assert.Equal("end@3", log[^1]);
        Assert.Contains(logs.Errors, e => e.StartsWith("[Host] routine:"));
    }

    [Fact]
    public async Task Async_continuations_resume_on_the_world_in_its_next_tick()
    {
        var (world, host) = Setup();
        World? seenWorld = null;
        var seenThread = -1;
        var gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);

        async Task Work()
        {
            await gate.Task.ConfigureAwait(true);
            seenWorld = World.CurrentOrNull;
            seenThread = Environment.CurrentManagedThreadId;
        }
        Task work;
        // Work reaches its await inside the scope and so captures the world's context. The test's
        // own awaits come after the scope, so they don't depend on a tick that only the test
        // itself can run.
        using (world.Enter()) work = Work();

        await Task.Run(() => gate.SetResult());
        await Task.Delay(20);
        Assert.Null(seenWorld);

        world.RunFrames(1);
        Assert.Same(world, seenWorld);
        // No await lies between RunFrames and this line, so the current thread is the one that ran
        // the tick.
        Assert.Equal(Environment.CurrentManagedThreadId, seenThread);
        Assert.True(work.IsCompleted);
        _ = host;
    }
}
