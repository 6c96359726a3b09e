using System.Collections;
using Zav.Engine.Routines;
using Zav.Game.Model;
using Zav.Game.Model.Localization;

namespace Zav.Game.Social;

// The login's preload: every list asked one after the other, so the ranking window opens without
// waiting; the loading screen shows its status line and progress.
public sealed partial class PlayerRankingRequest
{
    public const double PreloadAnswerWaitSeconds = 5;
    public const double PreloadPauseSeconds = 0.5;
    public const double PreloadFinishSeconds = 0.8;

    static readonly RankingCategory[] PreloadOrder =
        [RankingCategory.RankPoint, RankingCategory.GlobalExp, RankingCategory.GlobalShipPoint, RankingCategory.FamilyExp, RankingCategory.FamilyShipPoint];

    /// <summary>Categories the running (or last) preload cached, and how many it plans: 5, or 3 without a family.</summary>
    public int PreloadCompletedCategories { get; private set; }
    public int PreloadTotalCategories { get; private set; }
    /// <summary>The preload's localized status line.</summary>
    public string? PreloadStatusText { get; private set; }
    public bool isPreloading { get; private set; }

    /// <summary>The local captain's full preload the first time after a reset, else a quick pass over the lists.</summary>
    public void RequestAllRankingData()
    {
        if (CheckLocal(nameof(RequestAllRankingData))) PreloadAllRankingData();
    }

    public void PreloadAllRankingData()
    {
        // Lists asked while the preload waits for an answer would be filed under its category.
        if (!CheckClient(nameof(PreloadAllRankingData)) || isPreloading) return;
        if (!hasPreloadedOnce)
        {
            hasPreloadedOnce = true;
            StartRoutine(Preload());
            return;
        }
        var family = OwnFamily > 0 ? OwnFamily : -1;
        foreach (var category in PreloadOrder)
            if (family > 0 || !IsFamilyCategory(category)) RequestRankingData(category, family);
    }

    static bool IsFamilyCategory(RankingCategory category) => category is RankingCategory.FamilyExp or RankingCategory.FamilyShipPoint;

    bool StillLocal => isLocalPlayer && ClientActive;

    IEnumerator Preload()
    {
        isPreloading = true;
        PreloadCompletedCategories = 0;
        var family = OwnFamily;
        PreloadTotalCategories = family > 0 ? PreloadOrder.Length : PreloadOrder.Length - 2;
        foreach (var category in PreloadOrder)
        {
            if (IsFamilyCategory(category) && family <= 0) continue;
            if (!StillLocal) break;
            PreloadStatusText = LocalizationManager.Get("msg_sync_data", LocalizationManager.Get(LabelKey(category)));
            currentRequestCategory = category;
            currentRequestFamilyFilter = IsFamilyCategory(category) ? family : -1;
            SendCommand(CmdRequestRankingData, category, currentRequestFamilyFilter);
            var waited = 0.0;
            while (StillLocal && !IsCategoryCached(category) && waited < PreloadAnswerWaitSeconds)
            {
                yield return null;
                waited += World!.Clock.UnscaledDeltaTime;
            }
            if (!StillLocal) break;
            if (IsCategoryCached(category)) PreloadCompletedCategories++;
            yield return Wait.RealSeconds(PreloadPauseSeconds);
        }
        if (StillLocal)
        {
            PreloadStatusText = LocalizationManager.Get(PreloadCompletedCategories == PreloadTotalCategories ? "msg_data_ready" : "ui_text_69d39b8160ee");
            yield return Wait.RealSeconds(PreloadFinishSeconds);
        }
        isPreloading = false;
    }

    static string LabelKey(RankingCategory category) => category switch
    {
        RankingCategory.RankPoint => "cat_ranking",
        RankingCategory.GlobalExp or RankingCategory.FamilyExp => "cat_experience",
        _ => "cat_ship_point",
    };
}
