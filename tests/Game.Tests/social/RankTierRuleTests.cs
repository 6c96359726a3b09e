/*
 * Checks the pure rank arithmetic without a server or a world: place in the family to tier,
 * experience and ship points to score, and number to name. Families below 100 use fixed bands,
 * larger ones walk the percentage shares of a tier list from the top. Several cases go through
 * both RankingSnapshot and the store's entry, which must agree. The lists are either the shipped
 * tiers or small ones built in memory by Tier and Fill.
 */
using Zav.Engine.Content;
using Zav.Game.Social;
using StoreDatabase = Zav.Game.Database.Database;

namespace Zav.Game.Tests.Social;

/// <summary>The tier rule, the score and the tier look-ups over the shipped tiers and small lists of our own.</summary>
public class RankTierRuleTests
{
    /// <summary>
    /// The tiers exist in memory only, so the shares under test do not depend on the content
    /// folder.
    /// </summary>
    static RankData Tier(int number, float percentage) =>
        Fill(Asset.Create<RankData>("Rank" + number), number, percentage);

    static RankData Fill(RankData tier, int number, float percentage)
    {
        tier.rankNumber = number;
        tier.rankName = "Tier " + number;
        tier.percentage = percentage;
        return tier;
    }

    /// <summary>Top tiers of 1 % and 4 %, a 10 % tier under them, and the lowest tier, lowest first.</summary>
    static readonly IReadOnlyList<RankData> Fixture = [Tier(1, 0), Tier(18, 10), Tier(19, 4), Tier(20, 1)];

    /// <summary>
    /// The first captain gets tier 20; below him each tier takes as many places as the family has
    /// started twenties. For 41 captains that is 3, so index 4 gives 19 - (4 - 1) / 3 = 18 and
    /// index 40 gives 19 - 39 / 3 = 6. The result stops at 1: index 39 of 40 would come to 19 - 38
    /// / 2 = 0 and is held at tier 1.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 20)]
    [InlineData(20, 0, 20)] [InlineData(20, 1, 19)] [InlineData(20, 2, 18)] [InlineData(20, 18, 2)] [InlineData(20, 19, 1)]
    [InlineData(21, 0, 20)] [InlineData(21, 1, 19)] [InlineData(21, 2, 19)] [InlineData(21, 3, 18)] [InlineData(21, 4, 18)] [InlineData(21, 19, 10)] [InlineData(21, 20, 10)]
    [InlineData(40, 1, 19)] [InlineData(40, 2, 19)] [InlineData(40, 35, 2)] [InlineData(40, 36, 2)] [InlineData(40, 37, 1)] [InlineData(40, 39, 1)]
    [InlineData(41, 1, 19)] [InlineData(41, 3, 19)] [InlineData(41, 4, 18)] [InlineData(41, 6, 18)] [InlineData(41, 37, 7)] [InlineData(41, 39, 7)] [InlineData(41, 40, 6)]
    [InlineData(60, 1, 19)] [InlineData(60, 3, 19)] [InlineData(60, 52, 2)] [InlineData(60, 54, 2)] [InlineData(60, 55, 1)] [InlineData(60, 59, 1)]
    [InlineData(61, 1, 19)] [InlineData(61, 4, 19)] [InlineData(61, 57, 5)] [InlineData(61, 60, 5)]
    [InlineData(80, 1, 19)] [InlineData(80, 4, 19)] [InlineData(80, 69, 2)] [InlineData(80, 72, 2)] [InlineData(80, 73, 1)] [InlineData(80, 79, 1)]
    [InlineData(81, 1, 19)] [InlineData(81, 5, 19)] [InlineData(81, 76, 4)] [InlineData(81, 80, 4)]
    [InlineData(99, 1, 19)] [InlineData(99, 5, 19)] [InlineData(99, 86, 2)] [InlineData(99, 90, 2)] [InlineData(99, 91, 1)] [InlineData(99, 98, 1)]
    public void Families_below_100_take_the_tiers_of_their_band(int total, int index, int tier)
    {
        Assert.Equal(tier, RankingSnapshot.RankForIndex(index, total, score: 1));
        // The store's entry is the same rule, whatever the list.
        Assert.Equal(tier, StoreDatabase.GetRankNumberByIndex(index, total, []));
    }

    /// <summary>
    /// The first place wins over the score check, so it holds tier 20 even at score 0, while anyone
    /// below it without a positive score gets tier 1. In a family of 200 the fixture's shares are
    /// 2, 8 and 20 places, which end at indexes 1, 9 and 29; from 30 on the lowest tier applies.
    /// </summary>
    public static TheoryData<string, int, int, double, int> ScoreAndSharesCases => new()
    {
        { "the first captain of a family, even without score", 0, 30, 0, 20 },
        { "the first captain of a big family, even without score", 0, 500, 0, 20 },
        { "no score below the first place", 5, 30, 0, 1 },
        { "a negative score", 1, 2, -3, 1 },
        { "the 1 % top share of 200", 1, 200, 5, 20 },
        { "the 4 % share under it starts", 2, 200, 5, 19 },
        { "the 4 % share under it ends", 9, 200, 5, 19 },
        { "the 10 % share", 29, 200, 5, 18 },
        { "past the summed shares: the lowest tier", 30, 200, 5, 1 },
        { "past the shares at the family's end", 199, 200, 5, 1 },
    };

    [Theory]
    [MemberData(nameof(ScoreAndSharesCases))]
    public void Big_families_walk_the_shares_from_the_top_and_end_at_the_lowest_tier(string why, int index, int total, double score, int tier)
    {
        Assert.True(tier == RankingSnapshot.RankForIndex(index, total, score, Fixture), why);
        // The store's entry takes no score, so only cases with a positive one can be compared with
        // it. The shuffled list shows that the walk goes by tier number and not by list order.
        if (score > 0)
        {
            IReadOnlyList<RankData> shuffled = [Fixture[2], Fixture[0], Fixture[3], Fixture[1]];
            Assert.True(tier == StoreDatabase.GetRankNumberByIndex(index, total, shuffled), why + " (store entry)");
        }
    }

    /// <summary>
    /// The shipped shares cover indexes 0 to 191, and the remaining eight places of 200 are the 4 %
    /// left at tier 1.
    /// </summary>
    [Theory]
    [InlineData(0, 20)] [InlineData(1, 20)] [InlineData(2, 19)] [InlineData(5, 19)] [InlineData(6, 18)]
    [InlineData(93, 9)] [InlineData(94, 8)] [InlineData(191, 2)] [InlineData(192, 1)] [InlineData(199, 1)]
    public void The_shipped_tiers_share_a_family_of_200_and_leave_the_last_4_percent_at_tier_1(int index, int tier) =>
        Assert.Equal(tier, RankingSnapshot.RankForIndex(index, 200, score: 10));

    [Fact]
    public void Without_tier_assets_a_big_family_has_its_ruler_and_everyone_else_at_tier_1()
    {
        // The ruler's place needs no asset; the other places find no share to fall into.
        Assert.Equal(20, RankingSnapshot.RankForIndex(0, 150, 10, []));
        Assert.Equal(1, RankingSnapshot.RankForIndex(1, 150, 10, []));
        Assert.Equal(1, StoreDatabase.GetRankNumberByIndex(149, 150, []));
    }

    /// <summary>
    /// The score is experience * level / 200 plus ship points * level / 1000, both in floating
    /// point. The row with 199 and 999 gives 0.995 + 0.999 = 1.994, where integer division would
    /// give 0. Level 0 makes the whole score 0, and three billion experience exceeds the int range.
    /// </summary>
    [Theory]
    [InlineData(10000, 2500, 10, 525)]
    [InlineData(10000, 2000, 10, 520)]
    [InlineData(199, 999, 1, 1.994)]
    [InlineData(50000, 7000, 0, 0)]
    [InlineData(0, 0, 30, 0)]
    [InlineData(3_000_000_000, 0, 100, 1_500_000_000)]
    public void The_score_divides_without_integer_division(long experience, int shipPoint, int level, double score) =>
        Assert.Equal(score, RankingSnapshot.Score(experience, shipPoint, level), 9);

    [Fact]
    public void The_shipped_tiers_are_twenty_in_order_with_names_pictures_and_shares_below_100()
    {
        var tiers = RankingSnapshot.RankDataList;
        Assert.Equal(Enumerable.Range(1, 20), tiers.Select(t => t.rankNumber));
        Assert.All(tiers, t => Assert.False(string.IsNullOrWhiteSpace(t.rankName)));
        Assert.All(tiers, t => Assert.Equal($"rank_{t.rankNumber:00}", t.IconName));
        // Tier 1 is left out of the sum because it takes whatever the others leave; a sum of 100
        // or more would leave it no places.
        Assert.InRange(tiers.Where(t => t.rankNumber >= 2).Sum(t => t.percentage), 50, 99.9f);
        Assert.Equal(20, RankingSnapshot.HighestRank);
        Assert.Equal("Pirate Lord", RankingSnapshot.RankName(20));
        Assert.Equal("Deckhand", RankingSnapshot.RankName(1));
        // Numbers just outside 1 to 20 get the unknown name instead of an exception.
        Assert.Equal(RankingSnapshot.UnknownRankName, RankingSnapshot.RankName(0));
        Assert.Equal("Bilinmiyor", RankingSnapshot.RankName(21));
    }
}
