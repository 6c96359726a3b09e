/*
 * Writes small JSON content sets into a fixture folder, activates them and checks what the loader
 * reports. The broken cases add one faulty file to a valid map and two quests and look for an
 * error that carries the file's path and field. The whole set must load without errors, and its
 * objects are then inspected. The shared collection keeps these tests from running in parallel
 * with others in it, and each fixture is disposed when its test ends.
 */
using Zav.Game.Model;
using Zav.Game.Tests.Content;
using Zav.Game.Worlds;

namespace Zav.Game.Tests.Quests;

/// <summary>The world's quest content (service NPCs, quest places, promotion quests): broken files name their field.</summary>
[Collection(ContentCollection.Name)]
public class QuestWorldContentTests
{
    /// <summary>
    /// A 100 by 100 map centred on the origin reaches from -50 to 50 on both axes: x = 60 is
    /// outside, while (10, -5) and (20, 20) are inside.
    /// </summary>
    const string Sea = """{ "$type": "ScriptableSeaMap", "center": { "x": 0, "z": 0 }, "size": { "x": 100, "z": 100 } }""";
    const string Lookout = """{ "$type": "LocationQuest" }""";
    /// <summary>
    /// Serves two purposes: as a KillQuest it is the wrong type for a quest location, and its
    /// target level 2 disagrees with the requirement for level 3.
    /// </summary>
    const string Promotion = """{ "$type": "KillQuest", "promotionTargetLevel": 2 }""";

    /// <summary>
    /// The path is used twice, to write the file and to match the start of its error, so it carries
    /// no extension.
    /// </summary>
    [Theory]
    [InlineData("World/Npcs/Keeper", """{ "$type": "ScriptableNpc", "position": { "x": 0, "z": 0 } }""", "field \"map\": a service NPC stands on a sea map")]
    [InlineData("World/Npcs/Keeper", """{ "$type": "ScriptableNpc", "map": "Map Home", "position": { "x": 60, "z": 0 } }""", "field \"position\": lies outside \"Map Home\"")]
    [InlineData("World/Npcs/Keeper", """{ "$type": "ScriptableNpc", "map": "Map Home", "quests": [ { "acceptHere": true } ] }""", "field \"quests[0].quest\": an offer names a quest")]
    [InlineData("World/QuestLocations/Rock", """{ "$type": "ScriptableQuestLocation", "map": "Map Home" }""", "field \"quest\": a quest location names its location quest")]
    [InlineData("World/QuestLocations/Rock", """{ "$type": "ScriptableQuestLocation", "quest": "Lookout", "map": "Map Home", "size": { "x": 0, "z": 5 } }""", "field \"size\": a quest location needs a positive width (x) and depth (z)")]
    [InlineData("World/QuestLocations/Rock", """{ "$type": "ScriptableQuestLocation", "quest": "Promotion", "map": "Map Home" }""", "field \"quest\": \"Promotion\" is a KillQuest; the field takes LocationQuest")]
    [InlineData("Settings/LevelUpRequirements", """{ "$type": "ScriptableLevelUpRequirements", "requirements": [ { "targetLevel": 2 } ] }""", "field \"requirements[0].requiredQuest\": a requirement names its promotion quest")]
    public void A_broken_file_gives_an_error_naming_its_field(string path, string json, string expected)
    {
        using var content = new ContentFixtureFolder().Write("Maps/Map Home", Sea).Write("Quests/Lookout", Lookout).Write("Quests/Promotion", Promotion)
            .Write(path, json).Activate();
        // The value is not needed; the read makes sure that the content has been loaded before
        // Errors is examined.
        _ = GameContent.Current;
        // One matching error is enough, so a file may report further errors without failing the
        // case.
        Assert.Contains(content.Errors, e => e.StartsWith($"[Content] {path}.json: ", StringComparison.Ordinal) && e.Contains(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void A_whole_set_loads_and_a_requirement_for_another_level_is_only_warned_about()
    {
        using var content = new ContentFixtureFolder().Write("Maps/Map Home", Sea).Write("Quests/Lookout", Lookout).Write("Quests/Promotion", Promotion)
            .Write("World/Npcs/Keeper", """{ "$type": "ScriptableNpc", "map": "Map Home", "position": { "x": 10, "z": -5 }, "quests": [ { "quest": "Lookout", "completeHere": false } ] }""")
            .Write("World/QuestLocations/Rock", """{ "$type": "ScriptableQuestLocation", "quest": "Lookout", "map": "Map Home", "position": { "x": 20, "z": 20 } }""")
            .Write("Settings/LevelUpRequirements", """{ "$type": "ScriptableLevelUpRequirements", "requirements": [ { "targetLevel": 3, "requiredQuest": "Promotion" } ] }""")
            .Activate();

        var keeper = Assert.Single(GameContent.Current.OfType<ScriptableNpc>());
        // This check follows the read of GameContent.Current, because an empty list before loading
        // would prove nothing.
        Assert.Empty(content.Errors);
        var offers = keeper.Template.Root.GetComponent<NpcQuests>()!;
        // Lookout is the only offer, at index 0, and a quest not offered gives -1. The file leaves
        // out acceptHere, which therefore defaults to true, and sets completeHere to false.
        Assert.Equal((0, -1, true, false), (offers.GetIndexByName("Lookout"), offers.GetIndexByName("Promotion"), offers.quests[0].acceptHere, offers.quests[0].completeHere));
        var requirement = Assert.Single(ScriptableLevelUpRequirements.FromContent());
        // The mismatched requirement is kept as written, with level 3 and its quest; the
        // disagreement only produces the warning checked next.
        Assert.Equal((3, "Promotion"), (requirement.targetLevel, requirement.requiredQuest!.name));
        Assert.Contains(content.Warnings, w => w.Contains("field \"requirements[0].targetLevel\": \"Promotion\" promotes to level 2; the quest is never shown", StringComparison.Ordinal));
    }
}
