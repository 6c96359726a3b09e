namespace Zav.Game.Model;

/// <summary>Rules over the kinds of damage report.</summary>
public static class DamageTypes
{
    /// <summary>The shielded form of an unshielded hit; the other kinds are returned unchanged.</summary>
    public static DamageType WithShieldFeedback(DamageType type) => type switch
    {
        DamageType.Normal => DamageType.ShieldBlock,
        DamageType.Powder => DamageType.ShieldPowder,
        DamageType.Crit => DamageType.ShieldCrit,
        DamageType.CritPowder => DamageType.ShieldCritPowder,
        _ => type,
    };

    /// <summary>A hit of at least 1 of a critical kind.</summary>
    public static bool IsCriticalDamage(int amount, DamageType type) =>
        amount >= 1 && type is DamageType.Crit or DamageType.CritPowder or DamageType.ShieldCritPowder or DamageType.ShieldCrit;

    public static bool IsHeal(DamageType type) => type is DamageType.Healing or DamageType.ShieldHealing;
}
