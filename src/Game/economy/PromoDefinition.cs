namespace Zav.Game.Economy;

/// <summary>
/// One campaign code as the promotions editor and the server exchange it (JSON, keys in this
/// order). Times are UTC Unix seconds, 0 for none; <c>targetPlayerId</c> above 0 makes it the
/// personal code of that captain. <see cref="PromoRules.ValidDefinition"/> holds the limits.
/// </summary>
public sealed class PromoDefinition
{
    public string? id { get; set; }
    public string? code { get; set; }
    public bool enabled { get; set; } = true;
    public long starts { get; set; }
    public long ends { get; set; }
    public int limit { get; set; }
    public int uses { get; set; }
    public int revision { get; set; }
    public int targetPlayerId { get; set; }
    public List<PromoReward?>? rewards { get; set; }
}
