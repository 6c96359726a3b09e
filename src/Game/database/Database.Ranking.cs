using SQLite;
using Zav.Engine.Logging;
using Zav.Engine.Networking;
using Zav.Game.Server;
using Zav.Game.Social;

namespace Zav.Game.Database;

/// <summary>
/// The ranking store: the ranked table the ranking snapshot writes, the accounts no ranking
/// counts, the fleet ranking with its short cache, and the store's own rebuild of the ranked
/// table (an operator's tool; the snapshot's write is the regular one).
/// </summary>
public sealed partial class Database
{
    public const string GuildRankingNotReady = "Guild ranking database is not ready on the server.";
    /// <summary>Seconds of network time a fleet ranking is served again before it is read anew.</summary>
    public const double GuildRankingCacheSeconds = 15;

    const string GuildRankingQuery =
        "SELECT g.guildId AS guildId, g.name AS guildName, COALESCE(g.abbreviation, '') AS guildTag, " +
        "COUNT(c.name) AS memberCount, TOTAL(MAX(COALESCE(c.experience, 0), 0)) AS score " +
        "FROM guild_info g " +
        "JOIN character_guild m ON m.guild = g.name " +
        "JOIN characters c ON c.name = m.character AND c.deleted = 0 AND c.gamemaster = 0 AND " + RankingAccountFilter + " " +
        "GROUP BY g.name, g.guildId, g.abbreviation " +
        "HAVING COUNT(c.name) > 0 " +
        "ORDER BY score DESC, g.name COLLATE NOCASE ASC, g.guildId ASC " +
        "LIMIT 50";

    IReadOnlyList<GuildRankingRow>? guildRankingCache;
    double guildRankingCachedAt = double.NegativeInfinity;

    /// <summary>Every ranked row, best score first.</summary>
    public List<ranked> GetAllRanked() => OpenConnection.Query<ranked>("SELECT * FROM ranked ORDER BY score DESC");

    /// <summary>
    /// The fleet ranking, at most 50 fleets; the same list is served for 15 s of network time
    /// after it was read. Throws <see cref="GuildRankingNotReady"/> unless the server runs with a
    /// ready store.
    /// </summary>
    public IReadOnlyList<GuildRankingRow> GetGuildRanking()
    {
        if (!NetworkManagerMMO.IsServerActive || !IsReady || connection == null) throw new InvalidOperationException(GuildRankingNotReady);
        var now = NetworkTime.time;
        if (guildRankingCache != null && now - guildRankingCachedAt < GuildRankingCacheSeconds) return guildRankingCache;
        guildRankingCache = ReadGuildRanking(connection);
        guildRankingCachedAt = now;
        return guildRankingCache;
    }

    /// <summary>
    /// The fleets by the summed non-negative experience of their counted members (not deleted,
    /// not game masters, account not excluded), then name ignoring case, then id; fleets without
    /// a counted member are left out.
    /// </summary>
    public static List<GuildRankingRow> ReadGuildRanking(SQLiteConnection db) => db.Query<GuildRankingRow>(GuildRankingQuery);

    /// <summary>
    /// Keeps the account's captains out of every ranking from the next refresh on (the snapshot
    /// is dropped, so the next rebuild rewrites the whole table). Only on a running server with
    /// a ready store, for a non-empty account; an account already excluded changes nothing.
    /// </summary>
    public void ExcludeAccountFromRankings(string? account)
    {
        if (!NetworkManagerMMO.IsServerActive || !IsReady || connection == null)
        {
            Log.Warning("[Database] ExcludeAccountFromRankings needs a running server with a ready store; ignored.");
            return;
        }
        if (string.IsNullOrWhiteSpace(account)) return;
        if (connection.Execute("INSERT OR IGNORE INTO ranking_excluded_accounts(account) VALUES(?)", account) == 0) return;
        RankingSnapshot.Reset();
        guildRankingCache = null;
    }

    /// <summary>The tier of the captain at a 0-based place in a family ordered by score: the snapshot's one tier rule.</summary>
    public static int GetRankNumberByIndex(int index, int total, IReadOnlyList<RankData> rankDataList) =>
        RankingSnapshot.RankForIndex(index, total, score: 1, rankDataList.OrderBy(t => t.rankNumber).ToList());

    public void CreateRankedTableIfNotExists() => OpenConnection.CreateTable<ranked>();

    public void ClearRankedTable() => OpenConnection.Execute("DELETE FROM ranked");

    public void InsertOrReplaceRanked(ranked row) => OpenConnection.InsertOrReplace(row);

    /// <summary>Rebuilds the ranked table from the stored characters; see <see cref="UpdateAllRankedTableObserved"/>.</summary>
    public void UpdateAllRankedTable(IReadOnlyList<RankData> rankDataList) => UpdateAllRankedTableObserved(rankDataList);

    /// <summary>
    /// Ranks every character that is not deleted, game masters and excluded accounts included,
    /// by stored score within its family (equal scores in stored order) and rewrites the whole
    /// table in one transaction, so a failure leaves the previous table. A family's first captain
    /// is its ruler: the top tier whatever the score.
    /// </summary>
    public void UpdateAllRankedTableObserved(IReadOnlyList<RankData> rankDataList)
    {
        var db = OpenConnection;
        var captains = db.Query<characters>("SELECT * FROM characters WHERE deleted=0");
        var texts = new RankedRowTexts(Ranked.Find(), rankDataList);
        db.BeginTransaction();
        try
        {
            ClearRankedTable();
            foreach (var family in captains.GroupBy(c => c.familyNumber))
                WriteStoredFamily(family.Key, family.OrderByDescending(Score).ToList(), rankDataList, texts);
            db.Commit();
        }
        catch
        {
            if (db.IsInTransaction) db.Rollback();
            throw;
        }
    }

    static double Score(characters c) => RankingSnapshot.Score(c.experience, c.shipPoint, c.level);

    void WriteStoredFamily(int familyNumber, List<characters> ordered, IReadOnlyList<RankData> tiers, RankedRowTexts texts)
    {
        var (familyName, familyDescription) = texts.Family(familyNumber);
        for (var i = 0; i < ordered.Count; i++)
        {
            var score = Score(ordered[i]);
            var rank = score <= 0 ? 1 : GetRankNumberByIndex(i, ordered.Count, tiers);
            var tier = tiers.FirstOrDefault(t => t.rankNumber == rank);
            InsertOrReplaceRanked(RankedRow(ordered[i].name, score, rank, tier?.rankName ?? RankingSnapshot.UnknownRankName, texts, familyNumber, familyName, familyDescription));
        }
        var ruler = tiers.FirstOrDefault(t => t.rankNumber == RankingSnapshot.TopRank);
        InsertOrReplaceRanked(RankedRow(ordered[0].name, Score(ordered[0]), RankingSnapshot.TopRank, ruler?.rankName ?? familyName + " Hükümdarı",
            texts, familyNumber, familyName, familyDescription));
    }

    static ranked RankedRow(string name, double score, int rank, string rankName, RankedRowTexts texts, int familyNumber, string familyName, string? familyDescription) => new()
    {
        playerName = name,
        score = score,
        rankNumber = rank,
        rankName = rankName,
        iconName = texts.IconName(rank),
        familyNumber = familyNumber,
        familyName = familyName,
        familyDescription = familyDescription,
    };
}
