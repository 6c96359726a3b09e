/*
 * Turns left-button drags along the track into a 0..1 value and places the handle through its
 * anchors. Each new value, from a drag or from code, passes through Set, which clamps, stores,
 * moves the handle and then tells listeners if the value differs. OnBeginDrag records where the
 * handle was grabbed, and OnDrag inverts the placement made by UpdateHandle.
 */
using System.Numerics;
using Zav.Engine.Core;

namespace Zav.Engine.UI;

/// <summary>
/// A bar whose handle shows and sets a position from 0 (bottom) to 1 (top); the handle's length
/// is <see cref="Size"/> (the visible fraction). A scroll view keeps its scrollbar in step.
/// </summary>
public sealed class Scrollbar : Selectable, IBeginDragHandler, IDragHandler, IInitializePotentialDragHandler
{
    float value;
    float size = 0.2f;
    [NotCloned] Vector2 grabOffset;

    public RectTransform? HandleRect { get; set; }
    public UiEvent<float> OnValueChanged { get; } = new();

    public float Value { get => value; set => Set(value, true); }
    public void SetValueWithoutNotify(float v) => Set(v, false);

    /// <summary>The handle's share of the bar, 0..1.</summary>
    public float Size { get => size; set { size = System.Math.Clamp(value, 0f, 1f); UpdateHandle(); } }

    void Set(float v, bool notify)
    {
        v = System.Math.Clamp(v, 0f, 1f);
        var changed = v != value;
        value = v;
        UpdateHandle();
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    void UpdateHandle()
    {
        if (HandleRect == null || HandleRect.IsDestroyed) return;
        // The handle can travel only 1 - size of the bar: size 0.2 and value 0.5 give anchors 0.4
        // to 0.6.
        var start = (1 - size) * value;
        HandleRect.Set(new Vector2(0, start), new Vector2(1, start + size), HandleRect.Pivot, Vector2.Zero, Vector2.Zero);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateHandle();
    }

    public void OnInitializePotentialDrag(PointerEventData e) => e.UseDragThreshold = false;

    public void OnBeginDrag(PointerEventData e)
    {
        grabOffset = Vector2.Zero;
        // Keeps the grabbed point under the pointer; a press outside the handle leaves zero, so
        // the handle centres on the pointer.
        if (HandleRect != null && HandleRect.ContainsScreenPoint(e.PressPosition) && HandleRect.ScreenPointToLocal(e.PressPosition, out var local))
            grabOffset = local - HandleRect.Rect.Center;
    }

    public void OnDrag(PointerEventData e)
    {
        if (e.Button != PointerButton.Left || !IsInteractable() || Transform is not RectTransform track) return;
        if (!track.ScreenPointToLocal(e.Position, out var local)) return;
        var r = track.Rect;
        var handleLength = r.Height * size;
        var travel = r.Height - handleLength;
        // A handle that fills the bar has no travel, and the division below would be by zero.
        if (travel <= 0) return;
        var center = local.Y - grabOffset.Y;
        // With height 100, size 0.2 and r.Y 0, a centre at 50 gives (50 - 0 - 10) / 80 = 0.5; Set
        // clamps any overshoot.
        Value = (center - r.Y - handleLength * 0.5f) / travel;
    }
}
