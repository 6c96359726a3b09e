using Zav.Engine.Core;
using Zav.Engine.Networking;
using Zav.Game.Players;
using Zav.Game.Social;

namespace Zav.Game.UI;

/// <summary>
/// When the fleet windows may send a request the server throttles per captain: once network time
/// reaches the captain's risky-action time and the time the windows' own last throttled request
/// set. The captain's time comes back from the server a round trip late, so without the second
/// bound a request sent right after another would be dropped unanswered. One gate per client
/// world, shared by every window that sends such requests.
/// </summary>
public sealed class RiskyActionGate
{
    static readonly WorldLocal<RiskyActionGate> perWorld = new(() => new RiskyActionGate());
    double ownUntil = double.NegativeInfinity;

    public static RiskyActionGate Current => perWorld.Value;

    public bool Ready(Player player) => NetworkTime.time >= player.nextRiskyActionTime && NetworkTime.time >= ownUntil;

    /// <summary>A throttled request went out: the server's wait after it, by default the half second of most requests.</summary>
    public void Sent(double seconds = PlayerGuild.RequestSpacing) => ownUntil = Math.Max(ownUntil, NetworkTime.time + seconds);
}
