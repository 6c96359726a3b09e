using Zav.Engine.Content;
using Zav.Engine.Rendering;

namespace Zav.Game.SkillEffects;

/// <summary>
/// What the enhanced sea's seabed is made of, at "Water3D/SeabedSettings": the sand material (a
/// material resource path; required) and the fish skeleton templates buried at the ridges (may be empty).
/// </summary>
public sealed class SubmergedSeabedSettings : Asset
{
    public const string ResourcePath = "Water3D/SeabedSettings";

    public string sandMaterial = "";
    public List<ObjectTemplateReference> fishSkeletons = [];

    /// <summary>The sand material, or null when the path names none.</summary>
    public Material? SandMaterial => sandMaterial.Length == 0 ? null : Material.Load(sandMaterial);

    protected override void OnLoaded(AssetLoadContext context)
    {
        if (sandMaterial.Length == 0) context.Warning(nameof(sandMaterial), "is empty; no seabed is built");
        FishSkeletonModels.Install();
    }
}
