using SQLite;
using Zav.Engine.Core;
using Zav.Game.Model;
using Zav.Game.Server;
using Zav.Game.Social;
using Zav.Game.Tests.Database;

namespace Zav.Game.Tests.Server;

public class ServerStartupTests
{
    static readonly string[] ReadySequence =
    [
        "Başlatılıyor; login kapısı DB hazır olana kadar kapalı.",
        "DB bağlantısı ve şema hazırlanıyor...",
        "DB hazır; login doğrulaması açılabilir.",
        "ServerTimeSync bekleniyor.",
        "ServerTimeSync aktif; saat *",
        "LevelManager doğrulanıyor...",
        "LevelManager aktif.",
        "Rank tabloları hazır (0 tanım, açılışta hesaplandı, yenileme 315 sn sonra ve her 600 sn).",
        "RankingDataManager oluşturuldu ve aktif.",
        "Server başlangıç event'leri tamamlandı.",
        "GuildTreasuryService aktif.",
        "ServerRestartCountdown aktif.",
        "Tüm zorunlu başlangıç sistemleri hazır; oyuncu girişi tamamlanabilir.",
    ];

    static NetworkManagerMMO Manager(StoreTestWorld t)
    {
        using (t.World.Enter()) return NetworkManagerMMO.singleton!;
    }

    static List<string> StartupStages(StoreTestWorld t) =>
        t.Lines.Where(l => l.StartsWith("[ServerStartup] ", StringComparison.Ordinal)).Select(l => l["[ServerStartup] ".Length..]).ToList();

    [Fact]
    public void On_an_empty_folder_the_server_opens_the_store_waits_for_its_clock_and_reports_ready_in_order()
    {
        using var t = new StoreTestWorld();
        t.LoadWorldScene();
        GameWorlds.StartServer(t.World);
        var manager = Manager(t);
        Assert.False(manager.serverSystemsReady);

        t.RunSeconds(2);

        Assert.True(manager.serverSystemsReady);
        Assert.Null(manager.serverStartupFailure);
        var stages = StartupStages(t);
        Assert.Equal(ReadySequence.Length, stages.Count);
        for (var i = 0; i < stages.Count; i++)
        {
            if (ReadySequence[i].EndsWith('*')) Assert.StartsWith(ReadySequence[i][..^1], stages[i]);
            else Assert.Equal(ReadySequence[i], stages[i]);
        }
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
        var blocker = Path.Combine(Path.GetTempPath(), "zav-tests", "blocker-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.GetDirectoryName(blocker)!);
        File.WriteAllText(blocker, "not a folder");
        using var t = new StoreTestWorld(dataPath: Path.Combine(blocker, "data"));
        t.LoadWorldScene();
        GameWorlds.StartServer(t.World);
        t.RunSeconds(3);

        var manager = Manager(t);
        Assert.False(manager.serverSystemsReady);
        Assert.True(manager.isServerActive);
        Assert.Contains(t.Errors, e => e.StartsWith("[Database] Startup failed while opening or preparing SQLite", StringComparison.Ordinal));
        Assert.Contains(t.Errors, e => e.StartsWith("[ServerStartup] DB hazır değil: ", StringComparison.Ordinal));
        Assert.Contains(t.Errors, e => e.StartsWith("[ServerStartup] Sistem açılışı durduruldu: DB hazır değil: ", StringComparison.Ordinal));
        Assert.Contains(blocker, manager.serverStartupFailure);
        Assert.Equal("DB hazır değil.", manager.ServerStartupFailure);
        Assert.DoesNotContain(StartupStages(t), s => s.StartsWith("ServerTimeSync aktif", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_a_level_manager_in_the_scene_the_start_stops_before_the_world_systems()
    {
        using var t = new StoreTestWorld();
        t.LoadWorldScene();
        using (t.World.Enter()) EngineObject.DestroyImmediate(t.World.Scene.FindObjectOfType<LevelManager>()!.SceneObject);
        GameWorlds.StartServer(t.World);
        t.RunSeconds(2);

        var manager = Manager(t);
        Assert.False(manager.serverSystemsReady);
        const string failure = "LevelManager bulunamadı; dünya sistemleri güvenli biçimde başlatılmadı.";
        Assert.Equal(failure, manager.ServerStartupFailure);
        Assert.Contains("[ServerStartup] " + failure, t.Errors);
        Assert.Equal(["LevelManager doğrulanıyor...", failure], StartupStages(t)[^2..]);
        Assert.Null(manager.GetComponent<GuildTreasuryService>());
    }

    [Fact]
    public void Stopping_runs_one_final_save_and_quitting_afterwards_closes_the_store_without_a_second()
    {
        using var t = new StoreTestWorld();
        t.LoadWorldScene();
        GameWorlds.StartServer(t.World);
        t.RunSeconds(2);
        var manager = Manager(t);
        Game.Database.Database store;
        using (t.World.Enter()) store = Game.Database.Database.singleton!;

        GameWorlds.StopServer(t.World);
        GameWorlds.StopServer(t.World);
        t.World.Quit();

        Assert.Single(t.Lines, l => l == "[Shutdown] Final save on server-stop: 0 player(s) incl. 0 lingering.");
        Assert.DoesNotContain(t.Lines, l => l.Contains("application-quit", StringComparison.Ordinal));
        Assert.Single(t.Lines, l => l == "[Database] Closed SQLite: " + t.DatabasePath);
        Assert.False(manager.serverSystemsReady);
        Assert.False(manager.GetComponent<GuildTreasuryService>()?.IsRunning ?? false);
        Assert.Null(store.connection);
        using var file = new SQLiteConnection(t.DatabasePath);
        Assert.Equal("ok", file.ExecuteScalar<string>("PRAGMA integrity_check"));
    }

    [Fact]
    public void Quitting_a_running_server_saves_once_through_the_stop_path()
    {
        using var t = new StoreTestWorld();
        t.LoadWorldScene();
        GameWorlds.StartServer(t.World);
        t.RunSeconds(2);
        t.World.Quit();
        Assert.Single(t.Lines, l => l.StartsWith("[Shutdown] Final save on ", StringComparison.Ordinal));
        Assert.Single(t.Lines, l => l.StartsWith("[Database] Closed SQLite: ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_second_start_in_the_same_world_clears_the_previous_failure()
    {
        using var t = new StoreTestWorld();
        t.LoadWorldScene();
        var levels = t.World.Scene.FindObjectOfType<LevelManager>()!.SceneObject;
        levels.SetActive(false);
        using (t.World.Enter()) LevelManager.singleton = null;
        GameWorlds.StartServer(t.World);
        t.RunSeconds(2);
        var manager = Manager(t);
        Assert.NotNull(manager.ServerStartupFailure);

        GameWorlds.StopServer(t.World);
        levels.SetActive(true);
        GameWorlds.StartServer(t.World);
        Assert.Null(manager.ServerStartupFailure);
        t.RunSeconds(2);
        Assert.True(manager.serverSystemsReady);
    }
}
