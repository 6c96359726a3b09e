/*
 * Fires skill 0 at a target and records what the client's scene shows over the following seconds.
 * Fire selects the target and uses the skill; Watch then steps the frames and returns one Seen
 * entry per new object, which the tests count and compare by name, time and place. Watch has to
 * start right after Fire, because short effects that come and go earlier would not be recorded.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Time;
using Zav.Game.Model;
using Zav.Game.Model.Settings;
using Zav.Game.MovementSystems;
using Zav.Game.Players;
using Zav.Game.SkillEffects;
using Zav.Game.Skills;

namespace Zav.Game.Tests.Hud;

/// <summary>
/// The captain's shots as his own client draws them, against the game's server on loopback: a
/// broadside at an NPC ship flies its arc with three flashes on the target's side, four followers
/// and the hull impact with two splashes; a harpoon at a monster flies homing alone.
/// </summary>
public class BroadsideTests : IDisposable
{
    readonly CombatHudSession combat = new();

    public void Dispose() => combat.Dispose();

    HudSession Session => combat.Session;

    /// <summary>
    /// The field local is in the captain's space for flashes only; other entries hold a world
    /// position. The copy, cannonball, duration and arc values have meaning for shots alone and are
    /// false or 0 elsewhere.
    /// </summary>
    sealed record Seen(double at, string name, Vector3 local, bool copy, bool cannonball, float duration, float arc);

    // Steps frame by frame, noting every new shot and flash with the time it appeared.
    List<Seen> Watch(double seconds)
    {
        var seen = new List<Seen>();
        // Objects live for many frames, and Add returns false for one already noted, so each is
        // recorded once, at its first sighting.
        var known = new HashSet<SceneObject>();
        // The limit is in game time, so the length of the watch follows the client's clock and not
        // the speed of the machine.
        var end = Session.OnClient(() => GameTime.Time) + seconds;
        while (Session.OnClient(() => GameTime.Time) < end)
        {
            combat.Client.Frame();
            Session.OnClient(() =>
            {
                var captain = Player.localPlayer!;
                foreach (var shot in combat.Client.World.Scene.FindObjectsOfType<ProjectileSkillEffect>())
                    if (known.Add(shot.SceneObject))
                        seen.Add(new Seen(GameTime.Time, "shot", shot.Transform.Position, shot.IsVisualCopy, shot.IsCannonballVisual, shot.CannonDuration, shot.CannonArc));
                // Effects are told apart by object name. For the hull impact, ActiveSelf is tested
                // before Add, so an inactive object is not marked as known and is still recorded
                // in the frame it becomes active.
                foreach (var o in combat.Client.World.Scene.AllObjects())
                    if (o.Name.StartsWith(ShotVisuals.BroadsideFlashPath) && known.Add(o))
                        seen.Add(new Seen(GameTime.Time, "flash", captain.Transform.InverseTransformPoint(o.Transform.Position), false, false, 0, 0));
                    else if (o.Name.StartsWith(CannonballWaterImpact.ResourcePath) && known.Add(o))
                        seen.Add(new Seen(GameTime.Time, "splash", o.Transform.Position, false, false, 0, 0));
                    else if (o.Name == "Cannonball ship impact (local)" && o.ActiveSelf && known.Add(o))
                        seen.Add(new Seen(GameTime.Time, "impact", o.Transform.Position, false, false, 0, 0));
            });
        }
        return seen;
    }

    void Fire(Entity at)
    {
        // Selection is only a request, so the skill waits until the client's ship really has the
        // target.
        Session.OnClient(() => Session.Ship.RequestTargetSelection(at.netIdentity));
        Assert.True(combat.Client.StepUntil(() => Session.OnClient(() => Session.Ship.target) == at));
        Session.OnClient(() => ((PlayerSkills)Session.Ship.skills!).TryUse(0, ignoreState: false));
    }

    [Fact]
    public void A_broadside_at_an_npc_ship_arcs_flashes_thrice_on_its_side_sends_four_followers_and_hits_with_two_splashes()
    {
        // Turns on the extra cannonballs, which the count of four copies below depends on.
        Session.OnClient(() => ClientSettings.Current.multiCannonballVisuals = true);
        // The large health pool keeps the ship afloat, so the target is still there when all the
        // balls land.
        var (_, target) = combat.Ship("Stray Pirate Sloop", new Vector3(12, 0, 3), maxHealth: 100000);
        Fire(target);
        var seen = Watch(3);
        var shots = seen.Where(s => s.name == "shot").ToList();
        // Exactly one shot may be the real one; the others must be marked as visual copies.
        var real = Assert.Single(shots, s => !s.copy);
        Assert.True(real.cannonball);
        // Distances run from the ship's effect mount, where the shot starts, and not from the
        // ship's centre.
        var (from, to) = Session.OnClient(() => (Session.Ship.skills!.effectMount!.Position, target.Transform.Position));
        Assert.Equal(Math.Clamp(Vector3.Distance(from, to) / EffectTemplates.ShotSpeed, 0.3f, 7.5f), real.duration, 1);
        // The arc uses the flat distance only. With the target about 12.4 units away (12 across, 3
        // ahead) it comes to roughly 2, inside the limits of 0.8 and 6.
        Assert.Equal(Math.Clamp(new Vector2(to.X - from.X, to.Z - from.Z).Length() * 0.16f, 0.8f, 6f), real.arc, 1);
        Assert.Equal(4, shots.Count(s => s.copy && s.cannonball));

        var flashes = seen.Where(s => s.name == "flash").ToList();
        Assert.Equal(3, flashes.Count);
        Assert.InRange(flashes[1].at - flashes[0].at, 0.09, 0.15);
        Assert.InRange(flashes[2].at - flashes[1].at, 0.09, 0.15);
        // The sign of the target's x in the ship's own space gives the side it lies on, and every
        // flash must share that sign.
        var side = Math.Sign(Session.OnClient(() => Session.Ship.Transform.InverseTransformPoint(to).X));
        Assert.All(flashes, f => Assert.Equal(side, Math.Sign(f.local.X)));
        // Along the hull the first flash is foremost, the second rearmost and the third between
        // them.
        Assert.True(flashes[0].local.Z > flashes[2].local.Z && flashes[2].local.Z > flashes[1].local.Z, "flashes out of their places along the hull");

        // Every ball marks the hull; only the real one throws up water.
        Assert.Equal(5, seen.Count(s => s.name == "impact"));
        // Two splashes for five impacts: both come from the single real ball.
        Assert.Equal(2, seen.Count(s => s.name == "splash"));
    }

    [Fact]
    public void A_harpoon_at_a_monster_flies_homing_with_no_broadside_and_no_followers()
    {
        // The extra cannonballs are switched on here too, so their absence is due to the harpoon
        // and not to the setting.
        Session.OnClient(() => ClientSettings.Current.multiCannonballVisuals = true);
        var server = Session.OnServer(() =>
        {
            var captain = Session.ServerShip!;
            captain.SpawnMonster(new Engine.Content.ObjectTemplateReference("Shark"), captain.Transform.Position + new Vector3(8, 0, 6));
            // SpawnMonster's result is not used, so the shark is found as the nearest monster to
            // the captain that is not an NPC ship.
            var shark = captain.World!.Scene.FindObjectsOfType<Monster>().Where(m => m is not NPCShip).OrderBy(m => Vector3.Distance(m.Transform.Position, captain.Transform.Position)).First();
            // A calm, motionless shark with plenty of health neither attacks, wanders off nor dies
            // during the watch.
            shark.aggressive = false;
            shark.moveProbability = 0;
            shark.health!.baseHealth = new LinearInt(100000, 0);
            shark.health.current = shark.health.max;
            return shark;
        });
        // Server and client hold separate objects for the same shark, and the network id is what
        // links them.
        var netId = Session.OnServer(() => server.netIdentity!.netId);
        Assert.True(combat.Client.StepUntil(() => Session.OnClient(() => Engine.Networking.NetworkClient.Current.FindSpawned(netId)) != null));
        var shark = Session.OnClient(() => Engine.Networking.NetworkClient.Current.FindSpawned(netId)!.GetComponent<Monster>()!);
        Fire(shark);
        var seen = Watch(2);
        var shot = Assert.Single(seen, s => s.name == "shot");
        Assert.False(shot.cannonball);
        Assert.DoesNotContain(seen, s => s.name is "flash" or "impact" or "splash");
    }
}
