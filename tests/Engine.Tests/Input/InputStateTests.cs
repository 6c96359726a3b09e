/*
 * Drives an InputState from a SimulatedInput and checks what it reports frame by frame. A test
 * changes the simulated device first and then runs a frame, which is when the world takes the
 * change in; edges such as key down, key up and touch phases are therefore judged between one
 * frame and the next. InputReader covers the same state as a behaviour sees it, through the static
 * Input during its update.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Input;
using Zav.Engine.Tests.Core;

namespace Zav.Engine.Tests.Input;

public class InputStateTests
{
    static (World world, InputState input, SimulatedInput sim) Driven()
    {
        var world = TestWorld.Create("input");
        var sim = new SimulatedInput();
        var input = InputState.Of(world);
        // The source is attached before any frame runs, so the first frame already reads from it.
        input.Source = sim;
        return (world, input, sim);
    }

    [Fact]
    public void Keys_are_down_for_one_frame_held_while_pressed_and_up_for_one_frame()
    {
        var (world, input, sim) = Driven();
        sim.Press(KeyCode.Space);
        sim.Press(KeyCode.Mouse0);
        world.RunFrames(1);
        Assert.True(input.GetKeyDown(KeyCode.Space) && input.GetKey(KeyCode.Space));
        // Mouse button 0 and KeyCode.Mouse0 are the same button, reachable through either set of
        // methods.
        Assert.True(input.GetMouseButtonDown(0) && input.GetMouseButton(0));
        world.RunFrames(1);
        Assert.False(input.GetKeyDown(KeyCode.Space));
        Assert.True(input.GetKey(KeyCode.Space));
        sim.Release(KeyCode.Space);
        world.RunFrames(1);
        // In the frame of the release the key is up and no longer held, unlike the first frame of
        // a press, where down and held are both true.
        Assert.True(input.GetKeyUp(KeyCode.Space));
        Assert.False(input.GetKey(KeyCode.Space));
        world.RunFrames(1);
        Assert.False(input.GetKeyUp(KeyCode.Space));
    }

    [Fact]
    public void Behaviours_see_this_frames_input_in_their_update()
    {
        var (world, _, sim) = Driven();
        var seen = new List<string>();
        using (world.Enter()) new SceneObject("reader").AddComponent<InputReader>().Seen = seen;
        sim.Press(KeyCode.R);
        sim.Type("ş");
        world.RunFrames(2);
        // R is not released, so the second frame sees it held, while the typed text lasts for one
        // frame and is empty by then.
        Assert.Equal(["down R typed ş", "held R typed "], seen);
    }

    [Fact]
    public void Keys_down_this_frame_come_lowest_code_first()
    {
        var (world, input, sim) = Driven();
        sim.Press(KeyCode.Mouse0);
        sim.Press(KeyCode.Q);
        sim.Press(KeyCode.Space);
        world.RunFrames(1);
        // Pressed in the opposite order, so the list must be sorted by code and not by time of
        // press.
        Assert.Equal([KeyCode.Space, KeyCode.Q, KeyCode.Mouse0], input.KeysDown);
        // These two codes are pinned as numbers, so renumbering the enum fails here.
        Assert.Equal(113, (int)KeyCode.Q);
        Assert.Equal(323, (int)KeyCode.Mouse0);
    }

    [Theory]
    [InlineData(KeyCode.D, InputState.HorizontalAxis, 1f)]
    [InlineData(KeyCode.LeftArrow, InputState.HorizontalAxis, -1f)]
    [InlineData(KeyCode.W, InputState.VerticalAxis, 1f)]
    [InlineData(KeyCode.DownArrow, InputState.VerticalAxis, -1f)]
    public void Key_axes_are_raw_at_once_and_ease_in_smoothed(KeyCode key, string axis, float expected)
    {
        var (world, input, sim) = Driven();
        sim.Press(key);
        world.RunFrames(1, 0.1);
        Assert.Equal(expected, input.GetAxisRaw(axis));
        // The smoothed axis moves by 3 a second: 0.1 s gives 0.3, and after 0.6 s it would be 1.8
        // but stops at 1.
        Assert.Equal(expected * 0.3f, input.GetAxis(axis), 3);
        world.RunFrames(5, 0.1);
        Assert.Equal(expected, input.GetAxis(axis), 3);
    }

    [Fact]
    public void Mouse_wheel_position_and_axes()
    {
        var (world, input, sim) = Driven();
        sim.MousePosition = new Vector2(100, 50);
        // This frame gives the mouse a known position, so that the next one measures a movement
        // from (100, 50).
        world.RunFrames(1);
        sim.MousePosition = new Vector2(130, 40);
        sim.Scroll(2);
        world.RunFrames(1);
        Assert.Equal(new Vector2(130, 40), input.MousePosition);
        // Wheel and movement are scaled by 0.1: 2 notches give 0.2, 30 across gives 3, and 10 down
        // in y gives -1.
        Assert.Equal(0.2f, input.GetAxis(InputState.ScrollWheelAxis), 4);
        Assert.Equal(3f, input.GetAxis(InputState.MouseXAxis), 4);
        Assert.Equal(-1f, input.GetAxis(InputState.MouseYAxis), 4);
        world.RunFrames(1);
        Assert.Equal(0f, input.GetAxis(InputState.ScrollWheelAxis));
        // An unknown axis name reads as 0 and does not throw.
        Assert.Equal(0f, input.GetAxis("No Such Axis"));
    }

    [Fact]
    public void Fingers_keep_their_ids_through_began_moved_stationary_and_ended()
    {
        var (world, input, sim) = Driven();
        sim.PutFinger(7, new Vector2(10, 10));
        sim.PutFinger(3, new Vector2(50, 50));
        world.RunFrames(1);
        // Finger 7 was put down first, yet 3 leads: touches are ordered by finger id.
        Assert.Equal([(3, TouchPhase.Began), (7, TouchPhase.Began)], input.Touches.Select(t => (t.FingerId, t.Phase)));
        sim.PutFinger(7, new Vector2(15, 10));
        world.RunFrames(1);
        Assert.Equal([(3, TouchPhase.Stationary), (7, TouchPhase.Moved)], input.Touches.Select(t => (t.FingerId, t.Phase)));
        // Index 1 is finger 7, which went from x 10 to 15.
        Assert.Equal(new Vector2(5, 0), input.Touches[1].DeltaPosition);
        sim.LiftFinger(3);
        world.RunFrames(1);
        // A lifted finger stays in the list for one frame as Ended, so its end can be seen; the
        // next frame drops it and leaves finger 7 alone.
        Assert.Equal([(3, TouchPhase.Ended), (7, TouchPhase.Stationary)], input.Touches.Select(t => (t.FingerId, t.Phase)));
        world.RunFrames(1);
        Assert.Equal(1, input.TouchCount);
    }

    [Fact]
    public void The_ui_gets_the_pointer_first_and_a_faulty_hit_test_counts_as_not_over_it()
    {
        var (_, input, _) = Driven();
        // With no hit test set, no position is over the UI.
        Assert.False(input.IsPointerOverUi(new Vector2(10, 10)));
        input.UiHitTest = (p, _) => p.X < 100;
        Assert.True(input.IsPointerOverUi(new Vector2(10, 10)));
        Assert.False(input.IsPointerOverUi(new Vector2(200, 10), pointerId: 2));
        input.UiHitTest = (_, _) => throw new InvalidOperationException("broken");
        // The exception is swallowed and counts as a miss, so a broken UI does not stop pointer
        // input from reaching the game.
        Assert.False(input.IsPointerOverUi(new Vector2(10, 10)));
    }

    [Fact]
    public void A_world_without_a_source_holds_nothing()
    {
        var world = TestWorld.Create("no input");
        // Frames must also run with no source attached, before anyone has asked for the state.
        world.RunFrames(2);
        var input = InputState.Of(world);
        Assert.False(input.AnyKey);
        Assert.Equal(0, input.TouchCount);
    }

    sealed class InputReader : Behaviour
    {
        /// <summary>
        /// The test puts its own list here before the first frame, so it can read the entries
        /// afterwards.
        /// </summary>
        public List<string> Seen = new();

        protected internal override void Update()
        {
            // Down is asked first because the key also counts as held in that frame. The longer
            // name is needed because plain Input means the enclosing namespace here.
            var state = Engine.Input.Input.GetKeyDown(KeyCode.R) ? "down" : Engine.Input.Input.GetKey(KeyCode.R) ? "held" : "none";
            Seen.Add($"{state} R typed {Engine.Input.Input.InputString}");
        }
    }
}
