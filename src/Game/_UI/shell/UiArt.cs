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
}
