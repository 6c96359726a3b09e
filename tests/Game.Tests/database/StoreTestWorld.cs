using System.Collections.Concurrent;
using Zav.Engine.Core;
using Zav.Engine.Http;
using Zav.Engine.Logging;
using Zav.Engine.Prefs;
using Zav.Engine.Time;
using Zav.Game.Server;

namespace Zav.Game.Tests.Database;

/// <summary>
/// A server world on a manual clock with its own empty data folder, and the log lines written
/// while that world was current (each world has a unique name, so parallel tests do not mix).
/// </summary>
sealed class StoreTestWorld : IDisposable
{
    static int counter;
    readonly ConcurrentQueue<LogEntry> entries = new();
    readonly string? ownFolder;

    public StoreTestWorld(string? dataPath = null, ManualClock? clock = null)
    {
        var name = $"store-test-{Interlocked.Increment(ref counter)}-{Guid.NewGuid():N}";
        if (dataPath == null) ownFolder = Path.Combine(Path.GetTempPath(), "zav-tests", name);
        DataPath = dataPath ?? Path.Combine(ownFolder!, "data");
        Clock = clock ?? new ManualClock(new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc));
        World = GameWorlds.CreateServer(new WorldOptions
        {
            Name = name,
            Clock = Clock,
            Preferences = Preferences.InMemory(),
            DataPath = DataPath,
        });
        // The clock is stepped far faster than real time: a loopback reply a busy machine is slow to
        // deliver must not pass for a silent service (a test of a time-out turns this off).
        WebAccess.For(World).TimeoutsAlsoWaitForRealTime = true;
        Log.AddListener(OnEntry);
    }

    public World World { get; }
    public ManualClock Clock { get; }
    public string DataPath { get; }
    public string DatabasePath => Path.Combine(DataPath, "Database.sqlite");

    void OnEntry(LogEntry e)
    {
        if (e.WorldName == World.Name) entries.Enqueue(e);
    }

    public IReadOnlyList<string> Lines => entries.Select(e => e.Message).ToList();
    public IEnumerable<string> Errors => entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);
    public IEnumerable<string> Warnings => entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message);

    /// <summary>A scene object carrying a store, made inside the world.</summary>
    public Game.Database.Database AddStore()
    {
        using (World.Enter()) return new SceneObject("Database").AddComponent<Game.Database.Database>();
    }

    /// <summary>A store that has connected.</summary>
    public Game.Database.Database ConnectedStore()
    {
        var store = AddStore();
        using (World.Enter()) store.Connect();
        return store;
    }

    /// <summary>Loads the program's world scene (network manager, store, level manager).</summary>
    public void LoadWorldScene() => World.LoadScene(GameWorlds.WorldSceneName);

    /// <summary>Steps the world at the server's 30 frames a second.</summary>
    public void RunSeconds(double seconds) => World.RunFrames((int)Math.Ceiling(seconds * 30), 1.0 / 30);

    public void Dispose()
    {
        Log.RemoveListener(OnEntry);
        World.Quit();
        // A later world may reopen the same folder (a restart), so only the folder's maker removes it.
        if (ownFolder != null && Directory.Exists(ownFolder))
        {
            try { Directory.Delete(ownFolder, recursive: true); }
            catch (IOException) { }
        }
    }
}
