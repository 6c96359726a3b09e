using System.Collections;
using System.Reflection;
using Zav.Engine.Logging;
using Zav.Engine.Networking;
using Zav.Engine.Routines;
using Zav.Game.Model;

namespace Zav.Game.Server.Auth;

/// <summary>
/// The game's sign-in. The client sends a password login or a registration as soon as its
/// connection is open, with a hash of the typed password (never the password). The server checks
/// it, throttles failures, resolves a second login of an online account and puts the connection
/// into the character lobby; every refusal is an <see cref="ErrorMsg"/>.
/// </summary>
public partial class NetworkAuthenticatorMMO : NetworkAuthenticator
{
    /// <summary>The salt prefix of the client password hash; every client must use the same one, as every stored hash depends on it.</summary>
    public const string DefaultPasswordSalt = "zav_naval_salt01";
    /// <summary>A connection that has not signed in by then is dropped; longer than any web call of the sign-in.</summary>
    public const double SignInTimeoutSeconds = 60;

    static readonly Lazy<string> wireVersion = new(MakeWireVersion);

    public NetworkManagerMMO? manager;

    // ---- client ----
    public string loginAccount = "";
    /// <summary>Only hashed before sending; never sent nor kept elsewhere.</summary>
    public string loginPassword = "";
    public string loginEmail = "";
    public string loginCode = "";
    public bool isRegisterMode;
    /// <summary>The account name the server confirmed.</summary>
    public string captainName = "";
    /// <summary>When set (and not registering), the sign-in sends its identity token instead of a password hash.</summary>
    public Client.FirebaseAuthClient.Session? firebaseSession;
    public string passwordSalt = DefaultPasswordSalt;

    // ---- server ----
    public readonly LoginThrottle loginThrottle;
    /// <summary>Accounts whose earlier session is being released for a new login.</summary>
    public readonly HashSet<string> pendingTakeovers = new();
    public readonly RegistrationsPerAddress registrationsPerAddress;
    // Sign-in lines one account can cause in a loop by signing in again and again.
    readonly RateLimitedLog sessionLines = new();

    public NetworkAuthenticatorMMO()
    {
        loginThrottle = new LoginThrottle(RealTime);
        registrationsPerAddress = new RegistrationsPerAddress(RealTime);
    }

    double RealTime() => World?.Clock.RealtimeSinceStartup ?? 0;

    /// <summary>
    /// The build's version as every sign-in message carries it: the program's version and the
    /// table of remote calls, so a client whose calls differ is told it is outdated.
    /// </summary>
    public static string WireVersion => wireVersion.Value;

    static string MakeWireVersion()
    {
        var assembly = typeof(NetworkAuthenticatorMMO).Assembly;
        var version = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? assembly.GetName().Version?.ToString() ?? "0";
        return version + "+" + RemoteCalls.TableHash();
    }

    NetworkManagerMMO? Manager => manager ??= GetComponent<NetworkManagerMMO>() ?? NetworkManagerMMO.singleton;

    public string CaptainNameOrLogin => captainName.Length > 0 ? captainName : loginAccount;

    public virtual bool IsAllowedAccountName(string? account) => CaptainName.IsAcceptedExisting(account);

    public virtual bool IsAllowedNewAccountName(string? account) => CaptainName.IsValid(account);

    /// <summary>Every connection but the host's own client is counted and can be locked out.</summary>
    public static bool Throttled(NetworkConnectionToClient? connection) => connection is not LocalConnectionToClient;

    // ---- server hooks ----

    public override void OnStartServer()
    {
        Server.RegisterHandler<LoginMsg>(OnServerLogin, requireAuthentication: false);
        Server.RegisterHandler<FirebaseLoginMsg>(OnServerFirebaseLogin, requireAuthentication: false);
        Server.RegisterHandler<RegisterMsg>(OnServerRegister, requireAuthentication: false);
        // Third-party tools send this exact text as their version; the log is where they find it.
        Log.Info("[Authentication] Wire version: " + WireVersion);
        Log.Info(registrationsPerAddress.limit == 0
            ? "[Authentication] Registrations per address: no limit."
            : $"[Authentication] Registrations per address: at most {registrationsPerAddress.limit} an hour.");
        Log.Info(GameSyncConfig.LocalRegistrationOnly
            ? "[Authentication] Local registration is on: new accounts are created by this server."
            : "[Authentication] Local registration is off.");
        CheckWebAddresses();
    }

    /// <summary>A web registration or an identity sign-in is still running for the connection.</summary>
    public override bool IsSignInUnderWay(NetworkConnectionToClient connection) =>
        registrationsInProgress.Contains(connection.connectionId) || firebaseLoginsInProgress.Contains(connection.connectionId);

    /// <summary>The server waits for the sign-in message, but not for ever (the layer closes idle ones much sooner).</summary>
    public override void OnServerAuthenticate(NetworkConnectionToClient connection)
    {
        if (connection is not LocalConnectionToClient) StartRoutine(DropIfNotSignedIn(connection));
    }

    IEnumerator DropIfNotSignedIn(NetworkConnectionToClient connection)
    {
        yield return Wait.RealSeconds(SignInTimeoutSeconds);
        if (connection.isAuthenticated || !StillConnected(connection)) yield break;
        Log.Warning($"[Authentication] Connection {connection.connectionId} did not sign in within {SignInTimeoutSeconds:0} s; closing.");
        connection.Disconnect(NetworkProtocol.SignInTimedOutReason);
    }

    /// <summary>
    /// A connection ended: its failure count goes with it, as connection ids are reused; its
    /// address keeps its own count.
    /// </summary>
    public void OnServerDisconnected(NetworkConnectionToClient connection) => loginThrottle.ForgetConnection(connection.connectionId);

    /// <summary>Whether the server's connection table still holds this very connection.</summary>
    bool StillConnected(NetworkConnectionToClient connection) =>
        Server.connections.TryGetValue(connection.connectionId, out var current) && current == connection;

    public bool StillConnected(int connectionId) => Server.connections.ContainsKey(connectionId);
}
