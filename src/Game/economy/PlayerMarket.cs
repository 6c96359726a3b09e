using System.Globalization;
using Zav.Engine.Networking;
using Zav.Game.Model;
using Zav.Game.Players;
using Zav.Game.UI;

namespace Zav.Game.Economy;

/// <summary>
/// The captain's purchases in the market. The client quotes an entry with the same code and the
/// same catalogue as the server; the server buys only when its own quote, with the captain's
/// discount now, is identical, so a changed price or a discount that ran out never buys. Cannons
/// go to the cannon stock. A refusal the captain should see comes back as a "LOC:" key shown in
/// the red popup; malformed requests get no answer.
/// </summary>
public class PlayerMarket : NetworkBehaviour
{
    public const string CatalogPath = "Quorvandell/Merket/Anamarket";
    /// <summary>The one category whose cannons of every calibre are sold.</summary>
    public const string TemporaryShopCategory = "TemporaryShop";

    public Player? player;
    public PlayerInventory? inventory;
    public PlayerItemMall? itemMall;
    public ScriptableMarket? marketConfig;

    protected override void Awake()
    {
        base.Awake();
        player ??= GetComponent<Player>();
        inventory ??= GetComponent<PlayerInventory>();
        itemMall ??= GetComponent<PlayerItemMall>();
    }

    /// <summary>The captain's market discount multiplier as both sides compute it (1 without premium bonuses).</summary>
    public float DiscountMultiplier => player?.premiumBonuses?.GetMarketDiscountMultiplier() ?? 1;

    /// <summary>Client: the quote the confirmation shows, for the purchase request; false when the entry cannot be bought at that quantity.</summary>
    public bool TryQuote(int categoryIndex, int itemIndex, int quantity, out MarketPurchaseQuote quote)
    {
        quote = default;
        return Entry(categoryIndex, itemIndex, out _) is { } entry && entry.TryCreateQuote(DiscountMultiplier, quantity, out quote);
    }

    /// <summary>Client: buys at the quote the captain confirmed.</summary>
    public void RequestBuy(int categoryIndex, int itemIndex, int quantity, MarketPurchaseQuote approvedQuote) =>
        SendCommand(CmdBuyMarketItem, categoryIndex, itemIndex, quantity, approvedQuote);

    [Command]
    public void CmdBuyMarketItem(int categoryIndex, int itemIndex, int quantity, MarketPurchaseQuote approvedQuote)
    {
        if (quantity <= 0 || player is not { health.current: > 0 }) return;
        if (Entry(categoryIndex, itemIndex, out var category) is not { item: { } item, price: > 0, packSize: > 0 } entry) return;
        if (!entry.TryCreateQuote(DiscountMultiplier, quantity, out var quote)) { ShowError("LOC:ui_market_error_quantity"); return; }
        if (!quote.Matches(approvedQuote)) { ShowError("LOC:ui_market_quote_changed"); return; }
        if (ItemOwnership.IsShipDesign(item) && (quote.totalItems != 1 || ItemOwnership.Count(player, item) > 0))
        {
            ShowError("LOC:ui_market_error_ship_owned");
            return;
        }
        if (item is CannonItem cannon) BuyCannons(cannon, category!, quote);
        else BuyItems(item, quote);
    }

    [TargetRpc]
    public void TargetShowMarketError(string message) => UIPopup.singleton?.ShowLocalized(message, true);

    MarketItem? Entry(int categoryIndex, int itemIndex, out MarketCategory? category)
    {
        category = null;
        if (marketConfig == null || categoryIndex < 0 || categoryIndex >= marketConfig.categories.Length) return null;
        category = marketConfig.categories[categoryIndex];
        return itemIndex >= 0 && itemIndex < category.items.Count ? category.items[itemIndex] : null;
    }

    // Only the 40-calibre, or any calibre of the temporary shop, and only for gold; anything else
    // is a catalogue the client should not have sent from.
    void BuyCannons(CannonItem cannon, MarketCategory category, MarketPurchaseQuote quote)
    {
        if (!(cannon.calibre == 40 || category.categoryName == TemporaryShopCategory) || quote.currency != CurrencyType.Gold) return;
        if (player!.playerEquipment is not { } equipment) return;
        if (!equipment.TryBuyMarketCannons(cannon.calibre, quote.totalItems, quote.totalCost, out var error))
        {
            ShowError(error);
            return;
        }
        player.AddLogLoc("ui_cannon_purchased", quote.totalItems.ToString(CultureInfo.InvariantCulture), "LOC:" + CannonLocalization.NameKey(cannon.calibre));
    }

    void BuyItems(ScriptableItem item, MarketPurchaseQuote quote)
    {
        var ship = player!;
        var coins = quote.currency == CurrencyType.Coins;
        if (coins ? itemMall == null || itemMall.coins < quote.totalCost : ship.gold < quote.totalCost)
        {
            ship.WarnRateLimited("market-funds", $"[Market] {ship.Name} tried to buy {item.name} but didn't have enough {(coins ? "Coins" : "Gold")}.");
            ShowError(coins ? "LOC:ui_market_error_coin" : "LOC:ui_market_error_gold");
            return;
        }
        if (inventory == null || !inventory.Add(new Item(item), quote.totalItems))
        {
            ship.WarnRateLimited("market-full", $"[Market] {ship.Name} couldn't buy {item.name}: inventory full.");
            ShowError("LOC:ui_market_error_full");
            return;
        }
        if (coins) itemMall!.coins -= quote.totalCost;
        else ship.gold -= quote.totalCost;
        var cost = quote.totalCost.ToString(CultureInfo.InvariantCulture);
        var amount = quote.totalItems.ToString(CultureInfo.InvariantCulture);
        ship.AddLog(string.Format(CultureInfo.InvariantCulture, "LOC:ui_market_purchase_log|{0}|{1}|{2}|{3}",
            cost, coins ? "LOC:ui_market_currency_coin" : "LOC:ui_market_currency_gold", amount, CannonLocalization.MessageName(item)));
        ship.InfoRateLimited("market-bought", $"[Market] {ship.Name} bought {amount}x {item.name} for {cost} {(coins ? "Pearls" : "Gold")}.");
    }

    void ShowError(string key)
    {
        if (connectionToClient != null) SendTarget(connectionToClient, TargetShowMarketError, key);
    }
}
