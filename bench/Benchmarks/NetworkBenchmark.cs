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
/// The server's cost per frame of 1,000 networked objects each changing one variable per frame,
/// observed by 50 clients over loopback, beside raw LiteNetLib sending the same bytes to 50 peers.
/// </summary>
public static class NetworkBenchmark
{
    const int Objects = 1000;
    const int Clients = 50;
    const int WarmupFrames = 60;
    const int MeasuredFrames = 150;
    const int TickRate = 30;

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

    public static void Run(string[] args)
    {
        Log.WriteToConsole = false;
        var (layerMs, bytesPerFrame) = MeasureLayer();
        var perConnection = bytesPerFrame / Clients;
        var rawMs = MeasureRaw((int)perConnection);
        Log.WriteToConsole = true;
        Console.WriteLine($"net: {Objects} objects x 1 variable per frame, {Clients} clients, loopback, {TickRate} frames/s");
        Console.WriteLine($"  layer: {layerMs:F3} ms per server frame, {bytesPerFrame / 1024.0:F1} KiB per frame ({perConnection:F0} B per client), {bytesPerFrame * TickRate / (1024.0 * 1024.0):F2} MiB/s");
        Console.WriteLine($"  raw LiteNetLib, same bytes to {Clients} peers: {rawMs:F3} ms per frame");
        Console.WriteLine($"  overhead ratio layer/raw: {layerMs / rawMs:F2}");
    }

    static World NewWorld(string name, bool headless) =>
        new(new WorldOptions { Name = name, Headless = headless, Clock = new ManualClock(), Preferences = Preferences.InMemory() });

    static NetworkManager AddManager(World world)
    {
        using var scope = world.Enter();
        var manager = new SceneObject("NetworkManager").AddComponent<NetworkManager>();
        manager.port = 0;
        manager.listenAddress = "127.0.0.1";
        manager.maxConnections = Clients + 1;
        manager.maxConnectionsPerAddress = 0; // every client comes from loopback at once
        manager.spawnPrefabs.Add(template);
        return manager;
    }

    static (double msPerFrame, double bytesPerFrame) MeasureLayer()
    {
        var server = NewWorld("bench-server", headless: true);
        var serverManager = AddManager(server);
        using (server.Enter()) serverManager.StartServer();
        var port = NetworkServer.For(server).listenPort;
        var clients = new List<World>();
        for (var i = 0; i < Clients; i++)
        {
            var client = NewWorld($"bench-client{i}", headless: true);
            var manager = AddManager(client);
            using (client.Enter()) manager.StartClient("127.0.0.1", port);
            clients.Add(client);
        }
        var all = clients.Prepend(server).ToList();
        StepUntil(all, () => NetworkServer.For(server).connections.Count == Clients && clients.All(c => NetworkClient.For(c).isConnected));
        foreach (var c in clients) using (c.Enter()) NetworkClient.For(c).Ready();
        StepUntil(all, () => NetworkServer.For(server).connections.Values.All(c => c.isReady));
        using (server.Enter())
        {
            var net = NetworkServer.For(server);
            for (var i = 0; i < Objects; i++)
            {
                var obj = template.Instantiate(new System.Numerics.Vector3(i, 0, 0), System.Numerics.Quaternion.Identity);
                net.SetVisibility(obj.GetComponent<NetworkIdentity>()!, Visibility.ForceShown);
                net.Spawn(obj);
            }
        }
        StepUntil(all, () => clients.All(c => NetworkClient.For(c).spawned.Count == Objects));
        RunPaced(all, server, WarmupFrames);
        var sentBefore = NetworkServer.For(server).connections.Values.Sum(c => c.bytesSent);
        var serverTicks = RunPaced(all, server, MeasuredFrames);
        var sent = NetworkServer.For(server).connections.Values.Sum(c => c.bytesSent) - sentBefore;
        foreach (var w in all.AsEnumerable().Reverse()) w.Quit();
        return (serverTicks.TotalMilliseconds / MeasuredFrames, (double)sent / MeasuredFrames);
    }

    /// <summary>Steps every world at the tick rate; returns the time spent in the server's ticks.</summary>
    static TimeSpan RunPaced(List<World> worlds, World server, int frames)
    {
        var serverTime = TimeSpan.Zero;
        var frameWatch = new Stopwatch();
        var tick = new Stopwatch();
        for (var f = 0; f < frames; f++)
        {
            frameWatch.Restart();
            foreach (var w in worlds)
            {
                if (w == server) tick.Restart();
                w.RunFrames(1, 1.0 / TickRate);
                if (w == server) serverTime += tick.Elapsed;
            }
            var rest = 1000.0 / TickRate - frameWatch.Elapsed.TotalMilliseconds;
            if (rest > 1) Thread.Sleep((int)rest);
        }
        return serverTime;
    }

    static void StepUntil(List<World> worlds, Func<bool> condition)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > 30) throw new TimeoutException("[Bench] the network set-up did not finish in 30 s");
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

    /// <summary>The same bytes per peer per frame, in packets of the layer's size, straight through LiteNetLib.</summary>
    static double MeasureRaw(int bytesPerPeer)
    {
        var serverListener = new RawListener();
        var server = new NetManager(serverListener) { AutoRecycle = true, UpdateTime = 5 };
        server.Start(IPAddress.Loopback, IPAddress.IPv6None, 0);
        var clients = new List<NetManager>();
        for (var i = 0; i < Clients; i++)
        {
            var client = new NetManager(new RawListener()) { AutoRecycle = true, UpdateTime = 5 };
            client.Start(IPAddress.Loopback, IPAddress.IPv6None, 0);
            client.Connect("127.0.0.1", server.LocalPort, "raw");
            clients.Add(client);
        }
        var watch = Stopwatch.StartNew();
        while (serverListener.peers.Count < Clients && watch.Elapsed.TotalSeconds < 30)
        {
            server.PollEvents();
            foreach (var c in clients) c.PollEvents();
            Thread.Sleep(1);
        }
        var payload = new byte[Math.Max(1, bytesPerPeer)];
        new Random(1).NextBytes(payload);
        var packetSize = NetworkProtocol.PacketSoftLimit;
        double total = 0;
        var tick = new Stopwatch();
        var frameWatch = new Stopwatch();
        for (var f = 0; f < WarmupFrames + MeasuredFrames; f++)
        {
            frameWatch.Restart();
            tick.Restart();
            server.PollEvents();
            foreach (var peer in serverListener.peers)
                for (var offset = 0; offset < payload.Length; offset += packetSize)
                    peer.Send(payload.AsSpan(offset, Math.Min(packetSize, payload.Length - offset)), DeliveryMethod.ReliableOrdered);
            server.TriggerUpdate();
            if (f >= WarmupFrames) total += tick.Elapsed.TotalMilliseconds;
            foreach (var c in clients) c.PollEvents();
            var rest = 1000.0 / TickRate - frameWatch.Elapsed.TotalMilliseconds;
            if (rest > 1) Thread.Sleep((int)rest);
        }
        foreach (var c in clients) c.Stop();
        server.Stop();
        return total / MeasuredFrames;
    }
}
