/*
 * Checks which behaviours are told when a transform changes parent. A Listener writes "parent" or
 * "children" for each callback it gets, and the test compares whole lists, so an extra or repeated
 * call fails as surely as a missing one. The lists keep growing after the one clearing, so later
 * expectations include the earlier entries.
 */
using Zav.Engine.Core;

namespace Zav.Engine.Tests.Core;

/// <summary>Behaviours hear a new parent (theirs or an ancestor's) and a child coming or going, while active and enabled.</summary>
public class HierarchyCallbackTests
{
    sealed class Listener : Behaviour
    {
        public readonly List<string> heard = new();
        protected internal override void OnTransformParentChanged() => heard.Add("parent");
        protected internal override void OnTransformChildrenChanged() => heard.Add("children");
    }

    [Fact]
    public void A_re_parenting_reaches_the_moved_object_its_descendants_and_both_parents_and_a_disabled_one_hears_nothing()
    {
        var world = TestWorld.Create();
        using (world.Enter())
        {
            var oldParent = new SceneObject("old").AddComponent<Listener>();
            var newParent = new SceneObject("new").AddComponent<Listener>();
            var moved = new SceneObject("moved").AddComponent<Listener>();
            var grandchild = new SceneObject("grandchild").AddComponent<Listener>();
            grandchild.Transform.SetParent(moved.Transform);
            moved.Transform.SetParent(oldParent.Transform);
            // Building the tree above already raised callbacks; without clearing, they would mix
            // with those of the move under test.
            foreach (var l in new[] { oldParent, newParent, moved, grandchild }) l.heard.Clear();

            moved.Transform.SetParent(newParent.Transform);
            Assert.Equal(["children"], oldParent.heard);
            Assert.Equal(["children"], newParent.heard);
            Assert.Equal(["parent"], moved.heard);
            Assert.Equal(["parent"], grandchild.heard);

            moved.Enabled = false;
            // Disabling the moved listener silences only itself: its enabled grandchild still
            // hears that an ancestor changed parent.
            moved.Transform.SetParent(null);
            Assert.Equal(["parent"], moved.heard);
            Assert.Equal(["parent", "parent"], grandchild.heard);
            // The parent is already null, so nothing changes and no callback is raised.
            moved.Transform.SetParent(null);
            Assert.Equal(["parent", "parent"], grandchild.heard);
        }
    }
}
