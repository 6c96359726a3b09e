/*
 * Checks the content and order of whole ranking lists, the competitors around a tier, and the
 * server's throttling of both requests. The tests share one server, one asking captain (B20) and
 * one set of recorded answers, which keeps growing from test to test. A test therefore notes a
 * count before it asks, runs the rig until the count rises and reads the last entry. Because the
 * server's throttles are shared too, a test lets time pass before it sends.
 */
using Zav.Engine.Networking;
using Zav.Game.Model;
using Zav.Game.Social;

namespace Zav.Game.Tests.Social;

/// <summary>Whole ranking lists and the competitors around a tier, asked by a real client of a real server over 80 stored captains.</summary>
public sealed class RankingListTests(RankingListFixture fixture) : IClassFixture<RankingListFixture>
{
    RankingRequestRig Rig => fixture.Rig;

    static IEnumerable<string> Names(string prefix, params int[] numbers) => numbers.Select(n => $"{prefix}{n:00}");
    /// <summary>
    /// Both ends are included and their order gives the direction: Range(1, 3) is 1, 2, 3 and
    /// Range(20, 1) counts down from 20 to 1.
    /// </summary>
    static int[] Range(int from, int to) => from <= to ? Enumerable.Range(from, to - from + 1).ToArray() : Enumerable.Range(to, from - to + 1).Reverse().ToArray();

    /// <summary>
    /// B01 and B02 both hold 30,000 experience. By RankPoint B02 leads, since its 200 ship points
    /// against 100 count in the score; by GlobalExp they tie and B01 leads by name, although B02
    /// was stored first. The global lists stop at 50: 40 F and 10 B, or 20 B and 30 F without ship
    /// points.
    /// </summary>
    public static TheoryData<RankingCategory, string[]> Lists => new()
    {
        { RankingCategory.RankPoint, Names("F", Range(1, 40)).Concat(Names("B", 2, 1, 4, 3, 6, 5, 8, 7, 10, 9)).ToArray() },
        { RankingCategory.GlobalExp, Names("F", Range(1, 40)).Concat(Names("B", Range(1, 10))).ToArray() },
        { RankingCategory.GlobalShipPoint, Names("B", Range(20, 1)).Concat(Names("F", Range(1, 30))).ToArray() },
        { RankingCategory.FamilyExp, Names("B", Range(1, 20)).ToArray() },
        { RankingCategory.FamilyShipPoint, Names("B", Range(20, 1)).ToArray() },
    };

    /// <summary>The login's preload asked every list of a captain of family 2; the cache holds what the server sent.</summary>
    [Theory]
    [MemberData(nameof(Lists))]
    public void Each_list_holds_at_most_50_in_its_own_order_and_a_familys_list_only_that_family(RankingCategory category, string[] names)
    {
        var list = Rig.Own(fixture.Asker, 0).cachedRankingData[category];

        Assert.Equal(names, list.Select(e => e.playerName));
        // The filter is -1 for a global list and the asker's own family, 2, for a family list.
        var family = category is RankingCategory.FamilyExp or RankingCategory.FamilyShipPoint ? 2 : -1;
        Assert.Equal(family, Rig.Own(fixture.Asker, 0).cachedFamilyFilters[category]);
        foreach (var entry in list)
        {
            // The score field holds whatever the category ranks by, so the expected value is
            // worked out again from the entry's other fields.
            var measure = category switch
            {
                RankingCategory.RankPoint => RankingSnapshot.Score(entry.experience, entry.shipPoint, entry.level),
                RankingCategory.GlobalExp or RankingCategory.FamilyExp => entry.experience,
                _ => entry.shipPoint,
            };
            Assert.Equal(measure, entry.score);
            // Two prefixes are enough here: the names were compared above, and no expected list
            // reaches down to a V captain.
            Assert.Equal(entry.playerName![0] == 'F' ? (1, "Crimson") : (2, "Armada"), (entry.familyNumber, entry.familyName));
            Assert.True(entry.playerId > 0 && entry.rankNumber is >= 1 and <= 20 && !string.IsNullOrEmpty(entry.rankName), entry.playerName);
        }
    }

    [Fact]
    public void A_family_list_asked_for_another_family_takes_the_family_as_sent()
    {
        var lists = fixture.Answers.Lists;
        var before = lists.Count;
        Rig.RunSeconds(2.1);

        Rig.Ask(0, fixture.Asker, own => own.RequestRankingData(RankingCategory.FamilyExp, 3));

        Assert.True(Rig.RunUntil(() => lists.Count > before));
        // Experience is 10 × N in family 3, so V20 with 200 leads and V01 with 10 closes. The
        // asker belongs to family 2, so a server that put in his own family would send B names.
        Assert.Equal(Names("V", Range(20, 1)), lists[^1].Select(e => e.playerName));
        Assert.All(lists[^1], e => Assert.Equal("Venom", e.familyName));
    }

    /// <summary>
    /// Tier 17 holds F06 and F07. The tier above holds F04 and F05, whose lowest is F05; the tier
    /// below holds F08 and F09, whose highest is F08. F01 is alone in tier 20, so nobody is above
    /// it. Tier 0 still finds F40 in tier 1, while tier 25 has no neighbour at 24 or 26 and family
    /// 7 has no captains.
    /// </summary>
    public static TheoryData<int, int, string, int, string, int> Tiers => new()
    {
        // tier, family -> next competitor and tier, previous competitor and tier
        { 17, 1, "F05", 18, "F08", 16 },
        { 19, 1, "F01", 20, "F04", 18 },
        { 20, 1, "", 0, "F02", 19 },
        { 1, 1, "F37", 2, "", 0 },
        { 0, 1, "F40", 1, "", 0 },
        { 25, 1, "", 0, "", 0 },
        { 17, 7, "", 0, "", 0 },
    };

    /// <summary>Family 1 has 40 captains, so each tier from 19 down holds two (tier 1 three): F02 and F03 tier 19, F04 and F05 tier 18 and so on.</summary>
    [Theory]
    [MemberData(nameof(Tiers))]
    public void Competitors_are_the_lowest_of_the_tier_above_and_the_highest_of_the_tier_below(int tier, int family,
        string next, int nextTier, string previous, int previousTier)
    {
        var competitors = fixture.Answers.Competitors;
        var before = competitors.Count;
        // Without this wait the request could fall inside the spacing after an earlier case's
        // request and be dropped.
        Rig.RunSeconds(PlayerRankingRequest.CompetitorRequestSpacing);

        Rig.Ask(0, fixture.Asker, own => own.RequestCompetitorInfo(tier, family));

        Assert.True(Rig.RunUntil(() => competitors.Count > before), "no competitors came");
        var (n, p) = competitors[^1];
        Assert.Equal((next, nextTier, previous, previousTier), (n.playerName ?? "", n.rankNumber, p.playerName ?? "", p.rankNumber));
        foreach (var (competitor, name) in new[] { (n, next), (p, previous) })
        {
            // A missing competitor must be the default value in every field. A found one carries
            // name, score, family and tier only: F05 comes with score 995, but with player id 0
            // and experience 0 although 199,000 is stored.
            if (name == "") Assert.Equal(default, competitor);
            else Assert.Equal((1000.0 - int.Parse(name[1..]), 1, 0, 0L), (competitor.score, competitor.familyNumber, competitor.playerId, competitor.experience));
        }
    }

    /// <summary>A modified client that skips the client's cooldowns gets one answer per 0.25 s, and its flood writes no flood of log lines.</summary>
    [Fact]
    public void List_and_competitor_requests_inside_a_quarter_second_are_dropped()
    {
        var answers = fixture.Answers;
        var (lists, competitors) = (answers.Lists.Count, answers.Competitors.Count);
        var calledLines = Rig.Fleet.Lines.Count(l => l.StartsWith("[PlayerRankingRequest] Server: CmdRequestRankingData called", StringComparison.Ordinal));
        // Sends three requests of each kind in one go. The arguments are written by hand, so their
        // order and encoding must match the commands' parameters: category then family, tier then
        // family.
        void Flood()
        {
            for (var i = 0; i < 3; i++)
            {
                Rig.SendRaw(0, fixture.Asker, nameof(PlayerRankingRequest.CmdRequestRankingData), w => { w.WriteVarInt((int)RankingCategory.GlobalExp); w.WriteVarInt(-1); });
                Rig.SendRaw(0, fixture.Asker, nameof(PlayerRankingRequest.CmdRequestCompetitorInfo), w => { w.WriteVarInt(10); w.WriteVarInt(1); });
            }
        }

        // Each round waits for the last one's answers, so the server's clock moves on by the spacing between rounds.
        for (var round = 1; round <= 4; round++)
        {
            Rig.RunSeconds(PlayerRankingRequest.ListRequestSpacing + 0.05);
            Flood();
            Assert.True(Rig.RunUntil(() => answers.Lists.Count >= lists + round && answers.Competitors.Count >= competitors + round), $"round {round} got no answer");
        }
        // Gives surplus answers time to arrive before the exact count. Of the 12 requests of each
        // kind, four may be answered, one per round.
        Rig.RunSeconds(0.3);
        Assert.Equal((lists + 4, competitors + 4), (answers.Lists.Count, answers.Competitors.Count));
        var written = Rig.Fleet.Lines.Count(l => l.StartsWith("[PlayerRankingRequest] Server: CmdRequestRankingData called", StringComparison.Ordinal)) - calledLines;
        Assert.InRange(written, 0, 1);
    }

    [Fact]
    public void A_list_of_a_category_the_server_does_not_know_is_empty()
    {
        // The count is taken after the wait, so that a late answer to an earlier test is not
        // mistaken for this one.
        var lists = fixture.Answers.Lists;
        Rig.RunSeconds(0.3);
        var before = lists.Count;

        Rig.SendRaw(0, fixture.Asker, nameof(PlayerRankingRequest.CmdRequestRankingData), w => { w.WriteVarInt(42); w.WriteVarInt(2); });

        Assert.True(Rig.RunUntil(() => lists.Count > before));
        Assert.Empty(lists[^1]);
        // Errors is not compared with an earlier count, so this also fails if another test on the
        // same fixture has made the server send an error.
        Assert.Empty(fixture.Answers.Errors);
    }
}
