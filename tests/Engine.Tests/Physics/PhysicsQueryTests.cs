/*
 * Exercises the static physics queries (rays, overlaps, closest points, bounds and terrain
 * heights) on small scenes whose answers can be worked out by hand. Each test creates a world and
 * stays inside its scope, since colliders are made and queried there; Add builds an object with
 * one collider and adjusts its shape. No frames are run, so a query must itself reflect each
 * change made before it. Theory data gives cases just inside and just outside an edge, which would
 * expose a test on loose bounds or a wrong radius.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Mathematics;
using Zav.Engine.Physics;
using Zav.Engine.Tests.Core;
using PhysicsApi = Zav.Engine.Physics.Physics;

namespace Zav.Engine.Tests.Physics;

public class PhysicsQueryTests
{
    /// <summary>
    /// The setup action runs after the collider has been attached, so sizes and trigger flags are
    /// changed on a collider that already belongs to the scene.
    /// </summary>
    static T Add<T>(string name, Vector3 position, Action<T>? setup = null, int layer = 0) where T : Collider, new()
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = position;
        var c = o.AddComponent<T>();
        setup?.Invoke(c);
        return c;
    }

    [Fact]
    public void Raycast_reports_the_nearest_hit_with_point_normal_and_collider_and_obeys_mask_distance_and_triggers()
    {
        var world = TestWorld.Create();
        using var scope = world.Enter();
        // Along the ray the surfaces come at 4 (trigger), 9 (near) and 19 (far), each centre less
        // its half size or radius of 1. The expected distances below follow from this.
        var near = Add<BoxCollider>("near", new Vector3(0, 0, 10), b => b.Size = new Vector3(2, 2, 2));
        var far = Add<SphereCollider>("far", new Vector3(0, 0, 20), s => s.Radius = 1, layer: 9);
        var trigger = Add<SphereCollider>("trigger", new Vector3(0, 0, 5), s => { s.Radius = 1; s.IsTrigger = true; });

        Assert.True(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, triggerInteraction: QueryTriggerInteraction.Ignore));
        Assert.Same(near, hit.Collider);
        Assert.Equal(9f, hit.Distance, 4);
        Assert.Equal(new Vector3(0, 0, 9), hit.Point);
        Assert.Equal(-Vector3.UnitZ, hit.Normal);

        // Without an explicit trigger setting the ray also stops at triggers, so the ball at 5 now
        // hides the box.
        Assert.True(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Same(trigger, hit.Collider);

        // The mask must contain layer 9, that of the far ball; the two nearer colliders are on
        // layer 0 and are passed over.
        Assert.True(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, layerMask: Layers.GetMask("Monster")));
        Assert.Same(far, hit.Collider);
        Assert.Equal(19f, hit.Distance, 4);

        // The limit of 3.9 ends just before the first surface at 4.
        Assert.False(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 3.9f));
        Assert.False(PhysicsApi.Raycast(Vector3.Zero, -Vector3.UnitZ, out _));
        Assert.False(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, out _, layerMask: 1 << Layers.IgnoreRaycast));

        var all = PhysicsApi.RaycastAll(Vector3.Zero, Vector3.UnitZ);
        // Results are expected in order of distance, although the trigger was created last.
        Assert.Equal([trigger, near, far], all.Select(h => (Collider)h.Collider!));
    }

    [Fact]
    public void Queries_see_moves_made_earlier_in_the_same_frame()
    {
        var world = TestWorld.Create();
        using var scope = world.Enter();
        var box = Add<BoxCollider>("box", new Vector3(0, 0, 10));
        Assert.True(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        // No frame passes between the move and the next query, so a query answering from stale
        // positions would still hit the box at x = 0.
        box.Transform.Position = new Vector3(5, 0, 10);
        Assert.False(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        Assert.Single(PhysicsApi.OverlapSphere(new Vector3(5, 0, 10), 0.1f));
        // Disabling the collider must take it out of queries at once too, without destroying it.
        box.Enabled = false;
        Assert.Empty(PhysicsApi.OverlapSphere(new Vector3(5, 0, 10), 0.1f));
    }

    [Fact]
    public void Queries_follow_moved_parents_new_parents_and_changed_shapes()
    {
        var world = TestWorld.Create();
        using var scope = world.Enter();
        var ship = new SceneObject("ship");
        var other = new SceneObject("other");
        other.Transform.Position = new Vector3(100, 0, 0);
        var hull = new SceneObject("hull");
        hull.Transform.SetParent(ship.Transform);
        var box = hull.AddComponent<BoxCollider>();
        // A ball of radius 0.1 serves as a point probe. Requiring exactly one result also catches
        // a collider that is reported twice.
        bool Hit(float x) => PhysicsApi.OverlapSphere(new Vector3(x, 0, 0), 0.1f).Length == 1;

        Assert.True(Hit(0));
        // Only the parent moves here; the collider's own local position is unchanged, so its world
        // place has to be derived again from the parent.
        ship.Transform.Position = new Vector3(10, 0, 0);
        Assert.True(Hit(10));
        Assert.False(Hit(0));

        // With worldPositionStays false the hull keeps its local position of zero and so jumps to
        // the new parent at x = 100.
        hull.Transform.SetParent(other.Transform, worldPositionStays: false);
        Assert.True(Hit(100));
        // The old parent moves as well, to show that it no longer carries the hull: nothing may
        // turn up at x = 20.
        ship.Transform.Position = new Vector3(20, 0, 0);
        other.Transform.Position = new Vector3(50, 0, 0);
        Assert.True(Hit(50));
        Assert.False(Hit(20));

        box.Size = new Vector3(8, 1, 1);
        // A width of 8 around x = 50 reaches to 54, so the probe at 53.9 hits only if the new size
        // has taken effect.
        Assert.True(Hit(53.9f));
        Assert.Equal(new Vector3(4, 0.5f, 0.5f), box.Bounds.Extents);
    }

    [Fact]
    public void A_cast_ignoring_an_object_tree_passes_through_it_and_needs_an_object()
    {
        var world = TestWorld.Create();
        using var scope = world.Enter();
        var ship = new SceneObject("ship");
        var hull = new SceneObject("hull");
        hull.Transform.SetParent(ship.Transform);
        // The hull sits between the ray's start and the island, and only its parent is named in
        // the cast, so skipping it shows that children are ignored as well.
        hull.Transform.Position = new Vector3(0, 0, 3);
        hull.AddComponent<BoxCollider>();
        var island = Add<SphereCollider>("island", new Vector3(0, 0, 8));

        Assert.True(PhysicsApi.RaycastIgnoring(ship, Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Same(island, hit.Collider);
        Assert.True(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Equal("hull", hit.Collider!.Name);
        // The previous cast left the hull in hit; a null object must give no hit and also clear
        // that old result.
        Assert.False(PhysicsApi.RaycastIgnoring(null, Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Null(hit.Collider);
    }

    [Fact]
    public void Overlaps_fill_the_callers_buffer_and_the_box_is_oriented()
    {
        var world = TestWorld.Create();
        using var scope = world.Enter();
        for (var i = 0; i < 5; i++) Add<SphereCollider>($"s{i}", new Vector3(i * 3, 0, 0), s => s.Radius = 0.5f);
        var buffer = new Collider?[3];
        // The radius takes in all five balls, but the return value counts only the entries that
        // fit into the buffer.
        Assert.Equal(3, PhysicsApi.OverlapSphereNonAlloc(new Vector3(6, 0, 0), 100, buffer));
        // The query is centred on s2, so an order by distance would start there; the expected
        // order is that in which the balls were made.
        Assert.Equal(["s0", "s1", "s2"], buffer.Select(c => c!.Name));
        // Each of the two balls is 1.5 from the centre, within 1.1 + 0.5 = 1.6; the next ones are
        // 4.5 away.
        Assert.Equal(["s1", "s2"], PhysicsApi.OverlapSphere(new Vector3(4.5f, 0, 0), 1.1f).Select(c => c.Name));

        // A thin box along z misses the balls at x = 3 and 6; turned 90 degrees it reaches both.
        var half = new Vector3(0.2f, 0.2f, 2f);
        Assert.Empty(PhysicsApi.OverlapBox(new Vector3(4.5f, 0, 0), half, Quaternion.Identity));
        // Turned, the box spans x from 2.5 to 6.5 and so reaches both centres; before, it spanned
        // only 4.3 to 4.7.
        var turned = PhysicsApi.OverlapBox(new Vector3(4.5f, 0, 0), half, MathUtil.YawRotation(90));
        Assert.Equal(["s1", "s2"], turned.Select(c => c.Name));
    }

    /// <summary>
    /// Each row holds a case name, the query point and the expected closest point. The first word
    /// of the name selects the shape in the test, so a new row must begin with one of the known
    /// words; any other word builds the polygon.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> ClosestPoints => new()
    {
        { "box outside", new Vector3(5, 0, 0), new Vector3(1, 0, 0) },
        { "box inside", new Vector3(0.5f, 0.5f, 0), new Vector3(0.5f, 0.5f, 0) },
        { "sphere outside", new Vector3(0, 0, 10), new Vector3(0, 0, 1) },
        { "capsule side", new Vector3(4, 0.5f, 0), new Vector3(0.5f, 0.5f, 0) },
        { "capsule end", new Vector3(0, 9, 0), new Vector3(0, 2.5f, 0) },
        { "polygon outside", new Vector3(0, 0, 9), new Vector3(0, 0, 2) },
        { "polygon above", new Vector3(0, 5, 0), new Vector3(0, 1, 0) },
    };

    [Theory]
    [MemberData(nameof(ClosestPoints))]
    public void Closest_points_lie_on_the_shape_or_are_the_point_inside(string shape, Vector3 query, Vector3 expected)
    {
        var world = TestWorld.Create();
        using var scope = world.Enter();
        Collider c = shape.Split(' ')[0] switch
        {
            "box" => Add<BoxCollider>("b", Vector3.Zero, b => b.Size = new Vector3(2, 2, 2)),
            "sphere" => Add<SphereCollider>("s", Vector3.Zero, s => s.Radius = 1),
            "capsule" => Add<CapsuleCollider>("c", Vector3.Zero, c => { c.Radius = 0.5f; c.Height = 5; }),
            _ => Add<PolygonCollider>("p", Vector3.Zero, p => p.Points = [new(-2, -2), new(2, -2), new(2, 2), new(-2, 2)]),
        };
        var result = c.ClosestPoint(query);
        // The distance is compared with a small tolerance because the computed point may carry
        // rounding errors.
        Assert.True(Vector3.Distance(expected, result) < 1e-4f, $"{shape}: {result}");
    }

    [Fact]
    public void World_bounds_follow_rotation_and_scale()
    {
        var world = TestWorld.Create();
        using var scope = world.Enter();
        var box = Add<BoxCollider>("box", new Vector3(10, 0, 0), b => b.Size = new Vector3(4, 2, 2));
        box.Transform.Yaw = 90;
        // Scale acts along the box's own x axis before the turn: half sizes 2, 1, 1 become 4, 1,
        // 1, and the yaw of 90 degrees then swaps x and z to give 1, 1, 4.
        box.Transform.LocalScale = new Vector3(2, 1, 1);
        var bounds = box.Bounds;
        Assert.Equal(10f, bounds.Center.X, 4);
        // Rounding removes the tiny remainders that the rotation leaves, so the vectors can be
        // compared exactly.
        Assert.Equal(new Vector3(1, 1, 4), new Vector3(MathF.Round(bounds.Extents.X, 3), MathF.Round(bounds.Extents.Y, 3), MathF.Round(bounds.Extents.Z, 3)));
    }

    [Fact]
    public void An_island_polygon_blocks_rays_at_its_coast_and_reports_the_wall_normal()
    {
        var world = TestWorld.Create();
        using var scope = world.Enter();
        // An L-shaped island: the notch between its arms is sea.
        var island = Add<PolygonCollider>("island", new Vector3(100, 0, 0), p =>
        {
            p.Points = [new(0, 0), new(10, 0), new(10, 4), new(4, 4), new(4, 10), new(0, 10)];
            p.Bottom = -2;
            p.Top = 3;
        });
        // Outline points are x and z offsets from the object at x = 100, so the west coast is 10
        // away from a start at x = 90.
        Assert.True(PhysicsApi.Raycast(new Vector3(90, 0, 2), Vector3.UnitX, out var hit));
        Assert.Equal(10f, hit.Distance, 3);
        Assert.Equal(-Vector3.UnitX, hit.Normal);
        // Through the notch the ray reaches the inner wall of the lower arm only from above it.
        Assert.True(PhysicsApi.Raycast(new Vector3(107, 0, 8), -Vector3.UnitZ, out hit));
        // The inner wall lies at z = 4 and the ray starts at z = 8.
        Assert.Equal(4f, hit.Distance, 3);
        Assert.Equal(Vector3.UnitZ, hit.Normal);
        // A click from above lands on the top.
        Assert.True(PhysicsApi.Raycast(new Vector3(102, 50, 2), -Vector3.UnitY, out hit));
        Assert.Equal(3f, hit.Point.Y, 3);
        Assert.Same(island, hit.Collider);
        // In outline terms this ray falls at (7, 8), inside the surrounding rectangle but in the
        // notch, so it must find nothing.
        Assert.False(PhysicsApi.Raycast(new Vector3(107, 50, 8), -Vector3.UnitY, out _));
        Assert.NotEmpty(PhysicsApi.OverlapSphere(new Vector3(103, 0, 9), 1.2f));
        // A convex hull round the corners would pass about 0.71 from this centre and be touched by
        // the ball; the real coast is 3 away.
        Assert.Empty(PhysicsApi.OverlapSphere(new Vector3(107, 0, 8), 1.2f));
    }

    [Fact]
    public void Terrain_gives_its_height_and_stops_downward_rays_on_the_ground()
    {
        var world = TestWorld.Create();
        using var scope = world.Enter();
        var heights = new float[3, 3];
        // Three samples over 20 units put them 10 apart, so this one stands at x = 10, z = 10,
        // measured from the object's position as the corner of the field.
        heights[1, 1] = 4; // a hill in the middle
        Add<TerrainCollider>("terrain", new Vector3(0, -1, 0), t => t.Data = new HeightField(heights, 20, 20));

        // The hill's 4 plus the object's y of -1 gives 3. The height of the query point plays no
        // part: 99 here, 0 below.
        Assert.True(PhysicsApi.TryGetTerrainHeight(new Vector3(10, 99, 10), out var top));
        Assert.Equal(3f, top, 4);
        Assert.True(PhysicsApi.TryGetTerrainHeight(new Vector3(5, 0, 10), out var slope));
        // Halfway up the hill the ground is interpolated to 2, less 1 for the object's position.
        Assert.Equal(1f, slope, 4);
        // The field ends at x = 20, so there is no ground to report at 21.
        Assert.False(PhysicsApi.TryGetTerrainHeight(new Vector3(21, 0, 10), out _));

        Assert.True(PhysicsApi.Raycast(new Vector3(10, 100, 10), -Vector3.UnitY, out var hit, 200));
        Assert.Equal(3f, hit.Point.Y, 2);
        // The sides fall 4 over 10, which alone would give a normal with y near 0.93; at the peak
        // the normal has to point almost straight up.
        Assert.True(hit.Normal.Y > 0.99f);
        Assert.NotEmpty(PhysicsApi.OverlapSphere(new Vector3(10, 3.5f, 10), 1f));
        // The ball's lowest point is 2.5, far above the low ground near this corner.
        Assert.Empty(PhysicsApi.OverlapSphere(new Vector3(2, 3.5f, 2), 1f));
    }

    public static TheoryData<float, float, bool> BoxPairs => new()
    {
        // Two unit cubes, the second turned 45 degrees: its corner reaches 0.707 out.
        { 1.19f, 45, true },
        { 1.23f, 45, false },
        { 0.99f, 0, true },
        { 1.01f, 0, false },
    };

    [Theory]
    [MemberData(nameof(BoxPairs))]
    public void Turned_boxes_overlap_exactly(float gap, float yaw, bool expected)
    {
        var world = TestWorld.Create();
        using var scope = world.Enter();
        var b = Add<BoxCollider>("b", new Vector3(gap, 0, 0));
        b.Transform.Yaw = yaw;
        // The query cube reaches 0.5 along x, so contact ends at a gap of 0.5 + 0.707 = 1.207 for
        // the turned box and at 1 for the straight one.
        var overlap = PhysicsApi.OverlapBox(Vector3.Zero, new Vector3(0.5f), Quaternion.Identity);
        Assert.Equal(expected, overlap.Length == 1);
    }

    [Theory]
    [InlineData(1.55f, true)]
    [InlineData(1.65f, false)]
    public void A_ball_near_the_corner_of_a_turned_box_overlaps_exactly(float x, bool expected)
    {
        var world = TestWorld.Create();
        using var scope = world.Enter();
        // The corner of a 2 x 2 box turned 45 degrees reaches 1.414 along x.
        var box = Add<BoxCollider>("box", Vector3.Zero, b => b.Size = new Vector3(2, 2, 2));
        box.Transform.Yaw = 45;
        // Contact ends at 1.414 + 0.2 = 1.614, between the two x values; measured against an
        // unturned box it would already end at 1.2.
        Assert.Equal(expected, PhysicsApi.OverlapSphere(new Vector3(x, 0, 0), 0.2f).Length == 1);
    }

    [Fact]
    public void A_crossing_island_outline_is_mended_and_still_overlaps_where_it_encloses()
    {
        var world = TestWorld.Create();
        using var scope = world.Enter();
        // A bow tie: two triangles meeting at (5, 5).
        Add<PolygonCollider>("bow tie", Vector3.Zero, p => p.Points = [new(0, 0), new(10, 10), new(10, 0), new(0, 10)]);
        // The point (1, 5) lies in the left triangle, while (5, 1) lies below the crossing, inside
        // the surrounding square but about 2.8 from the nearest edge.
        Assert.Single(PhysicsApi.OverlapSphere(new Vector3(1, 0, 5), 0.5f));
        Assert.Empty(PhysicsApi.OverlapSphere(new Vector3(5, 0, 1), 0.5f));
    }
}
