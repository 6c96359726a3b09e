using Zav.Engine.Logging;
using Zav.Engine.Networking;
using Zav.Game.Model;

namespace Zav.Game.Social;

// The server half of the whole lists, the competitors, the profiles and the fleet ranking.
public sealed partial class PlayerRankingRequest
{
    public const double ProfileRequestSpacing = 0.5;
    /// <summary>Least seconds between two list (or two competitor) requests of a captain; the client's own preload asks every 0.5 s at most.</summary>
    public const double ListRequestSpacing = 0.25;
    public const double GuildRankingSpacing = 2;
    public const string GuildRankingCooldown = "cooldown";
    public const string GuildRankingUnavailable = "unavailable";
    public const string NoDatabaseError = "Server veritabanı hatası!";
    public const string NoManagerError = "RankingDataManager bulunamadı!";
    public const string ServerError = "Server hatası!";
    public const string NoConnectionError = "Veritabanı bağlantısı yok!";
    public const string CompetitorError = "Rakip bilgisi hatası!";

    /// <summary>Server: unscaled times before which a request of that kind is dropped.</summary>
    public double nextProfileRequest, nextRankingPageRequest, nextSuggestionRequest, nextRankingDataRequest, nextCompetitorRequest;
    /// <summary>Server: network time of the last accepted fleet-ranking request.</summary>
    public double lastGuildRankingServerRequest = double.NegativeInfinity;

    double UnscaledNow => World!.Clock.UnscaledTime;

    /// <summary>False (drop the request) before the stored next time; otherwise moves it on.</summary>
    bool PassThrottle(ref double next, double spacing)
    {
        var now = UnscaledNow;
        if (now < next) return false;
        next = now + spacing;
        return true;
    }

    static Database.Database? ReadyStore => Database.Database.singleton is { IsReady: true, connection: not null } store ? store : null;

    // ---- profiles ----

    /// <summary>Any stored captain's profile by player id; no answer for an unknown or deleted one.</summary>
    [Command]
    public void CmdRequestProfile(int playerId)
    {
        if (playerId <= 0 || UnscaledNow < nextProfileRequest || ReadyStore is not { } store || RankingDataManager.Instance is not { } manager) return;
        nextProfileRequest = UnscaledNow + ProfileRequestSpacing;
        try
        {
            if (store.GetCharacterById(playerId) is not { } character || manager.GetPlayerRankInfo(character.name) is not { } info) return;
            SendTarget(connectionToClient, TargetProfileData, ConvertToRankingInfo(info));
        }
        catch (Exception e)
        {
            LogRequest(LogLevel.Error, "profile-error", "[PlayerRankingRequest] Profile error: " + LogText.SingleLine(e.Message));
        }
    }

    // ---- whole lists ----

    /// <summary>A whole list of up to 50; the answer does not name its category (the client files it under the one it asked).</summary>
    [Command]
    public void CmdRequestRankingData(RankingCategory category, int familyFilter)
    {
        if (!PassThrottle(ref nextRankingDataRequest, ListRequestSpacing)) return;
        LogRequest(LogLevel.Info, "list-called", $"[PlayerRankingRequest] Server: CmdRequestRankingData called for {category}, family: {familyFilter}");
        if (Database.Database.singleton == null)
        {
            LogRequest(LogLevel.Error, "list-no-store", "[PlayerRankingRequest] Database.singleton NULL! Server'da veritabanı bağlantısı yok!");
            SendTarget(connectionToClient, RpcOnRankingError, NoDatabaseError);
            return;
        }
        if (RankingDataManager.Instance is not { } manager)
        {
            LogRequest(LogLevel.Error, "list-no-manager", "[PlayerRankingRequest] RankingDataManager bulunamadı!");
            SendTarget(connectionToClient, RpcOnRankingError, NoManagerError);
            return;
        }
        LogRequest(LogLevel.Info, "list-ready", "[PlayerRankingRequest] Server: Database and RankingDataManager ready");
        SendList(manager, category, familyFilter);
    }

    void SendList(RankingDataManager manager, RankingCategory category, int familyFilter)
    {
        RankingInfo[] entries;
        try
        {
            var list = ListFor(manager, category, familyFilter);
            LogRequest(LogLevel.Info, "list-count", $"[PlayerRankingRequest] Server: RankingDataManager returned {list.Count} players");
            entries = ConvertToRankingInfo(list);
        }
        catch (Exception e)
        {
            // The message may name the store's internals: it stays in the log.
            LogRequest(LogLevel.Error, "list-error", "[PlayerRankingRequest] Server error: " + LogText.SingleLine(e.Message));
            SendTarget(connectionToClient, RpcOnRankingError, ServerError);
            return;
        }
        LogRequest(LogLevel.Info, "list-send", $"[PlayerRankingRequest] Server: Sending RpcOnRankingDataReceived with {entries.Length} items");
        SendTarget(connectionToClient, RpcOnRankingDataReceived, entries);
    }

    /// <summary>The family lists take the family as sent: it only selects what the captain is shown.</summary>
    static List<RankingDataManager.PlayerRankingInfo> ListFor(RankingDataManager manager, RankingCategory category, int familyFilter) => category switch
    {
        RankingCategory.RankPoint => manager.GetRankPointRanking(familyFilter, RankingListMaxCount),
        RankingCategory.GlobalExp => manager.GetGlobalExpRanking(familyFilter, RankingListMaxCount),
        RankingCategory.GlobalShipPoint => manager.GetGlobalShipPointRanking(familyFilter, RankingListMaxCount),
        RankingCategory.FamilyExp => manager.GetFamilyExpRanking(familyFilter, RankingListMaxCount),
        RankingCategory.FamilyShipPoint => manager.GetFamilyShipPointRanking(familyFilter, RankingListMaxCount),
        _ => new List<RankingDataManager.PlayerRankingInfo>(),
    };

    /// <summary>The entries as they travel: every field of the same name; the pictures stay on the server.</summary>
    public static RankingInfo[] ConvertToRankingInfo(IReadOnlyList<RankingDataManager.PlayerRankingInfo> list)
    {
        var entries = new RankingInfo[list.Count];
        for (var i = 0; i < list.Count; i++) entries[i] = ConvertToRankingInfo(list[i]);
        return entries;
    }

    public static RankingInfo ConvertToRankingInfo(RankingDataManager.PlayerRankingInfo info) => new()
    {
        playerName = info.playerName, playerId = info.playerId, score = info.score, experience = info.experience, shipPoint = info.shipPoint,
        level = info.level, familyNumber = info.familyNumber, familyName = info.familyName, sunkPlayer = info.sunkPlayer, sunkNpc = info.sunkNpc,
        medals = info.medals, rankNumber = info.rankNumber, rankName = info.rankName,
    };

    // ---- competitors ----

    /// <summary>The holder of the tier above with the lowest score (the easiest to pass) and of the tier below with the highest (the closest pursuer).</summary>
    [Command]
    public void CmdRequestCompetitorInfo(int playerRankNumber, int familyNumber)
    {
        if (!PassThrottle(ref nextCompetitorRequest, ListRequestSpacing)) return;
        if (Database.Database.singleton is not { } store)
        {
            SendTarget(connectionToClient, RpcOnCompetitorError, NoDatabaseError);
            return;
        }
        if (store.connection == null)
        {
            SendTarget(connectionToClient, RpcOnCompetitorError, NoConnectionError);
            return;
        }
        RankingInfo next, previous;
        try
        {
            next = GetCompetitorInRank(playerRankNumber + 1, familyNumber, getLowestScore: true) ?? default;
            previous = playerRankNumber >= 2 ? GetCompetitorInRank(playerRankNumber - 1, familyNumber, getLowestScore: false) ?? default : default;
        }
        catch (Exception e)
        {
            LogRequest(LogLevel.Error, "competitor-error", "[PlayerRankingRequest] Competitor error: " + LogText.SingleLine(e.Message));
            SendTarget(connectionToClient, RpcOnCompetitorError, CompetitorError);
            return;
        }
        SendTarget(connectionToClient, RpcOnCompetitorInfoReceived, next, previous);
    }

    /// <summary>The family's holder of the tier with the lowest (or highest) score, or none (a tier outside 1 to 20, nobody in it, no snapshot).</summary>
    public static RankingInfo? GetCompetitorInRank(int targetRank, int familyNumber, bool getLowestScore)
    {
        if (targetRank is < 1 or > RankingSnapshot.TopRank) return null;
        var row = RankingSnapshot.GetOrBuild(Database.Database.singleton)?.Competitor(targetRank, familyNumber, getLowestScore);
        if (row == null) return null;
        return new RankingInfo { playerName = row.name, score = row.score, familyNumber = row.familyNumber, rankNumber = row.rankNumber, rankName = row.rankName };
    }

    // ---- fleet ranking ----

    /// <summary>The fleet ranking; a repeat within 2 s is answered "cooldown", a store that cannot answer "unavailable".</summary>
    [Command]
    public void CmdRequestGuildRanking()
    {
        var now = NetworkTime.TimeOf(World!);
        if (now - lastGuildRankingServerRequest < GuildRankingSpacing)
        {
            SendTarget(connectionToClient, TargetGuildRankingResult, Array.Empty<GuildRankingInfo>(), GuildRankingCooldown);
            return;
        }
        lastGuildRankingServerRequest = now;
        if (ReadyStore is not { } store)
        {
            SendTarget(connectionToClient, TargetGuildRankingResult, Array.Empty<GuildRankingInfo>(), GuildRankingUnavailable);
            return;
        }
        GuildRankingInfo[] fleets;
        try
        {
            fleets = store.GetGuildRanking().Select(r => new GuildRankingInfo
            {
                guildId = r.guildId, guildName = r.guildName, guildTag = r.guildTag, memberCount = r.memberCount, score = r.score,
            }).ToArray();
        }
        catch (Exception e)
        {
            LogRequest(LogLevel.Error, "guild-ranking-error", "[GuildRanking] Server query failed: " + e);
            SendTarget(connectionToClient, TargetGuildRankingResult, Array.Empty<GuildRankingInfo>(), GuildRankingUnavailable);
            return;
        }
        SendTarget(connectionToClient, TargetGuildRankingResult, fleets, "");
    }
}
