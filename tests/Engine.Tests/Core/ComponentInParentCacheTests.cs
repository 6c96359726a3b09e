/*
 * Applies 3000 seeded random tree changes to twelve objects and, after each one, checks every
 * object's cache against a fresh GetComponentInParent call. Each object keeps one cache for the
 * whole run, so an answer left over from an earlier tree is caught at the next comparison.
 */
using Zav.Engine.Core;
using Zav.Engine.Mathematics;

namespace Zav.Engine.Tests.Core;

/// <summary>The remembered lookup against the plain one while a hierarchy keeps changing under it.</summary>
public class ComponentInParentCacheTests
{
    sealed class Marker : Behaviour { }
    sealed class Other : Behaviour { }

    [Theory]
    [InlineData(1UL)]
    [InlineData(2UL)]
    [InlineData(3UL)]
    public void Finds_what_the_plain_lookup_finds_after_every_change(ulong seed)
    {
        var world = TestWorld.Create();
        var random = new DeterministicRandom(seed);
        using (world.Enter())
        {
            var objects = Enumerable.Range(0, 12).Select(i => new SceneObject($"o{i}")).ToList();
            var caches = objects.Select(_ => new ComponentInParentCache<Marker>()).ToList();
            for (var change = 0; change < 3000; change++)
            {
                RandomTreeChanges.Apply<Marker, Other>(world, objects, random);
                // All objects are checked, as a change to one can alter what its descendants find
                // above them.
                for (var i = 0; i < objects.Count; i++)
                    Assert.Same(objects[i].GetComponentInParent<Marker>(), caches[i].Get(objects[i]));
            }
        }
        world.Quit();
    }
}
