/*
 * Supplies skill and item definitions as JSON in a fixture folder and hands them out once they are
 * loaded. Activate has to run before Definition or Record, since both look the name up among the
 * active content. Definition fails the running test when a name is missing, and Record builds on
 * it, taking the hash from the definition's name.
 */
using Zav.Game.Model;
using Zav.Game.Skills;
using Zav.Game.Tests.Content;

namespace Zav.Game.Tests.SkillTests;

/// <summary>The skill and bonus item definitions of the skill tests, in a content folder of their own.</summary>
static class SkillContent
{
    /// <summary>
    /// Builds the JSON for a value that depends on level. In this raw string single braces are
    /// literal and double braces insert a value.
    /// </summary>
    static string Linear(float baseValue, float perLevel = 0) => $$"""{ "baseValue": {{baseValue}}, "bonusPerLevel": {{perLevel}} }""";

    /// <summary>
    /// The path gives the folder and the name a definition is looked up by, and "$type" picks its
    /// class. The caller owns the returned folder and has to dispose it. Tests count on these
    /// numbers, such as the 30 mana of Slow Cast, the range of 10 of Strike and the multipliers 1.5
    /// and 1.1 of the two passes. Ally Buff, Enemy Curse and Self Buff differ mainly in whom they
    /// may buff, which the target tests tell apart.
    /// </summary>
    public static ContentFixtureFolder Activate() => new ContentFixtureFolder()
        .Write("Skills/Slow Cast", $$"""{ "$type": "TargetBuffSkill", "learnDefault": true, "castTime": {{Linear(2)}}, "cooldown": {{Linear(5)}}, "manaCosts": {{Linear(30)}}, "buffTime": {{Linear(3)}}, "damageBonus": {{Linear(7)}} }""")
        .Write("Skills/Fleet Buff", $$"""{ "$type": "AreaBuffSkill", "learnDefault": true, "castRange": {{Linear(20)}}, "buffTime": {{Linear(10)}}, "healthMaxBonus": {{Linear(100)}}, "damageBonus": {{Linear(5)}}, "speedBonus": {{Linear(2)}} }""")
        .Write("Skills/Lasting Buff", $$"""{ "$type": "TargetBuffSkill", "learnDefault": true, "remainAfterDeath": true, "buffTime": {{Linear(60)}}, "defenseBonus": {{Linear(3)}} }""")
        .Write("Skills/Ally Buff", $$"""{ "$type": "TargetBuffSkill", "learnDefault": true, "canBuffOthers": true, "castRange": {{Linear(10)}} }""")
        .Write("Skills/Enemy Curse", $$"""{ "$type": "TargetBuffSkill", "learnDefault": true, "canBuffSelf": false, "canBuffEnemies": true, "castRange": {{Linear(10)}} }""")
        .Write("Skills/Self Buff", $$"""{ "$type": "TargetBuffSkill", "learnDefault": true }""")
        .Write("Skills/Regen Buff", $$"""{ "$type": "TargetBuffSkill", "learnDefault": true, "healthPercentPerSecondBonus": {{Linear(0.0125f)}} }""")
        .Write("Skills/Area Heal", $$"""{ "$type": "AreaHealSkill", "learnDefault": true, "castRange": {{Linear(20)}}, "healsHealth": {{Linear(50)}}, "healsMana": {{Linear(5)}} }""")
        .Write("Skills/Repair", $$"""{ "$type": "TargetHealSkill", "learnDefault": true, "healsHealth": {{Linear(60)}}, "tickInterval": 1 }""")
        .Write("Skills/Strike", $$"""{ "$type": "TargetDamageSkill", "learnDefault": true, "castRange": {{Linear(10)}}, "damage": {{Linear(30)}} }""")
        .Write("Skills/Island Owner", $$"""{ "$type": "IslandOwnerBuffSkill" }""")
        .Write("Skills/Seamanship", $$"""{ "$type": "PassiveSkill", "maxLevel": 5, "damageBonus": {{Linear(5, 3)}}, "healthPercentPerSecondBonus": {{Linear(0.0125f)}}, "speedPercentBonus": {{Linear(0.1f)}} }""")
        .Write("Skills/Normal Attack (Archer)", $$"""{ "$type": "TargetProjectileSkill", "learnDefault": true, "cooldown": {{Linear(0.5f, 1)}}, "castRange": {{Linear(25)}}, "harpoonCastRange": {{Linear(18)}} }""")
        .Write("Skills/Ballistic Missile", $$"""{ "$type": "BallisticMissileSkill", "castRange": {{Linear(40)}} }""")
        .Write("Skills/Castle Reload", $$"""{ "$type": "CastlePassiveSkill", "maxLevel": 10, "kind": "Reload" }""")
        .Write("Skills/Castle Reload II", $$"""{ "$type": "CastlePassiveSkill", "maxLevel": 10, "kind": "Reload" }""")
        .Write("Skills/Castle Range", $$"""{ "$type": "CastlePassiveSkill", "maxLevel": 10, "kind": "Range" }""")
        .Write("Skills/Castle Range II", $$"""{ "$type": "CastlePassiveSkill", "maxLevel": 10, "kind": "Range" }""")
        .Write("Skills/Castle Helmsman", $$"""{ "$type": "CastlePassiveSkill", "maxLevel": 10, "kind": "Helmsman" }""")
        .Write("Items/VIP Pass", """{ "$type": "ScriptableBonusItem", "bonusType": "VIP", "repairAmountMultiplier": 1.5 }""")
        .Write("Items/Gold Pass", """{ "$type": "ScriptableBonusItem", "bonusType": "Gold", "repairAmountMultiplier": 1.1 }""")
        .Activate();

    /// <summary>
    /// Asserting here makes a misspelt name fail with that name in the message, rather than as a
    /// null reference further on.
    /// </summary>
    public static ScriptableSkill Definition(string name)
    {
        Assert.True(ScriptableSkill.TryGetByName(name, out var definition), name + " is defined");
        return definition;
    }

    /// <summary>
    /// Accepts the asked class and classes derived from it; another kind of skill fails the test.
    /// </summary>
    public static T Definition<T>(string name) where T : ScriptableSkill => Assert.IsAssignableFrom<T>(Definition(name));

    /// <summary>A record of the named skill at a level, ready now.</summary>
    public static Skill Record(string name, int level = 1) => new() { hash = StableHash.Of(Definition(name).name), level = level };
}
