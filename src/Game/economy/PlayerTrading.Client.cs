using Zav.Game.UI;

namespace Zav.Game.Economy;

// The owner's drops on the trade window: an inventory stack onto an offer slot offers it, an
// offer slot dragged into empty space clears it.
public partial class PlayerTrading
{
    public const string InventorySlotTag = "InventorySlot";
    public const string TradingSlotTag = "TradingSlot";

    public override void OnStartLocalPlayer()
    {
        DragDropMessages.Receive(World!, nameof(OnDragAndDrop_InventorySlot_TradingSlot), OnDragAndDrop_InventorySlot_TradingSlot);
        DragDropMessages.Receive(World!, nameof(OnDragAndClear_TradingSlot), OnDragAndClear_TradingSlot);
    }

    public override void OnStopLocalPlayer()
    {
        DragDropMessages.Forget(World!, nameof(OnDragAndDrop_InventorySlot_TradingSlot));
        DragDropMessages.Forget(World!, nameof(OnDragAndClear_TradingSlot));
    }

    /// <summary>[inventory index, offer slot]: offers a tradable stack (the server checks it again).</summary>
    public void OnDragAndDrop_InventorySlot_TradingSlot(int[] slotIndices)
    {
        if (slotIndices.Length < 2 || inventory == null) return;
        var index = slotIndices[0];
        if (index < 0 || index >= inventory.slots.Count || inventory.slots[index] is not { amount: > 0 } slot || !slot.item.tradable) return;
        RequestOfferItem(index, slotIndices[1]);
    }

    public void OnDragAndClear_TradingSlot(int offerIndex) => RequestClearOfferItem(offerIndex);
}
