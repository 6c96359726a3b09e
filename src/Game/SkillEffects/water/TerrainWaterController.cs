using Zav.Engine.Core;
using Zav.Engine.Prefs;
using Zav.Engine.Rendering;
using Zav.Game.Model.Settings;
using Zav.Game.UI;

namespace Zav.Game.SkillEffects;

/// <summary>
/// On a map's terrain object: switches the map between the 3D ocean on its water surface and
/// flat water (the flat look on that surface, or painted into the terrain when the surface has
/// no ocean shader), following the stored water mode and every change of it.
/// </summary>
public sealed partial class TerrainWaterController : Behaviour
{
    public SceneObject? water3DObject;
    public bool autoFindWaterChild = true;
    public Material? terrain2DMaterial;
    public Material? terrain3DMaterial;
    public Terrain? cachedTerrain;

    static readonly string[] waterChildNames = ["water", "nvjob", "ocean", "deniz"];

    /// <summary>The stored mode: any value but 0 is 3D, the same rule the settings record loads by.</summary>
    public static bool Is3DWaterPreferred => Prefs.GetInt(ClientSettings.WaterQuality3DKey, 1) != 0;

    protected override void Awake()
    {
        cachedTerrain = GetComponent<Terrain>();
        if (water3DObject == null && autoFindWaterChild) FindWaterChild();
        ApplySetting(Is3DWaterPreferred);
    }

    protected override void OnEnable()
    {
        if (ClientSettings.IsHeadless) return;
        KeyListPanel.onWaterQualityChanged += ApplySetting;
        RenderPipeline.Of(World!).BeforeEachCamera += PrepareWaterCamera;
        ApplySetting(Is3DWaterPreferred);
    }

    protected override void OnDisable()
    {
        KeyListPanel.onWaterQualityChanged -= ApplySetting;
        RenderPipeline.Of(World!).BeforeEachCamera -= PrepareWaterCamera;
    }

    public void FindWaterChild()
    {
        foreach (var child in Transform.Children)
        {
            var name = child.SceneObject.Name.ToLowerInvariant();
            if (!waterChildNames.Any(name.Contains)) continue;
            water3DObject = child.SceneObject;
            return;
        }
    }

    public void ApplySetting(bool enable3D)
    {
        if (ClientSettings.IsHeadless) return;
        if (water3DObject == null && autoFindWaterChild) FindWaterChild();
        var flatSurface = !enable3D && FlatWaterAppearance.ApplySurface(water3DObject);
        var shown = enable3D || flatSurface;
        if (water3DObject != null)
        {
            if (enable3D) NavalWaterAppearance.Apply(water3DObject);
            water3DObject.SetActive(shown);
            SubmergedSeabed.Apply(water3DObject, enable3D);
            if (enable3D && Camera.Main is { } main) PrepareWaterCamera(main);
        }
        var terrain = cachedTerrain ??= GetComponent<Terrain>();
        if (terrain == null) return;
        terrain.DrawGround = !shown;
        FlatWaterAppearance.Apply(terrain, enable3D || flatSurface);
        var material = enable3D ? terrain3DMaterial : terrain2DMaterial;
        if (material != null) terrain.Material = material;
    }

    /// <summary>The ocean's shore needs the scene depth only while the 3D sea is shown.</summary>
    public void PrepareWaterCamera(Camera camera)
    {
        if (Is3DWaterPreferred && water3DObject != null && water3DObject.ActiveInHierarchy) camera.DepthTextureRequested = true;
    }
}
