namespace Zav.Game.Economy;

/// <summary>A claim as the history window's rows show it; the time comes before the rewards.</summary>
public sealed class PromoClaimView
{
    public string? character { get; set; }
    public string? code { get; set; }
    public string? campaign { get; set; }
    public long utc { get; set; }
    public string? rewardsJson { get; set; }
}
