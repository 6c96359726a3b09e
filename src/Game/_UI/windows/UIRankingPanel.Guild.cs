using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.Text;
using Zav.Engine.Time;
using Zav.Engine.UI;
using Zav.Game.Model;
using Zav.Game.Model.Localization;

namespace Zav.Game.UI;

// The fleet page: the 50 strongest fleets, the own one highlighted, asked when the page opens and
// a minute after each answer; a status line when the server is busy, silent or has no fleet.
public sealed partial class UIRankingPanel
{
    public const string GuildMembersKey = "ui_rank_guild_members";
    public const string GuildEmptyKey = "ui_rank_guild_empty";
    public const string GuildUnavailableKey = "ui_rank_guild_unavailable";
    public const string GuildStatusName = "GuildRankingStatus";
    public const double GuildWaitSeconds = 10;
    public const double GuildRefreshSeconds = 60;
    public static readonly Color GuildStatusColor = new(1, 0.78f, 0.3f, 1);
    const float GuildNameMinFontSize = 14;

    public List<GuildRankingInfo>? currentGuildRankingData;
    public bool guildRankingPending;
    public double nextGuildRankingRequest;

    static double Now => GameTime.UnscaledTime;

    void OpenGuildPage()
    {
        TryInitializeNetworkComponents();
        if (currentGuildRankingData != null) ShowGuildRankingList();
        RequestGuildRankingData();
    }

    /// <summary>Asks for the fleets when the wait is over; a request still unanswered then counts as the server's silence.</summary>
    public void RequestGuildRankingData()
    {
        if (rankingRequest == null || Now < nextGuildRankingRequest) return;
        if (guildRankingPending)
        {
            guildRankingPending = false;
            OnGuildRankingError(LocalizationManager.Get(GuildUnavailableKey));
            return;
        }
        guildRankingPending = true;
        nextGuildRankingRequest = Now + GuildWaitSeconds;
        if (currentGuildRankingData == null) ShowLoadingState();
        rankingRequest.RequestGuildRanking();
    }

    public void OnGuildRankingReceived(List<GuildRankingInfo> fleets)
    {
        guildRankingPending = false;
        currentGuildRankingData = fleets;
        nextGuildRankingRequest = Now + GuildRefreshSeconds;
        if (currentCategory == RankingCategory.Guild) ShowGuildRankingList();
    }

    public void OnGuildRankingError(string text)
    {
        guildRankingPending = false;
        nextGuildRankingRequest = Now + GuildWaitSeconds;
        if (currentCategory != RankingCategory.Guild) return;
        ClearContent();
        AddContentText(GuildStatusName, text, 18, GuildStatusColor, 60);
    }

    public void ShowGuildRankingList()
    {
        ClearContent();
        if (currentGuildRankingData is not { Count: > 0 } fleets)
        {
            OnGuildRankingError(LocalizationManager.Get(GuildEmptyKey));
            nextGuildRankingRequest = Now + GuildRefreshSeconds;
            return;
        }
        var ownFleet = localPlayer?.guild?.guild.name ?? "";
        for (var i = 0; i < fleets.Count; i++)
        {
            var fleet = fleets[i];
            AddFleetRow(i + 1, FleetLabel(fleet), fleet.score, ownFleet.Length > 0 && ownFleet == fleet.guildName);
        }
        if (scrollRect != null) scrollRect.VerticalNormalizedPosition = 1;
    }

    /// <summary>"[TAG] Name" and, after two blanks, the member count; a fleet without a tag has no brackets.</summary>
    public static string FleetLabel(GuildRankingInfo fleet) =>
        (string.IsNullOrWhiteSpace(fleet.guildTag) ? "" : "[" + fleet.guildTag + "] ") + fleet.guildName + "  " + LocalizationManager.Get(GuildMembersKey, fleet.memberCount);

    void AddFleetRow(int position, string label, double score, bool own)
    {
        if (contentArea == null) return;
        if (detailedRowPrefab != null)
        {
            var row = EngineObject.Instantiate(detailedRowPrefab, contentArea);
            row.SceneObject.SetActive(true);
            row.SetupRow(position, label, score, own);
            row.profileButton?.SceneObject.SetActive(false);
            if (row.nameText is { } name) ShowPlainName(name, autoSize: true);
            return;
        }
        if (rowPrefab == null) return;
        var plain = EngineObject.Instantiate(rowPrefab, contentArea);
        plain.SceneObject.SetActive(true);
        plain.SetupRow(position, label, score.ToString("N0", LocalizationManager.Culture), own);
        if (plain.nameText is { } plainName) ShowPlainName(plainName, autoSize: false);
    }

    // A fleet's name is the players' own text: never read as markup, shrunk to fit, cut with an ellipsis.
    static void ShowPlainName(TextLabel name, bool autoSize)
    {
        name.RichText = false;
        if (!autoSize) return;
        name.MaxFontSize = name.FontSize;
        name.MinFontSize = Math.Min(GuildNameMinFontSize, name.FontSize);
        name.AutoSize = true;
        name.WordWrap = false;
        name.Overflow = TextOverflow.Ellipsis;
    }
}
