namespace Zav.Engine.Audio;

/// <summary>
/// How loud a clip is over time, one value per 1/60 s window: the root mean square of the window's
/// interleaved samples, divided by the loudest window. Read from the clip's samples, so a headless
/// client computes the same envelope as one with a sound device.
/// </summary>
public static class LoudnessEnvelope
{
    public const int WindowsPerSecond = 60;
    const float LeastPeak = 0.001f;

    /// <summary>The envelope of a clip; null when the clip is missing or its samples cannot be read.</summary>
    public static float[]? Of(AudioClip? clip)
    {
        var samples = clip?.Samples;
        if (clip == null || samples == null) return null;
        var window = Math.Max(1, clip.Channels * (clip.SampleRate / WindowsPerSecond));
        var values = new float[(samples.Length + window - 1) / window];
        for (var w = 0; w < values.Length; w++)
            values[w] = RootMeanSquare(samples.AsSpan(w * window, Math.Min(window, samples.Length - w * window)));
        var peak = Math.Max(LeastPeak, values.Length == 0 ? 0 : values.Max());
        for (var w = 0; w < values.Length; w++) values[w] /= peak;
        return values;
    }

    /// <summary>The value at a time in seconds; 0 without an envelope, before its start or past its end.</summary>
    public static float Sample(float[]? envelope, float seconds)
    {
        if (envelope == null || seconds < 0) return 0;
        var index = (long)MathF.Floor(WindowsPerSecond * seconds);
        return index < envelope.Length ? envelope[index] : 0;
    }

    static float RootMeanSquare(ReadOnlySpan<float> window)
    {
        double sum = 0;
        foreach (var s in window) sum += s * (double)s;
        return (float)Math.Sqrt(sum / window.Length);
    }
}
