namespace Zav.Game.Skills;

/// <summary>Buffs the caster's target, or the caster itself, as the flags allow.</summary>
public class TargetBuffSkill : BuffSkill
{
    public bool canBuffSelf = true;
    public bool canBuffOthers;
    public bool canBuffEnemies;
}
