using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.UI;

namespace Zav.Game.Server.Client;

/// <summary>
/// Builders of the sign-in screens' widgets in code. Every node is placed from its parent's
/// top-left corner (anchors and pivot there); y runs downwards as negative values.
/// </summary>
public static class NavalUiWidgets
{
    public static readonly Color TextColor = new(0.87f, 0.87f, 0.83f);
    public static readonly Color PrimaryTextColor = new(0.15f, 0.12f, 0.08f);
    public static readonly Color MutedColor = new(0.6f, 0.65f, 0.65f);
    public static readonly Color GoldColor = new(0.85f, 0.67f, 0.35f);
    public static readonly Color PanelTint = new(1f, 1f, 1f, 0.97f);

    /// <summary>A named child with a rectangle, on the parent's layer, placed by <see cref="Place"/>.</summary>
    public static RectTransform Rect(RectTransform parent, string name, float x, float y, float width, float height)
    {
        var o = new SceneObject(name, new RectTransform()) { Layer = parent.SceneObject.Layer };
        var rect = (RectTransform)o.Transform;
        rect.SetParent(parent, worldPositionStays: false);
        Place(rect, x, y, width, height);
        return rect;
    }

    /// <summary>Anchors and pivot at the top-left corner, position (x, y), size width × height.</summary>
    public static void Place(RectTransform rect, float x, float y, float width, float height) =>
        rect.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(x, y), new Vector2(width, height));

    /// <summary>A rectangle stretched over its parent.</summary>
    public static RectTransform Fill(RectTransform parent, string name)
    {
        var rect = Rect(parent, name, 0, 0, 0, 0);
        rect.Stretch();
        return rect;
    }

    /// <summary>Text in the default font: left-aligned, vertically centred, wrapping, not catching clicks.</summary>
    public static TextLabel Label(RectTransform parent, string name, string text, float x, float y, float width, float height, float fontSize)
    {
        var label = Rect(parent, name, x, y, width, height).SceneObject.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = TextColor;
        label.Alignment = TextAnchor.MiddleLeft;
        label.WordWrap = true;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>A sliced background ("NavalUI/AuthGold" when primary, else "NavalUI/AuthInput") with a centred "Label" of size 18.</summary>
    public static Button Button(RectTransform parent, string name, string text, float x, float y, float width, float height, bool primary)
    {
        var rect = Rect(parent, name, x, y, width, height);
        var image = Sliced(rect, primary ? UiArt.AuthGold : UiArt.AuthInput);
        var button = rect.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        var label = Label(rect, "Label", text, 0, 0, width, height, 18);
        label.RectTransform.Stretch();
        label.Alignment = TextAnchor.MiddleCenter;
        if (primary)
        {
            label.Color = PrimaryTextColor;
            label.FontStyle = Engine.Text.FontStyle.Bold;
        }
        return button;
    }

    /// <summary>The sliced sprite of a resource path on the node (a plain dark panel when the sprite is missing).</summary>
    public static Image Sliced(RectTransform rect, string sprite)
    {
        var image = rect.SceneObject.AddComponent<Image>();
        image.Sprite = UiArt.Get(sprite);
        image.Type = ImageType.Sliced;
        if (image.Sprite == null) image.Color = new Color(0.1f, 0.15f, 0.16f, 0.97f);
        return image;
    }

    public static Image Panel(RectTransform parent, string name, float x, float y, float width, float height)
    {
        var image = Sliced(Rect(parent, name, x, y, width, height), UiArt.AuthInput);
        return image;
    }

    public static Image Solid(RectTransform parent, string name, float x, float y, float width, float height, Color color)
    {
        var image = Rect(parent, name, x, y, width, height).SceneObject.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A single-line text field on the input background, with a muted placeholder.</summary>
    public static InputField Input(RectTransform parent, string name, string placeholder, float x, float y, float width, float height, bool password = false)
    {
        var rect = Rect(parent, name, x, y, width, height);
        var field = rect.SceneObject.AddComponent<InputField>();
        field.TargetGraphic = Sliced(rect, UiArt.AuthInput);
        field.TextComponent = Label(rect, "Text", "", 14, 0, width - 28, height, 17);
        field.TextComponent.WordWrap = false;
        field.TextComponent.RichText = false;
        var hint = Label(rect, "Placeholder", placeholder, 14, 0, width - 28, height, 17);
        hint.Color = MutedColor;
        hint.WordWrap = false;
        field.Placeholder = hint;
        if (password) field.ContentType = InputContentType.Password;
        return field;
    }

    /// <summary>A check box with its text to the right; the text catches no clicks unless a caller makes it a link.</summary>
    public static Toggle Toggle(RectTransform parent, string name, string text, float x, float y, float width, float height)
    {
        var rect = Rect(parent, name, x, y, width, height);
        var box = Rect(rect, "Box", 0, -(height - 22) / 2, 22, 22);
        var toggle = rect.SceneObject.AddComponent<Toggle>();
        toggle.TargetGraphic = Sliced(box, UiArt.AuthInput);
        var check = Solid(box, "Check", 5, -5, 12, 12, GoldColor);
        check.Enabled = false;
        toggle.Graphic = check;
        var label = Label(rect, "Label", text, 32, 0, width - 32, height, 15);
        label.RectTransform.SetSizeWithCurrentAnchors(Axis.Horizontal, width - 32);
        return toggle;
    }

    /// <summary>A drop-down on the input background; its list opens below with one row per option.</summary>
    public static Dropdown Dropdown(RectTransform parent, string name, float x, float y, float width, float height)
    {
        var rect = Rect(parent, name, x, y, width, height);
        var dropdown = rect.SceneObject.AddComponent<Dropdown>();
        dropdown.TargetGraphic = Sliced(rect, UiArt.AuthInput);
        dropdown.CaptionText = Label(rect, "Caption", "", 14, 0, width - 44, height, 17);
        Label(rect, "Arrow", "▼", width - 30, 0, 20, height, 17).Color = GoldColor;
        var template = Panel(rect, "Template", 0, -height, width, height * 4).RectTransform;
        var item = Rect(template, "Item", 4, -4, width - 8, height - 4);
        var itemToggle = item.SceneObject.AddComponent<Toggle>();
        var itemBack = item.SceneObject.AddComponent<Image>();
        itemBack.Color = new Color(1, 1, 1, 0.04f);
        itemToggle.TargetGraphic = itemBack;
        itemToggle.Graphic = Solid(item, "Marker", 0, 0, 3, height - 4, GoldColor);
        itemToggle.Graphic.Enabled = false;
        dropdown.ItemText = Label(item, "ItemLabel", "", 12, 0, width - 30, height - 4, 16);
        template.SceneObject.SetActive(false);
        dropdown.Template = template;
        return dropdown;
    }
}
