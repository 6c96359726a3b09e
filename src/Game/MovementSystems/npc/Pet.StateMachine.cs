/*
 * Runs one server tick of a pet: UpdateServer picks the handler for the current state, and the
 * handler returns the name of the next one. The Event methods only read, while the action methods
 * change the target, the requested skill and the movement, which carry progress from tick to tick.
 * An attack therefore spans several ticks: IDLE requests a skill, a later tick sails closer in
 * MOVING or starts the cast, and CASTING finishes it and falls back to IDLE. Owner loss and death
 * are tested ahead of stun and combat, so reordering the tests changes behaviour.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Engine.Networking;
using Zav.Game.Model;

namespace Zav.Game.MovementSystems;

// The server's state machine: ordered rules per state over named events; the first rule that
// matches decides the next state. Leash distances are measured from the pet spot, not the owner.
public partial class Pet
{
    // A pet without skills would otherwise log on every tick that it has a living target.
    [NotCloned] readonly RateLimitedLog rateLimitedLog = new();

    double Now => NetworkTime.TimeOf(World!);

    // ---- events ----

    bool EventOwnerDisappeared() => owner == null;
    bool EventDied() => health != null && health.current == 0;
    bool EventStunned() => Now <= stunTimeEnd;
    /// <summary>
    /// A target without a health component counts neither as dead here nor as living in EventAggro,
    /// so no skill is chosen for it.
    /// </summary>
    bool EventTargetDied() => target != null && target.health is { current: 0 };
    bool EventTargetDisappeared() => target == null;
    bool EventNeedTeleportToOwner() => DistanceToPetSpot() > teleportDistance;
    bool EventNeedReturnToOwner() => DistanceToPetSpot() > returnDistance;
    /// <summary>
    /// Measures from the pet spot to the hull point nearest the pet, so a large target counts by
    /// its near side.
    /// </summary>
    bool EventTargetTooFarToFollow() =>
        target != null && Vector3.Distance(PetSpot, ClosestPointOfTarget()) > followDistance;
    /// <summary>
    /// Needs a requested skill, since the range belongs to that skill; without one the handlers
    /// fall through to EventAggro, which requests it.
    /// </summary>
    bool EventTargetTooFarToAttack() =>
        target != null && EventSkillRequest() && !skills!.CastCheckDistance(skills.skills[skills.currentSkill], out _);
    /// <summary>
    /// Guards every index into the skill list; -1 stands for no request.
    /// </summary>
    bool EventSkillRequest() => skills != null && skills.currentSkill >= 0 && skills.currentSkill < skills.skills.Count;
    bool EventAggro() => target != null && target.health is { current: > 0 };
    bool EventSkillFinished() => EventSkillRequest() && skills!.skills[skills.currentSkill].CastTimeRemaining(Now) == 0;
    /// <summary>
    /// A pet without a movement component counts as arrived, so it can't stay stuck in MOVING.
    /// </summary>
    bool EventMoveEnd() => state == StateMoving && movement?.IsMoving() != true;

    float DistanceToPetSpot() => Vector3.Distance(Transform.Position, PetSpot);

    // The closest point of the target's collider bounds, seen from the pet.
    Vector3 ClosestPointOfTarget()
    {
        var position = Transform.Position;
        return target!.entityCollider is { } hull ? hull.Bounds.ClosestPoint(position) : target.Transform.Position;
    }

    // ---- the step ----

    protected override string UpdateServer()
    {
        if (!ServerOnly.Check(this, nameof(UpdateServer))) return state;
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
        Log.Error("[Pet] invalid state:" + state);
        return StateIdle;
    }

    string UpdateServer_IDLE()
    {
        if (EventOwnerDisappeared()) return RemoveNow();
        if (EventDied()) return StateDead;
        if (EventStunned())
        {
            movement?.Reset();
            return StateStunned;
        }
        if (EventTargetDied())
        {
            ClearTargetAndCast();
            return StateIdle;
        }
        // Must precede the return test, which a larger distance also passes: with the defaults, 27
        // from the spot sails back but 31 warps.
        if (EventNeedTeleportToOwner()) return WarpToPetSpot();
        if (EventNeedReturnToOwner() || EventTargetTooFarToFollow()) return ReturnToOwner();
        if (EventTargetTooFarToAttack()) return Approach();
        if (EventSkillRequest()) return TryStartCast();
        // Only requests the skill; the next tick checks its range and either approaches or casts.
        if (EventAggro()) ChooseNextSkill();
        return StateIdle;
    }

    string UpdateServer_MOVING()
    {
        if (EventOwnerDisappeared()) return RemoveNow();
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
        // Arrival ends the step before any leash test; IDLE makes those on the next tick.
        if (EventMoveEnd()) return StateIdle;
        if (EventTargetDied())
        {
            ClearTargetAndCast();
            movement?.Reset();
            return StateIdle;
        }
        if (EventNeedTeleportToOwner()) return WarpToPetSpot();
        if (EventTargetTooFarToFollow()) return ReturnToOwner();
        // Navigates again on each tick out of range, so the course follows a moving target.
        if (EventTargetTooFarToAttack()) return Approach();
        if (!EventAggro()) return StateMoving;
        ChooseNextSkill();
        movement?.Reset();
        return StateIdle;
    }

    /// <summary>
    /// No leash test here: a cast under way runs on even when the owner sails off.
    /// </summary>
    string UpdateServer_CASTING()
    {
        if (target != null) movement?.LookAtY(target.Transform.Position);
        if (EventOwnerDisappeared()) return RemoveNow();
        if (EventDied()) return StateDead;
        if (EventStunned())
        {
            skills?.CancelCast();
            movement?.Reset();
            return StateStunned;
        }
        if (!EventSkillRequest())
        {
            if (skills != null) skills.currentSkill = -1;
            return StateIdle;
        }
        var current = skills!.skills[skills.currentSkill];
        // A skill without this flag keeps casting after its target is dead or gone.
        if ((EventTargetDisappeared() || EventTargetDied()) && current.cancelCastIfTargetDied)
        {
            ClearTargetAndCast();
            return StateIdle;
        }
        if (!EventSkillFinished()) return StateCasting;
        return FinishCurrentCast(current);
    }

    /// <summary>
    /// Records the index before clearing the request, because NextSkill starts after lastSkill:
    /// with three skills and lastSkill 2, it tries (2 + 1) % 3 = 0 first.
    /// </summary>
    string FinishCurrentCast(Skill current)
    {
        var skillSet = skills!;
        var index = skillSet.currentSkill;
        skillSet.FinishCast(current);
        if (target == null || target.health is { current: 0 }) target = null;
        if (PetSkillSet is { } petSkills) petSkills.lastSkill = index;
        skillSet.currentSkill = -1;
        return StateIdle;
    }

    string UpdateServer_STUNNED()
    {
        if (EventOwnerDisappeared()) return RemoveNow();
        if (EventDied())
        {
            skills?.CancelCast();
            return StateDead;
        }
        return EventStunned() ? StateStunned : StateIdle;
    }

    string UpdateServer_DEAD()
    {
        // The returned state is dropped, as the pet stays DEAD either way.
        if (EventOwnerDisappeared() || EventDeathTimeElapsed()) RemoveNow();
        return StateDead;
    }

    // ---- actions ----

    string RemoveNow()
    {
        var current = state;
        Remove();
        return current;
    }

    void ClearTargetAndCast()
    {
        target = null;
        skills?.CancelCast();
    }

    /// <summary>
    /// Keeps the target, so the following ticks test it against the leash again.
    /// </summary>
    string WarpToPetSpot()
    {
        movement?.Warp(PetSpot);
        return StateIdle;
    }

    string ReturnToOwner()
    {
        // Dropping the target first keeps MOVING from turning back to it on the next tick.
        ClearTargetAndCast();
        movement?.Navigate(PetSpot, 0);
        return StateMoving;
    }

    string Approach()
    {
        // Stops short of full range: a cast range of 10 at ratio 0.8 gives 8. Without a PetSkills
        // component the range is 0.
        var range = (PetSkillSet?.CurrentCastRange() ?? 0) * attackToMoveRangeRatio;
        movement?.Navigate(Utils.ClosestPoint(target!, Transform.Position), range);
        return StateMoving;
    }

    /// <summary>
    /// Callers must have checked EventSkillRequest. A failed check drops both target and request,
    /// so the pet waits for a new target.
    /// </summary>
    string TryStartCast()
    {
        var skillSet = skills!;
        var skill = skillSet.skills[skillSet.currentSkill];
        if (skillSet.CastCheckSelf(skill, true) && skillSet.CastCheckTarget(skill))
        {
            var index = skillSet.currentSkill;
            skillSet.StartCast(skill);
            // A skill without cast time is finished inside the start: that too moves the rotation on.
            if (skillSet.currentSkill == -1 && PetSkillSet is { } petSkills) petSkills.lastSkill = index;
            // Returned for an instant skill too; the next CASTING tick then finds no request and
            // goes to IDLE.
            return StateCasting;
        }
        target = null;
        skillSet.currentSkill = -1;
        return StateIdle;
    }

    void ChooseNextSkill()
    {
        if (PetSkillSet is { skills.Count: > 0 } petSkills)
        {
            // May be -1 when no skill is ready; the choice is then repeated on a later tick.
            petSkills.currentSkill = petSkills.NextSkill();
            return;
        }
        rateLimitedLog.Write(LogLevel.Error, "no-skills", "[Pet] " + Name + " has no skills to attack with.", Now);
    }
}
