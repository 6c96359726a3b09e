using System.Diagnostics;
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Engine.Networking;
using Zav.Game.MovementSystems;
using Zav.Game.Server;
using Zav.Game.Worlds;

namespace Zav.Benchmarks;

/// <summary>
/// The special-map load test's burst in one process: 100 captains enter their copies of the
/// "Storm Pass" (milliseconds a copy), then, each with wave 9 cleared, all spawn wave 10 (1,000
/// hunting ships) in one server frame: milliseconds of that frame, bytes allocated in it a ship and
/// the garbage collector's pause inside it, beside the plain baseline of the same frame with the
/// same ships made, spawned and set on their captain by hand. Each round sinks every ship quietly
/// and clears the runs back to wave 9, so the rounds spawn into the same copies.
/// </summary>
public static class WaveBurstBenchmark
{
    const int Captains = 100;
    const int Wave = 10;
    const int Rounds = 7;
    const double FrameSeconds = 1.0 / 30;

    readonly record struct Frame(double Ms, long Bytes, double PauseMs);

    public static void Run(string[] args)
    {
        Log.WriteToConsole = false;
        var (world, folder) = ShippedServer.Start("bench-waveburst");
        List<PlayerSpecialMaps> runs;
        List<double> copyMs;
        using (world.Enter()) (runs, copyMs) = StartRuns(world);
        var ours = new List<Frame>();
        var plain = new List<Frame>();
        // The first round warms both paths and is not counted.
        for (var round = -1; round < Rounds; round++)
        {
            var oursFrame = TimeFrame(world, () => ArmWave(world, runs));
            Clear(world, runs);
            var plainFrame = TimeFrame(world, () => SpawnByHand(world, runs));
            Clear(world, runs);
            if (round < 0) continue;
            ours.Add(oursFrame);
            plain.Add(plainFrame);
        }
        ShippedServer.Stop(world, folder);
        Log.WriteToConsole = true;
        Console.WriteLine($"waveburst: {Captains} captains enter their copies, then all spawn wave {Wave} ({Captains * Wave} ships) in one server frame; median of {Rounds} rounds, the two ways in turn");
        Console.WriteLine($"  the copies: first {copyMs[0]:F2} ms, median {BenchMedian.Of(copyMs):F3} ms, all {copyMs.Sum():F1} ms");
        Console.WriteLine("  the runs' frame:   " + Describe(ours));
        Console.WriteLine("  by hand, baseline: " + Describe(plain));
        Console.WriteLine($"  ratio runs/by hand: {BenchMedian.Of(ours.Select(f => f.Ms)) / BenchMedian.Of(plain.Select(f => f.Ms)):F2}");
    }

    static string Describe(List<Frame> frames) =>
        $"{BenchMedian.Of(frames.Select(f => f.Ms)):F1} ms, {frames.Sum(f => f.Bytes) / frames.Count / (Captains * Wave)} B a ship, collector pause {BenchMedian.Of(frames.Select(f => f.PauseMs)):F1} ms";

    /// <summary>Each captain in his copy at wave 9 cleared, the next wave not yet due; the milliseconds each copy took.</summary>
    static (List<PlayerSpecialMaps> runs, List<double> copyMs) StartRuns(World world)
    {
        var (definition, template) = BenchRun.CopiesOf(Captains);
        var now = NetworkTime.TimeOf(world);
        var runs = new List<PlayerSpecialMaps>();
        var copyMs = new List<double>();
        for (var key = 1; key <= Captains; key++)
        {
            var watch = Stopwatch.StartNew();
            var copy = BenchRun.Copy(definition, template, key);
            copyMs.Add(watch.Elapsed.TotalMilliseconds);
            var run = BenchRun.SpawnCaptain(world, key, copy.entry!.Position).GetComponent<PlayerSpecialMaps>()!;
            BenchRun.Begin(run, copy, key, Wave - 1, nextWaveAt: double.MaxValue, deadline: now + 36000);
            runs.Add(run);
        }
        return (runs, copyMs);
    }

    /// <summary>Every run's next wave falls due in the coming frame.</summary>
    static void ArmWave(World world, List<PlayerSpecialMaps> runs)
    {
        foreach (var run in runs) run.nextWaveAt = NetworkTime.TimeOf(world);
    }

    /// <summary>What a run's wave spawn does with its ships, without the run.</summary>
    static void SpawnByHand(World world, List<PlayerSpecialMaps> runs)
    {
        var random = new Random(10);
        foreach (var run in runs)
        {
            var wave = run.map!.waves[Wave - 1]!;
            var at = run.serverInstance!.entry!.Position;
            for (var i = 0; i < wave.npcCount; i++)
            {
                var template = wave.npcPool[random.Next(wave.npcPool.Length)]!.Template!;
                var angle = random.NextSingle() * MathF.Tau;
                var ship = template.Instantiate(at + new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle)) * 20, Quaternion.Identity);
                ship.Name = template.Name;
                var monster = ship.GetComponent<Monster>()!;
                monster.respawn = false;
                monster.spawnedBySpecialMap = true;
                monster.specialMapTarget = run.player;
                monster.aggressive = true;
                monster.moveProbability = 0;
                run.spawned.Add(monster);
                NetworkServer.For(world).Spawn(ship);
                monster.OnAggro(run.player!);
            }
        }
    }

    /// <summary>The work given and the frame after it: milliseconds, bytes allocated on this thread, the collector's pause.</summary>
    static Frame TimeFrame(World world, Action work)
    {
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var pause = GC.GetTotalPauseDuration();
        var watch = Stopwatch.StartNew();
        using (world.Enter()) work();
        world.RunFrames(1, FrameSeconds);
        return new Frame(watch.Elapsed.TotalMilliseconds, GC.GetAllocatedBytesForCurrentThread() - bytes, (GC.GetTotalPauseDuration() - pause).TotalMilliseconds);
    }

    static void Clear(World world, List<PlayerSpecialMaps> runs)
    {
        using (world.Enter())
        {
            foreach (var run in runs)
            {
                foreach (var ship in run.spawned)
                    if (ship != null) NetworkServer.For(world).Destroy(ship.SceneObject);
                run.spawned.Clear();
                run.living.Clear();
                run.currentWave = Wave - 1;
                run.nextWaveAt = double.MaxValue;
            }
        }
        world.RunFrames(2, FrameSeconds);
        // Each round starts from the same heap, so a collection inside the frame is the frame's own.
        GC.Collect();
    }
}
