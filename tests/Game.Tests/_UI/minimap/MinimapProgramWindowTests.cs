/*
 * One long test runs a real server process with two clients, and only the second is given a
 * window. The steps build on each other: both captains sail out, the radar fills, a press frees
 * the camera, the lock key returns it, and a route quest puts up its markers. World state is read
 * and changed through OnWorld, while StepUntil keeps the client running until a condition that
 * depends on the server or on movement holds. A picture is taken after each stage.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Input;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.MovementSystems;
using Zav.Game.Players;
using Zav.Game.SkillEffects;
using Zav.Game.Tests.Client;
using Zav.Game.Tests.Hud;
using Zav.Game.Tests.Rendering;
using Zav.Game.UI;
using static Zav.Game.Tests.Client.SignInSteps;

namespace Zav.Game.Tests.Minimap;

/// <summary>
/// The minimap under Xvfb against the `--server` program: the start map with the captain's arrow,
/// another captain, NPC and monster blips and the view frame; a press on the picture sends the
/// camera there and the lock key brings it back; the zoom strip below. Kept as "minimap-*.png".
/// </summary>
[Collection(ClientWindowCollection.Name)]
public sealed class MinimapProgramWindowTests : IDisposable
{
    /// <summary>
    /// The folder name is unique, so runs do not share server data. The server is disposed at the
    /// end of the test method, before Dispose deletes the folder.
    /// </summary>
    readonly string root = Path.Combine(Path.GetTempPath(), "zav-minimap-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
    }

    static ClientWindow OpenWindow(World world) => TestWindows.Open(world, "zav minimap test");

    [DisplayFact]
    public void The_minimap_shows_the_sea_the_blips_and_the_view_frame_and_a_press_on_it_moves_the_camera()
    {
        using var server = new ServerProcess(Path.Combine(root, "data"));
        using var other = ReconnectAtSeaTests.ClientOf(server.Port);
        // The other captain has to be at sea first, or the radar would have no player blip to wait
        // for.
        SailOutAsNewcomer(other, "Komsu", ReconnectAtSeaTests.Password);
        using var client = ReconnectAtSeaTests.ClientOf(server.Port, OpenWindow);
        // Keys come from this simulated source, installed before signing in; the mouse goes
        // through the window client's own input instead.
        var input = client.OnWorld(() => (SimulatedInput)(InputState.Current.Source = new SimulatedInput()));
        SailOutAsNewcomer(client, "Haritaci", ReconnectAtSeaTests.Password);
        var picture = client.OnWorld(() => client.Hud!.Minimap.panel!.GetComponentInChildren<UIMinimapInteraction>()!);
        var radar = client.OnWorld(() => UIRadarSystem.instance!);

        Assert.True(client.StepUntil(() => client.OnWorld(() => picture.viewportRect!.SceneObject.ActiveSelf && radar.localPlayerMarker!.SceneObject.ActiveSelf)), "no view frame or own arrow");
        Assert.True(client.StepUntil(() => client.OnWorld(() => Kinds(radar).Contains("player") && Kinds(radar).Contains("npc"))),
            "the radar shows " + string.Join(", ", client.OnWorld(() => Kinds(radar))));
        Assert.Equal(Layers.GetMask("Water", "TerrainMinimap"), client.OnWorld(() => radar.minimapCamera!.CullingMask));
        client.Frame(2);
        client.Shot("minimap-01-radar-and-view-frame.png");

        var near = client.OnWorld(() => Player.localPlayer!.Transform.Position);
        var corner = client.OnWorld(() =>
        {
            // The point lies 15 % in from the picture's corner along both sides, well away from
            // the centre.
            var r = picture.minimapRawImage!.RectTransform;
            return r.LocalToScreen(r.Rect.Position + r.Size * 0.15f);
        });
        // Moving, pressing and releasing each get a frame of their own, so the UI sees them as
        // separate events.
        client.Input.MousePosition = corner;
        client.Frame();
        client.Input.SetButton(PointerButton.Left, true);
        client.Frame();
        client.Input.SetButton(PointerButton.Left, false);
        client.Frame();
        Assert.Equal(KameraHareketi.CameraState.Free, client.OnWorld(() => KameraHareketi.OnMainCamera!._currentState));
        var looked = client.OnWorld(() => Camera.Main!.Transform.Position);
        // Height is left out, since the camera hangs above the sea; only the distance across the
        // water shows that it has left the ship.
        Assert.True(Vector2.Distance(new(looked.X, looked.Z), new(near.X, near.Z)) > 50, $"the camera stayed at {looked} by the ship at {near}");
        client.Frame(2);
        client.Shot("minimap-02-camera-sent-by-a-press.png");

        // The lock action is bound to L here, so the test does not depend on the default key.
        client.OnWorld(() => { InputManager.SetKey(KameraHareketi.LockAction, KeyCode.L); return 0; });
        input.Press(KeyCode.L);
        client.Frame();
        input.Release(KeyCode.L);
        Assert.Equal(KameraHareketi.CameraState.Locked, client.OnWorld(() => KameraHareketi.OnMainCamera!._currentState));
        // The state changes with the key press, but the camera still has to travel back, so its
        // position is waited for separately.
        Assert.True(client.StepUntil(() => Vector3.Distance(SeaViewWindowTests.CameraAt(client), SeaViewWindowTests.FollowPoint(client)) < 0.05f, 20));
        client.Frame(2);
        client.Shot("minimap-03-locked-again.png");

        client.OnWorld(() => { Player.localPlayer!.quests!.RequestAcceptQuestDirect("NAV26-L01-RouteDaily"); return 0; });
        Assert.True(client.StepUntil(() => client.OnWorld(() => picture.worldMarker is { ActiveInHierarchy: true } && picture.routeMarker is { } dot && dot.SceneObject.ActiveInHierarchy)),
            "the route daily shows no markers");
        var ring = client.OnWorld(() => picture.worldMarker!.Transform.Position);
        // The camera is sent to the ring so that the last picture can show it in the world as well
        // as the dot on the minimap.
        client.OnWorld(() => { KameraHareketi.OnMainCamera!.MoveTo(ring); return 0; });
        client.Frame(3);
        client.Shot("minimap-04-route-ring-and-dot.png");
    }

    /// <summary>
    /// A blip is told by its colour alone, tested as player, then monster, then npc. A colour that
    /// matches none is returned as text, so the failure message above shows what was there.
    /// </summary>
    static List<string> Kinds(UIRadarSystem radar) => radar.activeBlips.Select(b =>
        b.Color == radar.otherPlayerColor ? "player" : b.Color == radar.monsterColor ? "monster" : b.Color == radar.npcColor ? "npc" : b.Color.ToString()).ToList();
}
