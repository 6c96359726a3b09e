using Zav.Engine.Core;
using Zav.Engine.Mathematics;

namespace Zav.Engine.Tests.Core;

/// <summary>
/// One random change to a set of objects, for the tests that hold a kept lookup against the plain
/// one: components of two kinds added or destroyed, active states, parents, sibling order, and
/// now and then a whole object destroyed with its children (new objects take their places).
/// </summary>
static class RandomTreeChanges
{
    public static void Apply<TMarker, TOther>(World world, List<SceneObject> objects, DeterministicRandom random)
        where TMarker : Component, new() where TOther : Component, new()
    {
        var o = objects[random.Range(0, objects.Count)];
        switch (random.Range(0, 9))
        {
            case 0: o.AddComponent<TMarker>(); break;
            case 1: o.AddComponent<TOther>(); break;
            case 2:
                if (o.GetComponent<TMarker>() is { } marker) world.DestroyImmediate(marker);
                break;
            case 3: o.SetActive(!o.ActiveSelf); break;
            case 4:
                var parent = objects[random.Range(0, objects.Count)];
                if (!parent.Transform.IsChildOf(o.Transform)) o.Transform.SetParent(parent.Transform);
                break;
            case 5: o.Transform.SetParent(null); break;
            case 6: o.Transform.SetSiblingIndex(random.Range(0, 4)); break;
            case 7:
                if (random.Range(0, 4) != 0) break;
                world.DestroyImmediate(o);
                for (var i = 0; i < objects.Count; i++)
                    if (objects[i].IsDestroyed) objects[i] = new SceneObject($"n{i}");
                break;
            default:
                if (o.GetComponent<TOther>() is { } other) world.DestroyImmediate(other);
                break;
        }
    }
}
