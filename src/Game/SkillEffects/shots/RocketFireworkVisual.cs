using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.Time;

namespace Zav.Game.SkillEffects;

/// <summary>
/// The exhaust of a flying rocket, built in code on its own object that follows the nozzle: a hot
/// core and an outer flame, a few embers, and smoke laid as an even ribbon of puffs along the path
/// the nozzle really travelled (no gaps when fast, no clumps when slow), each playing the wisp
/// sheet's frames and fading by its colour over its life, and a flickering orange light. When the
/// rocket arrives or is gone the flames stop, the light goes out and the smoke already laid drifts
/// and fades before the object goes.
/// </summary>
public sealed class RocketFireworkVisual : Behaviour
{
    public const string ObjectName = "Rocket - smoke and exhaust";
    public const float SmokeStart = 0.58f;
    public const float SmokeSpacing = 0.14f;
    public const int MaxPuffsPerFrame = 32;
    public const float DetonatedLingerSeconds = 2.5f;
    public const float CancelledLingerSeconds = 3.4f;
    public const float MaxLifetimeSeconds = 30;
    public static readonly Color DefaultSmokeTint = new(0.66f, 0.68f, 0.7f, 1);
    public static readonly Color GlowColor = new(1, 0.48f, 0.08f);
    public const float GlowRange = 1.5f;
    public const float GlowIntensity = 0.55f;
    public const float GlowFlicker = 0.08f;

    Transform? rocket;
    Transform? exhaust;
    Material flameMaterial = null!;
    Material sparkMaterial = null!;
    Material smokeMaterial = null!;
    Material lobeMaterial = null!;
    PointLight? glow;
    ParticleSystem? engine, flameTrail, sparks, smoke, smokePuffs;
    float age;
    Vector3 previousNozzlePosition;
    float smokeDistance;
    int smokePuffStep;
    [NotCloned] readonly Random random = new();

    public Color SmokeTint { get; private set; } = DefaultSmokeTint;
    public float SmokeScale { get; private set; } = 1;
    public float SmokeStartDistance { get; private set; } = SmokeStart;
    public bool Cancelled { get; private set; }
    public int SmokeCount => smoke?.ParticleCount ?? 0;
    public int LobeCount => smokePuffs?.ParticleCount ?? 0;
    public bool FlamesEmitting => engine is { IsEmitting: true };
    public PointLight? Glow => glow;
    public ParticleSystem? Smoke => smoke;
    public ParticleSystem? SmokePuffs => smokePuffs;
    /// <summary>Where the smoke ribbon was last extended to.</summary>
    public Vector3 RibbonEnd => previousNozzlePosition;

    /// <summary>A new exhaust on the owner; none on a world that does not draw or without the owner or a material.</summary>
    public static RocketFireworkVisual? Launch(Transform? owner, Material? flame, Material? spark, Material? smoke, Transform? nozzle,
        Color? smokeTint = null, float smokeScale = 1, float smokeStart = SmokeStart)
    {
        if (owner == null || owner.IsDestroyed || flame == null || spark == null || smoke == null || !ClientEffects.Active(owner)) return null;
        var start = Nozzle(owner, nozzle);
        var holder = new SceneObject(ObjectName) { Layer = owner.SceneObject.Layer };
        holder.Transform.Position = start;
        holder.Transform.Rotation = owner.Rotation;
        var visual = holder.AddComponent<RocketFireworkVisual>();
        visual.rocket = owner;
        visual.exhaust = nozzle;
        visual.SmokeTint = smokeTint ?? DefaultSmokeTint;
        visual.SmokeScale = MathF.Max(0.1f, smokeScale);
        visual.SmokeStartDistance = MathF.Max(0, smokeStart);
        visual.flameMaterial = flame;
        visual.sparkMaterial = spark;
        visual.smokeMaterial = smoke;
        visual.previousNozzlePosition = start - owner.Forward * visual.SmokeStartDistance;
        visual.BuildFlight();
        Destroy(holder, MaxLifetimeSeconds);
        return visual;
    }

    // The model's nozzle when it has one, else just behind the rocket's centre.
    static Vector3 Nozzle(Transform owner, Transform? nozzle) =>
        nozzle != null && !nozzle.IsDestroyed ? nozzle.Position : owner.Position - owner.Forward * 0.18f;

    void BuildFlight()
    {
        smokeMaterial = RocketSmokeLooks.Find(RocketSmokeLooks.WispyPath) ?? smokeMaterial;
        lobeMaterial = RocketSmokeLooks.Find(RocketSmokeLooks.ToonPath) ?? smokeMaterial;
        engine = Emitter("Yellow hot exhaust core", flameMaterial, rate: 210, lifetime: 0.14f, size: 0.24f, budget: 64, world: false, back: 0.132f, radius: 0.012f);
        SetFade(engine, new Color(1, 0.85f, 0.24f), new Color(1, 0.5f, 0.015f), 1, 0.9f);
        engine.StartRotation = (0, 0);
        engine.VelocityOverLifetime = new Vector3(0, 0, -2.8f);
        Stretch(engine, 1.4f, 0.05f);
        flameTrail = Emitter("Orange outer exhaust flame", flameMaterial, rate: 140, lifetime: 0.17f, size: 0.36f, budget: 64, world: false, back: 0.28f, radius: 0.025f);
        SetFade(flameTrail, new Color(1, 0.34f, 0.015f), new Color(1, 0.12f, 0.005f), 1, 0.8f);
        flameTrail.VelocityOverLifetime = new Vector3(0, 0, -2.6f);
        Stretch(flameTrail, 1.6f, 0.02f);
        sparks = Emitter("Sparse exhaust embers", sparkMaterial, rate: 6, lifetime: 0.35f, size: 0.055f, budget: 12, world: true, back: 0.35f, radius: 0.08f);
        sparks.StartSpeed = (0.1f, 0.4f);
        sparks.GravityModifier = 0.06f;
        smoke = Emitter("Dense smoke ribbon", smokeMaterial, rate: 0, lifetime: 1.7f, size: SmokeScale * 0.5f, budget: 260, world: true, back: 0, radius: 0);
        smoke.SizeOverLifetime = [(0, 0.32f), (0.3f, 0.9f), (1, 1.6f)];
        Drift(smoke, frequency: 0.7f, scroll: 0.35f);
        SetFade(smoke, SmokeTint, Color.White, 0.72f, 0.65f);
        if (RocketSmokeLooks.Frames is { Length: > 0 } frames)
        {
            smoke.SheetSprites = frames;
            smoke.FrameOverLifetime = [(0, 0), (1, 1)];
            smoke.SheetCycles = 1;
        }
        smokePuffs = Emitter("Rolling smoke cloud lobes", lobeMaterial, rate: 0, lifetime: 1.9f, size: SmokeScale * 0.58f, budget: 96, world: true, back: 0, radius: 0);
        smokePuffs.SizeOverLifetime = [(0, 0.35f), (0.2f, 0.8f), (1, 1.5f)];
        Drift(smokePuffs, frequency: 1.1f, scroll: 0.4f);
        SetFade(smokePuffs, SmokeTint, Color.White, 0.65f, 0.55f);
        glow = SceneObject.AddComponent<PointLight>();
        glow.Color = GlowColor;
        glow.Range = GlowRange;
        glow.Intensity = GlowIntensity;
    }

    static void Stretch(ParticleSystem system, float length, float velocity)
    {
        system.RenderMode = ParticleRenderMode.StretchedBillboard;
        system.LengthScale = length;
        system.VelocityScale = velocity;
    }

    // The smoke rises and drifts a little in the world, on a slowly moving noise.
    static void Drift(ParticleSystem system, float frequency, float scroll)
    {
        system.VelocityOverLifetime = new Vector3(0.015f, 0.04f, 0.01f);
        system.VelocityOverLifetimeInWorldSpace = true;
        system.NoiseStrength = 0.045f;
        system.NoiseFrequency = frequency;
        system.NoiseScrollSpeed = scroll;
    }

    /// <summary>
    /// The colour over a particle's life from the first colour to the last, its alpha the birth
    /// opacity at birth, the opacity soon after, seven tenths of it past the middle and none at the end.
    /// Each rocket colours its own particles, so the shared materials stay as they are.
    /// </summary>
    public static void SetFade(ParticleSystem system, Color first, Color last, float opacity, float birthOpacity) =>
        system.ColorOverLifetime = new ColorGradient([(0, first.WithAlpha(1)), (1, last.WithAlpha(1))],
            [(0, birthOpacity), (0.08f, opacity), (0.55f, opacity * 0.7f), (1, 0)]);

    ParticleSystem Emitter(string label, Material material, float rate, float lifetime, float size, int budget, bool world, float back, float radius)
    {
        var child = new SceneObject(label) { Layer = SceneObject.Layer };
        child.Transform.SetParent(Transform, worldPositionStays: false);
        child.Transform.LocalPosition = new Vector3(0, 0, -back);
        var particles = child.AddComponent<ParticleSystem>();
        particles.Loop = rate > 0;
        particles.RateOverTime = rate;
        particles.StartLifetime = (lifetime * 0.75f, lifetime);
        particles.StartSize = (size * 0.65f, size);
        particles.StartSpeed = (0, 0);
        particles.StartRotation = (0, MathF.Tau);
        particles.MaxParticles = budget;
        particles.WorldSpace = world;
        particles.ShapeRadius = radius;
        particles.SizeOverLifetime = [(0, 0.45f), (0.18f, 1), (1, 0)];
        particles.RenderMode = ParticleRenderMode.Billboard;
        particles.Material = material;
        SetFade(particles, new Color(1, 0.94f, 0.65f), new Color(1, 0.2f, 0.025f), 0.9f, 0);
        if (rate > 0) particles.Play();
        else particles.StopEmitting();
        return particles;
    }

    protected override void LateUpdate()
    {
        age += GameTime.DeltaTime;
        if (Cancelled) return;
        if (rocket == null || rocket.IsDestroyed)
        {
            Cancel();
            return;
        }
        var nozzle = Nozzle(rocket, exhaust);
        Transform.Position = nozzle;
        Transform.Rotation = rocket.Rotation;
        EmitSmokeRibbon(nozzle - rocket.Forward * SmokeStartDistance);
        var coreSize = 0.24f + 0.025f * MathF.Sin(age * 32);
        if (engine != null) engine.StartSize = (coreSize * 0.65f, coreSize);
        if (glow != null) glow.Intensity = GlowIntensity + GlowFlicker * MathF.Sin(age * 28);
    }

    /// <summary>Lays one smoke puff every 0.14 along the way from where the ribbon ended to the point, at most 32 at once.</summary>
    public void EmitSmokeRibbon(Vector3 point)
    {
        var delta = point - previousNozzlePosition;
        var travelled = delta.Length();
        if (travelled <= 1e-4f)
        {
            previousNozzlePosition = point;
            return;
        }
        var velocity = Transform.Forward * -0.12f;
        var next = SmokeSpacing - smokeDistance;
        for (var laid = 0; next <= travelled && laid < MaxPuffsPerFrame; laid++, next += SmokeSpacing)
        {
            var at = previousNozzlePosition + delta * (next / travelled);
            smoke?.Emit(at, velocity, Between(1.2f, 1.7f), Between(0.35f, 0.5f) * SmokeScale);
            if (smokePuffStep % 2 == 0) smokePuffs?.Emit(at, velocity, Between(1.4f, 1.9f), Between(0.4f, 0.58f) * SmokeScale);
            smokePuffStep++;
        }
        smokeDistance = (travelled + smokeDistance) % SmokeSpacing;
        previousNozzlePosition = point;
    }

    float Between(float min, float max) => min + (max - min) * (float)random.NextDouble();

    /// <summary>The rocket arrived: the flames stop and the smoke fades for 2.5 s.</summary>
    public void Detonate(Vector3 position)
    {
        if (Cancelled) return;
        rocket = null;
        Transform.Position = position;
        End(DetonatedLingerSeconds);
    }

    /// <summary>The rocket is gone without arriving: the smoke fades for 3.4 s.</summary>
    public void Cancel()
    {
        if (!Cancelled) End(CancelledLingerSeconds);
    }

    void End(float linger)
    {
        Cancelled = true;
        StopFlight();
        if (glow != null) glow.Enabled = false;
        Destroy(SceneObject, linger);
    }

    /// <summary>No new particles; those alive keep living.</summary>
    public void StopFlight()
    {
        foreach (var system in new[] { engine, flameTrail, sparks, smoke, smokePuffs })
            system?.StopEmitting();
    }
}
