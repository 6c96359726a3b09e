namespace Zav.Engine.Core;

/// <summary>
/// What <see cref="SceneObject.GetComponentInParent{T}"/> finds for one object, remembered until
/// something on the way up changes: the chain of parents, an object's components or its active
/// state, or the found component's destruction. Code asked at every physics step for the same
/// object (whose ship is this collider?) then reads a few fields instead of every component list.
/// </summary>
public sealed class ComponentInParentCache<T> where T : class
{
    struct Link
    {
        public SceneObject Object;
        public int ComponentsVersion;
        public bool Counted;
    }

    SceneObject? start;
    Link[] links = new Link[4];
    int linkCount;
    T? found;

    public T? Get(SceneObject from)
    {
        if (!StillValid(from)) Find(from);
        return found;
    }

    bool StillValid(SceneObject from)
    {
        if (!ReferenceEquals(start, from)) return false;
        if (found is EngineObject { IsDestroyed: true }) return false;
        var t = from.Transform;
        for (var i = 0; i < linkCount; i++, t = t.Parent)
        {
            if (t is null) return false;
            ref var link = ref links[i];
            var o = t.SceneObject;
            if (!ReferenceEquals(link.Object, o) || link.ComponentsVersion != o.ComponentsVersion || link.Counted != Counts(o, from)) return false;
        }
        // Without a find the whole chain was looked at: a new parent above it would be looked at too.
        return found is not null || t is null;
    }

    void Find(SceneObject from)
    {
        start = from;
        found = null;
        linkCount = 0;
        for (var t = from.Transform; t != null; t = t.Parent)
        {
            var o = t.SceneObject;
            var counted = Counts(o, from);
            if (linkCount == links.Length) Array.Resize(ref links, linkCount * 2);
            links[linkCount++] = new Link { Object = o, ComponentsVersion = o.ComponentsVersion, Counted = counted };
            if (!counted) continue;
            found = o.GetComponent<T>();
            if (found is not null) return;
        }
    }

    /// <summary>As the plain lookup: inactive objects are passed over, except on templates.</summary>
    static bool Counts(SceneObject o, SceneObject from) => o.ActiveInHierarchy || from.World == null;
}
