using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Physics;
using Zav.Engine.Tests.Core;
using PhysicsApi = Zav.Engine.Physics.Physics;

namespace Zav.Engine.Tests.Physics;

[Collection(LogCapture.Collection)]
public class TriggerTests
{
    sealed class Journal : Behaviour, ITriggerListener
    {
        public List<string> Lines = new();
        public void OnTriggerEnter(Collider other) => Lines.Add($"{Name}+{other.Name}");
        public void OnTriggerStay(Collider other) => Lines.Add($"{Name}={other.Name}");
        public void OnTriggerExit(Collider other) => Lines.Add($"{Name}-{other.Name}");
    }

    /// <summary>Moves its object along x by a fixed amount each fixed step.</summary>
    sealed class Mover : Behaviour
    {
        public float Step = 1;
        protected internal override void FixedUpdate() => Transform.Position += new Vector3(Step, 0, 0);
    }

    static World NewWorld() => TestWorld.Create(fixedDeltaTime: 0.1);

    static (SceneObject ball, Journal journal) MovingBall(float x, bool trigger = false)
    {
        var ball = new SceneObject("ball");
        ball.Transform.Position = new Vector3(x, 0, 0);
        ball.AddComponent<Rigidbody>().IsKinematic = true;
        ball.AddComponent<SphereCollider>().IsTrigger = trigger;
        var journal = ball.AddComponent<Journal>();
        ball.AddComponent<Mover>();
        return (ball, journal);
    }

    static (SceneObject zone, Journal journal) Zone(Vector3 position, Vector3 size)
    {
        var zone = new SceneObject("zone");
        zone.Transform.Position = position;
        var box = zone.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        return (zone, zone.AddComponent<Journal>());
    }

    [Fact]
    public void A_moving_sphere_enters_stays_and_exits_a_trigger_box_in_order_on_both_sides()
    {
        var world = NewWorld();
        Journal ballJournal, zoneJournal;
        using (world.Enter())
        {
            (_, ballJournal) = MovingBall(-3);
            (_, zoneJournal) = Zone(Vector3.Zero, new Vector3(2, 2, 2));
        }
        // Ten fixed steps: the ball's centre goes -2, -1, 0, ... 7; it touches the box from -1.5 to 1.5.
        world.RunFrames(10, 0.1);
        Assert.Equal(["ball+zone", "ball=zone", "ball=zone", "ball-zone"], ballJournal.Lines);
        Assert.Equal(["zone+ball", "zone=ball", "zone=ball", "zone-ball"], zoneJournal.Lines);
    }

    [Fact]
    public void Two_overlapping_triggers_fire_and_pairs_without_a_body_do_not()
    {
        var world = NewWorld();
        Journal ballJournal, zoneJournal, staticJournal;
        using (world.Enter())
        {
            (var ball, ballJournal) = MovingBall(0, trigger: true);
            ball.GetComponent<Mover>()!.Step = 0;
            (_, zoneJournal) = Zone(new Vector3(0.5f, 0, 0), new Vector3(2, 2, 2));
            // A static trigger over a static one: nothing moves them, nothing is reported.
            var (other, j) = Zone(new Vector3(0.5f, 0, 0), new Vector3(1, 1, 1));
            other.Name = "inner";
            staticJournal = j;
        }
        world.RunFrames(2, 0.1);
        Assert.Equal(["ball+zone", "ball+inner", "ball=zone", "ball=inner"], ballJournal.Lines);
        Assert.Equal(["zone+ball", "zone=ball"], zoneJournal.Lines);
        Assert.Equal(["inner+ball", "inner=ball"], staticJournal.Lines);
    }

    [Fact]
    public void Ignored_pairs_and_excluded_layers_make_no_contact_and_the_higher_priority_decides()
    {
        var world = NewWorld();
        Journal ballJournal;
        SphereCollider ballCollider;
        BoxCollider zoneCollider;
        using (world.Enter())
        {
            (var ball, ballJournal) = MovingBall(0);
            ball.GetComponent<Mover>()!.Step = 0;
            ball.Layer = Layers.NameToLayer("Monster");
            ballCollider = ball.GetComponent<SphereCollider>()!;
            var (zone, _) = Zone(Vector3.Zero, Vector3.One);
            zoneCollider = zone.GetComponent<BoxCollider>()!;
            PhysicsApi.IgnoreCollision(ballCollider, zoneCollider);
            Assert.True(PhysicsApi.GetIgnoreCollision(zoneCollider, ballCollider));
        }
        world.RunFrames(1, 0.1);
        Assert.Empty(ballJournal.Lines);

        using (world.Enter()) PhysicsApi.IgnoreCollision(ballCollider, zoneCollider, false);
        zoneCollider.ExcludeLayers = Layers.GetMask("Monster");
        world.RunFrames(1, 0.1);
        Assert.Empty(ballJournal.Lines);

        // The ball's inclusion outranks the zone's exclusion once its priority is higher.
        ballCollider.IncludeLayers = 1 << Layers.Default;
        ballCollider.LayerOverridePriority = 1;
        world.RunFrames(1, 0.1);
        Assert.Equal(["ball+zone"], ballJournal.Lines);

        // Disabling the zone ends the contact with an exit on the other side.
        zoneCollider.Enabled = false;
        world.RunFrames(1, 0.1);
        Assert.Equal(["ball+zone", "ball-zone"], ballJournal.Lines);
    }

    /// <summary>
    /// Colliders of one ignore group make no contact, whatever their layers allow: joining the group
    /// while touching ends the contact with an exit, leaving it enters again, and another group or
    /// none touches as before.
    /// </summary>
    [Fact]
    public void Colliders_of_one_ignore_group_make_no_contact_and_joining_it_ends_one()
    {
        var world = NewWorld();
        Journal ballJournal, zoneJournal;
        SphereCollider ballCollider;
        BoxCollider zoneCollider;
        using (world.Enter())
        {
            (var ball, ballJournal) = MovingBall(0);
            ball.GetComponent<Mover>()!.Step = 0;
            ballCollider = ball.GetComponent<SphereCollider>()!;
            (var zone, zoneJournal) = Zone(Vector3.Zero, Vector3.One);
            zoneCollider = zone.GetComponent<BoxCollider>()!;
            ballCollider.IgnoreGroup = 3;
            zoneCollider.IgnoreGroup = 3;
            // An inclusion of the other's layer does not outrank the group.
            ballCollider.IncludeLayers = ~0;
            ballCollider.LayerOverridePriority = 2;
        }
        world.RunFrames(1, 0.1);
        Assert.Empty(ballJournal.Lines);

        zoneCollider.IgnoreGroup = 4;
        world.RunFrames(1, 0.1);
        zoneCollider.IgnoreGroup = 0;
        world.RunFrames(1, 0.1);
        ballCollider.IgnoreGroup = 0;
        world.RunFrames(1, 0.1);
        // Joined while touching: the contact ends as a switched-off collider's does.
        zoneCollider.IgnoreGroup = 5;
        ballCollider.IgnoreGroup = 5;
        world.RunFrames(1, 0.1);
        Assert.Equal(["ball+zone", "ball=zone", "ball=zone", "ball-zone"], ballJournal.Lines);
        Assert.Equal(["zone+ball", "zone=ball", "zone=ball", "zone-ball"], zoneJournal.Lines);
    }

    /// <summary>
    /// A zone that makes no contacts is still met by queries; switched so during a contact it ends
    /// the contact with an exit, as switching it off does, and switched back it enters again, the
    /// reference step hearing the same.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_collider_that_makes_no_contacts_is_met_by_queries_and_leaves_its_contacts_as_if_switched_off(bool reference)
    {
        var world = NewWorld();
        Journal ballJournal, zoneJournal;
        BoxCollider zoneCollider;
        using (world.Enter())
        {
            PhysicsApi.Scene.ScanReference = reference;
            (var ball, ballJournal) = MovingBall(0);
            ball.GetComponent<Mover>()!.Step = 0;
            var (zone, journal) = Zone(new Vector3(0, 0, 5), new Vector3(2, 2, 2));
            zoneJournal = journal;
            zoneCollider = zone.GetComponent<BoxCollider>()!;
            zoneCollider.MakesContacts = false;
        }
        world.RunFrames(2, 0.1);
        using (world.Enter())
        {
            Assert.True(PhysicsApi.Raycast(new Vector3(0, 0, 0.9f), Vector3.UnitZ, out var hit, 10));
            Assert.Same(zoneCollider, hit.Collider);
            zoneCollider.Transform.Position = Vector3.Zero;
        }
        world.RunFrames(1, 0.1);
        Assert.Empty(ballJournal.Lines);
        Assert.Empty(zoneJournal.Lines);

        zoneCollider.MakesContacts = true;
        world.RunFrames(1, 0.1);
        Assert.Equal(["ball+zone"], ballJournal.Lines);

        zoneCollider.MakesContacts = false;
        world.RunFrames(2, 0.1);
        Assert.Equal(["ball+zone", "ball-zone"], ballJournal.Lines);
        Assert.Equal(["zone+ball", "zone-ball"], zoneJournal.Lines);
    }

    /// <summary>
    /// Thirty aggro capsules piled on one captain, each excluding its own layer: the captain and each
    /// capsule hear one another, no capsule hears another, and only the thirty pairs that may make
    /// contacts reach the shape test (not the 435 pairs of capsules), the same events as the reference step.
    /// </summary>
    [Fact]
    public void A_pair_of_layers_that_never_make_contacts_is_neither_delivered_nor_shape_tested()
    {
        var ours = PiledAggroCapsules(reference: false, out var shapeTests);
        var reference = PiledAggroCapsules(reference: true, out _);
        Assert.Equal(reference, ours);
        Assert.Equal(30, shapeTests);
        Assert.Equal(60, ours.Count);
        Assert.Equal(30, ours.Count(l => l.StartsWith("captain+", StringComparison.Ordinal)));
        Assert.All(ours.Where(l => l.StartsWith("aggro", StringComparison.Ordinal)), l => Assert.EndsWith("+captain", l));
    }

    static List<string> PiledAggroCapsules(bool reference, out int shapeTests)
    {
        var world = NewWorld();
        var lines = new List<string>();
        var monster = Layers.NameToLayer("Monster");
        using (world.Enter())
        {
            PhysicsApi.Scene.ScanReference = reference;
            for (var i = 0; i < 30; i++)
            {
                var ball = new SceneObject($"aggro{i}") { Layer = monster };
                ball.Transform.Position = new Vector3(i * 0.01f, 0, 0);
                ball.AddComponent<Rigidbody>().IsKinematic = true;
                // Capsules, not balls: two balls clearly touching or apart are told on their boxes,
                // so a refused pair of balls would cost no shape test either.
                var capsule = ball.AddComponent<CapsuleCollider>();
                capsule.Radius = 5;
                capsule.Height = 12;
                capsule.IsTrigger = true;
                capsule.ExcludeLayers = 1 << monster;
                ball.AddComponent<Journal>().Lines = lines;
            }
            var captain = new SceneObject("captain") { Layer = Layers.NameToLayer("Player") };
            captain.AddComponent<Rigidbody>().IsKinematic = true;
            captain.AddComponent<SphereCollider>().IsTrigger = true;
            captain.AddComponent<Journal>().Lines = lines;
        }
        world.RunFrames(1, 0.1);
        using (world.Enter()) shapeTests = PhysicsApi.Scene.TriggerShapeTests;
        world.Quit();
        return lines;
    }

    /// <summary>The sweep tells bodies apart by a key of their own: a copy of a ship must not share its original's.</summary>
    [Fact]
    public void A_copied_ship_touches_its_original_as_any_other_ship_does()
    {
        var world = NewWorld();
        Journal copyJournal;
        using (world.Enter())
        {
            var ship = new SceneObject("ship");
            ship.AddComponent<Rigidbody>().IsKinematic = true;
            ship.AddComponent<SphereCollider>().IsTrigger = true;
            var copy = EngineObject.Instantiate(ship, new Vector3(0.5f, 0, 0), Quaternion.Identity);
            copy.Name = "copy";
            copyJournal = copy.AddComponent<Journal>();
        }
        world.RunFrames(1, 0.1);
        Assert.Equal(["copy+ship"], copyJournal.Lines);
        world.Quit();
    }

    [Fact]
    public void Listeners_on_the_bodys_object_hear_the_contacts_of_child_colliders()
    {
        var world = NewWorld();
        Journal shipJournal;
        using (world.Enter())
        {
            var ship = new SceneObject("ship");
            ship.AddComponent<Rigidbody>().IsKinematic = true;
            shipJournal = ship.AddComponent<Journal>();
            var hull = new SceneObject("hull");
            hull.Transform.SetParent(ship.Transform);
            hull.AddComponent<SphereCollider>();
            Zone(Vector3.Zero, Vector3.One);
        }
        world.RunFrames(1, 0.1);
        Assert.Equal(["ship+zone"], shipJournal.Lines);
    }

    /// <summary>Hears only enters and exits, as most listeners do: the stays reach nobody on its object.</summary>
    sealed class ComingsAndGoings : Behaviour, ITriggerListener
    {
        public List<string> Lines = new();
        public void OnTriggerEnter(Collider other) => Lines.Add($"{Name}+{other.Name}");
        public void OnTriggerExit(Collider other) => Lines.Add($"{Name}-{other.Name}");
    }

    /// <summary>
    /// A hull on a ship's child rests in a zone whose listener hears no stays, so nobody hears the
    /// stays at first. Stay listeners then come and go mid-contact, on the ship (the body's object),
    /// the hull's own object and the zone, one disabled at first: each hears the stays from the step
    /// after it came or was enabled and none after it went; and once none is left, the hull moves
    /// under another ship whose listener hears its stays and exit, as in the reference step.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Stays_reach_the_stay_listeners_that_come_mid_contact_and_stop_with_those_that_go(bool reference)
    {
        var world = NewWorld();
        SceneObject ship, hull, zone, otherShip;
        ComingsAndGoings zoneComings;
        Journal otherShipJournal;
        using (world.Enter())
        {
            PhysicsApi.Scene.ScanReference = reference;
            ship = new SceneObject("ship");
            ship.AddComponent<Rigidbody>().IsKinematic = true;
            hull = new SceneObject("hull");
            hull.Transform.SetParent(ship.Transform);
            hull.AddComponent<SphereCollider>();
            zone = Zone(Vector3.Zero, new Vector3(4, 4, 4)).zone;
            EngineObject.DestroyImmediate(zone.GetComponent<Journal>());
            zoneComings = zone.AddComponent<ComingsAndGoings>();
            otherShip = new SceneObject("other ship");
            otherShip.Transform.Position = new Vector3(50, 0, 0);
            otherShip.AddComponent<Rigidbody>().IsKinematic = true;
            otherShipJournal = otherShip.AddComponent<Journal>();
        }
        world.RunFrames(2, 0.1);
        Assert.Equal(["zone+hull"], zoneComings.Lines);

        Journal shipJournal, hullJournal, zoneJournal;
        using (world.Enter()) shipJournal = ship.AddComponent<Journal>();
        world.RunFrames(1, 0.1);
        Assert.Equal(["ship=zone"], shipJournal.Lines);

        using (world.Enter())
        {
            EngineObject.DestroyImmediate(shipJournal);
            hullJournal = hull.AddComponent<Journal>();
            zoneJournal = zone.AddComponent<Journal>();
            zoneJournal.Enabled = false;
        }
        world.RunFrames(1, 0.1);
        Assert.Equal(["hull=zone"], hullJournal.Lines);
        Assert.Empty(zoneJournal.Lines);

        using (world.Enter()) zoneJournal.Enabled = true;
        world.RunFrames(1, 0.1);
        Assert.Equal(["ship=zone"], shipJournal.Lines);
        Assert.Equal(["hull=zone", "hull=zone"], hullJournal.Lines);
        Assert.Equal(["zone=hull"], zoneJournal.Lines);

        using (world.Enter())
        {
            EngineObject.DestroyImmediate(hullJournal);
            EngineObject.DestroyImmediate(zoneJournal);
        }
        world.RunFrames(1, 0.1);
        using (world.Enter()) hull.Transform.SetParent(otherShip.Transform, worldPositionStays: true);
        world.RunFrames(1, 0.1);
        Assert.Equal(["other ship=zone"], otherShipJournal.Lines);

        using (world.Enter()) otherShip.Transform.Position = new Vector3(60, 0, 0);
        world.RunFrames(1, 0.1);
        Assert.Equal(["other ship=zone", "other ship-zone"], otherShipJournal.Lines);
        Assert.Equal(["zone+hull", "zone-hull"], zoneComings.Lines);
        Assert.Equal(["hull=zone", "hull=zone"], hullJournal.Lines);
        Assert.Equal(["zone=hull"], zoneJournal.Lines);
    }

    [Fact]
    public void A_throwing_listener_is_logged_and_the_others_still_hear()
    {
        using var log = new LogCapture();
        var world = NewWorld();
        Journal zoneJournal;
        using (world.Enter())
        {
            var (ball, _) = MovingBall(0);
            ball.GetComponent<Mover>()!.Step = 0;
            ball.AddComponent<Thrower>();
            (_, zoneJournal) = Zone(Vector3.Zero, Vector3.One);
        }
        world.RunFrames(1, 0.1);
        Assert.Equal(["zone+ball"], zoneJournal.Lines);
        Assert.Contains(log.Errors, e => e.Contains("[Thrower] OnTriggerEnter"));
    }

    sealed class Thrower : Behaviour, ITriggerListener
    {
        public void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom");
    }

    abstract class StayingBase : Behaviour, ITriggerListener
    {
        public List<string> Lines = new();
        public virtual void OnTriggerStay(Collider other) => Lines.Add($"{GetType().Name}={other.Name}");
    }

    sealed class InheritsStay : StayingBase { }

    sealed class EntersOnly : Behaviour, ITriggerListener
    {
        public List<string> Lines = new();
        public void OnTriggerEnter(Collider other) => Lines.Add($"{GetType().Name}+{other.Name}");
    }

    sealed class StaysExplicitly : Behaviour, ITriggerListener
    {
        public List<string> Lines = new();
        void ITriggerListener.OnTriggerStay(Collider other) => Lines.Add($"{GetType().Name}={other.Name}");
        void ITriggerListener.OnTriggerExit(Collider other) => Lines.Add($"{GetType().Name}-{other.Name}");
    }

    [Fact]
    public void Each_listener_hears_the_callbacks_its_class_writes_however_written_beside_listeners_that_write_others()
    {
        var world = NewWorld();
        EntersOnly entering;
        InheritsStay inheriting;
        StaysExplicitly explicitly;
        using (world.Enter())
        {
            var (ball, _) = MovingBall(-3);
            entering = ball.AddComponent<EntersOnly>();
            inheriting = ball.AddComponent<InheritsStay>();
            explicitly = ball.AddComponent<StaysExplicitly>();
            Zone(Vector3.Zero, new Vector3(2, 2, 2));
        }
        world.RunFrames(10, 0.1);
        Assert.Equal(["EntersOnly+zone"], entering.Lines);
        Assert.Equal(["InheritsStay=zone", "InheritsStay=zone"], inheriting.Lines);
        Assert.Equal(["StaysExplicitly=zone", "StaysExplicitly=zone", "StaysExplicitly-zone"], explicitly.Lines);
    }

    [Fact]
    public void A_dynamic_body_falls_with_gravity_and_a_kinematic_one_does_not()
    {
        var world = NewWorld();
        Rigidbody falling, held;
        using (world.Enter())
        {
            falling = new SceneObject("falling").AddComponent<Rigidbody>();
            held = new SceneObject("held").AddComponent<Rigidbody>();
            held.IsKinematic = true;
        }
        world.RunFrames(10, 0.1);
        Assert.True(falling.Transform.Position.Y < -4);
        Assert.Equal(0, held.Transform.Position.Y);
    }
    /// <summary>
    /// Zones that nothing moves are gathered once, at their first step; afterwards a step gathers the
    /// moving ball's collider and, once, each collider that was told of a change (a body that does
    /// not move is not gathered again either).
    /// </summary>
    [Fact]
    public void A_step_gathers_only_the_colliders_that_moved_or_changed()
    {
        var world = NewWorld();
        var zones = new List<BoxCollider>();
        using (world.Enter())
        {
            MovingBall(-3);
            for (var i = 0; i < 20; i++) zones.Add(Zone(new Vector3(i * 10, 0, 40), new Vector3(2, 2, 2)).zone.GetComponent<BoxCollider>()!);
        }
        world.RunFrames(1, 0.1);
        int Gathered()
        {
            world.RunFrames(1, 0.1);
            using (world.Enter()) return PhysicsApi.Scene.TriggerGathered;
        }
        Assert.Equal(1, Gathered());
        var changes = new (string what, Action change, int colliders)[]
        {
            ("layer", () => zones[0].SceneObject.Layer = 3, 1),
            ("trigger", () => zones[1].IsTrigger = false, 1),
            ("size", () => zones[2].Size = new Vector3(3, 3, 3), 1),
            ("moved", () => zones[3].Transform.Position += Vector3.UnitY, 1),
            ("body", () => zones[4].SceneObject.AddComponent<Rigidbody>().IsKinematic = true, 1),
            ("ignored pair", () => PhysicsApi.Scene.IgnoreCollision(zones[5], zones[6]), 2),
            ("switched off and on", () => { zones[7].Enabled = false; zones[7].Enabled = true; }, 1),
            ("nothing", () => { }, 0),
        };
        foreach (var (what, change, colliders) in changes)
        {
            using (world.Enter()) change();
            Assert.Equal((what, 1 + colliders), (what, Gathered()));
            Assert.Equal((what, 1), (what, Gathered()));
        }
        world.Quit();
    }

    /// <summary>Moves its object by the next of its moves at each fixed step.</summary>
    sealed class Path : Behaviour
    {
        public Vector3[] Moves = [];
        int steps;
        protected internal override void FixedUpdate()
        {
            if (steps < Moves.Length) Transform.Position += Moves[steps];
            steps++;
        }
    }

    /// <summary>Runs three steps: nothing is heard in the first two, and the contact begins in the third.</summary>
    static void MeetAtTheThirdStep(World world, Journal journal, string contact)
    {
        world.RunFrames(2, 0.1);
        Assert.Empty(journal.Lines);
        world.RunFrames(1, 0.1);
        Assert.Equal([contact], journal.Lines);
        world.Quit();
    }

    /// <summary>A ball like <see cref="MovingBall"/>'s, at the position, that follows its moves instead.</summary>
    static (SceneObject ball, Journal journal) BallOnPath(string name, Vector3 position, Vector3[] moves, bool trigger = false)
    {
        var (ball, journal) = MovingBall(0, trigger);
        ball.Name = name;
        ball.Transform.Position = position;
        EngineObject.DestroyImmediate(ball.GetComponent<Mover>()!);
        ball.AddComponent<Path>().Moves = moves;
        return (ball, journal);
    }

    /// <summary>
    /// Two balls at rest a gap apart close in on each other in one step. The sweep grows boxes by a
    /// sixteenth of the band width (1 m of 16 m bands) and asks only the pairs whose grown boxes
    /// met: from a gap over both margins, each ball leaves its grown box by a little in the step
    /// that brings them together, and they meet then, as do balls that stay in their grown boxes.
    /// </summary>
    [Theory]
    [InlineData(2.2f, 1.25f)]
    [InlineData(2.02f, 1.02f)]
    [InlineData(1.9f, 0.99f)]
    public void Balls_closing_in_past_their_grown_boxes_meet_in_the_step_they_touch(float gap, float step)
    {
        var world = NewWorld();
        Journal journal;
        using (world.Enter())
        {
            PhysicsApi.Scene.BroadPhaseCellSize = 16;
            // Both close in at the third step.
            (_, journal) = BallOnPath("a", Vector3.Zero, [Vector3.Zero, Vector3.Zero, new Vector3(step, 0, 0)], trigger: true);
            BallOnPath("b", new Vector3(1 + gap, 0, 0), [Vector3.Zero, Vector3.Zero, new Vector3(-step, 0, 0)], trigger: true);
        }
        MeetAtTheThirdStep(world, journal, "a+b");
    }

    /// <summary>
    /// A ball passes another along x within its grown box (1 m of 16 m bands), so the two trade
    /// places in the sweep while the near pairs hold; in the next step it leaves its own grown box
    /// (though not the other's) into a zone that was no near pair of its. The grown boxes trade
    /// places with the boxes, so the step finds the pairs again and the ball meets the zone.
    /// </summary>
    [Fact]
    public void A_ball_that_passed_another_and_leaves_its_grown_box_meets_the_zone_it_reaches()
    {
        var world = NewWorld();
        Journal journal;
        using (world.Enter())
        {
            PhysicsApi.Scene.BroadPhaseCellSize = 16;
            BallOnPath("a", Vector3.Zero, [Vector3.Zero, new Vector3(0.2f, 0, 0), new Vector3(0, 0, 2.1f)]);
            BallOnPath("b", new Vector3(0.1f, 0, 1.2f), []);
            (var zone, journal) = Zone(new Vector3(0, 0, 3.275f), new Vector3(4, 2, 1.45f));
            zone.Name = "zone";
        }
        MeetAtTheThirdStep(world, journal, "zone+a");
    }

    /// <summary>
    /// A hull whose end lies 1.9 m over an island's slanting edge drifts along the edge: its touch
    /// is kept from the test that found it while it moves less than it reaches in. Turned in place
    /// so that its side faces the edge, it stays within the island's box but no longer reaches
    /// the island: the turn is tested, not kept.
    /// </summary>
    [Fact]
    public void A_hull_kept_touching_an_island_is_tested_again_once_turned_in_place()
    {
        var world = NewWorld();
        Journal journal;
        SceneObject ship;
        using (world.Enter())
        {
            var island = new SceneObject("island");
            var outline = island.AddComponent<PolygonCollider>();
            // Its north-east edge is the line x + z = 10.
            outline.Points = [new(0, -10), new(10, 0), new(0, 10), new(-10, 0)];
            (outline.Bottom, outline.Top) = (-3, 2);
            ship = new SceneObject("ship");
            // 2.1 m off the edge, its 8 m length square to it.
            ship.Transform.Position = new Vector3(6.5f, 0, 6.5f);
            ship.Transform.Yaw = 225;
            ship.AddComponent<Rigidbody>().IsKinematic = true;
            var hull = ship.AddComponent<BoxCollider>();
            (hull.Size, hull.IsTrigger) = (new Vector3(3, 2, 8), true);
            ship.AddComponent<Path>().Moves = [.. Enumerable.Repeat(new Vector3(0.035f, 0, -0.035f), 4)];
            journal = ship.AddComponent<Journal>();
        }
        world.RunFrames(4, 0.1);
        using (world.Enter())
        {
            Assert.Equal(3, PhysicsApi.Scene.TriggerIslandAnswersKept);
            // Along the edge: its 1.5 m half-width is all it reaches towards it.
            ship.Transform.Yaw = 135;
        }
        world.RunFrames(1, 0.1);
        Assert.Equal(["ship+island", "ship=island", "ship=island", "ship=island", "ship-island"], journal.Lines);
        world.Quit();
    }

    /// <summary>
    /// A pair whose shapes did not change since the step before keeps its answer without a shape
    /// test, while a ball moving elsewhere keeps the steps from being repeats; the layer table
    /// switched asks the shapes again.
    /// </summary>
    [Fact]
    public void Pairs_at_rest_keep_their_answer_without_a_shape_test_until_the_scene_changes()
    {
        var world = NewWorld();
        Journal resting;
        using (world.Enter())
        {
            MovingBall(-300);
            var ship = new SceneObject("ship");
            ship.AddComponent<Rigidbody>().IsKinematic = true;
            ship.Transform.Yaw = 30;
            var hull = ship.AddComponent<CapsuleCollider>();
            (hull.Direction, hull.Radius, hull.Height) = (2, 1.5f, 8);
            var ball = new SceneObject("aggro");
            // Off the hull's end: a ball against a capsule is told by the shape test alone.
            ball.Transform.Position = ship.Transform.TransformPoint(new Vector3(0, 0, 4.1f));
            ball.AddComponent<Rigidbody>().IsKinematic = true;
            var aggro = ball.AddComponent<SphereCollider>();
            aggro.Radius = 0.3f;
            aggro.IsTrigger = true;
            resting = ball.AddComponent<Journal>();
        }
        (int shapeTests, long repeated) Step()
        {
            world.RunFrames(1, 0.1);
            using (world.Enter()) return (PhysicsApi.Scene.TriggerShapeTests, PhysicsApi.Scene.TriggerStepsRepeated);
        }
        Assert.Equal(1, Step().shapeTests);
        for (var i = 0; i < 3; i++) Assert.Equal((0, 0L), Step());
        using (world.Enter()) PhysicsApi.Scene.LayerCollisions.Ignore(5, 6);
        Assert.Equal(1, Step().shapeTests);
        Assert.Equal(["aggro+ship", "aggro=ship", "aggro=ship", "aggro=ship", "aggro=ship"], resting.Lines);
        world.Quit();
    }
}
