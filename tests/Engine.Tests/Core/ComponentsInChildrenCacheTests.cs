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
        public readonly ComponentsInChildrenCache<Marker> markers = new();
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
            var originalMarker = Assert.Single(searcher.markers.Get(original));

            var copy = EngineObject.Instantiate(original);
            var copySearcher = copy.GetComponent<Searcher>()!;
            Assert.NotSame(searcher.markers, copySearcher.markers);
            var copyMarker = Assert.Single(copySearcher.markers.Get(copy));
            Assert.NotSame(originalMarker, copyMarker);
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
                Change(world, objects, random);
                for (var i = 0; i < objects.Count; i++)
                {
                    objects[i].GetComponentsInChildren(plain);
                    Assert.Equal(plain, caches[i].Get(objects[i]));
                }
            }
        }
        world.Quit();
    }

    static void Change(World world, List<SceneObject> objects, DeterministicRandom random)
    {
        var index = random.Range(0, objects.Count);
        var o = objects[index];
        switch (random.Range(0, 9))
        {
            case 0: o.AddComponent<Marker>(); break;
            case 1: o.AddComponent<Other>(); break;
            case 2:
                if (o.GetComponent<Marker>() is { } marker) world.DestroyImmediate(marker);
                break;
            case 3: o.SetActive(!o.ActiveSelf); break;
            case 4:
                var parent = objects[random.Range(0, objects.Count)];
                if (!parent.Transform.IsChildOf(o.Transform)) o.Transform.SetParent(parent.Transform);
                break;
            case 5: o.Transform.SetParent(null); break;
            case 6: o.Transform.SetSiblingIndex(random.Range(0, 4)); break;
            case 7:
                // A whole object goes with its children, and new ones take their places in the list.
                if (random.Range(0, 4) != 0) break;
                world.DestroyImmediate(o);
                for (var i = 0; i < objects.Count; i++)
                    if (objects[i].IsDestroyed) objects[i] = new SceneObject($"n{i}");
                break;
            default:
                if (o.GetComponent<Other>() is { } other) world.DestroyImmediate(other);
                break;
        }
    }
}
