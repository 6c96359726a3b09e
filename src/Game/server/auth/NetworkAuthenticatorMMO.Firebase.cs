using Zav.Engine.Logging;
using Zav.Engine.Networking;
using Zav.Game.Model;

namespace Zav.Game.Server.Auth;

/// <summary>
/// Identity-token sign-in. This server checks what every sign-in checks and then refuses: token
/// verification against the identity service is not part of it.
/// </summary>
public partial class NetworkAuthenticatorMMO
{
    public const string SignInUnavailableText = "Giriş sistemi şu anda kullanılamıyor.";

    void OnServerFirebaseLogin(NetworkConnectionToClient connection, FirebaseLoginMsg message)
    {
        if (IgnoredSignIn(connection)) return;
        if (Manager?.shutdownInProgress == true) { Refuse(connection, ShuttingDownText); return; }
        if (Database.Database.singleton is not { IsReady: true, connection: not null }) { Refuse(connection, StoreNotReadyText); return; }
        if (message.version != WireVersion) { Refuse(connection, OutdatedVersionText); return; }
        if (string.IsNullOrEmpty(FirebaseConfig.ProjectId))
        {
            connection.LogRateLimited(LogLevel.Error, "no project id", "[FirebaseAuth] ZAV_FIREBASE_PROJECT_ID / FirebaseConfig is not set; Firebase logins are refused.");
            Refuse(connection, SignInUnavailableText);
            return;
        }
        if (RefusedWhileLocked(connection)) return;
        connection.LogRateLimited(LogLevel.Warning, "identity sign-in", $"[FirebaseAuth] Identity-token sign-in is not available on this server; login refused. Connection={connection.connectionId}.");
        Refuse(connection, SignInUnavailableText);
    }
}
