/*
 * Checks which stored news lines a captain gets back, in what order and how often, by driving a
 * server and its clients through FleetRig. The constructor founds both fleets, so a test starts
 * with one founding line in each. Tests act through Ask, which runs a request on a client, or
 * through OnServer, which calls the fleet code directly, and then read the client's copy of
 * PlayerGuild. ReadNews needs a second between two reads by the same captain. Client 2 stays free
 * for a captain that a test adds.
 */
using Zav.Game.Model;
using Zav.Game.Players;
using Zav.Game.Social;

namespace Zav.Game.Tests.Social;

/// <summary>
/// Reading the fleet news on a real server: A leads Sea_Wolves with B as a plain member, D leads
/// Dark_Keel; the lines are the ones the fleet operations wrote.
/// </summary>
public sealed class FleetNewsTests : IDisposable
{
    readonly FleetRig rig = new(4);
    readonly Player a, b, d;

    public FleetNewsTests()
    {
        a = rig.Captain(0, "A", gold: 500_000, level: 9);
        b = rig.Captain(1, "B", x: 2);
        d = rig.Captain(3, "D", x: 3, gold: 1_000_000);
        rig.Ask(0, a, fleet => fleet.RequestCreate("Sea_Wolves", "SW"));
        rig.Ask(3, d, fleet => fleet.RequestCreate("Dark_Keel", "DK"));
        // Both requests are out before this wait, so the fleets may be founded in either order;
        // tests look guild ids up in the registry instead of assuming them.
        Assert.True(rig.RunUntil(() => rig.Seen(a, 0).InGuild && rig.Seen(d, 3).InGuild));
    }

    public void Dispose() => rig.Dispose();

    /// <summary>Asks for the news and waits for the answer.</summary>
    PlayerGuild ReadNews(Player captain, int client)
    {
        // An accepted answer raises the revision by exactly one, so a request that gets no answer
        // fails at the wait below instead of returning the items of an earlier read.
        var before = rig.Seen(captain, client).NewsRevision;
        rig.Ask(client, captain, fleet => fleet.RequestGuildNews());
        Assert.True(rig.RunUntil(() => rig.Seen(captain, client).NewsRevision == before + 1), $"{captain.Name} got no news");
        return rig.Seen(captain, client);
    }

    /// <summary>
    /// Leaves out time and permission, so a comparison covers category, text and order.
    /// </summary>
    static List<(string?, string?)> Lines(PlayerGuild fleet) => fleet.NewsItems.Select(n => (n.category, n.message)).ToList();

    [Fact]
    public void Each_member_reads_the_lines_his_rights_cover_newest_first_and_the_leader_reads_all()
    {
        var c = rig.Captain(2, "C", x: -2);
        rig.Ask(0, a, fleet => fleet.RequestSendDiplomacy("Dark_Keel", GuildDiplomacyType.War));
        Assert.True(rig.RunUntil(() => rig.Seen(a, 0).guild.diplomacies!.Length == 1));
        // A has just sent a request, so the spacing has to pass before his invite.
        rig.RunSeconds(PlayerGuild.RequestSpacing);
        // The invite request carries no name; it goes by the target set on the server's ship.
        rig.OnServer(() => a.target = b);
        rig.Ask(0, a, fleet => fleet.RequestInviteTarget());
        Assert.True(rig.RunUntil(() => rig.Seen(b, 1).inviteFrom == "A"));
        rig.Ask(1, b, fleet => fleet.RequestInviteAccept());
        // Two clients' requests in one frame may reach the server in either order: let B's land first.
        Assert.True(rig.RunUntil(() => rig.Seen(b, 1).InGuild));
        rig.Ask(2, c, fleet => fleet.RequestApplyToGuild("Sea_Wolves"));
        Assert.True(rig.RunUntil(() => rig.Registry["Sea_Wolves"].applications!.Length == 1));

        (string?, string?)[] all =
        [
            ("Başvuru", "C filoya başvurdu."),
            ("Üyelik", "B filoya katıldı. İşlemi yapan: A."),
            ("Davet", "A, B adlı oyuncuyu filoya davet etti."),
            ("Savaş", "A, Dark_Keel filosuna savaş ilan etti."),
            ("Filo", "A filoyu kurdu."),
        ];
        var leader = ReadNews(a, 0);
        Assert.Equal(all, Lines(leader));
        Assert.True(leader.NewsLoaded);
        Assert.Equal(("Sea_Wolves", rig.Registry["Sea_Wolves"].guildId), (leader.newsGuild, leader.newsGuildId));
        var now = rig.OnServer(GuildTreasuryService.UtcNowSeconds);
        Assert.All(leader.NewsItems, n => Assert.InRange(n.utc, now - 5, now));
        // These two lines ask for ViewApplications, which is why B, a plain member, gets three of
        // the five below.
        Assert.Equal([GuildPermission.ViewApplications, GuildPermission.ViewApplications], leader.NewsItems.Where(n => n.category is "Başvuru" or "Davet").Select(n => n.requiredPermission));

        Assert.Equal(all.Where(l => l.Item1 is not ("Başvuru" or "Davet")), Lines(ReadNews(b, 1)));
        // The war is written once per fleet in its own wording, so D reads the receiving side's
        // line above his own founding line.
        Assert.Equal([("Savaş", "Sea_Wolves filosu savaş ilan etti. İşlemi yapan: A."), ("Filo", "D filoyu kurdu.")], Lines(ReadNews(d, 3)));
    }

    [Fact]
    public void An_answer_holds_the_newest_hundred_lines_and_a_second_request_within_a_second_gets_none()
    {
        rig.OnServer(() =>
        {
            // With the founding line this makes 121 lines; the newest hundred run from 119 down to
            // 20.
            for (var i = 0; i < 120; i++) rig.Store.AddGuildNews(rig.Registry["Sea_Wolves"], "Test", "line " + i, GuildPermission.None);
        });
        var first = ReadNews(a, 0);
        Assert.Equal(100, first.NewsItems.Length);
        Assert.Equal(("line 119", "line 20"), (first.NewsItems[0].message, first.NewsItems[^1].message));

        rig.OnServer(() => GuildSystem.News("Sea_Wolves", "Test", "late line", GuildPermission.None));
        // Asked without ReadNews, which would fail on the missing answer; the revision staying at
        // 1 shows that none came.
        rig.Ask(0, a, fleet => fleet.RequestGuildNews());
        rig.RunSeconds(0.5);
        Assert.Equal((1, "line 119"), (rig.Seen(a, 0).NewsRevision, rig.Seen(a, 0).NewsItems[0].message));

        // With the half second above, a full second has passed and the next request is answered.
        rig.RunSeconds(0.5);
        Assert.Equal("late line", ReadNews(a, 0).NewsItems[0].message);
    }

    [Fact]
    public void An_answer_for_a_fleet_the_captain_has_left_or_another_id_changes_nothing()
    {
        rig.OnServer(() => Assert.True(GuildSystem.AddToGuild("Sea_Wolves", "A", "B", 1, fromApplication: false)));
        Assert.True(rig.RunUntil(() => rig.Seen(b, 1).InGuild));
        // This is B's live component, not a snapshot, so the later checks on it see whatever the
        // stale answers did.
        var read = ReadNews(b, 1);
        var kept = read.NewsItems;
        var seaId = rig.Registry["Sea_Wolves"].guildId;
        var keelId = rig.Registry["Dark_Keel"].guildId;
        GuildNewsItem[] stale = [new GuildNewsItem { category = "Filo", message = "stale" }];

        rig.Ask(1, b, fleet => fleet.RequestLeave());
        Assert.True(rig.RunUntil(() => !rig.Seen(b, 1).InGuild));
        // Ask runs this in the world of B's client, as an answer that arrives after he has left.
        rig.Ask(1, b, fleet => fleet.TargetGuildNews("Sea_Wolves", seaId, stale));
        rig.Ask(1, b, fleet => fleet.RequestGuildNews());
        rig.RunSeconds(0.3);
        Assert.Equal((1, kept), (read.NewsRevision, read.NewsItems));
        // The old items stay in place after leaving, but they no longer count as loaded.
        Assert.False(read.NewsLoaded);

        rig.OnServer(() => Assert.True(GuildSystem.AddToGuild("Dark_Keel", "D", "B", 1, fromApplication: false)));
        Assert.True(rig.RunUntil(() => rig.Seen(b, 1).guild.name == "Dark_Keel"));
        // B is now in Dark_Keel with keelId. The pairs have both parts wrong, then only the id,
        // then only the name, so an answer must match on both to be taken.
        foreach (var (name, id) in new[] { ("Sea_Wolves", seaId), ("Dark_Keel", seaId), ("Sea_Wolves", keelId) })
            rig.Ask(1, b, fleet => fleet.TargetGuildNews(name, id, stale));
        Assert.Equal((1, kept), (read.NewsRevision, read.NewsItems));
    }

    [Fact]
    public void A_fleet_founded_again_under_an_old_name_starts_with_no_news()
    {
        rig.OnServer(() => GuildSystem.News("Dark_Keel", "Duyuru", "old line", GuildPermission.None));
        Assert.Equal(2, ReadNews(d, 3).NewsItems.Length);
        rig.Ask(3, d, fleet => fleet.RequestTerminate());
        Assert.True(rig.RunUntil(() => !rig.Seen(d, 3).InGuild));
        rig.Ask(3, d, fleet => fleet.RequestCreate("Dark_Keel", "DK"));
        Assert.True(rig.RunUntil(() => rig.Seen(d, 3).InGuild));
        // Lets the one-second limit from the read above run out.
        rig.RunSeconds(1);

        // The new founding line reads the same as the old one, so a leftover would show up as a
        // second entry.
        Assert.Equal([("Filo", "D filoyu kurdu.")], Lines(ReadNews(d, 3)));
    }

    [Fact]
    public void An_island_line_reaches_a_fleet_that_was_not_loaded_and_its_member_reads_it()
    {
        rig.OnServer(() =>
        {
            rig.Db.Insert(new Game.Database.characters { name = "E", account = "acc-E", classname = "Player", level = 1 });
            rig.Store.SaveGuild(new Guild { name = "Far_Reef", abbreviation = "FR", guildId = 1500, members = [new GuildMember { name = "E", rank = GuildRank.Master }] }, useTransaction: true);
            Assert.False(GuildSystem.guilds.ContainsKey("Far_Reef"));
            GuildSystem.NewsForIslandOwner(1500, "Far_Reef, Kızıl Ada'yı ele geçirdi.");
        });
        // Spawning E loads his fleet from the store, and the line written before that has to be
        // there.
        var e = rig.Captain(2, "E", x: -2);

        Assert.Equal([("Ada", "Far_Reef, Kızıl Ada'yı ele geçirdi.")], Lines(ReadNews(e, 2)));
    }
}
