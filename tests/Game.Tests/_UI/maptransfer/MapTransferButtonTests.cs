/*
 * Drives the map transfer button through clicks and a simulated key, and judges it by its label,
 * its notices and the commands that reach the server. The constructor binds the key, replaces the
 * client's input and waits out the first transfer cooldown. Edge cases go through AtEdge, which
 * sets the zone on the server and waits until the client has it; portal cases put the ship inside
 * a portal. Before a count of commands is read, AwaitCommands makes sure that those already sent
 * have arrived.
 */
using Zav.Engine.Core;
using Zav.Engine.Input;
using Zav.Engine.Networking;
using Zav.Engine.Physics;
using Zav.Game.Model.Localization;
using Zav.Game.Players;
using Zav.Game.Tests.Hud;
using Zav.Game.UI;
using Zav.Game.Worlds.Mapping;

namespace Zav.Game.Tests.MapTransfer;

/// <summary>
/// The map transfer button of the HUD with a captain at sea on the game's server (memory hub, the
/// starter world): the passages the client can tell have no destination, the cooldown, the sea
/// chart over it and its log lines. The server's counts show what the client sent.
/// </summary>
public sealed class MapTransferButtonTests : IDisposable
{
    readonly HudSession session = new();
    readonly UIMapTransferButton transfer;
    readonly SimulatedInput keys;

    public MapTransferButtonTests()
    {
        transfer = session.OnClient(() => World.Current.Scene.FindObjectsOfType<UIMapTransferButton>().Single());
        keys = session.OnClient(() =>
        {
            InputManager.SetKey(UIMapTransferButton.Action, KeyCode.Z);
            // The simulated source replaces the client's input; the cast is needed because the
            // assignment has the type of the property.
            return (SimulatedInput)(InputState.Current.Source = new SimulatedInput());
        });
        // A cooldown still running would put its own label on the button and refuse the key, so
        // the cases start after it has run out.
        Assert.True(session.Client.StepUntil(() => session.OnClient(() => session.Ship.mapManager!.MapTransferCooldownRemaining) <= 0));
    }

    public void Dispose() => session.Dispose();

    MapManager ClientManager => session.OnClient(() => session.Ship.mapManager!);

    bool Shown => session.OnClient(() => transfer.button!.SceneObject.ActiveInHierarchy);

    string Label => session.OnClient(() => transfer.buttonLabel!.Text);

    int Notices => session.OnClient(() => session.Client.Hud!.Notices.activeMessages.Count);

    /// <summary>
    /// An edge and a portal send different commands. The sum shows that neither was sent, whichever
    /// way the button chose.
    /// </summary>
    int Transfers => session.Received(typeof(MapManager), nameof(MapManager.CmdTransferMap)) + session.Received(typeof(MapManager), nameof(MapManager.CmdUseMapPortal));

    Map ClientMap(string name) => session.OnClient(() => World.Current.Scene.FindObjectsOfType<Map>().Single(m => m.Name == name));

    /// <summary>The server reports the ship in the zone of that edge; the client's own map is the one given.</summary>
    void AtEdge(string map, MapManager.Direction edge)
    {
        var onMap = ClientMap(map);
        // Set on the client alone; the server's ship stays on its own map. This lets a case try
        // another map's edge without sailing there.
        session.OnClient(() => ClientManager.currentMap = onMap);
        session.OnServer(() =>
        {
            var manager = session.ServerShip!.mapManager!;
            // The zone flag and direction are the server's to set, and the client receives them.
            // Writing them on the client would pass over that path.
            manager.onEnterCollider = true;
            manager.direction = edge;
        });
        Assert.True(session.Client.StepUntil(() => session.OnClient(() => ClientManager.onEnterCollider && ClientManager.direction == edge)));
        // One more frame lets the button act on the zone just received.
        session.Client.Frame();
    }

    /// <summary>Clicks the button and presses the key; the server has every command after it.</summary>
    void ClickAndPress()
    {
        session.Client.Click(transfer.button!);
        keys.Tap(KeyCode.Z);
        session.Client.Frame(2);
        // Without this wait, a count of zero could mean that a command was still on its way.
        session.AwaitCommands();
    }

    [Fact]
    public void A_passage_without_destination_shows_the_authored_label_and_a_click_or_the_key_does_nothing()
    {
        var authored = session.OnClient(() => LocalizationManager.Get(MapHudLayout.TransferLabelKey));
        Assert.False(Shown);
        // The left edge of this map leads to no neighbour. The button still shows and can be
        // pressed, so the check that sends nothing has to lie behind the click.
        AtEdge("Map 1-4", MapManager.Direction.ToLeft);
        Assert.True(Shown);
        Assert.Equal(authored, Label);
        Assert.True(session.OnClient(() => transfer.button!.Interactable));
        ClickAndPress();
        Assert.Equal(0, Transfers);
        Assert.Equal(0, Notices);

        // A portal that leads nowhere, the ship inside it: the portal wins over the edge and still sends nothing.
        var portal = session.OnClient(() =>
        {
            var gate = new SceneObject("Blind Gate");
            gate.Transform.Position = session.Ship.Transform.Position;
            // A box of 8 around the ship's own position, so the ship is inside it from the start.
            gate.AddComponent<BoxCollider>().Size = new System.Numerics.Vector3(8);
            var found = gate.AddComponent<MapPortal>();
            found.portalId = "blind-gate";
            found.sourceMap = ClientManager.currentMap;
            // The entry is reported by hand with the ship's collider, so the case does not wait
            // for physics to notice the overlap. The portal's destination is left unset.
            found.OnTriggerEnter(session.Ship.GetComponentInChildren<SphereCollider>()!);
            return found;
        });
        // The start map's right edge does have a neighbour. If the edge won over the portal, a
        // transfer would be sent and counted.
        AtEdge("Map Start", MapManager.Direction.ToRight);
        Assert.Same(portal, session.OnClient(() => MapPortal.LocalPortal));
        Assert.Equal(authored, Label);
        Assert.True(session.OnClient(() => transfer.button!.Interactable));
        ClickAndPress();
        Assert.Equal(0, Transfers);
        Assert.Equal(0, Notices);
    }

    [Fact]
    public void With_a_fifth_of_a_second_left_the_label_counts_one_second_and_the_key_is_refused_silently()
    {
        AtEdge("Map Start", MapManager.Direction.ToRight);
        // The cooldown is given as a moment on the network clock. The remaining 0.2 is rounded up,
        // so the label reads 1 second and not 0.
        session.OnClient(() => ClientManager.localNextMapTransferTime = NetworkTime.TimeOf(World.Current) + 0.2);
        // A frame of zero length updates the label without using up any of the 0.2 seconds. The
        // frame after the key tap stands still for the same reason.
        session.Client.Frame(1, 0);
        var expected = session.OnClient(() => LocalizationManager.Get(UIMapTransferButton.CooldownKey) + LocalizationManager.Get(UIMapTransferButton.SecondsKey, 1));
        Assert.Equal(expected, Label);
        Assert.False(session.OnClient(() => transfer.button!.Interactable));
        keys.Tap(KeyCode.Z);
        session.Client.Frame(1, 0);
        // Calls the handler itself: the button is not interactable, and the handler has to refuse
        // during the cooldown as well.
        session.OnClient(transfer.OnButtonClick);
        session.AwaitCommands();
        Assert.Equal(0, Transfers);
        Assert.Equal(0, Notices);
    }

    [Fact]
    public void The_sea_chart_hides_the_button_at_once_and_closing_it_brings_it_back_and_each_change_is_logged_once()
    {
        var chart = session.OnClient(() => session.Client.Hud!.Canvas.SceneObject.GetComponent<UIMapListPanel>()!);
        // Matches the start of a line, so a short text such as "Button activated" counts those
        // lines whatever details follow.
        int Lines(string text) => session.Client.Lines.Count(l => l.StartsWith("[UIMapTransferButton] " + text, StringComparison.Ordinal));
        AtEdge("Map Start", MapManager.Direction.ToRight);
        // Several frames in the same state; a line written per frame would raise the count above
        // 1.
        session.Client.Frame(5);
        Assert.True(Shown);
        Assert.Equal(1, Lines("Button activated - onEnterCollider: True, direction: ToRight, currentMap: Map Start"));

        session.OnClient(chart.TogglePanel);
        session.Client.Frame();
        Assert.True(chart.IsOpen);
        Assert.False(Shown);
        session.Client.Frame(5);
        // The chart hides the button with the same line that leaving the zone writes, although the
        // ship is still in the zone here.
        Assert.Equal(1, Lines("Button deactivated - onEnterCollider is false"));
        session.OnClient(chart.TogglePanel);
        session.Client.Frame();
        Assert.True(Shown);
        session.Client.Frame(5);
        Assert.Equal(2, Lines("Button activated"));

        // This time the zone itself ends on the server. It adds a second deactivation, while the
        // activations stay at two.
        session.OnServer(() => session.ServerShip!.mapManager!.onEnterCollider = false);
        Assert.True(session.Client.StepUntil(() => !Shown));
        session.Client.Frame(5);
        Assert.Equal(2, Lines("Button deactivated"));
        Assert.Equal(2, Lines("Button activated"));
    }

    [Fact]
    public void At_the_deep_maps_portal_combat_shuts_the_passage_with_its_notice_and_once_clear_the_key_sends_the_portal()
    {
        var gate = session.OnServer(() => MapPortal.Active.Single(p => p.portalId == "Quellmar Gate"));
        // The middle of the portal's box at the ship's present height, so the warp moves her
        // across the sea and not up or down.
        var inside = session.OnServer(() => gate.GetComponent<BoxCollider>()!.Bounds.Center with { Y = session.ServerShip!.Transform.Position.Y });
        session.OnServer(() =>
        {
            var ship = session.ServerShip!;
            // The level is raised to the destination's minimum first; otherwise the level and not
            // the combat could be what shuts the passage.
            ship.level!.current = MapLevelRules.MinimumLevel(gate.destinationMap);
            ship.movement!.Warp(inside);
            // Combat is stamped as of now, after the warp, so the block still holds when the
            // client sees the portal.
            ship.lastCombatTime = NetworkTime.TimeOf(World.Current);
        });
        // Waits for both the portal and the combat time, which may reach the client in different
        // frames.
        Assert.True(session.Client.StepUntil(() => Shown && session.OnClient(() => session.Ship.remainingLogoutTime) > 0), Label);
        Assert.Equal("Quellmar Gate", session.OnClient(() => MapPortal.LocalPortal?.portalId));
        Assert.Equal(session.OnClient(() => LocalizationManager.Get(UIMapTransferButton.CombatBlockedKey)), Label);
        Assert.False(session.OnClient(() => transfer.button!.Interactable));
        keys.Tap(KeyCode.Z);
        session.Client.Frame(2);
        session.AwaitCommands();
        Assert.Equal(0, Transfers);
        // The whole list is compared, so the key must give this notice once and no other.
        Assert.Equal([UIMapTransferButton.CombatWarningNotice], session.OnClient(() => session.Client.Hud!.Notices.activeMessages.Select(m => m.text).ToList()));

        var deep = session.OnClient(() => UIMapTransferButton.PortalLabelPrefix + World.Current.Scene.FindObjectsOfType<Map>().Single(m => m.Name == MapLevelRules.DeepMapName).DisplayName);
        // Combat now runs out by itself, in steps of 0.1 seconds, until the label names the
        // destination.
        Assert.True(session.Client.StepUntil(() => Label == deep, 10, 0.1), Label);
        Assert.True(session.OnClient(() => transfer.button!.Interactable));
        keys.Tap(KeyCode.Z);
        session.Client.Frame(2);
        session.AwaitCommands();
        Assert.Equal(1, session.Received(typeof(MapManager), nameof(MapManager.CmdUseMapPortal)));
        // At a portal the edge command must stay unsent, even though both come from the same key.
        Assert.Equal(0, session.Received(typeof(MapManager), nameof(MapManager.CmdTransferMap)));
        Assert.True(session.Client.StepUntil(() => session.OnClient(() => session.Ship.mapManager!.currentMap?.Name) == MapLevelRules.DeepMapName));
    }
}
