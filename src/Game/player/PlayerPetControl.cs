using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Networking;
using Zav.Game.Model;
using Zav.Game.MovementSystems;

namespace Zav.Game.Players;

/// <summary>
/// The captain's link to the summoned pet: the active pet, the spot on the ship's left where it
/// keeps station, unsummoning, the captain's victims handed to it and its experience from the
/// captain's kills (a pet's own hits and kills reach the captain's combat too).
/// </summary>
public class PlayerPetControl : NetworkBehaviour
{
    /// <summary>The half width assumed for a ship without a hull collider.</summary>
    public const float DefaultHalfWidth = 1.5f;
    /// <summary>A kill's experience is balanced over at most this many levels between pet and victim.</summary>
    public const int MaxRewardLevelDifference = 20;

    public Player? player;
    public PlayerInventory? inventory;

    [SyncOrder(1)] readonly SyncVar<Pet?> activePetValue = new();

    /// <summary>The pet that is out; none once its object is gone.</summary>
    public Pet? activePet
    {
        get => EngineObject.IsAlive(activePetValue.Value) ? activePetValue.Value : null;
        set => activePetValue.Value = value;
    }

    protected override void Awake()
    {
        base.Awake();
        player ??= GetComponent<Player>();
        if (GetComponent<Combat>() is { } combat)
        {
            combat.onDamageDealtTo.AddListener(OnDamageDealtTo);
            combat.onKilledEnemy.AddListener(OnKilledEnemy);
        }
    }

    /// <summary>The pet's station spot: the ship's left, twice the hull's half width from its centre.</summary>
    public Vector3 petDestination => PetDestinationOf(player!);

    public static Vector3 PetDestinationOf(Player captain)
    {
        var transform = captain.Transform;
        var halfWidth = captain.entityCollider is { } hull ? hull.Bounds.Extents.X : DefaultHalfWidth;
        return transform.Position - transform.Right * (2 * halfWidth);
    }

    /// <summary>A pet is out and both the captain and the pet are idle or sailing.</summary>
    public bool CanUnsummon() =>
        activePet is { } pet && player != null
        && player.state is Entity.StateIdle or Player.StateMoving
        && pet.state is Entity.StateIdle or Pet.StateMoving;

    /// <summary>Client: asks the server to unsummon the pet.</summary>
    public void RequestUnsummon() => SendCommand(CmdUnsummon);

    /// <summary>Removes the pet (which writes its state back) when <see cref="CanUnsummon"/> holds; otherwise nothing.</summary>
    [Command]
    public void CmdUnsummon()
    {
        if (CanUnsummon()) activePet!.Remove();
    }

    // ---- summoning ----

    /// <summary>Server: brings out the slot's pet at the pet spot with the slot's level, experience and health.</summary>
    public void Summon(PetItem item, int inventoryIndex)
    {
        if (!ServerOnly.Check(this, nameof(Summon)) || player == null || inventory == null) return;
        if (item.summonPrefab?.Template is not { } template || inventoryIndex < 0 || inventoryIndex >= inventory.slots.Count)
        {
            player.WarnRateLimited("summon-pet", $"[PlayerPetControl] {player.Name}: no pet to summon from slot {inventoryIndex}; ignored.");
            return;
        }
        var slot = inventory.slots[inventoryIndex];
        var obj = template.Instantiate(petDestination, Quaternion.Identity);
        obj.Name = template.Name;
        var pet = obj.GetComponent<Pet>()!;
        pet.owner = player;
        CompanionSpawning.Restore(pet, slot.item);
        if (pet.experience != null) pet.experience.current = Math.Max(0, slot.item.summonedExperience);
        if (!CompanionSpawning.Spawn(pet, player)) return;
        activePet = pet;
        slot.item.summoned = obj;
        inventory.slots[inventoryIndex] = slot;
    }

    /// <summary>Server: the pet's last state into its slot, then it leaves with the captain.</summary>
    public void UnsummonWithWriteBack()
    {
        if (ServerOnly.IsActive(this) && activePet is { } pet) pet.Remove();
    }

    // ---- the captain's combat ----

    /// <summary>Server: the captain's victim is offered to the pet while it joins the captain's attacks.</summary>
    public void OnDamageDealtTo(Entity victim)
    {
        if (!ServerOnly.Check(this, nameof(OnDamageDealtTo))) return;
        if (activePet is { autoAttack: true } pet) pet.OnAggro(victim);
    }

    /// <summary>Server: a monster the captain (or the pet) sank gives the pet its balanced experience, written to its slot.</summary>
    public void OnKilledEnemy(Entity victim)
    {
        if (!ServerOnly.Check(this, nameof(OnKilledEnemy))) return;
        if (victim is not Monster monster || activePet is not { experience: { } experience } pet) return;
        var reward = Experience.BalanceExperienceReward(monster.rewardExperience, pet.level?.current ?? 1, monster.level?.current ?? 1, MaxRewardLevelDifference);
        experience.current += reward;
        pet.SyncToOwnerItem();
    }
}
