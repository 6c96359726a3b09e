using System.Globalization;

namespace Zav.Game.Social;

/// <summary>
/// The texts a write of the ranked table puts beside each tier: the tier's picture name and the
/// family's name and description. Each family is looked up once per write; a family without an
/// asset (or a scene without <see cref="Ranked"/>) is "Family N" with an empty description.
/// </summary>
public sealed class RankedRowTexts
{
    readonly Ranked? scene;
    readonly Dictionary<int, (string name, string? description)> families = new();
    readonly Dictionary<int, string> iconNames = new();

    public RankedRowTexts(Ranked? scene, IReadOnlyList<RankData> tiers)
    {
        this.scene = scene;
        foreach (var tier in tiers) iconNames.TryAdd(tier.rankNumber, tier.IconName);
    }

    /// <summary>The picture name of the first tier asset of that number; empty without one.</summary>
    public string IconName(int rankNumber) => iconNames.GetValueOrDefault(rankNumber, "");

    /// <summary>The name a family without an asset goes by: "Family N".</summary>
    public static string FallbackFamilyName(int familyNumber) => "Family " + familyNumber.ToString(CultureInfo.InvariantCulture);

    public (string name, string? description) Family(int familyNumber)
    {
        if (families.TryGetValue(familyNumber, out var texts)) return texts;
        var asset = scene?.FindFamily(familyNumber);
        texts = asset == null ? (FallbackFamilyName(familyNumber), "") : (asset.familyName, asset.description);
        families[familyNumber] = texts;
        return texts;
    }
}
