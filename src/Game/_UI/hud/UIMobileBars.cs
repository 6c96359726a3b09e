/*
 * Shows the local player's health and experience in a strip built at run time from copies of the
 * desktop widgets. Create looks up the source widgets, clones them into a new strip on the root
 * canvas and returns it inactive, so nothing updates until a caller activates it. From then on
 * Update copies the player's figures into the sliders and labels, and LateUpdate decides through
 * ApplyVisibility whether the strip shows, how wide it is and how high it sits. Hiding works
 * through the shared CanvasGroup, not by deactivating the object.
 */
using System.Globalization;
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Players;
using Zav.Game.Server.Client;
using Zav.Game.SkillEffects;

namespace Zav.Game.UI;

/// <summary>
/// The touch layout's strip at the bottom centre: the captain's health and experience bars, copied
/// from the desktop status, and a button that puts the camera back on the ship. It keeps clear of
/// a phone's home indicator and is neither seen nor touchable while the loading screen shows or
/// no captain is at sea.
/// </summary>
public sealed class UIMobileBars : Behaviour
{
    public const string StripName = "MobileHealthExperience";
    public const string CenterButtonName = "MobileCenterMap";
    public const string CameraLockButtonName = "CameraLockButton";
    public const float MaxWidth = 480;
    public const float WidthShare = 0.4f;
    public const float Height = 86;
    public const float SafeAreaGap = 16;
    /// <summary>
    /// BarLeft leaves room for the camera button: it ends at 4 + 64 = 68, so 12 units stay free
    /// before the bars begin at 80.
    /// </summary>
    const float BarLeft = 80, FillInset = 3, FontSize = 16;
    static readonly Vector2 CenterButtonPosition = new(4, 0);
    static readonly Vector2 CenterButtonSize = new(64, 64);

    public Slider? healthSlider;
    public TextLabel? healthStatus;
    public Slider? manaSlider;
    public TextLabel? manaStatus;
    public Slider? experienceSlider;
    public TextLabel? experienceStatus;
    public RectTransform? root;
    public RectTransform? canvasRect;
    public NavalLoadingScreen? loadingScreen;
    public CanvasGroup? visibility;

    /// <summary>Builds the strip, inactive, from the desktop bar's status block; none when a part of it is missing.</summary>
    public static UIMobileBars? Create(UISkillbar? source)
    {
        // The panel must exist because LastChildHoldingTheBar takes a Max over the panels that are
        // not null, and Max throws on an empty sequence.
        if (source?.healthManaRect is not { } status || source.panel == null || status.RootCanvas is not { } canvas) return null;
        var health = Below<UIHealthMana>(status, h => h.healthSlider);
        var experience = Below<UIExperienceBar>(status, e => e.slider);
        var lockButton = status.Find(CameraLockButtonName)?.SceneObject.GetComponent<Button>();
        // Checked before anything is created, so a null result leaves no half-built strip on the
        // canvas.
        if (health?.healthSlider == null || experience?.slider == null || lockButton == null) return null;
        var canvasRect = (RectTransform)canvas.Transform;
        var strip = NavalUiWidgets.Rect(canvasRect, StripName, 0, 0, MaxWidth, Height);
        strip.SetSiblingIndex(LastChildHoldingTheBar(canvasRect, source) + 1);
        var bars = strip.SceneObject.AddComponent<UIMobileBars>();
        bars.root = strip;
        bars.canvasRect = canvasRect;
        // Inactive objects are searched too, so a loading screen that happens to be hidden now is
        // still found and can be watched later.
        bars.loadingScreen = source.World!.Scene.FindObjectOfType<NavalLoadingScreen>(includeInactive: true);
        bars.visibility = strip.SceneObject.AddComponent<CanvasGroup>();
        bars.Show(false);
        // With anchor and pivot at the bottom centre, the anchored Y is simply the height above
        // the canvas's lower edge, which ApplyVisibility relies on.
        strip.Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(MaxWidth, Height));
        (bars.healthSlider, bars.healthStatus) = CloneBar(health.healthSlider, strip, 44, 30);
        (bars.experienceSlider, bars.experienceStatus) = CloneBar(experience.slider, strip, 10, 24);
        // Runs before the camera button is added: the bars let touches through to what lies below,
        // while the button's graphics keep their own raycast setting.
        foreach (var graphic in strip.SceneObject.GetComponentsInChildren<Graphic>(includeInactive: true)) graphic.RaycastTarget = false;
        AddCenterButton(lockButton, strip);
        bars.ApplyVisibility();
        strip.SceneObject.SetActive(false);
        return bars;
    }

    // The component drawing into the block, wherever it sits itself.
    static T? Below<T>(RectTransform status, Func<T, Component?> part) where T : Component =>
        status.World!.Scene.FindObjectsOfType<T>(includeInactive: true).FirstOrDefault(c => part(c)?.Transform.IsChildOf(status) == true);

    // The bar's desktop and touch panels are canvas children of their own here: the strip draws above both.
    static int LastChildHoldingTheBar(RectTransform canvas, UISkillbar bar) =>
        new[] { bar.panel, bar.mobilePanel }.Where(p => p != null).Max(p => ChildHolding(canvas, p!.Transform).GetSiblingIndex());

    /// <summary>
    /// Climbs from the node to the ancestor directly under the canvas, since only siblings at that
    /// level have comparable indices. A node that is already a direct child is returned as it is.
    /// </summary>
    static Transform ChildHolding(RectTransform canvas, Transform node)
    {
        var child = node;
        while (child.Parent != null && child.Parent != canvas) child = child.Parent;
        return child;
    }

    /// <summary>
    /// Clones a slider and pins it to the strip's bottom, from BarLeft to the right edge. The
    /// callers' numbers stack the bars: experience fills 10 to 34 and health 44 to 74, inside a
    /// strip 86 high. The label is null when the slider has none.
    /// </summary>
    static (Slider, TextLabel?) CloneBar(Slider original, RectTransform strip, float y, float height)
    {
        var slider = EngineObject.Instantiate(original, strip);
        var rect = (RectTransform)slider.Transform;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = new Vector2(1, 0);
        rect.Pivot = new Vector2(0.5f, 0);
        rect.OffsetMin = new Vector2(BarLeft, y);
        rect.OffsetMax = new Vector2(0, y + height);
        slider.Interactable = false;
        (rect.Find("Background") as RectTransform)?.Stretch();
        if (slider.FillRect is { } fill)
        {
            // When the fill hangs directly under the slider, its parent is the rectangle just laid
            // out, and stretching that would undo the bar's placement.
            if (fill.ParentRect is { } area && area != rect)
            {
                area.Stretch();
                area.OffsetMin = new Vector2(FillInset);
                area.OffsetMax = new Vector2(-FillInset);
            }
            fill.OffsetMin = fill.OffsetMax = Vector2.Zero;
        }
        var text = slider.GetComponentInChildren<TextLabel>(includeInactive: true);
        if (text != null)
        {
            text.RectTransform.Stretch();
            // Auto sizing would override the fixed font size set next.
            text.AutoSize = false;
            text.FontSize = FontSize;
            text.Alignment = TextAnchor.MiddleCenter;
            text.Color = Color.White;
        }
        return (slider, text);
    }

    static void AddCenterButton(Button lockButton, RectTransform strip)
    {
        var button = EngineObject.Instantiate(lockButton, strip);
        button.SceneObject.Name = CenterButtonName;
        var rect = (RectTransform)button.Transform;
        rect.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), CenterButtonPosition, CenterButtonSize);
        // The clone must not run the lock button's own action beside the new one.
        button.OnClick.RemoveAllListeners();
        // The camera is looked up at each click, so a camera that appears or changes later is
        // used; without one the click does nothing.
        button.OnClick.AddListener(() => KameraHareketi.OnMainCamera?.LockCamera());
    }

    /// <summary>
    /// Polls the player each frame. Setting the sliders without notifying keeps this display from
    /// firing value-changed listeners. Without a player the last figures stay in place, and
    /// ApplyVisibility hides them.
    /// </summary>
    protected override void Update()
    {
        var player = Player.localPlayer;
        if (player == null) return;
        if (player.health is { } health)
        {
            healthSlider?.SetValueWithoutNotify(health.Percent);
            if (healthStatus != null) healthStatus.Text = HealthText(health.current, health.max);
        }
        if (player.experience is { } experience && player.level is { } level)
        {
            experienceSlider?.SetValueWithoutNotify(experience.Percent);
            if (experienceStatus != null) experienceStatus.Text = ExperienceText(level.current, experience.Percent);
        }
    }

    public static string HealthText(int current, int max) => "HP: " + current + " / " + max;

    /// <summary>
    /// Takes the share as a fraction: level 7 and 0.125 give "XP: Lv.7 (12.5%)". The invariant
    /// culture keeps the decimal point whatever the device's language.
    /// </summary>
    public static string ExperienceText(int level, float percent) =>
        "XP: Lv." + level + " (" + (percent * 100).ToString("F1", CultureInfo.InvariantCulture) + "%)";

    protected override void LateUpdate() => ApplyVisibility();

    void ApplyVisibility()
    {
        // Comparing with true makes a missing loading screen or panel count as not showing.
        Show(Player.localPlayer != null && loadingScreen?.panel?.ActiveInHierarchy != true);
        if (root == null || canvasRect == null || World == null) return;
        var ui = UiSystem.Of(World);
        // Takes 40% of the canvas up to the cap: a canvas 1000 wide gives 400, and from 1200 on it
        // stays 480.
        root.SizeDelta = new Vector2(Math.Min(MaxWidth, WidthShare * canvasRect.Width), Height);
        var screenHeight = Math.Max(1, ui.ScreenSize.Y);
        // The safe area is in screen pixels, so it is scaled to canvas units: an inset of 60 on a
        // screen 1080 high with a canvas 540 high becomes 30, plus the gap 46.
        root.AnchoredPosition = new Vector2(root.AnchoredPosition.X, ui.SafeArea.Y / screenHeight * canvasRect.Height + SafeAreaGap);
    }

    /// <summary>
    /// The object stays active while hidden, because its own LateUpdate has to run to bring it
    /// back.
    /// </summary>
    void Show(bool shown)
    {
        if (visibility == null) return;
        visibility.Alpha = shown ? 1 : 0;
        visibility.BlocksRaycasts = visibility.Interactable = shown;
    }
}
