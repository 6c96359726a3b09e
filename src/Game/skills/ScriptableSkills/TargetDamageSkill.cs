namespace Zav.Game.Skills;

/// <summary>Direct damage to the caster's target.</summary>
public class TargetDamageSkill : DamageSkill
{
}
