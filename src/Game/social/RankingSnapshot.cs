using Zav.Engine.Core;

namespace Zav.Game.Social;

/// <summary>
/// The server's picture of every ranked captain with score and tier, built by
/// <see cref="Rebuild(Database.Database?, bool)"/> and never changed afterwards: a rebuild
/// replaces <see cref="Current"/> as a whole, so a caller holding a snapshot keeps a consistent
/// view. The sorted views are built on first use and cached. One per world.
/// </summary>
public sealed partial class RankingSnapshot
{
    static readonly WorldLocal<RankingSnapshot?> current = new();

    readonly Dictionary<string, Row> byName;
    IReadOnlyList<Row>? byExperience, byShipPoint, byScore;
    Dictionary<int, List<Row>>? familyMembers;
    readonly Dictionary<int, IReadOnlyList<Row>> familyViews = new();

    RankingSnapshot(List<Row> rows)
    {
        Rows = rows;
        byName = new Dictionary<string, Row>(rows.Count, StringComparer.Ordinal);
        foreach (var row in rows)
            if (!byName.TryAdd(row.name, row)) throw new InvalidOperationException($"[Ranking] The character \"{row.name}\" appears twice.");
    }

    /// <summary>The snapshot in use, or none before the first rebuild and after <see cref="Reset"/>.</summary>
    public static RankingSnapshot? Current => current.Value;

    /// <summary>Drops the snapshot: the next <see cref="GetOrBuild"/> rebuilds and rewrites the whole table.</summary>
    public static void Reset() => current.Value = null;

    /// <summary>The current snapshot; without one and with a store, first rebuilds (no full write).</summary>
    public static RankingSnapshot? GetOrBuild(Database.Database? db)
    {
        if (current.Value == null && db != null) Rebuild(db.connection, fullWrite: false);
        return current.Value;
    }

    /// <summary>The rows in the order of the character query.</summary>
    public IReadOnlyList<Row> Rows { get; }

    public IReadOnlyDictionary<string, Row> ByName => byName;

    public IReadOnlyList<Row> ByExperience => byExperience ??= Sorted(Rows, (a, b) => b.experience.CompareTo(a.experience));

    public IReadOnlyList<Row> ByShipPoint => byShipPoint ??= Sorted(Rows, (a, b) => b.shipPoint.CompareTo(a.shipPoint));

    public IReadOnlyList<Row> ByScore => byScore ??= SortedByScore(Rows);

    /// <summary>The family's rows by score, best first; empty for a family nobody belongs to.</summary>
    public IReadOnlyList<Row> FamilyByScore(int family)
    {
        if (familyViews.TryGetValue(family, out var view)) return view;
        familyMembers ??= GroupByFamily(Rows);
        view = familyMembers.TryGetValue(family, out var members) ? SortedByScore(members) : [];
        familyViews[family] = view;
        return view;
    }

    /// <summary>
    /// The tier a captain with this score would hold now among the other rows of his family
    /// (his own row, if any, left out), the family counted with him.
    /// </summary>
    public int RankFor(string name, double score, int family)
    {
        var others = 0;
        var ahead = 0;
        foreach (var row in FamilyByScore(family))
        {
            if (string.Equals(row.name, name, StringComparison.Ordinal)) continue;
            others++;
            if (row.score > score || (row.score == score && string.CompareOrdinal(row.name, name) < 0)) ahead++;
        }
        return RankForIndex(ahead, others + 1, score);
    }

    /// <summary>The family's holder of a tier with the lowest (or highest) score, the first in order among equals; none when nobody holds it.</summary>
    public Row? Competitor(int rank, int family, bool lowest)
    {
        Row? kept = null;
        foreach (var row in FamilyByScore(family))
        {
            if (row.rankNumber != rank) continue;
            if (kept == null || (lowest ? row.score < kept.score : row.score > kept.score)) kept = row;
        }
        return kept;
    }

    // Names are unique, so every order ends on the name and is total.
    static int CompareScore(Row a, Row b)
    {
        var byScore = b.score.CompareTo(a.score);
        return byScore != 0 ? byScore : string.CompareOrdinal(a.name, b.name);
    }

    static List<Row> Sorted(IReadOnlyList<Row> rows, Comparison<Row> primary)
    {
        var sorted = new List<Row>(rows);
        sorted.Sort((a, b) =>
        {
            var first = primary(a, b);
            return first != 0 ? first : string.CompareOrdinal(a.name, b.name);
        });
        return sorted;
    }

    static List<Row> SortedByScore(IReadOnlyList<Row> rows)
    {
        var sorted = new List<Row>(rows);
        sorted.Sort(CompareScore);
        return sorted;
    }

    static Dictionary<int, List<Row>> GroupByFamily(IReadOnlyList<Row> rows)
    {
        var families = new Dictionary<int, List<Row>>();
        foreach (var row in rows)
        {
            if (!families.TryGetValue(row.familyNumber, out var members)) families[row.familyNumber] = members = new List<Row>();
            members.Add(row);
        }
        return families;
    }
}
