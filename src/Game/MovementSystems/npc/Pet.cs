using System.Numerics;
using Zav.Engine.Networking;
using Zav.Engine.Physics;
using Zav.Game.Model;
using Zav.Game.Players;

namespace Zav.Game.MovementSystems;

/// <summary>
/// A summoned companion that sails beside its owner: it keeps station on the owner's left, takes
/// up the owner's attackers (while <see cref="defendOwner"/> is set) and the owner's victims
/// (while <see cref="autoAttack"/> is set), casts its own skills, chases within a leash round the
/// pet spot and is warped back when it falls too far behind. It ticks every server frame,
/// observed or not, since it must follow its owner.
/// </summary>
public partial class Pet : Summonable
{
    public const string StateMoving = "MOVING";
    public const string StateCasting = "CASTING";
    /// <summary>A newcomer takes over a target only when it is nearer than this share of the target's distance.</summary>
    public const float TargetSwitchShare = 0.8f;

    public Experience? experience;
    /// <summary>The sprite path of the pet's picture in the status window.</summary>
    public string portraitIcon = "";
    /// <summary>Beyond this distance from the pet spot the pet sails back.</summary>
    public float returnDistance = 25;
    /// <summary>A target farther than this from the pet spot is given up.</summary>
    public float followDistance = 20;
    /// <summary>Beyond this distance from the pet spot the pet is warped onto it.</summary>
    public float teleportDistance = 30;
    /// <summary>The pet approaches a target to this share of the skill's cast range.</summary>
    public float attackToMoveRangeRatio = 0.8f;

    [SyncOrder(1)] readonly SyncVar<bool> defendOwnerValue = new(true);
    [SyncOrder(2)] readonly SyncVar<bool> autoAttackValue = new(true);

    /// <summary>Takes up whoever attacks the owner.</summary>
    public bool defendOwner
    {
        get => defendOwnerValue.Value;
        set => defendOwnerValue.Value = value;
    }

    /// <summary>Joins the owner's attacks.</summary>
    public bool autoAttack
    {
        get => autoAttackValue.Value;
        set => autoAttackValue.Value = value;
    }

    PetSkills? PetSkillSet => skills as PetSkills;

    /// <summary>The owner's station spot for the pet, or the pet's own position without an owner.</summary>
    public Vector3 PetSpot => owner is { } captain ? PlayerPetControl.PetDestinationOf(captain) : Transform.Position;

    /// <summary>The owner's speed while it has one, so the pet keeps up.</summary>
    public override float speed => owner is { } captain ? captain.speed : base.speed;

    public override bool IsWorthUpdating() => ServerOnly.Check(this, nameof(IsWorthUpdating));

    // ---- commands (the networking layer accepts them only from the owner's connection) ----

    /// <summary>Client: asks the server to set the auto-attack flag.</summary>
    public void RequestSetAutoAttack(bool value) => SendCommand(CmdSetAutoAttack, value);

    /// <summary>Client: asks the server to set the defend-owner flag.</summary>
    public void RequestSetDefendOwner(bool value) => SendCommand(CmdSetDefendOwner, value);

    [Command]
    public void CmdSetAutoAttack(bool value) => autoAttack = value;

    [Command]
    public void CmdSetDefendOwner(bool value) => defendOwner = value;

    // ---- state written back ----

    public override ItemSlot SyncStateToItemSlot(ItemSlot slot)
    {
        slot = base.SyncStateToItemSlot(slot);
        if (experience != null) slot.item.summonedExperience = experience.current;
        return slot;
    }

    // ---- targeting ----

    /// <summary>Server: an entity turned hostile; it becomes the target, or replaces one clearly farther away.</summary>
    public override void OnAggro(Entity entity)
    {
        if (World is not { IsServer: true }) return;
        base.OnAggro(entity);
        if (!CanAttack(entity)) return;
        if (target == null)
        {
            target = entity;
            return;
        }
        var position = Transform.Position;
        if (Vector3.Distance(position, target.Transform.Position) * TargetSwitchShare > Vector3.Distance(position, entity.Transform.Position))
            target = entity;
    }

    /// <summary>Monsters and NPC ships, other captains, and other captains' pets and mounts.</summary>
    public override bool CanAttack(Entity entity)
    {
        if (!base.CanAttack(entity)) return false;
        return entity switch
        {
            Monster => true,
            Player captain => captain != owner,
            Summonable companion => companion.owner != owner,
            _ => false,
        };
    }
}
