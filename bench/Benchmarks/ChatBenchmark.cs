/*
 * Runs a server world and 500 client worlds in one process and prints what one chat line costs.
 * MeasureChat connects the clients, gives each connection a ship, lets the spawn traffic drain,
 * and then has Paced send lines through a warm-up and a measured stretch. The time per line has
 * two parts that do not overlap: the command handler, timed in Paced, and the server's send phase,
 * timed by clocks hooked around it. The bytes counted per peer then go to
 * NetworkBenchmark.MeasureRaw, so the chat has to be measured before the raw transport.
 */
using System.Diagnostics;
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Engine.Networking;
using Zav.Game.Model;
using Zav.Game.Players;
using Zav.Game.Social;

namespace Zav.Benchmarks;

/// <summary>
/// One local chat line a frame, each from another captain, delivered to 500 online captains on
/// loopback clients (the gate, the cleaning, the receiver test and one call on each reader's own
/// chat, then the send phase), beside raw LiteNetLib sending the same bytes to the same peers.
/// </summary>
public static class ChatBenchmark
{
    const int Captains = 500;
    const string Line = "Fair winds, captains: the fleet gathers at the harbour of Map Start at dusk!";

    /// <summary>
    /// Server and client managers register this same template, which is what lets a client build
    /// the ships that the server spawns. The references between components are set by hand here,
    /// because AddComponent alone does not link them.
    /// </summary>
    static readonly ObjectTemplate captain = ObjectTemplate.Build("BenchChatCaptain", root =>
    {
        root.AddComponent<NetworkIdentity>();
        var level = root.AddComponent<Level>();
        var health = root.AddComponent<Health>();
        var player = root.AddComponent<Player>();
        root.AddComponent<PlayerChat>();
        health.level = level;
        player.type = EntityType.Ship;
        player.level = level;
        player.health = health;
    });

    public static void Run(string[] args)
    {
        Log.WriteToConsole = false;
        // The raw run replays these byte counts, so this call must come first.
        var (lineMs, lineCpuMs, bytesPerPeer) = MeasureChat();
        var (rawMs, rawCpuMs) = NetworkBenchmark.MeasureRaw(bytesPerPeer);
        Log.WriteToConsole = true;
        var total = bytesPerPeer.Sum();
        Console.WriteLine($"chat: one local line of {Line.Length} characters to {Captains} online captains on loopback, one line a frame at {NetworkBenchmark.TickRate} frames/s");
        Console.WriteLine($"  chat: {lineMs:F3} ms per line (command handler and send phase), {total / 1024.0:F1} KiB per line ({total / Captains:F0} B per captain)");
        Console.WriteLine($"  raw LiteNetLib, same bytes to the same {Captains} peers: {rawMs:F3} ms per line");
        Console.WriteLine($"  ratio chat/raw: {lineMs / rawMs:F2}");
        if (ThreadCpuClock.Available)
            Console.WriteLine($"  processor time: chat {lineCpuMs:F3} ms, raw {rawCpuMs:F3} ms, ratio {lineCpuMs / rawCpuMs:F2}");
    }

    static NetworkManager AddManager(World world)
    {
        using var scope = world.Enter();
        var manager = new SceneObject("NetworkManager").AddComponent<NetworkManager>();
        // Port 0 lets the system pick a free port; the clients learn it from the server's
        // listenPort.
        manager.port = 0;
        manager.listenAddress = "127.0.0.1";
        manager.maxConnections = Captains + 1;
        // The 500 clients share one loopback address, so a limit per address would keep the set-up
        // from completing.
        manager.maxConnectionsPerAddress = 0;
        // Each client sees only its own ship: what it receives is the chat alone.
        manager.visibilityRange = 10;
        manager.spawnPrefabs.Add(captain);
        return manager;
    }

    static (double lineMs, double lineCpuMs, long[] bytesPerPeer) MeasureChat()
    {
        var server = NetworkBenchmark.NewWorld("bench-chat-server", headless: true);
        var serverManager = AddManager(server);
        var sendClock = new NetworkBenchmark.PhaseCpuClock();
        var sendWatch = new PhaseWallClock();
        // Around the server's own send handler: the first are added before it starts, the second after.
        server.AddPhaseHandler(FramePhase.Send, sendClock.Begin);
        server.AddPhaseHandler(FramePhase.Send, sendWatch.Begin);
        using (server.Enter()) serverManager.StartServer();
        // Handlers run in the order they were added, so the end handlers are added in reverse: the
        // wall clock stops first and sits inside the processor clock's span.
        server.AddPhaseHandler(FramePhase.Send, sendWatch.End);
        server.AddPhaseHandler(FramePhase.Send, sendClock.End);
        var net = NetworkServer.For(server);
        var clients = new List<World>();
        for (var i = 0; i < Captains; i++)
        {
            var client = NetworkBenchmark.NewWorld($"bench-chat-client{i}", headless: true);
            var manager = AddManager(client);
            using (client.Enter()) manager.StartClient("127.0.0.1", net.listenPort);
            clients.Add(client);
        }
        var all = clients.Prepend(server).ToList();
        // Both ends are checked, since the server may count a connection before its client knows
        // that it is connected.
        NetworkBenchmark.StepUntil(all, () => net.connections.Count == Captains && clients.All(c => NetworkClient.For(c).isConnected));
        foreach (var c in clients) using (c.Enter()) NetworkClient.For(c).Ready();
        NetworkBenchmark.StepUntil(all, () => net.connections.Values.All(c => c.isReady));
        var ships = new List<PlayerChat>();
        using (server.Enter())
        {
            var index = 0;
            foreach (var connection in net.connections.Values.OrderBy(c => c.connectionId).ToList())
            {
                // Rows of 25 ships, 50 units apart, well beyond the visibility range of 10. Index
                // 27 gives column 2 and row 1, so the position is (100, 0, 50).
                var ship = captain.Instantiate(new Vector3(index % 25 * 50, 0, index / 25 * 50), Quaternion.Identity);
                ship.Name = "Captain" + index++;
                net.AddPlayerForConnection(connection, ship);
                ships.Add(ship.GetComponent<PlayerChat>()!);
            }
        }
        // Spawn messages still waiting would otherwise be sent during the measured frames and be
        // counted as chat bytes.
        NetworkBenchmark.StepUntil(all, () => net.connections.Values.All(c => c.pendingSpawnCount == 0) && clients.All(c => NetworkClient.For(c).localPlayer != null));
        Paced(all, server, ships, NetworkBenchmark.WarmupFrames);
        var peers = net.connections.Values.OrderBy(c => c.connectionId).ToList();
        var before = peers.Select(c => c.bytesSent).ToArray();
        // The send clocks have been adding up since the server started, so set-up and warm-up are
        // dropped here, just as the byte counters are by the snapshot above.
        sendClock.TotalMs = 0;
        sendWatch.TotalMs = 0;
        var (handlerMs, handlerCpuMs) = Paced(all, server, ships, NetworkBenchmark.MeasuredFrames);
        // The handler runs before the worlds step, so its time is not part of the send phase and
        // the two can be added.
        var wallMs = handlerMs + sendWatch.TotalMs;
        var frames = NetworkBenchmark.MeasuredFrames;
        // Whole bytes per peer and frame, rounded down: 1,000 bytes over 300 frames gives 3. The
        // counter covers whatever went to that peer, not chat alone.
        var perPeer = peers.Select((c, i) => (c.bytesSent - before[i]) / frames).ToArray();
        var cpuMs = (handlerCpuMs + sendClock.TotalMs) / frames;
        // Reversed so that the clients quit before the server, which is first in the list.
        foreach (var w in all.AsEnumerable().Reverse()) w.Quit();
        return (wallMs / frames, cpuMs, perPeer);
    }

    /// <summary>Each frame one captain's line goes out (the handler runs as the command would), then every world steps.</summary>
    static (double handlerMs, double handlerCpuMs) Paced(List<World> worlds, World server, List<PlayerChat> ships, int frames)
    {
        var handlerMs = 0.0;
        var handlerCpuMs = 0.0;
        var frameWatch = new Stopwatch();
        var handler = new Stopwatch();
        for (var f = 0; f < frames; f++)
        {
            frameWatch.Restart();
            using (server.Enter())
            {
                // The sender rotates, so with 500 ships a captain speaks again only after 500
                // frames.
                var sender = ships[f % ships.Count];
                var cpuStart = ThreadCpuClock.NowMs();
                handler.Restart();
                sender.CmdMsgLocal(Line);
                handlerMs += handler.Elapsed.TotalMilliseconds;
                handlerCpuMs += ThreadCpuClock.NowMs() - cpuStart;
            }
            foreach (var w in worlds) w.RunFrames(1, 1.0 / NetworkBenchmark.TickRate);
            // Holds the loop to real time. At 50 frames a second, a frame that took 12.4 ms leaves
            // 7.6 and sleeps 7; a frame that overran does not sleep, and the lost time is not made
            // up later.
            var rest = 1000.0 / NetworkBenchmark.TickRate - frameWatch.Elapsed.TotalMilliseconds;
            if (rest > 1) Thread.Sleep((int)rest);
        }
        return (handlerMs, handlerCpuMs);
    }

    /// <summary>Adds up the wall time between its begin and end handlers.</summary>
    sealed class PhaseWallClock
    {
        readonly Stopwatch watch = new();
        /// <summary>
        /// Grows over all the phases until the caller sets it back to zero.
        /// </summary>
        public double TotalMs;
        public void Begin() => watch.Restart();
        public void End() => TotalMs += watch.Elapsed.TotalMilliseconds;
    }
}
