using Zav.Engine.Core;
using Zav.Engine.Logging;

namespace Zav.Game.Model;

/// <summary>
/// Listeners of one event, called in registration order. A throwing listener is logged and the
/// others still run. Listeners are bound in code when a component wakes, so a copy made from an
/// object template starts with none of its source's.
/// </summary>
public abstract class ListenerList<TListener> : ICloneableField where TListener : Delegate
{
    readonly List<TListener> listeners = new();

    public int Count => listeners.Count;

    public void AddListener(TListener listener) => listeners.Add(listener);

    public void RemoveListener(TListener listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>
    /// Calls each listener with the event's arguments. The arguments travel beside a static call, so
    /// an event with no listeners allocates nothing (aggro is offered at every physics step).
    /// </summary>
    protected void InvokeEach<TArgs>(in TArgs args, Action<TListener, TArgs> call)
    {
        if (listeners.Count == 0) return;
        // A copy: a listener may add or remove listeners while the event runs.
        foreach (var listener in listeners.ToArray())
        {
            try { call(listener, args); }
            catch (Exception e) { Log.Exception(e, $"[{GetType().Name}] listener {listener.Method.DeclaringType?.Name}.{listener.Method.Name}:"); }
        }
    }

    void ICloneableField.CopyFrom(object source, CloneMap map) { }
}
