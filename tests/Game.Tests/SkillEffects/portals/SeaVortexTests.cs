/*
 * Runs the vortex component inside a loaded client world and reads its internal state after a
 * number of frames. The constructor loads the world, lays out the water and runs one frame; tests
 * then use either the shipped portals through Vortex or one of their own through PortalOn. Reads
 * and changes go through On, which enters the client world, because lookups such as
 * MapPortal.Active and World.Current depend on the world entered. Frames are run outside that
 * scope, and a change to a setting or field needs at least one frame before its effect is read.
 */
using System.Numerics;
using Zav.Engine.Content;
using Zav.Engine.Core;
using Zav.Engine.Prefs;
using Zav.Engine.Rendering;
using Zav.Game.Model.Settings;
using Zav.Game.SkillEffects;
using Zav.Game.Tests.Worlds;
using Zav.Game.UI;
using Zav.Game.Worlds.Mapping;

namespace Zav.Game.Tests.Effects;

/// <summary>
/// The vortex portals of the shipped world on a drawing client without a window (its map
/// presentation registered, the sea's water laid out): the whirlpool quad and the minimap disc,
/// the shader's turn, texture and water colour per map, the buoy with its body and bob, and
/// building and releasing with the component; a dedicated server gets none of it.
/// </summary>
public sealed class SeaVortexTests : IDisposable
{
    readonly LoadedWorlds worlds = new();
    readonly World client;

    public SeaVortexTests()
    {
        client = worlds.Load(server: false, new ClientMapPresentation());
        // The sea is laid out before the first frame, so the vortices already find their map's
        // water when they update.
        using (client.Enter()) SeaWaterLayout.Build();
        client.RunFrames(1);
    }

    public void Dispose() => worlds.Dispose();

    /// <summary>
    /// Enters the client world for the length of the call and returns what was read. It needs a
    /// result, so callers that merely act return a dummy 0 or the value they assigned.
    /// </summary>
    T On<T>(Func<T> read)
    {
        using var scope = client.Enter();
        return read();
    }

    /// <summary>
    /// Single throws when the id is missing or appears twice, so a test cannot quietly check the
    /// wrong portal.
    /// </summary>
    static MapPortal Portal(string id) => MapPortal.Active.Single(p => p.portalId == id);
    static SeaVortex Vortex(string id) => Portal(id).GetComponent<SeaVortex>()!;
    /// <summary>
    /// A missing property becomes NaN, which equals no expected number; a default of 0 would let
    /// the flat-water checks pass with nothing set.
    /// </summary>
    static float F(MaterialPropertyBlock block, string name) => block.TryGetFloat(name, out var v) ? v : float.NaN;

    /// <summary>
    /// Sets the stored preference and applies the choice to the water as well, so the two agree.
    /// The vortex picks it up on a later frame.
    /// </summary>
    void Set3D(bool on) => On(() =>
    {
        Prefs.SetInt(ClientSettings.WaterQuality3DKey, on ? 1 : 0);
        TerrainWaterController.ApplyWaterQualityGlobally(on);
        return 0;
    });

    /// <summary>A portal of the test's own on a shipped map, leading to another (or nowhere), with its vortex.</summary>
    SeaVortex PortalOn(string mapName, string? destination, Vector3 local = default) => On(() =>
    {
        var maps = World.Current.Scene.FindObjectsOfType<Map>();
        var portalObject = new SceneObject("Portal test") { Layer = Layers.IgnoreRaycast };
        // The object stays inactive while its portal is filled in, so the portal first becomes
        // active with its id, source map and destination already set.
        portalObject.SetActive(false);
        portalObject.Transform.SetParent(maps.Single(m => m.Name == mapName).Transform, worldPositionStays: false);
        portalObject.Transform.LocalPosition = local;
        var portal = portalObject.AddComponent<MapPortal>();
        portal.portalId = "test";
        portal.sourceMap = maps.Single(m => m.Name == mapName);
        portal.destinationMap = destination == null ? null : maps.Single(m => m.Name == destination);
        portalObject.SetActive(true);
        // AddTo comes last because the vortex builds itself from the finished portal. It returns
        // null on a dedicated server, but this world is a client.
        return SeaVortex.AddTo(portal)!;
    });

    [Fact]
    public void Each_quellmar_portal_gets_a_whirlpool_quad_and_a_minimap_disc_of_two_rings_and_four_arms()
    {
        Assert.Equal(["Quellmar Gate", "Quellmar Return"], On(() => MapPortal.Active.Where(p => p.GetComponent<SeaVortex>() != null).Select(p => p.portalId).Order().ToArray()));
        var vortex = On(() => Vortex("Quellmar Gate"));
        var r = vortex.outerRadius;
        var quad = vortex.mesh!;
        // The corners lie 1.4 radii out, so a radius of 10 gives a quad from -14 to 14. The UVs
        // reach 1 at the corners, which puts the outer radius at 1 / 1.4, about 0.714.
        Assert.Equal([new(-1.4f * r, 0, -1.4f * r), new(-1.4f * r, 0, 1.4f * r), new(1.4f * r, 0, 1.4f * r), new(1.4f * r, 0, -1.4f * r)], quad.Vertices);
        Assert.Equal([new(-1, -1, 1), new(-1, 1, 1), new(1, 1, 1), new(1, -1, 1)], quad.Uvw);
        Assert.Equal([0, 1, 2, 0, 2, 3], quad.GetTriangles());
        Assert.Equal(new Vector3(0, 0.28f, 0), vortex.visual!.Transform.LocalPosition);

        var disc = vortex.minimapMesh!;
        // Two rings of 97 spokes (two vertices each), then four arms of 73 point pairs.
        Assert.Equal(2 * 97 * 2 + 4 * 73 * 2, disc.Vertices.Length);
        // 97 spokes bound 96 segments and 73 pairs bound 72, with two triangles in each: 384 + 576
        // = 960 triangles, or 2880 indices.
        Assert.Equal((2 * 96 * 2 + 4 * 72 * 2) * 3, disc.GetTriangles().Length);
        // The height is 0.015 times the distance from the centre, so the disc rises slightly
        // towards its rim.
        Assert.Equal(new Vector3(0.76f * r, 0.015f * 0.76f * r, 0), disc.Vertices[0]);
        Assert.Equal(new Color(0.85f, 0.83f, 0.72f, 0), disc.Colors[1]);
        // The second ring starts after the 97 * 2 = 194 vertices of the first.
        Assert.Equal(new Vector3(0.82f * r, 0.015f * 0.82f * r, 0), disc.Vertices[194]);
        // The arms follow both rings, at index 388.
        var arm0 = 4 * 97;
        Assert.Equal(0.13f * r, disc.Vertices[arm0].X, 4);
        Assert.Equal(-0.18f, disc.Vertices[arm0].Z, 4);
        Assert.Equal(0f, disc.Colors[arm0].A, 4);
        // Pair 36 is halfway along the 0 to 72 of an arm: the arm starts transparent and has
        // reached 0.88 there.
        Assert.Equal(0.88f, disc.Colors[arm0 + 36 * 2].A, 4);
        Assert.Equal((Layers.NameToLayer("TerrainMinimap"), new Vector3(0, 0.32f, 0), false),
            (vortex.minimapVisual!.Layer, vortex.minimapVisual.Transform.LocalPosition, vortex.minimapRenderer!.Enabled));
        Assert.Equal((2, "QuellmarSeaVortex", false), (vortex.visual.Layer, vortex.material!.Name, vortex.ownsMaterial));
        // Surface and disc share one material, so what differs between them has to be set per
        // renderer.
        Assert.Same(vortex.material, vortex.minimapRenderer.Material);
    }

    /// <summary>
    /// The expected rate is the speed divided by 112: 28 / 112 = 0.25 and 56 / 112 = 0.5 per
    /// second.
    /// </summary>
    [Theory]
    [InlineData(28f, 0.25f)]
    [InlineData(56f, 0.5f)]
    public void On_the_3D_sea_the_whirlpool_turns_with_game_time_and_on_flat_water_it_stands_still(float degreesPerSecond, float perSecond)
    {
        On(() => Vortex("Quellmar Gate").degreesPerSecond = degreesPerSecond);
        client.RunFrames(120, 1.0 / 60);
        var (time, turned, match) = On(() => ((float)client.Clock.Time, F(Vortex("Quellmar Gate").surfaceRenderer!.PropertyBlock!, "_VortexTime"), F(Vortex("Quellmar Gate").surfaceProperties!, "_MatchWater")));
        // Guards the next check: with a clock still at zero, any rate would match.
        Assert.True(time > 1.9f);
        // The turn is the game time multiplied by the rate, so after 2 seconds at 56 degrees per
        // second it stands near 1.
        Assert.Equal(time * perSecond, turned, 4);
        Assert.Equal(1, match);

        Set3D(false);
        client.RunFrames(30, 1.0 / 60);
        var still = On(() => Vortex("Quellmar Gate").surfaceProperties!);
        Assert.Equal((0f, 0f), (F(still, "_VortexTime"), F(still, "_MatchWater")));
    }

    /// <summary>
    /// The lava map is the odd one out: it has a larger scale, 1 / 22, and does not blend with the
    /// water.
    /// </summary>
    [Theory]
    [InlineData("Map 4-4", "Water2D/WaterLava44", 1 / 22f, false)]
    [InlineData("Map 2-4", "Water2D/WaterTropical", 1 / 28f, true)]
    [InlineData("Map 3-3", "Water2D/WaterSnow", 1 / 28f, true)]
    [InlineData("Map 1-2", "Water2D/WaterBlueSix", 1 / 28f, true)]
    [InlineData("Map Start", "Water2D/WaterBlueSix", 1 / 28f, true)]
    public void The_whirlpool_takes_its_maps_sea_texture_and_scale_and_blends_with_its_water_except_on_lava(string map, string texture, float scale, bool match)
    {
        var vortex = PortalOn(map, "Map Start");
        client.RunFrames(2);
        var (path, name, seaScale, matched, colour) = On(() =>
        {
            var o = vortex.surfaceProperties!;
            o.TryGetTexture("_SeaTexture", out var t);
            o.TryGetColor("_MapWaterColor", out var c);
            return (vortex.seaTexturePath, t?.Name, F(o, "_SeaScale"), F(o, "_MatchWater"), c);
        });
        Assert.Equal(texture, path);
        Assert.NotNull(name);
        Assert.Equal(scale, seaScale, 6);
        Assert.Equal(match ? 1 : 0, matched);
        // Lava does not blend, so there is no water colour to compare.
        if (!match) return;
        var expected = On(() =>
        {
            var water = vortex.owningWater!;
            // The colour must come from the water of the portal's own map, not from another map's
            // sea.
            Assert.Same(water.SceneObject.GetComponentInParent<Map>(includeInactive: true), vortex.GetComponent<MapPortal>()!.sourceMap);
            water.PropertyBlock!.TryGetColor("_DeepWaterColor", out var deep);
            water.PropertyBlock.TryGetColor("_MainColor", out var main);
            // 44% deep colour and 56% main colour: channels of 0.2 and 0.7 would give 0.2 + 0.56 *
            // 0.5 = 0.48.
            return Color.Lerp(deep, main, 0.56f);
        });
        Assert.Equal(expected.R, colour.R, 5);
        Assert.Equal(expected.G, colour.G, 5);
        Assert.Equal(expected.B, colour.B, 5);
        Assert.Equal(expected.A, colour.A, 5);
    }

    [Fact]
    public void The_sea_texture_is_loaded_again_only_when_its_path_changes()
    {
        var vortex = PortalOn("Map 2-4", "Map Start");
        client.RunFrames(1);
        var first = On(() => vortex.seaTexture);
        client.RunFrames(3);
        Assert.Same(first, On(() => vortex.seaTexture));
        // Just the field changes; the portal stays under Map 2-4 in the scene. The texture
        // therefore follows sourceMap, not the parent.
        On(() => vortex.GetComponent<MapPortal>()!.sourceMap = World.Current.Scene.FindObjectsOfType<Map>().Single(m => m.Name == "Map 4-4"));
        client.RunFrames(1);
        Assert.Equal("Water2D/WaterLava44", On(() => vortex.seaTexturePath));
        Assert.NotSame(first, On(() => vortex.seaTexture));
    }

    [Fact]
    public void Without_the_buoy_template_six_cylinders_of_sixteen_segments_carry_the_flag_at_1_785()
    {
        var vortex = On(() => Vortex("Quellmar Gate"));
        var (body, flag, label) = On(() => (vortex.buoy!.Transform.Find(SeaVortex.FallbackBodyName)!.SceneObject, vortex.flag!, vortex.pennant!.label!.Text));
        Assert.Null(On(() => vortex.buoy!.Transform.Find(SeaVortex.TemplateBodyName)));
        Assert.Equal(new Vector3(0.35f), body.Transform.LocalScale);
        Assert.Equal((new Vector3(0, 1.785f, 0), new Vector3(0.5f)), (flag.Transform.LocalPosition, flag.Transform.LocalScale));
        var mesh = vortex.buoyMesh!;
        // Each cylinder has 33 vertices, two for each of 16 segments and one more, and three
        // triangles per segment: 198 vertices and 864 indices in total.
        Assert.Equal(("Destination Buoy (runtime)", 6 * 33, 6 * 16 * 9), (mesh.Name, mesh.Vertices.Length, mesh.GetTriangles().Length));
        Color[] table = [new(0.16f, 0.19f, 0.18f), new(0.58f, 0.17f, 0.1f), new(0.76f, 0.71f, 0.55f), new(0.58f, 0.17f, 0.1f), new(0.24f, 0.28f, 0.25f), new(0.46f, 0.43f, 0.31f)];
        // The first vertex of each cylinder, 33 apart, stands for its colour; the second and
        // fourth share one.
        Assert.Equal(table, Enumerable.Range(0, 6).Select(c => mesh.Colors[c * 33]));
        // The mast: radius 0.075 from 1.1 to 6.0.
        Assert.Equal(new Vector3(0.075f, 1.1f, 0), mesh.Vertices[5 * 33]);
        Assert.Equal(6.0f, mesh.Vertices[5 * 33 + 1].Y, 5);
        Assert.Equal("PortalBuoy", On(() => body.GetComponent<MeshRenderer>()!.Material!.Name));
        Assert.Equal("4", label);
    }

    [Fact]
    public void A_buoy_template_gives_the_body_at_a_third_of_its_size_and_the_flag_at_1_4175()
    {
        // Registered before the portal is made, because the vortex chooses between template and
        // fallback body when it builds.
        ObjectTemplates.Register(ObjectTemplate.Build(SeaVortex.BuoyTemplateName, root =>
        {
            root.Transform.LocalScale = new Vector3(2);
            root.AddComponent<PrimitiveRenderer>();
        }));
        try
        {
            var vortex = PortalOn("Map Start", "Map 1-3");
            var (body, flag) = On(() => (vortex.buoy!.Transform.Find(SeaVortex.TemplateBodyName)!.SceneObject, vortex.flag!));
            // The 0.35 scale multiplies the template's own scale of 2 and does not replace it.
            Assert.Equal(new Vector3(0.7f), body.Transform.LocalScale);
            Assert.Equal(new Vector3(0, 1.4175f, 0), flag.Transform.LocalPosition);
            Assert.Null(vortex.buoyMesh);
            Assert.Null(On(() => vortex.buoy!.Transform.Find(SeaVortex.FallbackBodyName)));
        }
        finally { ObjectTemplates.Unregister(SeaVortex.BuoyTemplateName); }
    }

    /// <summary>
    /// A blank override counts as none. The fallback is the map's display name, which differs from
    /// its object name: Map 1-3 shows as 3-1.
    /// </summary>
    [Theory]
    [InlineData("  Kuzey Kapısı  ", "Kuzey Kapısı")]
    [InlineData("   ", "3-1")]
    [InlineData(null, "3-1")]
    public void The_label_is_the_trimmed_override_else_the_destinations_display_name(string? labelOverride, string label)
    {
        var vortex = PortalOn("Map Start", "Map 1-3");
        // The override is set after the vortex was built, so this also shows that a running
        // pennant takes up a new label.
        On(() => vortex.destinationLabelOverride = labelOverride);
        client.RunFrames(1);
        Assert.Equal((label, label), On(() => (vortex.DestinationLabel, vortex.pennant!.label!.Text)));
    }

    [Fact]
    public void A_portal_without_a_destination_has_no_buoy_and_no_pennant()
    {
        var vortex = PortalOn("Map Start", null);
        client.RunFrames(2);
        // The whirlpool itself does not depend on a destination; without one the label is an empty
        // string, not null.
        Assert.Equal((true, false, false, ""), On(() => (vortex.visual != null, vortex.buoy != null, vortex.pennant != null, vortex.DestinationLabel)));
        Assert.Null(On(() => vortex.SceneObject.GetComponentInChildren<PortalPennant>(includeInactive: true)));
    }

    [Fact]
    public void The_buoy_bobs_from_its_own_phase_on_the_3D_sea_and_holds_that_phase_on_flat_water()
    {
        var vortex = PortalOn("Map Start", "Map 2-4", new Vector3(40, 0, 70));
        client.RunFrames(90, 1.0 / 60);
        var (phase, time, height, cloth) = On(() =>
        {
            var p = vortex.Transform.Position;
            // The phase comes from the world position, so portals in different places bob out of
            // step: x = 40 and z = 70 would give 6.8 + 7.7 = 14.5.
            Assert.Equal(0.17f * p.X + 0.11f * p.Z, vortex.motionPhase, 4);
            return (vortex.motionPhase, (float)client.Clock.Time, vortex.buoy!.Transform.LocalPosition.Y, vortex.pennant!.currentTime);
        });
        // The phase acts as a head start in seconds, added to the time before scaling. The height
        // stays between 0.03 and 0.13, and the cloth below runs on the same sum.
        Assert.Equal(0.08f + 0.05f * MathF.Sin(1.35f * (phase + time)), height, 4);
        Assert.Equal(phase + time, cloth, 4);

        Set3D(false);
        client.RunFrames(1, 1.0 / 60);
        // The vertices are copied, since comparing an array with itself after it was rewritten in
        // place would prove nothing.
        var first = On(() => (vortex.buoy!.Transform.LocalPosition, vortex.pennant!.vertices.ToArray(), vortex.pennant.label!.GetSubMeshVertices(0)));
        client.RunFrames(20, 1.0 / 60);
        var later = On(() => (vortex.buoy!.Transform.LocalPosition, vortex.pennant!.vertices.ToArray(), vortex.pennant.label!.GetSubMeshVertices(0)));
        // The time drops out but the phase stays, so the buoy rests at its own height and not at a
        // common one.
        Assert.Equal(0.08f + 0.05f * MathF.Sin(1.35f * phase), first.Item1.Y, 4);
        Assert.Equal(first.Item1, later.Item1);
        Assert.Equal(first.Item2, later.Item2);
        Assert.Equal(first.Item3, later.Item3);
        Assert.Equal(phase, On(() => vortex.pennant!.currentTime), 4);
    }

    [Fact]
    public void Disabling_releases_every_object_mesh_and_owned_material_and_enabling_builds_them_again()
    {
        var vortex = PortalOn("Map 2-4", "Map Start");
        // The shipped vortices are counted as well, so the checks compare differences and not
        // absolute counts.
        var built = On(() => PortalVisualObjects.LiveCount(client));
        On(() => vortex.Enabled = false);
        client.RunFrames(1);
        var released = On(() => PortalVisualObjects.LiveCount(client));
        // Surface, disc, buoy, body and flag with linen, ties and label (8 objects); the quad, disc,
        // buoy, cloth and tie meshes (5); the ink (1). The shipped whirlpool material is shared, not owned.
        Assert.Equal(14, built - released);
        Assert.Empty(On(() => vortex.Transform.Children.ToArray()));
        Assert.Equal((null, null, null, null, null, false), On(() => (vortex.visual, vortex.mesh, vortex.minimapMesh, vortex.pennant, vortex.material, vortex.ownsMaterial)));
        // Either a cleared reference or an emptied mesh is accepted.
        Assert.Equal(0, On(() => vortex.buoyMesh?.Vertices.Length ?? 0));

        On(() => vortex.Enabled = true);
        // No frame is run before this count, so enabling has to build everything at once.
        Assert.Equal(built, On(() => PortalVisualObjects.LiveCount(client)));
        Assert.Equal(["Destination Buoy", "Minimap Vortex Visual", "Sea Vortex Visual"], On(() => vortex.Transform.Children.Select(c => c.SceneObject.Name).Order().ToArray()));
        On(() => { EngineObject.Destroy(vortex.SceneObject); return 0; });
        client.RunFrames(1);
        // Destroying the portal must release as much as disabling did, or its meshes and ink would
        // outlive it.
        Assert.Equal(released, On(() => PortalVisualObjects.LiveCount(client)));
    }

    [Fact]
    public void A_dedicated_server_builds_no_vortex()
    {
        // The client's map presentation is passed here too, so what keeps the vortices away is the
        // server flag and not a missing presentation.
        var server = worlds.Load(server: true, new ClientMapPresentation());
        using var scope = server.Enter();
        Assert.All(MapPortal.Active, p => Assert.Null(p.GetComponent<SeaVortex>()));
        // First throws if the world has no vortex portal, so the checks below cannot pass for lack
        // of one.
        var portal = MapPortal.Active.First(p => p.portalId.StartsWith(MapPortal.VortexPortalPrefix, StringComparison.Ordinal));
        Assert.Null(SeaVortex.AddTo(portal));
        // Adding the component directly bypasses AddTo, so the component has to refuse to build on
        // a server by itself.
        var forced = portal.SceneObject.AddComponent<SeaVortex>();
        server.RunFrames(2);
        Assert.Equal((null, null, 0), (forced.visual, forced.buoy, portal.Transform.Children.Count(c => c.SceneObject.Name.Contains("Vortex"))));
    }
}
