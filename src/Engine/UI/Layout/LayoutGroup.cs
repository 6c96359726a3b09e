/*
 * Base for groups that size and place child rectangles. LayoutRebuilder first calls
 * CalculateLayoutInput, which gathers the children and lets the subclass store its totals through
 * SetLayoutInput, and later SetLayout, which places them. This happens for the horizontal axis and
 * then the vertical, and the child list from the first pass serves both. While enabled, the group
 * is registered with the world's UiSystem.
 */
using Zav.Engine.Core;

namespace Zav.Engine.UI;

/// <summary>
/// Places a node's active children. It reports the size its children need (so a fitter or an outer
/// group can size it) and then sets the children's rectangles, one axis at a time.
/// </summary>
public abstract class LayoutGroup : Behaviour, ILayoutElement
{
    Padding padding;
    TextAnchor childAlignment = TextAnchor.UpperLeft;
    /// <summary>
    /// These arrays are indexed by the axis cast to int, so its values must be 0 and 1.
    /// </summary>
    [NotCloned] readonly float[] totalMin = new float[2];
    [NotCloned] readonly float[] totalPreferred = new float[2];
    [NotCloned] readonly float[] totalFlexible = new float[2];
    [NotCloned] protected readonly List<RectTransform> children = new();
    [NotCloned] long childrenSignature;

    public Padding Padding { get => padding; set { padding = value; Dirty(); } }
    public TextAnchor ChildAlignment { get => childAlignment; set { childAlignment = value; Dirty(); } }

    public RectTransform RectTransform => Transform as RectTransform
        ?? throw new InvalidOperationException($"[UI] layout group on \"{Name}\" needs a RectTransform");

    public int LayoutPriority => 0;
    public float MinSize(Axis axis) => totalMin[(int)axis];
    public float PreferredSize(Axis axis) => totalPreferred[(int)axis];
    public float FlexibleSize(Axis axis) => totalFlexible[(int)axis];

    protected internal override void OnEnable()
    {
        UiSystem.Of(World!).Register(this);
        Dirty();
    }

    protected internal override void OnDisable()
    {
        // The world may already be gone when the group is disabled, and then there is nothing to
        // unregister from.
        if (World != null) UiSystem.Of(World).Unregister(this);
        Dirty();
    }

    protected void Dirty()
    {
        if (HasObject && Transform is RectTransform rt) rt.MarkLayoutDirty();
    }

    public void CalculateLayoutInput(Axis axis)
    {
        // Children are gathered only here, so a vertical pass without a horizontal one before it
        // would work on an old list.
        if (axis == Axis.Horizontal) CollectChildren();
        CalculateInput(axis);
    }

    void CollectChildren()
    {
        children.Clear();
        foreach (var t in Transform.Children)
            if (t is RectTransform rt && LayoutUtility.TakesPartInLayout(rt)) children.Add(rt);
        // Stored together with the list, so a later comparison tells whether the list may be out
        // of date.
        childrenSignature = Signature();
    }

    long Signature()
    {
        long s = 17;
        // The running value is multiplied before each id, so order counts: ids 5 then 7 give
        // 16499, 7 then 5 give 16559. Children that ignore layout are included as well, so
        // switching one also counts as a change.
        foreach (var t in Transform.Children)
            if (t is RectTransform rt && rt.SceneObject.ActiveSelf) s = s * 31 + rt.InstanceId;
        return s;
    }

    /// <summary>Whether a child was switched on or off (or moved) since the last layout.</summary>
    internal bool ChildrenChangedSinceLayout() => IsActiveAndEnabled && Signature() != childrenSignature;

    protected abstract void CalculateInput(Axis axis);

    /// <summary>Sets the children's rectangles along the axis (after the node's own size is final).</summary>
    public abstract void SetLayout(Axis axis);

    protected void SetLayoutInput(float min, float preferred, float flexible, Axis axis)
    {
        totalMin[(int)axis] = min;
        totalPreferred[(int)axis] = preferred;
        totalFlexible[(int)axis] = flexible;
    }

    protected float PaddingOf(Axis axis) => axis == Axis.Horizontal ? padding.Horizontal : padding.Vertical;
    protected float LeadingPadding(Axis axis) => axis == Axis.Horizontal ? padding.Left : padding.Top;
    /// <summary>
    /// The anchor value is read as a cell in rows of three: value 5 gives 5 % 3 = 2, so 1.0
    /// (right), and 5 / 3 = 1, so 0.5 (middle).
    /// </summary>
    protected float AlignmentOn(Axis axis) => axis == Axis.Horizontal ? ((int)childAlignment % 3) * 0.5f : ((int)childAlignment / 3) * 0.5f;

    protected float StartOffset(Axis axis, float requiredWithoutPadding)
    {
        var required = requiredWithoutPadding + PaddingOf(axis);
        var available = axis == Axis.Horizontal ? RectTransform.Width : RectTransform.Height;
        // With width 400, padding 10 on both sides, content 180 and centre alignment, the start is
        // 10 + (400 - 200) * 0.5 = 110. Content too large makes the difference negative, so
        // centred content spills over both edges.
        return LeadingPadding(axis) + (available - required) * AlignmentOn(axis);
    }

    protected static void SetChild(RectTransform child, Axis axis, float position, float size) =>
        child.SetInsetAndSizeFromParentEdge(axis, position, size);

    /// <summary>
    /// Hands the current size back, so only the position changes.
    /// </summary>
    protected static void SetChildPosition(RectTransform child, Axis axis, float position) =>
        child.SetInsetAndSizeFromParentEdge(axis, position, axis == Axis.Horizontal ? child.Width : child.Height);
}
