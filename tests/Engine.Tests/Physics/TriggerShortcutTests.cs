using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Physics;
using Zav.Engine.Tests.Core;
using PhysicsApi = Zav.Engine.Physics.Physics;

namespace Zav.Engine.Tests.Physics;

/// <summary>
/// The trigger step decides some pairs without the shape test: an upright box holding the other's
/// box touches it, and a ball clearly reaching into an upright box or clearly off it is told by its
/// box's centre and radius, as are two balls clearly reaching each other or apart. On shapes that sit exactly on the edge of that decision (boxes flush with the
/// zone's faces or one float step out, turned boxes, balls grazing a face or each other, islands),
/// the step must find the pairs the shape test and the reference step find.
/// </summary>
[Collection(LogCapture.Collection)]
public class TriggerShortcutTests
{
    static readonly float JustOut = MathF.BitIncrement(5f);

    /// <summary>A ship part on a kinematic body, moved into place.</summary>
    public sealed record Shape(string Kind, Vector3 Position, Vector3 Size, float Yaw = 0, float Tilt = 0, bool Trigger = false);

    public static TheoryData<string, Shape, Shape> Cases() => new()
    {
        { "box inside the zone", Zone(), new Shape("box", new(0, 0, 0), new(2, 2, 2)) },
        { "box flush with the zone's faces", Zone(), new Shape("box", new(4, 4, 4), new(2, 2, 2)) },
        { "box a float step out of the zone", Zone(), new Shape("box", new(JustOut - 1, 0, 0), new(2, 2, 2)) },
        { "box just past the zone's corner", Zone(), new Shape("box", new(JustOut + 1, JustOut + 1, 0), new(2, 2, 2)) },
        { "turned box inside the zone", Zone(), new Shape("box", new(2, 0, 2), new(2, 2, 4), Yaw: 37) },
        { "turned box over the zone's edge", Zone(), new Shape("box", new(5.5f, 0, 0), new(2, 2, 4), Yaw: 45) },
        { "ball inside the zone", Zone(), new Shape("ball", new(1, 1, 1), new(3, 0, 0)) },
        { "ball grazing the zone's face", Zone(), new Shape("ball", new(7, 0, 0), new(2, 0, 0)) },
        { "ball near the zone's corner, apart", Zone(), new Shape("ball", new(6.5f, 6.5f, 6.5f), new(2, 0, 0)) },
        { "capsule inside the zone", Zone(), new Shape("capsule", new(0, 0, 0), new(1, 4, 0)) },
        { "ball reaching into a face by a thousandth of its radius", Zone(), new Shape("ball", new(6.996f, 0, 0), new(2, 0, 0)) },
        { "ball a thousandth of its radius off a face", Zone(), new Shape("ball", new(7.004f, 0, 0), new(2, 0, 0)) },
        { "ball a float step off a face", Zone(), new Shape("ball", new(MathF.BitIncrement(7f), 0, 0), new(2, 0, 0)) },
        { "ball a float step into a face", Zone(), new Shape("ball", new(MathF.BitDecrement(7f), 0, 0), new(2, 0, 0)) },
        { "ball over the zone's edge", Zone(), new Shape("ball", new(6.4f, 6.4f, 0), new(2, 0, 0)) },
        { "ball beyond the zone's edge", Zone(), new Shape("ball", new(6.42f, 6.42f, 0), new(2, 0, 0)) },
        { "ball over the top of a far-off zone", new Shape("box", new(90000, 0, 90000), new(10, 10, 10), Trigger: true), new Shape("ball", new(90000, 6.99f, 90000), new(2, 0, 0)) },
        { "ball inside a map-wide zone", MapZone(), new Shape("ball", new(1000, 0, 1000), new(15, 0, 0)) },
        { "ball past a map-wide zone's corner", MapZone(), new Shape("ball", new(-14, 0, -14), new(15, 0, 0)) },
        { "island inside the zone", Zone(), new Shape("island", new(0, 0, 0), new(3, 0, 0)) },
        { "zone inside a turned zone", new Shape("box", new(0, 0, 0), new(20, 20, 20), Yaw: 30, Trigger: true), new Shape("box", new(0, 0, 0), new(2, 2, 2)) },
        { "tilted zone over a ball", new Shape("box", new(0, 0, 0), new(10, 10, 10), Tilt: 30, Trigger: true), new Shape("ball", new(6.2f, 0, 0), new(1, 0, 0)) },
        { "two balls touching", new Shape("ball", new(0, 0, 0), new(2, 0, 0), Trigger: true), new Shape("ball", new(4, 0, 0), new(2, 0, 0)) },
        { "two balls a float step apart", new Shape("ball", new(0, 0, 0), new(2, 0, 0), Trigger: true), new Shape("ball", new(JustOut - 1, 0, 0), new(2, 0, 0)) },
        { "two balls reaching each other by a thousandth of their reach", new Shape("ball", new(0, 0, 0), new(2, 0, 0), Trigger: true), new Shape("ball", new(3.996f, 0, 0), new(2, 0, 0)) },
        { "two balls a thousandth of their reach apart", new Shape("ball", new(0, 0, 0), new(2, 0, 0), Trigger: true), new Shape("ball", new(4.004f, 0, 0), new(2, 0, 0)) },
        { "two far-off balls a float step apart", new Shape("ball", new(90000, 0, 90000), new(15, 0, 0), Trigger: true), new Shape("ball", new(MathF.BitIncrement(90030f), 0, 90000), new(15, 0, 0)) },
        { "two far-off balls touching", new Shape("ball", new(90000, 0, 90000), new(15, 0, 0), Trigger: true), new Shape("ball", new(90030, 0, 90000), new(15, 0, 0)) },
        { "aggro balls across a diagonal, touching", new Shape("ball", new(0, 0, 0), new(15, 0, 0), Trigger: true), new Shape("ball", new(20, 1, 20), new(15, 0, 0)) },
        { "aggro balls across a diagonal, apart", new Shape("ball", new(0, 0, 0), new(15, 0, 0), Trigger: true), new Shape("ball", new(21.3f, 0, 21.3f), new(15, 0, 0)) },
        { "ball on a turned hull's corner", new Shape("box", new(0, 0, 0), new(3, 2, 8), Yaw: 30, Trigger: true), new Shape("ball", new(3.2f, 0, 4.2f), new(1.5f, 0, 0)) },
        { "turned hulls crossing", new Shape("box", new(0, 0, 0), new(3, 2, 8), Yaw: 30, Trigger: true), new Shape("box", new(2.5f, 0, 0), new(3, 2, 8), Yaw: -40) },
        { "ball beside an island", new Shape("island", new(0, 0, 0), new(10, 0, 0)), new Shape("ball", new(13, 0, 2), new(3.5f, 0, 0), Trigger: true) },
        { "hull inside an island", new Shape("island", new(0, 0, 0), new(10, 0, 0)), new Shape("box", new(1, 0, 1), new(3, 2, 8), Yaw: 20, Trigger: true) },
    };

    static Shape Zone() => new("box", Vector3.Zero, new(10, 10, 10), Trigger: true);
    static Shape MapZone() => new("box", new(2000, 0, 2000), new(4000, 10, 4000), Trigger: true);

    [Theory]
    [InlineData(1000f, 0f, true)]
    [InlineData(1000f, 6.9f, true)]
    [InlineData(-1.8f, 6.8f, false)]
    public void Decides_balls_clearly_in_or_out_of_an_upright_zone_without_the_shape_test(float x, float y, bool touching)
    {
        var world = TestWorld.Create(fixedDeltaTime: 0.1);
        using (world.Enter())
        {
            Make(MapZone(), body: false);
            Make(new Shape("ball", new(x, y, 1000), new(2, 0, 0)), body: true);
            world.RunFrames(1, 0.1);
            Assert.Equal(touching ? 1 : 0, PhysicsApi.Scene.ContactCount);
            Assert.Equal(0, PhysicsApi.Scene.TriggerShapeTests);
        }
        world.Quit();
    }

    [Theory]
    [InlineData(20f, 20f, true)]
    [InlineData(21.3f, 21.3f, false)]
    [InlineData(3f, 0f, true)]
    public void Decides_balls_clearly_touching_or_apart_from_each_other_without_the_shape_test(float x, float z, bool touching)
    {
        var world = TestWorld.Create(fixedDeltaTime: 0.1);
        using (world.Enter())
        {
            Make(new Shape("ball", new(0, 0, 0), new(15, 0, 0), Trigger: true), body: false);
            Make(new Shape("ball", new(x, 0, z), new(15, 0, 0)), body: true);
            world.RunFrames(1, 0.1);
            Assert.Equal(touching ? 1 : 0, PhysicsApi.Scene.ContactCount);
            Assert.Equal(0, PhysicsApi.Scene.TriggerShapeTests);
        }
        world.Quit();
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Decides_each_pair_as_the_shape_test_and_the_reference_step_do(string name, Shape zone, Shape part)
    {
        var (ours, exact) = Touching(zone, part, reference: false);
        var (reference, _) = Touching(zone, part, reference: true);
        Assert.True(exact == ours, $"{name}: the shape test says {exact}, the step {ours}");
        Assert.True(reference == ours, $"{name}: the reference step says {reference}, the step {ours}");
    }

    [Fact]
    public void The_cases_hold_both_touching_and_apart_pairs()
    {
        var found = Cases().Select(row => Touching((Shape)row[1], (Shape)row[2], reference: false).ours).ToList();
        Assert.Contains(true, found);
        Assert.Contains(false, found);
    }

    static (bool ours, bool exact) Touching(Shape zone, Shape part, bool reference)
    {
        var world = TestWorld.Create(fixedDeltaTime: 0.1);
        bool touching, exact;
        using (world.Enter())
        {
            PhysicsApi.Scene.ScanReference = reference;
            var a = Make(zone, body: false);
            var b = Make(part, body: true);
            world.RunFrames(1, 0.1);
            touching = PhysicsApi.Scene.ContactCount == 1;
            exact = ShapeOverlap.Overlaps(a.Snapshot(), b.Snapshot());
        }
        world.Quit();
        return (touching, exact);
    }

    static Collider Make(Shape shape, bool body)
    {
        var o = new SceneObject(shape.Kind);
        o.Transform.Position = shape.Position;
        o.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(shape.Yaw * MathF.PI / 180, 0, shape.Tilt * MathF.PI / 180);
        if (body) o.AddComponent<Rigidbody>().IsKinematic = true;
        Collider c = shape.Kind switch
        {
            "box" => Box(o, shape.Size),
            "ball" => Ball(o, shape.Size.X),
            "capsule" => Capsule(o, shape.Size.X, shape.Size.Y),
            _ => Island(o, shape.Size.X),
        };
        c.IsTrigger = shape.Trigger;
        return c;
    }

    static Collider Box(SceneObject o, Vector3 size)
    {
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    static Collider Ball(SceneObject o, float radius)
    {
        var ball = o.AddComponent<SphereCollider>();
        ball.Radius = radius;
        return ball;
    }

    static Collider Capsule(SceneObject o, float radius, float height)
    {
        var capsule = o.AddComponent<CapsuleCollider>();
        capsule.Radius = radius;
        capsule.Height = height;
        return capsule;
    }

    static Collider Island(SceneObject o, float radius)
    {
        var island = o.AddComponent<PolygonCollider>();
        island.Points = Enumerable.Range(0, 7).Select(k => new Vector2(MathF.Cos(k * MathF.Tau / 7), MathF.Sin(k * MathF.Tau / 7)) * radius).ToArray();
        return island;
    }
}
