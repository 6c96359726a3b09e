using Zav.Engine.Rendering;
using Zav.Game.Worlds.Mapping;

namespace Zav.Game.SkillEffects;

public sealed partial class SeaVortex
{
    /// <summary>How far from the deep colour towards the main colour of its map's water the whirlpool is tinted.</summary>
    public const float WaterColorBlend = 0.56f;

    /// <summary>The whirlpool's overrides: its turn, its map's sea texture and scale, and its water colour on the 3D sea.</summary>
    public void UpdateSurface(bool animated)
    {
        if (surfaceRenderer == null) return;
        var overrides = surfaceProperties ??= new MaterialPropertyBlock();
        overrides.SetFloat("_VortexTime", animated ? (float)World!.Clock.Time * degreesPerSecond / 28f * 0.25f : 0);
        var source = Portal?.sourceMap;
        var lava = source?.Name == MapLevelRules.DeepMapName;
        if (LoadSeaTexture(SeaTextureName(source?.Name, lava)) is { } texture) overrides.SetTexture("_SeaTexture", texture);
        owningWater ??= FindOwningWater(source);
        var shared = owningWater?.Material;
        var match = !lava && TerrainWaterController.Is3DWaterPreferred && shared != null && shared.TryGetColor("_DeepWaterColor", out _);
        overrides.SetFloat("_MatchWater", match ? 1 : 0);
        if (match) overrides.SetColor("_MapWaterColor", OwningWaterColor(owningWater!, shared!));
        overrides.SetFloat("_SeaScale", lava ? LavaSeaScale : SeaScale);
        surfaceRenderer.PropertyBlock = overrides;
    }

    public static string SeaTextureName(string? sourceMap, bool lava) =>
        lava ? WaterTextures.Lava
        : sourceMap?.EndsWith("-4", StringComparison.Ordinal) == true ? WaterTextures.Tropical
        : sourceMap?.EndsWith("-3", StringComparison.Ordinal) == true ? WaterTextures.Snow
        : WaterTextures.Blue;

    Texture? LoadSeaTexture(string name)
    {
        var path = WaterTextures.Folder + name;
        if (path == seaTexturePath && seaTexture != null) return seaTexture;
        seaTexturePath = path;
        return seaTexture = WaterTextures.Get(name);
    }

    /// <summary>
    /// The water surface of the source map: the first terrain controller under the map's own
    /// object (where the client lays its terrain), else under the map's parent.
    /// </summary>
    MeshRenderer? FindOwningWater(Map? source)
    {
        if (source == null) return null;
        var controller = source.GetComponentInChildren<TerrainWaterController>(includeInactive: true)
            ?? source.Transform.Parent?.SceneObject.GetComponentInChildren<TerrainWaterController>(includeInactive: true);
        if (controller == null) return null;
        if (controller.water3DObject == null && controller.autoFindWaterChild) controller.FindWaterChild();
        return controller.water3DObject?.GetComponent<MeshRenderer>();
    }

    Color OwningWaterColor(MeshRenderer water, Material shared)
    {
        owningWaterProperties = water.PropertyBlock;
        var deep = Read(owningWaterProperties, shared, "_DeepWaterColor");
        var main = Read(owningWaterProperties, shared, "_MainColor");
        return new Color(
            deep.R + (main.R - deep.R) * WaterColorBlend,
            deep.G + (main.G - deep.G) * WaterColorBlend,
            deep.B + (main.B - deep.B) * WaterColorBlend,
            deep.A + (main.A - deep.A) * WaterColorBlend);
    }

    static Color Read(MaterialPropertyBlock? overrides, Material shared, string name) =>
        overrides != null && overrides.TryGetColor(name, out var c) ? c : shared.TryGetColor(name, out var m) ? m : Color.Clear;
}
