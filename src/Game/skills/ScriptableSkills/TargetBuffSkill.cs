using System.Numerics;
using Zav.Game.Model;

namespace Zav.Game.Skills;

/// <summary>Buffs the caster's target, or the caster itself, as the flags allow.</summary>
public class TargetBuffSkill : BuffSkill
{
    public bool canBuffSelf = true;
    /// <summary>May buff a target of exactly the caster's class.</summary>
    public bool canBuffOthers;
    /// <summary>May buff a target of another class that the caster can attack.</summary>
    public bool canBuffEnemies;

    /// <summary>The target the flags allow: the current one, else the caster itself, else none.</summary>
    public Entity? CorrectedTarget(Entity caster)
    {
        var target = caster.target;
        if (target != null && target != caster)
        {
            var sameClass = target.GetType() == caster.GetType();
            if (sameClass && canBuffOthers) return target;
            if (!sameClass && canBuffEnemies && caster.CanAttack(target)) return target;
        }
        return canBuffSelf ? caster : null;
    }

    public override bool CheckTarget(Entity caster)
    {
        caster.target = CorrectedTarget(caster);
        return IsAlive(caster.target);
    }

    public override bool CheckDistance(Entity caster, int skillLevel, out Vector3 destination) =>
        InRangeOf(caster, CorrectedTarget(caster), castRange.Get(skillLevel), out destination);

    public override void Apply(Entity caster, int skillLevel)
    {
        var target = caster.target;
        if (IsAlive(target)) Grant(caster, target!, skillLevel);
    }
}
