using System.Collections;
using Zav.Engine.Core;
using Zav.Engine.Networking;
using Zav.Game.Players;

namespace Zav.Game.Server.Auth;

/// <summary>
/// Game-master rights on the server. They belong to an identity-service sign-in: a connection
/// signed in that way gets a rights session, and only a ship joined over such a connection, for
/// the same account and with the session's rights granted, is a game master. Password sign-ins
/// have no session, so their captains never are.
/// </summary>
public static class FirebaseGameAdmin
{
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
    }

    static readonly WorldLocal<Dictionary<NetworkConnectionToClient, Session>> sessionTable = new(() => new());

    /// <summary>The rights sessions of this world's connections.</summary>
    public static Dictionary<NetworkConnectionToClient, Session> sessions => sessionTable.Value;

    /// <summary>
    /// Server: the ship is a game master exactly when its connection is still the server's, has a
    /// session whose rights are granted, and the session's account is the ship's. Every other case
    /// clears the flag, so rights never outlive their session.
    /// </summary>
    public static void Apply(NetworkConnectionToClient connection, Player player)
    {
        if (!Model.ServerOnly.Check(nameof(FirebaseGameAdmin), nameof(Apply))) return;
        player.isGameMaster = Connected(connection)
            && sessions.TryGetValue(connection, out var session)
            && session.enabled
            && string.Equals(session.account, player.account, StringComparison.Ordinal);
    }

    /// <summary>
    /// Server: the identity sign-in's step that binds the connection's rights session. Rights are
    /// not read from anywhere yet, so it binds no session and the connection's captains are not game
    /// masters; it takes the frame a reading of the rights will take.
    /// </summary>
    public static IEnumerator Bind(NetworkConnectionToClient connection, string account, FirebaseIdToken.Claims claims)
    {
        if (!Model.ServerOnly.Check(nameof(FirebaseGameAdmin), nameof(Bind))) yield break;
        yield return null;
    }

    /// <summary>
    /// Server: the entry of every game-master request. The rights are checked again before an
    /// action may run; that check needs a rights session, which `Bind` does not make yet, so every
    /// request takes the refused path at once.
    /// </summary>
    public static void Run(Player player, Action action, Action? denied)
    {
        if (!Model.ServerOnly.Check(nameof(FirebaseGameAdmin), nameof(Run))) return;
        denied?.Invoke();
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
