using System.Collections;
using System.Reflection;
using Zav.Engine.Routines;

namespace Zav.Engine.Core;

/// <summary>
/// A component with callbacks. Order within a phase is object creation order, then the order of
/// the components on the object. An exception in a callback is logged with the class's tag and
/// the frame goes on.
/// </summary>
public abstract class Behaviour : Component
{
    bool enabled = true;
    internal bool awakened;
    internal bool started;
    internal bool enabledCalled;
    internal List<Routine>? routines;

    /// <summary>Whether the class (or a base below <see cref="Behaviour"/>) writes the callback itself instead of taking the empty default.</summary>
    internal static bool ClassWrites(Type type, string callback)
    {
        var m = type.GetMethod(callback, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m != null && m.DeclaringType != typeof(Behaviour);
    }

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (!HasObject || World == null || !SceneObject.ActiveInHierarchy) return;
            if (value) World.Lifecycle.Enable(this);
            else World.Lifecycle.Disable(this);
        }
    }

    internal void EnabledWithoutCallbacks(bool value) => enabled = value;

    public bool IsActiveAndEnabled => enabledCalled && !destroyed;

    /// <summary>Once, when the component first becomes active (before OnEnable).</summary>
    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    /// <summary>Once, before the first fixed step or frame update after the component was enabled.</summary>
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void FixedUpdate() { }
    /// <summary>When its object is about to be destroyed, before its children are (only if it was awakened).</summary>
    protected internal virtual void OnDestroying() { }
    /// <summary>When the component or its object is destroyed (only if it was awakened).</summary>
    protected internal virtual void OnDestroy() { }
    /// <summary>When the world quits, before anything is destroyed.</summary>
    protected internal virtual void OnApplicationQuit() { }
    /// <summary>After the object or one of its ancestors got a new parent (active and enabled behaviours only).</summary>
    protected internal virtual void OnTransformParentChanged() { }
    /// <summary>After a child was added to or removed from the object (active and enabled behaviours only).</summary>
    protected internal virtual void OnTransformChildrenChanged() { }
    /// <summary>Once per camera, just before a renderer on the object is drawn by it (client only).</summary>
    protected internal virtual void OnWillRenderObject() { }
    /// <summary>When a renderer on the object starts being drawn by some camera (client only; disabled behaviours hear it too).</summary>
    protected internal virtual void OnBecameVisible() { }
    /// <summary>When a renderer on the object is no longer drawn by any camera (client only; disabled behaviours hear it too).</summary>
    protected internal virtual void OnBecameInvisible() { }

    /// <summary>Calls a hierarchy or drawing callback on the object's active and enabled behaviours.</summary>
    internal static void Notify(SceneObject target, Action<Behaviour> callback, string what, bool disabledToo = false)
    {
        foreach (var component in target.Components.ToArray())
            if (component is Behaviour behaviour && (behaviour.IsActiveAndEnabled || disabledToo && behaviour.awakened && !behaviour.destroyed))
                Lifecycle.Call(behaviour, callback, what);
    }

    // ---- timed routines ----

    /// <summary>Starts a routine owned by this component; its first segment runs inside this call.</summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        var world = World ?? throw new InvalidOperationException("[Routine] component is not in a world");
        if (!IsActiveAndEnabled)
        {
            Logging.Log.Warning($"[Routine] {GetType().Name} on \"{Name}\" is not active; the routine was not started");
            return Routine.Finished;
        }
        var r = new Routine(this, routine);
        (routines ??= new()).Add(r);
        world.Routines.Start(r);
        return r;
    }

    /// <summary>Calls the action after a first delay, then every interval (game seconds), until stopped.</summary>
    public Routine StartTimer(Action action, double firstDelay, double interval) =>
        StartRoutine(Wait.Repeating(action, firstDelay, interval, GetType().Name));

    /// <summary>Calls the action once after a delay in game seconds.</summary>
    public Routine Invoke(Action action, double delay) => StartRoutine(Wait.Delayed(action, delay, GetType().Name));

    public void StopRoutine(Routine? routine)
    {
        if (routine == null || routine.Owner != this) return;
        routine.Stop();
    }

    public void StopAllRoutines()
    {
        if (routines == null) return;
        foreach (var r in routines.ToArray()) r.Stop();
        routines.Clear();
    }

    internal void ForgetRoutine(Routine r) => routines?.Remove(r);
}
