namespace Zav.Game.Economy;

/// <summary>A page of the claim history; <c>more</c> says a further page exists.</summary>
public sealed class PromoHistoryPage
{
    public List<PromoClaimDisplay> rows { get; set; } = new();
    public bool more { get; set; }
    public int page { get; set; }
}
