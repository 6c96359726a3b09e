using Zav.Engine.Core;
using Zav.Engine.Networking;
using Zav.Game.Model;
using Zav.Game.Players;

namespace Zav.Game.MovementSystems;

/// <summary>
/// A companion a captain brings out of an inventory item (a pet or a mount). It knows its owner
/// and writes its state (health, level; pets also experience) back into the owner's slot that
/// holds its item, found by the live link stored in the slot's item, so the state survives
/// unsummoning, death and logout.
/// </summary>
public abstract class Summonable : Entity, IOwnedCompanion
{
    [SyncOrder(1)] readonly SyncVar<Player?> ownerValue = new();

    /// <summary>Seconds from death until the companion is removed.</summary>
    public float deathTime = 2;
    /// <summary>Server: network time of the removal.</summary>
    public double deathTimeEnd;

    // A dying companion writes back at its death and again when it is removed: its stack may lose one item per death only.
    [NotCloned] bool deathCountedInSlot;

    /// <summary>The captain who summoned it; none once that ship is gone.</summary>
    public Player? owner
    {
        get => EngineObject.IsAlive(ownerValue.Value) ? ownerValue.Value : null;
        set => ownerValue.Value = value;
    }

    protected override void Awake()
    {
        base.Awake();
        health?.onEmpty.AddListener(OnHealthEmpty);
    }

    /// <summary>The slot with this companion's state written in; a death lowers a "lost when it dies" stack once.</summary>
    public virtual ItemSlot SyncStateToItemSlot(ItemSlot slot)
    {
        var current = health?.current ?? 0;
        slot.item.summonedHealth = current;
        slot.item.summonedLevel = level?.current ?? slot.item.summonedLevel;
        if (current > 0) deathCountedInSlot = false;
        else if (slot.item.data is SummonableItem { removeItemIfDied: true } && !deathCountedInSlot)
        {
            slot.DecreaseAmount(1);
            deathCountedInSlot = true;
        }
        return slot;
    }

    /// <summary>The owner's inventory slot whose item links to this companion; -1 for none.</summary>
    public int GetOwnerItemIndex()
    {
        if (owner?.inventory is not { } inventory) return -1;
        var slots = inventory.slots;
        for (var i = 0; i < slots.Count; i++)
            if (slots[i].amount > 0 && ReferenceEquals(slots[i].item.summoned, SceneObject)) return i;
        return -1;
    }

    /// <summary>Server: writes the state into the linked slot; nothing without an owner or a slot that still links here.</summary>
    public void SyncToOwnerItem() => WriteToOwnerItem(unlink: false);

    /// <summary>Server: the last write-back of a companion leaving the world; the slot forgets the link.</summary>
    protected void SyncToOwnerItemAndUnlink() => WriteToOwnerItem(unlink: true);

    void WriteToOwnerItem(bool unlink)
    {
        if (!ServerOnly.Check(this, nameof(SyncToOwnerItem))) return;
        var index = GetOwnerItemIndex();
        if (index < 0) return;
        var slots = owner!.inventory!.slots;
        var slot = SyncStateToItemSlot(slots[index]);
        if (unlink) slot.item.summoned = null;
        slots[index] = slot;
    }

    /// <summary>Server: removes the companion from every client; its removal writes the state back.</summary>
    public void Remove()
    {
        if (!ServerOnly.Check(this, nameof(Remove))) return;
        NetworkServer.For(World!).Destroy(SceneObject);
    }

    public override void OnStopServer()
    {
        SyncToOwnerItemAndUnlink();
        base.OnStopServer();
    }

    /// <summary>Server: the entity's death (target cleared), the time of removal, the state written back.</summary>
    public override void OnDeath()
    {
        if (!ServerOnly.Check(this, nameof(OnDeath))) return;
        base.OnDeath();
        deathTimeEnd = NetworkTime.TimeOf(World!) + deathTime;
        SyncToOwnerItem();
    }

    void OnHealthEmpty()
    {
        if (World is { IsServer: true }) OnDeath();
    }

    protected bool EventDeathTimeElapsed() => state == StateDead && NetworkTime.TimeOf(World!) >= deathTimeEnd;
}
