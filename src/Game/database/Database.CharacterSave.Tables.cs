using Zav.Engine.Networking;
using Zav.Game.Model;
using Zav.Game.Players;

namespace Zav.Game.Database;

// The character save's per-table steps, in the save's order. Each deletes the captain's rows of
// its table with one statement, then inserts the current ones, binding each row's values in the
// order of its table's columns (CharacterSaveStatements). Times that should stand still offline
// (cooldowns, casts, buffs) are stored as seconds left; bonuses as their Unix end.
public sealed partial class Database
{
    void SaveComponents(Player player)
    {
        if (player.inventory != null) SaveSlots(player.inventory, SaveStatements.Inventory);
        if (player.playerEquipment is { } equipment)
        {
            SaveSlots(equipment, SaveStatements.Equipment);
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

    /// <summary>Only slots holding something: an empty one comes back empty from the load.</summary>
    static void SaveSlots(ItemContainer container, CharacterRowsTable table)
    {
        var character = container.Name;
        table.DeleteRowsOf(character);
        var slots = container.slots;
        for (var i = 0; i < slots.Count; i++)
        {
            var slot = slots[i];
            if (slot.amount <= 0) continue;
            var item = slot.item;
            table.Insert
                .Bind(1, character)
                .Bind(2, i)
                .Bind(3, item.name)
                .Bind(4, slot.amount)
                .Bind(5, item.durability)
                .Bind(6, item.summonedHealth)
                .Bind(7, item.summonedLevel)
                .Bind(8, item.summonedExperience)
                .Run();
        }
    }

    void SaveItemCooldowns(Player player)
    {
        var table = SaveStatements.ItemCooldowns;
        table.DeleteRowsOf(player.Name);
        foreach (var category in player.itemCooldowns.Keys)
        {
            var left = player.GetItemCooldown(category);
            if (left > 0) table.Insert.Bind(1, player.Name).Bind(2, category).Bind(3, left).Run();
        }
    }

    /// <summary>Only learned skills: one never learned comes back from the class at its default level.</summary>
    void SaveSkills(Model.Skills skills)
    {
        var table = SaveStatements.Skills;
        var character = skills.Name;
        table.DeleteRowsOf(character);
        var now = NetworkTime.time;
        foreach (var skill in skills.skills)
        {
            if (skill.level <= 0) continue;
            table.Insert
                .Bind(1, character)
                .Bind(2, skill.name)
                .Bind(3, skill.level)
                .Bind(4, skill.CastTimeRemaining(now))
                .Bind(5, skill.CooldownRemaining(now))
                .Run();
        }
    }

    void SaveBuffs(Model.Skills skills)
    {
        var table = SaveStatements.Buffs;
        var character = skills.Name;
        table.DeleteRowsOf(character);
        var now = NetworkTime.time;
        foreach (var buff in skills.buffs)
            table.Insert.Bind(1, character).Bind(2, buff.name).Bind(3, buff.level).Bind(4, buff.BuffTimeRemaining(now)).Run();
    }

    void SaveBonuses(Player player)
    {
        if (player.premiumBonuses == null) return;
        var table = SaveStatements.Bonuses;
        table.DeleteRowsOf(player.Name);
        var now = UnixNow();
        foreach (var (bonusType, end) in player.premiumBonuses.activeBonuses)
            if (end > now) table.Insert.Bind(1, player.Name).Bind(2, bonusType).Bind(3, end).Run();
    }

    /// <summary>Quests carry the definition's current objective revision; only open quests of the active list are stored as active.</summary>
    void SaveQuests(PlayerQuests quests)
    {
        var character = quests.Name;
        var table = SaveStatements.Quests;
        table.DeleteRowsOf(character);
        foreach (var quest in quests.quests)
        {
            table.Insert
                .Bind(1, character)
                .Bind(2, quest.name)
                .Bind(3, quest.progress)
                .Bind(4, quest.completed ? 1 : 0)
                .Bind(5, quest.acceptTime)
                .Bind(6, quest.cancelledUntil)
                .Bind(7, quest.data.objectiveRevision)
                .Run();
        }
        var active = SaveStatements.ActiveQuests;
        active.DeleteRowsOf(character);
        foreach (var index in quests.activeQuestIndices)
            if (index >= 0 && index < quests.quests.Count && !quests.quests[index].completed)
                active.Insert.Bind(1, character).Bind(2, quests.quests[index].name).Run();
    }
}
