namespace Zav.Game.Model;

/// <summary>One entry of the market: an item sold in packs for gold or coins.</summary>
public sealed class MarketItem
{
    public ScriptableItem? item;
    public CurrencyType currencyType;
    public long price;
    /// <summary>Items per purchased pack.</summary>
    public int packSize;
    /// <summary>The price is used unchanged; otherwise the economy rules price the pack.</summary>
    public bool fixedPrice;

    public long EffectivePrice => fixedPrice ? price : EconomyRules.Current.PackPrice(item, currencyType, packSize, price);

    /// <summary>
    /// The price of a number of packs at a discount multiplier, as client and server both compute
    /// it before a purchase. Fails for unsellable entries, bad arguments and on overflow.
    /// </summary>
    public bool TryCreateQuote(float discountMultiplier, int quantity, out MarketPurchaseQuote quote)
    {
        quote = default;
        if (item == null || item is AmmoItem { IsUnlimited: true } or AmmoItem { IsRetired: true }) return false;
        var effective = EffectivePrice;
        if (effective <= 0 || quantity <= 0 || packSize <= 0 || discountMultiplier <= 0 || !float.IsFinite(discountMultiplier)) return false;

        var unitPrice = (long)decimal.Truncate(effective * (decimal)discountMultiplier);
        if (item.GetType() == typeof(CannonItem)) unitPrice = Math.Max(unitPrice, 1);
        if (unitPrice <= 0) return false;
        if (unitPrice > long.MaxValue / quantity || (long)packSize * quantity > int.MaxValue) return false;

        quote = new MarketPurchaseQuote
        {
            itemHash = StableHash.Of(item.name),
            totalItems = quantity * packSize,
            totalCost = quantity * unitPrice,
            currency = currencyType,
        };
        return quote.totalCost > 0 && quote.totalItems > 0;
    }
}
