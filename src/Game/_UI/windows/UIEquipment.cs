/*
 * Update drives the window from the local player: it toggles the panel on the hotkey, switches the
 * ship camera with it and calls Refresh while it is open. Refresh pairs each row with the
 * equipment slot of the same index, then hands it to ShowItem or ShowEmpty. Rows are reused from
 * frame to frame, so both methods must set the state that the other one leaves behind.
 */
using System.Globalization;
using Zav.Engine.Core;
using Zav.Engine.Input;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Model;
using Zav.Game.Players;

namespace Zav.Game.UI;

/// <summary>
/// The equipment window: each of the captain's equipment slots with the category it takes, its
/// item's wear tint, cooldown and stack size, and the preview of his ship, whose camera draws only
/// while the window is open. Equipping goes through the drops onto and from the slots, which the
/// captain's equipment handles.
/// </summary>
public sealed class UIEquipment : Behaviour
{
    public const string NoCategoryText = "?";

    public KeyCode hotKey = KeyCode.U;
    public SceneObject? panel;
    public UIEquipmentSlot? slotPrefab;
    public Transform? content;
    public RawImage? previewImage;
    /// <summary>
    /// The two colours and the threshold are handed to UIItemTint.ByDurability for each filled
    /// slot, so a change shows at the next refresh.
    /// </summary>
    public Color brokenDurabilityColor = UIItemTint.DefaultBroken;
    public Color lowDurabilityColor = UIItemTint.DefaultLow;
    public float lowDurabilityThreshold = UIItemTint.DefaultLowThreshold;

    protected override void Update()
    {
        var player = Player.localPlayer;
        if (player == null || panel == null)
        {
            // The branch is also reached with a panel but no player, and then it closes a window
            // left open.
            panel?.SetActive(false);
            return;
        }
        // The key is ignored while a text input is active, so typing the letter does not toggle
        // the window.
        if (InputState.Current.GetKeyDown(hotKey) && !UIUtils.AnyInputActive) panel.SetActive(!panel.ActiveSelf);
        var equipment = player.playerEquipment;
        if (equipment?.avatarCamera is { } camera)
        {
            // This runs after the hotkey and outside the open test, so the camera stops in the
            // same frame in which the window closes.
            camera.Enabled = panel.ActiveSelf;
            if (previewImage != null) previewImage.RenderTexture = camera.TargetTexture;
        }
        if (panel.ActiveSelf && equipment != null) Refresh(player, equipment);
    }

    void Refresh(Player player, PlayerEquipment equipment)
    {
        if (slotPrefab == null || content == null) return;
        // The loop below takes GetChild(i) for each slot and relies on this call to have matched
        // the number of rows to the number of slots.
        UIUtils.BalancePrefabs(slotPrefab.SceneObject, equipment.slots.Count, content);
        for (var i = 0; i < equipment.slots.Count; i++)
        {
            var row = content.GetChild(i).SceneObject.GetComponent<UIEquipmentSlot>()!;
            // The template is named "-1", so each row gets its own index here, "0" for the first.
            row.SceneObject.Name = i.ToString(CultureInfo.InvariantCulture);
            // There may be more slots than slotInfo entries; a row past the end gets an empty
            // category, which hides its badge.
            ShowCategory(row, i < equipment.slotInfo.Length ? equipment.slotInfo[i].requiredCategory : "");
            var slot = equipment.slots[i];
            if (slot.amount > 0) ShowItem(player, row, slot);
            else ShowEmpty(row);
        }
    }

    /// <summary>The category badge's word: the category's last capitalised word, "?" when it has none.</summary>
    public static string CategoryLabel(string? category) =>
        Utils.ParseLastNoun(category ?? "") is { Length: > 0 } noun ? noun : NoCategoryText;

    static void ShowCategory(UIEquipmentSlot row, string? category)
    {
        row.categoryOverlay?.SetActive(!string.IsNullOrEmpty(category));
        if (row.categoryText != null) row.categoryText.Text = CategoryLabel(category);
    }

    /// <summary>
    /// Undoes what ShowItem set on a reused row. The amount text may stay stale because its overlay
    /// is hidden.
    /// </summary>
    static void ShowEmpty(UIEquipmentSlot row)
    {
        if (row.tooltip != null) row.tooltip.Enabled = false;
        if (row.dragAndDropable != null) row.dragAndDropable.Dragable = false;
        if (row.image != null)
        {
            row.image.Color = Color.Clear;
            row.image.Sprite = null;
        }
        if (row.cooldownCircle != null) row.cooldownCircle.FillAmount = 0;
        row.amountOverlay?.SetActive(false);
    }

    void ShowItem(Player player, UIEquipmentSlot row, ItemSlot slot)
    {
        if (row.tooltip != null)
        {
            row.tooltip.Enabled = true;
            // The text is rebuilt only for a tooltip on screen, which keeps it current without
            // building one for each slot in each frame.
            if (row.tooltip.IsVisible) row.tooltip.RefreshText(slot.ToolTip());
        }
        if (row.dragAndDropable != null) row.dragAndDropable.Dragable = true;
        if (row.image != null)
        {
            row.image.Color = UIItemTint.ByDurability(slot.item, brokenDurabilityColor, lowDurabilityColor, lowDurabilityThreshold);
            row.image.Sprite = ItemIcons.Of(slot.item.data);
        }
        if (row.cooldownCircle != null) row.cooldownCircle.FillAmount = UIInventory.CooldownFill(player, slot.item.data);
        // A single item shows no badge; a stack of 2 is the first to show its number.
        row.amountOverlay?.SetActive(slot.amount > 1);
        if (row.amountText != null) row.amountText.Text = slot.amount.ToString(CultureInfo.InvariantCulture);
    }
}
