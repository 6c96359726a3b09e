using System.Diagnostics;
using System.Text.RegularExpressions;
using SQLite;
using Zav.Game.Database;
using Zav.Game.Model;
using Zav.Game.Tests.App;

namespace Zav.Game.Tests.Server;

/// <summary>
/// The built server program restarted by an operator's request file while two captains sail:
/// a real process, real data and control folders, real clients over loopback.
/// </summary>
public sealed partial class RestartProgramTests : IDisposable
{
    const string ReadyLine = "[ServerStartup] Tüm zorunlu başlangıç sistemleri hazır; oyuncu girişi tamamlanabilir.";
    readonly string root = Path.Combine(Path.GetTempPath(), "zav-restart-" + Guid.NewGuid().ToString("N"));
    readonly List<SessionClient> clients = new();

    string DataDir => Path.Combine(root, "data");

    public void Dispose()
    {
        foreach (var client in clients) client.World.Quit();
        if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
    }

    [GeneratedRegex(@"\[Net\] server listening on port (\d+)")]
    private static partial Regex ListeningLine();

    /// <summary>
    /// Steps the client programs in real time until the condition holds: the server is another
    /// process on the machine's clock, so a client whose clock ran ahead would give up its sign-in
    /// (the handshake time-out) before a loaded server could answer.
    /// </summary>
    bool StepUntil(Func<bool> condition, double seconds = 60)
    {
        var watch = Stopwatch.StartNew();
        var stepped = 0.0;
        while (watch.Elapsed.TotalSeconds < TestPatience.Seconds(seconds))
        {
            var now = watch.Elapsed.TotalSeconds;
            var delta = Math.Clamp(now - stepped, 0.001, SessionRig.Frame);
            stepped = now;
            foreach (var client in clients)
                if (!client.World.IsQuitting) client.World.RunFrames(1, delta);
            if (condition()) return true;
            // The clients keep pace with a separate program's real time: a frame is the time that passed.
            Thread.Sleep(5);
        }
        return condition();
    }

    /// <summary>A newcomer registers, creates a captain of the family and sails it into the world.</summary>
    SessionClient CaptainAtSea(ProgramProcess server, int port, string account, int family)
    {
        var client = Newcomer(server, port, account);
        client.Send(new CharacterCreateMsg { name = account, classIndex = 0, familyNumber = family });
        Assert.True(StepUntil(() => client.Lists.Count == 2 || client.Errors.Count > 0), Story(server, client, "could not create a captain"));
        client.Select(0);
        Assert.True(StepUntil(() => client.OwnShip != null || client.Errors.Count > 0), Story(server, client, "did not enter the world"));
        Assert.Empty(client.Errors);
        return client;
    }

    SessionClient Newcomer(ProgramProcess server, int port, string account)
    {
        var client = new SessionClient("restart-program", port, account, register: true, testSea: false);
        clients.Add(client);
        Assert.True(StepUntil(() => client.Lists.Count == 1 || client.Errors.Count > 0), Story(server, client, "could not register"));
        Assert.Empty(client.Errors);
        return client;
    }

    /// <summary>What a failed step says: the client's side and the server's last lines.</summary>
    static string Story(ProgramProcess server, SessionClient client, string failure)
    {
        var lines = server.Output.Split('\n');
        return $"{client.Account} {failure} (connected: {client.Connected}); the server's last lines:\n" + string.Join('\n', lines.TakeLast(40));
    }

    [Fact]
    public void A_restart_request_counts_down_to_every_captain_freezes_the_world_saves_them_offline_and_the_program_exits()
    {
        using var server = new ProgramProcess("--server", new Dictionary<string, string> { ["ZAV_SERVER_PORT"] = "0", ["ZAV_DATA_DIR"] = DataDir });
        Assert.True(server.WaitForOutput(ReadyLine, TimeSpan.FromSeconds(60)), server.Output);
        var port = int.Parse(ListeningLine().Match(server.Output).Groups[1].Value);
        var anna = CaptainAtSea(server, port, "Anna", family: 1);
        var bora = CaptainAtSea(server, port, "Bora", family: 2);
        using var control = new ControlFolder(Path.Combine(root, "control"));
        control.StartWatching();

        control.Request("""{"action":" Restart ","seconds":10}""");
        Assert.True(StepUntil(() => control.Last?.phase == "frozen"), server.Output);
        Assert.True(server.WaitForOutput(" entities stopped, player commands are dropped.", TimeSpan.FromSeconds(5)), server.Output);
        // While frozen the captains' commands are dropped, and a newcomer still signs in.
        anna.On(() => anna.OwnShip!.BeginCleanLogout());
        Newcomer(server, port, "Cem");

        Assert.True(StepUntil(() => control.Last?.phase == "saved"), server.Output);
        control.StopWatching();
        Assert.Equal(0, server.WaitForExit(TimeSpan.FromSeconds(30)));
        StepUntil(() => anna.ChatInfo.Count > 0 && bora.ChatInfo.Count > 0, 2);

        // "saving" is on disk only while the final save runs, which a poll from outside rarely meets.
        Assert.Equal(
            [("countdown", 10), ("countdown", 9), ("countdown", 8), ("countdown", 7), ("countdown", 6),
             ("frozen", 5), ("frozen", 4), ("frozen", 3), ("frozen", 2), ("frozen", 1), ("saved", 0)],
            control.Statuses.Where(s => s.phase != "saving").Select(s => s.Phase));
        Assert.All(control.Statuses, s => Assert.Equal("restart", s.action));
        Assert.Equal("2 player(s) saved", control.Last!.message);
        foreach (var client in new[] { anna, bora })
        {
            Assert.Equal(Enumerable.Range(1, 10).Reverse().Select(s => ($"LOCB:LOCC:#FF2020:LOC:server_restart_countdown|{s}", 1.6f)),
                client.Notifications.Shown.Where(n => n.message.Contains("server_restart_countdown", StringComparison.Ordinal)));
            Assert.Equal(["LOC:gm_shutdown_notice"], client.ChatInfo);
        }
        Assert.Matches(@"\[ServerRestart\] World unfrozen \([1-9]\d* commands were dropped\)\.", server.Output);
        Assert.Contains("[ServerRestart] Final save committed; process will exit. 2 player(s) saved", server.Output);
        Assert.Contains("[Server] stopped cleanly", server.Output);

        using var store = new SQLiteConnection(Path.Combine(DataDir, "Database.sqlite"));
        Assert.Equal([("Anna", false), ("Bora", false)], store.Query<characters>("SELECT * FROM characters ORDER BY name").Select(r => (r.name, r.online)));
    }
}
