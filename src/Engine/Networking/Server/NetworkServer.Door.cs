using System.Net;
using Zav.Engine.Logging;

namespace Zav.Engine.Networking;

/// <summary>
/// The front door: who gets a slot. Connections live in two pools, those not signed in yet and
/// signed-in sessions. The first pool has its own bound; a newcomer that finds it (or the whole
/// cap) full takes the place of the oldest connection that has sent nothing valid, so strangers
/// that never answer cannot hold the door. Sessions are never evicted. A connection proves it
/// receives what it is sent (a forged source address does not) with its first valid message;
/// until then it writes no line of its own, and its end is only counted.
/// Requests that arrive in a crowd (more than a few in one poll: a burst, as forged floods send
/// them) evict only connections that came in a crowd too or have had a second to answer, so a
/// burst cannot push out a newcomer that came alone and is a round trip away from its first message.
/// </summary>
public sealed partial class NetworkServer
{
    // Silent ends are summarised: one line per interval with the count of those left out.
    readonly RateLimitedLog unprovenLines = new();
    // More requests or connections than this in one poll are a crowd; a steady flood of a few a frame is not.
    const int CrowdAbove = 4;
    // Longer than any round trip and frame: a connection that came alone is shielded from crowds this long.
    const double LonerShieldSeconds = 1;
    long requestFrame = -1, arrivalFrame = -1;
    int requestsThisFrame;
    readonly List<RemoteConnectionToClient> arrivalsThisFrame = new();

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

    /// <summary>
    /// Why a connection request is refused, or none. Counted at acceptance, so a burst cannot
    /// overshoot; a full pool first makes room by evicting the oldest silent connection.
    /// </summary>
    string? AdmissionFor(IPEndPoint endPoint)
    {
        var inCrowd = CountRequestOfThisFrame() > CrowdAbove;
        var door = Door.Count(this, endPoint.Address, RealTime() - LonerShieldSeconds);
        if (maxConnectionsPerAddress > 0 && door.preSignInFromAddress >= maxConnectionsPerAddress)
            return Evict(inCrowd ? door.oldestExposedFromAddress : door.oldestSilentFromAddress) ? null : Refuse(endPoint, NetworkProtocol.TooManyFromAddressReason);
        if (door.slotsHeld < maxConnections && door.preSignIn < preSignInLimit) return null;
        return Evict(inCrowd ? door.oldestExposed : door.oldestSilent) ? null : Refuse(endPoint, NetworkProtocol.ServerFullReason);
    }

    int CountRequestOfThisFrame()
    {
        var frame = world.Clock.FrameCount;
        if (frame != requestFrame) (requestFrame, requestsThisFrame) = (frame, 0);
        return ++requestsThisFrame;
    }

    /// <summary>Connections made in a poll with more than a few others came in a crowd.</summary>
    void NoteArrival(RemoteConnectionToClient connection)
    {
        var frame = world.Clock.FrameCount;
        if (frame != arrivalFrame)
        {
            arrivalFrame = frame;
            arrivalsThisFrame.Clear();
        }
        arrivalsThisFrame.Add(connection);
        if (arrivalsThisFrame.Count <= CrowdAbove) return;
        foreach (var arrival in arrivalsThisFrame) arrival.arrivedInCrowd = true;
    }

    /// <summary>
    /// The slots as a new request from an address finds them. "Oldest silent" prefers the exposed:
    /// those that came in a crowd, or alone but before <c>shieldedAfter</c>.
    /// </summary>
    readonly record struct Door(int slotsHeld, int preSignIn, int preSignInFromAddress,
        RemoteConnectionToClient? oldestSilent, RemoteConnectionToClient? oldestSilentFromAddress,
        RemoteConnectionToClient? oldestExposed, RemoteConnectionToClient? oldestExposedFromAddress)
    {
        /// <summary>One walk over the accepted peers (a request of a flood costs no more).</summary>
        public static Door Count(NetworkServer server, IPAddress address, double shieldedAfter)
        {
            int held = server.localConnection != null ? 1 : 0, preSignIn = 0, fromAddress = 0;
            RemoteConnectionToClient? oldest = null, oldestFromAddress = null, exposed = null, exposedFromAddress = null;
            foreach (var peer in server.transport!.AcceptedPeers)
            {
                // Accepted peers whose connected event is still to come count as not signed in, and are the youngest.
                var connection = server.TryGetConnection(peer, out var made) ? made : null;
                if (connection is { isDisconnecting: true }) continue;
                held++;
                if (connection is { isAuthenticated: true }) continue;
                preSignIn++;
                var sameAddress = peer.EndPoint.Address.Equals(address);
                if (sameAddress) fromAddress++;
                if (connection == null || connection.hasSentValidMessage) continue;
                if (EvictsBefore(connection, oldest, shieldedAfter)) oldest = connection;
                if (sameAddress && EvictsBefore(connection, oldestFromAddress, shieldedAfter)) oldestFromAddress = connection;
                if (!Exposed(connection, shieldedAfter)) continue;
                if (EvictsBefore(connection, exposed, shieldedAfter)) exposed = connection;
                if (sameAddress && EvictsBefore(connection, exposedFromAddress, shieldedAfter)) exposedFromAddress = connection;
            }
            return new Door(held, preSignIn, fromAddress, oldest, oldestFromAddress, exposed, exposedFromAddress);
        }

        static bool Exposed(RemoteConnectionToClient connection, double shieldedAfter) =>
            connection.arrivedInCrowd || connection.acceptedAt <= shieldedAfter;

        static bool EvictsBefore(RemoteConnectionToClient connection, RemoteConnectionToClient? than, double shieldedAfter)
        {
            if (than == null) return true;
            var exposed = Exposed(connection, shieldedAfter);
            return exposed != Exposed(than, shieldedAfter) ? exposed : connection.acceptedAt < than.acceptedAt;
        }
    }

    static bool Evict(RemoteConnectionToClient? connection)
    {
        connection?.Disconnect(NetworkProtocol.EvictedForNewcomerReason);
        return connection != null;
    }

    string Refuse(IPEndPoint endPoint, string refusal)
    {
        // Keyed by the refusal alone: forged requests can come from any number of addresses.
        connectionLines.Write(LogLevel.Info, "refused " + refusal, $"[Net] refused a connection from {endPoint.Address}: {refusal}", RealTime());
        return refusal;
    }

    /// <summary>
    /// Drops the connections that never answered in time, and those idle before signing in. The
    /// short wait for a first message holds while the pool before sign-in is at least half full
    /// (a flood); on a quiet door a slow client's first frame gets the idle limit.
    /// </summary>
    void CloseUnprovenAndIdle()
    {
        if (byPeerId.Count == 0) return;
        var now = RealTime();
        var unsigned = byPeerId.Values.Count(c => !c.isAuthenticated && !c.isDisconnecting);
        var firstMessageWithin = unsigned * 2 >= preSignInLimit ? returnPathSeconds : Math.Max(returnPathSeconds, preSignInIdleSeconds);
        List<(RemoteConnectionToClient, string)>? closing = null;
        foreach (var connection in byPeerId.Values)
        {
            if (connection.isAuthenticated || connection.isDisconnecting) continue;
            var age = now - connection.acceptedAt;
            var reason = !connection.hasSentValidMessage ? (returnPathSeconds > 0 && age > firstMessageWithin ? NetworkProtocol.NoFirstMessageReason : null)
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
