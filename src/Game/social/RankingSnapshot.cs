using Zav.Engine.Core;

namespace Zav.Game.Social;

/// <summary>
/// The ranking of captains the server serves pages from, rebuilt at start-up and periodically.
/// This holds the captains' scores; rank assignment per family and the ranked table's rows come
/// with the ranking rules.
/// </summary>
public sealed class RankingSnapshot
{
    static readonly WorldLocal<RankingSnapshot?> current = new();

    RankingSnapshot(IReadOnlyList<(string name, int familyNumber, double score)> captains) => Captains = captains;

    /// <summary>Eligible captains, best score first.</summary>
    public IReadOnlyList<(string name, int familyNumber, double score)> Captains { get; }

    public static RankingSnapshot? Current => current.Value;

    /// <summary>The rank definitions, ordered by rank number; none are shipped yet.</summary>
    public static IReadOnlyList<RankData> RankDataList { get; } = [];

    /// <summary>Drops the snapshot, so the next request or refresh rebuilds it.</summary>
    public static void Reset() => current.Value = null;

    public static double Score(long experience, int shipPoint, int level) => (experience / 200.0 + shipPoint / 1000.0) * level;

    /// <summary>
    /// Rebuilds from the stored captains that count (not deleted, not game masters, account not
    /// excluded). Does nothing without a store; store errors reach the caller.
    /// </summary>
    public static void Rebuild(Database.Database? store, bool fullWrite)
    {
        if (store?.connection == null) return;
        var rows = store.connection.Query<Database.characters>(
            "SELECT * FROM characters c WHERE c.deleted=0 AND c.gamemaster=0 AND " + Database.Database.RankingAccountFilter);
        var captains = rows
            .Select(c => (c.name, c.familyNumber, score: Score(c.experience, c.shipPoint, c.level)))
            .OrderByDescending(c => c.score).ThenBy(c => c.name, StringComparer.Ordinal)
            .ToList();
        current.Value = new RankingSnapshot(captains);
    }
}
