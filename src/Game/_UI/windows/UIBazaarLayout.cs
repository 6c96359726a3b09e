/*
 * Build makes each window through CentredWindow, hangs its widgets on the panel and hands them to
 * a UIMarket or UIAuction component through public fields. Those components sit on the canvas
 * object, not on the panel, so hiding a window leaves its component's own object active. Positions
 * count from the panel's top left corner with y negative downwards, so footer positions are
 * derived from the window height. Changing a height or gap moves the list and what stands around
 * it together.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Model.Localization;
using Zav.Game.Model.Settings;
using Zav.Game.Server.Client;

namespace Zav.Game.UI;

/// <summary>
/// Builds the bazaar's two windows in code in the middle of the HUD: the market (its category tabs,
/// the offer list and the captain's gold and pearls), which the bar's bazaar button and the M key
/// open, and the auction (server clock, time left and the round's listings), which the bar's
/// auction button opens. Each is laid out at one size and scaled to fit the screen; a dedicated
/// server builds none of it.
/// </summary>
public static class UIBazaarLayout
{
    /// <summary>
    /// A row's width plus 40: the list is inset 12 on both sides, which leaves it 16 wider than one
    /// row.
    /// </summary>
    public const float MarketWidth = UIMarketSlot.Width + 40;
    public const float MarketHeight = 640;
    public const float AuctionWidth = UIAuctionItem.Width + 40;
    public const float AuctionHeight = 640;
    const float Gap = 8;
    const float TabWidth = 132;
    const float TabHeight = 36;

    /// <summary>
    /// On a headless client it returns before touching shortcuts, so both panel fields keep what
    /// they held.
    /// </summary>
    public static void Build(RectTransform canvas, UIShortcuts shortcuts)
    {
        if (ClientSettings.IsHeadless) return;
        // The field names mislead: auctionPanel holds the market window and buttonItemTenderPanel
        // the auction. UIBazaarMenu.Toggle tests and closes the windows through these two fields.
        shortcuts.auctionPanel = BuildMarket(canvas, shortcuts).panel;
        shortcuts.buttonItemTenderPanel = BuildAuction(canvas).panel;
    }

    static RectTransform CentredWindow(RectTransform canvas, string name, string titleKey, float width, float height)
    {
        var panel = UIWindowBuilder.Window(canvas, name, titleKey, 0, 0, width, height);
        // Replaces the placement Window gave: anchors and pivot go to the middle, and the window
        // sits 20 above the canvas centre.
        panel.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, 20), new Vector2(width, height));
        panel.SceneObject.AddComponent<UIScaleToFit>();
        return panel;
    }

    static UIMarket BuildMarket(RectTransform canvas, UIShortcuts shortcuts)
    {
        var panel = CentredWindow(canvas, "MarketWindow", "ui_market_title", MarketWidth, MarketHeight);
        var market = canvas.SceneObject.AddComponent<UIMarket>();
        market.panel = panel.SceneObject;
        market.shortcuts = shortcuts;
        market.categoryContent = CategoryRow(panel);
        var templates = UIWindowBuilder.TemplateHolder(panel);
        market.categoryButtonPrefab = UIQuestsLayout.TabButton(templates, "CategoryButton", 0, 0, TabWidth, TabHeight, 15);
        // Inactive children are searched too, so the label is found even under an inactive
        // template holder; a null here would throw on the next line.
        var label = market.categoryButtonPrefab.GetComponentInChildren<TextLabel>(includeInactive: true)!;
        label.AutoSize = true;
        label.MinFontSize = 11;
        label.MaxFontSize = 15;
        // The category row does not stretch its children, so a tab's size there comes from these
        // preferred values.
        var size = market.categoryButtonPrefab.SceneObject.AddComponent<LayoutElement>();
        size.PreferredWidth = TabWidth;
        size.PreferredHeight = TabHeight;
        // The title, the tab row and a gap of 8 above and below the tabs. The list then ends 52
        // above the window's bottom, at 588 of 640, and the balances start at 600.
        const float top = UIWindowBuilder.TitleHeight + TabHeight + 2 * Gap;
        var list = UIWindowBuilder.List(panel, "Offers", 12, -top, MarketWidth - 24, MarketHeight - top - 52, null, 6);
        market.itemContent = list.Content;
        market.itemSlotPrefab = UIMarketSlot.Create(templates);
        market.playerGoldText = Balance(panel, "Gold", "PlayerGoldText", 16);
        market.playerCoinText = Balance(panel, "Pearls", "PlayerCoinText", 200);
        return market;
    }

    static RectTransform CategoryRow(RectTransform panel)
    {
        var row = NavalUiWidgets.Rect(panel, "Categories", 12, -(UIWindowBuilder.TitleHeight + Gap), MarketWidth - 24, TabHeight);
        var layout = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 6;
        layout.ChildControlWidth = layout.ChildControlHeight = true;
        layout.ChildForceExpandWidth = layout.ChildForceExpandHeight = false;
        return row;
    }

    static TextLabel Balance(RectTransform panel, string currency, string name, float x)
    {
        var icon = NavalUiWidgets.Rect(panel, currency + "Icon", x, -(MarketHeight - 38), 24, 24).SceneObject.AddComponent<Image>();
        icon.Sprite = QuestRewardView.CurrencyIcon(currency);
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        var text = UIWindowBuilder.Text(panel, name, x + 30, -(MarketHeight - 40), 150, 28, 18);
        text.Color = NavalUiWidgets.GoldColor;
        text.FontStyle = Engine.Text.FontStyle.Bold;
        return text;
    }

    static UIAuction BuildAuction(RectTransform canvas)
    {
        var panel = CentredWindow(canvas, "AuctionWindow", "ui_auction_title", AuctionWidth, AuctionHeight);
        var auction = canvas.SceneObject.AddComponent<UIAuction>();
        auction.panel = panel.SceneObject;
        const float clockY = -(UIWindowBuilder.TitleHeight + Gap);
        // The server time ends 8 left of the window's middle, where the remaining time begins;
        // that one is right-aligned and ends 16 from the edge.
        auction.serverTimeText = UIWindowBuilder.Text(panel, "ServerTimeText", 16, clockY, AuctionWidth / 2 - 24, 28, 17);
        auction.remainingTimeText = UIWindowBuilder.Text(panel, "RemainingTimeText", AuctionWidth / 2, clockY, AuctionWidth / 2 - 16, 28, 17);
        auction.remainingTimeText.Alignment = TextAnchor.MiddleRight;
        auction.remainingTimeText.Color = NavalUiWidgets.GoldColor;
        auction.remainingTimeText.FontStyle = Engine.Text.FontStyle.Bold;
        const float top = UIWindowBuilder.TitleHeight + 28 + 2 * Gap;
        // No footer here, so the list reaches down to 12 above the window's bottom.
        var list = UIWindowBuilder.List(panel, "Listings", 12, -top, AuctionWidth - 24, AuctionHeight - top - 12, null, 6);
        auction.itemContainer = list.Content;
        auction.itemPrefab = UIAuctionItem.Create(UIWindowBuilder.TemplateHolder(panel));
        return auction;
    }
}
