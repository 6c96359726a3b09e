/*
 * Turns clicks, keys and marked skillbar slots into skill commands, after checking on the client
 * whether the cast can work. A click enters through TryUse, which sends CmdUse, remembers the
 * skill for later or shows a warning. AutoAttackLoop starts with the local player and runs
 * AutoAttackTick, which fires the marked slots at the current target. Both paths share
 * `attackEngaged` and the pause fields: StopAttackingLocally sets the pause, and a click on a
 * damage skill, a new target or ResumeAutoAttack lifts it. The checks here only spare useless
 * requests, as the commands test again on the server.
 */
using System.Collections;
using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Engine.Routines;
using Zav.Engine.Time;
using Zav.Game.Model;
using Zav.Game.Players;

namespace Zav.Game.Skills;

// The owning client's front end of the skills: what a click on a skill does, the auto-attack of
// the slots marked for it, the throttled warnings, the follow-up shot and the stop-attack control.
public partial class PlayerSkills
{
    public const string OutOfRangeNotice = "LOC:skill_out_of_range";
    public const string NoCannonsNotice = "LOC:skill_no_cannons_fitted";
    public const string NoHarpoonNotice = "LOC:skill_no_harpoon_ammo";
    public const float NoticeSeconds = 5;
    public const float OutOfRangeRepeatSeconds = 2.5f;
    public const float NoCannonsRepeatSeconds = 3;
    public const float NoHarpoonRepeatSeconds = 2.5f;
    public const float AutoFireSpacingSeconds = 0.2f;

    // Shared by every captain of a client, as the warnings are one screen's.
    static readonly WorldLocal<double> nextOutOfRangeWarnTime = new();
    static readonly WorldLocal<double> nextNoCannonWarnTime = new();

    [NotCloned] double nextNoHarpoonWarnTime;
    /// <summary>
    /// Indexed by skill, not by slot: the game time before which the auto-attack does not send that
    /// skill again.
    /// </summary>
    [NotCloned] public double[] autoNextFire = [];
    [NotCloned] public bool autoAttackPaused;
    [NotCloned] public bool attackEngaged;
    [NotCloned] public Entity? pausedAttackTarget;
    [NotCloned] Routine? followUp;

    Player? Captain => entity as Player;

    public override void OnStartLocalPlayer()
    {
        base.OnStartLocalPlayer();
        _powderSkill = LastLearned<PowderBuffSkill>() ?? _powderSkill;
        _shieldSkill = LastLearned<ShieldBuffSkill>() ?? _shieldSkill;
        StartRoutine(AutoAttackLoop());
    }

    /// <summary>
    /// Later matches overwrite earlier ones, so the last in the list wins. Only the definition's
    /// type is tested, not the skill's level.
    /// </summary>
    T? LastLearned<T>() where T : ScriptableSkill
    {
        T? found = null;
        foreach (var skill in skills)
            if (ScriptableSkill.TryGetValue(skill.hash, out var data) && data is T wanted) found = wanted;
        return found;
    }

    bool OnClient(string operation)
    {
        if (World is { IsClient: true }) return true;
        Log.Warning($"[PlayerSkills] {operation} called without an active client; ignored.");
        return false;
    }

    /// <summary>Client: what a click or key on a skill does.</summary>
    public void TryUse(int skillIndex, bool ignoreState)
    {
        if (!OnClient(nameof(TryUse)) || !ValidIndex(skillIndex) || Captain is not { } player) return;
        var skill = skills[skillIndex];
        var data = skill.data;
        if (data is TargetProjectileSkill && TargetProjectileSkill.BlockedByNoHarpoons(player))
        {
            Forget(player, skillIndex);
            WarnNoHarpoon();
            return;
        }
        // When the self check fails, a remembered use of this skill is dropped as well, so that it
        // does not go off later by itself.
        if (data is SpeedBuffSkill && !CastCheckSelf(skill, true))
        {
            Forget(player, skillIndex);
            return;
        }
        // Clicking a damage skill counts as a wish to attack, so it ends a pause even if a later
        // check stops this cast.
        if (data is DamageSkill)
        {
            pausedAttackTarget = null;
            autoAttackPaused = false;
            attackEngaged = true;
        }
        // During a cast the click is only stored as the pending skill, and no command is sent;
        // `ignoreState` skips this.
        if (player.state == Player.StateCasting && !ignoreState)
        {
            player.pendingSkill = skillIndex;
            return;
        }
        if (data is TargetProjectileSkill && TargetProjectileSkill.BlockedByNoFittedCannons(player))
        {
            player.useSkillWhenCloser = -1;
            WarnNoCannons();
            return;
        }
        var self = CastCheckSelf(skill, !ignoreState);
        if (!CastCheckTarget(skill)) return;
        var inRange = CastCheckDistance(skill, out _);
        // In range but failing the self check, the skill is remembered in `useSkillWhenCloser`;
        // out of range, that memory is cleared and the player is warned.
        if (self && inRange) SendCommand(CmdUse, skillIndex);
        else if (inRange) player.useSkillWhenCloser = skillIndex;
        else
        {
            player.useSkillWhenCloser = -1;
            WarnOutOfRange();
        }
    }

    static void Forget(Player player, int skillIndex)
    {
        if (player.useSkillWhenCloser == skillIndex) player.useSkillWhenCloser = -1;
        if (player.pendingSkill == skillIndex) player.pendingSkill = -1;
    }

    /// <summary>Client: asks for the skill to be cast through the state machine.</summary>
    public void RequestUse(int skillIndex) => SendCommand(CmdUse, skillIndex);

    /// <summary>Client: asks for a skill without cast time to be applied at once.</summary>
    public void RequestUseImmediate(int skillIndex) => SendCommand(CmdUseImmediate, skillIndex);

    /// <summary>Client: asks for a skill to be raised by one level.</summary>
    public void RequestUpgrade(int skillIndex) => SendCommand(CmdUpgrade, skillIndex);

    // ---- auto-attack ----

    IEnumerator AutoAttackLoop()
    {
        while (true)
        {
            // An exception that left the iterator would end the loop, so a failed tick is logged
            // and the next one still runs. The yield stays outside because C# forbids it in a try
            // block with a catch.
            try { AutoAttackTick(); }
            catch (Exception e) { Log.Warning("[AutoAttack] tick hata: " + e.Message); }
            yield return null;
        }
    }

    public void AutoAttackTick()
    {
        if (Captain is not { skillbar: { } bar } player) return;
        var target = player.target;
        if (autoAttackPaused)
        {
            // The pause outlasts having no target and ends only with a different one: after
            // stopping on A, clearing the target and choosing A again stays paused, while choosing
            // B resumes.
            if (target == null || target == pausedAttackTarget) return;
            autoAttackPaused = false;
            pausedAttackTarget = null;
        }
        if (target == null || target.health is not { current: > 0 } || !player.CanAttack(target) || !bar.HasAutoFlags) return;
        // Indexes shift meaning when the skill list changes length, so the spacing starts afresh
        // with zeros, which block nothing.
        if (autoNextFire.Length != skills.Count) autoNextFire = new double[skills.Count];
        var now = GameTime.Time;
        for (var slot = 0; slot < bar.slots.Length && slot < bar.autoSkills.Length; slot++)
        {
            if (!bar.IsAutoEnabled(slot)) continue;
            var index = GetSkillIndexByName(bar.slots[slot].reference);
            if (index < 0 || now < autoNextFire[index]) continue;
            var skill = skills[index];
            if (skill.level <= 0 || !skill.IsReady() || skill.castTime > 0) continue;
            if (skill.data is TargetProjectileSkill && TargetProjectileSkill.BlockedByNoFittedCannons(player))
            {
                WarnNoCannons();
                continue;
            }
            if (!CastCheckSelf(skill, true) || !CastCheckTarget(skill)) continue;
            if (CastCheckDistance(skill, out _))
            {
                attackEngaged = true;
                // Rockets take the immediate command, which applies them beside a running cast;
                // CmdUse would instead make them the state machine's current skill.
                if (skill.data is RocketAttakSkill) SendCommand(CmdUseImmediate, index);
                else SendCommand(CmdUse, index);
                // Keeps the command from being repeated on every tick before the server's cooldown
                // shows: sent at 10.0, the skill waits until 10.2. It also stops a second slot
                // with the same skill from firing in this tick.
                autoNextFire[index] = now + AutoFireSpacingSeconds;
            }
            else WarnOutOfRange();
        }
    }

    // ---- warnings ----

    void WarnOutOfRange() => Warn(nextOutOfRangeWarnTime, GameTime.Time, OutOfRangeRepeatSeconds, OutOfRangeNotice);

    void WarnNoCannons()
    {
        if (isLocalPlayer) Warn(nextNoCannonWarnTime, GameTime.Time, NoCannonsRepeatSeconds, NoCannonsNotice);
    }

    void WarnNoHarpoon()
    {
        // Unscaled time keeps this spacing independent of the game's time scale, unlike the other
        // warnings.
        var now = GameTime.UnscaledTime;
        if (!isLocalPlayer || now < nextNoHarpoonWarnTime) return;
        nextNoHarpoonWarnTime = now + NoHarpoonRepeatSeconds;
        Show(NoHarpoonNotice);
    }

    /// <summary>
    /// The caller's `next` holds the earliest time for another notice: with a spacing of 2.5, one
    /// shown at 10 silences the rest until 12.5.
    /// </summary>
    static void Warn(WorldLocal<double> next, double now, float spacing, string notice)
    {
        if (now < next.Value) return;
        next.Value = now + spacing;
        Show(notice);
    }

    static void Show(string notice)
    {
        if (NotificationStacks.Registered is { } stack) stack.ShowInfo(notice, NoticeSeconds);
        else Log.Warning("[PlayerSkills] UINotificationText not found to show: " + notice);
    }

    // ---- follow-up and stopping ----

    public void ScheduleFollowUpAttack(int skillIndex, float delay)
    {
        // A follow-up runs through TryUse, which would lift the pause for a damage skill, so none
        // is scheduled while paused. At most one waits: a new one replaces the old.
        if (autoAttackPaused) return;
        CancelFollowUpAttack();
        followUp = StartRoutine(FollowUp(skillIndex, delay));
    }

    IEnumerator FollowUp(int skillIndex, float delay)
    {
        yield return Wait.Seconds(delay);
        // Cleared before TryUse so that the field no longer points to this routine, whose wait is
        // over.
        followUp = null;
        TryUse(skillIndex, ignoreState: true);
    }

    public void CancelFollowUpAttack()
    {
        StopRoutine(followUp);
        followUp = null;
    }

    public void ResumeAutoAttack() => autoAttackPaused = false;

    public bool AutoAttackPaused => autoAttackPaused;

    /// <summary>Client: the stop-attack control; the current target stays, the attack on it pauses.</summary>
    public void StopAttackingLocally()
    {
        if (!isLocalPlayer || Captain is not { } player) return;
        autoAttackPaused = true;
        attackEngaged = false;
        // Remembered so that AutoAttackTick can tell a new target from the one stopped on. If it
        // is null, the next target of any kind ends the pause.
        pausedAttackTarget = player.target;
        player.pendingSkill = -1;
        player.useSkillWhenCloser = -1;
        GetComponent<IAutopilot>()?.StopFromManualInput();
        CancelFollowUpAttack();
        player.RequestCancelAction();
    }

    public bool CanStopAttack
    {
        get
        {
            if (autoAttackPaused || Captain is not { } player) return false;
            if (player.target is not { health.current: > 0 })
            {
                // Reading this property also changes state: without a living target the engagement
                // ends, so it does not carry over to the next target.
                attackEngaged = false;
                return false;
            }
            if (attackEngaged || player.isAttacking) return true;
            return ValidIndex(currentSkill) && skills[currentSkill].data is DamageSkill;
        }
    }
}
