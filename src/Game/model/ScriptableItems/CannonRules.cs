using Zav.Engine.Content;

namespace Zav.Game.Model;

/// <summary>
/// The cannon rules asset at "Cannons/CannonRules"; when it is missing every caller uses the defaults.
/// </summary>
public class CannonRules : Asset
{
    public const string ResourcePath = "Cannons/CannonRules";
    public const float RareCannonCriticalChance = 0.001f;

    public int startingCannons = 30;
    public int auctionAmount = 1;
    public float masteryPerLevel = 0.005f;
    public float masteryLimit = 0.15f;
    public float pvpBaseSuccessRate = 85;
    public float pvpMaxSuccessRate = 95;
    /// <summary>The 40-, 50- and 55-calibre cannon items.</summary>
    public CannonItem? normal;
    public CannonItem? auction;
    public CannonItem? rare;

    static readonly CannonRules defaults = Create<CannonRules>("CannonRules", ResourcePath);

    /// <summary>The loaded rules, or the defaults when the asset is missing.</summary>
    public static CannonRules Current => GameContent.Load<CannonRules>(ResourcePath) ?? defaults;

    /// <summary>
    /// The broadside's success rate in percent: 100 against monsters and towers; against ships the
    /// base rate plus the bonus, within 0 and the highest rate.
    /// </summary>
    public static float SuccessRateAgainst(Entity victim, float bonus)
    {
        if (victim.type is not (EntityType.NPCShip or EntityType.Ship)) return 100;
        var rules = Current;
        return Math.Clamp(rules.pvpBaseSuccessRate + bonus, 0, rules.pvpMaxSuccessRate);
    }

    /// <summary>Quality of one fitted cannon of a calibre.</summary>
    public static float Quality(int calibre) => calibre switch { 55 => 1.8f, 50 => 1.6f, _ => 1.2f };
}
