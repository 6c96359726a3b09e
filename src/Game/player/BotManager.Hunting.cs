using System.Globalization;
using System.Numerics;
using Zav.Engine.Logging;
using Zav.Game.Model;
using Zav.Game.MovementSystems;
using Zav.Game.Skills;

namespace Zav.Game.Players;

// Hunting: the nearest valid NPC of the mode is chosen, closed in on towards where it will be
// and fought through the ordinary auto-attack, with a fallback shot where no auto slot covers
// the mode. A chase that gains nothing for 15 s is given up and that NPC left alone for 15 s.
public sealed partial class BotManager
{
    public const float HuntRadius = 300;
    public const float FollowLimit = 300;
    public const double NoProgressTimeout = 15;
    public const string StatusTargetPrefix = "Hedef: ";
    public const string StatusClosing = "NPC'ye yaklaşıyor";
    public const string StatusAttacking = "NPC'ye saldırıyor";
    public const string StatusSearchingOther = "Başka NPC aranıyor";
    const double TargetSkipSeconds = 15;
    const double PursuitLogSeconds = 5;
    const double RangeRefreshSeconds = 1;
    const double FallbackSeconds = 0.5;
    const float DefaultAttackDistance = 6;
    const double SampleSeconds = 0.5;
    const double SampleMaxGapSeconds = 2;
    const float SampleMaxJump = 15;
    const float LeadSeconds = 1.5f;
    const float MaxLead = 8;
    const float ProgressStep = 1;

    Vector3 startingPoint;
    bool closingTarget;
    double nextChaseDiagnostic, lastProgressAt, targetSampleAt, nextFallbackFire, nextRangeRefresh, skipUntil;
    Monster? temporarilySkipped;
    float closestDistance, cachedAttackDistance = DefaultAttackDistance;
    Vector3 targetSamplePosition, targetVelocity;

    public Monster? CurrentTarget => currentTarget;
    /// <summary>The attack distance last worked out.</summary>
    public float CachedAttackDistance => cachedAttackDistance;

    EntityType HuntedType => activityMode == ActivityMode.MonsterHunt ? EntityType.Monster : EntityType.NPCShip;

    void HuntStep()
    {
        if (currentTarget == null || !IsValidTarget(currentTarget))
        {
            if (currentTarget != null) ClearDriving();
            ClearAssignedTarget();
            currentTarget = null;
            // The frame that finds a target names it; the pursuit starts with the next one.
            if (Now >= nextSearch && SearchTarget()) return;
        }
        if (currentTarget != null) PursueAndAttack(currentTarget);
        else PatrolStep();
    }

    /// <summary>Alive, visible, unclaimed by another autopilot, of the mode's kind, selected, and within the follow limit of the start on the starting map.</summary>
    public bool IsValidTarget(Monster target)
    {
        if (target.IsDestroyed || target.health is not { current: > 0 } || target.IsHidden()) return false;
        if (!target.AvailableForAssistantCaptain(player!.playerId)) return false;
        if (target.inSafeZone || target.type != HuntedType || target.distributeRewardsByDamage || target.IsIslandTower) return false;
        if (selectedNpcNames != null && !selectedNpcNames.Contains(target.Name)) return false;
        var position = target.Transform.Position;
        return FlatDistance(position, startingPoint) <= FollowLimit && (startingMap == null || BotIslandRoute.InsideMap(startingMap, position, 0));
    }

    bool SearchTarget()
    {
        nextSearch = Now + SearchInterval;
        var position = player!.Transform.Position;
        Monster? best = null;
        var bestSquared = HuntRadius * HuntRadius;
        foreach (var entity in Entity.activeEntities)
        {
            if (entity is not Monster npc || (npc == temporarilySkipped && Now < skipUntil)) continue;
            if (!IsValidTarget(npc) || !player.CanAttack(npc)) continue;
            var squared = Vector3.DistanceSquared(position, npc.Transform.Position);
            if (squared < bestSquared) (best, bestSquared) = (npc, squared);
        }
        if (best == null)
        {
            status = StatusSelectedNpcs;
            return false;
        }
        ClearDriving();
        nextNavigate = 0;
        currentTarget = best;
        targetAssigned = closingTarget = false;
        nextChaseDiagnostic = Now + PursuitLogSeconds;
        closestDistance = Utils.ClosestDistance(player, best);
        (targetSamplePosition, targetVelocity, targetSampleAt) = (best.Transform.Position, Vector3.Zero, Now);
        lastProgressAt = Now;
        status = StatusTargetPrefix + best.Name;
        return true;
    }

    void PursueAndAttack(Monster target)
    {
        var distance = Utils.ClosestDistance(player!, target);
        var range = AttackDistance(target);
        if (distance > range) closingTarget = true;
        else if (distance <= ClosingStopDistance(range)) closingTarget = false;
        if (!targetAssigned)
        {
            player!.RequestTargetSelection(target.netIdentity);
            targetAssigned = true;
        }
        if (closingTarget)
        {
            if (distance < closestDistance - ProgressStep) (closestDistance, lastProgressAt) = (distance, Now);
            if (Now - lastProgressAt > NoProgressTimeout)
            {
                GiveUpPursuit(target, distance, range);
                return;
            }
        }
        else (closestDistance, lastProgressAt) = (distance, Now);
        TurnTowards(target.Transform.Position, SteeringThreshold);
        if (!closingTarget)
        {
            ClearDriving();
            status = StatusAttacking;
            FallbackAttack(target);
            CombatTopUpRepair();
            return;
        }
        LogPursuit(target, distance, range);
        Throttle();
        NavigateTo(PredictedPosition(target), 0.1f);
        status = StatusClosing;
    }

    /// <summary>Where closing stops: a little inside the attack distance, so small drifts do not restart it.</summary>
    public static float ClosingStopDistance(float range) => MathF.Max(0.1f, range - MathF.Min(2, 0.2f * range));

    void GiveUpPursuit(Monster target, float distance, float range)
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture,
            "[AssistantCaptain] NPC pursuit timed out: target={0}, distance={1:F1}, best={2:F1}, range={3:F1}, targetVelocity={4}, playerVelocity={5}",
            target.Name, distance, closestDistance, range, targetVelocity, agent?.Velocity ?? Vector3.Zero));
        (temporarilySkipped, skipUntil) = (target, Now + TargetSkipSeconds);
        ClearAssignedTarget();
        currentTarget = null;
        ClearDriving();
        status = StatusSearchingOther;
    }

    void LogPursuit(Monster target, float distance, float range)
    {
        if (Now < nextChaseDiagnostic) return;
        nextChaseDiagnostic = Now + PursuitLogSeconds;
        var path = agent is { IsOnNavMesh: true } ? agent.PathStatus.ToString() : "unavailable";
        Log.Info(string.Format(CultureInfo.InvariantCulture,
            "[AssistantCaptain] NPC pursuit: target={0}, distance={1:F1}, best={2:F1}, range={3:F1}, elapsed={4:F1}, targetVelocity={5}, playerVelocity={6}, path={7}",
            target.Name, distance, closestDistance, range, Now - lastProgressAt, targetVelocity, agent?.Velocity ?? Vector3.Zero, path));
    }

    /// <summary>The target's position led by its estimated velocity (at most 8 ahead), unless that lead leaves the starting map.</summary>
    Vector3 PredictedPosition(Monster target)
    {
        var position = target.Transform.Position;
        var elapsed = Now - targetSampleAt;
        if (elapsed >= SampleSeconds)
        {
            var moved = new Vector3(position.X - targetSamplePosition.X, 0, position.Z - targetSamplePosition.Z);
            targetVelocity = elapsed <= SampleMaxGapSeconds && moved.Length() <= SampleMaxJump ? moved / (float)elapsed : Vector3.Zero;
            (targetSamplePosition, targetSampleAt) = (position, Now);
        }
        return LedPosition(position, targetVelocity);
    }

    /// <summary>The position plus 1.5 s of the velocity, the lead capped at 8, kept only inside the starting map by 1.</summary>
    public Vector3 LedPosition(Vector3 position, Vector3 velocity)
    {
        var lead = velocity * LeadSeconds;
        if (lead.Length() > MaxLead) lead = Vector3.Normalize(lead) * MaxLead;
        var predicted = position + lead;
        return InsideStartingMap(predicted, 1) ? predicted : position;
    }

    // ---- the attack distance ----

    /// <summary>The range of the skills the ship fires at the target, a little short of it; recomputed at most once a second.</summary>
    public float AttackDistance(Monster target)
    {
        if (Now < nextRangeRefresh) return cachedAttackDistance;
        nextRangeRefresh = Now + RangeRefreshSeconds;
        if (EligibleRange(target) is { } range) cachedAttackDistance = MathF.Max(0.1f, range - MathF.Min(0.5f, 0.05f * range));
        return cachedAttackDistance;
    }

    float? EligibleRange(Monster target)
    {
        if (skills == null) return null;
        var monsters = activityMode == ActivityMode.MonsterHunt;
        float? fallback = null, smallestAuto = null, smallestAny = null;
        foreach (var skill in skills.skills)
        {
            if (skill.level <= 0 || skill.data is not DamageSkill || skill.castTime > 0 || skill.castRange <= 0) continue;
            if (monsters && skill.data is not TargetProjectileSkill) continue;
            var effective = skills.EffectiveCastRange(skill, true);
            if (effective > 0) smallestAny = MathF.Min(smallestAny ?? effective, effective);
            if (skill.data is RocketAttakSkill) continue;
            if (fallback == null && effective > 0) fallback = effective;
            if (player!.skillbar?.IsSkillAutoEnabled(skill.name) == true) smallestAuto = MathF.Min(smallestAuto ?? effective, effective);
        }
        return smallestAuto ?? fallback ?? smallestAny;
    }

    // ---- firing ----

    /// <summary>
    /// Fills the gaps of the automatic attack: nothing when an auto slot already fires (in
    /// monster mode only a harpoon slot counts), else at most every half second the first ready
    /// cannon-like skill that passes its cast checks.
    /// </summary>
    void FallbackAttack(Monster target)
    {
        if (skills == null || Now < nextFallbackFire || AutoSlotCoversMode()) return;
        nextFallbackFire = Now + FallbackSeconds;
        var monsters = activityMode == ActivityMode.MonsterHunt;
        for (var i = 0; i < skills.skills.Count; i++)
        {
            var skill = skills.skills[i];
            if (skill.level <= 0 || skill.castTime > 0 || skill.data is not DamageSkill || skill.data is RocketAttakSkill) continue;
            if (monsters && skill.data is not TargetProjectileSkill) continue;
            if (!skill.IsReady(NetworkNow) || !skills.CastCheckSelf(skill, true) || !skills.CastCheckTarget(skill) || !skills.CastCheckDistance(skill, out _)) continue;
            skills.RequestUse(i);
            return;
        }
    }

    bool AutoSlotCoversMode()
    {
        if (player!.skillbar is not { } bar || skills == null) return false;
        for (var slot = 0; slot < bar.slots.Length; slot++)
        {
            if (!bar.IsAutoEnabled(slot)) continue;
            var index = skills.GetSkillIndexByName(bar.slots[slot].reference ?? "");
            if (index < 0) continue;
            if (activityMode != ActivityMode.MonsterHunt || skills.skills[index].data is TargetProjectileSkill) return true;
        }
        return false;
    }
}
