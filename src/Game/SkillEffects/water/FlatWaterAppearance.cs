using Zav.Engine.Core;
using Zav.Engine.Prefs;
using Zav.Engine.Rendering;
using Zav.Game.Model.Settings;

namespace Zav.Game.SkillEffects;

/// <summary>
/// Flat 2D water: the sparkling texture tiled over the sea surface, or painted into a terrain's
/// sea layer, and the water setting values the graphics settings page shows as "2D", "3D 1", "3D 2".
/// </summary>
public static class FlatWaterAppearance
{
    public const string Preference = "FlatWaterAppearance";
    public const int SettingsValue = ClientSettings.FlatWater;
    public const int Selected = 3;
    public static readonly string[] Names = ["KLASİK", "DALGALI", "SAKİN", "PARILTILI"];
    public static string SelectedName => Names[Selected];
    /// <summary>The name of a terrain's painted sea layer, the one flat water replaces.</summary>
    public const string SeaLayerName = "deniz";
    public const string WaterLayerName = "Water";

    static readonly Color tropicalTint = new(0.65f, 1.1f, 0.78f);

    public static Texture? SelectedTexture => WaterTextures.Get(WaterTextures.Sparkle);

    public static bool Is3DSetting(int value) => value is >= 1 and <= 5;

    public static int ToDropdown(int value) => !Is3DSetting(value) ? 0 : value == 4 ? 2 : 1;

    public static int FromDropdown(int index) => index switch { 0 => SettingsValue, 1 => 3, _ => 4 };

    /// <summary>There is one flat style: the choice is stored as it whatever was asked.</summary>
    public static void Select(int value)
    {
        Prefs.SetInt(Preference, Selected);
        Prefs.Save();
    }

    /// <summary>Empties the flat texture's slot; done once when the program starts.</summary>
    public static void Reset() => WaterTextures.Forget(WaterTextures.Sparkle);

    /// <summary>The flat look on every ocean renderer under the water object; true when at least one took it.</summary>
    public static bool ApplySurface(SceneObject? water)
    {
        if (water == null || ClientSettings.IsHeadless) return false;
        var waterLayer = Layers.NameToLayer(WaterLayerName);
        var any = false;
        foreach (var renderer in water.GetComponentsInChildren<Renderer>(includeInactive: true))
        {
            if (!ApplyOcean(renderer, 2)) continue;
            any = true;
            // The minimap camera draws the water layer, so the flat sea shows there too.
            if (waterLayer >= 0 && renderer.GetComponent<Engine.Physics.Collider>() == null) renderer.SceneObject.Layer = waterLayer;
        }
        return any;
    }

    public static bool ApplyOcean(Renderer renderer, float brightness)
    {
        if (ClientSettings.IsHeadless || !OceanSurface.Uses(renderer) || SelectedTexture is not { } texture) return false;
        var overrides = OceanSurface.Overrides(renderer);
        var tint = (NavalWaterAppearance.IsTropical(renderer) ? tropicalTint : Color.White) * brightness;
        overrides.SetFloat("_FlatTextureEnabled", 1);
        overrides.SetTexture("_FlatTexture", texture);
        overrides.SetFloat("_FlatTextureScale", 1 / 15f);
        overrides.SetColor("_FlatTextureTint", new Color(tint.R, tint.G, tint.B, 1));
        overrides.SetFloat("_FlatMotion", 0.8f);
        overrides.SetFloat("_FlatSparkle", 1);
        overrides.SetFloat("_FlatAnimationOffset", 0);
        NavalWaterAppearance.ApplyLavaMap(renderer, overrides, false);
        return true;
    }

    /// <summary>A terrain's painted sea: the flat texture in flat mode, its own sea layer otherwise.</summary>
    public static void Apply(Terrain terrain, bool use3D)
    {
        if (ClientSettings.IsHeadless || terrain.Layers.Length == 0 || terrain.Layers[0].Diffuse?.Name != SeaLayerName) return;
        var layer = terrain.Layers[0];
        var flat = use3D ? null : SelectedTexture;
        if (flat != null) terrain.LayerOverrides.SetTexture(Terrain.Splat0, flat);
        else if (layer.Diffuse != null) terrain.LayerOverrides.SetTexture(Terrain.Splat0, layer.Diffuse);
        terrain.LayerOverrides.SetFloat(Terrain.Metallic0, flat != null ? 0 : layer.Metallic);
        terrain.LayerOverrides.SetFloat(Terrain.Smoothness0, flat != null ? 0 : layer.Smoothness);
    }

    /// <summary>The fallback for a surface without the ocean shader: the flat texture as its own texture.</summary>
    public static void Apply(Renderer renderer)
    {
        if (ClientSettings.IsHeadless) return;
        if (SelectedTexture is not { } texture)
        {
            renderer.PropertyBlock?.Clear();
            return;
        }
        var overrides = OceanSurface.Overrides(renderer);
        overrides.SetTexture(MaterialPropertyBlock.MainTextureProperty, texture);
        overrides.SetFloat("_Metallic", 0);
        overrides.SetFloat("_Glossiness", 0);
    }
}
