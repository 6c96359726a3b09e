/*
 * Turns pointer, selection and enable events into flags, and the flags into one state whose colour
 * tints a graphic. The handlers change a flag and call ApplyState, which either sets the tint at
 * once or records a fade that LateUpdate carries on frame by frame. Subclasses that override the
 * handlers, OnEnable or OnDisable need to call the base versions, or the flags and the tint go
 * stale.
 */
using Zav.Engine.Core;
using Zav.Engine.Rendering;

namespace Zav.Engine.UI;

/// <summary>
/// Base of the controls: interactable or not (also through canvas groups above), hover, press and
/// selection states, shown as tints of the target graphic. The node's graphic is the target when
/// none is set.
/// </summary>
public abstract class Selectable : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, ISelectHandler, IDeselectHandler
{
    bool interactable = true;
    ColorBlock colors = ColorBlock.Default;
    [NotCloned] bool hovered;
    [NotCloned] bool pressed;
    [NotCloned] bool selected;
    [NotCloned] Color fadeFrom;
    [NotCloned] Color fadeTo;
    [NotCloned] double fadeStart;
    [NotCloned] bool fading;

    public Graphic? TargetGraphic { get; set; }

    public bool Interactable
    {
        get => interactable;
        // Switching off drops a press in progress, so the control does not come back pressed;
        // hover and selection are kept.
        set { if (interactable == value) return; interactable = value; if (!value) pressed = false; ApplyState(); }
    }

    public ColorBlock Colors { get => colors; set { colors = value; ApplyState(instant: true); } }

    /// <summary>Interactable and not held off by a canvas group above.</summary>
    public bool IsInteractable() => interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(Transform);

    public bool IsPressed => pressed;
    public bool IsHovered => hovered;
    public bool IsSelected => selected;

    /// <summary>
    /// The first match wins: a control both selected and hovered shows Selected, and a blocked one
    /// shows Disabled whatever its flags.
    /// </summary>
    public SelectionState State =>
        !IsInteractable() ? SelectionState.Disabled
        : pressed ? SelectionState.Pressed
        : selected ? SelectionState.Selected
        : hovered ? SelectionState.Highlighted
        : SelectionState.Normal;

    protected internal override void Awake() => TargetGraphic ??= GetComponent<Graphic>();

    protected internal override void OnEnable() => ApplyState(instant: true);

    protected internal override void OnDisable()
    {
        // Cleared so that no hover, press or selection carries over to the next enable.
        hovered = pressed = selected = false;
        ApplyState(instant: true);
    }

    /// <summary>Makes this control the selected one (focus).</summary>
    public virtual void Select()
    {
        if (World != null) UiSystem.Of(World).Events.SetSelected(SceneObject);
    }

    public virtual void OnPointerEnter(PointerEventData e) { hovered = true; ApplyState(); }
    public virtual void OnPointerExit(PointerEventData e) { hovered = false; ApplyState(); }

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (e.Button != PointerButton.Left || !IsInteractable()) return;
        // Set before Select, so a tint applied during selection already sees the press.
        pressed = true;
        Select();
        ApplyState();
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        // Interactability is not checked here, so a press still ends when a canvas group has
        // blocked the control in the meantime.
        if (e.Button != PointerButton.Left) return;
        pressed = false;
        ApplyState();
    }

    public virtual void OnSelect() { selected = true; ApplyState(); }
    public virtual void OnDeselect() { selected = false; ApplyState(); }

    /// <summary>The tint of the current state (times the colour multiplier).</summary>
    public Color StateTint
    {
        get
        {
            var tint = State switch
            {
                SelectionState.Highlighted => colors.Highlighted,
                SelectionState.Pressed => colors.Pressed,
                SelectionState.Selected => colors.Selected,
                SelectionState.Disabled => colors.Disabled,
                _ => colors.Normal,
            };
            var k = colors.ColorMultiplier;
            return new Color(tint.R * k, tint.G * k, tint.B * k, tint.A * k);
        }
    }

    /// <summary>Tints the target graphic for the current state, fading over the colours' fade duration.</summary>
    protected void ApplyState(bool instant = false)
    {
        if (TargetGraphic is not { } g || g.IsDestroyed) return;
        var target = StateTint;
        if (instant || colors.FadeDuration <= 0 || World == null || !IsActiveAndEnabled)
        {
            fading = false;
            g.Tint = target;
            return;
        }
        // A fade already heading for this colour runs on; restarting it would stretch it with each
        // repeated event.
        if (fading && fadeTo == target) return;
        // Starts from the tint now showing, so a fade cut short changes course without a jump.
        fadeFrom = g.Tint;
        fadeTo = target;
        fadeStart = World.Clock.UnscaledTime;
        fading = fadeFrom != fadeTo;
    }

    protected internal override void LateUpdate()
    {
        if (!fading || TargetGraphic is not { } g || g.IsDestroyed) return;
        // Unscaled time keeps the fade independent of the time scale. ApplyState starts a fade
        // only with a world and a positive duration, and this line relies on both. With a duration
        // of 0.2, 0.05 seconds in gives t = 0.25.
        var t = (float)((World!.Clock.UnscaledTime - fadeStart) / colors.FadeDuration);
        g.Tint = Color.Lerp(fadeFrom, fadeTo, t);
        if (t >= 1) fading = false;
    }
}
