/*
 * Holds a cached search for components below an object to the uncached one, and checks who owns
 * the cache. The random run changes a tree of twelve objects step by step and compares both
 * searches after each step. The other tests check that a rename raises HierarchyVersion on the
 * ancestors, and that an instantiated copy does not share its original's cache.
 */
using Zav.Engine.Core;
using Zav.Engine.Mathematics;

namespace Zav.Engine.Tests.Core;

/// <summary>The kept search of a tree against the plain one while the tree keeps changing under it.</summary>
public class ComponentsInChildrenCacheTests
{
    sealed class Marker : Behaviour { }
    sealed class Other : Behaviour { }

    sealed class Searcher : Behaviour
    {
        /// <summary>
        /// The initializer runs for each Searcher built, so a copy starts with a cache of its own
        /// unless copying overwrites the field.
        /// </summary>
        public readonly ComponentsInChildrenCache<Marker> markers = new();
    }

    /// <summary>A search by name is kept until the tree's version rises: a rename deep below raises it up to the root, and setting the same name does not.</summary>
    [Fact]
    public void A_rename_below_raises_the_trees_version_and_the_same_name_does_not()
    {
        var world = TestWorld.Create();
        using (world.Enter())
        {
            var root = new SceneObject("ship");
            var child = new SceneObject("deck");
            child.Transform.SetParent(root.Transform);
            var grandchild = new SceneObject("hull");
            grandchild.Transform.SetParent(child.Transform);
            var before = root.HierarchyVersion;

            grandchild.Name = "hull";
            Assert.Equal(before, root.HierarchyVersion);

            grandchild.Name = "Model";
            Assert.True(root.HierarchyVersion > before, "the rename left the root's version where it was");
            Assert.True(child.HierarchyVersion > 0);
        }
    }

    [Fact]
    public void A_copy_searches_its_own_tree_with_its_own_cache()
    {
        var world = TestWorld.Create();
        using (world.Enter())
        {
            var original = new SceneObject("ship");
            var searcher = original.AddComponent<Searcher>();
            new SceneObject("mast").Transform.SetParent(original.Transform);
            original.Transform.GetChild(0).SceneObject.AddComponent<Marker>();
            // Fills the original's cache before the copy is made, so a cache carried over to the
            // copy would return the original's marker.
            var originalMarker = Assert.Single(searcher.markers.Get(original));

            var copy = EngineObject.Instantiate(original);
            var copySearcher = copy.GetComponent<Searcher>()!;
            Assert.NotSame(searcher.markers, copySearcher.markers);
            var copyMarker = Assert.Single(copySearcher.markers.Get(copy));
            Assert.NotSame(originalMarker, copyMarker);
            // Asked again after the copy's search, to show that search did not replace what the
            // original finds.
            Assert.Same(originalMarker, Assert.Single(searcher.markers.Get(original)));
        }
        world.Quit();
    }

    [Theory]
    [InlineData(1UL)]
    [InlineData(2UL)]
    [InlineData(3UL)]
    public void Finds_what_the_plain_search_finds_in_its_order_after_every_change(ulong seed)
    {
        var world = TestWorld.Create();
        var random = new DeterministicRandom(seed);
        using (world.Enter())
        {
            var objects = Enumerable.Range(0, 12).Select(i => new SceneObject($"o{i}")).ToList();
            var caches = objects.Select(_ => new ComponentsInChildrenCache<Marker>()).ToList();
            var plain = new List<Marker>();
            for (var change = 0; change < 3000; change++)
            {
                RandomTreeChanges.Apply<Marker, Other>(world, objects, random);
                for (var i = 0; i < objects.Count; i++)
                {
                    // The list is reused for all objects, so the plain search has to replace its
                    // contents; leftovers of the previous object would show up as a difference.
                    objects[i].GetComponentsInChildren(plain);
                    // Sequences are compared element by element, so the same markers in another
                    // order fail.
                    Assert.Equal(plain, caches[i].Get(objects[i]));
                }
            }
        }
        world.Quit();
    }
}
