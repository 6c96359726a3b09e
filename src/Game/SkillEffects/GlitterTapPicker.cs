using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Game.MovementSystems;

namespace Zav.Game.SkillEffects;

/// <summary>
/// Finds the glitter a tap on the screen meant. The hit radius is the larger of a finger's width
/// (0.3 inch at the screen's density) and the glitter's own size on screen, so a far glitter stays
/// tappable and a near one is hit anywhere on its glow. Click-to-move asks it when a tap hit no entity.
/// </summary>
public sealed class GlitterTapPicker : ICollectiblePicker
{
    public const float WorldRadius = 1.6f;
    public const float MinimumInches = 0.3f;
    public const float FallbackDpi = 160;

    /// <summary>Makes the current world's click-to-move sail to tapped glitters.</summary>
    public static void Install() => MoveClickSources.Collectibles = new GlitterTapPicker();

    bool ICollectiblePicker.TryPick(Camera camera, Vector2 screenPosition, out Vector3 position) => TryPick(camera, screenPosition, out position);

    /// <summary>The nearest glitter within its radius of the point; a later one replaces it only when strictly nearer.</summary>
    public static bool TryPick(Camera? camera, Vector2 screenPosition, out Vector3 position)
    {
        position = Vector3.Zero;
        if (camera == null) return false;
        var fingerRadius = MinimumInches * (Screen.Dpi > 0 ? Screen.Dpi : FallbackDpi);
        var right = camera.Transform.Right;
        var bestDistance = float.PositiveInfinity;
        var found = false;
        foreach (var glitter in GlittersVisual.Active)
        {
            if (!Pickable(glitter)) continue;
            var at = glitter.Transform.Position;
            var onScreen = camera.WorldToScreenPoint(at);
            if (onScreen.Z <= 0) continue;
            var unit = Vector2.Distance(new Vector2(onScreen.X, onScreen.Y), Flat(camera.WorldToScreenPoint(at + right)));
            var distance = Vector2.Distance(screenPosition, new Vector2(onScreen.X, onScreen.Y));
            if (distance > MathF.Max(fingerRadius, WorldRadius * unit) || distance >= bestDistance) continue;
            bestDistance = distance;
            position = at;
            found = true;
        }
        return found;
    }

    static bool Pickable(GlittersVisual glitter) =>
        glitter != null && !glitter.IsDestroyed && glitter.SceneObject.ActiveInHierarchy && glitter.Enabled
        && glitter.chest is not { isHidden: true };

    static Vector2 Flat(Vector3 screen) => new(screen.X, screen.Y);
}
