using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Game.Model;

namespace Zav.Game.Social;

/// <summary>
/// The server's ranking lists and captain profiles: rows of the ranking snapshot turned into
/// entries with the tier picture and the family's name and picture. One per server world; the
/// start-up makes it when missing, and the ranking requests refuse their work without it.
/// </summary>
public sealed partial class RankingDataManager : Behaviour
{
    static readonly WorldLocal<RankingDataManager?> instance = new();

    public static RankingDataManager? Instance => instance.Value;

    /// <summary>Refuse to run where no server runs (the lists read the server's store).</summary>
    public bool isServerOnly = true;
    /// <summary>The scene's tier and family assets; the first in the scene when the manager starts, if not set.</summary>
    public Ranked? rankedSystem;

    protected override void Awake()
    {
        if (isServerOnly && !ServerOnly.IsActive(this))
        {
            Log.Error("[RankingDataManager] Bu component sadece server'da çalışmalıdır! Client'ta kullanmayın.");
            Enabled = false;
            return;
        }
        if (instance.Get(World!) is { IsDestroyed: false } other && other != this)
        {
            Destroy(SceneObject);
            return;
        }
        instance.Set(World!, this);
    }

    protected override void Start() => rankedSystem ??= Ranked.Find();

    protected override void OnDestroy()
    {
        if (instance.Get(World!) == this) instance.Set(World!, null);
    }

    /// <summary>The snapshot in use (built now when none is), or none without a store.</summary>
    public static RankingSnapshot? Snapshot => Database.Database.singleton is { } store ? RankingSnapshot.GetOrBuild(store) : null;

    /// <summary>Every captain by ranking score; the family argument is not used.</summary>
    public List<PlayerRankingInfo> GetRankPointRanking(int familyFilter, int maxCount) => Build(Snapshot?.ByScore, ByScore, maxCount);

    /// <summary>Every captain by total experience; the family argument is not used.</summary>
    public List<PlayerRankingInfo> GetGlobalExpRanking(int familyFilter, int maxCount) => Build(Snapshot?.ByExperience, ByExperience, maxCount);

    /// <summary>Every captain by ship points; the family argument is not used.</summary>
    public List<PlayerRankingInfo> GetGlobalShipPointRanking(int familyFilter, int maxCount) => Build(Snapshot?.ByShipPoint, ByShipPoint, maxCount);

    /// <summary>The family's captains by total experience (not by the score the tiers come from).</summary>
    public List<PlayerRankingInfo> GetFamilyExpRanking(int familyNumber, int maxCount) =>
        Build(Snapshot?.ByExperience.Where(r => r.familyNumber == familyNumber), ByExperience, maxCount);

    /// <summary>The family's captains by ship points.</summary>
    public List<PlayerRankingInfo> GetFamilyShipPointRanking(int familyNumber, int maxCount) =>
        Build(Snapshot?.ByShipPoint.Where(r => r.familyNumber == familyNumber), ByShipPoint, maxCount);

    public static double ByScore(RankingSnapshot.Row row) => row.score;
    public static double ByExperience(RankingSnapshot.Row row) => row.experience;
    public static double ByShipPoint(RankingSnapshot.Row row) => row.shipPoint;

    /// <summary>The first <paramref name="maxCount"/> rows in their order as entries with the list's measure; empty without rows.</summary>
    public List<PlayerRankingInfo> Build(IEnumerable<RankingSnapshot.Row>? rows, Func<RankingSnapshot.Row, double> score, int maxCount) =>
        rows == null ? new List<PlayerRankingInfo>() : rows.Take(Math.Max(0, maxCount)).Select(r => ToInfo(r, score(r))).ToList();

    public PlayerRankingInfo ToInfo(RankingSnapshot.Row row, double score)
    {
        var info = new PlayerRankingInfo
        {
            playerName = row.name, playerId = row.playerId, score = score, rankNumber = row.rankNumber, rankName = row.rankName,
            familyNumber = row.familyNumber, experience = row.experience, shipPoint = row.shipPoint, level = row.level,
            sunkPlayer = row.sunkPlayer, sunkNpc = row.sunkNpc, medals = row.medals,
        };
        SetRankAndFamilyIcons(info);
        return info;
    }

    /// <summary>The tier's picture and the family's name and picture; nothing without the scene's assets.</summary>
    public void SetRankAndFamilyIcons(PlayerRankingInfo info)
    {
        if (rankedSystem == null) return;
        if (TierIcon(info.rankNumber, out var icon)) info.rankIcon = icon;
        SetFamilyInfo(info, info.familyNumber);
    }

    /// <summary>The family asset's name and picture; "Family N" and no picture when there is no such asset.</summary>
    public void SetFamilyInfo(PlayerRankingInfo info, int familyNumber)
    {
        if (rankedSystem == null) return;
        var family = rankedSystem.FindFamily(familyNumber);
        info.familyName = family?.familyName ?? RankedRowTexts.FallbackFamilyName(familyNumber);
        info.familyIcon = family == null ? null : PictureOrNone(family.icon);
    }

    /// <summary>The picture of the first tier asset of that number; false (leave the entry's) when none has it.</summary>
    bool TierIcon(int rankNumber, out string? icon)
    {
        icon = null;
        var tier = rankedSystem?.rankDataList?.FirstOrDefault(t => t != null && t.rankNumber == rankNumber);
        if (tier == null) return false;
        icon = PictureOrNone(tier.icon);
        return true;
    }

    static string? PictureOrNone(string? resourcePath) => string.IsNullOrWhiteSpace(resourcePath) ? null : resourcePath;
}
