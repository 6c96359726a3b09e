/*
 * Checks how many fixed steps a world runs when a frame takes longer than one step, and how it
 * reports the steps it drops. Stepping builds a world with a 0.02 second step and one Recorder,
 * whose journal is the step counter. Each counting test first runs a short frame and clears the
 * journal, so only the late frames are counted.
 */
using Zav.Engine.Core;
using Zav.Engine.Prefs;
using Zav.Engine.Time;

namespace Zav.Engine.Tests.Core;

/// <summary>How many fixed steps a late frame runs, and what an overloaded world says about it.</summary>
[Collection(LogCapture.Collection)]
public class FixedStepCatchUpTests
{
    static (World world, List<string> journal) Stepping(int? maximumSteps)
    {
        var world = new World(new WorldOptions
        {
            Name = "catch-up",
            Headless = true,
            Clock = new ManualClock(),
            Preferences = Preferences.InMemory(),
            FixedDeltaTime = 0.02,
            MaximumFixedStepsPerFrame = maximumSteps,
        });
        var journal = new List<string>();
        using (world.Enter())
        {
            // The recorder picks up its journal while it is constructed, so this has to be set
            // before AddComponent and cleared after it, or later recorders on this thread would
            // write here too.
            Recorder.NextJournal = journal;
            new SceneObject("stepper").AddComponent<Recorder>();
            Recorder.NextJournal = null;
        }
        return (world, journal);
    }

    /// <summary>
    /// The warm-up frame counts: time goes from 0.0167 to 0.0667, passing 0.02, 0.04 and 0.06,
    /// hence three steps for a 0.05 frame. A 0.3 frame has 15 steps due; on a manual clock both 0
    /// and null leave them unbounded.
    /// </summary>
    [Theory]
    [InlineData(4, 0.3, 4)]
    [InlineData(4, 0.05, 3)]
    [InlineData(0, 0.3, 15)]
    [InlineData(null, 0.3, 15)]
    public void A_late_frame_runs_at_most_the_bound_of_fixed_steps(int? maximumSteps, double frame, int expectedSteps)
    {
        var (world, journal) = Stepping(maximumSteps);
        world.RunFrames(1, 1.0 / 60);
        journal.Clear();

        world.RunFrames(1, frame);

        Assert.Equal(expectedSteps, journal.Count(j => j == "r.FixedUpdate"));
        world.Quit();
    }

    [Fact]
    public void Falling_behind_is_said_once_per_interval_and_the_next_frame_is_not_later()
    {
        using var log = new LogCapture();
        var (world, journal) = Stepping(4);
        world.RunFrames(1, 1.0 / 60);
        journal.Clear();

        world.RunFrames(3, 0.3);
        // The left-out steps are not carried over: a frame on time afterwards runs only its own step.
        world.RunFrames(1, 0.02);

        // Three late frames run 4 steps each and the punctual one runs 1, which makes 13. The
        // warning covers the first late frame, 15 due less 4 run, and the next two add no line.
        Assert.Equal(13, journal.Count(j => j == "r.FixedUpdate"));
        var line = Assert.Single(log.Warnings, w => w.StartsWith("[World] can't keep up", StringComparison.Ordinal));
        Assert.Contains("left out 11 fixed steps", line);
        world.Quit();
    }

    [Fact]
    public void A_world_on_the_machine_clock_is_bounded_by_default()
    {
        var world = new World(new WorldOptions { Name = "machine-clock", Headless = true, Preferences = Preferences.InMemory() });
        Assert.Equal(WorldClock.DefaultMaximumFixedStepsPerFrame, world.Clock.MaximumFixedStepsPerFrame);
        world.Quit();
    }
}
