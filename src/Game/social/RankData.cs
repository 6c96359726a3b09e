using Zav.Engine.Content;

namespace Zav.Game.Social;

/// <summary>
/// A rank tier of the pirate families, one asset per tier under <see cref="Folder"/>: its number
/// (1 lowest, 20 the family's ruler), name, the share of a family of 100 or more captains that
/// holds it, and its picture.
/// </summary>
public class RankData : Asset
{
    public const string Folder = "Quorvandell/RankDatas";

    public int rankNumber;
    public string rankName = "";
    /// <summary>Percent of a family's captains in this tier once the family has 100 or more.</summary>
    public float percentage;
    /// <summary>Resource path of the tier's picture; empty for none.</summary>
    public string icon = "";

    /// <summary>The picture's asset name (its file name without folder), as the ranked table stores it; empty for none.</summary>
    public string IconName => string.IsNullOrWhiteSpace(icon) ? "" : icon[(icon.LastIndexOf('/') + 1)..];
}
