/*
 * Runs three frames of a world on a manual clock with in-memory preferences and checks the clock's
 * frame count.
 */
using Zav.Engine.Core;
using Zav.Engine.Prefs;
using Zav.Engine.Time;

namespace Zav.Engine.Tests;

public class WorldSmokeTests
{
    [Fact]
    public void A_world_ticks_frames_with_a_manual_clock()
    {
        var world = new World(new WorldOptions { Clock = new ManualClock(), Preferences = Preferences.InMemory() });
        world.RunFrames(3);
        Assert.Equal(3, world.Clock.FrameCount);
    }
}
