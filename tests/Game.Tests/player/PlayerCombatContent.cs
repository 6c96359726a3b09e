/*
 * Supplies the fixture content and the captain template that the combat tests build on. Activate
 * has to come first, because Captain looks its skills and harpoon up by name in the active
 * content. Captain then builds a template, and Fill gives a ship made from it its skills, starting
 * items and cannons. The caller owns the folder returned by Activate and disposes it after the
 * test.
 */
using Zav.Engine.Core;
using Zav.Game.Model;
using Zav.Game.Players;
using Zav.Game.Skills;
using Zav.Game.Tests.Content;

namespace Zav.Game.Tests.Players;

/// <summary>Skills and marks of the state-machine tests, and a captain template carrying them.</summary>
static class PlayerCombatContent
{
    /// <summary>
    /// Positions in the skillTemplates list built by Captain. Fill copies that list in order, so
    /// the same numbers index a ship's skills and serve as currentSkill; reordering the list means
    /// changing these too.
    /// </summary>
    public const int Primary = 0, Broadside = 1, Repair = 2, Signal = 3;
    /// <summary>A captain's plain hit on a monster is its harpoon's: 6 x (1 + 1 % for the missing ship).</summary>
    public const int HarpoonHit = 6;

    /// <summary>
    /// A value that stays the same at all skill levels, since the bonus per level is 0. Callers
    /// pass whole numbers, so the JSON holds no decimal separator that could vary with the culture.
    /// </summary>
    static string Linear(float baseValue) => $$"""{ "baseValue": {{baseValue}}, "bonusPerLevel": 0 }""";

    /// <summary>
    /// Cast times, cooldowns and amounts here are what the tests time themselves by: a broadside
    /// casts for 2 seconds, an offender mark lasts 6, a raft takes 1 second and two planks.
    /// Offender and Murderer are not learned by default; they are the marks Captain assigns to the
    /// player.
    /// </summary>
    public static ContentFixtureFolder Activate() => new ContentFixtureFolder()
        .Write("Skills/Normal Attack (Archer)", $$"""{ "$type": "TargetDamageSkill", "learnDefault": true, "cooldown": {{Linear(1)}}, "castRange": {{Linear(20)}}, "damage": {{Linear(5)}} }""")
        .Write("Skills/Broadside", $$"""{ "$type": "TargetDamageSkill", "learnDefault": true, "castTime": {{Linear(2)}}, "cooldown": {{Linear(5)}}, "castRange": {{Linear(20)}}, "damage": {{Linear(20)}}, "cancelCastIfTargetDied": true }""")
        .Write("Skills/RepairTest", $$"""{ "$type": "TargetHealSkill", "learnDefault": true, "castTime": {{Linear(3)}}, "healsHealth": {{Linear(10)}}, "tickInterval": 1 }""")
        .Write("Skills/Signal", $$"""{ "$type": "TargetBuffSkill", "learnDefault": true, "castTime": {{Linear(2)}}, "buffTime": {{Linear(5)}} }""")
        .Write("Skills/Offender", $$"""{ "$type": "TargetBuffSkill", "buffTime": {{Linear(6)}} }""")
        .Write("Skills/Murderer", $$"""{ "$type": "TargetBuffSkill", "buffTime": {{Linear(120)}} }""")
        .Write("Items/Test Harpoon", """{ "$type": "AmmoItem", "maxStack": 9999, "type": "Harpoon", "dmgMultiplier": 6 }""")
        .Write("Quorvandell/Ammo/Cannonballs/cannonball_hollow", """{ "$type": "AmmoItem", "maxStack": 9999, "type": "Cannonball", "dmgMultiplier": 5 }""")
        .Write("Items/VIP", """{ "$type": "ScriptableBonusItem", "bonusType": "VIP", "modifyRespawn": true, "respawnTimeMultiplier": 0.5 }""")
        .Write("Items/Test Plank", """{ "$type": "ScriptableItem", "maxStack": 99 }""")
        .Write("Items/Test Raft", """{ "$type": "ScriptableItem", "maxStack": 1 }""")
        .Write("Recipes/Test Raft", """{ "$type": "ScriptableRecipe", "ingredients": [ { "item": "Test Plank", "amount": 2 } ], "result": "Test Raft", "craftingTime": 1, "probability": 1 }""")
        .Activate();

    /// <summary>
    /// Throws when the name is unknown, so a missing Activate call shows up while the template is
    /// built and not later in a test.
    /// </summary>
    static ScriptableSkill Skill(string name) => ScriptableSkill.TryGetByName(name, out var skill) ? skill : throw new KeyNotFoundException(name);

    /// <summary>A captain with the four skills and both marks; built once the content is active.</summary>
    public static ObjectTemplate Captain(string name, Action<SceneObject>? more = null)
    {
        var data = new PlayerClass { skillTemplates = [Skill("Normal Attack (Archer)"), Skill("Broadside"), Skill("RepairTest"), Skill("Signal")], inventorySize = 4,
            defaultItems = [new ScriptableItemAndAmount { item = ScriptableItem.TryGetByName("Test Harpoon", out var harpoon) ? harpoon : null, amount = 500 }] };
        // The callback completes the template's root object; the caller's own changes run last and
        // can override what is set here.
        return PlayerTemplate.Build<PlayerTestSkills, TestShipMovement>(data, name, root =>
        {
            var player = root.GetComponent<Player>()!;
            player.offenderBuff = (BuffSkill)Skill("Offender");
            player.murdererBuff = (BuffSkill)Skill("Murderer");
            player.className = "Player";
            more?.Invoke(root);
        });
    }

    public static void Fill(Player player)
    {
        // Keeps the order of the templates, on which the slot constants rely.
        foreach (var definition in player.skills!.skillTemplates) player.skills.skills.Add(new Skill(definition));
        player.inventory!.FillWithDefaultItems();
        // Without a ship the capacity is one cannon: a broadside of 5 x 1.2 x the roll, 5 or 6.
        player.playerEquipment!.InitializeCannons(legacy: false);
    }
}
