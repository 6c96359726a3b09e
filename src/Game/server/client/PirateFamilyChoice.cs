using Zav.Engine.Content;

namespace Zav.Game.Server.Client;

/// <summary>
/// What the creation screen shows of one pirate family: its number, name and emblem, read from the
/// family definitions in "Quorvandell/PiratesFamily" (only these members of them).
/// </summary>
public sealed class PirateFamilyChoice
{
    public const string Folder = "Quorvandell/PiratesFamily";
    public const string EmblemFolder = "NavalUI/Families/";

    public int familyNumber { get; set; }
    public string familyName { get; set; } = "";
    public string description { get; set; } = "";

    /// <summary>The emblem drawn for the family (by its name).</summary>
    public string EmblemPath => EmblemFolder + familyName;

    /// <summary>The families of the built-in content, by family number.</summary>
    public static List<PirateFamilyChoice> LoadAll() =>
        Resources.LoadAll<PirateFamilyChoice>(Folder).Where(f => f.familyNumber > 0).OrderBy(f => f.familyNumber).ToList();
}
