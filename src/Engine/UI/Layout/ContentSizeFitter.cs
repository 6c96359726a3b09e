/*
 * Resizes its own node on each axis to the min or preferred size that LayoutUtility reads from the
 * node's layout elements. LayoutRebuilder calls SetLayout per axis, after the elements have
 * reported and before a group on the same node places its children, so the group sees the fitted
 * size.
 */
using Zav.Engine.Core;

namespace Zav.Engine.UI;

/// <summary>Sizes its own node to what its content reports (a text's length, a list's rows).</summary>
public sealed class ContentSizeFitter : Behaviour
{
    FitMode horizontalFit, verticalFit;

    public FitMode HorizontalFit { get => horizontalFit; set { horizontalFit = value; Dirty(); } }
    public FitMode VerticalFit { get => verticalFit; set { verticalFit = value; Dirty(); } }

    protected internal override void OnEnable() => Dirty();
    protected internal override void OnDisable() => Dirty();

    void Dirty()
    {
        if (HasObject && Transform is RectTransform rt) rt.MarkLayoutDirty();
    }

    internal void SetLayout(Axis axis)
    {
        var mode = axis == Axis.Horizontal ? horizontalFit : verticalFit;
        // An unconstrained axis keeps the size the node already has.
        if (mode == FitMode.Unconstrained || Transform is not RectTransform rt) return;
        var size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        rt.SetSizeWithCurrentAnchors(axis, size);
    }
}
