/*
 * Runs the life of a portal's vortex. OnEnable builds the visuals and hooks PrepareCamera into the
 * render pipeline; LateUpdate then refreshes the surface, moves the buoy and reprints the label;
 * OnDisable unhooks and releases everything, so enabling again builds afresh. CreateVisual picks
 * the material first, then makes the quad, the minimap disc and the buoy, and the field visual
 * being set marks the build as done. ReleaseVisual clears all the fields the build filled, which
 * lets it be called more than once.
 */
using System.Numerics;
using Zav.Engine.Content;
using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Engine.Mathematics;
using Zav.Engine.Rendering;
using Zav.Game.Model;
using Zav.Game.UI;
using Zav.Game.Worlds.Mapping;

namespace Zav.Game.SkillEffects;

/// <summary>
/// A sea portal drawn as a turning whirlpool in its own map's water (its texture, and its colour
/// on the 3D sea), a bright disc of rings and spiral arms that only the minimap camera sees, and a
/// floating buoy whose cloth pennant names the destination. The whirlpool turns and the buoy bobs
/// only on the 3D sea; a headless world builds nothing.
/// </summary>
public sealed partial class SeaVortex : Behaviour
{
    public const string BuiltInMaterialPath = "SkillEffects/Portals/QuellmarSeaVortex";
    public const string ShaderName = "ZAV/SeaVortex";
    public const string BuoyTemplateName = "PortalBuoy/PortalBuoy";
    public const string BuoyMaterialPath = "SkillEffects/Portals/PortalBuoy";
    public const string SurfaceName = "Sea Vortex Visual";
    public const string MinimapName = "Minimap Vortex Visual";
    public const string BuoyName = "Destination Buoy";
    public const string TemplateBodyName = "Meshy Buoy Body";
    public const string FallbackBodyName = "Fallback Buoy Body";
    public const string FlagName = "Destination Flag";
    public const float BodyScale = 0.35f;
    public const float TemplateFlagHeight = 1.4175f;
    public const float FallbackFlagHeight = 1.785f;
    public const float LavaSeaScale = 1 / 22f;
    public const float SeaScale = 1 / 28f;

    public float outerRadius = 8;
    public float degreesPerSecond = 28;
    public Material? surfaceMaterial;
    public string? destinationLabelOverride;

    public SceneObject? visual;
    public Mesh? mesh;
    public Material? material;
    /// <summary>
    /// True only for a material made here from the shader. A loaded or assigned one may serve
    /// others, so ReleaseVisual leaves it alone.
    /// </summary>
    public bool ownsMaterial;
    public MeshRenderer? surfaceRenderer;
    public MaterialPropertyBlock? surfaceProperties;
    public SceneObject? minimapVisual;
    public Mesh? minimapMesh;
    public MeshRenderer? minimapRenderer;
    public Camera? minimapCamera;
    public SceneObject? buoy;
    public SceneObject? flag;
    public Mesh? buoyMesh;
    public Material? buoyMaterial;
    public float motionPhase;
    public PortalPennant? pennant;
    public string? seaTexturePath;
    public Texture? seaTexture;
    public MeshRenderer? owningWater;
    public MaterialPropertyBlock? owningWaterProperties;

    MapPortal? Portal => GetComponent<MapPortal>();

    /// <summary>The trimmed override, else the destination map's display name without "Map ", else empty.</summary>
    public string DestinationLabel =>
        !string.IsNullOrWhiteSpace(destinationLabelOverride) ? destinationLabelOverride.Trim()
        : Portal?.destinationMap is { } destination ? destination.DisplayName.Replace("Map ", "", StringComparison.Ordinal) : "";

    /// <summary>Gives the portal its vortex once (a headless world gets none).</summary>
    public static SeaVortex? AddTo(MapPortal portal)
    {
        // The pattern also turns away a portal whose world is null. A second call returns the
        // vortex already there.
        if (portal.World is not { IsHeadless: false }) return null;
        return portal.GetComponent<SeaVortex>() ?? portal.SceneObject.AddComponent<SeaVortex>();
    }

    /// <summary>The vortex portals enabled before the client's presentation was registered get theirs now.</summary>
    public static void AddToVortexPortals()
    {
        // Works on a copy, so a change to the active portals while components are added cannot
        // upset the loop.
        foreach (var portal in MapPortal.Active.ToArray())
            if (portal.portalId.StartsWith(MapPortal.VortexPortalPrefix, StringComparison.Ordinal)) AddTo(portal);
    }

    protected override void OnEnable()
    {
        if (!World!.IsHeadless) CreateVisual();
        // Hooked up even in a headless world; OnDisable removes it again, and the pair must stay
        // matched or a disabled vortex would go on being called.
        RenderPipeline.Of(World!).BeforeEachCamera += PrepareCamera;
    }

    protected override void OnDisable()
    {
        RenderPipeline.Of(World!).BeforeEachCamera -= PrepareCamera;
        ReleaseVisual();
    }

    /// <summary>
    /// Harmless after OnDisable, as the fields are null by then.
    /// </summary>
    protected override void OnDestroy() => ReleaseVisual();

    protected override void LateUpdate()
    {
        if (!World!.IsHeadless && visual == null) CreateVisual();
        var animated = TerrainWaterController.Is3DWaterPreferred;
        UpdateSurface(animated);
        if (buoy == null) return;
        // Off the 3D sea the time stays 0, so the buoy rests in the pose its motionPhase gives.
        UpdateBuoyMotion(animated ? (float)World.Clock.Time : 0);
        // Asked at every step so that a changed override or destination shows; an unchanged text
        // returns early.
        pennant?.SetLabel(DestinationLabel);
    }

    /// <summary>
    /// Does nothing if the visual exists, the world is headless or no material can be had. The
    /// order matters: the renderers and the fallback body take the picked material, and
    /// UpdateSurface needs surfaceRenderer.
    /// </summary>
    public void CreateVisual()
    {
        if (visual != null || World is not { IsHeadless: false }) return;
        if (!PickMaterial()) return;
        mesh = PortalVisualObjects.Own(BuildMesh(bright: false));
        visual = PortalVisualObjects.Child(Transform, SurfaceName, new Vector3(0, 0.28f, 0), PortalVisualObjects.VisualLayer);
        surfaceRenderer = AddRenderer(visual, mesh);
        // Looked up once for each build. Without a minimap it stays null, and PrepareCamera then
        // keeps the disc hidden.
        minimapCamera = World!.Scene.FindObjectsOfType<UIMinimap>(includeInactive: true).FirstOrDefault()?.minimapCamera;
        minimapMesh = PortalVisualObjects.Own(BuildMesh(bright: true));
        var minimapLayer = Layers.NameToLayer(MapLayerNames.TerrainMinimap);
        // A negative number means the layer has no such name here; the disc then goes on the
        // visuals' common layer.
        minimapVisual = PortalVisualObjects.Child(Transform, MinimapName, new Vector3(0, 0.32f, 0), minimapLayer >= 0 ? minimapLayer : PortalVisualObjects.VisualLayer);
        minimapRenderer = AddRenderer(minimapVisual, minimapMesh);
        // Off until PrepareCamera turns it on for the right camera.
        minimapRenderer.Enabled = false;
        CreateBuoy();
        UpdateSurface(TerrainWaterController.Is3DWaterPreferred);
    }

    /// <summary>
    /// Tries the assigned material, then the built-in one, then a new one from the shader. False
    /// means none was found, and CreateVisual then builds nothing.
    /// </summary>
    bool PickMaterial()
    {
        material = surfaceMaterial ?? Material.Load(BuiltInMaterialPath);
        ownsMaterial = false;
        if (material != null) return true;
        var shader = Shader.Find(ShaderName);
        if (shader == null)
        {
            Log.Warning($"[SeaVortex] neither the material \"{BuiltInMaterialPath}\" nor the shader \"{ShaderName}\" exists; \"{Name}\" stays without a vortex");
            return false;
        }
        material = PortalVisualObjects.Own(new Material("Sea Vortex (runtime)", shader) { Lit = false, Queue = RenderQueue.Transparent });
        ownsMaterial = true;
        return true;
    }

    /// <summary>
    /// The quad and the disc share one material; the disc's texture coordinates of 2 tell the
    /// shader which it is drawing, and UpdateSurface puts its overrides on the quad alone.
    /// </summary>
    public MeshRenderer AddRenderer(SceneObject target, Mesh targetMesh)
    {
        var renderer = target.AddComponent<MeshRenderer>();
        renderer.Mesh = targetMesh;
        renderer.Material = material;
        return renderer;
    }

    /// <summary>Before each camera draws: the minimap disc is drawn by the minimap's camera alone.</summary>
    public void PrepareCamera(Camera camera)
    {
        // Set anew for every camera, so a value meant for one does not carry over to the next.
        if (minimapRenderer != null) minimapRenderer.Enabled = minimapCamera != null && camera == minimapCamera;
    }

    /// <summary>
    /// The height moves between 0.03 and 0.13, one bob taking about 4.7 s (2π / 1.35). Pitch and
    /// roll run at other rates, so the motion does not visibly repeat with each bob. The pennant
    /// gets the same phase, which sets its cloth apart from other buoys' too.
    /// </summary>
    public void UpdateBuoyMotion(float time)
    {
        if (buoy == null) return;
        var phase = motionPhase + time;
        buoy.Transform.LocalPosition = new Vector3(0, 0.08f + 0.05f * MathF.Sin(1.35f * phase), 0);
        buoy.Transform.LocalRotation = MathUtil.Euler(3.5f * MathF.Sin(0.95f * phase), 0, 2.5f * MathF.Sin(1.12f * phase));
        pennant?.Animate(phase);
    }

    public void ReleaseVisual()
    {
        PortalVisualObjects.Release(minimapVisual);
        PortalVisualObjects.Release(minimapMesh);
        // Disposed while the reference is still held: destroying the buoy takes the flag and body
        // with it, but the pennant's meshes and ink are owned separately.
        pennant?.Dispose();
        PortalVisualObjects.Release(buoy);
        PortalVisualObjects.Release(buoyMesh);
        PortalVisualObjects.Release(visual);
        PortalVisualObjects.Release(mesh);
        if (ownsMaterial) PortalVisualObjects.Release(material);
        (visual, mesh, material, surfaceRenderer, surfaceProperties) = (null, null, null, null, null);
        (minimapVisual, minimapMesh, minimapRenderer, minimapCamera) = (null, null, null, null);
        (buoy, flag, buoyMesh, buoyMaterial, pennant) = (null, null, null, null, null);
        (seaTexturePath, seaTexture, owningWater, owningWaterProperties) = (null, null, null, null);
        ownsMaterial = false;
    }
}
