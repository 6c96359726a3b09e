/*
 * Checks the distance gain, stereo pan and playback of audio sources, from the bare formula up to
 * a client with a window. The theory calls SpatialAudio.Compute directly, while the two facts
 * build a world, add an AudioSource inside world.Enter() and run frames. Tone generates the clips,
 * so playback needs no sound file. The headless run expects silence without an exception, and the
 * windowed run accepts a machine with or without a sound device.
 */
using System.Numerics;
using Zav.Engine.Audio;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.Tests.Core;
using Zav.Engine.Tests.Rendering;

namespace Zav.Engine.Tests.Audio;

[Collection(WindowCollection.Name)]
public class AudioTests
{
    [Theory]
    [InlineData(0, 0, 3, 1f, 0f)]       // at the minimum distance, straight ahead
    [InlineData(10, 0, 0, 0.5f, 1f)]    // halfway out, fully right
    [InlineData(-10, 0, 0, 0.5f, -1f)]  // halfway out, fully left
    [InlineData(0, 0, 30, 0f, 0f)]      // beyond the maximum
    public void Gain_falls_with_distance_and_pan_follows_the_listeners_right(float x, float y, float z, float gain, float pan)
    {
        // The listener is at the origin with +x as its right, the minimum is 5 and the maximum 15,
        // so a source 10 away gets (15 - 10) / (15 - 5) = 0.5.
        var (g, p) = SpatialAudio.Compute(Vector3.Zero, Vector3.UnitX, new Vector3(x, y, z), 5, 15);
        Assert.Equal(gain, g, 3);
        Assert.Equal(pan, p, 3);
    }

    static AudioClip Tone(float seconds) =>
        AudioClip.Create("tone", Enumerable.Range(0, (int)(22050 * seconds)).Select(i => MathF.Sin(i * 0.05f) * 0.2f).ToArray(), 22050);

    [Fact]
    public void A_headless_world_plays_nothing_and_never_fails()
    {
        var world = TestWorld.Create("silent");
        AudioSource source;
        using (world.Enter()) source = new SceneObject("speaker").AddComponent<AudioSource>();
        source.Clip = Tone(0.2f);
        Assert.Equal(0.2f, source.Clip.Length, 3);
        source.Play();
        source.PlayOneShot(Tone(0.1f), 0.5f);
        world.RunFrames(3);
        Assert.False(source.IsPlaying);
        Assert.False(MusicPlayer.Of(world).Play("Audio/Nothing"));
    }

    [DisplayFact]
    public void A_client_plays_made_clips_looping_and_spatial_or_stays_silent_without_a_device()
    {
        var (world, window) = WindowCollection.OpenClient(160, 120, "audio");
        using (window)
        {
            AudioSource source;
            using (world.Enter())
            {
                var camera = new SceneObject("Main Camera") { Tag = RenderPipeline.MainCameraTag };
                camera.AddComponent<Camera>();
                var speaker = new SceneObject("speaker");
                speaker.Transform.Position = new Vector3(-20, 0, 0);
                source = speaker.AddComponent<AudioSource>();
            }
            source.Clip = Tone(0.05f);
            source.Loop = true;
            source.Spatial = true;
            source.MinDistance = 10;
            source.MaxDistance = 30;
            AudioDevice.MasterVolume = 0.5f;
            source.Play();
            // The 20 ms one-shot and the 50 ms clip are both shorter than the wait below, so only
            // looping can keep the source playing.
            source.PlayOneShot(Tone(0.02f));
            // The device plays on its own clock: the one-shot ends in real time, the loop goes on.
            Thread.Sleep(120);
            world.RunFrames(3);
            Assert.Equal(AudioDevice.IsReady, source.IsPlaying);
            // At distance 20 in a range of 10 to 30 the gain is (30 - 20) / (30 - 10) = 0.5; the
            // master volume is not part of it, or 0.25 would come out.
            var (gain, pan) = source.Heard();
            Assert.Equal(0.5f, gain, 3);
            Assert.Equal(-1f, pan, 3);
            source.Stop();
            Assert.False(source.IsPlaying);
        }
    }
}
