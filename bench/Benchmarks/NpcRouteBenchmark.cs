/*
 * Measures whole server frames for two complete set-ups, one with server routes enabled and one
 * without, and afterwards the path-following step by itself. Build starts a server, connects the
 * loopback clients, places their ships, spawns the population and sends it sailing; these stages
 * depend on one another and are separated by StepUntil, which runs frames until a condition holds.
 * MeasureSideBySide steps both set-ups in turn and has Summary read the end state and quit their
 * worlds. Only then does MeasureSteps build its own world, where routes and engine agents follow
 * the same paths.
 */
using System.Diagnostics;
using System.Numerics;
using Zav.Engine.Content;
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
using Zav.Game.Server;
using Zav.Game.Worlds;
using Zav.Game.Worlds.Mapping;

namespace Zav.Benchmarks;

/// <summary>
/// The server frame with the NPC population at work: 2,000 NPCs (1,200 NPC ships, 800 monsters)
/// spawned by the population manager over the 17 shipped sea maps, every one of them sailing
/// across its map, watched by 50 captains of loopback clients: the frame's median and 99th
/// percentile with the ships on server routes and, in the same run, with "-zav-npc-agent" (every
/// NPC on its engine agent, the plain baseline). Then the route step alone beside the engine
/// agent's step on the same paths.
/// </summary>
public static class NpcRouteBenchmark
{
    const int Npcs = 2000;
    const int Ships = 1200;
    const int Observers = 50;
    const float VisibilityRange = 150;
    /// <summary>
    /// Three seconds of world time at 30 frames a second, run before any frame is recorded; the
    /// measured part that follows covers 20 seconds.
    /// </summary>
    const int WarmupFrames = 90;
    const int MeasuredFrames = 600;
    const double Frame = 1.0 / 30;
    const int StepPaths = 1000;
    const int StepFrames = 300;

    static readonly string[] ShipKinds = ["Ghost Ship", "Pirate Sloop"];
    static readonly string[] MonsterKinds = ["Shark", "Giant Crab", "Sea Serpent", "Kraken"];

    /// <summary>
    /// Percentiles are in milliseconds. RoutedShips and SailingShips are taken once, after the last
    /// frame, while StatesPerFrame is an average over the measured frames.
    /// </summary>
    sealed record Frames(double P50, double P99, int RoutedShips, int SailingShips, double StatesPerFrame);

    /// <summary>
    /// Both set-ups are built before either is timed, and MeasureSideBySide has quit all their
    /// worlds by the time MeasureSteps runs. The two printed ratios point opposite ways: the first
    /// divides frame times as agent over route, the second divides step rates as route over agent,
    /// so in both a value above 1 favours the routes.
    /// </summary>
    public static void Run(string[] args)
    {
        Log.WriteToConsole = false;
        var routed = Build(routes: true);
        var agents = Build(routes: false);
        var (routeFrames, agentFrames) = MeasureSideBySide(routed, agents);
        var (routeSteps, agentSteps) = MeasureSteps();
        Log.WriteToConsole = true;
        Console.WriteLine($"npc: {Npcs} NPCs ({Ships} NPC ships, {Npcs - Ships} monsters) over the 17 sea maps, all sailing, {Observers} loopback observers (visibility {VisibilityRange:F0} m), {MeasuredFrames} server frames at 30/s, the two servers stepped in turn");
        Console.WriteLine($"  server routes (30 Hz): frame p50 {routeFrames.P50:F2} ms, p99 {routeFrames.P99:F2} ms; {routeFrames.RoutedShips} ships on routes, {routeFrames.SailingShips} sailing at the end, {routeFrames.StatesPerFrame:F0} states sent per frame");
        Console.WriteLine($"  -zav-npc-agent:        frame p50 {agentFrames.P50:F2} ms, p99 {agentFrames.P99:F2} ms; {agentFrames.RoutedShips} ships on routes, {agentFrames.SailingShips} sailing at the end, {agentFrames.StatesPerFrame:F0} states sent per frame");
        Console.WriteLine($"  ratio agent/route: p50 {agentFrames.P50 / routeFrames.P50:F2}, p99 {agentFrames.P99 / routeFrames.P99:F2}");
        Console.WriteLine($"  route steps: {routeSteps / 1e6:F2} million per second; engine agent steps on the same {StepPaths} paths: {agentSteps / 1e6:F2} million per second; ratio route/agent {routeSteps / agentSteps:F2}");
    }

    /// <summary>One server with its population and observers, ready to be stepped.</summary>
    sealed record Setup(World Server, List<World> Worlds, List<Monster> Npcs);

    /// <summary>
    /// Each world gets its own manual clock and in-memory preferences, so the worlds in this
    /// process share neither time nor stored settings.
    /// </summary>
    static World NewWorld(string name, bool server)
    {
        var world = new World(new WorldOptions { Name = name, Headless = true, Clock = new ManualClock(), Preferences = Preferences.InMemory() });
        world.IsServer = server;
        GameModelStartup.Initialize(world);
        return world;
    }

    /// <summary>
    /// Serves the server and the clients alike, so both sides register the same captain and monster
    /// templates. Port 0 lets the system choose the server's port; the clients are given the real
    /// one in Connect.
    /// </summary>
    static NetworkManager AddManager(World world, ObjectTemplate captain)
    {
        using var scope = world.Enter();
        var manager = new SceneObject("NetworkManager").AddComponent<NetworkManager>();
        manager.port = 0;
        manager.listenAddress = "127.0.0.1";
        manager.maxConnections = Observers + 1;
        manager.maxConnectionsPerAddress = 0; // every observer comes from loopback at once
        manager.maxPreSignInConnections = Observers + 1; // and none of them signs in
        manager.visibilityRange = VisibilityRange;
        manager.spawnPrefabs.Add(captain);
        manager.spawnPrefabs.AddRange(ScriptableMonster.Templates);
        return manager;
    }

    /// <summary>
    /// The routes flag is set before any NPC exists. The seeds (11 for the population, 3 for the
    /// observers, 5 for the destinations) are the same for both set-ups, so the two are built from
    /// the same random sequences.
    /// </summary>
    static Setup Build(bool routes)
    {
        var captain = PlayerClassTemplates.Starter ?? throw new InvalidOperationException("no captain class");
        var server = NewWorld("npc-bench-server-" + (routes ? "routes" : "agents"), server: true);
        SeaWorld sea;
        MobManager population;
        using (server.Enter())
        {
            RegularNavMeshMovement.ServerRoutesEnabled = routes;
            sea = SeaWorldBuilder.Build(server);
            new SceneObject("ServerTimeSync").AddComponent<ServerTimeSync>();
            population = new SceneObject("MobManager").AddComponent<MobManager>();
            population.random.Reseed(11);
            // Sets the per-frame spawn limit to the whole population, so the limit does not
            // stretch the spawning over many frames.
            population.spawnsPerFrame = Npcs;
            Configure(population, sea);
        }
        var manager = AddManager(server, captain);
        using (server.Enter()) if (!manager.StartServer()) throw new InvalidOperationException("[Bench] the server could not listen");
        var clients = Connect(server, captain);
        var all = clients.Prepend(server).ToList();
        PlaceObservers(server, captain, sea, new DeterministicRandom(3));
        // The spawning is started by hand only now, when the clients are ready and their ships
        // stand on the maps. The NPCs are then given destinations once HasSpawned is true, because
        // SendEveryNpcAcross reaches only those already spawned.
        using (server.Enter()) population.OnStartServer();
        StepUntil(all, () => population.HasSpawned);
        var npcs = SendEveryNpcAcross(server, sea, new DeterministicRandom(5));
        // Waits until no connection has spawns left to send, so that the burst of first spawns
        // stays out of the timed frames.
        StepUntil(all, () => NetworkServer.For(server).connections.Values.All(c => c.pendingSpawnCount == 0));
        return new Setup(server, all, npcs);
    }

    // Alternating the two set-ups frame by frame spreads the machine's drift over both alike.
    static (Frames routes, Frames agents) MeasureSideBySide(Setup routed, Setup agents)
    {
        var routeTimes = new List<double>();
        var agentTimes = new List<double>();
        long routeStates = 0, agentStates = 0;
        for (var f = 0; f < WarmupFrames + MeasuredFrames; f++)
        {
            var measured = f >= WarmupFrames;
            // The sent counters keep running from the start, so they are noted after the last
            // warm-up frame and before the first measured one. The difference at the end then
            // covers exactly the 600 measured frames.
            if (f == WarmupFrames) (routeStates, agentStates) = (StatesSent(routed), StatesSent(agents));
            var routeMs = Step(routed);
            var agentMs = Step(agents);
            if (!measured) continue;
            routeTimes.Add(routeMs);
            agentTimes.Add(agentMs);
        }
        // StatesSent is evaluated as an argument, before Summary runs and quits the server it
        // reads from.
        return (Summary(routed, routeTimes, StatesSent(routed) - routeStates), Summary(agents, agentTimes, StatesSent(agents) - agentStates));
    }

    /// <summary>
    /// Total of EntityStateMessage messages this server has counted so far; callers take the
    /// difference of two readings.
    /// </summary>
    static long StatesSent(Setup setup) => NetworkServer.For(setup.Server).statistics.Sent.GetValueOrDefault(nameof(EntityStateMessage)).Messages;

    /// <summary>
    /// Ends the set-up as well as summing it up: the route and sailing counts must be read first,
    /// since the worlds are then quit, clients before the server. The list of times is sorted in
    /// place.
    /// </summary>
    static Frames Summary(Setup setup, List<double> times, long states)
    {
        var routed = RegularNavMeshMovement.ActiveServerRoutesOf(setup.Server);
        int sailing;
        // Counts NPC ships only; monsters that still move are left out.
        using (setup.Server.Enter()) sailing = setup.Npcs.Count(n => n.type == EntityType.NPCShip && n.movement!.IsMoving());
        foreach (var w in setup.Worlds.AsEnumerable().Reverse()) w.Quit();
        times.Sort();
        // With 600 times, the median is index 300 and the 99th percentile index 594, which leaves
        // five slower frames above it.
        return new Frames(times[times.Count / 2], times[(int)(times.Count * 0.99)], routed, sailing, (double)states / MeasuredFrames);
    }

    /// <summary>The population's configuration: per map its share of the ships and monsters, anywhere on the map.</summary>
    static void Configure(MobManager population, SeaWorld sea)
    {
        var maps = sea.Maps;
        for (var m = 0; m < maps.Count; m++)
        {
            var config = new MapSpawnConfig { map = maps[m] };
            // Shares the total among the maps first and then among the kinds. The first map gets
            // 71 ships, split 36 and 35; a map with 47 monsters gets 12, 12, 12 and 11.
            var ships = Share(Ships, maps.Count, m);
            var monsters = Share(Npcs - Ships, maps.Count, m);
            for (var k = 0; k < ShipKinds.Length; k++) config.npcSpawns.Add(Entry(ShipKinds[k], Share(ships, ShipKinds.Length, k)));
            for (var k = 0; k < MonsterKinds.Length; k++) config.npcSpawns.Add(Entry(MonsterKinds[k], Share(monsters, MonsterKinds.Length, k)));
            population.maps.Add(config);
        }
    }

    /// <summary>
    /// Splits a total into whole parts that add up to it exactly, the first ones taking the
    /// remainder. 1,200 ships over 17 maps are 70 each with 10 left over, so maps 0 to 9 get 71 and
    /// the others 70.
    /// </summary>
    static int Share(int total, int parts, int index) => total / parts + (index < total % parts ? 1 : 0);

    static NpcSpawnEntry Entry(string kind, int amount) => new() { npcTemplate = ObjectTemplates.Find(kind), amount = amount };

    /// <summary>
    /// The server must already be listening, since its port is read here. The clients are only told
    /// to connect in the loop; the connections are made while StepUntil runs frames of all the
    /// worlds. Ready is sent once all 50 are connected, and the method returns when the server sees
    /// them all as ready.
    /// </summary>
    static List<World> Connect(World server, ObjectTemplate captain)
    {
        var port = NetworkServer.For(server).listenPort;
        var mesh = SeaWorldNavMesh.For(ScriptableSeaMap.All);
        var clients = new List<World>();
        for (var i = 0; i < Observers; i++)
        {
            var client = NewWorld($"npc-bench-client{i}", server: false);
            using (client.Enter()) NavMesh.AddNavMeshData(mesh);
            var manager = AddManager(client, captain);
            using (client.Enter()) manager.StartClient("127.0.0.1", port);
            clients.Add(client);
        }
        var all = clients.Prepend(server).ToList();
        var net = NetworkServer.For(server);
        StepUntil(all, () => net.connections.Count == Observers && clients.All(c => NetworkClient.For(c).isConnected));
        foreach (var c in clients) using (c.Enter()) NetworkClient.For(c).Ready();
        StepUntil(all, () => net.connections.Values.All(c => c.isReady));
        return clients;
    }

    // Three captains a map, in a safe zone of their own so the NPCs sail on past them.
    static void PlaceObservers(World server, ObjectTemplate captain, SeaWorld sea, DeterministicRandom random)
    {
        using var scope = server.Enter();
        var net = NetworkServer.For(server);
        var i = 0;
        foreach (var connection in net.connections.Values.OrderBy(c => c.connectionId).ToList())
        {
            // Observers go round the maps in turn: 50 over 17 maps puts three on each of the first
            // 16 and two on the last. The index is raised before the name is set, so names start
            // at "Observer 1". Going by connection id keeps the order independent of how the
            // dictionary lists its values.
            var ship = captain.Instantiate(RandomWater(sea.Maps[i++ % sea.Maps.Count], random), Quaternion.Identity);
            ship.Name = "Observer " + i;
            net.AddPlayerForConnection(connection, ship);
            ship.GetComponent<Player>()!.inSafeZone = true;
        }
    }

    /// <summary>
    /// Gives each NPC a destination on its own map, at least 250 m from where it stands. The
    /// observers' ships are in the same spawned list, and OfType drops them because they have no
    /// Monster component.
    /// </summary>
    static List<Monster> SendEveryNpcAcross(World server, SeaWorld sea, DeterministicRandom random)
    {
        using var scope = server.Enter();
        var npcs = NetworkServer.For(server).spawned.Values.Select(i => i.GetComponent<Monster>()).OfType<Monster>().ToList();
        foreach (var npc in npcs)
        {
            // First throws if an NPC lies on none of the maps, so a misplaced spawn stops the
            // benchmark.
            var map = sea.Maps.First(m => MobManager.InsideMap(new MapSpawnConfig { map = m }, npc.CachedTransform.Position, 0));
            Vector3 target;
            // Draws again until the point is far enough, comparing squared distances (250 m
            // becomes 62,500). The loop ends only if the map has water that far from the NPC.
            do target = RandomWater(map, random);
            while (MobManager.DistanceXZSquared(target, npc.CachedTransform.Position) < 250 * 250);
            var mover = npc.movement!;
            mover.Navigate(mover.NearestValidDestination(target), 0);
        }
        return npcs;
    }

    /// <summary>
    /// Draws points at least 10 m inside the map's limits until one lies within 0.1 m of the
    /// navigation mesh; a point on land is further off and is drawn again. The caller must have
    /// entered a world with a mesh loaded, and a map without any water would loop for ever.
    /// </summary>
    static Vector3 RandomWater(Map map, DeterministicRandom random)
    {
        var config = new MapSpawnConfig { map = map };
        MobManager.MapLimits(config, out var minX, out var maxX, out var minZ, out var maxZ);
        while (true)
        {
            var point = new Vector3(random.Range(minX + 10, maxX - 10), 0, random.Range(minZ + 10, maxZ - 10));
            if (NavMesh.SamplePosition(point, out var hit, 0.1f, NavMesh.AllAreas)) return hit.Position;
        }
    }

    /// <summary>One frame of every world of the set-up; the server's frame is timed.</summary>
    static double Step(Setup setup)
    {
        var serverMs = 0.0;
        foreach (var w in setup.Worlds)
        {
            // Client frames must run too, so that the observers keep taking in what the server
            // sends, but their time is not counted.
            if (w != setup.Server)
            {
                w.RunFrames(1, Frame);
                continue;
            }
            var tick = Stopwatch.StartNew();
            w.RunFrames(1, Frame);
            serverMs = tick.Elapsed.TotalMilliseconds;
        }
        return serverMs;
    }

    /// <summary>
    /// Checks the condition before the first frame, so nothing runs if it already holds. World time
    /// moves 1/30 s per pass, while the 120 s limit is real time; the one-millisecond sleep gives
    /// the loopback traffic a chance to arrive between passes.
    /// </summary>
    static void StepUntil(List<World> worlds, Func<bool> condition)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > 120) throw new TimeoutException("[Bench] the set-up did not finish in 120 s");
            foreach (var w in worlds) w.RunFrames(1, Frame);
            Thread.Sleep(1);
        }
    }

    /// <summary>Steps per second of 1,000 routes and of 1,000 engine agents following the same long paths on the sea mesh.</summary>
    static (double routeSteps, double agentSteps) MeasureSteps()
    {
        var world = NewWorld("npc-bench-steps", server: true);
        var routes = new List<(NpcNavMeshRoute route, Transform transform)>();
        var agents = new List<NavMeshAgent>();
        using (world.Enter())
        {
            NavMesh.AddNavMeshData(SeaWorldNavMesh.For(ScriptableSeaMap.All));
            var sea = ScriptableSeaMap.All;
            var random = new DeterministicRandom(13);
            var path = new NavMeshPath();
            // Attempts go on until 1,000 pairs are accepted. A pair of points is dropped if it is
            // under 600 m apart in a straight line, has no complete path, or is refused by the
            // route. At 3.5 m/s the 300 timed frames cover about 35 m, so no follower should
            // arrive and turn the rest of its steps into idle ones.
            while (routes.Count < StepPaths)
            {
                var from = RandomPoint(sea, random);
                var to = RandomPoint(sea, random);
                if (Vector3.Distance(from, to) < 600 || !NavMesh.CalculatePath(from, to, NavMesh.AllAreas, path) || path.Status != NavMeshPathStatus.PathComplete) continue;
                var routed = new SceneObject("routed");
                routed.Transform.Position = from;
                var its = routed.AddComponent<NavMeshAgent>();
                its.Speed = 3.5f;
                // The route is made from the agent while that is still on; the agent is then
                // switched off, so that only Advance moves this object.
                var route = new NpcNavMeshRoute(its);
                its.Enabled = false;
                if (!route.SetPath(path, from, 0)) continue;
                routes.Add((route, routed.Transform));
                // The twin starts at the same point, with the same speed and path, but is left to
                // its engine agent.
                var plain = new SceneObject("agent");
                plain.Transform.Position = from;
                var agent = plain.AddComponent<NavMeshAgent>();
                agent.Speed = 3.5f;
                agent.SetPath(path);
                agents.Add(agent);
            }
        }
        // Ten untimed frames let the new objects start and the plain agents get under way before
        // either measure.
        world.RunFrames(10, Frame);
        var watch = Stopwatch.StartNew();
        // Only the direct Advance calls are timed here, with no world frame around them, whereas
        // the agents below are timed through whole frames of this world.
        using (world.Enter())
            for (var f = 0; f < StepFrames; f++)
                foreach (var (route, transform) in routes) route.Advance(transform, (float)Frame);
        var routeSeconds = watch.Elapsed.TotalSeconds;
        // The routed objects' agents are off, so the world's navigation step is the plain agents' alone.
        watch.Restart();
        world.RunFrames(StepFrames, Frame);
        var agentSeconds = watch.Elapsed.TotalSeconds;
        // A follower that has finished its path has less to do per step and would flatter the
        // rate. Fewer than 2,000 still sailing is therefore reported, though the figures are
        // returned all the same.
        var stillSailing = routes.Count(r => r.route.HasPath) + agents.Count(a => a.HasPath);
        if (stillSailing < 2 * StepPaths) Console.WriteLine($"npc: only {stillSailing} of {2 * StepPaths} followers still sailed at the end of the step measure");
        world.Quit();
        // Both sides make 1,000 x 300 = 300,000 steps; done in 0.1 s, that would be 3 million per
        // second.
        return (StepPaths * (double)StepFrames / routeSeconds, StepPaths * (double)StepFrames / agentSeconds);
    }

    /// <summary>
    /// Picks a map first and then a point at least 10 m inside it, trying again with a new map when
    /// the point is off the mesh. It runs inside the caller's world scope, after the mesh has been
    /// added.
    /// </summary>
    static Vector3 RandomPoint(IReadOnlyList<ScriptableSeaMap> sea, DeterministicRandom random)
    {
        while (true)
        {
            var map = sea[random.Range(0, sea.Count)];
            var point = new Vector3(random.Range(map.MinX + 10, map.MaxX - 10), 0, random.Range(map.MinZ + 10, map.MaxZ - 10));
            if (NavMesh.SamplePosition(point, out var hit, 0.1f, NavMesh.AllAreas)) return hit.Position;
        }
    }
}
