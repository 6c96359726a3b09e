/*
 * Collects the areas of terrain waters that qualify for a sand bed and writes them into an
 * open-sea surface's overrides. ConfigureBackdrop filters the surface, then asks BedArea for each
 * terrain controller's rectangle and stores those it gets, up to MaxRects. BedArea judges by
 * shader and size, not by whether a bed has been built yet.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Game.Model.Settings;

namespace Zav.Game.SkillEffects;

public sealed partial class SubmergedSeabed
{
    /// <summary>
    /// Tells an open-sea surface where the terrain waters with a bed lie, as up to 16 rectangles
    /// (minimum x, minimum z, 1 / width, 1 / depth); surfaces under a water controller get none.
    /// </summary>
    public static void ConfigureBackdrop(Renderer renderer, MaterialPropertyBlock overrides)
    {
        // Zeroed first, so each early return below leaves the surface with no rectangles, even if
        // an earlier call wrote some.
        overrides.SetFloat("_SeabedRectCount", 0);
        if (!NavalWaterAppearance.Enhanced || ClientSettings.IsHeadless) return;
        if (renderer.GetComponentInParent<TerrainWaterController>(includeInactive: true) != null) return;
        if (renderer.GetComponentInParent<SpecialMapWaterController>(includeInactive: true) != null) return;
        if (LoadSettings()?.SandMaterial == null) return;
        var rects = new Vector4[MaxRects];
        var count = 0;
        foreach (var controller in World.Current.Scene.FindObjectsOfType<TerrainWaterController>(includeInactive: true))
        {
            if (count == MaxRects) break;
            if (BedArea(controller) is { } rect) rects[count++] = rect;
        }
        overrides.SetVectorArray("_SeabedRects", rects);
        overrides.SetFloat("_SeabedRectCount", count);
    }

    static Vector4? BedArea(TerrainWaterController controller)
    {
        if (controller.water3DObject == null && controller.autoFindWaterChild) controller.FindWaterChild();
        var surface = controller.water3DObject?.GetComponent<Renderer>();
        if (!OceanSurface.Uses(surface)) return null;
        var b = surface!.Bounds;
        if (2 * b.Extents.X < MinimumSize || 2 * b.Extents.Z < MinimumSize) return null;
        // A centre of 100 with an extent of 50 gives minimum 50 and 1 / 100, so (x - 50) / 100
        // runs from 0 to 1 across the water.
        return new Vector4(b.Center.X - b.Extents.X, b.Center.Z - b.Extents.Z, 1 / (2 * b.Extents.X), 1 / (2 * b.Extents.Z));
    }
}
