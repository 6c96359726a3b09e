namespace Zav.Game.Model;

/// <summary>A tab of the market.</summary>
public sealed class MarketCategory
{
    public string categoryName = "";
    public List<MarketItem> items = [];
}
