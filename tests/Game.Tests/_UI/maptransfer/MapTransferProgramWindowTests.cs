/*
 * Plays map transfers through a real client window against the server run as a separate program.
 * The constructor starts the server, then the client on its port, and signs in a new captain,
 * whose row the later steps change. RestartWith kills the program, edits that row while nothing
 * else uses the database, starts the program again and waits until the client has its ship back.
 * The cases then press the key or click, and compare the commands sent, the log lines, the notices
 * and the label. Waits for the server run in real time, because it keeps its own clock.
 */
using System.Numerics;
using SQLite;
using Zav.Engine.Core;
using Zav.Engine.Input;
using Zav.Engine.Prefs;
using Zav.Engine.Rendering;
using Zav.Game.Database;
using Zav.Game.Model.Localization;
using Zav.Game.Players;
using Zav.Game.Server;
using Zav.Game.Server.Client;
using Zav.Game.Tests.Client;
using Zav.Game.Tests.Hud;
using Zav.Game.Tests.Rendering;
using Zav.Game.UI;
using Zav.Game.Worlds.Mapping;
using static Zav.Game.Tests.Client.SignInSteps;

namespace Zav.Game.Tests.MapTransfer;

/// <summary>
/// The map transfer button, the toast and the rulers in the client's window under Xvfb against the
/// `--server` program and its starter world, "MapTransfer" bound to Z in the preferences. What the
/// captain is (level, family, place) is written into the program's own "Database.sqlite" while the
/// program is down; the client's recovery window brings the captain back when it starts again.
/// Kept as "map-transfer-*.png".
/// </summary>
[Collection(ClientWindowCollection.Name)]
public sealed class MapTransferProgramWindowTests : IDisposable
{
    /// <summary>
    /// Both the name used to sign in and the key by which RestartWith finds the row.
    /// </summary>
    const string Captain = "Gecici";
    /// <summary>
    /// A fresh folder per run, so one run never meets the database of another.
    /// </summary>
    readonly string root = Path.Combine(Path.GetTempPath(), "zav-transfer-" + Guid.NewGuid().ToString("N"));
    readonly string data;
    /// <summary>
    /// Not readonly: RestartWith puts the new process here, so that Dispose ends the one that is
    /// running.
    /// </summary>
    ServerProcess server;
    readonly ClientScreenRig client;
    readonly SimulatedInput input;

    public MapTransferProgramWindowTests()
    {
        data = Path.Combine(root, "data");
        server = new ServerProcess(data);
        var preferences = Preferences.InMemory();
        // The binding goes into the preferences before the client is built, so it is read the way
        // a player's saved key would be.
        preferences.SetInt(InputManager.PreferencePrefix + UIMapTransferButton.Action, (int)KeyCode.Z);
        client = new ClientScreenRig(preferences, new Dictionary<string, string>
        {
            [GameWorlds.ServerPortVariable] = server.Port.ToString(),
            [LoginCredentialVault.BusAddressVariable] = "",
        }, world => TestWindows.Open(world, "zav map transfer test"), hud: true);
        input = client.OnWorld(() => (SimulatedInput)(InputState.Current.Source = new SimulatedInput()));
        // Signing in as a newcomer makes the program create the captain's row, which RestartWith
        // relies on.
        SailOutAsNewcomer(client, Captain, ReconnectAtSeaTests.Password);
    }

    public void Dispose()
    {
        // The client goes first and the server second; the folder is deleted last because the
        // server works in it.
        client.Dispose();
        server.Dispose();
        if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
    }

    UIMapTransferButton Transfer => client.OnWorld(() => World.Current.Scene.FindObjectsOfType<UIMapTransferButton>().Single());

    bool ButtonShown => client.OnWorld(() => Transfer.button!.SceneObject.ActiveInHierarchy);

    string ButtonLabel => client.OnWorld(() => Transfer.buttonLabel!.Text);

    MapManager Manager => client.OnWorld(() => Player.localPlayer!.mapManager!);

    List<string> Notices => client.OnWorld(() => client.Hud!.Notices.activeMessages.Select(m => m.text).ToList());

    const string ZoneEnteredLine = "[Map] OnColliderEnter: Setting collider state to true";

    /// <summary>
    /// Counts the client's log lines over the whole run, so the number goes on across restarts.
    /// </summary>
    int TransferCalls => client.Lines.Count(l => l.StartsWith("[UIMapTransferButton] CmdTransferMap called: ", StringComparison.Ordinal));

    static string L(string key, params object[] args) => LocalizationManager.Get(key, args);

    /// <summary>The program is killed, the captain's row changed, and the program started again on its port; the client takes the captain back.</summary>
    void RestartWith(Action<characters> change)
    {
        // Read before the kill, because the client will look for the server on this same port.
        var port = server.Port;
        server.Kill();
        // The client must have noticed the loss and begun to reconnect before the program returns;
        // otherwise the wait for its return could end at once.
        Assert.True(client.StepInRealTimeUntil(() => client.Manager.reconnecting, 15), string.Join("\n", client.Lines));
        // The connection is closed at the end of this block, before the program opens the database
        // again.
        using (var store = new SQLiteConnection(Path.Combine(data, "Database.sqlite")))
        {
            var row = store.Find<characters>(Captain)!;
            change(row);
            store.Update(row);
        }
        // Counted before the restart: after a second restart the first one's line is still in the
        // log, so only a rise in the number proves a new return.
        var restored = client.Lines.Count(l => l == ReconnectAtSeaTests.RestoredLine);
        using var restart = new ServerRestart(data, port);
        // Also ends when the client stops reconnecting, so that giving up does not cost the full
        // 60 seconds.
        Assert.True(client.StepInRealTimeUntil(() => client.Lines.Count(l => l == ReconnectAtSeaTests.RestoredLine) > restored || !client.Manager.reconnecting, 60), string.Join("\n", client.Lines));
        server = restart.Join();
        // The ship may exist while the loading screen still covers the HUD, so both are awaited.
        Assert.True(client.StepUntil(() => LocalShip(client) != null && !client.Scene.Loading.IsVisible, 30));
    }

    void PressTransferKey()
    {
        input.Press(KeyCode.Z);
        // The frame between press and release is the one in which the client sees the key go down.
        client.Frame();
        input.Release(KeyCode.Z);
    }

    [DisplayFact]
    public void A_level_one_ship_at_the_right_edge_is_told_the_level_and_at_level_three_the_key_takes_it_across()
    {
        // Just short of the right edge zone and at level 1, so the button is hidden until the ship
        // sails in.
        RestartWith(row => (row.x, row.z, row.level) = (228, 0, 1));
        Assert.Equal(MapLevelRules.StartMapName, client.OnWorld(() => Manager.currentMap?.Name));
        Assert.False(ButtonShown);
        // Orders the ship to x = 242, inside the edge zone, by a click on the sea as a player
        // would.
        SeaViewWindowTests.ClickAt(client, input, new Vector3(242, 0, 0));
        Assert.True(client.StepInRealTimeUntil(() => ButtonShown, 20), $"the ship is at {client.OnWorld(() => Player.localPlayer!.Transform.Position)}");
        Assert.Equal(L(UIMapTransferButton.LevelRequiredKey, 3), ButtonLabel);
        Assert.False(client.OnWorld(() => Transfer.button!.Interactable));
        // A hunter of the start waters that noticed the ship on her way keeps her in combat: she sinks it first.
        StartWatersHunters.BecomeIdle(client, input, "at the edge");
        client.Frame(5);

        // Other commands have been sent already, so the cases compare with this count and not with
        // zero.
        var sent = Sent(client, "CommandMessage");
        PressTransferKey();
        Assert.Equal([MapManager.LevelRequiredNotice + 3], Notices);
        // Gives a command sent late a second to show up before the count is compared.
        client.StepFor(1);
        Assert.Equal(sent, Sent(client, "CommandMessage"));
        Assert.Equal(0, TransferCalls);
        client.Shot("map-transfer-01-level-required.png");
        // With the second before, this is about 4.8 seconds after the key and the notice still
        // stands; 0.4 more makes 5.2 and it is gone.
        client.StepFor(3.8);
        Assert.NotEmpty(Notices);
        client.StepFor(0.4);
        Assert.Empty(Notices);

        // The ship now starts inside the zone, so the button has to appear without her sailing in.
        RestartWith(row => (row.x, row.z, row.level) = (242, 0, 3));
        Assert.True(client.StepInRealTimeUntil(() => ButtonShown, 20), "the edge zone was not reported after the restart");
        Assert.Equal(L(MapHudLayout.TransferLabelKey), ButtonLabel);
        Assert.True(client.OnWorld(() => Transfer.button!.Interactable));
        client.Frame(3);
        client.Shot("map-transfer-02-ready-to-cross.png");
        // Taken again, since signing in after the restart may have sent commands of its own.
        sent = Sent(client, "CommandMessage");
        PressTransferKey();
        Assert.Equal(sent + 1, Sent(client, "CommandMessage"));
        Assert.Equal(1, TransferCalls);
        var neighbour = client.OnWorld(() => World.Current.Scene.FindObjectsOfType<Map>().Single(m => m.Name == "Map 2-1").DisplayName);
        // Fetched before the crossing, so the checks after it read the toast at once.
        var toast = client.OnWorld(() => UIMapChangeNotification.singleton!);
        Assert.True(client.StepInRealTimeUntil(() => client.OnWorld(() => Manager.currentMap?.Name) == "Map 2-1", 15), string.Join("\n", client.Lines));
        Assert.True(client.OnWorld(() => toast.panel!.ActiveSelf));
        Assert.Equal(neighbour, client.OnWorld(() => toast.messageText!.Text));
        client.Frame();
        Assert.Equal(UIMapInfo.Prefix + neighbour, client.OnWorld(() => World.Current.Scene.FindObjectsOfType<UIMapInfo>().Single().mapText!.Text));
        Assert.DoesNotContain(client.Lines, l => l.Contains("UIMapChangeNotification not found to show", StringComparison.Ordinal));
        // The ship arrives inside the neighbour's own edge zone back to the start: the button counts the client's second down.
        // The client's clock moves only until its zone trigger has told the server; while the separate
        // program answers, it stands, so however late the answer the second has not run out.
        Assert.True(client.StepUntil(() => client.Lines.Any(l => l.StartsWith(ZoneEnteredLine, StringComparison.Ordinal) && l.EndsWith("Map: Map 2-1", StringComparison.Ordinal)), 5), "the arrival's edge zone was not entered");
        Assert.True(client.StepUntil(() => ButtonShown, 15, frameSeconds: 0), "the arrival's edge zone was not reported");
        Assert.Equal(L(UIMapTransferButton.CooldownKey) + L(UIMapTransferButton.SecondsKey, 1), ButtonLabel);
        Assert.False(client.OnWorld(() => Transfer.button!.Interactable));
        // At least one column label is on after the crossing, so the rulers work on the new map
        // too.
        Assert.Contains(client.OnWorld(() => World.Current.Scene.FindObjectsOfType<UICoordinate>().Single().columnLabels), l => client.OnWorld(() => l.Enabled));
        client.Shot("map-transfer-03-across-with-toast-and-rulers.png");
    }

    [DisplayFact]
    public void At_a_venom_portal_a_captain_of_another_family_is_told_and_a_clear_portal_takes_the_ship_through()
    {
        // Level 9 reaches the deep map; the captain is of family 2, the venom passage asks for family 3.
        RestartWith(row => (row.x, row.z, row.level, row.familyNumber) = (140, 150, 9, 2));
        Assert.True(client.StepInRealTimeUntil(() => ButtonShown, 20), "the portal was not entered");
        // Confirms which portal the ship is in before the label is read, so a wrong place is not
        // mistaken for a wrong text.
        Assert.Equal("venom-passage", client.OnWorld(() => MapPortal.LocalPortal?.portalId));
        Assert.Equal(L(UIMapTransferButton.FamilyOnlyKey, "Venom"), ButtonLabel);
        Assert.False(client.OnWorld(() => Transfer.button!.Interactable));
        client.Frame(3);
        var sent = Sent(client, "CommandMessage");
        PressTransferKey();
        Assert.Equal([MapManager.FamilyOnlyNotice + "Venom"], Notices);
        client.StepFor(1);
        Assert.Equal(sent, Sent(client, "CommandMessage"));
        Assert.Equal(0, TransferCalls);
        client.Shot("map-transfer-04-family-only-portal.png");

        // Only the place changes; level 9 and family 2 stay in the row. The same captain who was
        // refused before is let through here.
        RestartWith(row => (row.x, row.z) = (-150, -150));
        // The button can be up with another label first, so the wait asks for the portal's prefix
        // as well.
        Assert.True(client.StepInRealTimeUntil(() => ButtonShown && ButtonLabel.StartsWith(UIMapTransferButton.PortalLabelPrefix, StringComparison.Ordinal), 20), ButtonLabel);
        Assert.Equal("Quellmar Gate", client.OnWorld(() => MapPortal.LocalPortal?.portalId));
        var deep = client.OnWorld(() => World.Current.Scene.FindObjectsOfType<Map>().Single(m => m.Name == MapLevelRules.DeepMapName).DisplayName);
        Assert.Equal(UIMapTransferButton.PortalLabelPrefix + deep, ButtonLabel);
        Assert.True(client.OnWorld(() => Transfer.button!.Interactable));
        client.Shot("map-transfer-05-clear-portal.png");
        sent = Sent(client, "CommandMessage");
        // Here the button is clicked, where the edge case used the key; both ways must send one
        // command.
        client.Click(Transfer.button!);
        Assert.Equal(sent + 1, Sent(client, "CommandMessage"));
        Assert.Equal(1, TransferCalls);
        Assert.True(client.StepInRealTimeUntil(() => client.OnWorld(() => Manager.currentMap?.Name) == MapLevelRules.DeepMapName, 15), string.Join("\n", client.Lines));
        // The toast has to name the deep map as the button did before the passage.
        Assert.Equal(deep, client.OnWorld(() => UIMapChangeNotification.singleton!.messageText!.Text));
    }
}
