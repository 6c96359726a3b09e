/*
 * Asks for captains' profiles by player id, with Anne's client as the asker, and compares them
 * with what the fixture stored or changed on the server. Values come from the ship if the captain
 * is at sea and from the stored row if not, while the tier comes from the ranked table. Profile
 * waits out the spacing and returns the newest answer; the tests of refused requests count answers
 * themselves.
 */
using Zav.Game.Database;
using Zav.Game.Model;
using Zav.Game.Social;

namespace Zav.Game.Tests.Social;

/// <summary>Captain profiles by player id on a real server: live values of a ship at sea, the stored tier, the fleet's name.</summary>
public sealed class RankingProfileTests(RankingProfileFixture fixture) : IClassFixture<RankingProfileFixture>
{
    RankingRequestRig Rig => fixture.Rig;
    List<RankingInfo> Profiles => fixture.Answers.Profiles;

    RankingInfo Profile(string name)
    {
        var before = Profiles.Count;
        Rig.RunSeconds(PlayerRankingRequest.ProfileRequestSpacing + 0.05);
        Rig.Ask(0, fixture.Anne, own => own.RequestProfile(fixture.Ids[name]));
        Assert.True(Rig.RunUntil(() => Profiles.Count > before), $"no profile of {name} came");
        return Profiles[^1];
    }

    /// <summary>
    /// Null for a captain without a row in the ranked table, such as the game master.
    /// </summary>
    ranked? Stored(string name) => Rig.Db.Find<ranked>(name);

    [Fact]
    public void A_captain_at_sea_shows_his_live_values_the_stored_tier_and_his_fleet()
    {
        var bess = Profile("Bess");

        Assert.Equal(("Bess", fixture.Ids["Bess"], 1), (bess.playerName, bess.playerId, bess.familyNumber));
        // Bess was stored with 20,000 experience, level 2 and 2000 ship points, so these numbers
        // can only come from her ship. Her score must follow the live values as well, while her
        // tier stays that of the last snapshot.
        Assert.Equal((50_000L, 9000, 5, 3, 0, "silver"), (bess.experience, bess.shipPoint, bess.level, bess.sunkPlayer, bess.sunkNpc, bess.medals));
        Assert.Equal(RankingSnapshot.Score(50_000, 9000, 5), bess.score);
        var tier = Stored("Bess")!;
        Assert.Equal((tier.rankNumber, tier.rankName), (bess.rankNumber, bess.rankName));
        Assert.Equal("Sea_Wolves", bess.familyName);
    }

    [Fact]
    public void A_captain_ashore_shows_his_stored_values_and_no_fleet_and_a_game_master_has_tier_0()
    {
        var cora = Profile("Cora");
        Assert.Equal((4000L, 1, 12, "gold", 2, ""), (cora.experience, cora.level, cora.sunkNpc, cora.medals, cora.familyNumber, cora.familyName));
        Assert.Equal((20, Stored("Cora")!.rankName), (cora.rankNumber, cora.rankName));
        // Checks the formula itself, not the profile: 4000 experience at level 1 scores 20. The 20
        // in the line before is a tier, and the two are equal only by chance.
        Assert.Equal(20, RankingSnapshot.Score(4000, 0, 1));

        var gm = Profile("Gm");
        Assert.Null(Stored("Gm"));
        Assert.Equal(("Gm", 0, "", 90_000L), (gm.playerName, gm.rankNumber, gm.rankName, gm.experience));

        // Anne is at sea but in no fleet, so her fleet name is empty, not null. Each call waits
        // for itself, so both are answered.
        Assert.Equal(("Anne", ""), (Profile("Anne").playerName, Profile("Anne").familyName));
    }

    [Theory]
    [InlineData("Gone")]
    [InlineData("zero")]
    [InlineData("negative")]
    [InlineData("unknown")]
    public void A_deleted_unknown_or_impossible_captain_gets_no_answer(string who)
    {
        // Gone has a real id whose captain is deleted; the other three ids belong to nobody.
        var id = who switch { "zero" => 0, "negative" => -4, "unknown" => 999_999, _ => fixture.Ids[who] };
        var before = Profiles.Count;
        Rig.RunSeconds(PlayerRankingRequest.ProfileRequestSpacing + 0.05);

        // A modified client sends what the client half would not.
        Rig.SendRaw(0, fixture.Anne, nameof(PlayerRankingRequest.CmdRequestProfile), w => w.WriteVarInt(id));
        // A missing answer can only be shown by letting time pass, so a shorter wait would weaken
        // the test.
        Rig.RunSeconds(0.5);

        Assert.Equal(before, Profiles.Count);
    }

    [Fact]
    public void A_second_request_within_half_a_second_is_dropped()
    {
        Rig.RunSeconds(PlayerRankingRequest.ProfileRequestSpacing + 0.05);
        var before = Profiles.Count;

        Rig.Ask(0, fixture.Anne, own =>
        {
            own.RequestProfile(fixture.Ids["Bess"]);
            own.RequestProfile(fixture.Ids["Cora"]);
        });
        Rig.RunSeconds(0.4);

        Assert.Equal(["Bess"], Profiles.Skip(before).Select(p => p.playerName));
        // Asking for Cora again after the spacing shows that her first request was lost to the
        // throttle and not to a bad id.
        Assert.Equal("Cora", Profile("Cora").playerName);
    }
}
