/*
 * Wraps the list's scroll view in a toolbar band above and a footer band below, all created at run
 * time rather than laid out beforehand. SetListVisible is the way in: it has BuildListControls
 * create the bands once, then toggles them and shrinks or restores the scroll view to make room.
 * The build first stores the scroll view's offsets and borrows sprites from existing controls,
 * because the toolbar, chip, card and suggestion builders that follow depend on that state. The
 * static helpers create child nodes and place them by anchors, and other portions of the panel use
 * them too.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.UI;

namespace Zav.Game.UI;

// The frame the captain list builds around its scroll view in code: a toolbar band on top, a
// footer band below with the page chips and the own-rank card, and the small builders it uses.
public sealed partial class UIRankingPanel
{
    public const float ToolbarHeight = 40;
    public const float ChipRowHeight = 36;
    public const float CardHeight = 104;
    public const float ListGap = 6;
    /// <summary>
    /// Equals the chip row, one gap and the card: 36 + 6 + 104 = 146. Change it together with those
    /// three.
    /// </summary>
    public const float FooterHeight = 146;
    public const float SuggestionRowHeight = 30;
    public static readonly Color Ink = UIRankingPanelLayout.Ink;
    public static readonly Color Gold = UIRankingPanelLayout.Gold;
    public static readonly Color Muted = UIRankingPanelLayout.Muted;
    public static readonly Color SearchHit = UIRankingRow.Rgb(0x88, 0x68, 0x46);
    public static readonly Color PanelDark = UIRankingRow.Rgb(0x17, 0x19, 0x1C) with { A = 250 / 255f };
    public static readonly Color BronzeShadow = UIRankingRow.Rgb(0x4A, 0x38, 0x28);

    /// <summary>
    /// Set only at the end of a completed build; while it is false, SetListVisible leaves the
    /// scroll view's offsets alone.
    /// </summary>
    public bool listControlsBuilt;
    public RectTransform? listToolbar, listFooter, chipRow;
    public Sprite? listFrame;
    Sprite? listSurface;
    /// <summary>
    /// The scroll view's offsets before any band took space. Each resize starts from these, so
    /// showing the list twice doesn't shrink it twice.
    /// </summary>
    public Vector2 scrollOffsetMin, scrollOffsetMax;

    /// <summary>
    /// Returns without setting the flag while the page or scroll view is missing, so the next
    /// SetListVisible tries again.
    /// </summary>
    void BuildListControls()
    {
        if (listControlsBuilt || rankingListPanel == null || scrollRect == null) return;
        var page = (RectTransform)rankingListPanel.Transform;
        var scroll = (RectTransform)scrollRect.Transform;
        (scrollOffsetMin, scrollOffsetMax) = (scroll.OffsetMin, scroll.OffsetMax);
        // Both sprites must be set before the builders below, which hand them to their images.
        // Without a sprite of its own, the scroll view's surface falls back to the button frame.
        listFrame = rankPointButton?.GetComponent<Image>()?.Sprite;
        listSurface = scrollRect.GetComponent<Image>()?.Sprite ?? listFrame;
        listToolbar = NewRect("RankingToolbar", page);
        AnchorBand(listToolbar, top: true, ToolbarHeight);
        BuildToolbar(listToolbar);
        listFooter = NewRect("RankingFooter", page);
        AnchorBand(listFooter, top: false, FooterHeight);
        BuildChipRow(listFooter);
        BuildCard(listFooter);
        // Parented to the page, not the toolbar, so hiding the toolbar doesn't hide it;
        // SetListVisible closes it separately.
        BuildSuggestionPanel(page);
        listToolbar.SceneObject.SetActive(false);
        listFooter.SceneObject.SetActive(false);
        listControlsBuilt = true;
    }

    void BuildChipRow(RectTransform footer)
    {
        chipRow = NewRect("RangeChips", footer);
        AnchorBand(chipRow, top: true, ChipRowHeight);
        var row = chipRow.SceneObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 6;
        row.ChildAlignment = TextAnchor.MiddleCenter;
        // The group sizes the chips but doesn't stretch them to fill the row, so they stay
        // together in the middle.
        row.ChildControlWidth = row.ChildControlHeight = true;
        row.ChildForceExpandWidth = row.ChildForceExpandHeight = false;
    }

    /// <summary>
    /// Showing the list lifts the scroll view's bottom by 146 + 6 = 152 and lowers its top by 40 +
    /// 6 = 46; hiding it puts the stored offsets back.
    /// </summary>
    partial void SetListVisible(bool visible)
    {
        BuildListControls();
        listToolbar?.SceneObject.SetActive(visible);
        listFooter?.SceneObject.SetActive(visible);
        if (!visible) HideSuggestions();
        if (!listControlsBuilt || scrollRect == null) return;
        var scroll = (RectTransform)scrollRect.Transform;
        scroll.OffsetMin = visible ? scrollOffsetMin + new Vector2(0, FooterHeight + ListGap) : scrollOffsetMin;
        scroll.OffsetMax = visible ? scrollOffsetMax - new Vector2(0, ToolbarHeight + ListGap) : scrollOffsetMax;
    }

    public static RectTransform NewRect(string name, RectTransform parent)
    {
        // Takes the parent's layer, so the new node is treated like the rest of the page by
        // whatever selects by layer.
        var node = new SceneObject(name, new RectTransform()) { Layer = parent.SceneObject.Layer };
        var rect = (RectTransform)node.Transform;
        rect.SetParent(parent, worldPositionStays: false);
        return rect;
    }

    public static TextLabel NewText(string name, RectTransform parent, float size, Color color, TextAnchor alignment)
    {
        var label = NewRect(name, parent).SceneObject.AddComponent<TextLabel>();
        (label.FontSize, label.Color, label.Alignment) = (size, color, alignment);
        (label.WordWrap, label.Overflow) = (false, TextOverflow.Ellipsis);
        return label;
    }

    public static CaptainGlyph NewGlyph(string name, RectTransform parent, CaptainGlyph.Symbol symbol, Color color)
    {
        // Glyphs ignore raycasts, so a click on the lens reaches the button under it.
        var glyph = NewRect(name, parent).SceneObject.AddComponent<CaptainGlyph>();
        (glyph.symbol, glyph.Color, glyph.RaycastTarget) = (symbol, color, false);
        return glyph;
    }

    /// <summary>Anchored at the parent's left edge (or its centre) and vertically centred.</summary>
    public static void Place(RectTransform rect, float x, float y, float width, float height, bool centre = false)
    {
        var anchor = new Vector2(centre ? 0.5f : 0, 0.5f);
        rect.Set(anchor, anchor, anchor, new Vector2(x, y), new Vector2(width, height));
    }

    /// <summary>Stretched across the parent's top or bottom edge with that height.</summary>
    public static void AnchorBand(RectTransform rect, bool top, float height)
    {
        var edge = top ? 1f : 0f;
        rect.Set(new Vector2(0, edge), new Vector2(1, edge), new Vector2(0.5f, edge), Vector2.Zero, new Vector2(0, height));
    }

    public static void Stretch(RectTransform rect) => rect.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);

    /// <summary>Placed from the parent's top-left corner, y downwards.</summary>
    static void TopLeft(RectTransform rect, float x, float y, float width, float height)
    {
        // Y grows upwards in the rect, so the downward distance is negated.
        var corner = new Vector2(0, 1);
        rect.Set(corner, corner, corner, new Vector2(x, -y), new Vector2(width, height));
    }

    /// <summary>Placed from the parent's top-right corner, y downwards.</summary>
    static void TopRight(RectTransform rect, float right, float y, float width, float height)
    {
        var corner = new Vector2(1, 1);
        rect.Set(corner, corner, corner, new Vector2(-right, -y), new Vector2(width, height));
    }

    /// <summary>From x after the left edge to right before the right edge, at y from the top.</summary>
    static void Span(RectTransform rect, float x, float right, float y, float height)
    {
        // Both anchors lie on the top edge, so the offsets alone decide the final box. With x 10,
        // right 20, y 8 and height 30 they end at (10, -38) and (-20, -8).
        rect.Set(new Vector2(0, 1), Vector2.One, new Vector2(0, 1), Vector2.Zero, new Vector2(0, height));
        rect.OffsetMin = new Vector2(x, rect.OffsetMin.Y);
        rect.OffsetMax = new Vector2(-right, -y);
        rect.OffsetMin = new Vector2(x, -y - height);
    }

    /// <summary>
    /// Needs listFrame, so call it only after BuildListControls has chosen the sprite. Sliced
    /// drawing keeps the frame's border from stretching with the rect.
    /// </summary>
    Image FrameImage(RectTransform rect, Color color)
    {
        var image = rect.SceneObject.AddComponent<Image>();
        (image.Sprite, image.Type, image.Color) = (listFrame, ImageType.Sliced, color);
        return image;
    }

    static void ClearChildren(RectTransform? parent)
    {
        if (parent == null) return;
        // Runs from the last child down, so the remaining indexes stay valid even if a destroyed
        // child leaves the parent at once. Deactivating first takes it out of view whenever the
        // destruction itself happens.
        for (var i = parent.ChildCount - 1; i >= 0; i--)
        {
            var child = parent.GetChild(i).SceneObject;
            child.SetActive(false);
            EngineObject.Destroy(child);
        }
    }
}
