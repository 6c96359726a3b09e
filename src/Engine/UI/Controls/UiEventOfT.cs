/*
 * Calls the listeners with the value in the order they were added; one added twice runs twice, and
 * one that throws is logged while the rest still run.
 */
using Zav.Engine.Core;
using Zav.Engine.Logging;

namespace Zav.Engine.UI;

/// <summary>Listeners of a control's event that carries a value.</summary>
public class UiEvent<T> : ICloneableField
{
    readonly List<Action<T>> listeners = new();

    public int ListenerCount => listeners.Count;
    public void AddListener(Action<T> listener) => listeners.Add(listener);
    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);
    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T value)
    {
        // Loops over a copy, so listeners may add or remove listeners; such changes count from the
        // next Invoke.
        foreach (var l in listeners.ToArray())
        {
            try { l(value); }
            catch (Exception e) { Log.Exception(e, "[UI] listener:"); }
        }
    }

    void ICloneableField.CopyFrom(object source, CloneMap map) => listeners.Clear();
}
