namespace Zav.Game.Skills;

/// <summary>Bonuses that hold while the skill is learned; it is never cast (its target test fails).</summary>
public class PassiveSkill : BonusSkill
{
}
