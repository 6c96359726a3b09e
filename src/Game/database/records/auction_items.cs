using SQLite;

namespace Zav.Game.Database;

/// <summary>An auction of the older auction schema; kept so older files keep their rows.</summary>
public sealed class auction_items
{
    [PrimaryKey] public int auctionId { get; set; }
    public string? itemName { get; set; }
    public int itemAmount { get; set; }
    public int itemDurability { get; set; }
    public long currentBid { get; set; }
    public string? currentBidder { get; set; }
    public string? lastWinner { get; set; }
    public long endsAtUnix { get; set; }
    public string? description { get; set; }
    public long createdAtUnix { get; set; }
    public bool isActive { get; set; }
}
