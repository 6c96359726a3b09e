using System.Numerics;
using Zav.Engine.Time;
using Zav.Game.SkillEffects;

namespace Zav.Game.Tests.Hud;

/// <summary>
/// The captain's flare, fire and pumpkin balls as his own client draws them, against the game's
/// server on loopback: each flies its own look and flashes where it lands on the NPC ship.
/// </summary>
public class AmmoLookTests : IDisposable
{
    readonly CombatHudSession combat = new();

    public void Dispose() => combat.Dispose();

    HudSession Session => combat.Session;

    [Theory]
    [InlineData("cannonball_flare", ProjectileLookTemplates.Flare, "Light flare impact")]
    [InlineData("cannonball_fire", ProjectileLookTemplates.Fire, "Fireball flash")]
    [InlineData("cannonball_pumpkin", ProjectileLookTemplates.Pumpkin, "Flareball impact")]
    public void A_ball_with_a_look_flies_it_and_flashes_where_it_lands(string ammo, string look, string flash)
    {
        var (server, _) = combat.Ship("Stray Pirate Sloop", new Vector3(12, 0, 3), maxHealth: 100000);
        Session.OnServer(() => Session.ServerShip!.skills!.SendAmmoVisualProjectile("Normal Attack (Archer)", server.netId, ammo, false));
        var shots = new HashSet<string>();
        var flashed = false;
        var end = Session.OnClient(() => GameTime.Time) + 5;
        while (!flashed && Session.OnClient(() => GameTime.Time) < end)
        {
            combat.Client.Frame();
            Session.OnClient(() =>
            {
                var scene = combat.Client.World.Scene;
                foreach (var shot in scene.FindObjectsOfType<ProjectileSkillEffect>()) shots.Add(shot.SceneObject.Name);
                flashed = scene.AllObjects().Any(o => o.Name == flash);
            });
        }
        Assert.Contains(look + "(Clone)", shots);
        Assert.True(flashed, "the ball landed without its flash");
    }
}
