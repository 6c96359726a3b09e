using System.Numerics;
using Zav.Engine.Audio;
using Zav.Engine.Core;
using Zav.Engine.Mathematics;
using Zav.Engine.Physics;
using Zav.Engine.Rendering;
using Zav.Engine.Time;
using Zav.Game.Model;

namespace Zav.Game.SkillEffects;

/// <summary>
/// A fireball of three particle systems (a hot core, the flame ball and a short trail) that flies
/// from its start to a target entity, homing on it every frame, and bursts there. It flies a lifted
/// curve and stops on the target's hull, or, as cannon ammunition fired broadside, the cannonball
/// arc. A lost target leaves it to fly on to the last aim point and burst there.
/// </summary>
public sealed class TiamatFireballVisual : Behaviour
{
    public const string ObjectName = "Tiamat Fire Spit";
    public const string CoreName = "Hot core";
    public const string FlamesName = "Flame ball";
    public const string TrailName = "Short fire trail";
    public const float MinDuration = 0.8f;
    public const float MaxDuration = 12;
    public const int CurveChords = 16;
    public const float PrewarmSeconds = 0.12f;
    public const float LingerSeconds = 0.45f;
    public const float OverstaySeconds = 1.2f;
    public const int BlastCore = 3;
    public const int BlastFlames = 12;
    static readonly Color BlastColor = new(1, 0.65f, 0.12f, 0.8f);

    Entity? target;
    Vector3 origin;
    Vector3 destination;
    float age;
    [NotCloned] readonly Random random = new();

    public float Duration { get; private set; }
    public float Radius { get; private set; }
    public float TargetHeightFraction { get; private set; }
    public float ArcLift { get; private set; }
    public bool Impacted { get; private set; }
    public bool CannonballVisual { get; private set; }
    public bool WaterImpact { get; private set; }
    public AudioClip? ImpactSound { get; private set; }
    public float SoundVolume { get; private set; } = 1;
    public ParticleSystem? Core { get; private set; }
    public ParticleSystem? Flames { get; private set; }
    public ParticleSystem? Trail { get; private set; }
    public float Age => age;
    public Vector3 Origin => origin;
    public Vector3 Destination => destination;

    /// <summary>A new fireball from the origin at the target, pre-warmed so it shows from its first frame.</summary>
    public static TiamatFireballVisual Launch(Vector3 origin, Entity target, Material fireMaterial, Material? glowMaterial, float radius, float speed,
        float targetHeightFraction, float arcHeight, bool cannonballVisual, float arcVariation)
    {
        var holder = new SceneObject(ObjectName);
        holder.Transform.Position = origin;
        var fireball = holder.AddComponent<TiamatFireballVisual>();
        fireball.origin = origin;
        fireball.target = target;
        fireball.CannonballVisual = cannonballVisual;
        fireball.Radius = MathF.Max(radius, 0.05f);
        fireball.TargetHeightFraction = Math.Clamp(targetHeightFraction, 0, 1);
        fireball.destination = fireball.TargetPosition();
        if (cannonballVisual)
        {
            fireball.ArcLift = CannonballVisualTrajectory.ArcHeight(origin, fireball.destination, arcVariation);
            fireball.Duration = CannonballVisualTrajectory.Duration(origin, fireball.destination, speed);
        }
        else
        {
            var flat = new Vector2(fireball.destination.X - origin.X, fireball.destination.Z - origin.Z).Length();
            fireball.ArcLift = MathF.Max(arcHeight, flat * 0.18f);
            fireball.Duration = Math.Clamp(fireball.CurveLength() / MathF.Max(speed, 0.1f), MinDuration, MaxDuration);
        }
        fireball.Build(fireMaterial, glowMaterial);
        Destroy(holder, fireball.Duration + OverstaySeconds);
        return fireball;
    }

    /// <summary>The curve's length to the current aim point, as the sum of its chords.</summary>
    public float CurveLength()
    {
        var length = 0f;
        var previous = CurvePosition(0, destination);
        for (var i = 1; i <= CurveChords; i++)
        {
            var next = CurvePosition(i / (float)CurveChords, destination);
            length += Vector3.Distance(previous, next);
            previous = next;
        }
        return length;
    }

    void Build(Material fireMaterial, Material? glowMaterial)
    {
        Core = Emitter(CoreName, glowMaterial ?? fireMaterial, false, 0.1f, 90, 0.95f);
        Flames = Emitter(FlamesName, fireMaterial, false, 0.2f, 100, 1.9f);
        Trail = Emitter(TrailName, fireMaterial, true, 0.1f, 140, 1.6f);
        Prewarm();
    }

    void Prewarm()
    {
        Core!.Simulate(PrewarmSeconds, restart: true, fixedStep: GameTime.FixedDeltaTime);
        Flames!.Simulate(PrewarmSeconds, restart: true, fixedStep: GameTime.FixedDeltaTime);
        foreach (var system in Systems) system.Play(withChildren: false);
    }

    IEnumerable<ParticleSystem> Systems => new[] { Core, Flames, Trail }.OfType<ParticleSystem>();

    /// <summary>One of the three systems, a child at the fireball's origin.</summary>
    public ParticleSystem Emitter(string label, Material material, bool worldSpace, float lifetime, float rate, float size)
    {
        var child = new SceneObject(label) { Layer = SceneObject.Layer };
        child.Transform.SetParent(Transform, worldPositionStays: false);
        var particles = child.AddComponent<ParticleSystem>();
        particles.StopEmitting();
        particles.Clear();
        particles.PlayOnAwake = false;
        particles.Loop = true;
        particles.Duration = 1;
        particles.StartLifetime = (lifetime * 0.7f, lifetime);
        particles.StartSpeed = (0.05f, Radius * 0.65f);
        particles.StartSize = (Radius * size * 0.7f, Radius * size);
        particles.StartRotation = (0, MathF.Tau);
        particles.StartColor = Color.White;
        particles.MaxParticles = 64;
        particles.WorldSpace = worldSpace;
        particles.RateOverTime = rate;
        particles.Shape = ParticleShape.Sphere;
        particles.ShapeRadius = (worldSpace ? 0.22f : 0.35f) * Radius;
        particles.ColorOverLifetime = Fade(new Color(1, 0.9f, 0.28f), new Color(1, 0.42f, 0.04f), 0.45f, new Color(0.9f, 0.07f, 0.01f));
        particles.SizeOverLifetime = [(0, 0.75f), (0.2f, 1), (1, 0.12f)];
        particles.RenderMode = ParticleRenderMode.Billboard;
        particles.Material = material;
        return particles;
    }

    static ColorGradient Fade(Color first, Color middle, float at, Color last) =>
        new([(0, first), (at, middle), (1, last)], [(0, 0.85f), (at, 0.7f), (1, 0)]);

    /// <summary>Turns a fresh fireball into cannon ammunition: a smaller core, a denser flame, a long backward trail and a flame head.</summary>
    public void ConfigureAmmunition(AudioClip? impactClip, float volume, Material? flameHeadMaterial)
    {
        ImpactSound = impactClip;
        SoundVolume = Math.Clamp(volume, 0, 1);
        if (Core == null || Flames == null || Trail == null) return;
        Core.StartSize = (0.0867f, 0.1445f);
        Core.RateOverTime = 64;
        Flames.StartLifetime = (0.14f, 0.23f);
        Flames.StartSize = (0.3974f, 0.6141f);
        Flames.MaxParticles = 96;
        Flames.RateOverTime = 160;
        Flames.StartSpeed = (0.1f, 0.18f);
        Flames.VelocityOverLifetime = Vector3.Zero;
        Flames.ShapeRadius = 0.055f;
        Flames.MinParticleSize = 0.003f;
        if (flameHeadMaterial != null) SceneObject.AddComponent<AmmoFlameHead>().Initialize(flameHeadMaterial);
        Trail.WorldSpace = false;
        Trail.StartLifetime = (0.18f, 0.28f);
        Trail.StartSize = (0.289f, 0.4696f);
        Trail.StartSpeed = (3, 4.5f);
        Trail.MaxParticles = 128;
        Trail.Transform.LocalPosition = new Vector3(0, 0, -0.16f);
        Trail.Shape = ParticleShape.Cone;
        Trail.ShapeRadius = 0.04f;
        Trail.ConeAngle = 4;
        Trail.ShapeRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        Trail.RateOverTime = 320;
        var ammoFade = Fade(new Color(1, 0.6f, 0.08f), new Color(1, 0.22f, 0.015f), 0.4f, new Color(0.65f, 0.04f, 0.005f));
        Flames.ColorOverLifetime = ammoFade;
        Trail.ColorOverLifetime = ammoFade;
        foreach (var system in Systems) system.Simulate(PrewarmSeconds, restart: true, fixedStep: GameTime.FixedDeltaTime);
    }

    public void ConfigureWaterImpact(bool enabled) => WaterImpact = enabled;

    Collider? UsableCollider => target is { IsDestroyed: false, entityCollider: { IsDestroyed: false, Enabled: true } collider } ? collider : null;

    /// <summary>The aim point: on the hull's surface at its height share, or the target's position; the last one once the target is gone.</summary>
    public Vector3 TargetPosition()
    {
        if (target == null || target.IsDestroyed) return destination;
        if (!CannonballVisual && UsableCollider is { } collider)
        {
            var box = collider.Bounds;
            var onAxis = new Vector3(box.Center.X, box.Min.Y + (box.Max.Y - box.Min.Y) * TargetHeightFraction, box.Center.Z);
            return collider.ClosestPoint(onAxis);
        }
        return target.Transform.Position;
    }

    /// <summary>The point at progress t on the way to the end: the cannonball arc, or the straight line lifted by a parabola.</summary>
    public Vector3 CurvePosition(float t, Vector3 end)
    {
        if (CannonballVisual) return CannonballVisualTrajectory.Position(origin, end, t, ArcLift);
        return origin + (end - origin) * Math.Clamp(t, 0, 1) + Vector3.UnitY * (ArcLift * 4 * t * (1 - t));
    }

    protected override void LateUpdate()
    {
        if (Impacted) return;
        age += GameTime.DeltaTime;
        destination = TargetPosition();
        var t = Math.Clamp(age / Duration, 0, 1);
        var next = CurvePosition(t, destination);
        var position = Transform.Position;
        var step = next - position;
        if (step.LengthSquared() > 1e-4f) Transform.Rotation = MathUtil.LookRotation(step, Vector3.UnitY);
        if (!CannonballVisual && UsableCollider is { } collider && TryHit(collider, position, step, next, out var hit))
        {
            Transform.Position = hit;
            Impact();
            return;
        }
        Transform.Position = next;
        if (t >= 1) Impact();
    }

    // A frame that would carry the ball through the hull stops at the hull; a slow one bursts once it touches.
    bool TryHit(Collider collider, Vector3 position, Vector3 step, Vector3 next, out Vector3 hit)
    {
        var length = step.Length();
        if (length > 1e-4f && collider.Raycast(position, step / length, out var ray, length))
        {
            hit = ray.Point;
            return true;
        }
        hit = collider.ClosestPoint(next);
        return Vector3.Distance(hit, next) <= Radius;
    }

    /// <summary>The burst, once: the flames stop, a blast of 3 core and 12 flame particles, and the object goes 0.45 s later.</summary>
    public void Impact()
    {
        if (Impacted) return;
        Impacted = true;
        if (WaterImpact && target is { IsDestroyed: false }) CannonballWaterImpact.Play(destination, target.Transform);
        GetComponent<AmmoFlameHead>()?.Stop();
        if (ImpactSound != null) EffectsAudio.PlayClipAtPoint(ImpactSound, Transform.Position, SoundVolume, 0, 0);
        foreach (var system in Systems) system.StopEmitting();
        Blast();
        Destroy(SceneObject, LingerSeconds);
    }

    void Blast()
    {
        var at = Transform.Position;
        for (var i = 0; i < BlastCore; i++) Core?.Emit(Local(Core, at), Vector3.Zero, 0.28f, Radius * 3.2f, BlastColor);
        for (var i = 0; i < BlastFlames; i++)
        {
            var direction = RandomDirection();
            Flames?.Emit(Local(Flames, at), direction * Radius * 5, Between(0.18f, 0.36f), Radius * Between(0.3f, 0.7f), BlastColor);
        }
    }

    // Placed particles are given in the emitter's own space when it simulates locally.
    static Vector3 Local(ParticleSystem system, Vector3 world) => system.WorldSpace ? world : system.Transform.InverseTransformPoint(world);

    Vector3 RandomDirection()
    {
        var v = new Vector3(Between(-1, 1), Between(-1, 1), Between(-1, 1));
        return v.LengthSquared() < 1e-6f ? Vector3.UnitY : Vector3.Normalize(v);
    }

    float Between(float min, float max) => min + (max - min) * (float)random.NextDouble();
}
