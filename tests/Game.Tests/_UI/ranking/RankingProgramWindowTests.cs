/*
 * Runs the server as its own process and a client with an open window, and checks the ranking
 * window from key press to drawn text. A first server run creates the captain and stops, the
 * SQLite file is then seeded directly, and a second run serves the seeded store. Seeding returns
 * the two neighbouring scores, which are later compared with the thresholds the client shows. The
 * test then walks through one window in a fixed order, each step starting from the open or closed
 * state the step before left behind.
 */
using SQLite;
using Zav.Engine.Core;
using Zav.Engine.Input;
using Zav.Engine.UI;
using Zav.Game.Database;
using Zav.Game.Model.Localization;
using Zav.Game.Players;
using Zav.Game.Social;
using Zav.Game.Tests.Client;
using Zav.Game.Tests.Hud;
using Zav.Game.Tests.Rendering;
using Zav.Game.UI;
using static Zav.Game.Tests.Client.SignInSteps;

namespace Zav.Game.Tests.Ranking;

/// <summary>
/// The ranking window under Xvfb against the `--server` program, over a store seeded with twenty
/// captains of family 1 (the own one fifth from the bottom, so at tier 5) and two fleets: L opens
/// the rank-points page, the server's thresholds arrive, the fleet tab lists the fleets, the bar's
/// button toggles the window and a profile asked from a chat line opens the profile page. Kept as
/// "ranking-*.png".
/// </summary>
[Collection(ClientWindowCollection.Name)]
public sealed class RankingProgramWindowTests : IDisposable
{
    const string Captain = "Siralamaci";
    const int Family = 1;
    /// <summary>
    /// The Guid gives each instance its own folder, so no run meets the store of another.
    /// </summary>
    readonly string root = Path.Combine(Path.GetTempPath(), "zav-ranking-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Runs after the test method has ended, when its using declarations have already disposed the
    /// client and then the server, so the store is no longer in use. The folder may not exist if
    /// the test stopped early.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
    }

    /// <summary>
    /// Class, health, mana and position come from the captain's own row; only the three values that
    /// RankingSnapshot.Score takes differ by design.
    /// </summary>
    static characters Rival(int index, characters model, long experience, int shipPoint, int level) => new()
    {
        name = $"Rakip{index:00}", account = $"acc-rakip{index:00}", classname = model.classname, playerId = 900100 + index, familyNumber = Family,
        level = level, experience = experience, shipPoint = shipPoint, health = model.health, mana = model.mana, x = model.x, y = model.y, z = model.z,
    };

    /// <summary>Fifteen rivals above the own captain, four below; Sea_Wolves holds the two strongest, Kraken the own captain alone.</summary>
    static (double tier6Lowest, double tier4Highest) Seed(string store)
    {
        // Opens the store file directly, so it has to run while no server is using it.
        using var db = new SQLiteConnection(store);
        var own = db.Table<characters>().Single(c => c.name == Captain);
        // The captain must share the rivals' family, because the thresholds are asked for per tier
        // and family.
        own.familyNumber = Family;
        own.level = 5;
        own.shipPoint = 3000;
        db.Update(own);
        // The list runs from strongest to weakest: Rakip01 to Rakip15 have 1,990,000 down to
        // 1,850,000 experience at level 10, Rakip16 to Rakip19 have 1600, 1200, 800 and 400 at
        // level 1. The captain's score has to fall between the two groups.
        var rivals = Enumerable.Range(1, 15).Select(i => Rival(i, own, 2_000_000 - i * 10_000, 100, 10))
            .Concat(Enumerable.Range(16, 4).Select(i => Rival(i, own, 400 * (20 - i), 0, 1))).ToList();
        db.InsertAll(rivals);
        db.Insert(new guild_info { name = "Sea_Wolves", abbreviation = "SW", guildId = 4101 });
        // Without an abbreviation the fleet's row is expected to show its name with no bracketed
        // tag.
        db.Insert(new guild_info { name = "Kraken", abbreviation = "", guildId = 4102 });
        db.Insert(new character_guild { character = "Rakip01", guild = "Sea_Wolves", rank = 3 });
        db.Insert(new character_guild { character = "Rakip02", guild = "Sea_Wolves", rank = 0 });
        db.Insert(new character_guild { character = Captain, guild = "Kraken", rank = 3 });
        static double Score(characters c) => RankingSnapshot.Score(c.experience, c.shipPoint, c.level);
        // Index 14 is Rakip15, the captain's neighbour above, and index 15 is Rakip16, the
        // neighbour below. Changing the order or size of either group moves these two.
        return (Score(rivals[14]), Score(rivals[15]));
    }

    [DisplayFact]
    public void L_opens_the_tier_page_with_the_servers_thresholds_the_fleet_tab_lists_the_fleets_and_a_chat_line_opens_a_profile()
    {
        var data = Path.Combine(root, "data");
        var (tier6Lowest, tier4Highest) = (0.0, 0.0);
        // The callback fills the two scores while SeededAndSignedIn is still running, so they are
        // set before the client is used.
        var (server, client) = SeededAndSignedIn(data, Captain, store => (tier6Lowest, tier4Highest) = Seed(store));
        using var _ = server;
        using var __ = client;
        var keys = client.OnWorld(() => (SimulatedInput)(InputState.Current.Source = new SimulatedInput()));
        var window = client.OnWorld(() => UIRankingPanel.singleton!);
        string Text(Func<UIRankingPanel, TextLabel?> label) => client.OnWorld(() => label(window)!.Text);
        bool Open() => client.OnWorld(() => window.panel!.ActiveSelf);
        // Press and release get a frame each, so that two taps in a row count as two presses.
        void Tap(KeyCode key)
        {
            keys.Press(key);
            client.Frame();
            keys.Release(key);
            client.Frame();
        }

        Tap(KeyCode.L);
        Assert.True(Open(), "L did not open the ranking window");
        Assert.Equal(UIRankingPanel.RankingCategory.RankPoint, window.currentCategory);
        // The label holds NoThreshold until the server answers, so the wait must come before the
        // points are compared.
        Assert.True(client.StepUntil(() => Text(w => w.nextRankPointsText) != UIRankingPanel.NoThreshold), "no competitor answer came");
        var family = client.OnWorld(() => PirateFamilyData.Find(Family)!.familyName);
        Assert.Equal(LocalizationManager.Get(UIRankingPanel.TitleRankPointsKey) + " - " + family, Text(w => w.categoryTitleText));
        // At tier 5 the previous labels show tier 4 and the next labels tier 6.
        Assert.Equal((Rank(5), Rank(4), Rank(6)), (Text(w => w.currentRankText), Text(w => w.previousRankText), Text(w => w.nextRankText)));
        Assert.Equal((TierName(5), TierName(4), TierName(6)), (Text(w => w.currentRankNameText), Text(w => w.previousRankNameText), Text(w => w.nextRankNameText)));
        Assert.True(client.OnWorld(() => window.currentRankIcon!.Enabled && window.previousRankIcon!.Enabled && window.nextRankIcon!.Enabled && window.familyIcon!.Enabled));
        // The tier above shows its lowest score, the mark to reach; the tier below shows its
        // highest, the mark to stay ahead of.
        Assert.Equal(LocalizationManager.Get(UIRankingPanel.PointsKey, tier6Lowest), Text(w => w.nextRankPointsText));
        Assert.Equal(LocalizationManager.Get(UIRankingPanel.PointsKey, tier4Highest), Text(w => w.previousRankPointsText));
        var score = client.OnWorld(() => Player.localPlayer!.GetComponent<PlayerRanked>()!.CalculateScore());
        Assert.Equal(LocalizationManager.Get(UIRankingPanel.CurrentPointsKey, score), Text(w => w.currentPointsText));
        Assert.Equal(family, Text(w => w.familyNameText));
        client.Frame(2);
        client.Shot("ranking-01-rank-points.png");

        client.Click(window.guildRankingButton!);
        Assert.True(client.StepUntil(() => client.OnWorld(() => Rows(window).Length) == 2), "the fleets did not arrive");
        var rows = client.OnWorld(() => Rows(window).Select(r => (r.nameText!.Text, r.backgroundImage!.Color, r.profileButton!.SceneObject.ActiveSelf)).ToArray());
        // Fleet rows hide the profile button, and only the captain's own fleet, Kraken, has the
        // highlighted background.
        Assert.Equal(("[SW] Sea_Wolves  " + LocalizationManager.Get(UIRankingPanel.GuildMembersKey, 2), UIRankingRow.PlainBackground, false), rows[0]);
        Assert.Equal(("Kraken  " + LocalizationManager.Get(UIRankingPanel.GuildMembersKey, 1), UIRankingRow.HighlightBackground, false), rows[1]);
        Assert.Equal(LocalizationManager.Get(UIRankingPanel.TitleGuildKey), Text(w => w.categoryTitleText));
        client.Frame(2);
        client.Shot("ranking-02-fleets.png");

        // The click puts the focus in the chat input, so the L that follows is typing and must
        // leave the open window alone. Clearing the selection gives the key back, and the next L
        // closes the window.
        client.Click(client.Hud!.Chat.messageInput!);
        Tap(KeyCode.L);
        Assert.True(Open(), "L reached the window while typing");
        client.OnWorld(() => { client.Ui.Events.SetSelected(null); return 0; });
        Tap(KeyCode.L);
        Assert.False(Open(), "L did not close the window");

        var bar = client.Hud.Shortcuts;
        InventoryButtonSteps.OpenInventory(client);
        Assert.True(client.StepUntil(() => client.OnWorld(() => bar.inventoryPanel!.ActiveSelf)));
        client.Click(bar.rankingButton!);
        client.Frame();
        // Opening the ranking from the bar must also close the inventory that was open a moment
        // before.
        Assert.True(Open() && !client.OnWorld(() => bar.inventoryPanel!.ActiveSelf), "the bar's button did not open the window alone");
        client.Click(bar.rankingButton!);
        client.Frame();
        Assert.False(Open(), "the bar's button did not close the window");

        var chat = client.Hud.Chat;
        client.OnWorld(() =>
        {
            // The menu is raised for a made-up message from Rakip03, so no chat has to travel. The
            // window is closed at this point, which means only the profile answer can open it.
            UIChatModeration.ShowMessageMenu(chat, new ChatMessage("Rakip03", "", "12:00", "", "selam", "", null, false));
            return 0;
        });
        client.Frame();
        client.Click(client.OnWorld(() => UIChatModeration.menu!.Transform.Find("chat_view_profile")!.SceneObject.GetComponent<Button>()!));
        var profile = client.OnWorld(() => UIGeneralSettingsWindow.singleton!);
        // ActiveInHierarchy also requires the parents to be active, so a profile panel inside a
        // closed window would not pass.
        Assert.True(client.StepUntil(() => Open() && client.OnWorld(() => profile.panel!.ActiveInHierarchy && profile.usernameText!.Text == "Rakip03")),
            "the chat's profile answer did not open the profile page");
        Assert.Equal(UIRankingPanel.RankingCategory.Profile, window.currentCategory);
        client.Frame(2);
        client.Shot("ranking-03-profile-page.png");
    }

    /// <summary>
    /// A captain made as a newcomer, the store seeded while the server is down, then the server
    /// again and the captain signed in at sea under a window.
    /// </summary>
    internal static (ServerProcess server, ClientScreenRig client) SeededAndSignedIn(string data, string captain, Action<string> seed)
    {
        // The first run exists only to let the game create the captain's account and row, which
        // the seeding then finds by name.
        using (var first = new ServerProcess(data))
        {
            using (var newcomer = ReconnectAtSeaTests.ClientOf(first.Port)) SailOutAsNewcomer(newcomer, captain, ReconnectAtSeaTests.Password);
            // The exit code is checked before seeding, since the file may only be edited once the
            // server has ended in good order.
            Assert.Equal(0, first.Stop(TimeSpan.FromSeconds(60)));
        }
        seed(Path.Combine(data, "Database.sqlite"));
        var server = new ServerProcess(data);
        var client = ReconnectAtSeaTests.ClientOf(server.Port, SeaViewWindowTests.OpenWindow);
        SignIn(client, captain, ReconnectAtSeaTests.Password, remember: false);
        // Waits until the ship exists and the loading screen is gone; on failure the client's log
        // becomes the message. The caller takes over both returned objects and has to dispose
        // them.
        Assert.True(client.StepUntil(() => LocalShip(client) != null && !client.Scene.Loading.IsVisible, 45), string.Join("\n", client.Lines));
        return (server, client);
    }

    static UIRankingRowDetailed[] Rows(UIRankingPanel window) =>
        window.contentArea!.GetComponentsInChildren<UIRankingRowDetailed>().Where(r => r.SceneObject.ActiveSelf).ToArray();

    static string Rank(int tier) => LocalizationManager.Get(UIRankingPanel.RankFormatKey, tier);

    /// <summary>
    /// Single throws unless exactly one tier has this number.
    /// </summary>
    static string TierName(int tier) => RankingSnapshot.RankDataList.Single(t => t.rankNumber == tier).rankName;
}
