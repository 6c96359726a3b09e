using Zav.Engine.Core;
using Zav.Engine.Networking;

namespace Zav.Benchmarks;

/// <summary>
/// The net benchmark's spawn case, the sign-in burst's work: every frame the server destroys the
/// captains it spawned the frame before and spawns as many new ones, each owned by one of the
/// clients in turn and seen by all of them (their ships lie together, as in a sea map), so each
/// spawn goes to its owner with its owner-only state and to every other client without. Beside it
/// raw LiteNetLib sends the same bytes per peer. Both warm, measured in turns in the same frames;
/// the layer's figure holds the spawn calls and the server's phases that send what they did (the
/// destroy calls, made with the new captains before the measured frame, only add their messages).
/// Then a captain entering a full map: one client a frame leaves and rejoins the world among
/// captains that stay, gaining them all at once (raw sends each peer its average bytes per frame).
/// </summary>
internal static class NetworkSpawnCase
{
    internal static readonly ObjectTemplate CaptainTemplate = ObjectTemplate.Build("BenchCaptain", root =>
    {
        root.AddComponent<NetworkIdentity>();
        root.AddComponent<BenchCaptainLog>();
        root.AddComponent<BenchCaptainLedger>();
    });

    /// <summary>The captains a client gains at once in the one-gains-many case, under the per-frame spawn cap with its own ship.</summary>
    public const int GainedAtOnce = 90;

    /// <summary>Both sizes (objects spawned per frame x clients), or the one named as "spawn OBJECTSxCLIENTS".</summary>
    public static (int objects, int clients)[] Sizes(string[] args)
    {
        if (args.Length < 2) return [(20, 10), (10, 100)];
        var parts = args[1].Split('x');
        if (parts.Length != 2 || !int.TryParse(parts[0], out var objects) || !int.TryParse(parts[1], out var clients) || objects < 1 || clients < 1)
            throw new ArgumentException($"[Bench] net spawn takes a size as OBJECTSxCLIENTS, e.g. 20x10, not \"{args[1]}\"");
        return [(objects, clients)];
    }

    /// <summary>Captains spawned to everyone, at the given size.</summary>
    public static IEnumerable<string> Measure(int objects, int clientCount)
    {
        var load = NetworkBenchmark.LoadAtStart();
        using var layer = new NetworkLayerRig(0, clientCount);
        var spawner = new Spawner(objects, layer.Peers);
        var lines = MeasureBesideRaw(layer, () => SpawnFrame(layer, spawner), objects * clientCount).ToList();
        lines.Insert(0, $"spawn: {objects} captains spawned per frame (and the frame before's destroyed) to {clientCount} clients that all see them (load {load} at the start):");
        return lines;
    }

    /// <summary>
    /// A captain entering a full map: every frame one client in turn leaves the world and joins it
    /// again among captains that stay, so it alone gains them all at once, each written for it.
    /// </summary>
    public static IEnumerable<string> MeasureOneGainingMany(int objects, int clientCount)
    {
        var load = NetworkBenchmark.LoadAtStart();
        using var layer = new NetworkLayerRig(0, clientCount);
        layer.OnServer(server =>
        {
            for (var i = 0; i < objects; i++) server.Spawn(MakeCaptain(i));
        });
        NetworkBenchmark.Paced(10, () => layer.Frame());
        var turn = 0;
        (double, double) RejoinFrame()
        {
            var connection = layer.Peers[turn++ % clientCount];
            layer.OnServer(server => server.SetClientNotReady(connection));
            return layer.Frame(server => server.SetClientReady(connection));
        }
        var lines = MeasureBesideRaw(layer, RejoinFrame, objects).ToList();
        lines.Insert(0, $"spawn, one gains many: every frame one of {clientCount} clients leaves and rejoins among {objects} captains it sees (load {load} at the start):");
        return lines;
    }

    /// <summary>The layer's frames beside raw LiteNetLib sending each peer its bytes, both warm, in turns in the same paced frames.</summary>
    static IEnumerable<string> MeasureBesideRaw(NetworkLayerRig layer, Func<(double wallMs, double cpuMs)> layerFrame, int spawnsPerFrame)
    {
        NetworkBenchmark.Paced(NetworkBenchmark.WarmupFrames, () => layerFrame());
        layer.MarkBytes();
        NetworkBenchmark.Paced(NetworkBenchmark.WarmupFrames, () => layerFrame());
        using var raw = new RawLiteNetLibRig(layer.BytesPerPeerSinceMark(NetworkBenchmark.WarmupFrames));
        layer.MarkBytes();
        NetworkBenchmark.Paced(NetworkBenchmark.WarmupFrames, () => { layerFrame(); raw.Frame(); });
        // Net ids grow, and their varuints with them: the raw side sends the bytes of the latest frames.
        var bytesPerPeer = raw.BytesPerPeer = layer.BytesPerPeerSinceMark(NetworkBenchmark.WarmupFrames);

        var (layerWalls, layerCpus, rawWalls, rawCpus) = (new List<double>(), new List<double>(), new List<double>(), new List<double>());
        NetworkBenchmark.Paced(NetworkBenchmark.MeasuredFrames, () =>
        {
            var (wall, cpu) = layerFrame();
            var (rawWall, rawCpu) = raw.Frame();
            layerWalls.Add(wall);
            layerCpus.Add(cpu);
            rawWalls.Add(rawWall);
            rawCpus.Add(rawCpu);
        });
        yield return $"  {bytesPerPeer.Average() / 1024.0:F1} KiB per client per frame on average; means per frame: layer {layerWalls.Average():F3} ms, " +
            $"raw LiteNetLib the same bytes {rawWalls.Average():F3} ms, ratio {layerWalls.Average() / rawWalls.Average():F2}";
        yield return NetworkBenchmark.MediansLine(layerWalls, rawWalls, layerCpus, rawCpus);
        var perSpawn = BenchMedian.Of(ThreadCpuClock.Available ? layerCpus : layerWalls);
        yield return $"  layer per spawn received by one client ({(ThreadCpuClock.Available ? "processor" : "wall")} median): {perSpawn * 1000 / spawnsPerFrame:F2} us";
    }

    static SceneObject MakeCaptain(int seed)
    {
        var captain = CaptainTemplate.Instantiate(System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
        captain.GetComponent<BenchCaptainLog>()!.Fill(seed);
        captain.GetComponent<BenchCaptainLedger>()!.Fill(seed);
        return captain;
    }

    static (double wallMs, double cpuMs) SpawnFrame(NetworkLayerRig layer, Spawner spawner)
    {
        layer.OnServer(spawner.Prepare);
        return layer.Frame(spawner.Turn);
    }

    /// <summary>
    /// Each turn spawns the captains made before it, owned by the clients in turn; making them
    /// (and destroying the turn before's) is the game's work, done before the measured frame.
    /// </summary>
    sealed class Spawner(int objects, IReadOnlyList<NetworkConnectionToClient> owners)
    {
        readonly List<SceneObject> afloat = new();
        readonly List<SceneObject> made = new();
        int count;

        public void Prepare(NetworkServer server)
        {
            foreach (var captain in afloat) server.Destroy(captain);
            afloat.Clear();
            for (var i = 0; i < objects; i++) made.Add(MakeCaptain(count + i));
        }

        public void Turn(NetworkServer server)
        {
            foreach (var captain in made) server.Spawn(captain, owners[count++ % owners.Count]);
            afloat.AddRange(made);
            made.Clear();
        }
    }
}
