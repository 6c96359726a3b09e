using System.Numerics;
using Zav.Engine.Audio;
using Zav.Engine.Core;
using Zav.Engine.Prefs;
using Zav.Engine.Time;

namespace Zav.Game.SkillEffects;

/// <summary>
/// Every effect sound of the client goes through here, so the one effects volume of the settings
/// scales them all, sounds already playing included: each source played once carries an
/// <see cref="EffectsAudioGain"/> that keeps its authored volume. One-shot sounds at a point or
/// without position get short-lived objects of their own. Nothing plays in a headless world.
/// </summary>
public static class EffectsAudio
{
    public const string Preference = "EffectsVolume";
    static readonly WorldLocal<Action?> volumeChanged = new();

    /// <summary>Raised in the current world after every <see cref="SetVolume"/>.</summary>
    public static event Action? VolumeChanged
    {
        add => volumeChanged.Value += value;
        remove => volumeChanged.Value -= value;
    }

    /// <summary>The stored effects volume, read afresh every time.</summary>
    public static float Volume => Math.Clamp(Prefs.GetFloat(Preference, 1), 0, 1);

    /// <summary>Stores the volume (a NaN or infinite value as 1; the caller saves) and re-applies it to every playing source.</summary>
    public static void SetVolume(float value)
    {
        Prefs.SetFloat(Preference, float.IsFinite(value) ? Math.Clamp(value, 0, 1) : 1);
        volumeChanged.Value?.Invoke();
    }

    /// <summary>Registers the source with its object's gain; false for none or in a headless world.</summary>
    public static bool Prepare(AudioSource? source)
    {
        if (source == null || source.World is not { IsHeadless: false }) return false;
        (source.GetComponent<EffectsAudioGain>() ?? source.SceneObject.AddComponent<EffectsAudioGain>()).Register(source);
        return true;
    }

    public static void Play(AudioSource? source)
    {
        if (Prepare(source)) source!.Play();
    }

    public static void PlayOneShot(AudioSource? source, AudioClip? clip, float volume)
    {
        if (clip != null && Prepare(source)) source!.PlayOneShot(clip, volume);
    }

    public static void Play2D(AudioClip? clip, float volume)
    {
        var source = Source(clip, "Effect sound 2D", Vector3.Zero);
        if (source == null) return;
        source.Volume = Math.Clamp(volume, 0, 1);
        Start(source, clip!);
    }

    /// <summary>A sound at the point; full up to <paramref name="fullDistance"/> and silent at <paramref name="silentDistance"/>, or the default roll-off when that is 0.</summary>
    public static void PlayClipAtPoint(AudioClip? clip, Vector3 point, float volume, float fullDistance, float silentDistance)
    {
        var source = Source(clip, "Effect sound", point);
        if (source == null) return;
        source.Spatial = true;
        if (silentDistance > 0)
        {
            source.MinDistance = fullDistance;
            source.MaxDistance = silentDistance;
        }
        source.Volume = volume;
        Start(source, clip!);
    }

    /// <summary>
    /// A sound at the point that sounds like <paramref name="template"/>: its spatial setting and
    /// fall-off distances, at its authored volume (not the already scaled one) times the scale.
    /// Without a template a default positional sound at the scale.
    /// </summary>
    public static void PlayClipAtPointLike(AudioClip? clip, Vector3 point, AudioSource? template, float volumeScale)
    {
        if (template == null)
        {
            PlayClipAtPoint(clip, point, volumeScale, 0, 0);
            return;
        }
        var source = Source(clip, "Effect sound", point);
        if (source == null) return;
        source.Spatial = template.Spatial;
        source.MinDistance = template.MinDistance;
        source.MaxDistance = template.MaxDistance;
        var authored = template.GetComponent<EffectsAudioGain>()?.AuthoredVolume(template) ?? template.Volume;
        source.Volume = authored * volumeScale;
        Start(source, clip!);
    }

    static AudioSource? Source(AudioClip? clip, string name, Vector3 point)
    {
        if (clip == null || World.CurrentOrNull is not { IsHeadless: false }) return null;
        var sound = new SceneObject(name);
        sound.Transform.Position = point;
        var source = sound.AddComponent<AudioSource>();
        source.Clip = clip;
        return source;
    }

    static void Start(AudioSource source, AudioClip clip)
    {
        Play(source);
        EngineObject.Destroy(source.SceneObject, clip.Length * Math.Max(GameTime.TimeScale, 0.01));
    }
}
