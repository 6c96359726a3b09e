/*
 * Assembles the news feed and the treasury dialog, and attaches UIGuildNews and UIGuildTreasury to
 * the panel object rather than to the widgets they drive. News copies references out of the
 * window, so the window's panel, pages and tab buttons must be assigned before it is called.
 * UIGuildNews then clones the row template made here into the list. Treasury needs only the
 * window's panel and an existing open button, and stacks its lines at fixed offsets inside the
 * dialog.
 */
using Zav.Engine.Core;
using Zav.Engine.UI;
using Zav.Game.Model.Localization;
using Zav.Game.Server.Client;

namespace Zav.Game.UI;

/// <summary>
/// Builds the fleet news list under the members page's roster and the treasury dialog over the
/// fleet panel, both driven by components on the panel so they act only while it shows.
/// </summary>
public static class UIGuildNewsLayout
{
    public const float RowHeight = 44;
    public const float DialogWidth = 420;
    public const float DialogHeight = 330;

    public static UIGuildNews News(RectTransform page, UINewGuildPanel window, RectTransform templates, float y, float width, float height)
    {
        var news = window.panel!.AddComponent<UIGuildNews>();
        news.guildUI = window;
        news.membersView = window.mainPanel;
        news.applicationsView = window.applyPanel;
        news.membersButton = window.mainButton;
        news.applicationsButton = window.applyButton;
        var title = UIWindowBuilder.Text(page, "NewsTitle", 14, y, 300, 22, 14);
        // Read once, in the language current at build time; the key is also in
        // UIGuildNews.LiteralKeys, which that component binds for the panel when it starts.
        title.Text = LocalizationManager.Get("guild_news_title");
        title.Color = NavalUiWidgets.GoldColor;
        // The title takes the first 24 of the height, so the list starts that much lower and is
        // that much shorter, and its bottom stays at y - height.
        var list = UIWindowBuilder.List(page, "News", 14, y - 24, width - 28, height - 24, null, 2);
        news.newsContent = list.Content;
        news.newsRowPrefab = Row(templates, width - 40).SceneObject;
        // Parented to the viewport, not the content: UIGuildNews balances the content's children
        // to the number of lines and reads them by index, so an extra child there would be taken
        // for a row.
        news.emptyText = UIWindowBuilder.Text(list.Viewport!, "EmptyNews", 8, -8, width - 44, 40, 14);
        news.emptyText.WordWrap = true;
        news.emptyText.Color = NavalUiWidgets.MutedColor;
        return news;
    }

    static RectTransform Row(RectTransform templates, float width)
    {
        var row = UIGuildWidgets.Row(templates, "NewsRow", width, RowHeight);
        // Holds the two-part text of UIGuildNews.Line, date and category above the message. At 40
        // high there is little room for a message that wraps further.
        var text = UIWindowBuilder.Text(row, "Line", 8, -2, width - 16, RowHeight - 4, 13);
        text.WordWrap = true;
        // Messages can contain names that players chose, so any markup in them is shown as plain
        // characters.
        text.RichText = false;
        return row;
    }

    /// <summary>The treasury dialog, hidden, centred over the panel; the button that opens it sits on the panel's tab line.</summary>
    public static UIGuildTreasury Treasury(RectTransform panel, UINewGuildPanel window, Button openButton, float panelWidth)
    {
        // Centred across the panel only; the top stays 120 below the panel's top whatever its
        // height.
        var dialog = UIGuildWidgets.OpaquePanel(panel, "TreasuryDialog", (panelWidth - DialogWidth) / 2, -120, DialogWidth, DialogHeight);
        var treasury = window.panel!.AddComponent<UIGuildTreasury>();
        treasury.openButton = openButton;
        treasury.treasuryPanel = dialog.SceneObject;
        var title = UIWindowBuilder.Text(dialog, "Title", 14, -8, DialogWidth - 60, 26, 18);
        title.Text = LocalizationManager.Get("guild_treasury_tax");
        title.Color = NavalUiWidgets.GoldColor;
        treasury.headerCloseButton = NavalUiWidgets.Button(dialog, "HeaderClose", "X", DialogWidth - 36, -6, 28, 26, primary: false);
        treasury.balanceText = Line(dialog, "Balance", "guild_treasury_balance", -44, 20);
        treasury.balanceText.Color = NavalUiWidgets.GoldColor;
        treasury.currentRateText = Line(dialog, "Rate", "guild_treasury_rate", -80, 15);
        treasury.lastTaxText = Line(dialog, "LastTax", "guild_treasury_last", -110, 15);
        treasury.lastTaxDateText = Line(dialog, "LastTaxDate", "guild_treasury_last_day", -140, 15);
        treasury.nextTaxText = Line(dialog, "NextTax", "guild_treasury_next", -170, 15);
        UIGuildWidgets.Keyed(dialog, "RateLabel", "guild_treasury_new_rate", 14, -210, 170, 36, 14);
        // Label, input and button share one line: 14 to 184, 190 to 280 and 290 to 406, which
        // leaves the same margin of 14 on the right.
        treasury.taxInput = NavalUiWidgets.Input(dialog, "TaxInput", "", 190, -210, 90, 36);
        treasury.saveButton = UIGuildWidgets.Button(dialog, "SaveButton", "guild_treasury_save", 290, -210, 116, 36);
        // The server's answers run to two lines.
        treasury.statusText = UIWindowBuilder.Text(dialog, "Status", 14, -250, DialogWidth - 28, 36, 13);
        treasury.statusText.WordWrap = true;
        treasury.closeButton = UIGuildWidgets.Button(dialog, "CloseButton", "guild_treasury_close", (DialogWidth - 140) / 2, -290, 140, 32, primary: false);
        return treasury;
    }

    /// <summary>A caption at the left and the value the dialog writes at the right.</summary>
    static TextLabel Line(RectTransform dialog, string name, string key, float y, float size)
    {
        // The caption ends at 184 and the value runs from 190 to 406, in line with the input
        // below. Only the value is returned, since the caption comes from its key.
        UIGuildWidgets.Keyed(dialog, name + "Label", key, 14, y, 170, 26, 14).Color = NavalUiWidgets.MutedColor;
        return UIWindowBuilder.Text(dialog, name, 190, y, DialogWidth - 204, 26, size);
    }
}
