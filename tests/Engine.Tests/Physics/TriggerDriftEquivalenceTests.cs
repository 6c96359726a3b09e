using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Mathematics;
using Zav.Engine.Physics;
using Zav.Engine.Tests.Core;
using PhysicsApi = Zav.Engine.Physics.Physics;

namespace Zav.Engine.Tests.Physics;

/// <summary>
/// A packed fleet drifting a little at every step, as ships at sea do, against the reference
/// step: most pairs stay over many steps while the boxes' order along x shifts a place or two at a
/// time, which the kept sweep carries from step to step, and the hulls and balls drifting over the
/// islands keep their clear answers there. Now and then one ship in contact is thrown, removed,
/// made NaN or infinite, re-layered, resized, turned or switched off, or an island under a ship is
/// moved away, reshaped or switched off, and put back later.
/// </summary>
[Collection(LogCapture.Collection)]
public class TriggerDriftEquivalenceTests
{
    const int Ships = 60, Steps = 240, EveryOther = 12;
    const float Area = 60;

    [Theory]
    [InlineData("drift")]
    [InlineData("teleport")]
    [InlineData("remove")]
    [InlineData("nan")]
    [InlineData("infinity")]
    [InlineData("layer")]
    [InlineData("resize")]
    [InlineData("disable")]
    [InlineData("turn")]
    [InlineData("island moved")]
    [InlineData("island reshaped")]
    [InlineData("island off")]
    public void A_drifting_fleet_gives_the_reference_steps_events(string happening)
    {
        var (ours, held) = Run(happening, reference: false);
        var (reference, _) = Run(happening, reference: true);
        for (var i = 0; i < System.Math.Min(ours.Count, reference.Count); i++)
            Assert.True(ours[i] == reference[i], $"line {i}: ours \"{ours[i]}\", reference \"{reference[i]}\"");
        Assert.Equal(reference.Count, ours.Count);
        Assert.True(ours.Count(l => l.Contains('=')) > 20 * ours.Count(l => l.Contains('+')), "too few stays for a slow drift");
        Assert.True(ours.Count(l => l.Contains('-')) > 50, "too few contacts ended");
        Assert.True(held > 1000, $"only {held} answers on the islands were kept");
    }

    /// <summary>
    /// A crowd of balls, each touching all the others, turns its order along x over at every step
    /// while every ball stays within the margin the sweep grows boxes by (a sixteenth of the 16 m
    /// bands): the pairs kept from the step before are followed, and their order turns over entirely.
    /// </summary>
    [Fact]
    public void A_crowd_turning_its_order_over_gives_the_reference_steps_events()
    {
        var ours = RunCrowd(reference: false);
        var reference = RunCrowd(reference: true);
        Assert.Equal(reference, ours);
        Assert.True(ours.Count(l => l.Contains('=')) > 1000, "too few stays");
    }

    static List<string> RunCrowd(bool reference)
    {
        var world = TestWorld.Create(fixedDeltaTime: 0.05);
        var journal = new List<string>();
        var crowd = new List<Transform>();
        using (world.Enter())
        {
            PhysicsApi.Scene.ScanReference = reference;
            PhysicsApi.Scene.BroadPhaseCellSize = 16;
            for (var i = 0; i < 40; i++)
            {
                var ball = new SceneObject($"ball{i}");
                ball.Transform.Position = new Vector3(i * 0.02f, 0, i % 5 * 0.1f);
                ball.AddComponent<Rigidbody>().IsKinematic = true;
                var sphere = ball.AddComponent<SphereCollider>();
                (sphere.Radius, sphere.IsTrigger) = (3, true);
                ball.AddComponent<Note>().Lines = journal;
                crowd.Add(ball.Transform);
            }
        }
        for (var step = 0; step < 6; step++)
        {
            world.RunFrames(1, 0.05);
            using (world.Enter())
            {
                journal.Add($"step {step}");
                // Mirrored about the crowd's middle: no ball moves 0.8 m.
                foreach (var t in crowd) t.Position = new Vector3(0.78f - t.Position.X, 0, t.Position.Z);
            }
        }
        world.Quit();
        return journal;
    }

    static (List<string> journal, long held) Run(string happening, bool reference)
    {
        var world = TestWorld.Create(fixedDeltaTime: 0.05);
        var fleet = new Fleet(happening);
        using (world.Enter())
        {
            PhysicsApi.Scene.ScanReference = reference;
            PhysicsApi.Scene.BroadPhaseCellSize = 16;
            PhysicsApi.Scene.LayerCollisions.Ignore(1, 2);
            fleet.Build();
        }
        for (var frame = 0; frame < Steps; frame++)
        {
            world.RunFrames(1, 0.05);
            using (world.Enter()) fleet.Journal.Add($"step {frame} contacts {PhysicsApi.Scene.ContactCount}");
        }
        long held;
        using (world.Enter()) held = PhysicsApi.Scene.TriggerIslandAnswersKept;
        world.Quit();
        return (fleet.Journal, held);
    }

    sealed class Fleet(string happening)
    {
        public readonly List<string> Journal = new();
        readonly DeterministicRandom random = new(75);
        readonly List<SceneObject> ships = new();
        readonly List<PolygonCollider> isles = new();
        int made, steps;
        /// <summary>The ship the last happening took and how to put it back.</summary>
        SceneObject? taken;
        Action? putBack;

        public void Build()
        {
            new SceneObject("director").AddComponent<Director>().Owner = this;
            var map = Listened(new SceneObject("map"));
            var wide = map.AddComponent<BoxCollider>();
            wide.Size = new Vector3(Area * 2, 20, Area * 2);
            wide.IsTrigger = true;
            for (var i = 0; i < 6; i++)
            {
                var zone = Listened(new SceneObject($"zone{i}"));
                zone.Transform.Position = Point();
                var box = zone.AddComponent<BoxCollider>();
                box.Size = new Vector3(random.Range(4f, 20f), 6, random.Range(4f, 20f));
                box.IsTrigger = true;
                var island = Listened(new SceneObject($"island{i}") { Layer = random.Range(0, 4) });
                island.Transform.Position = Point();
                island.AddComponent<SphereCollider>().Radius = random.Range(2f, 8f);
                Isle(i);
            }
            for (var i = 0; i < Ships; i++) Ship();
        }

        /// <summary>An island's outline: a ring of corners at uneven distances, not always convex.</summary>
        void Isle(int i)
        {
            var isle = Listened(new SceneObject($"isle{i}") { Layer = random.Range(0, 4) });
            isle.Transform.Position = Point();
            var outline = isle.AddComponent<PolygonCollider>();
            outline.Points = Corners(random.Range(4, 9), random.Range(8f, 25f));
            outline.Bottom = -3;
            outline.Top = random.Range(0.5f, 3f);
            isles.Add(outline);
        }

        Vector2[] Corners(int count, float size) => Enumerable.Range(0, count)
            .Select(k => new Vector2(MathF.Cos(k * MathF.Tau / count), MathF.Sin(k * MathF.Tau / count)) * size * random.Range(0.4f, 1f))
            .ToArray();

        SceneObject Listened(SceneObject o)
        {
            o.AddComponent<Note>().Lines = Journal;
            return o;
        }

        Vector3 Point() => new(random.Range(-Area, Area), 0, random.Range(-Area, Area));

        void Ship()
        {
            var ship = Listened(new SceneObject($"ship{made}") { Layer = random.Range(0, 4) });
            ship.Transform.Position = Point();
            ship.Transform.Yaw = random.Range(0f, 360f);
            ship.AddComponent<Rigidbody>().IsKinematic = true;
            var hull = ship.AddComponent<BoxCollider>();
            hull.Size = new Vector3(3, 2, 8);
            hull.IsTrigger = true;
            var aggro = Listened(new SceneObject($"aggro{made}") { Layer = random.Range(0, 4) });
            aggro.Transform.SetParent(ship.Transform, worldPositionStays: false);
            var ball = aggro.AddComponent<SphereCollider>();
            ball.Radius = random.Range(4f, 12f);
            ball.IsTrigger = true;
            ship.AddComponent<Drifter>().Velocity = new Vector3(random.Range(-1f, 1f), 0, random.Range(-1f, 1f)) * random.Range(0.02f, 0.3f);
            ships.Add(ship);
            made++;
        }

        /// <summary>Before each step: every so often one ship in contact is taken; the next time, one that can be is put back.</summary>
        public void Step()
        {
            steps++;
            if (happening == "drift" || steps % EveryOther != 0) return;
            if (putBack is not null)
            {
                putBack();
                Journal.Add($"back {taken!.Name}");
                (taken, putBack) = (null, null);
                return;
            }
            ships.RemoveAll(s => s.IsDestroyed);
            if (happening.StartsWith("island", StringComparison.Ordinal))
            {
                // The island under most ships, so that their kept touches on it are put to the test.
                var isle = isles.MaxBy(i => PhysicsApi.OverlapSphere(i.Transform.Position, 15).Length)!;
                Journal.Add($"{happening} {isle.SceneObject.Name}");
                taken = isle.SceneObject;
                putBack = Take(isle);
                return;
            }
            var ship = ships.FirstOrDefault(s => PhysicsApi.OverlapSphere(s.Transform.Position, 2).Length > 3) ?? ships[random.Range(0, ships.Count)];
            Journal.Add($"{happening} {ship.Name}");
            taken = ship;
            putBack = Take(ship);
        }

        Action? Take(PolygonCollider isle)
        {
            var at = isle.Transform.Position;
            var outline = isle.Points;
            switch (happening)
            {
                case "island moved":
                    isle.Transform.Position = at + new Vector3(random.Range(-6f, 6f), 0, random.Range(-6f, 6f));
                    return () => isle.Transform.Position = at;
                case "island reshaped":
                    isle.Points = Corners(outline.Length, random.Range(3f, 10f));
                    return () => isle.Points = outline;
                default:
                    isle.Enabled = false;
                    return () => isle.Enabled = true;
            }
        }

        Action? Take(SceneObject ship)
        {
            var at = ship.Transform.Position;
            var aggro = ship.Transform.GetChild(0).SceneObject;
            switch (happening)
            {
                case "teleport":
                    ship.Transform.Position = new Vector3(-at.X, 0, -at.Z);
                    return null;
                case "remove":
                    if (random.Value() < 0.5f) EngineObject.Destroy(ship);
                    else EngineObject.DestroyImmediate(ship);
                    Ship();
                    return null;
                case "nan":
                    ship.Transform.Position = new Vector3(float.NaN, 0, at.Z);
                    return () => ship.Transform.Position = at;
                case "infinity":
                    ship.Transform.Position = new Vector3(float.PositiveInfinity, 0, float.NegativeInfinity);
                    return () => ship.Transform.Position = at;
                case "layer":
                    aggro.Layer = (aggro.Layer + 1) % 4;
                    return null;
                case "resize":
                    aggro.GetComponent<SphereCollider>()!.Radius = random.Range(1f, 20f);
                    return null;
                case "turn":
                    ship.Transform.Yaw += random.Range(20f, 160f);
                    return null;
                default:
                    var hull = ship.GetComponent<BoxCollider>()!;
                    hull.Enabled = false;
                    return () => hull.Enabled = true;
            }
        }
    }

    sealed class Director : Behaviour
    {
        public Fleet Owner = null!;
        protected internal override void FixedUpdate() => Owner.Step();
    }

    sealed class Drifter : Behaviour
    {
        public Vector3 Velocity;
        protected internal override void FixedUpdate()
        {
            var p = Transform.Position;
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Z)) return;
            // Back at the edge, so the fleet stays as packed.
            if (MathF.Abs(p.X + Velocity.X) > Area || MathF.Abs(p.Z + Velocity.Z) > Area) Velocity = -Velocity;
            Transform.Position = p + Velocity;
        }
    }

    sealed class Note : Behaviour, ITriggerListener
    {
        public List<string> Lines = null!;
        public void OnTriggerEnter(Collider other) => Lines.Add($"{Name}+{other.Name}");
        public void OnTriggerStay(Collider other) => Lines.Add($"{Name}={other.Name}");
        public void OnTriggerExit(Collider other) => Lines.Add($"{Name}-{other.Name}");
    }
}
