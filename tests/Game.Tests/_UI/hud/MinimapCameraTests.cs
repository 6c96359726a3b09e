/*
 * Checks how the minimap's orthographic camera is sized and placed so that a map fills the part of
 * the picture that is shown. The arithmetic is tested on a camera alone in a headless world:
 * Camera() builds it, FitBounds moves it, and the expected numbers come from Fits. The last test
 * takes a full HUD session and checks that the camera is wired to the captain's ship and framed on
 * his map.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Mathematics;
using Zav.Engine.Prefs;
using Zav.Engine.Rendering;
using Zav.Game.Tests.Client;
using Zav.Game.UI;
using Zav.Game.Worlds.Mapping;

namespace Zav.Game.Tests.Hud;

/// <summary>The minimap camera over the current map: the fit itself, what it refuses, and the local captain's ship as its target at sea.</summary>
public class MinimapCameraTests
{
    /// <summary>
    /// The map spans x 60 to 140 and z 30 to 70: centre (100, 50), half sizes 40 and 20. At aspect
    /// 1 the width decides, 40 / 1, and padding 0.02 on both sides leaves 0.96 of the picture. At
    /// aspect 2 the width needs 40 / 2 = 20, equal to the half depth. Showing only the lower left
    /// half doubles the size and shifts the centre by half of it, to about 141.67 and 91.67.
    /// Padding is limited: -1 acts as 0 and 0.5 as 0.1.
    /// </summary>
    public static TheoryData<float, float, float, float, float, float, float, float, float> Fits => new()
    {
        // aspect, uv x, y, w, h, padding -> size, x, z
        { 1, 0, 0, 1, 1, 0.02f, 40 / 0.96f, 100, 50 },
        { 2, 0, 0, 1, 1, 0.02f, 20 / 0.96f, 100, 50 },
        { 1, 0, 0, 0.5f, 0.5f, 0.02f, 80 / 0.96f, 100 + 80 / 0.96f * 0.5f, 50 + 80 / 0.96f * 0.5f },
        { 1, 0, 0, 1, 1, -1, 40, 100, 50 },
        { 1, 0, 0, 1, 1, 0.5f, 40 / 0.8f, 100, 50 },
    };

    static (World world, MinimapCameraClamped fit) Camera()
    {
        var world = new World(new WorldOptions { Name = "minimap-fit", Headless = true, Clock = new Engine.Time.ManualClock(), Preferences = Preferences.InMemory() });
        // The world is entered only until the return, so a caller has to enter it again before
        // touching the camera, and has to quit it.
        using var _ = world.Enter();
        var o = new SceneObject("Minimap Camera");
        // A height of 300 is far from the map's own 0, so a fit that wrote Y would show.
        o.Transform.Position = new Vector3(0, 300, 0);
        var fit = o.AddComponent<MinimapCameraClamped>();
        fit.cam = o.AddComponent<Camera>();
        return (world, fit);
    }

    [Theory]
    [MemberData(nameof(Fits))]
    public void The_camera_holds_the_whole_map_in_the_shown_part_of_its_picture_keeping_its_height(float aspect, float x, float y, float w, float h, float padding, float size, float cx, float cz)
    {
        var (world, fit) = Camera();
        using (world.Enter())
        {
            fit.mapPadding = padding;
            Assert.True(fit.FitBounds(Bounds.FromMinMax(new Vector3(60, 0, 30), new Vector3(140, 0, 70)), aspect, new Rect(x, y, w, h)));
            Assert.True(fit.cam!.Orthographic);
            Assert.Equal(size, fit.cam.OrthographicSize, 3);
            var at = fit.Transform.Position;
            Assert.Equal(cx, at.X, 2);
            // Compared without tolerance, unlike X and Z, because the height must not be
            // calculated anew.
            Assert.Equal(300f, at.Y);
            Assert.Equal(cz, at.Z, 2);
        }
        world.Quit();
    }

    [Theory]
    [InlineData(0f, 1f, 1f)]
    [InlineData(float.NaN, 1f, 1f)]
    [InlineData(1f, 0f, 1f)]
    [InlineData(1f, 1f, 0.00001f)]
    public void A_bad_aspect_or_an_empty_picture_part_leaves_the_camera_where_it_was(float aspect, float w, float h)
    {
        var (world, fit) = Camera();
        using (world.Enter())
        {
            Assert.False(fit.FitBounds(Bounds.FromMinMax(new Vector3(60, 0, 30), new Vector3(140, 0, 70)), aspect, new Rect(0, 0, w, h)));
            // Here the aspect and picture are good and the map is at fault: its x runs from 60 to
            // 60, so it has no width.
            Assert.False(fit.FitBounds(Bounds.FromMinMax(new Vector3(60, 0, 30), new Vector3(60, 0, 70)), 1, new Rect(0, 0, 1, 1)));
            // No map was set up in this world and the component has no target, so there are no
            // bounds to fit.
            Assert.False(fit.FitToMap(1, new Rect(0, 0, 1, 1)));
            Assert.Equal(new Vector3(0, 300, 0), fit.Transform.Position);
        }
        world.Quit();
    }

    [Fact]
    public void At_sea_the_minimap_camera_follows_the_captains_ship_and_frames_his_map()
    {
        using var session = new HudSession();
        var client = session.Client;
        var minimap = client.Hud!.Minimap;
        client.Frame(3);
        var camera = minimap.minimapCamera!;
        Assert.Same(session.Ship.Transform, session.OnClient(() => camera.GetComponent<CopyPosition>()!.target));
        // Two components share the ship as target. The position checks below show which one
        // decides: the camera ends over the map's centre, not over the ship.
        Assert.Same(session.Ship.Transform, session.OnClient(() => camera.GetComponent<MinimapCameraClamped>()!.target));
        Assert.True(session.OnClient(() => minimap.panel!.ActiveSelf));
        var (bounds, name) = session.OnClient(() =>
        {
            Assert.True(MapGridCoordinates.TryGetBounds(session.Ship.mapManager, out var b));
            return (b, session.Ship.mapManager!.currentMap!.DisplayName);
        });
        var at = session.OnClient(() => camera.Transform.Position);
        Assert.Equal(bounds.Center.X, at.X, 2);
        Assert.Equal(bounds.Center.Z, at.Z, 2);
        // Only a lower limit, since padding and the shown part of the picture can make the size
        // larger than the map's half extent.
        Assert.True(session.OnClient(() => camera.OrthographicSize) >= MathF.Max(bounds.Extents.X, bounds.Extents.Z));
        Assert.Equal(name, session.OnClient(() => minimap.sceneText!.Text));
    }
}
