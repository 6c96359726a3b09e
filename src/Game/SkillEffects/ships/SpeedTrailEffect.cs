/*
 * Emits motionless particles in world space from a small sphere at the visual's origin, so the
 * ship's own movement draws the line. Start reads the public fields once to build the system and
 * keeps it in trailParticles, so later changes to them don't reach a running trail. OnDestroy
 * stops whichever system that field holds, assigned or built.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Networking;
using Zav.Engine.Rendering;

namespace Zav.Game.SkillEffects;

/// <summary>
/// A plain trail of fading, shrinking particles left behind by a speed visual. Without assigned
/// <see cref="trailParticles"/> it builds its own "SpeedTrail" child when it starts on a world
/// that draws; when destroyed its emission stops.
/// </summary>
public sealed class SpeedTrailEffect : NetworkBehaviour
{
    public const string TrailName = "SpeedTrail";
    public const int MaxTrailParticles = 1000;
    public const float ShapeRadius = 0.1f;

    public ParticleSystem? trailParticles;
    /// <summary>
    /// Seconds a particle lives, not a distance: at 2, a ship moving 5 units per second trails
    /// about 10 units.
    /// </summary>
    public float trailLength = 2;
    public Color trailColor = new(0.5f, 0.8f, 1, 0.5f);
    public float particleSize = 0.5f;
    public float emissionRate = 50;

    protected override void Start()
    {
        if (trailParticles != null || !SpeedSparkleTrail.Draws(World)) return;
        var trail = new SceneObject(TrailName);
        trail.Transform.SetParent(Transform, worldPositionStays: false);
        trail.Transform.LocalPosition = Vector3.Zero;
        var system = trail.AddComponent<ParticleSystem>();
        system.Loop = true;
        system.Duration = 1;
        system.StartLifetime = (trailLength, trailLength);
        system.StartSpeed = (0, 0);
        system.StartSize = (particleSize, particleSize);
        system.StartColor = trailColor;
        system.WorldSpace = true;
        // The defaults keep about 100 particles alive (50 per second for 2 s); the cap only
        // matters once rate times lifetime exceeds 1000.
        system.MaxParticles = MaxTrailParticles;
        system.RateOverTime = emissionRate;
        system.Shape = ParticleShape.Sphere;
        system.ShapeRadius = ShapeRadius;
        system.ColorOverLifetime = new ColorGradient([(0, trailColor), (1, trailColor)], [(0, 0.8f), (1, 0)]);
        system.SizeOverLifetime = [(0, 1), (1, 0)];
        system.RenderMode = ParticleRenderMode.Billboard;
        system.Material = EffectGlow.Material("Speed trail");
        system.Play();
        trailParticles = system;
    }

    protected override void OnDestroy()
    {
        if (trailParticles != null) trailParticles.Stop(withChildren: false);
    }
}
