using System.Diagnostics;
using Zav.Engine.Core;
using Zav.Engine.Networking;

namespace Zav.Benchmarks;

/// <summary>
/// The network layer's side of the net benchmark: a server world whose networked objects each
/// change one variable per frame, and client worlds on loopback whose ships each see the objects
/// within the visibility range.
/// </summary>
internal sealed class NetworkLayerRig : IDisposable
{
    readonly World server;
    readonly List<World> clients = new();
    readonly List<World> all;
    readonly NetworkServer net;
    readonly List<NetworkConnectionToClient> peers;
    readonly NetworkBenchmark.PhaseCpuClock phaseClock = new();
    readonly Stopwatch tick = new();
    long[] bytesAtMark;
    double laneBusyMs;

    public NetworkLayerRig(int objects, int clientCount)
    {
        var (ships, counters) = Placements(objects, clientCount);
        server = NetworkBenchmark.NewWorld("bench-server", headless: true);
        var serverManager = NetworkBenchmark.AddManager(server, clientCount);
        // Around the server's own phase handlers: the first are added before it starts, the second after.
        server.AddPhaseHandler(FramePhase.Receive, phaseClock.Begin);
        server.AddPhaseHandler(FramePhase.Send, phaseClock.Begin);
        using (server.Enter()) serverManager.StartServer();
        server.AddPhaseHandler(FramePhase.Receive, phaseClock.End);
        server.AddPhaseHandler(FramePhase.Send, phaseClock.End);
        var port = NetworkServer.For(server).listenPort;
        for (var i = 0; i < clientCount; i++)
        {
            var client = NetworkBenchmark.NewWorld($"bench-client{i}", headless: true);
            var manager = NetworkBenchmark.AddManager(client, clientCount);
            using (client.Enter()) manager.StartClient("127.0.0.1", port);
            clients.Add(client);
        }
        all = clients.Prepend(server).ToList();
        net = NetworkServer.For(server);
        if (ThreadCpuClock.Available) net.statistics.partClock = ThreadCpuClock.NowMs;
        NetworkBenchmark.StepUntil(all, () => net.connections.Count == clientCount && clients.All(c => NetworkClient.For(c).isConnected));
        foreach (var c in clients) using (c.Enter()) NetworkClient.For(c).Ready();
        NetworkBenchmark.StepUntil(all, () => net.connections.Values.All(c => c.isReady));
        using (server.Enter())
        {
            var ship = 0;
            foreach (var connection in net.connections.Values.OrderBy(c => c.connectionId).ToList())
                net.AddPlayerForConnection(connection, NetworkBenchmark.ShipTemplate.Instantiate(ships[ship++], System.Numerics.Quaternion.Identity));
            foreach (var at in counters) net.Spawn(NetworkBenchmark.CounterTemplate.Instantiate(at, System.Numerics.Quaternion.Identity));
        }
        NetworkBenchmark.StepUntil(all, () => net.connections.Values.All(c => c.pendingSpawnCount == 0));
        peers = net.connections.Values.OrderBy(c => c.connectionId).ToList();
        bytesAtMark = new long[peers.Count];
    }

    /// <summary>
    /// Where the clients' ships and the objects stand: scattered over a square sized so that a
    /// ship sees about <see cref="NetworkBenchmark.SeenPerClient"/> objects, the same for every run.
    /// </summary>
    public static (System.Numerics.Vector3[] ships, System.Numerics.Vector3[] objects) Placements(int objects, int clientCount)
    {
        var side = MathF.Sqrt(MathF.PI * NetworkBenchmark.VisibilityRange * NetworkBenchmark.VisibilityRange * objects / NetworkBenchmark.SeenPerClient);
        var random = new Zav.Engine.Mathematics.DeterministicRandom(9);
        System.Numerics.Vector3 Somewhere() => new(random.Range(0f, side), 0, random.Range(0f, side));
        var ships = Enumerable.Range(0, clientCount).Select(_ => Somewhere()).ToArray();
        return (ships, Enumerable.Range(0, objects).Select(_ => Somewhere()).ToArray());
    }

    /// <summary>Objects each client's ship sees, on average.</summary>
    public double SeenPerClient => peers.Average(c => c.observing.Count - 1.0);

    /// <summary>Starts counting the bytes sent to each peer.</summary>
    public void MarkBytes() => bytesAtMark = peers.Select(c => c.bytesSent).ToArray();

    /// <summary>Each peer's bytes per frame since the mark.</summary>
    public long[] BytesPerPeerSinceMark(int frames) => peers.Select((c, i) => (c.bytesSent - bytesAtMark[i]) / frames).ToArray();

    /// <summary>The last send phase's parts: state frames, interest and spawns, batches to LiteNetLib (processor ms where the clock is there, else wall).</summary>
    public (double stateMs, double interestMs, double handOverMs) SendParts =>
        (net.statistics.lastStateMs, net.statistics.lastInterestMs, net.statistics.lastHandOverMs);

    /// <summary>The last frame's time on the transport's send thread, which cuts the batches into LiteNetLib's packets (wall ms).</summary>
    public double LastSendLaneMs { get; private set; }

    /// <summary>
    /// One frame of every world; the server's: the whole tick, its receive and send phases, and their
    /// processor time, each with the time its send thread then took to hand the frame's batches over.
    /// </summary>
    public (double tickMs, double layerMs, double layerCpuMs) Frame()
    {
        var tickMs = 0.0;
        phaseClock.TotalMs = 0;
        foreach (var w in all)
        {
            if (w != server)
            {
                w.RunFrames(1, 1.0 / NetworkBenchmark.TickRate);
                continue;
            }
            tick.Restart();
            w.RunFrames(1, 1.0 / NetworkBenchmark.TickRate);
            tickMs = tick.Elapsed.TotalMilliseconds;
            CountSendLane();
        }
        // The send thread's drains are counted as processor time too: it waits on nothing while it works.
        return (tickMs + LastSendLaneMs, net.statistics.lastFrameMs + LastSendLaneMs, phaseClock.TotalMs + LastSendLaneMs);
    }

    void CountSendLane()
    {
        var busy = net.WaitForSendLane();
        LastSendLaneMs = busy - laneBusyMs;
        laneBusyMs = busy;
    }

    /// <summary>
    /// The server's game code <paramref name="serverWork"/> (spawning, destroying) run before one
    /// <see cref="Frame"/>; the layer's figures count it with the phases that send what it did.
    /// </summary>
    public (double layerMs, double layerCpuMs) Frame(Action<NetworkServer> serverWork)
    {
        tick.Restart();
        var cpuStart = ThreadCpuClock.NowMs();
        using (server.Enter()) serverWork(net);
        var (workMs, workCpuMs) = (tick.Elapsed.TotalMilliseconds, ThreadCpuClock.NowMs() - cpuStart);
        var (_, layerMs, layerCpuMs) = Frame();
        return (workMs + layerMs, workCpuMs + layerCpuMs);
    }

    /// <summary>Runs game code on the server outside the measured frame.</summary>
    public void OnServer(Action<NetworkServer> work)
    {
        using (server.Enter()) work(net);
    }

    /// <summary>The clients' connections on the server, in the order of <see cref="BytesPerPeerSinceMark"/>.</summary>
    public IReadOnlyList<NetworkConnectionToClient> Peers => peers;

    public void Dispose()
    {
        foreach (var w in all.AsEnumerable().Reverse()) w.Quit();
    }
}
