/*
 * Registers itself as the sink explosion handler and, for an active entity, spawns a timed copy of
 * the template and plays the sound at the same point.
 */
using System.Numerics;
using Zav.Engine.Audio;
using Zav.Engine.Content;
using Zav.Engine.Core;
using Zav.Game.Model;

namespace Zav.Game.SkillEffects;

/// <summary>The explosion of a ship seen going down: the "Effects/ShipSinkExplosion" look at the hull and its sound.</summary>
public static class SinkExplosionVisual
{
    public const string ResourcePath = "Effects/ShipSinkExplosion";
    public const string SoundPath = "Effects/ShipSinkExplosionSound";

    /// <summary>
    /// Replaces any handler already set instead of chaining to it.
    /// </summary>
    public static void Install() => EntityPresentation.SinkExplosionHandler = Play;

    public static void Play(Entity entity)
    {
        // A missing template also skips the sound.
        if (!ClientEffects.Active(entity) || ObjectTemplates.Find(ResourcePath) is not { } template) return;
        // The point is taken once, so neither look nor sound follows the hull afterwards.
        var at = entity.Transform.Position + Vector3.UnitY * Entity.SinkExplosionHeight;
        var copy = template.Instantiate(at, Quaternion.Identity);
        EngineObject.Destroy(copy, Entity.SinkExplosionLifetime);
        EffectsAudio.PlayClipAtPoint(EffectTemplates.SinkSound, at, Entity.SinkSoundVolumeScale, Entity.SinkSoundFullDistance, Entity.SinkSoundSilentDistance);
    }
}
