using System.Net;
using System.Net.Sockets;
using System.Text.RegularExpressions;

namespace Zav.Game.Tests.App;

/// <summary>
/// The built server as an operator runs it, met by outsiders: a client written from the protocol
/// page, a stranger's random datagrams, a port another program holds.
/// </summary>
public partial class ThirdPartyClientTests : IDisposable
{
    const string ReadyLine = "[ServerStartup] Tüm zorunlu başlangıç sistemleri hazır; oyuncu girişi tamamlanabilir.";
    /// <summary>The NPC population's last start-up line: after it a quiet server writes nothing by itself.</summary>
    const string PopulationLine = "[MobManager] Spawn tamamlandı; ";
    readonly string root = Path.Combine(Path.GetTempPath(), "zav-outsider-" + Guid.NewGuid().ToString("N"));
    string DataDir => Path.Combine(root, "data");

    public void Dispose()
    {
        if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
    }

    ProgramProcess StartServer(int port = 0)
    {
        var server = new ProgramProcess("--server", new Dictionary<string, string> { ["ZAV_SERVER_PORT"] = port.ToString(), ["ZAV_DATA_DIR"] = DataDir });
        Assert.True(server.WaitForOutput(ReadyLine, TimeSpan.FromSeconds(60)), server.Output);
        Assert.True(server.WaitForOutput(PopulationLine, TimeSpan.FromSeconds(60)), server.Output);
        return server;
    }

    static int PortOf(ProgramProcess server) => int.Parse(ListeningLine().Match(server.Output).Groups[1].Value);

    static string VersionOf(ProgramProcess server) => WireVersionLine().Match(server.Output).Groups[1].Value.TrimEnd('\r');

    static List<string> Lines(string output) => output.Split('\n').Select(l => l.TrimEnd('\r')).Where(l => l.Length > 0).ToList();

    [Fact]
    public void A_client_written_from_the_protocol_page_registers_signs_in_and_reads_its_list()
    {
        using var server = StartServer();
        var port = PortOf(server);
        var version = VersionOf(server);
        Assert.Matches("^.+\\+[0-9a-f]{16}$", version);

        using (var newcomer = new ThirdPartyClient(port))
        {
            Assert.True(newcomer.WaitFor(() => newcomer.Connected), "no connection");
            newcomer.SendRegister("Kaptan", "deniz-sifresi", "kaptan@example.org", version);
            Assert.True(newcomer.WaitFor(() => newcomer.Has("CharactersAvailableMsg") || newcomer.Has("ErrorMsg")), "no answer to the registration");
            Assert.False(newcomer.Has("ErrorMsg"), newcomer.Has("ErrorMsg") ? newcomer.Error().text : "");
            Assert.True(newcomer.Has("RegisterSuccessMsg"));
            Assert.Empty(newcomer.CharacterNames());
        }

        using (var returning = new ThirdPartyClient(port))
        {
            Assert.True(returning.WaitFor(() => returning.Connected), "no connection");
            returning.SendLogin("Kaptan", "deniz-sifresi", version);
            Assert.True(returning.WaitFor(() => returning.Has("CharactersAvailableMsg")), "no character list after the login");
            Assert.Equal("Kaptan", returning.LoginSuccessAccount());
            Assert.Empty(returning.CharacterNames());
        }

        using (var outdated = new ThirdPartyClient(port))
        {
            Assert.True(outdated.WaitFor(() => outdated.Connected), "no connection");
            outdated.SendLogin("Kaptan", "deniz-sifresi", "0.9");
            Assert.True(outdated.WaitFor(() => !outdated.Connected && outdated.DisconnectReason != null), "the refused client was not closed");
            Assert.Equal(("outdated version", true), outdated.Error());
            Assert.Equal("refused", outdated.DisconnectReason);
        }

        if (!OperatingSystem.IsWindows()) AssertOnlyTheServersUserCanRead(DataDir);
    }

    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    static void AssertOnlyTheServersUserCanRead(string dataDir)
    {
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(dataDir));
        foreach (var file in new[] { "Database.sqlite", "Database.sqlite-wal", "Database.sqlite-shm", "password-pepper.key" })
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(dataDir, file)));
    }

    [Fact]
    public void Random_datagrams_leave_a_few_tagged_lines_and_the_server_serves_on()
    {
        using var server = StartServer();
        var port = PortOf(server);
        var before = Lines(server.Output).Count;

        using (var stranger = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0)))
        {
            var random = new Random(18);
            var datagram = new byte[64];
            var target = new IPEndPoint(IPAddress.Loopback, port);
            for (var i = 0; i < 100_000; i++)
            {
                random.NextBytes(datagram);
                stranger.Send(datagram, random.Next(1, datagram.Length), target);
            }
        }

        using (var player = new ThirdPartyClient(port))
        {
            Assert.True(player.WaitFor(() => player.Connected), "no connection after the flood");
            player.SendRegister("Kaptan", "deniz-sifresi", "", VersionOf(server));
            Assert.True(player.WaitFor(() => player.Has("CharactersAvailableMsg")), "no character list after the flood");
        }

        // Besides the player's own registration lines (texts of the sign-in, untagged).
        var written = Lines(server.Output).Skip(before).Where(l => !l.EndsWith(": Kaptan", StringComparison.Ordinal)).ToList();
        Assert.InRange(written.Count, 1, 25);
        Assert.All(written, l => Assert.StartsWith("[", l));
        Assert.Contains(written, l => l.StartsWith("[Net] transport: ", StringComparison.Ordinal));
        Assert.InRange(written.Count(l => l.StartsWith("[Net] transport: ", StringComparison.Ordinal)), 1, 8);
    }

    [Fact]
    public void A_second_server_on_a_taken_port_says_which_and_exits_with_a_failure_status()
    {
        using var first = StartServer();
        var port = PortOf(first);

        using var second = new ProgramProcess("--server", new Dictionary<string, string> { ["ZAV_SERVER_PORT"] = port.ToString(), ["ZAV_DATA_DIR"] = Path.Combine(root, "second") });
        Assert.Equal(3, second.WaitForExit(TimeSpan.FromSeconds(60)));

        var lines = Lines(second.Output);
        Assert.Contains($"[Net] the server could not listen on 0.0.0.0 (all interfaces), UDP port {port}: the port is taken or the address is not this machine's", lines);
        Assert.Single(lines, l => l.StartsWith("[Net] transport: [B]Bind exception: ", StringComparison.Ordinal) && l.Contains("Address already in use", StringComparison.Ordinal));
        Assert.All(lines, l => Assert.StartsWith("[", l));
        Assert.DoesNotContain("[Server] running; stop with Ctrl+C or SIGTERM", lines);
        Assert.Null(first.WaitForExit(TimeSpan.FromMilliseconds(100)));
    }

    [GeneratedRegex(@"\[Net\] server listening on port (\d+)")]
    private static partial Regex ListeningLine();

    [GeneratedRegex(@"\[Authentication\] Wire version: (\S+)")]
    private static partial Regex WireVersionLine();
}
