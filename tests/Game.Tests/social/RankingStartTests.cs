/*
 * Fills a store before the server starts, starts it, and checks the ranked table that the start
 * leaves behind. SeedBeforeStart must run after the world scene is loaded, which provides the
 * database object, and before StartServer, whose rebuild reads the rows. The test then checks the
 * log, who is in the table, the texts of each row and where the tiers change in families of three
 * sizes.
 */
using System.Text.RegularExpressions;
using Zav.Game.Database;
using Zav.Game.Server;
using Zav.Game.Tests.Database;

namespace Zav.Game.Tests.Social;

/// <summary>The server's start over a store that already holds captains: the ranking is rebuilt and the whole table written before players may join.</summary>
public class RankingStartTests
{
    /// <summary>
    /// The sizes add up to the 250 characters and 250 rows expected in the log line.
    /// </summary>
    static readonly (int family, int count)[] Families = [(1, 120), (2, 80), (3, 50)];

    static void SeedBeforeStart(StoreTestWorld t)
    {
        using var scope = t.World.Enter();
        // No server is running yet to open the store, so the seeding connects it itself.
        var store = Game.Database.Database.singleton!;
        store.Connect();
        var db = store.connection!;
        var rows = new List<characters>();
        var id = 1;
        // At level 1 the experience 200 × (1000 - i) gives a score of 1000 - i, so F1-000 has 1000
        // and F1-119 has 881. Scores never tie within a family, and the number in a name is the
        // captain's place counted from 0.
        foreach (var (family, count) in Families)
            for (var i = 0; i < count; i++)
                rows.Add(Captain($"F{family}-{i:000}", family, experience: 200L * (1000 - i), id++));
        // Each of these four would score 4500 and lead its family, so counting one by mistake
        // would also shift the tiers checked below.
        rows.Add(Captain("Warden", 1, 900_000, id++, gameMaster: true));
        rows.Add(Captain("Keeper", 2, 900_000, id++, gameMaster: true));
        rows.Add(Captain("Shadow", 3, 900_000, id++, account: "hidden"));
        rows.Add(Captain("Sunk", 1, 900_000, id, deleted: true));
        db.InsertAll(rows);
        db.Insert(new ranking_excluded_accounts { account = "hidden" });
        // A row of an older run that no longer belongs: the start rewrites the whole table.
        db.Insert(new ranked { playerName = "Sunk", rankNumber = 20 });
    }

    static characters Captain(string name, int family, long experience, int id, bool gameMaster = false, bool deleted = false, string? account = null) => new()
    {
        name = name, account = account ?? "acc-" + name, classname = "Player", playerId = id, level = 1, experience = experience,
        familyNumber = family, gamemaster = gameMaster, deleted = deleted,
    };

    [Fact]
    public void The_start_ranks_every_stored_captain_who_counts_and_rewrites_the_table()
    {
        using var t = new StoreTestWorld();
        t.LoadWorldScene();
        SeedBeforeStart(t);
        Assert.True(GameWorlds.StartServer(t.World, port: 0));
        t.RunSeconds(2);
        using (t.World.Enter()) Assert.True(NetworkManagerMMO.singleton!.serverSystemsReady);

        Assert.Contains(t.Lines, l => Regex.IsMatch(l, @"^\[Ranking\] Rebuilt 250 characters in \d+ ms; rows written 250, online rank changes 0\.$"));
        // 315 is half of the 600 second period plus 15.
        Assert.Contains("[ServerStartup] Rank tabloları hazır (20 tanım, açılışta hesaplandı, yenileme 315 sn sonra ve her 600 sn).", t.Lines);

        // The query runs only when ToList reads it, so it has to finish while the world is still
        // entered.
        List<ranked> table;
        using (t.World.Enter()) table = Game.Database.Database.singleton!.connection!.Table<ranked>().ToList();
        Assert.Equal(250, table.Count);
        Assert.DoesNotContain(table, r => r.playerName is "Warden" or "Keeper" or "Shadow" or "Sunk");
        Assert.All(table, r =>
        {
            Assert.Equal($"rank_{r.rankNumber:00}", r.iconName);
            Assert.False(string.IsNullOrEmpty(r.rankName));
            // The second character of a name such as F2-014 is the family digit, which ties each
            // row to its seeded family.
            Assert.Equal(r.playerName[1] - '0', r.familyNumber);
            Assert.False(string.IsNullOrEmpty(r.familyDescription));
        });
        Assert.Equal(["Crimson", "Armada", "Venom"], table.Select(r => r.familyName!).Distinct());

        foreach (var (family, count) in Families)
        {
            // By falling score the tiers may repeat but never rise, and the first captain always
            // holds 20.
            var tiers = table.Where(r => r.familyNumber == family).OrderByDescending(r => r.score).Select(r => r.rankNumber).ToList();
            Assert.Equal(count, tiers.Count);
            Assert.Equal(20, tiers[0]);
            Assert.Equal(tiers.OrderDescending(), tiers);
        }
        var byName = table.ToDictionary(r => r.playerName);
        Assert.Equal(("Pirate Lord", "Crimson"), (byName["F1-000"].rankName, byName["F1-000"].familyName));
        // 1 % and 2 % of 120 at the top; the last 4 % take the lowest tier.
        Assert.Equal([20, 20, 19, 19, 18], Enumerable.Range(0, 5).Select(i => byName[$"F1-{i:000}"].rankNumber));
        // For 120 captains the cuts fit running shares rounded up: 1.2 gives 2, 3.6 gives 4, and
        // 96 % or 115.2 gives 116, so tier 1 starts at F1-116. Smaller families end differently:
        // of 80, the seven from F2-073 on hold tier 1, and the last of 50 still holds tier 3.
        Assert.Equal((2, 1), (byName["F1-115"].rankNumber, byName["F1-116"].rankNumber));
        Assert.Equal((2, 1), (byName["F2-072"].rankNumber, byName["F2-073"].rankNumber));
        Assert.Equal(3, byName["F3-049"].rankNumber);
    }
}
