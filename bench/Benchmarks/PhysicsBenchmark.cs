using System.Diagnostics;
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Engine.Mathematics;
using Zav.Engine.Physics;
using Zav.Engine.Prefs;
using Zav.Engine.Time;

namespace Zav.Benchmarks;

/// <summary>
/// A sea map's physics at three sizes of about 1,000, 4,000 and 16,000 colliders: moving ships
/// (kinematic bodies with a trigger hull and an aggro ball), islands, safe zones and one map-wide
/// trigger, the map growing with the fleet so that the ships stay as dense. Each size prints the
/// broad phase beside the scan of every collider (the reference it must agree with): raycasts and
/// sphere overlaps per second, and the trigger step's time while every ship moves beside the
/// reference step (every box sorted again each step, pairs in hash sets, listeners searched per event),
/// and again while only one ship in ten moves, as on a sea where most ships lie still or drift.
/// Step times are medians, so that a busy machine's spikes do not decide them.
/// </summary>
public static class PhysicsBenchmark
{
    const float DefaultMapSize = 2000;
    const int DefaultShips = 2000;
    const float Dt = 0.02f;
    const int Steps = 200;
    /// <summary>In the second trigger figure only every tenth ship moves.</summary>
    const int FewMoving = 10;

    sealed class Counter : Behaviour, ITriggerListener
    {
        public long Contacts;
        public void OnTriggerEnter(Collider other) => Contacts++;
        public void OnTriggerStay(Collider other) => Contacts++;
    }

    sealed record Map(World World, PhysicsScene Scene, List<Transform> Ships, Vector3[] Start, Quaternion[] StartRotation, Vector3[] Velocity, float Size);

    sealed record Figures(double RaysPerSecond, double OverlapsPerSecond, double StepMs, double FewMovingStepMs, long Hits, int Pairs, int ShapeTests, int Gathered);

    public static void Run(string[] args)
    {
        Log.WriteToConsole = false;
        var lines = new List<string>();
        foreach (var ships in (args.Length > 0 ? args.Select(int.Parse).ToArray() : new[] { 500, DefaultShips, 8000 }))
        {
            var map = Build(ships);
            var scan = Measure(map, scanReference: true);
            var broad = Measure(map, scanReference: false);
            int colliders;
            using (map.World.Enter()) colliders = map.Scene.Colliders.Count;
            if (broad.Hits != scan.Hits || broad.Pairs != scan.Pairs)
                lines.Add($"  MISMATCH: broad phase {broad.Hits} hits, {broad.Pairs} pairs; scan {scan.Hits} hits, {scan.Pairs} pairs");
            lines.Add($"{colliders,6} colliders ({ships} ships, {map.Size:F0} m map), {broad.Pairs} touching pairs ({broad.ShapeTests} shape tests, {broad.Gathered} colliders gathered a step):");
            lines.Add($"  raycasts/s         broad phase {broad.RaysPerSecond,10:F0}   scan {scan.RaysPerSecond,9:F0}   x{broad.RaysPerSecond / scan.RaysPerSecond:F1}");
            lines.Add($"  sphere overlaps/s  broad phase {broad.OverlapsPerSecond,10:F0}   scan {scan.OverlapsPerSecond,9:F0}   x{broad.OverlapsPerSecond / scan.OverlapsPerSecond:F1}");
            lines.Add($"  trigger step ms    broad phase {broad.StepMs,10:F3}   scan {scan.StepMs,9:F3}   x{scan.StepMs / broad.StepMs:F1}");
            lines.Add($"    1 in {FewMoving} moving  broad phase {broad.FewMovingStepMs,10:F3}   scan {scan.FewMovingStepMs,9:F3}   x{scan.FewMovingStepMs / broad.FewMovingStepMs:F1}");
            map.World.Quit();
        }
        Log.WriteToConsole = true;
        Console.WriteLine("physics: broad phase (x/z grid, 32 m cells; triggers: kept sweep in z bands) beside the scan of every collider and the first trigger step;");
        Console.WriteLine("         raycasts 200 m down, overlaps of 30 m balls, trigger step: median of 200 steps with every ship moving, then with one in ten");
        foreach (var line in lines) Console.WriteLine(line);
    }

    static Map Build(int shipCount)
    {
        var world = new World(new WorldOptions { Name = "physics-bench", Headless = true, Clock = new ManualClock(), Preferences = Preferences.InMemory(), FixedDeltaTime = Dt });
        var random = new DeterministicRandom(3);
        var size = DefaultMapSize * MathF.Sqrt(shipCount / (float)DefaultShips);
        var islands = shipCount / 40;
        var ships = new List<Transform>();
        PhysicsScene scene;
        using (world.Enter())
        {
            scene = PhysicsScene.For(world);
            var terrain = new SceneObject("map trigger");
            var map = terrain.AddComponent<BoxCollider>();
            map.Center = new Vector3(size / 2, 0, size / 2);
            map.Size = new Vector3(size, 10, size);
            map.IsTrigger = true;
            for (var i = 0; i < islands; i++)
            {
                var island = new SceneObject("island") { Layer = Layers.NameToLayer("Terrain") };
                island.Transform.Position = new Vector3(random.Range(0f, size), 0, random.Range(0f, size));
                island.AddComponent<PolygonCollider>().Points = Enumerable.Range(0, 10)
                    .Select(k => new Vector2(MathF.Cos(k * MathF.Tau / 10), MathF.Sin(k * MathF.Tau / 10)) * random.Range(20f, 60f)).ToArray();
                var zone = new SceneObject("safe zone");
                zone.Transform.Position = new Vector3(random.Range(0f, size), 0, random.Range(0f, size));
                var box = zone.AddComponent<BoxCollider>();
                box.Size = new Vector3(60, 10, 60);
                box.IsTrigger = true;
            }
            for (var i = 0; i < shipCount; i++)
            {
                var ship = new SceneObject("ship") { Layer = Layers.NameToLayer("Monster") };
                ship.Transform.Position = new Vector3(random.Range(0f, size), 0, random.Range(0f, size));
                ship.Transform.Yaw = random.Range(0f, 360f);
                ship.AddComponent<Rigidbody>().IsKinematic = true;
                var hull = ship.AddComponent<BoxCollider>();
                hull.Size = new Vector3(3, 2, 8);
                hull.IsTrigger = true;
                var aggro = new SceneObject("aggro");
                aggro.Transform.SetParent(ship.Transform, worldPositionStays: false);
                var sphere = aggro.AddComponent<SphereCollider>();
                sphere.Radius = 15;
                sphere.IsTrigger = true;
                ship.AddComponent<Counter>();
                ships.Add(ship.Transform);
            }
        }
        return new Map(world, scene, ships, ships.Select(t => t.Position).ToArray(), ships.Select(t => t.Rotation).ToArray(), new Vector3[ships.Count], size);
    }

    static Figures Measure(Map map, bool scanReference)
    {
        using var scope = map.World.Enter();
        var scene = map.Scene;
        scene.ScanReference = scanReference;
        var fewMovingStepMs = MeasureStep(map, FewMoving);
        var stepMs = MeasureStep(map, 1);
        var pairs = scene.ContactCount;
        var shapeTests = scene.TriggerShapeTests;
        var gathered = scene.TriggerGathered;

        var size = map.Size;
        var (rays, rayHits) = Rate(new DeterministicRandom(5), r =>
            scene.Raycast(new Vector3(r.Range(0f, size), 100, r.Range(0f, size)), -Vector3.UnitY, out _, 200, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore) ? 1 : 0);
        var buffer = new Collider?[10000];
        var (overlaps, overlapHits) = Rate(new DeterministicRandom(6), r =>
            Physics.OverlapSphereNonAlloc(new Vector3(r.Range(0f, size), 0, r.Range(0f, size)), 30, buffer));
        scene.ScanReference = false;
        return new Figures(rays, overlaps, stepMs, fewMovingStepMs, rayHits + overlapHits, pairs, shapeTests, gathered);
    }

    /// <summary>The median step while every so many ships move, after a second of steps so that the figure is that of a server that has run for a while.</summary>
    static double MeasureStep(Map map, int movingEvery)
    {
        ResetFleet(map);
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed.TotalSeconds < 1) MoveAndStep(map, movingEvery);
        ResetFleet(map);
        var stepTimes = new double[Steps];
        for (var i = 0; i < Steps; i++)
        {
            MoveShips(map, movingEvery);
            var started = Stopwatch.GetTimestamp();
            map.Scene.Step();
            stepTimes[i] = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        }
        return BenchMedian.Of(stepTimes);
    }

    /// <summary>
    /// Queries per second over at least 2,000 seeded queries or half a second's worth, and the
    /// hits of the first 2,000 (the same queries on both sides, so they must agree).
    /// </summary>
    static (double perSecond, long hits) Rate(DeterministicRandom random, Func<DeterministicRandom, int> query)
    {
        var hits = 0L;
        for (var i = 0; i < 2000; i++) hits += query(random);
        var watch = Stopwatch.StartNew();
        var count = 0;
        while ((count < 2000 || watch.Elapsed.TotalSeconds < 0.5) && count < 200_000)
        {
            query(random);
            count++;
        }
        return (count / watch.Elapsed.TotalSeconds, hits);
    }

    /// <summary>Both sides measure the same fleet from the same start.</summary>
    static void ResetFleet(Map map)
    {
        for (var i = 0; i < map.Ships.Count; i++)
        {
            map.Ships[i].Rotation = map.StartRotation[i];
            map.Ships[i].Position = map.Start[i];
            map.Velocity[i] = map.Ships[i].Forward * 5;
        }
    }

    static void MoveAndStep(Map map, int movingEvery)
    {
        MoveShips(map, movingEvery);
        map.Scene.Step();
    }

    static void MoveShips(Map map, int movingEvery)
    {
        for (var i = 0; i < map.Ships.Count; i += movingEvery)
        {
            var ship = map.Ships[i];
            var p = ship.Position + map.Velocity[i] * Dt;
            // Ships turn back at the edge, so the fleet stays as dense.
            if (p.X < 0 || p.X > map.Size || p.Z < 0 || p.Z > map.Size)
            {
                ship.Yaw += 180;
                map.Velocity[i] = -map.Velocity[i];
            }
            else ship.Position = p;
        }
    }
}
