/*
 * Loads the shipped sea world through LoadedWorlds, as a server or as a client, and checks its
 * layout, triggers, start positions, ground, navigation mesh and portals. Physics, NavMesh and the
 * portal list are reached through static members that answer for the entered world, so a test
 * enters its world first and stays in it while it asks. Comparing two sides means loading two
 * worlds and entering them one after the other. The expected numbers come from a grid of maps 500
 * units wide with the start map centred on the origin.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Navigation;
using Zav.Engine.Physics;
using Zav.Engine.Rendering;
using Zav.Game.Server;
using Zav.Game.Worlds;
using Zav.Game.Worlds.Mapping;

namespace Zav.Game.Tests.Worlds;

/// <summary>The shipped world of 17 sea maps as the server and a client build it.</summary>
public sealed class StarterWorldTests : IDisposable
{
    /// <summary>
    /// Owns the worlds a test loads; disposing it once at the end covers a test that loaded both a
    /// server and a client.
    /// </summary>
    readonly LoadedWorlds worlds = new();

    public void Dispose() => worlds.Dispose();

    /// <summary>
    /// The presentation matters to the client's portal test only; the other tests leave it null.
    /// </summary>
    World Loaded(bool server, IMapPresentation? presentation = null) => worlds.Load(server, presentation);

    static Dictionary<string, Map> Maps(World world)
    {
        // The dictionary is filled before the scope closes, so the search runs in the right world.
        // ToDictionary throws on a repeated key, which also proves that map names are unique.
        using (world.Enter()) return world.Scene.FindObjectsOfType<Map>().ToDictionary(m => m.Name);
    }

    [Fact]
    public void Map_start_lies_in_the_middle_with_each_familys_tiers_outward()
    {
        var maps = Maps(Loaded(server: true));
        Assert.Equal(17, maps.Count);
        var start = maps["Map Start"];
        Assert.Equal((maps["Map 1-1"], maps["Map 2-1"], maps["Map 3-1"], maps["Map 4-1"]), (start.leftMap, start.rightMap, start.topMap, start.bottomMap));
        for (var tier = 1; tier <= 4; tier++)
        {
            var outward = tier < 4 ? tier + 1 : (int?)null;
            // Next with step -1 names the neighbour towards the centre: tier 3 gives tier 2, and
            // tier 1 gives the start map, since 1 - 1 is 0.
            Assert.Equal(Next(1, tier, -1), maps[$"Map 1-{tier}"].rightMap);
            // Tier 4 is the rim of the world and must have no neighbour further out.
            Assert.Equal(outward == null ? null : maps[$"Map 1-{outward}"], maps[$"Map 1-{tier}"].leftMap);
            Assert.Equal(Next(2, tier, -1), maps[$"Map 2-{tier}"].leftMap);
            Assert.Equal(Next(3, tier, -1), maps[$"Map 3-{tier}"].bottomMap);
            Assert.Equal(Next(4, tier, -1), maps[$"Map 4-{tier}"].topMap);
            Assert.Null(maps[$"Map 1-{tier}"].topMap);
            // Tiers 1 to 4 ask for levels 3, 5, 7 and 9.
            Assert.Equal(2 * tier + 1, maps[$"Map 3-{tier}"].requiredLevel);
        }
        // Family 1 lies towards -x, 2 towards +x, 3 towards +z and 4 towards -z.
        Assert.Equal(-2250, maps["Map 1-4"].minX);
        // The y names run against the z axis: maxY holds the lower z edge and minY the upper one.
        // Code that takes minY for the smaller value gets an inverted rectangle.
        Assert.Equal((-250f, 250f, -250f, 250f), (start.minX, start.maxX, start.maxY, start.minY));
        Assert.Equal((250f, 750f), (maps["Map 2-1"].minX, maps["Map 2-1"].maxX));
        Assert.Equal((250f, 750f), (maps["Map 3-1"].maxY, maps["Map 3-1"].minY));
        // The fourth tier begins at 250 + 3 * 500 = 1750 from the origin and ends at 2250, here on
        // the negative side.
        Assert.Equal((-2250f, -1750f), (maps["Map 4-4"].maxY, maps["Map 4-4"].minY));

        Map? Next(int family, int tier, int step) => tier + step == 0 ? start : maps[$"Map {family}-{tier + step}"];
    }

    [Fact]
    public void Each_map_has_four_edge_zones_on_its_sides_a_terrain_trigger_its_ground_and_blocked_islands()
    {
        var world = Loaded(server: true);
        using var scope = world.Enter();
        foreach (var map in world.Scene.FindObjectsOfType<Map>())
        {
            // Turns the map's edges into ordinary lower and upper corners; because of the reversed
            // names the lower z comes from maxY.
            var (min, max) = (new Vector3(map.minX, 0, map.maxY), new Vector3(map.maxX, 0, map.minY));
            // Only the outer face of each edge zone is compared with the map's edge, so the depth
            // of a zone can change without breaking this test.
            Assert.Equal(min.X, map.leftCollider!.Bounds.Min.X);
            Assert.Equal(max.X, map.rightCollider!.Bounds.Max.X);
            Assert.Equal(max.Z, map.topCollider!.Bounds.Max.Z);
            Assert.Equal(min.Z, map.bottomCollider!.Bounds.Min.Z);
            Assert.All(map.colliders, c => Assert.Same(map, c!.owner));
            var terrain = map.GetComponentInChildren<TerrainVillageTrigger>()!;
            Assert.Same(map, terrain.parentMap);
            // The terrain trigger must cover the map's rectangle exactly. A gap would let a ship
            // change maps unnoticed, and an overlap would report two maps at once.
            Assert.Equal((min.X, max.X, min.Z, max.Z), (terrain.GetComponent<BoxCollider>()!.Bounds.Min.X, terrain.GetComponent<BoxCollider>()!.Bounds.Max.X,
                terrain.GetComponent<BoxCollider>()!.Bounds.Min.Z, terrain.GetComponent<BoxCollider>()!.Bounds.Max.Z));
            Assert.True(map.GetComponent<TerrainCollider>()!.Covers(map.CentrePoint()));
            var islands = map.GetComponentsInChildren<PolygonCollider>();
            Assert.InRange(islands.Length, 3, 4);
            Assert.All(islands, i => Assert.NotNull(i.GetComponent<IslandNavigationBlocker>()));
            // The family start positions stand round the centre of the start map: open sea there.
            Assert.True(NavMesh.SamplePosition(map.CentrePoint(), out var hit, 0.01f, NavMesh.AllAreas));
            // Raycast returns true when something blocks the line, so false means 120 units of
            // open water through the centre.
            Assert.True(NavMesh.Raycast(map.CentrePoint() + new Vector3(-60, 0, 0), map.CentrePoint() + new Vector3(60, 0, 0), out _, NavMesh.AllAreas) == false);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_family_start_positions_stand_in_map_start_near_its_centre(bool server)
    {
        var world = Loaded(server);
        using var scope = world.Enter();
        // Single throws if the rule matches no map or more than one, so this also checks that
        // there is exactly one start map.
        var start = world.Scene.FindObjectsOfType<Map>().Single(MapLevelRules.IsStartMap);
        foreach (var family in new[] { 1, 2, 3 })
        {
            var marker = NetworkManagerMMO.singleton!.GetStartPositionFor("Player", family)!;
            Assert.Equal(family, marker.SceneObject.GetComponent<StartPositionMarker>()!.familyNumber);
            Assert.Same(start.Transform, marker.Parent);
            // At least 1 away, so a ship does not start on the centre itself, and at most 60, the
            // stretch of sea the test above proves open.
            Assert.InRange(Vector3.Distance(marker.Position, start.CentrePoint()), 1, 60);
            // The search radius of 0.01 means that the marker itself must lie on the mesh and not
            // merely near it.
            Assert.True(NavMesh.SamplePosition(marker.Position, out var hit, 0.01f, NavMesh.AllAreas));
        }
    }

    [Fact]
    public void The_monsters_ground_filter_finds_the_ground_of_every_map()
    {
        var world = Loaded(server: true);
        using var scope = world.Enter();
        var shark = Engine.Content.ObjectTemplates.Find("Shark")!.Instantiate(new Vector3(10, 0, 10), Quaternion.Identity).GetComponent<Zav.Game.MovementSystems.Monster>()!;
        // One monster is enough to make the filter collect the grounds; the 17 candidates are one
        // for each map.
        Zav.Game.MovementSystems.NpcGroundContactFilter.Apply(shark);
        Assert.Equal(17, Zav.Game.MovementSystems.NpcGroundContactFilter.CandidateGrounds);
        Assert.True(Zav.Game.MovementSystems.NpcGroundContactFilter.IgnoredPairs > 0);
    }

    [Fact]
    public void A_click_on_the_sea_hits_the_ground_and_one_on_an_island_hits_the_island()
    {
        var world = Loaded(server: false);
        using var scope = world.Enter();
        // The ray falls straight down from a height of 100, as a click from above would. The point
        // (10, 10) is open sea near the centre, and (-150, 75) below lies on an island.
        Assert.True(Physics.Raycast(new Vector3(10, 100, 10), -Vector3.UnitY, out var sea));
        Assert.IsType<TerrainCollider>(sea.Collider);
        Assert.Equal(0, sea.Point.Y, 3);
        Assert.True(Physics.Raycast(new Vector3(-150, 100, 75), -Vector3.UnitY, out var land));
        // The collider that was hit may sit on a child of the island, so the blocker is looked for
        // up through the parents.
        Assert.NotNull(land.Collider!.SceneObject.GetComponentInParent<IslandNavigationBlocker>());
    }

    [Fact]
    public void Server_and_client_install_the_shipped_mesh_which_a_fresh_build_reproduces()
    {
        var server = Loaded(server: true);
        var client = Loaded(server: false);
        var onServer = NavMeshWorld.For(server).GetMesh(0)!;
        var onClient = NavMeshWorld.For(client).GetMesh(0)!;
        var maps = ScriptableSeaMap.All;
        // May return null when no shipped mesh can be used, hence the check before the fingerprint
        // is read.
        var shipped = SeaWorldNavMesh.LoadShipped(maps);
        Assert.NotNull(shipped);
        // The fresh build is the measure for the other three. If the maps or the builder change
        // and the stored mesh is not made again, the first comparison fails; the two after it show
        // that both sides really installed that mesh.
        var fresh = SeaWorldNavMesh.Build(maps).Fingerprint();
        Assert.Equal(fresh, shipped!.Fingerprint());
        Assert.Equal(fresh, onServer.Fingerprint());
        Assert.Equal(fresh, onClient.Fingerprint());
    }

    [Fact]
    public void The_client_hides_the_stone_arch_of_the_quellmar_portals_and_gives_them_their_vortex()
    {
        var presentation = new RecordingPresentation();
        var client = Loaded(server: false, presentation);
        var server = Loaded(server: true);
        // Sorted, because the order in which portals ask for their vortex does not matter. The
        // exact list also shows that no other portal asked for one.
        Assert.Equal(["vortex Quellmar Gate", "vortex Quellmar Return"], presentation.Calls.Order());
        // Each portal gives three values, one for each arch part: three hidden at the gate, then
        // three still shown at "venom-passage".
        Assert.Equal([false, false, false, true, true, true], ArchShown(client, "Quellmar Gate").Concat(ArchShown(client, "venom-passage")));
        Assert.Equal([true, true, true], ArchShown(server, "Quellmar Gate"));
    }

    static IEnumerable<bool> ArchShown(World world, string portalId)
    {
        using var scope = world.Enter();
        var portal = MapPortal.Active.Single(p => p.portalId == portalId);
        // ToList reads the renderers before the scope is left; a lazy result would be evaluated by
        // the caller, outside this world. A missing part fails here with a null reference and is
        // not passed over.
        return MapPortal.ArchPartNames.Select(name => portal.SceneObject.Transform.Find(name)!.SceneObject.GetComponent<Renderer>()!.Enabled).ToList();
    }
}
