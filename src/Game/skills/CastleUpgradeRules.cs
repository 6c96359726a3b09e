namespace Zav.Game.Skills;

/// <summary>
/// The castle skills and their upgrade gamble: each attempt costs the upgrade items and succeeds
/// with a chance that falls by 10 points a level, never below 10 %; one player's attempts lie at
/// least <see cref="AttemptSeconds"/> apart.
/// </summary>
public static class CastleUpgradeRules
{
    /// <summary>Least network time between two attempts of one player.</summary>
    public const double AttemptSeconds = 1.8;
    /// <summary>Rolls are drawn in 0..RollRange-1.</summary>
    public const int RollRange = 100;

    static readonly HashSet<string> castleSkillNames = new(StringComparer.Ordinal)
    {
        "Speed", "RepairTest", "powdertest", "Stormforged", "shieldtest", "Rocket Attak Skill", "Sharpshooter",
        "Helmsman", "Range Mastery", "Focus", "Reload Mastery", "Cannon Mastery", "Ballistic Missile", "Harpoon Mastery",
    };

    /// <summary>The chance in percent of an attempt at a level: 100 at level 0, 10 from level 9 on.</summary>
    public static int SuccessPercent(int currentLevel) => 100 - 10 * Math.Clamp(currentLevel, 0, 9);

    public static bool Succeeds(int currentLevel, int roll) => roll >= 0 && roll < SuccessPercent(currentLevel);

    /// <summary>True for the castle skills, named exactly; a missing definition is none.</summary>
    public static bool AppliesTo(ScriptableSkill? skill) => skill != null && castleSkillNames.Contains(skill.name);
}
