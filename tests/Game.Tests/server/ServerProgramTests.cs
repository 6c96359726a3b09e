/*
 * Starts the built server as a child process with a temporary data folder and the environment
 * variables it reads, then judges it by its console output, its exit code and the database file it
 * leaves. Both tests follow the same path: wait for a known output line, send TERM, wait for exit
 * code 0, then inspect what was printed. One covers a normal start and stop, the other a data
 * folder that cannot be created.
 */
using System.Diagnostics;
using SQLite;
using Zav.Game.Tests.App;

namespace Zav.Game.Tests.Server;

/// <summary>The built program as an operator runs it: a real data folder, a real signal.</summary>
public class ServerProgramTests : IDisposable
{
    /// <summary>
    /// The GUID gives each test instance its own folder, so runs do not share a database.
    /// </summary>
    readonly string root = Path.Combine(Path.GetTempPath(), "zav-server-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The folder may be missing if the server ended before creating it, and deleting a missing
        // folder would throw.
        if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
    }

    const string ReadyLine = "[ServerStartup] Tüm zorunlu başlangıç sistemleri hazır; oyuncu girişi tamamlanabilir.";

    [Fact]
    public void On_an_empty_data_folder_the_server_starts_in_order_and_stops_on_sigterm_with_one_final_save()
    {
        var dataDir = Path.Combine(root, "data");
        // Port 0 lets the system pick a free port, so the test does not clash with other servers.
        using var server = new ProgramProcess("--server -zav-server-tick=30", new Dictionary<string, string> { ["ZAV_SERVER_PORT"] = "0", ["ZAV_DATA_DIR"] = dataDir });
        Assert.True(server.WaitForOutput(ReadyLine, TimeSpan.FromSeconds(60)), server.Output);

        server.SendSignal("TERM");
        Assert.Equal(0, server.WaitForExit(TimeSpan.FromSeconds(30)));

        var lines = server.Output.Split('\n').Select(l => l.TrimEnd('\r')).ToList();
        string[] inOrder =
        [
            "[Server] Tick rate override: 30 Hz (-zav-server-tick); idle NPC refresh mask 3.",
            "[ServerStartup] Başlatılıyor; login kapısı DB hazır olana kadar kapalı.",
            "[ServerStartup] DB bağlantısı ve şema hazırlanıyor...",
            "[Database] Ready. SQLite: " + Path.Combine(dataDir, "Database.sqlite"),
            "[ServerStartup] DB hazır; login doğrulaması açılabilir.",
            "[ServerStartup] ServerTimeSync bekleniyor.",
            "[ServerStartup] LevelManager aktif.",
            ReadyLine,
            "[Server] stopping",
            "[Shutdown] Final save on server-stop: 0 player(s) incl. 0 lingering.",
            "[Database] Closed SQLite: " + Path.Combine(dataDir, "Database.sqlite"),
            "[Server] stopped cleanly",
        ];
        // IndexOf gives -1 for a missing line, so presence is checked first; the positions must
        // then already equal their sorted copy, which proves the order while allowing other lines
        // in between.
        var positions = inOrder.Select(l => lines.IndexOf(l)).ToList();
        Assert.True(positions.All(p => p >= 0), server.Output);
        Assert.Equal(positions.Order(), positions);
        Assert.Single(lines, l => l.StartsWith("[Shutdown] Final save", StringComparison.Ordinal));

        // The file is opened only after the process has exited.
        using var file = new SQLiteConnection(Path.Combine(dataDir, "Database.sqlite"));
        var tables = file.QueryScalars<string>("SELECT name FROM sqlite_master WHERE type='table'");
        Assert.Contains("characters", tables);
        Assert.Contains("player_id_issued", tables);
        Assert.Contains("idx_characters_active_player_id", file.QueryScalars<string>("SELECT name FROM sqlite_master WHERE type='index'"));
    }

    [Fact]
    public void With_an_unwritable_data_folder_the_start_stops_and_the_process_keeps_running()
    {
        Directory.CreateDirectory(root);
        // A plain file stands where a parent folder is needed, so the data folder below it cannot
        // be created.
        var blocker = Path.Combine(root, "not-a-folder");
        File.WriteAllText(blocker, "");
        using var server = new ProgramProcess("--server", new Dictionary<string, string> { ["ZAV_SERVER_PORT"] = "0", ["ZAV_DATA_DIR"] = Path.Combine(blocker, "data") });
        Assert.True(server.WaitForOutput("[ServerStartup] Sistem açılışı durduruldu: DB hazır değil: ", TimeSpan.FromSeconds(60)), server.Output);
        Assert.Contains("[Database] Startup failed while opening or preparing SQLite", server.Output);

        Assert.True(server.WaitForOutput("[Server] running", TimeSpan.FromSeconds(10)), server.Output);
        // Null means the process had not exited within the second.
        Assert.Null(server.WaitForExit(TimeSpan.FromSeconds(1)));

        server.SendSignal("TERM");
        Assert.Equal(0, server.WaitForExit(TimeSpan.FromSeconds(30)));
        // The store never opened, so stopping has nothing to save.
        Assert.DoesNotContain("[Shutdown] Final save", server.Output);
        Assert.Contains("[Server] stopped cleanly", server.Output);
    }
}
