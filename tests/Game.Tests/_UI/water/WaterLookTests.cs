/*
 * Applies the game's water looks inside one running client and checks the values they leave in
 * each renderer's MaterialPropertyBlock. WaterSeaSession is the class fixture, so one session and
 * its scene serve all the tests here, while xUnit builds a new WaterLookTests for each case and
 * disposes it afterwards. A test finds or builds a renderer with WaterOf, LooseOn or Plane,
 * applies a look, then reads the block through Vec, F and Tex. The bodies run inside
 * session.OnClient, because World.Current and Prefs must mean the client's world. What a test
 * changes in the scene outlives it unless the test or Dispose puts it back.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Prefs;
using Zav.Engine.Rendering;
using Zav.Game.Model.Settings;
using Zav.Game.SkillEffects;
using Zav.Game.Tests.Hud;
using Zav.Game.UI;
using Zav.Game.Worlds.Mapping;

namespace Zav.Game.Tests.Water;

/// <summary>A captain at sea on the game's server (memory hub, the shipped world), shared by the water look tables.</summary>
public sealed class WaterSeaSession : IDisposable
{
    internal HudSession Session { get; } = new();

    public void Dispose() => Session.Dispose();
}

/// <summary>
/// The water looks on the client's shipped sea, read back from the renderers' own overrides: the
/// sea styles, each map's look and shore, the lava map, flat water on terrains and loose surfaces,
/// the terrain controller's switching and the special map's surface and backdrop.
/// </summary>
public sealed class WaterLookTests(WaterSeaSession sea) : IClassFixture<WaterSeaSession>, IDisposable
{
    readonly HudSession session = sea.Session;
    /// <summary>
    /// Objects a test adds to the shared scene, destroyed in Dispose so that later cases do not
    /// meet them. Planes are not listed themselves, since they hang under a holder that is.
    /// </summary>
    readonly List<SceneObject> fixtures = new();

    /// <summary>
    /// Runs after each case. The global re-apply comes last so that it works from the restored mode
    /// and with no stored version; earlier, it could spread a case's own preferences over the
    /// shared terrains.
    /// </summary>
    public void Dispose() => session.OnClient(() =>
    {
        foreach (var fixture in fixtures) EngineObject.Destroy(fixture);
        Prefs.SetInt(ClientSettings.WaterQuality3DKey, 1);
        Prefs.DeleteKey(NavalWaterAppearance.VersionPreference);
        TerrainWaterController.ApplyWaterQualityGlobally(true);
    });

    /// <summary>
    /// The controller's name is "Terrain " plus the map code, so "4-1" finds "Terrain 4-1" and
    /// "Start" finds "Terrain Start". Single throws when none or several match, so a renamed
    /// terrain fails here and not in a later assertion.
    /// </summary>
    static MeshRenderer WaterOf(string code) =>
        World.Current.Scene.FindObjectsOfType<TerrainWaterController>().Single(c => c.Name == "Terrain " + code).water3DObject!.GetComponent<MeshRenderer>()!;

    /// <summary>
    /// An unset property throws with its name, so a look that forgot to write a value cannot pass
    /// as one that wrote zero.
    /// </summary>
    static Vector4 Vec(MaterialPropertyBlock block, string name) => block.TryGetVector(name, out var v) ? v : throw new Xunit.Sdk.XunitException(name + " is not set");
    static float F(MaterialPropertyBlock block, string name) => block.TryGetFloat(name, out var v) ? v : throw new Xunit.Sdk.XunitException(name + " is not set");
    /// <summary>
    /// Unlike Vec and F, a missing texture does not throw here; the caller's comparison with the
    /// expected name fails instead.
    /// </summary>
    static string Tex(MaterialPropertyBlock block, string name) => block.TryGetTexture(name, out var t) ? t.Name : "";

    /// <summary>
    /// Leaves W out of the comparison, so the alpha of a colour is not checked.
    /// </summary>
    static void Near(Vector3 expected, Vector4 actual) => Assert.True(Vector3.Distance(expected, new Vector3(actual.X, actual.Y, actual.Z)) < 1e-4f, $"{expected} != {actual}");

    /// <summary>An ocean surface that belongs to the map object itself, not to its terrain: loose water.</summary>
    MeshRenderer LooseOn(string mapName)
    {
        var map = World.Current.Scene.FindObjectsOfType<Map>().Single(m => m.Name == mapName);
        var loose = new SceneObject("Loose sea");
        // With worldPositionStays off the new object keeps its local placement, so it lands
        // relative to the map; together with the map's own mesh this lays it over that map.
        loose.Transform.SetParent(map.Transform, worldPositionStays: false);
        fixtures.Add(loose);
        var renderer = loose.AddComponent<MeshRenderer>();
        renderer.Mesh = map.GetComponent<MeshRenderer>()!.Mesh;
        renderer.Material = OceanSurface.Material;
        return renderer;
    }

    /// <summary>
    /// Columns are the style, the green part of _DeepWaterColor, _NormalTiling and _Specular.
    /// Styles 4 and 7 expect the same numbers.
    /// </summary>
    public static readonly TheoryData<int, float, float, float> Styles = new()
    {
        { 1, 0.2f, 0.44f, 0.18f },
        { 2, 0.08f, 0.56f, 0.22f },
        { 3, 0.13f, 0.48f, 0.32f },
        { 4, 0.035f, 0.6f, 0.18f },
        { 7, 0.035f, 0.6f, 0.18f },
    };

    [Theory]
    [MemberData(nameof(Styles))]
    public void A_family_four_map_takes_only_the_style(int style, float deepGreen, float tiling, float specular) => session.OnClient(() =>
    {
        // On this map the style's numbers arrive unchanged and the shore stays off, whereas map
        // 1-1 below replaces them with its own.
        var water = WaterOf("4-1");
        NavalWaterAppearance.Apply(water, style);
        var block = water.PropertyBlock!;
        Assert.Equal(deepGreen, Vec(block, "_DeepWaterColor").Y, 4);
        Assert.Equal(tiling, F(block, "_NormalTiling"), 4);
        Assert.Equal(specular, F(block, "_Specular"), 4);
        // The same for all five styles, so it is not a column of the table.
        Assert.Equal(0.85f, F(block, "_NormalStrength"), 4);
        Assert.Equal(0, F(block, "_ShoreEnabled"));
    });

    [Fact]
    public void Style_zero_keeps_the_material_s_own_values() => session.OnClient(() =>
    {
        var water = WaterOf("4-2");
        NavalWaterAppearance.Apply(water, 0);
        // The expected colour is read from the material and not written out here, so retuning the
        // material does not break the test.
        Assert.True(OceanSurface.Material.TryGetColor("_DeepWaterColor", out var own));
        Near(new Vector3(own.R, own.G, own.B), Vec(water.PropertyBlock!, "_DeepWaterColor"));
        // A material without _NormalTiling makes the expected value -1, which cannot be mistaken
        // for a real tiling of zero.
        Assert.Equal(OceanSurface.Material.TryGetFloat("_NormalTiling", out var tiling) ? tiling : -1, F(water.PropertyBlock!, "_NormalTiling"));
    });

    [Fact]
    public void In_enhanced_3D_a_blue_map_ends_with_its_own_colours_over_the_style() => session.OnClient(() =>
    {
        var water = WaterOf("1-1");
        // This test stores no version and expects _LegacySea 0 below; the 3D 1 test stores version
        // 1 and expects 1.
        NavalWaterAppearance.Apply(water, NavalWaterAppearance.StyleFor(water));
        var block = water.PropertyBlock!;
        Near(new(0.012f, 0.095f, 0.15f), Vec(block, "_DeepWaterColor"));
        Near(new(0.035f, 0.28f, 0.36f), Vec(block, "_MainColor"));
        // Neither 0.72 nor the tiling of 0.52 below occurs among the values expected for the plain
        // styles (0.85, and 0.44 to 0.6), so they can only be the map's own, written over the
        // style.
        Assert.Equal(0.72f, F(block, "_NormalStrength"), 4);
        Assert.Equal(0.52f, F(block, "_NormalTiling"), 4);
        Assert.Equal(0, F(block, "_LegacySea"));
        Assert.Equal("BlueShore11", Tex(block, "_ShoreDistance"));
        Assert.Equal(1, F(block, "_ShoreEnabled"));
        var area = water.Bounds;
        var bounds = Vec(block, "_ShoreBounds");
        // The shore bounds pack the smallest X and Z with one over the size, so (x - min) *
        // inverse runs from 0 at one edge to 1 at the other. The comparison can be exact because
        // the test repeats the same arithmetic.
        Assert.Equal((area.Min.X, area.Min.Z, 1 / area.Size.X, 1 / area.Size.Z), (bounds.X, bounds.Y, bounds.Z, bounds.W));
    });

    /// <summary>
    /// The shore's name cannot be built from the map code alone: 2-3 and 3-4 use their own digits,
    /// but Start uses BlueShore21.
    /// </summary>
    [Theory]
    [InlineData("Start", "WaterBlueSix", "BlueShore21", 1.05f)]
    [InlineData("2-3", "WaterSnow", "SnowShore23", 0.95f)]
    [InlineData("3-4", "WaterTropical", "TropicalShore34", 1.05f)]
    public void In_3D_1_each_map_takes_its_group_s_texture_and_its_own_shore(string code, string texture, string shore, float normalStrength) => session.OnClient(() =>
    {
        // Stored before the look is applied, because Apply has to find the version already in
        // place to give the legacy sea.
        Prefs.SetInt(NavalWaterAppearance.VersionPreference, 1);
        var water = WaterOf(code);
        NavalWaterAppearance.Apply(water, NavalWaterAppearance.StyleFor(water));
        var block = water.PropertyBlock!;
        Assert.Equal(1, F(block, "_LegacySea"));
        Assert.Equal(texture, Tex(block, "_FlatTexture"));
        Assert.Equal(shore, Tex(block, "_ShoreDistance"));
        Assert.Equal(normalStrength, F(block, "_NormalStrength"), 4);
        Assert.Equal(0.26f, F(block, "_MapTextureStrength"), 4);
    });

    /// <summary>
    /// The last two columns each follow one switch: the tint is 1 under the terrain and 0.68 on a
    /// loose surface in either mode, and the map strength is 0.28 in 3D and 0 in flat mode on
    /// either surface.
    /// </summary>
    [Theory]
    [InlineData(true, true, 1f, 0.28f)]
    [InlineData(false, true, 1f, 0f)]
    [InlineData(true, false, 0.68f, 0.28f)]
    [InlineData(false, false, 0.68f, 0f)]
    public void The_lava_map_takes_the_lava_look_brighter_under_its_terrain(bool use3D, bool underTerrain, float tint, float mapStrength) => session.OnClient(() =>
    {
        var water = underTerrain ? WaterOf("4-4") : LooseOn("Map 4-4");
        // The two modes have separate entry points. ApplyOcean also reports whether it took the
        // surface, so a refusal fails here before any value is read.
        if (use3D) NavalWaterAppearance.Apply(water, NavalWaterAppearance.StyleFor(water));
        else Assert.True(FlatWaterAppearance.ApplyOcean(water, 2));
        var block = water.PropertyBlock!;
        Assert.Equal("WaterLava44", Tex(block, "_FlatTexture"));
        Assert.Equal(1 / 22f, F(block, "_FlatTextureScale"), 5);
        Assert.Equal(tint, Vec(block, "_FlatTextureTint").X, 4);
        // Fixed for this map in all four cases, even on the loose surface, instead of following
        // the renderer's bounds as on map 1-1. Read in the same packing, it spans 300 units each
        // way: X from -42.5 to 257.5 and Z from 971 to 1271.
        Assert.Equal(new Vector4(-42.5f, 971, 1 / 300f, 1 / 300f), Vec(block, "_ShoreBounds"));
        Assert.Equal(mapStrength, F(block, "_MapTextureStrength"), 4);
        // This flag is what tells the modes apart; the lava texture is set in both, so its name
        // alone does not prove flat water.
        Assert.Equal(use3D ? 0 : 1, F(block, "_FlatTextureEnabled"));
        Near(new(0.13f, 0.16f, 0.055f), Vec(block, "_MainColor"));
    });

    [Fact]
    public void Flat_water_is_twice_as_bright_on_a_terrain_surface_as_on_a_loose_one() => session.OnClient(() =>
    {
        var terrain = WaterOf("4-1");
        Assert.True(FlatWaterAppearance.ApplyOcean(terrain, 2));
        // The same call with 2 gives a tint of 1 on the lava map, so the argument alone does not
        // decide the tint; the map's look has a part in it.
        Assert.Equal(new Vector4(2, 2, 2, 1), Vec(terrain.PropertyBlock!, "_FlatTextureTint"));
        Assert.Equal(1 / 15f, F(terrain.PropertyBlock!, "_FlatTextureScale"), 5);
        Assert.Equal(WaterTextures.Sparkle, Tex(terrain.PropertyBlock!, "_FlatTexture"));
        var loose = LooseOn("Map 4-1");
        // The loose surface goes in through the controller's static entry point instead of
        // ApplyOcean, so this half covers that route as well.
        TerrainWaterController.ApplyFlatWater(loose);
        Assert.Equal(1.1f, Vec(loose.PropertyBlock!, "_FlatTextureTint").X, 4);
        Assert.Equal(1, F(loose.PropertyBlock!, "_FlatSparkle"));
    });

    [Fact]
    public void Flat_mode_shows_the_ocean_surface_flat_and_a_plain_surface_gives_way_to_the_painted_terrain() => session.OnClient(() =>
    {
        var controller = World.Current.Scene.FindObjectsOfType<TerrainWaterController>().Single(c => c.Name == "Terrain 4-3");
        var water = controller.water3DObject!;
        var terrain = controller.GetComponent<Terrain>()!;
        // First step: the renderer still has the ocean material, so flat mode keeps the water
        // object and only switches its look, leaving the ground undrawn.
        controller.ApplySetting(false);
        Assert.True(water.ActiveSelf);
        Assert.False(terrain.DrawGround);
        Assert.Equal(1, F(water.GetComponent<MeshRenderer>()!.PropertyBlock!, "_FlatTextureEnabled"));

        var renderer = water.GetComponent<MeshRenderer>()!;
        // Second step: with a material that is not the ocean's, flat mode hides the water object
        // and draws the terrain with the sparkle texture as its first layer.
        renderer.Material = Material.Unlit(Color.White, "plain sea");
        controller.ApplySetting(false);
        Assert.False(water.ActiveSelf);
        Assert.True(terrain.DrawGround);
        Assert.Equal(WaterTextures.Sparkle, terrain.FirstLayerTexture!.Name);
        Assert.Equal(0, F(terrain.LayerOverrides, Terrain.Smoothness0));

        // The ocean material must be back before 3D is applied, and also because the terrain is
        // shared: Dispose restores preferences but not a renderer's material.
        renderer.Material = OceanSurface.Material;
        controller.ApplySetting(true);
        Assert.True(water.ActiveSelf);
        Assert.False(terrain.DrawGround);
        // The layer painted with sparkle in the step before has to be swapped back, not merely
        // hidden.
        Assert.Equal(FlatWaterAppearance.SeaLayerName, terrain.FirstLayerTexture!.Name);
    });

    /// <summary>
    /// Columns are the stored mode, whether the water object is active, and whether depth is
    /// expected; either condition failing is enough to leave the camera alone.
    /// </summary>
    [Theory]
    [InlineData(1, true, true)]
    [InlineData(1, false, false)]
    [InlineData(0, true, false)]
    public void A_camera_is_asked_for_depth_only_in_3D_with_the_water_shown(int stored, bool waterShown, bool asked) => session.OnClient(() =>
    {
        var controller = World.Current.Scene.FindObjectsOfType<TerrainWaterController>().Single(c => c.Name == "Terrain 3-3");
        var holder = new SceneObject("Depth test camera");
        fixtures.Add(holder);
        var camera = holder.AddComponent<Camera>();
        Prefs.SetInt(ClientSettings.WaterQuality3DKey, stored);
        controller.water3DObject!.SetActive(waterShown);
        controller.PrepareWaterCamera(camera);
        // Shown again before the assertion, so that a failing case does not leave the shared map's
        // water hidden for the tests after it.
        controller.water3DObject.SetActive(true);
        Assert.Equal(asked, camera.DepthTextureRequested);
    });

    [Fact]
    public void The_settings_window_s_event_switches_every_terrain_once_and_the_version_gives_the_legacy_sea() => session.OnClient(() =>
    {
        var controllers = World.Current.Scene.FindObjectsOfType<TerrainWaterController>();
        // Pins the number of terrains with water in the shipped world, so that the Assert.All
        // checks below cannot pass on an empty or shortened list. Adding or removing such a map
        // changes it.
        Assert.Equal(17, controllers.Length);
        KeyListPanel.RaiseWaterQualityChanged(false);
        Assert.All(controllers, c => Assert.Equal(1, F(c.water3DObject!.GetComponent<MeshRenderer>()!.PropertyBlock!, "_FlatTextureEnabled")));
        // Storing the version changes nothing by itself here; the event raised next makes the
        // controllers read it, so this order matters.
        Prefs.SetInt(NavalWaterAppearance.VersionPreference, 1);
        KeyListPanel.RaiseWaterQualityChanged(true);
        Assert.All(controllers, c =>
        {
            var block = c.water3DObject!.GetComponent<MeshRenderer>()!.PropertyBlock!;
            Assert.Equal(0, F(block, "_FlatTextureEnabled"));
            Assert.Equal(1, F(block, "_LegacySea"));
        });
    });

    [Fact]
    public void A_special_map_shows_its_surface_and_darker_backdrop_in_both_modes_with_minimap_copies() => session.OnClient(() =>
    {
        var holder = new SceneObject("Special sea");
        // Kept inactive while it is put together, so the controller does not start before its
        // fields are set. SetActive(true) then starts it with mode 0 stored, and the flat tints
        // appear without a call to ApplySetting.
        holder.SetActive(false);
        fixtures.Add(holder);
        var surface = Plane(holder, "Surface");
        var backdrop = Plane(holder, "Backdrop");
        var special = holder.AddComponent<SpecialMapWaterController>();
        (special.surface, special.backdrop, special.surface3DMaterial, special.backdrop3DMaterial) = (surface, backdrop, OceanSurface.Material, OceanSurface.Material);
        Prefs.SetInt(ClientSettings.WaterQuality3DKey, 0);
        holder.SetActive(true);
        Assert.Equal(2, Vec(surface.PropertyBlock!, "_FlatTextureTint").X, 4);
        Assert.Equal(1.1f, Vec(backdrop.PropertyBlock!, "_FlatTextureTint").X, 4);

        special.ApplySetting(true);
        // A plane the controller does not know, given the ordinary look for comparison. It shows
        // what the backdrop's colours would be without darkening.
        var reference = Plane(holder, "Reference");
        NavalWaterAppearance.Apply(reference, NavalWaterAppearance.StyleFor(reference));
        var (lit, dark) = (Vec(reference.PropertyBlock!, "_DeepWaterColor"), Vec(backdrop.PropertyBlock!, "_DeepWaterColor"));
        // The factor covers the whole vector, W included: a component of 0.5 in the reference must
        // be 0.36 in the backdrop.
        Assert.Equal(lit * 0.72f, dark);
        Assert.Equal(Vec(reference.PropertyBlock!, "_MainColor") * 0.72f, Vec(backdrop.PropertyBlock!, "_MainColor"));
        Assert.Equal(0, F(backdrop.PropertyBlock!, "_SunStrength"));
        Assert.Equal(0, F(backdrop.PropertyBlock!, "_SeabedStrength"));

        // Single also proves that each renderer has exactly one minimap copy after both modes have
        // been applied.
        var copies = new[] { surface, backdrop }.Select(r => r.Transform.Children.Single(c => c.SceneObject.Name == SpecialMapWaterController.MinimapCopyName).SceneObject).ToArray();
        Assert.All(copies, c => Assert.Equal(Layers.NameToLayer("TerrainMinimap"), c.Layer));
        Assert.Same(surface.Mesh, copies[0].GetComponent<MeshRenderer>()!.Mesh);
        Assert.Same(backdrop.Mesh, copies[1].GetComponent<MeshRenderer>()!.Mesh);
        special.ApplySetting(false);
        // Each copy counts itself plus its children, so a total of 2 means that neither has any:
        // another switch of mode must not nest copies inside copies.
        Assert.Equal(2, copies.Sum(c => c.Transform.Children.Count + 1));
    });

    [Fact]
    public void The_shipped_special_map_carries_its_sea_and_backdrop_on_the_ocean_with_minimap_copies() => session.OnClient(() =>
    {
        // The search includes inactive objects, so the map is found even while it is switched off.
        // The Instance component beside the controller tells the shipped map from a holder built
        // by a test.
        var special = World.Current.Scene.FindObjectsOfType<SpecialMapWaterController>(includeInactive: true).Single(c => c.GetComponent<Zav.Game.Worlds.Instance>() != null);
        Assert.True(OceanSurface.Uses(special.surface));
        Assert.True(OceanSurface.Uses(special.backdrop));
        Assert.Equal(SeaWaterLayout.BackdropName, special.backdrop!.Name);
        // The backdrop has to reach beyond the surface, or it could not show around its edges.
        Assert.True(special.backdrop.Bounds.Size.X > special.surface!.Bounds.Size.X);
        Assert.Equal(0, F(special.surface.PropertyBlock!, "_FlatTextureEnabled"));
        // The minimap copy must hang under the very object whose renderer it copies.
        Assert.Same(special.surface, special.minimapSurface!.Transform.Parent!.SceneObject.GetComponent<MeshRenderer>());
    });

    /// <summary>
    /// Builds an ocean surface under the holder. The caller must have put the holder in fixtures,
    /// because the plane is not registered here.
    /// </summary>
    static MeshRenderer Plane(SceneObject holder, string name)
    {
        var plane = new SceneObject(name);
        plane.Transform.SetParent(holder.Transform, worldPositionStays: false);
        var renderer = plane.AddComponent<MeshRenderer>();
        renderer.Mesh = PrimitiveMeshes.BuildGrid(100, 2, 2);
        renderer.Material = OceanSurface.Material;
        return renderer;
    }
}
