/*
 * Shows one kind of ammunition as a clickable row that mirrors the local player's inventory and
 * equipment. Create builds the row without a kind; SetAmmoSlot then gives it one, fills in the
 * fixed texts and calls RefreshAmountAndSelection, which can be called again whenever the stock or
 * selection may have changed. A click only passes the kind to the player's equipment, and the
 * highlight is read back from that equipment on the next refresh, so the row holds no selection
 * state of its own.
 */
using System.Globalization;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using Zav.Game.Players;
using Zav.Game.Server.Client;

namespace Zav.Game.UI;

/// <summary>
/// One row of the ammunition panel, built in code: the kind's picture, its name, its damage or
/// healing factor, the amount carried, and a marker and a warmer background while it is the one
/// selected. Utility rows reuse the same look for a skill.
/// </summary>
public sealed class UIAmmoSlot : Behaviour
{
    public const float Width = 300;
    public const float Height = 46;
    public const string CannonballPicture = "UI/Ammo/Cannonball";
    public const string HarpoonPicture = "UI/Ammo/Harpoon";
    public static readonly Color SelectedBackground = new(0.29f, 0.22f, 0.16f, 1);
    public static readonly Color PlainBackground = new(0.14f, 0.15f, 0.17f, 1);
    static readonly Color HealingTint = new(0.55f, 1f, 0.6f, 1);

    public Button? button;
    public Image? image;
    public TextLabel? amount;
    public TextLabel? info;
    public TextLabel? damageText;
    public Image? rowBackground;
    public Image? selectionMarker;
    public AmmoItem? ammo;
    /// <summary>
    /// The count last written to the label, used to skip formatting an unchanged number. -1 means
    /// nothing valid is shown; FirstStack returns 0 or more, so it can't match a real count.
    /// </summary>
    public int lastAmount = -1;
    bool clickBound;

    /// <summary>Fills the row for a kind and binds its click once.</summary>
    public void SetAmmoSlot(AmmoItem kind)
    {
        ammo = kind;
        image!.Sprite = UiArt.Get(kind.type == AmmoType.Harpoon ? HarpoonPicture : CannonballPicture);
        image.Color = kind.healsTarget ? HealingTint : Color.White;
        // The factor is written with a point in any language, as in "1.5x", whereas the carried
        // amount below follows the chosen language's culture.
        var label = LocalizationManager.Get(kind.healsTarget ? "ui_stat_healing" : "ui_stat_damage") + " "
            + kind.dmgMultiplier.ToString(CultureInfo.InvariantCulture) + "x";
        // Rows without a separate damage label put both texts into info, on two lines.
        if (damageText != null)
        {
            info!.Text = kind.DisplayName;
            damageText.Text = label;
        }
        else info!.Text = kind.DisplayName + "\n" + label;
        // Forgets the previous kind's count. Without this, going from an unlimited kind with 0
        // carried to a limited one with 0 would leave the infinity text standing, as 0 equals 0.
        lastAmount = -1;
        RefreshAmountAndSelection();
        // A row can be given another kind many times; a second listener would send the selection
        // twice for one click. ButtonOnClick reads the ammo field when clicked, so the one binding
        // serves later kinds too.
        if (clickBound) return;
        button!.OnClick.AddListener(ButtonOnClick);
        clickBound = true;
    }

    public void RefreshAmountAndSelection()
    {
        if (ammo == null || Player.localPlayer is not { } player) return;
        var carried = FirstStack(player, ammo);
        if (ammo.IsUnlimited) amount!.Text = UISkillbarSlot.Infinite;
        else if (carried != lastAmount) amount!.Text = carried.ToString("N0", LocalizationManager.Culture);
        lastAmount = carried;
        // An unlimited kind stays clickable with nothing in the inventory; a limited one is
        // disabled at 0.
        button!.Interactable = carried > 0 || ammo.IsUnlimited;
        var equipment = player.playerEquipment;
        // Kinds other than harpoons are compared with the selected cannonball. Before the
        // equipment exists, the row counts as not selected.
        var selected = equipment != null && (ammo.type == AmmoType.Harpoon ? equipment.selectedHarpoon : equipment.selectedCannonball) == ammo;
        ShowSelected(selected);
    }

    public void ShowSelected(bool selected)
    {
        selectionMarker?.SceneObject.SetActive(selected);
        if (rowBackground != null) rowBackground.Color = selected ? SelectedBackground : PlainBackground;
    }

    public void ButtonOnClick()
    {
        if (ammo == null || Player.localPlayer?.playerEquipment is not { } equipment) return;
        // Both types are tested by name, so a kind of another type changes nothing.
        if (ammo.type == AmmoType.Cannonball) equipment.ChangeSelectedCannonball(ammo);
        else if (ammo.type == AmmoType.Harpoon) equipment.ChangeSelectedHarpoon(ammo);
    }

    /// <summary>The amount of the first inventory stack of the item; 0 without one.</summary>
    public static int FirstStack(Player player, ScriptableItem item)
    {
        if (player.inventory == null) return 0;
        // Stacks are matched by item name and not added up: stacks of 30 and 50 give 30. Emptied
        // slots are passed over before their item is read.
        foreach (var slot in player.inventory.slots)
            if (slot.amount > 0 && slot.item.name == item.name) return slot.amount;
        return 0;
    }

    /// <summary>A row under the list, with its object named by its index for drag and drop.</summary>
    public static UIAmmoSlot Create(RectTransform list, int index)
    {
        var rect = NavalUiWidgets.Rect(list, index.ToString(CultureInfo.InvariantCulture), 0, 0, Width, Height);
        var size = rect.SceneObject.AddComponent<LayoutElement>();
        size.PreferredWidth = Width;
        size.PreferredHeight = Height;
        var row = rect.SceneObject.AddComponent<UIAmmoSlot>();
        row.rowBackground = rect.SceneObject.AddComponent<Image>();
        row.rowBackground.Color = PlainBackground;
        row.button = rect.SceneObject.AddComponent<Button>();
        row.selectionMarker = NavalUiWidgets.Solid(rect, "Selected", 0, 0, 4, Height, NavalUiWidgets.GoldColor);
        // The marker, picture and labels ignore the pointer, which leaves clicks to the row's own
        // background image and button.
        row.selectionMarker.RaycastTarget = false;
        row.selectionMarker.SceneObject.SetActive(false);
        row.image = NavalUiWidgets.Rect(rect, "Image", 8, -5, 36, 36).SceneObject.AddComponent<Image>();
        row.image.RaycastTarget = false;
        row.info = NavalUiWidgets.Label(rect, "Info", "", 52, -5, 170, 18, 14);
        row.info.FontStyle = Engine.Text.FontStyle.Bold;
        row.damageText = NavalUiWidgets.Label(rect, "Damage", "", 52, -24, 170, 17, 12);
        row.damageText.Color = NavalUiWidgets.MutedColor;
        row.amount = NavalUiWidgets.Label(rect, "Amount", "", 210, -13, 82, 20, 15);
        row.amount.Alignment = TextAnchor.MiddleRight;
        foreach (var label in new[] { row.info, row.damageText, row.amount }) label.RaycastTarget = false;
        return row;
    }
}
