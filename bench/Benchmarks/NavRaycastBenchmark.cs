using System.Diagnostics;
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Engine.Navigation;
using Zav.Game.Players;
using Zav.Game.Server;
using Zav.Game.Worlds;
using Zav.Tests.Support.Navigation;

namespace Zav.Benchmarks;

/// <summary>
/// The aggro line of sight: mesh raycasts from an NPC ship to a captain within its reach on the
/// shipped sea mesh ("Map Start") and in copies of the special map's area (pieces beside the sea),
/// ours beside the raycast as the engine first computed it (kept as a reference), with how much
/// work the reference did per ray (triangles its start search computed, triangles its walk stood on)
/// and whether both answered the same for every ray.
/// </summary>
public static class NavRaycastBenchmark
{
    const int Rays = 20000;
    const int Rounds = 31;
    const int WarmRounds = 40;
    const float Reach = 14;
    const int Copies = 50;

    public static void Run(string[] args)
    {
        Log.WriteToConsole = false;
        var (world, folder) = ShippedServer.Start("bench-navray");
        try
        {
            using (world.Enter())
            {
                var navigation = NavMeshWorld.For(world);
                var filter = new NavMeshQueryFilter(0, NavMesh.AllAreas);
                var sea = Segments(navigation, new Random(3), r => new Vector2(Between(r, -230, 230), Between(r, -230, 230)));
                var copies = AddCopies(world);
                var inCopies = Segments(navigation, new Random(5), r => Flat(copies[r.Next(copies.Length)]) + new Vector2(Between(r, -40, 40), Between(r, -40, 40)));
                Log.WriteToConsole = true;
                Report("Map Start", navigation, sea, filter);
                Report($"special map ({Copies} copies)", navigation, inCopies, filter);
            }
        }
        finally
        {
            ShippedServer.Stop(world, folder);
        }
    }

    static float Between(Random random, float low, float high) => low + random.NextSingle() * (high - low);

    static Vector2 Flat(Vector3 p) => new(p.X, p.Z);

    /// <summary>The copies' entries: each copy of the run's area adds its ground as a piece.</summary>
    static Vector3[] AddCopies(World world)
    {
        var (definition, template) = BenchRun.CopiesOf(Copies);
        return Enumerable.Range(1, Copies).Select(key => BenchRun.Copy(definition, template, key).entry!.Position).ToArray();
    }

    /// <summary>Ship positions on the mesh near the chosen centres, each paired with a captain's position within reach.</summary>
    static (Vector3 from, Vector3 to)[] Segments(NavMeshWorld navigation, Random random, Func<Random, Vector2> centre)
    {
        var filter = new NavMeshQueryFilter(0, NavMesh.AllAreas);
        var segments = new List<(Vector3, Vector3)>();
        while (segments.Count < Rays)
        {
            var c = centre(random);
            if (!navigation.SamplePosition(new Vector3(c.X, 0, c.Y), out var ship, 5, filter)) continue;
            var angle = random.NextSingle() * MathF.Tau;
            var offset = new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle)) * (Reach * MathF.Sqrt(random.NextSingle()));
            if (!navigation.SamplePosition(ship.Position + offset, out var captain, 5, filter)) continue;
            segments.Add((ship.Position, captain.Position));
        }
        return segments.ToArray();
    }

    static void Report(string name, NavMeshWorld navigation, (Vector3 from, Vector3 to)[] segments, NavMeshQueryFilter filter)
    {
        var referenceRaycast = new ReferenceNavMeshRaycast(navigation);
        var work = new ReferenceRaycastWork();
        var differ = 0;
        foreach (var (from, to) in segments)
        {
            var ours = navigation.Raycast(from, to, out var ourHit, filter);
            var reference = referenceRaycast.Raycast(from, to, out var referenceHit, filter, work);
            if (ours != reference || !ourHit.Equals(referenceHit)) differ++;
        }
        var (oursNs, referenceNs) = TimeInTurns(
            () => { foreach (var (from, to) in segments) navigation.Raycast(from, to, out _, filter); },
            () => { foreach (var (from, to) in segments) referenceRaycast.Raycast(from, to, out _, filter); },
            segments.Length);
        Console.WriteLine($"navray {name}: {segments.Length} rays of up to {Reach} (ship to captain), {work.Blocked * 100.0 / work.Rays:F1} % blocked; "
            + $"per ray the reference's start search computed {work.TrianglesSearched / (double)work.Rays:F1} triangles and its walk stood on {work.TrianglesWalked / (double)work.Rays:F1}; "
            + $"answers that differ: {differ}");
        Console.WriteLine($"navray {name}: median per ray {oursNs,7:F1} ns (ours) | {referenceNs,7:F1} ns (reference) | {referenceNs / oursNs:F2}x");
    }

    /// <summary>
    /// Median ns per ray of each over <see cref="Rounds"/> rounds, the two timed in turn within each
    /// round, after enough untimed rounds (and a pause) for the runtime to have compiled both loops
    /// fully: a loop still in its first compilation runs a stand-in that can be several times slower.
    /// </summary>
    static (double ours, double reference) TimeInTurns(Action ours, Action reference, int count)
    {
        for (var round = 0; round < WarmRounds; round++)
        {
            ours();
            reference();
        }
        Thread.Sleep(500);
        var oursTimes = new List<double>();
        var referenceTimes = new List<double>();
        for (var round = 0; round < Rounds; round++)
        {
            oursTimes.Add(NsPer(ours, count));
            referenceTimes.Add(NsPer(reference, count));
        }
        return (BenchMedian.Of(oursTimes), BenchMedian.Of(referenceTimes));
    }

    static double NsPer(Action work, int count)
    {
        var watch = Stopwatch.StartNew();
        work();
        return watch.Elapsed.TotalNanoseconds / count;
    }
}
