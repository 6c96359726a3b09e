namespace Zav.Game.Skills;

/// <summary>Buffs every living entity of the caster's class around the caster, the caster included.</summary>
public class AreaBuffSkill : BuffSkill
{
}
