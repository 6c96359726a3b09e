/*
 * Seeds captains into a test store, rebuilds the ranking and loads a character through the rig,
 * then compares number and name of tier and family on the resulting PlayerRanked. Seeding comes
 * before Rebuild, because the snapshot is what the load takes the tier from. One test leaves the
 * rebuild out and blocks writes, to show that a load survives without a ranking. Component reads
 * go through rig.On.
 */
using Zav.Game.Players;
using Zav.Game.Social;

namespace Zav.Game.Tests.Social;

/// <summary>What the character load gives a captain's rank state: the stored family and the tier he holds now.</summary>
public class RankLoadTests
{
    static PlayerRanked RankOf(RankingRig rig, Player player) => rig.On(() => player.GetComponent<PlayerRanked>()!);

    static (int, string, int, string) State(PlayerRanked r) => (r.rankNumber, r.rankName, r.familyNumber, r.familyName);

    /// <summary>
    /// Both values of preview must give the same rank state. Bess is second of three in family 2,
    /// so she gets tier 19; Drake is alone in family 3 and gets tier 20, so other families' scores
    /// do not count.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_loaded_captain_holds_the_tier_his_stored_score_earns_in_his_family(bool preview)
    {
        using var rig = new RankingRig();
        rig.Seed("Anne", 4000, family: 2);
        rig.Seed("Bess", 2000, family: 2);
        rig.Seed("Cora", 1000, family: 2);
        rig.Seed("Drake", 9000, family: 3);
        rig.Rebuild();

        Assert.Equal((19, "Grand Admiral", 2, "Armada"), State(RankOf(rig, rig.Captains.Load("Bess", preview)!)));
        Assert.Equal((20, "Pirate Lord", 3, "Venom"), State(RankOf(rig, rig.Captains.Load("Drake", preview)!)));
    }

    [Fact]
    public void A_captain_stored_as_game_master_loads_at_the_top_tier_whatever_his_score()
    {
        using var rig = new RankingRig();
        rig.Seed("Anne", 4000);
        // A zero score below first place would earn tier 1, so tier 20 here can only come from the
        // stored game master flag.
        rig.Seed("Warden", 0, gameMaster: true);
        rig.Rebuild();

        var warden = rig.Captains.Load("Warden")!;
        Assert.Equal((20, "Pirate Lord", 1, "Crimson"), State(RankOf(rig, warden)));
        // The stored flag lifts the tier only; the loaded player is not marked as game master by
        // it.
        Assert.False(warden.isGameMaster);
    }

    [Fact]
    public void Without_a_snapshot_to_be_had_the_captain_still_loads_at_tier_1()
    {
        using var rig = new RankingRig();
        rig.Seed("Anne", 4000);
        rig.Seed("Bess", 2000);
        // The reset leaves no snapshot to load from, and the trigger aborts each insert into the
        // ranked table, so the build attempted during the load fails as well.
        rig.On(Game.Social.RankingSnapshot.Reset);
        rig.Db.Execute("CREATE TRIGGER refuse_all BEFORE INSERT ON ranked BEGIN SELECT RAISE(ABORT, 'disk says no'); END");

        var anne = rig.Captains.Load("Anne");

        Assert.NotNull(anne);
        Assert.Equal((1, "Deckhand", 1, "Crimson"), State(RankOf(rig, anne)));
        Assert.Null(rig.Current);
        Assert.Contains(rig.Captains.Server.Warnings, w => w.StartsWith("[Ranking] No ranking could be built for a character load;", StringComparison.Ordinal) && w.Contains("disk says no"));
    }

    [Fact]
    public void A_family_without_an_asset_keeps_its_number_without_a_name_and_says_so()
    {
        using var rig = new RankingRig();
        rig.Seed("Ivo", 300, family: 9);
        rig.Rebuild();

        var ivo = rig.Captains.Load("Ivo")!;

        Assert.Equal((20, "Pirate Lord", 9, ""), State(RankOf(rig, ivo)));
        Assert.Contains("[PlayerRanked] FamilyNumber 9 için PirateFamilyData bulunamadı!", rig.Captains.Server.Warnings);
        // The two places fall back differently: the component keeps an empty name, while the
        // ranking table writes a name made from the number.
        Assert.Equal(("Family 9", ""), (rig.Table()["Ivo"].familyName, rig.Table()["Ivo"].familyDescription));
    }

    [Fact]
    public void The_window_score_counts_the_experience_of_the_current_level()
    {
        using var rig = new RankingRig();
        rig.Seed("Anne", 0);
        var anne = rig.Captains.Load("Anne")!;
        rig.On(() =>
        {
            anne.level!.max = 10;
            anne.level.current = 5;
            anne.experience!.current = 400;
            anne.shipPoint = 3000;
        });

        // At level 5 the experience gives 400 * 5 / 200 = 10 and the ship points give 3000 * 5 /
        // 1000 = 15, together 25. The fields are set on the live player, so the score follows them
        // and not the stored row.
        Assert.Equal(25.0, rig.On(() => RankOf(rig, anne).CalculateScore()));
    }
}
