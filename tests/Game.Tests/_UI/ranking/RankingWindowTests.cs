/*
 * Tests UIRankingPanel and PlayerRankingRequest together, with client and server joined through a
 * HudSession. Tests change state on the server with OnServer or on the client with OnClient, step
 * the client's frames and time, and then compare the labels with the number of commands that
 * reached the server. That count shows whether the page asked, reused an answer or held back, so
 * pending commands have to be let through before it is read. Some answers are fed in by calling
 * the client's receiving methods directly, which gives full control over their content and moment.
 */
using System.Numerics;
using System.Reflection;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Database;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using Zav.Game.Server.Client;
using Zav.Game.Social;
using Zav.Game.Tests.Hud;
using Zav.Game.UI;
using Page = Zav.Game.UI.UIRankingPanel.RankingCategory;

namespace Zav.Game.Tests.Ranking;

/// <summary>
/// The HUD's ranking window against the game's server on a memory hub: the tab row, the
/// rank-points page across the tiers with the one competitor request per tier and family, the
/// fleet page with its waits, the detailed row's profile button and the older table's retirement.
/// </summary>
public sealed class RankingWindowTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so command counts and caches start fresh.
    /// </summary>
    readonly HudSession session = new();

    public void Dispose() => session.Dispose();

    UIRankingPanel Window => session.OnClient(() => UIRankingPanel.singleton!);
    PlayerRankingRequest Requests => session.OnClient(() => session.Ship.GetComponent<PlayerRankingRequest>()!);
    /// <summary>
    /// Counts commands as the server received them; one still under way is not included, which is
    /// why the tests call AwaitCommands before comparing.
    /// </summary>
    int Sent(string command) => session.Received(typeof(PlayerRankingRequest), command);
    int CompetitorRequests => Sent(nameof(PlayerRankingRequest.CmdRequestCompetitorInfo));
    int FleetRequests => Sent(nameof(PlayerRankingRequest.CmdRequestGuildRanking));
    string Text(Func<UIRankingPanel, TextLabel?> label) => session.OnClient(() => label(Window)!.Text);

    /// <summary>
    /// Toggle would close a window that is already open, so it is called only on a closed one.
    /// SetCategory also resets the page, even when the same page is chosen again.
    /// </summary>
    void Open(Page page)
    {
        session.OnClient(() =>
        {
            if (!Window.panel!.ActiveSelf) Window.Toggle();
            Window.SetCategory(page);
        });
        session.Client.Frame(2);
    }

    /// <summary>
    /// Rank and family are set on the server's ship, and the method returns only once the client's
    /// copy shows both, so callers can read the page without racing the sync.
    /// </summary>
    void Place(int rank, int family)
    {
        session.OnServer(() =>
        {
            var ranked = session.ServerShip!.GetComponent<PlayerRanked>()!;
            (ranked.rankNumber, ranked.familyNumber) = (rank, family);
        });
        Assert.True(session.Client.StepUntil(() => session.OnClient(() => session.Ship.GetComponent<PlayerRanked>() is { } r && r.rankNumber == rank && r.familyNumber == family)));
    }

    static string Rank(int tier) => LocalizationManager.Get(UIRankingPanel.RankFormatKey, tier);
    static string Key(string key) => LocalizationManager.Get(key);
    static string TierName(int tier) => RankingSnapshot.RankDataList.Single(t => t.rankNumber == tier).rankName;

    [Fact]
    public void The_tab_row_keeps_one_fleet_tab_before_the_profile_tab_in_four_equal_cells_and_the_window_lets_go_of_the_request_when_destroyed()
    {
        var window = Window;
        // The window has its fleet tab already; calling this again must add neither a second tab
        // nor a second listener, or one click would act twice.
        session.OnClient(() => window.EnsureGuildRankingTab());
        Assert.Equal(1, session.OnClient(() => window.guildRankingButton!.OnClick.ListenerCount));
        var row = session.OnClient(() => (RectTransform)window.profileButton!.Transform.Parent!);
        // Children are read in sibling order and hidden ones are dropped, which leaves the tabs as
        // the player sees them.
        var shown = session.OnClient(() => Enumerable.Range(0, row.ChildCount).Select(row.GetChild).Where(c => c.SceneObject.ActiveSelf).Select(c => c.SceneObject.Name).ToArray());
        Assert.Equal(["RankPointButton", "GlobalExpButton", UIRankingPanel.GuildTabName, "ProfileButton"], shown);
        // Counts hidden tabs as well: the fleet tab is next to last among all the children,
        // directly before the profile tab.
        Assert.Equal(UIRankingPanel.GuildTabName, session.OnClient(() => row.GetChild(row.ChildCount - 2).SceneObject.Name));
        Assert.False(session.OnClient(() => window.globalShipPointButton!.SceneObject.ActiveSelf || window.familyExpButton!.SceneObject.ActiveSelf || window.familyShipPointButton!.SceneObject.ActiveSelf));
        var grid = session.OnClient(() => row.SceneObject.GetComponent<GridLayoutGroup>()!);
        // Four cells share the width left after the padding and the three gaps between them. A row
        // of 430 with no padding and gaps of 10 would give cells of 100.
        Assert.Equal(new Vector2((row.Width - grid.Padding.Horizontal - 3 * grid.Spacing.X) / 4, 50), grid.CellSize);
        Assert.Equal((Key(UIRankingPanel.TabListKey), Key(UIRankingPanel.TabGuildKey)),
            session.OnClient(() => (window.globalExpButton!.GetComponentInChildren<TextLabel>(includeInactive: true)!.Text, window.guildRankingButton!.GetComponentInChildren<TextLabel>(includeInactive: true)!.Text)));

        Open(Page.Guild);
        // For the profile tab the Selected colour is read, so that a tab which merely has the
        // focus does not look like the current page.
        Assert.Equal((UIRankingPanel.TabSelected, UIRankingPanel.TabUnselected, UIRankingPanel.TabUnselected),
            session.OnClient(() => (window.guildRankingButton!.Colors.Normal, window.rankPointButton!.Colors.Normal, window.profileButton!.Colors.Selected)));
        // Closing and reopening must keep the chosen page.
        session.OnClient(() => window.Toggle());
        session.Client.Frame(2);
        session.OnClient(() => window.Toggle());
        session.Client.Frame(2);
        Assert.Equal(Page.Guild, window.currentCategory);

        // A second window whose tab row already holds a child with the fleet tab's name must adopt
        // it. The count stays at two, and the fleet tab moves ahead of the profile tab, which was
        // created first and ends at index 1. The host stays off until profileButton is set,
        // because the window needs it when it wakes.
        var own = session.OnClient(() =>
        {
            var host = NavalUiWidgets.Fill(session.Client.Hud!.Canvas, "SecondRanking");
            host.SceneObject.SetActive(false);
            var tabs = NavalUiWidgets.Rect(host, "Tabs", 0, 0, 400, 50);
            var profile = NavalUiWidgets.Button(tabs, "ProfileButton", "P", 0, 0, 100, 50, primary: false);
            var fleet = NavalUiWidgets.Button(tabs, UIRankingPanel.GuildTabName, "F", 0, 0, 100, 50, primary: false);
            var second = host.SceneObject.AddComponent<UIRankingPanel>();
            second.profileButton = profile;
            host.SceneObject.SetActive(true);
            return (second.guildRankingButton == fleet, tabs.ChildCount, tabs.GetChild(1) == profile.Transform);
        });
        Assert.Equal((true, 2, true), own);

        var requests = Requests;
        session.OnClient(() => EngineObject.Destroy(window.SceneObject));
        session.Client.Frame(2);
        // A delegate without subscribers is null, so this shows that the destroyed window has
        // unsubscribed.
        Assert.Null(session.OnClient(() => requests.OnCompetitorInfoReceived));
        // An event's delegate cannot be read from outside its class, so the private field of the
        // same name is read by reflection.
        foreach (var name in new[] { nameof(PlayerRankingRequest.OnGuildRankingReceived), nameof(PlayerRankingRequest.OnGuildRankingError) })
            Assert.Null(typeof(PlayerRankingRequest).GetField(name, BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(requests));
        Assert.Contains(UIRanking.RetiredLine, session.Client.Lines);
    }

    /// <summary>
    /// The order of the rows matters. Rank 0 counts as tier 1, so placed straight after rank 1 it
    /// would give the same tier and family and no new request; rank 20 between them keeps each row
    /// a change. Family 0 means none and 9 has no entry, and both hide the icon.
    /// </summary>
    public static readonly TheoryData<int, int, string, string, string, string, bool> Tiers = new()
    {
        // rank, family, below, below name, above, above name, family icon shown
        { 1, 1, Key(UIRankingPanel.MinRankTitleKey), Key(UIRankingPanel.MinRankNameKey), Rank(2), TierName(2), true },
        { 20, 1, Rank(19), UIRankingPanel.Tier19Fallback, Key(UIRankingPanel.MaxRankTitleKey), Key(UIRankingPanel.MaxRankNameKey), true },
        { 0, 1, Key(UIRankingPanel.MinRankTitleKey), Key(UIRankingPanel.MinRankNameKey), Rank(2), TierName(2), true },
        { 7, 0, Rank(6), TierName(6), Rank(8), TierName(8), false },
        { 7, 9, Rank(6), TierName(6), Rank(8), TierName(8), false },
    };

    /// <summary>
    /// Walks one open page through the tiers in a single session and measures requests as
    /// differences, since the count keeps growing from row to row.
    /// </summary>
    [Fact]
    public void The_rank_points_page_reads_every_tier_asks_once_per_tier_and_family_and_again_after_each_reset()
    {
        // The tier-19 asset without a name shows the fixed fallback beneath the top tier.
        session.OnClient(() => Ranked.Find()!.rankDataList[18] = new RankData { rankNumber = 19, icon = RankingSnapshot.RankDataList[18].icon });
        // Starts from a tier and family that the table does not contain, so its first row is a
        // change too.
        Place(3, 2);
        Open(Page.RankPoint);
        foreach (var row in Tiers)
        {
            var (rank, family, below, belowName, above, aboveName, familyIcon) = ((int)row[0], (int)row[1], (string)row[2], (string)row[3], (string)row[4], (string)row[5], (bool)row[6]);
            // Lets the minimum spacing run out first; otherwise the request for the new tier would
            // be dropped and the count would not rise.
            session.Client.StepFor(PlayerRankingRequest.CompetitorRequestSpacing + 0.1);
            var asked = CompetitorRequests;
            Place(rank, family);
            session.Client.Frame(3);
            session.AwaitCommands();
            Assert.Equal(asked + 1, CompetitorRequests);
            // The page lifts rank 0 to tier 1, and the expected texts follow the same rule.
            var tier = Math.Max(1, rank);
            Assert.Equal((Rank(tier), TierName(tier)), (Text(w => w.currentRankText), Text(w => w.currentRankNameText)));
            Assert.Equal((below, belowName, above, aboveName), (Text(w => w.previousRankText), Text(w => w.previousRankNameText), Text(w => w.nextRankText), Text(w => w.nextRankNameText)));
            Assert.Equal((tier, family), (Window.requestedCompetitorRank, Window.requestedCompetitorFamily));
            Assert.Equal(familyIcon, session.OnClient(() => Window.familyIcon!.Enabled));
            // Three cases: family 0 gives the text for no family, 9 gives a placeholder around
            // "#9", and a known number gives the name from PirateFamilyData.
            var expectedFamily = family < 1 ? Key(UIRankingPanel.NoFamilyKey)
                : family == 9 ? LocalizationManager.Get(UIRankingPanel.FamilyPlaceholderKey, "#9") : PirateFamilyData.Find(family)!.familyName;
            Assert.Equal(expectedFamily, Text(w => w.familyNameText));
            // The lowest tier has nobody below it and the highest nobody above, so those points
            // stay without a threshold whatever the server answers.
            if (tier == 1) Assert.Equal(UIRankingPanel.NoThreshold, Text(w => w.previousRankPointsText));
            if (tier == 20) Assert.Equal(UIRankingPanel.NoThreshold, Text(w => w.nextRankPointsText));
        }
        // The last row left family 9 in place; the title's placeholder takes the bare number,
        // while the label takes "#9".
        Assert.Equal(Key(UIRankingPanel.TitleRankPointsKey) + " - " + LocalizationManager.Get(UIRankingPanel.FamilyPlaceholderKey, 9), Text(w => w.categoryTitleText));
        var score = session.OnClient(() => session.Ship.GetComponent<PlayerRanked>()!.CalculateScore());
        Assert.Equal(LocalizationManager.Get(UIRankingPanel.CurrentPointsKey, score), Text(w => w.currentPointsText));

        var once = CompetitorRequests;
        // Thirty frames with nothing changed must not ask again.
        session.Client.Frame(30);
        session.AwaitCommands();
        Assert.Equal(once, CompetitorRequests);
        // Three ways to reset the page: choosing the tab again, closing and reopening the window,
        // and disabling and enabling the component. Each must bring exactly one new request
        // although tier and family stay the same.
        foreach (var reset in new Action[] { () => Window.SetCategory(Page.RankPoint), () => { Window.Toggle(); Window.Toggle(); }, () => { Window.Enabled = false; Window.Enabled = true; } })
        {
            session.Client.StepFor(PlayerRankingRequest.CompetitorRequestSpacing + 0.1);
            var before = CompetitorRequests;
            session.OnClient(reset);
            session.Client.Frame(3);
            session.AwaitCommands();
            Assert.Equal(before + 1, CompetitorRequests);
        }

        // A reset within the spacing: the request is dropped and the thresholds wait for the next reset.
        session.OnClient(() => Requests.RpcOnCompetitorInfoReceived(new RankingInfo { playerName = "Ust", score = 12.5 }, new RankingInfo { playerName = "Alt", score = 3 }));
        // The first captain of the answer fills the tier above and the second the tier below.
        Assert.Equal(LocalizationManager.Get(UIRankingPanel.PointsKey, 12.5), Text(w => w.nextRankPointsText));
        // The last reset in the loop asked only a few frames ago, so the next one falls inside the
        // spacing.
        var dropped = CompetitorRequests;
        session.OnClient(() => Window.SetCategory(Page.RankPoint));
        session.Client.Frame(10);
        session.AwaitCommands();
        Assert.Equal(dropped, CompetitorRequests);
        Assert.Equal((UIRankingPanel.NoThreshold, UIRankingPanel.NoThreshold), (Text(w => w.nextRankPointsText), Text(w => w.previousRankPointsText)));
    }

    /// <summary>
    /// Must run on the server, whose store it writes. Sea_Wolves has 9000 + 1000 = 10000 experience
    /// over two members and is expected first; the session's own captain is alone in Lone, which
    /// makes that row the highlighted one.
    /// </summary>
    static void SeedFleets()
    {
        var db = Zav.Game.Database.Database.singleton!.connection!;
        db.Insert(new characters { name = "Kurt1", account = "acc-kurt1", classname = "Player", playerId = 515101, experience = 9000 });
        db.Insert(new characters { name = "Kurt2", account = "acc-kurt2", classname = "Player", playerId = 515102, experience = 1000 });
        db.Insert(new guild_info { name = "Sea_Wolves", abbreviation = "SW", guildId = 5151 });
        db.Insert(new guild_info { name = "Lone", abbreviation = "", guildId = 5152 });
        db.Insert(new character_guild { character = "Kurt1", guild = "Sea_Wolves", rank = 3 });
        db.Insert(new character_guild { character = "Kurt2", guild = "Sea_Wolves" });
        db.Insert(new character_guild { character = HudSession.Account, guild = "Lone", rank = 3 });
    }

    UIRankingRowDetailed[] Rows() => session.OnClient(() =>
        Window.contentArea!.GetComponentsInChildren<UIRankingRowDetailed>().Where(r => r.SceneObject.ActiveSelf).ToArray());

    /// <summary>
    /// Gives null when no status text is showing, so it serves both as a check for presence and as
    /// a way to the text.
    /// </summary>
    TextLabel? Status() => session.OnClient(() => Window.contentArea!.GetComponentsInChildren<TextLabel>()
        .FirstOrDefault(t => t.SceneObject.Name == UIRankingPanel.GuildStatusName && t.SceneObject.ActiveSelf));

    [Fact]
    public void The_fleet_page_lists_the_servers_fleets_keeps_them_a_minute_and_shows_its_waits()
    {
        session.OnServer(() =>
        {
            SeedFleets();
            // The ship is already at sea, so its live fleet is set along with the stored row; the
            // wait below lets this reach the client before the page looks for the own fleet.
            session.ServerShip!.guild!.guild = Guild.Create("Lone", "", 5152, HudSession.Account, 1);
        });
        Assert.True(session.Client.StepUntil(() => session.OnClient(() => session.Ship.guild!.InGuild)));
        Open(Page.Guild);
        Assert.True(session.Client.StepUntil(() => Rows().Length == 2), "the fleets did not arrive");
        Assert.Equal(1, FleetRequests);
        var rows = session.OnClient(() => Rows().Select(r => (r.nameText!.Text, r.backgroundImage!.Color, r.profileButton!.SceneObject.ActiveSelf, r.nameText.RichText)).ToArray());
        Assert.Equal([
            ("[SW] Sea_Wolves  " + LocalizationManager.Get(UIRankingPanel.GuildMembersKey, 2), UIRankingRow.PlainBackground, false, false),
            ("Lone  " + LocalizationManager.Get(UIRankingPanel.GuildMembersKey, 1), UIRankingRow.HighlightBackground, false, false),
        ], rows);

        session.OnClient(() => Window.SetCategory(Page.RankPoint));
        session.Client.Frame();
        session.OnClient(() => Window.SetCategory(Page.Guild));
        // Read without a frame in between: the kept list has to be back at once.
        Assert.Equal(2, Rows().Length);
        // 50 s stay inside the minute and send nothing; the 11 s below bring the total to 61 s,
        // and the open page asks a second time by itself.
        session.Client.StepFor(50);
        session.AwaitCommands();
        Assert.Equal(1, FleetRequests);
        session.Client.StepFor(11);
        session.AwaitCommands();
        Assert.Equal(2, FleetRequests);

        // Hands the client a refusal without a list; the rows give way to the status text in its
        // own colour.
        session.OnClient(() => Requests.TargetGuildRankingResult(null, PlayerRankingRequest.GuildRankingCooldown));
        Assert.Equal((Key("ui_rank_guild_cooldown"), UIRankingPanel.GuildStatusColor), session.OnClient(() => (Status()!.Text, Status()!.Color)));
        // After 9 s the refusal is still shown; 1.5 s more make 10.5 s and pass the ten-second
        // wait.
        session.Client.StepFor(9);
        Assert.NotNull(Status());
        // Asked again 10 s later; the request component still holds the minute-old list and answers itself.
        session.Client.StepFor(1.5);
        session.AwaitCommands();
        // The rows are back while the count is still 2, so the list came from the request
        // component's cache and not from the server.
        Assert.Equal((2, 2), (Rows().Length, FleetRequests));

        // The server stays silent: the page gives up after 10 s.
        session.OnClient(() => { Requests.guildRankingCache = null; Window.nextGuildRankingRequest = 0; });
        // The cache and the waiting time were cleared just before, so the page has to ask the
        // server now, and the hub swallows what it sends.
        session.Hub.Drop = _ => true;
        session.Client.Frame(2);
        session.Client.StepFor(10.5);
        Assert.Equal(Key(UIRankingPanel.GuildUnavailableKey), session.OnClient(() => Status()?.Text));
        session.Hub.Drop = null;
        // The dropped command never arrives: from here on the waits count frames, not sent commands.

        session.OnClient(() => Requests.TargetGuildRankingResult([], ""));
        // An empty list is a valid answer and has its own text, different from the one for a
        // silent server.
        Assert.Equal(Key(UIRankingPanel.GuildEmptyKey), session.OnClient(() => Status()?.Text));
        // Taken anew as a baseline, because the lost request never entered the count.
        var asked = FleetRequests;
        // An empty answer is kept for a minute as well: 58 s send nothing, and 3 s more, 61 s in
        // all, bring one request.
        session.Client.StepFor(58);
        session.Client.Frame(3);
        Assert.Equal(asked, FleetRequests);
        session.Client.StepFor(3);
        session.Client.Frame(3);
        Assert.Equal(asked + 1, FleetRequests);
    }

    [Fact]
    public void A_detailed_rows_profile_button_shows_its_captain_only_once_it_holds_him()
    {
        // Starts on a page other than the profile page, so a change of category can only come from
        // the button.
        Open(Page.GlobalExp);
        var row = session.OnClient(() =>
        {
            var copy = EngineObject.Instantiate(Window.detailedRowPrefab!, Window.contentArea);
            copy.SceneObject.SetActive(true);
            return copy;
        });
        // The copy has no captain yet, so the click must leave the page as it is.
        session.OnClient(() => row.profileButton!.OnClick.Invoke());
        Assert.Equal(Page.GlobalExp, Window.currentCategory);
        // From here the row holds a captain, and the same click opens his profile using the name
        // given here.
        session.OnClient(() => row.SetInfo(new RankingInfo { playerName = "Rakip", playerId = 777123, level = 4 }));
        session.OnClient(() => row.profileButton!.OnClick.Invoke());
        session.Client.Frame(2);
        Assert.Equal(Page.Profile, Window.currentCategory);
        Assert.Equal("Rakip", session.OnClient(() => UIGeneralSettingsWindow.singleton!.usernameText!.Text));
        // The profile panel must be visible through all its parents, not merely switched on
        // itself.
        Assert.True(session.OnClient(() => UIGeneralSettingsWindow.singleton!.panel!.ActiveInHierarchy));
    }
}
