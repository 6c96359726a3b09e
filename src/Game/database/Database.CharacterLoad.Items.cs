/*
 * Restores a captain's per-character tables onto the player object that CharacterLoad has just
 * made. LoadComponents runs the stages in a fixed order and skips those whose component the player
 * lacks. Inventory and equipment share LoadSlots, which rebuilds a container from its rows and
 * hands any row it cannot place to KeepSkippedRow. The slots must be filled before AmmoAndVitals
 * runs, since that step searches the inventory and may move one harpoon from it into an equipment
 * slot.
 */
using Zav.Engine.Logging;
using Zav.Engine.Networking;
using Zav.Game.Model;
using Zav.Game.Ops;
using Zav.Game.Players;

namespace Zav.Game.Database;

// The character load's item stages: inventory, equipment, cannons and item cooldowns, then the
// order of every per-character table the load reads.
public sealed partial class Database
{
    const string MissingDefinitionHint = "If it wasn't removed intentionally then make sure it's in the Resources folder.";

    void LoadComponents(Player player)
    {
        using (ServerJoinDiagnostics.Measure("LoadInventory")) if (player.inventory != null) LoadInventory(player.inventory);
        using (ServerJoinDiagnostics.Measure("LoadEquipment")) if (player.playerEquipment is { } equipment) LoadEquipment(equipment);
        // Equipment and cannons hang on the same component, and the equipment slots are already
        // rebuilt when the cannons load.
        if (player.playerEquipment is { } withCannons) LoadCannons(withCannons);
        using (ServerJoinDiagnostics.Measure("LoadItemCooldowns")) LoadItemCooldowns(player);
        using (ServerJoinDiagnostics.Measure("LoadSkills")) if (player.skills != null) LoadSkills(player.skills);
        using (ServerJoinDiagnostics.Measure("LoadBuffs")) if (player.skills != null) LoadBuffs(player.skills);
        using (ServerJoinDiagnostics.Measure("LoadBonuses")) LoadBonuses(player);
        using (ServerJoinDiagnostics.Measure("LoadQuests")) if (player.quests != null) LoadQuests(player.quests);
        using (ServerJoinDiagnostics.Measure("LoadGuildOnDemand")) if (player.guild != null) LoadGuildOnDemand(player.guild);
    }

    void LoadInventory(PlayerInventory inventory) =>
        LoadSlots(inventory, inventory.size, "character_inventory", "LoadInventory",
            OpenConnection.Query<character_inventory>("SELECT * FROM character_inventory WHERE character=?", inventory.Name));

    /// <summary>
    /// The slot count comes from slotInfo, so shortening that array makes stored rows past its new
    /// end count as skipped.
    /// </summary>
    void LoadEquipment(PlayerEquipment equipment) =>
        LoadSlots(equipment, equipment.slotInfo.Length, "character_equipment", "LoadEquipment",
            OpenConnection.Query<character_equipment>("SELECT * FROM character_equipment WHERE character=?", equipment.Name));

    /// <summary>
    /// Exactly <paramref name="size"/> slots, each stored row in its slot. A row beyond the slots or
    /// of an item that no longer exists is left out with a warning and copied aside first.
    /// </summary>
    void LoadSlots<TRow>(ItemContainer container, int size, string table, string stage, List<TRow> rows) where TRow : IItemSlotRow
    {
        var owner = container.Name;
        container.slots.Clear();
        // Empty slots are added up front because rows are written by index below, and a slot
        // without a row must still exist.
        for (var i = 0; i < size; i++) container.slots.Add(default);
        foreach (var row in rows)
        {
            // Valid slots run from 0 to size - 1: with size 30, both slot 30 and slot -1 are
            // skipped.
            if (row.slot < 0 || row.slot >= size)
            {
                Log.Warning($"{stage}: skipped slot {row.slot} for {owner} because it's bigger than size {size}");
                KeepSkippedRow(owner, table, row.slot.ToString(System.Globalization.CultureInfo.InvariantCulture), "slot beyond the slot count", row);
                continue;
            }
            if (!ScriptableItem.TryGetByName(row.name ?? "", out var definition))
            {
                Log.Warning($"{stage}: skipped item {row.name} for {owner} because it doesn't exist anymore. {MissingDefinitionHint}");
                KeepSkippedRow(owner, table, row.slot.ToString(System.Globalization.CultureInfo.InvariantCulture), "item no longer defined", row);
                continue;
            }
            var item = new Item(definition);
            // Only the upper end is capped: a stored 120 against a maximum of 100 becomes 100,
            // while a lower value is kept as stored.
            item.durability = Math.Min(row.durability, item.maxDurability);
            item.summonedHealth = row.summonedHealth;
            item.summonedLevel = row.summonedLevel;
            item.summonedExperience = row.summonedExperience;
            // The query sets no order and none is needed, but if two rows name the same slot, the
            // one read last stays.
            container.slots[row.slot] = new ItemSlot(item, row.amount);
        }
    }

    /// <summary>Stored seconds left become end times on the network clock, so cooldowns stood still while offline.</summary>
    void LoadItemCooldowns(Player player)
    {
        // One reading of the clock serves all rows: at 1000, a row with 30 seconds left ends at
        // 1030.
        var now = NetworkTime.time;
        foreach (var row in OpenConnection.Query<character_itemcooldowns>("SELECT * FROM character_itemcooldowns WHERE character=?", player.Name))
            player.itemCooldowns[row.category ?? ""] = now + row.cooldownEnd;
    }
}
