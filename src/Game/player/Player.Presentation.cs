using Zav.Engine.Core;
using Zav.Engine.Input;
using Zav.Engine.Logging;
using Zav.Engine.Rendering;
using Zav.Game.Model;
using Zav.Game.Skills;
using Zav.Game.UI;

namespace Zav.Game.Players;

// What every client does for the ships it sees, and the local captain's own ship for its captain:
// the cancel key, sailing into range before a skill, hiding a sunk ship, and the minimap following
// the local captain.
public partial class Player
{
    public KeyCode cancelActionKey = KeyCode.Escape;
    /// <summary>A skill waiting for a target in range is used within this share of its range.</summary>
    public float attackToMoveRangeRatio = 0.8f;
    /// <summary>Client: the skill queued behind the running cast; -1 for none.</summary>
    public int pendingSkill = -1;
    public PlayerSkillbar? skillbar;
    [NotCloned] bool wasDeadHidden;
    [NotCloned] readonly List<Renderer> deadHiddenRenderers = new();

    PlayerSkills? CaptainSkills => skills as PlayerSkills;

    protected override void UpdateClient()
    {
        switch (state)
        {
            case StateIdle or StateMoving or StateCasting or StateAttacking:
                if (isLocalPlayer)
                {
                    CancelKey();
                    SailIntoSkillRange();
                }
                break;
            case StateStunned:
                if (isLocalPlayer)
                {
                    // Only a ship still under way stops: a reset each frame would send a stop each frame.
                    if (movement != null && movement.IsMoving()) movement.Reset();
                    if (CancelPressed()) RequestCancelAction();
                }
                break;
            case StateTrading or StateCrafting:
                break;
            case StateDead:
                HideWhileDead();
                break;
            default:
                Log.Error("[Player] invalid state:" + state);
                break;
        }
        if (state != StateDead && wasDeadHidden) ShowAfterDeath();
    }

    bool CancelPressed() => !UIUtils.AnyInputActive && InputState.Current.GetKeyDown(cancelActionKey);

    // First the target goes, then a second press cancels what the ship does.
    void CancelKey()
    {
        if (!CancelPressed()) return;
        if (state == StateCasting) RequestCancelAction();
        else if (target != null) RequestTargetSelection(null);
        else RequestCancelAction();
        CaptainSkills?.CancelFollowUpAttack();
    }

    void SailIntoSkillRange()
    {
        if (useSkillWhenCloser == -1 || skills == null) return;
        var index = useSkillWhenCloser;
        if (index < 0 || index >= skills.skills.Count || skills.skills[index].data is SpeedBuffSkill || target == null || !CanAttack(target))
        {
            useSkillWhenCloser = -1;
            return;
        }
        var range = skills.EffectiveCastRange(skills.skills[index], true) * attackToMoveRangeRatio;
        if (Utils.ClosestDistance(this, target) <= range)
        {
            CaptainSkills?.RequestUse(index);
            useSkillWhenCloser = -1;
        }
        else movement?.Navigate(Utils.ClosestPoint(target, Transform.Position), range);
    }

    // Every observer hides a sunk ship's hull once, and brings back exactly what it hid.
    void HideWhileDead()
    {
        if (wasDeadHidden) return;
        foreach (var renderer in GetComponentsInChildren<Renderer>())
        {
            if (!renderer.Enabled) continue;
            renderer.Enabled = false;
            deadHiddenRenderers.Add(renderer);
        }
        wasDeadHidden = true;
    }

    void ShowAfterDeath()
    {
        foreach (var renderer in deadHiddenRenderers)
            if (EngineObject.IsAlive(renderer)) renderer.Enabled = true;
        deadHiddenRenderers.Clear();
        wasDeadHidden = false;
    }

    // The scene's minimap camera shows this captain's map from now on.
    void FollowOnMinimap()
    {
        if (World!.Scene.FindWithTag(MinimapCameraClamped.Tag) is not { } minimap) return;
        if (minimap.GetComponent<CopyPosition>() is { } copy) copy.target = Transform;
        if (minimap.GetComponent<MinimapCameraClamped>() is { } clamped) clamped.target = Transform;
    }

    /// <summary>
    /// Client, the local captain: what follows a finished cast. A click parked during the cast
    /// sails now, else the skill queued behind the cast is tried, else a follow-up shot of the
    /// primary attack comes once the finished skill has reloaded, unless the bar fires it itself.
    /// While the attack is paused nothing follows; the parked click and skill are forgotten anyway.
    /// </summary>
    public void OnSkillCastFinished(Skill skill)
    {
        if (!isLocalPlayer) return;
        if (CaptainSkills is { AutoAttackPaused: false } captainSkills) FollowCast(captainSkills, skill);
        pendingDestinationValid = false;
        pendingSkill = -1;
    }

    void FollowCast(PlayerSkills captainSkills, Skill skill)
    {
        if (pendingDestinationValid) movement?.Navigate(pendingDestination, 0);
        else if (pendingSkill != -1) captainSkills.TryUse(pendingSkill, ignoreState: true);
        else if (skill.followupDefaultAttack && skillbar?.IsSkillAutoEnabled(skill.name) != true)
        {
            var reload = captainSkills.EffectiveCooldown(skill);
            if (reload > 0) captainSkills.ScheduleFollowUpAttack(0, reload);
            else captainSkills.TryUse(0, ignoreState: true);
        }
    }

    public override void OnSelect()
    {
        if (localPlayer is not { } captain || captain == this) return;
        UIServerBoard.Instance?.SelectPartyInviteTarget(this);
        (captain.skills as PlayerSkills)?.CancelFollowUpAttack();
        captain.useSkillWhenCloser = -1;
    }

    public override void OnInteract()
    {
        if (localPlayer is not { } captain || captain == this) return;
        var captainSkills = captain.skills as PlayerSkills;
        captainSkills?.CancelFollowUpAttack();
        if (captain.CanAttack(this) && captainSkills is { skills.Count: > 0 }) captainSkills.TryUse(0, ignoreState: true);
        else captain.movement?.Navigate(Utils.ClosestPoint(this, captain.Transform.Position), captain.interactionRange);
    }
}
