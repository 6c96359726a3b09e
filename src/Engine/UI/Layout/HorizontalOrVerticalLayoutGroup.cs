/*
 * Reports and applies sizes for children stacked along one axis. Along the stacking axis sizes add
 * up, while across it the largest child counts. CalculateInput stores the totals, and SetLayout
 * for the same axis compares them with the node's final size to shrink, align or stretch the
 * children. ChildSizes feeds both steps, so reporting and placing follow the same rules.
 */
namespace Zav.Engine.UI;

/// <summary>
/// Children in a row or a column with spacing. With child control on an axis the group sets the
/// children's sizes from their min, preferred and flexible sizes; with force expand the children
/// share the spare space.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    float spacing;
    bool childControlWidth = true, childControlHeight = true, childForceExpandWidth = true, childForceExpandHeight = true;

    public float Spacing { get => spacing; set { spacing = value; Dirty(); } }
    public bool ChildControlWidth { get => childControlWidth; set { childControlWidth = value; Dirty(); } }
    public bool ChildControlHeight { get => childControlHeight; set { childControlHeight = value; Dirty(); } }
    public bool ChildForceExpandWidth { get => childForceExpandWidth; set { childForceExpandWidth = value; Dirty(); } }
    public bool ChildForceExpandHeight { get => childForceExpandHeight; set { childForceExpandHeight = value; Dirty(); } }

    protected abstract bool IsVertical { get; }

    bool ControlSize(Axis axis) => axis == Axis.Horizontal ? childControlWidth : childControlHeight;
    bool ForceExpand(Axis axis) => axis == Axis.Horizontal ? childForceExpandWidth : childForceExpandHeight;
    /// <summary>
    /// True when the axis runs across the stack: horizontal for a column, vertical for a row.
    /// </summary>
    bool AlongOtherAxis(Axis axis) => IsVertical ^ (axis == Axis.Vertical);

    void ChildSizes(RectTransform child, Axis axis, out float min, out float preferred, out float flexible)
    {
        if (!ControlSize(axis))
        {
            // A child that is not controlled keeps its current size, so that size serves as both
            // min and preferred.
            min = axis == Axis.Horizontal ? child.Width : child.Height;
            preferred = min;
            flexible = 0;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        // Force expand gives each child a share of at least 1. This holds for uncontrolled
        // children too: their slot grows while their own size stays.
        if (ForceExpand(axis)) flexible = System.Math.Max(flexible, 1);
    }

    protected override void CalculateInput(Axis axis)
    {
        var pad = PaddingOf(axis);
        float totalMin = pad, totalPreferred = pad, totalFlexible = 0;
        var other = AlongOtherAxis(axis);
        foreach (var child in children)
        {
            ChildSizes(child, axis, out var min, out var preferred, out var flexible);
            if (other)
            {
                // Padding is added per child because the maximum is taken over complete sizes;
                // with no children the totals stay at the padding alone.
                totalMin = System.Math.Max(min + pad, totalMin);
                totalPreferred = System.Math.Max(preferred + pad, totalPreferred);
                totalFlexible = System.Math.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + spacing;
                totalPreferred += preferred + spacing;
                totalFlexible += flexible;
            }
        }
        if (!other && children.Count > 0)
        {
            // The loop adds a gap after every child, so the last one comes off: three children of
            // 50 with spacing 10 take 180 - 10 = 170 plus padding.
            totalMin -= spacing;
            totalPreferred -= spacing;
        }
        SetLayoutInput(totalMin, System.Math.Max(totalMin, totalPreferred), totalFlexible, axis);
    }

    public override void SetLayout(Axis axis)
    {
        var size = axis == Axis.Horizontal ? RectTransform.Width : RectTransform.Height;
        var alignment = AlignmentOn(axis);
        var control = ControlSize(axis);
        if (AlongOtherAxis(axis))
        {
            var inner = size - PaddingOf(axis);
            foreach (var child in children)
            {
                ChildSizes(child, axis, out var min, out var preferred, out var flexible);
                // With 180 inside the padding, min 40 and preferred 100, a rigid child gets 100
                // and a flexible one 180. A min above the inner size wins and the child overflows.
                // Taking the maximum with min keeps the upper bound from falling below the lower,
                // on which Clamp would throw.
                var required = System.Math.Clamp(inner, min, flexible > 0 ? System.Math.Max(min, size) : System.Math.Max(min, preferred));
                var start = StartOffset(axis, required);
                if (control) SetChild(child, axis, start, required);
                else SetChildPosition(child, axis, start + (required - (axis == Axis.Horizontal ? child.Width : child.Height)) * alignment);
            }
            return;
        }
        var position = LeadingPadding(axis);
        var multiplier = 0f;
        var surplus = size - PreferredSize(axis);
        if (surplus > 0)
        {
            // With nothing flexible, the stack moves as one block by the alignment. The stored
            // preferred size includes padding, which StartOffset adds itself, so it is taken out
            // first. Otherwise the surplus is split per flexible unit: 300 spare over a total of 3
            // gives 100 each.
            if (FlexibleSize(axis) == 0) position = StartOffset(axis, PreferredSize(axis) - PaddingOf(axis));
            else if (FlexibleSize(axis) > 0) multiplier = surplus / FlexibleSize(axis);
        }
        var lerp = 0f;
        // Between min and preferred, children grow in step: a node of 200 with min 100 and
        // preferred 300 gives 0.5, halfway for each. Below min the factor is 0, so children keep
        // their min and overflow. The test avoids dividing by zero.
        if (MinSize(axis) != PreferredSize(axis))
            lerp = System.Math.Clamp((size - MinSize(axis)) / (PreferredSize(axis) - MinSize(axis)), 0f, 1f);
        foreach (var child in children)
        {
            ChildSizes(child, axis, out var min, out var preferred, out var flexible);
            var childSize = min + (preferred - min) * lerp + flexible * multiplier;
            if (control) SetChild(child, axis, position, childSize);
            else SetChildPosition(child, axis, position + (childSize - (axis == Axis.Horizontal ? child.Width : child.Height)) * alignment);
            // Advances by the slot, not by the child's own size, so uncontrolled children stay
            // aligned within evenly computed slots.
            position += childSize + spacing;
        }
    }
}
