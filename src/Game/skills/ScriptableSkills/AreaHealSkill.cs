namespace Zav.Game.Skills;

/// <summary>Heals every living entity of the caster's class around the caster.</summary>
public class AreaHealSkill : HealSkill
{
}
