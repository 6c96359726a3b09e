using SQLite;

namespace Zav.Game.Database;

/// <summary>
/// A coin order of the premium shop, put here from outside the server. Delivered rows stay, so
/// every online captain's look for his waiting ones, every few seconds, goes by an index.
/// </summary>
public sealed class character_orders
{
    const string WaitingIndex = "character_orders_waiting";

    [PrimaryKey] public int orderid { get; set; }
    [Indexed(Name = WaitingIndex, Order = 1)] public string? character { get; set; }
    public long coins { get; set; }
    [Indexed(Name = WaitingIndex, Order = 2)] public bool processed { get; set; }
}
