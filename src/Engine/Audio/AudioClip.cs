using Raylib_cs;
using Zav.Engine.Content;
using Zav.Engine.Logging;

namespace Zav.Engine.Audio;

/// <summary>
/// A sound held in memory: a file from the content folder ("Audio/Cannon", .wav, .ogg, .mp3 or
/// .flac) or samples made in code. Decoded into the sound device on first play; its samples can be
/// read without a sound device (a headless client measures loudness from them).
/// </summary>
public sealed class AudioClip
{
    readonly string? file;
    float[]? samples;
    bool samplesRead;
    Sound sound;
    bool loaded;

    AudioClip(string name, string? file, float[]? samples, int sampleRate, int channels)
    {
        Name = name;
        this.file = file;
        this.samples = samples;
        SampleRate = sampleRate;
        Channels = channels;
    }

    public string Name { get; }
    /// <summary>Samples per second per channel (for a file, known once its samples or sound were decoded).</summary>
    public int SampleRate { get; private set; }
    public int Channels { get; private set; }

    /// <summary>Length in seconds (known at once for made clips, after loading for files).</summary>
    public float Length { get; private set; }

    /// <summary>A clip from samples in -1..1, interleaved when there are two channels.</summary>
    public static AudioClip Create(string name, float[] samples, int sampleRate = 44100, int channels = 1)
    {
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), "[Audio] clips have one or two channels");
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), "[Audio] the sample rate must be positive");
        return new AudioClip(name, null, (float[])samples.Clone(), sampleRate, channels) { Length = samples.Length / (float)channels / sampleRate, samplesRead = true };
    }

    /// <summary>
    /// The clip's samples in -1..1, interleaved by channel; a file is decoded by the library's wave
    /// loader on first use, which needs no sound device. Null when the file cannot be decoded.
    /// </summary>
    public unsafe float[]? Samples
    {
        get
        {
            if (samplesRead || file == null) return samples;
            samplesRead = true;
            var wave = Raylib.LoadWave(file);
            if (wave.SampleCount == 0 || wave.Channels == 0)
            {
                Log.Error($"[Audio] \"{file}\" could not be decoded");
                return null;
            }
            var count = (int)(wave.SampleCount * wave.Channels);
            var decoded = Raylib.LoadWaveSamples(wave);
            samples = new ReadOnlySpan<float>(decoded, count).ToArray();
            Raylib.UnloadWaveSamples(decoded);
            SampleRate = (int)wave.SampleRate;
            Channels = (int)wave.Channels;
            Length = wave.SampleCount / (float)wave.SampleRate;
            Raylib.UnloadWave(wave);
            return samples;
        }
    }

    /// <summary>A sound file of the content folder; null with an error when missing.</summary>
    public static AudioClip? Load(string resourcePath)
    {
        var found = Resources.Find(resourcePath);
        if (found == null)
        {
            Log.Error($"[Audio] sound \"{resourcePath}\" not found in {Resources.Root}");
            return null;
        }
        return new AudioClip(Path.GetFileNameWithoutExtension(found.FullPath), found.FullPath, null, 0, 0);
    }

    /// <summary>The decoded sound; false on a machine without sound.</summary>
    internal unsafe bool TryGetSound(out Sound result)
    {
        result = sound;
        if (loaded) return sound.FrameCount > 0;
        if (!AudioDevice.EnsureOpen()) return false;
        loaded = true;
        if (file != null)
        {
            sound = Raylib.LoadSound(file);
            if (sound.FrameCount == 0) Log.Error($"[Audio] \"{file}\" could not be decoded");
            else Length = sound.FrameCount / (float)sound.Stream.SampleRate;
        }
        else if (samples != null)
        {
            var pcm = new short[samples.Length];
            for (var i = 0; i < samples.Length; i++) pcm[i] = (short)(System.Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
            fixed (short* p = pcm)
            {
                var wave = new Wave { SampleCount = (uint)(samples.Length / Channels), SampleRate = (uint)SampleRate, SampleSize = 16, Channels = (uint)Channels, Data = p };
                sound = Raylib.LoadSoundFromWave(wave);
            }
        }
        result = sound;
        return sound.FrameCount > 0;
    }
}
