/*
 * Builds two ready-wired UI subtrees, a drop-down and a single-line text field, and returns the
 * control component on each root. Both builders go from parent to child: Node creates and places a
 * rectangle, Sliced or Text adds its visible component, and Inset replaces the full stretch with
 * margins. The finished parts are then assigned to the control's properties, so the control works
 * through those references. Nothing is kept between calls, so a caller may freely move, resize or
 * restyle what it gets.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;

namespace Zav.Engine.UI;

/// <summary>
/// The standard child structure of a drop-down and a text field, for windows built in code: a
/// caller gets the usual named parts ("Label", "Arrow", "Template", "Viewport/Content/Item" with
/// "Item Background", "Item Checkmark" and "Item Label"; "Text Area" with "Placeholder" and "Text")
/// and restyles them, instead of each window inventing its own.
/// </summary>
public static class DefaultControls
{
    /// <summary>The sprites of the parts; any of them may be absent, the parts are then plain rectangles.</summary>
    public sealed record Resources(Sprite? Standard = null, Sprite? Background = null, Sprite? InputField = null, Sprite? Knob = null, Sprite? Checkmark = null, Sprite? Dropdown = null, Sprite? Mask = null);

    public static readonly Vector2 DropdownSize = new(160, 30);
    public static readonly Vector2 InputSize = new(160, 30);
    public static readonly Color TextColor = new(0.196f, 0.196f, 0.196f, 1);
    /// <summary>
    /// The text grey at half alpha, so a hint looks fainter than entered text.
    /// </summary>
    public static readonly Color PlaceholderColor = new(0.196f, 0.196f, 0.196f, 0.5f);
    const float TemplateHeight = 150;
    /// <summary>
    /// Sets both the row height and, with 8 units added, the height of the content around it; the
    /// two must change together.
    /// </summary>
    const float ItemHeight = 20;

    /// <summary>A drop-down under the parent, its list template hidden beneath it.</summary>
    public static Dropdown CreateDropdown(RectTransform parent, string name, Resources sprites)
    {
        // Anchors and position are all zero and Node centres the pivot, so the new control is
        // centred on the parent's lower-left corner until the caller places it.
        var root = Node(parent, name, Vector2.Zero, Vector2.Zero, DropdownSize);
        var dropdown = root.SceneObject.AddComponent<Dropdown>();
        dropdown.TargetGraphic = Sliced(root, sprites.Standard, Color.White);
        dropdown.CaptionText = Text(root, "Label", 14, TextAnchor.MiddleLeft);
        // The right margin of 25 keeps the caption off the arrow, which is 20 wide and centred 15
        // from the right edge, thus covering 5 to 25.
        Inset(dropdown.CaptionText.RectTransform, 10, 25, 7, 6);
        var arrow = Node(root, "Arrow", new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(20, 20));
        arrow.AnchoredPosition = new Vector2(-15, 0);
        arrow.SceneObject.AddComponent<Image>().Sprite = sprites.Dropdown;
        var template = Node(root, "Template", new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, TemplateHeight));
        // With the pivot on its top edge the list hangs down from the root's bottom edge,
        // overlapping it by the 2 units set next.
        template.Pivot = new Vector2(0.5f, 1);
        template.AnchoredPosition = new Vector2(0, 2);
        Sliced(template, sprites.Background, Color.White);
        var scroll = template.SceneObject.AddComponent<ScrollRect>();
        var viewport = Node(template, "Viewport", Vector2.Zero, Vector2.One, Vector2.Zero);
        viewport.Pivot = new Vector2(0, 1);
        viewport.SceneObject.AddComponent<Image>().Sprite = sprites.Mask;
        viewport.SceneObject.AddComponent<Mask>().ShowMaskGraphic = false;
        // 20 + 8 = 28 units high: one row with 4 units free above and below it.
        var content = Node(viewport, "Content", new Vector2(0, 1), Vector2.One, new Vector2(0, ItemHeight + 8));
        content.Pivot = new Vector2(0.5f, 1);
        (scroll.Viewport, scroll.Content, scroll.Horizontal, scroll.MovementType) = (viewport, content, false, ScrollMovement.Clamped);
        dropdown.ItemText = Item(content, sprites);
        dropdown.Template = template;
        // Hidden last, once the whole list beneath it is built and wired.
        template.SceneObject.SetActive(false);
        return dropdown;
    }

    /// <summary>
    /// Builds the one sample row and returns its label, which the caller hands to the drop-down as
    /// ItemText.
    /// </summary>
    static TextLabel Item(RectTransform content, Resources sprites)
    {
        var item = Node(content, "Item", new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0, ItemHeight));
        // Moves both vertical anchors to the content's top edge, so the row keeps its place below
        // that edge if the content grows taller.
        item.AnchorMin = new Vector2(0, 1);
        item.AnchorMax = Vector2.One;
        item.Pivot = new Vector2(0.5f, 1);
        item.AnchoredPosition = new Vector2(0, -4);
        var toggle = item.SceneObject.AddComponent<Toggle>();
        var background = Node(item, "Item Background", Vector2.Zero, Vector2.One, Vector2.Zero).SceneObject.AddComponent<Image>();
        var check = Node(item, "Item Checkmark", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(20, 20));
        check.AnchoredPosition = new Vector2(10, 0);
        var mark = check.SceneObject.AddComponent<Image>();
        mark.Sprite = sprites.Checkmark;
        var label = Text(item, "Item Label", 14, TextAnchor.MiddleLeft);
        // The left margin of 20 clears the checkmark, 20 wide and centred at 10.
        Inset(label.RectTransform, 20, 10, 1, 2);
        (toggle.TargetGraphic, toggle.Graphic) = (background, mark);
        return label;
    }

    /// <summary>A single-line text field under the parent, its texts inside "Text Area".</summary>
    public static InputField CreateInputField(RectTransform parent, string name, Resources sprites)
    {
        var root = Node(parent, name, Vector2.Zero, Vector2.Zero, InputSize);
        var field = root.SceneObject.AddComponent<InputField>();
        field.TargetGraphic = Sliced(root, sprites.InputField, Color.White);
        var area = Node(root, "Text Area", Vector2.Zero, Vector2.One, Vector2.Zero);
        Inset(area, 10, 10, 6, 7);
        var placeholder = Text(area, "Placeholder", 14, TextAnchor.MiddleLeft);
        placeholder.Color = PlaceholderColor;
        placeholder.FontStyle = Zav.Engine.Text.FontStyle.Italic;
        placeholder.Text = "Enter text...";
        var text = Text(area, "Text", 14, TextAnchor.MiddleLeft);
        // Typed text is shown literally, not read as markup.
        text.RichText = false;
        (field.Placeholder, field.TextComponent) = (placeholder, text);
        return field;
    }

    /// <summary>Stretches a child across its parent leaving the given margins.</summary>
    public static void Inset(RectTransform rect, float left, float right, float bottom, float top)
    {
        (rect.AnchorMin, rect.AnchorMax, rect.Pivot) = (Vector2.Zero, Vector2.One, new Vector2(0.5f));
        rect.OffsetMin = new Vector2(left, bottom);
        // Offsets count from the upper-right anchor, so inward margins are negative: 10, 10, 6, 7
        // in a 160 by 30 field leave 140 by 17.
        rect.OffsetMax = new Vector2(-right, -top);
    }

    /// <summary>
    /// Size adds to the anchor span: zero between anchors 0 and 1 fills the parent, while equal
    /// anchors make it the actual size. The child takes the parent's layer.
    /// </summary>
    static RectTransform Node(RectTransform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 size)
    {
        var o = new SceneObject(name, new RectTransform()) { Layer = parent.SceneObject.Layer };
        var rect = (RectTransform)o.Transform;
        // Parented before the layout is set, since anchors are relative to the parent.
        rect.SetParent(parent, worldPositionStays: false);
        rect.Set(anchorMin, anchorMax, new Vector2(0.5f), Vector2.Zero, size);
        return rect;
    }

    static Image Sliced(RectTransform rect, Sprite? sprite, Color color)
    {
        var image = rect.SceneObject.AddComponent<Image>();
        (image.Sprite, image.Type, image.Color) = (sprite, ImageType.Sliced, color);
        return image;
    }

    static TextLabel Text(RectTransform parent, string name, float size, TextAnchor alignment)
    {
        var label = Node(parent, name, Vector2.Zero, Vector2.One, Vector2.Zero).SceneObject.AddComponent<TextLabel>();
        (label.FontSize, label.Alignment, label.Color, label.WordWrap) = (size, alignment, TextColor, false);
        return label;
    }
}
