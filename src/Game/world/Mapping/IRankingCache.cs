using Zav.Game.Model;

namespace Zav.Game.Worlds.Mapping;

/// <summary>
/// The local captain's ranking cache as the terrain triggers need it: a captain who sails onto a
/// map with nothing cached fetches the rankings again. The client's ranking requester implements it.
/// </summary>
public interface IRankingCache
{
    /// <summary>The category is held and younger than the cache's lifetime.</summary>
    bool IsCategoryCached(RankingCategory category);

    void ClearCache();

    void RequestAllRankingData();
}
