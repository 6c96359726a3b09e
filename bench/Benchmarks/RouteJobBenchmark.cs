/*
 * Measures how batching NPC route steps onto worker threads changes a server's frame time. Run
 * builds two servers from the same random seed, one with batching on and one with it off, and
 * steps them alternately so that both meet similar machine load. It then reads the batched
 * server's job counters and uses the serial server's routes to time the stepping by itself.
 * NpcRouteJobs and the movement settings are static members used inside an entered world, so each
 * setting, spawn or counter read belongs within that world's scope.
 */
using System.Diagnostics;
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Engine.Mathematics;
using Zav.Engine.Navigation;
using Zav.Engine.Networking;
using Zav.Engine.Physics;
using Zav.Engine.Prefs;
using Zav.Engine.Time;
using Zav.Game.Model;
using Zav.Game.MovementSystems;
using Zav.Game.Server;
using Zav.Game.Worlds;
using Zav.Game.Worlds.Mapping;

namespace Zav.Benchmarks;

/// <summary>
/// 2,000 NPC ships on server routes over the 17 shipped sea maps on a headless server, each sailing
/// a long path and stepped every frame: the server frame with the route steps batched onto worker
/// threads beside the same ships stepped serially by the same scheduler (the plain baseline), the
/// two servers stepped in turn; then the route stepping alone, one batch of 2,000 beside 2,000
/// serial steps of the same routes. The ships' colliders are switched off: the trigger contacts of
/// 2,000 sailing ships are the same work in both servers and would drown the route steps.
/// </summary>
public static class RouteJobBenchmark
{
    const int Ships = 2000;
    const int WarmupFrames = 30;
    const int MeasuredFrames = 90;
    const double Frame = 1.0 / 30;
    /// <summary>
    /// Each round advances the routes twice, once as a batch and once serially. 200 rounds
    /// therefore add 400 steps of 1/30 s, about 13.3 s of sailing on top of the 4 s from the 120
    /// server frames, and the routes must last that long.
    /// </summary>
    const int StepRounds = 200;

    static readonly string[] ShipKinds = ["Ghost Ship", "Pirate Sloop"];

    public static void Run(string[] args)
    {
        Log.WriteToConsole = false;
        Console.Error.WriteLine("[Bench] building the two servers...");
        var batched = Build("batched", batching: true);
        var serial = Build("serial", batching: false);
        Console.Error.WriteLine("[Bench] stepping both servers...");
        var batchedTimes = new List<double>();
        var serialTimes = new List<double>();
        for (var f = 0; f < WarmupFrames + MeasuredFrames; f++)
        {
            var b = Step(batched);
            var s = Step(serial);
            if (f % 30 == 0) Console.Error.WriteLine($"[Bench] frame {f}: batched {b:F1} ms, serial {s:F1} ms");
            if (f < WarmupFrames) continue;
            batchedTimes.Add(b);
            serialTimes.Add(s);
        }
        NpcRouteJobs.Report report;
        int routed;
        // The counters are read in the batched world before it quits. MeasureStepping comes after
        // the frame timings because it turns batching on in the serial server and moves its routes
        // forward.
        using (batched.Enter())
        {
            report = NpcRouteJobs.Snapshot();
            routed = RegularNavMeshMovement.ActiveServerRoutes;
        }
        Console.Error.WriteLine("[Bench] route stepping alone...");
        var (jobMs, serialMs) = MeasureStepping(serial);
        batched.Quit();
        serial.Quit();
        Log.WriteToConsole = true;
        var (bp50, bp99) = Percentiles(batchedTimes);
        var (sp50, sp99) = Percentiles(serialTimes);
        Console.WriteLine($"routejobs: {Ships} NPC ships on server routes over the 17 sea maps, stepped every frame, {MeasuredFrames} headless server frames, {Environment.ProcessorCount} processors");
        Console.WriteLine($"  batched (route jobs): frame p50 {bp50:F2} ms, p99 {bp99:F2} ms; {routed} on routes, {report.scheduledBatches} jobs, {report.serialBatches} serial batches, {report.staleResults} stale, last batch {report.lastBatchSize}");
        Console.WriteLine($"  serial (same scheduler, batching off): frame p50 {sp50:F2} ms, p99 {sp99:F2} ms");
        Console.WriteLine($"  ratio serial/batched: p50 {sp50 / bp50:F2}, p99 {sp99 / bp99:F2}");
        Console.WriteLine($"  route stepping alone, {Ships} steps: job batch {jobMs:F3} ms, serial {serialMs:F3} ms; ratio serial/job {serialMs / jobMs:F2}");
    }

    static World Build(string name, bool batching)
    {
        var world = new World(new WorldOptions { Name = "routejobs-" + name, Headless = true, Clock = new ManualClock(), Preferences = Preferences.InMemory() });
        world.IsServer = true;
        GameModelStartup.Initialize(world);
        SeaWorld sea;
        using (world.Enter())
        {
            RegularNavMeshMovement.ServerRouteTickRate = 0;
            sea = SeaWorldBuilder.Build(world);
            new SceneObject("ServerUpdateScheduler").AddComponent<ServerUpdateScheduler>();
            var manager = new SceneObject("NetworkManager").AddComponent<NetworkManager>();
            // Port 0 lets the operating system pick a free port, so the two servers can listen at
            // the same time.
            manager.port = 0;
            manager.listenAddress = "127.0.0.1";
            manager.spawnPrefabs.AddRange(ScriptableMonster.Templates);
            if (!manager.StartServer()) throw new InvalidOperationException("[Bench] the server could not listen");
            // Both servers spawn their ships and set the first courses with batching on; the
            // setting under test is applied only afterwards, so the set-up is the same in both.
            NpcRouteJobs.Enabled = true;
            Console.Error.WriteLine($"[Bench] {name}: sea built, spawning...");
            SpawnShips(sea, new DeterministicRandom(7));
            NpcRouteJobs.Enabled = batching;
        }
        return world;
    }

    // Every ship sails the farthest of a few random points of its map, so none arrives within the run.
    static void SpawnShips(SeaWorld sea, DeterministicRandom random)
    {
        var net = NetworkServer.For(World.Current);
        for (var i = 0; i < Ships; i++)
        {
            // Ships are dealt to the maps in turn while the kind alternates by index. With 17
            // maps, ships 0 and 17 share the first map but differ in kind, and 2,000 ships give
            // the first 11 maps 118 each and the other six 117.
            var map = sea.Maps[i % sea.Maps.Count];
            var from = RandomWater(map, random);
            var template = Zav.Engine.Content.ObjectTemplates.Find(ShipKinds[i % ShipKinds.Length])!;
            var ship = template.Instantiate(from, Quaternion.Identity);
            if (!net.Spawn(ship)) throw new InvalidOperationException("[Bench] a ship could not be spawned");
            foreach (var collider in ship.GetComponentsInChildren<Collider>()) collider.Enabled = false;
            var mover = ship.GetComponent<RegularNavMeshMovement>()!;
            var to = Enumerable.Range(0, 8).Select(_ => RandomWater(map, random)).MaxBy(p => MobManager.DistanceXZSquared(p, from));
            mover.Navigate(mover.NearestValidDestination(to), 0);
        }
    }

    /// <summary>
    /// Draws points 10 units or more inside the map's limits until one lies within 0.1 of the
    /// navigation mesh, and returns the position on the mesh. The loop has no other exit, so the
    /// map must have water inside that margin.
    /// </summary>
    static Vector3 RandomWater(Map map, DeterministicRandom random)
    {
        MobManager.MapLimits(new MapSpawnConfig { map = map }, out var minX, out var maxX, out var minZ, out var maxZ);
        while (true)
        {
            var point = new Vector3(random.Range(minX + 10, maxX - 10), 0, random.Range(minZ + 10, maxZ - 10));
            if (NavMesh.SamplePosition(point, out var hit, 0.1f, NavMesh.AllAreas)) return hit.Position;
        }
    }

    static double Step(World world)
    {
        var tick = Stopwatch.StartNew();
        world.RunFrames(1, Frame);
        return tick.Elapsed.TotalMilliseconds;
    }

    /// <summary>
    /// Sorts the caller's list in place and picks by index, without interpolation. For 90 samples
    /// p50 is element 45 and p99 is element 89, the slowest frame; for 200 samples they are
    /// elements 100 and 198. The list must not be empty.
    /// </summary>
    static (double p50, double p99) Percentiles(List<double> times)
    {
        times.Sort();
        return (times[times.Count / 2], times[(int)(times.Count * 0.99)]);
    }

    /// <summary>Median milliseconds of one batch of every ship's step (queue, job, apply) and of the same steps taken one by one.</summary>
    static (double job, double serial) MeasureStepping(World world)
    {
        using var scope = world.Enter();
        NpcRouteJobs.Enabled = true;
        // Only movers with a path are kept, since both loops below use serverRoute without a null
        // check.
        var movers = ServerUpdateScheduler.singleton!.Routes.Items.Where(m => m.ServerHasPath).ToList();
        var jobTimes = new List<double>();
        var serialTimes = new List<double>();
        const float dt = (float)Frame;
        for (var r = 0; r < StepRounds; r++)
        {
            var tick = Stopwatch.StartNew();
            NpcRouteJobs.BeginFrame();
            foreach (var m in movers) NpcRouteJobs.Queue(m, m.serverRoute!, dt);
            // True means a batch was scheduled and its results still have to be applied; on false
            // there is nothing to complete. The clock covers queueing and applying too, so the
            // batch is charged for its overhead.
            if (NpcRouteJobs.ScheduleOrRunSerial()) NpcRouteJobs.CompleteAndApply();
            NpcRouteJobs.EndFrame();
            jobTimes.Add(tick.Elapsed.TotalMilliseconds);

            tick.Restart();
            // The serial pass starts where the batch left each route, so both passes take the same
            // number of steps but from different positions.
            foreach (var m in movers) m.serverRoute!.Advance(m.Transform, dt);
            serialTimes.Add(tick.Elapsed.TotalMilliseconds);
        }
        return (Percentiles(jobTimes).p50, Percentiles(serialTimes).p50);
    }
}
