/*
 * Drives a real client window through five shots at one NPC ship and saves screenshots of them.
 * The server places a calm sloop and sends each visual projectile; the client is stepped until the
 * effect has covered nearly half the range, then the picture is taken. The shots run one after
 * another in one session, with a pause after each so that the next search does not find the last
 * shot's effect.
 */
using System.Numerics;
using Zav.Engine.Content;
using Zav.Engine.Core;
using Zav.Engine.Networking;
using Zav.Game.MovementSystems;
using Zav.Game.SkillEffects;
using Zav.Game.Tests.Client;
using Zav.Game.Tests.Rendering;
using static Zav.Game.Tests.Hud.SeaViewWindowTests;

namespace Zav.Game.Tests.Hud;

/// <summary>
/// The captain's rocket, missile and flare, fire and pumpkin balls at an NPC ship in the window
/// under Xvfb, with the game's server on loopback: each is kept as a screenshot halfway through its
/// flight, and the balls once more as they flash on the hull.
/// </summary>
[Collection(ClientWindowCollection.Name)]
public class ShotLooksWindowTests
{
    const string Gun = "Normal Attack (Archer)";

    [DisplayFact]
    public void Rockets_missiles_and_the_balls_with_looks_fly_and_flash_on_screen()
    {
        using var session = new HudSession(OpenWindow);
        var client = session.Client;
        // The sloop is found again as the NPC ship nearest to the captain. With aggression and
        // movement off it neither starts a fight nor wanders from the line of fire measured below.
        var server = session.OnServer(() =>
        {
            var ship = session.ServerShip!;
            ship.SpawnMonster(new ObjectTemplateReference("Pirate Sloop"), ship.Transform.Position + new Vector3(-9, 0, 5));
            var sloop = ship.World!.Scene.FindObjectsOfType<NPCShip>().OrderBy(n => Vector3.Distance(n.Transform.Position, ship.Transform.Position)).First();
            sloop.aggressive = false;
            sloop.moveProbability = 0;
            return sloop;
        });
        var netId = session.OnServer(() => server.netIdentity!.netId);
        // Waits for the client's own copy of the sloop and for the camera to come within 0.05 of
        // its follow point, so the pictures are framed alike.
        Assert.True(client.StepUntil(() => session.OnClient(() => NetworkClient.Current.FindSpawned(netId)) != null
            && Vector3.Distance(CameraAt(client), FollowPoint(client)) < 0.05f, 20));
        var from = session.OnClient(() => session.Ship.skills!.effectMount!.Position);
        var to = session.OnClient(() => NetworkClient.Current.FindSpawned(netId)!.Transform.Position);

        // Distance is taken from the muzzle position read once above: at a range of 10, a shot
        // counts once it is more than 4.5 away. IsDestroyed is tested first, so an effect that has
        // already ended is not measured.
        bool Halfway(Component shot) => !shot.IsDestroyed && Vector3.Distance(shot.Transform.Position, from) > 0.45f * Vector3.Distance(from, to);

        session.OnServer(() => session.ServerShip!.skills!.SendVisualProjectile("Rocket Attak Skill", netId));
        Assert.True(client.StepUntil(() => session.OnClient(() => client.World.Scene.FindObjectsOfType<RocketProjectileEffect>().Any(Halfway)), 10, 1.0 / 60));
        client.Shot("looks-01-rocket.png");
        // The missile's wait looks for the same effect type, so the rocket gets time to be gone
        // first.
        client.StepFor(2.5);

        session.OnServer(() => session.ServerShip!.skills!.SendVisualProjectile("Ballistic Missile", netId));
        Assert.True(client.StepUntil(() => session.OnClient(() => client.World.Scene.FindObjectsOfType<RocketProjectileEffect>().Any(Halfway)), 10, 1.0 / 60));
        client.Shot("looks-02-missile.png");
        client.StepFor(2.5);

        // Pairs each ammunition with the scene object name by which its impact flash is
        // recognised.
        var balls = new[] { ("cannonball_flare", "Light flare impact"), ("cannonball_fire", "Fireball flash"), ("cannonball_pumpkin", "Flareball impact") };
        // Each ball takes two picture numbers after the rocket and missile: 03 and 04 for the
        // first, 05 and 06 for the second, 07 and 08 for the third.
        for (var i = 0; i < balls.Length; i++)
        {
            var (ammo, flash) = balls[i];
            session.OnServer(() => session.ServerShip!.skills!.SendAmmoVisualProjectile(Gun, netId, ammo, false));
            Assert.True(client.StepUntil(() => session.OnClient(() => client.World.Scene.FindObjectsOfType<ProjectileSkillEffect>().Any(Halfway)), 10, 1.0 / 60), ammo + " never flew");
            client.Shot($"looks-{3 + 2 * i:00}-{ammo}-flight.png");
            Assert.True(client.StepUntil(() => session.OnClient(() => client.World.Scene.AllObjects().Any(o => o.Name == flash)), 10, 1.0 / 60), ammo + " never flashed");
            // About five frames at 1/60, so the flash has begun to unfold when it is photographed.
            client.StepFor(0.08, 1.0 / 60);
            client.Shot($"looks-{4 + 2 * i:00}-{ammo}-flash.png");
            client.StepFor(1);
        }
    }
}
