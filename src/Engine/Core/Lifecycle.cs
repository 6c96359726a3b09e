/*
 * Takes behaviours from Awake through OnEnable, Start and the frame updates to OnDisable and
 * OnDestroy. How far each has come is kept in flags on the behaviour itself: awakened,
 * enabledCalled, started and destroyed. Activation leads to Enable, which lists the behaviour for
 * the updates its class writes and queues it for RunStarts; the update passes skip it until that
 * has set started. Disable takes it off the update lists, and destruction goes through Disable
 * first.
 */
using System.Collections.Concurrent;
using Zav.Engine.Logging;

namespace Zav.Engine.Core;

/// <summary>Runs the callbacks of a world's behaviours and keeps the per-phase lists.</summary>
internal sealed class Lifecycle
{
    readonly CallbackList update = new();
    readonly CallbackList lateUpdate = new();
    readonly CallbackList fixedUpdate = new();
    readonly List<Behaviour> pendingStart = new();
    /// <summary>
    /// Holds the behaviours being started, so that one enabled during a Start joins pendingStart
    /// without changing the list being enumerated.
    /// </summary>
    readonly List<Behaviour> startBatch = new();

    static readonly ConcurrentDictionary<Type, Overrides> overridesByType = new();

    /// <summary>
    /// A class that writes Update and FixedUpdate gets 1 | 4 = 5 and is put in two lists.
    /// </summary>
    [Flags]
    enum Overrides { None = 0, Update = 1, LateUpdate = 2, FixedUpdate = 4 }

    static Overrides OverridesOf(Type type) => overridesByType.GetOrAdd(type, static t =>
    {
        var result = Overrides.None;
        if (Behaviour.ClassWrites(t, nameof(Behaviour.Update))) result |= Overrides.Update;
        if (Behaviour.ClassWrites(t, nameof(Behaviour.LateUpdate))) result |= Overrides.LateUpdate;
        if (Behaviour.ClassWrites(t, nameof(Behaviour.FixedUpdate))) result |= Overrides.FixedUpdate;
        return result;
    });

    public void OnObjectActivated(Component component)
    {
        if (component is not Behaviour b || b.destroyed) return;
        if (!b.awakened)
        {
            // Set before the call, so an activation from within Awake does not run it again; an
            // Awake that throws still counts as done.
            b.awakened = true;
            Call(b, static x => x.Awake(), "Awake");
            // Awake may have destroyed the behaviour or deactivated its object, and then OnEnable
            // must not follow.
            if (b.destroyed || !b.SceneObject.ActiveInHierarchy) return;
        }
        if (b.Enabled && !b.enabledCalled) Enable(b);
    }

    public void OnObjectDeactivated(Component component)
    {
        if (component is Behaviour { enabledCalled: true } b) Disable(b);
    }

    public void Enable(Behaviour b)
    {
        if (b.enabledCalled || b.destroyed) return;
        // Waking comes first; OnObjectActivated returns here afterwards if the behaviour is still
        // enabled and its object active.
        if (!b.awakened) { OnObjectActivated(b); return; }
        b.enabledCalled = true;
        var o = OverridesOf(b.GetType());
        if ((o & Overrides.Update) != 0) update.Add(b);
        if ((o & Overrides.LateUpdate) != 0) lateUpdate.Add(b);
        if ((o & Overrides.FixedUpdate) != 0) fixedUpdate.Add(b);
        // Disable leaves this entry, so enabling, disabling and enabling again before a start pass
        // lists the behaviour twice; RunStarts skips the second because started is set by then.
        if (!b.started) pendingStart.Add(b);
        Call(b, static x => x.OnEnable(), "OnEnable");
    }

    public void Disable(Behaviour b)
    {
        if (!b.enabledCalled) return;
        b.enabledCalled = false;
        var o = OverridesOf(b.GetType());
        if ((o & Overrides.Update) != 0) update.Remove(b);
        if ((o & Overrides.LateUpdate) != 0) lateUpdate.Remove(b);
        if ((o & Overrides.FixedUpdate) != 0) fixedUpdate.Remove(b);
        b.StopAllRoutines();
        Call(b, static x => x.OnDisable(), "OnDisable");
    }

    public void DestroyComponent(Component c)
    {
        if (c.destroyed) return;
        // Searches of the tree leave a destroyed component out from now on.
        if (c.HasObject) c.SceneObject.MarkHierarchyChanged();
        if (c is Behaviour b)
        {
            // Must precede setting destroyed, since Call would then drop OnDisable.
            if (b.enabledCalled) Disable(b);
            pendingStart.Remove(b);
            c.destroyed = true;
            if (b.awakened) Call(b, static x => x.OnDestroy(), "OnDestroy");
        }
        else c.destroyed = true;
    }

    public void RunStarts()
    {
        if (pendingStart.Count == 0) return;
        startBatch.AddRange(pendingStart);
        pendingStart.Clear();
        foreach (var b in startBatch)
        {
            // An earlier Start in the batch may have disabled or destroyed this one; if disabled,
            // Enable queues it again later.
            if (b.started || b.destroyed || !b.enabledCalled) continue;
            b.started = true;
            Call(b, static x => x.Start(), "Start");
        }
        startBatch.Clear();
    }

    // A behaviour enabled during a Start or after the updates is listed before its own Start has run;
    // it waits for the next start pass instead of getting a frame callback first.
    public void RunFixedUpdate() => fixedUpdate.ForEach(static b => { if (b.started) Call(b, static x => x.FixedUpdate(), "FixedUpdate"); });
    public void RunUpdate() => update.ForEach(static b => { if (b.started) Call(b, static x => x.Update(), "Update"); });
    public void RunLateUpdate() => lateUpdate.ForEach(static b => { if (b.started) Call(b, static x => x.LateUpdate(), "LateUpdate"); });

    /// <summary>Runs one callback; an exception is logged with the class's tag and goes no further.</summary>
    public static void Call(Behaviour b, Action<Behaviour> callback, string what)
    {
        // Compares the text passed by DestroyComponent, so both must change together.
        if (b.destroyed && what != "OnDestroy") return;
        try { callback(b); }
        catch (Exception e) { Log.Exception(e, $"[{b.GetType().Name}] {what} on \"{SafeName(b)}\":"); }
    }

    static string SafeName(Component c) => c.HasObject ? c.SceneObject.Name : "?";
}
