/*
 * Keeps an on/off flag, flipped by left clicks or set from code, and shows it through a graphic.
 * Changes pass through Set, which may refuse to switch off the group's only active choice and has
 * the group switch the others off. The toggle is registered with its group only while enabled.
 */
using Zav.Engine.Core;

namespace Zav.Engine.UI;

/// <summary>An on/off control; its check graphic shows while on. In a group, switching one on switches the others off.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    bool isOn;
    ToggleGroup? group;

    public UiEvent<bool> OnValueChanged { get; } = new();

    /// <summary>The graphic shown while on (a check mark).</summary>
    public Graphic? Graphic { get; set; }

    public ToggleGroup? Group
    {
        get => group;
        set
        {
            group?.Unregister(this);
            group = value;
            if (group != null && IsActiveAndEnabled) group.Register(this);
            if (group != null && isOn) group.NotifyOn(this);
        }
    }

    public bool IsOn
    {
        get => isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    void Set(bool value, bool notify)
    {
        if (isOn == value) return;
        if (!value && group != null && !group.AllowSwitchOff && group.IsOnlyOn(this) && IsActiveAndEnabled) return;
        // Must come before NotifyOn: the others switch off through IsOn, and one that still looked
        // like the only toggle on would refuse. Their listeners are called even when notify is
        // false here.
        isOn = value;
        if (value) group?.NotifyOn(this);
        ShowGraphic();
        if (notify) OnValueChanged.Invoke(value);
    }

    void ShowGraphic()
    {
        if (Graphic != null && !Graphic.IsDestroyed) Graphic.Enabled = isOn;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        group?.Register(this);
        ShowGraphic();
    }

    protected internal override void OnDisable()
    {
        group?.Unregister(this);
        base.OnDisable();
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (e.Button != PointerButton.Left || !IsInteractable()) return;
        IsOn = !isOn;
    }

}
