using Zav.Engine.Core;
using Zav.Game.Model;

namespace Zav.Game.Social;

/// <summary>
/// The ranking lists a client has received, per category with the game time they arrived and the
/// family filter they were asked with, and whether the login's full preload has run. One per
/// client world (so several clients can run in one process); the local captain's
/// <see cref="PlayerRankingRequest"/> fills and reads it.
/// </summary>
public sealed class RankingClientCache
{
    static readonly WorldLocal<RankingClientCache> perWorld = new(() => new RankingClientCache());

    public static RankingClientCache Of(World world) => perWorld.Get(world);

    public readonly Dictionary<RankingCategory, List<RankingInfo>> cachedRankingData = new();
    public readonly Dictionary<RankingCategory, double> cacheTimeStamps = new();
    public readonly Dictionary<RankingCategory, int> cachedFamilyFilters = new();
    /// <summary>The full preload has run since the cache was last reset.</summary>
    public bool hasPreloadedOnce;

    public void Store(RankingCategory category, List<RankingInfo> list, double at, int familyFilter)
    {
        cachedRankingData[category] = list;
        cacheTimeStamps[category] = at;
        cachedFamilyFilters[category] = familyFilter;
    }

    public void Clear()
    {
        cachedRankingData.Clear();
        cacheTimeStamps.Clear();
        cachedFamilyFilters.Clear();
    }

    public void Remove(RankingCategory category)
    {
        cachedRankingData.Remove(category);
        cacheTimeStamps.Remove(category);
        cachedFamilyFilters.Remove(category);
    }
}
