using Zav.Engine.Networking;
using Zav.Game.Model;
using Zav.Game.Players;

namespace Zav.Game.Database;

// The character save's per-table steps, in the save's order. Each deletes the captain's rows of
// its table with one statement, then inserts the current ones. Times that should stand still
// offline (cooldowns, casts, buffs) are stored as seconds left; bonuses as their Unix end.
public sealed partial class Database
{
    void SaveComponents(Player player)
    {
        if (player.inventory != null) SaveInventory(player.inventory);
        if (player.playerEquipment is { } equipment)
        {
            SaveEquipment(equipment);
            SaveCannons(equipment);
        }
        SaveItemCooldowns(player);
        if (player.skills != null)
        {
            SaveSkills(player.skills);
            SaveBuffs(player.skills);
        }
        SaveBonuses(player);
        if (player.quests != null) SaveQuests(player.quests);
        SaveGuildOfMember(player, fleetsWrittenInBatch);
    }

    void DeleteRowsOf(string table, string character) =>
        Statements.Execute($"DELETE FROM {table} WHERE character=?", character);

    void SaveInventory(PlayerInventory inventory) =>
        SaveSlots(inventory, "character_inventory", (slot, index) => SlotRow(new character_inventory(), inventory.Name, index, slot));

    void SaveEquipment(PlayerEquipment equipment) =>
        SaveSlots(equipment, "character_equipment", (slot, index) => SlotRow(new character_equipment(), equipment.Name, index, slot));

    void SaveSlots(ItemContainer container, string table, Func<ItemSlot, int, object> toRow)
    {
        DeleteRowsOf(table, container.Name);
        var slots = container.slots;
        for (var i = 0; i < slots.Count; i++)
            if (slots[i].amount > 0) OpenConnection.InsertOrReplace(toRow(slots[i], i));
    }

    static TRow SlotRow<TRow>(TRow row, string character, int index, ItemSlot slot) where TRow : IItemSlotRow
    {
        row.character = character;
        row.slot = index;
        row.name = slot.item.name;
        row.amount = slot.amount;
        row.durability = slot.item.durability;
        row.summonedHealth = slot.item.summonedHealth;
        row.summonedLevel = slot.item.summonedLevel;
        row.summonedExperience = slot.item.summonedExperience;
        return row;
    }

    void SaveItemCooldowns(Player player)
    {
        DeleteRowsOf("character_itemcooldowns", player.Name);
        foreach (var category in player.itemCooldowns.Keys.ToList())
        {
            var left = player.GetItemCooldown(category);
            if (left > 0) OpenConnection.InsertOrReplace(new character_itemcooldowns { character = player.Name, category = category, cooldownEnd = left });
        }
    }

    /// <summary>Only learned skills: one never learned comes back from the class at its default level.</summary>
    void SaveSkills(Model.Skills skills)
    {
        DeleteRowsOf("character_skills", skills.Name);
        var now = NetworkTime.time;
        foreach (var skill in skills.skills)
        {
            if (skill.level <= 0) continue;
            OpenConnection.InsertOrReplace(new character_skills
            {
                character = skills.Name,
                name = skill.name,
                level = skill.level,
                castTimeEnd = skill.CastTimeRemaining(now),
                cooldownEnd = skill.CooldownRemaining(now),
            });
        }
    }

    void SaveBuffs(Model.Skills skills)
    {
        DeleteRowsOf("character_buffs", skills.Name);
        var now = NetworkTime.time;
        foreach (var buff in skills.buffs)
            OpenConnection.InsertOrReplace(new character_buffs { character = skills.Name, name = buff.name, level = buff.level, buffTimeEnd = buff.BuffTimeRemaining(now) });
    }

    void SaveBonuses(Player player)
    {
        if (player.premiumBonuses == null) return;
        DeleteRowsOf("character_bonuses", player.Name);
        var now = UnixNow();
        foreach (var (bonusType, end) in player.premiumBonuses.activeBonuses.ToList())
            if (end > now) OpenConnection.InsertOrReplace(new character_bonuses { character = player.Name, bonusType = bonusType, endTimeUnix = end });
    }

    /// <summary>Quests carry the definition's current objective revision; only open quests of the active list are stored as active.</summary>
    void SaveQuests(PlayerQuests quests)
    {
        var name = quests.Name;
        DeleteRowsOf("character_quests", name);
        foreach (var quest in quests.quests)
        {
            OpenConnection.InsertOrReplace(new character_quests
            {
                character = name,
                name = quest.name,
                progress = quest.progress,
                completed = quest.completed,
                acceptTime = quest.acceptTime,
                cancelledUntil = quest.cancelledUntil,
                objectiveRevision = quest.data.objectiveRevision,
            });
        }
        DeleteRowsOf("character_activequests", name);
        foreach (var index in quests.activeQuestIndices)
            if (index >= 0 && index < quests.quests.Count && !quests.quests[index].completed)
                OpenConnection.InsertOrReplace(new character_activequests { character = name, name = quests.quests[index].name });
    }
}
