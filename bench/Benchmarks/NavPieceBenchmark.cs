/*
 * Compares navigation in a world that holds a sea mesh plus many added pieces with the same work
 * done without pieces. Each run sets up three worlds: the sea alone, the sea with the copies, and
 * the cove ground alone. Points are picked once in the piece-free worlds and reused, shifted where
 * needed, so both sides of a ratio answer matching queries. Rates come from a warmed-up pass
 * inside the entered world, while the rebuild cost is a median of repeated builds.
 */
using System.Diagnostics;
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Engine.Mathematics;
using Zav.Engine.Navigation;
using Zav.Engine.Prefs;
using Zav.Engine.Time;
using Zav.Game.Worlds;
using Zav.Game.Worlds.Mapping;

namespace Zav.Benchmarks;

/// <summary>
/// Navigation with instance copies: the starter world's sea mesh with 10 copies of the
/// "Shark Cove" ground as pieces (two templates at their limit of five), then with 200. Samples and paths on the sea beside the same queries with no
/// piece installed; paths inside a piece beside the same paths on that ground installed as a
/// world's only mesh; and the cost of adding a copy's piece beside building its ground again.
/// </summary>
public static class NavPieceBenchmark
{
    const int Queries = 4000;
    const float CopySpacing = 900;

    public static void Run(string[] args)
    {
        foreach (var copies in new[] { 10, 200 }) Run(copies);
    }

    static void Run(int copies)
    {
        Log.WriteToConsole = false;
        var sea = SeaWorldNavMesh.For(ScriptableSeaMap.All);
        var cove = ScriptableInstance.All.Single(a => a.name == "Shark Cove");
        var ground = cove.NavigationSurface!;
        var random = new DeterministicRandom(5);

        var plain = World("nav-pieces-plain", sea);
        var withPieces = World("nav-pieces", sea);
        var onlyCove = World("nav-pieces-cove", ground);
        // Copies stand in a row along Z at 900, 1800 and so on; counting from 1 leaves offset zero
        // unused.
        var offsets = Enumerable.Range(1, copies).Select(k => new Vector3(0, 0, CopySpacing * k)).ToArray();
        double addMs;
        using (withPieces.Enter())
        {
            // One piece added and taken out first, so the figure is not the compiler's.
            NavMesh.RemoveNavMeshPiece(NavMesh.AddNavMeshPiece(ground, -offsets[0]));
            var watch = Stopwatch.StartNew();
            foreach (var offset in offsets) NavMesh.AddNavMeshPiece(ground, offset);
            // An average per piece. The trial piece sat at Z offset -900, away from the row, and
            // was removed before the clock started.
            addMs = watch.Elapsed.TotalMilliseconds / copies;
        }
        // CoveSource is called inside the timed work, so converting the outlines is part of the
        // rebuild figure.
        var buildMs = Median(() => NavMeshBuilder.Build(CoveSource(cove), SeaWorldNavMesh.Settings));

        var seaPoints = Points(plain, random, new Vector2(-240, -240), new Vector2(240, 240));
        var covePoints = Points(onlyCove, random, new Vector2(cove.center.x - 140, cove.center.z - 190), new Vector2(cove.center.x + 140, cove.center.z + 190));
        // The same points moved onto a copy from the middle of the row: index 5 at Z offset 5400
        // for 10 copies, index 100 at 90900 for 200.
        var inPiece = covePoints.Select(p => p + offsets[copies / 2]).ToArray();
        var path = new NavMeshPath();

        var samplesPlain = PerSecond(plain, i => NavMesh.SamplePosition(seaPoints[i] + new Vector3(1, 0, 1), out _, 4, NavMesh.AllAreas));
        var samplesPieces = PerSecond(withPieces, i => NavMesh.SamplePosition(seaPoints[i] + new Vector3(1, 0, 1), out _, 4, NavMesh.AllAreas));
        // Each point starts one path and ends the one before it; the modulo leads the last point,
        // 3999, back to point 0.
        var pathsPlain = PerSecond(plain, i => NavMesh.CalculatePath(seaPoints[i], seaPoints[(i + 1) % Queries], NavMesh.AllAreas, path));
        var pathsPieces = PerSecond(withPieces, i => NavMesh.CalculatePath(seaPoints[i], seaPoints[(i + 1) % Queries], NavMesh.AllAreas, path));
        var covePaths = PerSecond(onlyCove, i => NavMesh.CalculatePath(covePoints[i], covePoints[(i + 1) % Queries], NavMesh.AllAreas, path));
        var piecePaths = PerSecond(withPieces, i => NavMesh.CalculatePath(inPiece[i], inPiece[(i + 1) % Queries], NavMesh.AllAreas, path));
        // Counted outside the timed passes, so the tally covers each path exactly once.
        var complete = 0;
        using (withPieces.Enter())
            for (var i = 0; i < Queries; i++)
                if (NavMesh.CalculatePath(inPiece[i], inPiece[(i + 1) % Queries], NavMesh.AllAreas, path) && path.Status == NavMeshPathStatus.PathComplete) complete++;

        Log.WriteToConsole = true;
        Console.WriteLine($"navpieces: sea mesh of {sea.TriangleCount} triangles, {copies} pieces of {ground.TriangleCount} triangles each");
        Console.WriteLine($"navpieces: sea samples   {samplesPieces,10:F0}/s with the pieces (ours) | {samplesPlain,10:F0}/s without (baseline) | {samplesPieces / samplesPlain:F2}x");
        Console.WriteLine($"navpieces: sea paths     {pathsPieces,10:F0}/s with the pieces (ours) | {pathsPlain,10:F0}/s without (baseline) | {pathsPieces / pathsPlain:F2}x");
        Console.WriteLine($"navpieces: copy paths    {piecePaths,10:F0}/s on a piece (ours) | {covePaths,10:F0}/s on the ground as the only mesh (baseline) | {piecePaths / covePaths:F2}x ({complete}/{Queries} complete)");
        // The ratios above divide rates, ours by baseline; this one divides times, baseline by
        // ours, so a larger number favours the pieces in all of them.
        Console.WriteLine($"navpieces: a copy's ground {addMs,8:F3} ms to add as a piece (ours) | {buildMs,8:F3} ms to build again (baseline) | {buildMs / addMs:F0}x");
    }

    static World World(string name, NavMeshData mesh)
    {
        var world = new World(new WorldOptions { Name = name, Headless = true, Clock = new ManualClock(), Preferences = Preferences.InMemory() });
        using (world.Enter()) NavMesh.AddNavMeshData(mesh);
        return world;
    }

    static NavMeshBuildSource CoveSource(ScriptableInstance cove)
    {
        // Half sizes, since the rectangle is given by its edges: a centre of 100 and a size of 60
        // span 70 to 130.
        var (w, d) = (cove.size.x / 2, cove.size.z / 2);
        var source = NavMeshBuildSource.Rectangle(cove.center.x - w, cove.center.z - d, cove.center.x + w, cove.center.z + d);
        // Outline points are relative to the instance's centre, so the centre is added before they
        // are flattened to the map plane.
        foreach (var island in cove.islands) source.AddIsland(island.outline.Select(p => (cove.center + p).Flat).ToArray());
        return source;
    }

    static Vector3[] Points(World world, DeterministicRandom random, Vector2 min, Vector2 max)
    {
        using var scope = world.Enter();
        var points = new Vector3[Queries];
        // The index advances only on a hit, so misses are drawn again and the array ends up full.
        // The Y of min and max bounds the world's Z.
        for (var i = 0; i < Queries;)
        {
            var p = new Vector3(random.Range(min.X, max.X), 0, random.Range(min.Y, max.Y));
            if (NavMesh.SamplePosition(p, out var hit, 0.01f, NavMesh.AllAreas)) points[i++] = hit.Position;
        }
        return points;
    }

    /// <summary>Runs the queries for a second (so the compiler settles), then times one pass.</summary>
    static double PerSecond(World world, Action<int> query)
    {
        using var scope = world.Enter();
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed.TotalSeconds < 1)
            for (var i = 0; i < Queries; i++) query(i);
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < Queries; i++) query(i);
        return Queries / watch.Elapsed.TotalSeconds;
    }

    static double Median(Action work)
    {
        var times = new List<double>();
        // There is no separate warm-up: the slower first builds are among the 21 times, and the
        // median keeps a few such outliers from shifting the result much.
        for (var i = 0; i < 21; i++)
        {
            var watch = Stopwatch.StartNew();
            work();
            times.Add(watch.Elapsed.TotalMilliseconds);
        }
        return BenchMedian.Of(times);
    }
}
