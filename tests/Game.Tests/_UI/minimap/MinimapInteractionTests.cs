/*
 * The constructor wires a sea camera, a minimap camera, a captain on a map and the picture with
 * its view frame, then runs two frames so the components start with their references set. Tests
 * turn a normalised picture point into a screen point with Screen, send mouse input through the
 * harness, and judge the outcome with LookedAt, the ground point at the centre of the sea camera's
 * view. The view frame is checked the other way round, by projecting the sea camera's view back
 * onto the picture. The local player is static state, set by the constructor and cleared in
 * Dispose.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Players;
using Zav.Game.SkillEffects;
using Zav.Game.UI;
using Zav.Game.Worlds.Mapping;

namespace Zav.Game.Tests.Minimap;

/// <summary>
/// Presses and drags on the minimap picture with the real cameras: the sea camera over a map from
/// (−200, −100) to (200, 100), the minimap camera fitted to it above a 200 × 200 picture.
/// </summary>
public sealed class MinimapInteractionTests : IDisposable
{
    static readonly Vector3 MapMin = new(-200, 0, -100), MapMax = new(200, 0, 100);
    readonly UiTestHarness harness = new(name: "minimap-" + Guid.NewGuid().ToString("N"));
    readonly UIMinimapInteraction minimap;
    readonly Camera sea;
    readonly Player captain;

    public MinimapInteractionTests()
    {
        var canvas = (RectTransform)harness.Canvas().Transform;
        sea = SeaCamera.Build();
        var camera = RadarRig.MinimapCamera();
        var clamped = camera.SceneObject.AddComponent<MinimapCameraClamped>();
        clamped.cam = camera;
        captain = new SceneObject("Kaptan").AddComponent<Player>();
        // The map stands at its corner and takes its limits from its sea plane.
        var mapObject = new SceneObject("Map 1-1");
        // The sea plane is built from the object's own origin, 400 wide and 200 deep, so standing
        // the object at MapMin makes it end at MapMax.
        mapObject.Transform.Position = MapMin;
        mapObject.AddComponent<MeshRenderer>().Mesh = SeaMapMeshes.SeaPlane(Vector3.Zero, MapMax.X - MapMin.X, MapMax.Z - MapMin.Z);
        var map = mapObject.AddComponent<Map>();
        captain.SceneObject.AddComponent<MapManager>().currentMap = map;
        Player.localPlayer = captain;
        clamped.target = captain.Transform;
        var picture = UiTestHarness.Node(canvas, "MinimapImage", position: new Vector2(300, 100), size: new Vector2(200, 200)).SceneObject.AddComponent<RawImage>();
        picture.RenderTexture = camera.TargetTexture;
        minimap = picture.SceneObject.AddComponent<UIMinimapInteraction>();
        minimap.minimapCamera = camera;
        minimap.minimapRawImage = picture;
        // The frame starts with no size; the interaction component gives it one from the sea
        // camera's view.
        minimap.viewportRect = UiTestHarness.Node(picture.RectTransform, "Frame", size: Vector2.Zero);
        harness.Frame(2);
    }

    public void Dispose()
    {
        // The static player would outlive this world and be seen by the next test, so it is
        // cleared before the harness goes.
        Player.localPlayer = null;
        harness.Dispose();
    }

    /// <summary>Where the sea camera's view ray meets the sea.</summary>
    Vector3 LookedAt() => UIMinimapInteraction.GetGroundIntersection(sea, new Vector2(0.5f), 0);

    /// <summary>
    /// Normalised (0, 0) is the rectangle's own corner and (1, 1) the opposite one. Nothing is
    /// clamped: on the 200 wide picture an x of 3 lands 600 from the left edge, which the drag test
    /// uses to leave the picture.
    /// </summary>
    Vector2 Screen(Vector2 normalised)
    {
        var r = minimap.minimapRawImage!.RectTransform;
        return r.LocalToScreen(r.Rect.Position + normalised * r.Size);
    }

    /// <summary>
    /// The picture is square and the map is twice as wide as it is deep, so the two cannot match on
    /// both axes; a press beyond the map has to come back to its edge.
    /// </summary>
    public static TheoryData<float, float, float, float> Corners => new()
    {
        // a corner of the picture -> the map's corner, the fit's margin clamped away
        { 0, 0, -200, -100 },
        { 1, 0, 200, -100 },
        { 0, 1, -200, 100 },
        { 1, 1, 200, 100 },
        { 0.5f, 0.5f, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Corners))]
    public void A_press_on_the_picture_frees_the_camera_to_look_at_that_point_of_the_map_clamped_into_it(float nx, float ny, float x, float z)
    {
        // The point is nudged 0.01 inwards so that a press on a corner falls inside the picture;
        // the shift is far too small to matter against the tolerance of 0.5.
        var at = Screen(new Vector2(nx, ny)) + new Vector2(nx == 1 ? -0.01f : 0.01f, ny == 1 ? -0.01f : 0.01f);
        harness.Press(at);
        harness.Release(at);
        Assert.Equal(KameraHareketi.CameraState.Free, sea.GetComponent<KameraHareketi>()!._currentState);
        var looked = LookedAt();
        Assert.Equal(x, looked.X, 0.5f);
        Assert.Equal(z, looked.Z, 0.5f);
    }

    [Fact]
    public void A_drag_moves_the_camera_along_and_past_the_pictures_edge_keeps_it_on_the_edge()
    {
        harness.MoveMouse(Screen(new Vector2(0.5f)));
        harness.Press(Screen(new Vector2(0.5f)));
        // Three quarters across is halfway from the centre to the right edge, so about 100 of the
        // map's 200 is expected, with 20 allowed either way.
        harness.MoveMouse(Screen(new Vector2(0.75f, 0.5f)));
        Assert.True(LookedAt().X is > 80 and < 120, "halfway to the right edge: " + LookedAt());
        harness.MoveMouse(Screen(new Vector2(3f, 0.5f)));
        var past = LookedAt();
        harness.Release(Screen(new Vector2(3f, 0.5f)));
        // Size times aspect is half the width the minimap camera shows, which is the x of the
        // picture's right edge as the camera stands over the centre. The look point stops there or
        // at the map's limit of 200, whichever comes first.
        var fit = minimap.minimapCamera!.OrthographicSize * minimap.minimapCamera.Aspect;
        Assert.Equal(MathF.Min(fit, 200), past.X, 0.5f);
        Assert.Equal(0, past.Z, 0.5f);
    }

    [Fact]
    public void A_ray_parallel_to_the_sea_or_meeting_it_behind_the_camera_gives_the_point_100_along_it()
    {
        // Without a rotation the centre ray runs level at height 10, so it meets neither the plane
        // at 0 nor the one at 20, and the method falls back to a fixed distance.
        var level = new SceneObject("Level").AddComponent<Camera>();
        level.Transform.Position = new Vector3(5, 10, 0);
        var ahead = UIMinimapInteraction.GetGroundIntersection(level, new Vector2(0.5f), 0);
        var ray = level.ViewportPointToRay(new Vector2(0.5f));
        Assert.Equal(ray.GetPoint(100), ahead);
        var above = UIMinimapInteraction.GetGroundIntersection(level, new Vector2(0.5f), 20);
        Assert.Equal(ray.GetPoint(100), above);
        // Tilted 45° down from height 10, the ray does meet the sea, and the point returned lies
        // on it at height 0.
        level.Transform.Rotation = Engine.Mathematics.MathUtil.LookRotation(new Vector3(0, -1, 1));
        Assert.Equal(0, UIMinimapInteraction.GetGroundIntersection(level, new Vector2(0.5f), 0).Y, 3);
    }

    [Fact]
    public void The_view_frame_covers_what_the_sea_camera_sees_and_hides_when_tiny_or_off_the_picture()
    {
        harness.Frame();
        var frame = minimap.viewportRect!;
        Assert.True(frame.SceneObject.ActiveSelf);
        // The four corners of the view are cast onto the sea and mapped into the picture. Seen at
        // a slant they form no upright rectangle, so the frame must be their bounding box: the
        // size is max − min and the position the midpoint.
        var corners = new[] { Vector2.Zero, Vector2.UnitX, Vector2.UnitY, Vector2.One }
            .Select(c => minimap.WorldToMinimapLocalCenterRelative(UIMinimapInteraction.GetGroundIntersection(sea, c, 0))).ToArray();
        var (min, max) = (corners.Aggregate(Vector2.Min), corners.Aggregate(Vector2.Max));
        Assert.Equal(max.X - min.X, frame.SizeDelta.X, 0.01f);
        Assert.Equal(max.Y - min.Y, frame.SizeDelta.Y, 0.01f);
        Assert.Equal((min + max).X / 2, frame.AnchoredPosition.X, 0.001f);
        Assert.Equal((min + max).Y / 2, frame.AnchoredPosition.Y, 0.001f);

        // With so narrow a field of view the four ground points nearly coincide, and the box is
        // too small to show.
        sea.FieldOfView = 0.0001f;
        harness.Frame();
        Assert.False(frame.SceneObject.ActiveSelf, "a view of a speck still shows its frame");
        sea.FieldOfView = SeaCamera.FieldOfView;
        // Held where it is put: the sea camera's own controller would pull it back into the map.
        sea.GetComponent<KameraHareketi>()!.Enabled = false;
        sea.Transform.Position = new Vector3(5000, 31, 5000);
        harness.Frame();
        Assert.False(frame.SceneObject.ActiveSelf, "a view off the picture still shows its frame");
        Player.localPlayer = null;
        // The camera is back over the map with its normal field of view, so only the missing local
        // player can keep the frame hidden.
        sea.Transform.Position = new Vector3(0, 31, -12);
        harness.Frame();
        Assert.False(frame.SceneObject.ActiveSelf);
    }

    // A headless world hears no keys: the lock key itself is pressed in the window test against the server program.
    [Fact]
    public void The_lock_action_brings_the_camera_back_to_the_ship()
    {
        captain.Transform.Position = new Vector3(40, 0, 20);
        // The click first sends the camera away from the ship and sets it free; without that, the
        // return below would prove nothing.
        harness.Click(Screen(new Vector2(0.9f, 0.9f)));
        var follow = sea.GetComponent<KameraHareketi>()!;
        Assert.Equal(KameraHareketi.CameraState.Free, follow._currentState);
        follow.LockCamera();
        // Locking does not have to place the camera at once, so 120 frames are given for it to
        // reach the ship.
        harness.Frame(120);
        Assert.True(Vector3.Distance(LookedAt(), captain.Transform.Position) < 1, "the camera looks at " + LookedAt());
    }
}
