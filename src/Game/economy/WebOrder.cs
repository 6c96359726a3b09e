namespace Zav.Game.Economy;

/// <summary>
/// A web-shop order as the website lists it: its order number, the buying account, what was
/// bought ("pearl", "gold", a web item id or an item name) and how many. The receiving captain's
/// player id is filled in by the server on delivery.
/// </summary>
public sealed class WebOrder
{
    public int id { get; set; }
    public string? account { get; set; }
    public int playerId { get; set; }
    public int amount { get; set; }
    public string? type { get; set; }
}
