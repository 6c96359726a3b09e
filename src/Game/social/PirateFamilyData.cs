using Zav.Engine.Content;
using Zav.Game.Model;

namespace Zav.Game.Social;

/// <summary>
/// A pirate family a captain chooses at creation: its number (what captains store and portals
/// check), name, icon and description, one asset per family under <see cref="Folder"/>.
/// </summary>
public class PirateFamilyData : Asset
{
    public const string Folder = "Quorvandell/PiratesFamily";

    public int familyNumber;
    public string familyName = "";
    /// <summary>Resource path of the family's icon; empty for none.</summary>
    public string icon = "";
    public string description = "";

    /// <summary>Every family asset of the folder, in load order.</summary>
    public static IReadOnlyList<PirateFamilyData> All =>
        GameContent.Current.OfType<PirateFamilyData>().Where(f => f.resourcePath.StartsWith(Folder + "/", StringComparison.Ordinal)).ToList();

    /// <summary>The family of that number, or none.</summary>
    public static PirateFamilyData? Find(int familyNumber) => All.FirstOrDefault(f => f.familyNumber == familyNumber);
}
