using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Engine.Networking;

namespace Zav.Benchmarks;

/// <summary>
/// The front door under a forged-request flood: the transport's own connection request replayed
/// from many loopback source addresses that never answer. Each round sends one request from each
/// of 50 new sources; between rounds the server's clock moves on, so every request of a later
/// round finds the pool before sign-in full and evicts one connection of the round before. Beside
/// it, the same flood against a bare LiteNetLib listener that accepts every request. The figure
/// is the server thread's cost per request: our frames (accept, eviction, the evicted
/// connection's end, all in the receive phase) against the bare listener's event polling.
/// </summary>
public static class FrontDoorBenchmark
{
    const int Rounds = 60;
    const int PerRound = 50;
    const int MaxConnections = 100;
    const double FrameSeconds = 1.0 / 30;

    /// <summary>Waits for a sign-in that never comes, as the game's does for a forged source.</summary>
    sealed class WaitingAuthenticator : NetworkAuthenticator { }

    public static void Run(string[] args)
    {
        Log.WriteToConsole = false;
        var request = CapturedRequest();
        var ours = MeasureServer(request);
        var bare = MeasureBare(request);
        Log.WriteToConsole = true;
        Console.WriteLine($"frontdoor: {Rounds} rounds x {PerRound} forged requests of {request.Length} bytes, loopback; cap {MaxConnections}, {MaxConnections / 2} before sign-in");
        Console.WriteLine($"  layer: {ours.evicted} evicted, {ours.held} connections held at the end; {ours.wallUs:F1} us per request in the server's receive phase" + Cpu(ours.cpuUs) + $", {ours.frameUs:F1} us in its whole frames");
        Console.WriteLine($"  bare LiteNetLib listener: {bare.held} connections held at the end; {bare.wallUs:F1} us per request polling its events" + Cpu(bare.cpuUs));
        Console.WriteLine($"  ratio layer/bare: wall {ours.wallUs / bare.wallUs:F2}" + (ThreadCpuClock.Available ? $", processor {ours.cpuUs / bare.cpuUs:F2}" : ""));
    }

    static string Cpu(double us) => ThreadCpuClock.Available ? $" ({us:F1} us processor time)" : "";

    /// <summary>The connection request a LiteNetLib peer sends, caught on a plain socket.</summary>
    static byte[] CapturedRequest()
    {
        using var catcher = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        catcher.Client.ReceiveTimeout = 10_000;
        var peer = new NetManager(new EventBasedNetListener()) { IPv6Enabled = false };
        peer.Start(IPAddress.Loopback, IPAddress.IPv6None, 0);
        peer.Connect("127.0.0.1", ((IPEndPoint)catcher.Client.LocalEndPoint!).Port, NetworkProtocol.ConnectionKey);
        var from = new IPEndPoint(IPAddress.Any, 0);
        var bytes = catcher.Receive(ref from);
        peer.Stop();
        return bytes;
    }

    /// <summary>One round's sources: new sockets on 127.0.8.0/21, so each request is a new peer.</summary>
    static List<Socket> Sources(int round)
    {
        var sockets = new List<Socket>();
        for (var i = 0; i < PerRound; i++)
        {
            var n = round * PerRound + i;
            var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
            socket.Bind(new IPEndPoint(new IPAddress(new byte[] { 127, (byte)(8 + n / 65536 % 8), (byte)(n / 256 % 256), (byte)(1 + n % 250) }), 0));
            sockets.Add(socket);
        }
        return sockets;
    }

    /// <summary>Sends each source's request and waits (polling) until every one was answered.</summary>
    static void Flood(byte[] request, int port, int round, Action poll)
    {
        var sources = Sources(round);
        var target = new IPEndPoint(IPAddress.Loopback, port);
        foreach (var socket in sources) socket.SendTo(request, target);
        var answered = new bool[sources.Count];
        var watch = Stopwatch.StartNew();
        while (answered.Contains(false) && watch.Elapsed.TotalSeconds < 10)
        {
            poll();
            for (var i = 0; i < sources.Count; i++) answered[i] |= sources[i].Available > 0;
        }
        foreach (var socket in sources) socket.Dispose();
    }

    /// <summary>Wall and processor time between its two handlers, summed.</summary>
    sealed class PhaseClock
    {
        long startTicks;
        double startCpu;
        public TimeSpan Wall;
        public double CpuMs;

        public void Begin()
        {
            startTicks = Stopwatch.GetTimestamp();
            if (ThreadCpuClock.Available) startCpu = ThreadCpuClock.NowMs();
        }

        public void End()
        {
            Wall += Stopwatch.GetElapsedTime(startTicks);
            if (ThreadCpuClock.Available) CpuMs += ThreadCpuClock.NowMs() - startCpu;
        }
    }

    static (double wallUs, double cpuUs, double frameUs, int evicted, int held) MeasureServer(byte[] request)
    {
        var world = NetworkBenchmark.NewWorld("frontdoor-server", headless: true);
        var receive = new PhaseClock();
        var frame = new PhaseClock();
        // Around the server's receive phase, where requests are accepted and connections end.
        world.AddPhaseHandler(FramePhase.Receive, receive.Begin);
        using (world.Enter())
        {
            var manager = new SceneObject("NetworkManager").AddComponent<NetworkManager>();
            manager.port = 0;
            manager.listenAddress = "127.0.0.1";
            manager.maxConnections = MaxConnections;
            manager.authenticator = manager.SceneObject.AddComponent<WaitingAuthenticator>();
            manager.StartServer();
        }
        world.AddPhaseHandler(FramePhase.Receive, receive.End);
        var server = NetworkServer.For(world);
        var evicted = 0;
        server.OnDisconnected = c => { if (c.disconnectReason == NetworkProtocol.EvictedForNewcomerReason) evicted++; };
        void Frame()
        {
            frame.Begin();
            world.RunFrames(1, FrameSeconds);
            frame.End();
            Thread.Sleep(1);
        }
        for (var round = 0; round < Rounds; round++)
        {
            Flood(request, server.listenPort, round, Frame);
            // Some frames between rounds, well within the connections' return-path limit.
            for (var i = 0; i < 20; i++) Frame();
        }
        var held = server.connections.Count;
        world.Quit();
        const int requests = Rounds * PerRound;
        return (receive.Wall.TotalMicroseconds / requests, receive.CpuMs * 1000 / requests, frame.Wall.TotalMicroseconds / requests, evicted, held);
    }

    static (double wallUs, double cpuUs, int held) MeasureBare(byte[] request)
    {
        var listener = new EventBasedNetListener();
        listener.ConnectionRequestEvent += r => r.AcceptIfKey(NetworkProtocol.ConnectionKey);
        var manager = new NetManager(listener) { IPv6Enabled = false, UpdateTime = 5, DisconnectTimeout = 5000 };
        manager.Start(IPAddress.Loopback, IPAddress.IPv6None, 0);
        var wall = TimeSpan.Zero;
        var cpu = 0.0;
        void Poll()
        {
            var cpuStart = ThreadCpuClock.Available ? ThreadCpuClock.NowMs() : 0;
            var start = Stopwatch.GetTimestamp();
            manager.PollEvents();
            wall += Stopwatch.GetElapsedTime(start);
            if (ThreadCpuClock.Available) cpu += ThreadCpuClock.NowMs() - cpuStart;
            Thread.Sleep(1);
        }
        for (var round = 0; round < Rounds; round++)
        {
            Flood(request, manager.LocalPort, round, Poll);
            for (var i = 0; i < 20; i++) Poll();
        }
        var held = manager.ConnectedPeersCount;
        manager.Stop();
        return (wall.TotalMicroseconds / (Rounds * PerRound), cpu * 1000 / (Rounds * PerRound), held);
    }
}
