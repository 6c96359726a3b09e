using Zav.Engine.Logging;
using Zav.Engine.Networking;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using Zav.Game.Server;
using Row = Zav.Game.Social.RankingSnapshot.Row;

namespace Zav.Game.Social;

// The server half of the ranking pages and the captain suggestions, over the snapshot's views.
public sealed partial class PlayerRankingRequest
{
    public const double PageRequestSpacing = 0.25;
    public const double SuggestionRequestSpacing = 0.2;
    public const string NoDataKey = "ui_rank_no_data";

    /// <summary>
    /// A page of 100 with the captain's own standing. A search moves to the page of the captain
    /// it finds; otherwise jumpToMine moves to the asker's page. The page is clamped to the list.
    /// </summary>
    [Command]
    public void CmdRequestRankingPage(RankingCategory category, int page, string? search, bool jumpToMine)
    {
        if (!PassThrottle(ref nextRankingPageRequest, PageRequestSpacing)) return;
        if (!TryGetRankingList(category, out var list, out var measure))
        {
            SendTarget(connectionToClient, RpcOnRankingError, LocalizationManager.Get(NoDataKey));
            return;
        }
        SendTarget(connectionToClient, TargetRankingPage, BuildPage(category, list, measure, Name, page, search, jumpToMine, NetworkManagerMMO.RankingRefreshSeconds));
    }

    /// <summary>Up to five captains whose name matches what the captain is typing; no answer for an empty text or without a list.</summary>
    [Command]
    public void CmdSearchCaptains(RankingCategory category, string? text)
    {
        if (!PassThrottle(ref nextSuggestionRequest, SuggestionRequestSpacing)) return;
        var cleaned = CleanSearch(text);
        if (cleaned.Length == 0 || !TryGetRankingList(category, out var list, out _)) return;
        var (names, positions) = Suggestions(list, cleaned);
        SendTarget(connectionToClient, TargetCaptainSuggestions, category, cleaned, names, positions);
    }

    /// <summary>
    /// The snapshot's view of the category and its measure. Fails for an undefined category,
    /// without a ready store or without a snapshot. The family lists hold the asker's family
    /// only; without a family they are empty (a success).
    /// </summary>
    public bool TryGetRankingList(RankingCategory category, out IReadOnlyList<Row> list, out Func<Row, double> measure)
    {
        list = [];
        measure = RankingDataManager.ByScore;
        if (!Enum.IsDefined(category) || ReadyStore is not { } store) return false;
        RankingSnapshot? snapshot;
        try { snapshot = RankingSnapshot.GetOrBuild(store); }
        catch (Exception e)
        {
            LogRequest(LogLevel.Error, "snapshot-error", "[PlayerRankingRequest] No ranking to page through: " + LogText.SingleLine(e.Message));
            return false;
        }
        if (snapshot == null) return false;
        (list, measure) = ViewOf(snapshot, category, OwnFamily);
        return true;
    }

    static (IReadOnlyList<Row>, Func<Row, double>) ViewOf(RankingSnapshot snapshot, RankingCategory category, int family) => category switch
    {
        RankingCategory.GlobalExp => (snapshot.ByExperience, RankingDataManager.ByExperience),
        RankingCategory.GlobalShipPoint => (snapshot.ByShipPoint, RankingDataManager.ByShipPoint),
        RankingCategory.FamilyExp => (FamilyRows(snapshot.ByExperience, family), RankingDataManager.ByExperience),
        RankingCategory.FamilyShipPoint => (FamilyRows(snapshot.ByShipPoint, family), RankingDataManager.ByShipPoint),
        _ => (snapshot.ByScore, RankingDataManager.ByScore),
    };

    static IReadOnlyList<Row> FamilyRows(IReadOnlyList<Row> view, int family) =>
        family <= 0 ? [] : view.Where(r => r.familyNumber == family).ToList();

    /// <summary>The refresh period in whole minutes, halves to even, at least 1 (600 s: 10, 90 s: 2, 150 s: 2).</summary>
    public static int RefreshMinutes(float refreshSeconds) => (int)Math.Max(1, Math.Round(refreshSeconds / 60.0, MidpointRounding.ToEven));

    /// <summary>The page the asker gets of a list: its rows, his standing, the search's find.</summary>
    public static RankingPage BuildPage(RankingCategory category, IReadOnlyList<Row> list, Func<Row, double> measure, string askerName,
        int page, string? search, bool jumpToMine, float refreshSeconds)
    {
        var total = list.Count;
        var ownIndex = IndexOfName(list, askerName);
        var lastPage = total > 0 ? (total - 1) / RankingPageSize : 0;
        var result = new RankingPage { category = category, total = total, refreshMinutes = RefreshMinutes(refreshSeconds), highlightName = "" };
        var cleaned = CleanSearch(search);
        if (cleaned.Length > 0)
        {
            var found = FindCaptain(list, cleaned);
            if (found < 0) result.searchMissed = true;
            else
            {
                result.highlightName = list[found].name;
                page = found / RankingPageSize;
            }
        }
        else if (jumpToMine && ownIndex >= 0) page = ownIndex / RankingPageSize;
        result.page = Math.Clamp(page, 0, lastPage);
        result.rows = PageRows(list, measure, result.page);
        SetStanding(ref result, list, measure, ownIndex);
        return result;
    }

    static int IndexOfName(IReadOnlyList<Row> list, string name)
    {
        for (var i = 0; i < list.Count; i++)
            if (string.Equals(list[i].name, name, StringComparison.Ordinal)) return i;
        return -1;
    }

    static RankingInfo[] PageRows(IReadOnlyList<Row> list, Func<Row, double> measure, int page)
    {
        var first = page * RankingPageSize;
        var rows = new RankingInfo[Math.Clamp(list.Count - first, 0, RankingPageSize)];
        for (var i = 0; i < rows.Length; i++)
        {
            var row = list[first + i];
            rows[i] = new RankingInfo
            {
                playerName = row.name, playerId = row.playerId, score = measure(row), experience = row.experience, shipPoint = row.shipPoint,
                level = row.level, familyNumber = row.familyNumber, sunkPlayer = row.sunkPlayer, sunkNpc = row.sunkNpc, medals = "",
                rankNumber = row.rankNumber, rankName = row.rankName,
            };
        }
        return rows;
    }

    /// <summary>The asker's place, the points he needs to pass the captain above and his lead over the one below.</summary>
    static void SetStanding(ref RankingPage page, IReadOnlyList<Row> list, Func<Row, double> measure, int ownIndex)
    {
        page.aboveName = "";
        page.belowName = "";
        if (ownIndex < 0)
        {
            page.pointsToNext = -1;
            return;
        }
        page.myPosition = ownIndex + 1;
        page.myScore = measure(list[ownIndex]);
        if (ownIndex > 0)
        {
            var above = list[ownIndex - 1];
            page.aboveName = above.name;
            page.aboveScore = measure(above);
            page.pointsToNext = Math.Floor(page.aboveScore - page.myScore) + 1;
        }
        if (ownIndex + 1 < list.Count)
        {
            var below = list[ownIndex + 1];
            page.belowName = below.name;
            page.gapBelow = Math.Max(0, page.myScore - measure(below));
        }
    }
}
