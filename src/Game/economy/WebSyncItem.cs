namespace Zav.Game.Economy;

/// <summary>An item the website may sell: its web item id, its definition's name and its kind.</summary>
public sealed class WebSyncItem
{
    public const string BonusType = "Bonus (VIP/Boost)";
    public const string BundleType = "Bundle (Kutu/Paket)";
    public const string ItemType = "Item";

    public int id { get; set; }
    public string name { get; set; } = "";
    public string type { get; set; } = ItemType;
}
