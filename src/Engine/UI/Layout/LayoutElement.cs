/*
 * Holds fixed size wishes for a node and answers the layout's queries straight from its fields.
 * LayoutUtility weighs them against the node's other elements by priority and skips negative
 * values, so each size can be overridden separately. Changing a size, IgnoreLayout or the enabled
 * state marks the layout dirty.
 */
using Zav.Engine.Core;

namespace Zav.Engine.UI;

/// <summary>Overrides the sizes a node reports to layout groups; a value below 0 leaves that size to the node's other elements.</summary>
public sealed class LayoutElement : Behaviour, ILayoutElement
{
    float minWidth = -1, minHeight = -1, preferredWidth = -1, preferredHeight = -1, flexibleWidth = -1, flexibleHeight = -1;
    bool ignoreLayout;

    public float MinWidth { get => minWidth; set { minWidth = value; Dirty(); } }
    public float MinHeight { get => minHeight; set { minHeight = value; Dirty(); } }
    public float PreferredWidth { get => preferredWidth; set { preferredWidth = value; Dirty(); } }
    public float PreferredHeight { get => preferredHeight; set { preferredHeight = value; Dirty(); } }
    public float FlexibleWidth { get => flexibleWidth; set { flexibleWidth = value; Dirty(); } }
    public float FlexibleHeight { get => flexibleHeight; set { flexibleHeight = value; Dirty(); } }
    /// <summary>Layout groups leave a node with this set where it is.</summary>
    public bool IgnoreLayout { get => ignoreLayout; set { ignoreLayout = value; Dirty(); } }

    /// <summary>
    /// The default of 1 outranks a LayoutGroup's 0: with PreferredWidth 200 on a group that prefers
    /// 320, the node reports 200, unless its min width is larger.
    /// </summary>
    public int LayoutPriority { get; set; } = 1;

    /// <summary>
    /// Nothing to compute, as the sizes are set from outside.
    /// </summary>
    public void CalculateLayoutInput(Axis axis) { }
    public float MinSize(Axis axis) => axis == Axis.Horizontal ? minWidth : minHeight;
    public float PreferredSize(Axis axis) => axis == Axis.Horizontal ? preferredWidth : preferredHeight;
    public float FlexibleSize(Axis axis) => axis == Axis.Horizontal ? flexibleWidth : flexibleHeight;

    protected internal override void OnEnable() => Dirty();
    protected internal override void OnDisable() => Dirty();

    void Dirty()
    {
        if (!HasObject || Transform is not RectTransform rt) return;
        rt.MarkLayoutDirty();
    }
}
