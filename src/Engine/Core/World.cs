using System.Diagnostics;
using Zav.Engine.Config;
using Zav.Engine.Diagnostics;
using Zav.Engine.Logging;
using Zav.Engine.Prefs;
using Zav.Engine.Routines;
using Zav.Engine.Time;

namespace Zav.Engine.Core;

/// <summary>Options fixed when a world is made.</summary>
public sealed record WorldOptions
{
    public string Name { get; init; } = "world";
    /// <summary>Batch mode: no window, no graphics, no audio. The dedicated server is headless.</summary>
    public bool Headless { get; init; }
    /// <summary>The clock; a <see cref="ManualClock"/> lets tests step frames.</summary>
    public IClock? Clock { get; init; }
    /// <summary>Stored preferences; by default the profile's JSON file in the user's config folder.</summary>
    public Preferences? Preferences { get; init; }
    /// <summary>Persistent data folder ("Database.sqlite" lives here); by default $ZAV_DATA_DIR or the per-user folder.</summary>
    public string? DataPath { get; init; }
    /// <summary>Fixed physics step in seconds.</summary>
    public double FixedDeltaTime { get; init; } = 0.02;
    /// <summary>
    /// The most fixed steps one frame runs to catch up (0: no bound but the clock's longest frame).
    /// By default <see cref="WorldClock.DefaultMaximumFixedStepsPerFrame"/> on the machine's clock and
    /// no bound on a <see cref="ManualClock"/>, which steps exactly the time a test gives it.
    /// </summary>
    public int? MaximumFixedStepsPerFrame { get; init; }
}

/// <summary>
/// A scene with its clocks, network roles, preferences and singletons, ticked on one thread.
/// <para>
/// The current world is the one being ticked (set for the whole <see cref="Tick"/>). Transport events
/// are polled inside the tick, so they see it; async continuations started inside a tick resume on
/// the world's synchronisation context, which runs them in a later tick. Outside a tick, code that
/// needs a world (tests, start-up) enters it with <see cref="Enter"/>.
/// </para>
/// </summary>
public sealed class World
{
    [ThreadStatic] static World? current;

    object?[] locals = new object?[64];
    readonly Dictionary<FramePhase, List<Action>> phaseHandlers = new();
    readonly List<SceneObject> destroyQueue = new();
    readonly HashSet<SceneObject> queuedForDestroy = new(ReferenceEqualityComparer.Instance);
    readonly List<(double due, EngineObject target)> delayedDestroys = new();
    readonly Dictionary<string, Action<World>> sceneBuilders = new(StringComparer.Ordinal);
    readonly RateLimitedLog keepUpLog = new();
    bool quitting;

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        Name = options.Name;
        IsHeadless = options.Headless;
        Clock = new WorldClock(options.Clock ?? new SystemClock(), options.FixedDeltaTime)
        {
            MaximumFixedStepsPerFrame = options.MaximumFixedStepsPerFrame ?? (options.Clock is ManualClock ? 0 : WorldClock.DefaultMaximumFixedStepsPerFrame),
        };
        Preferences = options.Preferences ?? Preferences.ForProfile(options.Name);
        DataPath = options.DataPath ?? DataPaths.DefaultDataPath();
        Scene = new Scene(this);
        Lifecycle = new Lifecycle();
        Routines = new RoutineScheduler(this);
        SyncContext = new WorldSynchronizationContext(this);
    }

    public string Name { get; }
    public bool IsHeadless { get; }

    /// <summary>
    /// Rises whenever a component is attached to or detached from one of its objects, so what is
    /// kept of many objects' components can be known unchanged at one look.
    /// </summary>
    internal int ComponentListsVersion { get; private set; }

    internal void ComponentListChanged() => ComponentListsVersion++;
    public WorldClock Clock { get; }
    public Preferences Preferences { get; }
    public Scene Scene { get; }
    public string DataPath { get; set; }
    public string LogsPath => DataPaths.LogsPathFor(DataPath);

    /// <summary>Set by the networking layer: a host world has both roles.</summary>
    public bool IsServer { get; set; }
    public bool IsClient { get; set; }

    /// <summary>The program holds a server's half (a dedicated server or a host); unlike <see cref="IsServer"/> it stays while that server is stopped.</summary>
    public bool CarriesServer { get; set; }

    /// <summary>Environment variables this world sees in place of the process's (see <see cref="Settings.Env(string)"/>).</summary>
    public Dictionary<string, string> EnvironmentOverrides { get; } = new(StringComparer.Ordinal);

    internal Lifecycle Lifecycle { get; }
    public RoutineScheduler Routines { get; }
    public WorldSynchronizationContext SyncContext { get; }
    public bool IsQuitting => quitting;
    /// <summary>Something in the world asked the program to end; its frame loop stops and quits the world.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Raised after a scene was loaded by <see cref="LoadScene"/>.</summary>
    public event Action<string>? SceneLoaded;
    /// <summary>Raised once when the world quits, after the behaviours' quit callbacks.</summary>
    public event Action? Quitting;

    public static World? CurrentOrNull => current;

    public static World Current => current ?? throw new InvalidOperationException(
        "[World] no current world: this code runs inside a world's tick or inside World.Enter()");

    /// <summary>Makes this world current on this thread until the scope is disposed.</summary>
    public Scope Enter() => new(this);

    public readonly struct Scope : IDisposable
    {
        readonly World? previous;
        readonly SynchronizationContext? previousContext;

        internal Scope(World world)
        {
            previous = current;
            previousContext = SynchronizationContext.Current;
            current = world;
            SynchronizationContext.SetSynchronizationContext(world.SyncContext);
        }

        public void Dispose()
        {
            current = previous;
            SynchronizationContext.SetSynchronizationContext(previousContext);
        }
    }

    internal ref object? LocalSlot(int slot)
    {
        if (slot >= locals.Length) Array.Resize(ref locals, System.Math.Max(slot + 1, locals.Length * 2));
        return ref locals[slot];
    }

    // ---- frame ----

    /// <summary>Adds a handler to a frame phase; handlers run in the order they were added.</summary>
    public void AddPhaseHandler(FramePhase phase, Action handler)
    {
        if (!phaseHandlers.TryGetValue(phase, out var list)) phaseHandlers[phase] = list = new();
        list.Add(handler);
    }

    public void RemovePhaseHandler(FramePhase phase, Action handler)
    {
        if (phaseHandlers.TryGetValue(phase, out var list)) list.Remove(handler);
    }

    /// <summary>
    /// One frame: receive, fixed steps, update, timed routines, late update, send, draw, then the
    /// destructions asked for during the frame.
    /// </summary>
    public void Tick()
    {
        using var scope = Enter();
        var frameStarted = Stopwatch.GetTimestamp();
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        var pausedBefore = GC.GetTotalPauseDuration();
        Clock.BeginFrame();
        RunPhase(FramePhase.Receive);

        var steps = Clock.FixedStepsThisFrame(out var leftOut);
        if (leftOut > 0) ReportFallingBehind(leftOut);
        for (var i = 0; i < steps; i++)
        {
            Clock.BeginFixedStep();
            Lifecycle.RunStarts();
            var fixedStarted = Stopwatch.GetTimestamp();
            Lifecycle.RunFixedUpdate();
            EngineFrameMetrics.RecordSince(EngineFrameMetrics.fixedUpdate, fixedStarted, this);
            RunPhase(FramePhase.FixedStep);
        }
        Clock.EndFixedSteps();

        RunPhase(FramePhase.PreUpdate);
        Lifecycle.RunStarts();
        var updateStarted = Stopwatch.GetTimestamp();
        Lifecycle.RunUpdate();
        EngineFrameMetrics.RecordSince(EngineFrameMetrics.update, updateStarted, this);
        SyncContext.RunPending();
        Routines.RunFrame();
        RunDelayedDestroys();
        RunPhase(FramePhase.PostRoutines);
        Lifecycle.RunLateUpdate();
        RunPhase(FramePhase.Send);
        RunPhase(FramePhase.Draw);
        FlushDestroyQueue();
        Scene.CompactIfNeeded();
        RecordFrame(frameStarted, allocatedBefore, pausedBefore);
    }

    // An overloaded world runs fewer fixed steps than time asks for, so one slow frame does not make the next slower.
    void ReportFallingBehind(int leftOut) =>
        keepUpLog.Write(LogLevel.Warning, "fixed steps", (leftOut, Clock.FixedDeltaTime, Name),
            static s => $"[World] can't keep up: \"{s.Name}\" left out {s.leftOut} fixed steps of {s.FixedDeltaTime:0.###} s in a frame",
            Clock.RealtimeSinceStartup);

    void RecordFrame(long started, long allocatedBefore, TimeSpan pausedBefore)
    {
        EngineFrameMetrics.RecordSince(EngineFrameMetrics.mainThread, started, this);
        EngineFrameMetrics.Record(EngineFrameMetrics.allocated, GC.GetAllocatedBytesForCurrentThread() - allocatedBefore, this);
        EngineFrameMetrics.Record(EngineFrameMetrics.gcPause, (GC.GetTotalPauseDuration() - pausedBefore).Ticks * 100, this);
    }

    /// <summary>Steps frames with a manual clock (tests): each frame advances it by the delta.</summary>
    public void RunFrames(int frames, double deltaSeconds = 1.0 / 60)
    {
        var manual = Clock.Source as ManualClock ?? throw new InvalidOperationException("[World] RunFrames needs a ManualClock");
        for (var i = 0; i < frames; i++)
        {
            manual.Advance(deltaSeconds);
            Tick();
        }
    }

    void RunPhase(FramePhase phase)
    {
        if (!phaseHandlers.TryGetValue(phase, out var list) || list.Count == 0) return;
        foreach (var handler in list.ToArray())
        {
            try { handler(); }
            catch (Exception e) { Log.Exception(e, $"[World] {phase} handler:"); }
        }
    }

    // ---- destruction ----

    /// <summary>Destroys an object (with its children) or a component at the end of this frame.</summary>
    public void Destroy(EngineObject target)
    {
        switch (target)
        {
            case SceneObject o when !o.IsDestroyed:
                if (queuedForDestroy.Add(o)) destroyQueue.Add(o);
                break;
            case Transform t:
                Destroy(t.SceneObject);
                break;
            case Component c when !c.IsDestroyed:
                Lifecycle.DestroyComponent(c);
                c.SceneObject.DetachComponent(c);
                break;
        }
    }

    /// <summary>Destroys after a delay in game seconds.</summary>
    public void Destroy(EngineObject target, double delaySeconds)
    {
        if (delaySeconds <= 0) { Destroy(target); return; }
        delayedDestroys.Add((Clock.Time + delaySeconds, target));
    }

    /// <summary>Destroys now: callbacks run before this returns.</summary>
    public void DestroyImmediate(EngineObject target)
    {
        using var scope = Enter();
        switch (target)
        {
            case SceneObject o: Scene.DestroyNow(o); break;
            case Transform t: Scene.DestroyNow(t.SceneObject); break;
            case Component c when !c.IsDestroyed:
                Lifecycle.DestroyComponent(c);
                c.SceneObject.DetachComponent(c);
                break;
        }
    }

    void RunDelayedDestroys()
    {
        if (delayedDestroys.Count == 0) return;
        var now = Clock.Time;
        for (var i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            if (delayedDestroys[i].due > now) continue;
            var target = delayedDestroys[i].target;
            delayedDestroys.RemoveAt(i);
            Destroy(target);
        }
    }

    void FlushDestroyQueue()
    {
        while (destroyQueue.Count > 0)
        {
            var batch = destroyQueue.ToArray();
            destroyQueue.Clear();
            queuedForDestroy.Clear();
            foreach (var o in batch) Scene.DestroyNow(o);
        }
    }

    // ---- scenes ----

    /// <summary>Registers how a named scene is built.</summary>
    public void RegisterScene(string name, Action<World> builder) => sceneBuilders[name] = builder;

    /// <summary>
    /// Destroys every root object not kept across scene loads, builds the named scene and raises
    /// <see cref="SceneLoaded"/>.
    /// </summary>
    public void LoadScene(string name)
    {
        if (!sceneBuilders.TryGetValue(name, out var builder))
            throw new ArgumentException($"[World] unknown scene \"{name}\"");
        using var scope = Enter();
        Scene.IsUnloading = true;
        try
        {
            foreach (var root in Scene.RootObjects.ToArray())
                if (!root.KeepAcrossSceneLoads) Scene.DestroyNow(root);
        }
        finally { Scene.IsUnloading = false; }
        Scene.Name = name;
        builder(this);
        var loaded = SceneLoaded;
        if (loaded == null) return;
        try { loaded(name); }
        catch (Exception e) { Log.Exception(e, "[World] SceneLoaded handler:"); }
    }

    // ---- quit ----

    /// <summary>
    /// Asks the program to end after the current frame (a world cannot quit inside its own tick).
    /// The program's frame loop reads <see cref="QuitRequested"/> and then calls <see cref="Quit"/>.
    /// </summary>
    public void RequestQuit() => QuitRequested = true;

    /// <summary>Runs the quit callbacks of every behaviour once, then destroys the scene.</summary>
    public void Quit()
    {
        if (quitting) return;
        quitting = true;
        using var scope = Enter();
        foreach (var o in Scene.AllObjects(includeInactive: true))
            foreach (var c in o.Components.ToArray())
                if (c is Behaviour { awakened: true } b)
                    Lifecycle.Call(b, static x => x.OnApplicationQuit(), "OnApplicationQuit");
        try { Quitting?.Invoke(); }
        catch (Exception e) { Log.Exception(e, "[World] Quitting handler:"); }
        foreach (var root in Scene.RootObjects.ToArray()) Scene.DestroyNow(root);
        Preferences.Save();
    }
}
