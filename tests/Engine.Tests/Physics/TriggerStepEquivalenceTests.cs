using System.Numerics;
using Zav.Engine.Core;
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
    /// colliders, also from inside the listeners, and throws some far out of every band.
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
    }

    static List<string> Run(ulong seed, float bandWidth, float extent, bool reference)
    {
        var world = TestWorld.Create(fixedDeltaTime: 0.05);
        var stage = new RandomPhysicsScene(seed, extent);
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
        protected internal override void FixedUpdate() => Transform.Position += new Vector3(1, 0, 0);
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
