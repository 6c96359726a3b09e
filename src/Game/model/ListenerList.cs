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

    protected void InvokeEach(Action<TListener> call)
    {
        foreach (var listener in listeners.ToArray())
        {
            try { call(listener); }
            catch (Exception e) { Log.Exception(e, $"[{GetType().Name}] listener {listener.Method.DeclaringType?.Name}.{listener.Method.Name}:"); }
        }
    }

    void ICloneableField.CopyFrom(object source, CloneMap map) { }
}
