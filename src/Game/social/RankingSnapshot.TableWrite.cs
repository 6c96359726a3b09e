using SQLite;
using Zav.Game.Database;

namespace Zav.Game.Social;

public sealed partial class RankingSnapshot
{
    /// <summary>Scores closer than this count as unchanged, so a refresh does not rewrite a row for rounding.</summary>
    public const double ScoreTolerance = 0.0001;

    const string InsertRanked =
        "INSERT OR REPLACE INTO ranked (playerName, score, rankNumber, rankName, iconName, familyNumber, familyName, familyDescription) VALUES (?, ?, ?, ?, ?, ?, ?, ?)";

    /// <summary>
    /// Writes <paramref name="now"/> into the ranked table in one transaction, so a failure leaves
    /// the table as it was: all of it after a full write or without <paramref name="before"/>,
    /// otherwise only rows whose tier, family or score changed, and deletes the names that are
    /// gone. Returns the rows written and deleted.
    /// </summary>
    public static int WriteRankedTable(SQLiteConnection connection, RankingSnapshot now, RankingSnapshot? before, bool fullWrite)
    {
        var incremental = !fullWrite && before != null;
        var texts = new RankedRowTexts(Ranked.Find(), RankDataList);
        connection.BeginTransaction();
        try
        {
            if (!incremental) connection.Execute("DELETE FROM ranked");
            var count = WriteChangedRows(connection, now, incremental ? before : null, texts);
            if (incremental) count += DeleteVanishedRows(connection, now, before!);
            connection.Commit();
            return count;
        }
        catch
        {
            if (connection.IsInTransaction) connection.Rollback();
            throw;
        }
    }

    static int WriteChangedRows(SQLiteConnection connection, RankingSnapshot now, RankingSnapshot? before, RankedRowTexts texts)
    {
        var count = 0;
        using var insert = new PreparedStatement(connection, InsertRanked);
        foreach (var row in now.Rows)
        {
            if (before != null && before.byName.TryGetValue(row.name, out var old) && Unchanged(old, row)) continue;
            var (familyName, familyDescription) = texts.Family(row.familyNumber);
            insert.Bind(1, row.name).Bind(2, row.score).Bind(3, row.rankNumber).Bind(4, row.rankName).Bind(5, texts.IconName(row.rankNumber))
                .Bind(6, row.familyNumber).Bind(7, familyName).Bind(8, familyDescription).Run();
            count++;
        }
        return count;
    }

    static bool Unchanged(Row old, Row row) =>
        old.rankNumber == row.rankNumber && old.familyNumber == row.familyNumber && Math.Abs(old.score - row.score) < ScoreTolerance;

    static int DeleteVanishedRows(SQLiteConnection connection, RankingSnapshot now, RankingSnapshot before)
    {
        var count = 0;
        using var delete = new PreparedStatement(connection, "DELETE FROM ranked WHERE playerName=?");
        foreach (var old in before.Rows)
        {
            if (now.byName.ContainsKey(old.name)) continue;
            delete.Bind(1, old.name).Run();
            count++;
        }
        return count;
    }
}
