/*
 * Puts a trigger shape and one or more shapes on kinematic bodies into a fresh world, runs one
 * frame as long as the fixed step, and compares the contacts found with what ShapeOverlap.Overlaps
 * says of the same colliders. The named cases go through Touching, once with ScanReference off and
 * once on. The theories on clear pairs also require TriggerShapeTests to stay at zero, so they
 * check how an answer was reached as well. The two crowd tests place many shapes about one box, at
 * distances from RingsAbout or ContactDistance, and read each answer from a Touched listener.
 * Objects are made and the scene is read only while the world is entered.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Physics;
using Zav.Engine.Tests.Core;
using PhysicsApi = Zav.Engine.Physics.Physics;

namespace Zav.Engine.Tests.Physics;

/// <summary>
/// The trigger step decides some pairs without the shape test: an upright box holding the other's
/// box touches it, and a ball clearly reaching into an upright box or clearly off it is told by its
/// box's centre and radius, as are two balls clearly reaching each other or apart and a ball
/// clearly on a turned box's inner ball or off its outer ball (between them by the shape test's own
/// formula), and two square boxes by their separating axes. On shapes that sit exactly on the edge of that decision (boxes flush with the
/// zone's faces or one float step out, turned boxes, balls grazing a face or each other, islands),
/// the step must find the pairs the shape test and the reference step find.
/// </summary>
[Collection(LogCapture.Collection)]
public class TriggerShortcutTests
{
    /// <summary>
    /// The next float above 5, the half size of Zone(). Taking away or adding 1 keeps the extra
    /// step exactly, because floats from 4 to 8 share one spacing. So a box of size 2 centred at
    /// JustOut - 1 has its far face one step past the zone's, and two balls of radius 2 that far
    /// apart miss by one step.
    /// </summary>
    static readonly float JustOut = MathF.BitIncrement(5f);

    /// <summary>A ship part on a kinematic body, moved into place.</summary>
    public sealed record Shape(string Kind, Vector3 Position, Vector3 Size, float Yaw = 0, float Tilt = 0, bool Trigger = false);

    /// <summary>
    /// Each row holds a name, the shape made without a body and the shape made on one; either shape
    /// may be the trigger. The distances bracket an edge: a ball of radius 2 at (6.4, 6.4, 0) is
    /// 1.4 past the zone along both x and y, so 1.98 from its edge and touching, while at 6.42 it
    /// is 2.008 away and apart. The far-off rows sit near 90000, where neighbouring floats are
    /// 1/128 apart, so rounding weighs far more there than near the origin.
    /// </summary>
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
        { "aggro ball well onto a turned hull", Hull(), new Shape("ball", new(15.5f, 0, 0), new(15, 0, 0)) },
        { "aggro ball a hair inside a turned hull's inner ball", Hull(), new Shape("ball", new(15.99f, 0, 0), new(15, 0, 0)) },
        { "aggro ball a hair off a turned hull's outer ball", Hull(), new Shape("ball", new(13.7f, 0, 13.74f), new(15, 0, 0)) },
        { "aggro ball a hundredth off a turned hull's end", Hull(), new Shape("ball", new(19.01f * MathF.Sin(MathF.PI / 6), 0, 19.01f * MathF.Cos(MathF.PI / 6)), new(15, 0, 0)) },
        { "aggro ball a hundredth onto a turned hull's end", Hull(), new Shape("ball", new(18.99f * MathF.Sin(MathF.PI / 6), 0, 18.99f * MathF.Cos(MathF.PI / 6)), new(15, 0, 0)) },
        { "aggro ball across a far-off turned hull", new Shape("box", new(90000, 0, 90000), new(3, 2, 8), Yaw: 30, Trigger: true), new Shape("ball", new(90015.9f, 0, 90000), new(15, 0, 0)) },
        { "ball on a turned hull's corner", new Shape("box", new(0, 0, 0), new(3, 2, 8), Yaw: 30, Trigger: true), new Shape("ball", new(3.2f, 0, 4.2f), new(1.5f, 0, 0)) },
        { "turned hulls crossing", new Shape("box", new(0, 0, 0), new(3, 2, 8), Yaw: 30, Trigger: true), new Shape("box", new(2.5f, 0, 0), new(3, 2, 8), Yaw: -40) },
        { "ball beside an island", new Shape("island", new(0, 0, 0), new(10, 0, 0)), new Shape("ball", new(13, 0, 2), new(3.5f, 0, 0), Trigger: true) },
        { "hull inside an island", new Shape("island", new(0, 0, 0), new(10, 0, 0)), new Shape("box", new(1, 0, 1), new(3, 2, 8), Yaw: 20, Trigger: true) },
    };

    /// <summary>
    /// Half sizes 1.5, 1 and 4 give an inner ball of radius 1 and an outer ball of radius sqrt(1.5²
    /// + 1² + 4²), about 4.387. A ball of radius 15 therefore surely touches within 16 of the
    /// centre and is surely off beyond 19.387; between the two, the answer depends on the
    /// direction.
    /// </summary>
    static Shape Hull() => new("box", Vector3.Zero, new(3, 2, 8), Yaw: 30, Trigger: true);
    /// <summary>
    /// Reaches from -5 to 5 on each axis. JustOut and the coordinates of the edge cases are worked
    /// out from that, so another size here would move those cases off their edge.
    /// </summary>
    static Shape Zone() => new("box", Vector3.Zero, new(10, 10, 10), Trigger: true);
    /// <summary>
    /// Covers 0 to 4000 along x and z and -5 to 5 in height, so a ball at a small negative x or z
    /// lies past its side or corner.
    /// </summary>
    static Shape MapZone() => new("box", new(2000, 0, 2000), new(4000, 10, 4000), Trigger: true);

    /// <summary>
    /// The zone's top is at 5 and the ball's radius is 2. At height 6.9 the ball reaches 0.1 below
    /// the top, so it touches. At x = -1.8 and height 6.8 it is 1.8 past the side and 1.8 above the
    /// top, so 2.55 from the edge and apart, although its bounding box still overlaps the zone by
    /// 0.2 both ways: comparing boxes alone would give the wrong answer.
    /// </summary>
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
            // The right contact count alone would also come out if the shape test had been asked,
            // so the shortcut shows only in this count.
            Assert.Equal(0, PhysicsApi.Scene.TriggerShapeTests);
        }
        world.Quit();
    }

    /// <summary>
    /// Two radii of 15 reach 30. The offset (20, 20) is 28.28 long, so the balls touch; (21.3,
    /// 21.3) is 30.12 long, so they are apart, though 21.3 along each axis leaves their bounding
    /// boxes overlapping.
    /// </summary>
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

    /// <summary>Its inner ball (the half of its smallest size) and outer ball (to its corners) decide most balls about a turned hull.</summary>
    [Theory]
    [InlineData(15.5f, 0f, true)]
    [InlineData(-10f, 11f, true)]
    [InlineData(14f, 14f, false)]
    public void Decides_balls_clearly_on_or_off_a_turned_hull_without_the_shape_test(float x, float z, bool touching)
    {
        var world = TestWorld.Create(fixedDeltaTime: 0.1);
        using (world.Enter())
        {
            Make(Hull(), body: false);
            // With radius 15 the limits are 16 and 19.387 from the hull's centre: 15.5 and (-10,
            // 11), 14.87 away, are within the first, and (14, 14), 19.80 away, is beyond the
            // second. A row between the limits would need more than the two balls to decide it.
            Make(new Shape("ball", new(x, 0, z), new(15, 0, 0)), body: true);
            world.RunFrames(1, 0.1);
            Assert.Equal(touching ? 1 : 0, PhysicsApi.Scene.ContactCount);
            Assert.Equal(0, PhysicsApi.Scene.TriggerShapeTests);
        }
        world.Quit();
    }

    /// <summary>
    /// Put on each ball or box of a crowd, so that a wrong answer can be traced to the shape that
    /// got it, which a total contact count could not do.
    /// </summary>
    sealed class Touched : Behaviour, ITriggerListener
    {
        /// <summary>
        /// Set once and not cleared. It stands for touching the middle box because that box is the
        /// only trigger in the worlds that use this listener.
        /// </summary>
        public bool Entered;
        public void OnTriggerEnter(Collider other) => Entered = true;
    }

    /// <summary>
    /// Balls all around a turned hull and a box leaning under a stretched turned parent (its axes no
    /// longer square), towards its faces, corners and between, each a hair in or out of where its
    /// inner ball, outer ball, faces and corners end: the step must find the pairs the shape test
    /// finds, and tells those of the square box without it.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Balls_about_a_turned_box_touch_it_as_the_shape_test_says(bool leaning)
    {
        const float Radius = 15;
        var world = TestWorld.Create(fixedDeltaTime: 0.1);
        using (world.Enter())
        {
            var owner = new SceneObject("owner");
            if (leaning)
            {
                owner.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0, 0);
                owner.Transform.LocalScale = new Vector3(1, 1, 3);
            }
            var boxObject = new SceneObject("box");
            boxObject.Transform.SetParent(owner.Transform, worldPositionStays: false);
            // The turn has to be inside the owner: a box lined up with its owner would only grow
            // longer under the stretch, and its axes would stay perpendicular. When not leaning,
            // the owner is left as made and this is a plain turned and pitched box.
            boxObject.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(MathF.PI / 4, 0.2f, 0);
            var box = Box(boxObject, new Vector3(3, 2, 8));
            box.IsTrigger = true;
            var balls = new List<(Collider ball, Touched touched)>();
            // RingsAbout gives 88 placements (24 towards faces, 24 towards corners, 40 spread
            // about), and five offsets each make 440 balls.
            foreach (var (direction, distance) in RingsAbout(box.Snapshot().Convex))
                foreach (var hair in new[] { -0.003f, -0.001f, 0f, 0.001f, 0.003f })
                {
                    var o = new SceneObject("ball");
                    // The box is centred on the origin and the direction has length 1, so the
                    // ball's nearest point lies at distance + hair along it. For a face 4 away and
                    // a hair of 0.001, the centre is at 19.001 and the ball stops a thousandth
                    // short of the face.
                    o.Transform.Position = direction * (Radius + distance + hair);
                    o.AddComponent<Rigidbody>().IsKinematic = true;
                    balls.Add((Ball(o, Radius), o.AddComponent<Touched>()));
                }
            world.RunFrames(1, 0.1);
            // The step's answer is already recorded, and the shape test is asked now on new
            // snapshots. The two can be compared because nothing here moves the shapes in between.
            var mismatches = balls.Where(b => b.touched.Entered != ShapeOverlap.Overlaps(box.Snapshot(), b.ball.Snapshot())).Select(b => b.ball.Transform.Position).ToList();
            Assert.True(mismatches.Count == 0, $"{mismatches.Count} of {balls.Count} balls disagree with the shape test, the first at {mismatches.FirstOrDefault()}");
            // Both answers must occur, or a step that said the same of all the balls could pass
            // the comparison.
            Assert.Contains(balls, b => b.touched.Entered);
            Assert.Contains(balls, b => !b.touched.Entered);
            // Only the square box is held to zero; for the leaning one the answers must agree,
            // however they are reached.
            if (!leaning) Assert.Equal(0, PhysicsApi.Scene.TriggerShapeTests);
        }
        world.Quit();
    }

    /// <summary>
    /// Hulls all around a turned hull or an upright zone, turned every way about the vertical and
    /// some tipped, each placed where the shape test finds it just touching and then a little and a
    /// hair further in or out: the step must find the pairs the shape test finds, telling those well
    /// in or out by the separating axes without it.
    /// </summary>
    [Theory]
    [InlineData(30f, 0f)]
    [InlineData(30f, 30f)]
    [InlineData(30f, 123f)]
    [InlineData(0f, 0f)]
    [InlineData(0f, 45f)]
    public void Boxes_about_a_box_meet_it_as_the_shape_test_says(float yaw, float otherYaw)
    {
        var world = TestWorld.Create(fixedDeltaTime: 0.1);
        using (world.Enter())
        {
            // Stays at the origin, which ContactDistance relies on: it measures along the
            // direction from there.
            var middle = Make(new Shape("box", Vector3.Zero, new(3, 2, 8), Yaw: yaw, Trigger: true), body: false);
            var boxes = new List<(Collider box, Touched touched)>();
            for (var k = 0; k < 16; k++)
            {
                // The added 0.1 radian keeps the sixteen directions off the world's x and z axes.
                var around = k * MathF.Tau / 16 + 0.1f;
                // Every fourth direction is lifted and not normalised, so its length is about
                // 1.044 and an offset of 0.5 moves the box 0.522. The distance from
                // ContactDistance is a multiple of the same vector, so the placement still starts
                // at the contact.
                var direction = new Vector3(MathF.Cos(around), k % 4 == 0 ? 0.3f : 0, MathF.Sin(around));
                foreach (var tilt in new[] { 0f, 12f })
                {
                    var shape = new Shape("box", Vector3.Zero, new(3, 2, 8), Yaw: otherYaw + k * 7, Tilt: tilt);
                    // Searched anew for each yaw, tilt and direction, since the contact distance
                    // depends on all three.
                    var contact = ContactDistance(middle, shape, direction);
                    foreach (var further in new[] { -0.5f, -0.05f, -0.002f, 0f, 0.002f, 0.05f, 0.5f })
                    {
                        var box = Make(shape with { Position = direction * (contact + further) }, body: true);
                        boxes.Add((box, box.SceneObject.AddComponent<Touched>()));
                    }
                }
            }
            world.RunFrames(1, 0.1);
            var mismatches = boxes.Where(b => b.touched.Entered != ShapeOverlap.Overlaps(middle.Snapshot(), b.box.Snapshot())).Select(b => b.box.Transform.Position).ToList();
            Assert.True(mismatches.Count == 0, $"{mismatches.Count} of {boxes.Count} boxes disagree with the shape test, the first at {mismatches.FirstOrDefault()}");
            Assert.Contains(boxes, b => b.touched.Entered);
            Assert.Contains(boxes, b => !b.touched.Entered);
            // There are 16 × 2 × 7 = 224 boxes, so between 1 and 112 shape tests are accepted: the
            // closest placements may need them, but at least half of the boxes must be told
            // without. The comparison above has already called Overlaps once for each box, so the
            // bound can hold only while the count leaves such direct calls out.
            Assert.InRange(PhysicsApi.Scene.TriggerShapeTests, 1, boxes.Count / 2);
        }
        world.Quit();
    }

    /// <summary>How far along the direction the shape first touches the collider, as the shape test finds it.</summary>
    static float ContactDistance(Collider collider, Shape shape, Vector3 direction)
    {
        var probe = Make(shape, body: false);
        // The bounds of a bisection: at 0 the two centres coincide and the boxes overlap, and at
        // 20 they are apart, as two hulls of outer radius 4.387 cannot meet beyond about 8.8.
        // Larger shapes would need a larger upper bound.
        var (touching, apart) = (0f, 20f);
        for (var i = 0; i < 40; i++)
        {
            // Each round halves the gap and keeps a touching distance below and a separate one
            // above. After 40 rounds the gap of 20 has shrunk to the limit of float precision.
            var middle = (touching + apart) / 2;
            probe.Transform.Position = direction * middle;
            if (ShapeOverlap.Overlaps(collider.Snapshot(), probe.Snapshot())) touching = middle;
            else apart = middle;
        }
        // Removed at once, so that the probe is gone before the caller runs the frame and cannot
        // add a pair of its own.
        EngineObject.DestroyImmediate(probe.SceneObject);
        // The touching side is returned, so a box placed at exactly this distance still overlaps
        // by the shape test.
        return touching;
    }

    /// <summary>Towards the faces, corners and a spread of others: the distances where a box's inner and outer balls, faces and corners end.</summary>
    static IEnumerable<(Vector3 direction, float distance)> RingsAbout(in ConvexShape box)
    {
        Vector3[] axes = [box.BoxHalfX, box.BoxHalfY, box.BoxHalfZ];
        var inner = axes.Min(a => a.Length());
        // Half the diagonal if the axes are perpendicular. On a leaning box the real corners lie
        // nearer or farther than this, which is why the corner loop also takes each corner's own
        // length.
        var outer = MathF.Sqrt(axes.Sum(a => a.LengthSquared()));
        var rings = new List<(Vector3, float)>();
        for (var i = 0; i < 3; i++)
        {
            // Taken from the two axes that span the face, because on a leaning box the third axis
            // does not point straight out of it.
            var normal = Vector3.Normalize(Vector3.Cross(axes[(i + 1) % 3], axes[(i + 2) % 3]));
            // The distance from the centre to the face's plane. On a square box it equals the half
            // size; on a leaning one it can be shorter than the half axis.
            var face = MathF.Abs(Vector3.Dot(axes[i], normal));
            foreach (var d in new[] { normal, -normal })
                foreach (var distance in new[] { face, inner, (face + inner) / 2, outer }) rings.Add((d, distance));
        }
        foreach (var sx in new[] { -1, 1 })
            foreach (var sy in new[] { -1, 1 })
                foreach (var sz in new[] { -1, 1 })
                {
                    var corner = axes[0] * sx + axes[1] * sy + axes[2] * sz;
                    // On a square box the corner's length and outer agree, so those placements
                    // repeat; on a leaning box they differ.
                    foreach (var distance in new[] { corner.Length(), outer, inner }) rings.Add((Vector3.Normalize(corner), distance));
                }
        for (var k = 0; k < 20; k++)
        {
            // Spread over the sphere (a golden-angle spiral).
            var y = 1 - (k + 0.5f) / 10;
            var around = k * 2.39996f;
            // The height y runs from 0.95 down to -0.95, so the root stays real, and scaling the
            // circle by it gives a vector of length 1, as the caller needs.
            var d = new Vector3(MathF.Cos(around) * MathF.Sqrt(1 - y * y), y, MathF.Sin(around) * MathF.Sqrt(1 - y * y));
            rings.Add((d, inner));
            rings.Add((d, outer));
        }
        return rings;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Decides_each_pair_as_the_shape_test_and_the_reference_step_do(string name, Shape zone, Shape part)
    {
        // Both answers come from one world, so they concern the same placed colliders. The next
        // line builds a second world from the same two records, with only ScanReference changed.
        var (ours, exact) = Touching(zone, part, reference: false);
        var (reference, _) = Touching(zone, part, reference: true);
        Assert.True(exact == ours, $"{name}: the shape test says {exact}, the step {ours}");
        Assert.True(reference == ours, $"{name}: the reference step says {reference}, the step {ours}");
    }

    [Fact]
    public void The_cases_hold_both_touching_and_apart_pairs()
    {
        // Guards the list itself: if all the cases fell on one side, a step with one fixed answer
        // could pass the theory above. Columns 1 and 2 are the shapes; column 0 is the name.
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
            // The world holds two colliders and so one possible pair, which makes a count of 1
            // mean that they touch.
            touching = PhysicsApi.Scene.ContactCount == 1;
            exact = ShapeOverlap.Overlaps(a.Snapshot(), b.Snapshot());
        }
        world.Quit();
        return (touching, exact);
    }

    /// <summary>
    /// Builds a collider from its record for the tests and for ContactDistance. With body set, the
    /// object gets a kinematic Rigidbody, so the step does not push it from its place.
    /// </summary>
    static Collider Make(Shape shape, bool body)
    {
        var o = new SceneObject(shape.Kind);
        o.Transform.Position = shape.Position;
        // Yaw and Tilt are in degrees. Tilt is the roll about z and is applied before the yaw, so
        // a tilted box leans about its own long axis whichever way it is turned, and is no longer
        // upright.
        o.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(shape.Yaw * MathF.PI / 180, 0, shape.Tilt * MathF.PI / 180);
        if (body) o.AddComponent<Rigidbody>().IsKinematic = true;
        // Size is read by kind: full edge lengths for a box, X as the radius for a ball or island,
        // and X and Y as radius and height for a capsule. A kind not named here becomes an island,
        // so a misspelt one does not fail.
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
        // Seven even corners on a circle of the given radius. The sides' middles lie nearer, at
        // about 0.90 of it: radius 10 puts them near 9.01, so a shape can be within the radius and
        // still miss the outline.
        island.Points = Enumerable.Range(0, 7).Select(k => new Vector2(MathF.Cos(k * MathF.Tau / 7), MathF.Sin(k * MathF.Tau / 7)) * radius).ToArray();
        return island;
    }
}
