using Zav.Engine.Content;
using Zav.Engine.Rendering;
using Zav.Game.Model.Settings;

namespace Zav.Game.SkillEffects;

/// <summary>
/// The water looks' textures under "Water2D/": a shipped image of that name when the content has
/// one, else made here on first need (tiled water pictures, and shore distance fields from the
/// maps' island outlines). Each slot, once filled, is kept for the program's lifetime; a missing one
/// is tried again on the next need. A headless program loads none.
/// </summary>
public static class WaterTextures
{
    public const string Folder = "Water2D/";
    public const string Sparkle = "WaterSparkle";
    public const string Blue = "WaterBlueSix";
    public const string Snow = "WaterSnow";
    public const string Tropical = "WaterTropical";
    public const string Lava = "WaterLava44";
    public const string LavaShore = "Lava44ShoreDistance";

    static readonly Dictionary<string, Texture> slots = new(StringComparer.Ordinal);
    static readonly object gate = new();

    /// <summary>The texture "Water2D/" + name, or none when headless or when it can be neither loaded nor made.</summary>
    public static Texture? Get(string name)
    {
        if (ClientSettings.IsHeadless) return null;
        lock (gate)
        {
            if (slots.TryGetValue(name, out var kept)) return kept;
            var texture = Shipped(name) ?? WaterPictures.Make(name) ?? ShoreDistanceFields.Make(name);
            if (texture != null) slots[name] = texture;
            return texture;
        }
    }

    /// <summary>Empties one slot (the flat texture's, when the program starts).</summary>
    public static void Forget(string name)
    {
        lock (gate) slots.Remove(name);
    }

    static Texture? Shipped(string name) =>
        Resources.Find(Folder + name) != null ? Texture.Load(Folder + name) : null;
}
