/*
 * Checks the animator's bool flags on one animator, then on an instantiated copy whose changes
 * must not reach back.
 */
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.Tests.Core;

namespace Zav.Engine.Tests.Rendering;

/// <summary>The animator's named flags: only the ones its model declared hold a value, and a copy keeps its own.</summary>
public class AnimatorFlagTests
{
    [Fact]
    public void Declared_flags_hold_their_value_undeclared_ones_are_ignored_and_a_copy_is_independent()
    {
        var world = TestWorld.Create();
        using var _ = world.Enter();
        var animator = new SceneObject("Model").AddComponent<Animator>();
        animator.AddBool("MOVING");
        animator.SetBool("MOVING", true);
        // Declaring a flag again must keep its value: MOVING is still true below.
        animator.AddBool("MOVING");
        // Setting an undeclared flag neither throws nor declares it.
        animator.SetBool("SWIMMING", true);

        Assert.True(animator.GetBool("MOVING"));
        Assert.False(animator.HasParameter("SWIMMING"));
        Assert.False(animator.GetBool("SWIMMING"));

        var copy = EngineObject.Instantiate(animator);
        copy.SetBool("MOVING", false);
        Assert.True(copy.HasParameter("MOVING"));
        // The copy carried the declaration over, yet setting its flag to false leaves the source
        // true.
        Assert.True(animator.GetBool("MOVING"));
        Assert.False(copy.GetBool("MOVING"));
    }
}
