using System.Numerics;
using Zav.Engine.Content;
using Zav.Engine.Logging;
using Zav.Game.Model;
using Zav.Game.Players;

namespace Zav.Game.Skills;

/// <summary>
/// The primary attack: cannonballs against ships and towers, a harpoon against monsters. The
/// ammunition is spent by the damage resolution; this skill decides whether the caster may fire
/// and asks every observer to show the shot.
/// </summary>
public class TargetProjectileSkill : DamageSkill
{
    public const float FlightSpeed = 15;

    public ObjectTemplateReference? projectile;
    public ObjectTemplateReference? harpoonProjectile;
    /// <summary>Cast range in metres against monsters.</summary>
    public LinearFloat harpoonCastRange = new(20, 0);

    static bool HarpoonTarget(Entity caster) => caster.target is { type: EntityType.Monster };

    static bool CannonTarget(Entity caster) => caster.target is { type: not EntityType.Monster };

    /// <summary>The inventory holds a harpoon that deals damage.</summary>
    public static bool HasInventoryHarpoon(Player player)
    {
        if (player.inventory == null) return false;
        foreach (var slot in player.inventory.slots)
            if (slot.amount > 0 && ScriptableItem.TryGetValue(slot.item.hash, out var data) && data is AmmoItem { type: AmmoType.Harpoon, dmgMultiplier: > 0 })
                return true;
        return false;
    }

    /// <summary>A captain aiming at a monster without a harpoon to throw.</summary>
    public static bool BlockedByNoHarpoons(Entity caster) => caster is Player player && HarpoonTarget(caster) && !HasInventoryHarpoon(player);

    /// <summary>A captain aiming at a ship or tower without a fitted cannon.</summary>
    public static bool BlockedByNoFittedCannons(Entity caster) =>
        caster is Player { equipment: PlayerEquipment equipment } && CannonTarget(caster) && equipment.CannonEquippedCount <= 0;

    public override bool CheckSelf(Entity caster, int skillLevel) =>
        base.CheckSelf(caster, skillLevel) && !BlockedByNoFittedCannons(caster) && HasRequiredWeaponAndAmmo(caster);

    /// <summary>Harpoons first for monsters; otherwise what the equipped weapon fires.</summary>
    public bool HasRequiredWeaponAndAmmo(Entity caster)
    {
        if (caster is Player player && HarpoonTarget(caster)) return HasInventoryHarpoon(player);
        if (string.IsNullOrWhiteSpace(requiredWeaponCategory)) return true;
        var equipment = caster.equipment;
        var weaponIndex = equipment?.GetEquippedWeaponIndex() ?? -1;
        if (weaponIndex == -1) return false;
        var ammos = (equipment!.slots[weaponIndex].item.data as WeaponItem)?.requiredAmmos;
        if (ammos == null || ammos.Length == 0) return true;
        if (caster is Player captain && equipment is PlayerEquipment playerEquipment && CannonTarget(caster))
            return playerEquipment.selectedCannonball is { } ball && (ball.IsUnlimited || captain.inventory?.GetItemIndexByName(ball.name) is >= 0);
        return ammos.Any(ammo => ammo != null && equipment.GetItemIndexByName(ammo.name) != -1);
    }

    // The local client switches its ammunition to the kind of the target it aims at.
    public override bool CheckTarget(Entity caster)
    {
        if (SelectedBallRefusesTarget(caster)) return false;
        if (caster is Player { isLocalPlayer: true, equipment: PlayerEquipment equipment } && caster.target != null) equipment.SetTarget(caster.target.type);
        return caster.target != null && caster.CanAttack(caster.target);
    }

    static bool SelectedBallRefusesTarget(Entity caster) =>
        caster is Player { equipment: PlayerEquipment equipment } && CannonTarget(caster)
        && equipment.selectedCannonball is { } ball && !ball.CanTarget(caster, caster.target!);

    public override bool CheckDistance(Entity caster, int skillLevel, out Vector3 destination)
    {
        var range = caster.skills?.EffectiveCastRange(new Skill { hash = StableHash.Of(name), level = skillLevel }, true) ?? castRange.Get(skillLevel);
        return InRangeOf(caster, caster.target, range, out destination);
    }

    public override void Apply(Entity caster, int skillLevel)
    {
        var target = caster.target;
        if (SelectedBallRefusesTarget(caster) || BlockedByNoFittedCannons(caster) || target == null || target.health is not { current: > 0 }) return;
        var combat = caster.GetComponent<Combat>();
        if (combat == null) return;
        var equipment = (caster as Player)?.equipment as PlayerEquipment;
        var ammoName = equipment == null ? "" : HarpoonTarget(caster) ? equipment.selectedHarpoonName : equipment.selectedCannonballName;
        combat.DealDamageAt(target, DamageAtLevel(skillLevel) + combat.damage, stunChance.Get(skillLevel), stunTime.Get(skillLevel), false, FlightSpeed);
        // A healing ball that found nothing to heal shows no shot.
        if (equipment != null && CannonTarget(caster) && equipment.selectedCannonball is { healsTarget: true } && combat.LastConsumedAmmoName.Length == 0) return;
        if (combat.LastConsumedAmmoName.Length > 0) ammoName = combat.LastConsumedAmmoName;
        var ammoHasVisual = ScriptableItem.TryGetByName(ammoName, out var item) && item is AmmoItem { projectileVisual: not null };
        if (ammoHasVisual || projectile != null || harpoonProjectile != null)
            caster.skills?.SendAmmoVisualProjectile(name, target.netId, ammoName, combat.LastHitWasCritical);
        else
            Log.Warning(name + ": missing projectile or harpoonProjectile");
    }
}
