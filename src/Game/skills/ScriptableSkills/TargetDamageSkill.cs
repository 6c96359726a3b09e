/*
 * Lets a caster fire only at a target it can attack within the level's cast range, then leaves the
 * hit to the caster's Combat component.
 */
using System.Numerics;
using Zav.Game.Model;
using Zav.Game.UI;

namespace Zav.Game.Skills;

/// <summary>Direct damage to the caster's target.</summary>
public class TargetDamageSkill : DamageSkill
{
    public const float FlightSpeed = 15;

    public override bool CheckTarget(Entity caster) => caster.target != null && caster.CanAttack(caster.target);

    public override bool CheckDistance(Entity caster, int skillLevel, out Vector3 destination) =>
        InRangeOf(caster, caster.target, castRange.Get(skillLevel), out destination);

    public override void Apply(Entity caster, int skillLevel)
    {
        var combat = caster.GetComponent<Combat>();
        // The target is read afresh here, so with it cleared, or without a Combat component,
        // nothing is dealt.
        if (combat == null || caster.target == null) return;
        // Both damages add up: 40 from combat and 25 from the level pass 65.
        combat.DealDamageAt(caster.target, combat.damage + DamageAtLevel(skillLevel),
            stunChance.Get(skillLevel), stunTime.Get(skillLevel), false, FlightSpeed);
    }

    /// <summary>Client: tells the HUD the caster fired at its target.</summary>
    public override void OnCastFinished(Entity caster)
    {
        // With no target left, nothing is raised.
        if (caster.target != null) UIAttacker.RaiseProjectileFiredAt(caster, caster.target.CachedTransform);
    }
}
