/*
 * Follows the server's start sequence through its log lines, its ready flag and its failure text,
 * with a stepped clock in place of waiting. The sequence opens the store, waits for the time sync,
 * checks the level manager and then starts the world systems; the tests remove or break one of
 * these and check where it halts. Further tests cover stopping, quitting and starting again in the
 * same world. The last class uses a clock with an unreadable date to drive the time sync into its
 * timeout.
 */
using SQLite;
using Zav.Engine.Core;
using Zav.Game.Model;
using Zav.Game.Server;
using Zav.Game.Social;
using Zav.Game.Tests.Database;

namespace Zav.Game.Tests.Server;

public class ServerStartupTests
{
    /// <summary>
    /// Startup messages in their required order, without the log prefix. A trailing * means that
    /// only the text before it is compared, because the clock reading differs between runs.
    /// </summary>
    static readonly string[] ReadySequence =
    [
        "Başlatılıyor; login kapısı DB hazır olana kadar kapalı.",
        "DB bağlantısı ve şema hazırlanıyor...",
        "DB hazır; login doğrulaması açılabilir.",
        "ServerTimeSync bekleniyor.",
        "ServerTimeSync aktif; saat *",
        "LevelManager doğrulanıyor...",
        "LevelManager aktif.",
        "Rank tabloları hazır (20 tanım, açılışta hesaplandı, yenileme 315 sn sonra ve her 600 sn).",
        "RankingDataManager oluşturuldu ve aktif.",
        "Server başlangıç event'leri tamamlandı.",
        "GuildTreasuryService aktif.",
        "ServerRestartCountdown aktif.",
        "GameEventManager aktif.",
        "Tüm zorunlu başlangıç sistemleri hazır; oyuncu girişi tamamlanabilir.",
    ];

    /// <summary>
    /// The singleton is looked up inside the entered world, so the result belongs to this test's
    /// world.
    /// </summary>
    static NetworkManagerMMO Manager(StoreTestWorld t)
    {
        using (t.World.Enter()) return NetworkManagerMMO.singleton!;
    }

    /// <summary>
    /// Picks the startup lines from the world's log and cuts the prefix, keeping their order;
    /// failure lines carry the same prefix and so appear here too.
    /// </summary>
    static List<string> StartupStages(StoreTestWorld t) =>
        t.Lines.Where(l => l.StartsWith("[ServerStartup] ", StringComparison.Ordinal)).Select(l => l["[ServerStartup] ".Length..]).ToList();

    [Fact]
    public void On_an_empty_folder_the_server_opens_the_store_waits_for_its_clock_and_reports_ready_in_order()
    {
        using var t = new StoreTestWorld();
        t.LoadWorldScene();
        GameWorlds.StartServer(t.World, port: 0);
        var manager = Manager(t);
        // StartServer returns before the sequence is done; the rest happens while the world is
        // stepped.
        Assert.False(manager.serverSystemsReady);

        t.RunSeconds(2);

        Assert.True(manager.serverSystemsReady);
        Assert.Null(manager.serverStartupFailure);
        var stages = StartupStages(t);
        // Comparing the counts first catches extra stages and keeps the index into ReadySequence
        // within range.
        Assert.Equal(ReadySequence.Length, stages.Count);
        for (var i = 0; i < stages.Count; i++)
        {
            if (ReadySequence[i].EndsWith('*')) Assert.StartsWith(ReadySequence[i][..^1], stages[i]);
            else Assert.Equal(ReadySequence[i], stages[i]);
        }
        // The reference to the running initialization is cleared once it has finished.
        Assert.Null(manager.serverInitialization);
        Assert.True(manager.GetComponent<GuildTreasuryService>()!.IsRunning);
        Assert.True(manager.GetComponent<ServerRestartCountdown>()!.IsRunning);
        using (t.World.Enter())
        {
            Assert.NotNull(RankingDataManager.Instance);
            Assert.True(ServerTimeSync.singleton!.isTimeInitialized);
        }
        Assert.True(File.Exists(t.DatabasePath));
    }

    [Fact]
    public void With_an_unwritable_data_folder_the_start_stops_the_server_keeps_running_and_clients_see_no_details()
    {
        // A file takes the place of the data folder's parent, so creating the folder fails.
        var blocker = Path.Combine(Path.GetTempPath(), "zav-tests", "blocker-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.GetDirectoryName(blocker)!);
        File.WriteAllText(blocker, "not a folder");
        using var t = new StoreTestWorld(dataPath: Path.Combine(blocker, "data"));
        t.LoadWorldScene();
        GameWorlds.StartServer(t.World, port: 0);
        t.RunSeconds(3);

        var manager = Manager(t);
        Assert.False(manager.serverSystemsReady);
        // A failed start leaves the network server active; only readiness is withheld.
        using (t.World.Enter()) Assert.True(NetworkManagerMMO.IsServerActive);
        Assert.Contains(t.Errors, e => e.StartsWith("[Database] Startup failed while opening or preparing SQLite", StringComparison.Ordinal));
        Assert.Contains(t.Errors, e => e.StartsWith("[ServerStartup] DB hazır değil: ", StringComparison.Ordinal));
        Assert.Contains(t.Errors, e => e.StartsWith("[ServerStartup] Sistem açılışı durduruldu: DB hazır değil: ", StringComparison.Ordinal));
        // The lower-case field keeps the full reason including the path, while the property gives
        // just the short text before the details. Merging the two would expose the path to
        // clients.
        Assert.Contains(blocker, manager.serverStartupFailure);
        Assert.Equal("DB hazır değil.", manager.ServerStartupFailure);
        // The sequence ends at the store, so the later time sync stage must not be reported.
        Assert.DoesNotContain(StartupStages(t), s => s.StartsWith("ServerTimeSync aktif", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_a_store_in_the_scene_the_start_stops_at_its_first_check()
    {
        using var t = new StoreTestWorld();
        t.LoadWorldScene();
        // The object is destroyed immediately so that it is already gone when the server starts.
        using (t.World.Enter()) EngineObject.DestroyImmediate(t.World.Scene.FindObjectOfType<Game.Database.Database>()!.SceneObject);
        GameWorlds.StartServer(t.World, port: 0);
        t.RunSeconds(2);

        Assert.Contains("[ServerStartup] Sistem açılışı durduruldu: DB hazır değil: Database component/singleton bulunamadı.", t.Errors);
        Assert.Equal("DB hazır değil.", Manager(t).ServerStartupFailure);
        Assert.False(Manager(t).serverSystemsReady);
    }

    [Fact]
    public void Without_a_level_manager_in_the_scene_the_start_stops_before_the_world_systems()
    {
        using var t = new StoreTestWorld();
        t.LoadWorldScene();
        using (t.World.Enter()) EngineObject.DestroyImmediate(t.World.Scene.FindObjectOfType<LevelManager>()!.SceneObject);
        GameWorlds.StartServer(t.World, port: 0);
        t.RunSeconds(2);

        var manager = Manager(t);
        Assert.False(manager.serverSystemsReady);
        // This reason has no detail part, so the property returns it whole, unlike the database
        // failures.
        const string failure = "LevelManager bulunamadı; dünya sistemleri güvenli biçimde başlatılmadı.";
        Assert.Equal(failure, manager.ServerStartupFailure);
        Assert.Contains("[ServerStartup] " + failure, t.Errors);
        // The failure directly follows the level manager check and is the last stage logged.
        Assert.Equal(["LevelManager doğrulanıyor...", failure], StartupStages(t)[^2..]);
        // The treasury service is added after this check, so its absence shows that the world
        // systems were not reached.
        Assert.Null(manager.GetComponent<GuildTreasuryService>());
    }

    [Fact]
    public void Stopping_runs_one_final_save_and_quitting_afterwards_closes_the_store_without_a_second()
    {
        using var t = new StoreTestWorld();
        t.LoadWorldScene();
        GameWorlds.StartServer(t.World, port: 0);
        t.RunSeconds(2);
        var manager = Manager(t);
        // The reference is taken while the server runs, so the store's connection can still be
        // examined after the world has quit.
        Game.Database.Database store;
        using (t.World.Enter()) store = Game.Database.Database.singleton!;

        GameWorlds.StopServer(t.World);
        // The second stop and the quit after it must find the final save already done.
        GameWorlds.StopServer(t.World);
        t.World.Quit();

        Assert.Single(t.Lines, l => l == "[Shutdown] Final save on server-stop: 0 player(s) incl. 0 lingering.");
        Assert.DoesNotContain(t.Lines, l => l.Contains("application-quit", StringComparison.Ordinal));
        Assert.Single(t.Lines, l => l == "[Database] Closed SQLite: " + t.DatabasePath);
        Assert.False(manager.serverSystemsReady);
        // A removed component and a stopped one both satisfy this check.
        Assert.False(manager.GetComponent<GuildTreasuryService>()?.IsRunning ?? false);
        Assert.Null(store.connection);
        // A fresh connection shows that the closed file can be opened again, and SQLite answers
        // "ok" when its integrity check finds no damage.
        using var file = new SQLiteConnection(t.DatabasePath);
        Assert.Equal("ok", file.ExecuteScalar<string>("PRAGMA integrity_check"));
    }

    [Fact]
    public void Quitting_a_running_server_saves_once_through_the_stop_path()
    {
        using var t = new StoreTestWorld();
        t.LoadWorldScene();
        GameWorlds.StartServer(t.World, port: 0);
        t.RunSeconds(2);
        t.World.Quit();
        // The prefix leaves out the reason, so a second save under any other reason would also be
        // counted and fail the test.
        Assert.Single(t.Lines, l => l.StartsWith("[Shutdown] Final save on ", StringComparison.Ordinal));
        Assert.Single(t.Lines, l => l.StartsWith("[Database] Closed SQLite: ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_second_start_in_the_same_world_clears_the_previous_failure()
    {
        using var t = new StoreTestWorld();
        t.LoadWorldScene();
        // The object is held here because the same one is switched back on for the second start.
        var levels = t.World.Scene.FindObjectOfType<LevelManager>()!.SceneObject;
        levels.SetActive(false);
        // Deactivating the object is paired with clearing the static reference, so the start
        // cannot reach the level manager through the singleton.
        using (t.World.Enter()) LevelManager.singleton = null;
        GameWorlds.StartServer(t.World, port: 0);
        t.RunSeconds(2);
        var manager = Manager(t);
        Assert.NotNull(manager.ServerStartupFailure);

        GameWorlds.StopServer(t.World);
        levels.SetActive(true);
        GameWorlds.StartServer(t.World, port: 0);
        // Checked before any step: StartServer itself clears the old failure, not the later
        // success.
        Assert.Null(manager.ServerStartupFailure);
        t.RunSeconds(2);
        Assert.True(manager.serverSystemsReady);
    }
}

/// <summary>A stepped clock whose date reading can be made to fail, as a broken system clock would.</summary>
sealed class FailingDateClock : Zav.Engine.Time.IClock
{
    /// <summary>
    /// A fixed UTC start keeps the date independent of the machine's clock.
    /// </summary>
    DateTime utc = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);

    public bool DateFails { get; set; }
    public double RealSeconds { get; private set; }
    /// <summary>
    /// Only the date reading throws; RealSeconds keeps advancing, so a timeout can still run out
    /// while the date is unreadable.
    /// </summary>
    public DateTime UtcNow => DateFails ? throw new InvalidOperationException("clock unreadable") : utc;

    /// <summary>
    /// Advances both times by one delta and then ticks the world, so a tick sees the new time. At
    /// the default delta, 29 seconds take about 870 ticks; rounding in the sum can add one more.
    /// </summary>
    public void Step(World world, double seconds, double delta = 1.0 / 30)
    {
        for (var elapsed = 0.0; elapsed < seconds; elapsed += delta)
        {
            RealSeconds += delta;
            utc = utc.AddSeconds(delta);
            world.Tick();
        }
    }
}

public class ServerClockTimeoutTests
{
    [Fact]
    public void A_clock_that_never_becomes_ready_fails_the_start_after_thirty_seconds()
    {
        var clock = new FailingDateClock();
        var name = "clock-timeout-" + Guid.NewGuid().ToString("N");
        var world = GameWorlds.CreateServer(new WorldOptions
        {
            Name = name,
            Clock = clock,
            Preferences = Zav.Engine.Prefs.Preferences.InMemory(),
            DataPath = Path.Combine(Path.GetTempPath(), "zav-tests", name, "data"),
        });
        var lines = new System.Collections.Concurrent.ConcurrentQueue<string>();
        // The log is shared by worlds, so lines are filtered by this world's unique name.
        void Listen(Zav.Engine.Logging.LogEntry e) { if (e.WorldName == name) lines.Enqueue(e.Message); }
        Zav.Engine.Logging.Log.AddListener(Listen);
        try
        {
            world.LoadScene(GameWorlds.WorldSceneName);
            GameWorlds.StartServer(world, port: 0);
            // Set before the first step after the start, so the time sync does not get a good
            // reading while the server is running.
            clock.DateFails = true;
            // One second short of the limit, where no failure may be reported yet.
            clock.Step(world, 29);
            NetworkManagerMMO manager;
            using (world.Enter()) manager = NetworkManagerMMO.singleton!;
            Assert.Null(manager.ServerStartupFailure);

            // Brings the total to about 31 seconds, past the 30 second limit.
            clock.Step(world, 2);

            const string failure = "ServerTimeSync zaman aşımı: 30 saniyede hazır olmadı.";
            Assert.Equal(failure, manager.ServerStartupFailure);
            Assert.False(manager.serverSystemsReady);
            Assert.Contains("[ServerStartup] " + failure, lines);
            Assert.Contains("[ServerTimeSync] ❌ System time initialization failed: clock unreadable", lines);
            Assert.Contains("[ServerTimeSync] ❌ System time initialization failed!", lines);
            var waits = lines.Where(l => l.StartsWith("[NetworkManagerMMO] ⏳ Waiting for ServerTimeSync...", StringComparison.Ordinal)).ToList();
            // A wait line comes every 2 seconds, from 2 to 28, which makes 14; at 30 the timeout
            // is reported instead.
            Assert.Equal(14, waits.Count);
            Assert.Equal("[NetworkManagerMMO] ⏳ Waiting for ServerTimeSync... (2s)", waits[0]);
            Assert.Equal("[NetworkManagerMMO] ⏳ Waiting for ServerTimeSync... (28s)", waits[^1]);
        }
        finally
        {
            Zav.Engine.Logging.Log.RemoveListener(Listen);
            // The date is made readable again before quitting, so shutdown does not run into the
            // same exception.
            clock.DateFails = false;
            world.Quit();
        }
    }
}
