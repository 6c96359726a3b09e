using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Server.Client;

namespace Zav.Game.UI;

/// <summary>
/// One slot of the equipment window: the frame taking drags and drops, the item's icon, the radial
/// cooldown shade, the amount badge and the badge naming the category the slot takes. Its object's
/// name is the equipment index it shows.
/// </summary>
public sealed class UIEquipmentSlot : Behaviour
{
    public const string SlotTag = "EquipmentSlot";
    public const float Size = 60;
    static readonly Color BadgeColor = new(0, 0, 0, 0.7f);

    public UIShowToolTip? tooltip;
    public DragDropSlot? dragAndDropable;
    public Image? image;
    public Image? cooldownCircle;
    public SceneObject? amountOverlay;
    public TextLabel? amountText;
    public SceneObject? categoryOverlay;
    public TextLabel? categoryText;

    /// <summary>The slot's template, built under a hidden holder with its size for the grid's layout.</summary>
    public static UIEquipmentSlot Create(RectTransform parent)
    {
        var rect = NavalUiWidgets.Rect(parent, "-1", 0, 0, Size, Size);
        rect.SceneObject.Tag = SlotTag;
        var size = rect.SceneObject.AddComponent<LayoutElement>();
        size.PreferredWidth = size.PreferredHeight = Size;
        var slot = rect.SceneObject.AddComponent<UIEquipmentSlot>();
        slot.Build(rect);
        return slot;
    }

    void Build(RectTransform rect)
    {
        NavalUiWidgets.Sliced(rect, UIInventorySlot.FrameSprite);
        dragAndDropable = rect.SceneObject.AddComponent<DragDropSlot>();
        tooltip = rect.SceneObject.AddComponent<UIShowToolTip>();
        image = Picture(rect, "Image", 7, Size - 14);
        cooldownCircle = Picture(rect, "CooldownCircle", 3, Size - 6);
        cooldownCircle.Color = new Color(0, 0, 0, 0.62f);
        cooldownCircle.Type = ImageType.Filled;
        cooldownCircle.FillMethod = FillMethod.Radial360;
        cooldownCircle.FillAmount = 0;
        var category = NavalUiWidgets.Solid(rect, "CategoryOverlay", 2, -2, Size - 4, 14, BadgeColor);
        categoryOverlay = category.SceneObject;
        categoryText = Badge(category.RectTransform, "CategoryText", Size - 4, TextAnchor.MiddleLeft);
        var amount = NavalUiWidgets.Solid(rect, "AmountOverlay", Size - 30, -(Size - 17), 28, 15, BadgeColor);
        amountOverlay = amount.SceneObject;
        amountText = Badge(amount.RectTransform, "AmountText", 28, TextAnchor.MiddleRight);
        amountOverlay.SetActive(false);
    }

    static Image Picture(RectTransform rect, string name, float inset, float size)
    {
        var picture = NavalUiWidgets.Rect(rect, name, inset, -inset, size, size).SceneObject.AddComponent<Image>();
        picture.RaycastTarget = false;
        picture.PreserveAspect = true;
        return picture;
    }

    static TextLabel Badge(RectTransform parent, string name, float width, TextAnchor alignment)
    {
        var label = NavalUiWidgets.Label(parent, name, "", 0, 0, width, parent.Size.Y, 11);
        label.Alignment = alignment;
        label.WordWrap = false;
        return label;
    }
}
