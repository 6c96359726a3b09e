/*
 * Finds which map a water renderer lies in and writes that map's colours, texture and shore foam
 * into the given overrides. NavalWaterAppearance.ApplyLavaMap calls Apply for maps other than the
 * lava one, after switching the map texture and shore off, so each early return here leaves them
 * off. The map's place in MapNames picks one of three groups, and the group picks a row of looks.
 */
using Zav.Engine.Rendering;

namespace Zav.Game.SkillEffects;

/// <summary>
/// The per-map look of the world grid's first three families: blue, snow and tropical water
/// with their colours, textures and shore foam. "Map Start" looks like "Map 2-1".
/// </summary>
public static class InnerBlueWaterAppearance
{
    /// <summary>
    /// Order matters: Apply reads indexes 0 to 5 as blue, 6 to 8 as snow and 9 to 11 as tropical.
    /// </summary>
    public static readonly string[] MapNames =
    [
        "Map 1-1", "Map 2-1", "Map 3-1", "Map 1-2", "Map 2-2", "Map 3-2",
        "Map 1-3", "Map 2-3", "Map 3-3",
        "Map 1-4", "Map 2-4", "Map 3-4",
    ];

    const string StartMapName = "Map Start";
    const string StartLooksLike = "Map 2-1";

    enum Group { Blue, Snow, Tropical }

    readonly record struct GroupLook(string Texture, string ShorePrefix, Color Deep, Color Main, Color Specular, Color Foam);

    /// <summary>
    /// One row per Group value, in the enum's order, because Apply indexes it with the group cast
    /// to int.
    /// </summary>
    static readonly GroupLook[] looks =
    [
        new(WaterTextures.Blue, "BlueShore", new(0.006f, 0.035f, 0.07f), new(0.025f, 0.14f, 0.25f), new(0.24f, 0.4f, 0.48f), new(0.24f, 0.37f, 0.42f)),
        new(WaterTextures.Snow, "SnowShore", new(0.006f, 0.035f, 0.075f), new(0.025f, 0.15f, 0.25f), new(0.34f, 0.46f, 0.55f), new(0.62f, 0.7f, 0.72f)),
        new(WaterTextures.Tropical, "TropicalShore", new(0.005f, 0.065f, 0.07f), new(0.018f, 0.27f, 0.26f), new(0.28f, 0.48f, 0.44f), new(0.45f, 0.64f, 0.58f)),
    ];

    public static void Apply(Renderer renderer, MaterialPropertyBlock overrides, bool use3D)
    {
        if (WaterMapLocator.AreaOf(renderer) is not { } area) return;
        var name = area.MapName == StartMapName ? StartLooksLike : area.MapName;
        var index = Array.IndexOf(MapNames, name);
        if (index < 0) return;
        var group = index < 6 ? Group.Blue : index < 9 ? Group.Snow : Group.Tropical;
        var look = looks[(int)group];
        // Checked before any write, so a missing texture leaves the caller's colours and surface
        // values whole.
        if (WaterTextures.Get(look.Texture) is not { } texture) return;
        NavalWaterAppearance.WriteMapTexture(overrides, texture, 1 / 28f, area.Outside ? 0.68f : 1, use3D, 0.26f);
        NavalWaterAppearance.WriteSurface(overrides, specular: 0.25f, normalStrength: group == Group.Snow ? 0.95f : 1.05f, normalTiling: 0.33f, waveSpeed: 0.07f);
        overrides.SetColor("_DeepWaterColor", look.Deep);
        overrides.SetColor("_MainColor", look.Main);
        overrides.SetColor("_SpecularColor", look.Specular);
        overrides.SetColor("_ShoreFoamColor", look.Foam);
        // Must follow the writes above, since it replaces their deep and main colours and normal
        // values; specular and foam colours stay.
        if (use3D && NavalWaterAppearance.Enhanced) ApplyEnhanced(overrides, group == Group.Tropical);
        // "Map 1-3" gives "SnowShore13"; "Map Start" has already become "Map 2-1" and gives
        // "BlueShore21".
        ApplyShore(overrides, look.ShorePrefix + name["Map ".Length..].Replace("-", ""), area.Bounds);
    }

    static void ApplyEnhanced(MaterialPropertyBlock overrides, bool tropical)
    {
        overrides.SetColor("_DeepWaterColor", tropical ? new Color(0.01f, 0.135f, 0.145f) : new Color(0.012f, 0.095f, 0.15f));
        overrides.SetColor("_MainColor", tropical ? new Color(0.035f, 0.38f, 0.36f) : new Color(0.035f, 0.28f, 0.36f));
        overrides.SetFloat("_NormalStrength", 0.72f);
        overrides.SetFloat("_NormalTiling", 0.52f);
    }

    static void ApplyShore(MaterialPropertyBlock overrides, string shoreName, Engine.Mathematics.Bounds area)
    {
        if (WaterTextures.Get(shoreName) is not { } shore) return;
        var (c, e) = (area.Center, area.Extents);
        overrides.SetTexture("_ShoreDistance", shore);
        // Minimum corner, then one over the full size: centre 0 and extents 50 give (-50, -50,
        // 0.01, 0.01).
        overrides.SetVector("_ShoreBounds", new(c.X - e.X, c.Z - e.Z, 1 / (2 * e.X), 1 / (2 * e.Z)));
        overrides.SetFloat("_ShoreEnabled", 1);
    }
}
