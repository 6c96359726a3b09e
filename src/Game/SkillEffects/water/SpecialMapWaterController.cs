/*
 * Drives four renderers from one setting: the sea, its backdrop and a minimap copy of each. Awake,
 * OnEnable, the settings event and outside callers all go through ApplySetting, which makes
 * missing copies and then hands each renderer to ApplyRenderer for the flat or 3D look.
 * PrepareCamera runs separately, before each camera, while the component is enabled. The renderer
 * and material fields must be filled before ApplySetting has any effect, so code that fills them
 * after adding the component must call it again.
 */
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Game.Model.Settings;
using Zav.Game.Model;
using Zav.Game.UI;

namespace Zav.Game.SkillEffects;

/// <summary>
/// On a special map: gives its sea surface and the darker backdrop around it the water mode,
/// keeps minimap copies of both on the minimap's layer, and asks for the scene depth while the 3D surface shows.
/// </summary>
public sealed class SpecialMapWaterController : Behaviour
{
    public const string MinimapCopyName = "Special sea minimap";
    const float BackdropShade = 0.72f;

    public Renderer? surface;
    public Renderer? backdrop;
    public Material? surface3DMaterial;
    public Material? backdrop3DMaterial;
    public MeshRenderer? minimapSurface;
    public MeshRenderer? minimapBackdrop;

    protected override void Awake() => ApplySetting(TerrainWaterController.Is3DWaterPreferred);

    protected override void OnEnable()
    {
        if (ClientSettings.IsHeadless) return;
        KeyListPanel.onWaterQualityChanged += ApplySetting;
        RenderPipeline.Of(World!).BeforeEachCamera += PrepareCamera;
        ApplySetting(TerrainWaterController.Is3DWaterPreferred);
    }

    protected override void OnDisable()
    {
        KeyListPanel.onWaterQualityChanged -= ApplySetting;
        RenderPipeline.Of(World!).BeforeEachCamera -= PrepareCamera;
    }

    public void ApplySetting(bool enable3D)
    {
        if (ClientSettings.IsHeadless) return;
        // A copy stays null while its source has no mesh or the minimap layer is missing, so a
        // later call tries again; once made, it is reused.
        minimapSurface ??= CreateMinimapCopy(surface);
        minimapBackdrop ??= CreateMinimapCopy(backdrop);
        ApplyRenderer(surface, surface3DMaterial, enable3D, false);
        ApplyRenderer(backdrop, backdrop3DMaterial, enable3D, true);
        ApplyRenderer(minimapSurface, surface3DMaterial, enable3D, false);
        ApplyRenderer(minimapBackdrop, backdrop3DMaterial, enable3D, true);
        if (enable3D && Camera.Main is { } main) PrepareCamera(main);
    }

    public void PrepareCamera(Camera camera)
    {
        // The stored mode decides here, not the argument last given to ApplySetting, and the
        // request is only ever switched on.
        if (TerrainWaterController.Is3DWaterPreferred && surface != null && surface.Enabled) camera.DepthTextureRequested = true;
    }

    /// <summary>A copy lying exactly on the source, sharing its mesh, drawn only by the minimap camera's layer.</summary>
    public static MeshRenderer? CreateMinimapCopy(Renderer? source)
    {
        var layer = Layers.NameToLayer(MapLayerNames.TerrainMinimap);
        if (layer < 0 || source is not MeshRenderer { Mesh: { } mesh }) return null;
        var copy = new SceneObject(MinimapCopyName) { Layer = layer };
        copy.Transform.SetParent(source.Transform, worldPositionStays: false);
        var renderer = copy.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        return renderer;
    }

    public static void ApplyRenderer(Renderer? renderer, Material? material, bool use3D, bool isBackdrop)
    {
        if (renderer == null || material == null) return;
        renderer.Material = material;
        if (!use3D)
        {
            // When ApplyOcean reports false, the general flat look takes over.
            if (!FlatWaterAppearance.ApplyOcean(renderer, isBackdrop ? 1.1f : 2f)) FlatWaterAppearance.Apply(renderer);
            return;
        }
        NavalWaterAppearance.Apply(renderer, NavalWaterAppearance.StyleFor(renderer));
        if (!isBackdrop) return;
        var overrides = OceanSurface.Overrides(renderer);
        // Shade multiplies the colours already in the overrides, so it has to come after the
        // style; two runs on the same colours would leave 0.72 × 0.72, about 0.52.
        TerrainWaterController.Shade(overrides, BackdropShade);
        NavalWaterAppearance.SetQuietLight(overrides);
    }
}
