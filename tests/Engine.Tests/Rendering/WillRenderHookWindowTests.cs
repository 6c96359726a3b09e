/*
 * Checks which types count as having the OnWillRenderObject hook, and how often the hook runs
 * while a window draws. Counting behaviours sit on boxes in and out of the camera's view, and each
 * call adds one. With one camera and one renderer per box, a count equals the number of frames in
 * which that box was drawn with the counter attached.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Mathematics;
using Zav.Engine.Rendering;
using Color = Zav.Engine.Rendering.Color;

namespace Zav.Engine.Tests.Rendering;

/// <summary>
/// OnWillRenderObject runs for the behaviours of every renderer a camera draws, once per drawn
/// renderer: the pipeline skips objects without the hook, so a hook added to an object already
/// drawn, or a subclass inheriting one, must still be heard.
/// </summary>
[Collection(WindowCollection.Name)]
public class WillRenderHookWindowTests
{
    class WillRenderCounter : Behaviour
    {
        public int calls;
        protected internal override void OnWillRenderObject() => calls++;
    }

    /// <summary>
    /// Declares no override of its own, so a check of only the type's own methods would miss it.
    /// </summary>
    sealed class InheritedCounter : WillRenderCounter;

    sealed class Bystander : Behaviour;

    /// <summary>
    /// Creates the object in the world the caller has entered.
    /// </summary>
    static SceneObject Box(string name, Vector3 position)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        o.AddComponent<PrimitiveRenderer>().Material = Material.Unlit(Color.Green, "green");
        return o;
    }

    /// <summary>
    /// Behaviour declares the method itself, yet counts as false: only an override further down
    /// makes a hook.
    /// </summary>
    [Theory]
    [InlineData(typeof(Behaviour), false)]
    [InlineData(typeof(Bystander), false)]
    [InlineData(typeof(MeshRenderer), false)]
    [InlineData(typeof(WillRenderCounter), true)]
    [InlineData(typeof(InheritedCounter), true)]
    public void A_type_has_the_hook_when_it_or_a_base_below_behaviour_overrides_it(Type type, bool expected) =>
        Assert.Equal(expected, WillRenderHooks.Overrides(type));

    [DisplayFact]
    public void The_hook_reaches_each_drawn_object_including_one_added_after_drawing_began_and_none_out_of_view()
    {
        var (world, window) = WindowCollection.OpenClient(160, 120, "will render");
        using (window)
        {
            SceneObject seen, late;
            WillRenderCounter early, hidden;
            InheritedCounter inherited;
            using (world.Enter())
            {
                TopDownCamera.MainCamera();
                seen = Box("seen", Vector3.Zero);
                early = seen.AddComponent<WillRenderCounter>();
                seen.AddComponent<Bystander>();
                inherited = Box("inherited", new Vector3(4, 0, 0)).AddComponent<InheritedCounter>();
                // The camera sits above the origin and sees about 10 m each way, so x = 500 is
                // outside the view and its count must stay 0, while x = 4 and -4 are inside.
                hidden = Box("far away", new Vector3(500, 0, 0)).AddComponent<WillRenderCounter>();
                late = Box("late", new Vector3(-4, 0, 0));
            }
            // These two frames draw "late" without a hook, so whatever is remembered about it must
            // be renewed when the counter arrives.
            world.RunFrames(2);
            WillRenderCounter added;
            using (world.Enter()) added = late.AddComponent<WillRenderCounter>();
            world.RunFrames(3);
            // Counters present from the start see 2 + 3 = 5 frames; the one added in between sees
            // only the last 3.
            Assert.Equal((5, 5, 0, 3), (early.calls, inherited.calls, hidden.calls, added.calls));
        }
    }
}
