using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Engine.Networking;
using Zav.Engine.Prefs;
using Zav.Engine.Time;

namespace Zav.Benchmarks;

/// <summary>
/// The server's cost per frame of networked objects each changing one variable per frame, seen by
/// clients over loopback through the interest grid (each client's ship sees the objects within
/// 100 m, a few dozen of them), beside raw LiteNetLib sending the same bytes to the same peers,
/// at 1,000 objects x 50 clients and 5,000 objects x 200 clients. Both sides are given in wall time
/// and in the server thread's processor time: the clients' hundreds of transport threads run in
/// this process, and on a busy machine they and other processes hold the cores the server waits for.
/// </summary>
public static class NetworkBenchmark
{
    internal const int WarmupFrames = 60;
    internal const int MeasuredFrames = 150;
    internal const int TickRate = 30;
    const float VisibilityRange = 100;
    /// <summary>About this many objects within each client's range.</summary>
    const int SeenPerClient = 60;

    public sealed class BenchCounter : NetworkBehaviour
    {
        [SyncOrder(1)] public readonly SyncVar<int> value = new();

        protected internal override void Update()
        {
            if (isServer) value.Value++;
        }
    }

    static readonly ObjectTemplate template = ObjectTemplate.Build("BenchCounter", root =>
    {
        root.AddComponent<NetworkIdentity>();
        root.AddComponent<BenchCounter>();
    });

    static readonly ObjectTemplate shipTemplate = ObjectTemplate.Build("BenchShip", root => root.AddComponent<NetworkIdentity>());

    public static void Run(string[] args)
    {
        Log.WriteToConsole = false;
        var lines = new List<string>();
        foreach (var (objects, clients) in new[] { (1000, 50), (5000, 200) })
        {
            var layer = MeasureLayer(objects, clients);
            var (rawMs, rawCpuMs) = MeasureRaw(layer.bytesPerPeer);
            var total = layer.bytesPerPeer.Sum();
            lines.Add($"{objects} objects x 1 variable per frame, {clients} clients, {layer.seen:F0} objects seen per client on average:");
            lines.Add($"  layer: {layer.layerMs:F3} ms per frame in its receive and send phases ({layer.tickMs:F3} ms the whole server frame with the objects' updates), {total / 1024.0:F1} KiB per frame ({total / clients:F0} B per client)");
            lines.Add($"  raw LiteNetLib, same bytes to the same {clients} peers: {rawMs:F3} ms per frame");
            lines.Add($"  ratio layer/raw: {layer.layerMs / rawMs:F2} (whole server frame/raw: {layer.tickMs / rawMs:F2})");
            if (ThreadCpuClock.Available)
                lines.Add($"  processor time: layer {layer.layerCpuMs:F3} ms, raw {rawCpuMs:F3} ms, ratio {layer.layerCpuMs / rawCpuMs:F2}");
        }
        Log.WriteToConsole = true;
        Console.WriteLine($"net: loopback, {TickRate} frames/s, visibility {VisibilityRange:F0} m");
        foreach (var line in lines) Console.WriteLine(line);
    }

    internal static World NewWorld(string name, bool headless) =>
        new(new WorldOptions { Name = name, Headless = headless, Clock = new ManualClock(), Preferences = Preferences.InMemory() });

    static NetworkManager AddManager(World world, int clients)
    {
        using var scope = world.Enter();
        var manager = new SceneObject("NetworkManager").AddComponent<NetworkManager>();
        manager.port = 0;
        manager.listenAddress = "127.0.0.1";
        manager.maxConnections = clients + 1;
        manager.maxConnectionsPerAddress = 0; // every client comes from loopback at once
        manager.visibilityRange = VisibilityRange;
        manager.spawnPrefabs.Add(template);
        manager.spawnPrefabs.Add(shipTemplate);
        return manager;
    }

    static (double tickMs, double layerMs, double layerCpuMs, long[] bytesPerPeer, double seen) MeasureLayer(int objects, int clientCount)
    {
        var side = MathF.Sqrt(MathF.PI * VisibilityRange * VisibilityRange * objects / SeenPerClient);
        var random = new Zav.Engine.Mathematics.DeterministicRandom(9);
        System.Numerics.Vector3 Somewhere() => new(random.Range(0f, side), 0, random.Range(0f, side));
        var server = NewWorld("bench-server", headless: true);
        var serverManager = AddManager(server, clientCount);
        var phaseClock = new PhaseCpuClock();
        // Around the server's own phase handlers: the first are added before it starts, the second after.
        server.AddPhaseHandler(FramePhase.Receive, phaseClock.Begin);
        server.AddPhaseHandler(FramePhase.Send, phaseClock.Begin);
        using (server.Enter()) serverManager.StartServer();
        server.AddPhaseHandler(FramePhase.Receive, phaseClock.End);
        server.AddPhaseHandler(FramePhase.Send, phaseClock.End);
        var port = NetworkServer.For(server).listenPort;
        var clients = new List<World>();
        for (var i = 0; i < clientCount; i++)
        {
            var client = NewWorld($"bench-client{i}", headless: true);
            var manager = AddManager(client, clientCount);
            using (client.Enter()) manager.StartClient("127.0.0.1", port);
            clients.Add(client);
        }
        var all = clients.Prepend(server).ToList();
        var net = NetworkServer.For(server);
        StepUntil(all, () => net.connections.Count == clientCount && clients.All(c => NetworkClient.For(c).isConnected));
        foreach (var c in clients) using (c.Enter()) NetworkClient.For(c).Ready();
        StepUntil(all, () => net.connections.Values.All(c => c.isReady));
        using (server.Enter())
        {
            foreach (var connection in net.connections.Values.OrderBy(c => c.connectionId).ToList())
                net.AddPlayerForConnection(connection, shipTemplate.Instantiate(Somewhere(), System.Numerics.Quaternion.Identity));
            for (var i = 0; i < objects; i++) net.Spawn(template.Instantiate(Somewhere(), System.Numerics.Quaternion.Identity));
        }
        StepUntil(all, () => net.connections.Values.All(c => c.pendingSpawnCount == 0));
        RunPaced(all, server, WarmupFrames);
        var peers = net.connections.Values.OrderBy(c => c.connectionId).ToList();
        var before = peers.Select(c => c.bytesSent).ToArray();
        phaseClock.TotalMs = 0;
        var (serverTicks, layerMs) = RunPaced(all, server, MeasuredFrames);
        var layerCpuMs = phaseClock.TotalMs / MeasuredFrames;
        var perPeer = peers.Select((c, i) => (c.bytesSent - before[i]) / MeasuredFrames).ToArray();
        var seen = peers.Average(c => c.observing.Count - 1.0);
        foreach (var w in all.AsEnumerable().Reverse()) w.Quit();
        return (serverTicks.TotalMilliseconds / MeasuredFrames, layerMs / MeasuredFrames, layerCpuMs, perPeer, seen);
    }

    /// <summary>Adds up the processor time between its begin and end handlers.</summary>
    internal sealed class PhaseCpuClock
    {
        double started;
        public double TotalMs;
        public void Begin() => started = ThreadCpuClock.NowMs();
        public void End() => TotalMs += ThreadCpuClock.NowMs() - started;
    }

    /// <summary>Steps every world at the tick rate; returns the time of the server's ticks and of its network phases in them.</summary>
    static (TimeSpan ticks, double layerMs) RunPaced(List<World> worlds, World server, int frames)
    {
        var serverTime = TimeSpan.Zero;
        var layerMs = 0.0;
        var statistics = NetworkServer.For(server).statistics;
        var frameWatch = new Stopwatch();
        var tick = new Stopwatch();
        for (var f = 0; f < frames; f++)
        {
            frameWatch.Restart();
            foreach (var w in worlds)
            {
                if (w == server) tick.Restart();
                w.RunFrames(1, 1.0 / TickRate);
                if (w != server) continue;
                serverTime += tick.Elapsed;
                layerMs += statistics.lastFrameMs;
            }
            var rest = 1000.0 / TickRate - frameWatch.Elapsed.TotalMilliseconds;
            if (rest > 1) Thread.Sleep((int)rest);
        }
        return (serverTime, layerMs);
    }

    internal static void StepUntil(List<World> worlds, Func<bool> condition)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > 60) throw new TimeoutException("[Bench] the network set-up did not finish in 60 s");
            foreach (var w in worlds) w.RunFrames(1, 1.0 / TickRate);
            Thread.Sleep(1);
        }
    }

    sealed class RawListener : INetEventListener
    {
        public readonly List<NetPeer> peers = new();
        public void OnConnectionRequest(ConnectionRequest request) => request.AcceptIfKey("raw");
        public void OnPeerConnected(NetPeer peer) { lock (peers) peers.Add(peer); }
        public void OnPeerDisconnected(NetPeer peer, DisconnectInfo disconnectInfo) { }
        public void OnNetworkError(IPEndPoint endPoint, SocketError socketError) { }
        public void OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channelNumber, DeliveryMethod deliveryMethod) { }
        public void OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType) { }
        public void OnNetworkLatencyUpdate(NetPeer peer, int latency) { }
    }

    /// <summary>Each peer's bytes per frame, in packets of the layer's size, straight through LiteNetLib (wall and processor ms per frame).</summary>
    internal static (double wallMs, double cpuMs) MeasureRaw(long[] bytesPerPeer)
    {
        var peerCount = bytesPerPeer.Length;
        var serverListener = new RawListener();
        var server = new NetManager(serverListener) { AutoRecycle = true, UpdateTime = 5 };
        server.Start(IPAddress.Loopback, IPAddress.IPv6None, 0);
        var clients = new List<NetManager>();
        for (var i = 0; i < peerCount; i++)
        {
            var client = new NetManager(new RawListener()) { AutoRecycle = true, UpdateTime = 5 };
            client.Start(IPAddress.Loopback, IPAddress.IPv6None, 0);
            client.Connect("127.0.0.1", server.LocalPort, "raw");
            clients.Add(client);
        }
        var watch = Stopwatch.StartNew();
        while (serverListener.peers.Count < peerCount && watch.Elapsed.TotalSeconds < 30)
        {
            server.PollEvents();
            foreach (var c in clients) c.PollEvents();
            Thread.Sleep(1);
        }
        var payload = new byte[Math.Max(1, bytesPerPeer.Max())];
        new Random(1).NextBytes(payload);
        var packetSize = NetworkProtocol.PacketSoftLimit;
        double total = 0;
        double cpuTotal = 0;
        var tick = new Stopwatch();
        var frameWatch = new Stopwatch();
        for (var f = 0; f < WarmupFrames + MeasuredFrames; f++)
        {
            frameWatch.Restart();
            tick.Restart();
            var cpuStart = ThreadCpuClock.NowMs();
            server.PollEvents();
            for (var p = 0; p < serverListener.peers.Count; p++)
            {
                var bytes = (int)bytesPerPeer[p];
                for (var offset = 0; offset < bytes; offset += packetSize)
                    serverListener.peers[p].Send(payload.AsSpan(offset, Math.Min(packetSize, bytes - offset)), DeliveryMethod.ReliableOrdered);
            }
            server.TriggerUpdate();
            if (f >= WarmupFrames)
            {
                total += tick.Elapsed.TotalMilliseconds;
                cpuTotal += ThreadCpuClock.NowMs() - cpuStart;
            }
            foreach (var c in clients) c.PollEvents();
            var rest = 1000.0 / TickRate - frameWatch.Elapsed.TotalMilliseconds;
            if (rest > 1) Thread.Sleep((int)rest);
        }
        foreach (var c in clients) c.Stop();
        server.Stop();
        return (total / MeasuredFrames, cpuTotal / MeasuredFrames);
    }
}
