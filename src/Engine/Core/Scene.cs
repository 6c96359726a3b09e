namespace Zav.Engine.Core;

/// <summary>The objects of a world: root order, lookups and destruction.</summary>
public sealed class Scene
{
    readonly World world;
    readonly List<SceneObject> roots = new();
    readonly List<SceneObject> allObjects = new();
    int destroyedSinceCompaction;

    internal Scene(World world) => this.world = world;

    public string Name { get; internal set; } = "";
    public IReadOnlyList<SceneObject> RootObjects => roots;
    public int ObjectCount => allObjects.Count - destroyedSinceCompaction;

    internal void Register(SceneObject o)
    {
        allObjects.Add(o);
        roots.Add(o);
    }

    internal void AddRoot(SceneObject o) { if (!ReferenceSearch.Contains(roots, o)) roots.Add(o); }
    // A copy's parts leave the roots just after they joined, so the search from the end finds them at once.
    internal void RemoveRoot(SceneObject o) => ReferenceSearch.RemoveListedOnce(roots, o);
    internal int RootIndexOf(SceneObject o) => ReferenceSearch.LastIndexOf(roots, o);

    internal void SetRootIndex(SceneObject o, int index)
    {
        if (!ReferenceSearch.RemoveListedOnce(roots, o)) return;
        roots.Insert(System.Math.Clamp(index, 0, roots.Count), o);
    }

    /// <summary>Every live object in creation order.</summary>
    public IEnumerable<SceneObject> AllObjects(bool includeInactive = false)
    {
        foreach (var o in allObjects.ToArray())
            if (!o.IsDestroyed && (includeInactive || o.ActiveInHierarchy)) yield return o;
    }

    /// <summary>The first object with the name, or a path ("A/B/C") from a root object.</summary>
    public SceneObject? Find(string nameOrPath, bool includeInactive = false)
    {
        if (nameOrPath.Contains('/'))
        {
            var trimmed = nameOrPath.Trim('/');
            var slash = trimmed.IndexOf('/');
            var rootName = slash < 0 ? trimmed : trimmed[..slash];
            var below = slash < 0 ? "" : trimmed[(slash + 1)..];
            foreach (var r in roots)
            {
                if (r.Name != rootName || r.IsDestroyed) continue;
                var found = r.Transform.Find(below);
                if (found != null && (includeInactive || found.SceneObject.ActiveInHierarchy)) return found.SceneObject;
            }
            return null;
        }
        foreach (var o in allObjects)
            if (!o.IsDestroyed && o.Name == nameOrPath && (includeInactive || o.ActiveInHierarchy)) return o;
        return null;
    }

    public SceneObject? FindWithTag(string tag)
    {
        foreach (var o in allObjects)
            if (!o.IsDestroyed && o.ActiveInHierarchy && o.Tag == tag) return o;
        return null;
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class => FindObjectOfType<T>(static _ => true, includeInactive);

    /// <summary>
    /// The first component of the type that matches, in the order <see cref="FindObjectsOfType{T}"/>
    /// lists them; the walk stops there, so an early object is found without visiting the rest.
    /// </summary>
    public T? FindObjectOfType<T>(Func<T, bool> match, bool includeInactive = false) where T : class
    {
        foreach (var o in allObjects)
        {
            if (o.IsDestroyed || (!includeInactive && !o.ActiveInHierarchy)) continue;
            foreach (var c in o.ComponentList)
            {
                if (c is not T t || c.IsDestroyed) continue;
                if (!includeInactive && c is Behaviour { Enabled: false }) continue;
                if (match(t)) return t;
            }
        }
        return null;
    }

    public T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var o in allObjects)
        {
            if (o.IsDestroyed || (!includeInactive && !o.ActiveInHierarchy)) continue;
            foreach (var c in o.ComponentList)
            {
                if (c is not T t || c.IsDestroyed) continue;
                if (!includeInactive && c is Behaviour { Enabled: false }) continue;
                list.Add(t);
            }
        }
        return list.ToArray();
    }

    /// <summary>Destroys an object and its descendants now: disable, then destroy callbacks, children first.</summary>
    internal void DestroyNow(SceneObject o)
    {
        if (o.IsDestroyed) return;
        AnnounceDestroy(o);
        foreach (var child in o.Transform.ChildrenSnapshot()) DestroyNow(child.SceneObject);
        if (o.ActiveInHierarchy)
            foreach (var c in o.Components.ToArray()) world.Lifecycle.OnObjectDeactivated(c);
        foreach (var c in o.Components.ToArray()) world.Lifecycle.DestroyComponent(c);
        // A destroy callback may have destroyed the object again already.
        if (o.IsDestroyed) return;
        // Children that the callbacks attached meanwhile go with the object too.
        foreach (var child in o.Transform.ChildrenSnapshot()) DestroyNow(child.SceneObject);
        if (o.IsDestroyed) return;
        // Only an object without a parent is a root; a child's search would walk every root in vain.
        var root = o.Transform.Parent is null;
        o.Transform.DetachFromParentForDestroy();
        if (root) RemoveRoot(o);
        o.MarkDestroyed();
        destroyedSinceCompaction++;
    }

    // Before its children go, so a component can still take one out of the tree to outlive it.
    void AnnounceDestroy(SceneObject o)
    {
        foreach (var c in o.Components.ToArray())
            if (c is Behaviour { awakened: true, destroyed: false } b) Lifecycle.Call(b, static x => x.OnDestroying(), "OnDestroying");
    }

    /// <summary>True while a scene load destroys the objects of the scene before it.</summary>
    public bool IsUnloading { get; internal set; }

    internal void CompactIfNeeded()
    {
        if (destroyedSinceCompaction < 64 && destroyedSinceCompaction * 4 < allObjects.Count) return;
        allObjects.RemoveAll(o => o.IsDestroyed);
        destroyedSinceCompaction = 0;
    }
}
