/*
 * Assembles the ranking window's object tree and hands its controls to UIRankingPanel, which does
 * the showing, filling and switching afterwards. Build keeps the host inactive while it creates
 * the frame, the tabs and the pages, stores the controls in the window's fields, and activates the
 * host last. The pages share one rectangle under the tab row, so UIRankingPanel.SetCategory has to
 * show the right one and hide the others. Offsets run from a parent's upper left corner, with y
 * going negative downwards. The profile window must exist before Build runs, because it is moved
 * into this window rather than created here.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Model.Localization;
using Zav.Game.Server.Client;

namespace Zav.Game.UI;

/// <summary>
/// Builds the ranking window in code in the middle of the screen: the tab row on a grid, the
/// rank-points page with the lower, own and upper tier cards and the family line, the scrolling
/// list area with its two row templates, and the profile page that hosts the profile window. The
/// older top-20 table is built beside it and retires itself. The bar's ranking button and L open it.
/// </summary>
public static class UIRankingPanelLayout
{
    public const string TitleKey = UIRankingPanel.TitleRankPointsKey;
    public const string TabRankPointsKey = "ui_rank_tab_rank_points";
    public const string ProfileButtonKey = "ui_rank_view_profile";
    public const float Width = 900;
    public const float Height = 610;
    public const float RowHeight = 36;
    const float Margin = 12;
    const float TabTop = UIWindowBuilder.TitleHeight + 8;
    const float BodyTop = TabTop + UIRankingPanel.TabHeight + 8;
    /// <summary>
    /// 900 less a margin of 12 on both sides gives 876; the cards, the list and the row columns are
    /// all measured from this width.
    /// </summary>
    const float BodyWidth = Width - 2 * Margin;
    /// <summary>
    /// The pages get what the title bar and tab row leave of the window's height, less the bottom
    /// margin, so a taller tab row shrinks the pages and not the window.
    /// </summary>
    const float BodyHeight = Height - BodyTop - Margin;
    const float CardWidth = 196;
    const float CardHeight = 318;
    const float Icon = 96;
    public static readonly Color Ink = UIRankingRow.Rgb(0xEE, 0xEC, 0xE5);
    /// <summary>
    /// The same values as UIRankingRow.GoldPosition, but held separately: changing one does not
    /// recolour the other.
    /// </summary>
    public static readonly Color Gold = UIRankingRow.Rgb(0xE1, 0xBE, 0x57);
    public static readonly Color Muted = UIRankingRow.Rgb(0xC1, 0x9A, 0x62);
    static readonly Color CardColor = new(0.05f, 0.08f, 0.1f, 0.75f);
    static readonly Color BodyColor = new(0.07f, 0.09f, 0.11f, 0.96f);

    public static UIRankingPanel Build(RectTransform canvas, UIShortcuts shortcuts)
    {
        var host = NavalUiWidgets.Fill(canvas, "Ranking");
        // Off while the components are added and their fields filled, because Awake and Start of
        // the window, and Awake of the detailed row, read those fields.
        host.SceneObject.SetActive(false);
        var panel = UIWindowBuilder.Window(host, "RankingWindow", TitleKey, 0, 0, Width, Height);
        panel.AnchorMin = panel.AnchorMax = panel.Pivot = new Vector2(0.5f, 0.5f);
        panel.AnchoredPosition = Vector2.Zero;
        // The component sits on the host and not on the panel it shows and hides, so its Update
        // keeps running while the window is closed and can still see the hot key.
        var window = host.SceneObject.AddComponent<UIRankingPanel>();
        window.panel = panel.SceneObject;
        window.categoryTitleText = panel.Find("Title/TitleText")!.SceneObject.GetComponent<TextLabel>();
        // UIRankingPanel writes the title for each page, with the family name added on the first
        // one; an active LocalizedText could put the fixed key's text back over it.
        window.categoryTitleText!.SceneObject.GetComponent<LocalizedText>()!.Enabled = false;
        // Covers the same rectangle as the pages and is created before them, so that it lies
        // behind their content.
        NavalUiWidgets.Solid(panel, "Body", Margin, -BodyTop, BodyWidth, BodyHeight, BodyColor);
        Tabs(panel, window);
        RankPointPage(Page(panel, "RankPointPanel"), window);
        ListPage(Page(panel, "RankingListPanel"), window);
        window.profilePanel = HostProfile(Page(panel, "ProfilePage"));
        // The panel is handed over, not the host. UIRankingPanel compares the panel's state with
        // the previous frame, so it also notices an opening that did not go through its own
        // methods.
        shortcuts.rankingPanel = panel.SceneObject;
        var legacy = host.SceneObject.AddComponent<UIRanking>();
        legacy.newRankingPanel = window;
        // Must stay after the last assignment above, since this is where the components come
        // alive.
        host.SceneObject.SetActive(true);
        return window;
    }

    /// <summary>
    /// Gives each page the identical place and size, so switching pages only needs SetActive.
    /// </summary>
    static RectTransform Page(RectTransform panel, string name) => NavalUiWidgets.Rect(panel, name, Margin, -BodyTop, BodyWidth, BodyHeight);

    /// <summary>
    /// Fills the button fields that the window binds in its Start; the order of the calls is the
    /// order of the tabs in the row.
    /// </summary>
    static void Tabs(RectTransform panel, UIRankingPanel window)
    {
        var row = NavalUiWidgets.Rect(panel, "TabRow", Margin, -TabTop, BodyWidth, UIRankingPanel.TabHeight);
        var grid = row.SceneObject.AddComponent<GridLayoutGroup>();
        grid.Spacing = new Vector2(6, 0);
        window.rankPointButton = Tab(row, "RankPointButton", TabRankPointsKey);
        window.globalExpButton = Tab(row, "GlobalExpButton", "ui_rank_title_global_exp");
        window.globalShipPointButton = Tab(row, "GlobalShipPointButton", "ui_rank_title_global_sp");
        window.familyExpButton = Tab(row, "FamilyExpButton", "ui_rank_title_family_exp");
        window.familyShipPointButton = Tab(row, "FamilyShipPointButton", "ui_rank_title_family_sp");
        window.profileButton = Tab(row, "ProfileButton", UIRankingPanel.TabProfileKey);
    }

    static Button Tab(RectTransform row, string name, string key)
    {
        // Position 0 and width 100 are only starting values, because the grid on the row places
        // its children itself.
        var button = NavalUiWidgets.Button(row, name, LocalizationManager.Get(key), 0, 0, 100, UIRankingPanel.TabHeight, primary: false);
        var label = button.GetComponentInChildren<TextLabel>(includeInactive: true)!;
        label.FontSize = 16;
        // The text is already set above; the key lets the label follow the language later.
        label.SceneObject.AddComponent<LocalizedText>().key = key;
        return button;
    }

    static void RankPointPage(RectTransform page, UIRankingPanel window)
    {
        window.rankPointPanel = page.SceneObject;
        window.familyIcon = Picture(page, "FamilyIcon", 8, -6, 52);
        window.familyNameText = UIWindowBuilder.Text(page, "FamilyNameText", 72, -6, BodyWidth - 80, 52, 22);
        window.familyNameText.Color = Gold;
        window.familyNameText.FontStyle = Engine.Text.FontStyle.Bold;
        // Spreads three cards over the full width: (876 - 3 * 196) / 2 = 144, so they start at 0,
        // 340 and 680 and the last one ends at 876.
        var gap = (BodyWidth - 3 * CardWidth) / 2;
        var top = -76f;
        var below = Card(page, "PreviousRank", "ui_rank_caption_previous", 0, top + 20, false);
        var own = Card(page, "CurrentRank", "ui_rank_caption_current", CardWidth + gap, top, true);
        var above = Card(page, "NextRank", "ui_rank_caption_next", 2 * (CardWidth + gap), top + 20, false);
        (window.previousRankText, window.previousRankNameText, window.previousRankIcon, window.previousRankPointsText) = below;
        (window.currentRankText, window.currentRankNameText, window.currentRankIcon, window.currentPointsText) = own;
        (window.nextRankText, window.nextRankNameText, window.nextRankIcon, window.nextRankPointsText) = above;
    }

    /// <summary>
    /// Returns the parts in the order rank, name, icon, points. RankPointPage unpacks them by
    /// position, and the three labels share a type, so the compiler would not notice two of them
    /// swapped.
    /// </summary>
    static (TextLabel rank, TextLabel name, Image icon, TextLabel points) Card(RectTransform page, string name, string captionKey, float x, float y, bool own)
    {
        var card = NavalUiWidgets.Solid(page, name, x, y, CardWidth, own ? CardHeight + 40 : CardHeight, own ? UIRankingRow.HighlightBackground : CardColor).RectTransform;
        var caption = Centred(card, "Caption", 12, 24, 13, Muted);
        caption.Text = LocalizationManager.Get(captionKey);
        caption.SceneObject.AddComponent<LocalizedText>().key = captionKey;
        // Centred across the card: (196 - 96) / 2 = 50 on either side. It reaches from 44 to 140
        // below the card's top, just above the rank text at 150.
        var icon = Picture(card, "Icon", (CardWidth - Icon) / 2, -44, Icon);
        var rank = Centred(card, "RankText", 150, 30, own ? 22 : 19, Gold);
        rank.FontStyle = Engine.Text.FontStyle.Bold;
        var title = Centred(card, "RankNameText", 184, 26, 16, Ink);
        var points = Centred(card, "PointsText", 226, 48, own ? 18 : 15, own ? Ink : Muted);
        // The label is only 184 wide but 48 high, which leaves room for a longer text to break
        // onto a second line.
        points.WordWrap = true;
        return (rank, title, icon, points);
    }

    /// <summary>
    /// Takes top as a positive distance from the card's upper edge and negates it, unlike the other
    /// helpers, which expect a y that is already negative.
    /// </summary>
    static TextLabel Centred(RectTransform card, string name, float top, float height, float size, Color color)
    {
        var label = UIWindowBuilder.Text(card, name, 6, -top, CardWidth - 12, height, size);
        label.Alignment = TextAnchor.MiddleCenter;
        label.Color = color;
        return label;
    }

    static Image Picture(RectTransform parent, string name, float x, float y, float size)
    {
        var image = NavalUiWidgets.Rect(parent, name, x, y, size, size).SceneObject.AddComponent<Image>();
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        // Shows nothing until it is enabled, so whoever assigns a picture must enable the image
        // too; otherwise an empty one would be drawn as a plain block.
        image.Enabled = false;
        return image;
    }

    static void ListPage(RectTransform page, UIRankingPanel window)
    {
        window.rankingListPanel = page.SceneObject;
        var list = UIWindowBuilder.List(page, "Scroll View", 0, 0, BodyWidth, BodyHeight, null, 4);
        var column = list.Content!.SceneObject.GetComponent<VerticalLayoutGroup>()!;
        // The column sets the size of its rows, so a row's height comes from its LayoutElement and
        // not from its own rectangle.
        column.ChildControlWidth = column.ChildControlHeight = true;
        column.ChildForceExpandWidth = true;
        window.scrollRect = list;
        window.contentArea = list.Content;
        // The rows built here are patterns for copying; they live in the holder, outside the
        // scrolling content, so they do not appear as entries.
        var templates = UIWindowBuilder.TemplateHolder(page);
        window.rowPrefab = PlainRow(templates);
        window.detailedRowPrefab = DetailedRow(templates);
        // Stays hidden until ShowPages turns it on for a captain list or the guild page.
        page.SceneObject.SetActive(false);
    }

    static RectTransform Row(RectTransform holder, string name)
    {
        var rect = NavalUiWidgets.Rect(holder, name, 0, 0, BodyWidth - 8, RowHeight);
        rect.SceneObject.AddComponent<Image>().Color = UIRankingRow.PlainBackground;
        // Needed because the column controls child heights; without a preferred height the row
        // would not keep its 36.
        rect.SceneObject.AddComponent<LayoutElement>().PreferredHeight = RowHeight;
        return rect;
    }

    /// <summary>
    /// Lays out the columns back from pointsRight. The plain row passes 860, so the name runs from
    /// 72 to 710 and the value from 714 to 854; the detailed row passes 776, which ends the value
    /// at 770 and leaves room for its button from 780 to 860.
    /// </summary>
    static (TextLabel rank, TextLabel name, TextLabel points) RowTexts(RectTransform rect, float pointsRight)
    {
        var rank = UIWindowBuilder.Text(rect, "RankText", 10, 0, 56, RowHeight, 17);
        rank.FontStyle = Engine.Text.FontStyle.Bold;
        var name = UIWindowBuilder.Text(rect, "NameText", 72, 0, pointsRight - 72 - 150, RowHeight, 16);
        name.Color = Ink;
        var points = UIWindowBuilder.Text(rect, "PointText", pointsRight - 146, 0, 140, RowHeight, 16);
        points.Alignment = TextAnchor.MiddleRight;
        points.Color = Gold;
        return (rank, name, points);
    }

    static UIRankingRow PlainRow(RectTransform holder)
    {
        var rect = Row(holder, "RankingRow");
        var row = rect.SceneObject.AddComponent<UIRankingRow>();
        (row.rankText, row.nameText, row.pointText) = RowTexts(rect, BodyWidth - 16);
        row.backgroundImage = rect.SceneObject.GetComponent<Image>();
        return row;
    }

    static UIRankingRowDetailed DetailedRow(RectTransform holder)
    {
        var rect = Row(holder, "RankingRowDetailed");
        var (rank, name, points) = RowTexts(rect, BodyWidth - 100);
        var outline = name.SceneObject.AddComponent<Outline>();
        var button = NavalUiWidgets.Button(rect, "ProfileButton", LocalizationManager.Get(ProfileButtonKey), BodyWidth - 96, -4, 80, RowHeight - 8, primary: false);
        var label = button.GetComponentInChildren<TextLabel>(includeInactive: true)!;
        label.FontSize = 13;
        label.SceneObject.AddComponent<LocalizedText>().key = ProfileButtonKey;
        // The profile button has to be set before the row's Awake, which attaches the click
        // handler there and skips a missing button without a word.
        var row = rect.SceneObject.AddComponent<UIRankingRowDetailed>();
        (row.rankText, row.nameText, row.pointText, row.textOutline, row.profileButton) = (rank, name, points, outline, button);
        row.backgroundImage = rect.SceneObject.GetComponent<Image>();
        return row;
    }

    // The profile window becomes the profile page: it opens, closes and centres inside the window.
    static SceneObject? HostProfile(RectTransform page)
    {
        // Without a profile window the page stays empty and the result is null, which
        // UIRankingPanel checks for wherever it uses profilePanel.
        if (UIGeneralSettingsWindow.singleton?.panel is not { } profile) return null;
        // Keeps the local placement, so the profile window is positioned relative to the page
        // instead of holding its old place on the screen.
        profile.Transform.SetParent(page, worldPositionStays: false);
        return profile;
    }
}
