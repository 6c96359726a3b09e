using Zav.Engine.Core;
using Zav.Game.Model;
using Zav.Game.Players;
using Zav.Game.Skills;

namespace Zav.Game.UI;

// One upgrade attempt at a time: the request, the answer that matches it, and its reveal once the
// charge has run and, on success, the raised level has been synchronised.
public sealed partial class UICastleSystem
{
    public const double RequestSpacingSeconds = 1.8;
    public const double RequestTimeoutSeconds = 12;
    // Real time is summed from frame steps: a sum meant to be 2.2 s may fall a hair short of it.
    const double Tolerance = 1e-6;
    public const double ChargeSeconds = 2.2;

    [NotCloned] public double nextUpgradeRequest;
    [NotCloned] public Player? pendingPlayer;
    [NotCloned] public CastleSkillUpgradeView? pendingView;
    [NotCloned] public ScriptableSkill? pendingDefinition;
    [NotCloned] public int pendingIndex = -1;
    [NotCloned] public int pendingLevel;
    [NotCloned] public double pendingUntil;
    [NotCloned] public double pendingStarted;
    [NotCloned] public uint pendingRequest;
    [NotCloned] public CastleUpgradeResult? pendingResult;

    /// <summary>A request is outstanding.</summary>
    public bool UpgradePending => pendingIndex >= 0;

    /// <summary>Real seconds since the pending request was sent, else 0.</summary>
    public float UpgradeElapsed => UpgradePending ? (float)(Now - pendingStarted) : 0;

    /// <summary>The level of the attempt, when a request is pending for that skill index.</summary>
    public bool TryGetPendingLevel(int index, out int level)
    {
        level = pendingLevel;
        return UpgradePending && index == pendingIndex;
    }

    /// <summary>Marks a request as sent for the skill at the index, at its level now.</summary>
    public void BeginPending(int index, int level)
    {
        pendingIndex = index;
        pendingLevel = level;
        pendingStarted = Now;
        pendingUntil = Now + RequestTimeoutSeconds;
        pendingResult = null;
    }

    /// <summary>The card's upgrade action: one request, or nothing when any rule says no.</summary>
    public void RequestUpgrade(CastleSkillUpgradeView? card)
    {
        var player = Player.localPlayer;
        if (player?.skills is not PlayerSkills skills || card == null || card.Owner != this) return;
        if (Now < nextUpgradeRequest || UpgradePending) return;
        if (card.SkillIndex < 0 || card.SkillIndex >= skills.skills.Count) return;
        var record = skills.skills[card.SkillIndex];
        if (record.data != card.Definition || !skills.CanUpgrade(record) || !CanRequestUpgradeNow(player)) return;
        pendingPlayer = player;
        pendingView = card;
        nextUpgradeRequest = Now + RequestSpacingSeconds;
        pendingDefinition = record.data;
        BeginPending(card.SkillIndex, record.level);
        pendingRequest = skills.NextCastleUpgradeRequest();
        skills.CastleUpgradeResolved += ReceiveUpgrade;
        upgradeDetails?.BeginAttempt(card, pendingLevel);
        skills.RequestCastleUpgrade(card.SkillIndex, pendingLevel, pendingRequest);
        nextVisualRefresh = 0;
    }

    /// <summary>Keeps the answer to the pending request; stale, foreign or repeated answers are dropped.</summary>
    public void ReceiveUpgrade(CastleUpgradeResult result)
    {
        if (!UpgradePending || pendingResult != null || pendingDefinition == null) return;
        if (result.requestId != pendingRequest || result.skillIndex != pendingIndex) return;
        if (result.skillHash != pendingDefinition.name.GetStableHashCode()) return;
        pendingResult = result;
    }

    void ObservePending(Player? player)
    {
        if (!UpgradePending || pendingPlayer == null) return;
        if (player != pendingPlayer)
        {
            ClearPending();
            return;
        }
        if (Now >= pendingUntil)
        {
            var view = pendingView;
            ClearPending();
            upgradeDetails?.ShowUnknownResult(view);
            nextVisualRefresh = 0;
            return;
        }
        if (pendingResult is not { } result || !RevealDue(player, result)) return;
        Reveal(result);
        nextVisualRefresh = 0;
    }

    bool RevealDue(Player player, CastleUpgradeResult result)
    {
        if (result.Attempted && Now - pendingStarted < ChargeSeconds - Tolerance) return false;
        if (result.outcome != CastleUpgradeOutcome.Success) return true;
        var list = ((PlayerSkills)player.skills!).skills;
        return pendingIndex < list.Count && list[pendingIndex].level >= result.toLevel;
    }

    void Reveal(CastleUpgradeResult result)
    {
        var view = pendingView;
        ClearPending();
        if (view == null || !view.SceneObject.ActiveInHierarchy || view.Definition?.name.GetStableHashCode() != result.skillHash) return;
        if (result.outcome == CastleUpgradeOutcome.Success) view.successFeedback?.Play();
        upgradeDetails?.ShowAttemptResult(view, result);
    }

    /// <summary>Forgets the pending request; the spacing to the next one stays.</summary>
    public void ClearPending()
    {
        if (pendingPlayer?.skills is PlayerSkills skills) skills.CastleUpgradeResolved -= ReceiveUpgrade;
        pendingIndex = -1;
        pendingUntil = 0;
        pendingResult = null;
        pendingView = null;
        pendingDefinition = null;
        pendingPlayer = null;
    }
}
