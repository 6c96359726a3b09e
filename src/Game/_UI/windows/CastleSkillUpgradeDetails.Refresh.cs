/*
 * Redraws the upgrade panel from the selected card combined with the state of the latest attempt.
 * RefreshFor reads the result, unknownResult, attemptedLevel and resultStarted fields, which the
 * attempt methods set before they call it, and passes the pending flag and outcome to helpers that
 * choose texts, colours and the forge's state. A pending request takes precedence over an earlier
 * answer in the texts, and the card's own values show when neither applies. The effects table is
 * handled last and is left alone while a request is pending.
 */
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Model;
using Zav.Game.Model.Localization;

namespace Zav.Game.UI;

public sealed partial class CastleSkillUpgradeDetails
{
    /// <summary>Redraws the panel when the card is the one shown.</summary>
    public void RefreshFor(CastleSkillUpgradeView? card)
    {
        // Calls for another card or a hidden panel do nothing, so callers need not check first.
        if (card == null || card != current || !SceneObject.ActiveInHierarchy) return;
        // A card without an owner counts as not pending, which is also why Owner can be
        // dereferenced below once pending is true.
        var pending = card.Owner?.UpgradePending == true;
        var outcome = result?.outcome;
        SetText(title, card.Title);
        SetText(status, StatusText(card, pending, outcome));
        if (status != null) status.Color = StatusColour(card, pending, outcome);
        SetText(currency, card.Currency);
        SetText(nextLevel, card.NextLevel);
        SetText(requirement, card.Requirement);
        SetText(description, card.Description);
        SetText(levelText, LevelLine(card, pending, outcome));
        var sprite = ItemIcons.OfPicture(card.Definition?.image);
        if (icon != null) icon.Sprite = sprite;
        ShowAction(card, pending);
        SetText(currentHeading, LocalizationManager.Get("ui_castle_current"));
        SetText(nextHeading, LocalizationManager.Get("ui_castle_next"));
        // Must come before the forge is used, since the next call relies on it being present.
        EnsurePresentation();
        // Elapsed time is 0 unless a request is pending, and the result's age and spent amount are
        // 0 without a result.
        forge!.Display(sprite, card.Complete, pending ? card.Owner!.UpgradeElapsed : 0, ForgeState(pending, outcome),
            result == null ? 0 : (float)(Now - resultStarted), result?.spent ?? 0);
        // The old rows stay while the answer is awaited; the first refresh after it picks up a new
        // table.
        if (!pending) RebuildRows(card);
    }

    static void SetText(TextLabel? label, string text)
    {
        if (label != null) label.Text = text;
    }

    /// <summary>
    /// Order of precedence: pending, unknown notice, outcome, card. A null outcome, meaning no
    /// answer yet, falls through to the card's own status.
    /// </summary>
    string StatusText(CastleSkillUpgradeView card, bool pending, CastleUpgradeOutcome? outcome)
    {
        if (pending) return LocalizationManager.Get("ui_castle_upgrade_pending");
        if (unknownResult) return LocalizationManager.Get("ui_castle_chance_unknown");
        return outcome switch
        {
            CastleUpgradeOutcome.Failed => LocalizationManager.Get("ui_castle_chance_retained", result!.Value.toLevel),
            CastleUpgradeOutcome.Success => LocalizationManager.Get("ui_castle_upgrade_success"),
            CastleUpgradeOutcome.Busy => LocalizationManager.Get("ui_castle_chance_busy"),
            CastleUpgradeOutcome.Rejected => LocalizationManager.Get("ui_castle_chance_rejected"),
            _ => card.Status,
        };
    }

    /// <summary>
    /// Pending suppresses the success colour but not the warm one; BeginAttempt clears both the
    /// result and the unknown notice when a new charge starts.
    /// </summary>
    Color StatusColour(CastleSkillUpgradeView card, bool pending, CastleUpgradeOutcome? outcome)
    {
        if (outcome == CastleUpgradeOutcome.Success && !pending) return SuccessStatus;
        if (outcome == CastleUpgradeOutcome.Failed || unknownResult) return WarmStatus;
        return card.StatusColor;
    }

    /// <summary>
    /// While pending, the level comes from the one stored by BeginAttempt, not from the card. After
    /// a success, both ends of the step are shown, for example from 3 to 4.
    /// </summary>
    string LevelLine(CastleSkillUpgradeView card, bool pending, CastleUpgradeOutcome? outcome)
    {
        if (pending) return LocalizationManager.Get("ui_castle_level", attemptedLevel, card.Definition?.maxLevel ?? 0);
        if (outcome == CastleUpgradeOutcome.Success) return LocalizationManager.Get("ui_castle_level_transition", result!.Value.fromLevel, result.Value.toLevel);
        return card.LevelText;
    }

    void ShowAction(CastleSkillUpgradeView card, bool pending)
    {
        SetText(actionLabel, pending ? LocalizationManager.Get("ui_castle_upgrade_wait")
            : card.Complete ? LocalizationManager.Get("ui_castle_upgrade_max") : card.ActionText);
        if (action != null)
        {
            // The button is hidden as well as disabled unless the card is ready and nothing is
            // pending. The colours below look at the card alone, so they keep their ready look
            // during a request.
            var usable = !pending && card.Ready;
            action.SceneObject.SetActive(usable);
            action.Interactable = usable;
        }
        if (actionFill != null) actionFill.Color = card.Ready ? ReadyFill : IdleFill;
        if (statusBackground != null) statusBackground.Color = card.Ready ? ReadyBand : card.Complete ? CompleteBand : LockedBand;
    }

    /// <summary>
    /// Busy, rejected and unknown answers have no forge state of their own and show as idle.
    /// </summary>
    static int ForgeState(bool pending, CastleUpgradeOutcome? outcome) =>
        pending ? CastleUpgradeForge.Charging
        : outcome == CastleUpgradeOutcome.Success ? CastleUpgradeForge.Succeeded
        : outcome == CastleUpgradeOutcome.Failed ? CastleUpgradeForge.Failed
        : CastleUpgradeForge.Idle;

    /// <summary>The rows follow the card's table only when the card made a new one.</summary>
    void RebuildRows(CastleSkillUpgradeView card)
    {
        // Compares the list object, not its contents: a table edited in place would not be
        // redrawn. If the content or template is missing, displayedStats is left unchanged, so a
        // later refresh tries again.
        if (ReferenceEquals(displayedStats, card.Stats) || comparisonContent == null || comparisonRowTemplate == null) return;
        displayedStats = card.Stats;
        for (var i = 0; i < card.Stats.Count; i++)
        {
            // Rows are reused and added one at a time when the table outgrows them. With 3 rows
            // and 5 stats, indexes 3 and 4 each create one.
            if (i == rows.Count)
            {
                var made = EngineObject.Instantiate(comparisonRowTemplate, comparisonContent);
                made.Name = "EffectRow" + i;
                rows.Add(made);
            }
            FillRow(rows[i], card.Stats[i]);
        }
        // Surplus rows are hidden, not destroyed, so a longer table can use them again.
        for (var i = card.Stats.Count; i < rows.Count; i++) rows[i].SetActive(false);
        forge?.Layout();
    }

    /// <summary>
    /// Finds the cells by child name, so the template must keep "Name", "Current" and "Next"; a
    /// cell that is not found is skipped.
    /// </summary>
    static void FillRow(SceneObject row, CastleSkillStat stat)
    {
        // A reused row may have been hidden by a shorter table.
        row.SetActive(true);
        SetText(row.Transform.Find("Name")?.SceneObject.GetComponent<TextLabel>(), stat.label);
        SetText(row.Transform.Find("Current")?.SceneObject.GetComponent<TextLabel>(), stat.current);
        if (row.Transform.Find("Next")?.SceneObject.GetComponent<TextLabel>() is { } next)
        {
            next.Text = stat.next;
            next.Color = stat.changed ? ChangedNext : SameNext;
        }
    }
}
