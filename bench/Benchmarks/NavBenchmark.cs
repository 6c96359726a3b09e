/*
 * Measures navigation speed on a generated sea and prints the figures to the console. Run builds a
 * mesh from a seeded random map, installs it in a headless world and picks points that lie on it.
 * The queries are timed through a helper that warms up first, and the agent test follows in the
 * same world with the same points. The mesh must be installed before points are picked, because
 * picking them queries it.
 */
using System.Diagnostics;
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Engine.Mathematics;
using Zav.Engine.Navigation;
using Zav.Engine.Prefs;
using Zav.Engine.Time;

namespace Zav.Benchmarks;

/// <summary>
/// Navigation on a 2,000 x 2,000 sea with 50 islands: mesh build, paths per second, mesh raycasts and
/// position samples per second, and the per-frame cost of 1,000 agents sailing their paths.
/// </summary>
public static class NavBenchmark
{
    const float MapSize = 2000;
    const int Islands = 50;
    const int Paths = 2000;
    const int Agents = 1000;

    public static void Run(string[] args)
    {
        Log.WriteToConsole = false;
        var source = MakeMap(new DeterministicRandom(7));
        var watch = Stopwatch.StartNew();
        var mesh = NavMeshBuilder.Build(source, new NavMeshBuildSettings { AgentRadius = 1.5f });
        var buildMs = watch.Elapsed.TotalMilliseconds;

        var world = new World(new WorldOptions { Name = "nav-bench", Headless = true, Clock = new ManualClock(), Preferences = Preferences.InMemory() });
        using (world.Enter()) NavMesh.AddNavMeshData(mesh);
        var random = new DeterministicRandom(11);
        // Entries 2i and 2i+1 are the start and destination of pair i, so 2,000 paths need 4,000
        // points. ToArray fixes them once; a lazy sequence would draw new points on each reading.
        var points = Enumerable.Range(0, Paths * 2).Select(_ => WaterPoint(world, random)).ToArray();

        var path = new NavMeshPath();
        var complete = 0;
        var corners = 0L;
        var length = 0.0;
        double pathsPerSecond, raysPerSecond, samplesPerSecond;
        using (world.Enter())
        {
            pathsPerSecond = PerSecond(Paths, i => NavMesh.CalculatePath(points[i * 2], points[i * 2 + 1], NavMesh.AllAreas, path));
            // Counted in a separate untimed pass, because the warm-up inside PerSecond repeats the
            // paths a varying number of times and would inflate the totals.
            for (var i = 0; i < Paths; i++)
            {
                NavMesh.CalculatePath(points[i * 2], points[i * 2 + 1], NavMesh.AllAreas, path);
                if (path.Status == NavMeshPathStatus.PathComplete) complete++;
                corners += path.CornerCount;
                length += path.Length;
            }
            raysPerSecond = PerSecond(Paths, i => NavMesh.Raycast(points[i * 2], points[i * 2 + 1], out _, NavMesh.AllAreas));
            samplesPerSecond = PerSecond(Paths * 2, i => NavMesh.SamplePosition(points[i] + new Vector3(3, 0, 3), out _, 8, NavMesh.AllAreas));
        }

        var agents = new NavMeshAgent[Agents];
        using (world.Enter())
        {
            NavMesh.PathfindingIterationsPerFrame = int.MaxValue;
            for (var i = 0; i < Agents; i++)
            {
                var o = new SceneObject($"ship{i}");
                o.Transform.Position = points[i * 2];
                agents[i] = o.AddComponent<NavMeshAgent>();
                agents[i].Speed = 8;
                agents[i].SetDestination(points[i * 2 + 1]);
            }
        }
        // A second of frames first, so the figures are those of a server that has run for a while.
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed.TotalSeconds < 1) world.RunFrames(10);
        using (world.Enter())
        {
            for (var i = 0; i < Agents; i++)
            {
                // The warm-up moves the ships by an amount that depends on the machine's speed, so
                // each goes back to its start and gets its destination again before timing.
                agents[i].Warp(points[i * 2]);
                agents[i].SetDestination(points[i * 2 + 1]);
            }
        }
        // Two untimed frames keep the first work after the warps and new destinations out of the
        // measured 300.
        world.RunFrames(2);
        const int frames = 300;
        watch.Restart();
        world.RunFrames(frames);
        var perFrame = watch.Elapsed.TotalMilliseconds / frames;
        var moving = agents.Count(a => a.Velocity.LengthSquared() > 0);

        Log.WriteToConsole = true;
        Console.WriteLine($"nav: mesh of {mesh.TriangleCount} triangles ({mesh.VertexCount} vertices) built in {buildMs:F0} ms");
        Console.WriteLine($"nav: {pathsPerSecond:F0} paths/s ({complete}/{Paths} complete, {corners / (double)Paths:F1} corners and {length / Paths:F1} long each)");
        Console.WriteLine($"nav: {raysPerSecond:F0} mesh raycasts/s, {samplesPerSecond:F0} position samples/s");
        Console.WriteLine($"nav: {Agents} agents stepping: {perFrame:F3} ms per frame ({moving} still moving)");
    }

    /// <summary>Runs the operation over the indices for a second (so the compiler settles), then times one pass.</summary>
    static double PerSecond(int count, Action<int> operation)
    {
        var warm = Stopwatch.StartNew();
        // The clock is read only between full passes, so at least one pass runs and the warm-up
        // can last longer than a second.
        while (warm.Elapsed.TotalSeconds < 1)
            for (var i = 0; i < count; i++) operation(i);
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < count; i++) operation(i);
        return count / watch.Elapsed.TotalSeconds;
    }

    static NavMeshBuildSource MakeMap(DeterministicRandom random)
    {
        var source = NavMeshBuildSource.Rectangle(0, 0, MapSize, MapSize);
        for (var i = 0; i < Islands; i++)
        {
            // Centres stay 100 from the edges and radii go up to 70, so an island keeps at least
            // 30 units from the border.
            var center = new Vector2(random.Range(100f, MapSize - 100), random.Range(100f, MapSize - 100));
            var radius = random.Range(20f, 70f);
            var corners = random.Range(7, 13);
            var outline = new Vector2[corners];
            for (var k = 0; k < corners; k++)
            {
                // Corners are spread evenly round the centre, 45 degrees apart for eight, each at
                // 60 to 100 percent of the radius. Growing angles keep the outline from crossing
                // itself.
                var angle = k * MathF.Tau / corners;
                var r = radius * random.Range(0.6f, 1f);
                outline[k] = center + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * r;
            }
            source.AddIsland(outline);
        }
        return source;
    }

    static Vector3 WaterPoint(World world, DeterministicRandom random)
    {
        using var scope = world.Enter();
        while (true)
        {
            var p = new Vector3(random.Range(5f, MapSize - 5), 0, random.Range(5f, MapSize - 5));
            // The 0.01 tolerance turns down points off the mesh, such as those on an island, and
            // another is drawn. The loop ends only on a hit, so the world needs a mesh.
            if (NavMesh.SamplePosition(p, out var hit, 0.01f, NavMesh.AllAreas)) return hit.Position;
        }
    }
}
