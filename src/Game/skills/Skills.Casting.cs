using System.Collections;
using System.Globalization;
using System.Numerics;
using Zav.Engine.Logging;
using Zav.Engine.Networking;
using Zav.Engine.Routines;
using Zav.Game.Model.Localization;
using Zav.Game.Players;
using Zav.Game.Skills;

namespace Zav.Game.Model;

// Casting: start, the cast routine, finish and cancel on the server; the cast calls to observers;
// the castle passives that shorten the primary attack's cooldown and lengthen its range.
public abstract partial class Skills
{
    public const string PrimaryAttackName = "Normal Attack (Archer)";
    public const float MinimumPrimaryCooldown = 0.1f;
    public const float MaximumCastleReduction = 0.5f;

    Entity Caster => entity ?? throw new InvalidOperationException($"[Skills] \"{Name}\" has no entity");

    public bool CastCheckSelf(Skill skill, bool checkSkillReady) => skill.CheckSelf(Caster, checkSkillReady);

    public bool CastCheckTarget(Skill skill) => skill.CheckTarget(Caster);

    public bool CastCheckDistance(Skill skill, out Vector3 destination) => skill.CheckDistance(Caster, out destination);

    /// <summary>Server: starts casting the record at <see cref="currentSkill"/> (set by the caller).</summary>
    public void StartCast(Skill skill)
    {
        if (!ServerOnly.Check(this, nameof(StartCast))) return;
        if (currentSkill < 0 || currentSkill >= skills.Count)
        {
            Log.Warning($"[Skills] StartCast called with invalid currentSkill index: {currentSkill}. Skills count: {skills.Count}");
            return;
        }
        var now = NetworkTime.time;
        skill.castTimeEnd = skill.data is TargetHealSkill ? now + float.MaxValue : now + skill.castTime;
        skills[currentSkill] = skill;
        SendRpc(RpcCastStarted, skill);
        StartRoutine(CastRoutine(skill));
    }

    IEnumerator CastRoutine(Skill skill)
    {
        var index = currentSkill;
        return skill.data is TargetHealSkill repair ? RepairCast(index, repair, skill.level) : TimedCast(index, skill);
    }

    IEnumerator TimedCast(int index, Skill skill)
    {
        var castTime = skill.castTime;
        for (var elapsed = 0f; elapsed < castTime; elapsed += 1)
        {
            if (!StillCasting(index)) yield break;
            yield return Wait.Seconds(Math.Min(1, castTime - elapsed));
        }
        if (currentSkill == index && index < skills.Count && skills[index].castTimeEnd.Equals(skill.castTimeEnd))
            FinishCast(skill);
    }

    // A monster's or pet's repair cast: a step at once, then one per tick, until whole or until the
    // health falls below what it was before the last step (the ship was hit).
    IEnumerator RepairCast(int index, TargetHealSkill repair, int level)
    {
        var caster = Caster;
        var health = caster.health;
        var remembered = health?.current ?? 0;
        while (true)
        {
            if (!StillCasting(index)) yield break;
            if (health == null || health.current < remembered) break;
            remembered = health.current;
            repair.ApplyDuringCasting(caster, level);
            if (health.current >= health.max) break;
            yield return Wait.Seconds(repair.tickInterval);
        }
        CancelCast(true);
    }

    bool StillCasting(int index)
    {
        if (currentSkill == -1 || currentSkill != index) return false;
        if (index >= 0 && index < skills.Count) return true;
        Log.Error($"[Skills] Invalid skill index during casting. CurrentSkill: {currentSkill}, Skills count: {skills.Count}");
        return false;
    }

    /// <summary>Server: ends the cast; when the skill still passes its tests it is applied, paid for and cooled down.</summary>
    public void FinishCast(Skill skill)
    {
        if (!ServerOnly.Check(this, nameof(FinishCast))) return;
        if (currentSkill < 0 || currentSkill >= skills.Count)
        {
            Log.Warning($"[Skills] FinishCast called with invalid currentSkill index: {currentSkill}. Skills count: {skills.Count}");
            return;
        }
        if (CastCheckSelf(skill, false) && CastCheckTarget(skill))
        {
            skill.Apply(Caster);
            SendRpc(RpcCastFinished, skill);
            if (mana != null) mana.current -= skill.manaCosts;
            skill.cooldownEnd = NetworkTime.time + EffectiveCooldown(skill);
            StoreCooldown(skill);
        }
        currentSkill = -1;
    }

    // A player may have upgraded the slot during the cast: keep its record and write only the cooldown.
    void StoreCooldown(Skill finished)
    {
        try
        {
            if (entity is Player)
            {
                var current = skills[currentSkill];
                if (current.hash != finished.hash) return;
                current.cooldownEnd = finished.cooldownEnd;
                skills[currentSkill] = current;
            }
            else skills[currentSkill] = finished;
        }
        catch (Exception e)
        {
            Log.Error($"[Skills] Failed to save skill modifications. CurrentSkill: {currentSkill}, Skills count: {skills.Count}. Error: {e.Message}");
        }
    }

    /// <summary>Server: ends the current cast for every client without applying it; mana and cooldown stay.</summary>
    public void CancelCast(bool resetCurrentSkill = true)
    {
        if (!ServerOnly.Check(this, nameof(CancelCast))) return;
        if (currentSkill == -1) return;
        if (currentSkill >= 0 && currentSkill < skills.Count)
        {
            var skill = skills[currentSkill];
            skill.castTimeEnd = NetworkTime.time - skill.castTime;
            skills[currentSkill] = skill;
        }
        if (resetCurrentSkill) currentSkill = -1;
    }

    [ClientRpc]
    public void RpcCastStarted(Skill skill)
    {
        if (entity == null || entity.health is not { current: > 0 }) return;
        skill.data.OnCastStarted(entity);
        onSkillCastStarted.Invoke(skill);
    }

    [ClientRpc]
    public void RpcCastFinished(Skill skill)
    {
        if (entity == null || entity.health is not { current: > 0 }) return;
        skill.data.OnCastFinished(entity);
        onSkillCastFinished.Invoke(skill);
    }

    /// <summary>Server: sends the cast-finished call for a skill applied without a cast (the player's instant skills).</summary>
    public void SendCastFinished(Skill skill)
    {
        if (ServerOnly.Check(this, nameof(SendCastFinished))) SendRpc(RpcCastFinished, skill);
    }

    // ---- castle passives ----

    public bool IsPrimaryAttack(Skill skill) => entity is Player && skill.name == PrimaryAttackName;

    /// <summary>The primary attack's cooldown less the reload passives, not below 0.1 s; other skills unchanged.</summary>
    public float EffectiveCooldown(Skill skill)
    {
        if (!IsPrimaryAttack(skill)) return skill.cooldown;
        RefreshCastlePassives();
        return Math.Max(skill.cooldown - castleReloadReduction, MinimumPrimaryCooldown);
    }

    /// <summary>The harpoon range against a monster, the primary attack and a player's missile with the range passives, else the cast range.</summary>
    public float EffectiveCastRange(Skill skill, bool useTarget)
    {
        var definition = skill.data;
        if (useTarget && entity?.target is { type: EntityType.Monster } && definition is TargetProjectileSkill projectile)
            return projectile.harpoonCastRange.Get(skill.level);
        if (IsPrimaryAttack(skill) || (entity is Player && definition is BallisticMissileSkill))
            return skill.castRange + ShipRangeBonus();
        return skill.castRange;
    }

    /// <summary>The range passives of a player in metres (at most 3); 0 for other entities.</summary>
    public float ShipRangeBonus()
    {
        RefreshCastlePassives();
        return castleRangeBonus;
    }

    /// <summary>The factor on the duration of a slow put on this entity (helmsman passives).</summary>
    public float SlowDurationMultiplier()
    {
        RefreshCastlePassives();
        return 1 - castleSlowReduction;
    }

    /// <summary>The record's tooltip; the primary attack's adds its effective cooldown and range.</summary>
    public string SkillToolTip(Skill skill, bool showRequirements)
    {
        var tip = skill.ToolTip(showRequirements);
        if (!IsPrimaryAttack(skill)) return tip;
        var culture = LocalizationManager.Culture;
        return tip + LocalizationManager.Get("ui_primary_effective_stats",
            EffectiveCooldown(skill).ToString("0.##", culture), EffectiveCastRange(skill, true).ToString("0.##", culture));
    }

    void RefreshCastlePassives()
    {
        if (castlePassivesValid && movementSpeedCacheSubscribed) return;
        castleSlowReduction = castleReloadReduction = castleRangeBonus = 0;
        if (entity is Player)
        {
            foreach (var skill in skills)
            {
                if (skill.level <= 0 || skill.data is not CastlePassiveSkill passive) continue;
                var amount = passive.Amount(skill.level);
                switch (passive.kind)
                {
                    case CastlePassiveKind.Helmsman: castleSlowReduction += amount; break;
                    case CastlePassiveKind.Reload: castleReloadReduction += amount; break;
                    case CastlePassiveKind.Range: castleRangeBonus += amount; break;
                }
            }
        }
        castleSlowReduction = Math.Clamp(castleSlowReduction, 0, MaximumCastleReduction);
        castleReloadReduction = Math.Clamp(castleReloadReduction, 0, MaximumCastleReduction);
        castleRangeBonus = Math.Clamp(castleRangeBonus, 0, CastlePassiveSkill.RangeMaxMeters);
        castlePassivesValid = movementSpeedCacheSubscribed;
    }
}
