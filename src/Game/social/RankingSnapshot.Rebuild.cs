using System.Diagnostics;
using System.Globalization;
using SQLite;
using Zav.Engine.Logging;
using Zav.Game.Database;
using Zav.Game.Model;
using Zav.Game.Players;
using Zav.Game.Ops;

namespace Zav.Game.Social;

public sealed partial class RankingSnapshot
{
    /// <summary>Every character that counts: not deleted, not stored as a game master, account not excluded.</summary>
    public const string CharacterQuery =
        "SELECT name, playerId, experience, shipPoint, level, familyNumber, sunkPlayer, sunkNpc, medals FROM characters c " +
        "WHERE deleted=0 AND gamemaster=0 AND " + Database.Database.RankingAccountFilter;

    /// <summary>Rebuilds from the store's connection; does nothing without a store.</summary>
    public static void Rebuild(Database.Database? db, bool fullWrite) => Rebuild(db?.connection, fullWrite);

    /// <summary>
    /// Ranks every character that counts, with the live values of the online captains, writes the
    /// ranked table (everything with <paramref name="fullWrite"/> or without a previous snapshot,
    /// else only what changed), then publishes the snapshot and refreshes the online captains'
    /// tiers. Does nothing without a connection. Any failure reaches the caller and leaves the
    /// previous snapshot and the table as they were.
    /// </summary>
    public static void Rebuild(SQLiteConnection? connection, bool fullWrite)
    {
        if (connection == null || !ServerOnly.Check("Ranking", nameof(Rebuild))) return;
        using var timing = ServerPerformanceTelemetry.Measure(ServerPerformanceTelemetry.Phase.RankingRebuild);
        var watch = Stopwatch.StartNew();
        var online = Player.onlinePlayers;
        var snapshot = new RankingSnapshot(ReadRows(connection, online));
        snapshot.AssignTiers(RankDataList);
        var written = WriteRankedTable(connection, snapshot, current.Value, fullWrite);
        current.Value = snapshot;
        var rankChanges = UpdateOnlineCaptains(snapshot, online.Values);
        Log.Info(string.Format(CultureInfo.InvariantCulture,
            "[Ranking] Rebuilt {0} characters in {1} ms; rows written {2}, online rank changes {3}.",
            snapshot.Rows.Count, watch.ElapsedMilliseconds, written, rankChanges));
    }

    // Read by position straight into the rows: a mapped query costs more than the rest of a
    // refresh over many captains. A captain made game master while online is left out before
    // storage knows it; the others count with what their ship holds now.
    static List<Row> ReadRows(SQLiteConnection connection, Dictionary<string, Player> online)
    {
        var gameMasters = online.Where(p => p.Value.isGameMaster).Select(p => p.Key).ToHashSet(StringComparer.Ordinal);
        var rows = new List<Row>();
        using var query = new PreparedStatement(connection, CharacterQuery);
        while (query.NextRow())
        {
            var row = new Row
            {
                name = query.Text(0) ?? "", playerId = query.Int(1), experience = query.Long(2), shipPoint = query.Int(3), level = query.Int(4),
                familyNumber = query.Int(5), sunkPlayer = query.Int(6), sunkNpc = query.Int(7), medals = query.Text(8) ?? "",
            };
            if (gameMasters.Contains(row.name)) continue;
            if (online.TryGetValue(row.name, out var ship)) OverlayLiveValues(row, ship);
            row.score = Score(row.experience, row.shipPoint, row.level);
            rows.Add(row);
        }
        return rows;
    }

    static void OverlayLiveValues(Row row, Player ship)
    {
        if (ship.experience != null)
        {
            row.experience = ship.experience.GetTotalExperienceForDatabase();
            if (ship.level != null) row.level = ship.level.current;
        }
        row.shipPoint = ship.shipPoint;
        row.sunkPlayer = ship.sunkPlayer;
        row.sunkNpc = ship.sunkNpc;
    }

    void AssignTiers(IReadOnlyList<RankData> tiers)
    {
        familyMembers ??= GroupByFamily(Rows);
        foreach (var family in familyMembers.Keys)
        {
            var members = FamilyByScore(family);
            for (var i = 0; i < members.Count; i++)
            {
                var row = members[i];
                row.rankNumber = RankForIndex(i, members.Count, row.score, tiers);
                row.rankName = RankNameIn(row.rankNumber, tiers);
            }
        }
    }

    /// <summary>Game masters take the top tier; every other online captain with a row takes the row's tier. Returns the tier changes.</summary>
    static int UpdateOnlineCaptains(RankingSnapshot snapshot, IEnumerable<Player> online)
    {
        var changes = 0;
        foreach (var ship in online)
        {
            var ranked = ship.GetComponent<PlayerRanked>();
            if (ranked == null) continue;
            if (ship.isGameMaster)
            {
                ApplyGameMasterRank(ranked);
                continue;
            }
            if (!snapshot.byName.TryGetValue(ship.Name, out var row)) continue;
            if (ranked.rankNumber != row.rankNumber)
            {
                ranked.rankNumber = row.rankNumber;
                changes++;
            }
            ranked.rankName = row.rankName;
        }
        return changes;
    }
}
