using Zav.Engine.Logging;
using Zav.Engine.Networking;
using Zav.Engine.Routines;
using Zav.Engine.Time;

namespace Zav.Game.Server;

/// <summary>
/// Where an account is present (its lobby entries and online ships) and how presences left behind
/// by dead connections are released, so that a new sign-in of the same account can go on.
/// </summary>
public sealed partial class NetworkManagerMMO
{
    /// <summary>A connection silent this long (game time) counts as half-open.</summary>
    public const double StaleConnectionSeconds = 8;

    /// <summary>Server: connections whose ship stays in the world after the client left, with their linger routine.</summary>
    public readonly Dictionary<NetworkConnectionToClient, Routine> lingeringSessions = new();

    /// <summary>The host's own connection, or one whose last message is less than 8 seconds old.</summary>
    public static bool IsConnectionAlive(NetworkConnectionToClient connection) =>
        connection is LocalConnectionToClient || GameTime.Time - connection.lastMessageTime < StaleConnectionSeconds;

    /// <summary>The first lingering connection whose lobby entry is the account.</summary>
    public NetworkConnectionToClient? FindLingeringConnection(string account) =>
        lingeringSessions.Keys.FirstOrDefault(c => lobby.TryGetValue(c, out var entry) && entry == account);

    /// <summary>Whether every presence of the account is a lingering session without a live client.</summary>
    public bool IsOnlyLingering(string account)
    {
        if (FindLingeringConnection(account) == null) return false;
        return lobby.Where(p => p.Value == account).All(p => lingeringSessions.ContainsKey(p.Key));
    }

    /// <summary>
    /// Releases the account's presences whose connection is gone or half-open. False (and nothing
    /// changed) when a live session holds the account, or when there was nothing to release.
    /// </summary>
    public bool TryReleaseStaleSessions(string account)
    {
        var halfOpen = new List<NetworkConnectionToClient>();
        var orphans = new List<NetworkConnectionToClient>();
        foreach (var (connection, entry) in lobby)
        {
            if (entry != account || lingeringSessions.ContainsKey(connection)) continue;
            if (Server.connections.TryGetValue(connection.connectionId, out var registered) && registered == connection)
            {
                if (IsConnectionAlive(connection)) return false;
                halfOpen.Add(connection);
            }
            else orphans.Add(connection);
        }
        if (halfOpen.Count == 0 && orphans.Count == 0) return false;
        foreach (var orphan in orphans) lobby.Remove(orphan);
        foreach (var connection in halfOpen)
        {
            Log.Warning($"[SessionRecovery] account={account} conn={connection.connectionId} silent for {GameTime.Time - connection.lastMessageTime:F1}s; closing half-open session for new login.");
            connection.Disconnect("half-open session closed for a new login");
        }
        return true;
    }
}
