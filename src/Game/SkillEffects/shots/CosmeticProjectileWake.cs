using Zav.Engine.Core;
using Zav.Engine.Mathematics;
using Zav.Engine.Rendering;
using Zav.Engine.Time;

namespace Zav.Game.SkillEffects;

/// <summary>
/// A puff of sparks at launch and a trail behind a shot, for looks alone; with natural snow the
/// trail jitters a little about the shot and breathes in width. When the shot is gone in play both
/// stay where they were and fade: the sparks for 0.8 s, the trail for its time and a little more.
/// </summary>
public sealed class CosmeticProjectileWake : Behaviour
{
    public const int LaunchPuff = 4;
    public const float ParticleLinger = 0.8f;
    public const float TrailLingerExtra = 0.05f;
    public const float SideJitter = 0.035f;
    public const float UpJitter = 0.025f;
    public const float SnowWidth = 0.4f;

    public ParticleSystem? particles;
    public TrailRenderer? continuousTrail;
    public bool naturalSnow;
    public float snowPhase;

    bool isQuitting;

    protected override void Start()
    {
        if (!ClientEffects.Active(this)) return;
        if (naturalSnow) snowPhase = Random.Shared.Next(0, 100);
        if (particles == null || particles.IsDestroyed) return;
        particles.Play(withChildren: false);
        particles.Emit(LaunchPuff);
    }

    protected override void LateUpdate()
    {
        if (!naturalSnow || continuousTrail == null || continuousTrail.IsDestroyed || !ClientEffects.Active(this)) return;
        var t = (float)GameTime.Time;
        var side = (PerlinNoise.Sample(snowPhase, t * 3.5f) - 0.5f) * SideJitter;
        var up = (PerlinNoise.Sample(snowPhase + 23, t * 3) - 0.5f) * UpJitter;
        continuousTrail.Transform.Position = Transform.Position + Transform.Right * side + Transform.Up * up;
        continuousTrail.WidthMultiplier = (0.96f + 0.04f * MathF.Sin(t * 13 + snowPhase)) * SnowWidth;
    }

    protected override void OnApplicationQuit() => isQuitting = true;

    // Before the shot's children go with it: the sparks and the trail are taken out to fade on their own.
    protected override void OnDestroying()
    {
        if (isQuitting || World is not { IsQuitting: false } world || world.Scene.IsUnloading) return;
        if (particles is { IsDestroyed: false, IsActiveAndEnabled: true })
        {
            particles.Transform.SetParent(null, worldPositionStays: true);
            particles.StopEmitting();
            Destroy(particles.SceneObject, ParticleLinger);
        }
        if (continuousTrail is { IsDestroyed: false, IsActiveAndEnabled: true })
            ProjectileLookParts.LeaveBehind(continuousTrail, continuousTrail.Time + TrailLingerExtra);
    }
}
