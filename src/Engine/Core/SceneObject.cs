namespace Zav.Engine.Core;

/// <summary>
/// A named object of a scene: a transform (its place in the hierarchy) and a list of components.
/// Objects built for a template belong to no world and never run callbacks.
/// </summary>
public sealed class SceneObject : EngineObject
{
    readonly List<Component> components = new();
    bool activeSelf = true;
    bool activeInHierarchy;

    string name;

    /// <summary>A rename raises <see cref="HierarchyVersion"/>: a search by name may now find the object, or no longer.</summary>
    public string Name
    {
        get => name;
        set
        {
            if (name == value) return;
            name = value;
            MarkHierarchyChanged();
        }
    }

    public string Tag { get; set; } = "Untagged";
    public int Layer
    {
        get;
        set
        {
            if (field == value) return;
            field = value;
            foreach (var c in components) c.LayerChanged();
        }
    }
    public Transform Transform { get; }

    /// <summary>The world the object lives in; none for template objects.</summary>
    public World? World { get; }

    /// <summary>Kept when a new scene is loaded (only meaningful on root objects).</summary>
    public bool KeepAcrossSceneLoads { get; set; }

    /// <summary>Creates an object at the scene root of the current world.</summary>
    public SceneObject(string name = "Object", Transform? transform = null)
        : this(name, World.Current, transform) { }

    SceneObject(string name, World? world, Transform? transform)
    {
        this.name = name;
        World = world;
        Transform = transform ?? new Transform();
        AttachComponent(Transform);
        if (world != null)
        {
            world.Scene.Register(this);
            activeInHierarchy = true;
        }
    }

    /// <summary>An object outside every world, for templates.</summary>
    public static SceneObject CreateDetached(string name, Transform? transform = null) => new(name, null, transform);

    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy && !destroyed;
    public bool IsTemplate => World == null;
    public IReadOnlyList<Component> Components => components;

    /// <summary>The same list for the scene's own walks over every object, whose enumerator is not boxed.</summary>
    internal List<Component> ComponentList => components;

    /// <summary>Rises whenever a component is attached or detached, so lookups over the list can be cached.</summary>
    internal int ComponentsVersion { get; private set; }

    /// <summary>
    /// Rises whenever a component is attached, detached or destroyed, a child is attached, detached
    /// or reordered, or an object is renamed or its active state changes, on this object or anywhere below it, so a
    /// search of the tree (<see cref="ComponentsInChildrenCache{T}"/>) can be kept until it changes.
    /// </summary>
    public int HierarchyVersion { get; private set; }

    /// <summary>Raises the version of this object and of every ancestor.</summary>
    internal void MarkHierarchyChanged()
    {
        for (var t = Transform; t != null; t = t.Parent) t.SceneObject.HierarchyVersion++;
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        var parentActive = Transform.Parent == null ? World != null : Transform.Parent.SceneObject.activeInHierarchy;
        UpdateActiveInHierarchy(parentActive);
        MarkHierarchyChanged();
    }

    /// <summary>Sets the flag without callbacks; only while an ancestor is inactive (copying a tree).</summary>
    internal void SetActiveQuietly(bool value) => activeSelf = value;

    internal void UpdateActiveInHierarchy(bool parentActiveInHierarchy)
    {
        var now = World != null && parentActiveInHierarchy && activeSelf && !destroyed;
        if (now == activeInHierarchy) return;
        activeInHierarchy = now;
        // The ancestors above the object whose switch started the pass are raised by that switch.
        HierarchyVersion++;
        // A callback may switch the object again; that inner change has then done the whole pass.
        foreach (var c in components.ToArray())
        {
            if (activeInHierarchy != now) return;
            if (c.SceneObject != this) continue;
            if (now) World!.Lifecycle.OnObjectActivated(c);
            else World!.Lifecycle.OnObjectDeactivated(c);
        }
        foreach (var child in Transform.ChildrenSnapshot())
        {
            if (activeInHierarchy != now) return;
            // A callback may have moved the child under another parent, which set its state then.
            if (!ReferenceEquals(child.Parent, Transform)) continue;
            child.SceneObject.UpdateActiveInHierarchy(now);
        }
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"[SceneObject] {type.Name} is not a concrete component type");
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>Adds a component instance built by the caller (created, then enabled when the object is active).</summary>
    public Component AddComponent(Component component)
    {
        if (destroyed) throw new InvalidOperationException($"[SceneObject] cannot add a component to destroyed \"{Name}\"");
        if (component is Transform) throw new InvalidOperationException("[SceneObject] an object has exactly one transform");
        AttachComponent(component);
        if (activeInHierarchy) World!.Lifecycle.OnObjectActivated(component);
        return component;
    }

    void AttachComponent(Component component)
    {
        if (component.HasObject) throw new InvalidOperationException("[SceneObject] component already attached");
        component.Attach(this);
        components.Add(component);
        ComponentsVersion++;
        World?.ComponentListChanged();
        MarkHierarchyChanged();
    }

    internal void DetachComponent(Component component)
    {
        if (!components.Remove(component)) return;
        ComponentsVersion++;
        World?.ComponentListChanged();
        MarkHierarchyChanged();
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components) if (c is T t && !c.destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components) if (type.IsInstanceOfType(c) && !c.destroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in components) if (c is T t && !c.destroyed) results.Add(t);
    }

    /// <summary>The first component of type T on this object or a descendant, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && World != null) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>The same search into a list the caller keeps, for code that runs every frame.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && World != null) return;
        GetComponents(list);
        foreach (var child in Transform.Children) child.SceneObject.CollectInChildren(list, includeInactive);
    }

    /// <summary>The first component of type T on this object or an ancestor.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var o = t.SceneObject;
            if (!includeInactive && !o.ActiveInHierarchy && World != null) continue;
            var found = o.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    internal void MarkDestroyed()
    {
        destroyed = true;
        activeInHierarchy = false;
        HierarchyVersion++;
    }

    public override string ToString() => $"{Name} ({InstanceId})";
}
