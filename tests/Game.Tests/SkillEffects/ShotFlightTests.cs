/*
 * Checks how shots move, first as plain arithmetic and then as objects in a world. The
 * CannonballVisualTrajectory tests feed fixed points to static methods and compare the results
 * with hand-worked values. The homing tests place a caster and a target, launch a harpoon through
 * Homing, advance the frames and watch when the shot is destroyed. Each test gets its own
 * EffectRig, because xUnit creates the class anew for every case and disposes it afterwards.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Game.Model;
using Zav.Game.MovementSystems;
using Zav.Game.SkillEffects;
using Zav.Game.Tests.Entities;

namespace Zav.Game.Tests.Effects;

/// <summary>The flight of shots on a drawing client: the cannonball's arc, and homing shots that end without arriving.</summary>
[Collection(EntitySwitchesCollection.Name)]
public sealed class ShotFlightTests : IDisposable
{
    readonly EffectRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// The lift follows 4 * p * (1 - p): 0.25 gives 4 * 0.25 * 0.75 = 0.75 and 0.5 gives 1.
    /// Progress outside 0 to 1 is clamped, so -0.5 stays at the origin and 1.5 at the destination.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, 1f)]
    [InlineData(0.25f, 0.75f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(1.5f, 0f)]
    public void The_arc_lifts_nothing_at_its_ends_and_its_full_height_halfway(float progress, float liftShare)
    {
        var origin = new Vector3(0, 1, 0);
        var destination = new Vector3(20, 1, 0);
        var p = CannonballVisualTrajectory.Position(origin, destination, progress, 3);
        var straight = origin + (destination - origin) * Math.Clamp(progress, 0, 1);
        Assert.Equal(straight.X, p.X, 4);
        Assert.Equal(straight.Y + 3 * liftShare, p.Y, 4);
    }

    /// <summary>
    /// 500 units at speed 15 would take 33.3 s and are cut to 7.5, while no distance still takes
    /// 0.3 s. Speed 0 gives the longest duration instead of a division by zero. For the height, 30
    /// * 0.16 = 4.8 lies within the limits, but 500 * 0.16 = 80 is cut to 6.
    /// </summary>
    [Theory]
    [InlineData(0, 15, 0.3f, 0.8f)]
    [InlineData(15, 15, 1f, 2.4f)]
    [InlineData(30, 10, 3f, 4.8f)]
    [InlineData(500, 15, 7.5f, 6f)]
    [InlineData(10, 0, 7.5f, 1.6f)]
    public void Duration_is_distance_over_speed_in_0_3_to_7_5_s_and_height_0_16_of_the_run_in_0_8_to_6(float distance, float speed, float seconds, float height)
    {
        var origin = new Vector3(1, 2, 3);
        var destination = origin + new Vector3(distance, 0, 0);
        Assert.Equal(seconds, CannonballVisualTrajectory.Duration(origin, destination, speed), 3);
        Assert.Equal(height, CannonballVisualTrajectory.ArcHeight(origin, destination, 1), 3);
    }

    /// <summary>
    /// Launches a harpoon from the caster at the target. Speed and gravity are written before
    /// Initialize, so the flight begins with the test's values and not the template's.
    /// </summary>
    ProjectileSkillEffect Homing(Entity caster, Entity target, float speed, float gravity = -9.81f) => rig.In(() =>
    {
        var copy = Engine.Content.ObjectTemplates.Find(EffectTemplates.Harpoon)!.Instantiate(caster.Transform.Position, System.Numerics.Quaternion.Identity);
        var shot = copy.GetComponent<ProjectileSkillEffect>()!;
        shot.speed = speed;
        shot.gravity = gravity;
        shot.Initialize(caster, target.Transform);
        return shot;
    });

    [Fact]
    public void A_homing_shot_at_speed_0_is_destroyed_on_its_first_step()
    {
        var caster = rig.Seen<NPCShip>(EntityTemplates.NpcShip, -6);
        var target = rig.Seen<Monster>(EntityTemplates.StillMonster, 6);
        var shot = Homing(caster, target, 0);
        // The shot did start, so its end comes from the flight step and not from a refused launch.
        Assert.True(shot.IsInitialized);
        rig.Frames(2);
        Assert.True(shot.SceneObject.IsDestroyed);
    }

    [Fact]
    public void A_homing_shot_that_has_not_arrived_after_8_s_is_gone_without_any_impact()
    {
        var caster = rig.Seen<NPCShip>(EntityTemplates.NpcShip, -9);
        var target = rig.Seen<NPCShip>(EntityTemplates.NpcShip, 9);
        // Without the bow the slow shot keeps closing in: 36 s to go when it expires.
        var shot = Homing(caster, target, 0.5f, gravity: 0);
        // The two runs stop at 7.8 s and 8.2 s, on either side of the 8 s limit.
        rig.Net.RunSeconds(7.8);
        Assert.False(shot.SceneObject.IsDestroyed);
        rig.Net.RunSeconds(0.4);
        Assert.True(shot.SceneObject.IsDestroyed);
        // Neither a visible impact nor a pooled one may exist, since expiry must not pass through
        // the code that handles a hit.
        Assert.Equal(0, rig.Count("Cannonball ship impact (local)"));
        Assert.Equal(0, rig.In(() => CannonballShipImpact.Pooled));
    }

    [Fact]
    public void A_homing_shot_at_flight_speed_reaches_its_target_and_ends_there()
    {
        var caster = rig.Seen<NPCShip>(EntityTemplates.NpcShip, -6);
        var target = rig.Seen<Monster>(EntityTemplates.StillMonster, 6);
        var shot = Homing(caster, target, EffectTemplates.ShotSpeed);
        var highest = 0f;
        // The limit of 120 frames keeps a shot that never arrives from hanging the test.
        for (var i = 0; i < 120 && !shot.SceneObject.IsDestroyed; i++)
        {
            rig.Frames(1);
            // The shot may have been destroyed by the frame just run, so its height is read only
            // while it exists.
            if (!shot.SceneObject.IsDestroyed) highest = MathF.Max(highest, rig.In(() => shot.Transform.Position.Y));
        }
        Assert.True(shot.SceneObject.IsDestroyed, "the harpoon never arrived");
        Assert.True(highest > 0.3f, $"the harpoon flew flat ({highest})");
    }
}
