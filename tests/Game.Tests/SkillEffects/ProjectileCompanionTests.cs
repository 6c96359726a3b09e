/*
 * Follows the sounds, smoke and wake that go with a shot, and the flight of
 * VisualProjectileEffect, frame by frame on a client with a scene. The tests place a shot, run an
 * exact number of frames through the rig, destroy the shot or let it end, then search the scene
 * for what remains. References to wake parts and end positions are taken while the shot still
 * lives, because its components go with it. Timing checks rest on frames of 1/60 s, so a changed
 * step length would shift them.
 */
using System.Numerics;
using Zav.Engine.Audio;
using Zav.Engine.Core;
using Zav.Engine.Mathematics;
using Zav.Engine.Rendering;
using Zav.Game.MovementSystems;
using Zav.Game.Players;
using Zav.Game.SkillEffects;
using Zav.Game.Tests.Entities;

namespace Zav.Game.Tests.Effects;

/// <summary>
/// A shot's companions on a drawing client with the shipped flare cannonball: its start and end
/// sounds and the smoke it leaves, never at quit or scene unload; the wake
/// that outlives its shot and the jitter of natural snow; the self-flying arc of a purely visual shot.
/// </summary>
[Collection(EntitySwitchesCollection.Name)]
public sealed class ProjectileCompanionTests : IDisposable
{
    readonly EffectRig rig = new();

    public void Dispose() => rig.Dispose();

    static readonly Vector3 At = new(2, 1, -1);
    /// <summary>
    /// A turn of 70 degrees, not identity, so that smoke spawned without the shot's rotation is
    /// noticed.
    /// </summary>
    static readonly Quaternion Turned = MathUtil.Euler(0, 70, 0);

    /// <summary>
    /// The copy is placed without a caster or target, so these tests decide when it ends by
    /// destroying it.
    /// </summary>
    SceneObject Flare(Vector3 at) => rig.In(() => Engine.Content.ObjectTemplates.Find(ProjectileLookTemplates.Flare)!.Instantiate(at, Turned));

    List<AudioSource> Sounds(AudioClip clip) => rig.In(() => rig.Client.Scene.FindObjectsOfType<AudioSource>().Where(s => s.Clip == clip).ToList());

    /// <summary>
    /// Inactive objects are searched too, so a puff that was made but switched off still counts.
    /// </summary>
    List<SceneObject> Puffs() => rig.In(() => rig.Client.Scene.AllObjects(includeInactive: true).Where(o => o.Name == ShotCompanionTemplates.SmokePuff + "(Clone)").ToList());

    [Fact]
    public void The_start_clip_plays_where_the_shot_starts_and_its_end_plays_the_end_clip_and_leaves_the_smoke_there_turned_like_the_shot()
    {
        var shot = Flare(At);
        rig.Frames(1);
        var start = Assert.Single(Sounds(ShotCompanionTemplates.LaunchHiss));
        Assert.Equal(ShotCompanionTemplates.SoundVolume, rig.In(() => start.Volume), 3);
        Assert.Equal(At, rig.In(() => start.Transform.Position));
        Assert.Empty(Puffs());

        // Read before Destroy, because the offset lives on a component of the shot itself. The
        // next line fixes it as a pure lift: the start position plus SmokeLift in height.
        var end = rig.In(() => At + shot.GetComponent<SpawnEffectOnDestroy>()!.positionOffset);
        Assert.Equal(new Vector3(2, 1 + ShotCompanionTemplates.SmokeLift, -1), end);
        rig.In(() => EngineObject.Destroy(shot));
        rig.Frames(1);
        var thud = Assert.Single(Sounds(ShotCompanionTemplates.EndThud));
        Assert.Equal(end, rig.In(() => thud.Transform.Position));
        Assert.Equal(ShotCompanionTemplates.SoundVolume, rig.In(() => thud.Volume), 3);
        var puff = Assert.Single(Puffs());
        Assert.Equal(end, rig.In(() => puff.Transform.Position));
        // The dot product of two unit quaternions is the cosine of half the angle between them, so
        // above 0.9999 allows about 1.6 degrees. An unturned puff would give cos 35°, about 0.82,
        // and fail.
        Assert.True(Quaternion.Dot(Turned, rig.In(() => puff.Transform.Rotation)) > 0.9999f);
        // The smoke ends itself once its particles are gone.
        Assert.True(rig.Net.RunUntil(() => Puffs().Count == 0, 6 * 60));
    }

    public enum Ending { Quit, SceneUnload }

    [Theory]
    [InlineData(Ending.Quit)]
    [InlineData(Ending.SceneUnload)]
    public void A_shot_that_goes_with_the_program_or_its_scene_leaves_no_smoke_sound_or_wake(Ending ending)
    {
        Flare(At);
        rig.Frames(2);
        rig.In(() =>
        {
            if (ending == Ending.Quit) rig.Client.Quit();
            else
            {
                // The new scene is registered with a builder that does nothing, so a puff, thud or
                // wake found afterwards can only come from the shot.
                rig.Client.RegisterScene("empty sea", _ => { });
                rig.Client.LoadScene("empty sea");
            }
        });
        Assert.Empty(Puffs());
        Assert.Empty(Sounds(ShotCompanionTemplates.EndThud));
        Assert.False(rig.In(() => rig.Client.Scene.AllObjects(includeInactive: true).Any(o => o.Name is ShotCompanionTemplates.WakeSparks or ShotCompanionTemplates.WakeTrail)));
    }

    /// <summary>
    /// With materials, Initialize builds the exhaust and clears effectPrefab, so the rocket does
    /// not leave a second effect at its end. Without the smoke material no exhaust is built, and
    /// the prefab stays as the fallback.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_rocket_that_builds_its_exhaust_leaves_nothing_behind_and_one_that_cannot_keeps_its_effect(bool materials)
    {
        var target = rig.Seen<Monster>(EntityTemplates.StillMonster, 6);
        var rocket = rig.In(() =>
        {
            var copy = Engine.Content.ObjectTemplates.Find(EffectTemplates.Rocket)!.Instantiate(Player.localPlayer!.Transform.Position, Quaternion.Identity);
            copy.AddComponent<SpawnEffectOnDestroy>().effectPrefab = ShotCompanionTemplates.SmokePuffTemplate;
            var effect = copy.GetComponent<RocketProjectileEffect>()!;
            // Must come before Initialize, which is where the exhaust is either built or given up.
            if (!materials) effect.fireworkSmokeMaterial = null;
            effect.Initialize(Player.localPlayer, target.Transform);
            return effect;
        });
        Assert.Equal(materials, rig.In(() => rocket.FireworkVisual != null));
        Assert.Equal(!materials, rig.In(() => rocket.GetComponent<SpawnEffectOnDestroy>()!.effectPrefab != null));
    }

    [Fact]
    public void The_wake_puffs_four_sparks_at_launch_and_outlives_its_shot_for_a_moment()
    {
        var shot = Flare(Vector3.Zero);
        rig.Frames(1);
        var wake = rig.In(() => shot.GetComponent<CosmeticProjectileWake>()!);
        var sparks = rig.In(() => wake.particles!);
        var trail = rig.In(() => wake.continuousTrail!);
        // One spark above the launch puff is allowed, since steady emission may already have added
        // one in the first frame.
        Assert.InRange(rig.In(() => sparks.ParticleCount), CosmeticProjectileWake.LaunchPuff, CosmeticProjectileWake.LaunchPuff + 1);
        Assert.True(rig.In(() => sparks.IsEmitting));
        rig.Frames(12);
        rig.In(() => EngineObject.Destroy(shot));
        rig.Frames(1);
        Assert.True(rig.In(() => shot.IsDestroyed));
        Assert.False(rig.In(() => sparks.IsDestroyed || trail.IsDestroyed));
        // The sparks survive because they are detached from the shot; as children they would be
        // destroyed with it. Both parts also stop emitting, so that only what is already drawn
        // fades out.
        Assert.Null(rig.In(() => sparks.Transform.Parent));
        Assert.False(rig.In(() => sparks.IsEmitting || trail.Emitting));
        var trailLife = rig.In(() => trail.Time) + CosmeticProjectileWake.TrailLingerExtra;
        // Frames of 1/60 s from the end of the shot: the trail goes after its time and a little more, the sparks after 0.8 s.
        rig.Frames((int)(trailLife * 60) - 2);
        Assert.False(rig.In(() => trail.IsDestroyed));
        // Brackets the trail's end: still there two frames before its time, gone two frames after.
        rig.Frames(4);
        Assert.True(rig.In(() => trail.IsDestroyed));
        // The frames already run come to the trail's count plus 2, so this brings the total to the
        // sparks' count minus 2. With a linger of 0.8 s, or 48 frames, the check falls at frame 46
        // and the next one at frame 50.
        rig.Frames((int)(CosmeticProjectileWake.ParticleLinger * 60) - (int)(trailLife * 60) - 4);
        Assert.False(rig.In(() => sparks.IsDestroyed));
        rig.Frames(4);
        Assert.True(rig.In(() => sparks.IsDestroyed));
    }

    [Fact]
    public void Natural_snow_keeps_the_trail_jittering_close_about_its_shot_and_breathing_in_width()
    {
        var (shot, trail) = rig.In(() =>
        {
            var body = new SceneObject("Snow shot");
            var child = new SceneObject("Snow trail");
            // The trail starts exactly on the shot, so an offset measured later comes from the
            // jitter alone.
            child.Transform.SetParent(body.Transform, worldPositionStays: false);
            var wake = body.AddComponent<CosmeticProjectileWake>();
            wake.naturalSnow = true;
            wake.continuousTrail = child.AddComponent<TrailRenderer>();
            return (body, wake.continuousTrail);
        });
        rig.Frames(1);
        var phase = rig.In(() => shot.GetComponent<CosmeticProjectileWake>()!.snowPhase);
        // The phase is a whole number from 0 to 99, settled by the end of the first frame.
        Assert.InRange(phase, 0, 99);
        Assert.Equal(MathF.Round(phase), phase);
        float widest = 0, highest = 0;
        for (var frame = 0; frame < 180; frame++)
        {
            // The shot both moves and turns, so the jitter has to be applied in the shot's own
            // axes to pass; an offset fixed in world axes would leak into the forward direction.
            rig.In(() =>
            {
                shot.Transform.Position = new Vector3(frame * 0.1f, 1, frame * 0.05f);
                shot.Transform.Rotation = MathUtil.Euler(frame * 0.5f, frame * 2, 0);
            });
            rig.Frames(1);
            var (offset, right, up, forward, width) = rig.In(() => (trail.Transform.Position - shot.Transform.Position, shot.Transform.Right, shot.Transform.Up, shot.Transform.Forward, trail.WidthMultiplier));
            var side = Vector3.Dot(offset, right);
            var lift = Vector3.Dot(offset, up);
            // Limits in the shot's axes: 0.0175 sideways, 0.0125 up or down and nothing along the
            // flight. The width breathes between 0.92 × 0.4 = 0.368 and 0.4.
            Assert.InRange(side, -0.0175f, 0.0175f);
            Assert.InRange(lift, -0.0125f, 0.0125f);
            Assert.Equal(0, Vector3.Dot(offset, forward), 4);
            Assert.InRange(width, 0.92f * 0.4f - 1e-5f, 0.4f + 1e-5f);
            widest = MathF.Max(widest, MathF.Abs(side));
            highest = MathF.Max(highest, MathF.Abs(lift));
        }
        // A trail that never moved would pass the range checks above, so the largest swings must
        // also exceed a small minimum.
        Assert.True(widest > 0.002f && highest > 0.001f, $"the trail barely moved: {widest} sideways, {highest} up");
    }

    [Fact]
    public void A_visual_shot_over_fifteen_units_at_fifteen_lifts_three_flies_a_second_and_ends_above_its_target()
    {
        var (shot, target) = rig.In(() =>
        {
            var aim = new SceneObject("Visual target");
            aim.Transform.Position = new Vector3(15, 0, 0);
            var flyer = new SceneObject("Visual shot").AddComponent<VisualProjectileEffect>();
            flyer.Initialize(aim.Transform, 15);
            return (flyer, aim);
        });
        Assert.True(rig.In(() => shot.isInitialized));
        // Fifteen units at speed 15 take 15 / 15 = 1 s, which is 60 frames; the frame counts below
        // build on that.
        Assert.Equal(3, rig.In(() => shot.arcHeight), 4);
        Assert.Equal(1, rig.In(() => shot.flightDuration), 4);
        rig.Frames(30);
        var half = rig.In(() => shot.Transform.Position);
        Assert.Equal(7.5f, half.X, 2);
        // The flight ends 1.5 above the target's origin. Halfway it has gained half of that, 0.75,
        // and stands at the full arc height of 3, so 3.75 in all.
        Assert.Equal(0.75f + 3, half.Y, 2);
        Assert.True(rig.In(() => Vector3.Dot(shot.Transform.Forward, Vector3.UnitX)) > 0.5f);
        // Frame 59 of 60: the shot must still exist, close to its end point. Two more frames carry
        // it past the end, and it removes itself but not its target.
        rig.Frames(29);
        var last = rig.In(() => shot.Transform.Position);
        Assert.False(rig.In(() => shot.IsDestroyed));
        Assert.True(Vector3.Distance(last, new Vector3(15, 1.5f, 0)) < 0.6f, $"near the end the shot is at {last}");
        rig.Frames(2);
        Assert.True(rig.In(() => shot.IsDestroyed));
        Assert.False(rig.In(() => target.IsDestroyed));
    }

    /// <summary>
    /// A given speed of 0 means none, so the shot keeps its own 15 and needs 12 / 15 = 0.8 s; a
    /// given 6 takes 2 s. Without a target the speed is still taken over, but the shot stays
    /// uninitialized and is gone after one frame.
    /// </summary>
    [Theory]
    [InlineData(true, 0f, 15f)]
    [InlineData(true, 6f, 6f)]
    [InlineData(false, 6f, 6f)]
    public void A_visual_shot_keeps_its_own_speed_for_none_given_and_goes_at_once_without_a_target(bool hasTarget, float given, float speed)
    {
        var shot = rig.In(() =>
        {
            var flyer = new SceneObject("Visual shot").AddComponent<VisualProjectileEffect>();
            Transform? aim = null;
            if (hasTarget)
            {
                aim = new SceneObject("Visual target").Transform;
                aim.Position = new Vector3(0, 0, 12);
            }
            flyer.Initialize(aim, given);
            return flyer;
        });
        Assert.Equal(speed, rig.In(() => shot.speed));
        Assert.Equal(hasTarget, rig.In(() => shot.isInitialized));
        rig.Frames(1);
        Assert.Equal(!hasTarget, rig.In(() => shot.IsDestroyed));
        if (hasTarget) Assert.Equal(12 / speed, rig.In(() => shot.flightDuration), 4);
    }
}
