/*
 * Writes the 3D sea into the overrides of each ocean renderer, in layers where a later write
 * replaces an earlier one. Apply starts from the material's own values, adds a style, then the
 * map's look, and last lets SubmergedSeabed set the backdrop. FlatWaterAppearance also calls
 * ApplyLavaMap, with use3D false, so the map looks serve both modes. The stored version preference
 * decides between the two 3D variants and is read afresh on each use.
 */
using Zav.Engine.Core;
using Zav.Engine.Prefs;
using Zav.Engine.Rendering;
using Zav.Game.Model.Settings;

namespace Zav.Game.SkillEffects;

/// <summary>
/// The 3D ocean look: which of "3D 1" and the enhanced "3D 2" is chosen, the sea styles, and the
/// lava look of "Map 4-4", written into each water renderer's own overrides.
/// </summary>
public static class NavalWaterAppearance
{
    public const string VersionPreference = "NavalWaterVersion";
    public static readonly string[] Names = ["KLASİK", "TROPİK", "BERRAK", "GÜNEŞLİ", "DERİN"];

    /// <summary>
    /// Names for the columns of styleValues; both must keep the same order and length, as
    /// ApplyStyle pairs them by index.
    /// </summary>
    static readonly string[] styleFloats = ["_SeabedStrength", "_CausticStrength", "_SunStrength", "_NormalTiling", "_NormalStrength", "_Specular"];

    // Columns: styles 1, 2, 3, and 4 and above.
    static readonly Color[] deepColours = [new(0.015f, 0.2f, 0.24f), new(0.015f, 0.08f, 0.23f), new(0.018f, 0.13f, 0.25f), new(0.008f, 0.035f, 0.1f)];
    static readonly Color[] mainColours = [new(0.06f, 0.55f, 0.52f), new(0.025f, 0.34f, 0.48f), new(0.04f, 0.39f, 0.46f), new(0.02f, 0.17f, 0.3f)];
    /// <summary>
    /// One row per style, matching the entries of the two colour arrays. The second value of the
    /// first row, 0.32, is style 1's _CausticStrength.
    /// </summary>
    static readonly float[][] styleValues =
    [
        [0.55f, 0.32f, 0.13f, 0.44f, 0.85f, 0.18f],
        [0.3f, 0.42f, 0.08f, 0.56f, 0.85f, 0.22f],
        [0.38f, 0.3f, 0.45f, 0.48f, 0.85f, 0.32f],
        [0.12f, 0.22f, 0.06f, 0.6f, 0.85f, 0.18f],
    ];

    static readonly string[] ownFloats = ["_NormalTiling", "_NormalStrength", "_WaveSpeed", "_Specular", "_Gloss"];
    static readonly string[] ownColours = ["_DeepWaterColor", "_MainColor", "_SpecularColor"];

    /// <summary>
    /// With nothing stored the default 2 applies, and any value but 1 counts as enhanced.
    /// </summary>
    public static bool Enhanced => Prefs.GetInt(VersionPreference, 2) != 1;
    /// <summary>
    /// Uses the same numbering as Select, so passing Selected back to Select keeps the current
    /// version.
    /// </summary>
    public static int Selected => Enhanced ? 3 : 2;
    public static string SelectedName => Enhanced ? "3D 2" : "3D 1";

    /// <summary>The settings window passes the water setting value minus 1: 3 ("3D 2") stores 2, anything else 1.</summary>
    public static void Select(int index)
    {
        Prefs.SetInt(VersionPreference, index == 3 ? 2 : 1);
        Prefs.Save();
    }

    public static int StyleFor(Renderer renderer) => IsTropical(renderer) ? 1 : 2;
    public static bool IsTropical(Renderer renderer) => WaterMapLocator.IsTropical(renderer);
    public static bool IsLavaMap(Renderer renderer) => WaterMapLocator.IsLavaMap(renderer);

    public static void Apply(SceneObject? water)
    {
        if (water == null || ClientSettings.IsHeadless) return;
        // Inactive children are included, so water that is switched on later already has its look.
        foreach (var renderer in water.GetComponentsInChildren<Renderer>(includeInactive: true)) Apply(renderer, StyleFor(renderer));
    }

    public static void Apply(Renderer renderer, int style)
    {
        if (ClientSettings.IsHeadless || !OceanSurface.Uses(renderer)) return;
        var overrides = OceanSurface.Overrides(renderer);
        overrides.SetFloat("_LegacySea", Enhanced ? 0 : 1);
        // Undoes the 1 that FlatWaterAppearance.ApplyOcean writes when flat water is chosen.
        overrides.SetFloat("_FlatTextureEnabled", 0);
        // Puts the material's values back over what an earlier style or map look wrote, so style 0
        // on a map without a look shows the material itself. Light strengths are not among the
        // copied names, hence the separate reset after it.
        CopyOwnValues(renderer.Material!, overrides);
        SetQuietLight(overrides);
        // Style 1 reads column 0, style 2 column 1, and 4 or more column 3; zero or less skips the
        // style.
        if (style > 0) ApplyStyle(overrides, Math.Min(style, deepColours.Length) - 1);
        // Runs after the style so that a map's own colours and normals win. A map look that goes
        // through WriteSurface also sets the style's seabed, caustic and sun strengths back to 0.
        ApplyLavaMap(renderer, overrides, true);
        SubmergedSeabed.ConfigureBackdrop(renderer, overrides);
    }

    static void CopyOwnValues(Material material, MaterialPropertyBlock overrides)
    {
        // A property the material lacks is skipped and keeps whatever the overrides already hold.
        foreach (var name in ownFloats)
            if (material.TryGetFloat(name, out var value)) overrides.SetFloat(name, value);
        foreach (var name in ownColours)
            if (material.TryGetColor(name, out var colour)) overrides.SetColor(name, colour);
    }

    /// <summary>No seabed, caustic or sun light.</summary>
    internal static void SetQuietLight(MaterialPropertyBlock overrides)
    {
        overrides.SetFloat("_SeabedStrength", 0);
        overrides.SetFloat("_CausticStrength", 0);
        overrides.SetFloat("_SunStrength", 0);
    }

    static void ApplyStyle(MaterialPropertyBlock overrides, int column)
    {
        overrides.SetColor("_DeepWaterColor", deepColours[column]);
        overrides.SetColor("_MainColor", mainColours[column]);
        for (var i = 0; i < styleFloats.Length; i++) overrides.SetFloat(styleFloats[i], styleValues[column][i]);
    }

    /// <summary>The lava look on "Map 4-4", else the per-map look.</summary>
    public static void ApplyLavaMap(Renderer renderer, MaterialPropertyBlock overrides, bool use3D)
    {
        // Both are cleared before any return, so a renderer whose map has no look, or whose
        // textures are missing, shows no map texture or shore from an earlier pass.
        overrides.SetFloat("_MapTextureStrength", 0);
        overrides.SetFloat("_ShoreEnabled", 0);
        if (ClientSettings.IsHeadless) return;
        if (!IsLavaMap(renderer))
        {
            InnerBlueWaterAppearance.Apply(renderer, overrides, use3D);
            return;
        }
        overrides.SetColor("_ShoreFoamColor", new Color(0.32f, 0.34f, 0.23f));
        // Without the lava texture only the foam colour changes, and the shore stays off even if
        // its own texture exists.
        if (WaterTextures.Get(WaterTextures.Lava) is not { } lava) return;
        if (WaterTextures.Get(WaterTextures.LavaShore) is { } shore)
        {
            var square = ShoreDistanceFields.LavaSquare;
            overrides.SetTexture("_ShoreDistance", shore);
            // Same layout as InnerBlueWaterAppearance.ApplyShore: a corner, then one over the
            // size, so a side of 200 gives 0.005 twice.
            overrides.SetVector("_ShoreBounds", new(square.X, square.Z, 1 / square.Side, 1 / square.Side));
            overrides.SetFloat("_ShoreEnabled", 1);
        }
        // Water that is not under a TerrainWaterController is darkened to 0.68, the same factor
        // the other maps use for their outside area.
        var tint = renderer.GetComponentInParent<TerrainWaterController>(includeInactive: true) == null ? 0.68f : 1f;
        WriteMapTexture(overrides, lava, 1 / 22f, tint, use3D, 0.28f);
        overrides.SetColor("_DeepWaterColor", new Color(0.025f, 0.034f, 0.012f));
        overrides.SetColor("_MainColor", new Color(0.13f, 0.16f, 0.055f));
        overrides.SetColor("_SpecularColor", new Color(0.4f, 0.43f, 0.26f));
        WriteSurface(overrides, specular: 0.28f, normalStrength: 1.15f, normalTiling: 0.3f, waveSpeed: 0.075f);
    }

    /// <summary>A map's own water texture: flat in flat mode, blended into the 3D sea otherwise.</summary>
    internal static void WriteMapTexture(MaterialPropertyBlock overrides, Texture texture, float scale, float tint, bool use3D, float strength3D)
    {
        overrides.SetTexture("_FlatTexture", texture);
        overrides.SetFloat("_FlatTextureScale", scale);
        overrides.SetColor("_FlatTextureTint", new Color(tint, tint, tint, 1));
        // Just one of the two ways is on: flat mode enables the flat texture and zeroes the map
        // strength, 3D does the reverse. In flat mode these writes replace the sparkling texture,
        // tint and motion that ApplyOcean set just before.
        overrides.SetFloat("_FlatTextureEnabled", use3D ? 0 : 1);
        overrides.SetFloat("_FlatMotion", 0.35f);
        overrides.SetFloat("_FlatSparkle", 0);
        overrides.SetFloat("_FlatAnimationOffset", 0);
        overrides.SetFloat("_MapTextureStrength", use3D ? strength3D : 0);
    }

    internal static void WriteSurface(MaterialPropertyBlock overrides, float specular, float normalStrength, float normalTiling, float waveSpeed)
    {
        overrides.SetFloat("_Specular", specular);
        overrides.SetFloat("_NormalStrength", normalStrength);
        overrides.SetFloat("_NormalTiling", normalTiling);
        overrides.SetFloat("_WaveSpeed", waveSpeed);
        overrides.SetFloat("_Gloss", 0.6f);
        // A map look brings no seabed, caustic or sun light, so strengths left by ApplyStyle are
        // cleared here.
        SetQuietLight(overrides);
    }
}
