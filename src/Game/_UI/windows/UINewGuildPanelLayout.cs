/*
 * Lays out the fleet window in fixed units measured from the top left corner and hands its parts
 * to a UINewGuildPanel component. Build creates the window, the header and the tab row, then calls
 * one helper per page; each helper makes its rectangle with Page and stores its lists, inputs and
 * row templates in the component's fields. The four pages share one rectangle, so they lie over
 * each other and one at a time should be shown. The template holder has to exist before the pages,
 * and the members page before the fleet news, which is placed inside it.
 */
using Zav.Engine.Core;
using Zav.Engine.UI;
using Zav.Game.Server.Client;

namespace Zav.Game.UI;

/// <summary>
/// Builds the fleet panel in code: the header with the leader and the fleet's size, the notice row,
/// leave and disband, the page tabs, the members page with the fleet news, the applications,
/// diplomacy and islands pages, the tower card and the treasury dialog.
/// </summary>
public static class UINewGuildPanelLayout
{
    /// <summary>
    /// Tops are negative because y runs downwards from the window's top; heights are positive. The
    /// pages thus cover -184 to -564.
    /// </summary>
    const float PageTop = -184;
    const float PageHeight = 380;
    /// <summary>
    /// Share of the members page taken by its header row and list; the news gets what is left of
    /// PageHeight after a gap of 8.
    /// </summary>
    const float MembersHeight = 206;
    const float EmblemIndent = 80;

    /// <summary>
    /// Positions with a plain number hang on the left edge, those with width on the right. The tabs
    /// end at 542 and the treasury button starts at width - 134, so that row needs a width of at
    /// least 676; the name ends at 434 and the leave button starts at width - 294, so the header
    /// needs 728.
    /// </summary>
    public static UINewGuildPanel Build(RectTransform canvas, float x, float y, float width)
    {
        // PageTop is negative, so subtracting it adds the 184 above the pages: 380 + 184 + 12 =
        // 576, with 12 left as the bottom margin.
        var panel = UIWindowBuilder.Window(canvas, "FleetPanelWindow", "ui_guild_panel_title", x, y, width, PageHeight - PageTop + 12);
        // The component sits on the canvas's object, not on the window's, and reaches the window
        // through its panel field. Every call adds one more component and window.
        var window = canvas.SceneObject.AddComponent<UINewGuildPanel>();
        window.panel = panel.SceneObject;
        // The fleet's emblem stands at the header's left, before the name and the leader.
        window.nameText = UIWindowBuilder.Text(panel, "Name", EmblemIndent, -40, 420 - EmblemIndent + 14, 28, 20);
        window.nameText.Color = NavalUiWidgets.GoldColor;
        (window.masterText, window.currentCapacityText, window.maximumCapacityText) = LeaderAndSize(panel, -70, width, EmblemIndent);
        (window.noticeInput, window.noticeEditButton, window.noticeSetButton) = Notice(panel, -100, width);
        // Tabs are 130 wide with gaps of 6, so the starts run 14, 150, 286, 422; a new or wider
        // tab shifts the ones after it.
        window.mainButton = UIGuildWidgets.Button(panel, "MembersTab", "ui_guild_tab_members", 14, -144, 130, 32);
        window.applyButton = UIGuildWidgets.Button(panel, "ApplicationsTab", "ui_guild_tab_applications", 150, -144, 130, 32);
        window.diplomacyButton = UIGuildWidgets.Button(panel, "DiplomacyTab", "ui_guild_tab_diplomacy", 286, -144, 130, 32);
        window.islandButton = UIGuildWidgets.Button(panel, "IslandsTab", "tower_islands_tab", 422, -144, 120, 32);
        var treasuryButton = UIGuildWidgets.Button(panel, "TreasuryButton", "guild_treasury_open", width - 134, -144, 120, 32, primary: false);
        window.leaveButton = UIGuildWidgets.Plain(panel, "LeaveButton", width - 294, -40, 140, 30, primary: false);
        window.terminateButton = UIGuildWidgets.Button(panel, "TerminateButton", "ui_guild_terminate", width - 148, -40, 134, 30, primary: false);
        var templates = UIWindowBuilder.TemplateHolder(panel);
        window.mainPanel = Members(panel, window, templates, width).SceneObject;
        window.applyPanel = Applications(panel, window, templates, width).SceneObject;
        window.diplomacyPanel = Diplomacy(panel, window, templates, width).SceneObject;
        window.islandPanel = UIGuildIslandsLayout.Page(Page(panel, "IslandsPage", width), window, templates, width, PageHeight).SceneObject;
        // Needs mainPanel from the Members call above. The news starts at -214 and is 166 high, so
        // it ends at -380, exactly the page's bottom.
        UIGuildNewsLayout.News((RectTransform)window.mainPanel.Transform, window, templates, -MembersHeight - 8, width, PageHeight - MembersHeight - 8);
        UIGuildIslandsLayout.Card(panel, window);
        UIGuildNewsLayout.Treasury(panel, window, treasuryButton, width);
        // Comes last, when the four page fields are set, so the window starts on the members page.
        window.ShowPage(window.mainPanel);
        return window;
    }

    /// <summary>"Leader: name" at the left and "Members: n / 50" at the right of one line.</summary>
    public static (TextLabel master, TextLabel current, TextLabel maximum) LeaderAndSize(RectTransform panel, float y, float width, float left = 14)
    {
        // Fixed captions are only coloured here; the three labels returned are the ones whose text
        // changes. The leader's name starts 72 after the caption, at 152 with the emblem's indent
        // of 80.
        UIGuildWidgets.Keyed(panel, "LeaderLabel", "ui_guild_leader", left, y, 70, 24, 14).Color = NavalUiWidgets.MutedColor;
        var master = UIWindowBuilder.Text(panel, "Leader", left + 72, y, 220, 24, 15);
        UIGuildWidgets.Keyed(panel, "SizeLabel", "ui_guild_members", width - 204, y, 80, 24, 14).Color = NavalUiWidgets.MutedColor;
        var current = UIWindowBuilder.Text(panel, "MemberCount", width - 134, y, 50, 24, 15);
        // Right alignment keeps the count against the slash: its box ends at width - 84, where the
        // slash's begins, so more digits grow to the left.
        current.Alignment = TextAnchor.MiddleRight;
        var slash = UIWindowBuilder.Text(panel, "SizeSlash", width - 84, y, 20, 24, 15);
        slash.Alignment = TextAnchor.MiddleCenter;
        slash.Text = "/";
        var maximum = UIWindowBuilder.Text(panel, "Capacity", width - 64, y, 50, 24, 15);
        return (master, current, maximum);
    }

    /// <summary>The notice label, its read-only input and the edit and save buttons on one line.</summary>
    public static (InputField input, Button edit, Button save) Notice(RectTransform panel, float y, float width)
    {
        UIGuildWidgets.Keyed(panel, "NoticeLabel", "ui_guild_notice", 14, y - 6, 70, 24, 14).Color = NavalUiWidgets.MutedColor;
        var input = NavalUiWidgets.Input(panel, "NoticeInput", "", 86, y, width - 300, 34);
        // Shows the notice without letting it be typed in; whoever handles the edit button has to
        // turn this on.
        input.Interactable = false;
        var edit = UIGuildWidgets.Button(panel, "NoticeEdit", "ui_guild_notice_edit", width - 206, y, 94, 34, primary: false);
        var save = UIGuildWidgets.Button(panel, "NoticeSave", "ui_guild_notice_save", width - 108, y, 94, 34);
        return (input, edit, save);
    }

    /// <summary>
    /// Fixed place and size for a page. Children use offsets from the page's own top, so anything
    /// below -380 would leave it.
    /// </summary>
    static RectTransform Page(RectTransform panel, string name, float width) => NavalUiWidgets.Rect(panel, name, 0, PageTop, width, PageHeight);

    /// <summary>
    /// Fills only the upper 206 of the page: 22 for the column headers and 184 for the list. Header
    /// positions count from the page's edge while the list starts 14 in, so a header at 42 stands
    /// 28 into the list.
    /// </summary>
    static RectTransform Members(RectTransform panel, UINewGuildPanel window, RectTransform templates, float width)
    {
        var page = Page(panel, "MembersPage", width);
        UIFleetWindowsLayout.Headers(page, 0, ("ui_guild_col_name", 42), ("ui_guild_col_level", 216), ("ui_guild_col_rank", 262));
        window.memberContent = UIWindowBuilder.List(page, "Members", 14, -22, width - 28, MembersHeight - 22, null, 2).Content;
        window.slotPrefab = UIGuildMemberSlot.Create(templates);
        return page;
    }

    /// <summary>
    /// The refresh button takes the top 30 at the right, so the list starts at -36 and its height
    /// of 344 brings it to the page's bottom.
    /// </summary>
    static RectTransform Applications(RectTransform panel, UINewGuildPanel window, RectTransform templates, float width)
    {
        var page = Page(panel, "ApplicationsPage", width);
        UIFleetWindowsLayout.Headers(page, -8, ("ui_guild_col_name", 24), ("ui_guild_col_level", 186), ("ui_guild_col_experience", 232), ("ui_guild_col_time", 344));
        window.refreshApplicationsButton = UIGuildWidgets.Button(page, "RefreshApplications", "ui_guild_refresh", width - 134, 0, 120, 30, primary: false);
        window.applicationsContent = UIWindowBuilder.List(page, "Applications", 14, -36, width - 28, PageHeight - 36, null, 2).Content;
        window.applicationSlotPrefab = UIGuildApplicationsSlot.Create(templates);
        return page;
    }

    /// <summary>
    /// Stacks three blocks whose offsets depend on each other: relations down to -126, requests
    /// from -134 to -238, and the search with its candidates from -244 to -380. Making one list
    /// taller means moving everything below it.
    /// </summary>
    static RectTransform Diplomacy(RectTransform panel, UINewGuildPanel window, RectTransform templates, float width)
    {
        var page = Page(panel, "DiplomacyPage", width);
        Section(page, "RelationsTitle", "ui_guild_dip_relations", 0);
        window.refreshDiplomacyButton = UIGuildWidgets.Button(page, "RefreshDiplomacy", "ui_guild_refresh", width - 134, 0, 120, 28, primary: false);
        window.diplomacyListContent = UIWindowBuilder.List(page, "Relations", 14, -30, width - 28, 96, null, 2).Content;
        window.diplomacyListSlotPrefab = UIGuildDiplomacyListSlot.Create(templates);
        Section(page, "RequestsTitle", "ui_guild_dip_requests", -134);
        window.diplomacyRequestsContent = UIWindowBuilder.List(page, "Requests", 14, -158, width - 28, 80, null, 2).Content;
        window.diplomacyRequestSlotPrefab = UIGuildDiplomacyRequestSlot.Create(templates);
        Section(page, "AddTitle", "ui_guild_dip_add", -248);
        // The hint is passed as finished text, in the language current when the window is built,
        // whereas the titles and buttons pass their keys.
        window.diplomacySearchInput = NavalUiWidgets.Input(page, "DiplomacySearch", Model.Localization.LocalizationManager.Get("ui_guild_search_hint"), 200, -244, width - 214, 30);
        window.diplomacyAddContent = UIWindowBuilder.List(page, "Candidates", 14, -280, width - 28, PageHeight - 280, null, 2).Content;
        window.diplomacyAddSlotPrefab = UIGuildDiplomacyAddSlot.Create(templates);
        return page;
    }

    /// <summary>
    /// The text sits 4 below the given y: at 0 it spans 4 to 26, centred on the 28-high refresh
    /// button beside it. It ends at 194, just before the search input at 200.
    /// </summary>
    static void Section(RectTransform page, string name, string key, float y) =>
        UIGuildWidgets.Keyed(page, name, key, 14, y - 4, 180, 22, 14).Color = NavalUiWidgets.GoldColor;
}
