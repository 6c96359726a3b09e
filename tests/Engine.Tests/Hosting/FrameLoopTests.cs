/*
 * Runs FrameLoop over a real headless world and records the frame count each time the waiting
 * callback is called, once with a rate of 200 and once with 0.
 */
using Zav.Engine.Core;
using Zav.Engine.Hosting;

namespace Zav.Engine.Tests.Hosting;

public class FrameLoopTests
{
    [Fact]
    public void A_paced_loop_calls_its_waiting_work_between_every_two_frames_and_none_without_pacing()
    {
        foreach (var (rate, between) in new[] { (200, true), (0, false) })
        {
            var world = new World(new WorldOptions { Name = "frame-loop-" + Guid.NewGuid().ToString("N"), Headless = true });
            try
            {
                var frames = 0;
                var seenAfter = new HashSet<int>();
                world.AddPhaseHandler(FramePhase.PreUpdate, () => frames++);
                FrameLoop.Run([world], () => rate, CancellationToken.None, () => frames < 5, () => seenAfter.Add(frames));
                Assert.Equal(5, frames);
                // The paced loop also waits after the fifth frame, before it learns it should
                // stop, but not before the first, so 0 is absent.
                Assert.Equal(between ? [1, 2, 3, 4, 5] : [], seenAfter.Order().ToArray());
            }
            finally { world.Quit(); }
        }
    }
}
