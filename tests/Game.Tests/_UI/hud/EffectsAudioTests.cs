/*
 * Checks how `EffectsAudio` works out the volume a source really plays at: its authored volume,
 * remembered in an `EffectsAudioGain` beside it, times the stored effects preference. Most tests
 * enter the rig's client world first, because scene objects and preferences are looked up in the
 * current world. The last one builds a headless world, where no gain may be added.
 */
using Zav.Engine.Audio;
using Zav.Engine.Core;
using Zav.Engine.Prefs;
using Zav.Engine.Time;
using Zav.Game.SkillEffects;
using Zav.Game.Tests.Client;

namespace Zav.Game.Tests.Hud;

/// <summary>The one effects volume over every effect sound: applied on top of the authored volume once, also to sounds already playing.</summary>
public class EffectsAudioTests : IDisposable
{
    readonly ClientScreenRig client = new(Preferences.InMemory());

    public void Dispose() => client.Dispose();

    [Fact]
    public void An_authored_volume_is_scaled_by_the_effects_volume_and_follows_its_changes_without_compounding()
    {
        using (client.World.Enter())
        {
            // Written straight to the preferences, not through `SetVolume`, so the first play has
            // to pick up a stored value: 0.8 * 0.5 = 0.4.
            Prefs.SetFloat(EffectsAudio.Preference, 0.5f);
            var source = new SceneObject("Cannon").AddComponent<AudioSource>();
            source.Volume = 0.8f;
            EffectsAudio.Play(source);
            Assert.Equal(0.4f, source.Volume, 5);
            // The source isn't played again, yet it must rise to 0.8. That comes from the authored
            // volume; scaling the current 0.4 by 1 would leave it at 0.4.
            EffectsAudio.SetVolume(1);
            Assert.Equal(0.8f, source.Volume, 5);
            EffectsAudio.Play(source);
            EffectsAudio.Play(source);
            Assert.Equal(0.8f, source.Volume, 5);
            EffectsAudio.SetVolume(0);
            Assert.Equal(0f, source.Volume, 5);
            // At zero the source's own volume no longer tells what it was, so the authored 0.8 has
            // to be kept apart for the sound to come back later.
            Assert.Equal(0.8f, source.GetComponent<EffectsAudioGain>()!.AuthoredVolume(source), 5);
        }
    }

    /// <summary>
    /// Finite values are clamped, so 1.7 becomes 1 and -0.3 becomes 0, while NaN, which has no
    /// nearest end, is stored as 1.
    /// </summary>
    [Theory]
    [InlineData(1.7f, 1f)]
    [InlineData(float.NaN, 1f)]
    [InlineData(float.PositiveInfinity, 1f)]
    [InlineData(-0.3f, 0f)]
    [InlineData(0.25f, 0.25f)]
    public void A_set_volume_is_stored_within_zero_to_one_and_a_bad_one_as_one(float value, float stored)
    {
        using (client.World.Enter())
        {
            var raised = 0;
            EffectsAudio.VolumeChanged += () => raised++;
            EffectsAudio.SetVolume(value);
            // The default of -1 lies outside the valid range, so a preference that was never
            // written can't pass for a stored one.
            Assert.Equal(stored, Prefs.GetFloat(EffectsAudio.Preference, -1));
            Assert.Equal(stored, EffectsAudio.Volume);
            Assert.Equal(1, raised);
        }
    }

    [Fact]
    public void A_sound_like_a_template_takes_its_distances_and_its_authored_volume_not_the_scaled_one()
    {
        using (client.World.Enter())
        {
            Prefs.SetFloat(EffectsAudio.Preference, 0.5f);
            var clip = AudioClip.Create("boom", new float[4410]);
            var template = new SceneObject("Ship voice").AddComponent<AudioSource>();
            template.Volume = 0.6f;
            template.Spatial = true;
            template.MinDistance = 3;
            template.MaxDistance = 40;
            EffectsAudio.Prepare(template);
            Assert.Equal(0.3f, template.Volume, 5);

            // The authored volume is the template's 0.6 times the 0.5 given here, 0.3, and the
            // effects volume halves that to 0.15. Starting from the template's scaled 0.3 would
            // end at 0.075.
            EffectsAudio.PlayClipAtPointLike(clip, new System.Numerics.Vector3(4, 0, 9), template, 0.5f);
            var played = Sounds().Single();
            Assert.Equal(new System.Numerics.Vector3(4, 0, 9), played.Transform.Position);
            Assert.True(played.Spatial);
            Assert.Equal((3f, 40f), (played.MinDistance, played.MaxDistance));
            Assert.Equal(0.3f, played.GetComponent<EffectsAudioGain>()!.AuthoredVolume(played), 5);
            Assert.Equal(0.15f, played.Volume, 5);

            EffectsAudio.PlayClipAtPointLike(clip, System.Numerics.Vector3.Zero, null, 0.7f);
            // The first sound is still in the scene, so it is left out by reference.
            var plain = Sounds().Single(s => s != played);
            Assert.True(plain.Spatial);
            Assert.Equal(0.7f, plain.GetComponent<EffectsAudioGain>()!.AuthoredVolume(plain), 5);
        }

        // Selects by object name, which keeps the template's own source, named "Ship voice", out
        // of the result.
        static IEnumerable<AudioSource> Sounds() =>
            World.Current.Scene.FindObjectsOfType<AudioSource>().Where(s => s.SceneObject.Name == "Effect sound");
    }

    [Fact]
    public void A_headless_world_plays_nothing_and_adds_no_gain()
    {
        var world = new World(new WorldOptions { Name = "effects-headless", Headless = true, Clock = new ManualClock(), Preferences = Preferences.InMemory() });
        using (world.Enter())
        {
            var source = new SceneObject("Cannon").AddComponent<AudioSource>();
            Assert.False(EffectsAudio.Prepare(source));
            Assert.Null(source.GetComponent<EffectsAudioGain>());
            Assert.False(EffectsAudio.Prepare(null));
        }
        // This world doesn't belong to the rig, so the test ends it itself, after leaving it.
        world.Quit();
    }
}
