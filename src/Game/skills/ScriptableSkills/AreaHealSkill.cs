/*
 * Heals in one pass over the entities AreaSelection.Allies finds within the level's cast range,
 * once the two checks have made the caster its own target and destination.
 */
using System.Numerics;
using Zav.Game.Model;

namespace Zav.Game.Skills;

/// <summary>Heals every living entity of the caster's class around the caster, the caster included.</summary>
public class AreaHealSkill : HealSkill
{
    public override bool CheckTarget(Entity caster) => AreaSelection.TargetSelf(caster);

    public override bool CheckDistance(Entity caster, int skillLevel, out Vector3 destination) =>
        AreaSelection.AtCaster(caster, out destination);

    public override void Apply(Entity caster, int skillLevel)
    {
        foreach (var ally in AreaSelection.Allies(caster, castRange.Get(skillLevel)))
        {
            // Health and mana are tested separately, so an ally without mana still gets the health
            // and the effect.
            if (ally.health != null) ally.health.current += healsHealth.Get(skillLevel);
            if (ally.mana != null) ally.mana.current += healsMana.Get(skillLevel);
            SpawnEffect(effect, caster, ally, null);
        }
    }
}
