using System.Numerics;
using Zav.Engine.Mathematics;
using Zav.Engine.Time;

namespace Zav.Engine.Rendering;

/// <summary>
/// A run-time particle emitter drawn as copies of a mesh: particles are born at a rate from a
/// sphere around the emitter with ranges of lifetime, size, speed and start rotation, fall with a
/// share of gravity, drift with a smooth noise, scale over their life and die; at most
/// <see cref="MaxParticles"/> live at once. In world space they stay where they were born when the
/// emitter moves. The renderer's mesh is rewritten every frame from the live particles.
/// </summary>
public sealed class ParticleSystem : MeshRenderer
{
    public const float Gravity = 9.81f;

    struct Particle
    {
        public Vector3 position, velocity, rotation;
        public float age, lifetime, size;
    }

    readonly List<Particle> particles = new();
    readonly DeterministicRandom random = new();
    readonly Mesh built = new() { Name = "particles" };
    float pendingBirths;
    float delayLeft;

    public bool Loop { get; set; } = true;
    public bool PlayOnAwake { get; set; } = true;
    public (float Min, float Max) StartLifetime { get; set; } = (1, 1);
    public (float Min, float Max) StartSize { get; set; } = (1, 1);
    public (float Min, float Max) StartSpeed { get; set; } = (1, 1);
    /// <summary>Radians about x and y, chosen per particle in the range.</summary>
    public (float Min, float Max) StartRotation { get; set; }
    public float GravityModifier { get; set; }
    public int MaxParticles { get; set; } = 1000;
    public bool WorldSpace { get; set; }
    /// <summary>Particles a second while emitting.</summary>
    public float RateOverTime { get; set; } = 10;
    /// <summary>Births lie within this radius of the emitter, moving outward.</summary>
    public float ShapeRadius { get; set; }
    /// <summary>The size factor over the normalised age, linear between the keys; none means 1.</summary>
    public KeyedCurve SizeOverLifetime { get; set; } = [];
    public float NoiseStrength { get; set; }
    public float NoiseFrequency { get; set; } = 1;
    /// <summary>Low quality samples one noise layer, high quality two.</summary>
    public bool NoiseHighQuality { get; set; }
    /// <summary>Seconds between <see cref="Play"/> and the first birth (splashes thrown up one after another).</summary>
    public float StartDelay { get; set; }
    /// <summary>The mesh each particle is drawn as (with the renderer's material).</summary>
    public Mesh? ParticleMesh { get; set; }

    public bool IsEmitting { get; private set; }
    public int ParticleCount => particles.Count;

    protected internal override void Awake()
    {
        Mesh = built;
        if (PlayOnAwake) Play();
    }

    public void Play()
    {
        IsEmitting = true;
        delayLeft = StartDelay;
    }

    /// <summary>Stops the births; live particles finish their lives.</summary>
    public void StopEmitting() => IsEmitting = false;

    /// <summary>Removes every live particle.</summary>
    public void Clear() => particles.Clear();

    /// <summary>
    /// One particle placed by the caller (a smoke trail laid along a path), in world space for a
    /// world-space system and in the emitter's space otherwise; none beyond the budget.
    /// </summary>
    public bool Emit(Vector3 position, Vector3 velocity, float lifetime, float size)
    {
        if (particles.Count >= MaxParticles) return false;
        particles.Add(new Particle { position = position, velocity = velocity, lifetime = MathF.Max(lifetime, 1e-3f), size = size });
        return true;
    }

    protected internal override void Update()
    {
        Simulate(GameTime.DeltaTime);
        RebuildMesh();
    }

    /// <summary>Advances every particle and the births by the time.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0) return;
        for (var i = particles.Count - 1; i >= 0; i--)
        {
            var p = particles[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                particles.RemoveAt(i);
                continue;
            }
            p.velocity += new Vector3(0, -Gravity * GravityModifier * dt, 0);
            p.position += (p.velocity + Noise(p.position, p.age)) * dt;
            particles[i] = p;
        }
        if (!IsEmitting) return;
        if (delayLeft > 0)
        {
            delayLeft -= dt;
            if (delayLeft > 0) return;
            dt = -delayLeft;
            delayLeft = 0;
        }
        pendingBirths += RateOverTime * dt;
        while (pendingBirths >= 1)
        {
            pendingBirths -= 1;
            if (particles.Count < MaxParticles) particles.Add(Birth());
        }
        if (!Loop && particles.Count >= MaxParticles) IsEmitting = false;
    }

    Particle Birth()
    {
        var direction = RandomUnit();
        var local = direction * ShapeRadius * random.Value();
        var velocity = direction * Between(StartSpeed);
        return new Particle
        {
            position = WorldSpace ? Transform.TransformPoint(local) : local,
            velocity = WorldSpace ? Transform.TransformDirection(velocity) : velocity,
            rotation = new Vector3(Between(StartRotation), Between(StartRotation), 0),
            lifetime = MathF.Max(Between(StartLifetime), 1e-3f),
            size = Between(StartSize),
        };
    }

    float Between((float Min, float Max) range) => range.Min + (range.Max - range.Min) * random.Value();

    Vector3 RandomUnit()
    {
        while (true)
        {
            var v = new Vector3(random.Value() * 2 - 1, random.Value() * 2 - 1, random.Value() * 2 - 1);
            var length = v.Length();
            if (length > 1e-3f && length <= 1) return v / length;
        }
    }

    // A smooth drift from sines of the position and age; high quality adds a finer layer.
    Vector3 Noise(Vector3 position, float age)
    {
        if (NoiseStrength <= 0) return Vector3.Zero;
        var f = NoiseFrequency;
        var drift = new Vector3(MathF.Sin(f * (position.Y + age * 1.3f)), MathF.Sin(f * (position.Z + age * 1.7f)), MathF.Sin(f * (position.X + age * 1.1f)));
        if (NoiseHighQuality) drift = (drift + new Vector3(MathF.Sin(2 * f * (position.Z - age)), MathF.Sin(2 * f * (position.X - age)), MathF.Sin(2 * f * (position.Y - age)))) * 0.5f;
        return drift * NoiseStrength;
    }

    /// <summary>The size factor at the normalised age.</summary>
    public float SizeFactor(float t) => SizeOverLifetime.Evaluate(t);

    void RebuildMesh()
    {
        var shape = ParticleMesh;
        if (shape == null || particles.Count == 0)
        {
            built.Clear();
            return;
        }
        var source = shape.Vertices;
        var triangles = shape.GetTriangles();
        var vertices = new Vector3[source.Length * particles.Count];
        var indices = new int[triangles.Length * particles.Count];
        Matrix4x4.Invert(Transform.LocalToWorldMatrix, out var toLocal);
        for (var p = 0; p < particles.Count; p++)
        {
            var particle = particles[p];
            var scale = particle.size * SizeFactor(particle.age / particle.lifetime);
            var centre = WorldSpace ? Vector3.Transform(particle.position, toLocal) : particle.position;
            var pose = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromYawPitchRoll(particle.rotation.Y, particle.rotation.X, 0) * Matrix4x4.CreateTranslation(centre);
            for (var v = 0; v < source.Length; v++) vertices[p * source.Length + v] = Vector3.Transform(source[v], pose);
            for (var t = 0; t < triangles.Length; t++) indices[p * triangles.Length + t] = triangles[t] + p * source.Length;
        }
        built.Clear();
        built.Vertices = vertices;
        built.SetTriangles(indices);
        built.RecalculateNormals();
    }
}
