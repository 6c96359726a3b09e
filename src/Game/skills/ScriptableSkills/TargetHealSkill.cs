using System.Numerics;
using Zav.Engine.Networking;
using Zav.Game.Model;
using Zav.Game.Players;

namespace Zav.Game.Skills;

/// <summary>The ship repair: a loop of repair steps every tick interval while the ship is damaged and unhurt.</summary>
public class TargetHealSkill : HealSkill
{
    /// <summary>Repair may not start this soon after the ship last took damage.</summary>
    public const double DamageLockoutSeconds = 6;

    /// <summary>Seconds between repair steps.</summary>
    public float tickInterval = 1;
    /// <summary>Resource path of the loop the skill bar plays while the ship repairs.</summary>
    public string cooldownSound = "";

    public override bool CheckSelf(Entity caster, int skillLevel)
    {
        if (IsActive(caster)) return false;
        if (caster.health == null || caster.health.current >= caster.health.max) return false;
        if (NetworkTime.time - caster.lastDamageReceivedTime < DamageLockoutSeconds) return false;
        return base.CheckSelf(caster, skillLevel);
    }

    public override bool CheckTarget(Entity caster) => true;

    public override bool CheckDistance(Entity caster, int skillLevel, out Vector3 destination)
    {
        destination = caster.CachedTransform.Position;
        return true;
    }

    public override void Apply(Entity caster, int skillLevel)
    {
        if (!IsAlive(caster) || IsActive(caster)) return;
        Activate(caster, skillLevel);
        SpawnEffect(effect, caster, caster, null);
    }

    // Repairs play no cast sound: the skill bar plays the loop instead.
    public override void OnCastStarted(Entity caster) { }

    public override void OnCastFinished(Entity caster) { }

    /// <summary>The caster's skills run this skill's repair loop.</summary>
    public bool IsActive(Entity? caster) => caster?.skills != null && caster.skills.IsRepairSkillActive(this);

    public void Activate(Entity caster, int skillLevel) => caster.skills?.StartRepairSkill(this, skillLevel);

    public void Deactivate(Entity caster) => caster.skills?.StopRepairSkill(this);

    public Entity CorrectedTarget(Entity caster) => caster;

    /// <summary>One repair step: health by the level's amount times the premium multiplier (halves to even), mana by its amount.</summary>
    public void ApplyDuringCasting(Entity caster, int skillLevel)
    {
        var health = caster.health;
        if (health == null || health.current <= 0 || health.current >= health.max) return;
        var multiplier = (caster as Player)?.premiumBonuses?.GetRepairAmountMultiplier() ?? 1f;
        var step = (int)Math.Round(healsHealth.Get(skillLevel) * multiplier, MidpointRounding.ToEven);
        health.current = Math.Min(health.current + step, health.max);
        var manaStep = healsMana.Get(skillLevel);
        if (manaStep > 0 && caster.mana != null) caster.mana.current = Math.Min(caster.mana.current + manaStep, caster.mana.max);
    }
}
