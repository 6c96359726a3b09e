/*
 * Asks for ranking pages and name suggestions as three different captains and checks the answers
 * against the fixture's places, from which scores, names and page numbers follow. Page and Suggest
 * carry the normal path: wait out the server's spacing, ask through the client's own method, run
 * until one more answer is recorded and return it. Tests of what a normal client would not send
 * write the command with SendRaw. Answers pile up over the whole class, so the tests compare with
 * a count taken before.
 */
using Zav.Game.Model;
using Zav.Game.Social;

namespace Zav.Game.Tests.Social;

/// <summary>Ranking pages, captain search and name suggestions on a real server over 250 stored captains.</summary>
public sealed class RankingPageTests(RankingPageFixture fixture) : IClassFixture<RankingPageFixture>
{
    RankingRequestRig Rig => fixture.Rig;

    /// <summary>
    /// The wait keeps the request clear of the throttle when the previous test has just asked. The
    /// answer is taken as the last one recorded, so only one request per client may be under way.
    /// </summary>
    RankingPage Page(int client, RankingCategory category, int page, string? search = null, bool jumpToMine = false)
    {
        var pages = fixture.Answers[client].Pages;
        var before = pages.Count;
        Rig.RunSeconds(PlayerRankingRequest.PageRequestSpacing);
        Rig.Ask(client, fixture.Captains[client], own => own.RequestRankingPage(category, page, search, jumpToMine));
        Assert.True(Rig.RunUntil(() => pages.Count > before), "no page came");
        return pages[^1];
    }

    (RankingCategory, string, string[], int[]) Suggest(int client, string text)
    {
        // Suggestions have their own spacing and their own record, apart from those of the pages.
        var suggestions = fixture.Answers[client].Suggestions;
        var before = suggestions.Count;
        Rig.RunSeconds(PlayerRankingRequest.SuggestionRequestSpacing);
        Rig.Ask(client, fixture.Captains[client], own => own.RequestCaptainSuggestions(RankingCategory.RankPoint, text));
        Assert.True(Rig.RunUntil(() => suggestions.Count > before), "no suggestions came");
        return suggestions[^1];
    }

    /// <summary>
    /// With 250 captains at 100 a page, the last page is 2 and holds 50 rows, so page 7 becomes 2
    /// and page -3 becomes 0. Cap101 stands at index 100, which puts him on page 1. He has 899
    /// points against 900 above him, so he needs 2 to pass. Drifter is in no list, so his jump
    /// leaves him on the page he asked for.
    /// </summary>
    public static TheoryData<int, int, bool, int, int, int, string, double, string, double> Standings => new()
    {
        // client, page asked, jumpToMine -> page, rows, myPosition, aboveName, pointsToNext, belowName, gapBelow
        { 0, 7, false, 2, 50, 101, "Cap100", 2, "Cap102", 1 },
        { 0, 0, true, 1, 100, 101, "Cap100", 2, "Cap102", 1 },
        { 0, -3, false, 0, 100, 101, "Cap100", 2, "Cap102", 1 },
        { 1, 1, true, 0, 100, 1, "", 0, "Cap002", 1 },
        { 2, 1, true, 1, 100, 0, "", -1, "", 0 },
    };

    [Theory]
    [MemberData(nameof(Standings))]
    public void A_page_is_clamped_to_the_list_and_carries_the_askers_standing(int client, int asked, bool jumpToMine,
        int page, int rows, int myPosition, string aboveName, double pointsToNext, string belowName, double gapBelow)
    {
        var answer = Page(client, RankingCategory.RankPoint, asked, jumpToMine: jumpToMine);

        Assert.Equal((RankingCategory.RankPoint, page, 250, rows), (answer.category, answer.page, answer.total, answer.rows!.Length));
        Assert.Equal((myPosition, aboveName, pointsToNext, belowName, gapBelow), (answer.myPosition, answer.aboveName, answer.pointsToNext, answer.belowName, answer.gapBelow));
        Assert.Equal(myPosition > 0 ? 1000 - myPosition : 0, answer.myScore);
        Assert.Equal(myPosition > 1 ? 1001 - myPosition : 0, answer.aboveScore);
        // The fixture refreshes every 90 s, which is 1.5 minutes and is rounded to 2.
        Assert.Equal((2, "", false), (answer.refreshMinutes, answer.highlightName, answer.searchMissed));
        for (var i = 0; i < rows; i++)
        {
            // Places count from 1 across pages, so the first row of page 2 is place 201.
            var place = page * 100 + i + 1;
            var row = answer.rows[i];
            Assert.Equal((RankingPageFixture.NameAt(place), 1000.0 - place, 200L * (1000 - place), 1, 1), (row.playerName, row.score, row.experience, row.level, row.familyNumber));
            // Page rows carry the family number but leave the family name null.
            Assert.Equal(("", null), (row.medals, row.familyName));
        }
        Assert.True(answer.rows[0].playerId > 0 && answer.rows[0].rankNumber is >= 1 and <= 20 && !string.IsNullOrEmpty(answer.rows[0].rankName));
    }

    /// <summary>
    /// Cap001 has 200 × 999 = 199,800 experience. Ship points are 0 throughout, so the names
    /// decide, and AYSE comes before Amira because a capital Y sorts before a small m when
    /// characters are compared by code.
    /// </summary>
    [Theory]
    [InlineData(RankingCategory.GlobalExp, "Cap001", 199_800.0)]
    [InlineData(RankingCategory.GlobalShipPoint, "AYSE", 0.0)]
    public void Each_category_pages_its_own_order_with_its_own_measure(RankingCategory category, string first, double score)
    {
        var answer = Page(0, category, 0);

        Assert.Equal((250, first, score), (answer.total, answer.rows![0].playerName, answer.rows[0].score));
    }

    /// <summary>
    /// The page is (place - 1) / 100: Işık at 150 is on page 1, and Cap100, the first name with
    /// "cap10" in it, is still on page 0. "mira" goes to Mira at 240 and not to Amira at 5. A hit
    /// overrides both the asked page and the jump. A miss ignores the jump too: page 9 is only
    /// clamped to 2, although the asker's own page is 1.
    /// </summary>
    public static TheoryData<int, string, int, bool, string, int, bool> Searches => new()
    {
        // client, search, page asked, jumpToMine -> highlightName, page, searchMissed
        { 0, "isik", 0, false, "Işık", 1, false },
        { 0, "IŞIK", 2, false, "Işık", 1, false },
        { 0, "ayşe", 2, false, "AYSE", 0, false },
        { 0, "  mira ", 0, false, "Mira", 2, false },
        { 0, "cap10", 2, false, "Cap100", 0, false },
        { 1, "isik", 0, true, "Işık", 1, false },
        { 0, "zzz", 1, false, "", 1, true },
        { 0, "zzz", 9, true, "", 2, true },
        { 0, RankingPageFixture.Long32 + "01234567", 0, false, RankingPageFixture.Long32 + "Z", 1, false },
    };

    /// <summary>Every form of i matches every other, case and accents do not count, a name equal to the search beats an earlier one that contains it.</summary>
    [Theory]
    [MemberData(nameof(Searches))]
    public void A_search_moves_to_the_page_of_the_captain_it_finds_and_a_miss_keeps_the_asked_page(int client, string search, int asked, bool jumpToMine,
        string highlight, int page, bool missed)
    {
        var answer = Page(client, RankingCategory.RankPoint, asked, search, jumpToMine);

        Assert.Equal((highlight, page, missed), (answer.highlightName, answer.page, answer.searchMissed));
        if (!missed) Assert.Contains(answer.rows!, r => r.playerName == highlight);
    }

    /// <summary>
    /// Seven names contain "mira". The equal one comes first despite its place, then four more in
    /// list order, so Palmira (90) and Mirando (200) fall outside the five. Places count from 1 in
    /// the whole list.
    /// </summary>
    public static TheoryData<string, string[], int[]> Typed => new()
    {
        { "mira", ["Mira", "Amira", "Miranda", "Mirabel", "Samira"], [240, 5, 20, 30, 80] },
        { "MİRA", ["Mira", "Amira", "Miranda", "Mirabel", "Samira"], [240, 5, 20, 30, 80] },
        { "miran", ["Miranda", "Mirando"], [20, 200] },
        { "ışık", ["Işık"], [150] },
        { "ISI", [RankingPageFixture.Long32 + "Z", "Işık"], [120, 150] },
        { "nobody", [], [] },
    };

    [Theory]
    [MemberData(nameof(Typed))]
    public void Suggestions_put_an_equal_name_first_then_up_to_five_in_list_order_with_their_places(string typed, string[] names, int[] positions)
    {
        var (category, query, got, places) = Suggest(0, typed);

        // The query comes back as it was typed, not folded, so "MİRA" returns with its capitals.
        Assert.Equal((RankingCategory.RankPoint, typed), (category, query));
        Assert.Equal(names, got);
        Assert.Equal(positions, places);
    }

    [Fact]
    public void A_search_of_40_characters_uses_its_first_32_and_the_answer_carries_them()
    {
        // The expected cut rests on this constant being exactly 32 characters long, so a changed
        // name fails here first.
        Assert.Equal(32, RankingPageFixture.Long32.Length);
        var typed = RankingPageFixture.Long32 + "01234567";

        var (_, query, names, _) = Suggest(0, typed);
        Assert.Equal(RankingPageFixture.Long32, query);
        Assert.Equal([RankingPageFixture.Long32 + "Z"], names);

        // A modified client sends all 40: the server cuts them itself.
        var suggestions = fixture.Answers[0].Suggestions;
        var before = suggestions.Count;
        Rig.RunSeconds(PlayerRankingRequest.SuggestionRequestSpacing);
        Rig.SendRaw(0, fixture.Captains[0], nameof(PlayerRankingRequest.CmdSearchCaptains), w =>
        {
            w.WriteVarInt((int)RankingCategory.RankPoint);
            w.WriteString(typed);
        });
        Assert.True(Rig.RunUntil(() => suggestions.Count > before));
        Assert.Equal(RankingPageFixture.Long32, suggestions[^1].query);
    }

    [Fact]
    public void A_text_of_spaces_sends_nothing_and_requests_inside_the_throttles_get_no_answer()
    {
        var answers = fixture.Answers[0];
        Rig.RunSeconds(0.3);
        var received = Rig.Received.Count;
        var (pages, suggestions) = (answers.Pages.Count, answers.Suggestions.Count);

        Rig.Ask(0, fixture.Captains[0], own =>
        {
            own.RequestCaptainSuggestions(RankingCategory.RankPoint, "     ");
            own.RequestCaptainSuggestions(RankingCategory.RankPoint, null);
        });
        Rig.RunSeconds(0.3);
        // Blank text and null must be stopped on the client: nothing more may have reached the
        // server.
        Assert.Equal(received, Rig.Received.Count);

        Rig.Ask(0, fixture.Captains[0], own =>
        {
            for (var i = 0; i < 3; i++)
            {
                own.RequestRankingPage(RankingCategory.RankPoint, i, null, false);
                own.RequestCaptainSuggestions(RankingCategory.RankPoint, "cap");
            }
        });
        Rig.RunSeconds(0.5);
        // All six requests reach the server, so it is the server that drops four of them. The
        // first of each kind is answered, which is why the page that came is 0 and not 1 or 2.
        Assert.Equal(received + 6, Rig.Received.Count);
        Assert.Equal((pages + 1, suggestions + 1), (answers.Pages.Count, answers.Suggestions.Count));
        Assert.Equal(0, answers.Pages[^1].page);
    }

    /// <summary>
    /// Drifter has family 0 and so no family list. Page 3 of an empty list becomes page 0, and his
    /// standing is that of a captain who is not listed.
    /// </summary>
    [Fact]
    public void A_family_list_asked_by_a_captain_without_family_is_an_empty_page_not_an_error()
    {
        var errors = fixture.Answers[2].Errors.Count;

        var answer = Page(2, RankingCategory.FamilyExp, 3);

        Assert.Equal((RankingCategory.FamilyExp, 0, 0, 0, 0, -1.0, "", ""), (answer.category, answer.page, answer.total, answer.rows!.Length, answer.myPosition, answer.pointsToNext, answer.aboveName, answer.belowName));
        Assert.Equal(errors, fixture.Answers[2].Errors.Count);
    }

    [Fact]
    public void A_category_the_server_does_not_know_is_answered_with_the_no_data_text()
    {
        var errors = fixture.Answers[0].Errors;
        var before = errors.Count;
        Rig.RunSeconds(PlayerRankingRequest.PageRequestSpacing);

        // Arguments are written in the command's order: category, page, search, jump to mine. Only
        // the category is out of range, so the error can come from nothing else.
        Rig.SendRaw(0, fixture.Captains[0], nameof(PlayerRankingRequest.CmdRequestRankingPage), w =>
        {
            w.WriteVarInt(9);
            w.WriteVarInt(0);
            w.WriteString("");
            w.WriteBool(false);
        });

        Assert.True(Rig.RunUntil(() => errors.Count > before));
        Assert.Equal("Sıralama verisi şu an alınamıyor.", errors[^1]);
    }
}
