/*
 * Follows fleet data from the database file to the windows and back through the server. The first
 * server run creates the captain and the database; it must have ended before GiveFleetAndIsland
 * writes its rows, and the second run then reads them. From there the client clicks and steps
 * until the answer arrives, since the server is a separate process and nothing is there at once.
 * The amounts expected later follow from those rows: 50000 less 20000 leaves 30000, and the tax
 * rate goes from 5 to 8.
 */
using SQLite;
using Zav.Game.Database;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using Zav.Game.Tests.Client;
using Zav.Game.Tests.Hud;
using Zav.Game.Tests.Rendering;
using Zav.Game.Tests.Windows;
using Zav.Game.UI;
using static Zav.Game.Tests.Client.SignInSteps;

namespace Zav.Game.Tests.Fleet;

/// <summary>
/// The islands page under Xvfb against the `--server` program: the captain signs up, the server
/// stops, its SQLite file is given his fleet owning the starter island with 50.000 in the
/// treasury, and a second start serves it. The leader raises tower 1 from his card, confirmed at
/// the values shown, and sees the server's notice, the treasury 20.000 lower and the countdown,
/// then the tower's line in the news, and sets the tax rate to 8 %.
/// Kept as "fleet-islands-server-*.png".
/// </summary>
[Collection(ClientWindowCollection.Name)]
public sealed class FleetIslandsProgramTests : IDisposable
{
    const string Captain = "Amiral";
    const string FleetName = "Sea_Wolves";
    /// <summary>
    /// The same id and name go into the fleet, island and treasury rows; they are what ties the
    /// three together.
    /// </summary>
    const int FleetId = 4242;
    /// <summary>
    /// A new Guid for each instance keeps a run from finding the database of an earlier one.
    /// </summary>
    readonly string root = Path.Combine(Path.GetTempPath(), "zav-fleet-islands-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The servers and clients are using variables of the test, so they are disposed before this
    /// runs. The check is needed because deleting a missing directory throws, which would hide an
    /// earlier failure.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
    }

    /// <summary>The fleet, its leader, the island and the treasury, written while no server holds the file.</summary>
    void GiveFleetAndIsland(string dataDir)
    {
        // Disposed when the method ends, so the connection is closed before the second server
        // opens the file.
        using var store = new SQLiteConnection(Path.Combine(dataDir, "Database.sqlite"));
        store.Insert(new guild_info { name = FleetName, abbreviation = "SW", notice = "", guildId = FleetId });
        store.InsertOrReplace(new character_guild { character = Captain, guild = FleetName, rank = (int)GuildRank.Master });
        // The two lists carry one value for each tower slot, so their length must follow
        // FleetIslandsView.Slots: all towers stand at level 1 with 12000 health.
        store.InsertOrReplace(new island_ownership
        {
            islandName = FleetIslandsView.Island,
            ownerGuildId = FleetId,
            ownerGuildName = FleetName,
            towerLevel = 1,
            towerLevelsCsv = string.Join(",", Enumerable.Repeat(1, FleetIslandsView.Slots)),
            towerHealthsCsv = string.Join(",", Enumerable.Repeat(12000, FleetIslandsView.Slots)),
            takenDate = "2026-03-01 12:00:00",
        });
        store.InsertOrReplace(new GuildTreasuryRecord { guildName = FleetName, guildId = FleetId, fundId = Guid.NewGuid().ToString("N"), balance = 50000, taxPercent = 5 });
    }

    [DisplayFact]
    public void The_leader_raises_a_tower_of_the_starter_island_paid_from_the_treasury_at_the_values_shown()
    {
        var dataDir = Path.Combine(root, "data");
        using (var first = new ServerProcess(dataDir))
        {
            // The newcomer's client is disposed before the server is asked to stop. The exit code
            // 0 shows that the server ended in good order, leaving the file free for the rows
            // below.
            using (var newcomer = ReconnectAtSeaTests.ClientOf(first.Port))
                SailOutAsNewcomer(newcomer, Captain, ReconnectAtSeaTests.Password);
            Assert.Equal(0, first.Stop(TimeSpan.FromSeconds(60)));
        }
        GiveFleetAndIsland(dataDir);
        // Declared before the client, so it is disposed after it and the client leaves while the
        // server still runs.
        using var server = new ServerProcess(dataDir);
        using var client = ReconnectAtSeaTests.ClientOf(server.Port, SeaViewWindowTests.OpenWindow);
        SignIn(client, Captain, ReconnectAtSeaTests.Password, remember: false);
        Assert.True(client.StepUntil(() => LocalShip(client) != null && !client.Scene.Loading.IsVisible, 45), string.Join("\n", client.Lines));
        var view = new FleetWindowsView(client);
        // Waited for separately, because the ship can be in the scene before its fleet has
        // arrived.
        Assert.True(client.StepUntil(() => view.On(() => view.Fleet.InGuild)), "the fleet did not come with the captain");

        client.Click(client.Hud!.Shortcuts.guildButton!);
        client.Frame(2);
        var panel = view.Panel;
        client.Click(panel.islandButton!);
        // Islands and treasury are both awaited, as the rows and the upgrade below need them;
        // 50000 is the balance written to the file.
        Assert.True(client.StepUntil(() => view.On(() => view.Fleet.syncGuildIslands.Length == 1 && view.Fleet.TreasuryLoaded && view.Fleet.TreasuryGold == 50000)),
            "the islands and the treasury were not answered");
        client.Frame(2);
        var row = Assert.Single(view.Rows<UIGuildIslandRow>(panel.islandContent));
        Assert.Equal((FleetIslandsView.Island, "2026-03-01 12:00:00"), (view.Text(row.nameText), view.Text(row.takenText)));
        var tiles = view.Rows<UIGuildIslandTowerMini>(row.towersContent);
        // Level 1 is shown as the numeral "I", and a fill whose right anchor is at 1 means that
        // 12000 counts as full health.
        Assert.Equal(Enumerable.Repeat("I", FleetIslandsView.Slots), tiles.Select(t => view.Text(t.levelText)));
        Assert.All(tiles, t => Assert.Equal(1f, view.On(() => t.healthFill!.RectTransform.AnchorMax.X)));
        client.Shot("fleet-islands-server-01-page.png");

        client.Click(row.manageButton!);
        client.Frame(2);
        Assert.Equal((UINewGuildPanel.TowerText("tower_upgrade"), true), (view.Label(panel.changeTowerButton!), view.Enabled(panel.changeTowerButton)));
        client.Shot("fleet-islands-server-02-card.png");

        client.Click(panel.changeTowerButton!);
        var dialog = view.On(() => UIConfirmation.singleton!);
        // The message is a key with its values divided by bars: the island, tower 1, from level 1
        // to level 2, 15 minutes, and a cost of 20.000, where the dot separates thousands.
        Assert.Equal("LOC:tower_upgrade_confirm|" + FleetIslandsView.Island + "|1|1|2|00:15:00|20.000", view.On(() => dialog.localizedMessage));
        client.Shot("fleet-islands-server-03-confirm.png");
        client.Click(view.On(() => dialog.confirmButton!));

        // Both the expected notice and the shown ones are translated before comparing, so the
        // match does not depend on the language or on whether a message is still a key.
        var started = view.On(() => LocalizationManager.TranslateVisibleText("LOC:tower_upgrade_started"));
        Assert.True(client.StepUntil(() => view.On(() => UINotificationText.singleton!.activeMessages.Any(m => LocalizationManager.TranslateVisibleText(m.text) == started))),
            "the server's notice did not show");
        Assert.True(client.StepUntil(() => view.On(() => view.Fleet.TreasuryGold == 30000)), "the treasury was not 20.000 lower");
        // Just the beginning of the caption is compared: the text is built with an empty time and
        // trimmed, because the time left keeps changing.
        Assert.True(client.StepUntil(() => view.Label(panel.changeTowerButton!).StartsWith(UINewGuildPanel.TowerText("tower_upgrading", "").TrimEnd())),
            "the card did not show the upgrade running");
        // Any change of the caption counts as the countdown moving, so the exact time left does
        // not matter.
        var before = view.Label(panel.changeTowerButton!);
        Assert.True(client.StepInRealTimeUntil(() => view.Label(panel.changeTowerButton!) != before, 10), "the upgrade did not count down");
        client.Shot("fleet-islands-server-04-upgrading.png");

        client.Click(panel.adminCloseButton!);
        client.Click(panel.mainButton!);
        var news = view.On(() => panel.panel!.GetComponent<UIGuildNews>()!);
        Assert.True(client.StepUntil(() => view.On(() => news.newsContent!.ChildCount) > 0), "no news line arrived");
        client.Shot("fleet-islands-server-05-news.png");

        var treasury = view.On(() => panel.panel!.GetComponent<UIGuildTreasury>()!);
        client.Click(treasury.openButton!);
        client.Frame(2);
        Assert.Equal(("30.000 ALTIN", "Günlük vergi: %5 · En fazla %10"), (view.Text(treasury.balanceText), view.Text(treasury.currentRateText)));
        client.Type(treasury.taxInput!, "8");
        client.Click(treasury.saveButton!);
        // Read straight after the click with no further wait, while the answer is still
        // outstanding.
        Assert.Equal(UIGuildTreasury.SavingText, view.Text(treasury.statusText));
        // The status leaving the saving text would not prove that the rate was accepted, so the
        // fleet's own rate must also have become 8.
        Assert.True(client.StepUntil(() => view.Text(treasury.statusText) != UIGuildTreasury.SavingText && view.On(() => view.Fleet.TreasuryTaxPercent) == 8),
            "the server's answer to the new rate did not come, or the treasury was not asked again");
        Assert.True(client.StepUntil(() => view.Text(treasury.currentRateText) == "Günlük vergi: %8 · En fazla %10"));
        client.Shot("fleet-islands-server-06-treasury.png");
    }
}
