/*
 * One connected captain sends searches, and the answers are read from the list that arrives in the
 * captain's own client view. StoreFleet writes fleets straight to the database without loading
 * them, while GuildSystem.CreateGuild makes loaded ones, so both sources can meet in one result.
 * Search makes a full round trip and then waits out the throttle, which lets a test call it
 * repeatedly; the throttle test sends its requests by hand instead.
 */
using Zav.Game.Database;
using Zav.Game.Model;
using Zav.Game.Players;
using Zav.Game.Social;

namespace Zav.Game.Tests.Social;

/// <summary>The fleet browser on a real server: loaded and stored fleets, the 50-result cap, plain-text matching and the throttle.</summary>
public sealed class FleetSearchTests : IDisposable
{
    readonly FleetRig rig = new(1);
    readonly Player seeker;

    public FleetSearchTests() => seeker = rig.Captain(0, "Seeker");

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Ids count up from 2000 with the number of stored rows. The first member gets rank 2 and is
    /// reported as the fleet's master; the others get rank 0.
    /// </summary>
    void StoreFleet(string name, string? tag, params string[] members) => rig.OnServer(() =>
    {
        rig.Db.Insert(new guild_info { name = name, abbreviation = tag, notice = "", guildId = 2000 + rig.Db.ExecuteScalar<int>("SELECT COUNT(*) FROM guild_info") });
        for (var i = 0; i < members.Length; i++) rig.Db.Insert(new character_guild { character = members[i], guild = name, rank = i == 0 ? 2 : 0 });
    });

    List<GuildSearchResult> Search(string query)
    {
        var own = rig.Seen(seeker, 0);
        own.searchResults.Clear();
        // The placeholder tells an old list from an answer without matches: an emptied list yields
        // a default result whose name is null, which also ends the wait.
        own.searchResults.Add(new GuildSearchResult { name = "(waiting)" });
        rig.Ask(0, seeker, fleet => fleet.RequestSearchGuilds(query));
        Assert.True(rig.RunUntil(() => own.searchResults.FirstOrDefault().name != "(waiting)"), "no answer to " + query);
        rig.RunSeconds(0.5);
        // A copy is returned because the next search clears the live list.
        return own.searchResults.ToList();
    }

    [Theory]
    [InlineData(null, "")]
    [InlineData("   ", "")]
    [InlineData("  ab  ", "ab")]
    public void A_query_is_trimmed(string? query, string searched) => Assert.Equal(searched, PlayerGuild.NormalizeSearchQuery(query));

    [Fact]
    public void A_long_query_is_cut_to_sixty_four_characters_and_trimmed_again()
    {
        Assert.Equal(new string('q', 64), PlayerGuild.NormalizeSearchQuery("  " + new string('q', 70) + "  "));
        // 63 letters, a space and the word tail make 68 characters. The cut at 64 leaves the space
        // at the end, and the second trim removes it.
        Assert.Equal(new string('q', 63), PlayerGuild.NormalizeSearchQuery(new string('q', 63) + " tail"));
    }

    [Fact]
    public void More_than_fifty_matches_give_exactly_fifty_in_name_order_ignoring_case_loaded_and_stored_together()
    {
        // Mixing fleet and Fleet exposes an ordinal sort, which would put the capitals first.
        // Three of the 56 are created loaded and 53 are stored in reverse, so insertion order
        // cannot produce the expected list.
        var names = Enumerable.Range(0, 56).Select(i => (i % 2 == 0 ? "fleet" : "Fleet") + i.ToString("00")).ToList();
        foreach (var name in names.Skip(3).Reverse()) StoreFleet(name, "F", "Cap" + name);
        rig.OnServer(() =>
        {
            foreach (var name in names.Take(3)) Assert.True(GuildSystem.CreateGuild("Cap" + name, 1, name, "F"));
        });

        var results = Search("fleet");
        Assert.Equal(names.OrderBy(n => n, StringComparer.OrdinalIgnoreCase).Take(50), results.Select(r => r.name));
        Assert.Equal(("Capfleet00", 1, 50, false), (results[0].master, results[0].memberCount, results[0].capacity, results[0].hasApplied));
        // Stored fleets that make the result are loaded into the registry; Fleet55, beyond the
        // cap, stays in the store.
        Assert.True(rig.Registry.ContainsKey("fleet10"));
        Assert.False(rig.Registry.ContainsKey("Fleet55"));
    }

    [Fact]
    public void A_search_finds_a_tag_and_matches_wildcards_and_quotes_as_plain_text()
    {
        StoreFleet("Xyz_Fleet", "AB", "X1");
        StoreFleet("Plain", "PL", "P1");
        StoreFleet("Percent", "5%", "Q1");
        StoreFleet("Quoted", "'Q", "Q2");
        StoreFleet("NoTag", null, "N1");

        Assert.Equal(["Xyz_Fleet"], Search("ab").Select(r => r.name));
        // As a LIKE wildcard, % or _ would match the other fleets too, and a raw quote would break
        // the SQL text.
        Assert.Equal(["Percent"], Search("%").Select(r => r.name));
        Assert.Equal(["Xyz_Fleet"], Search("_").Select(r => r.name));
        Assert.Equal(["Quoted"], Search("'").Select(r => r.name));
        Assert.Equal(["NoTag", "Percent", "Plain", "Quoted", "Xyz_Fleet"], Search("").Select(r => r.name));
        Assert.Empty(Search("zzz"));
    }

    [Fact]
    public void The_result_says_where_the_captain_has_applied_and_clearing_empties_the_list()
    {
        StoreFleet("Plain", "PL", "P1", "P2");
        Search("Plain");
        rig.Ask(0, seeker, fleet => fleet.RequestApplyToGuild("Plain"));
        // The earlier search has loaded Plain, so the registry has an entry to index here.
        Assert.True(rig.RunUntil(() => rig.Registry["Plain"].applications!.Length == 1));
        rig.RunSeconds(0.5);
        var result = Search("plain").Single();
        Assert.Equal(("P1", 2, true), (result.master, result.memberCount, result.hasApplied));

        rig.Ask(0, seeker, fleet => fleet.RequestClearSearchResults());
        Assert.True(rig.RunUntil(() => rig.Seen(seeker, 0).searchResults.Count == 0));
    }

    [Fact]
    public void A_second_search_within_half_a_second_gets_no_answer()
    {
        StoreFleet("Plain", "PL", "P1");
        StoreFleet("Other", "OT", "O1");
        var own = rig.Seen(seeker, 0);
        rig.Ask(0, seeker, fleet =>
        {
            fleet.RequestSearchGuilds("Plain");
            fleet.RequestSearchGuilds("Other");
        });
        Assert.True(rig.RunUntil(() => own.searchResults.Count == 1));
        // An answer to the second request would replace Plain, so the world runs on for a second
        // before the list is checked.
        rig.RunSeconds(1);
        Assert.Equal("Plain", own.searchResults.Single().name);
    }
}
