/*
 * Starts a program that is host and client at once, so the test can write the server's fleet and
 * island records directly and read the result in the same process's window. It founds a fleet for
 * the local captain, gives it an island at tower level 1, opens the classic window by key and
 * compares the tile with the price list. Raising the level to the end of that list then checks the
 * top-level text.
 */
using Zav.Engine.Input;
using Zav.Game.Model.Localization;
using Zav.Game.Players;
using Zav.Game.Server;
using Zav.Game.Server.Client;
using Zav.Game.Social;
using Zav.Game.Tests.Client;
using Zav.Game.Tests.Hud;
using Zav.Game.Tests.Rendering;
using Zav.Game.UI;
using Zav.Game.Worlds;
using static Zav.Game.Tests.Client.SignInSteps;

namespace Zav.Game.Tests.Windows;

/// <summary>
/// The classic fleet window of a hosting program under Xvfb, where the island records carry their
/// owners: the tile of the fleet's island tower points to the fleet panel with the next price, and
/// at the top level reads "MAX LEVEL". Kept as "fleet-host-*.png".
/// </summary>
[Collection(ClientWindowCollection.Name)]
public sealed class FleetHostWindowTests
{
    [DisplayFact]
    public void The_classic_window_shows_the_own_islands_tower_level_and_its_next_price()
    {
        using var host = new ClientScreenRig(host: true, window: SeaViewWindowTests.OpenWindow, hud: true, environment: new Dictionary<string, string>
        {
            [GameWorlds.ServerPortVariable] = "0",
            [LoginCredentialVault.BusAddressVariable] = "",
        });
        SailOutAsNewcomer(host, "Adaci", "pw-ada");
        var view = new FleetWindowsView(host);
        var (island, costs) = view.On(() =>
        {
            var captain = Player.localPlayer!;
            Assert.True(GuildSystem.CreateGuildFor(captain, "Island_Fleet", "IF", 0));
            // The first island with a map is taken. Ownership is the fleet's guildId, so the fleet
            // must be founded before this line.
            var owned = IslandManager.singleton!.islands.First(i => i.islandMap != null);
            owned.currentOwnerGuildId = GuildSystem.guilds["Island_Fleet"].guildId;
            owned.currentTowerLevel = 1;
            return (owned, IslandManager.singleton.towerUpgradeCosts);
        });
        // The key is held for one frame and then released, so the window gets a single press.
        var keys = view.On(() => (SimulatedInput)(InputState.Current.Source = new SimulatedInput()));
        keys.Press(KeyCode.G);
        host.Frame();
        keys.Release(KeyCode.G);
        host.Frame(2);
        var classic = view.Classic;
        var tile = view.On(() => classic.islandTowerSlot!);
        Assert.True(view.Shown(classic.panel) && view.Shown(classic.islandControlPanel));
        Assert.Equal(("LVL1", LocalizationManager.Get(UIGuild.UseFleetPanelKey), "20000"), view.On(() => (tile.towerNameText!.Text, tile.upgradeText!.Text, tile.upgradeGoldText!.Text)));
        // The list is indexed by the present level: at level 1 the next step costs costs[1],
        // 20000.
        Assert.Equal(20000, costs[1]);
        Assert.False(view.Enabled(tile.slotButton));
        host.Shot("fleet-host-01-island-tile.png");

        // At level costs.Count the index is past the last entry, so the tile has no price left and
        // shows "-".
        view.On(() => island.currentTowerLevel = costs.Count);
        host.Frame();
        Assert.Equal(("LVL" + costs.Count, "MAX LEVEL", "-"), view.On(() => (tile.towerNameText!.Text, tile.upgradeText!.Text, tile.upgradeGoldText!.Text)));
        host.Shot("fleet-host-02-island-top-level.png");
    }
}
