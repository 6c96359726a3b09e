/*
 * Feeds small sets of map files through content loading, world building and the navigation mesh,
 * and checks both the reported lines and what is left to use. A test writes its JSON into a
 * ContentFixtureFolder and activates it, after which ScriptableSeaMap.All holds the accepted maps
 * and content.Errors and content.Warnings hold the complaints. Tests that need a running sea then
 * call LoadServerWorld, which must come after Activate because the world is built from the active
 * content. The worlds are quit in finally blocks, before the content folder is disposed. The
 * active content is reached through static members, and the shared xUnit collection keeps its
 * tests from running in parallel.
 */
using Zav.Engine.Core;
using Zav.Engine.Navigation;
using Zav.Engine.Prefs;
using Zav.Engine.Time;
using Zav.Game.Model;
using Zav.Game.Server;
using Zav.Game.Tests.Content;
using Zav.Game.Worlds.Mapping;

namespace Zav.Game.Tests.Worlds;

/// <summary>Sea maps written wrong, a stale shipped mesh and a world without maps: clear lines, and what can be built is built.</summary>
[Collection(ContentCollection.Name)]
public sealed class SeaMapContentTests
{
    /// <summary>
    /// With center -100 and width 200 this map spans x from -200 to 0, and East spans 0 to 200, so
    /// they share the edge at x = 0 and each names the other as its neighbour.
    /// </summary>
    const string West = """{ "$type": "ScriptableSeaMap", "center": { "x": -100, "z": 0 }, "size": { "x": 200, "z": 200 }, "rightMap": "Map East" }""";
    const string East = """{ "$type": "ScriptableSeaMap", "center": { "x": 100, "z": 0 }, "size": { "x": 200, "z": 200 }, "leftMap": "Map West" }""";

    /// <summary>
    /// Builds a server world from whatever content is active and leaves it running; the caller must
    /// Quit it. The random name, manual clock and in-memory preferences keep it apart from other
    /// worlds, real time and stored settings.
    /// </summary>
    static World LoadServerWorld()
    {
        var world = GameWorlds.CreateServer(new WorldOptions { Name = "sea-content-" + Guid.NewGuid().ToString("N"), Clock = new ManualClock(), Preferences = Preferences.InMemory() });
        world.LoadScene(GameWorlds.WorldSceneName);
        return world;
    }

    /// <summary>
    /// Each row pairs one broken map with the text expected after the file name. List entries are
    /// named by their index from zero, so the first island's outline is reported as
    /// islands[0].outline.
    /// </summary>
    [Theory]
    [InlineData("""{ "$type": "ScriptableSeaMap", "size": { "x": 0, "z": 100 } }""", "field \"size\": a sea map needs a positive width (x) and depth (z)")]
    [InlineData("""{ "$type": "ScriptableSeaMap", "edgeZoneDepth": 260 }""", "field \"edgeZoneDepth\": the edge zones must be deeper than 0 and meet at most in the middle")]
    [InlineData("""{ "$type": "ScriptableSeaMap", "islands": [ { "name": "Rock", "outline": [ { "x": 0, "z": 0 }, { "x": 10, "z": 0 } ] } ] }""", "field \"islands[0].outline\": an island needs at least three points")]
    [InlineData("""{ "$type": "ScriptableSeaMap", "islands": [ { "name": "Rock", "outline": [ { "x": 0, "z": 0 }, { "x": 300, "z": 0 }, { "x": 0, "z": 10 } ] } ] }""", "field \"islands[0].outline\": every point of an island must lie inside the map")]
    [InlineData("""{ "$type": "ScriptableSeaMap", "portals": [ { "portalId": "gate", "position": { "x": 0, "z": 0 } } ] }""", "field \"portals[0].destination\": a portal needs the map it leads to")]
    [InlineData("""{ "$type": "ScriptableSeaMap", "portals": [ { "portalId": " ", "destination": "Map West", "position": { "x": 0, "z": 0 } } ] }""", "field \"portals[0].portalId\": a portal needs an id")]
    [InlineData("""{ "$type": "ScriptableSeaMap", "portals": [ { "portalId": "gate", "destination": "Map West", "position": { "x": 900, "z": 0 } } ] }""", "field \"portals[0].position\": a portal must stand inside the map")]
    public void A_broken_map_is_left_out_with_an_error_naming_file_and_field(string json, string expected)
    {
        // West gives the portal rows a real destination. Its rightMap is swapped for an empty
        // displayName, since no Map East exists here and the dangling neighbour would add an error
        // of its own.
        using var content = new ContentFixtureFolder().Write("Maps/Map Broken", json).Write("Maps/Map West", West.Replace("\"rightMap\": \"Map East\"", "\"displayName\": \"\"")).Activate();
        Assert.Equal(["Map West"], ScriptableSeaMap.All.Select(m => m.name));
        Assert.Contains(content.Errors, e => e == "[Content] Maps/Map Broken.json: " + expected);
    }

    [Fact]
    public void A_neighbour_that_is_missing_or_left_out_closes_the_edge_and_a_portal_into_it_is_left_out()
    {
        // The width of -1 gets Map East rejected, so West's rightMap and portal point at a file
        // that exists but yields no map.
        var broken = """{ "$type": "ScriptableSeaMap", "center": { "x": 100, "z": 0 }, "size": { "x": -1, "z": 200 }, "leftMap": "Map West" }""";
        var west = """{ "$type": "ScriptableSeaMap", "center": { "x": -100, "z": 0 }, "size": { "x": 200, "z": 200 }, "rightMap": "Map East", "leftMap": "Map Nowhere", "portals": [ { "portalId": "gate", "destination": "Map East", "position": { "x": 0, "z": 0 } } ] }""";
        using var content = new ContentFixtureFolder().Write("Maps/Map West", west).Write("Maps/Map East", broken).Activate();
        Assert.Equal(["Map West"], ScriptableSeaMap.All.Select(m => m.name));
        // The unknown neighbour is reported while the content loads; the lost portal is reported
        // further down, once the world is built.
        Assert.Contains("[Content] Maps/Map West.json: field \"leftMap\": no ScriptableSeaMap named \"Map Nowhere\"", content.Errors);
        var world = LoadServerWorld();
        try
        {
            using var scope = world.Enter();
            var map = world.Scene.FindObjectsOfType<Map>().Single();
            Assert.Equal("Map West", map.Name);
            // The two edges close for different reasons: leftMap names no file at all, rightMap
            // names a map that was rejected.
            Assert.Null(map.leftMap);
            Assert.Null(map.rightMap);
            Assert.Empty(MapPortal.Active);
            Assert.Contains("[SeaWorld] the portal \"gate\" of \"Map West\" leads to \"Map East\", which was left out; the portal is left out too", content.Warnings);
        }
        finally
        {
            world.Quit();
        }
    }

    [Fact]
    public void Neighbours_that_do_not_lead_back_or_do_not_touch_are_kept_with_a_warning()
    {
        // Map Far spans x from 400 to 600 while West ends at 0, a gap of 400. The two do name each
        // other, so only the missing shared edge is reported, once from each side.
        var far = """{ "$type": "ScriptableSeaMap", "center": { "x": 500, "z": 0 }, "size": { "x": 200, "z": 200 }, "leftMap": "Map West" }""";
        using var content = new ContentFixtureFolder().Write("Maps/Map West", West.Replace("Map East", "Map Far")).Write("Maps/Map Far", far).Activate();
        Assert.Equal(2, ScriptableSeaMap.All.Count);
        Assert.Contains("[Content] Maps/Map Far.json: field \"leftMap\": \"Map West\" does not share this edge of \"Map Far\"", content.Warnings);
        Assert.Contains("[Content] Maps/Map West.json: field \"rightMap\": \"Map Far\" does not share this edge of \"Map West\"", content.Warnings);
        Assert.DoesNotContain(content.Warnings, w => w.Contains("does not lead back"));
    }

    [Fact]
    public void A_world_without_maps_has_no_sea_and_says_so()
    {
        using var content = new ContentFixtureFolder().Activate();
        var world = LoadServerWorld();
        try
        {
            Assert.Contains("[SeaWorld] the content has no sea maps; the world has no sea", content.Warnings);
            using var scope = world.Enter();
            Assert.Empty(world.Scene.FindObjectsOfType<Map>());
            // An empty sea does not stop the rest of the scene: the network manager is still
            // there.
            Assert.NotNull(NetworkManagerMMO.singleton);
        }
        finally
        {
            world.Quit();
        }
    }

    [Fact]
    public void A_shipped_mesh_made_from_other_maps_is_not_used_and_the_mesh_is_built_from_the_maps()
    {
        using var content = new ContentFixtureFolder().Write("Maps/Map West", West).Write("Maps/Map East", East).Activate();
        var maps = ScriptableSeaMap.All;
        var folder = Path.Combine(content.Folder, ScriptableSeaMap.Folder);
        SeaWorldNavMesh.Write(maps, folder);
        // First shows that a mesh written from these same maps is accepted, so the refusals below
        // come from the damage done to the files.
        Assert.Equal(SeaWorldNavMesh.Build(maps).Fingerprint(), SeaWorldNavMesh.LoadShipped(maps)!.Fingerprint());

        // Only the record of the input is replaced and the mesh file stays intact, so the refusal
        // rests on the record not matching the maps.
        File.WriteAllText(Path.Combine(folder, SeaWorldNavMesh.InputFileName), new string('0', 64));
        Assert.Null(SeaWorldNavMesh.LoadShipped(maps));
        Assert.Contains(content.Warnings, w => w.StartsWith("[SeaWorld] the shipped navigation mesh was made from other maps; it is built from the maps instead", StringComparison.Ordinal));

        // Writing again restores the matching record, which leaves the three-byte mesh file as the
        // sole reason for the second refusal.
        SeaWorldNavMesh.Write(maps, folder);
        File.WriteAllBytes(Path.Combine(folder, SeaWorldNavMesh.MeshFileName), [1, 2, 3]);
        Assert.Null(SeaWorldNavMesh.LoadShipped(maps));
        Assert.Contains(content.Warnings, w => w.StartsWith("[SeaWorld] the shipped navigation mesh ", StringComparison.Ordinal) && w.Contains("was not used"));
        var world = LoadServerWorld();
        try
        {
            // The damaged mesh still lies in the folder while the world loads, so an equal
            // fingerprint shows that the world fell back to building from the maps.
            Assert.Equal(SeaWorldNavMesh.Build(maps).Fingerprint(), NavMeshWorld.For(world).GetMesh(0)!.Fingerprint());
        }
        finally
        {
            world.Quit();
        }
    }

    [Fact]
    public void Maps_apart_from_the_sea_are_reported_and_get_no_mesh()
    {
        // This map covers z from 850 to 950, while West and East end at z = 100, so no edge joins
        // it to them.
        var island = """{ "$type": "ScriptableSeaMap", "center": { "x": 0, "z": 900 }, "size": { "x": 100, "z": 100 } }""";
        using var content = new ContentFixtureFolder().Write("Maps/Map West", West).Write("Maps/Map East", East).Write("Maps/Map Lonely", island).Activate();
        var source = SeaWorldNavMesh.SourceOf(ScriptableSeaMap.All);
        Assert.Contains("[SeaWorld] the sea maps do not form one sea; no ship can sail on \"Map Lonely\"", content.Errors);
        // The outline's Y carries the map's z. West and East together give x from -200 to 200 and
        // z from -100 to 100; had Map Lonely been included, the largest Y would be 950.
        Assert.Equal((-200, 200, -100, 100), (source.SeaOutline.Min(p => p.X), source.SeaOutline.Max(p => p.X), source.SeaOutline.Min(p => p.Y), source.SeaOutline.Max(p => p.Y)));
    }
}
