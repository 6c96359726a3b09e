using Zav.Game.Model;

namespace Zav.Game.Skills;

/// <summary>
/// The answer to one castle upgrade request: the skill's hash is 0 and the chance 0 when the index
/// named no skill; <c>spent</c> is the number of upgrade items taken (0 unless a roll took place).
/// </summary>
public readonly record struct CastleUpgradeResult(
    uint requestId, int skillIndex, int skillHash, int fromLevel, int toLevel, int chance, int spent, CastleUpgradeOutcome outcome)
{
    /// <summary>A roll took place (Success or Failed).</summary>
    public bool Attempted => outcome is CastleUpgradeOutcome.Success or CastleUpgradeOutcome.Failed;
}
