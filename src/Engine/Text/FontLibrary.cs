using System.Collections.Concurrent;
using Zav.Engine.Logging;

namespace Zav.Engine.Text;

/// <summary>
/// The loaded faces of the game's font, one per style, read once per process (fonts are content,
/// shared by every world). A missing bold or italic face falls back to the regular one.
/// </summary>
public static class FontLibrary
{
    static readonly ConcurrentDictionary<FontStyle, Lazy<FontFace>> faces = new();

    public static FontFace Face(FontStyle style) =>
        faces.GetOrAdd(style, s => new Lazy<FontFace>(() => Load(s))).Value;

    static FontFace Load(FontStyle style)
    {
        try
        {
            var file = FontLocator.Locate(style);
            Log.Info($"[Text] {style} font: {file}");
            return new FontFace(file);
        }
        catch (FontNotFoundException e) when (style != FontStyle.Regular)
        {
            Log.Warning($"{e.Message}; using the regular face for {style}");
            return Face(FontStyle.Regular);
        }
    }
}
