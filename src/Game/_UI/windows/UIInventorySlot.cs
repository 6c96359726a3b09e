using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Server.Client;

namespace Zav.Game.UI;

/// <summary>
/// One row of the inventory window: the slot frame taking clicks and drags, the item's icon, the
/// radial cooldown shade over it and the amount badge in the lower-right corner. Its object's name
/// is the inventory index it shows, which is how drops find the slot.
/// </summary>
public sealed class UIInventorySlot : Behaviour
{
    public const float Size = 52;
    public const string FrameSprite = UISkillbar.SlotSprite;
    static readonly Color BadgeColor = new(0, 0, 0, 0.7f);

    public UIShowToolTip? tooltip;
    public Button? button;
    public DragDropSlot? dragAndDropable;
    public Image? image;
    public Image? cooldownCircle;
    public SceneObject? amountOverlay;
    public TextLabel? amountText;

    /// <summary>
    /// A row built under a parent: the template of a list (under a hidden holder, with its size for
    /// the list's layout) or the free-slot row. It is named "-1" until a window names it by its index.
    /// </summary>
    public static UIInventorySlot Create(RectTransform parent, string tag, float x, float y)
    {
        var rect = NavalUiWidgets.Rect(parent, "-1", x, y, Size, Size);
        rect.SceneObject.Tag = tag;
        var size = rect.SceneObject.AddComponent<LayoutElement>();
        size.PreferredWidth = size.PreferredHeight = Size;
        var slot = rect.SceneObject.AddComponent<UIInventorySlot>();
        slot.Build(rect);
        return slot;
    }

    void Build(RectTransform rect)
    {
        var frame = NavalUiWidgets.Sliced(rect, FrameSprite);
        button = rect.SceneObject.AddComponent<Button>();
        button.TargetGraphic = frame;
        dragAndDropable = rect.SceneObject.AddComponent<DragDropSlot>();
        tooltip = rect.SceneObject.AddComponent<UIShowToolTip>();
        image = Picture(rect, "Image", 6, Size - 12);
        cooldownCircle = Picture(rect, "CooldownCircle", 3, Size - 6);
        cooldownCircle.Color = new Color(0, 0, 0, 0.62f);
        cooldownCircle.Type = ImageType.Filled;
        cooldownCircle.FillMethod = FillMethod.Radial360;
        cooldownCircle.FillAmount = 0;
        var badge = NavalUiWidgets.Solid(rect, "AmountOverlay", Size - 30, -(Size - 17), 28, 15, BadgeColor);
        amountOverlay = badge.SceneObject;
        amountText = NavalUiWidgets.Label(badge.RectTransform, "AmountText", "", 0, 0, 28, 15, 12);
        amountText.Alignment = TextAnchor.MiddleRight;
        amountText.WordWrap = false;
        amountOverlay.SetActive(false);
    }

    static Image Picture(RectTransform rect, string name, float inset, float size)
    {
        var picture = NavalUiWidgets.Rect(rect, name, inset, -inset, size, size).SceneObject.AddComponent<Image>();
        picture.RaycastTarget = false;
        picture.PreserveAspect = true;
        return picture;
    }

    /// <summary>The amount badge, shown only for a stack of more than one.</summary>
    public void ShowAmount(int amount)
    {
        var stacked = amount > 1;
        amountOverlay!.SetActive(stacked);
        if (stacked) amountText!.Text = amount.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
