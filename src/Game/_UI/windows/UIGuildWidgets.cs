using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Model.Localization;
using Zav.Game.Server.Client;

namespace Zav.Game.UI;

/// <summary>
/// Code builders the fleet windows share: a row of a list sized for its layout column, a keyed
/// label that follows the language, a keyed button, and the small texts of their cells.
/// </summary>
public static class UIGuildWidgets
{
    public const float RowHeight = 34;
    static readonly Color RowBackColor = new(0, 0, 0, 0.22f);
    static readonly Color OpaqueBackColor = new(0.07f, 0.11f, 0.13f, 1);

    /// <summary>A list row of that size with a dark back; the column lays it out by its preferred size.</summary>
    public static RectTransform Row(RectTransform parent, string name, float width, float height = RowHeight)
    {
        var rect = NavalUiWidgets.Rect(parent, name, 0, 0, width, height);
        var size = rect.SceneObject.AddComponent<LayoutElement>();
        size.PreferredWidth = width;
        size.PreferredHeight = height;
        NavalUiWidgets.Solid(rect, "Back", 0, 0, width, height, RowBackColor);
        return rect;
    }

    /// <summary>A framed panel on an opaque back, for cards and dialogs drawn over another page that must not show through.</summary>
    public static RectTransform OpaquePanel(RectTransform parent, string name, float x, float y, float width, float height)
    {
        var back = NavalUiWidgets.Solid(parent, name, x, y, width, height, OpaqueBackColor);
        back.RaycastTarget = true;
        NavalUiWidgets.Panel(back.RectTransform, "Frame", 0, 0, width, height).RaycastTarget = false;
        return back.RectTransform;
    }

    /// <summary>A one-line text cell, vertically centred in its row.</summary>
    public static TextLabel Cell(RectTransform row, string name, float x, float width, float size = 14)
    {
        var label = UIWindowBuilder.Text(row, name, x, 0, width, row.SizeDelta.Y, size);
        label.Alignment = TextAnchor.MiddleLeft;
        return label;
    }

    /// <summary>A label showing the key's text in the current language, following language changes.</summary>
    public static TextLabel Keyed(RectTransform parent, string name, string key, float x, float y, float width, float height, float size = 15)
    {
        var label = UIWindowBuilder.Text(parent, name, x, y, width, height, size);
        label.Text = LocalizationManager.Get(key);
        label.SceneObject.AddComponent<LocalizedText>().key = key;
        return label;
    }

    /// <summary>A button whose label is the key's text; primary buttons are the filled ones.</summary>
    public static Button Button(RectTransform parent, string name, string key, float x, float y, float width, float height, bool primary = true, float size = 14)
    {
        var button = NavalUiWidgets.Button(parent, name, LocalizationManager.Get(key), x, y, width, height, primary);
        var label = button.GetComponentInChildren<TextLabel>(includeInactive: true)!;
        label.FontSize = size;
        label.SceneObject.AddComponent<LocalizedText>().key = key;
        return button;
    }

    /// <summary>A row button whose label the window writes itself.</summary>
    public static Button Plain(RectTransform parent, string name, float x, float y, float width, float height, bool primary = true)
    {
        var button = NavalUiWidgets.Button(parent, name, "", x, y, width, height, primary);
        button.GetComponentInChildren<TextLabel>(includeInactive: true)!.FontSize = 13;
        return button;
    }

    /// <summary>The button's label text, for windows that write it each frame.</summary>
    public static void SetLabel(Button? button, string text)
    {
        if (button?.GetComponentInChildren<TextLabel>(includeInactive: true) is { } label) label.Text = text;
    }

    /// <summary>Enables the button as the rules say and gives it this frame's single click action.</summary>
    public static void Act(Button? button, bool enabled, Action click)
    {
        if (button == null) return;
        button.Interactable = enabled;
        button.OnClick.Set(click);
    }

    /// <summary>One row per element under the content, pooled by count, each filled with its element's index.</summary>
    public static void Rows<T>(RectTransform content, T template, int count, Action<int, T> fill) where T : Component
    {
        UIUtils.BalancePrefabs(template.SceneObject, count, content);
        for (var i = 0; i < count; i++)
            if (content.GetChild(i).SceneObject.GetComponent<T>() is { } row) fill(i, row);
    }
}
