/*
 * Plays one scenario from start to end on a HudSession, which offers a client side and a server
 * side. The test arranges ships and creatures inside OnServer, steps the client until their copies
 * have arrived, and then reads client state inside OnClient. The order matters: the camera must
 * rest before a world point is clicked, and the second screenshot switches over the very panel
 * that was opened for the first.
 */
using System.Numerics;
using Zav.Engine.Content;
using Zav.Engine.Input;
using Zav.Engine.Networking;
using Zav.Game.Model;
using Zav.Game.MovementSystems;
using Zav.Game.Players;
using Zav.Game.Skills;
using Zav.Game.Tests.Client;
using Zav.Game.Tests.Rendering;
using Zav.Game.UI;
using static Zav.Game.Tests.Hud.SeaViewWindowTests;

namespace Zav.Game.Tests.Hud;

/// <summary>
/// The rest of the sea HUD in the client's window under Xvfb, with the game's server on loopback:
/// the name and id plates (a murderer's in red), the ripple under a shark, the click marker on the
/// sea, the minimap and the ammunition and utility panels, kept as screenshots.
/// </summary>
[Collection(ClientWindowCollection.Name)]
public class SeaHudWindowTests
{
    [DisplayFact]
    public void Plates_marker_minimap_and_the_ammunition_and_utility_panels_at_sea()
    {
        using var session = new HudSession(OpenWindow);
        var client = session.Client;
        var input = client.OnWorld(() => (SimulatedInput)(InputState.Current.Source = new SimulatedInput()));
        var mark = ScriptableSkill.All.Values.OfType<BuffSkill>().First();
        var (sharkId, sloopId) = session.OnServer(() =>
        {
            var ship = session.ServerShip!;
            // The same buff skill serves as the marker in this field and as an active buff on the
            // ship.
            ship.murdererBuff = mark;
            ship.skills!.AddOrRefreshBuff(new Buff(mark, 1));
            ship.SpawnMonster(new ObjectTemplateReference("Shark"), ship.Transform.Position + new Vector3(7, 0, 5));
            ship.SpawnMonster(new ObjectTemplateReference("Pirate Sloop"), ship.Transform.Position + new Vector3(-7, 0, 6));
            uint Id<T>() where T : Monster
            {
                // NPCShip derives from Monster, so the exact type test keeps the sloop out of
                // Id<Monster>(). Taking the nearest one then prefers the creature just spawned,
                // about 8.6 units away for the shark and 9.2 for the sloop.
                var near = ship.World!.Scene.FindObjectsOfType<T>().Where(m => m.GetType() == typeof(T))
                    .OrderBy(m => Vector3.Distance(m.Transform.Position, ship.Transform.Position)).First();
                near.aggressive = false;
                near.moveProbability = 0;
                return near.netIdentity!.netId;
            }
            return (Id<Monster>(), Id<NPCShip>());
        });
        // The plate is read from the client's ship, so the field is set on this side as well as on
        // the server.
        session.OnClient(() => session.Ship.murdererBuff = mark);
        // Gives null until the creature has reached the client, so it can be polled.
        Monster? Seen(uint id) => session.OnClient(() => NetworkClient.Current.FindSpawned(id)?.GetComponent<Monster>());
        Assert.True(client.StepUntil(() => Seen(sharkId) != null && Seen(sloopId) != null && Vector3.Distance(CameraAt(client), FollowPoint(client)) < 0.05f, 20));
        Assert.True(client.StepUntil(() => session.OnClient(() => session.Ship.nameOverlay?.Color) == new Engine.Rendering.Color(1, 0, 0, 1)), "the murderer's plate is not red");
        Assert.NotNull(session.OnClient(() => Seen(sharkId)!.Transform.Find(Monster.WaterRippleName)));
        Assert.Null(session.OnClient(() => Seen(sloopId)!.Transform.Find(Monster.WaterRippleName)));

        var at = session.OnClient(() => session.Ship.Transform.Position);
        // The point lies 5 units from the ship (4 and 3 along the axes), on the side away from
        // both creatures.
        ClickAt(client, input, at + new Vector3(-4, 0, -3));
        var indicator = session.OnClient(() => session.Ship.GetComponent<PlayerIndicator>()!);
        Assert.NotNull(session.OnClient(() => indicator.indicator));
        var bar = client.Hud!.Skillbar;
        session.OnClient(() => bar.OpenCannonBallSelectionPanel());
        client.Frame(3);
        Assert.True(session.OnClient(() => bar.ammoSelectionPanel!.isActive));
        Assert.True(session.OnClient(() => client.Hud.Minimap.panel!.ActiveSelf));
        client.Shot("sea-hud-01-plates-marker-minimap-cannonballs.png");

        // No new panel is made: the same ammoSelectionPanel goes into utility mode.
        session.OnClient(() => bar.OpenUtilitySelectionPanel());
        client.Frame(3);
        Assert.True(session.OnClient(() => bar.ammoSelectionPanel!.utilityMode));
        Assert.Equal(5, session.OnClient(() => bar.ammoSelectionPanel!.slots.Count));
        client.Shot("sea-hud-02-utilities.png");
    }
}
