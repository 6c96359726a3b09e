using System.Diagnostics;
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Engine.Mathematics;
using Zav.Engine.Physics;
using Zav.Engine.Prefs;
using Zav.Engine.Time;
using PhysicsApi = Zav.Engine.Physics.Physics;

namespace Zav.Benchmarks;

/// <summary>
/// A sea map's physics: 2,000 moving ships (kinematic bodies with a trigger and an aggro sphere),
/// 50 islands, 50 safe zones and one map-wide terrain trigger; the cost of a fixed step and the rate
/// of raycasts and sphere overlaps.
/// </summary>
public static class PhysicsBenchmark
{
    const int Ships = 2000;
    const float MapSize = 2000;

    sealed class Drift : Behaviour, ITriggerListener
    {
        public Vector3 Velocity;
        public long Contacts;
        protected internal override void FixedUpdate() => Transform.Position += Velocity * GameTime.DeltaTime;
        public void OnTriggerEnter(Collider other) => Contacts++;
        public void OnTriggerStay(Collider other) => Contacts++;
    }

    public static void Run(string[] args)
    {
        Log.WriteToConsole = false;
        var world = new World(new WorldOptions { Name = "physics-bench", Headless = true, Clock = new ManualClock(), Preferences = Preferences.InMemory(), FixedDeltaTime = 0.02 });
        var random = new DeterministicRandom(3);
        var ships = new List<Drift>();
        using (world.Enter())
        {
            var terrain = new SceneObject("map trigger");
            var map = terrain.AddComponent<BoxCollider>();
            map.Center = new Vector3(MapSize / 2, 0, MapSize / 2);
            map.Size = new Vector3(MapSize, 10, MapSize);
            map.IsTrigger = true;
            for (var i = 0; i < 50; i++)
            {
                var island = new SceneObject("island") { Layer = Layers.NameToLayer("Terrain") };
                island.Transform.Position = new Vector3(random.Range(0f, MapSize), 0, random.Range(0f, MapSize));
                island.AddComponent<PolygonCollider>().Points = Enumerable.Range(0, 10)
                    .Select(k => new Vector2(MathF.Cos(k * MathF.Tau / 10), MathF.Sin(k * MathF.Tau / 10)) * random.Range(20f, 60f)).ToArray();
                var zone = new SceneObject("safe zone");
                zone.Transform.Position = new Vector3(random.Range(0f, MapSize), 0, random.Range(0f, MapSize));
                var box = zone.AddComponent<BoxCollider>();
                box.Size = new Vector3(60, 10, 60);
                box.IsTrigger = true;
            }
            for (var i = 0; i < Ships; i++)
            {
                var ship = new SceneObject("ship") { Layer = Layers.NameToLayer("Monster") };
                ship.Transform.Position = new Vector3(random.Range(0f, MapSize), 0, random.Range(0f, MapSize));
                ship.AddComponent<Rigidbody>().IsKinematic = true;
                var hull = ship.AddComponent<BoxCollider>();
                hull.Size = new Vector3(3, 2, 8);
                hull.IsTrigger = true;
                var aggro = new SceneObject("aggro");
                aggro.Transform.SetParent(ship.Transform, worldPositionStays: false);
                var sphere = aggro.AddComponent<SphereCollider>();
                sphere.Radius = 15;
                sphere.IsTrigger = true;
                var drift = ship.AddComponent<Drift>();
                drift.Velocity = MathUtil.DirectionOfYaw(random.Range(0f, 360f)) * 5;
                ships.Add(drift);
            }
        }
        // A second of steps first, so the figures are those of a server that has run for a while.
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed.TotalSeconds < 1) world.RunFrames(10, 0.02);
        const int steps = 200;
        var watch = Stopwatch.StartNew();
        world.RunFrames(steps, 0.02);
        var perStep = watch.Elapsed.TotalMilliseconds / steps;
        int contacts;
        using (world.Enter()) contacts = PhysicsApi.Scene.ContactCount;

        double raysPerSecond, overlapsPerSecond;
        int colliders;
        using (world.Enter())
        {
            colliders = PhysicsApi.Scene.Colliders.Count;
            const int queries = 2000;
            var buffer = new Collider?[10000];
            for (var i = 0; i < queries * 4; i++)
            {
                PhysicsApi.Raycast(new Vector3(random.Range(0f, MapSize), 100, random.Range(0f, MapSize)), -Vector3.UnitY, out _, 200);
                PhysicsApi.OverlapSphereNonAlloc(new Vector3(random.Range(0f, MapSize), 0, random.Range(0f, MapSize)), 30, buffer);
            }
            watch.Restart();
            for (var i = 0; i < queries; i++)
                PhysicsApi.Raycast(new Vector3(random.Range(0f, MapSize), 100, random.Range(0f, MapSize)), -Vector3.UnitY, out _, 200, triggerInteraction: QueryTriggerInteraction.Ignore);
            raysPerSecond = queries / watch.Elapsed.TotalSeconds;
            watch.Restart();
            for (var i = 0; i < queries; i++)
                PhysicsApi.OverlapSphereNonAlloc(new Vector3(random.Range(0f, MapSize), 0, random.Range(0f, MapSize)), 30, buffer);
            overlapsPerSecond = queries / watch.Elapsed.TotalSeconds;
        }

        Log.WriteToConsole = true;
        Console.WriteLine($"physics: {Ships} ships (2 triggers each), 50 islands, 50 safe zones: {perStep:F3} ms per fixed step with frame, {contacts} touching pairs");
        Console.WriteLine($"physics: {raysPerSecond:F0} raycasts/s, {overlapsPerSecond:F0} sphere overlaps/s over {colliders} colliders");
    }
}
