using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Server.Client;

namespace Zav.Game.UI;

/// <summary>
/// The gold icons of the shortcut rail's buttons, drawn from "UI/ShortcutGoldRail/" + name in a
/// child "ShortcutGoldIcon" in place of the button's own label. A button whose icon has no
/// description keeps its label.
/// </summary>
public static class ShortcutRailIcons
{
    public const string SpritePrefix = "UI/ShortcutGoldRail/";
    public const string IconName = "ShortcutGoldIcon";
    public const string ChatButtonName = "ChatButton";
    public const string SettingsButtonName = "KeyListButton";
    public static readonly Vector2 IconSize = new(56, 30);

    /// <summary>Icons of the rail's chat, chart and settings buttons.</summary>
    public static void Apply(RectTransform? shortcuts)
    {
        if (shortcuts == null) return;
        Apply(Child(shortcuts, ChatButtonName), "chat");
        Apply(Child(shortcuts, UIMapListLayout.ButtonName), "map");
        Apply(Child(shortcuts, SettingsButtonName), "settings");
    }

    /// <summary>One button's icon; nothing without the button or the sprite.</summary>
    public static void Apply(Button? button, string name)
    {
        if (button == null || UiArt.Find(SpritePrefix + name) is not { } sprite) return;
        var node = (RectTransform)button.Transform;
        var icon = node.Find(IconName) as RectTransform ?? NewIcon(node);
        foreach (var child in node.Children)
            child.SceneObject.SetActive(child == icon);
        icon.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, IconSize);
        var image = icon.SceneObject.GetComponent<Image>()!;
        image.Sprite = sprite;
        image.Type = ImageType.Simple;
        image.PreserveAspect = true;
        image.Color = Color.White;
        image.RaycastTarget = false;
    }

    static Button? Child(RectTransform shortcuts, string name) => shortcuts.Find(name)?.SceneObject.GetComponent<Button>();

    static RectTransform NewIcon(RectTransform button)
    {
        var icon = NavalUiWidgets.Rect(button, IconName, 0, 0, IconSize.X, IconSize.Y);
        icon.SceneObject.AddComponent<Image>();
        return icon;
    }
}
