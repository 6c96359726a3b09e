using SQLite;

namespace Zav.Game.Database;

/// <summary>The running auction round's clock and id counter (only row 1).</summary>
public sealed class auction_round_meta
{
    [PrimaryKey] public int id { get; set; }
    public long endsAtUnix { get; set; }
    public int nextAuctionId { get; set; }
}
