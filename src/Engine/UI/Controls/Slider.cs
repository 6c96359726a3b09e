/*
 * Maps the pointer's horizontal place on the node to a value in the range and shows that value
 * through anchors. Press and drag both go through SetFromPointer, NormalizedValue and Value to
 * Set, which clamps, rounds if asked, stores, updates the visuals and then notifies on a change.
 * Changing a bound or WholeNumbers refits the stored value without telling listeners.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;

namespace Zav.Engine.UI;

/// <summary>
/// A value between a minimum and a maximum set by dragging along the node from left to right; the
/// fill node's right anchor and the handle node's anchors follow the value.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    float minValue;
    float maxValue = 1;
    float value;
    bool wholeNumbers;

    public UiEvent<float> OnValueChanged { get; } = new();
    public RectTransform? FillRect { get; set; }
    public RectTransform? HandleRect { get; set; }

    /// <summary>
    /// Here this.value is the stored value and value the new bound. Set the range before the value:
    /// with the default maximum of 1, assigning 50 first leaves 1.
    /// </summary>
    public float MinValue { get => minValue; set { minValue = value; Set(this.value, false); } }
    public float MaxValue { get => maxValue; set { maxValue = value; Set(this.value, false); } }
    public bool WholeNumbers { get => wholeNumbers; set { wholeNumbers = value; Set(this.value, false); } }

    public float Value { get => value; set => Set(value, true); }

    public float NormalizedValue
    {
        // An empty range reads as 0 instead of dividing by zero. A reversed range works too: from
        // 10 to 0, the value 2.5 gives 0.75.
        get => maxValue == minValue ? 0 : (value - minValue) / (maxValue - minValue);
        set => Value = minValue + (maxValue - minValue) * value;
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    void Set(float v, bool notify)
    {
        var lo = System.Math.Min(minValue, maxValue);
        var hi = System.Math.Max(minValue, maxValue);
        v = System.Math.Clamp(v, lo, hi);
        // Halves go to the even number: 2.5 becomes 2, 3.5 becomes 4.
        if (wholeNumbers) v = MathF.Round(v);
        var changed = v != value;
        value = v;
        UpdateVisuals();
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    void UpdateVisuals()
    {
        var t = NormalizedValue;
        if (FillRect != null && !FillRect.IsDestroyed)
        {
            FillRect.AnchorMin = new Vector2(0, FillRect.AnchorMin.Y);
            FillRect.AnchorMax = new Vector2(t, FillRect.AnchorMax.Y);
        }
        if (HandleRect != null && !HandleRect.IsDestroyed)
        {
            // Both anchors share one X, so the handle follows a single point of the track; the Y
            // anchors are kept.
            HandleRect.AnchorMin = new Vector2(t, HandleRect.AnchorMin.Y);
            HandleRect.AnchorMax = new Vector2(t, HandleRect.AnchorMax.Y);
        }
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (e.Button == PointerButton.Left && IsInteractable()) SetFromPointer(e.Position);
    }

    public void OnInitializePotentialDrag(PointerEventData e) => e.UseDragThreshold = false;

    public void OnDrag(PointerEventData e)
    {
        if (e.Button == PointerButton.Left && IsInteractable()) SetFromPointer(e.Position);
    }

    void SetFromPointer(Vector2 screen)
    {
        var area = Transform as RectTransform;
        if (area == null || !area.ScreenPointToLocal(screen, out var local)) return;
        var r = area.Rect;
        if (r.Width <= 0) return;
        // With r.X -100 and width 200, local X 50 gives 0.75, or 7.5 on a range of 0 to 10. The
        // clamp holds drags past the ends.
        NormalizedValue = System.Math.Clamp((local.X - r.X) / r.Width, 0f, 1f);
    }

}
