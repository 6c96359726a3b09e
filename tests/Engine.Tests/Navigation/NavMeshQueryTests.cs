/*
 * Checks navigation queries (nearest point, path and raycast) and mesh building, mostly on the
 * shared TestMap, with expected numbers worked out from its coordinates. The static NavMesh calls
 * act on the world that is currently entered, so a test enters a world and adds a mesh to it
 * before it queries. Two tests need no world: the grid search is compared with a plain scan
 * directly on a mesh, and saving and loading goes through a memory stream. Coordinates on the mesh
 * are flat, a Vector2 whose Y is the world's Z.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Navigation;
using Zav.Engine.Tests.Core;

namespace Zav.Engine.Tests.Navigation;

public class NavMeshQueryTests
{
    /// <summary>
    /// The scope ends when this returns, so the world comes back with its mesh but not entered; the
    /// caller has to enter it again before a query.
    /// </summary>
    static World WorldWithMap()
    {
        var world = TestWorld.Create();
        using var scope = world.Enter();
        NavMesh.AddNavMeshData(TestMap.Build());
        return world;
    }

    /// <summary>
    /// The nearest triangle by the grid search against every triangle tried in turn (the nearest,
    /// the lowest index among equals), at points in the water, on vertices and edges, on land and off the map.
    /// </summary>
    [Fact]
    public void The_nearest_point_found_through_the_grid_is_the_one_a_scan_of_every_triangle_finds()
    {
        var mesh = TestMap.Build();
        var filter = new NavMeshQueryFilter(0, NavMesh.AllAreas);
        // The fixed seed gives the same 2000 points on each run, so a failure can be repeated.
        var random = new Zav.Engine.Mathematics.DeterministicRandom(5);
        var points = new List<Vector3>();
        // The ranges overshoot the 120 x 60 map by 5 on each side, more than the search radius of
        // 4, so the searches that find nothing can be compared too.
        for (var i = 0; i < 2000; i++) points.Add(new Vector3(random.Range(-5f, 125f), mesh.Height, random.Range(-5f, 65f)));
        // Vertices and edge midpoints can lie at distance 0 from several triangles at once, which
        // tests the choice of the lowest index.
        for (var v = 0; v < mesh.Vertices.Length; v++) points.Add(mesh.GetVertex(v));
        for (var t = 0; t < mesh.TriangleCount; t++)
        {
            var (a, b) = (mesh.Corner(t, 0), mesh.Corner(t, 1));
            points.Add(new Vector3((a.X + b.X) / 2, mesh.Height, (a.Y + b.Y) / 2));
        }
        foreach (var point in points)
        {
            var found = NavMeshQuery.FindNearest(mesh, point, 4f, filter, out var triangle, out var nearest);
            // Starts as a miss, with index -1 and the radius as the distance to beat. A triangle
            // exactly 4 away is accepted only while nothing has been found, so the radius is
            // inclusive and a later equal triangle does not replace an earlier one.
            var (scanTriangle, scanDistance) = (-1, 4f);
            var flat = new Vector2(point.X, point.Z);
            for (var t = 0; t < mesh.TriangleCount; t++)
            {
                var distance = Vector2.Distance(NavGeometry.ClosestOnTriangle(flat, mesh.Corner(t, 0), mesh.Corner(t, 1), mesh.Corner(t, 2)), flat);
                if (distance < scanDistance || (distance == scanDistance && scanTriangle < 0)) (scanTriangle, scanDistance) = (t, distance);
            }
            Assert.Equal(scanTriangle >= 0, found);
            Assert.Equal(scanTriangle, triangle);
            // The distances are compared without a tolerance. A grid search that rounds
            // differently from the scan fails here even when it picks the same triangle.
            if (found) Assert.Equal(scanDistance, Vector2.Distance(new Vector2(nearest.X, nearest.Z), flat));
        }
    }

    /// <summary>
    /// The west island starts at x = 20 and the agent radius of 0.5 moves the mesh edge to 19.5.
    /// From x = 21 the water is 1.5 away: inside radius 2, outside radius 1. The point at x = 10 is
    /// already in the water and stays where it is.
    /// </summary>
    [Theory]
    [InlineData(21f, 2f, true, 19.5f)]
    [InlineData(21f, 1f, false, 0f)]
    [InlineData(10f, 0.1f, true, 10f)]
    public void Sample_position_snaps_a_point_on_land_to_the_nearest_water_within_the_radius(float x, float radius, bool found, float expectedX)
    {
        using var scope = WorldWithMap().Enter();
        var result = NavMesh.SamplePosition(new Vector3(x, 0, 30), out var hit, radius, NavMesh.AllAreas);
        Assert.Equal(found, result);
        Assert.Equal(found, hit.Hit);
        if (!found) return;
        Assert.Equal(expectedX, hit.Position.X, 3);
        Assert.Equal(30f, hit.Position.Z, 3);
        Assert.Equal(MathF.Abs(x - expectedX), hit.Distance, 3);
    }

    /// <summary>
    /// The two cases stand at x = 20.4 and x = 21, both on land, at 0.9 and 1.5 from the mesh edge;
    /// only the first lies within the radius of 1.
    /// </summary>
    [Theory]
    [InlineData(0.9f, true)]
    [InlineData(1.5f, false)]
    public void A_spawn_point_is_valid_only_within_one_unit_of_the_mesh(float distanceFromWater, bool valid)
    {
        using var scope = WorldWithMap().Enter();
        // The padded coast of the west island lies at x = 19.5; land starts at 20.
        var point = new Vector3(19.5f + distanceFromWater, 0, 30);
        Assert.Equal(valid, NavMesh.SamplePosition(point, out _, 1.0f, NavMesh.AllAreas));
        // Above the water counts the same way: 0.5 above the mesh resolves to the point below.
        Assert.True(NavMesh.SamplePosition(new Vector3(10, 0.5f, 30), out var below, 1.0f, NavMesh.AllAreas));
        Assert.Equal(new Vector3(10, 0, 30), below.Position);
    }

    [Fact]
    public void A_path_around_an_island_is_complete_and_never_crosses_land()
    {
        using var scope = WorldWithMap().Enter();
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(new Vector3(10, 0, 30), new Vector3(50, 0, 30), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        var corners = path.Corners;
        Assert.Equal(new Vector3(10, 0, 30), corners[0]);
        Assert.Equal(new Vector3(50, 0, 30), corners[^1]);
        // The corners include both ends, so four of them mean two bends.
        Assert.True(corners.Length >= 4, "the path bends round two corners of the island");
        // Land is tested here without the padding, so a path running exactly along the padded
        // coast passes with 0.5 to spare.
        Assert.Null(TestMap.FirstPointOnLand(corners));
        // The straight line is 40; round the island it is at least 2 x 20.5 + 25.
        Assert.InRange(path.Length, 66f, 75f);
    }

    [Fact]
    public void A_path_into_the_enclosed_lagoon_is_partial_and_stays_outside()
    {
        using var scope = WorldWithMap().Enter();
        var path = new NavMeshPath();
        var lagoon = new Vector3(100, 0, 30);
        // Shows that the target itself is on the mesh, so the partial status below comes from the
        // lagoon being cut off and not from a missing target.
        Assert.True(NavMesh.SamplePosition(lagoon, out _, 0.1f, NavMesh.AllAreas), "the lagoon has its own water");
        // A partial path also returns true; only the status tells it from a complete one.
        Assert.True(NavMesh.CalculatePath(new Vector3(10, 0, 5), lagoon, NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathPartial, path.Status);
        // It stops on the padded coast of the ring, as near to the lagoon as the sea allows.
        var end = path.Corners[^1];
        // The larger of the two offsets is the same all along a square round the ring's centre
        // (100, 30). The ring's outer side is 10 away and the padding adds 0.5, so the end should
        // lie at about 10.5.
        Assert.InRange(MathF.Max(MathF.Abs(end.X - 100), MathF.Abs(end.Z - 30)), 10.3f, 10.51f);
        Assert.Null(TestMap.FirstPointOnLand(path.Corners));
    }

    [Fact]
    public void A_path_from_off_the_mesh_is_invalid()
    {
        using var scope = WorldWithMap().Enter();
        var path = new NavMeshPath();
        // The start is in the middle of the west island, 12.5 from the nearest padded coast. The
        // query fails and leaves the path without corners.
        Assert.False(NavMesh.CalculatePath(new Vector3(32, 0, 30), new Vector3(10, 0, 30), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathInvalid, path.Status);
        Assert.Equal(0, path.CornerCount);
    }

    [Fact]
    public void A_mesh_raycast_across_an_island_reports_the_edge_hit()
    {
        using var scope = WorldWithMap().Enter();
        // True means that the ray was stopped. It leaves x = 10 eastwards and meets the edge at
        // 19.5 after 9.5 units; the normal points back along -X, towards the start.
        Assert.True(NavMesh.Raycast(new Vector3(10, 0, 30), new Vector3(50, 0, 30), out var hit, NavMesh.AllAreas));
        Assert.True(hit.Hit);
        Assert.Equal(19.5f, hit.Position.X, 3);
        Assert.Equal(30f, hit.Position.Z, 3);
        Assert.Equal(9.5f, hit.Distance, 3);
        Assert.True(Vector3.Distance(-Vector3.UnitX, hit.Normal) < 1e-3f, $"normal {hit.Normal}");

        // Down the strait nothing is in the way.
        Assert.False(NavMesh.Raycast(new Vector3(50, 0, 2), new Vector3(50, 0, 58), out hit, NavMesh.AllAreas));
        Assert.False(hit.Hit);
        // An unobstructed ray reports its own target as the position.
        Assert.Equal(new Vector3(50, 0, 58), hit.Position);
    }

    [Fact]
    public void The_same_map_built_twice_gives_the_same_mesh_and_the_same_paths()
    {
        var first = TestMap.Build();
        var second = TestMap.Build();
        Assert.Equal(first.Fingerprint(), second.Fingerprint());
        // Two empty meshes would also have equal fingerprints, so the mesh must be shown to hold
        // triangles.
        Assert.True(first.TriangleCount > 10);

        // Each mesh gets a world of its own, so the second search cannot use the first mesh. The
        // route runs from one corner of the map to the other, past the islands, and the corners
        // must match exactly.
        Vector3[] PathOn(NavMeshData data)
        {
            var world = TestWorld.Create();
            using var scope = world.Enter();
            NavMesh.AddNavMeshData(data);
            var path = new NavMeshPath();
            NavMesh.CalculatePath(new Vector3(3, 0, 3), new Vector3(115, 0, 55), NavMesh.AllAreas, path);
            return path.Corners;
        }
        Assert.Equal(PathOn(first), PathOn(second));
    }

    [Fact]
    public void A_saved_mesh_loads_exactly_and_a_damaged_file_is_refused()
    {
        var mesh = TestMap.Build();
        using var stream = new MemoryStream();
        mesh.Save(stream);
        // Saving leaves the stream at its end; without the rewind the load would find nothing to
        // read.
        stream.Position = 0;
        Assert.Equal(mesh.Fingerprint(), NavMeshData.Load(stream).Fingerprint());

        // ToArray returns the whole content wherever the position stands, so this is exactly the
        // first half of a good file.
        var cut = new MemoryStream(stream.ToArray()[..(int)(stream.Length / 2)]);
        var error = Assert.Throws<InvalidDataException>(() => NavMeshData.Load(cut));
        Assert.StartsWith("[Navigation]", error.Message);
        Assert.Throws<InvalidDataException>(() => NavMeshData.Load(new MemoryStream(new byte[64])));
    }

    [Fact]
    public void Area_costs_and_masks_steer_paths_around_the_strait()
    {
        // Paints the whole strait, from one side of the map to the other, as area 3.
        var source = TestMap.Source().AddArea(3, new(45, 0), new(55, 0), new(55, 60), new(45, 60));
        var mesh = NavMeshBuilder.Build(source, new NavMeshBuildSettings { AgentRadius = TestMap.AgentRadius });
        var world = TestWorld.Create();
        using var scope = world.Enter();
        NavMesh.AddNavMeshData(mesh);
        var from = new Vector3(40, 0, 5);
        var to = new Vector3(40, 0, 55);

        var direct = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(from, to, NavMesh.AllAreas, direct));
        var expensive = new NavMeshQueryFilter();
        // The way through the strait is about 55 long, the way round the west coast about 83 (21 +
        // 41 + 21). Making area 3 dear must turn the choice to the longer way.
        expensive.SetAreaCost(3, 50);
        var detour = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(from, to, expensive, detour));
        Assert.Equal(NavMeshPathStatus.PathComplete, detour.Status);
        Assert.True(detour.Corners.All(c => c.X < 44 || c.X > 56 || c.Z < 1 || c.Z > 59), "the detour avoids the strait: " + string.Join(" ", detour.Corners));

        // Clears bit 3 only, so every area but the painted one stays allowed.
        var forbidden = new NavMeshQueryFilter { AreaMask = ~(1 << 3) };
        // At z = 5 no island is in the way, as they start at z = 10. Only the mask can stop this
        // ray, at the strip's border at x = 45; the same ray with all areas passes.
        Assert.True(NavMesh.Raycast(new Vector3(40, 0, 5), new Vector3(60, 0, 5), out var hit, forbidden));
        Assert.InRange(hit.Position.X, 44f, 46f);
        Assert.False(NavMesh.Raycast(new Vector3(40, 0, 5), new Vector3(60, 0, 5), out _, NavMesh.AllAreas));
        Assert.True(direct.Length <= detour.Length);
    }

    [Fact]
    public void Each_agent_type_has_its_own_mesh()
    {
        var world = TestWorld.Create();
        using var scope = world.Enter();
        NavMesh.AddNavMeshData(TestMap.Build(agentTypeId: 0, radius: 0.5f));
        NavMesh.AddNavMeshData(TestMap.Build(agentTypeId: 1, radius: 3f));
        // At x = 18 the point is on the mesh of radius 0.5, whose edge is at 19.5, but 1 unit
        // outside the mesh of radius 3, whose edge is at 17.
        var point = new Vector3(18, 0, 30);
        Assert.True(NavMesh.SamplePosition(point, out var small, 0.1f, new NavMeshQueryFilter(0, NavMesh.AllAreas)));
        Assert.True(NavMesh.SamplePosition(point, out var large, 5f, new NavMeshQueryFilter(1, NavMesh.AllAreas)));
        Assert.Equal(18f, small.Position.X, 3);
        Assert.Equal(17f, large.Position.X, 3);
        // An agent type without a mesh finds nothing; it does not fall back on another type's
        // mesh.
        Assert.False(NavMesh.SamplePosition(point, out _, 1f, new NavMeshQueryFilter(2, NavMesh.AllAreas)));
    }

    [Fact]
    public void Island_colliders_of_a_scene_build_the_same_mesh_as_their_outlines()
    {
        var world = TestWorld.Create();
        using var scope = world.Enter();
        var source = NavMeshBuildSource.Rectangle(0, 0, 120, 60);
        var colliders = new List<Zav.Engine.Physics.PolygonCollider>();
        foreach (var outline in new[] { TestMap.West, TestMap.East, TestMap.Ring })
        {
            // Each island object sits at its first point; the collider's outline is local to it.
            var o = new SceneObject("island");
            o.Transform.Position = new Vector3(outline[0].X, 0, outline[0].Y);
            var collider = o.AddComponent<Zav.Engine.Physics.PolygonCollider>();
            // Subtracting the first point makes the outline local, and the object's position adds
            // it back. If the builder ignored the transform, the islands would land near the
            // origin and the fingerprints would differ.
            collider.Points = outline.Select(p => p - outline[0]).ToArray();
            colliders.Add(collider);
        }
        var fromScene = NavMeshBuilder.Build(source.AddIslands(colliders), new NavMeshBuildSettings { AgentRadius = TestMap.AgentRadius });
        Assert.Equal(TestMap.Build().Fingerprint(), fromScene.Fingerprint());
    }

    /// <summary>
    /// The routes go round the west island, from corner to corner, out of the strait to the far
    /// side of the east island, and past the ring, whose narrow channel lies on the straight line.
    /// </summary>
    public static TheoryData<Vector3, Vector3> RouteEnds => new()
    {
        { new Vector3(10, 0, 30), new Vector3(50, 0, 30) },
        { new Vector3(3, 0, 3), new Vector3(115, 0, 55) },
        { new Vector3(50, 0, 55), new Vector3(100, 0, 5) },
        { new Vector3(85, 0, 30), new Vector3(115, 0, 30) },
    };

    [Theory]
    [MemberData(nameof(RouteEnds))]
    public void Every_leg_of_a_path_stays_on_the_mesh_when_traced_from_just_inside_its_ends(Vector3 from, Vector3 to)
    {
        using var scope = WorldWithMap().Enter();
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(from, to, NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        var corners = path.Corners;
        for (var i = 1; i < corners.Length; i++)
        {
            var a = corners[i - 1];
            var b = corners[i];
            // Consecutive corners have to differ: normalizing a zero vector gives NaN, and the ray
            // would have no usable start.
            var direction = Vector3.Normalize(b - a);
            // Bends lie on the mesh edge, where a ray could count as leaving at once. Moving both
            // ends inwards by 0.01 tests the leg itself.
            var start = a + direction * 0.01f;
            var end = b - direction * 0.01f;
            Assert.False(NavMesh.Raycast(start, end, out var hit, NavMesh.AllAreas), $"leg {i} {a} -> {b} stopped at {hit.Position}");
        }
    }

    [Fact]
    public void A_crossing_island_outline_blocks_both_of_its_lobes()
    {
        // The outline crosses itself at (20, 20) and forms two triangles with bases at x = 10 and
        // x = 30, which wind in opposite directions. (12, 20) and (28, 20) lie inside them, 2 from
        // the bases, while (20, 12) is in the open water between.
        var source = NavMeshBuildSource.Rectangle(0, 0, 40, 40).AddIsland(new(10, 10), new(30, 30), new(30, 10), new(10, 30));
        var world = TestWorld.Create();
        using var scope = world.Enter();
        NavMesh.AddNavMeshData(NavMeshBuilder.Build(source, new NavMeshBuildSettings { AgentRadius = 0.5f }));
        Assert.False(NavMesh.SamplePosition(new Vector3(12, 0, 20), out _, 0.5f, NavMesh.AllAreas));
        Assert.False(NavMesh.SamplePosition(new Vector3(28, 0, 20), out _, 0.5f, NavMesh.AllAreas));
        Assert.True(NavMesh.SamplePosition(new Vector3(20, 0, 12), out _, 0.1f, NavMesh.AllAreas));
    }

    [Fact]
    public void Terrain_above_the_water_becomes_land_and_ships_sail_round_it()
    {
        var world = TestWorld.Create();
        using var scope = world.Enter();
        // A 100 x 100 sea floor at -5 with a round hill of radius 20 in the middle rising to +5.
        var heights = new float[51, 51];
        for (var i = 0; i <= 50; i++)
            for (var j = 0; j <= 50; j++)
                heights[i, j] = Vector2.Distance(new Vector2(i * 2, j * 2), new Vector2(50, 50)) < 20 ? 10 : 0;
        var o = new SceneObject("terrain");
        o.Transform.Position = new Vector3(0, -5, 0);
        var terrain = o.AddComponent<Zav.Engine.Physics.TerrainCollider>();
        terrain.Data = new Zav.Engine.Physics.HeightField(heights, 100, 100);

        var source = NavMeshBuildSource.Rectangle(0, 0, 100, 100).AddLand(terrain);
        Assert.Single(source.Islands);
        NavMesh.AddNavMeshData(NavMeshBuilder.Build(source, new NavMeshBuildSettings { AgentRadius = 1 }));
        // The hilltop is about 20 from the water, so radius 5 finds nothing and radius 25 below
        // reaches the coast.
        Assert.False(NavMesh.SamplePosition(new Vector3(50, 0, 50), out _, 5, NavMesh.AllAreas));
        Assert.True(NavMesh.SamplePosition(new Vector3(50, 0, 75), out _, 0.1f, NavMesh.AllAreas));
        Assert.True(NavMesh.SamplePosition(new Vector3(50, 0, 50), out var coast, 25, NavMesh.AllAreas));
        // Along an axis the last high sample is 18 from the centre and the first low one 20. The
        // coast falls between them and the agent radius adds 1; the range leaves room for the
        // steps of the grid elsewhere.
        Assert.InRange(Vector2.Distance(new Vector2(coast.Position.X, coast.Position.Z), new Vector2(50, 50)), 19.5f, 23.5f);

        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(new Vector3(5, 0, 50), new Vector3(95, 0, 50), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        // The straight line is 90 long; a tight route round a circle of radius 20 is about 99.
        Assert.True(path.Length > 95, "the path bends round the hill");
    }
}
