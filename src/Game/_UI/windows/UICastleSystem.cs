using Zav.Engine.Core;
using Zav.Engine.Time;

namespace Zav.Game.UI;

/// <summary>
/// The castle skill-upgrade window as its cards and details panel see it: one upgrade request at a
/// time, for one skill index, begun at a real-time moment with the skill's level of that moment.
/// </summary>
public sealed class UICastleSystem : Behaviour
{
    public int pendingIndex = -1;
    public int pendingLevel;
    public double pendingStarted;

    /// <summary>A request is outstanding.</summary>
    public bool UpgradePending => pendingIndex >= 0;

    /// <summary>Real seconds since the pending request was sent, else 0.</summary>
    public float UpgradeElapsed => UpgradePending ? (float)(GameTime.UnscaledTime - pendingStarted) : 0;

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
        pendingStarted = GameTime.UnscaledTime;
    }

    public void ClearPending() => pendingIndex = -1;
}
