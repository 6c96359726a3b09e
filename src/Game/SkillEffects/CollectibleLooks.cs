using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Physics;
using Zav.Engine.Rendering;

namespace Zav.Game.SkillEffects;

/// <summary>
/// The looks of chests and collectibles at sea, drawn here from pixels rather than shipped: a
/// floating box with a faint idle sparkle, or for glitters a glowing ball of a soft glow and a
/// twinkling eight-frame star core with a few sparks; both burst into sparks when opened.
/// </summary>
public static class CollectibleLooks
{
    public const string FloatName = "Float";
    public const string BoxName = "Look";
    public const string BallName = "Ball";
    public const string GlowName = "Glow";
    public const string CoreName = "Core";
    public const string SparksName = "Sparks";
    public const string IdleSparkleName = "Idle Sparkle";
    public const string PickupEffectName = "Effects/CollectiblePickup";
    public const int CoreFrames = 8;
    public const float BallHeight = 0.9f;
    /// <summary>The drawn heights of the glow and the core in world units, large enough to catch the eye from the sea camera.</summary>
    public const float GlowSize = 3f, CoreSize = 1.3f;
    const int GlowPixels = 64, CorePixels = 32;

    static readonly Lazy<Sprite> glowSprite = new(() => new Sprite(Draw("Glitter glow", GlowPixels, 1, (_, r, _) => Halo(r)), pixelsPerUnit: GlowPixels / GlowSize, name: "Glitter glow"));
    static readonly Lazy<Sprite[]> coreFrames = new(() => Sprite.Sheet(Draw("Glitter core", CorePixels, CoreFrames, Star), CoreFrames, 1, pixelsPerUnit: CorePixels / CoreSize));
    static readonly Lazy<Texture> spark = new(() => Draw("Collectible spark", 16, 1, (_, r, _) => MathF.Pow(Math.Clamp(1 - r, 0, 1), 2)));
    // The sprites' own: a renderer without a material is drawn in the opaque pass and hides the water behind its quad.
    static readonly Lazy<Material> spriteMaterial = new(() => Glowing("Glitter sprite", null));
    static readonly Lazy<ObjectTemplate> pickup = new(() => ObjectTemplate.Build(PickupEffectName, BuildPickup));

    public static ObjectTemplate PickupEffect => pickup.Value;

    /// <summary>A chest's box on a float that bobs, with its idle sparkle and pickup burst; the box takes the clicks.</summary>
    public static void AddFloatingLook(SceneObject root, Color color)
    {
        var visual = root.AddComponent<SeaCollectibleVisual>();
        var floating = ObjectTemplate.AddChild(root, FloatName);
        var box = ObjectTemplate.AddChild(floating, BoxName);
        box.Transform.LocalPosition = new Vector3(0, 0.6f, 0);
        box.Transform.LocalScale = new Vector3(1.6f, 1.2f, 1.2f);
        var renderer = box.AddComponent<PrimitiveRenderer>();
        renderer.Shape = PrimitiveType.Cube;
        renderer.Material = new Material(root.Name) { Color = color };
        box.AddComponent<BoxCollider>().Size = Vector3.One;
        var idle = ObjectTemplate.AddChild(root, IdleSparkleName);
        idle.Transform.LocalPosition = new Vector3(0, 1.3f, 0);
        Sparkle(idle, rate: 3, radius: 0.9f, new Color(1, 0.95f, 0.75f, 0.8f));
        visual.floatingModel = floating.Transform;
        visual.idleEffects = idle;
        visual.pickupEffect = PickupEffect;
    }

    /// <summary>A glitter's ball of glow, core and sparks over the water, with the pickup burst; a small sphere takes the clicks.</summary>
    public static void AddGlitterLook(SceneObject root)
    {
        var visual = root.AddComponent<SeaCollectibleVisual>();
        var look = root.AddComponent<GlittersVisual>();
        var ball = ObjectTemplate.AddChild(root, BallName);
        ball.Transform.LocalPosition = new Vector3(0, BallHeight, 0);
        ball.AddComponent<SphereCollider>().Radius = 0.6f;
        var glow = ObjectTemplate.AddChild(ball, GlowName).AddComponent<SpriteRenderer>();
        glow.Sprite = glowSprite.Value;
        glow.Material = spriteMaterial.Value;
        var core = ObjectTemplate.AddChild(ball, CoreName).AddComponent<SpriteRenderer>();
        core.Sprite = coreFrames.Value[0];
        core.Material = spriteMaterial.Value;
        // A hair nearer the camera than the glow, so the core is drawn over it.
        core.Transform.LocalPosition = new Vector3(0, 0, -0.01f);
        var sparks = ObjectTemplate.AddChild(ball, SparksName);
        look.ball = ball.Transform;
        look.glow = glow;
        look.core = core;
        look.frames = [.. coreFrames.Value];
        look.targetParticleSystem = Sparkle(sparks, rate: 6, radius: 0.45f, Color.White);
        visual.idleEffects = sparks;
        visual.pickupEffect = PickupEffect;
    }

    static ParticleSystem Sparkle(SceneObject holder, float rate, float radius, Color color)
    {
        var particles = holder.AddComponent<ParticleSystem>();
        particles.RateOverTime = rate;
        particles.MaxParticles = 16;
        particles.StartLifetime = (0.6f, 1.1f);
        particles.StartSize = (0.15f, 0.3f);
        particles.StartSpeed = (0.1f, 0.35f);
        particles.StartColor = color;
        particles.ShapeRadius = radius;
        particles.GravityModifier = -0.02f;
        particles.SizeOverLifetime = [(0, 0.4f), (0.3f, 1), (1, 0)];
        particles.ColorOverLifetime = new ColorGradient([(0, Color.White), (1, Color.White)], [(0, 0), (0.25f, 1), (1, 0)]);
        particles.RenderMode = ParticleRenderMode.Billboard;
        particles.Culling = ParticleCulling.PauseWhenOffScreen;
        particles.Material = Glowing("Collectible sparkle", spark.Value);
        return particles;
    }

    static void BuildPickup(SceneObject root)
    {
        var particles = ObjectTemplate.AddChild(root, "Burst").AddComponent<ParticleSystem>();
        particles.Loop = false;
        particles.Duration = 0.15f;
        particles.RateOverTime = 160;
        particles.MaxParticles = 28;
        particles.WorldSpace = true;
        particles.StartLifetime = (0.7f, 1.3f);
        particles.StartSize = (0.4f, 0.8f);
        particles.StartSpeed = (3, 6);
        particles.GravityModifier = 0.6f;
        // Upward, so the sparks clear the hull of the ship that sits on the collectible.
        particles.Shape = ParticleShape.Cone;
        particles.ConeAngle = 35;
        particles.ShapeRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2);
        particles.ShapeRadius = 0.3f;
        particles.SizeOverLifetime = [(0, 1), (1, 0.2f)];
        particles.ColorOverLifetime = new ColorGradient([(0, new Color(1, 1, 0.85f)), (0.5f, new Color(1, 0.85f, 0.3f)), (1, new Color(1, 0.6f, 0.2f))], [(0, 1), (0.7f, 0.8f), (1, 0)]);
        particles.RenderMode = ParticleRenderMode.Billboard;
        particles.Material = Glowing("Collectible pickup burst", spark.Value);
    }

    static Material Glowing(string name, Texture? texture)
    {
        var material = Material.Unlit(Color.White, name);
        material.Queue = RenderQueue.Transparent;
        material.MainTexture = texture;
        return material;
    }

    // A bright middle fading to a wide soft rim.
    static float Halo(float r)
    {
        var edge = Math.Clamp(1 - r, 0, 1);
        return Math.Clamp(0.9f * MathF.Pow(edge, 0.8f) + 0.4f * MathF.Pow(edge, 5), 0, 1);
    }

    // A four-pointed star whose rays turn and breathe over the frames, on a bright centre.
    static float Star(int frame, float r, Vector2 uv)
    {
        var turn = frame * MathF.PI / (2 * CoreFrames);
        var angle = MathF.Atan2(uv.Y, uv.X) + turn;
        var reach = 0.55f + 0.35f * MathF.Sin(frame * MathF.Tau / CoreFrames);
        var rays = MathF.Pow(MathF.Abs(MathF.Cos(2 * angle)), 10) * Math.Clamp(1 - r / reach, 0, 1);
        var centre = Math.Clamp(1 - r / 0.5f, 0, 1);
        return MathF.Max(rays, MathF.Sqrt(centre));
    }

    // White pixels in a row of square tiles whose alpha is the shape at (frame, radius from the tile's centre, point in -1..1).
    internal static Texture Draw(string name, int tile, int frames, Func<int, float, Vector2, float> alpha)
    {
        var width = tile * frames;
        var pixels = new byte[width * tile * 4];
        for (var y = 0; y < tile; y++)
        for (var x = 0; x < width; x++)
        {
            var uv = new Vector2((x % tile + 0.5f) / tile * 2 - 1, (y + 0.5f) / tile * 2 - 1);
            var i = (y * width + x) * 4;
            pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
            pixels[i + 3] = (byte)MathF.Round(Math.Clamp(alpha(x / tile, uv.Length(), uv), 0, 1) * 255);
        }
        return new Texture(width, tile, pixels, name) { Wrap = TextureWrap.Clamp, Filter = TextureFilter.Bilinear };
    }
}
