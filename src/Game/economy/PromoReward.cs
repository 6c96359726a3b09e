namespace Zav.Game.Economy;

/// <summary>One reward of a promotion code: an item by its exact name, or "@gold" / "@pearls", and how many.</summary>
public sealed class PromoReward
{
    public string? item { get; set; }
    public int amount { get; set; }
}
