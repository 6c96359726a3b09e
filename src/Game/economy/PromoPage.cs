namespace Zav.Game.Economy;

/// <summary>A page of campaigns for the editor; <c>more</c> says a further page exists.</summary>
public sealed class PromoPage
{
    public List<PromoDefinition> codes { get; set; } = new();
    public bool more { get; set; }
    public int page { get; set; }
}
