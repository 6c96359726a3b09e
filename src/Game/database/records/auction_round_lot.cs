using SQLite;

namespace Zav.Game.Database;

/// <summary>An entry of the running auction round.</summary>
public sealed class auction_round_lot
{
    [PrimaryKey] public int auctionId { get; set; }
    public string? itemName { get; set; }
    public int itemAmount { get; set; }
    public long endsAtUnix { get; set; }
    public string? lastWinner { get; set; }
}
