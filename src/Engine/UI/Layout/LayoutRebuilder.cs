using Zav.Engine.Core;

namespace Zav.Engine.UI;

/// <summary>
/// Runs the layout of a subtree: for widths then heights, every layout element reports its sizes
/// (children before parents), then fitters size their own nodes and groups place their children
/// (parents before children).
/// </summary>
public static class LayoutRebuilder
{
    [ThreadStatic] static List<RectTransform>? nodesBuffer;

    /// <summary>The layout of the node's subtree now (rows were just added and their rectangles are read at once).</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform root) => Rebuild(root);

    internal static void Rebuild(RectTransform root)
    {
        var nodes = nodesBuffer ??= new List<RectTransform>();
        nodes.Clear();
        Collect(root, nodes);
        try
        {
            RunAxis(nodes, Axis.Horizontal);
            RunAxis(nodes, Axis.Vertical);
        }
        finally { nodes.Clear(); }
    }

    static void Collect(RectTransform node, List<RectTransform> into)
    {
        if (!node.SceneObject.ActiveInHierarchy) return;
        into.Add(node);
        foreach (var child in node.Children)
            if (child is RectTransform rt) Collect(rt, into);
    }

    static void RunAxis(List<RectTransform> nodes, Axis axis)
    {
        for (var i = nodes.Count - 1; i >= 0; i--)
        {
            var components = nodes[i].SceneObject.Components;
            for (var c = 0; c < components.Count; c++)
                if (components[c] is ILayoutElement e && LayoutUtility.IsLive(components[c])) e.CalculateLayoutInput(axis);
        }
        for (var i = 0; i < nodes.Count; i++)
        {
            var components = nodes[i].SceneObject.Components;
            for (var c = 0; c < components.Count; c++)
                if (components[c] is ContentSizeFitter f && f.IsActiveAndEnabled) f.SetLayout(axis);
            for (var c = 0; c < components.Count; c++)
                if (components[c] is LayoutGroup g && g.IsActiveAndEnabled) g.SetLayout(axis);
        }
    }
}
