/*
 * Small factories produce the panel's nodes, images, buttons, labels and glyphs, and a restyled
 * drop-down. Node creates and places the object, and the other factories add their component to
 * it, with Button building on Image. Elements are measured from the parent's top left corner and
 * ignore raycasts unless they are meant to be clicked. The drop-down comes from the toolkit and is
 * then changed piece by piece by the Style methods, which skip parts they do not find.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Model.Localization;
using Symbol = Zav.Game.UI.CaptainGlyph.Symbol;

namespace Zav.Game.UI;

// The few builders every element of the panel is made with.
public sealed partial class AssistantCaptainPanel
{
    static readonly Color ItemNormal = new(0.14f, 0.15f, 0.16f, 1);
    static readonly Color ItemSelected = new(0.32f, 0.26f, 0.16f, 1);
    static readonly Color ItemPressed = new(0.4f, 0.31f, 0.16f, 1);

    /// <summary>
    /// The layer is copied once, at creation; a later change of the parent's layer does not reach
    /// the child through this method.
    /// </summary>
    static RectTransform Node(RectTransform parent, string name, float x, float y, float w, float h)
    {
        var o = new SceneObject(name, new RectTransform()) { Layer = parent.SceneObject.Layer };
        var rect = (RectTransform)o.Transform;
        rect.SetParent(parent, worldPositionStays: false);
        Place(rect, x, y, w, h);
        return rect;
    }

    /// <summary>
    /// Anchors and pivot share the top left corner, so x and y give the element's own corner. For
    /// example 180, -3, 102, 20 covers x 180 to 282 and reaches from 3 to 23 units below the
    /// parent's top.
    /// </summary>
    static void Place(RectTransform rect, float x, float y, float w, float h) =>
        rect.Set(TopLeft, TopLeft, TopLeft, new Vector2(x, y), new Vector2(w, h));

    static Image Image(RectTransform parent, string name, float x, float y, float w, float h, Sprite? sprite, Color colour, bool blocks = false)
    {
        var image = Node(parent, name, x, y, w, h).SceneObject.AddComponent<Image>();
        image.Sprite = sprite;
        // A sprite with a border is sliced, so its edges keep their thickness at any size; without
        // a border, or without a sprite, the image is simple.
        image.Type = sprite is { HasBorder: true } ? ImageType.Sliced : ImageType.Simple;
        image.Color = colour;
        // Off unless asked for, so that pictures lying on a button do not catch its clicks.
        image.RaycastTarget = blocks;
        return image;
    }

    static Button Button(RectTransform parent, string name, float x, float y, float w, float h, Sprite? sprite, Action click)
    {
        var image = Image(parent, name, x, y, w, h, sprite, Color.White, blocks: true);
        var button = image.SceneObject.AddComponent<Button>();
        // The state colours below act on this image, and callers cast TargetGraphic back to Image.
        button.TargetGraphic = image;
        button.Colors = ColorBlock.Default with
        {
            Highlighted = new Color(1.1f, 1.1f, 1.05f, 1),
            Pressed = new Color(0.8f, 0.8f, 0.75f, 1),
            Disabled = new Color(0.6f, 0.6f, 0.6f, 0.6f),
        };
        button.OnClick.AddListener(click);
        return button;
    }

    /// <summary>A label; a literal the Turkish table holds under a captain key follows the language.</summary>
    static TextLabel Text(RectTransform parent, string name, string text, float x, float y, float w, float h, float size, Color colour, bool bold = false)
    {
        var label = Node(parent, name, x, y, w, h).SceneObject.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = size;
        label.Color = colour;
        label.FontStyle = bold ? Zav.Engine.Text.FontStyle.Bold : Zav.Engine.Text.FontStyle.Regular;
        label.Alignment = TextAnchor.MiddleLeft;
        label.WordWrap = false;
        // With wrapping off, a text too long for its box, such as a longer translation, is cut
        // instead of running into its neighbour.
        label.Overflow = TextOverflow.Truncate;
        label.RaycastTarget = false;
        // Texts without a key, such as the sample time 04:52:18, stay plain and are left to the
        // code that sets them.
        if (CaptionKey(text) is { } key)
        {
            // The text follows the language from the start, not only from the next change of it.
            var localized = label.SceneObject.AddComponent<LocalizedText>();
            localized.key = key;
            localized.UpdateText();
        }
        return label;
    }

    static CaptainGlyph Glyph(RectTransform parent, string name, Symbol symbol, float x, float y, float w, float h, Color colour)
    {
        var glyph = Node(parent, name, x, y, w, h).SceneObject.AddComponent<CaptainGlyph>();
        glyph.symbol = symbol;
        glyph.Color = colour;
        glyph.RaycastTarget = false;
        return glyph;
    }

    /// <summary>The toolkit's drop-down, restyled: list below and right-aligned, gold check glyphs, small dark rows.</summary>
    Dropdown Dropdown(RectTransform parent, string name, float x, float y, float w, float h)
    {
        // Reads the sprite fields, so LoadArt must have run before.
        var sprites = new DefaultControls.Resources(Standard: frame, Background: surface, InputField: frame, Knob: box,
            Checkmark: UiArt.Get(ArtFolder + "Check"), Dropdown: UiArt.Get(ArtFolder + "Chevron"), Mask: surface);
        var dropdown = DefaultControls.CreateDropdown(parent, name, sprites);
        var rect = (RectTransform)dropdown.Transform;
        rect.SceneObject.Layer = parent.SceneObject.Layer;
        Place(rect, x, y, w, h);
        if (dropdown.TargetGraphic is Image own)
        {
            own.Sprite = box;
            own.Type = box is { HasBorder: true } ? ImageType.Sliced : ImageType.Simple;
        }
        dropdown.ClearOptions();
        // The list starts with a single translated entry, which RefreshRepairOptions later clears
        // and replaces with the thresholds.
        dropdown.AddOptions([Caption("Tümü", false)]);
        StyleTexts(rect);
        // The insets keep the caption clear of the arrow, which StyleArrow puts 17 units before
        // the right edge.
        if (dropdown.CaptionText is { } caption) DefaultControls.Inset(caption.RectTransform, 7, 20, 0, 0);
        StyleArrow(rect, w);
        if (dropdown.Template is { } template) StyleTemplate(template);
        return dropdown;
    }

    static void StyleTexts(RectTransform rect)
    {
        // Inactive objects are included so that labels in a hidden list template are styled too.
        foreach (var text in rect.SceneObject.GetComponentsInChildren<TextLabel>(includeInactive: true))
        {
            (text.FontSize, text.Color, text.WordWrap, text.Overflow) = (10, Ink, false, TextOverflow.Truncate);
            text.Alignment = TextAnchor.MiddleLeft;
        }
    }

    static void StyleArrow(RectTransform rect, float width)
    {
        if (rect.Find("Arrow") is not RectTransform arrow) return;
        // The toolkit's arrow picture is switched off, as the glyph added below takes its place.
        // For a width of 85 it covers x 68 to 78.
        if (arrow.SceneObject.GetComponent<Image>() is { } image) image.Enabled = false;
        Place(arrow, width - 17, -6, 10, 8);
        var glyph = arrow.SceneObject.AddComponent<CaptainGlyph>();
        (glyph.symbol, glyph.Color, glyph.RaycastTarget) = (Symbol.Down, Gold, false);
    }

    static void StyleTemplate(RectTransform template)
    {
        var corner = new Vector2(1, 0);
        // The list's top right corner hangs on the drop-down's bottom right corner, raised by 2 so
        // that they overlap slightly. At 145 wide it reaches 60 units further left than a
        // drop-down of 85.
        template.Set(corner, corner, Vector2.One, new Vector2(0, 2), new Vector2(145, 130));
        if (template.SceneObject.GetComponent<ScrollRect>() is { } scroll)
        {
            scroll.ScrollSensitivity = 20;
            if (scroll.VerticalScrollbar?.SceneObject.GetComponent<Image>() is { } bar) bar.Color = new Color(0.1f, 0.1f, 0.1f, 1);
        }
        if (template.SceneObject.GetComponentInChildren<Toggle>(includeInactive: true) is { } item) StyleItem(item);
    }

    static void StyleItem(Toggle item)
    {
        var rect = (RectTransform)item.Transform;
        rect.SizeDelta = new Vector2(rect.SizeDelta.X, 24);
        // White lets the state colours below appear as given, since they tint the background.
        if (item.TargetGraphic is { } background) background.Color = Color.White;
        item.Colors = item.Colors with { Normal = ItemNormal, Highlighted = ItemSelected, Selected = ItemSelected, Pressed = ItemPressed };
        // The old check mark is disabled before it is replaced; the toggle no longer controls it
        // afterwards, and it could stay visible on unselected rows.
        if (item.Graphic != null) item.Graphic.Enabled = false;
        item.Graphic = Glyph(rect, "Check", Symbol.Check, 4, -4, 10, 10, Gold);
    }
}
