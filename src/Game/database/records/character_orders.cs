using SQLite;

namespace Zav.Game.Database;

/// <summary>A coin order of the premium shop, put here from outside the server.</summary>
public sealed class character_orders
{
    [PrimaryKey] public int orderid { get; set; }
    public string? character { get; set; }
    public long coins { get; set; }
    public bool processed { get; set; }
}
