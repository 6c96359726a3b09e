using Zav.Engine.Audio;
using Zav.Engine.Core;

namespace Zav.Game.SkillEffects;

/// <summary>
/// Beside audio sources played through <see cref="EffectsAudio"/>: the volume each was authored
/// with, so that the effects volume is applied on top once and never compounds.
/// </summary>
public sealed class EffectsAudioGain : Behaviour
{
    public readonly Dictionary<AudioSource, float> sources = new();

    protected override void OnEnable() => EffectsAudio.VolumeChanged += Apply;

    protected override void OnDisable() => EffectsAudio.VolumeChanged -= Apply;

    /// <summary>The first registration keeps the source's volume as authored; every one sets authored × effects volume.</summary>
    public void Register(AudioSource source)
    {
        if (!sources.TryGetValue(source, out var authored)) sources[source] = authored = source.Volume;
        source.Volume = authored * EffectsAudio.Volume;
    }

    public float AuthoredVolume(AudioSource source) => sources.TryGetValue(source, out var authored) ? authored : source.Volume;

    public void Apply()
    {
        var volume = EffectsAudio.Volume;
        foreach (var (source, authored) in sources)
            if (EngineObject.IsAlive(source)) source.Volume = authored * volume;
    }
}
