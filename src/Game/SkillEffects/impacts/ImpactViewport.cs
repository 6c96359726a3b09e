using System.Numerics;
using Zav.Engine.Rendering;

namespace Zav.Game.SkillEffects;

/// <summary>Whether a point lies in front of the main camera and within the viewport widened by a margin.</summary>
public static class ImpactViewport
{
    public static bool OnScreen(Vector3 world, float margin)
    {
        if (Camera.Main is not { } camera) return false;
        var p = camera.WorldToViewportPoint(world);
        return p.Z > 0 && p.X >= -margin && p.X <= 1 + margin && p.Y >= -margin && p.Y <= 1 + margin;
    }
}
