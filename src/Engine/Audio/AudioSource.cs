using Raylib_cs;
using Zav.Engine.Core;
using Zav.Engine.Rendering;

namespace Zav.Engine.Audio;

/// <summary>
/// Plays clips from its object: one looping or single voice (<see cref="Play"/>) and any number of
/// one-shots over it. Spatial sources take their gain and pan from where they are relative to the
/// main camera, refreshed every frame. On a headless world or a machine without sound it is silent.
/// </summary>
public class AudioSource : Behaviour
{
    // What plays belongs to this source: a copy of the object starts silent.
    [NotCloned] Sound voice;
    [NotCloned] bool hasVoice;
    [NotCloned] bool playing;
    [NotCloned] readonly List<(Sound alias, float volume)> oneShots = new();

    public AudioClip? Clip { get; set; }
    /// <summary>0..1.</summary>
    public float Volume { get; set; } = 1f;
    public float Pitch { get; set; } = 1f;
    public bool Loop { get; set; }
    public bool PlayOnEnable { get; set; }
    /// <summary>Fades with distance from the camera and pans across it; otherwise heard the same everywhere.</summary>
    public bool Spatial { get; set; }
    public float MinDistance { get; set; } = 5f;
    public float MaxDistance { get; set; } = 60f;

    public bool IsPlaying => playing;

    bool Audible => World is { IsHeadless: false } && AudioDevice.EnsureOpen();

    protected internal override void OnEnable()
    {
        if (PlayOnEnable) Play();
    }

    protected internal override void OnDisable() => Stop();

    public void Play()
    {
        Stop();
        if (Clip == null || !Audible || !Clip.TryGetSound(out var sound)) return;
        voice = Raylib.LoadSoundAlias(sound);
        hasVoice = true;
        playing = true;
        Apply(voice, Volume);
        Raylib.PlaySound(voice);
    }

    public void Stop()
    {
        playing = false;
        if (hasVoice)
        {
            Raylib.StopSound(voice);
            Raylib.UnloadSoundAlias(voice);
            hasVoice = false;
        }
    }

    /// <summary>Plays a clip once over whatever the source plays, at a volume scale of the source's volume.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        if (!Audible || !clip.TryGetSound(out var sound)) return;
        var alias = Raylib.LoadSoundAlias(sound);
        oneShots.Add((alias, volumeScale));
        Apply(alias, Volume * volumeScale);
        Raylib.PlaySound(alias);
    }

    protected internal override void LateUpdate()
    {
        if (hasVoice)
        {
            if (!Raylib.IsSoundPlaying(voice))
            {
                if (Loop) Raylib.PlaySound(voice);
                else Stop();
            }
            if (hasVoice) Apply(voice, Volume);
        }
        for (var i = oneShots.Count - 1; i >= 0; i--)
        {
            var (alias, scale) = oneShots[i];
            if (Raylib.IsSoundPlaying(alias)) { Apply(alias, Volume * scale); continue; }
            Raylib.UnloadSoundAlias(alias);
            oneShots.RemoveAt(i);
        }
    }

    protected internal override void OnDestroy()
    {
        Stop();
        foreach (var (alias, _) in oneShots)
        {
            Raylib.StopSound(alias);
            Raylib.UnloadSoundAlias(alias);
        }
        oneShots.Clear();
    }

    /// <summary>Gain and pan (-1 left .. 1 right) as heard from the main camera now.</summary>
    public (float gain, float pan) Heard()
    {
        var listener = World == null ? null : RenderPipeline.Of(World).MainCamera;
        if (!Spatial || listener == null) return (1f, 0f);
        return SpatialAudio.Compute(listener.Transform.Position, listener.Transform.Right, Transform.Position, MinDistance, MaxDistance);
    }

    void Apply(Sound sound, float volume)
    {
        var (gain, pan) = Heard();
        Raylib.SetSoundVolume(sound, System.Math.Clamp(volume * gain, 0f, 1f));
        Raylib.SetSoundPitch(sound, Pitch);
        // The library's pan runs from 1 (left) through 0.5 (centre) to 0 (right).
        Raylib.SetSoundPan(sound, 0.5f - pan * 0.5f);
    }
}
