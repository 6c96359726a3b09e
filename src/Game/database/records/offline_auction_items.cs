using SQLite;

namespace Zav.Game.Database;

/// <summary>A won auction waiting to be handed to its winner.</summary>
public sealed class offline_auction_items
{
    [PrimaryKey] public int deliveryId { get; set; }
    public string? playerName { get; set; }
    public string? itemName { get; set; }
    public int itemAmount { get; set; }
    public int itemDurability { get; set; }
    public long deliveryTimeUnix { get; set; }
    public bool isDelivered { get; set; }
}
