using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Mathematics;
using Zav.Engine.Physics;
using Zav.Engine.Tests.Core;
using PhysicsApi = Zav.Engine.Physics.Physics;

namespace Zav.Engine.Tests.Physics;

/// <summary>
/// The trigger step (boxes kept sorted between steps, filed in z bands, contacts and listeners
/// kept per collider) against the reference step that sorts everything again, keeps pairs in hash
/// sets and searches the components at every event: the same events, in the same order.
/// </summary>
[Collection(LogCapture.Collection)]
public class TriggerStepEquivalenceTests
{
    /// <summary>
    /// Band widths from far smaller than the map-wide zone (which then sweeps as a wide box) to
    /// wider than most shapes; the scene moves, resizes, toggles, re-parents and destroys
    /// colliders, also from inside the listeners, and throws some far out of every band. Some
    /// listeners throw, now and then after changing some object's listeners.
    /// </summary>
    [Theory]
    [InlineData(31UL, 3f, 40f)]
    [InlineData(32UL, 32f, 100f)]
    [InlineData(33UL, 120f, 100f)]
    [InlineData(34UL, 7f, 250f)]
    public void Events_match_the_reference_step_frame_by_frame(ulong seed, float bandWidth, float extent)
    {
        var ours = Run(seed, bandWidth, extent, reference: false);
        var reference = Run(seed, bandWidth, extent, reference: true);
        for (var i = 0; i < System.Math.Min(ours.Count, reference.Count); i++)
            Assert.True(ours[i] == reference[i], $"line {i}: ours \"{ours[i]}\", reference \"{reference[i]}\"");
        Assert.Equal(reference.Count, ours.Count);
        Assert.True(ours.Count(l => l.Contains('+')) > 200, "too few contacts began");
        Assert.True(ours.Count(l => l.Contains('-')) > 50, "too few contacts ended");
        Assert.True(ours.Count(l => l.Contains(" throws ", StringComparison.Ordinal)) > 20, "too few listeners threw");
    }

    /// <summary>
    /// Frames of four fixed steps over a scene where nothing moves by itself, each frame after one
    /// change or none: the scene's own stirs (listeners stir inside the step too) and changes of the
    /// layer lists, ignored pairs (one, or all those near a collider at once), layer table, band width, bodies (on the collider's object or its
    /// parent's, added or destroyed), object layers, flags, sizes, parents and the active state of
    /// ancestors. The step gathers only the colliders that told it of a change, so each of these must
    /// tell it; the quiet steps after a change must notice it, while steps after no change take the
    /// pairs of the step before again. Those steps tell stays only to the pairs a side of which hears
    /// them, until a listener swapped inside the step changes what the rest hear.
    /// </summary>
    [Theory]
    [InlineData(41UL)]
    [InlineData(42UL)]
    [InlineData(43UL)]
    public void Quiet_steps_between_changes_give_the_reference_steps_events(ulong seed)
    {
        var (ours, repeated) = RunQuiet(seed, reference: false);
        var (reference, _) = RunQuiet(seed, reference: true);
        for (var i = 0; i < System.Math.Min(ours.Count, reference.Count); i++)
            Assert.True(ours[i] == reference[i], $"line {i}: ours \"{ours[i]}\", reference \"{reference[i]}\"");
        Assert.Equal(reference.Count, ours.Count);
        Assert.True(ours.Count(l => l.Contains('=')) > 1000, "too few stays");
        Assert.True(ours.Count(l => l.StartsWith("swap ", StringComparison.Ordinal)) > 10, "too few listeners swapped inside a step");
        Assert.True(repeated > 100, $"only {repeated} steps took the pairs of the step before");
        Assert.True(ours.Count(l => l.Contains(" throws =", StringComparison.Ordinal)) > 20, "too few listeners threw at a stay");
    }

    static (List<string> journal, long repeated) RunQuiet(ulong seed, bool reference)
    {
        var world = TestWorld.Create(fixedDeltaTime: 0.05);
        // Some objects hear no stays, so the repeated steps pass their pairs over, until a stay
        // swaps some object's listener inside the step.
        var stage = new RandomPhysicsScene(seed, 60) { EdgeListenerShare = 0.4f, StaySwapsListeners = 0.002f, ThrowerShare = 0.05f };
        using (world.Enter())
        {
            PhysicsApi.Scene.ScanReference = reference;
            stage.Build(120);
            StopWalkers(stage);
            // Every other collider ignores one far off, so ignoring another pair changes its flags or
            // only its ignored partners; some layer lists disagree, so that the priorities decide, and
            // some layer pairs are off in the table, so that an inclusion decides.
            PhysicsApi.Scene.LayerCollisions.Ignore(1, 2);
            PhysicsApi.Scene.LayerCollisions.Ignore(0, 0);
            var far = new SceneObject("far");
            far.Transform.Position = new Vector3(1e6f, 0, 0);
            var farBall = far.AddComponent<SphereCollider>();
            var all = stage.Objects.SelectMany(o => o.GetComponentsInChildren<Collider>()).ToList();
            for (var i = 0; i < all.Count; i++)
            {
                var c = all[i];
                if (i % 2 == 0) PhysicsApi.Scene.IgnoreCollision(c, farBall);
                // Two ignore groups among them, beside the ignored pairs.
                if (i % 5 == 0) c.IgnoreGroup = 1 + i % 2;
                if (i % 3 != 0) continue;
                c.ExcludeLayers |= 1 << ((c.Layer + 1) % 4);
                c.IncludeLayers |= 1 << ((c.Layer + 3) % 4);
            }
        }
        for (var frame = 0; frame < 150; frame++)
        {
            using (world.Enter())
            {
                var change = Change(stage, PhysicsApi.Scene);
                StopWalkers(stage);
                stage.Journal.Add($"frame {frame} {change}");
            }
            world.RunFrames(1, 0.2);
            using (world.Enter()) stage.Journal.Add($"contacts {PhysicsApi.Scene.ContactCount}");
        }
        long repeated;
        using (world.Enter()) repeated = PhysicsApi.Scene.TriggerStepsRepeated;
        world.Quit();
        return (stage.Journal, repeated);
    }

    // Walkers move at every fixed step: without them only the changes move anything.
    static void StopWalkers(RandomPhysicsScene stage)
    {
        foreach (var o in stage.Objects)
            if (!o.IsDestroyed && o.GetComponent<RandomPhysicsScene.Walker>() is { } walker) EngineObject.DestroyImmediate(walker);
    }

    static string Change(RandomPhysicsScene stage, PhysicsScene scene)
    {
        var r = stage.Random;
        var live = stage.Objects.Where(o => !o.IsDestroyed).ToList();
        var colliders = live.SelectMany(o => o.GetComponentsInChildren<Collider>()).Where(c => !c.IsDestroyed).ToList();
        if (colliders.Count < 2) return "none";
        // Mostly one that moves, as only pairs with a mover fire: a change elsewhere is seldom seen.
        var movers = colliders.Where(k => k.AttachedRigidbody != null || k is CharacterController).ToList();
        var c = movers.Count > 0 && r.Value() < 0.7f ? movers[r.Range(0, movers.Count)] : colliders[r.Range(0, colliders.Count)];
        switch (r.Range(0, 18))
        {
            case 0: stage.Stir(1); return "stir";
            case 1: c.ExcludeLayers ^= 1 << r.Range(0, 4); return $"exclude {c.Name}";
            case 2: c.IncludeLayers ^= 1 << r.Range(0, 4); return $"include {c.Name}";
            case 3: c.LayerOverridePriority = r.Range(0, 3); return $"priority {c.Name}";
            case 4:
                // A pair whose boxes touch and that may fire (reading the boxes takes the shapes between steps, as game code does).
                var first = movers.Count > 0 ? movers[r.Range(0, movers.Count)] : c;
                var near = colliders.Where(k => k != first && (k.IsTrigger || first.IsTrigger) && k.Bounds.Intersects(first.Bounds)).ToList();
                var other = near.Count > 0 ? near[r.Range(0, near.Count)] : colliders[r.Range(0, colliders.Count)];
                if (scene.GetIgnoreCollision(first, other)) scene.IgnoreCollision(first, other, false);
                // Or all the near ones at once, some of them ignored already.
                else if (r.Value() < 0.5f) return $"ignore {first.Name} with {scene.IgnoreCollisions(first, near)} near";
                else scene.IgnoreCollision(first, other);
                return $"ignore {first.Name} {other.Name}";
            case 5:
                var (a, b) = (r.Range(0, 4), r.Range(0, 4));
                scene.LayerCollisions.Ignore(a, b, scene.LayerCollisions.Collides(a, b));
                return $"layers {a} {b}";
            case 6: scene.BroadPhaseCellSize = r.Range(5f, 80f); return "bands";
            case 7:
                // Often an aggro ball under a ship's body: a body of its own lets it touch its hull.
                var o = colliders.Select(k => k.SceneObject).FirstOrDefault(k => k.Transform.Parent != null && r.Value() < 0.5f) ?? c.SceneObject;
                ToggleBody(o, immediately: true);
                return $"body {o.Name}";
            case 8: c.SceneObject.Layer = (c.SceneObject.Layer + r.Range(1, 4)) % 4; return $"layer {c.Name}";
            case 9: c.MakesContacts = !c.MakesContacts; return $"makes contacts {c.Name}";
            case 10: c.IsTrigger = !c.IsTrigger; return $"trigger {c.Name}";
            case 11: Resize(c, r); return $"size {c.Name}";
            case 12:
                // Under a ship's body or out to the root: the body its contacts come from changes.
                var ship = live.FirstOrDefault(k => k.GetComponent<Rigidbody>() != null && !k.Transform.IsChildOf(c.Transform) && r.Value() < 0.3f);
                c.Transform.SetParent(c.Transform.Parent == null ? ship?.Transform : null);
                return $"parent {c.Name} {ship?.Name}";
            case 13:
                // The body of a child's parent comes or goes, the child untouched.
                var child = colliders.FirstOrDefault(k => k.Transform.Parent != null && r.Value() < 0.5f);
                if (child == null) return "none";
                ToggleBody(child.Transform.Parent!.SceneObject, immediately: false);
                return $"parent body {child.Name}";
            case 14:
                // An ancestor switched off or on takes its colliders below out of the step or back.
                var below = live.SelectMany(k => k.GetComponentsInChildren<Collider>(includeInactive: true))
                    .FirstOrDefault(k => !k.IsDestroyed && k.Transform.Parent != null && r.Value() < 0.5f);
                if (below == null) return "none";
                var ancestor = below.Transform.Parent!.SceneObject;
                ancestor.SetActive(!ancestor.ActiveSelf);
                return $"active {ancestor.Name}";
            case 15: c.Enabled = !c.Enabled; return $"enabled {c.Name}";
            case 16: c.IgnoreGroup = c.IgnoreGroup == 0 ? r.Range(1, 3) : 0; return $"ignore group {c.Name} {c.IgnoreGroup}";
            default: return "none";
        }
    }

    static void ToggleBody(SceneObject o, bool immediately)
    {
        if (o.GetComponent<Rigidbody>() is not { } body) o.AddComponent<Rigidbody>().IsKinematic = true;
        else if (immediately) EngineObject.DestroyImmediate(body);
        else EngineObject.Destroy(body);
    }

    static void Resize(Collider c, DeterministicRandom r)
    {
        switch (c)
        {
            case BoxCollider box: box.Size = new Vector3(r.Range(0.5f, 40f), r.Range(0.5f, 10f), r.Range(0.5f, 40f)); break;
            case SphereCollider sphere: sphere.Radius = r.Range(0.2f, 30f); break;
            case CapsuleCollider capsule: capsule.Radius = r.Range(0.2f, 3f); break;
            case PolygonCollider island: island.Top = r.Range(0.5f, 8f); break;
        }
    }

    static List<string> Run(ulong seed, float bandWidth, float extent, bool reference)
    {
        var world = TestWorld.Create(fixedDeltaTime: 0.05);
        var stage = new RandomPhysicsScene(seed, extent) { ThrowerShare = 0.1f };
        using (world.Enter())
        {
            PhysicsApi.Scene.ScanReference = reference;
            PhysicsApi.Scene.BroadPhaseCellSize = bandWidth;
            // Some layer pairs switched off in the table, so the sweep's layer test refuses pairs it would otherwise test.
            PhysicsApi.Scene.LayerCollisions.Ignore(1, 2);
            PhysicsApi.Scene.LayerCollisions.Ignore(3, 3);
            stage.Build(220, withDirector: true);
        }
        for (var frame = 0; frame < 50; frame++)
        {
            world.RunFrames(1, 0.05);
            using (world.Enter()) stage.Journal.Add($"frame {frame} contacts {PhysicsApi.Scene.ContactCount}");
        }
        world.Quit();
        return stage.Journal;
    }

    sealed class Note : Behaviour, ITriggerListener
    {
        public List<string> Lines = null!;
        public string Label = "";
        public void OnTriggerEnter(Collider other) => Lines.Add($"{Label}+{other.Name}");
        public void OnTriggerStay(Collider other) => Lines.Add($"{Label}={other.Name}");
        public void OnTriggerExit(Collider other) => Lines.Add($"{Label}-{other.Name}");
    }

    /// <summary>On the first event it adds a listener behind the others; on the third it destroys the listener after it.</summary>
    sealed class Changer : Behaviour, ITriggerListener
    {
        public List<string> Lines = null!;
        int events;
        public void OnTriggerEnter(Collider other) => Changed(other);
        public void OnTriggerStay(Collider other) => Changed(other);
        public void OnTriggerExit(Collider other) => Changed(other);

        void Changed(Collider other)
        {
            events++;
            Lines.Add($"changer {events} {other.Name}");
            if (events == 1)
            {
                var added = SceneObject.AddComponent<Note>();
                added.Lines = Lines;
                added.Label = "added";
            }
            if (events == 3) DestroyImmediate(SceneObject.GetComponents<Note>().First(n => n.Label == "after"));
        }
    }

    sealed class Mover : Behaviour
    {
        public float Speed = 1;
        protected internal override void FixedUpdate() => Transform.Position += new Vector3(Speed, 0, 0);
    }

    /// <summary>On its second stay it destroys its target object there and then.</summary>
    sealed class Destroyer : Behaviour, ITriggerListener
    {
        public List<string> Lines = null!;
        public SceneObject Target = null!;
        int stays;

        public void OnTriggerStay(Collider other)
        {
            if (++stays != 2) return;
            Lines.Add($"{Name} destroys {Target.Name}");
            DestroyImmediate(Target);
        }
    }

    /// <summary>
    /// A zone's listener destroys a ship's hull (a child of the ship) or the whole ship, its body
    /// with it, while the stays of that step still have to reach the ship's listener, from that
    /// zone's pair and from a second zone's: it hears none of them, as in the reference step,
    /// whether the ship drifts (the step finds the pairs) or lies still (the step repeats them).
    /// </summary>
    [Theory]
    [InlineData("hull", 0f)]
    [InlineData("ship", 0f)]
    [InlineData("hull", 0.01f)]
    [InlineData("ship", 0.01f)]
    public void A_collider_or_body_destroyed_by_a_listener_hears_no_more_of_the_step(string destroyed, float speed)
    {
        var ours = Destroying(destroyed, speed, reference: false);
        Assert.Equal(Destroying(destroyed, speed, reference: true), ours);
        Assert.Equal(["ship+first zone", "ship+second zone", "ship=first zone", "ship=second zone", $"first zone destroys {destroyed}"], ours);
    }

    static List<string> Destroying(string destroyed, float speed, bool reference)
    {
        var world = TestWorld.Create(fixedDeltaTime: 0.1);
        var lines = new List<string>();
        using (world.Enter())
        {
            PhysicsApi.Scene.ScanReference = reference;
            var zones = new[] { (name: "first zone", x: -0.5f), (name: "second zone", x: 0f) }.Select(z =>
            {
                var zone = new SceneObject(z.name);
                zone.Transform.Position = new Vector3(z.x, 0, 0);
                var box = zone.AddComponent<BoxCollider>();
                box.Size = new Vector3(10, 10, 10);
                box.IsTrigger = true;
                return zone;
            }).ToArray();
            var ship = new SceneObject("ship");
            ship.AddComponent<Rigidbody>().IsKinematic = true;
            var note = ship.AddComponent<Note>();
            (note.Lines, note.Label) = (lines, "ship");
            if (speed > 0) ship.AddComponent<Mover>().Speed = speed;
            var hull = new SceneObject("hull");
            hull.Transform.SetParent(ship.Transform);
            hull.AddComponent<SphereCollider>();
            var destroyer = zones[0].AddComponent<Destroyer>();
            (destroyer.Lines, destroyer.Target) = (lines, destroyed == "hull" ? hull : ship);
        }
        world.RunFrames(5, 0.1);
        world.Quit();
        return lines;
    }

    /// <summary>
    /// Two ships lie still in a zone, so the steps repeat their pairs and tell only the stays some
    /// side hears: the second ship hears none. The first ship's listener gives it one at a stay and
    /// throws, whether it is the pair's first side or its second: the second ship's new listener
    /// hears that step's stay, the first ship's listener after the thrower and its body's object
    /// hear theirs, as in the reference step, and the fault is logged.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_listener_that_throws_after_changing_the_listeners_leaves_the_others_to_hear_the_step(bool zoneFirst)
    {
        var ours = ThrowingAfterChange(zoneFirst, reference: false);
        Assert.Equal(ThrowingAfterChange(zoneFirst, reference: true), ours);
        Assert.Equal(["first=zone", "first body=zone", "second=zone", "first throws", "first=zone", "first body=zone", "second=zone", "2 faults logged"], ours.Skip(5));
    }

    static List<string> ThrowingAfterChange(bool zoneFirst, bool reference)
    {
        using var log = new LogCapture();
        var world = TestWorld.Create(fixedDeltaTime: 0.1);
        var lines = new List<string>();
        using (world.Enter())
        {
            PhysicsApi.Scene.ScanReference = reference;
            // The zone made first has the lower id, which makes it the pair's first side.
            SceneObject Zone()
            {
                var zone = new SceneObject("zone");
                var box = zone.AddComponent<BoxCollider>();
                (box.Size, box.IsTrigger) = (new Vector3(40, 10, 10), true);
                return zone;
            }
            if (zoneFirst) Zone();
            var body = new SceneObject("first body");
            body.Transform.Position = new Vector3(-5, 0, 0);
            body.AddComponent<Rigidbody>().IsKinematic = true;
            var bodyNote = body.AddComponent<Note>();
            (bodyNote.Lines, bodyNote.Label) = (lines, "first body");
            var first = new SceneObject("first");
            first.Transform.SetParent(body.Transform, worldPositionStays: false);
            first.AddComponent<SphereCollider>();
            var second = new SceneObject("second");
            second.Transform.Position = new Vector3(5, 0, 0);
            second.AddComponent<Rigidbody>().IsKinematic = true;
            second.AddComponent<SphereCollider>();
            second.AddComponent<EdgeNote>().Lines = lines;
            var thrower = first.AddComponent<GivingThrower>();
            (thrower.Lines, thrower.Target) = (lines, second);
            var firstNote = first.AddComponent<Note>();
            (firstNote.Lines, firstNote.Label) = (lines, "first");
            if (!zoneFirst) Zone();
        }
        world.RunFrames(4, 0.1);
        world.Quit();
        lines.Add($"{log.Errors.Count(e => e.Contains("[GivingThrower] OnTriggerStay on \"first\"", StringComparison.Ordinal))} faults logged");
        return lines;
    }

    /// <summary>Hears only enters and exits.</summary>
    sealed class EdgeNote : Behaviour, ITriggerListener
    {
        public List<string> Lines = null!;
        public void OnTriggerEnter(Collider other) => Lines.Add($"{Name}+{other.Name}");
        public void OnTriggerExit(Collider other) => Lines.Add($"{Name}-{other.Name}");
    }

    /// <summary>At its second and third stays it throws; at the second, first it gives its target a listener of stays.</summary>
    sealed class GivingThrower : Behaviour, ITriggerListener
    {
        public List<string> Lines = null!;
        public SceneObject Target = null!;
        int stays;

        public void OnTriggerStay(Collider other)
        {
            if (++stays is not (2 or 3)) return;
            if (stays == 2)
            {
                var note = Target.AddComponent<Note>();
                (note.Lines, note.Label) = (Lines, Target.Name);
            }
            else Lines.Add($"{Name} throws");
            throw new InvalidOperationException("a listener's fault");
        }
    }

    [Fact]
    public void Listeners_added_or_destroyed_by_a_listener_hear_what_a_plain_loop_over_the_components_gives()
    {
        var ours = ChangingListeners(reference: false);
        var reference = ChangingListeners(reference: true);
        Assert.Equal(reference, ours);
        // The listener added during the first event hears that event too, and the one destroyed
        // during the third hears it no more.
        Assert.Equal(new[] { "changer 1 zone", "after+zone", "added+zone", "changer 2 zone", "after=zone", "added=zone", "changer 3 zone", "added=zone", "changer 4 zone", "added=zone" },
            ours.Take(10));
    }

    static List<string> ChangingListeners(bool reference)
    {
        var world = TestWorld.Create(fixedDeltaTime: 0.1);
        var lines = new List<string>();
        using (world.Enter())
        {
            PhysicsApi.Scene.ScanReference = reference;
            var zone = new SceneObject("zone");
            var box = zone.AddComponent<BoxCollider>();
            box.Size = new Vector3(10, 2, 2);
            box.IsTrigger = true;
            var ship = new SceneObject("ship");
            ship.Transform.Position = new Vector3(-6, 0, 0);
            ship.AddComponent<Rigidbody>().IsKinematic = true;
            ship.AddComponent<SphereCollider>();
            ship.AddComponent<Changer>().Lines = lines;
            var after = ship.AddComponent<Note>();
            after.Lines = lines;
            after.Label = "after";
            ship.AddComponent<Mover>();
        }
        world.RunFrames(16, 0.1);
        world.Quit();
        return lines;
    }
}
