/*
 * Checks that EconomyRules.LoadFromResources returns the shipped values, uses built-in defaults
 * when the asset is absent, and lays a partial asset over those defaults. A scenario that replaces
 * content activates a fixture folder for one using block, so its load has to run inside that
 * block.
 */
using Zav.Game.Model;
using Zav.Game.Tests.Content;

namespace Zav.Game.Tests.Model;

/// <summary>Loading the asset from the resources.</summary>
[Collection(ContentCollection.Name)]
public class EconomyRulesLoadingTests
{
    [Fact]
    public void The_shipped_asset_carries_the_defaults() =>
        Assert.Equal(455, EconomyRules.LoadFromResources().MonsterGold(1000));

    [Fact]
    public void A_missing_asset_gives_the_defaults_and_a_partial_one_keeps_the_rest()
    {
        using (new ContentFixtureFolder().Activate())
        {
            var defaults = EconomyRules.LoadFromResources();
            Assert.Equal(4, defaults.revision);
            Assert.Equal(2145000, defaults.levelExperienceThresholds[^1]);
        }
        // Only the multiplier and the price list are given: Reward(5) becomes 5 x 2 = 10, while
        // shipGoldPer1000Health keeps its default of 9.
        using (new ContentFixtureFolder().Write("Settings/EconomyRules", """{ "rewardMultiplier": 2, "marketPrices": [ { "itemName": "Rope", "currency": 1, "unitPrice": 3 } ] }""").Activate())
        {
            var loaded = EconomyRules.LoadFromResources();
            Assert.Equal(10, loaded.Reward(5));
            Assert.Equal(9, loaded.shipGoldPer1000Health);
            Assert.True(loaded.TryPrice("Rope", CurrencyType.Coins, out var price));
            Assert.Equal(3, price);
        }
    }
}
