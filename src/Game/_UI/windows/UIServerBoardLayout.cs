/*
 * Builds the board's object tree and hands its parts to two components on the root: UIServerBoard,
 * which handles input and page changes, and UINavalBoardPresentation, which draws kills, quest and
 * spy results. Build places the root, then Tabs and one method per page create the widgets and
 * store them in the fields of either component. Child positions are measured from the parent's
 * top-left corner, with negative y going down. Pages start hidden, and the board's Start later
 * opens the selected one. Row templates are kept in holders apart from the visible lists.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Model.Localization;
using Zav.Game.Server.Client;

namespace Zav.Game.UI;

/// <summary>
/// The server board on the HUD canvas, built in code: above the skill bar, left of the minimap's column and beneath the rest of the HUD, a heading, four tabs with
/// markers (kills, quest, spy, party) and their pages, the kill row, goal row and roster row
/// templates and the spy card. Page 1 holds the quest card and page 2 the spy search.
/// </summary>
public static class UIServerBoardLayout
{
    public const string BoardName = "ServerBoard";
    public const string QuestTextName = "QuestText";
    public const float Width = 270;
    /// <summary>
    /// The widths depend on each other: 254 + 2 * 8 gives the board's 270, and rows are 8 narrower
    /// than the page. Tabs end at 48 + 28 = 76, which leaves a gap of 8 before the pages at 84.
    /// Change one and the others must follow.
    /// </summary>
    const float PageWidth = 254, RowWidth = 246, Margin = 8, TabTop = -48, TabHeight = 28, PageTop = -84;
    // From the bottom-right corner, left of the minimap's column and just above the skill bar; it grows upwards.
    static readonly Vector2 BoardPlace = new(-226, 172);
    static readonly Color BarBackColor = new(0, 0, 0, 0.55f);
    static readonly Color CardColor = new(0.07f, 0.11f, 0.13f, 0.95f);
    /// <summary>
    /// One key per tab, in page order. The array's length also sets the number and width of the
    /// tabs, so a new entry needs a matching page in Build.
    /// </summary>
    static readonly string[] tabKeys = ["ui_board_tab_kills", "ui_board_tab_quest", "ui_board_tab_spy", "ui_board_tab_party"];

    /// <summary>
    /// Call it after UIParty has been added to the canvas object, because the party panel is looked
    /// up once, at the end.
    /// </summary>
    public static UIServerBoard Build(RectTransform canvas)
    {
        var root = NavalUiWidgets.Panel(canvas, BoardName, 0, 0, Width, 330).RectTransform;
        var corner = new Vector2(1, 0);
        // The bottom-right corner serves as both anchors and as pivot. When ShowPage changes the
        // height from 330 to 432, the bottom edge therefore stays put and the top rises by 102.
        root.Set(corner, corner, corner, BoardPlace, new Vector2(Width, 330));
        // Under every other part of the HUD: the windows and the event card drawn over it stay whole.
        root.SetAsFirstSibling();
        // Both components must sit on the same object, since the board finds its presentation with
        // GetComponent and falls back to plain texts without it.
        var board = root.SceneObject.AddComponent<UIServerBoard>();
        var look = root.SceneObject.AddComponent<UINavalBoardPresentation>();
        look.boardHeading = UIGuildWidgets.Keyed(root, "Heading", "ui_board_title", Margin + 2, -6, 200, 22, 16);
        look.boardHeading.Color = NavalUiWidgets.GoldColor;
        look.boardHeading.FontStyle = Engine.Text.FontStyle.Bold;
        look.boardSubtitle = UIGuildWidgets.Keyed(root, "Subtitle", "ui_board_subtitle", Margin + 2, -27, PageWidth, 16, 11);
        look.boardSubtitle.Color = NavalUiWidgets.MutedColor;
        Tabs(root, board);
        // The order must match tabKeys and the page constants of UIServerBoard: kills at 0, party
        // at 3.
        board.pages =
        [
            KillsPage(Page(root, "KillsPage"), look),
            QuestPage(Page(root, "QuestPage"), look),
            SpyPage(Page(root, "SpyPage"), board, look),
            PartyPage(Page(root, "PartyPage"), board),
        ];
        // Stays null when the canvas has no UIParty; the party window button then does nothing.
        board.existingPartyPanel = canvas.SceneObject.GetComponent<UIParty>()?.panel;
        return board;
    }

    static void Tabs(RectTransform root, UIServerBoard board)
    {
        const float gap = 4;
        // Two margins and three gaps are taken off first: (270 - 16 - 12) / 4 = 60.5. The last tab
        // starts at 8 + 3 * 64.5 = 201.5 and ends at 262, exactly one margin from the edge. The 3
        // is the number of gaps and must change with the number of tabs.
        var width = (Width - 2 * Margin - 3 * gap) / tabKeys.Length;
        board.tabs = new Button[tabKeys.Length];
        board.tabSelectionMarkers = new SceneObject[tabKeys.Length];
        for (var i = 0; i < tabKeys.Length; i++)
        {
            var back = NavalUiWidgets.Solid(root, "Tab" + i, Margin + i * (width + gap), TabTop, width, TabHeight, UIServerBoard.TabColor);
            // The plate is what receives the click for the button, and as TargetGraphic it is also
            // what ShowPage recolours.
            back.RaycastTarget = true;
            var tab = back.SceneObject.AddComponent<Button>();
            tab.TargetGraphic = back;
            var label = UIGuildWidgets.Keyed(back.RectTransform, "Label", tabKeys[i], 0, 0, width, TabHeight, 12);
            label.Alignment = TextAnchor.MiddleCenter;
            // Translations differ in length and a tab is only 60.5 wide, so the label may shrink
            // from 12 to 9.
            label.AutoSize = true;
            label.MinFontSize = 9;
            label.MaxFontSize = 12;
            board.tabs[i] = tab;
            // Lies 25 down in a tab of 28, so its 3 units end flush with the lower edge; 4 are
            // left free on either side.
            board.tabSelectionMarkers[i] = NavalUiWidgets.Solid(back.RectTransform, "Marker", 4, -(TabHeight - 3), width - 8, 3, NavalUiWidgets.GoldColor).SceneObject;
        }
    }

    /// <summary>
    /// Every page gets the same 344, enough for the longest one. It reaches 84 + 344 = 428, inside
    /// the party height of 432 but beyond the normal 330, so content of the other pages must end
    /// earlier.
    /// </summary>
    static RectTransform Page(RectTransform root, string name)
    {
        var page = NavalUiWidgets.Rect(root, name, Margin, PageTop, PageWidth, 344);
        page.SceneObject.SetActive(false);
        return page;
    }

    static ScrollRect List(RectTransform page, string name, float y, float height) =>
        UIWindowBuilder.List(page, name, 0, y, PageWidth, height, null, 2);

    static SceneObject KillsPage(RectTransform page, UINavalBoardPresentation look)
    {
        // Ends at 84 + 236 = 320, which leaves 10 above the bottom edge at the normal height of
        // 330.
        look.killContent = List(page, "Kills", 0, 236).Content;
        // Placed over the list area rather than inside the list, so it takes no part in the layout
        // of the rows.
        look.killEmpty = UIGuildWidgets.Keyed(page, "KillsEmpty", UIServerBoard.EmptyKillsKey, 10, -90, PageWidth - 20, 40, 13);
        look.killEmpty.Alignment = TextAnchor.MiddleCenter;
        look.killEmpty.WordWrap = true;
        look.killEmpty.Color = NavalUiWidgets.MutedColor;
        var row = UIGuildWidgets.Row(UIWindowBuilder.TemplateHolder(page), "KillRow", RowWidth, 26);
        var text = UIWindowBuilder.Text(row, "Text", 6, 0, RowWidth - 12, 26, 12);
        text.RichText = true;
        // Handed over as a bare object; its text is the child named "Text".
        look.killRowTemplate = row.SceneObject;
        return page.SceneObject;
    }

    static SceneObject QuestPage(RectTransform page, UINavalBoardPresentation look)
    {
        look.questHeading = UIGuildWidgets.Keyed(page, "QuestHeading", "ui_board_quest_heading", 0, 0, PageWidth, 18, 12);
        look.questHeading.Color = NavalUiWidgets.MutedColor;
        var header = NavalUiWidgets.Rect(page, "QuestHeader", 0, -20, PageWidth, 30);
        look.questTypeGlyph = NavalUiWidgets.Rect(header, "QuestType", 0, -1, 28, 28).SceneObject.AddComponent<CaptainGlyph>();
        look.questTypeGlyph.symbol = CaptainGlyph.Symbol.Compass;
        look.questTypeGlyph.Color = NavalUiWidgets.GoldColor;
        // Kept in no field here, so it can be reached only by its object name; the constant ties
        // this place to the presentation.
        var name = UIWindowBuilder.Text(header, UINavalBoardPresentation.QuestNameObject, 34, 0, PageWidth - 34, 30, 18);
        // Tags inside a quest name are shown as typed and cannot change the header's look.
        name.RichText = false;
        name.Color = NavalUiWidgets.GoldColor;
        look.questCaption = UIGuildWidgets.Keyed(page, "QuestCaption", "ui_board_quest_caption", 0, -52, PageWidth, 20, 13);
        // Starts at 74 and is 162 high, so it ends at 236 like the list on the kills page.
        var goals = List(page, "Goals", -74, 162).Content!;
        look.questContent = goals;
        // Sits inside the goal list itself, next to where goal rows go, and is known only by
        // QuestTextName. Code that empties the list must take this child into account.
        var legacy = UIWindowBuilder.Text(goals, QuestTextName, 0, 0, PageWidth - 4, 60, 13);
        legacy.WordWrap = true;
        legacy.Alignment = TextAnchor.UpperLeft;
        legacy.Text = LocalizationManager.Get("ui_board_quest_none");
        // Gives the text a preferred size of its own for the list's layout to work with.
        var size = legacy.SceneObject.AddComponent<LayoutElement>();
        size.PreferredWidth = PageWidth - 4;
        size.PreferredHeight = UINavalBoardPresentation.LegacyMinHeight;
        look.questRowTemplate = GoalRow(UIWindowBuilder.TemplateHolder(page));
        return page.SceneObject;
    }

    /// <summary>A goal row: a portrait holder with the fallback symbol, the target and count texts and the progress bar.</summary>
    public static UIQuestTargetRow GoalRow(RectTransform holder)
    {
        // Builds one row inside the given holder and fills in the fields of its UIQuestTargetRow.
        // The picture ends at 44 and texts and bar start at 49, with the bar ending at 239 of the
        // row's 246.
        var rect = UIGuildWidgets.Row(holder, "QuestGoal", RowWidth, UINavalBoardPresentation.RowHeight);
        var row = rect.SceneObject.AddComponent<UIQuestTargetRow>();
        var picture = NavalUiWidgets.Rect(rect, "PortraitHolder", 4, -6, 40, 40);
        row.portrait = NavalUiWidgets.Fill(picture, "Portrait").SceneObject.AddComponent<Image>();
        row.portrait.PreserveAspect = true;
        row.portrait.RaycastTarget = false;
        // Portrait and glyph fill the same square. The image starts disabled, so the glyph is what
        // shows until a portrait is switched on.
        row.portrait.Enabled = false;
        row.fallback = NavalUiWidgets.Fill(picture, "Glyph").SceneObject.AddComponent<CaptainGlyph>();
        row.fallback.Color = NavalUiWidgets.GoldColor;
        row.targetText = UIWindowBuilder.Text(rect, "Target", 49, -4, 116, 24, 14);
        row.countText = UIWindowBuilder.Text(rect, "Count", 163, -2, 83, 28, 16);
        row.countText.Alignment = TextAnchor.MiddleRight;
        var bar = NavalUiWidgets.Solid(rect, "ProgressHolder", 49, -40, 190, 7, BarBackColor);
        row.progressFill = NavalUiWidgets.Solid(bar.RectTransform, "Fill", 0, 0, 190, 7, NavalUiWidgets.GoldColor);
        row.progressFill.RectTransform.Stretch();
        // Progress is shown by FillAmount from 0 to 1 and not by width: 3 of 12 would be 0.25. The
        // rectangle itself stays stretched over the whole bar.
        row.progressFill.Type = ImageType.Filled;
        row.progressFill.FillMethod = FillMethod.Horizontal;
        row.progressFill.FillAmount = 0;
        return row;
    }

    static SceneObject SpyPage(RectTransform page, UIServerBoard board, UINavalBoardPresentation look)
    {
        look.spyHeading = UIGuildWidgets.Keyed(page, "SpyHeading", "ui_board_spy_heading", 0, 0, PageWidth, 20, 15);
        look.spyHeading.Color = NavalUiWidgets.GoldColor;
        look.spyCaption = UIGuildWidgets.Keyed(page, "SpyCaption", "ui_board_spy_caption", 0, -20, PageWidth, 32, 11);
        look.spyCaption.WordWrap = true;
        look.spyCaption.Color = NavalUiWidgets.MutedColor;
        var price = NavalUiWidgets.Rect(page, "SpyPriceRow", 0, -54, PageWidth, 24);
        look.spyPrice = UIGuildWidgets.Keyed(price, "SpyPrice", "ui_board_spy_price", 0, 0, 140, 24, 13);
        look.spyPrice.Alignment = TextAnchor.MiddleRight;
        look.spyGoldIcon = NavalUiWidgets.Rect(price, "GoldIcon", 0, 0, 18, 18).SceneObject.AddComponent<Image>();
        look.spyGoldIcon.Sprite = QuestRewardView.CurrencyIcon("Gold");
        look.spyGoldIcon.PreserveAspect = true;
        look.spyGoldIcon.RaycastTarget = false;
        // Field and button share a line: 150 for the field, a gap of 6, then 98 for the button,
        // together the page width of 254.
        board.spyIdInput = IdInput(page, "SpyId", -82);
        board.spySearchButton = UIGuildWidgets.Button(page, "SpySearch", "ui_board_spy_search", 156, -82, PageWidth - 156, 30, size: 13);
        look.spyStatus = UIWindowBuilder.Text(page, "SpyStatus", 0, -116, PageWidth, 34, 12);
        look.spyStatus.WordWrap = true;
        // Both components point at the same label. SearchSpy does nothing while spyResultText is
        // null, so this must be set even though the presentation draws the result.
        board.spyResultText = look.spyStatus;
        SpyCard(page, look);
        return page.SceneObject;
    }

    static void SpyCard(RectTransform page, UINavalBoardPresentation look)
    {
        // Starts at 152 and is 84 high, ending at 236 like the other short pages. The last caption
        // ends at 82 inside it, so another line needs a taller card and a taller board.
        var card = NavalUiWidgets.Solid(page, "SpyCard", 0, -152, PageWidth, 84, CardColor).RectTransform;
        look.spyCard = card.SceneObject;
        look.spyName = UIWindowBuilder.Text(card, "SpyName", 8, -4, PageWidth - 16, 22, 16);
        look.spyName.Color = NavalUiWidgets.GoldColor;
        look.spyName.FontStyle = Engine.Text.FontStyle.Bold;
        look.spyMapCaption = UIGuildWidgets.Keyed(card, "SpyMapCaption", "ui_board_spy_map", 8, -26, 70, 20, 12);
        look.spyMapCaption.Color = NavalUiWidgets.MutedColor;
        look.spyMap = UIWindowBuilder.Text(card, "SpyMap", 80, -26, PageWidth - 88, 20, 13);
        look.spyCellCaption = UIGuildWidgets.Keyed(card, "SpyCellCaption", "ui_board_spy_cell", 8, -46, 70, 20, 12);
        look.spyCellCaption.Color = NavalUiWidgets.MutedColor;
        look.spyCell = UIWindowBuilder.Text(card, "SpyCell", 80, -46, PageWidth - 88, 20, 13);
        look.spySnapshotCaption = UIGuildWidgets.Keyed(card, "SpySnapshot", "ui_board_spy_snapshot", 8, -66, PageWidth - 16, 16, 10);
        look.spySnapshotCaption.Color = NavalUiWidgets.MutedColor;
        // Hidden at first, because its name, map and cell texts are still empty.
        card.SceneObject.SetActive(false);
    }

    static InputField IdInput(RectTransform page, string name, float y)
    {
        var field = NavalUiWidgets.Input(page, name, LocalizationManager.Get("ui_board_id_placeholder"), 0, y, 150, 30);
        // The text passed to Input is fixed at the language of the moment; this component carries
        // the key, so the placeholder can be translated again.
        field.Placeholder!.SceneObject.AddComponent<LocalizedText>().key = "ui_board_id_placeholder";
        return field;
    }

    /// <summary>
    /// The only page that needs groupHeight: its last button ends at 284 + 32 = 316, or 400 from
    /// the board's top.
    /// </summary>
    static SceneObject PartyPage(RectTransform page, UIServerBoard board)
    {
        board.partyIdText = UIWindowBuilder.Text(page, "PartyId", 0, 0, 170, 20, 13);
        board.partyCountText = UIWindowBuilder.Text(page, "PartyCount", 170, 0, PageWidth - 170, 20, 13);
        board.partyCountText.Alignment = TextAnchor.MiddleRight;
        board.partyCountText.Color = NavalUiWidgets.GoldColor;
        board.partyMemberContent = List(page, "Members", -24, 196).Content;
        // Covers exactly the rectangle of the member list, so only one of the two should be
        // visible at a time.
        board.emptyPartyState = NavalUiWidgets.Rect(page, "PartyEmpty", 0, -24, PageWidth, 196).SceneObject;
        board.emptyPartyLabel = UIWindowBuilder.Text((RectTransform)board.emptyPartyState.Transform, "Label", 10, -70, PageWidth - 20, 40, 13);
        board.emptyPartyLabel.Alignment = TextAnchor.MiddleCenter;
        board.emptyPartyLabel.WordWrap = true;
        board.emptyPartyLabel.Color = NavalUiWidgets.MutedColor;
        // Setting this template also makes ShowPage adjust the board's height on a desktop;
        // without it the lower part of this page would hang out of the 330 frame.
        board.partyRowTemplate = UIPartyLayout.RosterRow(UIWindowBuilder.TemplateHolder(page), RowWidth);
        board.playerIdInput = IdInput(page, "PlayerId", -226);
        board.inviteButton = UIGuildWidgets.Button(page, "Invite", "ui_board_invite", 156, -226, PageWidth - 156, 30, size: 13);
        // InviteById returns early when this text or the id field is missing, so both belong to a
        // working invitation.
        board.partyStatusText = UIWindowBuilder.Text(page, "PartyStatus", 0, -258, PageWidth, 22, 12);
        board.partyDetailsButton = UIGuildWidgets.Button(page, "PartyWindow", "ui_board_party_window", 0, -284, PageWidth, 32, primary: false, size: 13);
        return page.SceneObject;
    }
}
