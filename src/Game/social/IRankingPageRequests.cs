using Zav.Game.Model;

namespace Zav.Game.Social;

/// <summary>The page and name requests the ranking list sends to the server.</summary>
public interface IRankingPageRequests
{
    void RequestRankingPage(RankingCategory category, int page, string? search, bool jumpToMine);

    void RequestCaptainSuggestions(RankingCategory category, string? text);
}
