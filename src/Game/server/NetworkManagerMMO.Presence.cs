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
    /// Releases the account's presences whose connection is gone or half-open, so a new sign-in
    /// can go on once they have left. False (and nothing changed) when a live session holds the
    /// account, or when there was nothing to release.
    /// </summary>
    public bool TryReleaseStaleSessions(string account)
    {
        var stale = new StalePresences();
        if (!CollectStaleLobbyEntries(account, stale) || !CollectStaleShips(account, stale) || stale.IsEmpty) return false;
        foreach (var orphan in stale.orphans) lobby.Remove(orphan);
        foreach (var player in stale.relinger) LingerAgain(player);
        foreach (var player in stale.ownerless) SaveAndRemoveOwnerless(player);
        foreach (var connection in stale.halfOpen) CloseHalfOpen(account, connection);
        return true;
    }

    /// <summary>What a release found, before anything is changed.</summary>
    sealed class StalePresences
    {
        public readonly List<NetworkConnectionToClient> orphans = new();
        public readonly List<NetworkConnectionToClient> halfOpen = new();
        public readonly List<Player> relinger = new();
        public readonly List<Player> ownerless = new();

        public bool IsEmpty => orphans.Count == 0 && halfOpen.Count == 0 && relinger.Count == 0 && ownerless.Count == 0;
    }

    // False when a live lobby connection holds the account.
    bool CollectStaleLobbyEntries(string account, StalePresences stale)
    {
        foreach (var (connection, entry) in lobby)
        {
            if (entry != account || lingeringSessions.ContainsKey(connection)) continue;
            if (!IsRegistered(connection)) stale.orphans.Add(connection);
            else if (IsConnectionAlive(connection)) return false;
            else stale.halfOpen.Add(connection);
        }
        return true;
    }

    // False when a live connection owns one of the account's ships.
    bool CollectStaleShips(string account, StalePresences stale)
    {
        foreach (var player in OnlinePlayersOf(account))
        {
            var connection = player.connectionToClient;
            if (connection == null) stale.ownerless.Add(player);
            else if (lingeringSessions.ContainsKey(connection)) continue;
            else if (IsRegistered(connection))
            {
                if (IsConnectionAlive(connection)) return false;
                if (!stale.halfOpen.Contains(connection)) stale.halfOpen.Add(connection);
            }
            // A connection that is gone but still holds the ship lost its linger timer: it lingers
            // again, so the new login can take the ship over instead of losing it.
            else if (connection.identity != null && connection.identity == player.netIdentity) stale.relinger.Add(player);
            else stale.ownerless.Add(player);
        }
        return true;
    }

    void LingerAgain(Player player)
    {
        var connection = player.connectionToClient!;
        Log.Warning($"[SessionRecovery] {player.Name}: disconnect was processed without a linger timer; lingering again for takeover.");
        lobby.Remove(connection);
        DetachFromObservers(connection);
        lingeringSessions[connection] = StartRoutine(DoServerDisconnect(connection, uncleanDisconnectLingerSeconds));
    }

    void SaveAndRemoveOwnerless(Player player)
    {
        Log.Warning($"[SessionRecovery] {player.Name}: ship had no owner connection; saving and removing.");
        try { Database.Database.singleton!.CharacterSave(player, online: false, useTransaction: true); }
        catch (Exception e) { Log.Error($"[SessionRecovery] {player.Name} could not be saved before its removal: {e.Message}"); }
        ForgetOnlinePlayer(player);
        DestroyForEveryone(player);
    }

    void CloseHalfOpen(string account, NetworkConnectionToClient connection)
    {
        Log.Warning(string.Format(CultureInfo.InvariantCulture, "[SessionRecovery] account={0} conn={1} silent for {2:F1}s; closing half-open session for new login.",
            account, connection.connectionId, GameTime.Time - connection.lastMessageTime));
        connection.Disconnect("half-open session closed for a new login");
    }

    /// <summary>The ship leaves the registry of online players now; its object goes at the end of the frame.</summary>
    static void ForgetOnlinePlayer(Player player)
    {
        if (Player.onlinePlayers.TryGetValue(player.Name, out var registered) && registered == player) Player.onlinePlayers.Remove(player.Name);
    }

    /// <summary>Removes the ship from every client and destroys it (one never spawned is only destroyed).</summary>
    void DestroyForEveryone(Player player) => Server.Destroy(player.SceneObject);

    bool IsRegistered(NetworkConnectionToClient connection) =>
        Server.connections.TryGetValue(connection.connectionId, out var registered) && registered == connection;
}
