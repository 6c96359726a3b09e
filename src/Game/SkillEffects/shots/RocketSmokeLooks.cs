using System.Numerics;
using Zav.Engine.Rendering;

namespace Zav.Game.SkillEffects;

/// <summary>
/// The rocket smoke's looks, drawn here from pixels: the 8 × 8 sheet "Effects/RocketSmoke/Wispy8x8"
/// of a wisp that curls and thins over its 64 frames, the soft "Wispy" material the ribbon's puffs
/// use and the rounder "Toon" material of the cloud lobes. Looked up by those names, so a look can
/// be withdrawn (a lobe then falls back to the ribbon's material).
/// </summary>
public static class RocketSmokeLooks
{
    public const string Folder = "Effects/RocketSmoke/";
    public const string SheetPath = Folder + "Wispy8x8";
    public const string WispyPath = Folder + "Wispy";
    public const string ToonPath = Folder + "Toon";
    public const int Columns = 8;
    const int Tile = 32;

    static readonly Lazy<Texture> sheet = new(DrawSheet);
    static readonly Lazy<Sprite[]> frames = new(CutFrames);
    static readonly Dictionary<string, Lazy<Material>> materials = new(StringComparer.Ordinal)
    {
        [WispyPath] = new(() => Smoke("Rocket smoke wispy", sheet.Value)),
        [ToonPath] = new(() => Smoke("Rocket smoke toon", DrawLobe())),
    };
    static readonly HashSet<string> withdrawn = new(StringComparer.Ordinal);

    /// <summary>The sheet's frames, sorted by name in ordinal order.</summary>
    public static Sprite[] Frames => withdrawn.Contains(SheetPath) ? [] : frames.Value;

    /// <summary>The material of that path; none when it is not one of these or was withdrawn.</summary>
    public static Material? Find(string path) =>
        !withdrawn.Contains(path) && materials.TryGetValue(path, out var material) ? material.Value : null;

    /// <summary>Takes a look out of use (or back in); the rockets launched after it follow.</summary>
    public static void Withdraw(string path, bool withdraw = true)
    {
        if (withdraw) withdrawn.Add(path);
        else withdrawn.Remove(path);
    }

    static Material Smoke(string name, Texture texture)
    {
        var material = Material.Unlit(Color.White, name);
        material.Queue = RenderQueue.Transparent;
        material.MainTexture = texture;
        return material;
    }

    static Sprite[] CutFrames()
    {
        var texture = sheet.Value;
        var sprites = new Sprite[Columns * Columns];
        for (var i = 0; i < sprites.Length; i++)
        {
            var (column, row) = (i % Columns, i / Columns);
            sprites[i] = new Sprite(texture, new Rect(column * Tile, row * Tile, Tile, Tile), name: $"Wispy8x8_{i:00}");
        }
        return sprites.OrderBy(s => s.Name, StringComparer.Ordinal).ToArray();
    }

    // Frame f of 64: three lumps drifting apart and thinning as the wisp ages.
    static Texture DrawSheet() => Draw("Rocket smoke sheet", Columns, (frame, uv) =>
    {
        var age = frame / 63f;
        var alpha = 0f;
        for (var lump = 0; lump < 3; lump++)
        {
            var angle = lump * 2.1f + age * 2.4f;
            var centre = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * (0.15f + 0.3f * age);
            alpha = MathF.Max(alpha, Math.Clamp(1 - Vector2.Distance(uv, centre) / (0.55f - 0.15f * age), 0, 1));
        }
        return alpha * alpha * (1 - 0.6f * age);
    });

    static Texture DrawLobe() => Draw("Rocket smoke lobe", 1, (_, uv) => MathF.Pow(Math.Clamp(1 - uv.Length(), 0, 1), 1.5f));

    static Texture Draw(string name, int columns, Func<int, Vector2, float> alpha)
    {
        var size = columns * Tile;
        var pixels = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var uv = new Vector2((x % Tile + 0.5f) / Tile * 2 - 1, (y % Tile + 0.5f) / Tile * 2 - 1);
            var i = (y * size + x) * 4;
            pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
            pixels[i + 3] = (byte)MathF.Round(Math.Clamp(alpha(y / Tile * columns + x / Tile, uv), 0, 1) * 255);
        }
        return new Texture(size, size, pixels, name) { Wrap = TextureWrap.Clamp, Filter = TextureFilter.Bilinear };
    }
}
