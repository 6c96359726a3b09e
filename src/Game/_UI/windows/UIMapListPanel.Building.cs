/*
 * Supplies the drawing steps from which the chart's frame, cards, routes and detail column are
 * made. Fill, Border and Text all go through GetRect and Place, and Border is itself four Fills. A
 * name under its parent is an element's identity, so two elements under one parent need different
 * names.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Model.Localization;

namespace Zav.Game.UI;

// The chart's find-or-create building steps: each finds the named child first, so laying the chart
// out again over an existing one changes it in place. Positions are centre offsets from the
// parent's centre.
public sealed partial class UIMapListPanel
{
    /// <summary>
    /// A new child takes its parent's layer and keeps its local values when parented; an existing
    /// one comes back untouched, even if it is hidden.
    /// </summary>
    public static RectTransform GetRect(RectTransform parent, string name)
    {
        if (parent.Find(name) is RectTransform found) return found;
        var o = new SceneObject(name, new RectTransform()) { Layer = parent.SceneObject.Layer };
        var rect = (RectTransform)o.Transform;
        rect.SetParent(parent, worldPositionStays: false);
        return rect;
    }

    /// <summary>
    /// Also resets scale and rotation, so a caller that turns the element must set the rotation
    /// after this call.
    /// </summary>
    public static void Place(RectTransform rect, Vector2 position, Vector2 size)
    {
        rect.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), position, size);
        rect.LocalScale = Vector3.One;
        rect.RotationDegrees = 0;
    }

    /// <summary>
    /// Lets clicks through; a caller that needs them turns RaycastTarget on afterwards, as the
    /// route button does. It leaves the active state alone, so a hidden element stays hidden.
    /// </summary>
    public static RectTransform Fill(RectTransform parent, string name, Vector2 position, Vector2 size, Color color)
    {
        var rect = GetRect(parent, name);
        Place(rect, position, size);
        var image = rect.SceneObject.GetComponent<Image>() ?? rect.SceneObject.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = false;
        return rect;
    }

    /// <summary>
    /// Each 1-thick edge is centred on the outline, so half of it lies outside the given size.
    /// </summary>
    public static RectTransform Border(RectTransform parent, string name, Vector2 position, Vector2 size, Color color)
    {
        var rect = GetRect(parent, name);
        Place(rect, position, size);
        var (w, h) = (size.X, size.Y);
        Fill(rect, "Top", new Vector2(0, h / 2), new Vector2(w, 1), color);
        Fill(rect, "Bottom", new Vector2(0, -h / 2), new Vector2(w, 1), color);
        Fill(rect, "Left", new Vector2(-w / 2, 0), new Vector2(1, h), color);
        Fill(rect, "Right", new Vector2(w / 2, 0), new Vector2(1, h), color);
        return rect;
    }

    public static TextLabel Text(RectTransform parent, string name, string value, Vector2 position, Vector2 size, float fontSize, Color color)
    {
        var rect = GetRect(parent, name);
        Place(rect, position, size);
        var label = rect.SceneObject.GetComponent<TextLabel>() ?? rect.SceneObject.AddComponent<TextLabel>();
        // A translated text on the same object would write over the chart's own wording.
        if (rect.SceneObject.GetComponent<LocalizedText>() is { } localized) localized.Enabled = false;
        label.Text = value;
        // The least size is 14 but never above the wanted size: 32 may shrink to 14, while 12
        // stays 12.
        StyleLabel(label, fontSize, Math.Min(14, fontSize), color, richText: true);
        // Brings back a label that Hide switched off, such as a connection row that is needed
        // again.
        rect.SceneObject.SetActive(true);
        return label;
    }

    /// <summary>The chart's one text look: bold, centred, one line shrinking to the least size, then cut with an ellipsis.</summary>
    static void StyleLabel(TextLabel label, float fontSize, float leastSize, Color color, bool richText)
    {
        label.Color = color;
        label.FontSize = fontSize;
        label.AutoSize = true;
        label.MinFontSize = leastSize;
        label.MaxFontSize = fontSize;
        label.FontStyle = Engine.Text.FontStyle.Bold;
        label.RichText = richText;
        label.Alignment = TextAnchor.MiddleCenter;
        label.WordWrap = false;
        label.Overflow = TextOverflow.Ellipsis;
        label.RaycastTarget = false;
    }

    public static string Wording(string turkish, string english) => LocalizationManager.TranslatePair(turkish, english);

    /// <summary>
    /// Deactivates without destroying, so a later GetRect finds the same child; a missing name is
    /// ignored.
    /// </summary>
    static void Hide(RectTransform parent, string name)
    {
        if (parent.Find(name) is { } child) child.SceneObject.SetActive(false);
    }
}
