/*
 * Maps a finished auction to a row that SQLite numbers on insert; the end time is held twice, so a
 * writer has to set endedAtUnix and endedAt to the same moment.
 */
using SQLite;

namespace Zav.Game.Database;

/// <summary>A finished auction.</summary>
public sealed class auction_history
{
    [PrimaryKey, AutoIncrement] public int id { get; set; }
    public int auctionId { get; set; }
    public string? itemName { get; set; }
    public int itemAmount { get; set; }
    public string? winnerName { get; set; }
    public long winningBid { get; set; }
    public long endedAtUnix { get; set; }
    public DateTime endedAt { get; set; }
}
