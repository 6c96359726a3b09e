using Zav.Engine.Logging;
using Zav.Engine.Networking;
using Zav.Game.Model;

namespace Zav.Game.Server.Auth;

/// <summary>Registration of a new account: completed by this server when local registration is on, else claimed on the website first.</summary>
public partial class NetworkAuthenticatorMMO
{
    public const string RegisterOnWebsiteText = "Kayıt artık web sitesinden yapılıyor: ";
    public const string AccountExistsText = "account already exists";
    public const string RegistrationUnavailableText = "Kayıt şu anda yapılamıyor. Lütfen daha sonra tekrar deneyin.";
    public const string InvalidEmailText = "Geçerli bir e-posta adresi yaz.";
    /// <summary>The client shows it in its player's language.</summary>
    public const string RegistrationLimitText = "LOC:msg_register_limit_reached";
    /// <summary>The longest e-mail address a registration may carry (what mail addresses allow).</summary>
    public const int MaxEmailLength = 254;

    void OnServerRegister(NetworkConnectionToClient connection, RegisterMsg message)
    {
        if (IgnoredSignIn(connection)) return;
        if (FirebaseConfig.Configured) { Refuse(connection, RegisterOnWebsiteText + FirebaseConfig.RegisterUrl); return; }
        if (Manager?.shutdownInProgress == true) { Refuse(connection, ShuttingDownText); return; }
        if (!StoreUsable(connection, "Kayıt")) return;
        if (message.version != WireVersion) { Refuse(connection, OutdatedVersionText); return; }
        if (RefusedWhileLocked(connection)) return;
        if (Throttled(connection) && !registrationsPerAddress.Allows(connection.address))
        {
            // Not a failure: counting it would lock the address, and so its players' logins, too.
            sessionLines.Write(LogLevel.Info, "registration limit " + connection.address, $"[Authentication] Registration refused: {connection.address} reached its {registrationsPerAddress.limit} accounts an hour.", RealTime());
            Refuse(connection, RegistrationLimitText);
            return;
        }
        if (!IsAllowedNewAccountName(message.account) || !PasswordStore.IsLegacy(message.password))
        {
            RefuseRegistration(connection, CaptainName.RuleText(false), causesDisconnect: true);
            return;
        }
        if (message.email is { Length: > MaxEmailLength })
        {
            RefuseRegistration(connection, InvalidEmailText, causesDisconnect: false);
            return;
        }
        if (Database.Database.singleton!.AccountNameTaken(message.account))
        {
            RefuseRegistration(connection, AccountExistsText, causesDisconnect: false);
            return;
        }
        if (!GameSyncConfig.LocalRegistrationOnly)
        {
            if (registrationsInProgress.Add(connection.connectionId)) StartRoutine(RegisterThroughWeb(connection, message));
            return;
        }
        CompleteRegistration(connection, message, connection.connectionId);
    }

    /// <summary>Creates the account and, when the client is still there, signs it into the lobby.</summary>
    public void CompleteRegistration(NetworkConnectionToClient connection, RegisterMsg message, int connectionId)
    {
        var stillConnected = StillConnected(connectionId);
        var email = GameSyncConfig.RegistrationTestMode ? "" : message.email;
        if (Database.Database.singleton!.TryRegister(message.account, message.password, email))
        {
            Log.Info("register successful: " + message.account);
            if (Throttled(connection)) registrationsPerAddress.Record(connection.address);
            if (!stillConnected) return;
            loginThrottle.RecordSuccess(connectionId);
            Manager!.lobby[connection] = message.account!;
            connection.Send(new RegisterSuccessMsg());
            ServerAccept(connection);
            return;
        }
        Log.Info("Register failed - account already exists: " + message.account);
        if (stillConnected) RefuseRegistration(connection, AccountExistsText, causesDisconnect: false);
    }

    /// <summary>
    /// A refused registration counts against the address like a failed login, so names cannot be
    /// probed without limit; accepted ones never count, or players sharing an address (a LAN, a
    /// host) would lock each other out by registering.
    /// </summary>
    void RefuseRegistration(NetworkConnectionToClient connection, string text, bool causesDisconnect)
    {
        if (Throttled(connection)) loginThrottle.RecordFailure(connection.connectionId, connection.address);
        Refuse(connection, text, causesDisconnect);
    }
}
