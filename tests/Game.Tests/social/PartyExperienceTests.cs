/*
 * Measures what a three-captain party earns from one kill. The constructor builds the party anew
 * for each test; a test then sets the sharing switch, spawns a target, records the totals, lands
 * the killing hit and compares the gains. The recording has to come after the setup and before the
 * hit. A theory checks the share formula alone.
 */
using System.Numerics;
using Zav.Game.MovementSystems;
using Zav.Game.Players;
using Zav.Game.Skills;
using Zav.Game.Social;
using Zav.Game.Tests.Economy;

namespace Zav.Game.Tests.Social;

/// <summary>The party's share of a kill's experience on a real server: who gets it, how much, and when the economy or the switch says no.</summary>
public sealed class PartyExperienceTests : IDisposable
{
    static readonly Vector3 Near = new(12, 0, 14);
    readonly RewardRig rig = new();
    readonly Player[] crew;

    public PartyExperienceTests()
    {
        // Anne comes first and forms the party, which makes her its master; the switch is later
        // set in her name.
        crew = [rig.Captain("Anne", new Vector3(10, 0, 10)), rig.Captain("Bart", new Vector3(14, 0, 10)), rig.Captain("Cara", new Vector3(12, 0, 8))];
        rig.WaitUntilInView(crew);
        rig.OnServer(() =>
        {
            PartySystem.FormParty("Anne", "Bart");
            // The party id exists only once FormParty has run, so Cara has to be added second.
            PartySystem.AddToParty(crew[0].party!.party.partyId, "Cara");
        });
    }

    public void Dispose() => rig.Dispose();

    void ShareExperience(bool on) => rig.OnServer(() => PartySystem.SetPartyExperienceShare(crew[0].party!.party.partyId, "Anne", on));

    (long experience, long skill)[] Purses() => rig.OnServer(() =>
        crew.Select(c => (c.experience!.totalExperience, ((PlayerSkills)c.skills!).skillExperience)).ToArray());

    /// <summary>
    /// Pairs the captains by position, so both arrays must keep the order of crew.
    /// </summary>
    static (long, long)[] Gained((long experience, long skill)[] before, (long experience, long skill)[] after) =>
        before.Zip(after, (b, a) => (a.experience - b.experience, a.skill - b.skill)).ToArray();

    /// <summary>
    /// Fixed rewards of 100 and 10 keep the expected numbers independent of the monster's own data.
    /// </summary>
    Monster Tower() => rig.Spawn(EconomyMonsters.Tower.Value, Near, m => (m.rewardExperience, m.rewardSkillExperience) = (100, 10));

    [Fact]
    public void Sharing_on_pays_every_member_in_view_the_share_with_the_member_bonus_instead_of_the_killers_reward()
    {
        ShareExperience(true);
        var tower = Tower();
        var before = Purses();

        rig.Hit(crew[0], tower, 200);

        // 100 / 3 rounds up to 34, and two further members add 20 percent: 40.8 becomes 41.
        // Likewise 10 gives 4, then 4.8, then 5.
        Assert.Equal([(41, 5), (41, 5), (41, 5)], Gained(before, Purses()));
        // Shows that Anne's 41 is her share and that no personal reward was logged beside it.
        Assert.DoesNotContain(rig.OnServer(() => crew[0].logs.Select(l => l.message).ToList()), l => l!.StartsWith("LOC:log_exp", StringComparison.Ordinal));
    }

    [Fact]
    public void Sharing_off_leaves_the_kill_to_the_killers_own_reward()
    {
        ShareExperience(false);
        var tower = Tower();
        var before = Purses();

        rig.Hit(crew[0], tower, 200);

        // Without sharing the killer gets the full 100, but none of the 10 skill experience.
        Assert.Equal([(100, 0), (0, 0), (0, 0)], Gained(before, Purses()));
    }

    [Fact]
    public void An_economy_npc_gives_the_party_no_experience()
    {
        ShareExperience(true);
        var npc = rig.Spawn(EconomyMonsters.Pool.Value, Near);
        var before = Purses();

        rig.Hit(crew[0], npc, 400);

        var gained = Gained(before, Purses());
        // The killer still earns this target's own reward although sharing is on.
        Assert.Equal((40, 8), gained[0]);
        Assert.Equal([(0, 0), (0, 0)], gained[1..]);
    }

    /// <summary>
    /// Third row: 100 / 2 is 50, the target 20 levels higher doubles it to 100, and one further
    /// member adds 10 percent, giving 110. Fourth row: 7 / 8 rounds up to 1, and seven further
    /// members bring 1.7, paid as 2.
    /// </summary>
    [Theory]
    [InlineData(100, 3, 1, 1, 41)]
    [InlineData(100, 1, 1, 1, 100)]
    [InlineData(100, 2, 1, 21, 110)]
    [InlineData(7, 8, 1, 1, 2)]
    public void The_share_rounds_the_part_up_balances_it_and_adds_the_member_bonus(long total, int members, int memberLevel, int killedLevel, long share) =>
        Assert.Equal(share, PlayerParty.CalculateExperienceShare(total, members, 0.1f, memberLevel, killedLevel));
}
