using Zav.Engine.Networking;
using Zav.Game.Players;
using Zav.Game.Social;

namespace Zav.Game.UI;

/// <summary>
/// When a window may send a throttled request it holds back: once network time reaches the
/// captain's risky-action time and half a second has passed since its own last one. The captain's
/// time comes back from the server a round trip late, so without the second bound a request sent
/// right after another would be dropped unanswered.
/// </summary>
public sealed class RiskyActionGate
{
    double ownUntil = double.NegativeInfinity;

    public bool Ready(Player player) => NetworkTime.time >= player.nextRiskyActionTime && NetworkTime.time >= ownUntil;

    public void Sent() => ownUntil = NetworkTime.time + PlayerGuild.RequestSpacing;
}
