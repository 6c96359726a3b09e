/*
 * Combines what the layout elements on one node report into a single min, preferred or flexible
 * size, which groups and fitters then use. The public getters go through Get, which scans the
 * node's components anew on each call, so the elements must have calculated their input for that
 * axis beforehand.
 */
using Zav.Engine.Core;

namespace Zav.Engine.UI;

/// <summary>The sizes a node reports to layout: the highest-priority opinion of its layout elements.</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rt, Axis axis) => Get(rt, axis, 0, 0);

    /// <summary>
    /// Preferred is raised to min, so callers can rely on min &lt;= preferred.
    /// </summary>
    public static float GetPreferredSize(RectTransform rt, Axis axis) =>
        System.Math.Max(Get(rt, axis, 0, 0), Get(rt, axis, 1, 0));

    public static float GetFlexibleSize(RectTransform rt, Axis axis) => Get(rt, axis, 2, 0);

    static float Get(RectTransform rt, Axis axis, int kind, float fallback)
    {
        var best = fallback;
        var bestPriority = int.MinValue;
        var components = rt.SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not ILayoutElement e || !IsLive(components[i])) continue;
            var value = kind switch { 0 => e.MinSize(axis), 1 => e.PreferredSize(axis), _ => e.FlexibleSize(axis) };
            // Skipped before priorities are compared, so an element without an opinion cannot hide
            // a lower one that has a value.
            if (value < 0) continue;
            if (e.LayoutPriority > bestPriority) { best = value; bestPriority = e.LayoutPriority; }
            else if (e.LayoutPriority == bestPriority && value > best) best = value;
        }
        return best;
    }

    internal static bool IsLive(Component c) => !c.IsDestroyed && (c is not Behaviour b || b.IsActiveAndEnabled);

    /// <summary>Whether layout groups place this node (active and not marked to be ignored).</summary>
    public static bool TakesPartInLayout(RectTransform rt)
    {
        if (!rt.SceneObject.ActiveInHierarchy) return false;
        var e = rt.SceneObject.GetComponent<LayoutElement>();
        // IgnoreLayout counts only while its element is enabled.
        return e == null || !e.IsActiveAndEnabled || !e.IgnoreLayout;
    }
}
