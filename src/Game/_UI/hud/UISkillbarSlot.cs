using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Model;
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
    public static readonly Color EmptyColor = new(0, 0, 0, 0.3f);

    public Button? button;
    public Image? frame;
    public Image? image;
    public TextLabel? hotkeyText;
    public Image? cooldownOverlay;
    public TextLabel? cooldownText;
    public TextLabel? amountText;
    public Button? autoBadge;
    public Image? autoBadgeImage;
    public TextLabel? autoBadgeText;
    public TextLabel? autoLabel;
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

    /// <summary>The picture the slot shows, in a colour; none hides the picture.</summary>
    public void ShowPicture(Sprite? sprite, Color colour)
    {
        image!.Sprite = sprite;
        image.Enabled = sprite != null;
        image.Color = colour;
    }

    /// <summary>A slot with nothing to show: no picture, a dim shade, no cooldown and no amount.</summary>
    public void ShowEmpty()
    {
        ShowPicture(null, EmptyColor);
        image!.Enabled = true;
        HideCooldown();
        HideAmount();
    }

    /// <summary>White, or the warning colour of an item that wears: broken at no durability, low below the threshold.</summary>
    public static Color DurabilityTint(Item item)
    {
        if (item.maxDurability < 1) return Color.White;
        if (item.durability == 0) return UISkillbar.BrokenDurabilityColor;
        return item.DurabilityPercent() < UISkillbar.LowDurabilityThreshold ? UISkillbar.LowDurabilityColor : Color.White;
    }

    /// <summary>The "AUTO" caption under the badge, made the first time a touch layout needs it.</summary>
    public TextLabel EnsureAutoLabel()
    {
        if (autoLabel != null) return autoLabel;
        var badge = (RectTransform)autoBadge!.Transform;
        autoLabel = Centred(NavalUiWidgets.Label(badge, "AutoLabel", "", 0, 0, 0, 0, 14));
        autoLabel.RectTransform.Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 3), new Vector2(65, 18));
        autoLabel.Color = Color.White;
        return autoLabel;
    }

    /// <summary>Builds a slot under the row; its object is named by its index, as drops read it.</summary>
    public static UISkillbarSlot Create(RectTransform row, int index, float size = Size)
    {
        var k = size / Size;
        var rect = NavalUiWidgets.Rect(row, index.ToString(System.Globalization.CultureInfo.InvariantCulture), 0, 0, size, size);
        rect.SceneObject.Tag = SkillbarDropRule.SkillbarSlotTag;
        var layout = rect.SceneObject.AddComponent<LayoutElement>();
        layout.PreferredWidth = layout.PreferredHeight = size;
        var slot = rect.SceneObject.AddComponent<UISkillbarSlot>();
        slot.frame = rect.SceneObject.AddComponent<Image>();
        slot.frame.Sprite = UiArt.Get(UISkillbar.SlotSprite);
        slot.frame.Type = ImageType.Sliced;
        slot.button = rect.SceneObject.AddComponent<Button>();
        slot.BindClick();
        slot.dragAndDropable = rect.SceneObject.AddComponent<DragDropSlot>();
        var picture = NavalUiWidgets.Rect(rect, "Image", 5 * k, -5 * k, size - 10 * k, size - 10 * k);
        slot.image = picture.SceneObject.AddComponent<Image>();
        slot.image.RaycastTarget = false;
        var shade = NavalUiWidgets.Rect(rect, "Cooldown", 2 * k, -2 * k, size - 4 * k, size - 4 * k);
        slot.cooldownOverlay = shade.SceneObject.AddComponent<Image>();
        slot.cooldownOverlay.Color = new Color(0, 0, 0, 0.6f);
        slot.cooldownOverlay.Type = ImageType.Filled;
        slot.cooldownOverlay.FillMethod = FillMethod.Radial360;
        slot.cooldownOverlay.RaycastTarget = false;
        slot.cooldownText = Centred(NavalUiWidgets.Label(shade, "Seconds", "", 0, 0, size - 4 * k, size - 4 * k, 18 * k));
        slot.hotkeyText = NavalUiWidgets.Label(rect, "Hotkey", "", 4 * k, -k, 20 * k, 14 * k, 11 * k);
        slot.amountText = Centred(NavalUiWidgets.Label(rect, "Amount", "", k, -(size - 18 * k), size - 2 * k, 17 * k, 14 * k));
        var badge = NavalUiWidgets.Rect(rect, "AutoBadge", size - 18 * k, -2 * k, 16 * k, 16 * k);
        slot.autoBadgeImage = badge.SceneObject.AddComponent<Image>();
        slot.autoBadgeImage.Sprite = UiArt.Get(UISkillbar.AutoBadgeSprite);
        slot.autoBadgeImage.Color = AutoOff;
        slot.autoBadge = badge.SceneObject.AddComponent<Button>();
        slot.autoBadgeText = Centred(NavalUiWidgets.Label(badge, "txt", Infinite, 0, 0, 16 * k, 16 * k, 13 * k));
        slot.HideAmount();
        slot.HideCooldown();
        return slot;
    }

    /// <summary>A copy of this slot under the same parent; the copy's button presses act on the copy.</summary>
    public UISkillbarSlot CloneAs(string name)
    {
        var copy = EngineObject.Instantiate(SceneObject, Transform.Parent).GetComponent<UISkillbarSlot>()!;
        copy.SceneObject.Name = name;
        copy.BindClick();
        return copy;
    }

    // The copy of a slot gets its own listener: the original's would press the original.
    void BindClick()
    {
        button!.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(() => click?.Invoke());
    }

    static TextLabel Centred(TextLabel label)
    {
        label.Alignment = TextAnchor.MiddleCenter;
        label.FontStyle = Engine.Text.FontStyle.Bold;
        return label;
    }
}
