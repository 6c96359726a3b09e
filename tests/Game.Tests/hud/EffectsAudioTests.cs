/*
 * Checks how one player-set effects volume acts on sound sources that each have their own authored
 * volume. EffectsAudio multiplies the two, while an EffectsAudioGain component on the source
 * remembers the authored part, so later changes start from it and not from the last result. The
 * tests run in a client world, except the last, which builds a headless one.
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
    /// <summary>
    /// Preferences live in memory and xUnit builds the class anew for each case, so a stored volume
    /// does not leak into the next.
    /// </summary>
    readonly ClientScreenRig client = new(Preferences.InMemory());

    public void Dispose() => client.Dispose();

    [Fact]
    public void An_authored_volume_is_scaled_by_the_effects_volume_and_follows_its_changes_without_compounding()
    {
        using (client.World.Enter())
        {
            // Written straight to the preference, so the first Play has to pick it up from there:
            // 0.8 × 0.5 = 0.4.
            Prefs.SetFloat(EffectsAudio.Preference, 0.5f);
            var source = new SceneObject("Cannon").AddComponent<AudioSource>();
            source.Volume = 0.8f;
            EffectsAudio.Play(source);
            Assert.Equal(0.4f, source.Volume, 5);
            // No new Play follows, so the return to 0.8 comes from SetVolume reaching a source
            // already prepared.
            EffectsAudio.SetVolume(1);
            Assert.Equal(0.8f, source.Volume, 5);
            EffectsAudio.Play(source);
            EffectsAudio.Play(source);
            Assert.Equal(0.8f, source.Volume, 5);
            EffectsAudio.SetVolume(0);
            Assert.Equal(0f, source.Volume, 5);
            // At zero the authored volume can't be worked back from the source, so it has to come
            // from the gain component.
            Assert.Equal(0.8f, source.GetComponent<EffectsAudioGain>()!.AuthoredVolume(source), 5);
        }
    }

    [Theory]
    [InlineData(1.7f, 1f)]
    [InlineData(float.NaN, 1f)]
    [InlineData(float.PositiveInfinity, 1f)]
    [InlineData(-0.3f, 0f)]
    [InlineData(0.25f, 0.25f)]
    public void A_set_volume_is_stored_within_zero_to_one_and_a_bad_one_as_one(float value, float stored)
    {
        // Out-of-range numbers go to the nearest end (1.7 to 1, -0.3 to 0), while NaN and infinity
        // become 1.
        using (client.World.Enter())
        {
            var raised = 0;
            EffectsAudio.VolumeChanged += () => raised++;
            EffectsAudio.SetVolume(value);
            // The fallback of -1 lies outside the range, so a value that was not stored would fail
            // here.
            Assert.Equal(stored, Prefs.GetFloat(EffectsAudio.Preference, -1));
            Assert.Equal(stored, EffectsAudio.Volume);
            // One call raises the event once, even when the value had to be corrected.
            Assert.Equal(1, raised);
        }
    }

    [Fact]
    public void A_headless_world_plays_nothing_and_adds_no_gain()
    {
        var world = new World(new WorldOptions { Name = "effects-headless", Headless = true, Clock = new ManualClock(), Preferences = Preferences.InMemory() });
        using (world.Enter())
        {
            var source = new SceneObject("Cannon").AddComponent<AudioSource>();
            Assert.False(EffectsAudio.Prepare(source));
            // Prepare returned false without leaving a component behind; a null source is likewise
            // answered with false and no exception.
            Assert.Null(source.GetComponent<EffectsAudioGain>());
            Assert.False(EffectsAudio.Prepare(null));
        }
        world.Quit();
    }
}
