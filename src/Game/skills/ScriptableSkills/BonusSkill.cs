using Zav.Game.Model;

namespace Zav.Game.Skills;

/// <summary>A skill that carries bonus values, read at the skill or buff level.</summary>
public abstract class BonusSkill : ScriptableSkill
{
    public LinearInt healthMaxBonus;
    public LinearInt manaMaxBonus;
    public LinearInt damageBonus;
    /// <summary>Cannon mastery points.</summary>
    public LinearInt cannonDamageBonus;
    /// <summary>Harpoon mastery points.</summary>
    public LinearInt harpoonDamageBonus;
    public LinearInt defenseBonus;
    public LinearFloat blockChanceBonus;
    public LinearFloat criticalChanceBonus;
    public LinearFloat healthPercentPerSecondBonus;
    public LinearFloat manaPercentPerSecondBonus;
    public LinearFloat speedBonus;
    public LinearFloat speedPercentBonus;
    public LinearInt successRateBonus;
}
