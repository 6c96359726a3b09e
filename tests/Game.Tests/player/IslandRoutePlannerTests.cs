/*
 * Checks routes planned between islands, using a mesh that knows nothing of the islands. The
 * constructor lays a plain 200 x 200 mesh and a map under a common "Sea" object, and AddIsland
 * puts islands beside that map. Plan asks for a whole route, while Boxes has the planner measure
 * the islands and returns their padded boxes. Because the mesh runs straight through every island,
 * only the planner's own boxes can turn a route aside.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Mathematics;
using Zav.Engine.Navigation;
using Zav.Engine.Rendering;
using Zav.Game.Players;
using Zav.Game.Tests.Database;
using Zav.Game.Worlds;
using Zav.Game.Worlds.Mapping;

namespace Zav.Game.Tests.Players;

/// <summary>
/// The assistant captain's island routes on a real navigation mesh: a 200 x 200 map whose islands
/// are scene objects beside it, measured by their renderers.
/// </summary>
public sealed class IslandRoutePlannerTests : IDisposable
{
    const float ShipRadius = 1;
    readonly StoreTestWorld world = new();
    readonly SceneObject sea;
    readonly Map map;
    readonly BotIslandRoute planner = new();

    public IslandRoutePlannerTests()
    {
        using var scope = world.World.Enter();
        // One rectangle is the only source, so the mesh has no holes where islands are added
        // later.
        NavMesh.AddNavMeshData(NavMeshBuilder.Build(NavMeshBuildSource.Rectangle(0, 0, 200, 200), new NavMeshBuildSettings { AgentRadius = 0.5f }));
        sea = new SceneObject("Sea");
        var mapObject = new SceneObject("Map 1-1");
        mapObject.Transform.SetParent(sea.Transform, worldPositionStays: false);
        mapObject.AddComponent<MeshRenderer>().Mesh = SeaMapMeshes.SeaPlane(Vector3.Zero, 200, 200);
        map = mapObject.AddComponent<Map>();
        world.World.RunFrames(1);
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The name sits on the parent and the renderer on a scaled child, so an island's size has to
    /// be found by looking below the named object. A sizeX of 10 gives a rock reaching 5 to either
    /// side.
    /// </summary>
    SceneObject AddIsland(string name, Vector3 centre, float sizeX = 10, float sizeZ = 10)
    {
        using var scope = world.World.Enter();
        var island = new SceneObject(name);
        island.Transform.SetParent(sea.Transform, worldPositionStays: false);
        island.Transform.Position = centre;
        var rock = new SceneObject("Rock");
        rock.Transform.SetParent(island.Transform, worldPositionStays: false);
        rock.Transform.LocalScale = new Vector3(sizeX, 2, sizeZ);
        rock.AddComponent<PrimitiveRenderer>();
        return island;
    }

    (bool found, List<Vector3> route) Plan(Vector3 start, Vector3 goal)
    {
        using var scope = world.World.Enter();
        var found = planner.TryPlan(map, null, start, goal, ShipRadius, out var route);
        return (found, route);
    }

    List<Bounds> Boxes()
    {
        using var scope = world.World.Enter();
        // The call without a map comes first, so the second is a change of map even if a plan has
        // already used this one.
        planner.Refresh(null, ShipRadius);
        planner.Refresh(map, ShipRadius);
        return planner.Islands.ToList();
    }

    [Fact]
    public void An_island_the_sea_maps_build_from_content_is_found_by_the_planner()
    {
        using (world.World.Enter())
        {
            var rock = new SeaMapIsland { name = "Gull Atoll", outline = [new(90, 90), new(110, 90), new(110, 110), new(90, 110)] };
            SeaMapObjects.AddIsland(map.Transform, Vector3.Zero, rock, new SeaMapMaterials());
        }
        var box = Assert.Single(Boxes());
        // The outline runs from 90 to 110, half of which is 10; the ship's radius and the padding
        // are added on each side.
        Assert.Equal(10 + ShipRadius + BotIslandRoute.IslandPadding, box.Extents.X, 3);
    }

    /// <summary>
    /// The name has to begin with "island" in any case, which rules out MyIsland. The last two rows
    /// are long enough one way but only 1.5 the other, under the two required.
    /// </summary>
    [Theory]
    [InlineData("island rock", 10, 10, true)]
    [InlineData("Island Gull", 10, 10, true)]
    [InlineData("MyIsland", 10, 10, false)]
    [InlineData("Island Reef", 1.5, 40, false)]
    [InlineData("Island Spit", 40, 1.5, false)]
    public void An_island_is_an_object_named_island_whose_renderers_measure_two_on_both_sides(string name, float sizeX, float sizeZ, bool counts)
    {
        AddIsland(name, new Vector3(100, 0, 100), sizeX, sizeZ);
        var boxes = Boxes();
        Assert.Equal(counts ? 1 : 0, boxes.Count);
        if (counts) Assert.Equal(sizeX / 2 + ShipRadius + BotIslandRoute.IslandPadding, boxes[0].Extents.X, 3);
    }

    [Fact]
    public void An_island_carrying_a_tower_or_hidden_from_the_scene_is_no_island()
    {
        var fort = AddIsland("Island Fort", new Vector3(50, 0, 50));
        var hidden = AddIsland("Island Hidden", new Vector3(150, 0, 150));
        using (world.World.Enter())
        {
            fort.AddComponent<IslandTower>();
            hidden.SetActive(false);
        }
        Assert.Empty(Boxes());
    }

    /// <summary>
    /// The first goal is the island's centre. The second lies 15 from it on both axes, outside the
    /// rock's 5 and blocked only by the added radius and padding. The last two are half a unit from
    /// an edge.
    /// </summary>
    [Theory]
    [InlineData(100, 100)]
    [InlineData(115, 85)]
    [InlineData(199.5, 100)]
    [InlineData(100, 0.5)]
    public void A_goal_on_a_padded_island_or_within_one_of_the_map_edge_has_no_route(float x, float z)
    {
        AddIsland("Island Gull", new Vector3(100, 0, 100));
        var (found, route) = Plan(new Vector3(20, 0, 20), new Vector3(x, 0, z));
        Assert.False(found);
        Assert.Empty(route);
    }

    [Fact]
    public void A_mesh_path_clear_of_the_islands_is_used_with_the_goal_after_its_corners()
    {
        AddIsland("Island Gull", new Vector3(100, 0, 100));
        // The straight line passes x = 100 at z = 25, which is 75 away from the island's centre.
        var (start, goal) = (new Vector3(20, 0, 20), new Vector3(180, 0, 30));
        var (found, route) = Plan(start, goal);
        Assert.True(found);
        var path = new NavMeshPath();
        using (world.World.Enter()) NavMesh.CalculatePath(start, goal, NavMesh.AllAreas, path);
        // The mesh path is computed separately, and the route must equal its corners exactly, with
        // the goal added even if the last corner is already there.
        Assert.Equal([.. path.Corners, goal], route);
    }

    [Fact]
    public void A_path_that_cuts_an_island_becomes_a_graph_route_outside_every_padded_box()
    {
        AddIsland("Island Gull", new Vector3(100, 0, 100));
        // The direct line at z = 100 runs through the first island; this second one stands south
        // of it, where a detour might pass.
        AddIsland("Island Bone", new Vector3(140, 0, 60), 8, 30);
        var (start, goal) = (new Vector3(20, 0, 100), new Vector3(185, 0, 100));
        var (found, route) = Plan(start, goal);
        Assert.True(found);
        Assert.Equal(goal, route[^1]);
        Assert.True(route.Count >= 2, "a straight line cuts the island");
        var boxes = Boxes();
        var previous = start;
        foreach (var waypoint in route)
        {
            // Checks about a hundred points along each leg, since a leg can cross a box while both
            // of its ends lie outside.
            for (var t = 0f; t <= 1; t += 0.01f)
            {
                var p = Vector3.Lerp(previous, waypoint, t);
                // A box around the start would be exempt because a ship must be able to leave it;
                // here the start is outside both.
                Assert.DoesNotContain(boxes, box => BotIslandRoute.Contains(box, p) && !BotIslandRoute.Contains(box, start));
            }
            previous = waypoint;
        }
    }

    [Fact]
    public void A_start_inside_a_padded_box_may_only_leave_it_away_from_the_centre()
    {
        AddIsland("Island Gull", new Vector3(100, 0, 100));
        // SegmentClear takes no map and works on the islands already measured, so they have to be
        // gathered first.
        Boxes();
        // Twelve from the centre: beyond the rock's 5, yet within the padded box.
        var inside = new Vector3(112, 0, 100);
        using var scope = world.World.Enter();
        Assert.True(planner.SegmentClear(inside, new Vector3(150, 0, 100), allowEscape: true));
        Assert.False(planner.SegmentClear(inside, new Vector3(150, 0, 100), allowEscape: false));
        // Heading west crosses the centre, so permission to escape does not help. Nor does it in
        // the last check, where the segment enters the box instead of leaving it.
        Assert.False(planner.SegmentClear(inside, new Vector3(60, 0, 100), allowEscape: true));
        Assert.False(planner.SegmentClear(new Vector3(60, 0, 100), inside, allowEscape: true));
    }

    [Fact]
    public void Without_islands_the_mesh_path_reaches_the_goal()
    {
        var (start, goal) = (new Vector3(20, 0, 20), new Vector3(150, 0, 170));
        var (found, route) = Plan(start, goal);
        Assert.True(found);
        Assert.Equal(goal, route[^1]);
        // Over open water the mesh path has no bends, so each point must be the start or the goal,
        // give or take 0.01.
        Assert.All(route, p => Assert.True(Vector3.Distance(p, start) < 0.01f || Vector3.Distance(p, goal) < 0.01f));
    }
}
