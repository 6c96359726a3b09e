/*
 * Calls the static rules behind ranking pages directly, without a server or a stored captain. A
 * typed search is first cleaned, then folded to lower case with a single form of i, and then
 * compared with names ignoring accents, either through the culture or through the faster-to-match
 * plain keys of CaptainSearchKey. The remaining tests cover the refresh period in minutes, the
 * asker's standing as BuildPage works it out, and the target of the loading bar.
 */
using Zav.Game.Model;
using Zav.Game.Server.Client;
using Zav.Game.Social;

namespace Zav.Game.Tests.Social;

/// <summary>The rules a ranking page is made by, on lists built in the test: search text, refresh minutes, the standing's arithmetic.</summary>
public class RankingPageRulesTests
{
    /// <summary>
    /// Trimming comes before cutting: the leading space of the fourth case costs none of the 32
    /// characters. The result is not trimmed again, so in the last case, where the 32nd character
    /// is a space, that space stays at the end.
    /// </summary>
    [Theory]
    [InlineData(null, "")]
    [InlineData("   ", "")]
    [InlineData("  Işık  ", "Işık")]
    [InlineData(" 0123456789012345678901234567890123456789", "01234567890123456789012345678901")]
    [InlineData("0123456789012345678901234567890 9", "0123456789012345678901234567890 ")]
    public void A_search_is_trimmed_and_cut_to_32_characters(string? typed, string cleaned) =>
        Assert.Equal(cleaned, PlayerRankingRequest.CleanSearch(typed));

    /// <summary>
    /// Lowering alone would leave ı as it is, so the forms of i need their own step. Accents
    /// survive folding (ş stays ş); ignoring them is left to the comparison.
    /// </summary>
    [Theory]
    [InlineData("Işık", "işik")]
    [InlineData("İZMİR", "izmir")]
    [InlineData("ılık", "ilik")]
    [InlineData("AYŞE", "ayşe")]
    [InlineData(null, "")]
    public void Folding_turns_every_i_into_i_and_lowers_invariantly(string? text, string folded) =>
        Assert.Equal(folded, PlayerRankingRequest.FoldSearchText(text));

    /// <summary>
    /// Both sides must be folded before they are compared. "Işık" becomes "işik", which equals
    /// "isik" once the mark on ş is ignored.
    /// </summary>
    [Theory]
    [InlineData("Işık", "isik", true, true)]
    [InlineData("AYSE", "ayşe", true, true)]
    [InlineData("Çelik", "celik", true, true)]
    [InlineData("Kaptan Işıkoğlu", "isikog", false, true)]
    [InlineData("Isabel", "isik", false, false)]
    public void Names_compare_ignoring_case_and_accents(string name, string search, bool equal, bool contains)
    {
        var (n, s) = (PlayerRankingRequest.FoldSearchText(name), PlayerRankingRequest.FoldSearchText(search));
        Assert.Equal((equal, contains), (PlayerRankingRequest.FoldedEquals(n, s), PlayerRankingRequest.FoldedContains(n, s)));
    }

    /// <summary>The plain forms stand in for the culture's comparison: on texts both have, both must give the same answers.</summary>
    [Theory]
    [InlineData("abcsçşoöu_1gğiIİı", 1)]
    [InlineData("aeiouçşğöüéèàâñôûÿÇŞĞÖÜÉ_09\u0301\u0327\u0308", 2)]
    public void Plain_forms_compare_as_the_culture_comparison_does(string alphabet, int seed)
    {
        // The fixed seed makes a failure repeatable. Searches of one to three characters against
        // names of up to ten make real matches common enough to test both outcomes.
        var random = new Random(seed);
        string Text(int min, int max) => new(Enumerable.Range(0, random.Next(min, max + 1)).Select(_ => alphabet[random.Next(alphabet.Length)]).ToArray());
        var compared = 0;
        for (var i = 0; i < 20_000; i++)
        {
            var (name, search) = (CaptainSearchKey.Of(Text(1, 10)), CaptainSearchKey.Of(Text(1, 3)));
            if (name.Plain == null || search.Plain == null) continue;
            compared++;
            Assert.True(PlayerRankingRequest.FoldedEquals(name.Folded, search.Folded) == name.EqualTo(search), $"equal: {name.Folded} / {search.Folded}");
            Assert.True(PlayerRankingRequest.FoldedContains(name.Folded, search.Folded) == name.Contains(search), $"contains: {name.Folded} / {search.Folded}");
        }
        // Pairs without a plain form are skipped, so this keeps the test from passing with hardly
        // anything compared.
        Assert.True(compared > 10_000);
    }

    /// <summary>
    /// One character without a plain form, such as ß or ★, makes the whole result null; it is not
    /// skipped. A combining accent after its letter is dropped just like one built into the letter.
    /// </summary>
    [Theory]
    [InlineData("Işık", "isik")]
    [InlineData("ÇELİK_7", "celik_7")]
    [InlineData("Ame\u0301lie", "amelie")]
    [InlineData("Straße", null)]
    [InlineData("★Deniz", null)]
    public void A_plain_form_drops_the_marks_and_exists_only_for_letters_digits_and_underscores(string text, string? plain) =>
        Assert.Equal(plain, CaptainSearchKey.Of(text).Plain);

    /// <summary>
    /// Halves go to the even neighbour: 90 s is 1.5 and gives 2, 150 s is 2.5 and also gives 2, 210
    /// s is 3.5 and gives 4.
    /// </summary>
    [Theory]
    [InlineData(600, 10)]
    [InlineData(90, 2)]
    [InlineData(150, 2)]
    [InlineData(60, 1)]
    [InlineData(210, 4)]
    public void The_refresh_period_is_whole_minutes_halves_to_even(float seconds, int minutes) =>
        Assert.Equal(minutes, PlayerRankingRequest.RefreshMinutes(seconds));

    static List<RankingSnapshot.Row> Rows(params double[] scores) =>
        scores.Select((score, i) => new RankingSnapshot.Row { name = "C" + i, score = score }).ToList();

    /// <summary>
    /// The points to pass are the gap rounded down plus one: a gap of 20.4 gives 21, and a tie
    /// gives 1, since equal points do not pass. The lead over the captain below stays unrounded.
    /// The first captain has 0 points to go, and an asker who is not in the list gets position 0
    /// and -1 points.
    /// </summary>
    public static TheoryData<double[], string, int, double, string, double, string, double> Standings => new()
    {
        // scores, asker -> myPosition, pointsToNext, aboveName, aboveScore, belowName, gapBelow
        { [120.4, 100], "C1", 2, 21, "C0", 120.4, "", 0 },
        { [120.4, 100], "C0", 1, 0, "", 0, "C1", 20.4 },
        { [50, 50, 10], "C1", 2, 1, "C0", 50, "C2", 40 },
        { [50, 40], "Someone", 0, -1, "", 0, "", 0 },
        { [], "C0", 0, -1, "", 0, "", 0 },
    };

    [Theory]
    [MemberData(nameof(Standings))]
    public void The_standing_tells_the_points_to_pass_the_captain_above_and_the_lead_over_the_one_below(double[] scores, string asker,
        int myPosition, double pointsToNext, string aboveName, double aboveScore, string belowName, double gapBelow)
    {
        // Page 4 is asked of lists with at most three rows, so the answer must fall back to page
        // 0, even for an empty list.
        var page = PlayerRankingRequest.BuildPage(RankingCategory.RankPoint, Rows(scores), r => r.score, asker, 4, null, false, 600);

        Assert.Equal((myPosition, pointsToNext, aboveName, aboveScore, belowName), (page.myPosition, page.pointsToNext, page.aboveName, page.aboveScore, page.belowName));
        // Compared to 9 decimals because 120.4 - 100 is not exactly 20.4 in floating point.
        Assert.Equal(gapBelow, page.gapBelow, 9);
        Assert.Equal((0, scores.Length, scores.Length), (page.page, page.total, page.rows!.Length));
    }

    /// <summary>
    /// The target is 0.4 + 0.6 × completed / total, with the share held between 0 and 1: 4 of 8
    /// gives 0.7, 9 of 3 stops at 1. With no planned lists the bar stays at 0.4, without a division
    /// by zero.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 0.4f)]
    [InlineData(4, 8, 0.7f)]
    [InlineData(3, 3, 1f)]
    [InlineData(9, 3, 1f)]
    [InlineData(-2, 5, 0.4f)]
    [InlineData(0, 0, 0.4f)]
    public void The_loading_bar_shares_out_its_last_60_percent_over_the_planned_lists(int completed, int total, float target) =>
        Assert.Equal(target, NavalLoadingScreen.PreloadTarget(completed, total), 5);
}
