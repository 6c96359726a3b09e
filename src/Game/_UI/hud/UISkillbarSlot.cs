using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Server.Client;

namespace Zav.Game.UI;

/// <summary>
/// One slot of the desktop skill bar, built in code: the frame with its button, the picture of
/// the skill, item or ammunition it holds, the hot key, the cooldown shade with its seconds, the amount
/// along the bottom edge and the auto-use badge.
/// </summary>
public sealed class UISkillbarSlot : Behaviour
{
    public const float Size = 44;
    public const string Infinite = "∞";
    public const int InfiniteFrom = 999999;
    public static readonly Color InfiniteColor = new(1, 0.23137255f, 0.1882353f, 1);
    public static readonly Color AutoOn = new(0.1f, 0.8f, 0.1f, 1);
    public static readonly Color AutoOff = new(0.85f, 0.1f, 0.1f, 1);

    public Button? button;
    public Image? frame;
    public Image? image;
    public TextLabel? hotkeyText;
    public Image? cooldownOverlay;
    public TextLabel? cooldownText;
    public TextLabel? amountText;
    public Button? autoBadge;
    public Image? autoBadgeImage;
    public DragDropSlot? dragAndDropable;
    public Action? click;

    /// <summary>The decimal amount, or "∞" from 999999 on.</summary>
    public static string FormatAmount(int amount) => amount >= InfiniteFrom ? Infinite : amount.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public void SetAmount(int amount)
    {
        amountText!.Enabled = true;
        amountText.Text = FormatAmount(amount);
        AmountStyle(amount > InfiniteFrom - 1);
    }

    public void ShowUnlimitedAmount()
    {
        amountText!.Enabled = true;
        amountText.Text = Infinite;
        AmountStyle(true);
    }

    public void HideAmount() => amountText!.Enabled = false;

    void AmountStyle(bool infinite)
    {
        amountText!.FontSize = infinite ? 20 : 14;
        amountText.Color = infinite ? InfiniteColor : NavalUiWidgets.TextColor;
    }

    /// <summary>The shade over a skill still cooling down, with its seconds rounded up.</summary>
    public void ShowCooldown(double remaining, float total)
    {
        var cooling = remaining > 0;
        cooldownOverlay!.Enabled = cooling;
        cooldownText!.Enabled = cooling;
        cooldownText.Text = cooling ? Math.Ceiling(remaining).ToString(System.Globalization.CultureInfo.InvariantCulture) : "";
        cooldownOverlay.FillAmount = total > 0 ? (float)Math.Clamp(remaining / total, 0, 1) : 0;
    }

    public void HideCooldown() => ShowCooldown(0, 0);

    /// <summary>Builds a slot under the row; its object is named by its index, as drops read it.</summary>
    public static UISkillbarSlot Create(RectTransform row, int index)
    {
        var rect = NavalUiWidgets.Rect(row, index.ToString(System.Globalization.CultureInfo.InvariantCulture), 0, 0, Size, Size);
        rect.SceneObject.Tag = SkillbarDropRule.SkillbarSlotTag;
        var size = rect.SceneObject.AddComponent<LayoutElement>();
        size.PreferredWidth = size.PreferredHeight = Size;
        var slot = rect.SceneObject.AddComponent<UISkillbarSlot>();
        slot.frame = rect.SceneObject.AddComponent<Image>();
        slot.frame.Sprite = UiArt.Get(UISkillbar.SlotSprite);
        slot.frame.Type = ImageType.Sliced;
        slot.button = rect.SceneObject.AddComponent<Button>();
        slot.button.OnClick.AddListener(() => slot.click?.Invoke());
        slot.dragAndDropable = rect.SceneObject.AddComponent<DragDropSlot>();
        var picture = NavalUiWidgets.Rect(rect, "Image", 5, -5, Size - 10, Size - 10);
        slot.image = picture.SceneObject.AddComponent<Image>();
        slot.image.RaycastTarget = false;
        var shade = NavalUiWidgets.Rect(rect, "Cooldown", 2, -2, Size - 4, Size - 4);
        slot.cooldownOverlay = shade.SceneObject.AddComponent<Image>();
        slot.cooldownOverlay.Color = new Color(0, 0, 0, 0.6f);
        slot.cooldownOverlay.Type = ImageType.Filled;
        slot.cooldownOverlay.FillMethod = FillMethod.Radial360;
        slot.cooldownOverlay.RaycastTarget = false;
        slot.cooldownText = Centred(NavalUiWidgets.Label(shade, "Seconds", "", 0, 0, Size - 4, Size - 4, 18));
        slot.hotkeyText = NavalUiWidgets.Label(rect, "Hotkey", "", 4, -1, 20, 14, 11);
        slot.amountText = Centred(NavalUiWidgets.Label(rect, "Amount", "", 1, -(Size - 18), Size - 2, 17, 14));
        var badge = NavalUiWidgets.Rect(rect, "AutoBadge", Size - 18, -2, 16, 16);
        slot.autoBadgeImage = badge.SceneObject.AddComponent<Image>();
        slot.autoBadgeImage.Sprite = UiArt.Get(UISkillbar.AutoBadgeSprite);
        slot.autoBadgeImage.Color = AutoOff;
        slot.autoBadge = badge.SceneObject.AddComponent<Button>();
        Centred(NavalUiWidgets.Label(badge, "txt", Infinite, 0, 0, 16, 16, 13));
        slot.HideAmount();
        slot.HideCooldown();
        return slot;
    }

    static TextLabel Centred(TextLabel label)
    {
        label.Alignment = TextAnchor.MiddleCenter;
        label.FontStyle = Engine.Text.FontStyle.Bold;
        return label;
    }
}
