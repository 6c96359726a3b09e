using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Game.Model.Settings;

namespace Zav.Game.SkillEffects;

public sealed partial class TerrainWaterController
{
    static readonly Color darkDeep = new(0.004f, 0.025f, 0.045f);
    static readonly Color darkMain = new(0.009f, 0.075f, 0.11f);
    const float BackdropShade = 0.72f;

    /// <summary>
    /// Gives the water mode to everything in the world's scene that draws sea: the special-map
    /// and terrain controllers, then the loose ocean surfaces under neither, then the terrains
    /// without a controller.
    /// </summary>
    public static void ApplyWaterQualityGlobally(bool enable3D)
    {
        if (ClientSettings.IsHeadless) return;
        var scene = World.Current.Scene;
        foreach (var special in scene.FindObjectsOfType<SpecialMapWaterController>(includeInactive: true)) special.ApplySetting(enable3D);
        foreach (var controller in scene.FindObjectsOfType<TerrainWaterController>(includeInactive: true)) controller.ApplySetting(enable3D);
        foreach (var renderer in scene.FindObjectsOfType<MeshRenderer>(includeInactive: true))
            if (OceanSurface.Uses(renderer) && !WaterMapLocator.UnderController(renderer)) ApplyLoose(renderer, enable3D);
        foreach (var terrain in scene.FindObjectsOfType<Terrain>(includeInactive: true))
            if (terrain.GetComponent<TerrainWaterController>() == null) terrain.DrawGround = !enable3D;
    }

    static void ApplyLoose(MeshRenderer renderer, bool enable3D)
    {
        renderer.Enabled = true;
        NavalWaterAppearance.Apply(renderer, NavalWaterAppearance.StyleFor(renderer));
        if (!enable3D)
        {
            ApplyFlatWater(renderer);
            return;
        }
        var overrides = OceanSurface.Overrides(renderer);
        Shade(overrides, BackdropShade);
        var material = renderer.Material!;
        if (material.TryGetColor("_SpecularColor", out var specular)) overrides.SetColor("_SpecularColor", specular);
        if (material.TryGetFloat("_Specular", out var strength)) overrides.SetFloat("_Specular", strength);
        NavalWaterAppearance.SetQuietLight(overrides);
        NavalWaterAppearance.ApplyLavaMap(renderer, overrides, true);
    }

    /// <summary>Darkens the deep and main colours, all four channels, as a backdrop around a lit sea.</summary>
    internal static void Shade(MaterialPropertyBlock overrides, float factor)
    {
        foreach (var name in (string[])["_DeepWaterColor", "_MainColor"])
            if (overrides.TryGetColor(name, out var colour)) overrides.SetColor(name, colour * factor);
    }

    /// <summary>The flat look of an ocean surface outside any controller; without the flat texture a dark, still sea.</summary>
    public static void ApplyFlatWater(Renderer renderer)
    {
        if (ClientSettings.IsHeadless || !OceanSurface.Uses(renderer)) return;
        if (FlatWaterAppearance.ApplyOcean(renderer, 1.1f)) return;
        var overrides = OceanSurface.Overrides(renderer);
        overrides.SetFloat("_FlatTextureEnabled", 0);
        overrides.SetColor("_DeepWaterColor", darkDeep);
        overrides.SetColor("_MainColor", darkMain);
        foreach (var name in (string[])["_WaveSpeed", "_NormalStrength", "_Specular"]) overrides.SetFloat(name, 0);
        NavalWaterAppearance.SetQuietLight(overrides);
    }
}
