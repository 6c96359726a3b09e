/*
 * Checks how the settings window UIKeyListPanel scales the interface and keeps the centred HUD
 * element clear of the left one. Window builds a canvas with a scaler and starts the window on it,
 * and Spacing adds the two elements on top of that. The scale works through the scaler: the
 * reference resolution is divided by it, or the constant factor is set where the HUD is placed in
 * pixels. The spacing pass runs just before drawing, so its tests go through NextFrame, which
 * updates and then draws. The last test builds its own headless world, where the scale applies but
 * nothing is drawn.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Prefs;
using Zav.Engine.Time;
using Zav.Engine.UI;
using Zav.Game.Model.Settings;
using Zav.Game.UI;
using Zav.Tests.Support;

namespace Zav.Game.Tests.Windows;

/// <summary>
/// The interface scale and the HUD spacing pass of the settings window in the UI harness: the stored
/// scale kept within bounds and shown, the reference resolution of the HUD canvas's scaler, the
/// centred element moved clear of the left one just before the canvases draw, and a headless server
/// that applies the scale but never draws.
/// </summary>
public sealed class InterfaceScaleTests : IDisposable
{
    readonly UiTestHarness ui = new();

    public void Dispose() => ui.Dispose();

    // A frame of the client: its updates, then the draw the spacing pass runs before.
    void NextFrame()
    {
        ui.Frame();
        ui.Draw();
    }

    // A window on a canvas scaled against 1920 x 1080; the stored scale is read when it starts.
    UIKeyListPanel Window(float? stored = null, float canvasWidth = 1280)
    {
        // With null nothing is stored, and the window falls back to a scale of 1.
        if (stored is { } value) Prefs.SetFloat(ClientSettings.InterfaceScaleKey, value);
        ui.Ui.ScreenSize = new Vector2(canvasWidth, 720);
        var canvas = ui.Canvas("Hud");
        var scaler = canvas.SceneObject.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1920, 1080);
        var window = canvas.SceneObject.AddComponent<UIKeyListPanel>();
        // The scaler is handed over before the first frame, because the window applies the stored
        // scale in that frame and needs the scaler by then.
        window.interfaceCanvasScaler = scaler;
        ui.Frame();
        return window;
    }

    /// <summary>
    /// Finite values are clamped to 0.7 to 1.2, so 2 becomes 1.2 and 0.1 becomes 0.7. NaN and
    /// infinity become 1; infinity is not clamped to the upper bound.
    /// </summary>
    [Theory]
    [InlineData(2f, 1.2f)]
    [InlineData(float.NaN, 1f)]
    [InlineData(float.PositiveInfinity, 1f)]
    [InlineData(0.1f, 0.7f)]
    [InlineData(1.1f, 1.1f)]
    public void A_stored_scale_is_applied_within_bounds_and_one_for_a_value_that_is_not_a_number(float stored, float applied)
    {
        var window = Window(stored);
        Assert.Equal(applied, window.InterfaceScale, 5);
        // Dividing the reference makes things larger: a smaller reference resolution is stretched
        // over the same screen.
        Assert.Equal(new Vector2(1920, 1080) / applied, window.interfaceCanvasScaler!.ReferenceResolution);
    }

    [Fact]
    public void At_scale_one_the_reference_is_exactly_the_windows_reference_and_1_2_gives_1600_by_900()
    {
        var window = Window();
        // Compared without tolerance: scale 1 must give back the very same reference. For 1.2,
        // 1920 / 1.2 = 1600 and 1080 / 1.2 = 900 are compared to three decimals, as the division
        // is done in floats.
        Assert.Equal(new Vector2(1920, 1080), window.interfaceCanvasScaler!.ReferenceResolution);
        window.ApplyInterfaceScale(1.2f);
        Assert.Equal(1600, window.interfaceCanvasScaler.ReferenceResolution.X, 3);
        Assert.Equal(900, window.interfaceCanvasScaler.ReferenceResolution.Y, 3);
    }

    [Fact]
    public void The_scale_shows_in_percent_on_the_label_and_the_slider_without_raising_its_event()
    {
        var window = Window();
        var canvas = (RectTransform)window.Transform;
        window.interfaceScaleText = UiTestHarness.Node(canvas, "Percent").SceneObject.AddComponent<TextLabel>();
        var slider = UiTestHarness.Node(canvas, "Slider").SceneObject.AddComponent<Slider>();
        (slider.MinValue, slider.MaxValue, slider.WholeNumbers) = (70, 120, true);
        var raised = 0;
        slider.OnValueChanged.AddListener(_ => raised++);
        // The slider joins the window after its range is set and the listener added, so the
        // counter sees whatever ApplyInterfaceScale raises.
        window.interfaceScaleSlider = slider;

        window.ApplyInterfaceScale(0.85f);

        // 0.85 becomes 85 on both controls, and the label puts the percent sign first.
        Assert.Equal("%85", window.interfaceScaleText.Text);
        Assert.Equal(85, slider.Value);
        // An event here would report the window's own update as if the player had moved the
        // slider.
        Assert.Equal(0, raised);
    }

    [Fact]
    public void A_hud_placed_in_pixels_is_scaled_by_its_constant_factor_at_any_window_size()
    {
        var window = Window(canvasWidth: 1000);
        var scaler = window.interfaceCanvasScaler!;
        (scaler.Mode, window.interfaceScaleInPixels) = (ScaleMode.ConstantPixelSize, true);
        window.ApplyInterfaceScale(1);
        var canvas = scaler.GetComponent<Canvas>()!;
        Assert.Equal(1f, canvas.ScaleFactor);
        window.ApplyInterfaceScale(1.2f);
        // The window size changes after the scale was applied. The factor must stay 1.2, so the
        // canvas becomes 1920 / 1.2 = 1600 units wide.
        ui.Ui.ScreenSize = new Vector2(1920, 1080);
        NextFrame();
        Assert.Equal(1.2f, canvas.ScaleFactor);
        Assert.Equal(1600, ((RectTransform)canvas.Transform).Width, 2);
        // In this mode the scale goes into the constant factor, so the reference resolution must
        // be left as it was.
        Assert.Equal(new Vector2(1920, 1080), scaler.ReferenceResolution);
        // The bounds hold here too: 5 is cut to 1.2.
        window.ApplyInterfaceScale(5);
        Assert.Equal(1.2f, scaler.ScaleFactor);
    }

    [Theory]
    [InlineData(CanvasRenderMode.WorldSpace, ScaleMode.ScaleWithScreenSize)]
    [InlineData(CanvasRenderMode.ScreenOverlay, ScaleMode.ConstantPixelSize)]
    public void A_world_space_canvas_or_a_constant_pixel_scaler_is_left_alone_but_the_scale_is_kept(CanvasRenderMode render, ScaleMode mode)
    {
        var window = Window();
        var scaler = window.interfaceCanvasScaler!;
        scaler.GetComponent<Canvas>()!.RenderMode = render;
        // Unlike the test above, interfaceScaleInPixels is not set here. A constant pixel scaler
        // without that flag is not the window's to change, though InterfaceScale still reports the
        // chosen value.
        scaler.Mode = mode;
        window.ApplyInterfaceScale(0.8f);
        Assert.Equal(new Vector2(1920, 1080), scaler.ReferenceResolution);
        Assert.Equal(0.8f, window.InterfaceScale);
    }

    // The centred element (100 wide at x, bottom 20) and the left one (at 10, bottom y); canvas units.
    (UIKeyListPanel window, RectTransform centred, RectTransform left) Spacing(float centredX, float leftWidth, float leftBottom, float canvasWidth = 1280)
    {
        var window = Window(canvasWidth: canvasWidth);
        // One canvas unit per pixel, so the table reads in screen pixels.
        window.interfaceCanvasScaler!.Mode = ScaleMode.ConstantPixelSize;
        var canvas = (RectTransform)window.Transform;
        var bottomLeft = Vector2.Zero;
        // Anchored to the bottom middle: on 1280 units with centredX = 0 it covers 590 to 690
        // across and 20 to 60 upward. The left element starts at 10 and ends at 10 + leftWidth.
        var centred = UiTestHarness.Node(canvas, "Centred", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(centredX, 20), new Vector2(100, 40));
        var left = UiTestHarness.Node(canvas, "Left", bottomLeft, bottomLeft, bottomLeft, new Vector2(10, leftBottom), new Vector2(leftWidth, 100));
        (window.centeredHud, window.centeredHudBounds, window.leftHudBounds) = (centred, centred, left);
        // The pass works out the shift from this base and not from the current position, so it
        // must equal the X the element was placed at.
        window.centeredHudBaseX = centredX;
        NextFrame();
        return (window, centred, left);
    }

    // On the 1280-wide canvas the centred element spans 590..690 around x = 0 (anchor 640).
    [Theory]
    [InlineData(0, 500, 0, 0)]          // clear of the left element: no shift
    [InlineData(0, 600, 0, 32)]         // left edge 610 + 12 - 590
    [InlineData(0, 600, 61, 0)]         // the left element starts above the centred one: no vertical overlap
    [InlineData(0, 1150, 0, 582)]       // the room: 1280 - 8 - 690
    [InlineData(0, 1300, 0, 582)]       // more than the room: stops 8 inside the right edge
    [InlineData(-200, 300, 0, 0)]       // far left of centre and still clear
    [InlineData(-200, 500, 0, 132)]     // 510 + 12 - 390
    public void The_centred_element_moves_right_just_clear_of_the_left_one_within_the_room(float centredX, float leftWidth, float leftBottom, float shift)
    {
        // The shift is what brings the centred element 12 units past the left one's right edge,
        // cut to the room that ends 8 units inside the canvas. The row with bottom 61 needs none,
        // because the centred element's top is at 60.
        var (_, centred, _) = Spacing(centredX, leftWidth, leftBottom);
        Assert.Equal(centredX + shift, centred.AnchoredPosition.X, 3);
        Assert.Equal(20, centred.AnchoredPosition.Y);
        // A second frame must not add the shift again; the result stays the same because it is
        // measured from the base.
        NextFrame();
        Assert.Equal(centredX + shift, centred.AnchoredPosition.X, 3);
    }

    [Fact]
    public void A_narrow_canvas_has_no_room_and_the_element_may_still_touch_the_left_one()
    {
        // Clearing the left element, which ends at 710, would take 710 + 12 - 300 = 422, but the
        // room is smaller and wins. The element ends up at 592 to 692, still over the left one.
        var (_, centred, _) = Spacing(0, 700, 0, canvasWidth: 700);
        // 700 wide: the element spans 300..400; the room is 700 - 8 - 400.
        Assert.Equal(292, centred.AnchoredPosition.X, 3);
    }

    [Fact]
    public void A_hidden_left_element_returns_the_centred_one_to_its_base_on_the_next_frame_and_back()
    {
        var (_, centred, left) = Spacing(0, 600, 0);
        Assert.Equal(32, centred.AnchoredPosition.X, 3);
        // An inactive element takes up no room, so the shift falls back to 0 and the base position
        // returns.
        left.SceneObject.SetActive(false);
        NextFrame();
        Assert.Equal(0, centred.AnchoredPosition.X, 3);
        left.SceneObject.SetActive(true);
        NextFrame();
        Assert.Equal(32, centred.AnchoredPosition.X, 3);
    }

    [Fact]
    public void Once_settled_the_pass_allocates_nothing()
    {
        var (window, centred, _) = Spacing(0, 600, 0);
        // One pass before measuring, so that any work done the first time is not counted.
        window.KeepHudSpacing();
        Assert.Equal(0, AllocationProbe.LeastBytes(() =>
        {
            for (var i = 0; i < 1000; i++) window.KeepHudSpacing();
        }));
        // Shows that the measured passes kept the shift, 610 + 12 - 590 = 32, and did not save
        // memory by giving up the placement.
        Assert.Equal(32, centred.AnchoredPosition.X, 3);
    }

    [Fact]
    public void A_disabled_window_no_longer_moves_the_element()
    {
        // The left element ends at 510, clear of 590, so there is no shift yet. It is widened to
        // end at 610 while the window is disabled, and the 32 it then calls for must wait until
        // the window is enabled again.
        var (window, centred, _) = Spacing(0, 500, 0);
        window.Enabled = false;
        ((RectTransform)window.leftHudBounds!).SizeDelta = new Vector2(600, 100);
        NextFrame();
        Assert.Equal(0, centred.AnchoredPosition.X, 3);
        window.Enabled = true;
        NextFrame();
        Assert.Equal(32, centred.AnchoredPosition.X, 3);
    }

    [Fact]
    public void A_headless_server_applies_the_stored_scale_at_creation_and_never_runs_the_spacing_pass()
    {
        var clock = new ManualClock();
        var world = new World(new WorldOptions { Name = "scale-server-" + Guid.NewGuid().ToString("N"), Headless = true, Clock = clock, Preferences = Preferences.InMemory() });
        // Set before the world is entered and the window created, so that the window starts as it
        // would on a server.
        world.IsServer = true;
        using (world.Enter())
        {
            // Written inside the entered world, whose preferences are its own in-memory ones, and
            // before the window is added, which reads the value as it starts.
            Prefs.SetFloat(ClientSettings.InterfaceScaleKey, 0.8f);
            var hud = new SceneObject("Hud", new RectTransform());
            var scaler = hud.AddComponent<CanvasScaler>();
            scaler.ReferenceResolution = new Vector2(1920, 1080);
            // Both elements get the same place and size, so they overlap fully. A spacing pass
            // would have to move the centred one, which is why an X of 0 after five frames proves
            // that none ran.
            var centred = UiTestHarness.Node((RectTransform)hud.Transform, "Centred", position: new Vector2(0, 0), size: new Vector2(100, 40));
            var left = UiTestHarness.Node((RectTransform)hud.Transform, "Left", position: new Vector2(0, 0), size: new Vector2(100, 40));
            var window = hud.AddComponent<UIKeyListPanel>();
            (window.interfaceCanvasScaler, window.centeredHud, window.centeredHudBounds, window.leftHudBounds) = (scaler, centred, centred, left);
            world.RunFrames(5);
            Assert.Equal(0.8f, window.InterfaceScale);
            // 1920 / 0.8 = 2400 and 1080 / 0.8 = 1350: a scale below 1 enlarges the reference.
            Assert.Equal(new Vector2(1920, 1080) / 0.8f, scaler.ReferenceResolution);
            Assert.Equal(0, centred.AnchoredPosition.X);
        }
        // The world is ended after its scope has been left, as it does not belong to the harness
        // that Dispose cleans up.
        world.Quit();
    }
}
