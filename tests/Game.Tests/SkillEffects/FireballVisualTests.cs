/*
 * Checks the breath's timing as plain arithmetic and the fireball as a live object in a drawing
 * client. The timing theories call one shared controller with a cast progress from 0 to 1 or a
 * shot index. The flight tests take a client copy of a server ship, give it a hull where needed,
 * launch a fireball at it and step frames until it reports its impact. Engine objects are touched
 * only through the rig's In, which enters the client's world; frames are stepped outside it.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Game.Model;
using Zav.Game.MovementSystems;
using Zav.Game.SkillEffects;
using Zav.Game.Tests.Entities;

namespace Zav.Game.Tests.Effects;

/// <summary>
/// The boss's fireball and the breath's timing: the four shot points, the chest heat over the cast,
/// which shots a late observer still fires, and on a drawing client the fireball's lifted curve, its
/// homing on the hull, its burst and its pre-warmed first frame.
/// </summary>
[Collection(EntitySwitchesCollection.Name)]
public sealed class FireballVisualTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each gets its own server and client. The
    /// rig also swaps the process-wide model handler, which Dispose puts back.
    /// </summary>
    readonly EffectRig rig = new();

    public void Dispose() => rig.Dispose();

    static readonly TiamatBreathController Breath = new();

    /// <summary>
    /// Shots leave 0.025 of the cast apart, from 0.3 for shot 0 to 0.375 for shot 3. Index 7 gives
    /// the same 0.375, so an index past the last shot is held at the release.
    /// </summary>
    [Theory]
    [InlineData(0, 0.3f)]
    [InlineData(1, 0.325f)]
    [InlineData(2, 0.35f)]
    [InlineData(3, 0.375f)]
    [InlineData(7, 0.375f)]
    public void The_four_shots_leave_between_the_windup_and_the_release(int index, float fraction) =>
        Assert.Equal(fraction, Breath.ShotFraction(index), 5);

    /// <summary>
    /// The ranges leave room for the easing between the fixed ends. Half way through the windup, at
    /// 0.15, the heat must be about half; at 0.7, roughly half way from the release at 0.375 to the
    /// end, it must have dropped to about half again.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0.15f, 0.45f, 0.52f)]
    [InlineData(0.3f, 0.9f, 1f)]
    [InlineData(0.34f, 0.9f, 1f)]
    [InlineData(0.375f, 0.9f, 1f)]
    [InlineData(0.7f, 0.4f, 0.55f)]
    [InlineData(1f, 0f, 0f)]
    public void The_chest_heat_rises_to_full_at_the_windup_holds_to_the_release_and_fades_by_the_end(float progress, float low, float high) =>
        Assert.InRange(Breath.HeatAt(progress), low, high);

    /// <summary>
    /// Follows from the shot fractions 0.3, 0.325, 0.35 and 0.375. Seen at 0.37, shots 0 and 1 are
    /// 0.07 and 0.045 overdue and are skipped, while shot 2 is only 0.02 late and still fires. At
    /// 0.42 even shot 3 is 0.045 late, so the answer is 4, meaning none is left.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.3f, 0)]
    [InlineData(0.335f, 0)]
    [InlineData(0.37f, 2)]
    [InlineData(0.41f, 3)]
    [InlineData(0.42f, 4)]
    public void A_cast_first_seen_late_skips_the_shots_more_than_0_035_overdue(float seenAt, int first) =>
        Assert.Equal(first, Breath.FirstShotDue(seenAt));

    // A hull box two units wide and high, three long, standing on the water at the ship's position.
    NPCShip Hulled(float x)
    {
        var ship = rig.Seen<NPCShip>(EntityTemplates.NpcShip, x);
        rig.In(() =>
        {
            // Added to the client's copy only; the server's ship gets no collider here. With its
            // centre at height 1 and a height of 2, the box reaches from the ship's position up to
            // 2 above it.
            var hull = ship.SceneObject.AddComponent<Engine.Physics.BoxCollider>();
            hull.Size = new Vector3(2, 2, 3);
            hull.Center = new Vector3(0, 1, 0);
            ship.entityCollider = hull;
        });
        return ship;
    }

    /// <summary>
    /// The tests rely on two of these values: the speed, which divides the curve length to give the
    /// duration, and 0.55, the share of the hull's height to aim at.
    /// </summary>
    TiamatFireballVisual Launch(Entity target, Vector3 origin, float speed = 7) => rig.In(() =>
        TiamatFireballVisual.Launch(origin, target, TiamatModel.FireMaterial, TiamatModel.CoreMaterial, 0.32f, speed, 0.55f, 2.5f, false, 1));

    [Fact]
    public void Over_ten_units_the_lift_is_2_5_and_the_flight_lasts_the_curve_length_over_the_speed_and_shows_from_its_first_frame()
    {
        var target = rig.Seen<NPCShip>(EntityTemplates.NpcShip, 5);
        var fireball = Launch(target, new Vector3(-5, 0, 0));
        rig.In(() =>
        {
            Assert.Equal(2.5f, fireball.ArcLift, 4);
            // The curve spans ten units, so at speed 7 the flight takes at least 10 / 7, about
            // 1.43 s, which is clear of the lower limit of 0.8. No frame has run since the launch,
            // so the particles counted next can only come from pre-warming.
            Assert.Equal(Math.Clamp(fireball.CurveLength() / 7, 0.8f, 12), fireball.Duration, 4);
            Assert.True(fireball.Core!.ParticleCount > 0 && fireball.Flames!.ParticleCount > 0, "the ball was not pre-warmed");
        });
    }

    [Fact]
    public void The_fireball_homes_on_the_hull_at_its_height_share_and_bursts_on_it()
    {
        var target = Hulled(6);
        var fireball = Launch(target, new Vector3(-6, 1, 0));
        var aim = rig.In(() =>
        {
            var collider = target.entityCollider!;
            var box = collider.Bounds;
            // Repeats the aim by hand: 0.55 of a box 2 high is 1.1 above its bottom, at the middle
            // of its length and width, then taken to the collider's closest point.
            return collider.ClosestPoint(new Vector3(box.Center.X, box.Min.Y + (box.Max.Y - box.Min.Y) * 0.55f, box.Center.Z));
        });
        Assert.Equal(aim, rig.In(() => fireball.Destination));
        var (core, flames) = (0, 0);
        // 900 frames are 15 s, more than the 12 s limit on a flight. The counts are sampled before
        // each step, so they end as the last ones before the burst and appear in the failure
        // message.
        for (var i = 0; i < 900 && !rig.In(() => fireball.Impacted); i++)
        {
            (core, flames) = rig.In(() => (fireball.Core!.ParticleCount, fireball.Flames!.ParticleCount));
            rig.Frames(1);
        }
        Assert.True(rig.In(() => fireball.Impacted), "the fireball never burst");
        rig.In(() =>
        {
            var collider = target.entityCollider!;
            var at = fireball.Transform.Position;
            Assert.True(Vector3.Distance(collider.ClosestPoint(at), at) <= 0.33f, $"burst at {at}, off the hull");
            Assert.False(fireball.Core!.IsEmitting || fireball.Flames!.IsEmitting || fireball.Trail!.IsEmitting);
        });
        Assert.True(rig.In(() => fireball.Core!.ParticleCount) >= 3 && rig.In(() => fireball.Flames!.ParticleCount) >= 12, $"blast after {core}/{flames}");
        // 30 frames are 0.5 s, just over the 0.45 s the burst may last.
        rig.Frames(30);
        Assert.True(rig.In(() => fireball.IsDestroyed), "the fireball outlived its burst by 0.45 s");
    }

    [Fact]
    public void With_the_hull_collider_disabled_it_flies_to_the_target_position_and_bursts_at_the_end()
    {
        var target = Hulled(6);
        // A disabled collider must count as no hull at all: the aim becomes the ship's position,
        // and nothing ends the flight before its full duration, give or take three frames.
        rig.In(() => target.entityCollider!.Enabled = false);
        var fireball = Launch(target, new Vector3(-6, 1, 0));
        var duration = rig.In(() => fireball.Duration);
        var frames = 0;
        for (; frames < 900 && !rig.In(() => fireball.Impacted); frames++) rig.Frames(1);
        Assert.InRange(frames / 60f, duration - 0.05f, duration + 0.05f);
        Assert.True(Vector3.Distance(rig.In(() => target.Transform.Position), rig.In(() => fireball.Transform.Position)) < 1e-3f);
    }

    [Fact]
    public void A_fireball_whose_target_is_gone_flies_on_to_the_last_aim_point_and_bursts_there()
    {
        var target = Hulled(6);
        var fireball = Launch(target, new Vector3(-6, 1, 0));
        rig.Frames(5);
        // Read before the target is destroyed, since this is the point the ball must keep. Only
        // the client's object is destroyed.
        var last = rig.In(() => fireball.Destination);
        rig.In(() => EngineObject.Destroy(target.SceneObject));
        for (var i = 0; i < 900 && !rig.In(() => fireball.Impacted); i++) rig.Frames(1);
        Assert.True(rig.In(() => fireball.Impacted));
        Assert.True(Vector3.Distance(last, rig.In(() => fireball.Transform.Position)) < 1e-3f);
    }

    // A fire cannon shot as its template would hold it: the projectile and the fire look beside it.
    (ProjectileSkillEffect shot, TiamatAmmoVisual fire) FireShot(bool cannonball) => rig.In(() =>
    {
        var holder = new SceneObject("Fire cannonball");
        var shot = holder.AddComponent<ProjectileSkillEffect>();
        var fire = holder.AddComponent<TiamatAmmoVisual>();
        fire.fireMaterial = TiamatModel.FireMaterial;
        fire.coreMaterial = TiamatModel.CoreMaterial;
        fire.flameHeadMaterial = TiamatModel.CoreMaterial;
        if (cannonball) shot.SetCannonballVisual();
        return (shot, fire);
    });

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Fire_ammunition_hands_its_flight_to_a_flame_headed_fireball_as_soon_as_it_is_placed(bool cannonball)
    {
        var caster = rig.Seen<NPCShip>(EntityTemplates.NpcShip, -6);
        var target = Hulled(6);
        var (shot, fire) = FireShot(cannonball);
        // The cannonball choice must be made before this call. One frame later the shot is gone,
        // and its flight belongs to the fireball held by the fire component.
        rig.In(() => shot.Initialize(caster, target.Transform));
        rig.Frames(1);
        rig.In(() =>
        {
            Assert.True(shot.IsDestroyed, "the shot it came with stayed");
            var fireball = fire.Fireball!;
            Assert.Equal(cannonball, fireball.CannonballVisual);
            if (cannonball) Assert.Equal(CannonballVisualTrajectory.ArcHeight(caster.Transform.Position, target.Transform.Position, 1), fireball.ArcLift, 4);
            Assert.Equal((64f, 160f, 96, 320f), (fireball.Core!.RateOverTime, fireball.Flames!.RateOverTime, fireball.Flames.MaxParticles, fireball.Trail!.RateOverTime));
            Assert.Equal((ParticleShape.Cone, 4f, new Vector3(0, 0, -0.16f)), (fireball.Trail.Shape, fireball.Trail.ConeAngle, fireball.Trail.Transform.LocalPosition));
            // The shape's rotation turns +Z to -Z, so the trail sprays backwards out of the ball,
            // matching its offset of -0.16 behind the centre.
            Assert.Equal(-1, Vector3.Transform(Vector3.UnitZ, fireball.Trail.ShapeRotation).Z, 4);
            Assert.NotNull(fireball.GetComponent<AmmoFlameHead>()!.Artwork);
        });
    }

    /// <summary>
    /// The rows are the rest value, the peak and the trough of a sine with amplitude 0.055. They
    /// fall at a quarter and three quarters of a period of about 0.203 s.
    /// </summary>
    [Theory]
    [InlineData(0, 1f)]
    [InlineData(0.05066, 1.055f)]
    [InlineData(0.15200, 0.945f)]
    public void The_flame_head_pulses_by_a_little_over_five_percent(double age, float pulse) =>
        Assert.Equal(pulse, AmmoFlameHead.Pulse(age), 3);

    [Fact]
    public void A_follower_copy_of_fire_ammunition_is_silent()
    {
        var (_, fire) = FireShot(true);
        rig.In(() =>
        {
            fire.startSound = fire.impactSound = Engine.Audio.AudioClip.Create("hiss", new float[8], 22050);
            fire.Silence();
            Assert.Null(fire.startSound);
            Assert.Null(fire.impactSound);
        });
    }
}
