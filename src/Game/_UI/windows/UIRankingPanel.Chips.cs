/*
 * Draws the row of page buttons under the captain list, rebuilt from scratch for each page that
 * RenderPage shows. ChipPages picks the page indexes, RenderChips walks them in order and puts a
 * gap wherever indexes are skipped, and AddChip makes a button that calls GoToPage. Page indexes
 * count from 0, while positions and captions count from 1.
 */
using System.Numerics;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Model;
using Zav.Game.Model.Localization;

namespace Zav.Game.UI;

// The page chips under the list: every page of a short list, else the first, the last, the shown
// page's neighbours and the captain's own page (with a compass), with "…" where pages are skipped.
public sealed partial class UIRankingPanel
{
    public const int MaxChipsWithoutGaps = 7;
    public const string ChipPrefix = "Range_";
    public const string GapName = "Gap";
    public const string MyRangeName = "MyRange";
    const float ChipHeight = 32;
    const float ChipMinWidth = 84;
    const float ChipPadding = 28;
    const float CompassRoom = 18;
    static readonly Color ChipHighlight = new(1.2f, 1.12f, 0.95f, 1);

    /// <summary>The pages that get a chip, ascending.</summary>
    public static int[] ChipPages(int total, int shown, int myPosition)
    {
        var pages = PageCount(total);
        if (pages <= MaxChipsWithoutGaps) return Enumerable.Range(0, pages).ToArray();
        var set = new SortedSet<int> { 0, pages - 1 };
        for (var p = shown - 1; p <= shown + 1; p++)
            if (p >= 0 && p < pages) set.Add(p);
        if (myPosition > 0) set.Add((myPosition - 1) / PageSize);
        return set.ToArray();
    }

    /// <summary>
    /// An empty list still has one page. With 100 rows a page, 100 captains give 1 page and 101
    /// give 2.
    /// </summary>
    public static int PageCount(int total) => total <= 0 ? 1 : (total - 1) / PageSize + 1;

    public static string ChipCaption(int index, int total)
    {
        var first = index * PageSize + 1;
        // The last page ends at the total: index 2 of 250 captains reads 201–250 at 100 a page.
        // With 201 captains both ends meet and a single number is shown; an empty list reads 1.
        var last = Math.Min(Math.Max(total, 1), index * PageSize + PageSize);
        return first == last ? N0(first) : N0(first) + "–" + N0(last);
    }

    public void RenderChips(RankingPage page)
    {
        if (chipRow == null) return;
        ClearChildren(chipRow);
        var myPage = page.myPosition > 0 ? (page.myPosition - 1) / PageSize : -1;
        // Starting at -1 keeps a gap from being put before the first chip; -1 as the own page
        // likewise matches no index.
        var previous = -1;
        foreach (var index in ChipPages(page.total, page.page, page.myPosition))
        {
            if (previous >= 0 && previous + 1 < index) AddGap();
            AddChip(index, ChipCaption(index, page.total), index == page.page, index == myPage);
            previous = index;
        }
    }

    void AddGap()
    {
        var gap = NewText(GapName, chipRow!, 18, Muted, TextAnchor.MiddleCenter);
        gap.Text = "…";
        gap.Overflow = TextOverflow.Overflow;
        Size(gap.RectTransform, 22, ChipHeight);
    }

    void AddChip(int index, string caption, bool shown, bool mine)
    {
        var chip = NewRect(ChipPrefix + caption, chipRow!);
        var image = FrameImage(chip, shown ? SearchHit : Color.White);
        var button = chip.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        button.Colors = button.Colors with { Highlighted = ChipHighlight };
        // The shown page's chip gets no click handler, so it cannot ask for itself again.
        if (!shown) button.OnClick.AddListener(() => GoToPage(index));
        var text = NewText("Text", chip, 18, shown ? Gold : Ink, TextAnchor.MiddleCenter);
        text.Text = caption;
        if (shown) text.FontStyle = Engine.Text.FontStyle.Bold;
        Stretch(text.RectTransform);
        // Measured only after caption and bold style are set, since both change the text's width.
        // A text 70 wide gives 98, or 116 with the compass; short ones stay at 84.
        var width = Math.Max(ChipMinWidth, text.PreferredWidth + ChipPadding);
        if (mine)
        {
            width += CompassRoom;
            var compass = NewGlyph(MyRangeName, chip, CaptainGlyph.Symbol.Compass, Gold);
            Place(compass.RectTransform, 9, 0, 14, 14);
            // Moves the stretched text's left edge past the compass.
            text.RectTransform.OffsetMin = new Vector2(20, 0);
        }
        Size(chip, width, ChipHeight);
    }

    /// <summary>
    /// States the size to the layout and also sets it on the rect itself.
    /// </summary>
    static void Size(RectTransform rect, float width, float height)
    {
        var size = rect.SceneObject.AddComponent<LayoutElement>();
        (size.PreferredWidth, size.PreferredHeight) = (width, height);
        rect.SetSizeWithCurrentAnchors(Axis.Horizontal, width);
        rect.SetSizeWithCurrentAnchors(Axis.Vertical, height);
    }
}
