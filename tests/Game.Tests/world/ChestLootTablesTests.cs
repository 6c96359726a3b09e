/*
 * Checks the loot of chests from two sides: the conversion of a ChestLootTables object by ToData,
 * and the chest assets held by the current game content. The first test fills a table by hand
 * around one shipped template and one bare template, converts it and reads the resulting entries.
 * The second takes shipped chests by name and reads the components of their templates. Both find
 * chests with Single, so a missing or doubled name fails a test before its assertions run.
 */
using Zav.Engine.Content;
using Zav.Engine.Core;
using Zav.Game.Model;
using Zav.Game.Worlds;
using static Zav.Game.Tests.Worlds.ChestRig;

namespace Zav.Game.Tests.Worlds;

/// <summary>The server data form of the chests' drop tables, and the chests the content ships.</summary>
public sealed class ChestLootTablesTests
{
    [Fact]
    public void The_export_keys_networked_templates_by_asset_id_and_writes_drops_by_number_and_item_name()
    {
        var chest = GameContent.Current.OfType<ScriptableRewardChest>().Single(c => c.name == "Start Key Chest").Template;
        var plain = ObjectTemplate.Build("Chest export without identity", _ => { });
        ObjectTemplates.Register(plain);
        // Five entries go in and two come out. The bare template, the null reference and the
        // unknown name are left out, while the second entry for the same chest is kept, with an
        // empty drop list.
        var tables = new ChestLootTables
        {
            entries =
            [
                new() { chestTemplate = new ObjectTemplateReference(chest.Name), drops = [Drop(RewardType.Coin, 12.5f, 1, 3), Drop(RewardType.Item, 2, 1, 1, "Cannon50")] },
                new() { chestTemplate = new ObjectTemplateReference(chest.Name) },
                new() { chestTemplate = new ObjectTemplateReference(plain.Name), drops = [Drop(RewardType.Gold, 1)] },
                new() { chestTemplate = null, drops = [Drop(RewardType.Gold, 1)] },
                new() { chestTemplate = new ObjectTemplateReference("No such chest") },
            ],
        };
        var data = tables.ToData();
        Assert.Equal(2, data.entries.Length);
        Assert.All(data.entries, e => Assert.Equal((chest.AssetId, "Start Key Chest"), (e.assetId, e.chestTemplate)));
        // The reward type is written as its number, here 2 for Coin and 0 for Item, and a drop
        // without an item gets an empty name instead of null.
        Assert.Equal([new ChestLootTables.DropData(2, "", 12.5f, 1, 3), new ChestLootTables.DropData(0, "Cannon50", 2, 1, 1)], data.entries[0].drops);
        Assert.Empty(data.entries[1].drops);
        Assert.Equal(("ServerData", "chest_loot.json"), (ChestLootTables.FolderName, ChestLootTables.FileName));
    }

    [Theory]
    [InlineData("Start Key Chest", RewardChest.ChestKind.KeyChest, false, 2)]
    [InlineData("Start Glitter", RewardChest.ChestKind.Collectible, true, 3)]
    [InlineData("Reef Key Chest", RewardChest.ChestKind.KeyChest, false, 1)]
    public void The_shipped_chests_are_keyed_or_glittering_with_drops_that_fill_their_die(string name, RewardChest.ChestKind kind, bool glitter, int places)
    {
        var asset = GameContent.Current.OfType<ScriptableRewardChest>().Single(c => c.name == name);
        var chest = asset.Template.GetComponent<RewardChest>()!;
        Assert.Equal(glitter, asset.Template.GetComponent<SkillEffects.GlittersVisual>() != null);
        Assert.Equal(kind == RewardChest.ChestKind.KeyChest ? "ChestKey" : "", chest.requiredKeyName);
        Assert.Equal(places, asset.positions.Length);
        // Both ends of the range count, so drops covering exactly 900 or 1000 faces pass.
        Assert.InRange(ChestDie.FaceCounts(chest.possibleDrops).Sum(), 900, 1000);
        Assert.All(chest.possibleDrops.Where(d => d.rewardType == RewardType.Item), d => Assert.NotNull(d.item));
    }
}
