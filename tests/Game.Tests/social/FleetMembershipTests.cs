/*
 * Drives membership from three clients: invitations, leaving, kicking, ranks, the notice and the
 * island flag. The constructor founds Sea_Wolves under A; Invite and Join then bring the others in
 * through real requests. Position and time matter, since an invitation needs the target within
 * reach, and both invitations and notice changes start a wait for the sender, kept in
 * nextRiskyActionTime. Tests that need a second invitation or notice therefore let that wait run
 * out first. Server state may be ahead of a client's view, so results on clients are awaited.
 */
using Zav.Engine.Networking;
using Zav.Game.Database;
using Zav.Game.Model;
using Zav.Game.Players;
using Zav.Game.Social;

namespace Zav.Game.Tests.Social;

/// <summary>Invitations, leaving, kicking, ranks, the notice and the island flag, on a real server with three captains.</summary>
public sealed class FleetMembershipTests : IDisposable
{
    readonly FleetRig rig = new(3);
    readonly Player a, b, c;

    public FleetMembershipTests()
    {
        a = rig.Captain(0, "A", gold: 500_000, level: 9);
        b = rig.Captain(1, "B", x: 2, level: 4);
        // B at x 2 is within reach of an invitation from A, while C at x 30 is not. Tests that
        // need C in the fleet move him first.
        c = rig.Captain(2, "C", x: 30, level: 6);
        rig.Ask(0, a, fleet => fleet.RequestCreate("Sea_Wolves", "SW"));
        Assert.True(rig.RunUntil(() => rig.Seen(a, 0).InGuild));
    }

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// The server's clock, on which nextRiskyActionTime is set; the difference of the two is the
    /// wait that remains.
    /// </summary>
    double ServerTime => rig.OnServer(() => NetworkTime.TimeOf(rig.Server));

    static IEnumerable<(string?, GuildRank, bool)> Roster(PlayerGuild fleet) =>
        fleet.guild.members!.Select(m => (m.name, m.rank, m.online));

    /// <summary>
    /// The request names nobody: the server invites the inviter's current target, so that must be
    /// set first. client is the index of the inviter's client. It returns without waiting for any
    /// outcome.
    /// </summary>
    void Invite(Player inviter, int client, Player invited)
    {
        rig.OnServer(() => inviter.target = invited);
        rig.Ask(client, inviter, fleet => fleet.RequestInviteTarget());
    }

    /// <summary>
    /// Here client is the index of the invited captain's client. It waits only for his own view, so
    /// other clients may still show the old roster afterwards. A must have no wait running, or the
    /// invitation is refused and the first check fails.
    /// </summary>
    void Join(Player invited, int client)
    {
        Invite(a, 0, invited);
        Assert.True(rig.RunUntil(() => rig.Seen(invited, client).inviteFrom == "A"));
        rig.Ask(client, invited, fleet => fleet.RequestInviteAccept());
        Assert.True(rig.RunUntil(() => rig.Seen(invited, client).InGuild));
    }

    [Fact]
    public void An_invited_captain_within_reach_joins_and_both_views_list_the_members_in_joining_order()
    {
        Join(b, 1);

        (string?, GuildRank, bool)[] expected = [("A", GuildRank.Master, true), ("B", GuildRank.Member, true)];
        // Join waited for B's client only, so A's view needs its own wait.
        Assert.True(rig.RunUntil(() => Roster(rig.Seen(a, 0)).SequenceEqual(expected)));
        Assert.Equal(expected, Roster(rig.Seen(b, 1)));
        Assert.Equal("", rig.Seen(b, 1).inviteFrom);
        Assert.Equal(4, rig.Seen(b, 1).guild.members![1].level);
        var rows = rig.OnServer(() => rig.Db.Query<character_guild>("SELECT * FROM character_guild ORDER BY rowid"));
        Assert.Equal([("A", 2), ("B", 0)], rows.Select(r => (r.character, r.rank)));
        var news = rig.OnServer(() => rig.Db.Query<GuildNewsRecord>("SELECT * FROM GuildNewsRecord ORDER BY id")).Select(n => n.message);
        Assert.Equal(["A filoyu kurdu.", "A, B adlı oyuncuyu filoya davet etti.", "B filoya katıldı. İşlemi yapan: A."], news);
    }

    [Fact]
    public void A_declined_invitation_is_cleared_and_noted_and_a_captain_in_a_fleet_cannot_accept_one()
    {
        Invite(a, 0, b);
        Assert.True(rig.RunUntil(() => rig.Seen(b, 1).inviteFrom == "A"));
        rig.Ask(1, b, fleet => fleet.RequestInviteDecline());
        Assert.True(rig.RunUntil(() => rig.Seen(b, 1).inviteFrom == ""));
        Assert.False(rig.Seen(b, 1).InGuild);
        Assert.Contains("B, A tarafından gönderilen filo davetini reddetti.",
            rig.OnServer(() => rig.Db.Query<GuildNewsRecord>("SELECT * FROM GuildNewsRecord")).Select(n => n.message));

        // Puts B in his own fleet with an invitation pending, set directly on the server and not
        // through requests, so that accepting it is the only step under test.
        rig.OnServer(() =>
        {
            Assert.True(GuildSystem.CreateGuild("B", 4, "Other", "OT"));
            b.guild!.inviteFrom = "A";
        });
        Assert.True(rig.RunUntil(() => rig.Seen(b, 1).inviteFrom == "A" && rig.Seen(b, 1).guild.name == "Other"));
        rig.Ask(1, b, fleet => fleet.RequestInviteAccept());
        // The cleared invitation is the sign that the server handled the acceptance. B must still
        // be in Other, and Sea_Wolves must still have one member.
        Assert.True(rig.RunUntil(() => rig.Seen(b, 1).inviteFrom == ""));
        Assert.Equal("Other", rig.Seen(b, 1).guild.name);
        Assert.Single(rig.Registry["Sea_Wolves"].members!);
    }

    [Fact]
    public void A_member_whose_ship_leaves_the_server_shows_offline_to_the_others()
    {
        Join(b, 1);
        // The second member reaches the other client a frame or more after the join itself.
        Assert.True(rig.RunUntil(() => rig.Seen(a, 0).guild.members is { Length: > 1 } members && members[1].online));
        // Removing the ship ends only B's presence: the member entry turns offline, while the
        // store still names Sea_Wolves as his fleet.
        rig.OnServer(() => Zav.Engine.Core.EngineObject.Destroy(b.SceneObject));
        Assert.True(rig.RunUntil(() => !rig.Seen(a, 0).guild.members![1].online));
        Assert.False(rig.Registry["Sea_Wolves"].members![1].online);
        Assert.Equal("Sea_Wolves", rig.OnServer(() => rig.Store.GetStoredGuildName("B")));
    }

    [Fact]
    public void Requests_with_absent_texts_change_nothing_and_raise_no_error()
    {
        Join(b, 1);
        // Lets late effects of the join settle, so that the snapshot below is not changed by them
        // and a difference can only come from the requests.
        rig.RunSeconds(0.6);
        var before = rig.Registry["Sea_Wolves"];
        // Problems logged so far are skipped at the end, so only new ones fail the test.
        var known = rig.Problems.Count;
        rig.Ask(1, b, fleet =>
        {
            fleet.RequestKick(null!);
            fleet.RequestPromote(null!);
            fleet.RequestDemote(null!);
            fleet.RequestAcceptApplication(null!);
            fleet.RequestDeclineApplication(null!);
            fleet.RequestSendDiplomacy(null!, GuildDiplomacyType.War);
            fleet.RequestAcceptDiplomacy(null!);
            fleet.RequestRemoveDiplomacy(null!);
        });
        rig.Ask(2, c, fleet =>
        {
            fleet.RequestCreate(null!, null!);
            fleet.RequestApplyToGuild(null!);
        });
        rig.RunSeconds(0.6);
        // A search with an absent text still gets an answer: one result, which is the only fleet
        // there is.
        rig.Ask(2, c, fleet => fleet.RequestSearchGuilds(null!));
        Assert.True(rig.RunUntil(() => rig.Seen(c, 2).searchResults.Count == 1));
        rig.RunSeconds(0.3);
        Assert.Equal(before, rig.Registry["Sea_Wolves"]);
        Assert.Empty(rig.Problems.Skip(known));
    }

    [Fact]
    public void Out_of_reach_or_inside_the_wait_nobody_is_invited_and_the_inviter_still_waits_three_seconds()
    {
        // A busy machine may hold a request back for frames: wait for the server to have handled it.
        var waitBefore = a.nextRiskyActionTime;
        Invite(a, 0, c);
        // The changed time is the only trace of a refused invitation, so it serves as the sign
        // that the server has dealt with it.
        Assert.True(rig.RunUntil(() => a.nextRiskyActionTime != waitBefore));
        Assert.Equal("", c.guild!.inviteFrom);
        // The full wait is 3 seconds; the lower bound of 2.6 allows for the time that passes
        // between the server's handling and this reading.
        Assert.InRange(a.nextRiskyActionTime - ServerTime, 2.6, 3.0);

        rig.RunSeconds(3);
        Invite(a, 0, b);
        Assert.True(rig.RunUntil(() => b.guild!.inviteFrom == "A"));
        // C is now within reach, so only A's wait can stop the invitation.
        rig.OnServer(() => c.Transform.Position = new System.Numerics.Vector3(-2, 0, 0));
        rig.RunSeconds(1);
        waitBefore = a.nextRiskyActionTime;
        Invite(a, 0, c);
        Assert.True(rig.RunUntil(() => a.nextRiskyActionTime != waitBefore));
        Assert.Equal("", c.guild!.inviteFrom);
        // The refused try starts the wait anew. One second after B's invitation about 2 would be
        // left, yet at least 2.6 remain.
        Assert.InRange(a.nextRiskyActionTime - ServerTime, 2.6, 3.0);
    }

    [Fact]
    public void A_full_fleet_refuses_the_fifty_first_member_however_he_comes()
    {
        rig.OnServer(() =>
        {
            // Starts at 1 because A already fills one place: 49 additions bring the fleet to 50.
            for (var i = 1; i < GuildSystem.Capacity; i++)
                Assert.True(GuildSystem.AddToGuild("Sea_Wolves", "A", "M" + i, 1, fromApplication: false));
            Assert.False(GuildSystem.AddToGuild("Sea_Wolves", "A", "B", 4, fromApplication: true));
        });
        // The invitation is the second way in. It must fail as well, and B must not even see an
        // offer.
        Invite(a, 0, b);
        rig.RunSeconds(0.3);
        Assert.Equal("", b.guild!.inviteFrom);
        Assert.Equal(50, rig.Registry["Sea_Wolves"].members!.Length);
        Assert.Equal(50, rig.OnServer(() => rig.Db.ExecuteScalar<int>("SELECT COUNT(*) FROM character_guild WHERE guild=?", "Sea_Wolves")));
    }

    [Fact]
    public void A_leader_with_members_who_leaves_stays_leader_and_a_member_who_leaves_is_gone()
    {
        Join(b, 1);
        // With another member aboard the leader's request is ignored, so the test runs a fixed
        // time and looks for an unchanged roster.
        rig.Ask(0, a, fleet => fleet.RequestLeave());
        rig.RunSeconds(0.3);
        Assert.Equal(["A", "B"], rig.Seen(a, 0).guild.members!.Select(m => m.name));

        rig.Ask(1, b, fleet => fleet.RequestLeave());
        Assert.True(rig.RunUntil(() => !rig.Seen(b, 1).InGuild && rig.Seen(a, 0).guild.members!.Length == 1));
        Assert.Equal(Guild.Empty, rig.Seen(b, 1).guild);
        Assert.Null(rig.OnServer(() => rig.Store.GetStoredGuildName("B")));
    }

    [Fact]
    public void Ranks_kicks_and_their_limits_follow_the_rights_and_are_stored_at_once()
    {
        Join(b, 1);
        // C is brought within reach, and the 3 seconds let the wait from A's invitation to B run
        // out before the next Join.
        rig.OnServer(() => c.Transform.Position = new System.Numerics.Vector3(-2, 0, 0));
        rig.RunSeconds(3);
        Join(c, 2);
        rig.Ask(0, a, fleet => fleet.RequestPromote("B"));
        Assert.True(rig.RunUntil(() => rig.Seen(b, 1).guild.members![1].rank == GuildRank.Vice));
        Assert.Equal(1, rig.OnServer(() => rig.Db.Find<character_guild>("B")!.rank));

        // As Vice, B may do only the last of these four: he cannot promote C, kick the leader or
        // kick himself. Because the allowed kick comes last, C's departure also shows that the
        // three refused requests were dealt with.
        rig.Ask(1, b, fleet => fleet.RequestPromote("C"));
        rig.Ask(1, b, fleet => fleet.RequestKick("A"));
        rig.Ask(1, b, fleet => fleet.RequestKick("B"));
        rig.Ask(1, b, fleet => fleet.RequestKick("C"));
        Assert.True(rig.RunUntil(() => !rig.Seen(c, 2).InGuild && rig.Seen(a, 0).guild.members!.Length == 2));
        Assert.Equal([("A", GuildRank.Master), ("B", GuildRank.Vice)], rig.Seen(a, 0).guild.members!.Select(m => (m.name, m.rank)));

        rig.Ask(0, a, fleet => fleet.RequestDemote("B"));
        Assert.True(rig.RunUntil(() => rig.Seen(b, 1).guild.members![1].rank == GuildRank.Member));
        Assert.Equal(0, rig.OnServer(() => rig.Db.Find<character_guild>("B")!.rank));
        var news = rig.OnServer(() => rig.Db.Query<GuildNewsRecord>("SELECT * FROM GuildNewsRecord WHERE category IN ('Rütbe','Üyelik') ORDER BY id")).Select(n => n.message);
        // The list is exact, so B's three refused requests left no news.
        Assert.Equal(["B filoya katıldı. İşlemi yapan: A.", "C filoya katıldı. İşlemi yapan: A.", "A, B rütbesini yükseltti.",
            "C, B tarafından filodan atıldı.", "A, B rütbesini düşürdü."], news);
    }

    [Fact]
    public void The_notice_takes_thirty_characters_after_cleaning_and_waits_five_seconds_between_tries()
    {
        var thirty = new string('n', 30);
        rig.Ask(0, a, fleet => fleet.RequestSetNotice(thirty));
        Assert.True(rig.RunUntil(() => rig.Seen(a, 0).guild.notice == thirty));
        Assert.Equal(thirty, rig.OnServer(() => rig.Db.Find<guild_info>("Sea_Wolves")!.notice));

        rig.RunSeconds(4);
        // One second too early. The try is refused and starts the wait again: without that about
        // 0.7 seconds would be left here, and not the 4.6 or more that are expected.
        rig.Ask(0, a, fleet => fleet.RequestSetNotice("early"));
        rig.RunSeconds(0.3);
        Assert.Equal(thirty, rig.Seen(a, 0).guild.notice);
        Assert.InRange(a.nextRiskyActionTime - ServerTime, 4.6, 5.0);

        rig.RunSeconds(5);
        // One character too many is refused outright and not cut to 30. This try also starts a
        // wait, so the next one comes 5.2 seconds later.
        rig.Ask(0, a, fleet => fleet.RequestSetNotice(new string('x', 31)));
        rig.RunSeconds(5.2);
        // 33 characters as sent, but tags are removed and the line break becomes a space, which
        // leaves the 15 of "Hoist the sails". It passes because the limit of 30 applies to the
        // cleaned text.
        rig.Ask(0, a, fleet => fleet.RequestSetNotice("<b>Hoist</b>\nthe<color=red> sails"));
        Assert.True(rig.RunUntil(() => rig.Seen(a, 0).guild.notice != thirty), "the cleaned notice did not land");
        Assert.Equal("Hoist the sails", rig.Seen(a, 0).guild.notice);
        Assert.DoesNotContain(rig.Registry["Sea_Wolves"].notice!, "x");
    }

    [Fact]
    public void A_member_without_the_right_cannot_change_the_notice()
    {
        Join(b, 1);
        // B is a plain member, so the request is ignored and the notice keeps its empty starting
        // value.
        rig.Ask(1, b, fleet => fleet.RequestSetNotice("mine"));
        rig.RunSeconds(0.3);
        Assert.Equal("", rig.Registry["Sea_Wolves"].notice);
    }

    /// <summary>
    /// Stands in for the island records: only the given guild id owns an island, so the test
    /// controls the flag by membership alone. Releasing a disbanded guild does nothing here.
    /// </summary>
    sealed class OwnedBy(int guildId) : IIslandOwnerLookup
    {
        public bool OwnsAnyIsland(int id) => id == guildId;

        public void ReleaseDisbandedGuild(int id) { }
    }

    [Fact]
    public void The_island_flag_follows_every_change_of_membership_so_a_kicked_captain_loses_it_at_once()
    {
        // 1000 is the id of the first fleet founded on the rig. The lookup is set before B joins
        // so that his change of membership is worked out with it.
        rig.OnServer(() => GuildSystem.IslandOwners = new OwnedBy(1000));
        Join(b, 1);
        Assert.True(rig.RunUntil(() => rig.Seen(b, 1).ownsIsland && rig.Seen(b, 0).ownsIsland));
        // A was a member before the lookup was set, so his flag must have been worked out again
        // since then.
        Assert.True(a.guild!.ownsIsland);
        Assert.Same(b.guild, b.GetComponent<IIslandOwnership>());

        rig.Ask(0, a, fleet => fleet.RequestKick("B"));
        // The flag must fall on B's own client and also on A's copy of B. A, who stays in the
        // fleet, keeps his.
        Assert.True(rig.RunUntil(() => !rig.Seen(b, 1).ownsIsland && !rig.Seen(b, 0).ownsIsland));
        Assert.False(b.guild!.ownsIsland);
        Assert.True(a.guild.ownsIsland);
    }
}
