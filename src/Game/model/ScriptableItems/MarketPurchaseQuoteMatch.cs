namespace Zav.Game.Model;

public partial record struct MarketPurchaseQuote
{
    /// <summary>The server sells only when its own quote matches the client's in all four fields.</summary>
    public readonly bool Matches(MarketPurchaseQuote other) =>
        itemHash == other.itemHash && totalItems == other.totalItems && totalCost == other.totalCost && currency == other.currency;
}
