/*
 * Gives a test its own world on a manual clock with in-memory preferences, and gathers that
 * world's log lines. The log is shared by the whole process, so OnEntry keeps only entries that
 * carry this world's name, and Errors and Warnings filter them at each read. Dispose must be
 * called, or the listener stays registered.
 */
using System.Collections.Concurrent;
using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Engine.Prefs;
using Zav.Engine.Time;

namespace Zav.Game.Tests.Entities;

/// <summary>
/// A plain world on a manual clock that collects the log lines written while it was current
/// (each world has a unique name, so parallel tests do not mix).
/// </summary>
sealed class EntityTestWorld : IDisposable
{
    /// <summary>
    /// Shared by tests that run in parallel, hence the interlocked increment.
    /// </summary>
    static int counter;
    readonly ConcurrentQueue<LogEntry> entries = new();

    public EntityTestWorld(bool server = true, bool client = false, bool headless = true)
    {
        Clock = new ManualClock(new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc));
        World = new World(new WorldOptions
        {
            Name = $"entity-test-{Interlocked.Increment(ref counter)}-{Guid.NewGuid():N}",
            Headless = headless,
            Clock = Clock,
            Preferences = Preferences.InMemory(),
            DataPath = Path.Combine(Path.GetTempPath(), "zav-tests", "entity-unused"),
        })
        { IsServer = server, IsClient = client };
        // Comes after World is set, because OnEntry reads its name.
        Log.AddListener(OnEntry);
    }

    public World World { get; }
    public ManualClock Clock { get; }

    void OnEntry(LogEntry e)
    {
        if (e.WorldName == World.Name) entries.Enqueue(e);
    }

    public IEnumerable<string> Errors => entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);
    public IEnumerable<string> Warnings => entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message);

    public T Add<T>(string name = "object") where T : Component, new()
    {
        using (World.Enter()) return new SceneObject(name).AddComponent<T>();
    }

    public void Dispose()
    {
        // Unhooked before the world quits, so lines logged during shutdown are not collected.
        Log.RemoveListener(OnEntry);
        World.Quit();
    }
}
