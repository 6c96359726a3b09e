using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Model.Localization;
using Zav.Game.Server.Client;

namespace Zav.Game.UI;

/// <summary>
/// Code builders the inventory and NPC windows share: a framed window with a draggable title bar
/// and a close button, a scrolling list, and the hidden holder under which row templates wait.
/// </summary>
public static class UIWindowBuilder
{
    public const float TitleHeight = 32;
    static readonly Color TitleColor = new(0.55f, 0.45f, 0.28f, 1);
    static readonly Color ListBackColor = new(0, 0, 0, 0.25f);

    /// <summary>A closed window placed from the canvas's top-left or top-right corner (negative x counts from the right).</summary>
    public static RectTransform Window(RectTransform canvas, string name, string titleKey, float x, float y, float width, float height)
    {
        var panel = NavalUiWidgets.Panel(canvas, name, 0, 0, width, height).RectTransform;
        var right = x < 0;
        var corner = new Vector2(right ? 1 : 0, 1);
        panel.Set(corner, corner, corner, new Vector2(x, y), new Vector2(width, height));
        var title = NavalUiWidgets.Solid(panel, "Title", 0, 0, width, TitleHeight, TitleColor);
        title.RaycastTarget = true;
        title.SceneObject.AddComponent<UIWindow>();
        var label = NavalUiWidgets.Label(title.RectTransform, "TitleText", LocalizationManager.Get(titleKey), 12, 0, width - 60, TitleHeight, 16);
        label.SceneObject.AddComponent<LocalizedText>().key = titleKey;
        label.FontStyle = Engine.Text.FontStyle.Bold;
        var close = NavalUiWidgets.Button(panel, "ButtonClose", "X", width - 34, -3, 28, 26, primary: false);
        close.OnClick.AddListener(() => panel.SceneObject.SetActive(false));
        panel.SceneObject.SetActive(false);
        return panel;
    }

    /// <summary>A clipped vertical scroll list; its content lays the rows out as a grid of cells, or one column when cell is null.</summary>
    public static ScrollRect List(RectTransform parent, string name, float x, float y, float width, float height, Vector2? cell, float spacing)
    {
        var root = NavalUiWidgets.Rect(parent, name, x, y, width, height);
        var scroll = root.SceneObject.AddComponent<ScrollRect>();
        var viewport = NavalUiWidgets.Fill(root, "Viewport");
        viewport.SceneObject.AddComponent<Image>().Color = ListBackColor;
        viewport.SceneObject.AddComponent<RectMask>();
        var content = NavalUiWidgets.Rect(viewport, "Content", 0, 0, width, 0);
        content.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, Vector2.Zero);
        if (cell is { } size)
        {
            var grid = content.SceneObject.AddComponent<GridLayoutGroup>();
            grid.Padding = new Padding(spacing);
            grid.CellSize = size;
            grid.Spacing = new Vector2(spacing);
        }
        else
        {
            var column = content.SceneObject.AddComponent<VerticalLayoutGroup>();
            column.Padding = new Padding(spacing);
            column.Spacing = spacing;
            column.ChildControlWidth = column.ChildControlHeight = false;
            column.ChildForceExpandWidth = column.ChildForceExpandHeight = false;
        }
        content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Content = content;
        scroll.Viewport = viewport;
        scroll.Inertia = false;
        return scroll;
    }

    /// <summary>An inactive node whose children are row templates: copies come out active, the templates take no part.</summary>
    public static RectTransform TemplateHolder(RectTransform parent)
    {
        var holder = NavalUiWidgets.Rect(parent, "Templates", 0, 0, 0, 0);
        holder.SceneObject.SetActive(false);
        return holder;
    }

    public static TextLabel Text(RectTransform parent, string name, float x, float y, float width, float height, float size = 15)
    {
        var label = NavalUiWidgets.Label(parent, name, "", x, y, width, height, size);
        label.WordWrap = false;
        return label;
    }
}
