/*
 * Drives the real panel through one long scenario: the rig starts server and client, two events
 * are started on the server, then key presses and clicks go through the client window while the
 * labels are compared with the client's own state. Server state is read inside OnServer and panel
 * state inside OnClient, and StepUntil advances the session until a condition holds. The steps
 * build on each other, since the panel must be open before the tabs are clicked and a player
 * inspected before the mute button is used.
 */
using System.Globalization;
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Input;
using Zav.Engine.Rendering;
using Zav.Game.GameEvents;
using Zav.Game.Model.Localization;
using Zav.Game.Players;
using Zav.Game.Tests.Events;
using Zav.Game.UI;
using Zav.Game.Worlds.Mapping;
using Zav.Game.Ops;
using Zav.Game.Tests.Client;
using Zav.Game.Tests.Rendering;

namespace Zav.Game.Tests.Operations;

/// <summary>
/// The game-master panel in the client's window under Xvfb against a real server, the game master
/// signed in through the identity stand-in: each page and a confirmation kept as "gm-*.png" in
/// "artefacts".
/// </summary>
[Collection(ClientWindowCollection.Name)]
public sealed class GameMasterPanelWindowTests
{
    static ClientWindow OpenWindow(World world) => TestWindows.Open(world, "zav game master test");

    /// <summary>
    /// Expected texts come from the same localization lookup as the panel's, so the assertions
    /// don't depend on the language in use.
    /// </summary>
    static string L(string key, params object?[] args) => LocalizationManager.Get(key, args);

    const long EndOfStorm = 4102444800; // 2100-01-01 00:00 UTC

    /// <summary>A scheduled and an always-on event, each with one ship by the game master's own.</summary>
    static void RunEvents(GameMasterPanelRig rig)
    {
        rig.OnServer(() =>
        {
            // Single throws unless exactly one player is online, so the game master must already
            // be in the world and alone there.
            var ship = Player.onlinePlayers.Values.Single();
            var near = new[] { ship.Transform.Position + new Vector3(15, 0, 15) }.ToList();
            var map = ship.GetComponent<MapManager>()!.currentMap!.Name;
            // The window from 2000 to 2100 spans the present, so the scheduled event can start
            // now, and its end is the instant EndOfStorm holds in Unix seconds.
            var storm = EventContent.Definition("storm", GameEventMode.Scheduled);
            (storm.displayName, storm.startUtc, storm.endUtc) = ("Fırtına Haftası", "2000-01-01 00:00", "2100-01-01 00:00");
            var fair = EventContent.Definition("fair");
            fair.displayName = "Daimi Pazar";
            foreach (var definition in new[] { storm, fair })
            {
                // The row asks for one ship on the player's own map, at a fixed point 15 units
                // away along both x and z.
                var row = EventContent.Npcs(map, 1);
                (row.placement, row.points) = (GameEventPlacement.Points, near);
                definition.npcs = [row];
                Assert.True(GameEventManager.Instance!.StartEvent(definition), definition.id + " did not start");
            }
            return 0;
        });
        // A successful start doesn't prove the ships exist yet, so the session is stepped until
        // each event counts exactly one.
        Assert.True(rig.Client.StepUntil(() => rig.OnServer(() => GameEventManager.SpawnedCount("storm") == 1 && GameEventManager.SpawnedCount("fair") == 1)),
            "the events did not place their ships");
    }

    [DisplayFact]
    public void A_game_master_opens_the_panel_with_F10_and_sees_the_figures_the_world_the_values_moderation_and_a_confirmation()
    {
        using var rig = new GameMasterPanelRig(window: OpenWindow);
        var panel = rig.Panel;
        RunEvents(rig);
        rig.Press(KeyCode.F10);
        Assert.True(rig.OnClient(() => panel.IsOpen), "F10 did not open the panel");
        // The clock label needs a world status from the server, so both are awaited before any
        // figure is compared.
        Assert.True(rig.Client.StepUntil(() => rig.OnClient(() => WorldStatusClient.Latest != null)
            && rig.Text(panel.clockLabel!).Contains(L("gm_system_clock"))), rig.Text(panel.clockLabel!));
        rig.Client.Frame(3);
        // The figures move once a second and the label follows within a quarter: wait for the two to meet.
        string Figures() => rig.OnClient(() =>
        {
            var tool = panel.Bound!;
            return L("gm_metrics", tool.connections, tool.maxConnections, tool.onlinePlayers, Game.Model.Utils.PrettySeconds(tool.uptime), tool.tickRate);
        });
        // Figures is evaluated anew on every step because the uptime keeps moving; a string built
        // once could be outdated before the label caught up.
        Assert.True(rig.Client.StepUntil(() => rig.Text(panel.metricsLabel!) == Figures()), rig.Text(panel.metricsLabel!) + " / " + Figures());
        Assert.Equal(1, rig.OnClient(() => panel.Bound!.onlinePlayers));
        var clock = rig.Text(panel.clockLabel!);
        Assert.Matches(@"\d{4}-\d\d-\d\d \d\d:\d\d:\d\d", clock);
        Assert.Contains(L("gm_system_clock"), clock);
        var maps = rig.Text(panel.worldMapsLabel!);
        var status = rig.OnClient(() => WorldStatusClient.Latest!);
        Assert.Equal(1, status.onlinePlayers);
        Assert.Contains(L("gm_world_map", status.maps[0].map, status.maps[0].players, status.maps[0].npcAlive, status.maps[0].npcTotal, status.maps[0].glitters, status.maps[0].eventObjects), maps);
        var others = rig.Text(panel.worldOthersLabel!);
        // The panel shows the end in local time, so the expectation is converted the same way and
        // holds in any time zone. The fair has no end and shows NoValue instead.
        var stormEnd = DateTimeOffset.FromUnixTimeSeconds(EndOfStorm).ToLocalTime().ToString(UIGameMasterTool.LocalTimeFormat, CultureInfo.InvariantCulture);
        Assert.Contains(L("gm_world_event", "Fırtına Haftası", stormEnd, 1, 0), others);
        Assert.Contains(L("gm_world_event", "Daimi Pazar", UIGameMasterTool.NoValue, 1, 0), others);
        Assert.DoesNotContain(L("gm_world_no_events"), others);
        rig.Client.Shot("gm-01-server.png");

        rig.Client.Click(panel.tabButtons[1]);
        rig.Inspect(rig.OwnId);
        rig.Client.Frame(3);
        // Comparing the whole array proves that the second page opened and also that the other two
        // closed.
        Assert.Equal(new[] { false, true, false }, rig.OnClient(() => panel.pages.Select(p => p.ActiveSelf).ToArray()));
        rig.Client.Shot("gm-02-values.png");

        rig.Client.Click(panel.tabButtons[2]);
        rig.Type(panel.reasonInput!, "support ticket 12");
        rig.Type(panel.sanctionMinutesInput!, "30");
        rig.Type(panel.messageInput!, "Fırtına yaklaşıyor: limanlara dönün.");
        rig.Client.Frame(3);
        rig.Client.Shot("gm-03-moderation.png");

        // The click only brings up the confirmation, which is photographed and then cancelled, so
        // no mute is carried out.
        rig.Client.Click(panel.muteButton!);
        Assert.True(rig.OnClient(() => panel.ConfirmationShown));
        rig.Client.Frame(3);
        rig.Client.Shot("gm-04-confirmation.png");
        rig.Client.Click(panel.cancelButton!);

        // The click puts the focus in the message field, where F10 must leave the panel open.
        rig.Client.Click(panel.messageInput!);
        rig.Press(KeyCode.F10);
        Assert.True(rig.OnClient(() => panel.IsOpen), "F10 in a text input closed the panel");
        // The count is still one after the mute button was clicked, so cancelling the confirmation
        // sent nothing.
        Assert.Equal(1, rig.Requests);
    }
}
