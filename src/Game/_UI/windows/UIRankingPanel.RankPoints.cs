/*
 * Fills the rank-points page from the own captain's tier, score and family. ShowRankPointInfo
 * redraws the labels and icons on each call, while the two threshold labels are filled by
 * OnCompetitorInfoReceived when the answer arrives. AskForThresholds remembers the tier and family
 * it last asked about, which keeps the repeated redraws from sending repeated requests. The tiers
 * above and below come from the scene's rank list, with fixed texts at either end of the ladder.
 */
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using Zav.Game.Social;

namespace Zav.Game.UI;

// The rank-points page: the own tier among the family with the tiers around it, the own points,
// the family, and the two thresholds the server computes, asked once per tier and family.
public sealed partial class UIRankingPanel
{
    public const string RankFormatKey = "ui_rank_rank_format";
    public const string CurrentPointsKey = "ui_rank_current_points";
    public const string PointsKey = "ui_rank_points";
    public const string NoFamilyKey = "ui_rank_no_family";
    public const string MaxRankTitleKey = "ui_rank_max_rank_title";
    public const string MaxRankNameKey = "ui_rank_max_rank_name";
    public const string MinRankTitleKey = "ui_rank_min_rank_title";
    public const string MinRankNameKey = "ui_rank_min_rank_name";
    public const string UnknownRankKey = "ui_rank_unknown";
    public const string NoThreshold = "---";
    public const string Tier19Fallback = "Rank 19";

    public SceneObject? rankPointPanel;
    public TextLabel? currentRankText;
    public TextLabel? currentRankNameText;
    public Image? currentRankIcon;
    public TextLabel? currentPointsText;
    public TextLabel? nextRankText;
    public TextLabel? nextRankNameText;
    public Image? nextRankIcon;
    public TextLabel? nextRankPointsText;
    public TextLabel? previousRankText;
    public TextLabel? previousRankNameText;
    public Image? previousRankIcon;
    public TextLabel? previousRankPointsText;
    public Image? familyIcon;
    public TextLabel? familyNameText;

    /// <summary>
    /// These three describe the last request. Clearing the flag makes the next redraw ask again;
    /// the -1 values match no tier, since tiers start at 1.
    /// </summary>
    public bool competitorInfoRequested;
    public int requestedCompetitorRank = -1;
    public int requestedCompetitorFamily = -1;

    /// <summary>Draws the page from the own captain's tier and family; redone every frame while it shows.</summary>
    public void ShowRankPointInfo()
    {
        // Nothing is drawn until both the own captain and a scene with a rank list exist; a later
        // call picks them up.
        if (OwnRanked() is not { } ranked || Ranked.Find() is not { rankDataList: { } tiers } scene) return;
        // The family arrives with the captain, after the page was first chosen.
        SetTitle(UpdateFamilyCategoryTitle(LocalizationManager.Get(TitleRankPointsKey)));
        // A rank of 0 or less is shown and requested as tier 1, which also lets ShowTierBelow test
        // for exactly 1.
        var tier = Math.Max(1, ranked.rankNumber);
        if (Tier(tiers, tier) is { } own)
        {
            Set(currentRankText, RankText(own.rankNumber));
            Set(currentRankNameText, own.rankName);
            ShowIcon(currentRankIcon, own);
        }
        Set(currentPointsText, LocalizationManager.Get(CurrentPointsKey, ranked.CalculateScore()));
        ShowFamily(scene, ranked.familyNumber);
        AskForThresholds(tier, ranked.familyNumber);
        ShowTierAbove(tiers, tier);
        ShowTierBelow(tiers, tier);
    }

    /// <summary>
    /// Writes the labels directly. Redraws leave these texts alone unless the tier or family
    /// changes, or the tier is at an end of the ladder, where ShowEnd puts the dashes back.
    /// </summary>
    public void OnCompetitorInfoReceived(RankingInfo next, RankingInfo previous)
    {
        Set(nextRankPointsText, Threshold(next));
        Set(previousRankPointsText, Threshold(previous));
    }

    /// <summary>
    /// An empty player name means there is no captain to measure against, so dashes appear instead
    /// of a score.
    /// </summary>
    static string Threshold(RankingInfo competitor) =>
        string.IsNullOrEmpty(competitor.playerName) ? NoThreshold : LocalizationManager.Get(PointsKey, competitor.score);

    // A request the 0.5-s spacing drops still counts as asked: the thresholds wait for the next reset.
    void AskForThresholds(int tier, int family)
    {
        // Asks again only when something changed: going from tier 5 to 6 in the same family sends
        // one request, and later redraws at tier 6 send none.
        if (rankingRequest == null || (competitorInfoRequested && tier == requestedCompetitorRank && family == requestedCompetitorFamily)) return;
        requestedCompetitorRank = tier;
        requestedCompetitorFamily = family;
        // Dashes replace the former tier's thresholds, which would be wrong beside the new tier
        // while the answer is awaited.
        Set(nextRankPointsText, NoThreshold);
        Set(previousRankPointsText, NoThreshold);
        rankingRequest.RequestCompetitorInfo(tier, family);
        competitorInfoRequested = true;
    }

    /// <summary>
    /// Three cases: a number below 1 means no family, a known number shows its icon and name, and
    /// an unknown one such as 7 shows a placeholder text built with "#7" and no icon.
    /// </summary>
    void ShowFamily(Ranked scene, int familyNumber)
    {
        if (familyIcon == null || familyNameText == null) return;
        if (familyNumber < 1)
        {
            familyIcon.Enabled = false;
            familyNameText.Text = LocalizationManager.Get(NoFamilyKey);
            return;
        }
        if (scene.FindFamily(familyNumber) is { } family)
        {
            ShowIcon(familyIcon, family.icon);
            familyNameText.Text = family.familyName;
            return;
        }
        familyIcon.Enabled = false;
        familyNameText.Text = LocalizationManager.Get(FamilyPlaceholderKey, "#" + familyNumber);
    }

    void ShowTierAbove(List<RankData> tiers, int tier)
    {
        // At or past the top there is no higher tier, so the fixed maximum texts are shown and no
        // threshold.
        if (tier >= RankingSnapshot.TopRank)
        {
            ShowEnd(nextRankText, nextRankNameText, nextRankIcon, nextRankPointsText, MaxRankTitleKey, MaxRankNameKey);
            return;
        }
        ShowNeighbour(nextRankText, nextRankNameText, nextRankIcon, Tier(tiers, tier + 1), tier + 1, LocalizationManager.Get(UnknownRankKey));
    }

    void ShowTierBelow(List<RankData> tiers, int tier)
    {
        if (tier == 1)
        {
            ShowEnd(previousRankText, previousRankNameText, previousRankIcon, previousRankPointsText, MinRankTitleKey, MinRankNameKey);
            return;
        }
        // A tier past the top is treated as the top itself, so its neighbour is TopRank - 1 and
        // not tier - 1. Otherwise tier 5 gives 4.
        var below = tier >= RankingSnapshot.TopRank ? RankingSnapshot.TopRank - 1 : tier - 1;
        var fallback = tier >= RankingSnapshot.TopRank ? Tier19Fallback : LocalizationManager.Get(UnknownRankKey);
        ShowNeighbour(previousRankText, previousRankNameText, previousRankIcon, Tier(tiers, below), below, fallback);
    }

    static void ShowEnd(TextLabel? rank, TextLabel? name, Image? icon, TextLabel? threshold, string titleKey, string nameKey)
    {
        Set(rank, LocalizationManager.Get(titleKey));
        Set(name, LocalizationManager.Get(nameKey));
        if (icon != null) icon.Enabled = false;
        Set(threshold, NoThreshold);
    }

    /// <summary>
    /// The number comes from the caller, not the asset, so the rank line is right even when the
    /// list has no entry for that tier; only the name then uses the fallback.
    /// </summary>
    static void ShowNeighbour(TextLabel? rank, TextLabel? name, Image? icon, RankData? asset, int number, string fallbackName)
    {
        Set(rank, RankText(number));
        Set(name, string.IsNullOrEmpty(asset?.rankName) ? fallbackName : asset.rankName);
        if (asset != null) ShowIcon(icon, asset);
    }

    /// <summary>
    /// Looks up by rankNumber, not by list position, so order and gaps don't matter. Null entries
    /// are skipped, the first of any duplicates wins, and no match gives null.
    /// </summary>
    static RankData? Tier(List<RankData> tiers, int number) => tiers.FirstOrDefault(t => t != null && t.rankNumber == number);

    static string RankText(int number) => LocalizationManager.Get(RankFormatKey, number);

    static void ShowIcon(Image? image, RankData tier) => ShowIcon(image, tier.icon);

    static void ShowIcon(Image? image, string path)
    {
        if (image == null) return;
        var sprite = UiArt.Find(path);
        image.Sprite = sprite;
        // Without a sprite the image is switched off rather than drawn blank; with one it comes
        // back on, even if ShowEnd had hidden it.
        image.Enabled = sprite != null;
    }

    static void Set(TextLabel? label, string text)
    {
        if (label != null) label.Text = text;
    }
}
