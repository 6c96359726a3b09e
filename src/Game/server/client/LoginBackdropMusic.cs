using Zav.Engine.Audio;

namespace Zav.Game.Server.Client;

/// <summary>
/// The login backdrop's music, made from samples: a slow sea shanty-like round of four soft chords
/// over a swell of low noise, sixteen seconds that loop seamlessly (every voice ends where it began).
/// </summary>
public static class LoginBackdropMusic
{
    public const int SampleRate = 22050;
    const float Seconds = 16;
    // A minor, F major, C major, G major: root, third and fifth of each, in hertz.
    static readonly float[][] Chords =
    [
        [220.00f, 261.63f, 329.63f],
        [174.61f, 220.00f, 261.63f],
        [130.81f, 164.81f, 196.00f],
        [196.00f, 246.94f, 293.66f],
    ];

    static readonly Lazy<AudioClip> clip = new(() => AudioClip.Create("LoginBackdropMusic", Samples(), SampleRate));

    public static AudioClip Clip => clip.Value;

    static float[] Samples()
    {
        var count = (int)(Seconds * SampleRate);
        var samples = new float[count];
        var perChord = count / Chords.Length;
        var random = new Random(7);
        var swell = 0f;
        for (var i = 0; i < count; i++)
        {
            var chord = Chords[Math.Min(i / perChord, Chords.Length - 1)];
            var within = (float)(i % perChord) / perChord;
            // Each chord fades in and out, so the joins (and the loop's) are silent.
            var envelope = MathF.Sin(MathF.PI * within);
            var t = (float)i / SampleRate;
            var tone = 0f;
            foreach (var pitch in chord) tone += MathF.Sin(2 * MathF.PI * pitch * t) + 0.3f * MathF.Sin(4 * MathF.PI * pitch * t);
            swell += ((float)random.NextDouble() * 2 - 1 - swell) * 0.02f;
            var waves = 0.5f + 0.5f * MathF.Sin(2 * MathF.PI * t / Seconds * 4);
            samples[i] = envelope * (0.12f * tone / chord.Length + 0.25f * swell * waves);
        }
        return samples;
    }
}
