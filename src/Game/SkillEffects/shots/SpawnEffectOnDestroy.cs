using System.Numerics;
using Zav.Engine.Audio;
using Zav.Engine.Content;
using Zav.Engine.Core;

namespace Zav.Game.SkillEffects;

/// <summary>
/// A shot's sounds and what it leaves behind: a sound when its object starts and, when the object
/// is destroyed in play, a second sound and a copy of an effect (which ends itself) where it ended.
/// Nothing is left when the program quits or the scene unloads: that is no end of a shot.
/// </summary>
public sealed class SpawnEffectOnDestroy : Behaviour
{
    public ObjectTemplate? effectPrefab;
    public AudioClip? startSound;
    public AudioClip? destroySound;
    public float soundVolume = 1;
    public Vector3 positionOffset;

    bool isQuitting;

    protected override void Start()
    {
        if (startSound != null && ClientEffects.Active(this)) EffectsAudio.PlayClipAtPoint(startSound, Transform.Position, soundVolume, 0, 0);
    }

    protected override void OnApplicationQuit() => isQuitting = true;

    protected override void OnDestroy()
    {
        if (isQuitting || World is not { IsQuitting: false } world || world.Scene.IsUnloading || !ClientEffects.Active(world)) return;
        var point = Transform.Position + positionOffset;
        if (destroySound != null) EffectsAudio.PlayClipAtPoint(destroySound, point, soundVolume, 0, 0);
        effectPrefab?.Instantiate(point, Transform.Rotation);
    }

    /// <summary>A copy that follows a real shot stays silent: the shot it follows already sounds.</summary>
    public static void Silence(SceneObject shot)
    {
        foreach (var companion in shot.GetComponentsInChildren<SpawnEffectOnDestroy>(includeInactive: true))
        {
            companion.startSound = null;
            companion.destroySound = null;
        }
    }
}
