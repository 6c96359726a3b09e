/*
 * Times a server's work for sailing player ships and sets it beside bare navigation agents on the
 * same courses. Run makes one random map and one set of routes from fixed seeds and hands both to
 * MeasureShips and MeasureAgents. MeasureShips joins a server world and a client world over the
 * loopback network, spawns the ships, orders them off and times the server's ticks alone.
 * MeasureAgents needs a single world without a network. Navigation and network state belong to a
 * world and are reached through World.Enter or a For(world) lookup.
 */
using System.Diagnostics;
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Engine.Mathematics;
using Zav.Engine.Navigation;
using Zav.Engine.Networking;
using Zav.Engine.Prefs;
using Zav.Engine.Time;
using Zav.Game.Model;
using Zav.Game.MovementSystems;
using Zav.Game.Players;

namespace Zav.Benchmarks;

/// <summary>
/// The server's cost per sailing player ship and frame: 500 ships with their agent, movement
/// synchronisation and mover (path following, heading, publish check, snapshot written for an
/// observing client), beside the same 500 engine agents following the same paths alone, and
/// what the ships' work beyond the agent costs per ship.
/// </summary>
public static class ShipMovementBenchmark
{
    const float MapSize = 1000;
    const int Ships = 500;
    const int WarmupFrames = 60;
    const int MeasuredFrames = 900;
    const double Frame = 1.0 / 60;

    /// <summary>
    /// The movement part of a captain's ship. The player entity is there for its state and health,
    /// which the heading reads, but switched off, so its own state machine is not counted.
    /// </summary>
    static readonly ObjectTemplate template = ObjectTemplate.Build("BenchShip", root =>
    {
        root.AddComponent<NetworkIdentity>();
        var level = root.AddComponent<Level>();
        var health = root.AddComponent<Health>();
        var agent = root.AddComponent<NavMeshAgent>();
        var sync = root.AddComponent<NetworkNavMeshAgentRubberbanding>();
        var mover = root.AddComponent<PlayerNavMeshMovement>();
        var player = root.AddComponent<Player>();
        health.level = level;
        player.level = level;
        player.health = health;
        player.movement = mover;
        // Mover and sync must share one agent and one player, since both act on the same ship;
        // these references are set by hand here.
        mover.agent = sync.agent = agent;
        mover.player = sync.player = player;
        mover.rubberbanding = sync;
        sync.syncInterval = PlayerTemplate.ShipSyncIntervalSeconds;
        player.Enabled = false;
    });

    public static void Run(string[] args)
    {
        Log.WriteToConsole = false;
        var mesh = NavMeshBuilder.Build(MakeMap(new DeterministicRandom(5)), new NavMeshBuildSettings { AgentRadius = 1 });
        var routes = Routes(mesh, new DeterministicRandom(9));
        var (shipMs, snapshotsPerFrame) = MeasureShips(mesh, routes);
        var agentMs = MeasureAgents(mesh, routes);
        Log.WriteToConsole = true;
        Console.WriteLine($"movement: {Ships} ships sailing, {MeasuredFrames} frames at 60/s, one observing client");
        Console.WriteLine($"  ships (agent, sync, mover): {shipMs * 1000 / Ships:F2} us per ship per frame ({shipMs:F3} ms per server frame, {snapshotsPerFrame:F0} snapshots sent per frame)");
        Console.WriteLine($"  engine agents alone:        {agentMs * 1000 / Ships:F2} us per ship per frame ({agentMs:F3} ms per frame)");
        // The agents alone do part of the ships' work, so no ratio: what the rest costs per ship.
        Console.WriteLine($"  sync and mover beyond the agent: {(shipMs - agentMs) * 1000 / Ships:F2} us per ship per frame");
    }

    static World NewWorld(string name, NavMeshData mesh)
    {
        var world = new World(new WorldOptions { Name = name, Headless = true, Clock = new ManualClock(), Preferences = Preferences.InMemory() });
        using (world.Enter())
        {
            NavMesh.AddNavMeshData(mesh);
            // Lifts the per-frame budget for path searches, so 500 ships ordered off together need
            // not wait several frames for their paths.
            NavMesh.PathfindingIterationsPerFrame = int.MaxValue;
        }
        return world;
    }

    /// <summary>
    /// Prepares a manager without starting it; the caller then starts it as server or client. Both
    /// sides register the same template, so that the client can build its own copy of each ship the
    /// server spawns.
    /// </summary>
    static NetworkManager AddManager(World world)
    {
        using var scope = world.Enter();
        var manager = new SceneObject("NetworkManager").AddComponent<NetworkManager>();
        manager.port = 0;
        manager.listenAddress = "127.0.0.1";
        manager.spawnPrefabs.Add(template);
        return manager;
    }

    static (double msPerFrame, double snapshotsPerFrame) MeasureShips(NavMeshData mesh, (Vector3 from, Vector3 to)[] routes)
    {
        var server = NewWorld("movement-bench-server", mesh);
        var client = NewWorld("movement-bench-client", mesh);
        var worlds = new List<World> { server, client };
        using (server.Enter()) AddManager(server).StartServer();
        // The server has to be listening first, because port 0 gives it a real port only then, and
        // the client is told that port here.
        using (client.Enter()) AddManager(client).StartClient("127.0.0.1", NetworkServer.For(server).listenPort);
        StepUntil(worlds, () => NetworkClient.For(client).isConnected);
        using (client.Enter()) NetworkClient.For(client).Ready();
        StepUntil(worlds, () => NetworkServer.For(server).connections.Values.All(c => c.isReady));

        var syncs = new NetworkNavMeshAgentRubberbanding[Ships];
        using (server.Enter())
        {
            var net = NetworkServer.For(server);
            for (var i = 0; i < Ships; i++)
            {
                var obj = template.Instantiate(routes[i].from, Quaternion.Identity);
                obj.GetComponent<NavMeshAgent>()!.Speed = 8;
                // Shows the ship to the client however far off it is, so that all 500 have an
                // observer to write snapshots for.
                net.SetVisibility(obj.GetComponent<NetworkIdentity>()!, Visibility.ForceShown);
                net.Spawn(obj);
                syncs[i] = obj.GetComponent<NetworkNavMeshAgentRubberbanding>()!;
            }
        }
        // Waits until the client has all the ships before any of them leaves, which keeps spawn
        // traffic out of the measured frames.
        StepUntil(worlds, () => NetworkClient.For(client).spawned.Count == Ships);
        // Each ship is sent off by the command an owner would send, so the server's path object is the one in use.
        using (server.Enter())
            for (var i = 0; i < Ships; i++) syncs[i].CmdNavigate(routes[i].to, 0, syncs[i].lastServerSequence + 1, syncs[i].epoch);

        Run(worlds, server, WarmupFrames);
        // The client's message count is a running total, so the measured frames are the difference
        // of two readings. Messages from the warm-up fall before the first one.
        var receivedBefore = NetworkClient.For(client).statistics.Received.GetValueOrDefault(nameof(EntityStateMessage)).Messages;
        var serverTime = Run(worlds, server, MeasuredFrames);
        var received = NetworkClient.For(client).statistics.Received.GetValueOrDefault(nameof(EntityStateMessage)).Messages - receivedBefore;
        // A ship that has stopped no longer does the work being measured and would distort the
        // average, so the count of ships still moving is checked and a shortfall is printed.
        var stillSailing = syncs.Count(s => s.agent!.Velocity.LengthSquared() > 0);
        if (stillSailing < Ships) Console.WriteLine($"movement: only {stillSailing} of {Ships} ships were still sailing at the end");
        foreach (var w in worlds.AsEnumerable().Reverse()) w.Quit();
        return (serverTime.TotalMilliseconds / MeasuredFrames, (double)received / MeasuredFrames);
    }

    static double MeasureAgents(NavMeshData mesh, (Vector3 from, Vector3 to)[] routes)
    {
        var world = NewWorld("movement-bench-agents", mesh);
        using (world.Enter())
        {
            var path = new NavMeshPath();
            for (var i = 0; i < Ships; i++)
            {
                var o = new SceneObject($"agent{i}");
                o.Transform.Position = routes[i].from;
                var agent = o.AddComponent<NavMeshAgent>();
                // The speed is the 8 given to the ships and the acceleration is the player mover's
                // own constant, which keeps the bare agents comparable.
                agent.Speed = 8;
                agent.Acceleration = PlayerNavMeshMovement.AgentAcceleration;
                agent.UpdateRotation = false;
                agent.CalculatePath(routes[i].to, path);
                agent.SetPath(path);
            }
        }
        world.RunFrames(WarmupFrames, Frame);
        var watch = Stopwatch.StartNew();
        world.RunFrames(MeasuredFrames, Frame);
        var ms = watch.Elapsed.TotalMilliseconds / MeasuredFrames;
        world.Quit();
        return ms;
    }

    /// <summary>Steps both worlds, timing only the server's ticks.</summary>
    static TimeSpan Run(List<World> worlds, World server, int frames)
    {
        var spent = TimeSpan.Zero;
        var tick = new Stopwatch();
        for (var f = 0; f < frames; f++)
        {
            foreach (var w in worlds)
            {
                // The client must be stepped too, to take in what the server sends, but the watch
                // is restarted and read only around the server's tick.
                if (w == server) tick.Restart();
                w.RunFrames(1, Frame);
                if (w == server) spent += tick.Elapsed;
            }
        }
        return spent;
    }

    /// <summary>
    /// Runs frames in the given worlds until the condition holds, testing it before the first step.
    /// World time moves by 1/60 s a round, but the network works in real time, hence the 1 ms sleep
    /// and the limit of 30 real seconds, after which it throws.
    /// </summary>
    static void StepUntil(List<World> worlds, Func<bool> condition)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > 30) throw new TimeoutException("[Bench] the network set-up did not finish in 30 s");
            foreach (var w in worlds) w.RunFrames(1, Frame);
            Thread.Sleep(1);
        }
    }

    /// <summary>Start and end points on open water, far enough apart that every ship sails through the measured frames.</summary>
    static (Vector3 from, Vector3 to)[] Routes(NavMeshData mesh, DeterministicRandom random)
    {
        var world = NewWorld("movement-bench-routes", mesh);
        var routes = new (Vector3, Vector3)[Ships];
        using (world.Enter())
        {
            var path = new NavMeshPath();
            for (var i = 0; i < Ships; i++)
            {
                while (true)
                {
                    var from = WaterPoint(random);
                    var to = WaterPoint(random);
                    // Warm-up and measured frames make 960, or 16 s at 60 a second. At speed 8 a
                    // ship covers about 128 units in that time, well under the 300 required here;
                    // more frames or a higher speed may need a larger distance.
                    if (Vector3.Distance(from, to) < 300) continue;
                    // A partial path ends short of its goal and could be much shorter than the
                    // distance just checked, so only complete ones are taken.
                    if (!NavMesh.CalculatePath(from, to, NavMesh.AllAreas, path) || path.Status != NavMeshPathStatus.PathComplete) continue;
                    routes[i] = (from, to);
                    break;
                }
            }
        }
        world.Quit();
        return routes;
    }

    /// <summary>
    /// Tries points at least 5 units inside the map until one lies within 0.01 of the mesh, which
    /// rejects points on an island.
    /// </summary>
    static Vector3 WaterPoint(DeterministicRandom random)
    {
        while (true)
        {
            var p = new Vector3(random.Range(5f, MapSize - 5), 0, random.Range(5f, MapSize - 5));
            if (NavMesh.SamplePosition(p, out var hit, 0.01f, NavMesh.AllAreas)) return hit.Position;
        }
    }

    /// <summary>
    /// Builds a square sea of 1,000 by 1,000 units with 20 islands. Centres stay 80 units from the
    /// edge and corners reach at most 45 from their centre, so a band of at least 35 units along
    /// the border stays open.
    /// </summary>
    static NavMeshBuildSource MakeMap(DeterministicRandom random)
    {
        var source = NavMeshBuildSource.Rectangle(0, 0, MapSize, MapSize);
        for (var i = 0; i < 20; i++)
        {
            var center = new Vector2(random.Range(80f, MapSize - 80), random.Range(80f, MapSize - 80));
            var corners = random.Range(6, 11);
            var outline = new Vector2[corners];
            for (var k = 0; k < corners; k++)
            {
                // Corners go round the centre at equal angles, 60 degrees apart for six of them,
                // and only their distance varies, so an outline cannot cross itself.
                var angle = k * MathF.Tau / corners;
                outline[k] = center + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * random.Range(15f, 45f);
            }
            source.AddIsland(outline);
        }
        return source;
    }
}
