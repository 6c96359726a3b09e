using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;

namespace Zav.Game.SkillEffects;

/// <summary>
/// What the portal visuals build for the client alone: their objects on layer 2, out of the way
/// of clicks, and every object, mesh and material they own, kept per world until released, so
/// that a visual which is switched off can be seen to leave nothing behind.
/// </summary>
public static class PortalVisualObjects
{
    /// <summary>"Ignore Raycast": a click on the sea goes through the portal's looks.</summary>
    public const int VisualLayer = Layers.IgnoreRaycast;

    static readonly WorldLocal<List<object>> owned = new(() => []);

    public static T Own<T>(T thing) where T : class
    {
        var list = owned.Value;
        // Objects destroyed with their parent leave on their own: forget them here.
        list.RemoveAll(o => o is SceneObject so && !EngineObject.IsAlive(so));
        list.Add(thing);
        return thing;
    }

    public static SceneObject Child(Transform parent, string name, Vector3 localPosition, int layer)
    {
        var child = Own(new SceneObject(name) { Layer = layer });
        child.Transform.SetParent(parent, worldPositionStays: false);
        child.Transform.LocalPosition = localPosition;
        return child;
    }

    /// <summary>Destroys one owned thing: an object with what it holds, a mesh emptied, a material forgotten.</summary>
    public static void Release(object? thing)
    {
        if (thing == null) return;
        switch (thing)
        {
            case SceneObject o: EngineObject.Destroy(o); break;
            case Mesh mesh: mesh.Clear(); break;
        }
        owned.Value.Remove(thing);
    }

    /// <summary>The owned things of the world that still exist.</summary>
    public static int LiveCount(World world) => owned.Get(world).Count(o => o is not SceneObject so || EngineObject.IsAlive(so));
}
