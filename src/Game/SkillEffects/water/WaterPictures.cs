using Zav.Engine.Rendering;

namespace Zav.Game.SkillEffects;

/// <summary>
/// The tiled water pictures made in code: sums of waves whose whole numbers of periods fit the
/// image, so the picture repeats without seams, coloured from a dark to a light tone with glints.
/// </summary>
public static class WaterPictures
{
    const int Size = 256;

    readonly record struct Palette(Color Dark, Color Light, Color Glint, float GlintAmount);

    static readonly Dictionary<string, Palette> palettes = new(StringComparer.Ordinal)
    {
        [WaterTextures.Sparkle] = new(new Color(0.05f, 0.28f, 0.5f), new Color(0.16f, 0.5f, 0.72f), new Color(0.9f, 0.97f, 1f), 0.55f),
        [WaterTextures.Blue] = new(new Color(0.04f, 0.2f, 0.42f), new Color(0.1f, 0.38f, 0.62f), new Color(0.7f, 0.85f, 0.95f), 0.3f),
        [WaterTextures.Snow] = new(new Color(0.16f, 0.3f, 0.42f), new Color(0.42f, 0.58f, 0.68f), new Color(0.92f, 0.96f, 1f), 0.35f),
        [WaterTextures.Tropical] = new(new Color(0.03f, 0.36f, 0.42f), new Color(0.12f, 0.62f, 0.6f), new Color(0.8f, 1f, 0.92f), 0.3f),
        [WaterTextures.Lava] = new(new Color(0.18f, 0.05f, 0.02f), new Color(0.95f, 0.36f, 0.06f), new Color(1f, 0.85f, 0.3f), 0.45f),
        [FlatWaterAppearance.SeaLayerName] = new(new Color(0.08f, 0.3f, 0.48f), new Color(0.13f, 0.4f, 0.58f), new Color(0.5f, 0.7f, 0.85f), 0.15f),
    };

    /// <summary>The picture of that name, or none for a name that is not a water picture.</summary>
    public static Texture? Make(string name)
    {
        if (!palettes.TryGetValue(name, out var palette)) return null;
        var seed = name.Length * 0.37f;
        var pixels = new byte[Size * Size * 4];
        for (var y = 0; y < Size; y++)
            for (var x = 0; x < Size; x++)
                Write(pixels, (y * Size + x) * 4, Shade(palette, (float)x / Size, (float)y / Size, seed));
        return new Texture(Size, Size, pixels, name);
    }

    static Color Shade(Palette palette, float u, float v, float seed)
    {
        var ripple = Waves(u, v, seed);
        var glint = MathF.Pow(MathF.Max(0, Waves(u * 1.0f, v, seed + 1.7f) * 0.5f + Waves(v, u, seed + 3.1f) * 0.5f), 6) * palette.GlintAmount;
        var baseColour = Color.Lerp(palette.Dark, palette.Light, ripple);
        return Color.Lerp(baseColour, palette.Glint, Math.Clamp(glint * 3, 0, 1));
    }

    /// <summary>0..1, a handful of crossing waves with whole periods over the tile.</summary>
    static float Waves(float u, float v, float seed)
    {
        const float tau = MathF.PI * 2;
        var sum = MathF.Sin(tau * (3 * u + 2 * v) + seed)
            + 0.7f * MathF.Sin(tau * (-2 * u + 5 * v) + seed * 2.3f)
            + 0.5f * MathF.Sin(tau * (7 * u - 3 * v) + seed * 4.1f)
            + 0.35f * MathF.Sin(tau * (11 * u + 9 * v) + seed * 1.3f);
        return Math.Clamp(sum / 5.1f + 0.5f, 0, 1);
    }

    static void Write(byte[] pixels, int at, Color c)
    {
        var (r, g, b, _) = c.ToBytes();
        pixels[at] = r;
        pixels[at + 1] = g;
        pixels[at + 2] = b;
        pixels[at + 3] = 255;
    }
}
