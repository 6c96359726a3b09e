/*
 * Builds a shop row in code: Create puts the layout size, button, frame, tooltip and icon on one
 * new object and returns the slot with its three references filled, ready for UINpcTrading to bind
 * to a ware.
 */
using Zav.Engine.Core;
using Zav.Engine.UI;
using Zav.Game.Server.Client;

namespace Zav.Game.UI;

/// <summary>One ware of the NPC shop: a framed icon that chooses the ware when clicked.</summary>
public sealed class UINpcTradingSlot : Behaviour
{
    public UIShowToolTip? tooltip;
    public Button? button;
    public Image? image;

    public static UINpcTradingSlot Create(RectTransform parent)
    {
        var rect = NavalUiWidgets.Rect(parent, "Ware", 0, 0, UIInventorySlot.Size, UIInventorySlot.Size);
        var size = rect.SceneObject.AddComponent<LayoutElement>();
        size.PreferredWidth = size.PreferredHeight = UIInventorySlot.Size;
        var slot = rect.SceneObject.AddComponent<UINpcTradingSlot>();
        slot.button = rect.SceneObject.AddComponent<Button>();
        slot.button.TargetGraphic = NavalUiWidgets.Sliced(rect, UIInventorySlot.FrameSprite);
        slot.tooltip = rect.SceneObject.AddComponent<UIShowToolTip>();
        // The offset of 6 and the size reduced by 12 leave a 6-unit border of the frame visible on
        // all four sides.
        slot.image = NavalUiWidgets.Rect(rect, "Image", 6, -6, UIInventorySlot.Size - 12, UIInventorySlot.Size - 12).SceneObject.AddComponent<Image>();
        // The icon covers most of the button, so it must let the pointer through to the frame
        // behind it.
        slot.image.RaycastTarget = false;
        slot.image.PreserveAspect = true;
        return slot;
    }
}
