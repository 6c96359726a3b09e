/*
 * Decides what a monster does on one server tick and returns the name of its next state.
 * UpdateServer first reports to the population manager, then lets the wave-survival approach
 * answer, and only when that gives null runs the method of the current state. Those methods share
 * target, skills.currentSkill and the timers compared with Now, so a choice made in one state
 * carries into the next tick. Attacks go from IDLE to CASTING, where casts chain until a rule ends
 * them; MOVING only stops the ship and hands over to IDLE.
 */
using System.Numerics;
using Zav.Engine.Logging;
using Zav.Engine.Networking;
using Zav.Engine.Time;
using Zav.Game.Model;
using Zav.Game.Ops;

namespace Zav.Game.MovementSystems;

// The server's five-state machine: ordered rules per state over named events; the first rule
// that matches decides the next state.
public partial class Monster
{
    /// <summary>Seconds between two re-paths toward a wave-survival target.</summary>
    public const double SpecialMapPathInterval = 0.25;
    /// <summary>Approach ranges start from this and never go below <see cref="MinimumApproachRange"/>.</summary>
    public const float InitialApproachRange = 12;
    /// <summary>
    /// Keeps the range above zero for very short skills: a cast range of 0.5 gives 0.5 × 0.8 = 0.4,
    /// which is raised to 0.5.
    /// </summary>
    public const float MinimumApproachRange = 0.5f;
    /// <summary>Skills are approached to this share of their cast range.</summary>
    public const float ApproachRangeShare = 0.8f;

    [Zav.Engine.Core.NotCloned] readonly RateLimitedLog rateLimitedLog = new();

    static double Now => NetworkTime.time;

    // ---- events ----

    bool EventDied() => health != null && health.current == 0;

    bool EventStunned() => Now <= stunTimeEnd;

    bool EventTargetDisappeared() => target == null;

    /// <summary>
    /// A target without a health component counts neither as dead here nor as alive in EventAggro,
    /// so neither rule fires for it.
    /// </summary>
    bool EventTargetDied() => target != null && target.health is { current: 0 };

    /// <summary>Beyond <see cref="attackContinueMultiplier"/> × the aggro radius, measured to the target's collider bounds.</summary>
    bool EventTargetTooFarToAttack()
    {
        // A living wave-survival target is exempt from the distance limit, so it is not dropped
        // however far off it is.
        if (target == null || (HasSpecialMapTarget && target == specialMapTarget)) return false;
        // With the defaults, a multiplier of 2 and a radius of 10, the target is lost beyond 20.
        return DistanceToBounds(target) > attackContinueMultiplier * AggroRadius;
    }

    bool EventTargetEnteredSafeZone() => target != null && target.inSafeZone;

    bool EventAggro() => target != null && target.health is { current: > 0 };

    bool EventSkillFinished() =>
        skills != null && IsValidSkill(skills.currentSkill) && skills.skills[skills.currentSkill].CastTimeRemaining() == 0;

    /// <summary>
    /// A missing movement component counts as a finished move, so the monster cannot stay in MOVING
    /// without one.
    /// </summary>
    bool EventMoveEnd() => state == StateMoving && movement?.IsMoving() != true;

    /// <summary>
    /// Scaling by the tick length makes the chance hold per second: 0.1 at a 0.05 s tick is 0.005
    /// per tick. No random number is drawn until the quiet time after combat has passed.
    /// </summary>
    bool EventMoveRandomly() =>
        Now >= lastCombatTime + stayStillIfAttackedTime && CombatRandom.Of(World!).Value() <= moveProbability * GameTime.DeltaTime;

    bool EventDeathTimeElapsed() => state == StateDead && Now >= deathTimeEnd;

    /// <summary>
    /// forceRespawn overrides both the respawn switch and the timer, but still only in DEAD.
    /// </summary>
    bool EventRespawnTimeElapsed() => state == StateDead && (forceRespawn || (respawn && Now >= respawnTimeEnd));

    bool IsValidSkill(int index) => skills != null && index >= 0 && index < skills.skills.Count;

    // ---- the step ----

    protected override string UpdateServer()
    {
        if (!ServerOnly.Check(this, nameof(UpdateServer))) return state;
        using var timing = ServerPerformanceTelemetry.Measure(ServerPerformanceTelemetry.Phase.MonsterAI);
        ObserveForPopulation();
        // Runs before the state rules because it also sets the target they read. It gives null for
        // a dead, stunned or casting monster, so those rules still apply.
        if (HasSpecialMapTarget && ApproachSpecialMapTarget() is { } approaching) return approaching;
        return state switch
        {
            StateIdle => UpdateServer_IDLE(),
            StateMoving => UpdateServer_MOVING(),
            StateCasting => UpdateServer_CASTING(),
            StateStunned => UpdateServer_STUNNED(),
            StateDead => UpdateServer_DEAD(),
            _ => InvalidState(),
        };
    }

    string InvalidState()
    {
        Log.Error("[Monster] invalid state:" + state);
        return StateIdle;
    }

    // The population manager watches observed, living, visible monsters for getting stuck.
    void ObserveForPopulation()
    {
        if (mobManager == null || Now < nextMobObservationAt) return;
        // Leaving here does not move nextMobObservationAt, so the test repeats each tick until the
        // monster qualifies.
        if ((netIdentity?.observers.Count ?? 0) == 0 || health is not { current: > 0 } || IsHidden()) return;
        nextMobObservationAt = Now + mobManager.RequestObservation(this);
    }

    string UpdateServer_IDLE()
    {
        // Death is tested before the stun, so a monster killed while stunned goes to DEAD.
        if (EventDied()) return StateDead;
        if (EventStunned())
        {
            movement?.Reset();
            return StateStunned;
        }
        if (EventTargetDied())
        {
            DropTarget(resetMovement: false);
            return StateIdle;
        }
        if (EventTargetTooFarToAttack())
        {
            DropTarget(resetMovement: true);
            return StateIdle;
        }
        if (EventTargetEnteredSafeZone()) return DieSilently();
        // A living target ends the tick here even when no cast starts, so a monster with one does
        // not wander.
        if (EventAggro()) return TryStartCastFromIdle();
        if (EventMoveRandomly()) return StartWander();
        return StateIdle;
    }

    // A monster never moves toward its target: it casts when the target is already in range.
    string TryStartCastFromIdle()
    {
        if (MonsterSkillSet is not { } monsterSkills) return StateIdle;
        // NextSkill also advances lastSkill, so a skill refused below gives way to the next one:
        // with three ready skills and lastSkill 0, index 1 is tried now and 2 on the next tick.
        monsterSkills.currentSkill = monsterSkills.NextSkill();
        var index = monsterSkills.currentSkill;
        // The -1 test must come before the list is indexed.
        if (index == -1 || (HasSpecialMapTarget && NeedsApproach())) return StateIdle;
        var skill = monsterSkills.skills[index];
        if (!monsterSkills.CastCheckSelf(skill, true) || !monsterSkills.CastCheckTarget(skill) || !monsterSkills.CastCheckDistance(skill, out _))
            return StateIdle;
        monsterSkills.StartCast(skill);
        return StateCasting;
    }

    string StartWander()
    {
        // A population manager, when set, decides alone whether and where to wander; the random
        // point below is used only without one.
        if (mobManager != null) return mobManager.TryStartWander(this) ? StateMoving : StateIdle;
        if (movement == null) return StateIdle;
        var offset = RandomPointInUnitCircle() * moveDistance;
        // The circle lies flat: its Y becomes the world's Z, and the height stays that of
        // startPosition.
        var point = new Vector3(startPosition.X + offset.X, startPosition.Y, startPosition.Z + offset.Y);
        movement.Navigate(movement.NearestValidDestination(point), 0);
        return StateMoving;
    }

    Vector2 RandomPointInUnitCircle()
    {
        var random = CombatRandom.Of(World!);
        var angle = random.Value() * MathF.PI * 2;
        // The square root spreads points evenly over the area: a draw of 0.25 gives radius 0.5,
        // and that inner circle holds a quarter of the area.
        var radius = MathF.Sqrt(random.Value());
        return new Vector2(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius);
    }

    string UpdateServer_MOVING()
    {
        if (EventDied())
        {
            movement?.Reset();
            return StateDead;
        }
        if (EventStunned())
        {
            movement?.Reset();
            return StateStunned;
        }
        if (EventMoveEnd()) return StateIdle;
        if (EventTargetDied() || EventTargetTooFarToAttack())
        {
            DropTarget(resetMovement: true);
            return StateIdle;
        }
        if (EventTargetEnteredSafeZone()) return DieSilently();
        // Without a living target the wander move simply goes on.
        if (!EventAggro()) return StateMoving;
        if (MonsterSkillSet is { } monsterSkills) monsterSkills.currentSkill = monsterSkills.NextSkill();
        else rateLimitedLog.Write(LogLevel.Error, "no-skills", "[Monster] " + Name + " has no skills to attack with.", Now);
        // The cast starts from IDLE on a later tick.
        movement?.Reset();
        return StateIdle;
    }

    string UpdateServer_CASTING()
    {
        if (EventDied()) return StateDead;
        if (EventStunned())
        {
            skills?.CancelCast();
            movement?.Reset();
            return StateStunned;
        }
        if (skills == null || !IsValidSkill(skills.currentSkill))
        {
            if (skills != null) skills.currentSkill = -1;
            return StateIdle;
        }
        var current = skills.skills[skills.currentSkill];
        // A skill that does not cancel on target loss runs on, so FinishCast below can be reached
        // with target null.
        if ((EventTargetDisappeared() || EventTargetDied()) && current.cancelCastIfTargetDied)
        {
            skills.CancelCast();
            target = null;
            return StateIdle;
        }
        if (EventTargetEnteredSafeZone() && current.cancelCastIfTargetDied) return DieSilently();
        if (EventTargetTooFarToAttack())
        {
            skills.CancelCast();
            target = null;
            movement?.Reset();
            return StateIdle;
        }
        if (!EventSkillFinished()) return StateCasting;
        skills.FinishCast(current);
        // Health is read again after FinishCast because the finished skill may have just killed
        // the target.
        if (target != null && target.health is { current: 0 })
        {
            target = null;
            skills.currentSkill = -1;
            return StateIdle;
        }
        return ChainNextCast();
    }

    // The next skill follows at once while it is ready and the target still suits it; range is not tested here.
    string ChainNextCast()
    {
        if (MonsterSkillSet is not { } monsterSkills)
        {
            // The only caller, UpdateServer_CASTING, has already ruled out null skills.
            skills!.currentSkill = -1;
            return StateIdle;
        }
        monsterSkills.currentSkill = monsterSkills.NextSkill();
        var index = monsterSkills.currentSkill;
        // A wave monster out of approach range stops chaining, since the approach acts only in
        // IDLE or MOVING.
        if (index != -1 && !(HasSpecialMapTarget && NeedsApproach()))
        {
            var skill = monsterSkills.skills[index];
            // A target that slipped out of cast range is still fired at, until the too-far rule in
            // CASTING drops it.
            if (monsterSkills.CastCheckSelf(skill, true) && monsterSkills.CastCheckTarget(skill))
            {
                monsterSkills.StartCast(skill);
                return StateCasting;
            }
        }
        monsterSkills.currentSkill = -1;
        return StateIdle;
    }

    string UpdateServer_STUNNED()
    {
        if (EventDied()) return StateDead;
        // The target is kept through a stun, and IDLE judges it again afterwards.
        return EventStunned() ? StateStunned : StateIdle;
    }

    string UpdateServer_DEAD()
    {
        // Respawn is tested first, so it wins when both times have passed. Otherwise RemoveBody
        // may be called on several DEAD ticks.
        if (EventRespawnTimeElapsed()) return RespawnAtStart();
        if (EventDeathTimeElapsed()) RemoveBody();
        return StateDead;
    }

    void DropTarget(bool resetMovement)
    {
        target = null;
        skills?.CancelCast();
        // Without the reset, a move under way is left running.
        if (resetMovement) movement?.Reset();
    }
}
