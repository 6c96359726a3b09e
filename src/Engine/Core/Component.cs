namespace Zav.Engine.Core;

/// <summary>A part of a scene object. Plain components have no callbacks; see <see cref="Behaviour"/>.</summary>
public abstract class Component : EngineObject
{
    SceneObject? sceneObject;

    public SceneObject SceneObject => sceneObject ?? throw new InvalidOperationException("[Component] not attached");
    public Transform Transform => SceneObject.Transform;
    public World? World => sceneObject?.World;
    public string Name => SceneObject.Name;

    internal bool HasObject => sceneObject != null;

    internal virtual void Attach(SceneObject owner) => sceneObject = owner;

    /// <summary>After its object's layer changed, for components that keep what they read of it.</summary>
    internal virtual void LayerChanged() { }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => SceneObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => SceneObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren(results, includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInParent<T>(includeInactive);

    /// <summary>Copies state from the component it was cloned from (after its fields were copied).</summary>
    protected internal virtual void OnCloned(Component source, CloneMap map) { }

    public override string ToString() => sceneObject == null ? GetType().Name : $"{sceneObject.Name} ({GetType().Name})";
}
