using Zav.Engine.Logging;
using Zav.Engine.Networking;
using Zav.Game.Model;

namespace Zav.Game.Social;

// The fleet browser: loaded and stored fleets whose name or tag contains the query.
public partial class PlayerGuild
{
    public const int SearchQueryMaxLength = 64;

    /// <summary>Client: the fleets the last search answered; a window may empty it itself.</summary>
    public readonly List<GuildSearchResult> searchResults = new();
    /// <summary>Client: how many search answers arrived; the list is refilled in place, so a window compares this instead.</summary>
    public int searchResultsRevision { get; private set; }

    public void RequestSearchGuilds(string query) => SendCommand(CmdSearchGuilds, query);
    public void RequestClearSearchResults() => SendCommand(CmdClearSearchResults);

    /// <summary>The query as searched: trimmed, its first 64 characters, trimmed again.</summary>
    public static string NormalizeSearchQuery(string? query)
    {
        var q = (query ?? "").Trim();
        return (q.Length > SearchQueryMaxLength ? q[..SearchQueryMaxLength] : q).Trim();
    }

    /// <summary>Up to 50 fleets in name order; a search within 0.5 s of the last request gets no answer.</summary>
    [Command]
    public void CmdSearchGuilds(string query)
    {
        var q = NormalizeSearchQuery(query);
        if (!PassThrottle() || Database.Database.singleton is not { IsReady: true } store) return;
        List<Guild> candidates;
        try { candidates = store.FindGuildsForBrowser(q); }
        catch (Exception e)
        {
            Log.Error("[PlayerGuild] Fleet search failed: " + e.Message);
            return;
        }
        var results = candidates.Where(g => Matches(g, q)).Take(GuildSystem.SearchResultLimit).Select(ResultFor).ToArray();
        SendTarget(connectionToClient, TargetRpcSearchResults, results);
    }

    static bool Matches(Guild guild, string query)
    {
        if (query.Length == 0) return true;
        var q = query.ToLowerInvariant();
        return (guild.name ?? "").ToLowerInvariant().Contains(q, StringComparison.Ordinal)
            || (guild.abbreviation != null && guild.abbreviation.ToLowerInvariant().Contains(q, StringComparison.Ordinal));
    }

    GuildSearchResult ResultFor(Guild guild) => new()
    {
        name = guild.name,
        abbreviation = guild.abbreviation,
        master = guild.master,
        memberCount = guild.members?.Length ?? 0,
        capacity = GuildSystem.Capacity,
        hasApplied = guild.applications?.Any(a => a.characterName == Name) == true,
    };

    [Command]
    public void CmdClearSearchResults() => SendTarget(connectionToClient, TargetRpcSearchResults, Array.Empty<GuildSearchResult>());

    [TargetRpc]
    public void TargetRpcSearchResults(GuildSearchResult[] results)
    {
        searchResults.Clear();
        searchResults.AddRange(results ?? []);
        searchResultsRevision++;
    }
}
