/*
 * Plays real clicks through the HUD's window against a running server. The test places a still
 * pirate sloop with a glitter beside it and a second glitter on open sea, waits until the client
 * shows them and its camera has settled, then clicks the ship first and the open-sea glitter
 * second. World changes and reads go through the session's OnServer and OnClient, and simulated
 * input takes the place of the mouse.
 */
using System.Numerics;
using Zav.Engine.Content;
using Zav.Engine.Core;
using Zav.Engine.Input;
using Zav.Engine.Networking;
using Zav.Engine.Rendering;
using Zav.Game.Model;
using Zav.Game.MovementSystems;
using Zav.Game.Players;
using Zav.Game.SkillEffects;
using Zav.Game.Tests.Client;
using Zav.Game.Tests.Hud;
using Zav.Game.Tests.Rendering;
using Zav.Game.Worlds;
using static Zav.Game.Tests.Hud.SeaViewWindowTests;

namespace Zav.Game.Tests.Effects;

/// <summary>
/// Click-to-move with glitters in the HUD's window, the game's server and its store on loopback: a
/// click on open sea beside a glitter sails the ship onto the glitter, while a click on an NPC ship
/// with a glitter alongside still selects the ship.
/// </summary>
[Collection(ClientWindowCollection.Name)]
public sealed class GlitterClickWindowTests
{
    /// <summary>
    /// Must run inside the server's world, because it spawns through NetworkServer.Current. Single
    /// makes a missing or duplicated "Start Glitter" fail here.
    /// </summary>
    static RewardChest SpawnGlitter(Vector3 at)
    {
        var kind = GameContent.Current.OfType<ScriptableRewardChest>().Single(c => c.name == "Start Glitter");
        var obj = kind.Template.Instantiate(at, Quaternion.Identity);
        NetworkServer.Current.Spawn(obj);
        return obj.GetComponent<RewardChest>()!;
    }

    /// <summary>
    /// Projects through the current main camera, so the result is good only while the camera stays
    /// where it is.
    /// </summary>
    static Vector2 Beside(Vector3 world, Vector2 pixels)
    {
        var screen = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(screen.X, screen.Y) + pixels;
    }

    /// <summary>
    /// Moving, pressing and releasing each get a frame of their own, so the client sees the pointer
    /// in place before the button goes down and sees the press before the release.
    /// </summary>
    static void Click(ClientScreenRig client, SimulatedInput input, Vector2 screen)
    {
        input.MousePosition = screen;
        client.Frame();
        input.Press(KeyCode.Mouse0);
        client.Frame();
        input.Release(KeyCode.Mouse0);
        client.Frame();
    }

    [DisplayFact]
    public void A_click_beside_a_glitter_sails_onto_it_and_a_click_on_a_ship_beside_one_selects_the_ship()
    {
        using var session = new HudSession(OpenWindow);
        var client = session.Client;
        var input = client.OnWorld(() => (SimulatedInput)(InputState.Current.Source = new SimulatedInput()));
        var (serverSloop, glitterAt) = session.OnServer(() =>
        {
            var ship = session.ServerShip!;
            var from = ship.Transform.Position;
            ship.SpawnMonster(new ObjectTemplateReference("Pirate Sloop"), from + new Vector3(-6, 0, 7));
            // Finds the new sloop as the NPC ship nearest to the player, then stops it from
            // attacking or wandering so that it stays beside its glitter.
            var sloop = ship.World!.Scene.FindObjectsOfType<NPCShip>().OrderBy(n => Vector3.Distance(n.Transform.Position, from)).First();
            sloop.aggressive = false;
            sloop.moveProbability = 0;
            SpawnGlitter(sloop.Transform.Position + new Vector3(1.2f, 0, 0));
            return (sloop, SpawnGlitter(from + new Vector3(5, 0, -6)).Transform.Position);
        });
        // The network id links the server's sloop to the client's copy, which is a different
        // object.
        var netId = session.OnServer(() => serverSloop.netIdentity!.netId);
        NPCShip? Seen() => session.OnClient(() => NetworkClient.Current.FindSpawned(netId)?.GetComponent<NPCShip>());
        // The camera must have caught up with its follow point, or the screen positions worked out
        // next would drift before the click lands.
        Assert.True(client.StepUntil(() => Seen() != null && session.OnClient(() => GlittersVisual.Active.Count) >= 2
            && Vector3.Distance(CameraAt(client), FollowPoint(client)) < 0.05f, 20), "the sloop and the glitters never showed");
        var sloop = Seen()!;

        var onHull = session.OnClient(() => Beside(sloop.Transform.Position + new Vector3(0, 0.4f, 0), Vector2.Zero));
        Click(client, input, onHull);
        Assert.True(client.StepUntil(() => session.OnClient(() => session.Ship.target) == sloop), "the click on the ship did not select it");
        // Selecting must not also count as a click on the sea, even with a glitter 1.2 units away.
        Assert.False(session.OnClient(() => session.Ship.movement!.IsMoving()), "the click on the ship sailed");
        client.Shot("glitter-05-ship-beside-a-glitter-selected.png");

        Click(client, input, session.OnClient(() => Beside(glitterAt, new Vector2(-24, 18))));
        // Measured on the server's ship with heights set to zero, so only the distance across the
        // water counts.
        Assert.True(client.StepUntil(() => session.OnServer(() => Vector3.Distance(session.ServerShip!.Transform.Position with { Y = 0 }, glitterAt with { Y = 0 })) < 1, 30),
            $"the ship sailed to {session.OnServer(() => session.ServerShip!.Transform.Position)}, not onto the glitter at {glitterAt}");
        client.Shot("glitter-06-sailed-onto-the-glitter.png");
    }
}
