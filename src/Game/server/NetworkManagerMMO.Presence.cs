using System.Globalization;
using Zav.Engine.Logging;
using Zav.Engine.Networking;
using Zav.Engine.Routines;
using Zav.Engine.Time;
using Zav.Game.Players;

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

    static IEnumerable<Player> OnlinePlayersOf(string account) =>
        Player.onlinePlayers.Values.Where(p => p.account.Length > 0 && p.account == account);

    /// <summary>The lobby holds the account, or an online ship belongs to it.</summary>
    public bool AccountPresent(string account) => lobby.ContainsValue(account) || OnlinePlayersOf(account).Any();

    /// <summary>The first lingering connection whose ship (or, without one, whose lobby entry) is the account's.</summary>
    public NetworkConnectionToClient? FindLingeringConnection(string account) =>
        lingeringSessions.Keys.FirstOrDefault(c => c.identity?.GetComponent<Player>() is { } player
            ? player.account == account
            : lobby.TryGetValue(c, out var entry) && entry == account);

    /// <summary>Whether every presence of the account is a lingering session without a live client.</summary>
    public bool IsOnlyLingering(string account)
    {
        if (FindLingeringConnection(account) == null) return false;
        if (lobby.Any(p => p.Value == account && !lingeringSessions.ContainsKey(p.Key))) return false;
        return OnlinePlayersOf(account).All(p => p.connectionToClient is { } c && lingeringSessions.ContainsKey(c));
    }

    /// <summary>
    /// Releases the account's presences whose connection is gone or half-open. False (and nothing
    /// changed) when a live session holds the account, or when nothing could be released.
    /// </summary>
    public bool TryReleaseStaleSessions(string account)
    {
        var halfOpen = new List<NetworkConnectionToClient>();
        var orphans = new List<NetworkConnectionToClient>();
        foreach (var (connection, entry) in lobby)
        {
            if (entry != account || lingeringSessions.ContainsKey(connection)) continue;
            if (!IsRegistered(connection)) orphans.Add(connection);
            else if (IsConnectionAlive(connection)) return false;
            else halfOpen.Add(connection);
        }
        var withoutLiveOwner = new List<Player>();
        foreach (var player in OnlinePlayersOf(account))
        {
            var connection = player.connectionToClient;
            if (connection != null && lingeringSessions.ContainsKey(connection)) continue;
            if (connection == null || !IsRegistered(connection)) withoutLiveOwner.Add(player);
            else if (IsConnectionAlive(connection)) return false;
            else if (!halfOpen.Contains(connection)) halfOpen.Add(connection);
        }
        foreach (var player in withoutLiveOwner)
            Log.Warning($"[SessionRecovery] {player.Name}: ship has no live owner connection; it stays until the disconnect handling saves it.");
        if (halfOpen.Count == 0 && orphans.Count == 0) return false;
        foreach (var orphan in orphans) lobby.Remove(orphan);
        foreach (var connection in halfOpen)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "[SessionRecovery] account={0} conn={1} silent for {2:F1}s; closing half-open session for new login.",
                account, connection.connectionId, GameTime.Time - connection.lastMessageTime));
            connection.Disconnect("half-open session closed for a new login");
        }
        return true;
    }

    bool IsRegistered(NetworkConnectionToClient connection) =>
        Server.connections.TryGetValue(connection.connectionId, out var registered) && registered == connection;
}
