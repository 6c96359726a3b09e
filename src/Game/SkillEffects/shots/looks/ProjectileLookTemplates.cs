/*
 * Builds and registers three cannonball templates under fixed names, then has the companion and
 * Tiamat ammo templates register theirs. Each Build method puts the flying part on the root
 * through Shot, adds a look component and fills in its materials. The textures are computed pixel
 * by pixel from a small alpha function, once on first use, and then shared. Colour comes from the
 * materials and tints, since the textures themselves are white.
 */
using System.Numerics;
using Zav.Engine.Content;
using Zav.Engine.Core;
using Zav.Engine.Rendering;

namespace Zav.Game.SkillEffects;

/// <summary>
/// The shot templates whose looks are built in code: the flare cannonball's light flare in a colour
/// drawn per shot, the fire cannonball's fireball and the pumpkin ball's gold star, with soft
/// textures drawn here rather than shipped.
/// </summary>
public static class ProjectileLookTemplates
{
    public const string Flare = "FlareCannonballProjectile";
    public const string Fire = "FireCannonballProjectile";
    public const string Pumpkin = "PumpkinCannonballProjectile";
    const int TextureSize = 64;

    /// <summary>
    /// Alpha falls off as the square of the distance left to the rim: full at the centre, 0.25
    /// halfway and 0 from radius 1 outwards, which clears the corners.
    /// </summary>
    static readonly Lazy<Texture> glow = new(() => Draw("Soft glow", (r, _) => MathF.Pow(Math.Clamp(1 - r, 0, 1), 2)));
    static readonly Lazy<Texture> star = new(() => Draw("Star", StarAlpha));
    static readonly Lazy<Texture> sparks = new(() => Draw("Sparks", SparksAlpha));

    public static void Register()
    {
        ObjectTemplates.Register(ObjectTemplate.Build(Flare, BuildFlare));
        ObjectTemplates.Register(ObjectTemplate.Build(Fire, BuildFire));
        ObjectTemplates.Register(ObjectTemplate.Build(Pumpkin, BuildPumpkin));
        ShotCompanionTemplates.Register();
        TiamatAmmoTemplate.Register();
    }

    static void Shot(SceneObject root)
    {
        root.AddComponent<ProjectileSkillEffect>().speed = EffectTemplates.ShotSpeed;
    }

    static void BuildFlare(SceneObject root)
    {
        Shot(root);
        var look = root.AddComponent<LightFlareProjectileVisual>();
        // The look multiplies its drawn tint into the material colour, so the materials below are
        // white to let the tint show unchanged.
        look.randomColorPerShot = true;
        look.flareRenderer = Part(root, "Flare", PrimitiveType.Quad, Glowing("Light flare", star.Value, Color.White), look.size);
        var sparkle = Glowing("Flare sparkle", glow.Value, Color.White);
        look.rearSparkles = [.. new[] { 0.4f, 0.3f, 0.22f }.Select((size, j) =>
        {
            var part = Part(root, "Rear sparkle", PrimitiveType.Quad, sparkle, size);
            // The sparkles trail along local -Z at 0.3, 0.52 and 0.74 behind the centre, shrinking
            // from 0.4 to 0.22.
            part.Transform.LocalPosition = new Vector3(0, 0, -0.3f - 0.22f * j);
            return (Renderer)part;
        })];
        look.impactMaterial = Glowing("Light flare flash", glow.Value, Color.White);
        ShotCompanionTemplates.AddFlareCompanions(root);
    }

    static void BuildFire(SceneObject root)
    {
        Shot(root);
        var look = root.AddComponent<SketchfabFireballVisual>();
        look.haloMaterial = Glowing("Fireball glow", glow.Value, new Color(1, 0.55f, 0.12f));
        look.trailMaterial = Glowing("Fireball wake", null, Color.White);
        Part(root, "Fire core", PrimitiveType.Sphere, Material.Unlit(new Color(1, 0.9f, 0.55f), "Fireball core"), 0.3f);
    }

    static void BuildPumpkin(SceneObject root)
    {
        Shot(root);
        var look = root.AddComponent<FlareballVisual>();
        look.goldMaterial = Glowing("Flareball gold", star.Value, new Color(1, 0.78f, 0.18f));
        look.cyanMaterial = Glowing("Flareball turquoise", sparks.Value, new Color(0.2f, 0.95f, 1, 0.9f));
        look.coreMaterial = Material.Unlit(new Color(0.16f, 0.14f, 0.13f), "Flareball core");
        look.trailMaterial = Glowing("Flareball wake", null, Color.White);
    }

    static PrimitiveRenderer Part(SceneObject root, string name, PrimitiveType shape, Material material, float size)
    {
        var child = ObjectTemplate.AddChild(root, name);
        child.Transform.LocalScale = new Vector3(size);
        var renderer = child.AddComponent<PrimitiveRenderer>();
        renderer.Shape = shape;
        renderer.Material = material;
        return renderer;
    }

    /// <summary>
    /// Placed in the transparent queue because the shapes exist only in the texture's alpha. A null
    /// texture leaves the plain colour, as the wakes use it.
    /// </summary>
    static Material Glowing(string name, Texture? texture, Color color)
    {
        var material = Material.Unlit(color, name);
        material.Queue = RenderQueue.Transparent;
        material.MainTexture = texture;
        return material;
    }

    // A five-pointed star with a soft halo around it.
    static float StarAlpha(float r, float angle)
    {
        // The cosine's absolute value peaks every 72 degrees, which makes five points: reach is 1
        // at angle 0 and 0.42 at 36 degrees. The fourth power narrows the points.
        var reach = 0.42f + 0.58f * MathF.Pow(MathF.Abs(MathF.Cos(angle * 2.5f)), 4);
        // The factor 8 softens the edge over the last 0.125 of the reach: at angle 0 and radius
        // 0.9 the body is 0.8.
        var body = Math.Clamp((reach - r) * 8, 0, 1);
        return MathF.Max(body, 0.35f * MathF.Pow(Math.Clamp(1 - r, 0, 1), 3));
    }

    // A ring of small soft dots.
    static float SparksAlpha(float r, float angle)
    {
        // The signed remainder gives the angle to the nearest of seven evenly spaced dots, and
        // works for the negative angles from Atan2 too.
        var nearest = MathF.Abs(MathF.IEEERemainder(angle, MathF.Tau / 7));
        // Angle times the ring's radius of 0.7 gives a length along the ring, so it can be
        // combined with the radial distance. Dots fade to 0 at 0.16 from their centre.
        var dx = nearest * 0.7f;
        var dy = r - 0.7f;
        return Math.Clamp(1 - MathF.Sqrt(dx * dx + dy * dy) / 0.16f, 0, 1);
    }

    // White pixels whose alpha is the shape at (radius 0..1 from the centre, angle).
    static Texture Draw(string name, Func<float, float, float> alpha)
    {
        var pixels = new byte[TextureSize * TextureSize * 4];
        for (var y = 0; y < TextureSize; y++)
        for (var x = 0; x < TextureSize; x++)
        {
            // Samples pixel centres, so the 64 columns run evenly from -0.984 to 0.984 and the
            // picture is symmetrical about the middle.
            var u = (x + 0.5f) / TextureSize * 2 - 1;
            var v = (y + 0.5f) / TextureSize * 2 - 1;
            var i = (y * TextureSize + x) * 4;
            pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
            pixels[i + 3] = (byte)MathF.Round(Math.Clamp(alpha(MathF.Sqrt(u * u + v * v), MathF.Atan2(v, u)), 0, 1) * 255);
        }
        // Clamping keeps bilinear filtering from mixing in pixels of the opposite edge at the
        // border.
        return new Texture(TextureSize, TextureSize, pixels, name) { Wrap = TextureWrap.Clamp, Filter = TextureFilter.Bilinear };
    }
}
