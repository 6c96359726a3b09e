using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Game.Model;
using Zav.Game.Players;
using Zav.Game.Skills;

namespace Zav.Game.MovementSystems;

/// <summary>
/// A summoned companion that carries its owner: it has no movement of its own, sits where the
/// owner is, dies with the owner and is removed shortly after its death or as soon as the owner is
/// gone. The owner's mesh is lifted onto its <see cref="seat"/> by the owner's mount control.
/// </summary>
public class Mount : Summonable
{
    /// <summary>Where the rider sits; a child of the template.</summary>
    public Transform? seat;
    /// <summary>Distance within which a click on another's mount walks no closer.</summary>
    public float interactionRange = 4;

    public override bool IsWorthUpdating() => ServerOnly.Check(this, nameof(IsWorthUpdating));

    /// <summary>A mount attacks nothing.</summary>
    public override bool CanAttack(Entity entity) => false;

    protected override string UpdateServer() => state switch
    {
        StateIdle => UpdateServer_IDLE(),
        StateDead => UpdateServer_DEAD(),
        _ => InvalidState(),
    };

    string InvalidState()
    {
        Log.Error("[Mount] invalid state:" + state);
        return StateIdle;
    }

    string UpdateServer_IDLE()
    {
        var rider = owner;
        if (rider == null)
        {
            Remove();
            return StateIdle;
        }
        FollowOwner(rider);
        if (rider.health is { current: 0 } && health != null) health.current = 0;
        return health is { current: 0 } ? StateDead : StateIdle;
    }

    string UpdateServer_DEAD()
    {
        if (owner == null || EventDeathTimeElapsed()) Remove();
        return StateDead;
    }

    protected override void UpdateClient()
    {
        if (state is StateIdle or "MOVING" && owner is { } rider) FollowOwner(rider);
    }

    void FollowOwner(Player rider)
    {
        Transform.Position = rider.Transform.Position;
        Transform.Rotation = rider.Transform.Rotation;
    }

    protected override void LateUpdate()
    {
        base.LateUpdate();
        if (World is not { IsClient: true } || GetComponentInChildren<Engine.Rendering.Animator>() is not { Enabled: true } animator) return;
        var rider = owner;
        animator.SetBool(EntityAnimatorFlags.Moving, health is { current: > 0 } && rider?.movement is { } ridden && ridden.IsMoving());
        animator.SetBool(EntityAnimatorFlags.Dead, state == StateDead);
    }

    /// <summary>Client: another's mount is attacked when it may be, else approached.</summary>
    public override void OnInteract()
    {
        if (!ClientOnly.Check(this, nameof(OnInteract)) || Player.localPlayer is not { } player) return;
        if (player.CanAttack(this) && player.skills is PlayerSkills { skills.Count: > 0 } captainSkills)
        {
            captainSkills.TryUse(0, ignoreState: false);
            return;
        }
        player.movement?.Navigate(Utils.ClosestPoint(this, player.Transform.Position), interactionRange);
    }
}
