/*
 * Checks the shipped cauldron content rather than its behaviour: the reward rows must be valid,
 * reach the player template unchanged and have their texts in both languages. The rows are loaded
 * from the player class, which is the source the template's component is compared with.
 */
using Zav.Engine.Content;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using Zav.Game.Players;
using Zav.Game.Server;
using Zav.Game.Tests.Content;

namespace Zav.Game.Tests.Players;

/// <summary>The shipped "Mojo" item and the cauldron's reward table on the "Player" class.</summary>
[Collection(ContentCollection.Name)]
public sealed class CauldronContentTests
{
    [Fact]
    public void The_player_class_carries_a_table_of_allowed_rewards_that_leaves_room_for_no_reward()
    {
        Assert.True(ScriptableItem.TryGetByName(PlayerDodurBoiler.DefaultMojoItemName, out _), "the Mojo item is shipped");
        var rows = GameContent.Load<PlayerClass>(PlayerTemplate.ClassPath)!.boilerRewards;
        Assert.InRange(rows.Length, 3, 10);
        Assert.All(rows, row =>
        {
            Assert.True(PlayerDodurBoiler.IsAllowedReward(row), row.item?.name);
            Assert.InRange(row.minAmount, 1, row.maxAmount);
            Assert.True(row.chance > 0);
        });
        // The chances are percentages, so a sum of 50 to 99 leaves between 1 and 50 percent for
        // drawing nothing.
        Assert.InRange(rows.Sum(r => r.chance), 50, 99);
        // Compares row by row and in order, so a template that drops, reorders or alters a reward
        // fails.
        var boiler = PlayerClassTemplates.Starter!.Root.GetComponent<PlayerDodurBoiler>()!;
        Assert.Equal(rows.Select(r => (r.item, r.minAmount, r.maxAmount, r.chance)), boiler.rewards.Select(r => (r.item, r.minAmount, r.maxAmount, r.chance)));
    }

    [Theory]
    [InlineData("TR")]
    [InlineData("EN")]
    public void Every_row_description_and_the_no_reward_text_have_a_key_in_the_table(string language)
    {
        var keys = LanguageTables.Get(language).Entries.Select(e => e.Key).ToHashSet();
        // A description is a key behind a fixed prefix, which is cut off because the table lists
        // bare keys.
        foreach (var row in GameContent.Load<PlayerClass>(PlayerTemplate.ClassPath)!.boilerRewards)
            Assert.Contains(row.description[LocMarkup.KeyPrefix.Length..], keys);
        // The no reward text is held as literal text, so its key has to be looked up first.
        Assert.True(LocalizationManager.TryLiteralKey(PlayerDodurBoiler.NoRewardText, out var key));
        Assert.Contains(key, keys);
        Assert.Contains("item_mojo_name", keys);
    }
}
