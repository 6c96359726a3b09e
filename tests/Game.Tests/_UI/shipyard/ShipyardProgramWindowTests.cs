/*
 * Plays the whole path of a shipyard purchase with real client rigs against a separate server
 * process and its database file. A newcomer signs in, the server is stopped so that points and a
 * ship can be written into its store, and the client reconnects. A second client then watches
 * while the first reads both tabs and claims Ship2. A last restart without an edit shows that the
 * ship was saved. Restart returns the new process each time, and the caller must keep it so that
 * the final block disposes the running one.
 */
using SQLite;
using Zav.Engine.Networking;
using Zav.Game.Database;
using Zav.Game.Model;
using Zav.Game.Players;
using Zav.Game.Tests.Client;
using Zav.Game.Tests.Hud;
using Zav.Game.Tests.Rendering;
using Zav.Game.UI;
using static Zav.Game.Tests.Client.SignInSteps;

namespace Zav.Game.Tests.Shipyard;

/// <summary>
/// The shipyard under Xvfb against the `--server` program and its SQLite file: a captain whose
/// stored row holds 1 500 ship points and a Kraken Hunter opens it from the bar, reads the elite
/// tab (Ship3 to Ship5 out of reach, Ship1 chosen, the strip at Ship2 and "1.500 / 3.000") and the
/// special tab, claims and equips Ship2, is seen sailing it by a second captain, and still holds
/// and sails it after the program was stopped and started again; kept as "shipyard-*.png".
/// </summary>
[Collection(ClientWindowCollection.Name)]
public sealed class ShipyardProgramWindowTests : IDisposable
{
    const string Captain = "Tersaneci";
    const string Watcher = "Gozcu";
    /// <summary>
    /// A new folder for each instance, so runs never share a database; Dispose removes it if it was
    /// ever made.
    /// </summary>
    readonly string root = Path.Combine(Path.GetTempPath(), "zav-shipyard-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
    }

    [DisplayFact]
    public void A_captain_with_1500_ship_points_claims_and_sails_Ship2_seen_by_another_captain_and_kept_over_a_restart()
    {
        var data = Path.Combine(root, "data");
        var server = new ServerProcess(data);
        // The port is kept for the restarts, because the client reconnects to the address it first
        // used.
        var port = server.Port;
        try
        {
            using var client = ReconnectAtSeaTests.ClientOf(port, SeaViewWindowTests.OpenWindow);
            SailOutAsNewcomer(client, Captain, ReconnectAtSeaTests.Password);
            // The captain must have signed in once before this, as the edit updates a stored row
            // and does not create one.
            server = Restart(client, server, data, port, GiveShipPointsAndKrakenHunter);
            var yard = client.OnWorld(() => client.Hud!.Canvas.SceneObject.GetComponent<UINewShipSelectionPanel>()!);

            using var watcher = ReconnectAtSeaTests.ClientOf(port);
            void StepCaptain() => client.Frame();
            // While the watcher signs in, each of its steps also steps the captain's client, which
            // would otherwise stand still. The hook is taken off before the opposite one goes on
            // below, since two clients stepping each other could go round without end.
            watcher.Stepped += StepCaptain;
            SailOutAsNewcomer(watcher, Watcher, ReconnectAtSeaTests.Password);
            watcher.Stepped -= StepCaptain;
            void StepWatcher() => watcher.Frame();
            client.Stepped += StepWatcher;

            client.Click(client.Hud!.Shortcuts.shipSectionButton!);
            // The window fills over several frames; strip, five cards and the chosen info ship
            // must all be there before anything is read.
            Assert.True(client.StepUntil(() => client.OnWorld(() => yard.eliteStrip != null && yard.slots.Length == 5 && yard.infoShip != null)));
            client.Frame(2);
            AssertEliteTab(client, yard);
            client.Shot("shipyard-01-elite-tab.png");

            client.Click(yard.specialShipsTabButton!);
            Assert.Equal(["Kraken Hunter"], client.OnWorld(() => yard.currentDisplayShips.Select(s => s!.name).ToArray()));
            // The cards are read again after each change of tab; index 0 is now the special ship
            // and no longer Ship1.
            client.Click(client.OnWorld(() => yard.slots[0].shipImage!));
            Assert.Equal("Kraken Hunter", client.OnWorld(() => yard.specShipName!.Text));
            client.Shot("shipyard-02-special-tab.png");

            client.Click(yard.eliteShipsTabButton!);
            client.Click(client.OnWorld(() => yard.slots[1].shipImage!));
            Assert.True(client.OnWorld(() => yard.confirmSelectionButton!.Interactable));
            // Taken just before the confirm, so that only the commands it causes are counted.
            var sent = Sent(client, nameof(CommandMessage));
            client.Click(yard.confirmSelectionButton!);
            Assert.True(client.StepUntil(() => client.OnWorld(() => Player.localPlayer!.playerEquipment!.equipedShipName) == "Ship2"), string.Join("\n", client.Lines));
            // The claim, then the equip and the use of the claimed item.
            Assert.Equal(sent + 3, Sent(client, nameof(CommandMessage)));
            // Read from the watcher's own world, which moves on because the captain's steps still
            // drive it.
            Assert.True(client.StepUntil(() => SailedBy(watcher, Captain) == "Ship2"), "the other captain did not see Ship2");
            client.Stepped -= StepWatcher;

            // No edit this time: Ship2 can only come back from what the server itself saved.
            server = Restart(client, server, data, port, null);
            Assert.True(client.StepUntil(() => client.OnWorld(() => Player.localPlayer!.playerEquipment!.equipedShipName) == "Ship2"), "Ship2 was not sailed after the restart");
            Assert.True(client.OnWorld(() => UINewShipSelectionPanel.PlayerOwnsShip(Player.localPlayer, ShipyardStandIn.Ship("Ship2"))));
            client.Click(client.Hud!.Shortcuts.shipSectionButton!);
            Assert.True(client.StepUntil(() => client.OnWorld(() => yard.infoShip?.name == "Ship2" && yard.slots.Length == 5)));
            client.Frame(2);
            // The second card of the elite tab is Ship2, and its last drawn state must be the
            // chosen one.
            Assert.Equal(UINewShipSelectionSlot.Chosen, client.OnWorld(() => yard.slots[1].previousOwnershipState));
            client.Shot("shipyard-03-ship2-after-restart.png");
        }
        finally
        {
            server.Dispose();
        }
    }

    static void AssertEliteTab(ClientScreenRig client, UINewShipSelectionPanel yard) => client.OnWorld(() =>
    {
        Assert.Equal(["Ship1", "Ship2", "Ship3", "Ship4", "Ship5"], yard.currentDisplayShips.Select(s => s!.name));
        // With 1500 points the first two ships are within reach, so the check starts at the third;
        // the padlock must be the shade's first child.
        foreach (var locked in yard.slots.Skip(2))
            Assert.True(locked.lockedShade!.SceneObject.ActiveSelf && locked.lockedShade.Transform.GetChild(0).SceneObject.Name == "GoldPadlock", locked.ship!.name);
        var ship1 = yard.slots[0];
        Assert.Equal((UINewShipSelectionSlot.Chosen, true, true), (ship1.previousOwnershipState, ship1.ownershipBand!.ActiveSelf, ship1.selectionFrame!.SceneObject.ActiveSelf));
        Assert.Equal(("Ship2", "1.500 / 3.000"), (yard.currentClassText!.Text, yard.shipPointText!.Text));
        // From Ship2 at 1000 to Ship3 at 3000 points: (1500 - 1000) / (3000 - 1000) = 0.25.
        Assert.Equal(0.25f, yard.shipPointBar!.FillAmount, 4);
        return 0;
    });

    /// <summary>
    /// Gives null while the watcher has no such player, or one without equipment, so a wait on it
    /// goes on instead of throwing.
    /// </summary>
    static string? SailedBy(ClientScreenRig watcher, string captain) => watcher.OnWorld(() =>
        watcher.World.Scene.FindObjectsOfType<Player>().FirstOrDefault(p => p.Name == captain)?.playerEquipment?.equipedShipName);

    static void GiveShipPointsAndKrakenHunter(SQLiteConnection store)
    {
        // Execute returns the number of rows changed; 1 proves that the captain's row was already
        // saved.
        Assert.Equal(1, store.Execute("UPDATE characters SET shipPoint = 1500 WHERE name = ?", Captain));
        var kraken = new Item(ShipyardStandIn.Ship("Kraken Hunter"));
        // Takes the highest unused slot from 0 to 59, so no stored item is overwritten: with 0, 1
        // and 2 in use it is 59. Max throws if none is free.
        var free = Enumerable.Range(0, 60).Except(store.Query<character_inventory>("SELECT * FROM character_inventory WHERE character = ?", Captain).Select(r => r.slot)).Max();
        store.Insert(new character_inventory { character = Captain, slot = free, name = "Kraken Hunter", amount = 1, durability = kraken.durability });
    }

    /// <summary>Stops the program as an operator does, edits its store, starts it again and waits until the captain is back at sea.</summary>
    static ServerProcess Restart(ClientScreenRig client, ServerProcess server, string data, int port, Action<SQLiteConnection>? edit)
    {
        Assert.Equal(0, server.Stop(TimeSpan.FromSeconds(30)));
        server.Dispose();
        // Lines from an earlier restart stay in the log, so the wait below looks for a count above
        // this one and not for any such line.
        var restored = client.Lines.Count(l => l == ReconnectAtSeaTests.RestoredLine);
        // Steps in real time because the server is another process; the client has to notice the
        // loss before the new server is started.
        Assert.True(client.StepInRealTimeUntil(() => client.Manager.reconnecting, 15), string.Join("\n", client.Lines));
        // The store is opened only after the program has stopped and is closed again before it
        // starts, so the edit is in the file when the server loads it.
        if (edit != null)
            using (var store = new SQLiteConnection(Path.Combine(data, "Database.sqlite"))) edit(store);
        using var restart = new ServerRestart(data, port);
        // The wait also ends when the client stops reconnecting, which avoids sitting out the 45
        // seconds; the check for being back at sea then decides.
        Assert.True(client.StepInRealTimeUntil(() => client.Lines.Count(l => l == ReconnectAtSeaTests.RestoredLine) > restored || !client.Manager.reconnecting, 45),
            string.Join("\n", client.Lines));
        var next = restart.Join();
        ReconnectAtSeaTests.AssertBackAtSea(client, Captain);
        Assert.True(client.StepUntil(() => !client.Scene.Loading.IsVisible, 45), "the loading screen stayed");
        return next;
    }
}
