using Zav.Engine.Networking;
using Zav.Game.Skills;

namespace Zav.Game.Model;

/// <summary>
/// An entity's combat side: its damage statistic and the one server entry through which every
/// hit passes. A hit of at least 1 stops the victim's repair, lowers its health and records when
/// it was hurt.
/// </summary>
public class Combat : NetworkBehaviour
{
    public Level? level;
    public Entity? entity;
    public LinearInt baseDamage = new(1, 0);

    /// <summary>Server: raised with the victim after a hit landed.</summary>
    public readonly EntityEvent onDamageDealtTo = new();
    /// <summary>Server: raised with the victim when a hit sank it.</summary>
    public readonly EntityEvent onKilledEnemy = new();

    ICombatBonus[]? bonusComponents;

    ICombatBonus[] BonusComponents => bonusComponents ??= GetComponents<ICombatBonus>();

    /// <summary>Every combat bonus on the object plus the base damage at the level.</summary>
    public int damage
    {
        get
        {
            var sum = baseDamage.Get(level?.current ?? 1);
            foreach (var bonus in BonusComponents) sum += bonus.GetDamageBonus();
            return sum;
        }
    }

    /// <summary>Server: one hit of <paramref name="amount"/> on the victim.</summary>
    public virtual void DealDamageAt(Entity victim, int amount, float stunChance, float stunTime, bool isSkillDamage, float flightSpeed)
    {
        if (!ServerOnly.Check(this, nameof(DealDamageAt))) return;
        if (victim == null || victim.health is not { current: > 0 } health || amount < 1) return;
        StopRepairs(victim);
        health.current -= amount;
        victim.lastDamageReceivedTime = NetworkTime.time;
        onDamageDealtTo.Invoke(victim);
        if (health.current == 0) onKilledEnemy.Invoke(victim);
    }

    static void StopRepairs(Entity victim)
    {
        var skills = victim.skills;
        if (skills == null) return;
        foreach (var skill in skills.skills)
            if (skill.level > 0 && skill.data is TargetHealSkill repair && skills.IsRepairSkillActive(repair))
                skills.StopRepairSkill(repair);
    }
}
