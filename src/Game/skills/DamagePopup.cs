/*
 * Builds, once and on first use, the object that shows a damage number: a root with a text label,
 * two small icon discs and the UIDamagePopup component. The icon sprites are computed in code
 * pixel by pixel, so no image is loaded for them.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.UI;

namespace Zav.Game.Model;

/// <summary>The built-in floating damage number: a label with a powder and a shield mark beside it.</summary>
public static class DamagePopup
{
    const int IconPixels = 16;

    static readonly Lazy<ObjectTemplate> template = new(() => ObjectTemplate.Build("DamagePopup", root =>
    {
        ObjectTemplate.AddChild(root, "Text").AddComponent<WorldLabel>().FontSize = UIDamagePopup.NormalSize * UIDamagePopup.PixelsPerFontUnit;
        AddIcon(root, UIDamagePopup.PowderIconName, new Vector3(-0.9f, 0, 0), new Color(0.25f, 0.2f, 0.15f), new Color(1, 0.55f, 0.1f));
        AddIcon(root, UIDamagePopup.ShieldIconName, new Vector3(0.9f, 0, 0), new Color(0.2f, 0.6f, 1), new Color(0.85f, 0.95f, 1));
        root.AddComponent<UIDamagePopup>();
    }));

    public static ObjectTemplate Template => template.Value;

    static void AddIcon(SceneObject root, string name, Vector3 offset, Color fill, Color rim)
    {
        var icon = ObjectTemplate.AddChild(root, name);
        icon.Transform.LocalPosition = offset;
        icon.AddComponent<WorldIcon>().Sprite = Disc(name, fill, rim);
        // Both marks start hidden, so a popup shows neither until something activates its child.
        icon.SetActive(false);
    }

    // A filled disc with a bright rim, enough to tell the two marks apart at 16 pixels.
    static Sprite Disc(string name, Color fill, Color rim)
    {
        var pixels = new Color[IconPixels * IconPixels];
        const float radius = IconPixels / 2f;
        for (var y = 0; y < IconPixels; y++)
        for (var x = 0; x < IconPixels; x++)
        {
            // Distances run from the pixel's centre to the disc's centre at (8, 8). Pixel (0, 7)
            // lies about 7.52 away, beyond 5.5, so it takes the rim colour with alpha 0.48, which
            // smooths the edge; corner (0, 0) at 10.6 clamps to alpha 0.
            var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(radius));
            var colour = d > radius - 2.5f ? rim : fill;
            pixels[y * IconPixels + x] = colour with { A = Math.Clamp(radius - d, 0, 1) };
        }
        return UiGeometry.SpriteFromPixels(IconPixels, IconPixels, pixels, default, name);
    }
}
