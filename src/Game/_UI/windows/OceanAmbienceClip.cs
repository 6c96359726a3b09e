using Zav.Engine.Audio;

namespace Zav.Game.UI;

/// <summary>
/// The sea ambience, made in code: low-passed noise (the wash) swelling and ebbing with slow waves,
/// over a whole number of swell periods and faded across its seam, so the loop has no click.
/// </summary>
public static class OceanAmbienceClip
{
    public const string ClipName = "Ocean ambience";
    public const int SampleRate = 22050;
    public const float Seconds = 8;
    public const float Loudness = 0.25f;
    const int Seed = 7331;
    const float SeamSeconds = 0.5f;

    public static AudioClip Create() => AudioClip.Create(ClipName, MakeSamples(), SampleRate);

    public static float[] MakeSamples()
    {
        var count = (int)(SampleRate * Seconds);
        var seam = (int)(SampleRate * SeamSeconds);
        var raw = Wash(count + seam);
        var samples = new float[count];
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)SampleRate;
            // Two swells that fit the loop whole: 2 and 3 periods in 8 seconds.
            var swell = 0.55f + 0.3f * MathF.Sin(MathF.Tau * 2 * t / Seconds) + 0.15f * MathF.Sin(MathF.Tau * 3 * t / Seconds + 1.3f);
            var sample = raw[i];
            if (i < seam)
            {
                var blend = i / (float)seam;
                sample = sample * blend + raw[count + i] * (1 - blend);
            }
            samples[i] = Loudness * swell * sample;
        }
        return samples;
    }

    // Noise through two one-pole low-pass filters: a soft roar without hiss.
    static float[] Wash(int count)
    {
        var random = new Random(Seed);
        var result = new float[count];
        float first = 0, second = 0;
        for (var i = 0; i < count; i++)
        {
            var noise = (float)(random.NextDouble() * 2 - 1);
            first += 0.08f * (noise - first);
            second += 0.08f * (first - second);
            result[i] = Math.Clamp(second * 6f, -1f, 1f);
        }
        return result;
    }
}
