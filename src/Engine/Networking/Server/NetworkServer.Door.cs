using System.Net;
using LiteNetLib;
using Zav.Engine.Logging;

namespace Zav.Engine.Networking;

/// <summary>
/// The front door: who gets a slot. Connections live in two pools, those not signed in yet and
/// signed-in sessions. The first pool has its own bound; a newcomer that finds it (or the whole
/// cap) full takes the place of the oldest connection that has sent nothing valid, so strangers
/// that never answer cannot hold the door. Sessions are never evicted. A connection proves it
/// receives what it is sent (a forged source address does not) with its first valid message;
/// until then it writes no line of its own, and its end is only counted.
/// </summary>
public sealed partial class NetworkServer
{
    // Silent ends are summarised: one line per interval with the count of those left out.
    readonly RateLimitedLog unprovenLines = new();

    /// <summary>Connections not signed in yet, at once; 0 takes half of <see cref="maxConnections"/>.</summary>
    public int maxPreSignInConnections { get; set; }
    /// <summary>Seconds after its acceptance a connection has to send its first valid message; 0 waits for ever.</summary>
    public double returnPathSeconds { get; set; } = NetworkProtocol.DefaultReturnPathSeconds;
    /// <summary>Seconds a connection may stay unsigned while no sign-in of it is under way; 0 waits for ever.</summary>
    public double preSignInIdleSeconds { get; set; } = NetworkProtocol.DefaultPreSignInIdleSeconds;
    /// <summary>Whether the authenticator is still working on a connection's sign-in (a web call); unset means never.</summary>
    public Func<NetworkConnectionToClient, bool>? SignInUnderWay { get; set; }

    /// <summary>The bound of the pre-sign-in pool in force.</summary>
    public int preSignInLimit => maxPreSignInConnections > 0 ? maxPreSignInConnections : Math.Max(1, maxConnections / 2);

    /// <summary>Connections accepted and not signed in yet, still open.</summary>
    public int preSignInCount => transport?.AcceptedPeers.Count(IsPreSignIn) ?? 0;

    /// <summary>
    /// Why a connection request is refused, or none. Counted at acceptance, so a burst cannot
    /// overshoot; a full pool first makes room by evicting the oldest silent connection.
    /// </summary>
    string? AdmissionFor(IPEndPoint endPoint)
    {
        if (maxConnectionsPerAddress > 0 && transport!.AcceptedPeers.Count(p => IsPreSignIn(p) && p.Address.Equals(endPoint.Address)) >= maxConnectionsPerAddress)
            return MakeRoom(p => p.Address.Equals(endPoint.Address)) ? null : Refuse(endPoint, NetworkProtocol.TooManyFromAddressReason);
        if (SlotsHeld() < maxConnections && preSignInCount < preSignInLimit) return null;
        return MakeRoom(_ => true) ? null : Refuse(endPoint, NetworkProtocol.ServerFullReason);
    }

    string Refuse(IPEndPoint endPoint, string refusal)
    {
        // Keyed by the refusal alone: forged requests can come from any number of addresses.
        connectionLines.Write(LogLevel.Info, "refused " + refusal, $"[Net] refused a connection from {endPoint.Address}: {refusal}", RealTime());
        return refusal;
    }

    int SlotsHeld() => transport!.AcceptedPeers.Count(StillOpen) + (localConnection != null ? 1 : 0);

    bool StillOpen(NetPeer peer) => !(byPeerId.TryGetValue(peer.Id, out var connection) && connection.isDisconnecting);

    // Accepted peers whose connected event is still to come count as not signed in.
    bool IsPreSignIn(NetPeer peer) =>
        !byPeerId.TryGetValue(peer.Id, out var connection) || (!connection.isAuthenticated && !connection.isDisconnecting);

    /// <summary>
    /// Evicts the oldest open connection among those chosen that has not signed in, sent nothing
    /// valid and had the time to; false when there is none.
    /// </summary>
    bool MakeRoom(Func<NetPeer, bool> among)
    {
        var evictableBefore = RealTime() - NetworkProtocol.EvictableAfterSeconds;
        RemoteConnectionToClient? oldest = null;
        foreach (var peer in transport!.AcceptedPeers)
        {
            // A peer whose connected event is still to come is the youngest of all.
            if (!byPeerId.TryGetValue(peer.Id, out var connection) || !among(peer)) continue;
            if (connection.isAuthenticated || connection.isDisconnecting || connection.hasSentValidMessage || connection.acceptedAt > evictableBefore) continue;
            if (oldest == null || connection.acceptedAt < oldest.acceptedAt) oldest = connection;
        }
        oldest?.Disconnect(NetworkProtocol.EvictedForNewcomerReason);
        return oldest != null;
    }

    /// <summary>Drops the connections that never answered in time, and those idle before signing in.</summary>
    void CloseUnprovenAndIdle()
    {
        if (byPeerId.Count == 0) return;
        var now = RealTime();
        List<(RemoteConnectionToClient, string)>? closing = null;
        foreach (var connection in byPeerId.Values)
        {
            if (connection.isAuthenticated || connection.isDisconnecting) continue;
            var age = now - connection.acceptedAt;
            var reason = !connection.hasSentValidMessage && returnPathSeconds > 0 && age > returnPathSeconds ? NetworkProtocol.NoFirstMessageReason
                : preSignInIdleSeconds > 0 && age > preSignInIdleSeconds && SignInUnderWay?.Invoke(connection) != true ? NetworkProtocol.SignInTimedOutReason
                : null;
            if (reason != null) (closing ??= new()).Add((connection, reason));
        }
        if (closing == null) return;
        foreach (var (connection, reason) in closing)
        {
            if (connection.hasSentValidMessage) LogConnectionLine(connection.address, "idle", $"[Net] {connection} did not sign in within {preSignInIdleSeconds:0} s; closing");
            connection.Disconnect(reason);
        }
    }

    void OnFirstValidMessage(NetworkConnectionToClient connection)
    {
        if (connection is RemoteConnectionToClient) LogConnectionLine(connection.address, "connected", $"[Net] {connection} connected");
    }

    void LogDisconnectLine(NetworkConnectionToClient connection)
    {
        var reason = connection.disconnectReason ?? "no reason";
        if (connection.hasSentValidMessage || connection is LocalConnectionToClient)
            LogConnectionLine(connection.address, "disconnected", $"[Net] {connection} disconnected ({reason})");
        else
            unprovenLines.Write(LogLevel.Info, "unproven", $"[Net] a connection from {connection.address} closed before it sent a valid message ({reason}); such closings are counted, not logged one by one", RealTime());
    }
}
