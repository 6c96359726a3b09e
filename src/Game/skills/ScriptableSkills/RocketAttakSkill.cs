/*
 * Fires an item-paid shot whose damage is interpolated over the skill's levels. The three checks
 * gate the cast, and Apply then spends the item, hands damage and stun to Combat and sends the
 * visual. ItemPaidShot supplies the payment and target rules.
 */
using System.Numerics;
using Zav.Engine.Content;
using Zav.Engine.Logging;
using Zav.Game.Model;

namespace Zav.Game.Skills;

/// <summary>A rocket paid with one item per shot; its damage runs from the first to the last level's.</summary>
public class RocketAttakSkill : DamageSkill, IRequiredItemSkill
{
    public const float FlightSpeed = 12;

    public ScriptableItem? requiredItem;
    public ObjectTemplateReference? projectile;
    public int firstLevelDamage = 2500;
    public int lastLevelDamage = 5000;

    /// <summary>
    /// Replaces the inherited damage field for both the hit and the {DAMAGE} placeholder, so
    /// changing that field has no effect here.
    /// </summary>
    public override int DamageAtLevel(int level)
    {
        // Level 1 gives 0 and maxLevel gives 1; level 3 of 5 gives 0.5, hence 3750 with the
        // default damages. The maxLevel test avoids dividing by zero on a single-level skill,
        // which uses firstLevelDamage.
        var t = maxLevel >= 2 ? Math.Clamp((float)(Math.Clamp(level, 1, maxLevel) - 1) / (maxLevel - 1), 0f, 1f) : 0f;
        return (int)MathF.Round(t * (lastLevelDamage - firstLevelDamage) + firstLevelDamage, MidpointRounding.ToEven);
    }

    public ScriptableItem? GetRequiredItem() => requiredItem;

    public bool IsBuffActive() => false;

    public bool HasRequiredItem(Entity caster) => ItemPaidShot.HasRequiredItem(requiredItem, caster);

    public void ConsumeRequiredItem(Entity caster) => ItemPaidShot.Consume(requiredItem, caster, "Rocket Attack");

    public override bool CheckSelf(Entity caster, int skillLevel) =>
        !ItemPaidShot.HealingBallSelected(caster) && base.CheckSelf(caster, skillLevel) && HasRequiredItem(caster);

    public override bool CheckTarget(Entity caster) => ItemPaidShot.TargetAllowed(caster);

    public override bool CheckDistance(Entity caster, int skillLevel, out Vector3 destination) =>
        InRangeOf(caster, caster.target, castRange.Get(skillLevel), out destination);

    /// <summary>Server: the item goes first, so a shot at a target that sank meanwhile costs it and does nothing else.</summary>
    public override void Apply(Entity caster, int skillLevel)
    {
        // Must stay ahead of the payment, so a healing ball selected by now costs no item.
        if (ItemPaidShot.HealingBallSelected(caster)) return;
        ConsumeRequiredItem(caster);
        var target = caster.target;
        if (target == null || target.health is not { current: > 0 }) return;
        caster.GetComponent<Combat>()?.DealDamageAt(target, DamageAtLevel(skillLevel), stunChance.Get(skillLevel), stunTime.Get(skillLevel), true, FlightSpeed);
        // A missing projectile loses only the visual; the damage call has already been made.
        if (projectile == null) Log.Warning(name + ": missing projectile for Rocket Attack");
        else caster.skills?.SendVisualProjectile(name, target.netId);
    }
}
