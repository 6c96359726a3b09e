/*
 * Plays party scenarios through the requests that clients send and checks the outcome on the
 * server, in places also in the clients' copies. A request takes effect only after the simulation
 * has been stepped, so tests wait for a visible result, or run a fixed time when nothing is
 * supposed to happen. Join is the common building block: one captain invites, the other accepts.
 * Since an invitation blocks the inviter's next one for three seconds, larger parties are built as
 * a chain in which the newest member invites the next.
 */
using System.Numerics;
using Zav.Engine.Networking;
using Zav.Game.Model;
using Zav.Game.Players;
using Zav.Game.Social;
using Zav.Game.Tests.Economy;

namespace Zav.Game.Tests.Social;

/// <summary>Parties through the party window's commands of real clients: forming, the invitation wait, capacity, leaving, the master's departure and his rights.</summary>
public sealed class PartyTests : IDisposable
{
    readonly RewardRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Sets the captains one unit apart along x, in the order of their names.
    /// </summary>
    Player[] Captains(params string[] names) => names.Select((n, i) => rig.Captain(n, new Vector3(10 + i, 0, 10))).ToArray();

    void Ask(Player captain, Action<PlayerParty> request) => rig.Ask(captain, request);

    Party PartyOf(Player captain) => rig.OnServer(() => captain.party!.party);

    int PlayerId(Player captain) => rig.OnServer(() => captain.playerId);

    /// <summary>The inviter invites by player id and the other accepts; waits until the accepter's copy names the party.</summary>
    void Join(Player inviter, Player accepter)
    {
        Ask(inviter, p => p.RequestInviteById(PlayerId(accepter)));
        // Inviter and accepter are different clients, so their requests have no order between
        // them; the acceptance is sent only once the server holds the invitation.
        Assert.True(rig.StepUntil(() => rig.OnServer(() => accepter.party!.inviteFrom) == inviter.Name), accepter.Name + " got no invitation");
        Ask(accepter, p => p.RequestAcceptInvite());
        // Waits for the server's state only. The clients' copies may lag behind, so a test that
        // reads them has to wait for them separately.
        Assert.True(rig.StepUntil(() => rig.OnServer(() => accepter.party!.party.Contains(accepter.Name))), accepter.Name + " did not join");
    }

    [Fact]
    public void An_accepted_invitation_forms_a_party_every_member_and_client_holds_as_the_registry_does()
    {
        var ships = Captains("Anne", "Bart");
        var (anne, bart) = (ships[0], ships[1]);
        // Read before the invitation, because forming the party uses up this id.
        var id = rig.OnServer(() => PartySystem.nextPartyId);
        Join(anne, bart);

        var expected = new Party(id, "Anne", "Bart");
        Assert.Equal(expected, rig.OnServer(() => PartySystem.parties[id]));
        // The party values are equal by content on both captains, and accepting has cleared the
        // pending invitation.
        Assert.Equal((expected, expected, ""), (PartyOf(anne), PartyOf(bart), rig.OnServer(() => bart.party!.inviteFrom)));
        Assert.True(rig.StepUntil(() => rig.Copy<PlayerParty>(anne, "Anne")!.party == expected && rig.Copy<PlayerParty>(bart, "Bart")!.party == expected));
        Assert.Contains("[PartySystem] Anne formed a new party with Bart", rig.Lines);
        Assert.Contains("[PlayerParty] Anne invited Bart to party by ID", rig.Lines);
    }

    [Fact]
    public void Every_invitation_starts_a_three_second_wait_that_drops_the_next()
    {
        var (anne, bart, cara) = Three();
        Ask(anne, p => p.RequestInviteById(PlayerId(bart)));
        // Sent right after the first and by name instead of by id: both kinds of invitation share
        // the same wait.
        Ask(anne, p => p.RequestInvite("Cara"));
        Assert.True(rig.StepUntil(() => rig.OnServer(() => bart.party!.inviteFrom) == "Anne"));
        // Long enough for the request to arrive, yet well inside the wait, so an empty inviteFrom
        // means it was dropped.
        rig.RunSeconds(1);
        Assert.Equal("", rig.OnServer(() => cara.party!.inviteFrom));

        // Together with the second above this makes 3.2 seconds, just past the wait.
        rig.RunSeconds(2.2);
        Ask(anne, p => p.RequestInvite("Cara"));
        Assert.True(rig.StepUntil(() => rig.OnServer(() => cara.party!.inviteFrom) == "Anne"), "the invitation after the wait was dropped");
    }

    (Player, Player, Player) Three()
    {
        var ships = Captains("Anne", "Bart", "Cara");
        return (ships[0], ships[1], ships[2]);
    }

    [Fact]
    public void An_eighth_member_joins_and_a_ninth_acceptance_leaves_the_party_unchanged()
    {
        var ships = Captains("Anne", "Bart", "Cara", "Dora", "Emma", "Finn", "Gina", "Hugo", "Ivan");
        // Six joins make seven members, Anne to Gina. Each inviter is used once, so no wait gets
        // in the way.
        for (var i = 1; i < 7; i++) Join(ships[i - 1], ships[i]);
        var (gina, hugo, ivan) = (ships[6], ships[7], ships[8]);
        Ask(gina, p => p.RequestInviteById(PlayerId(hugo)));
        Assert.True(rig.StepUntil(() => rig.OnServer(() => hugo.party!.inviteFrom) == "Gina"));
        // Gina has just invited Hugo and has to sit out her wait before inviting Ivan.
        rig.RunSeconds(3.1);
        Ask(gina, p => p.RequestInviteById(PlayerId(ivan)));
        // Both invitations have to be pending while there are seven members, so that the limit is
        // tested on acceptance and not on inviting.
        Assert.True(rig.StepUntil(() => rig.OnServer(() => ivan.party!.inviteFrom) == "Gina"), "a party of seven may invite");

        Ask(hugo, p => p.RequestAcceptInvite());
        Assert.True(rig.StepUntil(() => PartyOf(hugo).IsFull), "the eighth member did not join");
        // Taken before Ivan answers, to compare with the party afterwards.
        var full = PartyOf(gina);
        Ask(ivan, p => p.RequestAcceptInvite());
        // The cleared invitation proves that the server has handled the acceptance; without this
        // wait an unchanged party would prove nothing.
        Assert.True(rig.StepUntil(() => rig.OnServer(() => ivan.party!.inviteFrom) == ""));

        Assert.Equal((full, Party.Empty), (PartyOf(gina), PartyOf(ivan)));
        // Members are kept in the order they joined, with the master first.
        Assert.Equal(ships[..8].Select(s => s.Name), full.members!);
    }

    [Fact]
    public void One_of_two_leaving_dissolves_the_party_and_the_next_party_gets_a_higher_id()
    {
        var (anne, bart, cara) = Three();
        Join(anne, bart);
        var first = PartyOf(anne).partyId;

        Ask(bart, p => p.RequestLeave());

        // One captain alone is no party, so Anne loses hers as well when Bart goes.
        Assert.True(rig.StepUntil(() => PartyOf(anne) == Party.Empty && PartyOf(bart) == Party.Empty));
        Assert.False(rig.OnServer(() => PartySystem.PartyExists(first)));
        Assert.Contains("[PartySystem] Bart left the party", rig.Lines);
        rig.RunSeconds(3.1);
        Join(bart, cara);
        // The id of a dissolved party is not handed out again.
        Assert.True(PartyOf(cara).partyId > first);
    }

    [Fact]
    public void The_masters_departure_from_the_world_dissolves_his_party_for_everyone()
    {
        var (anne, bart, cara) = Three();
        Join(anne, bart);
        Join(bart, cara);
        var id = PartyOf(anne).partyId;

        // Destroying the ship on the server stands for leaving the world; no leave request is
        // sent.
        rig.OnServer(() => NetworkServer.For(rig.Server).Destroy(anne.SceneObject));

        Assert.True(rig.StepUntil(() => PartyOf(bart) == Party.Empty && PartyOf(cara) == Party.Empty));
        Assert.True(rig.StepUntil(() => rig.Copy<PlayerParty>(cara, "Cara")!.party == Party.Empty));
        Assert.False(rig.OnServer(() => PartySystem.PartyExists(id)));
        Assert.Contains("[PartySystem] Anne dismissed the party", rig.Lines);
    }

    [Fact]
    public void A_member_leaving_the_world_leaves_the_party_of_the_others()
    {
        var (anne, bart, cara) = Three();
        Join(anne, bart);
        Join(bart, cara);

        rig.OnServer(() => NetworkServer.For(rig.Server).Destroy(cara.SceneObject));

        // Two members remain, so the party shrinks instead of dissolving.
        Assert.True(rig.StepUntil(() => PartyOf(anne).members!.Length == 2));
        Assert.Equal(new string?[] { "Anne", "Bart" }, PartyOf(bart).members!);
    }

    [Fact]
    public void Only_the_master_kicks_and_switches_and_he_can_neither_leave_nor_kick_himself()
    {
        var (anne, bart, cara) = Three();
        Join(anne, bart);
        Join(bart, cara);
        var before = PartyOf(anne);

        // Five requests that must all be refused: three from Bart, who is not the master, and two
        // with which Anne would remove herself.
        Ask(bart, p => p.RequestKick("Cara"));
        Ask(bart, p => p.RequestSetExperienceShare(true));
        Ask(bart, p => p.RequestSetGoldShare(true));
        Ask(anne, p => p.RequestLeave());
        Ask(anne, p => p.RequestKick("Anne"));
        // There is no effect to wait for, so a fixed time lets the requests arrive.
        rig.RunSeconds(0.5);
        Assert.Equal(before, PartyOf(anne));

        Ask(anne, p => p.RequestSetExperienceShare(true));
        Ask(anne, p => p.RequestSetGoldShare(true));
        // Asked last, and the wait is for its effect, so the two switches sent earlier by the same
        // client are checked only after it.
        Ask(anne, p => p.RequestKick("Cara"));
        Assert.True(rig.StepUntil(() => PartyOf(cara) == Party.Empty));
        var after = PartyOf(anne);
        Assert.Equal((true, true, "Anne,Bart"), (after.shareExperience, after.shareGold, string.Join(",", after.members!)));
        Assert.Equal(after, PartyOf(bart));
    }
}
