/*
 * Maps a delivered web-shop order to a row keyed by orderId, so a second plain insert of the same
 * order fails.
 */
using SQLite;

namespace Zav.Game.Database;

/// <summary>A delivered web-shop order.</summary>
public sealed class web_market_history
{
    [PrimaryKey] public int orderId { get; set; }
    public string? account { get; set; }
    public int playerId { get; set; }
    public string? itemType { get; set; }
    public int amount { get; set; }
    public string? purchaseDate { get; set; }
}
