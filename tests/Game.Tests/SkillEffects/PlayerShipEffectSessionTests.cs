/*
 * Changes the captain's state on the server, steps the client until the change arrives, and checks
 * which looks his ship then shows. PlayerEffect on the client's ship is the centre: it holds the
 * repair and damaged objects, the speed sparkles and the wake, while the speed skill's own visual
 * is kept by PlayerSkills. Two steps act on the client alone: the cast time set by hand and the
 * removal of the damage fires. Reads and writes go through OnClient or OnServer, so each touches
 * its own side's world.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Game.Model;
using Zav.Game.Ops;
using Zav.Game.Players;
using Zav.Game.SkillEffects;
using Zav.Game.Skills;
using Zav.Game.Tests.Hud;

namespace Zav.Game.Tests.Effects;

/// <summary>
/// A captain sailed out through the window screens against the game's server and its store: what
/// his ship shows as the server repairs, speeds and damages it, the speed skill's visual behind it,
/// and the wake told when it sails; the headless server builds none of the looks.
/// </summary>
public sealed class PlayerShipEffectSessionTests : IDisposable
{
    readonly HudSession session = new();

    public void Dispose() => session.Dispose();

    /// <summary>
    /// Looked up anew at each use and on the client's ship, never the server's.
    /// </summary>
    PlayerEffect Effect => session.OnClient(() => session.Ship.GetComponent<PlayerEffect>()!);

    /// <summary>
    /// An effect object that is null reads as not active.
    /// </summary>
    bool Active(Func<PlayerEffect, SceneObject?> effect) => session.OnClient(() => effect(Effect)?.ActiveSelf ?? false);

    /// <summary>
    /// Steps the client until the condition holds and gives false when the seconds run out, which
    /// the assertions turn into their messages.
    /// </summary>
    bool Step(Func<bool> condition, double seconds = 15) => session.Client.StepUntil(condition, seconds);

    ScriptableSkill Shipped(string name) => ScriptableSkill.TryGetByName(name, out var skill) ? skill : throw new KeyNotFoundException(name);

    /// <summary>
    /// Puts the buff straight into the server's list without casting the skill, so no cooldown or
    /// cast state takes part. The end is an absolute moment on the network clock, hence the current
    /// time plus the wanted seconds.
    /// </summary>
    void GrantOnServer(string skill, double seconds) => session.OnServer(() =>
    {
        var buff = new Buff((BuffSkill)Shipped(skill), 1);
        buff.buffTimeEnd = Engine.Networking.NetworkTime.time + seconds;
        session.ServerShip!.skills!.AddOrRefreshBuff(buff);
    });

    [Fact]
    public void The_repair_flag_and_a_repair_cast_with_time_left_show_the_repair_effect()
    {
        Assert.NotNull(session.OnClient(() => Effect.repairEffect));
        Assert.False(Active(e => e.repairEffect));
        // Only the server's flag is set; the client's effect can follow only once the flag has
        // reached it.
        session.OnServer(() => session.ServerShip!.isRepairing = true);
        Assert.True(Step(() => Active(e => e.repairEffect)), "the repair flag showed no repair effect");
        session.OnServer(() => session.ServerShip!.isRepairing = false);
        Assert.True(Step(() => !Active(e => e.repairEffect)), "the repair effect outlived the flag");

        // The client's own view of a cast: the shipped repair casts at once, so its cast end is set here.
        session.OnClient(() =>
        {
            var skills = session.Ship.skills!;
            var index = skills.GetSkillIndexByName("RepairTest");
            var repair = skills.skills[index];
            repair.castTimeEnd = Engine.Networking.NetworkTime.time + 1;
            // The changed entry is written back by index, so the list holds the new cast end
            // whether or not the read gave a copy.
            skills.skills[index] = repair;
            skills.currentSkill = index;
        });
        session.Client.Frame();
        // One frame is enough, since the client already has all it needs and waits for nothing
        // from the server.
        Assert.True(Active(e => e.repairEffect));
        Assert.True(Step(() => !Active(e => e.repairEffect), 3), "the repair effect outlived the cast time");
        // The repair is still the current skill, so the effect ended because the cast time ran out
        // and not because the skill was cleared.
        Assert.Equal(session.OnClient(() => session.Ship.skills!.GetSkillIndexByName("RepairTest")), session.OnClient(() => session.Ship.skills!.currentSkill));
    }

    [Fact]
    public void A_speed_buff_brings_seven_sparkles_at_once_and_the_skills_visual_behind_the_stern_and_both_go_with_the_buff()
    {
        // The sparkles do not exist until the first speed buff; they are made on demand.
        Assert.Null(session.OnClient(() => Effect.speedSprite));
        GrantOnServer("Speed", 30);
        Assert.True(Step(() => session.OnClient(() => Effect.speedSprite?.SceneObject.ActiveSelf ?? false)), "no sparkles under the speed buff");
        var sparkles = session.OnClient(() => Effect.speedSprite!);
        session.OnClient(() =>
        {
            Assert.Equal(SpeedSparkleTrail.ObjectName, sparkles.SceneObject.Name);
            Assert.Same(session.Ship.Transform, sparkles.Transform.Parent);
            Assert.Equal(new Vector3(0, 0.45f, 0), sparkles.Transform.LocalPosition);
            var system = sparkles.sparkles!;
            // The first burst must be there as soon as the trail is seen active. At 23 sparkles a
            // second, the steady rate alone would need about 0.3 s to bring seven.
            Assert.True(system.ParticleCount >= SpeedSparkleTrail.FirstBurst, $"{system.ParticleCount} sparkles at first");
            Assert.Equal((40, 23f, ParticleShape.Box, new Vector3(0.95f, 0.2f, 1.75f)), (system.MaxParticles, system.RateOverTime, system.Shape, system.ShapeScale));
            Assert.Equal((0.7f, 1.15f), system.StartLifetime);
            Assert.Equal(ParticleCulling.PauseWhenOffScreen, system.Culling);
            Assert.Equal(ParticleRenderMode.Billboard, system.RenderMode);
            Assert.Equal(6, system.SheetSprites.Length);
            // Opacity over a sparkle's life: it starts at 0.65, is full at 0.15 of the life, eases
            // to 0.8 at 0.65 and is gone at the end.
            foreach (var (t, alpha) in new[] { (0f, 0.65f), (0.15f, 1f), (0.65f, 0.8f), (1f, 0f) }) Assert.Equal(alpha, system.ColorFactor(t).A, 3);
        });

        var speed = (SpeedBuffSkill)Shipped("Speed");
        // The pattern gives null when the skills are of another type or keep no speed visuals,
        // which the next assertion reports; the visuals are keyed by skill name.
        var visual = session.OnClient(() => session.Ship.skills is PlayerSkills { SpeedVisuals: { } keeper } ? keeper.Effects["Speed"] : null);
        Assert.NotNull(visual);
        session.OnClient(() =>
        {
            Assert.Equal(SpeedBuffClientVisuals.EffectName, visual!.Name);
            Assert.Same(session.Ship.Transform, visual.Transform.Parent);
            // The ship is the parent, so these are hull coordinates: the negative Z puts the
            // visual astern, and it moves and turns with the ship.
            Assert.Equal(new Vector3(0, 0.1f, -0.86f), visual.Transform.LocalPosition);
            Assert.Equal(new Vector3(0.35f), visual.Transform.LocalScale);
            var streaks = visual.GetComponentsInChildren<ParticleSystem>(includeInactive: true);
            Assert.NotEmpty(streaks);
            // The streaks take their colour from the skill's own data, so changing the skill's
            // primary colour changes what is expected here.
            Assert.All(streaks, s => Assert.Equal(new Color(speed.primaryColor.X, speed.primaryColor.Y, speed.primaryColor.Z, speed.primaryColor.W), s.StartColor));
        });

        // The buff is taken out by its index, long before its 30 seconds are over, so removal and
        // not expiry has to end both looks.
        session.OnServer(() => session.ServerShip!.skills!.buffs.RemoveAt(session.ServerShip.skills.GetBuffIndexByName("Speed")));
        Assert.True(Step(() => !session.OnClient(() => sparkles.SceneObject.ActiveSelf)), "the sparkles outlived the buff");
        Assert.True(session.OnClient(() => visual!.IsDestroyed), "the speed visual outlived the buff");
        // The two looks end differently: the speed visual is destroyed, while the sparkle trail is
        // only switched off, emptied of particles and kept for the next buff.
        Assert.Same(sparkles, session.OnClient(() => Effect.speedSprite));
        Assert.Equal(0, session.OnClient(() => sparkles.sparkles!.ParticleCount));

        GrantOnServer("Speed", 30);
        Assert.True(Step(() => session.OnClient(() => sparkles.SceneObject.ActiveSelf)), "the sparkles did not come back with a new buff");
        Assert.Same(sparkles, session.OnClient(() => Effect.speedSprite));
        // Emptying the whole list is another kind of change than removing one entry, and it must
        // end the speed visual too.
        session.OnServer(() => session.ServerShip!.skills!.buffs.Clear());
        Assert.True(Step(() => session.OnClient(() => session.Ship.skills is PlayerSkills { SpeedVisuals.Effects.Count: 0 })), "a cleared list kept its speed visual");
        // Destroyed objects are left out, so the hierarchy may still list one without failing the
        // test.
        Assert.DoesNotContain(session.OnClient(() => session.Ship.SceneObject.GetComponentsInChildren<Transform>(includeInactive: true)),
            t => t.SceneObject.Name == SpeedBuffClientVisuals.EffectName && !t.SceneObject.IsDestroyed);
    }

    [Fact]
    public void The_damaged_effect_shows_at_thirty_percent_only_where_no_damage_fires_burn()
    {
        var max = session.OnServer(() => session.ServerShip!.health!.max);
        // The highest whole health at or below 30 percent. With a maximum of 100 it is 30, and the
        // 31 used later lies just above, so the two values pin the threshold to one point of
        // health.
        var boundary = Enumerable.Range(1, max).Last(current => (float)current / max <= 0.3f);
        session.OnServer(() => session.ServerShip!.health!.current = boundary);
        // The client must have the new health before the frames below are checked, or they would
        // pass on the old value.
        Assert.True(Step(() => session.OnClient(() => session.Ship.health!.current) == boundary));
        Assert.NotNull(session.OnClient(() => session.Ship.GetComponent<ShipDamageFire>()));
        // Checks each of 30 frames, so even a brief flicker of the damaged effect beside the fires
        // is caught.
        for (var i = 0; i < 30; i++)
        {
            session.Client.Frame();
            Assert.False(Active(e => e.damagedEffect), "the damaged effect showed beside the damage fires");
        }

        // The fires are removed on the client only and health stays the same, so their absence
        // alone lets the damaged effect appear. DestroyImmediate takes the component away before
        // the next frame.
        session.OnClient(() => EngineObject.DestroyImmediate(session.Ship.GetComponent<ShipDamageFire>()));
        Assert.True(Step(() => Active(e => e.damagedEffect)), $"{boundary} of {max} health showed no damaged effect");
        session.OnServer(() => session.ServerShip!.health!.current = boundary + 1);
        Assert.True(Step(() => !Active(e => e.damagedEffect)), $"{boundary + 1} of {max} health still looked damaged");
    }

    [Fact]
    public void The_wake_added_to_the_ship_hears_that_it_sails_and_that_it_stopped()
    {
        var wake = session.OnClient(() => session.Ship.GetComponent<ShipWakeVisual>());
        Assert.NotNull(wake);
        // The effect must hold the very wake that sits on the ship, and the ship must have just
        // one; a second would not be the one told about movement.
        Assert.Same(wake, session.OnClient(() => Effect.shipWake));
        Assert.Single(session.OnClient(() => session.Ship.GetComponents<ShipWakeVisual>()));
        Assert.False(session.OnClient(() => wake!.Moving));

        session.OnClient(() => session.Ship.movement!.Navigate(session.Ship.Transform.Position + new Vector3(6, 0, 0), 0));
        Assert.True(Step(() => session.OnClient(() => wake!.Moving)), "the wake never heard the ship sail");
        Assert.True(Step(() => !session.OnClient(() => session.Ship.movement!.IsMoving()), 30), "the ship never arrived");
        // One more frame lets the wake hear of the stop, since the wait above ends on the
        // movement's own state and not on the wake's.
        session.Client.Frame();
        Assert.False(session.OnClient(() => wake!.Moving));
    }

    [Fact]
    public void The_headless_server_stands_the_effects_down_and_builds_no_sparkles_wake_or_speed_visual()
    {
        // Buff, health of 1 and sailing together give cause for the sparkles, the speed visual,
        // the damaged look and the wake, so finding none on the server means something.
        GrantOnServer("Speed", 30);
        session.OnServer(() => session.ServerShip!.health!.current = 1);
        session.OnClient(() => session.Ship.movement!.Navigate(session.Ship.Transform.Position + new Vector3(6, 0, 0), 0));
        // Sparkles on the client prove the buff was in force and had travelled before the server
        // is inspected; the 30 frames after that leave time for a late object to appear.
        Assert.True(Step(() => session.OnClient(() => Effect.speedSprite?.SceneObject.ActiveSelf ?? false)));
        session.Client.Frame(30);
        session.OnServer(() =>
        {
            var ship = session.ServerShip!;
            var effect = ship.GetComponent<PlayerEffect>()!;
            // The component is still on the server's ship but disabled, and the headless snapshot
            // must count it among the suppressed ones.
            Assert.False(effect.Enabled);
            Assert.Contains(HeadlessVisuals.Snapshot(), row => row.component == nameof(PlayerEffect) && row.suppressedInstances >= 1);
            // Both objects exist on the server's ship and are merely inactive, unlike the
            // sparkles, wake and speed visual below, which must not exist at all.
            Assert.False(effect.repairEffect!.ActiveSelf || effect.damagedEffect!.ActiveSelf);
            Assert.Empty(session.Server.World.Scene.FindObjectsOfType<SpeedSparkleTrail>());
            Assert.Null(ship.GetComponent<ShipWakeVisual>());
            Assert.DoesNotContain(ship.SceneObject.GetComponentsInChildren<Transform>(includeInactive: true), t => t.SceneObject.Name == SpeedBuffClientVisuals.EffectName);
        });
    }
}
