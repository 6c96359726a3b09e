using Zav.Engine.Core;
using Zav.Engine.Logging;

namespace Zav.Game.Social;

/// <summary>
/// The scene's tier and family assets, for the ranked table, the player's rank state and the
/// ranking windows. The scene assigns the tiers; the families are loaded when the component
/// starts. Users find the first one in the loaded scene when they need it and cope with none.
/// </summary>
public sealed class Ranked : Behaviour
{
    public List<RankData> rankDataList = new();
    public List<PirateFamilyData> pirateFamilyDataList = new();

    /// <summary>The first component in the current world's scene, or none.</summary>
    public static Ranked? Find() => World.CurrentOrNull?.Scene.FindObjectOfType<Ranked>();

    protected override void Start() => LoadPirateFamilies();

    /// <summary>Replaces the family list with the shipped family assets by number; keeps it when none are shipped.</summary>
    public void LoadPirateFamilies()
    {
        var families = PirateFamilyData.All.OrderBy(f => f.familyNumber).ToList();
        if (families.Count == 0)
        {
            Log.Warning("[Ranked] Resources klasöründen PirateFamily asset'leri bulunamadı!");
            return;
        }
        pirateFamilyDataList = families;
    }

    /// <summary>The first family asset of that number, or none.</summary>
    public PirateFamilyData? FindFamily(int familyNumber) => pirateFamilyDataList?.FirstOrDefault(f => f != null && f.familyNumber == familyNumber);
}
