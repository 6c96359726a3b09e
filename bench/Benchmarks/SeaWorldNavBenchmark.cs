using System.Diagnostics;
using Zav.Engine.Content;
using Zav.Engine.Logging;
using Zav.Engine.Navigation;
using Zav.Game.Worlds.Mapping;

namespace Zav.Benchmarks;

/// <summary>
/// The starter world's navigation mesh at start: loading the shipped file (with the check that it
/// was made from these maps) beside building it from the map outlines, and that both give the
/// same mesh. "--write FOLDER" first refreshes the shipped pair in that folder (the content's
/// Maps folder) after the maps were edited.
/// </summary>
public static class SeaWorldNavBenchmark
{
    const int Rounds = 20;

    public static void Run(string[] args)
    {
        Log.WriteToConsole = false;
        var maps = ScriptableSeaMap.All;
        if (args.Length >= 2 && args[0] == "--write")
        {
            // Into the sources and into the content this run reads, so the load below times the new file.
            foreach (var folder in new[] { args[1], Resources.ResolvePath(ScriptableSeaMap.Folder)! })
            {
                SeaWorldNavMesh.Write(maps, folder);
                Console.WriteLine($"seaworld: wrote {SeaWorldNavMesh.MeshFileName} and {SeaWorldNavMesh.InputFileName} into {Path.GetFullPath(folder)}");
            }
        }
        // The first calls are what a starting server pays (the load first, so the build's figure
        // does not include code both share).
        var (loaded, firstLoadMs) = Timed(() => SeaWorldNavMesh.LoadShipped(maps));
        var (built, firstBuildMs) = Timed(() => SeaWorldNavMesh.Build(maps));
        if (loaded == null)
        {
            Log.WriteToConsole = true;
            Console.WriteLine("seaworld: no usable shipped mesh; run with --write src/Game/Content/Maps first");
            return;
        }
        var loadMs = MedianMs(() => SeaWorldNavMesh.LoadShipped(maps));
        var buildMs = MedianMs(() => SeaWorldNavMesh.Build(maps));
        Log.WriteToConsole = true;
        Console.WriteLine($"seaworld: {maps.Count} maps, {built!.TriangleCount} triangles ({built.VertexCount} vertices); same mesh: {built.Fingerprint() == loaded.Fingerprint()}");
        Console.WriteLine($"seaworld: at start   load the shipped file {firstLoadMs,8:F2} ms (ours) | build from the outlines {firstBuildMs,8:F2} ms (baseline) | {firstBuildMs / firstLoadMs:F0}x");
        Console.WriteLine($"seaworld: warm median load the shipped file {loadMs,8:F2} ms (ours) | build from the outlines {buildMs,8:F2} ms (baseline) | {buildMs / loadMs:F0}x");
    }

    static (NavMeshData? mesh, double ms) Timed(Func<NavMeshData?> work)
    {
        var watch = Stopwatch.StartNew();
        var mesh = work();
        return (mesh, watch.Elapsed.TotalMilliseconds);
    }

    /// <summary>The median of <see cref="Rounds"/> timed runs after as many untimed ones.</summary>
    static double MedianMs(Func<NavMeshData?> work)
    {
        for (var i = 0; i < Rounds; i++) work();
        var times = new double[Rounds];
        for (var i = 0; i < Rounds; i++)
        {
            var watch = Stopwatch.StartNew();
            work();
            times[i] = watch.Elapsed.TotalMilliseconds;
        }
        return BenchMedian.Of(times);
    }
}
