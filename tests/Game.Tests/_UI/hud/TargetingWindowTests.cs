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
using static Zav.Game.Tests.Hud.SeaViewWindowTests;

namespace Zav.Game.Tests.Hud;

/// <summary>
/// An NPC ship beside the captain in the window under Xvfb, with the game's server on loopback: a
/// click on its hull or its mast selects it on the server, Escape lets it go, the digit key fires
/// the attack once however fast it is pressed again; with a notice on screen, kept as a screenshot.
/// </summary>
[Collection(ClientWindowCollection.Name)]
public class TargetingWindowTests
{
    const string Sloop = "Pirate Sloop";

    [DisplayFact]
    public void Clicks_on_an_npc_ships_hull_or_mast_target_it_and_the_attack_key_fires_once()
    {
        using var session = new HudSession(OpenWindow);
        var client = session.Client;
        var input = client.OnWorld(() => (SimulatedInput)(InputState.Current.Source = new SimulatedInput()));
        var serverSloop = session.OnServer(() =>
        {
            var ship = session.ServerShip!;
            ship.SpawnMonster(new ObjectTemplateReference(Sloop), ship.Transform.Position + new Vector3(-5, 0, 7));
            var sloop = ship.World!.Scene.FindObjectsOfType<NPCShip>().OrderBy(n => Vector3.Distance(n.Transform.Position, ship.Transform.Position)).First();
            sloop.aggressive = false;
            sloop.moveProbability = 0;
            return sloop;
        });
        var netId = session.OnServer(() => serverSloop.netIdentity!.netId);
        NPCShip? Seen() => session.OnClient(() => NetworkClient.Current.FindSpawned(netId)?.GetComponent<NPCShip>());
        Assert.True(client.StepUntil(() => Seen() != null && Vector3.Distance(CameraAt(client), FollowPoint(client)) < 0.05f, 20));
        var sloop = Seen()!;
        var at = session.OnClient(() => sloop.Transform.Position);

        ClickAt(client, input, at + new Vector3(0, 0.4f, 0));
        Assert.True(client.StepUntil(() => session.OnClient(() => session.Ship.target) == sloop), "the hull click did not select the sloop");
        Assert.Equal(serverSloop, session.OnServer(() => session.ServerShip!.target));

        input.Press(KeyCode.Escape);
        client.Frame();
        input.Release(KeyCode.Escape);
        Assert.True(client.StepUntil(() => session.OnClient(() => session.Ship.target) == null), "Escape kept the target");

        // The thin mast is aimed at where the sloop lies now: the hull click's aim may have drifted off it.
        var (mastAt, mast) = session.OnClient(() => (sloop.Transform.Position, sloop.Transform.Find("Model")!.Find("Mast Main")!.GetComponent<Engine.Rendering.Renderer>()!.Bounds.Max.Y));
        ClickAt(client, input, mastAt + new Vector3(0, mast - 0.3f, 0));
        Assert.True(client.StepUntil(() => session.OnClient(() => session.Ship.target) == sloop), "the mast click did not select the sloop");

        var used = session.Received(typeof(PlayerSkills), nameof(PlayerSkills.CmdUse));
        for (var press = 0; press < 2; press++)
        {
            input.Press(KeyCode.Alpha1);
            client.Frame();
            input.Release(KeyCode.Alpha1);
            client.StepFor(0.3);
        }
        Assert.True(client.StepUntil(() => session.Received(typeof(PlayerSkills), nameof(PlayerSkills.CmdUse)) > used));
        client.StepFor(0.3);
        session.AwaitCommands();
        Assert.Equal(used + 1, session.Received(typeof(PlayerSkills), nameof(PlayerSkills.CmdUse)));

        session.OnServer(() => session.ServerShip!.ShowGlobalNotification("LOC:server_restart_countdown|42", 5));
        Assert.True(client.StepUntil(() => session.OnClient(() => client.Hud!.Notices.activeMessages.Count) > 0));
        client.Shot("sea-04-targeted-npc-ship.png");
    }
}
