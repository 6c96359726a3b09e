namespace Zav.Game.Economy;

/// <summary>One redeemed code in the claim history: who, which code of which campaign, the granted rewards as JSON, when (UTC Unix seconds).</summary>
public sealed class PromoClaimDisplay
{
    public string? character { get; set; }
    public string? code { get; set; }
    public string? campaign { get; set; }
    public string? rewardsJson { get; set; }
    public long utc { get; set; }
}
