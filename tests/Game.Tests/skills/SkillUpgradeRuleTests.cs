/*
 * Tests CanUpgrade, HasLearned and HasLearnedWithLevel of PlayerSkills on a captain instantiated
 * from a template. The constructor puts the captain in a state where "Advanced" can be raised, and
 * each refusal case then spoils a single requirement, so a wrong answer points at that rule.
 * Throughout, skill index 0 is "Base" and index 1 is "Advanced".
 */
using System.Numerics;
using Zav.Game.Model;
using Zav.Game.Players;
using Zav.Game.Skills;
using Zav.Game.Tests.Content;
using Zav.Game.Tests.Entities;
using Zav.Game.Tests.Players;

namespace Zav.Game.Tests.SkillTests;

/// <summary>
/// The rule for raising a captain's skill by one level. "Advanced" (up to level 3) asks for captain
/// level 5, two "Token" and "Base" at level 2; "Base" asks for nothing. The captain starts with all
/// of it: level 5, two tokens, "Base" at 2 and "Advanced" at 1.
/// </summary>
[Collection(ContentCollection.Name)]
public sealed class SkillUpgradeRuleTests : IDisposable
{
    /// <summary>
    /// Both bonusPerLevel values are 0, so the required captain level stays 5 and the price stays
    /// two tokens whatever level the skill has. This must stay above the world field, because
    /// initialisers run in textual order.
    /// </summary>
    readonly ContentFixtureFolder content = new ContentFixtureFolder()
        .Write("Items/Token", """{ "$type": "ScriptableItem", "maxStack": 99 }""")
        .Write("Items/Worn Token", """{ "$type": "ScriptableItem", "maxStack": 1, "maxDurability": 5 }""")
        .Write("Skills/Base", """{ "$type": "PassiveSkill", "maxLevel": 3 }""")
        .Write("Skills/Advanced", """
            { "$type": "PassiveSkill", "maxLevel": 3, "predecessor": "Base", "predecessorLevel": 2,
              "requiredLevel": { "baseValue": 5, "bonusPerLevel": 0 },
              "requiredUpgradeItem": "Token", "requiredUpgradeItemAmount": { "baseValue": 2, "bonusPerLevel": 0 } }
            """)
        .Activate();
    readonly EntityTestWorld world = new();
    readonly PlayerSkills skills;

    public SkillUpgradeRuleTests()
    {
        var data = new PlayerClass { skillTemplates = [Definition("Base"), Definition("Advanced")], inventorySize = 3 };
        using var scope = world.World.Enter();
        var player = PlayerTemplate.Build<PlayerSkills, TestShipMovement>(data, "SkillTest Upgrades").Instantiate(Vector3.Zero, Quaternion.Identity).GetComponent<Player>()!;
        skills = (PlayerSkills)player.skills!;
        skills.skills.Add(new Skill { hash = StableHash.Of("Base"), level = 2 });
        skills.skills.Add(new Skill { hash = StableHash.Of("Advanced"), level = 1 });
        player.level!.current = 5;
        // Runs before the tokens are placed, so that the default items cannot replace them in slot
        // 0.
        player.inventory!.FillWithDefaultItems();
        player.inventory.slots[0] = new ItemSlot(new Item(ScriptableItem.All[StableHash.Of("Token")]), 2);
    }

    public void Dispose()
    {
        world.Dispose();
        content.Dispose();
    }

    /// <summary>
    /// Throws on an unknown name, so a mistake in the content fails at once and not as a puzzling
    /// refusal later.
    /// </summary>
    static ScriptableSkill Definition(string name) => ScriptableSkill.TryGetByName(name, out var skill) ? skill : throw new KeyNotFoundException(name);

    void SetLevel(int index, int level)
    {
        // The changed record is stored back through the indexer, so the list itself receives the
        // new level and not just the local variable.
        var skill = skills.skills[index];
        skill.level = level;
        skills.skills[index] = skill;
    }

    [Theory]
    [InlineData("every requirement met", true)]
    [InlineData("at the highest level", false)]
    [InlineData("the captain below the required level", false)]
    [InlineData("one upgrade item short", false)]
    [InlineData("the upgrade items only in another kind", false)]
    [InlineData("the predecessor below its level", false)]
    [InlineData("the predecessor not learned", false)]
    public void A_skill_can_be_raised_only_with_every_requirement_met(string situation, bool allowed)
    {
        using var scope = world.World.Enter();
        var inventory = ((Player)skills.entity!).inventory!;
        // "every requirement met" has no case here: it runs on the state the constructor left.
        switch (situation)
        {
            // Level 3 equals the maxLevel of "Advanced", so no level is left to gain.
            case "at the highest level": SetLevel(1, 3); break;
            case "the captain below the required level": skills.entity!.level!.current = 4; break;
            case "one upgrade item short": inventory.slots[0] = new ItemSlot(inventory.slots[0].item, 1); break;
            case "the upgrade items only in another kind":
                // Two worn tokens match the required amount of 2 but not the required item. They
                // fill two slots because their maxStack is 1.
                inventory.slots[0] = new ItemSlot(new Item(ScriptableItem.All[StableHash.Of("Worn Token")]), 1);
                inventory.slots[1] = new ItemSlot(new Item(ScriptableItem.All[StableHash.Of("Worn Token")]), 1);
                break;
            case "the predecessor below its level": SetLevel(0, 1); break;
            // The record stays in the list at level 0, which counts as not learned.
            case "the predecessor not learned": SetLevel(0, 0); break;
        }
        Assert.Equal(allowed, skills.CanUpgrade(skills.skills[1]));
    }

    [Fact]
    public void A_skill_without_upgrade_items_or_predecessor_ignores_the_hold_and_learned_skills_count_from_level_1()
    {
        using var scope = world.World.Enter();
        ((Player)skills.entity!).inventory!.slots[0] = new ItemSlot();
        // "Base" is at level 2 of 3 and names no item or predecessor, so the emptied slot does not
        // matter; "Advanced" now lacks its tokens.
        Assert.True(skills.CanUpgrade(skills.skills[0]));
        Assert.False(skills.CanUpgrade(skills.skills[1]));
        Assert.True(skills.HasLearned("Base") && skills.HasLearnedWithLevel("Base", 2));
        Assert.False(skills.HasLearnedWithLevel("Base", 3));
        SetLevel(0, 0);
        // Even an asked level of 0 is refused for a skill at level 0, so comparing the two levels
        // alone would give the wrong answer.
        Assert.False(skills.HasLearned("Base") || skills.HasLearnedWithLevel("Base", 0));
        Assert.False(skills.HasLearned("Missing"));
    }
}
