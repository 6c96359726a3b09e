using Zav.Engine.Core;
using Zav.Engine.Logging;

namespace Zav.Engine.UI;

/// <summary>
/// Listeners of a control's event. A copied control starts with no listeners (they are bound in
/// code), and a listener that throws is logged without stopping the others.
/// </summary>
public class UiEvent : ICloneableField
{
    readonly List<Action> listeners = new();

    public int ListenerCount => listeners.Count;
    public void AddListener(Action listener) => listeners.Add(listener);
    public void RemoveListener(Action listener) => listeners.Remove(listener);
    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>Replaces every listener with one (the "single click action" of a button).</summary>
    public void Set(Action listener)
    {
        listeners.Clear();
        listeners.Add(listener);
    }

    public void Invoke()
    {
        foreach (var l in listeners.ToArray())
        {
            try { l(); }
            catch (Exception e) { Log.Exception(e, "[UI] listener:"); }
        }
    }

    void ICloneableField.CopyFrom(object source, CloneMap map) => listeners.Clear();
}
