using System.Collections.Concurrent;
using Zav.Engine.Core;

namespace Zav.Engine.Rendering;

/// <summary>
/// Which behaviour types answer <see cref="Behaviour.OnWillRenderObject"/>: most drawn objects have
/// none, and calling every component's empty hook once per drawn renderer per camera is most of
/// what the pipeline spends on a scene of many small objects.
/// </summary>
internal static class WillRenderHooks
{
    static readonly ConcurrentDictionary<Type, bool> overrides = new();

    public static bool Overrides(Type type) => overrides.GetOrAdd(type, static t => Behaviour.ClassWrites(t, nameof(Behaviour.OnWillRenderObject)));

    /// <summary>Whether any component of the object has the hook.</summary>
    public static bool AnyOn(SceneObject target)
    {
        foreach (var component in target.ComponentList)
            if (component is Behaviour && Overrides(component.GetType())) return true;
        return false;
    }
}
