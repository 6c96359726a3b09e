/*
 * Builds small UI trees for tests, so that a test does not have to wire components by hand. The
 * other builders start from Node, which leaves placement to UiTestHarness.TopLeftNode, then add
 * components to the node's SceneObject and return the one the test works with. Nothing is kept
 * here between calls: what is built hangs under the parent that was passed in.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.UI;

namespace Zav.Engine.Tests.UI;

/// <summary>Small builders for the UI tests (nodes placed from the parent's top-left, y down).</summary>
internal static class UiBuilders
{
    public static RectTransform Node(RectTransform parent, string name, float x, float y, float w, float h) =>
        UiTestHarness.TopLeftNode(parent, name, x, y, w, h);

    public static Image Panel(RectTransform parent, string name, float x, float y, float w, float h, Color color)
    {
        var image = Node(parent, name, x, y, w, h).SceneObject.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    public static TextLabel Label(RectTransform parent, string text, float x, float y, float w, float h, float size = 14)
    {
        var label = Node(parent, "Label", x, y, w, h).SceneObject.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = size;
        // The text takes no raycasts, so a pointer over a button's caption reaches the button's
        // own image instead of stopping at the label.
        label.RaycastTarget = false;
        return label;
    }

    public static Button Button(RectTransform parent, string name, float x, float y, float w, float h, Action? click = null)
    {
        var rt = Node(parent, name, x, y, w, h);
        var image = rt.SceneObject.AddComponent<Image>();
        image.Color = Color.FromBytes(39, 39, 32);
        var button = rt.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        // Without a callback the button is still complete with graphic and caption; it only has no
        // listener.
        if (click != null) button.OnClick.AddListener(click);
        // The caption is inset by 4 at the sides and 2 above and below, so a 120 × 32 button holds
        // a 112 × 28 label.
        Label(rt, name, 4, 2, w - 8, h - 4).Alignment = TextAnchor.MiddleCenter;
        return button;
    }

    /// <summary>A vertical scroll view at (x, y) with a clipped viewport and a content column fitted to its rows.</summary>
    public static ScrollRect ScrollView(RectTransform parent, float x, float y, float w, float h, float spacing = 0)
    {
        var root = Node(parent, "Scroll", x, y, w, h);
        var scroll = root.SceneObject.AddComponent<ScrollRect>();
        var viewport = Node(root, "Viewport", 0, 0, w, h);
        viewport.Stretch();
        var back = viewport.SceneObject.AddComponent<Image>();
        back.Color = new Color(0.05f, 0.07f, 0.08f);
        viewport.SceneObject.AddComponent<RectMask>();
        var content = Node(viewport, "Content", 0, 0, w, 0);
        // Ties the content to the viewport's top edge across its full width, so that it grows
        // downwards as rows are added.
        content.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, Vector2.Zero);
        var column = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        column.Spacing = spacing;
        column.ChildControlWidth = true;
        // Rows keep the height they were built with, while the column sets their width. The fitter
        // below takes the content's height from the column's preferred size, which is why the
        // content can start at height 0.
        column.ChildControlHeight = false;
        column.ChildForceExpandWidth = true;
        column.ChildForceExpandHeight = false;
        content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Content = content;
        scroll.Viewport = viewport;
        return scroll;
    }
}
