/*
 * Sends one visual shot from a sloop on the server and watches the captain's client frame by frame
 * until its flares are gone. Sounds and wakes are gathered during the flight, because they may
 * vanish before it ends; smoke and impact objects are counted afterwards. The one test runs with
 * and without follower balls, which changes the number of flares, wakes and puffs but not the
 * number of sounds. Last, the server's scene is searched to show that it holds none of these
 * objects.
 */
using System.Numerics;
using Zav.Engine.Audio;
using Zav.Engine.Core;
using Zav.Engine.Time;
using Zav.Game.Model.Settings;
using Zav.Game.MovementSystems;
using Zav.Game.SkillEffects;
using Zav.Game.Tests.Hud;

namespace Zav.Game.Tests.Effects;

/// <summary>
/// The shipped pirate sloop of the start waters firing its gun at the captain, against the game's
/// server: on the captain's client its shots fly as flare cannonballs with their wake, one hiss at
/// launch and one thud for the broadside however many follower balls fly, and smoke where they
/// end; the server makes none of it.
/// </summary>
public sealed class NpcFlareShotTests : IDisposable
{
    readonly CombatHudSession combat = new();

    public void Dispose() => combat.Dispose();

    HudSession Session => combat.Session;

    /// <summary>
    /// Inactive objects count too, so a match that is merely switched off is still found.
    /// </summary>
    int Count(Func<SceneObject, bool> match) => Session.OnClient(() => combat.Client.World.Scene.AllObjects(includeInactive: true).Count(match));

    int Sounds(AudioClip clip) => Session.OnClient(() => combat.Client.World.Scene.FindObjectsOfType<AudioSource>().Count(s => s.Clip == clip));

    /// <summary>
    /// One ball flies without followers; with them the main ball is joined by
    /// CannonballFollowerCount more.
    /// </summary>
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 1 + ShotVisuals.CannonballFollowerCount)]
    public void The_sloops_shots_at_the_captain_fly_as_flares_sound_once_and_leave_smoke(bool followers, int balls)
    {
        // The setting is reached through a static and outlives this session, so the old value is
        // kept and put back in the finally block even when an assertion fails.
        var before = Session.OnClient(() => ClientSettings.Current.multiCannonballVisuals);
        Session.OnClient(() => ClientSettings.Current.multiCannonballVisuals = followers);
        try
        {
            var (sloop, _) = combat.Ship("Pirate Sloop", new Vector3(9, 0, 4));
            var captain = Session.OnServer(() => Session.ServerShip!.netId);
            Session.OnServer(() => sloop.skills!.SendVisualProjectile("Flare Swivel Gun", captain));

            bool Flare(SceneObject o) => o.Name == ProjectileLookTemplates.Flare + "(Clone)";
            // Every sound and wake seen on the way, since a short clip's object goes with its clip.
            var hisses = new HashSet<AudioSource>();
            // Sets hold each source or wake once, however many frames it is seen in, so their size
            // is the number of distinct objects.
            var thuds = new HashSet<AudioSource>();
            var wakes = new HashSet<CosmeticProjectileWake>();
            var flares = 0;
            // Advances the client one frame, then samples it. The flares variable keeps the
            // highest number seen together, so balls that end early do not lower it.
            void Watch()
            {
                combat.Client.Frame();
                Session.OnClient(() =>
                {
                    foreach (var source in combat.Client.World.Scene.FindObjectsOfType<AudioSource>())
                        if (source.Clip == ShotCompanionTemplates.LaunchHiss) hisses.Add(source);
                        else if (source.Clip == ShotCompanionTemplates.EndThud) thuds.Add(source);
                    // A wake counts only once it has been seen emitting; its mere presence is not
                    // enough.
                    foreach (var wake in combat.Client.World.Scene.FindObjectsOfType<CosmeticProjectileWake>())
                        if (wake.particles is { IsEmitting: true }) wakes.Add(wake);
                });
                flares = Math.Max(flares, Count(Flare));
            }
            // The limit is in the client's game time, not real time, and the loop ends as soon as
            // the expected number is in the air.
            var end = Session.OnClient(() => GameTime.Time) + 3;
            while (flares < balls && Session.OnClient(() => GameTime.Time) < end) Watch();
            Assert.Equal(balls, flares);
            Assert.Equal(0, Count(o => o.Name.StartsWith(ProjectileLookTemplates.Fire, StringComparison.Ordinal) || o.Name.StartsWith("CannonballProjectile", StringComparison.Ordinal)));
            // Watching goes on until the last flare has gone, since the thud belongs to the end of
            // the flight and would be missed otherwise.
            end = Session.OnClient(() => GameTime.Time) + 10;
            while (Count(Flare) > 0 && Session.OnClient(() => GameTime.Time) < end) Watch();
            Assert.True(Count(Flare) == 0, "the flares never arrived");
            Assert.Single(hisses);
            Assert.Single(thuds);
            Assert.Equal(balls, wakes.Count);
            Assert.Equal(balls, Count(o => o.Name == ShotCompanionTemplates.SmokePuff + "(Clone)"));
            Assert.True(Count(o => o.Name == "Light flare impact") >= 1);

            // Inactive objects are searched here as well, so the server may not even hold a hidden
            // projectile, wake spawner or puff.
            Assert.Equal(0, Session.OnServer(() => Session.ServerShip!.World!.Scene.AllObjects(includeInactive: true).Count(o =>
                o.GetComponent<ProjectileSkillEffect>() != null || o.GetComponent<SpawnEffectOnDestroy>() != null || o.Name.StartsWith(ShotCompanionTemplates.SmokePuff, StringComparison.Ordinal))));
        }
        finally { Session.OnClient(() => ClientSettings.Current.multiCannonballVisuals = before); }
    }
}
