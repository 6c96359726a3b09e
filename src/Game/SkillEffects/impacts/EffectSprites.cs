using System.Collections.Concurrent;
using Zav.Engine.Content;
using Zav.Engine.Rendering;
using Zav.Game.UI;

namespace Zav.Game.SkillEffects;

/// <summary>
/// Flipbook frames of the effects: every sprite description in a resource folder, painted once and
/// ordered by name (ordinal), shared by every world. An empty or missing folder gives no frames.
/// </summary>
public static class EffectSprites
{
    static readonly ConcurrentDictionary<string, Sprite[]> folders = new(StringComparer.Ordinal);

    public static Sprite[] LoadFolder(string folder) => folders.GetOrAdd(folder, static f =>
    {
        var full = Resources.ResolvePath(f);
        if (full == null || !Directory.Exists(full)) return [];
        var frames = new List<Sprite>();
        foreach (var file in Directory.EnumerateFiles(full, "*.json").OrderBy(Path.GetFileName, StringComparer.Ordinal))
        {
            var path = f + "/" + Path.GetFileNameWithoutExtension(file);
            if (Resources.Load<ProceduralSpriteSpec>(path) is { } description) frames.Add(ProceduralSpriteRasterizer.Rasterize(description, path));
        }
        return frames.ToArray();
    });
}
