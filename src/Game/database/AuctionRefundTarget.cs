namespace Zav.Game.Database;

/// <summary>Where a refunded auction bid went: the online ship, the stored row, or nowhere (no such captain).</summary>
public enum AuctionRefundTarget
{
    Online,
    Offline,
    NotFound,
}
