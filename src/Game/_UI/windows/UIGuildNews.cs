using System.Globalization;
using System.Text.RegularExpressions;
using Zav.Engine.Core;
using Zav.Engine.Time;
using Zav.Engine.UI;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using Zav.Game.Players;
using Zav.Game.Social;

namespace Zav.Game.UI;

/// <summary>
/// The fleet's news feed on the members page: asked every five seconds while that page shows,
/// filtered by the captain's rights, times at the fleet's fixed UTC+3, and the stored Turkish
/// join and alliance texts told again in the captain's language. It also keeps the applications
/// page to captains who may see it.
/// </summary>
public sealed class UIGuildNews : Behaviour
{
    public const double RefreshSeconds = 5;
    public const string LoadingText = "Filo haberleri yükleniyor…";
    public const string EmptyText = "Henüz filo haberi yok. Yeni işlemler burada görünecek.";
    public const string DateFormat = "dd.MM.yyyy  HH:mm";
    public const string Separator = "  •  ";
    public static readonly TimeSpan FleetOffset = TimeSpan.FromHours(3);
    public static readonly string[] LiteralKeys = ["guild_news_title", "guild_news_dates", "guild_treasury_tax"];

    static readonly Regex AllianceRequest = new(@"\A(.+?) filosundan ittifak isteği geldi\. Gönderen: (.+)\.\z", RegexOptions.Compiled);
    static readonly Regex Joined = new(@"\A(.+?) filoya katıldı\. İşlemi yapan: (.+?)( \(başvuru kabul edildi\))?\.\z", RegexOptions.Compiled);

    public UINewGuildPanel? guildUI;
    public SceneObject? membersView;
    public SceneObject? applicationsView;
    public Button? membersButton;
    public Button? applicationsButton;
    public RectTransform? newsContent;
    public SceneObject? newsRowPrefab;
    public TextLabel? emptyText;
    public double nextRefresh;
    public int revision = -1;
    public int lastPermissions = -1;
    public PlayerGuild? source;
    public string? lastLanguage;

    protected override void Start()
    {
        if (guildUI?.panel != null) LocalizedText.BindLiteralLabels(guildUI.panel, LiteralKeys);
    }

    /// <summary>Shows the applications view to a fleet member who may see applications, else the members view.</summary>
    public void ShowApplications(bool show)
    {
        var player = Player.localPlayer;
        var allowed = show && player?.guild is { InGuild: true } fleet && fleet.guild.HasPermission(player.Name, GuildPermission.ViewApplications);
        var page = allowed ? applicationsView : membersView;
        if (page != null) guildUI?.ShowPage(page);
        if (allowed) player!.guild!.RequestApplications();
    }

    protected override void Update()
    {
        var player = Player.localPlayer;
        if (player?.guild is not { InGuild: true } fleet || guildUI?.panel is not { ActiveSelf: true }) return;
        var mayViewApplications = fleet.guild.HasPermission(player.Name, GuildPermission.ViewApplications);
        applicationsButton?.SceneObject.SetActive(mayViewApplications);
        if (!mayViewApplications && applicationsView is { ActiveSelf: true }) ShowApplications(false);
        if (guildUI.mainPanel is not { ActiveSelf: true })
        {
            nextRefresh = 0;
            return;
        }
        if (GameTime.UnscaledTime >= nextRefresh)
        {
            nextRefresh = GameTime.UnscaledTime + RefreshSeconds;
            fleet.RequestGuildNews();
        }
        var permissions = (int)fleet.guild.PermissionsFor(player.Name);
        if (fleet != source || fleet.NewsRevision != revision || permissions != lastPermissions || !fleet.NewsLoaded
            || LocalizationManager.CurrentLanguage != lastLanguage)
            Redraw(fleet, permissions);
    }

    void Redraw(PlayerGuild fleet, int permissions)
    {
        source = fleet;
        lastLanguage = LocalizationManager.CurrentLanguage;
        revision = fleet.NewsRevision;
        lastPermissions = permissions;
        var lines = fleet.NewsLoaded ? Visible(fleet.NewsItems, permissions) : [];
        if (emptyText != null)
        {
            emptyText.SceneObject.SetActive(lines.Length == 0);
            emptyText.Text = L(fleet.NewsLoaded ? EmptyText : LoadingText);
        }
        if (newsContent == null || newsRowPrefab == null) return;
        UIUtils.BalancePrefabs(newsRowPrefab, lines.Length, newsContent);
        for (var i = 0; i < lines.Length; i++)
            if (newsContent.GetChild(i).SceneObject.GetComponentInChildren<TextLabel>() is { } text)
            {
                text.RichText = false;
                text.Text = Line(lines[i]);
            }
    }

    /// <summary>The lines whose required rights the mask holds, in the order received.</summary>
    public static GuildNewsItem[] Visible(IEnumerable<GuildNewsItem> items, int permissions) =>
        items.Where(item => ((int)item.requiredPermission & ~permissions) == 0).ToArray();

    /// <summary>"dd.MM.yyyy  HH:mm  •  category", a line break and the message; the time at UTC+3 whatever this machine's zone.</summary>
    public static string Line(GuildNewsItem item) =>
        DateTimeOffset.FromUnixTimeSeconds(item.utc).ToOffset(FleetOffset).ToString(DateFormat, CultureInfo.InvariantCulture)
        + Separator + L(item.category) + "\n" + NewsMessage(item.message ?? "");

    /// <summary>The stored Turkish join and alliance-request texts in the current language; any other text as stored.</summary>
    public static string NewsMessage(string message)
    {
        var alliance = AllianceRequest.Match(message);
        if (alliance.Success) return LocalizationManager.Get("guild_news_alliance_request", alliance.Groups[1].Value, alliance.Groups[2].Value);
        var joined = Joined.Match(message);
        if (!joined.Success) return message;
        var key = joined.Groups[3].Success ? "guild_news_application_join" : "guild_news_member_join";
        return LocalizationManager.Get(key, joined.Groups[1].Value, joined.Groups[2].Value);
    }

    public static string L(string? text) => LocalizationManager.TranslateVisibleText(text);
}
