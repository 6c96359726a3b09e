namespace Zav.Game.Model;

/// <summary>The kind of a damage report. The values are part of the wire form.</summary>
public enum DamageType
{
    Normal = 0,
    Powder = 1,
    Crit = 2,
    CritPowder = 3,
    Block = 4,
    ShieldBlock = 5,
    ShieldPowder = 6,
    ShieldCritPowder = 7,
    Healing = 8,
    ShieldHealing = 9,
    ShieldCrit = 10,
}
