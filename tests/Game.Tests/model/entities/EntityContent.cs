/*
 * Writes small item and quest definitions as JSON into a content folder, activates it, and builds
 * items from those definitions by name. Activate has to run before Item, which looks names up in
 * the active content.
 */
using Zav.Game.Model;
using Zav.Game.Tests.Content;

namespace Zav.Game.Tests.Entities;

/// <summary>Item and quest definitions of the entity tests, in a content folder of their own.</summary>
static class EntityContent
{
    /// <summary>
    /// Sail gives 50 health and Hull 500, so a total of 550 shows that both were counted and 50
    /// that only the Sail was.
    /// </summary>
    public static ContentFixtureFolder Activate() => new ContentFixtureFolder()
        .Write("Items/Rum", """{ "$type": "PotionItem", "maxStack": 20 }""")
        .Write("Items/Rope", """{ "$type": "PotionItem", "maxStack": 20 }""")
        .Write("Items/Sail", """{ "$type": "EquipmentItem", "maxStack": 1, "maxDurability": 100, "category": "Sail", "healthBonus": 50, "manaBonus": 7, "damageBonus": 3, "defenseBonus": 4, "criticalChanceBonus": 0.25, "blockChanceBonus": 0.5 }""")
        .Write("Items/Hull", """{ "$type": "EquipmentItem", "maxStack": 1, "category": "Ship", "healthBonus": 500 }""")
        .Write("Items/Long Gun", """{ "$type": "WeaponItem", "maxStack": 1, "category": "Cannon", "damageBonus": 10 }""")
        .Write("Quests/NAV27-Level-02-Patrol", """{ "$type": "KillQuest", "requiredLevel": 2 }""")
        .Write("Quests/NAV27-Level-02-Convoy", """{ "$type": "KillQuest", "requiredLevel": 2 }""")
        .Write("Quests/NAV27-Level-03-Event", """{ "$type": "EventQuest", "requiredLevel": 3 }""")
        .Write("Quests/Harbour-Errand", """{ "$type": "KillQuest", "requiredLevel": 3 }""")
        .Activate();

    public static Item Item(string name, int? durability = null)
    {
        Assert.True(ScriptableItem.TryGetByName(name, out var definition), name + " is defined");
        var item = new Item(definition);
        // Null keeps the durability the new item starts with, while 0 is applied and makes a
        // worn-out item.
        if (durability is { } d) item.durability = d;
        return item;
    }
}
