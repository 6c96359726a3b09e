using SQLite;

namespace Zav.Game.Database;

/// <summary>An accepted bid of the running auction round; the id keeps the order of bidding.</summary>
public sealed class auction_round_bid
{
    [PrimaryKey, AutoIncrement] public int id { get; set; }
    [Indexed] public int auctionId { get; set; }
    public string? playerName { get; set; }
    public long amount { get; set; }
    public long timestamp { get; set; }
}
