using SQLite;

namespace Zav.Game.Database;

/// <summary>Gold reserved by bids of the older auction schema.</summary>
public sealed class player_reserved_gold
{
    [PrimaryKey] public string playerName { get; set; } = "";
    public long reservedAmount { get; set; }
    public long lastUpdatedUnix { get; set; }
}
