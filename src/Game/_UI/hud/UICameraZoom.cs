using Zav.Engine.Core;
using Zav.Engine.Prefs;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.SkillEffects;

namespace Zav.Game.UI;

/// <summary>
/// The main camera's zoom slider (0 fully out, 1 fully in) and its stored value. Only an
/// orthographic camera changes size; over the perspective sea camera the slider just keeps its value.
/// </summary>
public sealed class UICameraZoom : Behaviour
{
    public const string ZoomPreference = "CameraZoomExtended";
    /// <summary>The value an earlier version stored, on a scale without the widened far end.</summary>
    public const string OlderZoomPreference = "CameraZoom";
    const float OlderDefault = 0.5f;

    public Slider? zoomSlider;
    public Camera? mainCamera;
    public float minOrthographicSize = 5;
    public float maxOrthographicSize = 15;

    public float MaxZoomOutSize => maxOrthographicSize * CameraZoomController.ZoomOutMultiplier;

    protected override void Start()
    {
        mainCamera ??= Camera.Main;
        if (zoomSlider == null) return;
        var value = StoredValue(MigratedDefault(DefaultValue()));
        zoomSlider.SetValueWithoutNotify(value);
        ApplyZoom(value);
        zoomSlider.OnValueChanged.AddListener(OnZoomChanged);
    }

    protected override void OnDestroy() => zoomSlider?.OnValueChanged.RemoveListener(OnZoomChanged);

    /// <summary>The orthographic size a slider value stands for.</summary>
    public float SizeFor(float value) => MaxZoomOutSize + value * (minOrthographicSize - MaxZoomOutSize);

    // The slider value whose size is the given one, within 0..1.
    float ValueFor(float size)
    {
        var span = minOrthographicSize - MaxZoomOutSize;
        return span == 0 ? 0 : Math.Clamp((size - MaxZoomOutSize) / span, 0, 1);
    }

    float DefaultValue() =>
        mainCamera is { Orthographic: true } camera ? ValueFor(camera.OrthographicSize) : zoomSlider!.Value;

    float MigratedDefault(float fallback)
    {
        if (Prefs.HasKey(ZoomPreference) || !Prefs.HasKey(OlderZoomPreference)) return fallback;
        var old = Prefs.GetFloat(OlderZoomPreference, OlderDefault);
        if (!float.IsFinite(old)) return fallback;
        var oldSize = maxOrthographicSize + Math.Clamp(old, 0, 1) * (minOrthographicSize - maxOrthographicSize);
        return ValueFor(oldSize);
    }

    static float StoredValue(float fallback)
    {
        var stored = Prefs.GetFloat(ZoomPreference, fallback);
        return Math.Clamp(float.IsFinite(stored) ? stored : fallback, 0, 1);
    }

    public void ApplyZoom(float value)
    {
        if (mainCamera is { Orthographic: true } camera) camera.OrthographicSize = SizeFor(Math.Clamp(value, 0, 1));
    }

    public void OnZoomChanged(float value)
    {
        var clamped = Math.Clamp(value, 0, 1);
        ApplyZoom(clamped);
        Prefs.SetFloat(ZoomPreference, clamped);
        Prefs.Save();
    }
}
