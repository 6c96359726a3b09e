using Zav.Game.Model;
using Zav.Game.Skills;

namespace Zav.Game.UI;

public sealed partial class CastleSkillUpgradeDetails
{
    bool ShowsNow(CastleSkillUpgradeView? card) => IsSelected(card) && SceneObject.ActiveInHierarchy;

    /// <summary>A request went out for the card at that level: the charge begins.</summary>
    public void BeginAttempt(CastleSkillUpgradeView? card, int level)
    {
        EnsurePresentation();
        feedbackUntil = 0;
        attemptedLevel = level;
        result = null;
        unknownResult = false;
        if (ShowsNow(card)) forge!.PlayCharge();
    }

    /// <summary>The window reveals the answer; answers for a card no longer shown are dropped.</summary>
    public void ShowAttemptResult(CastleSkillUpgradeView? card, CastleUpgradeResult answer)
    {
        if (!ShowsNow(card)) return;
        EnsurePresentation();
        unknownResult = false;
        result = answer;
        resultStarted = Now;
        if (answer.Attempted) forge!.PlayResult(answer.outcome == CastleUpgradeOutcome.Success);
        else forge!.StopCharge();
        RefreshFor(card!);
    }

    /// <summary>The request timed out: the unknown notice shows for a while, then the card's own status.</summary>
    public void ShowUnknownResult(CastleSkillUpgradeView? card)
    {
        if (!ShowsNow(card)) return;
        EnsurePresentation();
        unknownResult = true;
        result = null;
        feedbackUntil = Now + UnknownNoticeSeconds;
        forge!.StopCharge();
        RefreshFor(card!);
    }
}
