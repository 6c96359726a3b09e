using Zav.Engine.Logging;
using Zav.Game.Model;
using Zav.Game.Server.Client;

namespace Zav.Game.Server.Auth;

/// <summary>The client's half of the sign-in: the message sent once the connection is open, and the server's confirmations.</summary>
public partial class NetworkAuthenticatorMMO
{
    public override void OnStartClient()
    {
        Client.RegisterHandler<LoginSuccessMsg>(OnClientLoginSuccess, requireAuthentication: false);
        Client.RegisterHandler<RegisterSuccessMsg>(OnClientRegisterSuccess, requireAuthentication: false);
    }

    /// <summary>
    /// Sends the identity token, or the registration or password login with the client hash in
    /// place of the password, and starts the manager's watchdog.
    /// </summary>
    public override void OnClientAuthenticate()
    {
        if (firebaseSession != null && !isRegisterMode) Client.Send(new FirebaseLoginMsg { idToken = firebaseSession.idToken, version = WireVersion });
        else SendPasswordSignIn();
        if (Manager is not { } m) return;
        m.state = NetworkState.Handshake;
        m.BeginHandshakeWatchdog();
    }

    void SendPasswordSignIn()
    {
        Ops.SpecialMapLoadTest.AuditClientLogin(loginAccount, loginPassword);
        var hash = Utils.PBKDF2Hash(loginPassword, passwordSalt + loginAccount);
        if (isRegisterMode)
        {
            Client.Send(new RegisterMsg { account = loginAccount, password = hash, email = loginEmail, code = loginCode, version = WireVersion });
            Log.Info("[Authentication] register message was sent");
        }
        else Client.Send(new LoginMsg { account = loginAccount, password = hash, version = WireVersion });
    }

    void OnClientLoginSuccess(LoginSuccessMsg message)
    {
        captainName = message.account ?? "";
        ClientAccept();
    }

    void OnClientRegisterSuccess(RegisterSuccessMsg message)
    {
        Log.Info("[Authentication] Register successful, logging in...");
        World?.Scene.FindObjectOfType<UICharacterCreation>(includeInactive: true)?.NotifyRegistrationSucceeded();
        isRegisterMode = false;
        ClientAccept();
    }
}
