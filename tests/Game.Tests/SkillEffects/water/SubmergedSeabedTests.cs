/*
 * Checks the sand bed from its formula up to the shipped sea. The ridge tests work on a bare
 * component, where hills and turns alone decide the height. The session tests share one running
 * client and server, so they put preferences back and destroy their own surfaces after each test.
 * They follow SubmergedSeabed.Apply, which builds or switches a bed and marks the water with
 * _RealSeabed, and ConfigureBackdrop, which tells a surface without a terrain controller where the
 * terrain waters lie.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Mathematics;
using Zav.Engine.Prefs;
using Zav.Engine.Rendering;
using Zav.Game.Model.Settings;
using Zav.Game.SkillEffects;
using Zav.Game.Tests.Hud;
using Zav.Game.Tests.Water;

namespace Zav.Game.Tests.Effects;

/// <summary>The ridge field alone: the bed's height and the ridges drawn from a seed.</summary>
public sealed class SeabedRidgeTests
{
    /// <summary>
    /// Fills the two lists in step, since hills[k] and turns[k] describe the same ridge. A hill
    /// holds the centre in X and Y, the short length scale in Z and the long one in W.
    /// </summary>
    static SubmergedSeabed WithRidges(params (Vector4 hill, float turn)[] ridges)
    {
        var seabed = new SubmergedSeabed();
        foreach (var (hill, turn) in ridges) { seabed.hills.Add(hill); seabed.turns.Add(turn); }
        return seabed;
    }

    [Fact]
    public void The_plain_sand_lies_eight_and_a_half_below_and_a_lone_ridge_crest_matches_the_bumps()
    {
        var seabed = WithRidges((new Vector4(10, -5, 12, 20), 0));
        // So far from the ridge its share fades to nothing and only the plain depth of -8.5 is
        // left.
        Assert.Equal(-8.5f, seabed.Height(900, 900), 4);
        // At the crest the ridge gives its full 6.2 and the bumps add 0.8 × exp(-1.0272), about
        // 0.286: 6.2 + 0.286 - 8.5 is about -2.01.
        var expected = 6.2 + 0.8 * Math.Exp(-(5 * 0.42 * 0.42 + 3 * 0.22 * 0.22)) - 8.5;
        Assert.Equal(expected, seabed.Height(10, -5), 4);
        Assert.Equal(-2.01, seabed.Height(10, -5), 2);
    }

    [Fact]
    public void A_turned_ridge_runs_along_its_turn()
    {
        var seabed = WithRidges((new Vector4(0, 0, 8, 25), MathF.PI / 2));
        // Turned a quarter, the short length scale lies along z: 8 units along z falls further than 8 along x.
        Assert.True(seabed.Height(0, 8) < seabed.Height(8, 0));
    }

    [Fact]
    public void Ridges_from_a_seed_are_the_five_draws_per_ridge_in_order()
    {
        var seabed = new SubmergedSeabed();
        seabed.LayRidges(new DeterministicRandom(1276534105), 200, 120);
        // A second generator with the same seed replays the draws, so an added, dropped or
        // reordered draw in LayRidges shifts the values after it and fails here.
        var draws = new DeterministicRandom(1276534105);
        Assert.Equal(9, seabed.hills.Count);
        for (var k = 0; k < 9; k++)
        {
            var r = Enumerable.Range(0, 5).Select(_ => draws.NextDouble()).ToArray();
            // A draw from 0 to 1 becomes -0.38 to 0.38 of the width: 0.5 lands on the centre, and
            // a width of 200 keeps ridges within 76 of it.
            Assert.Equal(200 * (0.76 * r[0] - 0.38), seabed.hills[k].X, 3);
            Assert.Equal(120 * (0.76 * r[1] - 0.38), seabed.hills[k].Y, 3);
            Assert.Equal(8 + 8 * r[2], seabed.hills[k].Z, 3);
            Assert.Equal(13 + 12 * r[3], seabed.hills[k].W, 3);
            // Half a turn is enough, because a ridge turned by π lies along the same line again.
            Assert.Equal(Math.PI * r[4], seabed.turns[k], 4);
            Assert.InRange(seabed.hills[k].X, -76, 76);
        }
    }

    /// <summary>
    /// The second row has no ancestor with a terrain's name, and the seed expected there is 17.
    /// </summary>
    [Theory]
    [InlineData("Terrain 1-1", 1276534105)]
    [InlineData("Map 1-1", 17)]
    public void The_seed_is_the_nearest_terrain_names_hash(string ancestor, int seed)
    {
        using var scope = new World(new WorldOptions { Preferences = Preferences.InMemory() }).Enter();
        var top = new SceneObject(ancestor);
        var surface = new SceneObject("Water");
        // The extra level in between makes SeedFor climb past a parent whose name is no terrain's.
        surface.Transform.SetParent(new SceneObject("Middle").Transform);
        surface.Transform.Parent!.SetParent(top.Transform);
        Assert.Equal(seed, SubmergedSeabed.SeedFor(surface));
    }
}

/// <summary>
/// The bed on the client's shipped sea (a captain at sea on the game's server): built under the
/// enhanced look, switched by the look and the water mode, the same for terrains of one name,
/// none for a small surface or on the server, and the open sea told where the beds lie.
/// </summary>
public sealed class SubmergedSeabedTests(WaterSeaSession sea) : IClassFixture<WaterSeaSession>, IDisposable
{
    readonly HudSession session = sea.Session;
    readonly List<SceneObject> fixtures = new();

    /// <summary>
    /// Runs after each test, because the client is shared: a look or water mode left behind would
    /// change what the next test sees.
    /// </summary>
    public void Dispose() => session.OnClient(() =>
    {
        foreach (var fixture in fixtures) EngineObject.Destroy(fixture);
        Prefs.SetInt(ClientSettings.WaterQuality3DKey, 1);
        Prefs.DeleteKey(NavalWaterAppearance.VersionPreference);
        TerrainWaterController.ApplyWaterQualityGlobally(true);
    });

    /// <summary>
    /// Throws when the property is missing, so that an unset value cannot pass for an expected 0.
    /// </summary>
    static float F(MaterialPropertyBlock? block, string name) => block != null && block.TryGetFloat(name, out var v) ? v : throw new Xunit.Sdk.XunitException(name + " is not set");

    static TerrainWaterController Controller(string code) =>
        World.Current.Scene.FindObjectsOfType<TerrainWaterController>(includeInactive: true).Single(c => c.Name == "Terrain " + code);

    /// <summary>A terrain of that name with an ocean surface of the given size (a scaled 10 × 10 plane).</summary>
    MeshRenderer Surface(string terrainName, float size, Vector3 at)
    {
        var terrain = new SceneObject(terrainName);
        fixtures.Add(terrain);
        terrain.Transform.Position = at;
        var surface = new SceneObject("Water");
        surface.Transform.SetParent(terrain.Transform, worldPositionStays: false);
        // The plane is 10 units wide at scale 1, so a size of 60 needs a scale of 6.
        surface.Transform.LocalScale = new Vector3(size / 10, 1, size / 10);
        var renderer = surface.AddComponent<PrimitiveRenderer>();
        renderer.Shape = PrimitiveType.Plane;
        // Apply gives a bed only to surfaces with the sea's material, as the foreign surface below
        // shows.
        renderer.Material = OceanSurface.Material;
        return renderer;
    }

    [Fact]
    public void A_shipped_terrain_water_gets_its_bed_under_the_enhanced_look() => session.OnClient(() =>
    {
        var controller = Controller("1-1");
        controller.ApplySetting(true);
        var surface = controller.water3DObject!;
        var water = surface.GetComponent<MeshRenderer>()!;
        var seabed = surface.GetComponent<SubmergedSeabed>()!;
        Assert.NotNull(seabed.bed);
        Assert.Equal(1, F(water.PropertyBlock, "_RealSeabed"));
        var b = water.Bounds;
        var mesh = seabed.generatedMesh!;
        Assert.Equal("Local underwater sand geometry", mesh.Name);
        // A grid of 65 × 65 vertices; its 64 × 64 cells of two triangles give 4096 × 6 = 24576
        // indices.
        Assert.Equal(4225, mesh.Vertices.Length);
        Assert.Equal(24576, mesh.GetTriangles().Length);
        // Vertex 64 ends the first row, so this is the bed's full width: the water's own plus 12
        // units beyond each side.
        Assert.Equal(2 * b.Extents.X + 24, mesh.Vertices[64].X - mesh.Vertices[0].X, 2);
        // Index 64 × 65 = 4160 is the first vertex of the last row, which gives the depth in the
        // same way.
        Assert.Equal(2 * b.Extents.Z + 24, mesh.Vertices[64 * 65].Z - mesh.Vertices[0].Z, 2);
        // Texture coordinates come from the world position, one repeat per 9 units, and not from
        // the place within the bed.
        Assert.Equal((b.Center.X + mesh.Vertices[0].X) / 9, mesh.Uvs[0].X, 3);
        Assert.Equal(seabed.Height(mesh.Vertices[100].X, mesh.Vertices[100].Z), mesh.Vertices[100].Y, 4);

        var bed = seabed.bed!;
        Assert.Equal(Layers.IgnoreRaycast, bed.Layer);
        // The bed's origin lies at the top of the water, so the heights in the mesh are depths
        // below the surface.
        Assert.Equal(b.Center.Y + b.Extents.Y, bed.Transform.Position.Y, 3);
        // The mesh is already in world units; a scale passed on from the stretched water would
        // enlarge it again.
        Assert.Equal(Vector3.One, bed.Transform.LossyScale);
        var sand = bed.GetComponent<MeshRenderer>()!;
        Assert.Equal(b.Center.Y + b.Extents.Y, F(sand.PropertyBlock, "_WaterHeight"), 3);
        Assert.True(sand.PropertyBlock!.TryGetColor("_WaterTint", out var tint));
        Assert.True(water.PropertyBlock!.TryGetColor("_DeepWaterColor", out var deep));
        Assert.Equal(deep, tint);

        for (var k = 0; k < 9; k++)
        {
            var skeleton = bed.Transform.Find("Buried fish skeleton " + (k + 1))!.SceneObject;
            // The skeleton lies 1.4 units beside the ridge's centre, 0.12 above the sand height at
            // that very spot.
            var (hx, hz) = (seabed.hills[k].X + 1.4f, seabed.hills[k].Y);
            Assert.Equal(new Vector3(hx, seabed.Height(hx, hz) + 0.12f, hz), skeleton.Transform.LocalPosition);
            // A rotation's W is the cosine of half its angle, so 2 × acos gives the turn back: π /
            // 2 has W 0.707. Turns stay between 0 and π, so dropping the sign loses nothing.
            Assert.Equal(seabed.turns[k], 2 * MathF.Acos(Math.Clamp(MathF.Abs(skeleton.Transform.LocalRotation.W), 0, 1)), 3);
            Assert.All(skeleton.GetComponentsInChildren<Transform>(true), t => Assert.Equal(Layers.IgnoreRaycast, t.SceneObject.Layer));
            Assert.All(skeleton.GetComponentsInChildren<Renderer>(true), r => Assert.Equal(tint, r.PropertyBlock!.TryGetColor("_WaterTint", out var c) ? c : default));
        }
    });

    [Fact]
    public void The_look_and_the_water_mode_switch_the_bed_without_rebuilding_it() => session.OnClient(() =>
    {
        var controller = Controller("2-1");
        NavalWaterAppearance.Select(3);
        controller.ApplySetting(true);
        var seabed = controller.water3DObject!.GetComponent<SubmergedSeabed>()!;
        var water = controller.water3DObject.GetComponent<MeshRenderer>()!;
        var bed = seabed.bed!;

        NavalWaterAppearance.Select(2);
        controller.ApplySetting(true);
        Assert.False(bed.ActiveSelf);
        // Hidden is not destroyed: the object has to live on for the switch back to find it.
        Assert.True(EngineObject.IsAlive(bed));
        Assert.Equal(0, F(water.PropertyBlock, "_RealSeabed"));

        NavalWaterAppearance.Select(3);
        controller.ApplySetting(true);
        Assert.Same(bed, seabed.bed);
        Assert.True(bed.ActiveSelf);
        Assert.Equal(1, seabed.BuildCount);
        Assert.Equal(1, F(water.PropertyBlock, "_RealSeabed"));

        // The look is still the enhanced one here, so the flat water mode alone must be enough to
        // hide the bed.
        controller.ApplySetting(false);
        Assert.False(bed.ActiveSelf);
        Assert.Equal(0, F(water.PropertyBlock, "_RealSeabed"));
        Assert.Equal(1, seabed.BuildCount);
    });

    [Fact]
    public void Terrains_of_one_name_get_the_same_bed_and_a_small_surface_none_until_it_grows() => session.OnClient(() =>
    {
        // The twins share name and size but not position. The size matters too, since the mesh's
        // width follows the water's bounds.
        var first = Surface("Terrain Twin", 60, new Vector3(5000, 0, 5000));
        var second = Surface("Terrain Twin", 60, new Vector3(-5000, 0, 5000));
        SubmergedSeabed.Apply(first.SceneObject, true);
        SubmergedSeabed.Apply(second.SceneObject, true);
        var a = first.GetComponent<SubmergedSeabed>()!;
        var b = second.GetComponent<SubmergedSeabed>()!;
        Assert.Equal(a.generatedMesh!.Vertices, b.generatedMesh!.Vertices);
        Assert.Equal(a.turns, b.turns);

        // One unit under the limit of 20: the component is added, but no bed is built and the
        // water is marked as having none.
        var small = Surface("Terrain Small", 19, new Vector3(5000, 0, -5000));
        SubmergedSeabed.Apply(small.SceneObject, true);
        var seabed = small.GetComponent<SubmergedSeabed>()!;
        Assert.Null(seabed.bed);
        Assert.Equal(0, F(small.PropertyBlock, "_RealSeabed"));
        // Three times the 10-unit plane is 30 units, now large enough. The build count of 1 below
        // shows that the refused attempt was not counted.
        small.Transform.LocalScale = new Vector3(3, 1, 3);
        SubmergedSeabed.Apply(small.SceneObject, true);
        Assert.NotNull(seabed.bed);
        Assert.Equal(1, seabed.BuildCount);
    });

    [Fact]
    public void A_flat_or_foreign_surface_gets_no_component() => session.OnClient(() =>
    {
        var flat = Surface("Terrain Flat", 60, new Vector3(7000, 0, 7000));
        SubmergedSeabed.Apply(flat.SceneObject, false);
        Assert.Null(flat.GetComponent<SubmergedSeabed>());
        var foreign = Surface("Terrain Foreign", 60, new Vector3(7000, 0, -7000));
        foreign.Material = new Material("Not the sea");
        SubmergedSeabed.Apply(foreign.SceneObject, true);
        Assert.Null(foreign.GetComponent<SubmergedSeabed>());
    });

    [Fact]
    public void The_open_sea_lists_the_first_sixteen_shipped_terrain_waters() => session.OnClient(() =>
    {
        NavalWaterAppearance.Select(3);
        // Rebuilds the expected list by the same rule and in the order the scene search returns,
        // since the first sixteen are compared in order.
        var shipped = World.Current.Scene.FindObjectsOfType<TerrainWaterController>(includeInactive: true)
            .Select(c => c.water3DObject?.GetComponent<Renderer>()).Where(r => OceanSurface.Uses(r) && r!.Bounds.Size.X >= 20 && r.Bounds.Size.Z >= 20)
            .Select(r => r!.Bounds).ToList();
        // With sixteen or fewer waters the cap would not be put to the test.
        Assert.True(shipped.Count > 16, $"the shipped sea has {shipped.Count} terrain waters");
        var open = OpenSea();
        var overrides = new MaterialPropertyBlock();
        SubmergedSeabed.ConfigureBackdrop(open, overrides);
        Assert.Equal(16, F(overrides, "_SeabedRectCount"));
        Assert.True(overrides.TryGetVectorArray("_SeabedRects", out var rects));
        // Each rectangle is the lower x and z corner followed by one over the width and one over
        // the depth.
        Assert.Equal(shipped.Take(16).Select(b => new Vector4(b.Min.X, b.Min.Z, 1 / b.Size.X, 1 / b.Size.Z)), rects);

        var underController = new MaterialPropertyBlock();
        // A water under a terrain controller is no backdrop, so it gets a count of 0 and no
        // rectangles.
        SubmergedSeabed.ConfigureBackdrop(Controller("1-1").water3DObject!.GetComponent<Renderer>()!, underController);
        Assert.Equal(0, F(underController, "_SeabedRectCount"));
        Assert.False(underController.TryGetVectorArray("_SeabedRects", out _));

        NavalWaterAppearance.Select(2);
        // The block still holds the 16 from before, so the count has to be overwritten with 0, not
        // merely left unset.
        SubmergedSeabed.ConfigureBackdrop(open, overrides);
        Assert.Equal(0, F(overrides, "_SeabedRectCount"));
    });

    [Fact]
    public void The_ocean_look_writes_the_backdrop_onto_the_open_sea() => session.OnClient(() =>
    {
        NavalWaterAppearance.Select(3);
        var open = OpenSea();
        NavalWaterAppearance.Apply(open, 2);
        // Only shows that Apply reaches the backdrop step; the exact list is checked in the test
        // above.
        Assert.True(F(open.PropertyBlock, "_SeabedRectCount") >= 1);
    });

    /// <summary>
    /// No terrain controller is attached, which is what makes ConfigureBackdrop treat this surface
    /// as open sea.
    /// </summary>
    MeshRenderer OpenSea()
    {
        var open = Surface("Open sea", 400, new Vector3(0, 0, -9000));
        open.SceneObject.Name = "Open sea surface";
        return open;
    }

}

/// <summary>A sea of its own with two terrain waters, one too small: one rectangle, zeros after it.</summary>
public sealed class SeabedBackdropTests
{
    static MeshRenderer Surface(string terrainName, float size, Vector3 at, bool controlled)
    {
        var terrain = new SceneObject(terrainName);
        terrain.Transform.Position = at;
        var surface = new SceneObject("Water");
        surface.Transform.SetParent(terrain.Transform, worldPositionStays: false);
        surface.Transform.LocalScale = new Vector3(size / 10, 1, size / 10);
        var renderer = surface.AddComponent<PrimitiveRenderer>();
        renderer.Shape = PrimitiveType.Plane;
        renderer.Material = OceanSurface.Material;
        // The link to the surface is what ConfigureBackdrop finds a terrain water by; without it
        // the surface only counts as open sea.
        if (controlled) terrain.AddComponent<TerrainWaterController>().water3DObject = surface;
        return renderer;
    }

    [Fact]
    public void Only_waters_of_twenty_by_twenty_are_listed_and_the_rest_is_zero()
    {
        using var scope = new World(new WorldOptions { Preferences = Preferences.InMemory() }).Enter();
        Surface("Terrain Wide", 40, new Vector3(100, 0, 200), controlled: true);
        Surface("Terrain Narrow", 15, new Vector3(-100, 0, 0), controlled: true);
        var open = Surface("Open", 400, Vector3.Zero, controlled: false);
        var overrides = new MaterialPropertyBlock();
        SubmergedSeabed.ConfigureBackdrop(open, overrides);
        Assert.Equal(1f, overrides.TryGetFloat("_SeabedRectCount", out var count) ? count : -1);
        Assert.True(overrides.TryGetVectorArray("_SeabedRects", out var rects));
        // Centred on (100, 200) and 40 wide, the water begins at 100 - 20 = 80 and 200 - 20 = 180.
        // The 15-unit water is left out.
        Assert.Equal(new Vector4(80, 180, 1 / 40f, 1 / 40f), rects[0]);
        // Unused places must hold zeros, since the array is longer than the count.
        Assert.All(rects.Skip(1), r => Assert.Equal(Vector4.Zero, r));
    }
}

/// <summary>The server builds no bed: the terrain water surfaces of its world stay bare.</summary>
public sealed class SubmergedSeabedServerTests(WaterSeaSession sea) : IClassFixture<WaterSeaSession>
{
    /// <summary>
    /// The surface is 60 units wide and uses the sea's shader, so neither its size nor its material
    /// explains the missing bed.
    /// </summary>
    [Fact]
    public void A_headless_world_builds_nothing() => sea.Session.OnServer(() =>
    {
        var terrain = new SceneObject("Terrain Server");
        var surface = new SceneObject("Water");
        surface.Transform.SetParent(terrain.Transform);
        surface.Transform.LocalScale = new Vector3(6, 1, 6);
        var renderer = surface.AddComponent<PrimitiveRenderer>();
        renderer.Shape = PrimitiveType.Plane;
        renderer.Material = new Material("Server sea", Shader.Find(OceanSurface.ShaderName));
        SubmergedSeabed.Apply(surface, true);
        Assert.Null(surface.GetComponent<SubmergedSeabed>());
        var overrides = new MaterialPropertyBlock();
        SubmergedSeabed.ConfigureBackdrop(renderer, overrides);
        // The count is written as 0 even here; the fallback of -1 would expose a value left unset.
        Assert.Equal(0f, overrides.TryGetFloat("_SeabedRectCount", out var count) ? count : -1);
        // The server's world is shared through the fixture, so the terrain must not stay in it.
        EngineObject.Destroy(terrain);
    });
}
