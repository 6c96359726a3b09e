/*
 * Tests the founding of a fleet from the client's request to the stored rows, and the rules for
 * names and tags on their own. The founding tests compare three places that must agree: the
 * player's gold in memory, his saved row and the fleet rows. A refusal is either silent or told in
 * a notice, so the tests wait on notices where one is due and otherwise run a fixed time. The two
 * theories at the end call the GuildSystem checks directly and leave the rig unused.
 */
using Zav.Game.Database;
using Zav.Game.Model;
using Zav.Game.Social;

namespace Zav.Game.Tests.Social;

/// <summary>Founding a fleet on a real server: the price, the names, the stored rows and the tag other captains see.</summary>
public sealed class FleetFoundingTests : IDisposable
{
    readonly FleetRig rig = new(2);

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Reads the saved gold, which can differ from Player.gold in memory. Checking both shows that
    /// a charge was stored, or that a failed one was undone in both places. The captain's row must
    /// exist.
    /// </summary>
    long StoredGold(string name) => rig.OnServer(() => rig.Db.Find<characters>(name)!.gold);

    int FleetRows() => rig.OnServer(() => rig.Db.ExecuteScalar<int>("SELECT COUNT(*) FROM guild_info"));

    [Fact]
    public void A_captain_with_exactly_the_price_founds_a_fleet_pays_all_of_it_and_others_see_his_tag()
    {
        // Exactly the price, so the founding must leave 0. The next test uses 499,999 and is
        // refused.
        var a = rig.Captain(0, "A", gold: 500_000, level: 9);
        var b = rig.Captain(1, "B", x: 2);
        rig.Ask(0, a, fleet => fleet.RequestCreate("Sea_Wolves", "SW"));

        Assert.True(rig.RunUntil(() => rig.Seen(a, 0).guild.name == "Sea_Wolves"));
        Assert.Equal(0, a.gold);
        Assert.Equal(0, StoredGold("A"));
        var stored = rig.OnServer(() => rig.Db.Find<guild_info>("Sea_Wolves"));
        Assert.Equal(("SW", 1000, ""), (stored.abbreviation, stored.guildId, stored.notice));
        var view = rig.Seen(a, 0).guild;
        Assert.Equal([("A", 9, true, GuildRank.Master)], view.members!.Select(m => (m.name, m.level, m.online, m.rank)));
        var news = rig.OnServer(() => rig.Db.Query<GuildNewsRecord>("SELECT * FROM GuildNewsRecord"));
        Assert.Equal([("Filo", "A filoyu kurdu.", 0)], news.Select(n => (n.category, n.message, n.requiredPermission)));
        // The news row carries the fundId of the treasury row, so founding creates both and ties
        // them together.
        Assert.Equal(rig.OnServer(() => rig.Db.Find<GuildTreasuryRecord>("Sea_Wolves")!.fundId), news[0].fundId);

        // The other client learns of A's fleet at its own time, so it gets its own wait after A's.
        Assert.True(rig.RunUntil(() => rig.Seen(a, 1).guild.name == "Sea_Wolves"));
        using (rig.Clients[1].Enter()) Assert.Equal("[SW]", rig.Seen(a, 1).FleetTagText());
        // A captain without a fleet has an empty tag, not empty brackets.
        using (rig.Clients[1].Enter()) Assert.Equal("", rig.Seen(b, 1).FleetTagText());
        Assert.Empty(rig.Notices[0].Shown);
    }

    [Fact]
    public void One_gold_short_a_dead_captain_or_one_already_in_a_fleet_is_ignored_without_a_notice()
    {
        var poor = rig.Captain(0, "Poor", gold: 499_999);
        var rich = rig.Captain(1, "Rich", x: 2, gold: 1_500_000);
        rig.Ask(0, poor, fleet => fleet.RequestCreate("Sea_Wolves", "SW"));
        // Rich can pay three times over, so his health of 0 is the only ground for refusal.
        rig.OnServer(() => rich.health!.current = 0);
        rig.Ask(1, rich, fleet => fleet.RequestCreate("Sea_Wolves", "SW"));
        rig.RunSeconds(0.3);
        Assert.Equal(0, FleetRows());
        Assert.Equal((499_999, 1_500_000L), (poor.gold, rich.gold));

        rig.OnServer(() => rich.health!.current = 100);
        rig.Ask(1, rich, fleet => fleet.RequestCreate("Sea_Wolves", "SW"));
        Assert.True(rig.RunUntil(() => rig.Seen(rich, 1).InGuild));
        // After the first founding Rich still has 1,000,000 and could pay again, so only his
        // membership stops the second fleet. One fleet and an unchanged 1,000,000 confirm it.
        rig.Ask(1, rich, fleet => fleet.RequestCreate("Second", "S2"));
        rig.RunSeconds(0.3);
        Assert.Equal((1, 1_000_000L), (FleetRows(), rich.gold));
        Assert.Empty(rig.Notices[0].Shown);
        // Sinking the captain shows only the death notice.
        Assert.Equal([(Zav.Game.Players.PlayerExperience.DefaultDeathMessage, 5f)], rig.Notices[1].Shown);
    }

    [Fact]
    public void Refused_names_and_tags_are_told_for_five_seconds_and_cost_nothing()
    {
        var a = rig.Captain(0, "A", gold: 600_000);
        var b = rig.Captain(1, "B", x: 2, gold: 500_000);
        rig.Ask(1, b, fleet => fleet.RequestCreate("Taken", "TK"));
        Assert.True(rig.RunUntil(() => rig.Seen(b, 1).InGuild));

        (string name, string tag)[] refused =
            [("Sea Wolves", "SW"), ("İzmir", "IZ"), (new string('a', 17), "SW"), ("Sea_Wolves", ""), ("Sea_Wolves", "   "),
             ("Sea_Wolves", "ABCDE"), ("Sea_Wolves", "<b>"), ("Taken", "TK"), ("Sea_Wolves\n", "SW")];
        // A has 600,000, so no refusal comes from a lack of gold. The list covers a space, a
        // non-ASCII letter, 17 characters, empty, blank, long and bracketed tags, a name in use
        // and a trailing line break.
        foreach (var (name, tag) in refused) rig.Ask(0, a, fleet => fleet.RequestCreate(name, tag));

        // One notice for each request shows that none was dropped silently, although all were sent
        // in a row.
        Assert.True(rig.RunUntil(() => rig.Notices[0].Shown.Count == refused.Length));
        Assert.All(rig.Notices[0].Shown, n => Assert.Equal(("LOC:guild_name_invalid", 5f), n));
        Assert.Equal((600_000L, 600_000L), (a.gold, StoredGold("A")));
        Assert.Equal(1, FleetRows());
        Assert.False(rig.Seen(a, 0).InGuild);
    }

    [Fact]
    public void A_failing_save_of_the_founder_leaves_neither_the_fleet_nor_the_charge()
    {
        var a = rig.Captain(0, "A", gold: 500_000);
        // Makes SQLite abort the insert that saves the founder's row. The fleet, the membership,
        // the treasury and the charge must then all be undone together. A TEMP trigger belongs to
        // the connection and is not part of the stored schema.
        rig.OnServer(() => rig.Db.Execute("CREATE TEMP TRIGGER refuse_gold BEFORE INSERT ON characters BEGIN SELECT RAISE(ABORT, 'injected'); END"));
        rig.Ask(0, a, fleet => fleet.RequestCreate("Sea_Wolves", "SW"));

        Assert.True(rig.RunUntil(() => rig.Notices[0].Shown.Count == 1));
        Assert.Equal((0, 500_000L, 500_000L), (FleetRows(), a.gold, StoredGold("A")));
        Assert.Equal(0, rig.OnServer(() => rig.Db.ExecuteScalar<int>("SELECT COUNT(*) FROM character_guild") + rig.Db.ExecuteScalar<int>("SELECT COUNT(*) FROM GuildTreasuryRecord")));
        Assert.False(rig.Registry.ContainsKey("Sea_Wolves"));
        // The logged text contains "injected", which proves that the trigger caused the failure
        // and not some other refusal.
        Assert.Contains(rig.Lines, l => l.StartsWith("[GuildSystem] CreateGuild 'Sea_Wolves' failed") && l.Contains("injected"));

        rig.OnServer(() => rig.Db.Execute("DROP TRIGGER refuse_gold"));
        // The same request succeeds once the trigger is gone. Id 1000 and a balance of 0 show that
        // the failed try used up neither the name, the id nor the gold.
        rig.Ask(0, a, fleet => fleet.RequestCreate("Sea_Wolves", "SW"));
        Assert.True(rig.RunUntil(() => rig.Seen(a, 0).InGuild));
        Assert.Equal((1000, 0L), (rig.Seen(a, 0).guild.guildId, StoredGold("A")));
    }

    /// <summary>
    /// Sixteen characters pass and seventeen fail. The trailing line break is tried because in .NET
    /// a pattern ending in $ also matches just before a final line break.
    /// </summary>
    [Theory]
    [InlineData("Sea_Wolves", true)]
    [InlineData("a", true)]
    [InlineData("ABCDEFGHIJKLMNOP", true)]
    [InlineData("ABCDEFGHIJKLMNOPQ", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData("Sea Wolves", false)]
    [InlineData("İzmir", false)]
    [InlineData("Sea-Wolves", false)]
    [InlineData("Wolves\n", false)]
    public void Fleet_names_are_ascii_letters_digits_and_underscores_up_to_sixteen(string? name, bool valid) =>
        Assert.Equal(valid, GuildSystem.IsValidGuildName(name));

    /// <summary>
    /// Tags are freer than names: "İZ" and the inner space of "A B" pass, but blanks alone do not.
    /// Four characters pass and five fail.
    /// </summary>
    [Theory]
    [InlineData("SW", true)]
    [InlineData("İZ", true)]
    [InlineData("ABCD", true)]
    [InlineData("A B", true)]
    [InlineData("ABCDE", false)]
    [InlineData("", false)]
    [InlineData("  ", false)]
    [InlineData(null, false)]
    [InlineData("<b>", false)]
    [InlineData("a>", false)]
    [InlineData("A\tB", false)]
    public void Tags_are_one_to_four_characters_without_control_characters_or_angle_brackets(string? tag, bool valid) =>
        Assert.Equal(valid, GuildSystem.IsValidAbbreviation(tag));
}
