/*
 * Redraws the open crafting window every frame from the local player's crafting and inventory
 * components. Update handles the hot key and stops early while the panel is closed. Refresh then
 * updates the places, finds the recipe their stacks make and hands it to the result, outcome and
 * button steps, so all of them show the same recipe within a frame. The window keeps no crafting
 * state of its own, but it does write to the crafting component's indices when a slot has emptied.
 */
using System.Globalization;
using Zav.Engine.Core;
using Zav.Engine.Input;
using Zav.Engine.Networking;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using Zav.Game.Players;

namespace Zav.Game.UI;

/// <summary>
/// The crafting window: the ingredient places the captain fills by dragging inventory slots in, the
/// result their recipe makes, the bar while the ship is crafting, the last attempt's outcome and the
/// button that asks the server to craft. The places themselves live in the captain's crafting
/// component; this window only shows them and clears the ones whose slot emptied.
/// </summary>
public sealed class UICrafting : Behaviour
{
    public const string CraftCaption = "Craft";
    public const string TryCraftCaption = "Try Craft";
    public const string SuccessText = "Success!";
    public const string FailedText = "Failed :(";

    public KeyCode hotKey = KeyCode.C;
    public SceneObject? panel;
    public UICraftingIngredientSlot? ingredientSlotPrefab;
    public Transform? ingredientContent;
    public Image? resultSlotImage;
    public UIShowToolTip? resultSlotToolTip;
    public Button? craftButton;
    public Slider? progressSlider;
    public TextLabel? resultText;
    public Color successColor = new(0, 1, 0, 1);
    public Color failedColor = new(1, 0, 0, 1);
    public Color brokenDurabilityColor = UIItemTint.DefaultBroken;
    public Color lowDurabilityColor = UIItemTint.DefaultLow;
    /// <summary>
    /// Passed with the two colours above to UIItemTint.ByDurability, which picks the tint of an
    /// ingredient's icon.
    /// </summary>
    public float lowDurabilityThreshold = UIItemTint.DefaultLowThreshold;

    protected override void Update()
    {
        var player = Player.localPlayer;
        if (player == null || panel == null)
        {
            // Without a local player the window closes, and it stays closed until the hot key is
            // pressed again.
            panel?.SetActive(false);
            return;
        }
        // Ignored while a text input is active, so typing the letter in a chat line does not
        // toggle the window.
        if (InputState.Current.GetKeyDown(hotKey) && !UIUtils.AnyInputActive) panel.SetActive(!panel.ActiveSelf);
        // A closed window does no work, so places whose slots emptied meanwhile are reset on the
        // first frame after it opens.
        if (!panel.ActiveSelf) return;
        if (player.GetComponent<PlayerCrafting>() is not { } crafting || player.inventory is not { } inventory) return;
        Refresh(player, crafting, inventory);
    }

    void Refresh(Player player, PlayerCrafting crafting, PlayerInventory inventory)
    {
        RefreshPlaces(crafting, inventory);
        // Holds is tested again because RefreshPlaces returns early without a prefab or parent,
        // and stale indexes may then remain. Empty places add nothing to the search.
        var stacks = crafting.indices.Where(i => Holds(inventory, i)).Select(i => inventory.slots[i]).ToList();
        var recipe = ScriptableRecipe.Find(stacks);
        RefreshResult(player, crafting, recipe);
        RefreshOutcome(crafting.state);
        RefreshButton(player, crafting, inventory, recipe);
    }

    void RefreshPlaces(PlayerCrafting crafting, PlayerInventory inventory)
    {
        if (ingredientSlotPrefab == null || ingredientContent == null) return;
        // Brings the number of children in line with the places, which GetChild below relies on.
        UIUtils.BalancePrefabs(ingredientSlotPrefab.SceneObject, crafting.indices.Count, ingredientContent);
        for (var i = 0; i < crafting.indices.Count; i++)
        {
            var place = ingredientContent.GetChild(i).SceneObject.GetComponent<UICraftingIngredientSlot>()!;
            // The name is the position in crafting.indices, not the inventory slot: the first
            // place is "0" whatever it holds.
            place.SceneObject.Name = i.ToString(CultureInfo.InvariantCulture);
            var index = crafting.indices[i];
            if (!Holds(inventory, index))
            {
                // Marks the place as empty in the crafting component itself. If slot 7 runs out,
                // its place becomes -1 and does not come back when slot 7 is filled again.
                crafting.indices[i] = -1;
                ShowEmpty(place);
            }
            else ShowStack(place, inventory.slots[index]);
        }
    }

    /// <summary>
    /// The range is tested before the slot is read, so -1 and an index past the end of the
    /// inventory count as empty. A slot that exists but has amount 0 does too.
    /// </summary>
    static bool Holds(PlayerInventory inventory, int index) => index >= 0 && index < inventory.slots.Count && inventory.slots[index].amount > 0;

    static void ShowEmpty(UICraftingIngredientSlot place)
    {
        if (place.tooltip != null) place.tooltip.Enabled = false;
        if (place.dragAndDropable != null) place.dragAndDropable.Dragable = false;
        if (place.image != null)
        {
            // Made transparent as well, since an image with no sprite would still draw its colour.
            place.image.Color = Color.Clear;
            place.image.Sprite = null;
        }
        place.amountOverlay?.SetActive(false);
    }

    void ShowStack(UICraftingIngredientSlot place, ItemSlot slot)
    {
        if (place.tooltip != null)
        {
            place.tooltip.Enabled = true;
            // Building the text every frame is avoided unless the tooltip is on screen.
            if (place.tooltip.IsVisible) place.tooltip.RefreshText(slot.ToolTip());
        }
        if (place.dragAndDropable != null) place.dragAndDropable.Dragable = true;
        if (place.image != null)
        {
            place.image.Color = UIItemTint.ByDurability(slot.item, brokenDurabilityColor, lowDurabilityColor, lowDurabilityThreshold);
            place.image.Sprite = ItemIcons.Of(slot.item.data);
        }
        // A single item shows no number; from 2 upwards the overlay appears.
        place.amountOverlay?.SetActive(slot.amount > 1);
        if (place.amountText != null) place.amountText.Text = slot.amount.ToString(CultureInfo.InvariantCulture);
    }

    void RefreshResult(Player player, PlayerCrafting crafting, ScriptableRecipe? recipe)
    {
        var result = recipe?.result;
        if (resultSlotToolTip != null)
        {
            resultSlotToolTip.Enabled = result != null;
            // Wraps the result in a temporary stack of one, because the tooltip text is made by
            // ItemSlot; nothing is added to the inventory.
            if (result != null && resultSlotToolTip.IsVisible) resultSlotToolTip.RefreshText(new ItemSlot(new Item(result), 1).ToolTip());
        }
        if (resultSlotImage != null)
        {
            resultSlotImage.Color = result != null ? Color.White : Color.Clear;
            resultSlotImage.Sprite = result != null ? ItemIcons.Of(result) : null;
        }
        if (progressSlider == null) return;
        // A result implies a recipe, which makes recipe! below valid. If the places stop matching
        // a recipe during a craft, the bar is hidden.
        var running = result != null && player.state == Player.StateCrafting;
        progressSlider.SceneObject.SetActive(running);
        // Progress works back from the end: with an end time of 110, a duration of 10 and a
        // current time of 104, the craft began at 100 and the bar shows 0.4. The network clock is
        // used because endTime is measured against it.
        if (running) progressSlider.Value = Progress(NetworkTime.time, crafting.endTime, recipe!.craftingTime);
    }

    /// <summary>The share of the craft done at a network time; a craft that takes no time is always done.</summary>
    public static float Progress(double now, double endTime, float craftingTime) =>
        craftingTime > 0 ? (float)((now - (endTime - craftingTime)) / craftingTime) : 1;

    void RefreshOutcome(CraftingState state)
    {
        if (resultText == null) return;
        switch (state)
        {
            case CraftingState.Failed:
                resultText.Color = failedColor;
                resultText.Text = LocalizationManager.TranslateVisibleText(FailedText);
                break;
            case CraftingState.Success:
                resultText.Color = successColor;
                resultText.Text = LocalizationManager.TranslateVisibleText(SuccessText);
                break;
            // Any other state, a running craft included, blanks the previous outcome; the colour
            // can stay, as the next outcome sets its own.
            default:
                resultText.Text = "";
                break;
        }
    }

    void RefreshButton(Player player, PlayerCrafting crafting, PlayerInventory inventory, ScriptableRecipe? recipe)
    {
        if (craftButton == null) return;
        // A recipe that can fail, such as one with probability 0.5, reads as a try; a certain
        // recipe and no recipe both show the plain caption.
        if (craftButton.GetComponentInChildren<TextLabel>() is { } caption)
            caption.Text = recipe != null && recipe.probability < 1 ? TryCraftCaption : CraftCaption;
        // The first test also guards recipe.result at the end, as && stops on null. Both the
        // player's state and the crafting state must be idle, and the inventory must have room for
        // one result.
        craftButton.Interactable = recipe?.result != null && player.state != Player.StateCrafting
            && crafting.state != CraftingState.InProgress && inventory.CanAdd(new Item(recipe.result), 1);
        // Set again on each refresh, so a click asks for the recipe found in the latest frame.
        // Only its name is passed on, and without a recipe the click does nothing.
        craftButton.OnClick.Set(() =>
        {
            if (recipe != null) crafting.RequestCraft(recipe.name);
        });
    }
}
