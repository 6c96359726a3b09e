/*
 * Prices the revival of the chosen companion item and sends the request on a click. Update hides
 * the panel when no serving NPC, inventory or PlayerNpcRevive is found, and otherwise redraws the
 * slot from the inventory index held in NpcReviveSelection.Current. The item is looked up again
 * each frame, so a stack that has gone or changed shows on the next one. The click passes the
 * index to PlayerNpcRevive and clears the selection, which sends the next frame down the empty
 * branch.
 */
using System.Globalization;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Economy;
using Zav.Game.Model;

namespace Zav.Game.UI;

/// <summary>
/// The revival desk of an NPC in reach: the companion item dragged onto its slot, its revive price
/// and the button that revives a sunk companion for it.
/// </summary>
public sealed class UINpcRevive : Behaviour
{
    static readonly WorldLocal<UINpcRevive?> first = new();

    public SceneObject? panel;
    public UIInventorySlot? itemSlot;
    public TextLabel? costsText;
    public Button? reviveButton;

    public static UINpcRevive? singleton => World.CurrentOrNull is { } w && first.Get(w) is { IsDestroyed: false } window ? window : null;

    /// <summary>The inventory index on the revival slot, -1 for none: the slot's drop handler writes it.</summary>
    public int itemIndex
    {
        get => NpcReviveSelection.Current.itemIndex;
        set => NpcReviveSelection.Current.itemIndex = value;
    }

    protected override void Awake()
    {
        // The first live window of a world stays registered. A destroyed one reads as null through
        // singleton, so a later window can take its place.
        if (singleton == null) first.Set(World!, this);
    }

    protected override void Update()
    {
        if (panel == null) return;
        if (!UINpcReach.TryGetServingNpc(out var player, out _) || player.inventory is not { } inventory
            || player.GetComponent<PlayerNpcRevive>() is not { } commands)
        {
            panel.SetActive(false);
            return;
        }
        if (!panel.ActiveSelf) return;
        // Copied because the click handler captures it: the request names the item priced in this
        // frame, even if the selection has changed since.
        var index = itemIndex;
        // The range test must precede the indexer, as the selection can outlive the stack it
        // pointed to.
        if (index < 0 || index >= inventory.slots.Count || inventory.slots[index] is not { amount: > 0 } slot || slot.item.data is not SummonableItem summonable)
        {
            UINpcTrading.ClearSlot(itemSlot);
            if (costsText != null) costsText.Text = "0";
            if (reviveButton != null) reviveButton.Interactable = false;
            return;
        }
        ShowItem(slot, summonable);
        if (costsText != null) costsText.Text = summonable.revivePrice.ToString(CultureInfo.InvariantCulture);
        if (reviveButton == null) return;
        // A companion with health left cannot be revived; gold equal to the price is enough.
        reviveButton.Interactable = slot.item.summonedHealth == 0 && player.gold >= summonable.revivePrice;
        reviveButton.OnClick.Set(() =>
        {
            commands.RequestRevive(index);
            itemIndex = -1;
        });
    }

    void ShowItem(ItemSlot slot, SummonableItem summonable)
    {
        if (itemSlot == null) return;
        if (itemSlot.image != null)
        {
            itemSlot.image.Color = Color.White;
            itemSlot.image.Sprite = ItemIcons.Of(summonable);
        }
        if (itemSlot.tooltip != null)
        {
            itemSlot.tooltip.Enabled = true;
            if (itemSlot.tooltip.IsVisible) itemSlot.tooltip.RefreshText(slot.ToolTip());
        }
        if (itemSlot.dragAndDropable != null) itemSlot.dragAndDropable.Dragable = true;
    }
}
