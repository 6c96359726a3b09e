using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.RegularExpressions;
using LiteNetLib;
using Zav.Game.Tests.Client;

namespace Zav.Game.Tests.App;

/// <summary>
/// The front door of the built server under a forged-request flood, with default options. The
/// class runs one at a time with the window tests (in a window shard: in its own test process
/// beside the game shard), started after the run's start-up: its subject is how the door shares
/// its slots under a flood, and a server whose frames are stalled by every test process compiling
/// at once, or by other tests in the same process, would test the machine instead.
/// </summary>
[Collection(ClientWindowCollection.Name), RunsTheProgram(AfterTheStartUp = true)]
public partial class ThirdPartyClientTests
{
    const int ForgedAddresses = 110;
    const int Newcomers = 20;
    static readonly TimeSpan FloodLength = TimeSpan.FromSeconds(60);
    static readonly TimeSpan FloodPeriod = TimeSpan.FromSeconds(2);
    static readonly TimeSpan NewcomerPeriod = TimeSpan.FromSeconds(3);
    const string IdleNpcLine = "[NPCShip] Cannot attack entity: ";

    /// <summary>The transport's own connection request, as a peer sends it: caught on a plain socket.</summary>
    static byte[] CapturedConnectionRequest()
    {
        using var catcher = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        catcher.Client.ReceiveTimeout = (int)TestPatience.Of(TimeSpan.FromSeconds(10)).TotalMilliseconds;
        var port = ((IPEndPoint)catcher.Client.LocalEndPoint!).Port;
        var peer = new NetManager(new EventBasedNetListener()) { IPv6Enabled = false };
        try
        {
            peer.Start(IPAddress.Loopback, IPAddress.IPv6None, 0);
            peer.Connect("127.0.0.1", port, "ZavNet1");
            var from = new IPEndPoint(IPAddress.Any, 0);
            return catcher.Receive(ref from);
        }
        finally { peer.Stop(); }
    }

    /// <summary>
    /// Replays one request from many loopback source addresses that never answer, each once a
    /// period at its own moment in it, for a bounded time; counts what the server sent back to them.
    /// </summary>
    sealed class ForgedFlood : IDisposable
    {
        readonly List<Socket> sources = new();
        readonly Thread thread;
        readonly byte[] request;
        readonly IPEndPoint server;

        public ForgedFlood(byte[] request, int port)
        {
            this.request = request;
            server = new IPEndPoint(IPAddress.Loopback, port);
            for (var n = 1; n <= ForgedAddresses; n++)
            {
                var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
                socket.Bind(new IPEndPoint(new IPAddress(new byte[] { 127, 0, 2, (byte)n }), 0));
                sources.Add(socket);
            }
            thread = new Thread(Replay) { IsBackground = true, Name = "forged flood" };
        }

        public int Rounds;
        public int Answers;
        public bool Finished => !thread.IsAlive;

        public void Start() => thread.Start();

        void Replay()
        {
            var watch = Stopwatch.StartNew();
            var buffer = new byte[2048];
            var spacing = FloodPeriod / sources.Count;
            for (var sent = 0; watch.Elapsed < FloodLength; sent++)
            {
                var socket = sources[sent % sources.Count];
                while (socket.Available > 0) { socket.Receive(buffer); Interlocked.Increment(ref Answers); }
                socket.SendTo(request, server);
                if (sent % sources.Count == sources.Count - 1) Interlocked.Increment(ref Rounds);
                var next = spacing * (sent + 1);
                // A flood at a steady rate of the machine's clock, as an attacker's would come.
                if (next > watch.Elapsed) Thread.Sleep(next - watch.Elapsed);
            }
        }

        public void Dispose()
        {
            thread.Join(TestPatience.Of(FloodLength + FloodPeriod));
            foreach (var socket in sources) socket.Dispose();
        }
    }

    /// <summary>A signed-in player who pings every 100 ms on a thread of its own while the flood runs.</summary>
    sealed class PingingBystander(ThirdPartyClient client, ForgedFlood flood)
    {
        public int Sent;
        public bool AllAnswered;

        public Thread Start()
        {
            var running = new Thread(Ping) { IsBackground = true, Name = "pinging bystander" };
            running.Start();
            return running;
        }

        void Ping()
        {
            var watch = Stopwatch.StartNew();
            while (!flood.Finished)
            {
                client.SendPing(watch.Elapsed.TotalSeconds);
                Sent++;
                client.WaitFor(() => !client.Connected || client.Count("NetworkPongMessage") == Sent, 0.1);
                var next = TimeSpan.FromMilliseconds(100 * Sent);
                // A ping every tenth of a second of real time, as a player's client keeps its link.
                if (next > watch.Elapsed) Thread.Sleep(next - watch.Elapsed);
            }
            AllAnswered = client.WaitFor(() => client.Count("NetworkPongMessage") == Sent);
        }
    }

    [Fact]
    public void While_forged_sources_replay_connection_requests_newcomers_sign_in_a_bystander_keeps_its_session_and_the_log_stays_small()
    {
        using var server = StartServer();
        var port = PortOf(server);
        var version = VersionOf(server);
        var request = CapturedConnectionRequest();

        using var bystander = new ThirdPartyClient(port);
        Assert.True(bystander.WaitFor(() => bystander.Connected), "no connection");
        bystander.SendRegister("Seyirci", "deniz-sifresi", "", version);
        Assert.True(bystander.WaitFor(() => bystander.Has("CharactersAvailableMsg")), "the bystander did not sign in");

        var logBefore = server.Output.Length;
        using var flood = new ForgedFlood(request, port);
        flood.Start();
        var pinger = new PingingBystander(bystander, flood);
        var pinging = pinger.Start();

        var signedIn = new List<string>();
        var failures = new List<string>();
        var watch = Stopwatch.StartNew();
        for (var i = 1; i <= Newcomers; i++)
        {
            var due = NewcomerPeriod * i - TimeSpan.FromSeconds(1);
            // Newcomers arrive spread over the flood's real time, not all at its start.
            if (due > watch.Elapsed) Thread.Sleep(due - watch.Elapsed);
            var account = $"Yolcu{i:00}";
            using var newcomer = new ThirdPartyClient(port, new IPAddress(new byte[] { 127, 0, 3, (byte)i }));
            if (!newcomer.WaitFor(() => newcomer.Connected || newcomer.DisconnectReason != null, 10) || !newcomer.Connected)
            {
                failures.Add($"{account}: not connected ({newcomer.DisconnectReason ?? "no answer"}) at {watch.Elapsed.TotalSeconds:F1} s");
                continue;
            }
            newcomer.SendRegister(account, "deniz-sifresi", "", version);
            var answered = newcomer.WaitFor(() => newcomer.Has("CharactersAvailableMsg") || newcomer.Has("ErrorMsg") || !newcomer.Connected, 10);
            if (answered && newcomer.Has("CharactersAvailableMsg")) signedIn.Add(account);
            else failures.Add($"{account}: {(newcomer.Has("ErrorMsg") ? newcomer.Error().text : newcomer.DisconnectReason ?? "no answer")} at {watch.Elapsed.TotalSeconds:F1} s");
        }
        Assert.True(pinging.Join(TestPatience.Of(FloodLength + TimeSpan.FromSeconds(40))), "the bystander's pings did not end");

        Assert.True(signedIn.Count == Newcomers, string.Join("\n", failures));
        Assert.True(bystander.Connected, "the bystander lost its session: " + bystander.DisconnectReason);
        Assert.True(pinger.AllAnswered, $"{bystander.Count("NetworkPongMessage")} of {pinger.Sent} pings answered");
        Assert.InRange(pinger.Sent, 300, 700);
        Assert.True(flood.Rounds >= 25, flood.Rounds + " rounds of the flood");
        // The server accepted the forged requests (on loopback the forged addresses do receive).
        Assert.True(flood.Answers >= ForgedAddresses, flood.Answers + " answers to the forged sources");

        var written = server.Output[logBefore..];
        var floodLines = FloodLines(written, signedIn);
        Assert.True(Encoding.UTF8.GetByteCount(string.Join("\n", floodLines)) < 5 * 1024, string.Join("\n", floodLines));
        Assert.Contains(floodLines, l => l.StartsWith("[Net] a connection from 127.0.2.", StringComparison.Ordinal));
    }

    /// <summary>
    /// The lines written during the flood less those of the newcomers' own sign-ins and the sea's
    /// own NPC lines, which an idle server writes as well.
    /// </summary>
    static List<string> FloodLines(string written, IReadOnlyCollection<string> newcomers)
    {
        var lines = Lines(written).Where(l => !l.StartsWith(IdleNpcLine, StringComparison.Ordinal)).ToList();
        var ids = lines.Select(l => NewcomerConnection().Match(l)).Where(m => m.Success).Select(m => m.Groups[1].Value).ToHashSet();
        bool Newcomer(string line) =>
            line.Contains("127.0.3.", StringComparison.Ordinal)
            || newcomers.Any(a => line.Contains(a, StringComparison.Ordinal))
            || (ConnectionId().Match(line) is { Success: true } m && ids.Contains(m.Groups[1].Value));
        return lines.Where(l => !Newcomer(l)).ToList();
    }

    [GeneratedRegex(@"connection (\d+) \(127\.0\.3\.\d+\)")]
    private static partial Regex NewcomerConnection();

    [GeneratedRegex(@"conn=(\d+)\b")]
    private static partial Regex ConnectionId();
}
