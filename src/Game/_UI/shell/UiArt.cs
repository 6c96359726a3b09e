using System.Collections.Concurrent;
using Zav.Engine.Content;
using Zav.Engine.Logging;
using Zav.Engine.Rendering;

namespace Zav.Game.UI;

/// <summary>
/// The interface's drawn-in-code sprites ("NavalUI/AuthInput", "NavalUI/AuthGold", the family
/// emblems...): each is painted once from its description in the built-in resources and shared.
/// </summary>
public static class UiArt
{
    public const string AuthInput = "NavalUI/AuthInput";
    public const string AuthGold = "NavalUI/AuthGold";
    public const string LoginBackdrop = "NavalUI/LoginBackdrop";
    public const string Dialog = "NavalUI/Dialog";

    static readonly ConcurrentDictionary<string, Sprite?> painted = new(StringComparer.Ordinal);

    /// <summary>The sprite of a resource path, or none (logged once) when it has no description.</summary>
    public static Sprite? Get(string path) => painted.GetOrAdd(path, static p =>
    {
        var spec = Resources.Load<ProceduralSpriteSpec>(p);
        if (spec != null) return ProceduralSpriteRasterizer.Rasterize(spec, p);
        Log.Warning($"[UiArt] No sprite description at \"{p}\"; drawn as a plain colour.");
        return null;
    });

    static readonly ConcurrentDictionary<string, Sprite?> optional = new(StringComparer.Ordinal);

    /// <summary>The sprite of an icon path that may have no description (item and skill pictures); none, quietly, when it has none.</summary>
    public static Sprite? Find(string? path)
    {
        if (string.IsNullOrWhiteSpace(path)) return null;
        return optional.GetOrAdd(path, static p => Resources.Load<ProceduralSpriteSpec>(p) is { } description ? ProceduralSpriteRasterizer.Rasterize(description, p) : null);
    }
}
