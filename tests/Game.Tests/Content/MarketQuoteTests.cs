/*
 * Checks how a market entry turns a price, a pack size, a discount and a quantity into a purchase
 * quote, and when it refuses to. An entry either has a fixed price or takes its price from the
 * EconomyRules asset, looked up by item and currency. TryCreateQuote reports failure by returning
 * false with an empty quote. Further tests cover ammunition that the market does not sell, the
 * retired harpoon and the unlimited cannonball, and the last one runs the shipped market through
 * the same path.
 */
using Zav.Game.Model;

namespace Zav.Game.Tests.Content;

[Collection(ContentCollection.Name)]
public class MarketQuoteTests
{
    static ScriptableItem Item(string name) => ScriptableItem.All[StableHash.Of(name)];

    /// <summary>
    /// Prices are fixed unless a test says otherwise, so the price given in the test data is the
    /// one used and the rules asset stays out of it.
    /// </summary>
    static MarketItem Entry(string item, long price, int packSize, bool fixedPrice = true, CurrencyType currency = CurrencyType.Gold) =>
        new() { item = Item(item), price = price, packSize = packSize, fixedPrice = fixedPrice, currencyType = currency };

    /// <summary>
    /// Quantity counts packs: 3 packs of 5 at 7 give 15 items for 21. The discount is a factor on
    /// the pack price with the fraction dropped, so 999 × 0.333 gives 332, and a price that falls
    /// to 0 is refused. Cannon40 ignores the factor and costs 4 × 1. The largest accepted total is
    /// one below long.MaxValue. In the last case the cost of 3000 would fit, but 3,000,000,000
    /// items exceed an int.
    /// </summary>
    [Theory]
    [InlineData("Health Potion", 7L, 5, 1f, 3, true, 15, 21L)]
    [InlineData("Health Potion", 1L, 1, 0.5f, 1, false, 0, 0L)]
    [InlineData("Cannon40", 1L, 1, 0.5f, 4, true, 4, 4L)]
    [InlineData("Health Potion", 100L, 1, 0.9f, 2, true, 2, 180L)]
    [InlineData("Health Potion", 999L, 1, 0.333f, 1, true, 1, 332L)]
    [InlineData("Health Potion", 100L, 1, 0f, 1, false, 0, 0L)]
    [InlineData("Health Potion", 100L, 1, float.NaN, 1, false, 0, 0L)]
    [InlineData("Health Potion", 100L, 1, 1f, 0, false, 0, 0L)]
    [InlineData("Health Potion", 100L, 0, 1f, 1, false, 0, 0L)]
    [InlineData("Health Potion", 0L, 1, 1f, 1, false, 0, 0L)]
    [InlineData("cannonball_hollow", 10L, 1, 1f, 1, false, 0, 0L)]
    [InlineData("Health Potion", long.MaxValue, 1, 1f, 2, false, 0, 0L)]
    [InlineData("Health Potion", 4_611_686_018_427_387_903L, 1, 1f, 2, true, 2, 9_223_372_036_854_775_806L)]
    [InlineData("Health Potion", 1L, 1_000_000, 1f, 3000, false, 0, 0L)]
    public void Quotes_price_packs_at_the_discount_and_fail_on_overflow(string item, long price, int packSize, float discount, int quantity, bool ok, int totalItems, long totalCost)
    {
        var entry = Entry(item, price, packSize);
        Assert.Equal(ok, entry.TryCreateQuote(discount, quantity, out var quote));
        // Checked for refusals too: a failed attempt must leave zeros, not half-finished totals.
        Assert.Equal((totalItems, totalCost), (quote.totalItems, quote.totalCost));
        if (ok) Assert.Equal(StableHash.Of(item), quote.itemHash);
    }

    [Fact]
    public void Unfixed_entries_are_priced_by_the_economy_rules_asset()
    {
        var rules = EconomyRules.LoadFromResources();
        Assert.Equal(18, rules.marketPrices.Length);
        Assert.True(rules.TryPrice("Balistik Fuze", CurrencyType.Gold, out var fuze));
        Assert.Equal(500, fuze);

        // The entry's own price of 1 is ignored in favour of 5000 from the rules. At 0.9 a pack
        // costs 4500, so two packs cost 9000 and hold 20 items.
        var powder = Entry("Powder", 1, 10, fixedPrice: false);
        Assert.Equal(5000, powder.EffectivePrice);
        Assert.True(powder.TryCreateQuote(0.9f, 2, out var quote));
        Assert.Equal(new MarketPurchaseQuote { itemHash = StableHash.Of("Powder"), totalItems = 20, totalCost = 9000, currency = CurrencyType.Gold }, quote);
        // The empty with expression makes an equal copy, so Matches is shown to compare contents.
        // A difference of 1 in cost or another currency is enough to make it fail.
        Assert.True(quote.Matches(quote with { }));
        Assert.False(quote.Matches(quote with { totalCost = 8999 }));
        Assert.False(quote.Matches(quote with { currency = CurrencyType.Coins }));

        var coins = Entry("harpoon_004", 99, 100, fixedPrice: false, currency: CurrencyType.Coins);
        Assert.Equal(100, coins.EffectivePrice);
    }

    [Fact]
    public void The_retired_harpoon_is_not_sold_and_becomes_the_standard_one()
    {
        // The asset is made by hand under the retired name; the checks below depend on that name
        // and on the harpoon type.
        var retired = Zav.Engine.Content.Asset.Create<AmmoItem>("harpoon_001");
        retired.type = AmmoType.Harpoon;
        Assert.True(retired.IsRetired);
        // Price, pack size, discount and quantity are all acceptable, so only the retirement can
        // cause the refusal.
        Assert.False(new MarketItem { item = retired, price = 5, packSize = 1, fixedPrice = true }.TryCreateQuote(1, 1, out _));
        Assert.Equal("harpoon_002", AmmoItem.CanonicalData(retired)!.name);
        // The Item constructor replaces the retired definition, so a new item carries the hash of
        // harpoon_002.
        Assert.Equal(StableHash.Of("harpoon_002"), new Item(retired).hash);
        Assert.Equal("harpoon_002", AmmoItem.CanonicalName("harpoon_001"));
        Assert.Null(AmmoItem.CanonicalName(null));
    }

    [Fact]
    public void Only_the_plain_hollow_ball_is_the_unlimited_basic_cannonball()
    {
        Assert.Same(Item("cannonball_hollow"), AmmoItem.BasicCannonball);
        // The name alone does not make a ball unlimited: this one has the right name but heals its
        // target, and is treated as ordinary ammunition.
        var healing = Zav.Engine.Content.Asset.Create<AmmoItem>("cannonball_hollow");
        healing.healsTarget = true;
        Assert.False(healing.IsUnlimited);
        Assert.False(((AmmoItem)Item("cannonball_fire")).IsUnlimited);
    }

    [Fact]
    public void Every_entry_of_the_shipped_market_can_be_quoted()
    {
        var market = GameContent.Load<ScriptableMarket>("Quorvandell/Merket/Anamarket");
        Assert.NotNull(market);
        var entries = market.categories.SelectMany(c => c.items).ToList();
        Assert.Contains(entries, e => e.item!.name == "Balistik Fuze");
        // One pack without discount must be quotable for each entry and contain exactly its pack
        // size. The item name is passed as the message to show which entry failed.
        Assert.All(entries, e => Assert.True(e.TryCreateQuote(1, 1, out var quote) && quote.totalItems == e.packSize, e.item!.name));
        // Single is a check as well: it throws if the shop holds two cannons or none. The
        // temporary shop below is held to one entry in the same way.
        var cannons = market.categories.Single(c => c.categoryName == "Cannons").items.Single(e => e.item is CannonItem);
        Assert.Equal(50000, cannons.EffectivePrice);
        var temporary = market.categories.Single(c => c.categoryName == "TemporaryShop").items.Single();
        Assert.Equal(("Cannon50", CurrencyType.Gold, 150000L), (temporary.item!.name, temporary.currencyType, temporary.EffectivePrice));
    }
}
