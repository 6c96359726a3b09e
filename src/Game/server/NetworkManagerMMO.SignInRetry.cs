using System.Collections;
using Zav.Engine.Logging;
using Zav.Engine.Networking;

namespace Zav.Game.Server;

/// <summary>
/// The server's door closes a connection that has sent nothing within its first seconds, and a
/// server answers a connection it no longer knows as unknown. A client whose sign-in was lost that
/// way (a stall of either side right after connecting) has done nothing wrong: it connects and
/// signs in once more with the same credentials before the player is told the sign-in failed. A
/// second loss in a row is shown as before.
/// </summary>
public sealed partial class NetworkManagerMMO
{
    public const string SignInRetryLine = "[ClientConnection] The server closed the connection before the sign-in reached it; signing in once more.";

    bool signInRetried;

    /// <summary>Called while a handshake ended unexpectedly: true when a second attempt was started instead of an error.</summary>
    bool RetryLostSignIn()
    {
        if (signInRetried)
        {
            signInRetried = false;
            return false;
        }
        if (Client.disconnectReason is not (NetworkProtocol.NoFirstMessageReason or NetworkProtocol.PeerUnknownReason) || quittingClient) return false;
        if (GameAuthenticator is not { loginAccount.Length: > 0 } auth || (auth.loginPassword.Length == 0 && auth.firebaseSession == null)) return false;
        signInRetried = true;
        Log.Warning(SignInRetryLine);
        StartRoutine(SignInAgain());
        return true;
    }

    IEnumerator SignInAgain()
    {
        // The ended connection is torn down in this frame; the new one starts from a clean client.
        yield return null;
        if (Client.active || quittingClient) yield break;
        TryStartReconnectClient();
    }

    /// <summary>A sign-in that went through makes the next loss worth a retry again.</summary>
    void ForgetSignInRetry() => signInRetried = false;
}
