using System.Numerics;
using Zav.Engine.Rendering;
using Zav.Game.Worlds.Mapping;

namespace Zav.Game.SkillEffects;

/// <summary>
/// Shore textures made from the maps' island outlines: over a square world area, each pixel's red
/// channel is its distance to the nearest coast (0 on land and at the coast, 1 from
/// <see cref="Reach"/> units out), which the ocean shader turns into foam along the shores.
/// </summary>
public static class ShoreDistanceFields
{
    const int Size = 128;
    /// <summary>How far from a coast the field still changes, in world units.</summary>
    public const float Reach = 40;

    static readonly string[] groupPrefixes = ["BlueShore", "SnowShore", "TropicalShore"];

    /// <summary>The lava map's shore square (minimum x, minimum z, side) that the lava look fixes.</summary>
    public static readonly (float X, float Z, float Side) LavaSquare = (-42.5f, 971, 300);

    /// <summary>The shore texture of that name, or none when it is no shore texture or its map is not in the content.</summary>
    public static Texture? Make(string name)
    {
        if (name == WaterTextures.LavaShore)
            return Field(name, WaterMapLocator.LavaMapName, new Vector2(LavaSquare.X, LavaSquare.Z), new Vector2(LavaSquare.Side));
        if (MapOf(name) is not { } mapName || Asset(mapName) is not { } asset) return null;
        return Field(name, mapName, new Vector2(asset.MinX, asset.MinZ), new Vector2(asset.size.x, asset.size.z));
    }

    /// <summary>"BlueShore21" is the shore of "Map 2-1".</summary>
    static string? MapOf(string name)
    {
        foreach (var prefix in groupPrefixes)
            if (name.Length == prefix.Length + 2 && name.StartsWith(prefix, StringComparison.Ordinal))
                return $"Map {name[prefix.Length]}-{name[prefix.Length + 1]}";
        return null;
    }

    static ScriptableSeaMap? Asset(string mapName) => ScriptableSeaMap.All.FirstOrDefault(m => m.name == mapName);

    static Texture? Field(string name, string mapName, Vector2 min, Vector2 size)
    {
        if (Asset(mapName) is not { } asset) return null;
        var centre = new Vector2(asset.center.x, asset.center.z);
        var coasts = asset.islands.Select(i => i.outline.Select(p => p.Flat + centre).ToArray()).Where(o => o.Length >= 3).ToArray();
        var pixels = new byte[Size * Size * 4];
        for (var y = 0; y < Size; y++)
            for (var x = 0; x < Size; x++)
            {
                var world = min + new Vector2((x + 0.5f) / Size * size.X, (y + 0.5f) / Size * size.Y);
                var value = (byte)(Math.Clamp(Distance(world, coasts) / Reach, 0, 1) * 255);
                var at = (y * Size + x) * 4;
                pixels[at] = pixels[at + 1] = pixels[at + 2] = value;
                pixels[at + 3] = 255;
            }
        return new Texture(Size, Size, pixels, name) { Wrap = TextureWrap.Clamp };
    }

    static float Distance(Vector2 point, Vector2[][] coasts)
    {
        var best = float.MaxValue;
        foreach (var outline in coasts)
        {
            if (Inside(point, outline)) return 0;
            for (int i = 0, j = outline.Length - 1; i < outline.Length; j = i++) best = MathF.Min(best, ToSegment(point, outline[j], outline[i]));
        }
        return best;
    }

    static float ToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0, 1);
        return Vector2.Distance(p, a + ab * t);
    }

    static bool Inside(Vector2 p, Vector2[] outline)
    {
        var inside = false;
        for (int i = 0, j = outline.Length - 1; i < outline.Length; j = i++)
            if ((outline[i].Y > p.Y) != (outline[j].Y > p.Y)
                && p.X < (outline[j].X - outline[i].X) * (p.Y - outline[i].Y) / (outline[j].Y - outline[i].Y) + outline[i].X)
                inside = !inside;
        return inside;
    }
}
