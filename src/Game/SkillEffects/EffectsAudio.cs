using System.Numerics;
using Zav.Engine.Audio;
using Zav.Engine.Core;
using Zav.Game.Model.Settings;

namespace Zav.Game.SkillEffects;

/// <summary>
/// One-shot effect sounds at the effects volume of the client settings: at a point of the scene,
/// or without position. Nothing plays for a missing clip or in a headless world.
/// </summary>
public static class EffectsAudio
{
    /// <summary>
    /// A sound at the point; full up to <paramref name="fullDistance"/> and fading to nothing at
    /// <paramref name="silentDistance"/>, or without fading when that is 0.
    /// </summary>
    public static void PlayClipAtPoint(AudioClip? clip, Vector3 point, float volume, float fullDistance, float silentDistance)
    {
        var source = Source(clip, "Effect Sound");
        if (source == null) return;
        source.Transform.Position = point;
        source.Spatial = silentDistance > 0;
        source.MinDistance = fullDistance;
        source.MaxDistance = silentDistance;
        Play(source, clip!, volume);
    }

    public static void Play2D(AudioClip? clip, float volume)
    {
        var source = Source(clip, "Effect Sound 2D");
        if (source != null) Play(source, clip!, volume);
    }

    static AudioSource? Source(AudioClip? clip, string name)
    {
        if (clip == null || World.CurrentOrNull is not { IsHeadless: false }) return null;
        return new SceneObject(name).AddComponent<AudioSource>();
    }

    static void Play(AudioSource source, AudioClip clip, float volume)
    {
        source.Volume = Math.Clamp(volume, 0, 1) * ClientSettings.Current.effects;
        source.PlayOneShot(clip);
        EngineObject.Destroy(source.SceneObject, clip.Length + 0.1);
    }
}
