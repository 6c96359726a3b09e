using System.Collections;
using Zav.Engine.Core;
using Zav.Engine.Networking;
using Zav.Game.Players;

namespace Zav.Game.Server.Auth;

/// <summary>
/// Game-master rights on the server. They belong to an identity-service sign-in: a connection
/// signed in that way gets a rights session, and only a ship joined over such a connection, for
/// the same account and with the session's rights granted, is a game master. Password sign-ins
/// have no session, so their captains never are. The rights are read again before every
/// game-master action (<see cref="Run"/>), so a right withdrawn counts from the next request.
/// </summary>
public static class FirebaseGameAdmin
{
    /// <summary>Least real seconds between two rights checks of one session.</summary>
    public const double CheckSpacingSeconds = 0.25;

    /// <summary>The rights session of one connection.</summary>
    public sealed class Session
    {
        /// <summary>The identity user the token named.</summary>
        public string uid = "";
        /// <summary>The game account the connection signed in as.</summary>
        public string account = "";
        /// <summary>When the identity service authenticated the user, in Unix seconds.</summary>
        public long authTime;
        /// <summary>The last reading of the rights granted them.</summary>
        public bool enabled;
        /// <summary>A rights check of this session is running.</summary>
        public bool pending;
        /// <summary>Real time since start-up before which no new check starts.</summary>
        public double next;
        /// <summary>
        /// The same two for the chat moderation panel's requests, which it sends by itself every few
        /// seconds: kept apart so that they never take the check a game master's own action needs.
        /// </summary>
        public bool chatPending;
        public double chatNext;
    }

    static readonly WorldLocal<Dictionary<NetworkConnectionToClient, Session>> sessionTable = new(() => new());
    static readonly WorldLocal<Player?> executingPlayer = new();

    /// <summary>The rights sessions of this world's connections.</summary>
    public static Dictionary<NetworkConnectionToClient, Session> sessions => sessionTable.Value;

    /// <summary>Server: the ship is a game master exactly when its connection is bound to a session whose rights are granted.</summary>
    public static void Apply(NetworkConnectionToClient connection, Player player)
    {
        if (!Model.ServerOnly.Check(nameof(FirebaseGameAdmin), nameof(Apply))) return;
        player.isGameMaster = Connected(connection)
            && sessions.TryGetValue(connection, out var session)
            && session.enabled
            && string.Equals(session.account, player.account, StringComparison.Ordinal);
    }

    /// <summary>
    /// Server: the identity sign-in's step that binds the connection's rights session, with the
    /// rights read once now; a connection gone meanwhile gets none.
    /// </summary>
    public static IEnumerator Bind(NetworkConnectionToClient connection, string account, FirebaseIdToken.Claims claims)
    {
        if (!Model.ServerOnly.Check(nameof(FirebaseGameAdmin), nameof(Bind))) yield break;
        var session = new Session { uid = claims.uid, account = account, authTime = claims.authTime };
        yield return Read(session, allowed => session.enabled = allowed);
        if (Connected(connection)) sessions[connection] = session;
    }

    /// <summary>Server, timed routine: whether the session's identity user holds game-master rights now.</summary>
    public static IEnumerator Read(Session session, Action<bool> done)
    {
        var world = World.Current;
        return GameMasterRightsFile.For(world).Holds(session.uid, done);
    }

    /// <summary>
    /// Server: the entry of every game-master request. With a bound, granted session that is not
    /// being checked and was not checked within the last 0.25 s, the rights are read again and the
    /// action runs when they still hold; anything else takes the refused path, at once when the
    /// check cannot start. A ship that lost its session meanwhile runs neither.
    /// </summary>
    public static void Run(Player player, Action action, Action? denied) => Run(player, action, denied, chat: false);

    /// <summary>Server: <see cref="Run"/> for a chat moderation request, spaced on its own.</summary>
    public static void RunChat(Player player, Action action, Action? denied) => Run(player, action, denied, chat: true);

    static void Run(Player player, Action action, Action? denied, bool chat)
    {
        if (!Model.ServerOnly.Check(nameof(FirebaseGameAdmin), nameof(Run))) return;
        var now = player.World!.Clock.RealtimeSinceStartup;
        if (Bound(player, out var session) && session!.enabled && Free(session, chat, now))
        {
            if (chat) (session.chatPending, session.chatNext) = (true, now + CheckSpacingSeconds);
            else (session.pending, session.next) = (true, now + CheckSpacingSeconds);
            player.StartRoutine(Check(player, session, action, denied, chat));
            return;
        }
        denied?.Invoke();
    }

    static bool Free(Session session, bool chat, double now) =>
        chat ? !session.chatPending && now >= session.chatNext : !session.pending && now >= session.next;

    static IEnumerator Check(Player player, Session session, Action action, Action? denied, bool chat)
    {
        try
        {
            var allowed = false;
            yield return Read(session, answer => allowed = answer);
            if (!Bound(player, out var bound) || bound != session) yield break;
            session.enabled = allowed;
            player.isGameMaster = allowed;
            if (!allowed)
            {
                denied?.Invoke();
                yield break;
            }
            var remembered = executingPlayer.Value;
            executingPlayer.Value = player;
            try { action(); }
            finally { executingPlayer.Value = remembered; }
        }
        finally
        {
            if (chat) session.chatPending = false;
            else session.pending = false;
        }
    }

    /// <summary>Server: this player's verified game-master action is running right now.</summary>
    public static bool IsExecuting(Player? player) =>
        NetworkManagerMMO.IsServerActive && player != null && !player.IsDestroyed
        && executingPlayer.Value == player && Bound(player, out _);

    /// <summary>
    /// The player's own live, signed-in connection holds a rights session of the player's account.
    /// </summary>
    public static bool Bound(Player? player, out Session? session)
    {
        session = null;
        if (player == null || player.IsDestroyed || player.connectionToClient is not { } connection) return false;
        if (!Connected(connection) || connection.isDisconnecting || !connection.isAuthenticated) return false;
        if (connection.identity != player.netIdentity) return false;
        if (!sessions.TryGetValue(connection, out var found) || !string.Equals(found.account, player.account, StringComparison.Ordinal)) return false;
        session = found;
        return true;
    }

    /// <summary>Server: the connection ended; its rights session goes with it.</summary>
    public static void Forget(NetworkConnectionToClient connection)
    {
        if (Model.ServerOnly.Check(nameof(FirebaseGameAdmin), nameof(Forget))) sessions.Remove(connection);
    }

    /// <summary>The server runs and its connection table holds this very connection.</summary>
    public static bool Connected(NetworkConnectionToClient? connection)
    {
        if (connection == null || World.CurrentOrNull is not { } world) return false;
        var server = NetworkServer.For(world);
        return server.active && server.connections.TryGetValue(connection.connectionId, out var registered) && registered == connection;
    }
}
