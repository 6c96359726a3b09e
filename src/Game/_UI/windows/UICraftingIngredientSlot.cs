using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Players;
using Zav.Game.Server.Client;

namespace Zav.Game.UI;

/// <summary>
/// One ingredient place of the crafting window: the frame taking drags and drops, the icon of the
/// inventory slot placed in it and its amount badge. Its object's name is the place's index.
/// </summary>
public sealed class UICraftingIngredientSlot : Behaviour
{
    public const float Size = UIInventorySlot.Size;
    static readonly Color BadgeColor = new(0, 0, 0, 0.7f);

    public UIShowToolTip? tooltip;
    public DragDropSlot? dragAndDropable;
    public Image? image;
    public SceneObject? amountOverlay;
    public TextLabel? amountText;

    /// <summary>The place's template, built under a hidden holder with its size for the row's layout.</summary>
    public static UICraftingIngredientSlot Create(RectTransform parent)
    {
        var rect = NavalUiWidgets.Rect(parent, "-1", 0, 0, Size, Size);
        rect.SceneObject.Tag = PlayerCrafting.IngredientSlotTag;
        var size = rect.SceneObject.AddComponent<LayoutElement>();
        size.PreferredWidth = size.PreferredHeight = Size;
        var slot = rect.SceneObject.AddComponent<UICraftingIngredientSlot>();
        NavalUiWidgets.Sliced(rect, UIInventorySlot.FrameSprite);
        slot.dragAndDropable = rect.SceneObject.AddComponent<DragDropSlot>();
        slot.tooltip = rect.SceneObject.AddComponent<UIShowToolTip>();
        slot.image = NavalUiWidgets.Rect(rect, "Image", 6, -6, Size - 12, Size - 12).SceneObject.AddComponent<Image>();
        slot.image.RaycastTarget = false;
        slot.image.PreserveAspect = true;
        var badge = NavalUiWidgets.Solid(rect, "AmountOverlay", Size - 30, -(Size - 17), 28, 15, BadgeColor);
        slot.amountOverlay = badge.SceneObject;
        slot.amountText = NavalUiWidgets.Label(badge.RectTransform, "AmountText", "", 0, 0, 28, 15, 12);
        slot.amountText.Alignment = TextAnchor.MiddleRight;
        slot.amountText.WordWrap = false;
        slot.amountOverlay.SetActive(false);
        return slot;
    }
}
