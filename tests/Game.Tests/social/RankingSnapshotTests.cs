/*
 * Checks how stored and online captains become a RankingSnapshot and rows of the ranked table,
 * using a fresh RankingRig per test. Most tests seed characters, call Rebuild, then compare the
 * snapshot, the table and the figures that LastRebuild parses from the log. The rig has already
 * ranked an empty store, so the first Rebuild after seeding finds every counted captain new. Later
 * rebuilds are measured against the snapshot before them, which makes the order of edits and
 * Rebuild calls part of each test. The asserted scores fit experience × level / 200 plus shipPoint
 * / 1000.
 */
using SQLite;
using Zav.Game.Database;
using Zav.Game.Social;

namespace Zav.Game.Tests.Social;

/// <summary>The ranking snapshot over a real store: who is ranked, the views, the tiers, and what each write puts into the ranked table.</summary>
public class RankingSnapshotTests
{
    /// <summary>Family 1 of four (a tie and a captain without score), one of family 2, two of family 0, one of family -1, and three who never count.</summary>
    static void SeedFamilies(RankingRig rig)
    {
        // Anne scores 4000 × 2 / 200 = 40, and Cora and Bess both score 20. Cora is stored before
        // Bess so that the tie shows whether views sort by name or by stored order.
        rig.Seed("Anne", 4000, level: 2);
        rig.Seed("Cora", 2000, level: 2);
        rig.Seed("Bess", 2000, level: 2);
        rig.Seed("Drake", 0);
        rig.Seed("Edda", 100, family: 2);
        rig.Seed("Finn", 600, family: 0);
        rig.Seed("Gale", 400, family: 0);
        rig.Seed("Hook", 200, family: -1);
        // These three would lead family 1 on experience if they counted, so a broken filter shows
        // up in the tiers of the others as well as in the names.
        rig.Seed("Sunk", 9000, deleted: true);
        rig.Seed("Warden", 9000, gameMaster: true);
        rig.Seed("Shadow", 9000, account: "hidden");
        rig.Db.Insert(new ranking_excluded_accounts { account = "hidden" });
    }

    static IEnumerable<string> Names(IEnumerable<RankingSnapshot.Row> rows) => rows.Select(r => r.name);

    [Fact]
    public void A_rebuild_ranks_every_family_on_its_own_and_serves_sorted_views()
    {
        // Eight of the eleven seeded captains count, and each is new to the table, hence the
        // closing figures of 8 characters, 8 rows written and no online change.
        using var rig = new RankingRig();
        SeedFamilies(rig);
        rig.Rebuild();

        var snapshot = rig.Current!;
        // Rows keeps the stored order, with Cora ahead of Bess, while the sorted views put Bess
        // first because equal scores fall back to the name.
        Assert.Equal(["Anne", "Cora", "Bess", "Drake", "Edda", "Finn", "Gale", "Hook"], Names(snapshot.Rows));
        Assert.Equal(["Anne", "Bess", "Cora", "Finn", "Gale", "Hook", "Edda", "Drake"], Names(snapshot.ByScore));
        Assert.Equal(["Anne", "Bess", "Cora", "Finn", "Gale", "Hook", "Edda", "Drake"], Names(snapshot.ByExperience));
        // A sorted view is built once per snapshot: asking twice returns the same object.
        Assert.Same(snapshot.ByScore, snapshot.ByScore);
        Assert.Equal(["Anne", "Bess", "Cora", "Drake"], Names(snapshot.FamilyByScore(1)));
        // Places in a small family step down from 20 one by one, but Drake, fourth with no score,
        // gets tier 1 instead of 17.
        Assert.Equal([20, 19, 18, 1], snapshot.FamilyByScore(1).Select(r => r.rankNumber));
        Assert.Equal(["Pirate Lord", "Grand Admiral", "Admiral", "Deckhand"], snapshot.FamilyByScore(1).Select(r => r.rankName));
        // Family 0 and family -1 are ranked like any other number, each starting again at tier 20.
        Assert.Equal([20, 19], snapshot.FamilyByScore(0).Select(r => r.rankNumber));
        Assert.Equal(20, snapshot.FamilyByScore(-1).Single().rankNumber);
        // A family without captains gives an empty view, not null or an exception.
        Assert.Empty(snapshot.FamilyByScore(5));
        Assert.Equal(40.0, snapshot.ByName["Anne"].score);
        Assert.Equal((8, 8, 0), rig.LastRebuild);
    }

    [Fact]
    public void RankFor_places_a_score_among_the_others_of_the_family_and_Competitor_finds_a_tier_holder()
    {
        using var rig = new RankingRig();
        SeedFamilies(rig);
        rig.Rebuild();
        var snapshot = rig.Current!;

        // Bess's own row is left out: one captain ahead of her in a family of four.
        Assert.Equal(19, snapshot.RankFor("Bess", 20, 1));
        // A newcomer with Bess's score sorts after Bess and Cora by name: three ahead in a family of five.
        Assert.Equal(17, snapshot.RankFor("Nemo", 20, 1));
        // 1000 beats Anne's 40 and takes the top tier. With 0 the newcomer drops to tier 1, yet
        // the same 0 in the empty family 7 gives 20, because whoever leads a family gets the top
        // tier even without a score.
        Assert.Equal(20, snapshot.RankFor("Nemo", 1000, 1));
        Assert.Equal(1, snapshot.RankFor("Nemo", 0, 1));
        Assert.Equal(20, snapshot.RankFor("Nemo", 0, 7));

        // Tiers 19 and 20 have one holder each here, so the lowest flag does not affect these
        // answers. A tier nobody holds and a family nobody belongs to both give null.
        Assert.Equal("Bess", snapshot.Competitor(19, 1, lowest: true)?.name);
        Assert.Equal("Anne", snapshot.Competitor(20, 1, lowest: false)?.name);
        Assert.Null(snapshot.Competitor(7, 1, lowest: true));
        Assert.Null(snapshot.Competitor(20, 9, lowest: true));
    }

    [Fact]
    public void The_ranked_table_carries_tier_picture_and_family_texts_for_every_ranked_captain_only()
    {
        using var rig = new RankingRig();
        SeedFamilies(rig);
        // Family 9 has no asset in the scene, so Ivo shows the fallback: the name "Family 9" and
        // an empty description. Families 0 and -1 fall back the same way.
        rig.Seed("Ivo", 300, family: 9);
        rig.Rebuild();

        var table = rig.Table();
        Assert.Equal(["Anne", "Bess", "Cora", "Drake", "Edda", "Finn", "Gale", "Hook", "Ivo"], table.Keys.Order(StringComparer.Ordinal));
        var anne = table["Anne"];
        Assert.Equal((40.0, 20, "Pirate Lord", "rank_20", 1, "Crimson"), (anne.score, anne.rankNumber, anne.rankName, anne.iconName, anne.familyNumber, anne.familyName));
        Assert.StartsWith("Raiders under the red sail", anne.familyDescription);
        // The picture name pads the tier to two digits, so tier 1 becomes rank_01.
        Assert.Equal(("Deckhand", "rank_01"), (table["Drake"].rankName, table["Drake"].iconName));
        Assert.Equal("Armada", table["Edda"].familyName);
        Assert.Equal(("Family 9", ""), (table["Ivo"].familyName, table["Ivo"].familyDescription));
        Assert.Equal(("Family 0", ""), (table["Finn"].familyName, table["Finn"].familyDescription));
        Assert.Equal("Family -1", table["Hook"].familyName);
    }

    [Fact]
    public void A_refresh_writes_only_moved_rows_and_deletes_the_names_that_left()
    {
        using var rig = new RankingRig();
        SeedFamilies(rig);
        rig.Rebuild();
        var first = rig.Table();

        // Nothing changed since the last rebuild, so no row is written.
        rig.Rebuild();
        Assert.Equal(0, rig.LastRebuild.written);

        // A rounding-sized move is no change; a real one is.
        rig.On(() => rig.Current!.ByName["Anne"].score += 0.00005);
        rig.Rebuild();
        Assert.Equal(0, rig.LastRebuild.written);
        // The edit touches only the snapshot in memory. The table still holds 40, yet one row is
        // written, so a refresh compares new scores with the previous snapshot and not with the
        // table. The tolerance lies between 0.00005 and 0.0002.
        rig.On(() => rig.Current!.ByName["Anne"].score += 0.0002);
        rig.Rebuild();
        Assert.Equal(1, rig.LastRebuild.written);

        // Drake was last in family 1, so his leaving moves nobody else's tier. Edda goes to 300 ×
        // 1 / 200 = 1.5. The two rows written are therefore her update and his deletion, which
        // counts as a write.
        rig.Db.Execute("UPDATE characters SET deleted=1 WHERE name='Drake'");
        rig.Db.Execute("UPDATE characters SET experience=experience+200 WHERE name='Edda'");
        rig.Rebuild();
        Assert.Equal((7, 2, 0), rig.LastRebuild);
        var table = rig.Table();
        Assert.DoesNotContain("Drake", table.Keys);
        Assert.Equal(1.5, table["Edda"].score);
        Assert.Equal(first["Anne"].score, table["Anne"].score);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_write_that_fails_part_way_leaves_the_previous_snapshot_and_the_whole_table(bool fullWrite)
    {
        using var rig = new RankingRig();
        SeedFamilies(rig);
        rig.Rebuild();
        var before = rig.Current;
        var table = rig.Table();

        // Raising everyone's experience makes every ranked row differ, so Bess must be written in
        // the partial refresh as well as in the full write, and the trigger fires in both cases.
        rig.Db.Execute("UPDATE characters SET experience=experience+1000");
        rig.Db.Execute("CREATE TRIGGER refuse_bess BEFORE INSERT ON ranked WHEN NEW.playerName = 'Bess' BEGIN SELECT RAISE(ABORT, 'disk says no'); END");
        var failure = Assert.Throws<SQLiteException>(() => rig.Rebuild(fullWrite));

        Assert.Contains("disk says no", failure.Message);
        // The new snapshot may only replace the old one once the write has succeeded; otherwise
        // memory and table would disagree. The transaction must also be closed, or later writes on
        // this connection would land inside it.
        Assert.Same(before, rig.Current);
        Assert.False(rig.Db.IsInTransaction);
        // Both sides are sorted because the order in which the table returns its rows is not part
        // of the check.
        Assert.Equal(table.Values.Select(r => (r.playerName, r.score, r.rankNumber)).Order(),
            rig.Table().Values.Select(r => (r.playerName, r.score, r.rankNumber)).Order());
    }

    [Fact]
    public void The_periodic_refresh_logs_a_failed_rebuild_and_keeps_serving_the_previous_ranking()
    {
        using var rig = new RankingRig();
        SeedFamilies(rig);
        rig.Rebuild();
        var before = rig.Current;
        // Anne would now score 5000 × 2 / 200 = 50, so a 40 in the table later proves that the
        // failed write left no trace.
        rig.Db.Execute("UPDATE characters SET experience=experience+1000 WHERE name='Anne'");
        rig.Db.Execute("CREATE TRIGGER refuse_all BEFORE INSERT ON ranked BEGIN SELECT RAISE(ABORT, 'disk says no'); END");

        // The first refresh comes half a period and 15 s after the start (600 s by default).
        rig.Captains.Server.World.RunFrames(320, 1.0);

        Assert.Contains(rig.Lines, l => l.StartsWith("[Ranking] Refresh failed; the previous ranking stays in use. ", StringComparison.Ordinal) && l.Contains("disk says no"));
        Assert.Same(before, rig.Current);
        Assert.Equal(40.0, rig.Table()["Anne"].score);

        // 320 + 600 = 920 seconds pass the second refresh at 315 + 600 = 915, which shows that one
        // failure does not stop the schedule.
        rig.Db.Execute("DROP TRIGGER refuse_all");
        rig.Captains.Server.World.RunFrames(600, 1.0);
        Assert.NotSame(before, rig.Current);
        Assert.Equal(50.0, rig.Table()["Anne"].score);
    }

    [Fact]
    public void Online_captains_count_with_their_ship_and_take_the_new_tier()
    {
        using var rig = new RankingRig();
        rig.Seed("Anne", 4000);
        rig.Seed("Bess", 2000);
        rig.Seed("Cora", 1000);
        rig.Rebuild();
        // Spawning alone gives the ship its tier and family texts from the current snapshot; no
        // rebuild runs between Online and the check.
        var bess = rig.Online("Bess");
        var ranked = rig.On(() => bess.GetComponent<PlayerRanked>()!);
        Assert.Equal((19, "Grand Admiral", 1, "Crimson"), (ranked.rankNumber, ranked.rankName, ranked.familyNumber, ranked.familyName));

        // The points are set on the live ship, not in the characters row. Bess goes from 10 to 10
        // + 50 = 60 and passes Anne at 20.
        rig.On(() => bess.shipPoint = 50_000);
        rig.Rebuild();

        var snapshot = rig.Current!;
        Assert.Equal(["Bess", "Anne", "Cora"], Names(snapshot.FamilyByScore(1)));
        Assert.Equal(60.0, snapshot.ByName["Bess"].score);
        Assert.Equal(50_000, snapshot.ByName["Bess"].shipPoint);
        // Bess and Anne swap tiers and are rewritten, Cora stays at 18, and only Bess is online to
        // receive a change.
        Assert.Equal((3, 2, 1), rig.LastRebuild);
        Assert.Equal((20, "Pirate Lord"), (ranked.rankNumber, ranked.rankName));
        Assert.Equal(19, rig.Table()["Anne"].rankNumber);
    }

    [Fact]
    public void A_captain_made_game_master_online_leaves_the_table_and_holds_the_top_tier_against_other_writes()
    {
        using var rig = new RankingRig();
        rig.Seed("Anne", 4000);
        rig.Seed("Bess", 2000);
        rig.Seed("Cora", 1000);
        rig.Rebuild();
        var cora = rig.Online("Cora");
        var ranked = rig.On(() => cora.GetComponent<PlayerRanked>()!);
        Assert.Equal(18, ranked.rankNumber);

        rig.On(() => cora.isGameMaster = true);
        rig.Rebuild();

        // Cora was last, so the others keep their tiers and the single write is her deletion. Her
        // own move from 18 to 20 is not counted as an online rank change.
        Assert.Equal((2, 1, 0), rig.LastRebuild);
        Assert.DoesNotContain("Cora", rig.Table().Keys);
        Assert.DoesNotContain("Cora", rig.Current!.ByName.Keys);
        Assert.Equal((20, "Pirate Lord"), (ranked.rankNumber, ranked.rankName));

        // A tier written over a game master's does not last: 1.1 seconds of server time bring back
        // 20 without a rebuild.
        rig.On(() => ranked.rankNumber = 3);
        rig.Captains.Server.RunSeconds(1.1);
        Assert.Equal(20, ranked.rankNumber);
    }

    [Fact]
    public void No_characters_give_an_empty_snapshot_and_a_full_write_empties_the_table()
    {
        using var rig = new RankingRig();
        // Ghost has no character and was never in a snapshot, so only a full write, which clears
        // the table first, is shown removing it. The cleared row is not counted as written.
        rig.Db.Insert(new ranked { playerName = "Ghost", rankNumber = 5 });
        rig.Rebuild(fullWrite: true);

        Assert.Empty(rig.Current!.Rows);
        Assert.Empty(rig.Table());
        Assert.Equal((0, 0, 0), rig.LastRebuild);
        Assert.Null(rig.On(() =>
        {
            RankingSnapshot.Reset();
            return RankingSnapshot.GetOrBuild(null);
        }));
        // With no snapshot and no store the answer is null, but a store without characters still
        // yields a snapshot, only an empty one.
        Assert.NotNull(rig.On(() => RankingSnapshot.GetOrBuild(rig.Captains.Store)));
    }
}
