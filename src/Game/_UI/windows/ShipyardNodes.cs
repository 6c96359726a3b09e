using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.UI;

namespace Zav.Game.UI;

/// <summary>
/// The small builders of the shipyard's code-built regions: nodes by anchors with zero offsets,
/// stretching with offsets, labels of the class strip and text changes that skip equal texts.
/// Offsets follow the canvas: x to the right, y upwards.
/// </summary>
public static class ShipyardNodes
{
    const float LabelMargin = 6;

    /// <summary>A new node on the parent's layer, anchored as given, pivot in the centre, zero offsets.</summary>
    public static RectTransform Node(string name, RectTransform parent, Vector2 anchorMin, Vector2 anchorMax)
    {
        var o = new SceneObject(name, new RectTransform()) { Layer = parent.SceneObject.Layer };
        var rect = (RectTransform)o.Transform;
        rect.SetParent(parent, worldPositionStays: false);
        rect.Set(anchorMin, anchorMax, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        return rect;
    }

    /// <summary>Stretches the rectangle over its parent (pivot in the centre) with the given offsets.</summary>
    public static void Place(RectTransform rect, Vector2 offsetMin, Vector2 offsetMax)
    {
        rect.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        rect.OffsetMin = offsetMin;
        rect.OffsetMax = offsetMax;
    }

    /// <summary>Anchors, pivot and both offsets at once.</summary>
    public static void Anchor(RectTransform rect, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 offsetMin, Vector2 offsetMax)
    {
        rect.Set(anchorMin, anchorMax, pivot, Vector2.Zero, Vector2.Zero);
        rect.OffsetMin = offsetMin;
        rect.OffsetMax = offsetMax;
    }

    /// <summary>A one-line label on a new node, cut with an ellipsis, catching no pointer, kept 6 in from each side.</summary>
    public static TextLabel StripLabel(string name, RectTransform parent, TextAnchor alignment, Vector2 anchorMin, Vector2 anchorMax, float size, Color color)
    {
        var node = Node(name, parent, anchorMin, anchorMax);
        node.OffsetMin = new Vector2(LabelMargin, 0);
        node.OffsetMax = new Vector2(-LabelMargin, 0);
        var label = node.SceneObject.AddComponent<TextLabel>();
        label.FontSize = size;
        label.Color = color;
        label.Alignment = alignment;
        label.WordWrap = false;
        label.Overflow = TextOverflow.Ellipsis;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>Sets the text only when it differs, so an unchanged label is not laid out again.</summary>
    public static void SetIfChanged(TextLabel? label, string text)
    {
        if (label != null && label.Text != text) label.Text = text;
    }

    public static void AutoSize(TextLabel label, float min, float max)
    {
        label.AutoSize = true;
        label.MinFontSize = min;
        label.MaxFontSize = max;
    }

    /// <summary>The window's sprite drawn sliced, or a flat colour when the window has none.</summary>
    public static Image Framed(RectTransform rect, Sprite? sprite, Color flat)
    {
        var image = rect.SceneObject.GetComponent<Image>() ?? rect.SceneObject.AddComponent<Image>();
        image.RaycastTarget = false;
        if (sprite == null)
        {
            image.Color = flat;
            return image;
        }
        image.Sprite = sprite;
        image.Type = ImageType.Sliced;
        return image;
    }
}
