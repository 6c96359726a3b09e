using Zav.Engine.Logging;
using Zav.Engine.Networking;
using Zav.Game.Model;
using Zav.Game.Model.Localization;

namespace Zav.Game.Social;

// The client half: requests spaced by cooldowns, the per-world cache of whole lists, the fleet
// ranking kept for a minute, and the answers handed to the windows.
public sealed partial class PlayerRankingRequest
{
    public const float CompetitorRequestSpacing = 0.5f;
    public const double GuildRankingCacheSeconds = 60;
    /// <summary>No cached list is served older than this, whatever <see cref="cacheExpireTime"/> says.</summary>
    public const float MaxCacheAge = 30;

    /// <summary>Least game seconds between two list requests that go to the server.</summary>
    public float requestCooldown = 2;
    /// <summary>Game time of the last list request sent, and of the last competitor request.</summary>
    public double lastRequestTime, lastCompetitorRequestTime;
    /// <summary>Age limit, in game seconds, of cached lists.</summary>
    public float cacheExpireTime = MaxCacheAge;

    /// <summary>The category under which the next list answer is filed, and the family filter stored with it.</summary>
    public RankingCategory currentRequestCategory = RankingCategory.RankPoint;
    public int currentRequestFamilyFilter = -1;

    // Handlers any window may set or combine.
    public Action<List<RankingInfo>>? OnRankingDataReceived;
    public Action<string>? OnRankingError;
    public Action<RankingInfo, RankingInfo>? OnCompetitorInfoReceived;
    public Action<RankingInfo>? OnProfileDataReceived;

    public event Action<List<GuildRankingInfo>>? OnGuildRankingReceived;
    public event Action<string>? OnGuildRankingError;
    public event Action<RankingPage>? OnRankingPageReceived;
    /// <summary>Category, the text as typed, the names and their 1-based places.</summary>
    public event Action<RankingCategory, string, string[], int[]>? OnCaptainSuggestions;

    /// <summary>The last fleet ranking received and the unscaled time it arrived.</summary>
    public List<GuildRankingInfo>? guildRankingCache;
    public double guildRankingCachedAt = double.NegativeInfinity;

    RankingClientCache Cache => RankingClientCache.Of(World!);
    public Dictionary<RankingCategory, List<RankingInfo>> cachedRankingData => Cache.cachedRankingData;
    public Dictionary<RankingCategory, double> cacheTimeStamps => Cache.cacheTimeStamps;
    public Dictionary<RankingCategory, int> cachedFamilyFilters => Cache.cachedFamilyFilters;
    public bool hasPreloadedOnce { get => Cache.hasPreloadedOnce; private set => Cache.hasPreloadedOnce = value; }

    double GameNow => World!.Clock.Time;

    bool ClientActive => World != null && NetworkClient.For(World).active;

    /// <summary>False, with a warning, where the client side of the network is not active.</summary>
    bool CheckClient(string operation)
    {
        if (ClientActive) return true;
        Log.Warning($"[PlayerRankingRequest] {operation} called without an active client; ignored.");
        return false;
    }

    /// <summary>Local operations belong to the own captain's component only.</summary>
    bool CheckLocal(string operation) => CheckClient(operation) && isLocalPlayer;

    // ---- whole lists and the cache ----

    /// <summary>A whole list: from the cache when it holds a fresh one for that filter, else asked (at most once per cooldown outside the preload).</summary>
    public void RequestRankingData(RankingCategory category, int familyFilter)
    {
        if (!CheckClient(nameof(RequestRankingData))) return;
        if (IsDataCachedAndValid(category, familyFilter))
        {
            OnRankingDataReceived?.Invoke(cachedRankingData[category]);
            return;
        }
        var now = GameNow;
        if (!isPreloading && now - lastRequestTime < requestCooldown) return;
        lastRequestTime = now;
        if (!isPreloading) currentRequestCategory = category;
        currentRequestFamilyFilter = familyFilter;
        SendCommand(CmdRequestRankingData, category, familyFilter);
    }

    /// <summary>A list is held for the category and younger than the cache's age limit; the filter does not count.</summary>
    public bool IsCategoryCached(RankingCategory category)
    {
        if (!CheckClient(nameof(IsCategoryCached))) return false;
        return cachedRankingData.ContainsKey(category) && cacheTimeStamps.TryGetValue(category, out var at) && GameNow - at < cacheExpireTime;
    }

    /// <summary>A fresh list asked with the same filter; a stale one is dropped on the way.</summary>
    public bool IsDataCachedAndValid(RankingCategory category, int familyFilter)
    {
        if (!cachedRankingData.ContainsKey(category) || !cacheTimeStamps.TryGetValue(category, out var at)) return false;
        if (cachedFamilyFilters.TryGetValue(category, out var filter) && filter != familyFilter) return false;
        if (GameNow - at < Math.Min(cacheExpireTime, MaxCacheAge)) return true;
        ClearCacheForCategory(category);
        return false;
    }

    /// <summary>Forgets every cached list; the preload counts as done still.</summary>
    public void ClearCache()
    {
        if (CheckClient(nameof(ClearCache))) Cache.Clear();
    }

    /// <summary>Forgets every cached list and that the preload ran: a login starts from nothing.</summary>
    public void ClearStaticCache()
    {
        if (!CheckClient(nameof(ClearStaticCache))) return;
        Cache.Clear();
        hasPreloadedOnce = false;
    }

    public void ClearCacheForCategory(RankingCategory category)
    {
        if (cachedRankingData.ContainsKey(category)) Cache.Remove(category);
    }

    /// <summary>Drops the category's list and asks for it anew (for every family).</summary>
    public void ForceRefresh(RankingCategory category)
    {
        if (!CheckClient(nameof(ForceRefresh))) return;
        ClearCacheForCategory(category);
        RequestRankingData(category, -1);
    }

    public RankingCategory GetCurrentRequestCategory() => currentRequestCategory;

    public int GetCurrentRequestFamilyFilter(RankingCategory category) => currentRequestFamilyFilter;

    [TargetRpc]
    public void RpcOnRankingDataReceived(RankingInfo[]? list)
    {
        var entries = new List<RankingInfo>(list ?? []);
        Log.Info($"[PlayerRankingRequest] Client: RpcOnRankingDataReceived called with {entries.Count} items");
        Cache.Store(currentRequestCategory, entries, GameNow, currentRequestFamilyFilter);
        Log.Info($"[PlayerRankingRequest] Client: {currentRequestCategory} category saved to cache ({entries.Count} players)");
        OnRankingDataReceived?.Invoke(entries);
    }

    [TargetRpc]
    public void RpcOnRankingError(string? error)
    {
        Log.Error("[PlayerRankingRequest] Client: RpcOnRankingError received: " + error);
        OnRankingError?.Invoke(error ?? "");
    }

    // ---- competitors and profiles ----

    /// <summary>The competitors around a tier, unless the last request went out less than 0.5 s ago.</summary>
    public void RequestCompetitorInfo(int playerRankNumber, int familyNumber)
    {
        if (!CheckClient(nameof(RequestCompetitorInfo)) || GameNow - lastCompetitorRequestTime < CompetitorRequestSpacing) return;
        SendCompetitorRequest(playerRankNumber, familyNumber);
    }

    public void ForceRequestCompetitorInfo(int playerRankNumber, int familyNumber)
    {
        if (CheckClient(nameof(ForceRequestCompetitorInfo))) SendCompetitorRequest(playerRankNumber, familyNumber);
    }

    void SendCompetitorRequest(int playerRankNumber, int familyNumber)
    {
        lastCompetitorRequestTime = GameNow;
        SendCommand(CmdRequestCompetitorInfo, playerRankNumber, familyNumber);
    }

    [TargetRpc]
    public void RpcOnCompetitorInfoReceived(RankingInfo nextCompetitor, RankingInfo previousCompetitor) =>
        OnCompetitorInfoReceived?.Invoke(nextCompetitor, previousCompetitor);

    /// <summary>The window shows no competitors then; the text is not shown.</summary>
    [TargetRpc]
    public void RpcOnCompetitorError(string? error) { }

    public void RequestProfile(int playerId)
    {
        if (CheckLocal(nameof(RequestProfile)) && playerId > 0) SendCommand(CmdRequestProfile, playerId);
    }

    [TargetRpc]
    public void TargetProfileData(RankingInfo info) => OnProfileDataReceived?.Invoke(info);

    // ---- fleet ranking, pages and suggestions ----

    /// <summary>The fleet ranking: the one received within the last minute at once, else asked.</summary>
    public void RequestGuildRanking()
    {
        if (!CheckLocal(nameof(RequestGuildRanking))) return;
        if (guildRankingCache != null && World!.Clock.UnscaledTime - guildRankingCachedAt < GuildRankingCacheSeconds)
        {
            OnGuildRankingReceived?.Invoke(guildRankingCache);
            return;
        }
        SendCommand(CmdRequestGuildRanking);
    }

    [TargetRpc]
    public void TargetGuildRankingResult(GuildRankingInfo[]? list, string? error)
    {
        if (string.IsNullOrEmpty(error))
        {
            guildRankingCache = new List<GuildRankingInfo>(list ?? []);
            guildRankingCachedAt = World!.Clock.UnscaledTime;
            OnGuildRankingReceived?.Invoke(guildRankingCache);
            return;
        }
        if (OnGuildRankingError is not { } handler) return;
        handler(LocalizationManager.Get(error == GuildRankingCooldown ? "ui_rank_guild_cooldown" : "ui_rank_guild_unavailable"));
    }

    public void RequestRankingPage(RankingCategory category, int page, string? search, bool jumpToMine)
    {
        if (CheckLocal(nameof(RequestRankingPage))) SendCommand(CmdRequestRankingPage, category, Math.Max(0, page), CleanSearch(search), jumpToMine);
    }

    [TargetRpc]
    public void TargetRankingPage(RankingPage page) => OnRankingPageReceived?.Invoke(page);

    /// <summary>Names for what the captain is typing; nothing is asked for a text of only spaces.</summary>
    public void RequestCaptainSuggestions(RankingCategory category, string? text)
    {
        if (!CheckLocal(nameof(RequestCaptainSuggestions))) return;
        var cleaned = CleanSearch(text);
        if (cleaned.Length > 0) SendCommand(CmdSearchCaptains, category, cleaned);
    }

    [TargetRpc]
    public void TargetCaptainSuggestions(RankingCategory category, string? query, string?[]? names, int[]? positions) =>
        OnCaptainSuggestions?.Invoke(category, query ?? "", (names ?? []).Select(n => n ?? "").ToArray(), positions ?? []);
}
