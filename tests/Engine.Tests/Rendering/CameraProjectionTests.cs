/*
 * Checks how cameras turn world points into screen points and rays back into world points, and how
 * picking and visibility build on that. Most tests take their camera and objects from SeaScene,
 * while the follow-camera test places its own. The screen size is shared static state, so each
 * test sets it before projecting and puts it back to 0 by 0 at its end; the common collection
 * keeps these tests from running alongside the others in it.
 */
using Zav.Engine.Core;
using System.Numerics;
using Zav.Engine.Rendering;
using Zav.Engine.Tests.Core;

namespace Zav.Engine.Tests.Rendering;

/// <summary>The cameras' arithmetic, without a window (the screen size is set like a window would).</summary>
[Collection(WindowCollection.Name)]
public class CameraProjectionTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_top_down_camera_shows_east_to_the_right_and_north_up_unmirrored(bool orthographic)
    {
        Screen.SetSize(480, 320);
        var world = TestWorld.Create("projection");
        var scene = SeaScene.Build(world, orthographic);
        var camera = scene.Camera;
        var centre = camera.WorldToScreenPoint(Vector3.Zero);
        Assert.Equal(240, centre.X, 2);
        Assert.Equal(160, centre.Y, 2);
        // Z is the depth in front of the camera, not a screen coordinate: the camera hangs 40
        // above the origin, so a point at height 50 gets a negative one.
        Assert.Equal(40, centre.Z, 2);
        var east = camera.WorldToScreenPoint(new Vector3(5, 0, 0));
        var north = camera.WorldToScreenPoint(new Vector3(0, 0, 5));
        Assert.True(east.X > centre.X + 10 && MathF.Abs(east.Y - centre.Y) < 0.01f);
        Assert.True(north.Y > centre.Y + 10 && MathF.Abs(north.X - centre.X) < 0.01f); // screen y grows upwards
        Assert.True(camera.WorldToScreenPoint(new Vector3(0, 50, 0)).Z < 0); // behind the camera
        Screen.SetSize(0, 0);
    }

    [Theory]
    [InlineData(false, 100, 250)]
    [InlineData(false, 400, 30)]
    [InlineData(true, 333, 77)]
    public void A_screen_ray_comes_back_to_the_world_point_that_projected_there(bool orthographic, float x, float y)
    {
        Screen.SetSize(480, 320);
        var world = TestWorld.Create("rays");
        var camera = SeaScene.Build(world, orthographic).Camera;
        // Round trip: screen point to ray, ray to the point where it meets height 0, and that
        // point back to the same pixel.
        Assert.True(camera.ScreenPointToRay(new Vector2(x, y)).IntersectHorizontalPlane(0, out var sea));
        var back = camera.WorldToScreenPoint(sea);
        Assert.Equal(x, back.X, 2);
        Assert.Equal(y, back.Y, 2);
        var viewport = camera.WorldToViewportPoint(sea);
        // Viewport coordinates are fractions of the screen: x = 100 gives 100 / 480, about 0.208.
        Assert.Equal(x / 480, viewport.X, 3);
        Screen.SetSize(0, 0);
    }

    [Fact]
    public void Picking_hits_the_ship_under_the_point_and_over_the_sea_gives_the_sea_point()
    {
        Screen.SetSize(480, 320);
        var world = TestWorld.Create("picking");
        var scene = SeaScene.Build(world);
        var pipeline = RenderPipeline.Of(world);
        var camera = scene.Camera;
        // Aimed slightly off the ship's position, so the hit does not depend on the ray passing
        // exactly through its centre.
        var overShip = camera.WorldToScreenPoint(SeaScene.ShipAPosition + new Vector3(0.3f, 0, 1));
        Assert.Same(scene.ShipARenderer, pipeline.Raycast(camera.ScreenPointToRay(new Vector2(overShip.X, overShip.Y)), out var d));
        // The camera is about 40 from the sea, so the hit on the ship must come at roughly that
        // distance.
        Assert.InRange(d, 38, 41);

        var seaPoint = new Vector3(-3, 0, -10);
        var overSea = camera.WorldToScreenPoint(seaPoint);
        var ray = camera.ScreenPointToRay(new Vector2(overSea.X, overSea.Y));
        // One bit per layer: the shift picks the water's bit and the complement keeps every other
        // layer.
        var notWater = ~(1 << SeaScene.WaterLayer);
        // With water masked out the ray meets nothing, which proves that no ship or island lies in
        // front of the sea plane hit next.
        Assert.Null(pipeline.Raycast(ray, out _, notWater));
        Assert.Same(scene.SeaPlane, pipeline.Raycast(ray, out _));
        Assert.True(ray.IntersectHorizontalPlane(0, out var hit));
        Assert.True(Vector3.Distance(seaPoint, hit) < 0.01f, $"{hit}");
        Screen.SetSize(0, 0);
    }

    [Fact]
    public void Bounds_and_visibility_work_on_a_headless_world()
    {
        Screen.SetSize(480, 320);
        var world = TestWorld.Create("bounds");
        var scene = SeaScene.Build(world);
        var pipeline = RenderPipeline.Of(world);
        var island = scene.IslandRenderer.Bounds;
        Assert.Equal(SeaScene.IslandPosition, island.Center);
        Assert.Equal(new Vector3(7, 2, 7), island.Size);
        // Ship B is turned to yaw 90: its 5-unit length now runs along x.
        Assert.Equal(5, scene.ShipBRenderer.Bounds.Size.X, 3);
        Assert.Equal(2, scene.ShipBRenderer.Bounds.Size.Z, 3);
        Assert.True(pipeline.IsVisibleToAnyCamera(scene.ShipARenderer));
        using (world.Enter()) scene.ShipARenderer.Transform.Position = new Vector3(500, 0, 0);
        Assert.False(pipeline.IsVisibleToAnyCamera(scene.ShipARenderer));
        Assert.False(scene.ShipBRenderer.IsVisible); // nothing was drawn
        // Dropping the water's bit from the camera's mask hides the sea plane, though it has not
        // moved.
        scene.Camera.CullingMask = ~(1 << SeaScene.WaterLayer);
        Assert.False(pipeline.IsVisibleToAnyCamera(scene.SeaPlane));
        Screen.SetSize(0, 0);
    }

    [Fact]
    public void A_camera_drawing_into_part_of_the_screen_projects_into_its_pixel_rect()
    {
        Screen.SetSize(480, 320);
        var world = TestWorld.Create("viewport");
        var camera = SeaScene.Build(world).Camera;
        // The right half of the screen. Divided by 480 by 320 it becomes the viewport (0.5, 0,
        // 0.5, 1), its middle lies at 240 + 120 = 360, and its aspect is 240 / 320 = 0.75.
        camera.PixelRect = new Rect(240, 0, 240, 320);
        Assert.Equal(new Rect(0.5f, 0, 0.5f, 1), camera.ViewportRect);
        var centre = camera.WorldToScreenPoint(Vector3.Zero);
        Assert.Equal(360, centre.X, 2);
        Assert.Equal(160, centre.Y, 2);
        Assert.Equal(0.75f, camera.Aspect, 3);
        var ray = camera.ScreenPointToRay(new Vector2(360, 160));
        Assert.True(ray.IntersectHorizontalPlane(0, out var sea) && sea.Length() < 0.01f);
        camera.TargetTexture = new RenderTexture(64, 32);
        // The viewport fractions are kept and applied to the 64 by 32 texture: x = 0.5 * 64 = 32,
        // width 32, full height 32.
        Assert.Equal(new Rect(32, 0, 32, 32), camera.PixelRect); // the rect is relative to its target
        Screen.SetSize(0, 0);
    }

    [Fact]
    public void The_follow_camera_behind_and_above_a_ship_keeps_east_right_and_north_up()
    {
        Screen.SetSize(1280, 720);
        var world = TestWorld.Create("follow");
        using var _ = world.Enter();
        var ship = new Vector3(100, 0, 50);
        var o = new SceneObject("Main Camera");
        // Above the ship and to its south, so the view is tilted rather than straight down; LookAt
        // must still bring the ship to the screen's middle, (640, 360).
        o.Transform.Position = ship + new Vector3(0, 31, -12.21f);
        o.Transform.LookAt(ship);
        var camera = o.AddComponent<Camera>();
        var centre = camera.WorldToScreenPoint(ship);
        Assert.Equal(640, centre.X, 1);
        Assert.Equal(360, centre.Y, 1);
        // Three units east must move the point more than 40 pixels right, and three units north
        // more than 20 up.
        Assert.True(camera.WorldToScreenPoint(ship + new Vector3(3, 0, 0)).X > 680);
        Assert.True(camera.WorldToScreenPoint(ship + new Vector3(0, 0, 3)).Y > 380);
        Assert.True(camera.ScreenPointToRay(new Vector2(640, 360)).IntersectHorizontalPlane(0, out var hit));
        Assert.True(Vector3.Distance(hit, ship) < 0.01f);
        Screen.SetSize(0, 0);
    }
}
