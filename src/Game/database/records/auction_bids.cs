/*
 * Maps one bid of the older auction schema to a SQLite row; bidId is the key and is not
 * auto-numbered, so the writer must supply a unique one.
 */
using SQLite;

namespace Zav.Game.Database;

/// <summary>A bid of the older auction schema.</summary>
public sealed class auction_bids
{
    [PrimaryKey] public int bidId { get; set; }
    public int auctionId { get; set; }
    public string? bidderName { get; set; }
    public long bidAmount { get; set; }
    public long bidTimeUnix { get; set; }
    public bool isReserved { get; set; }
    public bool isWinning { get; set; }
}
