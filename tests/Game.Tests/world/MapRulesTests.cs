/*
 * Pins the pure rules of the maps with small hand-built maps instead of a loaded world. The first
 * tests go from a map's name to its family, tier, entry level and display code, and on to portals,
 * edges and quest hints. The next ones turn positions into cells of a 50 by 50 grid and back, and
 * read a map's bounds. The last ones look for a return point on a navigation mesh built for the
 * test. Maps and meshes live in one test world, which has to be entered while they are created or
 * queried.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Mathematics;
using Zav.Engine.Navigation;
using Zav.Game.Model;
using Zav.Game.Tests.Entities;
using Zav.Game.Worlds.Mapping;
using static Zav.Game.Worlds.Mapping.MapLevelRules;

namespace Zav.Game.Tests.Worlds;

/// <summary>The naming scheme of the maps and their entry levels, the grid over a map and the navigable return point.</summary>
public sealed class MapRulesTests : IDisposable
{
    readonly EntityTestWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Builds the object inactive so that the configured level is set before the map wakes. On
    /// waking, the map replaces requiredLevel with its entry level: "Map 2-3" configured with 4
    /// ends up with 7.
    /// </summary>
    Map MapNamed(string name, int configuredLevel = 0)
    {
        using var scope = world.World.Enter();
        var obj = new SceneObject(name);
        obj.SetActive(false);
        var map = obj.AddComponent<Map>();
        map.requiredLevel = configuredLevel;
        obj.SetActive(true);
        return map;
    }

    /// <summary>
    /// In the world map rows the entry level is twice the tier plus one: tier 3 gives 7, tier 4
    /// gives 9. Their display code swaps the two numbers, so "Map 2-3" shows "3-2", while "Map 4-4"
    /// shows just "4". Tier 5 and family 0 fall outside the scheme, so those maps keep their own
    /// level and their numbers unswapped. Signs and spaces around the numbers are tolerated, but a
    /// missing space after "Map" is not.
    /// </summary>
    public static TheoryData<string, bool, int, int, int, string> Names => new()
    {
        // name, world map, family, tier, entry level (a custom map's own is 4), display code
        { "Map 2-3", true, 2, 3, 7, "3-2" },
        { "Map 4-4", true, 4, 4, 9, "4" },
        { "Map 1-1", true, 1, 1, 3, "1-1" },
        { "Map 3-2", true, 3, 2, 5, "2-3" },
        { "Map Start", false, 0, 0, 1, "1" },
        { "Map 1-5", false, 1, 5, 4, "1-5" },
        { "Map 0-2", false, 0, 2, 4, "0-2" },
        { "Map 1-2-3", false, 0, 0, 4, "1-2-3" },
        { "Map1-1", false, 0, 0, 4, "Map1-1" },
        { "Map  +2- 1 ", true, 2, 1, 3, "1-2" },
        { "Map Custom", false, 0, 0, 4, "Custom" },
        { "Harbour", false, 0, 0, 4, "Harbour" },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void A_map_name_gives_family_tier_entry_level_and_display_code(string name, bool worldMap, int family, int tier, int entry, string code)
    {
        Assert.Equal(worldMap, TryWorldMap(name, out var f, out var t));
        // Family and tier are compared for world maps alone; in the other rows those two columns
        // are not checked.
        if (worldMap) Assert.Equal((family, tier), (f, t));
        var map = MapNamed(name, configuredLevel: 4);
        Assert.Equal(entry, MinimumLevel(map));
        Assert.Equal(entry, map.requiredLevel);
        // One level below and the entry level itself pin the limit as inclusive.
        Assert.False(CanEnter(map, entry - 1));
        Assert.True(CanEnter(map, entry));
        Assert.Equal(code, DisplayCode(name));
        Assert.Equal(code, map.DisplayName);
    }

    [Fact]
    public void Map_2_3_opens_at_level_7_and_nothing_opens_a_missing_map()
    {
        var reach = MapNamed("Map 2-3");
        Assert.False(CanEnter(reach, 6));
        Assert.True(CanEnter(reach, 7));
        // A missing map asks for int.MaxValue, yet a captain of exactly that level is refused too.
        // The null check therefore has to stand apart from the level comparison.
        Assert.Equal(int.MaxValue, MinimumLevel(null));
        Assert.False(CanEnter(null, int.MaxValue));
        // A custom map below level 1 opens at 1; a blank display name shows the code, a set one itself.
        Assert.Equal(1, MinimumLevel(MapNamed("Map Lagoon", configuredLevel: -3)));
        var named = MapNamed("Map 1-2");
        named.displayName = "  ";
        Assert.Equal("2-1", named.DisplayName);
        named.displayName = "Crimson Shallows";
        Assert.Equal("Crimson Shallows", named.DisplayName);
    }

    /// <summary>
    /// Each part between slashes is trimmed, turned into its display code and joined again with " /
    /// ". Empty and null hints come back as they are.
    /// </summary>
    [Theory]
    [InlineData("Map 1-2/ Map Start", "2-1 / 1")]
    [InlineData(" Map 4-4 /Map 3-1/Harbour", "4 / 1-3 / Harbour")]
    [InlineData("", "")]
    [InlineData(null, null)]
    public void A_quest_hint_shows_the_display_codes(string? hint, string? shown) => Assert.Equal(shown, DisplayHint(hint));

    [Fact]
    public void Families_portals_and_edges()
    {
        // Families without a name, here 4 and 0, give an empty string rather than an error.
        Assert.Equal(["Crimson", "Armada", "Venom", "", ""], new[] { 1, 2, 3, 4, 0 }.Select(FamilyName));
        var portal = world.Add<MapPortal>("Portal");
        // A new portal has no required family set and admits any family tried here; once one is
        // set, only that family passes.
        Assert.True(FamilyMayUse(portal, 4));
        portal.requiredFamily = 3;
        Assert.False(FamilyMayUse(portal, 2));
        Assert.True(FamilyMayUse(portal, 3));
        Assert.False(FamilyMayUse(null, 3));

        var start = MapNamed("Map Start");
        var (left, right, top, bottom) = (MapNamed("Map 1-1"), MapNamed("Map 2-1"), MapNamed("Map 3-1"), MapNamed("Map 4-1"));
        (start.leftMap, start.rightMap, start.topMap, start.bottomMap) = (left, right, top, bottom);
        // Enum.GetValues returns the directions by ascending value, so the expected list depends
        // on their numeric order: left, right, top, bottom. The next value, 4, is no direction and
        // leads nowhere.
        Assert.Equal([left, right, top, bottom], Enum.GetValues<MapManager.Direction>().Select(d => EdgeDestination(start, d)));
        Assert.Null(EdgeDestination(start, (MapManager.Direction)4));
        Assert.Null(EdgeDestination(null, MapManager.Direction.ToLeft));
        Assert.True(IsStartMap(start));
        Assert.False(IsStartMap(left));
    }

    /// <summary>
    /// The map's whole name must equal one of the trimmed parts of the hint, case included, so "map
    /// 1-2" does not match "Map 1-2". Without route points even the named map is refused.
    /// </summary>
    [Theory]
    [InlineData("Map 1-2/ Map Start", "Map Start", 5, true)]
    [InlineData("Map 1-2/ Map Start", "Map 1-2", 5, true)]
    [InlineData("Map 1-2/ Map Start", "Map 1-1", 5, false)]
    [InlineData("Map 1-2", "map 1-2", 5, false)]
    [InlineData("Map 1-2", "Map 1-2", 0, false)]
    [InlineData(null, "Map 1-2", 5, false)]
    public void A_route_daily_is_taken_only_on_a_map_its_hint_names(string? hint, string mapName, int routePoints, bool allowed)
    {
        var quest = Engine.Content.Asset.Create<DailyQuest>("Route");
        quest.mapHint = hint!;
        quest.routePoints = routePoints;
        Assert.Equal(allowed, RouteMapAllowed(quest, MapNamed(mapName)));
        Assert.False(RouteMapAllowed(null, MapNamed(mapName)));
        Assert.False(RouteMapAllowed(quest, null));
    }

    [Fact]
    public void Grid_labels_are_clamped_onto_the_grid()
    {
        // Columns are numbered from 1 with two digits, so index 49 reads "50", and -3 and 99 are
        // pulled to the ends.
        Assert.Equal(("01", "50", "01", "50"), (MapGridCoordinates.ColumnLabel(-3), MapGridCoordinates.ColumnLabel(99), MapGridCoordinates.ColumnLabel(0), MapGridCoordinates.ColumnLabel(49)));
        // Rows count in letter pairs, 26 to each first letter: index 49 is 26 + 23, hence "BX",
        // the last row.
        Assert.Equal(("AA", "AZ", "BA", "BX", "BX"), (MapGridCoordinates.RowLabel(0), MapGridCoordinates.RowLabel(25), MapGridCoordinates.RowLabel(26), MapGridCoordinates.RowLabel(49), MapGridCoordinates.RowLabel(70)));
    }

    /// <summary>
    /// Each cell is 500 / 50 = 10 wide, and a border belongs to the cell with the higher index: x
    /// 9.99 is column 0, x 10 is column 1. Rows are measured down from the north edge, so z 490
    /// lies 10 below it and falls in row 1. The far edge x 500 would be column 50 and is clamped to
    /// 49, as are positions far outside.
    /// </summary>
    public static TheoryData<float, float, int, int> CellsOfAMap500Wide => new()
    {
        // x, z on a map from (0, 0) to (500, 500): column 0 is west, row 0 ("AA") north
        { 500, 250, 49, 25 },
        { -1, 250, 0, 25 },
        { 0, 500, 0, 0 },
        { 250, 0, 25, 49 },
        { 9.99f, 490.01f, 0, 0 },
        { 10, 490, 1, 1 },
        { 1e9f, -1e9f, 49, 49 },
    };

    [Theory]
    [MemberData(nameof(CellsOfAMap500Wide))]
    public void A_position_falls_in_its_cell(float x, float z, int column, int row)
    {
        var bounds = Bounds.FromMinMax(Vector3.Zero, new Vector3(500, 0, 500));
        Assert.True(MapGridCoordinates.TryGetCell(bounds, new Vector3(x, 0, z), out var c, out var r));
        Assert.Equal((column, row), (c, r));
        var centre = MapGridCoordinates.CellCenter(bounds, column, row, 3);
        // The centre lies half a cell in from the west and north borders: column 49, row 25 gives
        // x 495 and z 245. The height is passed through.
        Assert.Equal(new Vector3(column * 10 + 5, 3, 500 - row * 10 - 5), centre);
    }

    /// <summary>
    /// Finite positions outside the map are clamped, but NaN and infinity are refused, as are
    /// bounds with no width or no finite end.
    /// </summary>
    public static TheoryData<Bounds, Vector3> Unusable => new()
    {
        { Bounds.FromMinMax(Vector3.Zero, new Vector3(0, 0, 500)), new Vector3(0, 0, 10) },
        { new Bounds(Vector3.Zero, new Vector3(float.PositiveInfinity, 0, 10)), Vector3.Zero },
        { Bounds.FromMinMax(Vector3.Zero, new Vector3(500, 0, 500)), new Vector3(float.NaN, 0, 10) },
        { Bounds.FromMinMax(Vector3.Zero, new Vector3(500, 0, 500)), new Vector3(10, 0, float.NegativeInfinity) },
    };

    [Theory]
    [MemberData(nameof(Unusable))]
    public void Bounds_without_width_or_with_an_infinite_end_and_unfinite_positions_have_no_cell(Bounds bounds, Vector3 position)
    {
        Assert.False(MapGridCoordinates.TryGetCell(bounds, position, out var column, out var row));
        // On failure both results are zero, which is also a real cell, so callers must look at the
        // returned flag.
        Assert.Equal((0, 0), (column, row));
    }

    [Fact]
    public void A_map_without_sea_plane_takes_its_limits_at_the_height_of_its_object()
    {
        var map = MapNamed("Map Custom");
        using (world.World.Enter())
        {
            map.Transform.Position = new Vector3(0, 7, 0);
            (map.leftPoint, map.rightPoint, map.topPoint, map.bottomPoint) = (new(0, 0, -20), new(0, 0, 30), new(40, 0, 0), new(-10, 0, 0));
            // One frame lets the map work out its limits from the four points.
            world.World.RunFrames(1);
        }
        // The odd axes: maxY holds the smaller z, minY the larger.
        Assert.Equal((40f, -10f, -20f, 30f), (map.maxX, map.minX, map.maxY, map.minY));
        // The bounds put the swapped z limits back in order: z runs from -20 to 30 and x from -10
        // to 40, at the object's height of 7.
        Assert.True(MapGridCoordinates.TryGetBounds(map, out var bounds));
        Assert.Equal(Bounds.FromMinMax(new Vector3(-10, 7, -20), new Vector3(40, 7, 30)), bounds);
        // Once a map point is set, its height of 2 takes the place of the object's height.
        map.mapPoint = new Vector3(1, 2, 3);
        Assert.True(MapGridCoordinates.TryGetBounds(map, out bounds));
        Assert.Equal(2, bounds.Center.Y);
        Assert.False(MapGridCoordinates.TryGetBounds((Map?)null, out _));
    }

    /// <summary>
    /// The margin is a tenth of the smaller side, capped at 5: 20 by 100 gives 2, 40 by 30 gives 3,
    /// and 1000 by 1000 would give 100 and is cut to 5. The request lies far beyond one corner, so
    /// a 20 by 100 map answers (-8, 0, 48).
    /// </summary>
    [Theory]
    [InlineData(20, 100, 2)]
    [InlineData(1000, 1000, 5)]
    [InlineData(40, 30, 3)]
    public void The_return_point_is_the_request_clamped_a_tenth_of_the_smaller_side_inside_at_most_five(float width, float depth, float margin)
    {
        var map = TestSeaMapAt(width, depth);
        var requested = new Vector3(-5000, 0, 5000);
        using (world.World.Enter())
        {
            Assert.True(TryReturnPosition(map, requested, NavMesh.AllAreas, out var point));
            Assert.Equal(new Vector3(-width / 2 + margin, 0, depth / 2 - margin), point);
        }
    }

    [Fact]
    public void The_return_point_falls_back_to_the_quarter_points_and_never_leaves_the_map()
    {
        // A 100 x 100 map whose only water is a pool round (25, 0, -25), the first quarter point
        // (x varies fastest from the minimum-z row); the clamped request lies on land.
        var map = TestSeaMapAt(100, 100, pool: true);
        using (world.World.Enter())
        {
            // The request (40, 0, 40) is already within the margin of 5, so clamping leaves it
            // unchanged. It has no water, and the search moves on to the quarter points, where
            // (-25, 0, -25) is the centre of the pool.
            Assert.True(TryReturnPosition(map, new Vector3(40, 0, 40), NavMesh.AllAreas, out var point));
            Assert.Equal(new Vector3(-25, 0, -25), point);
            // With the mesh gone neither the request nor a quarter point is navigable, and the
            // method reports failure instead of handing out a point on land.
            NavMesh.RemoveNavMeshData(0);
            Assert.False(TryReturnPosition(map, Vector3.Zero, NavMesh.AllAreas, out _));
        }
        Assert.False(TryReturnPosition(null, Vector3.Zero, NavMesh.AllAreas, out _));
    }

    /// <summary>A map round the origin with a mesh over its whole sea, or only over a pool at its first quarter point.</summary>
    Map TestSeaMapAt(float width, float depth, bool pool = false)
    {
        var map = Players.TestSeaMap.Create(world.World, "Map Custom", "", 1);
        using var scope = world.World.Enter();
        // The plane starts at minus half its width and depth, which centres the sea on the origin.
        map.GetComponent<Engine.Rendering.MeshRenderer>()!.Mesh = SeaMapMeshes.SeaPlane(new Vector3(-width / 2, 0, -depth / 2), width, depth);
        // The full mesh reaches twice as far as the sea on each side, so it is the map's margin
        // and not the edge of the mesh that limits the return point.
        var sea = pool
            ? NavMeshBuildSource.Rectangle(-30, -30, -20, -20)
            : NavMeshBuildSource.Rectangle(-width, -depth, width, depth);
        // An agent radius of 0 keeps the builder from shrinking the mesh at its borders.
        NavMesh.AddNavMeshData(NavMeshBuilder.Build(sea, new NavMeshBuildSettings { AgentRadius = 0 }));
        return map;
    }
}
