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

    public Graphic? TargetGraphic { get; set; }

    public bool Interactable
    {
        get => interactable;
        set { if (interactable == value) return; interactable = value; if (!value) pressed = false; ApplyState(); }
    }

    public ColorBlock Colors { get => colors; set { colors = value; ApplyState(); } }

    /// <summary>Interactable and not held off by a canvas group above.</summary>
    public bool IsInteractable() => interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(Transform);

    public bool IsPressed => pressed;
    public bool IsHovered => hovered;
    public bool IsSelected => selected;

    public SelectionState State =>
        !IsInteractable() ? SelectionState.Disabled
        : pressed ? SelectionState.Pressed
        : selected ? SelectionState.Selected
        : hovered ? SelectionState.Highlighted
        : SelectionState.Normal;

    protected internal override void Awake() => TargetGraphic ??= GetComponent<Graphic>();

    protected internal override void OnEnable() => ApplyState();

    protected internal override void OnDisable()
    {
        hovered = pressed = selected = false;
        ApplyState();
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
        pressed = true;
        Select();
        ApplyState();
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        if (e.Button != PointerButton.Left) return;
        pressed = false;
        ApplyState();
    }

    public virtual void OnSelect() { selected = true; ApplyState(); }
    public virtual void OnDeselect() { selected = false; ApplyState(); }

    /// <summary>Tints the target graphic for the current state.</summary>
    protected void ApplyState()
    {
        if (TargetGraphic is not { } g || g.IsDestroyed) return;
        var tint = State switch
        {
            SelectionState.Highlighted => colors.Highlighted,
            SelectionState.Pressed => colors.Pressed,
            SelectionState.Selected => colors.Selected,
            SelectionState.Disabled => colors.Disabled,
            _ => colors.Normal,
        };
        g.Tint = new Color(tint.R * colors.ColorMultiplier, tint.G * colors.ColorMultiplier, tint.B * colors.ColorMultiplier, tint.A * colors.ColorMultiplier);
    }
}
