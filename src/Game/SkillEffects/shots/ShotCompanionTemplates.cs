using System.Numerics;
using Zav.Engine.Audio;
using Zav.Engine.Content;
using Zav.Engine.Core;
using Zav.Engine.Rendering;

namespace Zav.Game.SkillEffects;

/// <summary>
/// What the flare cannonball carries besides its look: a hiss at launch and a thud where it ends,
/// a small puff of smoke left behind there, and a wake of sparks and a short trail in flight. The
/// clips and the puff's four-frame sheet are made here from samples and pixels, not shipped.
/// </summary>
public static class ShotCompanionTemplates
{
    public const string SmokePuff = "Effects/ShotSmokePuff";
    public const string WakeSparks = "Flare wake sparks";
    public const string WakeTrail = "Flare wake trail";
    public const float SoundVolume = 0.7f;
    /// <summary>How far above where the shot ends its smoke is left: over the deck, not inside the hull.</summary>
    public const float SmokeLift = 1.5f;
    const int Tile = 32;

    static readonly Lazy<AudioClip> launchHiss = new(() => Noise("ShotLaunchHiss", 0.22f, 0.35f, t => MathF.Sin(MathF.PI * t / 0.22f)));
    static readonly Lazy<AudioClip> endThud = new(() => Noise("ShotEndThud", 0.35f, 0.05f, t => MathF.Exp(-t * 11)));
    static readonly Lazy<Texture> puffSheet = new(DrawPuffSheet);
    static readonly Lazy<Texture> spark = new(() => DrawTiles("Wake spark", 1, 1, (_, r, _) => MathF.Pow(Math.Clamp(1 - r, 0, 1), 2)));
    static readonly Lazy<ObjectTemplate> smokePuff = new(() => ObjectTemplate.Build(SmokePuff, BuildSmokePuff));

    public static AudioClip LaunchHiss => launchHiss.Value;
    public static AudioClip EndThud => endThud.Value;
    public static ObjectTemplate SmokePuffTemplate => smokePuff.Value;

    public static void Register() => ObjectTemplates.Register(SmokePuffTemplate);

    /// <summary>Gives a shot template its sounds, its smoke left behind and its wake.</summary>
    public static void AddFlareCompanions(SceneObject root)
    {
        var companion = root.AddComponent<SpawnEffectOnDestroy>();
        companion.effectPrefab = SmokePuffTemplate;
        companion.startSound = LaunchHiss;
        companion.destroySound = EndThud;
        companion.soundVolume = SoundVolume;
        companion.positionOffset = new Vector3(0, SmokeLift, 0);
        var wake = root.AddComponent<CosmeticProjectileWake>();
        wake.particles = Sparks(root);
        wake.continuousTrail = Trail(root);
    }

    static ParticleSystem Sparks(SceneObject root)
    {
        var particles = ObjectTemplate.AddChild(root, WakeSparks).AddComponent<ParticleSystem>();
        particles.PlayOnAwake = false;
        particles.WorldSpace = true;
        particles.RateOverTime = 30;
        particles.MaxParticles = 40;
        particles.StartLifetime = (0.3f, 0.5f);
        particles.StartSize = (0.35f, 0.55f);
        particles.StartSpeed = (0.1f, 0.5f);
        particles.ShapeRadius = 0.12f;
        particles.SizeOverLifetime = [(0, 1), (1, 0.2f)];
        particles.ColorOverLifetime = new ColorGradient([(0, new Color(1, 0.95f, 0.7f)), (0.5f, new Color(1, 0.7f, 0.25f)), (1, new Color(1, 0.35f, 0.1f))], [(0, 1), (0.6f, 0.8f), (1, 0)]);
        particles.RenderMode = ParticleRenderMode.Billboard;
        particles.Culling = ParticleCulling.PauseWhenOffScreen;
        particles.Material = Glowing("Flare wake spark", spark.Value);
        return particles;
    }

    static TrailRenderer Trail(SceneObject root)
    {
        var trail = ObjectTemplate.AddChild(root, WakeTrail).AddComponent<TrailRenderer>();
        trail.Time = 0.35f;
        trail.MinVertexDistance = 0.08f;
        trail.StartWidth = 0.5f;
        trail.EndWidth = 0;
        trail.StartColor = new Color(1, 0.9f, 0.6f, 0.7f);
        trail.EndColor = new Color(1, 0.55f, 0.2f, 0);
        trail.Alignment = LineAlignment.View;
        trail.Material = Glowing("Flare wake trail", null);
        return trail;
    }

    static void BuildSmokePuff(SceneObject root)
    {
        root.AddComponent<DestroyWhenParticlesEnd>();
        var particles = ObjectTemplate.AddChild(root, "Smoke").AddComponent<ParticleSystem>();
        particles.Loop = false;
        particles.Duration = 0.12f;
        particles.WorldSpace = true;
        particles.RateOverTime = 90;
        particles.MaxParticles = 16;
        particles.StartLifetime = (0.9f, 1.4f);
        particles.StartSize = (1.1f, 1.6f);
        particles.StartSpeed = (0.2f, 0.6f);
        particles.StartRotation = (0, MathF.Tau);
        particles.GravityModifier = -0.03f;
        particles.ShapeRadius = 0.25f;
        particles.VelocityOverLifetime = new Vector3(0, 0.35f, 0);
        particles.VelocityOverLifetimeInWorldSpace = true;
        particles.SizeOverLifetime = [(0, 0.6f), (0.3f, 1.1f), (1, 1.7f)];
        particles.ColorOverLifetime = new ColorGradient([(0, new Color(0.9f, 0.88f, 0.84f)), (0.5f, new Color(0.62f, 0.6f, 0.58f)), (1, new Color(0.42f, 0.42f, 0.44f))], [(0, 0), (0.1f, 0.9f), (0.6f, 0.6f), (1, 0)]);
        particles.SheetTiles = (2, 2);
        particles.RenderMode = ParticleRenderMode.Billboard;
        particles.Material = Glowing("Shot smoke puff", puffSheet.Value);
    }

    static Material Glowing(string name, Texture? texture)
    {
        var material = Material.Unlit(Color.White, name);
        material.Queue = RenderQueue.Transparent;
        material.MainTexture = texture;
        return material;
    }

    // Noise through a low-pass of the given smoothing (small: dull, large: bright), shaped by the envelope.
    static AudioClip Noise(string name, float seconds, float brightness, Func<float, float> envelope)
    {
        const int rate = 22050;
        var samples = new float[(int)(rate * seconds)];
        var random = new Random(name.Length);
        var filtered = 0f;
        for (var i = 0; i < samples.Length; i++)
        {
            filtered += (((float)random.NextDouble() * 2 - 1) - filtered) * brightness;
            samples[i] = filtered * envelope((float)i / rate) * 0.8f;
        }
        return AudioClip.Create(name, samples, rate);
    }

    // Four soft clouds, each of three lumps placed a little differently, so the puff seems to roll.
    static Texture DrawPuffSheet() => DrawTiles("Shot smoke sheet", 2, 2, (frame, _, uv) =>
    {
        var alpha = 0f;
        for (var lump = 0; lump < 3; lump++)
        {
            var angle = lump * 2.1f + frame * 0.8f;
            var centre = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 0.28f;
            alpha = MathF.Max(alpha, Math.Clamp(1 - Vector2.Distance(uv, centre) / 0.62f, 0, 1));
        }
        return alpha * alpha;
    });

    // White pixels in tiles whose alpha is the shape at (frame, radius from the tile's centre, point in -1..1).
    static Texture DrawTiles(string name, int columns, int rows, Func<int, float, Vector2, float> alpha)
    {
        var width = columns * Tile;
        var height = rows * Tile;
        var pixels = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        for (var x = 0; x < width; x++)
        {
            var uv = new Vector2((x % Tile + 0.5f) / Tile * 2 - 1, (y % Tile + 0.5f) / Tile * 2 - 1);
            var frame = y / Tile * columns + x / Tile;
            var i = (y * width + x) * 4;
            pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
            pixels[i + 3] = (byte)MathF.Round(Math.Clamp(alpha(frame, uv.Length(), uv), 0, 1) * 255);
        }
        return new Texture(width, height, pixels, name) { Wrap = TextureWrap.Clamp, Filter = TextureFilter.Bilinear };
    }
}
