/*
 * Checks that trimming a frame loop removes the listed animation steps and leaves the other
 * entries in place and in order. Each case builds a small loop tree around one varying step, trims
 * it, and compares the two trees as flattened text.
 */
using Zav.Engine.Core;
using Zav.Game.Server;

namespace Zav.Game.Tests.Server;

/// <summary>Trimming the animation and timeline steps out of a frame-loop description.</summary>
public sealed class DedicatedServerAnimationTests
{
    const string TimelineUpdate = "Zav.Engine.Loop.Update.TimelineUpdate";
    const string LegacyAnimation = "Zav.Engine.Loop.PreLateUpdate.LegacyAnimationUpdate";

    /// <summary>
    /// The varying step sits two groups deep and first among its siblings, so a trim that looked
    /// just at the top level would miss it.
    /// </summary>
    static FrameLoopEntry Loop(string nestedStep) => FrameLoopEntry.Group("",
        FrameLoopEntry.Group("Zav.Engine.Loop.Update",
            FrameLoopEntry.Step("Zav.Engine.Loop.Update.Behaviours"),
            FrameLoopEntry.Group("Zav.Engine.Loop.Update.Scripts", FrameLoopEntry.Step(nestedStep), FrameLoopEntry.Step("Zav.Engine.Loop.Update.Routines"))),
        FrameLoopEntry.Group("Zav.Engine.Loop.PreLateUpdate", FrameLoopEntry.Step("Zav.Engine.Loop.PreLateUpdate.Send")),
        FrameLoopEntry.Step(""));

    static string Shape(FrameLoopEntry entry) =>
        entry.SubEntries.Count == 0 ? entry.TypeName : $"{entry.TypeName}({string.Join(",", entry.SubEntries.Select(Shape))})";

    [Theory]
    [InlineData("Zav.Engine.Loop.Update.Physics", 0)]
    [InlineData(TimelineUpdate, 1)]
    [InlineData(LegacyAnimation, 1)]
    public void Listed_steps_go_at_any_depth_and_are_counted_while_the_rest_keeps_its_shape(string nestedStep, int removed)
    {
        var loop = Loop(nestedStep);
        var trimmed = DedicatedServerAnimation.WithoutAnimation(loop, out var count);
        Assert.Equal(removed, count);
        var expected = Shape(loop);
        // The step has a following sibling, so cutting its name and the comma is enough:
        // "Scripts(TimelineUpdate,Routines)" becomes "Scripts(Routines)", with the full type names
        // in the real text.
        if (removed > 0) expected = expected.Replace(nestedStep + ",", "");
        Assert.Equal(expected, Shape(trimmed));
        Assert.Equal(12, DedicatedServerAnimation.AnimationSystems.Count);
    }
}
