/*
 * Steps the sea camera frame by frame and checks how it follows, pans, clamps to bounds and zooms.
 * The constructor puts simulated input in place and turns off the camera ride that would otherwise
 * move the camera between steps. Everything that touches the world runs inside World.Enter,
 * through the two On helpers. Tests set the camera's state or press keys, let client.Frame advance
 * the world, and compare the position or state that results.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Input;
using Zav.Engine.Prefs;
using Zav.Engine.Rendering;
using Zav.Game.SkillEffects;
using Zav.Game.Tests.Client;
using Zav.Game.Server.Client;
using Zav.Game.UI;

namespace Zav.Game.Tests.Hud;

/// <summary>The top-down camera of the HUD's world, stepped frame by frame with the game's input simulated.</summary>
public class SeaCameraTests : IDisposable
{
    readonly ClientScreenRig client = new(Preferences.InMemory(), hud: true);
    readonly SimulatedInput input;
    readonly KameraHareketi cam;

    public SeaCameraTests()
    {
        using (client.World.Enter())
        {
            input = new SimulatedInput();
            InputState.Current.Source = input;
            cam = KameraHareketi.OnMainCamera!;
            // These cameras never connect: the start screens' drift would move them under every step.
            client.Scene.Presentation.GetComponent<Zav.Game.SkillEffects.CameraRide>()!.Enabled = false;
        }
    }

    public void Dispose() => client.Dispose();

    T On<T>(Func<T> read)
    {
        using (client.World.Enter()) return read();
    }

    void On(Action action)
    {
        using (client.World.Enter()) action();
    }

    Vector3 Position => On(() => cam.Transform.Position);

    [Fact]
    public void Locked_without_bounds_each_frame_covers_an_eighth_of_the_way_to_the_follow_point()
    {
        On(() =>
        {
            var ship = new SceneObject("Ship");
            ship.Transform.Position = new Vector3(10, 0, 10);
            cam._playerTransform = ship.Transform;
            cam.Transform.Position = new Vector3(0, 31, -12.21f);
            cam.LockCamera();
        });
        // The follow point is the ship's position plus the camera offset (0, 31, -12.21).
        var target = new Vector3(10, 31, -2.21f);
        var expected = new Vector3(0, 31, -12.21f);
        for (var frame = 0; frame < 3; frame++)
        {
            client.Frame();
            // Each step takes an eighth of what is left, not of the whole way, so X goes 0, 1.25,
            // 2.34, 3.30 and the camera slows as it nears the ship.
            expected += (target - expected) / 8;
            Assert.True(Vector3.Distance(expected, Position) < 1e-3f, $"frame {frame}: {Position}, expected {expected}");
        }
    }

    /// <summary>
    /// The second row swaps each pair of bounds and must clamp like the first. In the last two rows
    /// one side is just 1 or 0.5 wide, which leaves the bounds inactive.
    /// </summary>
    [Theory]
    [InlineData(0, 100, 20, 100, true)]
    [InlineData(100, 0, 100, 20, true)]
    [InlineData(0, 1, 20, 100, false)]
    [InlineData(0, 100, 20, 20.5f, false)]
    public void The_looked_at_ground_point_is_clamped_along_the_view_ray_with_ordered_bounds(float x1, float x2, float z1, float z2, bool clamps)
    {
        var forward = On(() => cam.Transform.Forward);
        // The expected positions below hold only for this view angle, so it is checked first.
        Assert.True(Vector3.Distance(new Vector3(0, -0.9304f, 0.3665f), forward) < 1e-3f, forward.ToString());
        var clamped = On(() =>
        {
            cam.SetBounds(x1, x2, z1, z2);
            return cam.ClampCameraPosition(new Vector3(10, 31, -2.21f));
        });
        Assert.Equal(clamps, On(() => cam._boundsActive));
        // From 31 up, the view ray meets the ground at (10, 0, 10). The lower Z bound is 20, so
        // the camera moves 10 forward, from -2.21 to 7.79, and keeps its height. Without active
        // bounds the position comes back unchanged.
        var expected = clamps ? new Vector3(10, 31, 7.79f) : new Vector3(10, 31, -2.21f);
        Assert.True(Vector3.Distance(expected, clamped) < 0.02f, clamped.ToString());
    }

    [Fact]
    public void A_horizontal_view_clamps_the_camera_itself_and_move_to_places_it_at_point_plus_offset()
    {
        On(() =>
        {
            // With no rotation the camera looks along the horizon and its ray never meets the
            // ground, so there is no looked-at point to clamp.
            cam.Transform.Rotation = Quaternion.Identity;
            cam.SetBounds(0, 50, 0, 50);
            cam.MoveTo(new Vector3(45, 0, 45));
        });
        Assert.Equal(new Vector3(45, 31, 32.79f), Position);
        Assert.Equal(KameraHareketi.CameraState.Free, On(() => cam._currentState));
        // X 60 is cut to 50 and Z -5 raised to 0, while the height is left alone.
        Assert.Equal(new Vector3(50, 31, 0), On(() => cam.ClampCameraPosition(new Vector3(60, 31, -5))));
    }

    [Theory]
    [InlineData(0, 0.25f)]
    [InlineData(10, 3)]
    [InlineData(1.5f, 1.5f)]
    public void The_stored_pan_multiplier_is_clamped_on_every_read(float stored, float used)
    {
        // The raw value is stored as it is; the range of 0.25 to 3 is applied when the multiplier
        // is read.
        On(() => Prefs.SetFloat(KameraHareketi.PanSpeedPreference, stored));
        Assert.Equal(used, On(() => KameraHareketi.PanSpeedMultiplier));
    }

    [Fact]
    public void Pan_input_frees_the_camera_the_lock_key_wins_in_the_same_frame_and_a_focused_field_stops_both()
    {
        On(() => InputManager.SetKey(KameraHareketi.LockAction, KeyCode.L));
        On(() => cam.LockCamera());
        input.Press(KeyCode.D);
        client.Frame(3);
        Assert.Equal(KameraHareketi.CameraState.Free, On(() => cam._currentState));
        var before = Position;
        client.Frame(3);
        Assert.True(Position.X > before.X);
        Assert.Equal(before.Y, Position.Y);

        // D is still held, so panning and locking meet in this frame and the lock has to win.
        input.Press(KeyCode.L);
        client.Frame();
        Assert.Equal(KameraHareketi.CameraState.Locked, On(() => cam._currentState));
        input.Release(KeyCode.L);
        input.Release(KeyCode.D);
        client.Frame(20);
        On(() => cam.LockCamera());

        var chat = On(() => NavalUiWidgets.Input(client.Hud!.Canvas, "ChatInput", "", 20, -20, 300, 40));
        client.Click(chat);
        Assert.True(On(() => UIUtils.AnyInputActive));
        var still = Position;
        input.Press(KeyCode.D);
        client.Frame(5);
        Assert.Equal(KameraHareketi.CameraState.Locked, On(() => cam._currentState));
        // The state is set to Free by hand so that a lock key getting through would show as a
        // change. D is still held as well, so the unchanged position also proves that panning is
        // stopped.
        On(() => cam._currentState = KameraHareketi.CameraState.Free);
        input.Press(KeyCode.L);
        client.Frame(3);
        Assert.Equal(KameraHareketi.CameraState.Free, On(() => cam._currentState));
        Assert.Equal(still, Position);
    }

    /// <summary>
    /// Size runs in a straight line from 18 at 0 to 5 at 1, so 0.5 gives 18 - 13 / 2 = 11.5. Values
    /// outside 0 to 1 are clamped, as the rows with 2 and -1 show.
    /// </summary>
    [Theory]
    [InlineData(0, 18)]
    [InlineData(1, 5)]
    [InlineData(2, 5)]
    [InlineData(-1, 18)]
    [InlineData(0.5f, 11.5f)]
    public void The_zoom_of_an_orthographic_camera_runs_from_fully_out_to_fully_in(float value, float size)
    {
        var (ortho, percent) = On(() =>
        {
            var camera = cam.GetComponent<Camera>()!;
            var zoom = cam.GetComponent<CameraZoomController>()!;
            camera.Orthographic = true;
            zoom.SetZoom(value);
            return (camera.OrthographicSize, zoom.GetCurrentZoomPercent());
        });
        Assert.Equal(size, ortho, 4);
        Assert.Equal(Math.Clamp(value, 0, 1), percent, 4);
    }

    [Fact]
    public void A_perspective_camera_keeps_its_size_and_reads_as_half_zoomed()
    {
        var (size, percent) = On(() =>
        {
            var camera = cam.GetComponent<Camera>()!;
            var zoom = cam.GetComponent<CameraZoomController>()!;
            // A size of 7 differs from both ends of the zoom range, so any write by SetZoom would
            // show.
            camera.OrthographicSize = 7;
            zoom.SetZoom(1);
            return (camera.OrthographicSize, zoom.GetCurrentZoomPercent());
        });
        Assert.Equal(7, size);
        Assert.Equal(0.5f, percent);
    }
}
