/*
 * Restyles the parts of an existing drop-down, whoever built them. StyleDropdown, called when the
 * window starts, places the list template and its item text, then passes the first toggle to
 * StyleItem and the scroll view to StyleScroll. It sets fixed values and adds nothing, so calling
 * it again gives the same result.
 */
using System.Numerics;
using Zav.Engine.Rendering;
using Zav.Engine.UI;

namespace Zav.Game.UI;

// The amount list opens upwards, six units above its box, in the window's gold on dark rows.
public sealed partial class UIDodurBoiler
{
    public const float ListGap = 6;
    /// <summary>
    /// Holds the three amounts without scrolling: 3 * 44 = 132, within the 140 left by the
    /// viewport's 4-unit margins.
    /// </summary>
    public const float ListHeight = 148;
    public const float ItemHeight = 44;
    public static readonly Color ItemTextColor = new(1, 0.94f, 0.76f, 1);
    public static readonly Color CheckColor = new(0.95f, 0.77f, 0.34f, 1);

    /// <summary>Styles the drop-down's list; nothing without the drop-down, its template or its item text.</summary>
    public void StyleDropdown()
    {
        if (amountDropdown?.Template is not { } template || amountDropdown.ItemText is not { } itemText) return;
        // Anchored to the box's top edge with the pivot at the list's bottom, so the list grows
        // upwards. A width of 0 means the full width of the box.
        template.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 0), new Vector2(0, ListGap), new Vector2(0, ListHeight));
        // The template is kept inactive while the list is closed, so the search has to include
        // inactive objects.
        if (template.SceneObject.GetComponentInChildren<Toggle>(includeInactive: true) is { } item) StyleItem(item);
        itemText.FontSize = 24;
        itemText.AutoSize = false;
        itemText.WordWrap = false;
        itemText.Overflow = TextOverflow.Overflow;
        itemText.Alignment = TextAnchor.MiddleLeft;
        itemText.Color = ItemTextColor;
        var textRect = itemText.RectTransform;
        textRect.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        // The 32 units on the left keep the text clear of the check mark, which ends at 22.
        textRect.OffsetMin = new Vector2(32, 4);
        textRect.OffsetMax = new Vector2(-8, -4);
        if (template.SceneObject.GetComponent<ScrollRect>() is { } scroll) StyleScroll(scroll);
        if (amountDropdown.CaptionText != null) amountDropdown.CaptionText.Color = ItemTextColor;
    }

    // The toolkit lays the rows out downwards from the first one, so the row hangs from the content's top edge.
    static void StyleItem(Toggle item)
    {
        ((RectTransform)item.Transform).Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, ItemHeight));
        var colors = item.Colors;
        // Copying with changes keeps the toggle's remaining colour settings.
        item.Colors = colors with
        {
            Normal = new Color(0.19f, 0.2f, 0.2f, 1),
            Highlighted = new Color(0.4f, 0.34f, 0.22f, 1),
            Pressed = new Color(0.48f, 0.38f, 0.2f, 1),
            Selected = new Color(0.36f, 0.3f, 0.18f, 1),
        };
        if (item.Graphic != null) item.Graphic.Color = CheckColor;
    }

    static void StyleScroll(ScrollRect scroll)
    {
        scroll.VerticalScrollbar?.SceneObject.SetActive(false);
        // The reference is dropped as well as the object hidden, so the scroll view has no bar
        // left to drive.
        scroll.VerticalScrollbar = null;
        scroll.Horizontal = false;
        scroll.MovementType = ScrollMovement.Clamped;
        if (scroll.Viewport is { } viewport)
        {
            viewport.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
            viewport.OffsetMin = new Vector2(4, 4);
            viewport.OffsetMax = new Vector2(-4, -4);
        }
        scroll.Content?.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 52));
    }
}
