/*
 * Subscribes to the events of one client's PlayerRankingRequest and files each answer in a list of
 * its kind, so a test can count answers and read the latest. It must be created before the request
 * under test, since earlier events are not replayed.
 */
using Zav.Game.Model;
using Zav.Game.Social;

namespace Zav.Game.Tests.Social;

/// <summary>Every answer a client's ranking component handed to its windows, in arrival order.</summary>
sealed class RankingAnswers
{
    /// <summary>
    /// Holds the very list objects the event handed over, without copying, so tests can compare
    /// them by reference with the component's cache.
    /// </summary>
    public readonly List<List<RankingInfo>> Lists = new();
    public readonly List<string> Errors = new();
    public readonly List<(RankingInfo next, RankingInfo previous)> Competitors = new();
    public readonly List<RankingInfo> Profiles = new();
    public readonly List<RankingPage> Pages = new();
    public readonly List<List<GuildRankingInfo>> Fleets = new();
    public readonly List<string> FleetErrors = new();
    public readonly List<(RankingCategory category, string query, string[] names, int[] positions)> Suggestions = new();

    public RankingAnswers(PlayerRankingRequest own)
    {
        own.OnRankingDataReceived += Lists.Add;
        own.OnRankingError += Errors.Add;
        own.OnCompetitorInfoReceived += (next, previous) => Competitors.Add((next, previous));
        own.OnProfileDataReceived += Profiles.Add;
        own.OnRankingPageReceived += Pages.Add;
        own.OnGuildRankingReceived += Fleets.Add;
        own.OnGuildRankingError += FleetErrors.Add;
        own.OnCaptainSuggestions += (category, query, names, positions) => Suggestions.Add((category, query, names, positions));
    }
}
