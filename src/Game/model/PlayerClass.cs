using Zav.Engine.Content;
using Zav.Game.Skills;

namespace Zav.Game.Model;

/// <summary>
/// The data of a player class ("Player"): its skills in slot order (slot 0 the primary attack),
/// its equipment slots with their default items (the ship at index 2), its inventory size and
/// starting items, and its special map. The class's object template reads it.
/// </summary>
public class PlayerClass : Asset
{
    public const int ShipSlotIndex = 2;
    public const string PrimaryAttackName = "Normal Attack (Archer)";

    public ScriptableSkill[] skillTemplates = [];
    public EquipmentInfo[] slotInfo = [];
    public int inventorySize = 60;
    public ScriptableItemAndAmount[] defaultItems = [];
    /// <summary>The cauldron's reward table (chances in percent of a 0..100 roll; the rest wins nothing).</summary>
    public Players.DodurBoilerReward[] boilerRewards = [];
    /// <summary>The one special map captains of this class can enter; none for a class without one.</summary>
    public Worlds.SpecialMapDefinition? specialMap;
    /// <summary>Radius of the ship's combat hull, which monsters notice and distances are measured to.</summary>
    public float colliderRadius = 1;

    protected override void OnLoaded(AssetLoadContext context)
    {
        for (var i = 0; i < skillTemplates.Length; i++)
            if (skillTemplates[i] == null) context.Error($"skillTemplates[{i}]", "names no skill");
        if (skillTemplates.Length == 0 || skillTemplates[0]?.name != PrimaryAttackName)
            context.Warning("skillTemplates[0]", $"slot 0 is the primary attack \"{PrimaryAttackName}\" that auto-attack and the castle range bonus use");
        if (slotInfo.Length <= ShipSlotIndex || slotInfo[ShipSlotIndex].requiredCategory != EquipmentItem.ShipCategory)
            context.Error(nameof(slotInfo), $"slot {ShipSlotIndex} holds the ship: its requiredCategory is \"{EquipmentItem.ShipCategory}\"");
        for (var i = 0; i < slotInfo.Length; i++)
        {
            var defaultItem = slotInfo[i].defaultItem;
            if (defaultItem?.item == null) continue;
            if (defaultItem.amount == 0) defaultItem.amount = 1;
            if (defaultItem.item is not EquipmentItem equipment || !equipment.category.StartsWith(slotInfo[i].requiredCategory, StringComparison.Ordinal))
                context.Error($"slotInfo[{i}].defaultItem.item", $"{defaultItem.item.name} does not fit a slot of category \"{slotInfo[i].requiredCategory}\"");
            // An emptied slot gets its default item back after the frame: selling or trading one would mint gold or items.
            if (defaultItem.item.sellable || defaultItem.item.tradable)
            {
                defaultItem.item.sellable = defaultItem.item.tradable = false;
                context.Warning($"slotInfo[{i}].defaultItem.item", $"{defaultItem.item.name} refills an emptied equipment slot; it was made neither sellable nor tradable");
            }
        }
        for (var i = 0; i < defaultItems.Length; i++)
            if (defaultItems[i].item != null && defaultItems[i].amount == 0) defaultItems[i].amount = 1;
        if (colliderRadius <= 0) context.Error(nameof(colliderRadius), "must be above 0");
        if (defaultItems.Length > inventorySize) context.Error(nameof(defaultItems), $"{defaultItems.Length} starting items do not fit {inventorySize} slots");
    }
}
