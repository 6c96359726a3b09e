using Zav.Engine.Networking;
using Zav.Game.Model;
using Zav.Game.Players;
using Zav.Game.UI;

namespace Zav.Game.Economy;

/// <summary>
/// The captain's revive of a sunk companion at an NPC that revives: the companion item's health
/// goes back to its template's maximum for the item's revive price. Refusals answer nothing.
/// </summary>
public class PlayerNpcRevive : NetworkBehaviour
{
    public const string ReviveSlotTag = "NpcReviveSlot";

    public Player? player;

    protected override void Awake()
    {
        base.Awake();
        player ??= GetComponent<Player>();
    }

    public void RequestRevive(int index) => SendCommand(CmdRevive, index);

    [Command]
    public void CmdRevive(int index)
    {
        if (NpcServiceCheck.ServingNpc(player, npc => npc.revive != null) == null || player!.inventory is not { } inventory) return;
        if (index < 0 || index >= inventory.slots.Count) return;
        var slot = inventory.slots[index];
        if (slot.amount <= 0 || slot.item.data is not SummonableItem { summonPrefab: { } prefab } summonable || slot.item.summonedHealth != 0) return;
        if (prefab.Template?.GetComponent<Health>() is not { } templateHealth) return;
        var price = summonable.revivePrice;
        if (price < 0 || player.gold < price) return;
        player.gold -= price;
        slot.item.summonedHealth = MaximumOf(templateHealth);
        inventory.slots[index] = slot;
    }

    // A template without a level component counts at level 1, as a fresh item's companion does.
    static int MaximumOf(Health health) => health.level != null ? health.max : health.baseHealth.Get(1);

    // ---- client: the slot of the revival desk ----

    public override void OnStartLocalPlayer()
    {
        DragDropMessages.Receive(World!, nameof(OnDragAndDrop_InventorySlot_NpcReviveSlot), OnDragAndDrop_InventorySlot_NpcReviveSlot);
        DragDropMessages.Receive(World!, nameof(OnDragAndClear_NpcReviveSlot), OnDragAndClear_NpcReviveSlot);
    }

    public override void OnStopLocalPlayer()
    {
        DragDropMessages.Forget(World!, nameof(OnDragAndDrop_InventorySlot_NpcReviveSlot));
        DragDropMessages.Forget(World!, nameof(OnDragAndClear_NpcReviveSlot));
    }

    /// <summary>[inventory index, revival slot]: a companion item becomes the one to revive.</summary>
    public void OnDragAndDrop_InventorySlot_NpcReviveSlot(int[] slotIndices)
    {
        if (slotIndices.Length < 1 || player?.inventory is not { } inventory) return;
        var index = slotIndices[0];
        if (index < 0 || index >= inventory.slots.Count || inventory.slots[index] is not { amount: > 0 } slot) return;
        if (ScriptableItem.TryGetValue(slot.item.hash, out var data) && data is SummonableItem)
            NpcReviveSelection.Current.itemIndex = index;
    }

    public void OnDragAndClear_NpcReviveSlot(int slotIndex) => NpcReviveSelection.Current.itemIndex = -1;
}
