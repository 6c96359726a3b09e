/*
 * Tests the rocket's flight formulas on a bare RocketProjectileEffect, and whole flights on a
 * drawing client. Fire launches a copy of the rocket template, Exhaust takes hold of its
 * RocketFireworkVisual, and FlyOut runs frames until the rocket is gone. The exhaust outlives the
 * rocket, so it must be fetched before the flight ends and is then followed through its own linger
 * time. That time depends on how the flight ended: by detonation on arrival or by cancelling when
 * the target is lost.
 */
using System.Numerics;
using Zav.Engine.Content;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Game.Model;
using Zav.Game.MovementSystems;
using Zav.Game.SkillEffects;
using Zav.Game.Tests.Entities;
using Zav.Game.UI;

namespace Zav.Game.Tests.Effects;

/// <summary>
/// Rockets and missiles on a drawing client: the eased, weaving curve to the target's centre, the
/// hull mark and detonation on arrival, the exhaust that cancels itself when the rocket is lost, and
/// the smoke ribbon laid evenly along the way.
/// </summary>
[Collection(EntitySwitchesCollection.Name)]
public sealed class RocketFlightTests : IDisposable
{
    readonly EffectRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Built with new and attached to no scene object, which is enough for ArcLift and Weave
    /// because they need only the default tuning values.
    /// </summary>
    static RocketProjectileEffect Defaults() => new();

    /// <summary>
    /// The bow grows by 0.24 per metre: 5 m gives 1.2 and 25 m gives 6. From there it is capped, so
    /// 80 m gives 6 and not 19.2.
    /// </summary>
    [Theory]
    [InlineData(5f, 1.2f)]
    [InlineData(10f, 2.4f)]
    [InlineData(25f, 6f)]
    [InlineData(80f, 6f)]
    public void Short_shots_bow_low_and_from_25_m_on_the_bow_is_6(float distance, float lift) =>
        Assert.Equal(lift, Defaults().ArcLift(distance), 4);

    /// <summary>
    /// The two limits meet at 0.22 / 0.018, about 12.22 m. At 12.2 m the distance still decides
    /// (0.2196), while at 200 m the fixed 0.22 does.
    /// </summary>
    [Theory]
    [InlineData(2f)]
    [InlineData(10f)]
    [InlineData(12.2f)]
    [InlineData(200f)]
    public void The_weave_is_zero_at_both_ends_and_never_wider_than_0_22_nor_0_018_of_the_distance(float distance)
    {
        var rocket = Defaults();
        Assert.Equal(0, rocket.Weave(0, distance), 5);
        Assert.Equal(0, rocket.Weave(1, distance), 5);
        // Samples the flight in steps of a thousandth. The last check of this test rules out a
        // weave that is simply zero throughout.
        var widest = Enumerable.Range(0, 1001).Max(i => MathF.Abs(rocket.Weave(i / 1000f, distance)));
        Assert.True(widest <= MathF.Min(0.22f, 0.018f * distance) + 1e-6f, $"{widest} at {distance} m");
        Assert.True(widest > 0);
    }

    /// <summary>
    /// Half of the time covers only 0.3125 of the way, so the rocket is slow at first and makes up
    /// for it later, while both ends stay exact.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.3125f)]
    [InlineData(1f, 1f)]
    public void The_flight_starts_slowly_and_ends_on_the_target(float progress, float eased) =>
        Assert.Equal(eased, RocketProjectileEffect.Eased(progress), 5);

    // These bare entities launch from their own origin (they have no skills and so no effect mount).
    RocketProjectileEffect Fire(Entity caster, Transform target) => rig.In(() =>
    {
        var copy = ObjectTemplates.Find(EffectTemplates.Rocket)!.Instantiate(caster.Transform.Position, caster.Transform.Rotation);
        var rocket = copy.GetComponent<RocketProjectileEffect>()!;
        rocket.Initialize(caster, target);
        return rocket;
    });

    RocketFireworkVisual Exhaust(RocketProjectileEffect rocket) => rig.In(() => rocket.FireworkVisual!);

    // Runs until the rocket is gone, noting how high it climbed; the seconds it flew.
    double FlyOut(RocketProjectileEffect rocket, out float highest)
    {
        highest = 0;
        var start = rig.In(() => Engine.Time.GameTime.Time);
        // Stops after 600 frames, ten seconds at 1/60 s each, so a rocket that never arrives fails
        // the test instead of hanging it.
        for (var i = 0; i < 600 && !rig.In(() => rocket.SceneObject.IsDestroyed); i++)
        {
            rig.Frames(1);
            // Asked again because the frame just run may have destroyed the rocket, whose position
            // must then not be read.
            if (!rig.In(() => rocket.SceneObject.IsDestroyed)) highest = MathF.Max(highest, rig.In(() => rocket.Transform.Position.Y));
        }
        Assert.True(rig.In(() => rocket.SceneObject.IsDestroyed), "the rocket never arrived");
        return rig.In(() => Engine.Time.GameTime.Time) - start;
    }

    [Fact]
    public void A_rocket_at_a_ship_climbs_nose_up_arrives_after_distance_over_speed_marks_the_hull_and_detonates_its_exhaust()
    {
        var caster = rig.Seen<NPCShip>(EntityTemplates.NpcShip, -7);
        var target = rig.Seen<NPCShip>(EntityTemplates.NpcShip, 7);
        var raised = 0;
        // Counts only shots of this caster at this target, so that another shot raising the same
        // event does not disturb the count.
        Action<Entity, Transform> count = (c, t) => { if (c == caster && t == target.Transform) raised++; };
        rig.In(() => UIAttacker.OnProjectileFiredAt += count);
        var rocket = Fire(caster, target.Transform);
        // The event is static, so the handler is removed right after the launch; left in place it
        // would live on into other tests.
        rig.In(() => UIAttacker.OnProjectileFiredAt -= count);
        Assert.Equal(1, raised);
        var expected = rig.In(() => Vector3.Distance(caster.Transform.Position, target.Transform.Position) / rocket.speed);
        Assert.Equal(expected, rig.In(() => rocket.FlightTimeTotal), 3);
        // An upward part above 0.7 means the nose points more than about 44 degrees above the
        // horizon.
        Assert.True(rig.In(() => rocket.Transform.Forward.Y) > 0.7f, "the rocket does not leave the launcher nose-up");
        var exhaust = Exhaust(rocket);
        Assert.Equal(RocketFireworkVisual.ObjectName, rig.In(() => exhaust.SceneObject.Name));

        var flew = FlyOut(rocket, out var highest);
        // The flight ends on a whole frame, so the measured time may miss distance over speed by a
        // few frames.
        Assert.InRange(flew, expected - 0.05, expected + 0.1);
        Assert.True(highest > 1.5f, $"the rocket flew flat ({highest})");
        Assert.Equal(1, rig.Count("Cannonball ship impact (local)"));
        Assert.True(rig.In(() => exhaust.Cancelled && !exhaust.FlamesEmitting));
        Assert.True(rig.In(() => exhaust.SmokeCount) > 20, "no smoke trail was laid");
        // Brackets the linger after detonation: the exhaust is still there 0.3 s before its time
        // and gone 0.2 s after it.
        rig.Net.RunSeconds(RocketFireworkVisual.DetonatedLingerSeconds - 0.3);
        Assert.False(rig.In(() => exhaust.SceneObject.IsDestroyed));
        rig.Net.RunSeconds(0.5);
        Assert.True(rig.In(() => exhaust.SceneObject.IsDestroyed));
    }

    [Fact]
    public void A_rocket_at_a_monster_leaves_no_hull_mark_but_still_detonates()
    {
        var caster = rig.Seen<NPCShip>(EntityTemplates.NpcShip, -6);
        var target = rig.Seen<Monster>(EntityTemplates.StillMonster, 6);
        var rocket = Fire(caster, target.Transform);
        var exhaust = Exhaust(rocket);
        FlyOut(rocket, out _);
        Assert.Equal(0, rig.Count("Cannonball ship impact (local)"));
        Assert.True(rig.In(() => exhaust.Cancelled));
        rig.Net.RunSeconds(RocketFireworkVisual.DetonatedLingerSeconds + 0.2);
        Assert.True(rig.In(() => exhaust.SceneObject.IsDestroyed));
    }

    [Fact]
    public void A_rocket_whose_target_is_gone_ends_and_its_exhaust_fades_for_3_4_s()
    {
        var caster = rig.Seen<NPCShip>(EntityTemplates.NpcShip, -6);
        // The target is a plain scene object and not an entity, so the test can destroy it in
        // mid-flight.
        var buoy = rig.In(() => new SceneObject("buoy") { Transform = { Position = new Vector3(8, 0, 0) } });
        var rocket = Fire(caster, buoy.Transform);
        var exhaust = Exhaust(rocket);
        rig.Frames(5);
        rig.In(() => EngineObject.Destroy(buoy));
        Assert.True(rig.Net.RunUntil(() => rig.In(() => rocket.SceneObject.IsDestroyed && exhaust.Cancelled)));
        // Arriving now would shorten the fade: it is already over.
        rig.In(() => exhaust.Detonate(Vector3.Zero));
        // The exhaust must still exist shortly before the longer cancelled linger is over, which
        // shows that the late Detonate did not cut it short.
        rig.Net.RunSeconds(RocketFireworkVisual.CancelledLingerSeconds - 0.3);
        Assert.False(rig.In(() => exhaust.SceneObject.IsDestroyed));
        rig.Net.RunSeconds(0.5);
        Assert.True(rig.In(() => exhaust.SceneObject.IsDestroyed));
        Assert.Equal(0, rig.Count("Cannonball ship impact (local)"));
    }

    [Fact]
    public void A_target_at_the_launch_point_takes_0_05_s_and_the_rocket_keeps_its_own_heading()
    {
        var caster = rig.Seen<NPCShip>(EntityTemplates.NpcShip, -6);
        // Read before the launch. With the target on the same spot there is no direction to aim
        // along, so the rocket falls back on this heading.
        var (mount, heading) = rig.In(() => (caster.Transform.Position, caster.Transform.Forward));
        var spot = rig.In(() => new SceneObject("spot") { Transform = { Position = mount } });
        var rocket = Fire(caster, spot.Transform);
        // Zero distance would give a flight time of zero; 0.05 s is the lower limit.
        Assert.Equal(0.05f, rig.In(() => rocket.FlightTimeTotal), 4);
        var direction = rig.In(() => rocket.LaunchDirection);
        Assert.True(Vector3.Distance(heading, direction) < 1e-3f, $"{direction} is not the mount's heading {heading}");
    }

    /// <summary>
    /// One unit holds 1 / 0.14 = 7 whole steps, so 7 puffs, and the first, third, fifth and seventh
    /// bring a lobe, which makes 4. A hundred units would give 714 puffs but stop at 32, with 16
    /// lobes.
    /// </summary>
    [Theory]
    [InlineData(0f, 0, 0)]
    [InlineData(1f, 7, 4)]
    [InlineData(100f, 32, 16)]
    public void The_smoke_ribbon_lays_a_puff_every_0_14_and_every_other_one_a_cloud_lobe_at_most_32_at_once(float travel, int puffs, int lobes)
    {
        var owner = rig.In(() => new SceneObject("launcher"));
        var exhaust = rig.In(() => Launch(owner.Transform, 1, RocketFireworkVisual.SmokeStart)!);
        var (smoke, cloud) = rig.In(() =>
        {
            // Measured from RibbonEnd, so the distance at which the smoke starts does not enter
            // the count.
            exhaust.EmitSmokeRibbon(exhaust.RibbonEnd + Vector3.UnitX * travel);
            return (exhaust.SmokeCount, exhaust.LobeCount);
        });
        Assert.Equal(puffs, smoke);
        Assert.Equal(lobes, cloud);
    }

    /// <summary>
    /// A null flame is replaced by white here, so the test of a missing flame material has to call
    /// RocketFireworkVisual.Launch itself.
    /// </summary>
    static RocketFireworkVisual? Launch(Transform owner, float smokeScale, float smokeStart, Material? flame = null) =>
        RocketFireworkVisual.Launch(owner, flame ?? Material.Unlit(Color.White), Material.Unlit(Color.White), Material.Unlit(Color.White), null, null, smokeScale, smokeStart);

    [Fact]
    public void Smoke_scale_is_at_least_0_1_smoke_starts_no_nearer_than_the_nozzle_and_nothing_is_built_without_a_material_or_a_drawing_client()
    {
        rig.In(() =>
        {
            var owner = new SceneObject("launcher").Transform;
            // Both values lie below their limits: scale 0 is raised to 0.1 and start distance -2
            // to 0.
            var visual = Launch(owner, 0, -2)!;
            Assert.Equal(0.1f, visual.SmokeScale);
            Assert.Equal(0f, visual.SmokeStartDistance);
            Assert.Equal(RocketFireworkVisual.DefaultSmokeTint, visual.SmokeTint);
            Assert.Null(RocketFireworkVisual.Launch(owner, null, Material.Unlit(Color.White), Material.Unlit(Color.White), null));
        });
        // The materials are valid this time, so the null result comes from running on the server,
        // which draws nothing.
        using (rig.Net.Server.Enter())
            Assert.Null(Launch(new SceneObject("server launcher").Transform, 1, 0.58f));
    }
}
