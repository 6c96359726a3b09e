/*
 * Builds two server worlds from the same seed, one with NpcGroundContactFilter enabled and one
 * without, and compares the time of a bare physics step in them. Build fills a world with ground,
 * monsters and captains, runs a single full frame so that the objects start, and returns it as a
 * Sea. MeasureSideBySide then moves the captains by hand and times Scene.Step, leaving the rest of
 * the server frame out. The contact counts are read after the last step and before the worlds
 * quit. Run scales the medians from physics steps to server frames for the report.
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
using Zav.Game.Players;

namespace Zav.Benchmarks;

/// <summary>
/// The physics and contact cost of a server frame with 500 shipped monsters and NPC ships (hull
/// trigger, aggro sphere, their callbacks) and 50 sailing captains spread over 17 sea maps of
/// 500 x 500, each with its ground terrain: once with the ground filter on, once with it off (the
/// plain baseline: every monster trigger tested against the ground at every step).
/// </summary>
public static class NpcContactBenchmark
{
    /// <summary>
    /// Side of one map in metres; grid cell (column, row) starts at (column * 500, row * 500), so
    /// the 5 x 5 grid spans 0 to 2500 on both axes.
    /// </summary>
    const float MapSize = 500;
    const int Monsters = 500;
    const int Captains = 50;
    const int WarmupSteps = 50;
    const int MeasuredSteps = 500;
    const double ServerFrameSeconds = 1.0 / 30;

    // The starter world's shape: "Map Start" in the middle of a 5 x 5 grid, its 16 maps around it.
    static readonly (int column, int row)[] MapCells =
    [
        (2, 2), (1, 2), (3, 2), (2, 1), (2, 3), (0, 2), (4, 2), (2, 0), (2, 4),
        (1, 1), (3, 1), (1, 3), (3, 3), (0, 1), (4, 3), (1, 0), (3, 4),
    ];

    /// <summary>
    /// Monsters take these names in turn, so 500 monsters make 100 of each kind. A name with no
    /// matching template makes First throw in Build.
    /// </summary>
    static readonly string[] Kinds = ["Shark", "Giant Crab", "Sea Serpent", "Kraken", "Ghost Ship"];

    /// <summary>
    /// Captains and Centres run in parallel: Centres[i] is the point that Captains[i] circles.
    /// </summary>
    sealed record Sea(World World, PhysicsScene Scene, List<Transform> Captains, Vector3[] Centres);

    /// <summary>
    /// Both seas exist before the first step is timed, and both share one flat navigation mesh over
    /// the whole grid. Console logging is off until the worlds have quit, so that only the report
    /// is printed.
    /// </summary>
    public static void Run(string[] args)
    {
        Log.WriteToConsole = false;
        var mesh = NavMeshBuilder.Build(NavMeshBuildSource.Rectangle(0, 0, MapSize * 5, MapSize * 5), new NavMeshBuildSettings { AgentRadius = 0.5f });
        var on = Build(mesh, filter: true);
        var off = Build(mesh, filter: false);
        var (onMs, offMs) = MeasureSideBySide(on.Sea, off.Sea);
        var (onContacts, offContacts) = (ContactsOf(on.Sea), ContactsOf(off.Sea));
        on.Sea.World.Quit();
        off.Sea.World.Quit();
        Log.WriteToConsole = true;
        // A 30 Hz frame lasts 0.0333 s and a physics step 0.02 s, so a frame holds 1.67 steps on
        // average; the per-frame figures are the step medians times this.
        var stepsPerFrame = ServerFrameSeconds / 0.02;
        Console.WriteLine($"aggro: {Monsters} monsters with aggro areas and {Captains} sailing captains on {MapCells.Length} maps of {MapSize:F0} x {MapSize:F0}, physics step 0.02 s ({stepsPerFrame:F2} steps per 30 Hz server frame); median of {MeasuredSteps} steps, the two seas stepped in turn");
        Console.WriteLine($"  ground filter on:  {onMs:F3} ms per step, {onMs * stepsPerFrame:F3} ms per server frame, {onContacts} touching pairs, {on.IgnoredPairs} ground pairs switched off");
        Console.WriteLine($"  ground filter off: {offMs:F3} ms per step, {offMs * stepsPerFrame:F3} ms per server frame, {offContacts} touching pairs");
        Console.WriteLine($"  ratio off/on: {offMs / onMs:F2}");
    }

    /// <summary>
    /// The count belongs to the state after the last measured step, and is read with the sea's
    /// world entered.
    /// </summary>
    static int ContactsOf(Sea sea)
    {
        using (sea.World.Enter()) return sea.Scene.ContactCount;
    }

    // Alternating the two seas step by step spreads the machine's drift over both alike.
    static (double onMs, double offMs) MeasureSideBySide(Sea on, Sea off)
    {
        // Only steps past the warm-up are kept: 550 are run and 500 enter each median.
        var onTimes = new List<double>();
        var offTimes = new List<double>();
        var phase = 0f;
        for (var i = 0; i < WarmupSteps + MeasuredSteps; i++)
        {
            MoveCaptains(on, phase);
            MoveCaptains(off, phase);
            var onMs = TimeStep(on);
            var offMs = TimeStep(off);
            // Adds 0.004 radians per step, which on a 60 m circle is 0.24 m, or 12 m/s at 0.02 s a
            // step. Both seas get the same phase, so their captains stand at matching places when
            // the steps are timed.
            phase += 0.02f * 0.2f;
            if (i < WarmupSteps) continue;
            onTimes.Add(onMs);
            offTimes.Add(offMs);
        }
        return (BenchMedian.Of(onTimes), BenchMedian.Of(offTimes));
    }

    /// <summary>
    /// The stopwatch starts after the world is entered and is read before the scope closes, so
    /// neither entering nor leaving counts.
    /// </summary>
    static double TimeStep(Sea sea)
    {
        using var scope = sea.World.Enter();
        var watch = Stopwatch.StartNew();
        sea.Scene.Step();
        return watch.Elapsed.TotalMilliseconds;
    }

    // Each captain sails a circle of 60 m around its own point, crossing the monsters near it.
    static void MoveCaptains(Sea sea, float phase)
    {
        for (var i = 0; i < sea.Captains.Count; i++)
        {
            // The index shifts each captain one radian along its circle from the one before. A
            // centre may lie 20 m from its map's edge, so the circle can reach 40 m beyond it.
            var angle = phase + i;
            sea.Captains[i].Position = sea.Centres[i] + new Vector3(MathF.Cos(angle) * 60, 0, MathF.Sin(angle) * 60);
        }
    }

    /// <summary>
    /// Everything random comes from one generator, drawn in a fixed order: islands, monsters,
    /// captains. Another draw for only one filter setting would give the two seas different layouts
    /// and spoil the comparison.
    /// </summary>
    static (Sea Sea, int IgnoredPairs) Build(NavMeshData mesh, bool filter)
    {
        // The switch is shared by both builds, so it is set before this world gets any object.
        NpcGroundContactFilter.Enabled = filter;
        var world = new World(new WorldOptions { Name = "npc-bench-" + (filter ? "on" : "off"), Headless = true, Clock = new ManualClock(), Preferences = Preferences.InMemory() });
        world.IsServer = true;
        GameModelStartup.Initialize(world);
        var random = new DeterministicRandom(7);
        var captains = new List<Transform>();
        var centres = new Vector3[Captains];
        using (world.Enter())
        {
            NavMesh.AddNavMeshData(mesh);
            foreach (var (column, row) in MapCells) AddGround(column, row, random);
            var captainTemplate = CaptainTemplate();
            var manager = new SceneObject("NetworkManager").AddComponent<NetworkManager>();
            // Port 0 lets the system pick a free port, so the two servers can listen side by side
            // in one process.
            manager.port = 0;
            manager.listenAddress = "127.0.0.1";
            manager.spawnPrefabs.Add(captainTemplate);
            manager.spawnPrefabs.AddRange(ScriptableMonster.Templates);
            if (!manager.StartServer()) throw new InvalidOperationException("the benchmark server could not listen");
            var server = NetworkServer.For(world);
            for (var i = 0; i < Monsters; i++)
            {
                var template = ScriptableMonster.Templates.First(t => t.Name == Kinds[i % Kinds.Length]);
                server.Spawn(template.Instantiate(RandomSeaPoint(random), Quaternion.Identity));
            }
            for (var i = 0; i < Captains; i++)
            {
                centres[i] = RandomSeaPoint(random);
                var captain = captainTemplate.Instantiate(centres[i], Quaternion.Identity);
                captain.Name = "Captain " + i;
                server.Spawn(captain);
                captains.Add(captain.Transform);
            }
        }
        // One frame for every start; the measured steps are the physics alone.
        world.RunFrames(1, 0.02);
        // The count is read before Reset and travels in the result, since Run prints it long
        // after.
        int ignored;
        using (world.Enter()) ignored = NpcGroundContactFilter.IgnoredPairs;
        NpcGroundContactFilter.Reset();
        return (new Sea(world, PhysicsScene.For(world), captains, centres), ignored);
    }

    /// <summary>
    /// Keeps 20 m clear of the chosen map's edges: cell (2, 2) gives x and z from 1020 to 1480.
    /// </summary>
    static Vector3 RandomSeaPoint(DeterministicRandom random)
    {
        var (column, row) = MapCells[random.Range(0, MapCells.Length)];
        return new Vector3(column * MapSize + random.Range(20f, MapSize - 20), 0, row * MapSize + random.Range(20f, MapSize - 20));
    }

    /// <summary>A map's ground: a sea bed 3 m down with a few shallows and islands, under the map's component.</summary>
    static void AddGround(int column, int row, DeterministicRandom random)
    {
        // 50 cells of 10 m cover the map, which takes 51 height samples a side.
        const int cells = 50;
        var heights = new float[cells + 1, cells + 1];
        for (var i = 0; i <= cells; i++)
            for (var j = 0; j <= cells; j++)
                heights[i, j] = -3;
        for (var island = 0; island < 6; island++)
        {
            // Centres keep 5 cells from the border, so the loops reaching 3 cells either way stay
            // inside the array. Height falls by one per cell of Manhattan distance: 4 at the
            // centre, 0 at four cells, -2 at the corners, still above the bed at -3. Where two
            // islands overlap, the later one overwrites the earlier.
            int ci = random.Range(5, cells - 5), cj = random.Range(5, cells - 5);
            for (var i = ci - 3; i <= ci + 3; i++)
                for (var j = cj - 3; j <= cj + 3; j++)
                    heights[i, j] = 4 - (Math.Abs(i - ci) + Math.Abs(j - cj));
        }
        var ground = new SceneObject($"Map Ground {column}-{row}") { Layer = Layers.NameToLayer("Terrain") };
        ground.Transform.Position = new Vector3(column * MapSize, 0, row * MapSize);
        ground.AddComponent<TerrainCollider>().Data = new HeightField(heights, MapSize, MapSize);
        ground.AddComponent<Map>();
    }

    /// <summary>
    /// The captains are kinematic and without gravity, so they stay where MoveCaptains puts them.
    /// Their hull is a trigger sphere of radius 2, also handed to Player as its entityCollider.
    /// </summary>
    static ObjectTemplate CaptainTemplate() => PlayerTemplate.Build<Zav.Game.Skills.PlayerSkills, PlayerNavMeshMovement>(
        PlayerTemplate.StarterClass ?? throw new InvalidOperationException("no Player class"), "BenchNpcCaptain", root =>
        {
            root.Layer = Layers.NameToLayer("Player");
            var body = root.AddComponent<Rigidbody>();
            body.IsKinematic = true;
            body.UseGravity = false;
            var hull = root.AddComponent<SphereCollider>();
            hull.Radius = 2;
            hull.IsTrigger = true;
            root.GetComponent<Player>()!.entityCollider = hull;
        });

    /// <summary>Stands in for the sea map's component on the ground objects (the filter knows it by its class name).</summary>
    sealed class Map : Behaviour
    {
    }
}
