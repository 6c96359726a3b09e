namespace Zav.Game.Database;

/// <summary>One refunded auction bid: the bidder, the gold, and where it went.</summary>
public readonly record struct AuctionRefund(string playerName, long amount, AuctionRefundTarget target);
