/*
 * Takes one client world through three window captures and checks single pixels of the first. The
 * portal's vortex is linked to a minimap camera whose picture is painted into the window's corner,
 * so one capture holds both the minimap and the scene view. The same main camera then becomes a
 * perspective close-up, and last the water is switched to its flat mode. Scene changes are made
 * inside world.Enter(), and each capture is requested before the frame that fills it.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Mathematics;
using Zav.Engine.Prefs;
using Zav.Engine.Rendering;
using Zav.Engine.Time;
using Zav.Game.Model.Settings;
using Zav.Game.Server;
using Zav.Game.SkillEffects;
using Zav.Game.Tests.Client;
using Zav.Game.Tests.Rendering;
using Zav.Game.UI;
using Zav.Game.Worlds.Mapping;
using Color = Zav.Engine.Rendering.Color;

namespace Zav.Game.Tests.Effects;

/// <summary>
/// The shipped world's "Quellmar Gate" in a client window: the scene camera and a minimap camera
/// draw once each, and only the minimap's picture shows the disc; then the whirlpool, buoy and
/// pennant close up on the 3D sea and on flat water. Kept as "vortex-*.png".
/// </summary>
[Collection(ClientWindowCollection.Name)]
public sealed class SeaVortexWindowTests
{
    const int MinimapPixels = 128;
    /// <summary>
    /// Half the width the minimap shows, in world units: 24 units over 128 pixels is about 5.33
    /// pixels per unit, the scale the ring's probe pixel is worked out with.
    /// </summary>
    const float MinimapHalfSize = 12;
    static readonly Color MinimapBackground = Color.FromBytes(10, 20, 40);

    static string Artefact(string name) => Path.Combine(AppContext.BaseDirectory, "artefacts", name);

    [DisplayFact]
    public void Only_the_minimap_camera_sees_the_disc_and_the_portal_shows_its_whirlpool_buoy_and_pennant()
    {
        var world = GameWorlds.CreateClient(new WorldOptions { Name = "vortex-window", Clock = new ManualClock(), Preferences = Preferences.InMemory() });
        using (world.Enter()) MapPresentation.Registered = new ClientMapPresentation();
        world.LoadScene(GameWorlds.WorldSceneName);
        using var window = TestWindows.Open(world, "vortex", 960, 600);
        Camera main, minimap;
        SeaVortex vortex;
        Vector3 centre;
        var texture = new RenderTexture(MinimapPixels, MinimapPixels, "Minimap");
        using (world.Enter())
        {
            SeaWaterLayout.Build();
            // Single makes the test fail when the gate is missing or when two active portals bear
            // its id.
            vortex = MapPortal.Active.Single(p => p.portalId == "Quellmar Gate").GetComponent<SeaVortex>()!;
            centre = vortex.Transform.Position;
            main = Camera(world, "Main Camera", centre + new Vector3(0, 60, 0), perspective: false);
            main.SceneObject.Tag = RenderPipeline.MainCameraTag;
            main.OrthographicSize = 30;
            minimap = Camera(world, "Minimap Camera", centre + new Vector3(0, 300, 0), perspective: false);
            minimap.TargetTexture = texture;
            minimap.Depth = -1;
            minimap.BackgroundColor = MinimapBackground;
            minimap.CullingMask = Layers.GetMask("Water", "TerrainMinimap");
            var minimapPanel = new SceneObject("Minimap").AddComponent<UIMinimap>();
            (minimapPanel.minimapCamera, minimapPanel.zoomMax) = (minimap, MinimapHalfSize);
            // Built before the minimap existed: built again, it finds the minimap's camera.
            vortex.Enabled = false;
            vortex.Enabled = true;
            // The scene camera skips the whirlpool and buoy, so only a disc drawn for it would show there.
            main.CullingMask = ~(1 << PortalVisualObjects.VisualLayer);
            // The texture is painted unscaled at the window's origin, so a minimap pixel has the
            // same coordinates in the window capture.
            RenderPipeline.Of(world).AddUiDrawer(() => Draw2D.Texture(texture.Texture!, new Rect(0, 0, MinimapPixels, MinimapPixels), Color.White));
        }
        Assert.Same(minimap, vortex.minimapCamera);
        world.RunFrames(2);
        // The frame run after the request fills the capture, so its pixels are read only after
        // RunFrames(1).
        var probe = window.CaptureNextFrame(Artefact("vortex-03-minimap-disc.png"));
        world.RunFrames(1);

        // On the bright inner ring, east of the centre: beige in the minimap, the sea in the scene.
        var ring = centre + new Vector3(0.89f * vortex.outerRadius, 0, 0);
        // The ring's offset in units times 128 / 24, counted from the middle pixel 64: an outer
        // radius of 5 would give 64 + 4.45 × 5.33, cut to pixel 87.
        var inMinimap = probe.PixelAt((int)(MinimapPixels / 2 + 0.89f * vortex.outerRadius * MinimapPixels / (2 * MinimapHalfSize)), MinimapPixels / 2);
        Assert.True(inMinimap is { R: > 0.7f, G: > 0.7f, B: > 0.6f }, $"the minimap shows {inMinimap} on the ring");
        // About 11.6 units from the centre on both axes, outside the disc: background here shows
        // that the beige does not simply fill the picture.
        var corner = probe.PixelAt(2, MinimapPixels - 3);
        Assert.True(Near(corner, MinimapBackground), $"the minimap's corner is {corner}");
        var screen = main.WorldToScreenPoint(ring);
        var gui = Screen.ToGui(new Vector2(screen.X, screen.Y));
        var inScene = probe.PixelAt((int)gui.X, (int)gui.Y);
        Assert.False(inScene is { R: > 0.7f, G: > 0.7f, B: > 0.6f }, $"the scene camera shows {inScene} on the ring");
        // A blank picture would not be beige either, so the blue must also stand clear of the red.
        Assert.True(inScene.B > inScene.R + 0.2f, $"the scene camera shows {inScene} on the ring, not the sea");

        using (world.Enter())
        {
            // The whirlpool's layer was masked out for the disc check and is needed again for the
            // close-up.
            main.CullingMask = Layers.AllLayers;
            main.Orthographic = false;
            main.FieldOfView = 40;
            main.Transform.Position = centre + new Vector3(-2, 15, -19);
            // The aim point is 1.5 above the water, about 23 units away, which tilts the view down
            // by about 35 degrees.
            main.Transform.Rotation = MathUtil.LookRotation(Vector3.Normalize(centre + new Vector3(0, 1.5f, 0) - main.Transform.Position), Vector3.UnitY);
            Assert.False(vortex.Transform.Find(MapPortal.ArchPartNames[0])!.SceneObject.GetComponent<Renderer>()!.Enabled);
            Assert.Equal("4", vortex.pennant!.label!.Text);
        }
        world.RunFrames(90);
        var turning = window.CaptureNextFrame(Artefact("vortex-01-3d-whirlpool-buoy-pennant.png"));
        world.RunFrames(1);
        Assert.True(turning.IsReady);

        using (world.Enter())
        {
            Prefs.SetInt(ClientSettings.WaterQuality3DKey, 0);
            TerrainWaterController.ApplyWaterQualityGlobally(false);
        }
        world.RunFrames(5);
        var flat = window.CaptureNextFrame(Artefact("vortex-02-flat-water.png"));
        world.RunFrames(1);
        Assert.True(flat.IsReady);
        // The fallback of -1 makes a missing property fail; a fallback of 0 would let it pass.
        using (world.Enter())
            Assert.Equal(0f, vortex.surfaceProperties!.TryGetFloat("_VortexTime", out var t) ? t : -1);
        world.Quit();
    }

    /// <summary>
    /// Compares channel by channel and leaves alpha out; 0.05 is about 12 steps of a 0 to 255
    /// channel.
    /// </summary>
    static bool Near(Color a, Color b, float tolerance = 0.05f) =>
        MathF.Abs(a.R - b.R) <= tolerance && MathF.Abs(a.G - b.G) <= tolerance && MathF.Abs(a.B - b.B) <= tolerance;

    /// <summary>
    /// Looks straight down with +Z as the top of the picture, which puts +X on the right; the
    /// ring's probe pixel depends on that.
    /// </summary>
    static Camera Camera(World world, string name, Vector3 position, bool perspective)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        o.Transform.Rotation = MathUtil.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
        var camera = o.AddComponent<Camera>();
        camera.Orthographic = !perspective;
        camera.OrthographicSize = MinimapHalfSize;
        camera.FarClip = 1000;
        return camera;
    }
}
