using System.Collections;
using Zav.Engine.Logging;
using Zav.Engine.Networking;
using Zav.Game.Server.Client;

namespace Zav.Game.Server;

/// <summary>
/// The server's door closes a connection that has sent nothing within its first seconds, and a
/// server answers a connection it no longer knows as unknown. A client whose sign-in was lost that
/// way (a stall of either side right after connecting) has done nothing wrong: it connects and
/// signs in once more with the same credentials before the player is told the sign-in failed. A
/// second loss in a row is shown as before. A lost registration may have made the account before
/// its answer was lost; its retry is refused as an existing account, and then signs in to it.
/// </summary>
public sealed partial class NetworkManagerMMO
{
    public const string SignInRetryLine = "[ClientConnection] The server closed the connection before the sign-in reached it; signing in once more.";

    public const string LostRegistrationSignInLine = "[ClientConnection] The account of the lost registration exists; signing in to it with the same password.";

    bool signInRetried;
    bool signingInToLostRegistration;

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

    /// <summary>
    /// Called with each error of the server: the retry of a lost registration refused as an existing
    /// account signs in to that account once, with the account and password the player just chose
    /// (true: that sign-in was started in place of showing the error).
    /// </summary>
    bool SignInToLostRegistration(string text)
    {
        var retried = signInRetried;
        signInRetried = false;
        if (!retried || quittingClient || text != Auth.NetworkAuthenticatorMMO.AccountExistsText || GameAuthenticator is not { isRegisterMode: true } auth) return false;
        auth.isRegisterMode = false;
        signingInToLostRegistration = true;
        Log.Warning(LostRegistrationSignInLine);
        intentionalDisconnect = true;
        StopClient();
        StartRoutine(SignInAgain());
        return true;
    }

    /// <summary>
    /// What the player is told of an error: a sign-in to a lost registration's account refused for
    /// its password means someone else holds the name, which is what the registration is told.
    /// </summary>
    string ErrorOfLostRegistration(string text)
    {
        if (!signingInToLostRegistration) return text;
        signingInToLostRegistration = false;
        return text.Contains(Auth.NetworkAuthenticatorMMO.InvalidAccountText, StringComparison.Ordinal) ? Auth.NetworkAuthenticatorMMO.AccountExistsText : text;
    }

    /// <summary>A sign-in that went through makes the next loss worth a retry again; one to a lost registration's account is its registration.</summary>
    void ForgetSignInRetry()
    {
        signInRetried = false;
        if (!signingInToLostRegistration) return;
        signingInToLostRegistration = false;
        FindScreen<UICharacterCreation>()?.NotifyRegistrationSucceeded();
    }
}
