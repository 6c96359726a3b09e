using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Mathematics;
using Zav.Engine.Rendering;
using Zav.Engine.Time;
using Zav.Game.Model;

namespace Zav.Game.MovementSystems;

/// <summary>
/// A slime shot of the tentacle monster, a client-side visual only (the damage is the monster's
/// skill on the server): a wobbling body with falling droplets behind it arcs one unit high to the
/// target's aim point, following the target while it exists, then splashes into ten droplets that
/// fall and shrink, and the object is gone 0.6 s after the impact.
/// </summary>
public sealed class TentakelSlimeProjectile : Behaviour
{
    public const string ObjectName = "Tentakel Poison Spit";
    public const string BodyName = "Viscous slime";
    public const string BlobName = "Slime drop";
    public const string TrailName = "Falling mucus droplets";
    public const float MinimumDuration = 0.1f;
    /// <summary>Seconds the object outlives a full flight, should nothing end it sooner.</summary>
    public const float LifetimeAfterFlight = 1.2f;
    public const float SplashSeconds = 0.6f;
    const float SplashFadeSeconds = 0.55f;
    const int DropletCount = 10;
    static readonly Vector3 BodyBlobScale = new(0.45f, 0.4f, 0.6f);

    public Entity? target;
    public Vector3 origin, destination;
    public float duration;
    public float age;
    public bool impacted;
    public Material? slimeMaterial;
    public Transform? body;
    public ParticleSystem? trailingDrops;
    public readonly Transform[] droplets = new Transform[DropletCount];
    public readonly Vector3[] velocities = new Vector3[DropletCount];

    [NotCloned] readonly DeterministicRandom random = new();

    /// <summary>A shot from the origin at the target with the model (a slime blob without one); none without a material or a target.</summary>
    public static TentakelSlimeProjectile? Launch(Vector3 origin, Entity? target, ObjectTemplate? model, Material? material, float duration)
    {
        if (material == null || !target) return null;
        var root = new SceneObject(ObjectName);
        root.Transform.Position = origin;
        var shot = root.AddComponent<TentakelSlimeProjectile>();
        shot.origin = origin;
        shot.target = target;
        shot.slimeMaterial = material;
        shot.duration = MathF.Max(duration, MinimumDuration);
        shot.destination = AimPoint(target!);
        shot.body = new SceneObject(BodyName).Transform;
        shot.body.SetParent(root.Transform, worldPositionStays: false);
        if (model != null) model.Instantiate(shot.body);
        else Blob(shot.body, Vector3.Zero, BodyBlobScale, material);
        shot.trailingDrops = TrailingDrops(shot.body, material);
        EngineObject.Destroy(root, shot.duration + LifetimeAfterFlight);
        return shot;
    }

    /// <summary>The centre of the target's collider bounds, or its position without a collider.</summary>
    public static Vector3 AimPoint(Entity target) => target.entityCollider is { } collider ? collider.Bounds.Center : target.Transform.Position;

    /// <summary>A sphere of slime without a collider under the parent.</summary>
    public static Transform Blob(Transform parent, Vector3 localPosition, Vector3 localScale, Material material)
    {
        var drop = new SceneObject(BlobName);
        drop.Transform.SetParent(parent, worldPositionStays: false);
        drop.Transform.LocalPosition = localPosition;
        drop.Transform.LocalScale = localScale;
        var renderer = drop.AddComponent<PrimitiveRenderer>();
        renderer.Shape = PrimitiveType.Sphere;
        renderer.Material = material;
        return drop.Transform;
    }

    // Droplets falling behind the body, drawn as the body's own mesh; none when the body has no mesh.
    static ParticleSystem? TrailingDrops(Transform body, Material slime)
    {
        var bodyRenderer = body.SceneObject.GetComponentInChildren<MeshRenderer>(includeInactive: true);
        if (bodyRenderer?.Mesh == null) return null;
        var trail = new SceneObject(TrailName);
        trail.SetActive(false);
        trail.Transform.SetParent(body, worldPositionStays: false);
        var particles = trail.AddComponent<ParticleSystem>();
        particles.Loop = true;
        particles.PlayOnAwake = false;
        particles.StartLifetime = (0.2f, 0.4f);
        particles.StartSize = (0.04f, 0.11f);
        particles.StartSpeed = (0.05f, 0.2f);
        particles.StartRotation = (0, 2 * MathF.PI);
        particles.GravityModifier = 0.12f;
        particles.MaxParticles = 16;
        particles.WorldSpace = true;
        particles.RateOverTime = 12;
        particles.ShapeRadius = 0.05f;
        particles.SizeOverLifetime = [(0, 0.7f), (0.15f, 1), (1, 0)];
        particles.NoiseStrength = 0.04f;
        particles.NoiseFrequency = 2;
        particles.NoiseHighQuality = false;
        particles.ParticleMesh = bodyRenderer.Mesh;
        particles.Material = bodyRenderer.Material ?? slime;
        trail.SetActive(true);
        particles.Play();
        return particles;
    }

    protected override void LateUpdate()
    {
        var dt = GameTime.DeltaTime;
        if (impacted) Splash(dt);
        else Fly(dt);
    }

    void Fly(float dt)
    {
        age += dt;
        if (target) destination = AimPoint(target!);
        var t = Math.Clamp(age / duration, 0, 1);
        var position = origin + (destination - origin) * t + Vector3.UnitY * 4 * t * (1 - t);
        var motion = position - Transform.Position;
        if (motion.LengthSquared() > 1e-4f) Transform.Rotation = MathUtil.LookRotation(motion, Vector3.UnitY);
        Transform.Position = position;
        if (body != null) body.LocalScale = new Vector3(1 + 0.1f * MathF.Sin(22 * age), 1, 1);
        if (t >= 1) Impact();
    }

    void Impact()
    {
        age = 0;
        impacted = true;
        body?.SceneObject.SetActive(false);
        trailingDrops?.StopEmitting();
        for (var i = 0; i < DropletCount; i++)
        {
            droplets[i] = Blob(Transform, Vector3.Zero, Vector3.One * 0.125f, slimeMaterial!);
            velocities[i] = RandomUnit() * (1 + random.Value()) + Vector3.UnitY * 0.75f;
        }
        EngineObject.Destroy(SceneObject, SplashSeconds);
    }

    void Splash(float dt)
    {
        age += dt;
        var fade = Math.Clamp(1 - age / SplashFadeSeconds, 0, 1);
        for (var i = 0; i < DropletCount; i++)
        {
            if (droplets[i] is not { } drop) continue;
            velocities[i] += -Vector3.UnitY * 4 * dt;
            drop.Position += velocities[i] * dt;
            drop.LocalScale = Vector3.One * ((0.09f + 0.0125f * i) * fade);
        }
    }

    Vector3 RandomUnit()
    {
        while (true)
        {
            var v = new Vector3(random.Value() * 2 - 1, random.Value() * 2 - 1, random.Value() * 2 - 1);
            var length = v.Length();
            if (length > 1e-3f && length <= 1) return v / length;
        }
    }
}
