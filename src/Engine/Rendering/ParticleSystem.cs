using System.Numerics;
using Zav.Engine.Mathematics;
using Zav.Engine.Time;

namespace Zav.Engine.Rendering;

/// <summary>
/// A run-time particle emitter: particles are born at a rate, in bursts (<see cref="Emit(int)"/>)
/// or one by one where the caller places them, from a sphere, box or cone with ranges of lifetime,
/// size, speed and start rotation; they fall with a share of gravity, move with a velocity over
/// their life, drift with a smooth noise, scale and change colour over their life and die; at most
/// <see cref="MaxParticles"/> live at once. In world space they stay where they were born when the
/// emitter moves. They are drawn as copies of a mesh (the renderer's mesh is rewritten every frame)
/// or as camera-facing billboards, plain or stretched along their velocity, optionally stepping
/// through a sprite sheet. A headless world simulates and draws nothing but still answers
/// <see cref="IsAlive"/> from what was emitted, so a server can end an effect when its look would end.
/// </summary>
public sealed partial class ParticleSystem : MeshRenderer
{
    public const float Gravity = 9.81f;

    struct Particle
    {
        public Vector3 position, velocity, rotation;
        public float age, lifetime, size;
        public Color color;
    }

    readonly List<Particle> particles = new();
    // Each copy its own sequence: shared with the template, every copy in every world would draw from one unsynchronised generator.
    [Core.NotCloned] readonly DeterministicRandom random = new();
    readonly Mesh built = new() { Name = "particles" };
    float pendingBirths;
    float delayLeft;
    float emittingFor;
    float simulatedFor;
    double aliveUntil = double.NegativeInfinity;

    public bool Loop { get; set; } = true;
    /// <summary>Seconds a system that does not loop emits after its start delay; it then stops by itself.</summary>
    public float Duration { get; set; } = float.PositiveInfinity;
    public bool PlayOnAwake { get; set; } = true;
    public (float Min, float Max) StartLifetime { get; set; } = (1, 1);
    public (float Min, float Max) StartSize { get; set; } = (1, 1);
    public (float Min, float Max) StartSpeed { get; set; } = (1, 1);
    /// <summary>Radians about x and y, chosen per particle in the range; a billboard rolls by the second.</summary>
    public (float Min, float Max) StartRotation { get; set; }
    /// <summary>Each particle's colour at birth, times <see cref="ColorOverLifetime"/>.</summary>
    public Color StartColor { get; set; } = Color.White;
    public float GravityModifier { get; set; }
    public int MaxParticles { get; set; } = 1000;
    public bool WorldSpace { get; set; }
    /// <summary>Particles a second while emitting.</summary>
    public float RateOverTime { get; set; } = 10;
    public ParticleShape Shape { get; set; } = ParticleShape.Sphere;
    /// <summary>The sphere's radius, and the cone's base radius; births of a sphere move outward.</summary>
    public float ShapeRadius { get; set; }
    /// <summary>The box's size.</summary>
    public Vector3 ShapeScale { get; set; } = Vector3.One;
    /// <summary>Degrees between the cone's axis and its edge.</summary>
    public float ConeAngle { get; set; } = 25;
    /// <summary>Turns the box and the cone (whose axis is +z) within the emitter.</summary>
    public Quaternion ShapeRotation { get; set; } = Quaternion.Identity;
    /// <summary>The size factor over the normalised age, linear between the keys; none means 1.</summary>
    public KeyedCurve SizeOverLifetime { get; set; } = [];
    /// <summary>The colour factor over the normalised age; none means white.</summary>
    public ColorGradient? ColorOverLifetime { get; set; }
    /// <summary>A steady velocity every particle moves with besides its own, in <see cref="VelocityOverLifetimeSpace"/>.</summary>
    public Vector3 VelocityOverLifetime { get; set; }
    /// <summary>True: the velocity over the lifetime is a world direction, however the emitter turns; false: it turns with the emitter.</summary>
    public bool VelocityOverLifetimeInWorldSpace { get; set; }
    public float NoiseStrength { get; set; }
    public float NoiseFrequency { get; set; } = 1;
    /// <summary>How fast the noise pattern itself moves on, per second of simulation.</summary>
    public float NoiseScrollSpeed { get; set; }
    /// <summary>Low quality samples one noise layer, high quality two.</summary>
    public bool NoiseHighQuality { get; set; }
    /// <summary>Seconds between <see cref="Play()"/> and the first birth (splashes thrown up one after another).</summary>
    public float StartDelay { get; set; }
    /// <summary>The mesh each particle is drawn as (with the renderer's material) in <see cref="ParticleRenderMode.Mesh"/>.</summary>
    public Mesh? ParticleMesh { get; set; }
    public ParticleCulling Culling { get; set; } = ParticleCulling.AlwaysSimulate;

    public bool IsEmitting { get; private set; }
    public int ParticleCount => particles.Count;

    protected internal override void Awake()
    {
        Mesh = built;
        if (PlayOnAwake) Play();
    }

    /// <summary>Starts emitting this system alone (after its start delay).</summary>
    public void Play()
    {
        IsEmitting = true;
        delayLeft = StartDelay;
        emittingFor = 0;
    }

    public void Play(bool withChildren)
    {
        foreach (var system in Systems(withChildren)) system.Play();
    }

    /// <summary>Stops the births; live particles finish their lives.</summary>
    public void StopEmitting() => IsEmitting = false;

    public void Stop(bool withChildren)
    {
        foreach (var system in Systems(withChildren)) system.StopEmitting();
    }

    /// <summary>Removes every live particle of this system.</summary>
    public void Clear()
    {
        particles.Clear();
        aliveUntil = double.NegativeInfinity;
    }

    public void Clear(bool withChildren)
    {
        foreach (var system in Systems(withChildren)) system.Clear();
    }

    /// <summary>
    /// Whether the system (with its children, or alone) still shows anything: it emits, or a
    /// particle lives; a headless world, which keeps none, answers whether the longest lifetime
    /// of the last emission has run out.
    /// </summary>
    public bool IsAlive(bool withChildren = true)
    {
        foreach (var system in Systems(withChildren))
            if (system.AliveItself) return true;
        return false;
    }

    bool Headless => World is { IsHeadless: true };

    bool AliveItself => IsEmitting || (Headless ? World!.Clock.Time < aliveUntil : particles.Count > 0);

    IEnumerable<ParticleSystem> Systems(bool withChildren) => withChildren ? GetComponentsInChildren<ParticleSystem>(includeInactive: true) : [this];

    /// <summary>
    /// One particle placed by the caller (a smoke trail laid along a path), in world space for a
    /// world-space system and in the emitter's space otherwise; none beyond the budget.
    /// </summary>
    public bool Emit(Vector3 position, Vector3 velocity, float lifetime, float size) => Emit(position, velocity, lifetime, size, StartColor);

    /// <summary>One placed particle of its own colour.</summary>
    public bool Emit(Vector3 position, Vector3 velocity, float lifetime, float size, Color color)
    {
        if (particles.Count >= MaxParticles) return false;
        Add(new Particle { position = position, velocity = velocity, lifetime = MathF.Max(lifetime, 1e-3f), size = size, color = color });
        return true;
    }

    /// <summary>A burst of births from the shape at once, whether emitting or not, within the budget; the number born.</summary>
    public int Emit(int count)
    {
        if (Headless)
        {
            if (count > 0) NoteAlive(StartLifetime.Max);
            return 0;
        }
        var born = 0;
        for (; born < count && particles.Count < MaxParticles; born++) Add(Birth());
        return born;
    }

    void Add(Particle particle)
    {
        particles.Add(particle);
        NoteAlive(particle.lifetime);
    }

    void NoteAlive(float lifetime)
    {
        if (World == null) return;
        aliveUntil = Math.Max(aliveUntil, World.Clock.Time + lifetime);
    }

    protected internal override void Update()
    {
        if (Headless)
        {
            KeepHeadlessTime(GameTime.DeltaTime);
            return;
        }
        if (Culling == ParticleCulling.PauseWhenOffScreen && !RenderPipeline.Of(World!).IsVisibleToAnyCamera(this)) return;
        Simulate(GameTime.DeltaTime);
        if (RenderMode == ParticleRenderMode.Mesh) RebuildMesh();
        else built.Clear();
    }

    // Nothing is born on a headless world, but its emission still runs its course, so that
    // IsAlive answers as a drawing world would.
    void KeepHeadlessTime(float dt)
    {
        if (dt <= 0 || EmittingPart(dt) <= 0) return;
        if (RateOverTime > 0) NoteAlive(StartLifetime.Max);
    }

    /// <summary>
    /// Prewarm: <paramref name="seconds"/> of simulation at once in steps of at most
    /// <paramref name="fixedStep"/> (one step when it is 0), after clearing and playing again when
    /// <paramref name="restart"/> is set, so a look is full from its first frame.
    /// </summary>
    public void Simulate(float seconds, bool restart, float fixedStep)
    {
        if (restart)
        {
            Clear();
            pendingBirths = 0;
            Play();
        }
        if (Headless)
        {
            KeepHeadlessTime(seconds);
            return;
        }
        var step = fixedStep > 0 ? fixedStep : seconds;
        for (var left = seconds; left > 1e-6f; left -= step) Simulate(MathF.Min(step, left));
    }

    /// <summary>Advances every particle and the births by the time.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0) return;
        simulatedFor += dt;
        var drift = DriftVelocity();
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
            p.position += (p.velocity + drift + Noise(p.position, p.age)) * dt;
            particles[i] = p;
        }
        var emitting = EmittingPart(dt);
        if (emitting <= 0) return;
        pendingBirths += RateOverTime * emitting;
        while (pendingBirths >= 1)
        {
            pendingBirths -= 1;
            if (particles.Count < MaxParticles) Add(Birth());
        }
        if (!Loop && particles.Count >= MaxParticles) IsEmitting = false;
    }

    // The part of the step in which the system emits: after its start delay, within its duration.
    float EmittingPart(float dt)
    {
        if (!IsEmitting) return 0;
        if (delayLeft > 0)
        {
            delayLeft -= dt;
            if (delayLeft > 0) return 0;
            dt = -delayLeft;
            delayLeft = 0;
        }
        if (!Loop && emittingFor + dt >= Duration)
        {
            dt = MathF.Max(Duration - emittingFor, 0);
            IsEmitting = false;
        }
        emittingFor += dt;
        return dt;
    }

    // The velocity over the lifetime in the space the particles live in.
    Vector3 DriftVelocity()
    {
        var v = VelocityOverLifetime;
        if (v == Vector3.Zero || VelocityOverLifetimeInWorldSpace == WorldSpace) return v;
        return WorldSpace ? Transform.TransformDirection(v) : Transform.InverseTransformDirection(v);
    }

    Particle Birth()
    {
        var (local, velocity) = Shape switch
        {
            ParticleShape.Box => BoxBirth(),
            ParticleShape.Cone => ConeBirth(),
            _ => SphereBirth(),
        };
        return new Particle
        {
            position = WorldSpace ? Transform.TransformPoint(local) : local,
            velocity = WorldSpace ? Transform.TransformDirection(velocity) : velocity,
            rotation = new Vector3(Between(StartRotation), Between(StartRotation), 0),
            lifetime = MathF.Max(Between(StartLifetime), 1e-3f),
            size = Between(StartSize),
            color = StartColor,
        };
    }

    (Vector3 Position, Vector3 Velocity) SphereBirth()
    {
        var direction = RandomUnit();
        var local = direction * ShapeRadius * random.Value();
        return (local, direction * Between(StartSpeed));
    }

    (Vector3 Position, Vector3 Velocity) BoxBirth()
    {
        var s = ShapeScale;
        var inBox = new Vector3((random.Value() - 0.5f) * s.X, (random.Value() - 0.5f) * s.Y, (random.Value() - 0.5f) * s.Z);
        return (Vector3.Transform(inBox, ShapeRotation), Vector3.Transform(Vector3.UnitZ, ShapeRotation) * Between(StartSpeed));
    }

    // A point on the base disc; the farther out, the more its direction leans toward the cone's edge.
    (Vector3 Position, Vector3 Velocity) ConeBirth()
    {
        var angle = random.Value() * MathF.Tau;
        var reach = MathF.Sqrt(random.Value());
        var outward = new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0);
        var lean = ConeAngle * MathUtil.Deg2Rad * reach;
        var direction = Vector3.UnitZ * MathF.Cos(lean) + outward * MathF.Sin(lean);
        var onDisc = outward * (ShapeRadius * reach);
        return (Vector3.Transform(onDisc, ShapeRotation), Vector3.Transform(direction, ShapeRotation) * Between(StartSpeed));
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

    // A smooth drift from sines of the position and age, its pattern moving on at the scroll
    // speed; high quality adds a finer layer.
    Vector3 Noise(Vector3 position, float age)
    {
        if (NoiseStrength <= 0) return Vector3.Zero;
        var f = NoiseFrequency;
        var scroll = NoiseScrollSpeed * simulatedFor;
        var drift = new Vector3(MathF.Sin(f * (position.Y + age * 1.3f) + scroll), MathF.Sin(f * (position.Z + age * 1.7f) + scroll), MathF.Sin(f * (position.X + age * 1.1f) + scroll));
        if (NoiseHighQuality) drift = (drift + new Vector3(MathF.Sin(2 * f * (position.Z - age) + scroll), MathF.Sin(2 * f * (position.X - age) + scroll), MathF.Sin(2 * f * (position.Y - age) + scroll))) * 0.5f;
        return drift * NoiseStrength;
    }

    /// <summary>The size factor at the normalised age.</summary>
    public float SizeFactor(float t) => SizeOverLifetime.Evaluate(t);

    /// <summary>The colour factor at the normalised age.</summary>
    public Color ColorFactor(float t) => ColorOverLifetime?.Evaluate(t) ?? Color.White;

    /// <summary>The live particle at the index as it is drawn now.</summary>
    public ParticleState GetParticle(int index)
    {
        var p = particles[index];
        var t = p.age / p.lifetime;
        return new ParticleState(p.position, p.velocity, p.age, p.lifetime, p.size * SizeFactor(t), ColorOf(p), FrameAt(t));
    }

    Color ColorOf(in Particle p) => p.color * ColorFactor(p.age / p.lifetime);

    bool Tinted()
    {
        if (ColorOverLifetime != null) return true;
        foreach (var p in particles)
            if (p.color != Color.White) return true;
        return false;
    }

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
        var colors = Tinted() ? new Color[vertices.Length] : [];
        Matrix4x4.Invert(Transform.LocalToWorldMatrix, out var toLocal);
        for (var p = 0; p < particles.Count; p++)
        {
            var particle = particles[p];
            var scale = particle.size * SizeFactor(particle.age / particle.lifetime);
            var centre = WorldSpace ? Vector3.Transform(particle.position, toLocal) : particle.position;
            var pose = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromYawPitchRoll(particle.rotation.Y, particle.rotation.X, 0) * Matrix4x4.CreateTranslation(centre);
            for (var v = 0; v < source.Length; v++) vertices[p * source.Length + v] = Vector3.Transform(source[v], pose);
            for (var t = 0; t < triangles.Length; t++) indices[p * triangles.Length + t] = triangles[t] + p * source.Length;
            if (colors.Length > 0) Array.Fill(colors, ColorOf(particle), p * source.Length, source.Length);
        }
        built.Clear();
        built.Vertices = vertices;
        built.SetTriangles(indices);
        built.RecalculateNormals();
        built.Colors = colors;
    }
}
