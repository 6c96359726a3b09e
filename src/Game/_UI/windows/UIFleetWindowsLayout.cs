/*
 * Build creates the strip, the windows and the popup in order and returns their controllers as
 * Parts. Each helper here makes a panel on the canvas, adds the controller to the canvas object
 * itself and fills its fields with the widgets, so a controller does not go inactive with its
 * panel. Positions inside a panel count from its top left, with y growing more negative downwards.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.UI;
using Zav.Game.Server.Client;

namespace Zav.Game.UI;

/// <summary>
/// Builds the fleet windows in code on the HUD canvas: the fleet browser and the fleet panel that
/// the bar's fleet button chooses between, the classic fleet window, the invitation popup, the NPC
/// fleet desk, and the action strip under the target frame.
/// </summary>
public static class UIFleetWindowsLayout
{
    /// <summary>
    /// The browser and the fleet panel share this position, so either one opens in the same place.
    /// </summary>
    const float X = 300;
    const float Y = -60;
    const float PanelWidth = 680;
    const float ListWidth = PanelWidth - 28;

    public sealed record Parts(UINewGuildManagement Browser, UINewGuildPanel Panel, UIGuild Classic, UIGuildInvite Invite, UINpcGuildManagement Desk, UITargetActions TargetActions);

    public static Parts Build(RectTransform canvas, UIShortcuts shortcuts, UITarget target)
    {
        // The strip first, so that windows opened over the top of the screen cover it as they cover the target frame.
        var strip = UITargetActions.Create(canvas, target);
        var browser = Browser(canvas);
        var fleetPanel = UINewGuildPanelLayout.Build(canvas, X, Y, PanelWidth);
        // The shortcuts get both panels, because the bar's one button chooses between them.
        shortcuts.newGuildManagementPanel = browser.panel;
        shortcuts.newGuildPanel = fleetPanel.panel;
        // The roles layout takes the finished fleet panel, so it has to come after it.
        UIGuildRolesLayout.Build(canvas, shortcuts, fleetPanel);
        // Arguments are evaluated from left to right, so the classic window, the invitation and
        // the desk are created in that order, after the windows above.
        return new Parts(browser, fleetPanel, Classic(canvas), Invite(canvas), Desk(canvas), strip);
    }

    static UINewGuildManagement Browser(RectTransform canvas)
    {
        const float width = 628, height = 560;
        var panel = UIWindowBuilder.Window(canvas, "FleetBrowserWindow", "ui_guild_browser_title", X, Y, width, height);
        var browser = canvas.SceneObject.AddComponent<UINewGuildManagement>();
        browser.panel = panel.SceneObject;
        browser.browseTab = UIGuildWidgets.Button(panel, "BrowseTab", "ui_guild_tab_browse", 14, -42, 150, 32);
        browser.createTab = UIGuildWidgets.Button(panel, "CreateTab", "ui_guild_tab_create", 170, -42, 150, 32);
        browser.guildIdDisplayText = UIWindowBuilder.Text(panel, "GuildId", width - 180, -46, 166, 24, 13);

        // Both views fill the same rectangle under the tabs, 560 - 82 = 478 high, so only one
        // should be active at a time.
        var browse = NavalUiWidgets.Rect(panel, "BrowseView", 0, -82, width, height - 82);
        browser.browseView = browse.SceneObject;
        browser.searchInput = NavalUiWidgets.Input(browse, "SearchInput", Model.Localization.LocalizationManager.Get("ui_guild_search_hint"), 14, 0, 440, 36);
        browser.searchButton = UIGuildWidgets.Button(browse, "SearchButton", "ui_guild_search", 462, 0, 152, 36);
        browser.resultSummary = UIWindowBuilder.Text(browse, "ResultSummary", 14, -42, 600, 22, 13);
        browser.resultSummary.Color = NavalUiWidgets.MutedColor;
        // The x values count from the view while the list starts at 14, so the first title at 22
        // stands 8 inside the rows. Moving a column in the result row means moving its title here.
        Headers(browse, -66, ("ui_guild_col_tag", 22), ("ui_guild_col_name", 80), ("ui_guild_col_leader", 212), ("ui_guild_col_members", 324), ("ui_guild_col_status", 382));
        // The height is 560 - 82 - 102 = 376; starting 88 down, the list ends at 464 and leaves 14
        // below it in the view.
        var list = UIWindowBuilder.List(browse, "Results", 14, -88, 600, height - 82 - 102, null, 2);
        browser.searchContent = list.Content;
        // The template lives under a separate holder and not in the list's content, so it is not
        // counted among the results.
        browser.searchResultPrefab = UIGuildSearchResultSlot.Create(UIWindowBuilder.TemplateHolder(panel));
        // The text lies over the list's area, so it is meant for the time when no rows are shown.
        browser.emptyState = UIWindowBuilder.Text(browse, "EmptyState", 14, -150, 600, 60, 16);
        browser.emptyState.WordWrap = true;
        browser.emptyState.Alignment = TextAnchor.MiddleCenter;

        var create = NavalUiWidgets.Rect(panel, "CreateView", 0, -82, width, height - 82);
        browser.createView = create.SceneObject;
        UIGuildWidgets.Keyed(create, "NameLabel", "ui_guild_create_name", 40, -10, 200, 24);
        // The sample name is a fixed placeholder and does not follow the language, unlike the
        // search hint.
        browser.createNameInput = NavalUiWidgets.Input(create, "NameInput", "Sea_Wolves", 40, -36, 360, 38);
        UIGuildWidgets.Keyed(create, "TagLabel", "ui_guild_create_tag", 420, -10, 160, 24);
        browser.createAbbreviationInput = NavalUiWidgets.Input(create, "TagInput", "SW", 420, -36, 160, 38);
        UIGuildWidgets.Keyed(create, "Rules", "ui_guild_create_rules", 40, -84, 540, 40, 13).WordWrap = true;
        UIGuildWidgets.Keyed(create, "PriceLabel", "ui_guild_create_price", 40, -136, 220, 28, 16);
        browser.createPriceText = UIWindowBuilder.Text(create, "Price", 260, -136, 200, 28, 18);
        browser.createPriceText.Color = NavalUiWidgets.GoldColor;
        browser.createButton = UIGuildWidgets.Button(create, "CreateButton", "ui_guild_create_button", 40, -184, 540, 44, size: 17);
        // Hidden only after it is filled, which leaves the browse view as the one shown first.
        create.SceneObject.SetActive(false);
        return browser;
    }

    /// <summary>Column titles above a list, each at its x.</summary>
    public static void Headers(RectTransform parent, float y, params (string key, float x)[] columns)
    {
        // Each title box is 140 wide whatever the distance to the next column. The first two in
        // the browser are only 58 apart, so a long translation would run into its neighbour.
        foreach (var (key, x) in columns)
            UIGuildWidgets.Keyed(parent, "Header" + key, key, x, y, 140, 20, 12).Color = NavalUiWidgets.GoldColor;
    }

    static UIGuild Classic(RectTransform canvas)
    {
        const float width = 600, height = 560;
        var panel = UIWindowBuilder.Window(canvas, "ClassicFleetWindow", "ui_guild_classic_title", -20, Y, width, height);
        var window = canvas.SceneObject.AddComponent<UIGuild>();
        window.panel = panel.SceneObject;
        window.nameText = UIWindowBuilder.Text(panel, "Name", 14, -40, 300, 28, 20);
        window.nameText.Color = NavalUiWidgets.GoldColor;
        (window.masterText, window.currentCapacityText, window.maximumCapacityText) = UINewGuildPanelLayout.LeaderAndSize(panel, -70, width);
        (window.noticeInput, window.noticeEditButton, window.noticeSetButton) = UINewGuildPanelLayout.Notice(panel, -100, width);
        // Placed from the right edge: 600 - 164 = 436, and 150 of width ends at 586, the same
        // margin of 14 as on the left.
        window.leaveButton = UIGuildWidgets.Button(panel, "LeaveButton", "ui_guild_leave", width - 164, -40, 150, 30, primary: false);
        // The list ends at 146 + 310 = 456, ten above the island strip; a taller list needs the
        // strip moved and the window made higher.
        window.memberContent = UIWindowBuilder.List(panel, "Members", 14, -146, width - 28, 310, null, 2).Content;
        // Rows are 560 wide in a list of 572, and are built without the permission controls.
        window.slotPrefab = UIGuildMemberSlot.Create(UIWindowBuilder.TemplateHolder(panel), width - 40, withPermissions: false);
        var island = NavalUiWidgets.Rect(panel, "IslandControl", 14, -466, width - 28, 84);
        UIGuildWidgets.Keyed(island, "IslandTitle", "ui_guild_island", 0, 0, 300, 18, 12).Color = NavalUiWidgets.GoldColor;
        // The title takes the first 18 and the tile 64 from 20 down, which fills the strip's 84
        // exactly.
        window.islandTowerSlot = UIGuildIslandTowerSlot.Create(NavalUiWidgets.Rect(island, "Tile", 0, -20, width - 28, 64), width - 28);
        window.islandControlPanel = island.SceneObject;
        // The strip starts hidden; its controller holds it as islandControlPanel to show it.
        island.SceneObject.SetActive(false);
        return window;
    }

    static UIGuildInvite Invite(RectTransform canvas)
    {
        const float width = 360, height = 170;
        // A bare panel and not a window, so the title is added by hand below.
        var frame = NavalUiWidgets.Panel(canvas, "FleetInvitePopup", 0, 0, width, height).RectTransform;
        var centre = new Vector2(0.5f, 0.5f);
        // Replaces the position given above: anchors and pivot at the middle, then 80 up, so the
        // popup stands a little above the centre at any canvas size.
        frame.Set(centre, centre, centre, new Vector2(0, 80), new Vector2(width, height));
        var popup = canvas.SceneObject.AddComponent<UIGuildInvite>();
        popup.panel = frame.SceneObject;
        var title = UIGuildWidgets.Keyed(frame, "Title", "ui_guild_invite_title", 0, -14, width, 26, 18);
        title.Alignment = TextAnchor.MiddleCenter;
        title.Color = NavalUiWidgets.GoldColor;
        popup.nameText = UIWindowBuilder.Text(frame, "Inviter", 0, -46, width, 28, 20);
        popup.nameText.Alignment = TextAnchor.MiddleCenter;
        var hint = UIGuildWidgets.Keyed(frame, "Hint", "ui_guild_invite_hint", 0, -76, width, 22, 14);
        hint.Alignment = TextAnchor.MiddleCenter;
        popup.acceptButton = UIGuildWidgets.Button(frame, "AcceptButton", "ui_guild_accept", 30, -112, 140, 40);
        // Accept spans 30 to 170 and decline 190 to 330, so the pair is centred in 360 with 20
        // between them.
        popup.declineButton = UIGuildWidgets.Button(frame, "DeclineButton", "ui_guild_reject", width - 170, -112, 140, 40, primary: false);
        // Only the frame is hidden; the controller on the canvas object stays active and can show
        // it when an invitation comes.
        frame.SceneObject.SetActive(false);
        return popup;
    }

    static UINpcGuildManagement Desk(RectTransform canvas)
    {
        const float width = 380, height = 300;
        var panel = UIWindowBuilder.Window(canvas, "NpcFleetDeskWindow", "ui_guild_desk_title", 10, -70, width, height);
        var desk = canvas.SceneObject.AddComponent<UINpcGuildManagement>();
        desk.panel = panel.SceneObject;
        UIGuildWidgets.Keyed(panel, "NameLabel", "ui_guild_create_name", 14, -42, 220, 22);
        // The inputs span 14 to 254 and 266 to 366, leaving a margin of 14 on both sides of the
        // 380 wide panel.
        desk.createNameInput = NavalUiWidgets.Input(panel, "NameInput", "Sea_Wolves", 14, -66, 240, 36);
        UIGuildWidgets.Keyed(panel, "TagLabel", "ui_guild_create_tag", 266, -42, 100, 22);
        desk.createAbbreviationInput = NavalUiWidgets.Input(panel, "TagInput", "SW", 266, -66, 100, 36);
        UIGuildWidgets.Keyed(panel, "PriceLabel", "ui_guild_create_price", 14, -114, 200, 26);
        desk.createPriceText = UIWindowBuilder.Text(panel, "Price", 220, -114, 146, 26, 17);
        desk.createPriceText.Color = NavalUiWidgets.GoldColor;
        desk.createButton = UIGuildWidgets.Button(panel, "CreateButton", "ui_guild_create_button", 14, -152, width - 28, 40);
        // The create button ends at 192, so starting at 238 leaves 46 between the two and makes a
        // slip from one to the other less likely.
        desk.terminateButton = UIGuildWidgets.Button(panel, "TerminateButton", "ui_guild_terminate", 14, -238, width - 28, 40, primary: false);
        return desk;
    }
}
