using System.Numerics;
using Zav.Engine.UI;

namespace Zav.Game.UI;

// The interface scale: 70 % to 120 % of the HUD, made by the reference resolution of the HUD
// canvas's scaler when the HUD gives the window one. Nothing here stores: the commit does.
// A larger HUD can push its centred element into the one on the left, so just before every
// canvas draw the centred element moves right by the least that keeps a gap, and back again.
public sealed partial class UIKeyListPanel
{
    public const string InterfaceScalePreference = Model.Settings.ClientSettings.InterfaceScaleKey;
    public const float MinimumInterfaceScale = 0.7f;
    public const float MaximumInterfaceScale = 1.2f;
    public const float HudGap = 12;
    public const float HudEdgeMargin = 8;

    public CanvasScaler? interfaceCanvasScaler;
    public Vector2 interfaceReferenceResolution = new(1920, 1080);
    /// <summary>For a HUD placed in pixels at every window size: the scale is the constant factor of a constant-pixel scaler.</summary>
    public bool interfaceScaleInPixels;
    public TextLabel? interfaceScaleText;
    public Button? interfaceScaleResetButton;
    public RectTransform? centeredHud;
    public RectTransform? centeredHudBounds;
    public RectTransform? leftHudBounds;
    public float centeredHudBaseX;
    readonly Vector3[] hudCorners = new Vector3[4];
    UiSystem? spacingUi;

    /// <summary>The scale in use, within its bounds.</summary>
    public float InterfaceScale { get; private set; } = 1;

    /// <summary>Applies a scale at once: kept within bounds (1 for a value that is not a number), shown on the label and the slider.</summary>
    public void ApplyInterfaceScale(float scale)
    {
        InterfaceScale = float.IsFinite(scale) ? Math.Clamp(scale, MinimumInterfaceScale, MaximumInterfaceScale) : 1;
        if (interfaceScaleInPixels && OnScreen(interfaceCanvasScaler) && interfaceCanvasScaler!.Mode == ScaleMode.ConstantPixelSize)
            interfaceCanvasScaler.ScaleFactor = InterfaceScale;
        else if (ScalesWithScreen(interfaceCanvasScaler) && interfaceReferenceResolution.X > 0 && interfaceReferenceResolution.Y > 0)
            interfaceCanvasScaler!.ReferenceResolution = interfaceReferenceResolution / InterfaceScale;
        var percent = Math.Round(InterfaceScale * 100, MidpointRounding.ToEven);
        if (interfaceScaleText != null) interfaceScaleText.Text = Percent((float)percent);
        interfaceScaleSlider?.SetValueWithoutNotify((float)percent);
    }

    // A world-space canvas or a constant-pixel scaler keeps its size whatever the scale.
    static bool ScalesWithScreen(CanvasScaler? scaler) => OnScreen(scaler) && scaler!.Mode == ScaleMode.ScaleWithScreenSize;

    static bool OnScreen(CanvasScaler? scaler) =>
        scaler != null && !scaler.IsDestroyed && scaler.GetComponent<Canvas>() is not { RenderMode: CanvasRenderMode.WorldSpace };

    // The unshifted place of the centred element, then the stored scale on the scaler the HUD gave.
    void TakeInterfaceScale()
    {
        if (centeredHud != null) centeredHudBaseX = centeredHud.AnchoredPosition.X;
        ApplyInterfaceScale(Engine.Prefs.Prefs.GetFloat(InterfaceScalePreference, 1f));
    }

    protected override void OnEnable()
    {
        if (World is not { IsClient: true } world) return;
        spacingUi = UiSystem.Of(world);
        spacingUi.CanvasesWillRender += KeepHudSpacing;
    }

    void StopHudSpacing()
    {
        if (spacingUi == null) return;
        spacingUi.CanvasesWillRender -= KeepHudSpacing;
        spacingUi = null;
    }

    /// <summary>Moves the centred HUD element right just enough to stay clear of the left one, and back when it need not.</summary>
    public void KeepHudSpacing()
    {
        if (centeredHud == null || centeredHudBounds == null || interfaceCanvasScaler == null || interfaceCanvasScaler.IsDestroyed) return;
        if (interfaceCanvasScaler.Transform is not RectTransform canvas || centeredHud.Parent != canvas) return;
        var target = centeredHudBaseX + HudShift(canvas);
        var position = centeredHud.AnchoredPosition;
        if (Math.Abs(position.X - target) > 0.01f) centeredHud.AnchoredPosition = new Vector2(target, position.Y);
    }

    float HudShift(RectTransform canvas)
    {
        if (leftHudBounds == null || !leftHudBounds.SceneObject.ActiveInHierarchy || !centeredHudBounds!.SceneObject.ActiveInHierarchy) return 0;
        centeredHudBounds.GetWorldCorners(hudCorners);
        var (centredMin, centredMax) = (canvas.InverseTransformPoint(hudCorners[0]), canvas.InverseTransformPoint(hudCorners[2]));
        leftHudBounds.GetWorldCorners(hudCorners);
        var (leftMin, leftMax) = (canvas.InverseTransformPoint(hudCorners[0]), canvas.InverseTransformPoint(hudCorners[2]));
        if (!(centredMin.Y < leftMax.Y && centredMax.Y > leftMin.Y)) return 0;
        var applied = centeredHud!.AnchoredPosition.X - centeredHudBaseX;
        var need = leftMax.X + HudGap - (centredMin.X - applied);
        var room = Math.Max(0, canvas.Rect.XMax - HudEdgeMargin - (centredMax.X - applied));
        return Math.Clamp(need, 0, room);
    }
}
