using Zav.Engine.Content;
using Zav.Game.Model;

namespace Zav.Game.Social;

/// <summary>
/// The tier side of the ranking: the tier assets, a captain's score, the one rule that turns a
/// place in the family into a tier, and the tier look-ups. Pure logic over read-only content.
/// </summary>
public sealed partial class RankingSnapshot
{
    public const int TopRank = 20;
    public const string UnknownRankName = "Bilinmiyor";

    sealed record TierList(AssetCatalog Catalog, IReadOnlyList<RankData> Tiers);

    static volatile TierList? tierList;

    /// <summary>
    /// The tier assets ordered by number, empty when none are shipped. Read with the content and
    /// kept for as long as the content folder is the same (for the server, the process).
    /// </summary>
    public static IReadOnlyList<RankData> RankDataList
    {
        get
        {
            var catalog = GameContent.Current;
            var loaded = tierList;
            if (loaded != null && loaded.Catalog == catalog) return loaded.Tiers;
            var tiers = catalog.OfType<RankData>()
                .Where(t => t.resourcePath.StartsWith(RankData.Folder + "/", StringComparison.Ordinal))
                .OrderBy(t => t.rankNumber).ToList();
            tierList = new TierList(catalog, tiers);
            return tiers;
        }
    }

    /// <summary>The ranking score: (experience / 200 + ship points / 1000) x level, without integer division.</summary>
    public static double Score(long experience, int shipPoint, int level) => ((double)experience / 200.0 + (double)shipPoint / 1000.0) * level;

    /// <summary>The tier of the captain at a 0-based place in a family of <paramref name="total"/> captains ordered by score.</summary>
    public static int RankForIndex(int index, int total, double score) => RankForIndex(index, total, score, RankDataList);

    /// <param name="tiers">Tier assets ordered by number, lowest first.</param>
    internal static int RankForIndex(int index, int total, double score, IReadOnlyList<RankData> tiers)
    {
        if (index == 0) return TopRank;
        if (score <= 0) return 1;
        if (total <= 20) return Math.Max(1, 20 - index);
        if (total < 100) return Math.Max(1, 19 - (index - 1) / BandWidth(total));
        return RankByShares(index, total, tiers);
    }

    static int BandWidth(int total) => total <= 40 ? 2 : total <= 60 ? 3 : total <= 80 ? 4 : 5;

    // Each tier from the top takes the next share of the family; the lowest tier takes no share
    // but catches everyone past the summed shares, the way families below 100 end at tier 1.
    static int RankByShares(int index, int total, IReadOnlyList<RankData> tiers)
    {
        var sum = 0f;
        for (var i = tiers.Count - 1; i >= 1; i--)
        {
            sum += tiers[i].percentage / 100f * total;
            if (sum > index) return tiers[i].rankNumber;
        }
        return tiers.Count > 0 ? tiers[0].rankNumber : 1;
    }

    /// <summary>The tier's name, "Bilinmiyor" when no asset has that number or it has no name.</summary>
    public static string RankName(int rank) => RankNameIn(rank, RankDataList);

    static string RankNameIn(int rank, IReadOnlyList<RankData> tiers)
    {
        // Indexed, not foreach: a rebuild asks once per captain, and the interface's enumerator would be garbage each time.
        for (var i = 0; i < tiers.Count; i++)
            if (tiers[i].rankNumber == rank) return string.IsNullOrEmpty(tiers[i].rankName) ? UnknownRankName : tiers[i].rankName;
        return UnknownRankName;
    }

    /// <summary>The highest tier of the assets (a family's ruler, every game master); 20 without assets.</summary>
    public static int HighestRank => RankDataList is { Count: > 0 } tiers ? tiers[^1].rankNumber : TopRank;

    /// <summary>Server: gives a game master the highest tier and its name; writes nothing that already holds.</summary>
    public static void ApplyGameMasterRank(PlayerRanked ranked)
    {
        var top = HighestRank;
        ranked.rankNumber = top;
        ranked.rankName = RankName(top);
    }
}
