using Zav.Engine.Core;
using Zav.Game.Model;
using Zav.Game.MovementSystems;

namespace Zav.Game.Players;

// The captain's pet and mount as the rest of the ship sees them: summoning through the item
// uses, the mount's speed and seat, and the companions' state kept in their slots whenever the
// captain is saved or leaves.
public partial class Player
{
    public PlayerPetControl? petControl;
    public PlayerMountControl? mountControl;

    /// <summary>The captain rides a living mount: the ship sails at <see cref="MountSpeed"/> and skill requests wait.</summary>
    public bool IsMounted => mountControl != null && mountControl.IsMounted();

    /// <summary>The ridden mount's speed; 0 while not mounted.</summary>
    public float MountSpeed => mountControl?.MountSpeed ?? 0;

    /// <summary>The mount's speed while mounted, else the ship's own.</summary>
    public override float speed => IsMounted ? MountSpeed : base.speed;

    public bool HasActivePet => petControl?.activePet != null;

    public void AddPetHealth(int amount)
    {
        if (petControl?.activePet?.health is { } health) health.current += amount;
    }

    public SceneObject? ActiveMount => mountControl?.activeMount?.SceneObject;

    public void SummonPet(PetItem pet, int inventoryIndex)
    {
        if (petControl != null) petControl.Summon(pet, inventoryIndex);
        else MissingSibling(nameof(SummonPet));
    }

    public void SummonMount(MountItem mount, int inventoryIndex)
    {
        if (mountControl != null) mountControl.Summon(mount, inventoryIndex);
        else MissingSibling(nameof(SummonMount));
    }

    public void Dismount() => mountControl?.Dismount();

    /// <summary>Server: the active pet's and mount's current state into their slots, before the captain is saved.</summary>
    public void SyncCompanionsToItems()
    {
        if (!ServerOnly.IsActive(this)) return;
        petControl?.activePet?.SyncToOwnerItem();
        mountControl?.activeMount?.SyncToOwnerItem();
    }

    /// <summary>Server: the companions leave with their state written back (the captain leaves or another session takes the ship).</summary>
    public void UnsummonCompanions()
    {
        if (!ServerOnly.IsActive(this)) return;
        petControl?.UnsummonWithWriteBack();
        mountControl?.Dismount();
    }

    public override void OnStopServer()
    {
        UnsummonCompanions();
        base.OnStopServer();
    }
}
