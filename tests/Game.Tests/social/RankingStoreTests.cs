/*
 * Exercises the store's own ranking calls: the fleet ranking and its cache, the exclusion of
 * accounts, reading the ranked rows, and UpdateAllRankedTable as a second writer of the same
 * table. Most tests seed through a RankingRig and call the store inside its running server. The
 * two that need a store without a server build a StoreTestWorld instead. Fleet scores here are
 * sums of plain experience, unlike the captain scores in the ranked table.
 */
using Zav.Game.Database;
using Zav.Game.Social;
using Zav.Game.Tests.Database;

namespace Zav.Game.Tests.Social;

/// <summary>The ranking store: the fleet ranking with its cache, excluded accounts, the ranked rows, and the store's own rebuild beside the snapshot's.</summary>
public class RankingStoreTests
{
    /// <summary>
    /// Members are stored by name without a check that such a character exists, which lets a test
    /// enlist someone like Nobody.
    /// </summary>
    static void Fleet(RankingRig rig, string name, int id, string? tag, params string[] members)
    {
        rig.Db.Insert(new guild_info { name = name, guildId = id, abbreviation = tag });
        foreach (var member in members) rig.Db.Insert(new character_guild { character = member, guild = name });
    }

    static void SeedFleets(RankingRig rig)
    {
        // Each captain covers one case: Bess has negative experience, Warden, Shadow and Sunk must
        // not count, and the last four tie at 1000 so that name and id decide their order.
        rig.Seed("Anne", 5000);
        rig.Seed("Bess", -100);
        rig.Seed("Cora", 3000);
        rig.Seed("Warden", 9000, gameMaster: true);
        rig.Seed("Shadow", 9000, account: "hidden");
        rig.Seed("Sunk", 9000, deleted: true);
        foreach (var name in new[] { "Dana", "Dora", "Alma", "Bree" }) rig.Seed(name, 1000);
        rig.Db.Insert(new ranking_excluded_accounts { account = "hidden" });
        Fleet(rig, "Gulls", 1, "GU", "Anne", "Bess", "Nobody");
        Fleet(rig, "Terns", 2, null, "Cora");
        Fleet(rig, "Wardens", 3, "WA", "Warden");
        Fleet(rig, "Hidden", 4, "HI", "Shadow");
        Fleet(rig, "Ghosts", 5, "GH", "Sunk");
        Fleet(rig, "Empty", 6, "EM");
        // The names delta and Delta differ only in case, so their order has to come from the id.
        Fleet(rig, "delta", 7, "d", "Dana");
        Fleet(rig, "alpha", 8, "a", "Alma");
        Fleet(rig, "Delta", 9, "D", "Dora");
        Fleet(rig, "Beta", 10, "B", "Bree");
    }

    static IReadOnlyList<Game.Database.Database.GuildRankingRow> Ranking(RankingRig rig) => rig.On(() => rig.Captains.Store.GetGuildRanking());

    static IEnumerable<(int, string, string, int, double)> Rows(IEnumerable<Game.Database.Database.GuildRankingRow> rows) =>
        rows.Select(r => (r.guildId, r.guildName, r.guildTag, r.memberCount, r.score));

    [Fact]
    public void The_fleet_ranking_counts_only_ranked_members_and_orders_by_score_name_and_id()
    {
        using var rig = new RankingRig();
        SeedFleets(rig);

        // Gulls counts Anne and Bess but not Nobody, and scores 5000 rather than 4900 because
        // negative experience adds nothing. A missing tag becomes empty text. Fleets without a
        // counted member are left out. The ties ignore case, giving alpha, Beta, then delta (7)
        // before Delta (9).
        Assert.Equal(
            [(1, "Gulls", "GU", 2, 5000.0), (2, "Terns", "", 1, 3000.0), (8, "alpha", "a", 1, 1000.0), (10, "Beta", "B", 1, 1000.0),
                (7, "delta", "d", 1, 1000.0), (9, "Delta", "D", 1, 1000.0)],
            Rows(Ranking(rig)));
    }

    [Fact]
    public void The_fleet_ranking_holds_at_most_50_fleets()
    {
        using var rig = new RankingRig();
        // One transaction covers all 165 inserts, which would otherwise each be committed
        // separately.
        rig.Db.RunInTransaction(() =>
        {
            for (var i = 1; i <= 55; i++)
            {
                rig.Seed("Member" + i, i * 10);
                Fleet(rig, "Fleet" + i, i, null, "Member" + i);
            }
        });

        var ranking = Ranking(rig);
        Assert.Equal(50, ranking.Count);
        // Fleet i scores i × 10, so the 50 kept are ids 55 down to 6 and the five weakest drop
        // out.
        Assert.Equal(Enumerable.Range(6, 50).Reverse(), ranking.Select(r => r.guildId));
    }

    [Fact]
    public void A_fleet_ranking_is_served_again_for_15_seconds_of_network_time()
    {
        using var rig = new RankingRig();
        SeedFleets(rig);
        var first = Ranking(rig);

        // Gulls falls from 5000 to 1, below Terns at 3000, so the leader's name tells a cached
        // answer from a fresh one.
        rig.Db.Execute("UPDATE characters SET experience=1 WHERE name='Anne'");
        rig.Captains.Server.RunSeconds(10);
        Assert.Same(first, Ranking(rig));
        Assert.Equal("Gulls", Ranking(rig)[0].guildName);

        // 10 + 6 = 16 seconds after the first call the cache has run out and the new experience
        // shows.
        rig.Captains.Server.RunSeconds(6);
        Assert.Equal("Terns", Ranking(rig)[0].guildName);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_a_running_server_and_a_ready_store_the_fleet_ranking_refuses(bool connected)
    {
        using var t = new StoreTestWorld();
        // A connected store alone is not enough: both cases refuse with the same message because
        // no server is running.
        var store = connected ? t.ConnectedStore() : t.AddStore();
        using var scope = t.World.Enter();

        var refusal = Assert.Throws<InvalidOperationException>(() => store.GetGuildRanking());
        Assert.Equal("Guild ranking database is not ready on the server.", refusal.Message);
    }

    [Fact]
    public void An_excluded_account_leaves_every_ranking_from_the_next_refresh()
    {
        using var rig = new RankingRig();
        SeedFleets(rig);
        rig.Rebuild();
        Assert.Equal("Gulls", Ranking(rig)[0].guildName);
        Assert.Contains("Anne", rig.Table().Keys);

        // Besides storing the account, the call drops the current snapshot and the cached fleet
        // ranking. Terns therefore leads at once, without the 15 second wait, while the ranked
        // table loses Anne only at the next rebuild.
        rig.On(() => rig.Captains.Store.ExcludeAccountFromRankings("acc-Anne"));

        Assert.Null(rig.Current);
        Assert.Equal("Terns", Ranking(rig)[0].guildName);
        rig.Rebuild();
        Assert.DoesNotContain("Anne", rig.Table().Keys);
        Assert.DoesNotContain("Anne", rig.Current!.ByName.Keys);

        // Already excluded, or no account at all: nothing changes.
        foreach (var account in new[] { "acc-Anne", "", "  ", null })
        {
            // A surviving snapshot shows that the call changed nothing, since a real exclusion
            // would have set Current to null.
            rig.On(() => rig.Captains.Store.ExcludeAccountFromRankings(account));
            Assert.NotNull(rig.Current);
        }
        Assert.Equal(["acc-Anne", "hidden"], rig.Db.Table<ranking_excluded_accounts>().Select(a => a.account).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Excluding_an_account_needs_a_running_server()
    {
        using var t = new StoreTestWorld();
        var store = t.ConnectedStore();
        // Without a server the call only logs a warning and stores nothing, whereas
        // GetGuildRanking throws in the same situation.
        using (t.World.Enter()) store.ExcludeAccountFromRankings("acc-Anne");

        Assert.Empty(store.connection!.Table<ranking_excluded_accounts>());
        Assert.Contains("[Database] ExcludeAccountFromRankings needs a running server with a ready store; ignored.", t.Warnings);
    }

    [Fact]
    public void The_ranked_rows_come_back_best_score_first()
    {
        using var rig = new RankingRig();
        // Stored out of order and across two families, the captains score 5, 25 and 15. The result
        // follows the score over all families; Anne and Bess both lead theirs.
        rig.Seed("Cora", 1000);
        rig.Seed("Anne", 5000, family: 2);
        rig.Seed("Bess", 3000);
        rig.Rebuild();

        Assert.Equal(["Anne", "Bess", "Cora"], rig.On(() => rig.Captains.Store.GetAllRanked()).Select(r => r.playerName));
    }

    /// <summary>A band family of 25, a family of 120 past its shares, a lone captain without score and a family without an asset.</summary>
    static void SeedForBothWriters(RankingRig rig) => rig.Db.RunInTransaction(() =>
    {
        // At level 3 the scores run from 300 down to 228, one captain per place. In the next
        // family the ship points add at most 0.119, too little to change the order set by
        // experience.
        for (var i = 0; i < 25; i++) rig.Seed($"Band{i:00}", 200L * (100 - i), family: 1, level: 3);
        for (var i = 0; i < 120; i++) rig.Seed($"Big{i:000}", 200L * (500 - i), family: 2, shipPoint: i);
        rig.Seed("Lone", 0, family: 3);
        rig.Seed("Nine1", 4000, family: 9);
        rig.Seed("Nine2", 2000, family: 9);
    });

    /// <summary>
    /// Tuples compare by value and the names are sorted, so two tables are equal when their
    /// contents match, whatever order the rows were written in.
    /// </summary>
    static List<(string, double, int, string?, string?, int, string?, string?)> TableRows(RankingRig rig) =>
        rig.Table().Values.Select(r => (r.playerName, r.score, r.rankNumber, r.rankName, r.iconName, r.familyNumber, r.familyName, r.familyDescription))
            .OrderBy(r => r.playerName, StringComparer.Ordinal).ToList();

    [Fact]
    public void The_stores_rebuild_and_the_snapshots_full_write_give_the_same_table_for_the_same_captains()
    {
        using var rig = new RankingRig();
        SeedForBothWriters(rig);

        // The store's result has to be read before the snapshot's full write replaces the same
        // table.
        rig.On(() => rig.Captains.Store.UpdateAllRankedTable(RankingSnapshot.RankDataList));
        var byStore = TableRows(rig);
        rig.Rebuild(fullWrite: true);
        var bySnapshot = TableRows(rig);

        // 25 + 120 + 1 + 2 = 148 captains.
        Assert.Equal(148, bySnapshot.Count);
        Assert.Equal(bySnapshot, byStore);
        var table = rig.Table();
        // Lone has no score but leads a family of one, hence tier 20. Last place depends on the
        // size of the family: tier 1 among 120, tier 8 among 25.
        Assert.Equal((20, "Pirate Lord"), (table["Lone"].rankNumber, table["Lone"].rankName));
        Assert.Equal(1, table["Big119"].rankNumber);
        Assert.Equal(8, table["Band24"].rankNumber);
        Assert.Equal("Family 9", table["Nine2"].familyName);
    }

    [Fact]
    public void The_stores_rebuild_counts_every_stored_captain_and_a_failure_leaves_the_previous_table()
    {
        using var rig = new RankingRig();
        SeedForBothWriters(rig);
        // Warden tells the two writers apart: the snapshot leaves a game master out, the store's
        // rebuild counts him.
        rig.Seed("Warden", 900_000, family: 3, gameMaster: true);
        rig.Rebuild(fullWrite: true);
        var before = TableRows(rig);
        Assert.DoesNotContain(before, r => r.Item1 == "Warden");

        rig.Db.Execute("CREATE TRIGGER refuse_big BEFORE INSERT ON ranked WHEN NEW.playerName = 'Big100' BEGIN SELECT RAISE(ABORT, 'disk says no'); END");
        Assert.Throws<SQLite.SQLiteException>(() => rig.On(() => rig.Captains.Store.UpdateAllRankedTable(RankingSnapshot.RankDataList)));
        // Warden is still missing here and the transaction is closed, so the failed rebuild was
        // undone as a whole.
        Assert.Equal(before, TableRows(rig));
        Assert.False(rig.Db.IsInTransaction);

        rig.Db.Execute("DROP TRIGGER refuse_big");
        rig.On(() => rig.Captains.Store.UpdateAllRankedTable(RankingSnapshot.RankDataList));
        var table = rig.Table();
        // Warden scores 4500 and takes the lead of family 3. Lone, now second and without a score,
        // falls from tier 20 to tier 1.
        Assert.Equal((20, "Pirate Lord"), (table["Warden"].rankNumber, table["Warden"].rankName));
        Assert.Equal(1, table["Lone"].rankNumber);
    }
}
