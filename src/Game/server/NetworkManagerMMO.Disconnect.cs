using System.Collections;
using System.Globalization;
using System.Net.Sockets;
using Zav.Engine.Logging;
using Zav.Engine.Networking;
using Zav.Engine.Routines;
using Zav.Engine.Time;
using Zav.Game.MovementSystems;
using Zav.Game.Players;
using Zav.Game.Server.Auth;

namespace Zav.Game.Server;

/// <summary>
/// The end of a client's connection. A captain who logged out cleanly leaves at once; after any
/// other end the ship lingers in the world for the linger time (never less than what is left of
/// the combat delay), so that the captain can sign in again and take it back. Every connection
/// gets a linger routine, a zero-delay one when nothing lingers; its entry in
/// <see cref="lingeringSessions"/> is the one token of the session: whoever removes it ends it.
/// </summary>
public sealed partial class NetworkManagerMMO
{
    // Anyone can open and close connections at will, and one account can relog in a loop.
    readonly RateLimitedLog sessionLines = new();
    readonly RateLimitedLog transportLines = new();

    /// <summary>Raised when a session ended on the server: its ship saved and about to be destroyed, or its lobby entry gone.</summary>
    public event Action<NetworkConnectionToClient>? onServerDisconnect;

    public override void OnServerDisconnect(NetworkConnectionToClient connection)
    {
        Ops.SpecialMapLoadTest.ServerDisconnected(connection);
        FirebaseGameAdmin.Forget(connection);
        (authenticator as NetworkAuthenticatorMMO)?.OnServerDisconnected(connection);
        if (shutdownInProgress || serverStopping)
        {
            DisconnectDuringStop(connection);
            return;
        }
        var player = connection.identity?.GetComponent<Player>();
        var delay = player != null ? LingerDelayFor(player) : 0;
        lingeringSessions[connection] = StartRoutine(DoServerDisconnect(connection, delay));
        if (player == null) return;
        player.BotServerStop(notifyClient: false);
        EndSpecialMapRun(player);
        if (delay <= 0) return;
        player.GetComponent<NetworkNavMeshAgentRubberbanding>()?.ServerHoldForLinger();
        DetachFromObservers(connection);
    }

    /// <summary>How long the ship stays: the rest of the combat delay after a clean logout (or a kick), else at least the linger time.</summary>
    double LingerDelayFor(Player player)
    {
        var delay = player.remainingLogoutTime;
        var clean = player.serverImmediateLogout || player.ServerIsCleanLogout();
        if (!clean) delay = Math.Max(uncleanDisconnectLingerSeconds, delay);
        sessionLines.Write(LogLevel.Info, "clean " + player.Name, $"[SessionDisconnect] character={player.Name} cleanLogout={clean}", GameTime.RealtimeSinceStartup);
        return delay;
    }

    // While the server stops nothing lingers: the ship is saved now unless the final save has it already.
    void DisconnectDuringStop(NetworkConnectionToClient connection)
    {
        if (connection.identity?.GetComponent<Player>() is { } player && !shutdownSaveCompleted)
        {
            player.BotServerStop(notifyClient: false);
            EndSpecialMapRun(player);
            SaveLeavingPlayer(player);
        }
        lobby.Remove(connection);
        RaiseServerDisconnect(connection);
        base.OnServerDisconnect(connection);
    }

    /// <summary>Waits the delay in game time (a zero delay until the next frame), then ends the session.</summary>
    public IEnumerator DoServerDisconnect(NetworkConnectionToClient connection, double delay)
    {
        var player = connection.identity?.GetComponent<Player>();
        var line = string.Format(CultureInfo.InvariantCulture, "[SessionDisconnect] conn={0} character={1} logoutDelay={2:F2}s",
            connection.connectionId, player != null ? player.Name : "lobby", delay);
        LogSessionLine(connection, player, "linger", line);
        if (delay > 0) yield return Wait.Seconds(delay);
        else yield return null;
        FinishServerDisconnect(connection);
    }

    /// <summary>
    /// Ends a session unless a takeover or an earlier cleanup ended it first: saves the ship
    /// offline (unless a stop's final save has it), raises the hook and destroys the ship.
    /// </summary>
    public void FinishServerDisconnect(NetworkConnectionToClient connection)
    {
        if (!lingeringSessions.Remove(connection)) return;
        var player = connection.identity?.GetComponent<Player>();
        var stopping = shutdownInProgress || serverStopping;
        player?.BotServerStop(notifyClient: false);
        if (player != null && (!stopping || !shutdownSaveCompleted)) SaveLeavingPlayer(player);
        RaiseServerDisconnect(connection);
        lobby.Remove(connection);
        base.OnServerDisconnect(connection);
        LogSessionLine(connection, player, "cleanup", $"[SessionDisconnect] Cleanup complete conn={connection.connectionId}");
    }

    // A failed save is logged and the ship still leaves: the store keeps its last successful save.
    static void SaveLeavingPlayer(Player player)
    {
        try
        {
            var store = Database.Database.singleton ?? throw new InvalidOperationException("there is no store");
            store.CharacterSave(player, online: false, useTransaction: true);
            Log.Info("saved:" + player.Name);
        }
        catch (Exception e)
        {
            Log.Error($"[SessionDisconnect] Save failed for {player.Name}: {e.Message}");
        }
    }

    /// <summary>
    /// The captain's special-map countdown, preparation or run ends with its progress stored (and a
    /// won prize stored) before the ship's save; an error is logged and the leaving goes on.
    /// </summary>
    static void EndSpecialMapRun(Player player)
    {
        try { player.GetComponent<Worlds.PlayerSpecialMaps>()?.ServerBeforeDisconnect(); }
        catch (Exception e) { Log.Error($"[SessionDisconnect] The special-map run of {player.Name} could not be ended: {e.Message}"); }
    }

    void RaiseServerDisconnect(NetworkConnectionToClient connection)
    {
        try { onServerDisconnect?.Invoke(connection); }
        catch (Exception e) { Log.Exception(e, "[SessionDisconnect] onServerDisconnect:"); }
    }

    /// <summary>
    /// A session line, at most one per kind and captain (or address, in the lobby) every interval.
    /// A connection that never sent a valid message writes none: the layer counts those.
    /// </summary>
    void LogSessionLine(NetworkConnectionToClient connection, Player? player, string kind, string line)
    {
        if (!connection.hasSentValidMessage) return;
        var key = kind + " " + (player != null ? "captain " + player.Name : connection.address);
        sessionLines.Write(LogLevel.Info, key, line, GameTime.RealtimeSinceStartup);
    }

    /// <summary>
    /// The connection receives nothing more from the world, while its ship stays visible to
    /// everyone else. A closed connection's observer entries were dropped by the layer already,
    /// so none of another connection that took over its id is touched.
    /// </summary>
    public static void DetachFromObservers(NetworkConnectionToClient connection)
    {
        connection.isReady = false;
        NetworkServer.Current.RemoveConnectionFromObservers(connection, notifyClient: false);
    }

    public override void OnServerError(NetworkConnectionToClient? connection, SocketError error) =>
        transportLines.Write(LogLevel.Warning, "error " + error,
            $"[SessionTransport] Server conn={connection?.connectionId.ToString(CultureInfo.InvariantCulture) ?? ""} error={error} reason={new SocketException((int)error).Message}",
            GameTime.RealtimeSinceStartup);

    public override void OnServerTransportException(NetworkConnectionToClient connection, Exception exception) =>
        transportLines.Write(LogLevel.Warning, "exception " + exception.GetType().Name,
            $"[SessionTransport] Server conn={connection.connectionId} exception={LogText.SingleLine(exception.Message)}",
            GameTime.RealtimeSinceStartup);
}
