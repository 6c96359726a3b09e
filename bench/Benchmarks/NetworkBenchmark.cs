using System.Diagnostics;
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
/// at 1,000 objects x 50 clients and 5,000 objects x 200 clients. Both sides are warmed up first
/// and then measured in turns within each paced frame, so a busy machine weighs on both alike.
/// Both are given in wall time and in the server thread's processor time: the clients' hundreds of
/// transport threads run in this process, and on a busy machine they and other processes hold the
/// cores the server waits for. Means and medians per frame: a frame that lost its core to another
/// process inflates either side's mean, the median shows the usual frame. The layer's send phase
/// is also given by part, its hand-over of the batches to LiteNetLib (on the world's thread and on
/// the transport's send thread, whose time the layer's figures count) beside raw's whole frame.
/// Raw LiteNetLib only sends bytes made before; beside both, a plain loop does the work itself
/// (<see cref="PlainReplicationRig"/>: each frame the due peers' sets taken again, each changed
/// object written once and copied to its observers, the bytes sent), the least over raw that any
/// server sending these changes pays.
/// Then the spawn cases (<see cref="NetworkSpawnCase"/>): captains spawned every frame to clients
/// that all see them, and one client a frame gaining many at once, beside raw LiteNetLib sending the same bytes.
/// </summary>
public static class NetworkBenchmark
{
    internal const int WarmupFrames = 60;
    internal const int MeasuredFrames = 150;
    internal const int TickRate = 30;
    internal const float VisibilityRange = 100;
    /// <summary>About this many objects within each client's range.</summary>
    internal const int SeenPerClient = 60;

    public sealed class BenchCounter : NetworkBehaviour
    {
        [SyncOrder(1)] public readonly SyncVar<int> value = new();

        protected internal override void Update()
        {
            if (isServer) value.Value++;
        }
    }

    internal static readonly ObjectTemplate CounterTemplate = ObjectTemplate.Build("BenchCounter", root =>
    {
        root.AddComponent<NetworkIdentity>();
        root.AddComponent<BenchCounter>();
    });

    internal static readonly ObjectTemplate ShipTemplate = ObjectTemplate.Build("BenchShip", root => root.AddComponent<NetworkIdentity>());

    public static void Run(string[] args)
    {
        Log.WriteToConsole = false;
        var lines = new List<string>();
        var spawnOnly = args.Length > 0 && args[0] == "spawn";
        if (!spawnOnly)
            foreach (var (objects, clients) in Sizes(args))
                lines.AddRange(Measure(objects, clients));
        if (spawnOnly || args.Length == 0)
        {
            foreach (var (objects, clients) in NetworkSpawnCase.Sizes(args))
                lines.AddRange(NetworkSpawnCase.Measure(objects, clients));
            if (args.Length < 2) lines.AddRange(NetworkSpawnCase.MeasureOneGainingMany(NetworkSpawnCase.GainedAtOnce, 10));
        }
        Log.WriteToConsole = true;
        Console.WriteLine($"net: loopback, {TickRate} frames/s, visibility {VisibilityRange:F0} m; both sides warm, measured in turns in the same frames");
        foreach (var line in lines) Console.WriteLine(line);
    }

    /// <summary>Both sizes, or the one named as "OBJECTSxCLIENTS" ("spawn" alone, or with its own size, runs only the spawn case).</summary>
    static (int objects, int clients)[] Sizes(string[] args)
    {
        if (args.Length == 0) return [(1000, 50), (5000, 200)];
        var parts = args[0].Split('x');
        if (parts.Length != 2 || !int.TryParse(parts[0], out var objects) || !int.TryParse(parts[1], out var clients) || objects < 1 || clients < 1)
            throw new ArgumentException($"[Bench] net takes a size as OBJECTSxCLIENTS, e.g. 5000x200, not \"{args[0]}\"");
        return [(objects, clients)];
    }

    static IEnumerable<string> Measure(int objects, int clientCount)
    {
        var load = LoadAtStart();
        using var layer = new NetworkLayerRig(objects, clientCount);
        Paced(WarmupFrames, () => layer.Frame());
        layer.MarkBytes();
        Paced(WarmupFrames, () => layer.Frame());
        var bytesPerPeer = layer.BytesPerPeerSinceMark(WarmupFrames);
        using var raw = new RawLiteNetLibRig(bytesPerPeer);
        using var plain = new PlainReplicationRig(objects, clientCount);
        layer.MarkBytes();
        Paced(WarmupFrames, () => { layer.Frame(); raw.Frame(); plain.Frame(); });
        // The counters' values grow, and so do their bytes: the raw side sends those of the latest frames.
        raw.BytesPerPeer = bytesPerPeer = layer.BytesPerPeerSinceMark(WarmupFrames);

        double tickMs = 0, layerMs = 0, layerCpuMs = 0, rawMs = 0, rawCpuMs = 0;
        var (layerWalls, layerCpus, rawWalls, rawCpus) = (new List<double>(), new List<double>(), new List<double>(), new List<double>());
        var (plainWalls, plainCpus) = (new List<double>(), new List<double>());
        var plainBytesBefore = plain.BytesSent;
        var (stateParts, interestParts, handOverParts, laneParts) = (new List<double>(), new List<double>(), new List<double>(), new List<double>());
        layer.MarkBytes();
        Paced(MeasuredFrames, () =>
        {
            var l = layer.Frame();
            var r = raw.Frame();
            var (plainWall, plainCpu) = plain.Frame();
            plainWalls.Add(plainWall);
            plainCpus.Add(plainCpu);
            (tickMs, layerMs, layerCpuMs, rawMs, rawCpuMs) = (tickMs + l.tickMs, layerMs + l.layerMs, layerCpuMs + l.layerCpuMs, rawMs + r.wallMs, rawCpuMs + r.cpuMs);
            var (state, interest, handOver) = layer.SendParts;
            stateParts.Add(state);
            interestParts.Add(interest);
            handOverParts.Add(handOver);
            laneParts.Add(layer.LastSendLaneMs);
            layerWalls.Add(l.layerMs);
            layerCpus.Add(l.layerCpuMs);
            rawWalls.Add(r.wallMs);
            rawCpus.Add(r.cpuMs);
        });
        var measuredBytes = layer.BytesPerPeerSinceMark(MeasuredFrames);
        var total = measuredBytes.Sum();
        (tickMs, layerMs, layerCpuMs, rawMs, rawCpuMs) = (tickMs / MeasuredFrames, layerMs / MeasuredFrames, layerCpuMs / MeasuredFrames, rawMs / MeasuredFrames, rawCpuMs / MeasuredFrames);
        yield return $"{objects} objects x 1 variable per frame, {clientCount} clients, {layer.SeenPerClient:F0} objects seen per client on average (load {load} at the start):";
        yield return $"  layer: {layerMs:F3} ms per frame in its receive and send phases ({tickMs:F3} ms the whole server frame with the objects' updates), {total / 1024.0:F1} KiB per frame ({total / clientCount:F0} B per client)";
        yield return $"  raw LiteNetLib, the layer's bytes per peer ({bytesPerPeer.Sum() / 1024.0:F1} KiB per frame) to the same {clientCount} peers: {rawMs:F3} ms per frame";
        yield return $"  ratio layer/raw: {layerMs / rawMs:F2} (whole server frame/raw: {tickMs / rawMs:F2})";
        if (ThreadCpuClock.Available)
            yield return $"  processor time: layer {layerCpuMs:F3} ms, raw {rawCpuMs:F3} ms, ratio {layerCpuMs / rawCpuMs:F2}";
        // A few frames that lost the core weigh on a mean of milliseconds: the medians tell the usual frame.
        yield return MediansLine(layerWalls, rawWalls, layerCpus, rawCpus);
        var plainKiB = (plain.BytesSent - plainBytesBefore) / (double)MeasuredFrames / 1024;
        yield return $"  plain replication, the same objects and observers kept and sent by a plain loop ({plain.SeenPerClient:F0} objects seen per client, {plainKiB:F1} KiB per frame): " +
            $"{plainWalls.Average():F3} ms per frame, layer/plain {layerMs / plainWalls.Average():F2}, plain/raw {plainWalls.Average() / rawMs:F2}";
        yield return MediansLine(layerWalls, plainWalls, layerCpus, plainCpus, "plain");
        // Where the layer's time goes, beside the one part raw LiteNetLib also does.
        var clock = ThreadCpuClock.Available ? "processor" : "wall";
        var rawMedian = BenchMedian.Of(ThreadCpuClock.Available ? rawCpus : rawWalls);
        yield return $"  layer's send phase by part ({clock} time, medians): state frames {BenchMedian.Of(stateParts):F3} ms, interest and spawns {BenchMedian.Of(interestParts):F3} ms, " +
            $"batches to LiteNetLib {BenchMedian.Of(handOverParts):F3} ms and on the send thread {BenchMedian.Of(laneParts):F3} ms (raw's whole frame {rawMedian:F3} ms, " +
            $"ratio {(BenchMedian.Of(handOverParts) + BenchMedian.Of(laneParts)) / rawMedian:F2})";
    }

    /// <summary>The first figure of the machine's load average, printed beside a case.</summary>
    internal static string LoadAtStart() => File.ReadAllText("/proc/loadavg").Split(' ')[0];

    /// <summary>
    /// The medians of the layer's and a baseline's frames (raw LiteNetLib unless named), wall and (where the clock exists)
    /// processor: a few frames that lost the core weigh on a mean, the median tells the usual frame.
    /// </summary>
    internal static string MediansLine(List<double> layerWalls, List<double> baseWalls, List<double> layerCpus, List<double> baseCpus, string baseline = "raw")
    {
        var (layerWall, baseWall) = (BenchMedian.Of(layerWalls), BenchMedian.Of(baseWalls));
        var medians = $"  medians per frame: wall layer {layerWall:F3} ms, {baseline} {baseWall:F3} ms, ratio {layerWall / baseWall:F2}";
        if (!ThreadCpuClock.Available) return medians;
        var (layerCpu, baseCpu) = (BenchMedian.Of(layerCpus), BenchMedian.Of(baseCpus));
        return medians + $"; processor layer {layerCpu:F3} ms, {baseline} {baseCpu:F3} ms, ratio {layerCpu / baseCpu:F2}";
    }

    /// <summary>Runs the frame at the tick rate: the rest of each period is slept.</summary>
    internal static void Paced(int frames, Action frame)
    {
        var frameWatch = new Stopwatch();
        for (var f = 0; f < frames; f++)
        {
            frameWatch.Restart();
            frame();
            var rest = 1000.0 / TickRate - frameWatch.Elapsed.TotalMilliseconds;
            if (rest > 1) Thread.Sleep((int)rest);
        }
    }

    internal static World NewWorld(string name, bool headless) =>
        new(new WorldOptions { Name = name, Headless = headless, Clock = new ManualClock(), Preferences = Preferences.InMemory() });

    internal static NetworkManager AddManager(World world, int clients)
    {
        using var scope = world.Enter();
        var manager = new SceneObject("NetworkManager").AddComponent<NetworkManager>();
        manager.port = 0;
        manager.listenAddress = "127.0.0.1";
        manager.maxConnections = clients + 1;
        manager.maxConnectionsPerAddress = 0; // every client comes from loopback at once
        manager.maxPreSignInConnections = clients + 1; // and before any of them has said a word
        manager.visibilityRange = VisibilityRange;
        manager.spawnPrefabs.Add(CounterTemplate);
        manager.spawnPrefabs.Add(ShipTemplate);
        manager.spawnPrefabs.Add(NetworkSpawnCase.CaptainTemplate);
        return manager;
    }

    /// <summary>Adds up the processor time between its begin and end handlers.</summary>
    internal sealed class PhaseCpuClock
    {
        double started;
        public double TotalMs;
        public void Begin() => started = ThreadCpuClock.NowMs();
        public void End() => TotalMs += ThreadCpuClock.NowMs() - started;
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

    /// <summary>Each peer's bytes per frame, in packets of the layer's size, straight through LiteNetLib, after a warm-up (wall and processor ms per frame).</summary>
    internal static (double wallMs, double cpuMs) MeasureRaw(long[] bytesPerPeer)
    {
        using var raw = new RawLiteNetLibRig(bytesPerPeer);
        Paced(WarmupFrames, () => raw.Frame());
        double wall = 0, cpu = 0;
        Paced(MeasuredFrames, () =>
        {
            var (w, c) = raw.Frame();
            (wall, cpu) = (wall + w, cpu + c);
        });
        return (wall / MeasuredFrames, cpu / MeasuredFrames);
    }
}
