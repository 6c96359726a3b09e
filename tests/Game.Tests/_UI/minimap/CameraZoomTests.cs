/*
 * Each test goes through Zoom, which builds a main camera of size 10, a slider and the zoom
 * component on a canvas, then runs one frame so the component starts with whatever the test stored
 * beforehand. On an orthographic camera the size is 18 − 13 × value, with the value held to 0 to
 * 1. The tests then drive ApplyZoom or the slider and read back the camera and the stored
 * preferences. A start and a slider move are told apart, because only the move may write the new
 * key.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Prefs;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.SkillEffects;
using Zav.Game.UI;

namespace Zav.Game.Tests.Minimap;

/// <summary>The zoom slider: sizes on an orthographic camera, the stored value and its migration, and the perspective sea camera left alone.</summary>
public sealed class CameraZoomTests : IDisposable
{
    readonly UiTestHarness harness = new(name: "zoom-" + Guid.NewGuid().ToString("N"));

    public void Dispose() => harness.Dispose();

    (UICameraZoom zoom, Slider slider, Camera camera) Zoom(bool orthographic = true, Action<Preferences>? stored = null)
    {
        // Stored values go in before the component exists, because it takes its starting value
        // during the frame below.
        stored?.Invoke(harness.World.Preferences);
        var camera = new SceneObject("Main Camera") { Tag = RenderPipeline.MainCameraTag }.AddComponent<Camera>();
        camera.Orthographic = orthographic;
        camera.OrthographicSize = 10;
        var canvas = (RectTransform)harness.Canvas().Transform;
        var slider = UiTestHarness.Node(canvas, "Slider", size: new Vector2(120, 8)).SceneObject.AddComponent<Slider>();
        var zoom = canvas.SceneObject.AddComponent<UICameraZoom>();
        zoom.zoomSlider = slider;
        harness.Frame();
        return (zoom, slider, camera);
    }

    /// <summary>
    /// The middle row is 18 − 0.5 × 13 = 11.5; −3 counts as 0 and 7 as 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 18f)]
    [InlineData(1f, 5f)]
    [InlineData(0.5f, 11.5f)]
    [InlineData(-3f, 18f)]
    [InlineData(7f, 5f)]
    public void The_slider_runs_the_orthographic_size_from_18_out_to_5_in(float value, float size)
    {
        var (zoom, _, camera) = Zoom();
        Assert.Equal(18f, zoom.MaxZoomOutSize);
        zoom.ApplyZoom(value);
        Assert.Equal(size, camera.OrthographicSize, 4);
    }

    [Fact]
    public void A_first_start_with_only_the_older_value_keeps_its_size_and_stores_the_new_key_only_when_the_slider_moves()
    {
        var (_, slider, camera) = Zoom(stored: p => p.SetFloat(UICameraZoom.OlderZoomPreference, 0.5f));
        // Size 10 lies (18 − 10) / 13 = 8/13 along the range, so the older 0.5 is not taken over
        // as the slider's value.
        Assert.Equal(8f / 13f, slider.Value, 4);
        Assert.Equal(10f, camera.OrthographicSize, 4);
        Assert.False(Prefs.HasKey(UICameraZoom.ZoomPreference));
        Assert.True(Prefs.HasKey(UICameraZoom.OlderZoomPreference));

        slider.Value = 1;
        Assert.Equal(1f, Prefs.GetFloat(UICameraZoom.ZoomPreference));
        Assert.Equal(5f, camera.OrthographicSize);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_stored_value_that_is_no_number_falls_back_to_the_cameras_own_size(float stored)
    {
        var (_, slider, camera) = Zoom(stored: p => p.SetFloat(UICameraZoom.ZoomPreference, stored));
        Assert.Equal(8f / 13f, slider.Value, 4);
        Assert.Equal(10f, camera.OrthographicSize, 4);
    }

    [Fact]
    public void A_stored_value_is_taken_again_at_the_next_start()
    {
        var (_, slider, camera) = Zoom(stored: p =>
        {
            p.SetFloat(UICameraZoom.ZoomPreference, 0.25f);
            // Both keys are present and differ, so the result shows the newer one winning: 0.25
            // gives 14.75, where the older 1 would give 5.
            p.SetFloat(UICameraZoom.OlderZoomPreference, 1);
        });
        Assert.Equal(0.25f, slider.Value);
        Assert.Equal(18 - 0.25f * 13, camera.OrthographicSize, 4);
    }

    [Fact]
    public void Over_the_perspective_sea_camera_the_slider_only_stores_its_value()
    {
        var (zoom, slider, camera) = Zoom(orthographic: false);
        camera.FieldOfView = SeaCamera.FieldOfView;
        slider.Value = 0.8f;
        Assert.Equal(0.8f, Prefs.GetFloat(UICameraZoom.ZoomPreference));
        Assert.False(camera.Orthographic);
        // On an orthographic camera 0.8 would have set 7.6; the 10 given in Zoom has to survive.
        Assert.Equal(10f, camera.OrthographicSize);
        Assert.Equal(SeaCamera.FieldOfView, camera.FieldOfView);
        Assert.Same(camera, zoom.mainCamera);
    }
}
