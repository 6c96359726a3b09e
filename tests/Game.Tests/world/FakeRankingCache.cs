using Zav.Engine.Core;
using Zav.Game.Model;
using Zav.Game.Worlds.Mapping;

namespace Zav.Game.Tests.Worlds;

/// <summary>A client's ranking cache holding the categories the test says, counting the refreshes asked of it.</summary>
sealed class FakeRankingCache : Component, IRankingCache
{
    public readonly HashSet<RankingCategory> cached = new();
    public int cleared;
    public int requested;

    public bool IsCategoryCached(RankingCategory category) => cached.Contains(category);

    public void ClearCache() => cleared++;

    public void RequestAllRankingData() => requested++;
}
