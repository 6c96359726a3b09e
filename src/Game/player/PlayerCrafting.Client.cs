using Zav.Engine.Networking;
using Zav.Game.UI;
using Zav.Game.Model;

namespace Zav.Game.Players;

// The owner's side: the ingredient places edited by drag and drop, the craft request, the answers,
// and the way out of "in progress" when the server answers nothing.
public partial class PlayerCrafting
{
    public const string InventorySlotTag = "InventorySlot";
    public const string IngredientSlotTag = "CraftingIngredientSlot";
    /// <summary>Seconds a request may go without the ship in "CRAFTING" before the places unlock.</summary>
    public const double UnansweredSeconds = 2;

    /// <summary>Client: the progress the crafting window shows.</summary>
    public CraftingState state;
    // Client, unscaled time: when the request left, and when the ship was last seen crafting.
    double requestedAt;
    double lastSeenCraftingAt;

    public override void OnStartLocalPlayer()
    {
        DragDropMessages.Receive(World!, nameof(OnDragAndDrop_InventorySlot_CraftingIngredientSlot), OnDragAndDrop_InventorySlot_CraftingIngredientSlot);
        DragDropMessages.Receive(World!, nameof(OnDragAndDrop_CraftingIngredientSlot_CraftingIngredientSlot), OnDragAndDrop_CraftingIngredientSlot_CraftingIngredientSlot);
        DragDropMessages.Receive(World!, nameof(OnDragAndClear_CraftingIngredientSlot), OnDragAndClear_CraftingIngredientSlot);
    }

    public override void OnStopLocalPlayer()
    {
        DragDropMessages.Forget(World!, nameof(OnDragAndDrop_InventorySlot_CraftingIngredientSlot));
        DragDropMessages.Forget(World!, nameof(OnDragAndDrop_CraftingIngredientSlot_CraftingIngredientSlot));
        DragDropMessages.Forget(World!, nameof(OnDragAndClear_CraftingIngredientSlot));
    }

    bool IsPlace(int place) => place >= 0 && place < indices.Count;

    /// <summary>[inventory index, ingredient place]: puts the slot into the place unless it sits in one already.</summary>
    public void OnDragAndDrop_InventorySlot_CraftingIngredientSlot(int[] slotIndices)
    {
        if (state == CraftingState.InProgress || slotIndices.Length < 2 || !IsPlace(slotIndices[1])) return;
        if (indices.Contains(slotIndices[0])) return;
        indices[slotIndices[1]] = slotIndices[0];
        state = CraftingState.None;
    }

    /// <summary>[from place, to place]: swaps the two places.</summary>
    public void OnDragAndDrop_CraftingIngredientSlot_CraftingIngredientSlot(int[] slotIndices)
    {
        if (state == CraftingState.InProgress || slotIndices.Length < 2 || !IsPlace(slotIndices[0]) || !IsPlace(slotIndices[1])) return;
        (indices[slotIndices[0]], indices[slotIndices[1]]) = (indices[slotIndices[1]], indices[slotIndices[0]]);
        state = CraftingState.None;
    }

    /// <summary>A place dragged out into empty space becomes empty.</summary>
    public void OnDragAndClear_CraftingIngredientSlot(int place)
    {
        if (state == CraftingState.InProgress || !IsPlace(place)) return;
        indices[place] = -1;
        state = CraftingState.None;
    }

    /// <summary>Client: sends the places with the recipe they make; the places lock until an answer.</summary>
    public void RequestCraft(string recipeName)
    {
        state = CraftingState.InProgress;
        requestedAt = lastSeenCraftingAt = World!.Clock.UnscaledTime;
        SendCommand(CmdCraft, recipeName, indices.ToArray());
    }

    [TargetRpc]
    public void TargetCraftingSuccess() => state = CraftingState.Success;

    [TargetRpc]
    public void TargetCraftingFailed() => state = CraftingState.Failed;

    protected override void Update()
    {
        base.Update();
        if (isLocalPlayer && state == CraftingState.InProgress) UnlockWhenUnanswered();
    }

    // The server answers a refused or interrupted craft with nothing: once the ship has not been
    // crafting for the whole grace time since the request (or since it last was), the places unlock.
    void UnlockWhenUnanswered()
    {
        var now = World!.Clock.UnscaledTime;
        if (player?.state == Player.StateCrafting) lastSeenCraftingAt = now;
        if (now - Math.Max(requestedAt, lastSeenCraftingAt) >= UnansweredSeconds) state = CraftingState.None;
    }
}
