/*
 * Checks the callbacks a behaviour gets while its object is being destroyed. The private Rescuer
 * component notes what it sees in each callback and, if it was given a child to keep, moves that
 * child out from under the dying parent. The tests read those notes after the object is gone. One
 * test destroys a parent directly, the other lets a scene load do it.
 */
using Zav.Engine.Core;

namespace Zav.Engine.Tests.Core;

/// <summary>What a behaviour hears as its object goes: first, before its children, and whether a scene load is what took it.</summary>
public class DestroyingTests
{
    sealed class Rescuer : Behaviour
    {
        public Transform? Keep;
        /// <summary>
        /// Both flags stay null until their callback runs, and Assert.True and Assert.False each
        /// fail on null, so a callback that isn't raised can't pass as false.
        /// </summary>
        public bool? ChildAliveWhenWarned;
        public bool? UnloadingWhenDestroyed;

        protected internal override void OnDestroying()
        {
            ChildAliveWhenWarned = Keep is { IsDestroyed: false };
            Keep?.SetParent(null, worldPositionStays: true);
        }

        protected internal override void OnDestroy() => UnloadingWhenDestroyed = World!.Scene.IsUnloading;
    }

    [Fact]
    public void An_object_about_to_go_warns_its_behaviours_before_its_children_go_so_a_child_taken_out_outlives_it()
    {
        var world = TestWorld.Create("destroying");
        using (world.Enter())
        {
            var parent = new SceneObject("shot");
            var child = new SceneObject("trail");
            var other = new SceneObject("sparks");
            child.Transform.SetParent(parent.Transform, false);
            other.Transform.SetParent(parent.Transform, false);
            var rescuer = parent.AddComponent<Rescuer>();
            rescuer.Keep = child.Transform;
            // The trail leaves the tree during OnDestroying, so it is no longer among the children
            // that go down with the parent; the sparks stay and show that the rest still do.
            world.DestroyImmediate(parent);
            Assert.True(rescuer.ChildAliveWhenWarned);
            Assert.False(rescuer.UnloadingWhenDestroyed);
            Assert.True(parent.IsDestroyed && other.IsDestroyed);
            Assert.False(child.IsDestroyed);
            Assert.Null(child.Transform.Parent);
        }
    }

    [Fact]
    public void A_scene_load_destroys_the_scene_before_it_while_it_says_it_is_unloading()
    {
        var world = TestWorld.Create("unloading");
        world.RegisterScene("next", _ => { });
        Rescuer rescuer;
        using (world.Enter()) rescuer = new SceneObject("shot").AddComponent<Rescuer>();
        world.LoadScene("next");
        Assert.True(rescuer.UnloadingWhenDestroyed);
        Assert.False(world.Scene.IsUnloading);
    }
}
