/*
 * Checks how a clip's samples become one loudness value per sixtieth of a second, and how a
 * playback time picks one of them. Stereo builds a clip with known levels and Rms recomputes each
 * window independently, so the envelope is compared with a second calculation. The remaining tests
 * use hand-made arrays for the edges: times outside the clip, silence and null.
 */
using Zav.Engine.Audio;

namespace Zav.Engine.Tests.Audio;

/// <summary>The loudness envelope of a clip read from its samples, with no sound device: windows, levels and sampling.</summary>
public class LoudnessEnvelopeTests
{
    // Stereo at 44 100 Hz: windows of 2 × 735 samples; three windows at rising amplitude, then a short tail.
    static readonly float[] Amplitudes = [0.1f, 0.4f, 0.8f];

    static AudioClip Stereo(out float[] samples)
    {
        var list = new List<float>();
        foreach (var a in Amplitudes)
            for (var i = 0; i < 1470; i++) list.Add(i % 2 == 0 ? a : -a * 0.5f);
        // These 100 samples leave a partial fourth window, whose RMS is taken over 100 samples and
        // not 1470; at 0.2 against a loudest RMS of about 0.632 it comes to about 0.316.
        for (var i = 0; i < 100; i++) list.Add(0.2f);
        samples = list.ToArray();
        return AudioClip.Create("stereo", samples, 44100, 2);
    }

    static float Rms(ReadOnlySpan<float> window)
    {
        double sum = 0;
        foreach (var s in window) sum += s * (double)s;
        return (float)Math.Sqrt(sum / window.Length);
    }

    [Fact]
    public void A_stereo_clip_gives_one_value_per_1470_samples_its_rms_over_the_loudest()
    {
        var envelope = LoudnessEnvelope.Of(Stereo(out var samples))!;
        Assert.Equal(4, envelope.Length);
        var rms = Enumerable.Range(0, 4).Select(w => Rms(samples.AsSpan(w * 1470, Math.Min(1470, samples.Length - w * 1470)))).ToArray();
        for (var w = 0; w < 4; w++) Assert.Equal(rms[w] / rms.Max(), envelope[w], 5);
        Assert.Equal(1, envelope.Max());
    }

    [Theory]
    [InlineData(-0.01f, 0f)]
    [InlineData(0f, 0.125f)]
    [InlineData(1.5f / 60, 0.5f)]
    [InlineData(2.999f / 60, 1f)]
    [InlineData(4f / 60, 0f)]
    [InlineData(10f, 0f)]
    public void Sampling_takes_the_window_under_the_time_and_gives_0_before_the_start_or_past_the_end(float seconds, float expected)
    {
        // The index is the whole part of seconds × 60, so 2.999 / 60 still reads entry 2. A time
        // of -0.01 gives -0.6, which a plain cast would turn into entry 0 and 0.125.
        float[] envelope = [0.125f, 0.5f, 1f, 0.25f];
        Assert.Equal(expected, LoudnessEnvelope.Sample(envelope, seconds));
        Assert.Equal(0, LoudnessEnvelope.Sample(null, 0.5f));
    }

    [Fact]
    public void A_silent_clip_is_divided_by_the_least_peak_and_a_missing_clip_has_no_envelope()
    {
        Assert.All(LoudnessEnvelope.Of(AudioClip.Create("silence", new float[2000], 44100))!, v => Assert.Equal(0, v));
        // An RMS of 0.0005 giving 0.5 means the divisor is held at 0.001 or more; divided by its
        // own peak, the whisper would read 1.
        Assert.Equal(0.5f, LoudnessEnvelope.Of(AudioClip.Create("whisper", Enumerable.Repeat(0.0005f, 735).ToArray(), 44100))![0], 4);
        Assert.Null(LoudnessEnvelope.Of(null));
    }
}
