/*
 * Times the server's ticks for the same 200 routes twice, first with bare ships and then with a
 * pet and a mount for each ship, and prints the difference per captain. Measure builds a fresh
 * server and client for each case, waits until the client has received the expected number of
 * objects, and only then sends the ships off. A warm-up run is thrown away before the timed one.
 * Both worlds step in turn on one thread, but the stopwatch covers the server alone. Report then
 * shows whether the ships were still sailing, which the comparison depends on.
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
using Zav.Game.Skills;

namespace Zav.Benchmarks;

/// <summary>
/// The server frame of 200 sailing captains, each followed by a "Parrot" and riding a "Sea
/// Turtle", beside the same 200 captains sailing the same routes without companions; one
/// loopback client observes everything.
/// </summary>
public static class CompanionBenchmark
{
    const float MapSize = 600;
    const int Captains = 200;
    const int WarmupFrames = 60;
    const int MeasuredFrames = 600;
    const double Frame = 1.0 / 60;

    /// <summary>
    /// Built when the first manager asks for it, which is after NewWorld has run
    /// GameModelStartup.Initialize. Later worlds reuse the same template.
    /// </summary>
    static readonly Lazy<ObjectTemplate> captain = new(() => PlayerTemplate.Build<PlayerSkills, BenchShipMovement>(
        PlayerTemplate.StarterClass ?? throw new InvalidOperationException("[Bench] the content has no Player class"), "BenchCompanionCaptain"));

    public static void Run(string[] args)
    {
        Log.WriteToConsole = false;
        var mesh = NavMeshBuilder.Build(NavMeshBuildSource.Rectangle(0, 0, MapSize, MapSize), new NavMeshBuildSettings { AgentRadius = 1 });
        // The fixed seed repeats the routes from run to run, and both measurements get the same
        // array, so they differ only in the companions.
        var routes = Routes(new DeterministicRandom(3));
        var without = Measure(mesh, routes, companions: false);
        var with = Measure(mesh, routes, companions: true);
        Log.WriteToConsole = true;
        Console.WriteLine($"companions: {Captains} captains sailing, {MeasuredFrames} frames at 60/s, one observing client");
        Console.WriteLine($"  captains with a pet and a mount: {with:F3} ms per server frame");
        Console.WriteLine($"  the same captains alone:         {without:F3} ms per server frame");
        // Milliseconds to microseconds, shared among the captains: 3.0 ms with and 2.0 ms without
        // gives 1.0 * 1000 / 200 = 5 us.
        Console.WriteLine($"  ratio with/without: {with / without:F2} ({(with - without) * 1000 / Captains:F2} us per captain's pair of companions)");
    }

    static World NewWorld(string name, NavMeshData mesh)
    {
        var world = new World(new WorldOptions { Name = name, Headless = true, Clock = new ManualClock(), Preferences = Preferences.InMemory() });
        GameModelStartup.Initialize(world);
        using (world.Enter())
        {
            NavMesh.AddNavMeshData(mesh);
            // Lifts the budget for path searches, so that 200 ships asking for a path in the same
            // frame do not have to wait for later frames.
            NavMesh.PathfindingIterationsPerFrame = int.MaxValue;
        }
        return world;
    }

    static void AddManager(World world, bool server, int port = 0)
    {
        using var scope = world.Enter();
        var manager = new SceneObject("NetworkManager").AddComponent<NetworkManager>();
        manager.port = 0;
        manager.listenAddress = "127.0.0.1";
        manager.visibilityRange = 10_000;
        manager.spawnPrefabs.Add(captain.Value);
        // Registered on both sides and in both cases, because the client needs the templates to
        // build the companions it is told about.
        manager.spawnPrefabs.AddRange(ScriptableCompanion.Templates);
        // The port argument matters to a client only; the server listens on a port picked by the
        // system.
        if (server) manager.StartServer();
        else manager.StartClient("127.0.0.1", port);
    }

    static double Measure(NavMeshData mesh, (Vector3 from, Vector3 to)[] routes, bool companions)
    {
        var server = NewWorld("companion-bench-server", mesh);
        var client = NewWorld("companion-bench-client", mesh);
        var worlds = new List<World> { server, client };
        AddManager(server, server: true);
        AddManager(client, server: false, NetworkServer.For(server).listenPort);
        StepUntil(worlds, () => NetworkClient.For(client).isConnected);
        using (client.Enter()) NetworkClient.For(client).Ready();
        StepUntil(worlds, () => NetworkServer.For(server).connections.Values.All(c => c.isReady));

        // Ship, pet and mount make three networked objects per captain, so 600 with companions and
        // 200 without.
        var expected = companions ? Captains * 3 : Captains;
        using (server.Enter())
            for (var i = 0; i < Captains; i++) SpawnCaptain(i, routes[i], companions);
        StepUntil(worlds, () => NetworkClient.For(client).spawned.Count == expected);
        // The ships stay put until the client holds everything, so they all set out in the same
        // frame and the spawn traffic is over before the warm-up.
        using (server.Enter())
            foreach (var ship in Player.onlinePlayers.Values) ship.movement!.Navigate(ship.pendingDestination, 0);

        Run(worlds, server, WarmupFrames);
        var ms = Run(worlds, server, MeasuredFrames).TotalMilliseconds / MeasuredFrames;
        using (server.Enter()) Report(companions);
        // The client quits before the server.
        foreach (var w in worlds.AsEnumerable().Reverse()) w.Quit();
        return ms;
    }

    // The figures mean something only while the captains sail and the pets keep up.
    static void Report(bool companions)
    {
        var ships = Player.onlinePlayers.Values.ToList();
        var sailing = ships.Count(s => s.movement!.IsMoving());
        var line = $"  ({(companions ? "with" : "without")}: {sailing} of {ships.Count} captains still sailing";
        if (companions)
        {
            // A missing pet counts as NaN, which turns the whole average into NaN, so a lost pet
            // shows up in the report and is not silently left out.
            var gaps = ships.Select(s => s.petControl!.activePet is { } pet ? Vector3.Distance(pet.Transform.Position, pet.PetSpot) : float.NaN).ToList();
            line += $", pets {gaps.Average():F1} m behind their spot on average, {ships.Count(s => s.IsMounted)} mounted";
        }
        // Goes to the error stream, apart from the results on standard output.
        Console.Error.WriteLine(line + ")");
    }

    static void SpawnCaptain(int i, (Vector3 from, Vector3 to) route, bool companions)
    {
        var obj = captain.Value.Instantiate(route.from, Quaternion.Identity);
        obj.Name = "Captain" + i;
        var ship = obj.GetComponent<Player>()!;
        ship.level!.current = 3;
        // Only stored here; Measure reads it back when it starts the ships.
        ship.pendingDestination = route.to;
        Spawn(obj);
        if (!companions) return;
        // The routes run towards +X, so the pet starts three units astern, while the mount starts
        // at the ship's own position.
        var pet = Companion<Pet>("Parrot", ship, route.from - Vector3.UnitX * 3);
        var mount = Companion<Mount>("Sea Turtle", ship, route.from);
        ship.petControl!.activePet = pet;
        ship.mountControl!.activeMount = mount;
    }

    static T Companion<T>(string name, Player owner, Vector3 at) where T : Summonable
    {
        var obj = (ObjectTemplates.Find(name) ?? throw new InvalidOperationException("[Bench] no template " + name)).Instantiate(at, Quaternion.Identity);
        obj.Name = name;
        var companion = obj.GetComponent<T>()!;
        // The owner is set before the spawn, so the companion already has it when it enters the
        // network.
        companion.owner = owner;
        Spawn(obj);
        return companion;
    }

    // The observing client has no ship of its own, so everything is shown to it.
    static void Spawn(SceneObject obj)
    {
        // Uses the world that is entered at the time, so callers must be inside the server's
        // scope.
        var net = NetworkServer.Current;
        net.SetVisibility(obj.GetComponent<NetworkIdentity>()!, Visibility.ForceShown);
        net.Spawn(obj);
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
                // Restarted just before the server's step and read right after it, so the client's
                // step is never in the sum.
                if (w == server) tick.Restart();
                w.RunFrames(1, Frame);
                if (w == server) spent += tick.Elapsed;
            }
        }
        return spent;
    }

    static void StepUntil(List<World> worlds, Func<bool> condition)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > 60) throw new TimeoutException("[Bench] the network set-up did not finish in 60 s");
            foreach (var w in worlds) w.RunFrames(1, Frame);
            // The worlds run on manual clocks, but loopback packets need real time to arrive. The
            // timeout is in real seconds for the same reason.
            Thread.Sleep(1);
        }
    }

    /// <summary>Long straight legs across the open sea, so every captain sails through the measured frames.</summary>
    static (Vector3 from, Vector3 to)[] Routes(DeterministicRandom random)
    {
        var routes = new (Vector3, Vector3)[Captains];
        for (var i = 0; i < Captains; i++)
        {
            // Legs are 530 to 580 units long. Warm-up and measurement together last 660 / 60 = 11
            // simulated seconds, so a ship slower than about 48 units a second cannot arrive
            // before the end. The margin of 10 keeps both ends away from the edge of the mesh.
            var from = new Vector3(random.Range(10f, 60f), 0, random.Range(10f, MapSize - 10));
            routes[i] = (from, new Vector3(MapSize - 10, 0, from.Z));
        }
        return routes;
    }
}
