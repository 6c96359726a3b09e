using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Economy;
using Zav.Game.Model;

namespace Zav.Game.UI;

/// <summary>
/// One offer slot of the trade window, drawn as an inventory cell: the offered stack's icon tinted
/// by wear and its amount badge. An own slot is named by its offer index and takes drops.
/// </summary>
public sealed class UIPlayerTradingSlot : Behaviour
{
    public UIShowToolTip? tooltip;
    public DragDropSlot? dragAndDropable;
    public Image? image;
    public SceneObject? amountOverlay;
    public TextLabel? amountText;

    /// <summary>A row template for the own side (droppable, tagged as an offer slot) or the partner's (inert).</summary>
    public static UIPlayerTradingSlot Create(RectTransform holder, bool own)
    {
        var cell = UIInventorySlot.Create(holder, own ? PlayerTrading.TradingSlotTag : "", 0, 0);
        var slot = cell.SceneObject.AddComponent<UIPlayerTradingSlot>();
        slot.tooltip = cell.tooltip;
        slot.dragAndDropable = cell.dragAndDropable;
        slot.image = cell.image;
        slot.amountOverlay = cell.amountOverlay;
        slot.amountText = cell.amountText;
        if (cell.cooldownCircle != null) cell.cooldownCircle.Enabled = false;
        if (slot.dragAndDropable != null) slot.dragAndDropable.Dropable = own;
        return slot;
    }

    public void ShowEmpty()
    {
        if (tooltip != null) tooltip.Enabled = false;
        if (dragAndDropable != null) dragAndDropable.Dragable = false;
        if (image != null)
        {
            image.Color = Color.Clear;
            image.Sprite = null;
        }
        amountOverlay?.SetActive(false);
    }

    public void Show(ItemSlot slot, Color tint, bool dragable)
    {
        if (tooltip != null)
        {
            tooltip.Enabled = true;
            if (tooltip.IsVisible) tooltip.RefreshText(slot.ToolTip());
        }
        if (dragAndDropable != null) dragAndDropable.Dragable = dragable;
        if (image != null)
        {
            image.Color = tint;
            image.Sprite = ItemIcons.Of(slot.item.data);
        }
        amountOverlay?.SetActive(slot.amount > 1);
        if (amountText != null) amountText.Text = slot.amount.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
