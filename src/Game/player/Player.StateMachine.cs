/*
 * Decides on the server which state a captain's ship is in next. UpdateServer picks the handler
 * for the current state, and the handler returns the name of the next one. Each handler asks its
 * events in order of priority and the first match decides, so death comes before stun and stun
 * before the captain's wishes. Skill requests arrive as an index in skills.currentSkill and go
 * through UseRequestedSkill, which either starts a cast for CASTING to finish or applies the skill
 * at once. The attacking flag, the target and lastCombatTime carry an attack from one state to
 * another.
 */
using Zav.Engine.Logging;
using Zav.Engine.Networking;
using Zav.Game.Model;
using Zav.Game.Skills;

namespace Zav.Game.Players;

// The server's state machine: events are questions about the ship and its siblings, the handlers
// pick the next state. Events that consume take their token, so each fires once.
public partial class Player
{
    /// <summary>
    /// A new state needs an arm in UpdateServer and a case in UpdateClient. Without them the server
    /// logs an error and falls back to IDLE, and clients log an error too.
    /// </summary>
    public const string StateMoving = "MOVING";
    public const string StateCasting = "CASTING";
    public const string StateAttacking = "ATTACKING";
    public const string StateTrading = "TRADING";
    public const string StateCrafting = "CRAFTING";
    public const string RespawnEvent = "Respawn";
    public const string CancelActionEvent = "CancelAction";
    /// <summary>Seconds after the last combat during which an idle ship still counts as attacking.</summary>
    public const double CombatLingerSeconds = 3;

    /// <summary>Pending command events ("Respawn", "CancelAction") for the next state-machine run.</summary>
    public readonly HashSet<string> cmdEvents = new();

    /// <summary>
    /// Separate from the ATTACKING state: it is set when a skill passes its checks and may stay
    /// true through CASTING and MOVING, so handlers that end an attack must clear it themselves.
    /// </summary>
    bool attacking;

    /// <summary>Server: a damage skill is under way; cannon requests are refused meanwhile.</summary>
    public bool isAttacking => attacking;

    // The trading and crafting components, when the template carries them (found once at wake-up).
    IPlayerTrading? trading;
    PlayerCrafting? crafting;

    double Now => NetworkTime.TimeOf(World!);

    /// <summary>In a trade: what the trade may move must not be spent elsewhere meanwhile.</summary>
    public bool IsTrading => state == StateTrading;

    // ---- events ----

    bool EventDied() => health != null && health.current == 0;
    bool EventStunned() => Now <= stunTimeEnd;
    /// <summary>
    /// Remove answers true only if the token was there, so asking also consumes it. Several
    /// requests before one run count as one, because the set holds each token once.
    /// </summary>
    bool EventCancelAction() => cmdEvents.Remove(CancelActionEvent);
    bool EventRespawn() => cmdEvents.Remove(RespawnEvent);
    bool EventTradeDone() => state == StateTrading && (trading?.RequestName ?? "") == "";
    bool EventCraftingStarted() => crafting?.TakeRequest() ?? false;
    bool EventCraftingDone() => state == StateCrafting && crafting != null && Now > crafting.endTime;
    bool EventMoveStart() => state != StateMoving && movement != null && movement.IsMoving();
    /// <summary>
    /// A ship without a movement component counts as stopped, so it cannot be stuck in MOVING.
    /// </summary>
    bool EventMoveEnd() => state == StateMoving && (movement == null || !movement.IsMoving());
    /// <summary>
    /// Unlike the command events this consumes nothing: the request stands until currentSkill is
    /// set to -1. The range check keeps an index beyond the list from being used.
    /// </summary>
    bool EventSkillRequest() => skills != null && skills.currentSkill >= 0 && skills.currentSkill < skills.skills.Count;
    bool EventSkillFinished() => EventSkillRequest() && skills!.skills[skills.currentSkill].CastTimeRemaining(Now) == 0;
    bool EventTargetDisappeared() => target == null;
    bool EventTargetDied() => target != null && target.health != null && target.health.current == 0;
    bool EventTargetTooFarToAttack() =>
        target != null && EventSkillRequest() && !skills!.CastCheckDistance(skills.skills[skills.currentSkill], out _);

    /// <summary>
    /// The inviter is null whenever this answers false; handlers make him the target when they
    /// enter TRADING.
    /// </summary>
    bool EventTradeStarted(out Player? inviter)
    {
        inviter = null;
        if (trading == null || !trading.TryGetAcceptedInviter(out var found)) return false;
        inviter = found;
        return true;
    }

    // ---- dispatch ----

    protected override string UpdateServer() => state switch
    {
        StateIdle => UpdateServer_IDLE(),
        StateMoving => UpdateServer_MOVING(),
        StateCasting => UpdateServer_CASTING(),
        StateAttacking => UpdateServer_ATTACKING(),
        StateStunned => UpdateServer_STUNNED(),
        StateTrading => UpdateServer_TRADING(),
        StateCrafting => UpdateServer_CRAFTING(),
        StateDead => UpdateServer_DEAD(),
        _ => InvalidState(),
    };

    string InvalidState()
    {
        Log.Error("invalid state:" + state);
        return StateIdle;
    }

    void ResetMovement() => movement?.Reset();

    /// <summary>
    /// Cancels the cast only. The ship keeps sailing unless the caller also calls ResetMovement.
    /// </summary>
    void CancelCastAndReset() => skills?.CancelCast();

    bool PrimaryOnCooldown() => skills != null && skills.skills.Count > 0 && skills.skills[0].IsOnCooldown(Now);

    /// <summary>
    /// With the last combat at 100, the ship counts as attacking until just before 103. From 103 on
    /// it is idle, unless the skill in slot 0 is still reloading.
    /// </summary>
    string AttackingOrIdle() => PrimaryOnCooldown() || Now < lastCombatTime + CombatLingerSeconds ? StateAttacking : StateIdle;

    /// <summary>Uses the requested skill; true when a cast was started, and the repair flag when it was a repair.</summary>
    bool UseRequestedSkill(bool clearNextTargetOnFailure, out bool wasRepair)
    {
        // Callers must have seen EventSkillRequest answer true, since the index is used unchecked
        // here. False covers three outcomes: a repair, a failed check and a skill applied at once.
        var index = skills!.currentSkill;
        var skill = skills.skills[index];
        wasRepair = skill.data is TargetHealSkill;
        if (wasRepair)
        {
            // A repair skips the distance check and any cast time, and its request is dropped
            // whether or not the checks pass.
            if (skills.CastCheckSelf(skill, true) && skills.CastCheckTarget(skill)) ApplyRepairAtOnce(index, skill);
            skills.currentSkill = -1;
            return false;
        }
        if (!skills.CastCheckSelf(skill, true) || !skills.CastCheckTarget(skill) || !skills.CastCheckDistance(skill, out _))
        {
            skills.currentSkill = -1;
            if (clearNextTargetOnFailure) nextTarget = null;
            return false;
        }
        attacking = skill.data is DamageSkill;
        // currentSkill stays set for a real cast, because CASTING reads it on every run to find
        // the skill.
        if (skill.castTime > 0)
        {
            skills.StartCast(skill);
            return true;
        }
        ApplyAtOnce(index, skill);
        return false;
    }

    void ApplyRepairAtOnce(int index, Skill skill)
    {
        skill.Apply(this);
        if (mana != null) mana.current -= skill.manaCosts;
        skill.cooldownEnd = Now + skills!.EffectiveCooldown(skill);
        // The index is checked after Apply, so a list that has become shorter is not written past
        // its end. At time 50 with a cooldown of 8, the slot gets a cooldownEnd of 58.
        if (index < skills.skills.Count) skills.skills[index] = skill;
        skills.SendCastFinished(skill);
    }

    void ApplyAtOnce(int index, Skill skill)
    {
        if (index < skills!.skills.Count)
        {
            skill.Apply(this);
            skills.SendCastFinished(skill);
            if (mana != null) mana.current -= skill.manaCosts;
            skill.cooldownEnd = Now + skills.EffectiveCooldown(skill);
            skills.skills[index] = skill;
            // The attacking flag is cleared just below, so this time stamp is what keeps the ship
            // in ATTACKING after an instant shot.
            if (skill.data is DamageSkill) lastCombatTime = Now;
        }
        attacking = false;
        skills.currentSkill = -1;
        UseNextTargetIfAny();
    }

    // ---- handlers ----

    string UpdateServer_IDLE()
    {
        // Events tested after the first match are not asked, so their tokens wait. A cancel that
        // arrives together with a stun is left alone by STUNNED and taken once the ship is idle
        // again.
        if (EventDied()) { attacking = false; return StateDead; }
        if (EventStunned()) { attacking = false; ResetMovement(); return StateStunned; }
        if (EventCancelAction()) { attacking = false; return StateIdle; }
        if (EventTradeStarted(out var inviter)) { attacking = false; CancelCastAndReset(); target = inviter; return StateTrading; }
        if (EventCraftingStarted()) { attacking = false; CancelCastAndReset(); return StateCrafting; }
        if (EventSkillRequest() && !IsMounted)
        {
            // Stored before the skill is tried; a failed check clears it again, except for a
            // repair. MOVING does not touch nextTarget.
            nextTarget = target;
            if (UseRequestedSkill(clearNextTargetOnFailure: true, out var wasRepair)) return StateCasting;
            if (wasRepair) return StateIdle;
        }
        else
        {
            // Throws away a respawn request from a living captain. Left in the set, it would
            // revive the ship as soon as a later death allowed it.
            EventRespawn();
            if (EventTargetDied() || EventTargetDisappeared()) attacking = false;
        }
        return AttackingOrIdle();
    }

    string UpdateServer_MOVING()
    {
        if (EventDied()) { attacking = false; return StateDead; }
        if (EventStunned()) { attacking = false; ResetMovement(); return StateStunned; }
        // Stopping does not clear the attacking flag, and a cancel in the same run is left for
        // IDLE.
        if (EventMoveEnd()) return StateIdle;
        if (EventCancelAction()) { attacking = false; return StateIdle; }
        if (EventTradeStarted(out var inviter)) { CancelCastAndReset(); ResetMovement(); target = inviter; return StateTrading; }
        if (EventCraftingStarted()) { CancelCastAndReset(); ResetMovement(); return StateCrafting; }
        if (EventSkillRequest() && !IsMounted)
        {
            // A cast may start under way, without stopping the ship. A skill applied at once, or
            // refused, leaves it in MOVING.
            if (UseRequestedSkill(clearNextTargetOnFailure: false, out _)) return StateCasting;
            if (skills != null) skills.currentSkill = -1;
            return StateMoving;
        }
        EventRespawn();
        if (EventTargetDied() || EventTargetDisappeared()) attacking = false;
        return StateMoving;
    }

    string UpdateServer_CASTING()
    {
        if (EventDied()) { attacking = false; UseNextTargetIfAny(); return StateDead; }
        if (EventStunned())
        {
            skills?.CancelCast(!continueCastAfterStunned);
            attacking = false;
            ResetMovement();
            return StateStunned;
        }
        // Sailing breaks off a repair but no other cast.
        if (RequestedSkillIsRepair() && movement != null && movement.IsMoving())
        {
            CancelCastAndReset();
            attacking = false;
            return StateIdle;
        }
        if (EventCancelAction()) { attacking = false; CancelCastAndReset(); UseNextTargetIfAny(); return StateIdle; }
        if (EventTradeStarted(out var inviter)) { CancelCastAndReset(); ResetMovement(); target = inviter; nextTarget = null; return StateTrading; }
        // A dead target ends the attack even when the skill's cancelCastIfTargetDied is off and
        // the cast itself runs on.
        var targetDied = EventTargetDied();
        if (targetDied) attacking = false;
        if ((EventTargetDisappeared() || targetDied) && EventSkillRequest() && skills!.skills[skills.currentSkill].cancelCastIfTargetDied)
        {
            CancelCastAndReset();
            return StateIdle;
        }
        // Without a target this event is false, so a skill cast on no target is not cancelled for
        // distance.
        if (EventTargetTooFarToAttack()) { CancelCastAndReset(); attacking = false; UseNextTargetIfAny(); return StateIdle; }
        if (EventSkillFinished())
        {
            var skill = skills!.skills[skills.currentSkill];
            skills.FinishCast(skill);
            if (skill.data is DamageSkill) lastCombatTime = Now;
            skills.currentSkill = -1;
            UseNextTargetIfAny();
            return attacking || PrimaryOnCooldown() || Now < lastCombatTime + CombatLingerSeconds ? StateAttacking : StateIdle;
        }
        EventRespawn();
        crafting?.TakeRequest();
        // If the request has been withdrawn meanwhile, the ship goes back to IDLE instead of
        // waiting for a cast that cannot finish.
        return EventSkillRequest() ? StateCasting : StateIdle;
    }

    bool RequestedSkillIsRepair() => EventSkillRequest() && IsRepairName(skills!.skills[skills.currentSkill].name);

    /// <summary>
    /// Goes by the skill's name, not its type as UseRequestedSkill does, and case matters:
    /// "HullRepair" is a repair, "hullrepair" is not.
    /// </summary>
    static bool IsRepairName(string name) => name == "repairRepairTest" || name.Contains("Repair", StringComparison.Ordinal);

    string UpdateServer_ATTACKING()
    {
        if (EventDied()) { attacking = false; return StateDead; }
        if (EventStunned()) { attacking = false; ResetMovement(); return StateStunned; }
        if (EventMoveStart()) return StateMoving;
        if (EventCancelAction()) { attacking = false; return StateIdle; }
        // The IDLE handler does the work in this same run, so the request does not wait for a
        // state change.
        if (EventSkillRequest()) return UpdateServer_IDLE();
        // A target sunk by the shot that ended the cast (or by anyone meanwhile) ends the attack, as
        // in IDLE and MOVING: nothing else would, and the ship would stay ATTACKING, its hold and
        // cannons locked, until it sailed or cancelled.
        if (EventTargetDied() || EventTargetDisappeared()) attacking = false;
        // The 3 seconds after the last combat hold here too: otherwise IDLE and ATTACKING would
        // alternate every frame until they pass.
        return attacking ? StateAttacking : AttackingOrIdle();
    }

    string UpdateServer_STUNNED()
    {
        if (EventDied()) return StateDead;
        return EventStunned() ? StateStunned : StateIdle;
    }

    string UpdateServer_TRADING()
    {
        if (EventDied()) { trading?.Cleanup(); return StateDead; }
        if (EventStunned()) { CancelCastAndReset(); ResetMovement(); trading?.Cleanup(); return StateStunned; }
        // Movement is stopped and the trade goes on. The exits from this state call Cleanup first,
        // and a new one must do so too.
        if (EventMoveStart()) { ResetMovement(); return StateTrading; }
        // The target is the trade partner, so his death or disappearance ends the trade.
        if (EventCancelAction() || EventTargetDisappeared() || EventTargetDied() || EventTradeDone())
        {
            trading?.Cleanup();
            return StateIdle;
        }
        EventRespawn();
        crafting?.TakeRequest();
        return StateTrading;
    }

    string UpdateServer_CRAFTING()
    {
        if (EventDied()) return StateDead;
        if (EventStunned()) { ResetMovement(); return StateStunned; }
        if (EventMoveStart()) { ResetMovement(); return StateCrafting; }
        // Craft is called only on this way out; death or a stun leaves the state without it.
        if (EventCraftingDone()) { crafting!.Craft(); return StateIdle; }
        // Discards the cancel: crafting runs to its end time, and the token must not cancel
        // something later.
        EventCancelAction();
        EventRespawn();
        crafting?.TakeRequest();
        return StateCrafting;
    }

    string UpdateServer_DEAD()
    {
        if (EventRespawn())
        {
            // The token is already spent here. If respawning is allowed at 200, a request at 198
            // is lost and the captain must ask again.
            if (Now < respawnAllowedAt) return StateDead;
            movement?.Warp(RespawnPoint());
            Revive(0.5f);
            return StateIdle;
        }
        if (EventMoveStart())
        {
            Log.Warning("Player " + Name + " moved while dead. This should not happen.");
            return StateDead;
        }
        EventCancelAction();
        crafting?.TakeRequest();
        return StateDead;
    }
}
