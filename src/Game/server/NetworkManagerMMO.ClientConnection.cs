using System.Collections;
using System.Net.Sockets;
using Zav.Engine.Config;
using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Engine.Networking;
using Zav.Engine.Routines;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using Zav.Game.Server.Client;
using Zav.Game.UI;

using Zav.Game.Social;

namespace Zav.Game.Server;

/// <summary>
/// The client's side of the manager: it follows the connection through its phases, turns the
/// server's errors into popups and the right kind of disconnect, watches the sign-in with a time-out
/// and, once the character list arrives, opens the creation screen or enters the world with the
/// first captain without further input.
/// </summary>
public sealed partial class NetworkManagerMMO
{
    public const double HandshakeTimeoutSeconds = 45;
    /// <summary>After this long without an answer the status line says the server is slow rather than checking.</summary>
    public const double HandshakeVerifySeconds = 8;
    public const string HandshakeTimeoutText = "Giriş zaman aşımına uğradı. Sunucu 45 saniye içinde yanıt vermedi. Lütfen daha sonra tekrar deneyin.";
    public const string HandshakeClosedText = "Giriş sırasında sunucu bağlantıyı kapattı. Sunucu başlangıç loglarını kontrol edin veya tekrar deneyin.";
    public const string ConnectionLostText = "Sunucu bağlantısı kesildi. Lütfen tekrar deneyin.";
    public const string InvalidAccountHint = "\n\nHesabınız yoksa Kayıt Ol düğmesini kullanın.";
    public const string AccountExistsHint = "\n\nBaşka bir hesap adı deneyin.";
    const double AutoSelectDelaySeconds = 0.1;
    const double RegisterReopenDelaySeconds = 1;

    /// <summary>The popup the client's messages go to; the shared one unless a scene set another.</summary>
    public UIPopup? uiPopup;
    /// <summary>Index of the character to enter with; -1 for none.</summary>
    public int selection = -1;
    public readonly List<Transform> selectionLocations = new();
    public CharactersAvailableMsg charactersAvailableMsg;
    /// <summary>The next disconnect was asked for by this side: no connection-lost popup, no reconnect.</summary>
    public bool intentionalDisconnect;
    Routine? handshakeWatchdog;
    /// <summary>Real time since start-up when the sign-in message left.</summary>
    public double handshakeStartedAt;
    public bool clientErrorShownThisConnection;
    public bool quittingClient;
    /// <summary>The captain this client last entered the world with (the list's name; the ship's copy does not carry it).</summary>
    public string enteredCharacter = "";
    List<ServerInfo>? servers;

    public event Action? onStartClient;
    public event Action? onStopClient;
    public event Action<NetworkConnectionToServer?>? onClientConnect;
    public event Action<NetworkConnectionToServer?>? onClientDisconnect;
    public event Action<CharactersAvailableMsg>? onClientCharactersAvailable;

    /// <summary>The servers the login screen offers, in order; built in is "Local".</summary>
    public List<ServerInfo> serverList => servers ??= ServerInfo.BuiltIn();

    UIPopup? Popup => uiPopup != null && !uiPopup.IsDestroyed ? uiPopup : UIPopup.singleton;

    T? FindScreen<T>() where T : class => World?.Scene.FindObjectOfType<T>(includeInactive: true);

    // ---- client hooks ----

    public override void OnStartClient()
    {
        quittingClient = false;
        intentionalDisconnect = false;
        Client.RegisterHandler<ErrorMsg>(OnClientErrorMessage, requireAuthentication: false);
        Client.RegisterHandler<CharactersAvailableMsg>(OnClientCharactersAvailable);
        ServerKillBoard.ResetClient();
        Client.RegisterHandler<ServerKillBoardMsg>(ServerKillBoard.OnClientMessage);
        GameEvents.GameEventClient.Reset();
        Client.RegisterHandler<GameEventQuestsMsg>(GameEvents.GameEventClient.OnMessage);
        Ops.WorldStatusClient.Reset();
        Client.RegisterHandler<WorldStatusMsg>(Ops.WorldStatusClient.OnMessage);
        Ops.SpecialMapLoadTest.ClientStarted(Client);
        onStartClient?.Invoke();
    }

    // The client is marked ready only when it selects a character.
    public override void OnClientConnect()
    {
        ForgetSignInRetry();
        onClientConnect?.Invoke(Client.connection);
    }

    public override void OnClientSceneChanged() { }

    public override void OnStopClient()
    {
        StopHandshakeWatchdog();
        ServerKillBoard.ResetClient();
        onStopClient?.Invoke();
    }

    public override void OnClientError(SocketError error) =>
        Log.Warning($"[SessionTransport] Client error={error} reason={Client.disconnectReason ?? "none"}");

    public override void OnClientTransportException(Exception exception) =>
        Log.Warning($"[SessionTransport] Client exception={exception.GetType().Name}: {exception.Message}");

    public override void OnClientDisconnect()
    {
        Log.Info($"[SessionDisconnect] Client state={state} intentional={intentionalDisconnect} reconnecting={reconnecting} frame={World!.Clock.FrameCount} realtime={World.Clock.RealtimeSinceStartup.ToString("F2", System.Globalization.CultureInfo.InvariantCulture)}");
        StopHandshakeWatchdog();
        var began = TryBeginAutomaticReconnect();
        DetachMainCamera();
        if (!began && !intentionalDisconnect) ExplainUnexpectedDisconnect();
        intentionalDisconnect = false;
        base.OnClientDisconnect();
        state = NetworkState.Offline;
        onClientDisconnect?.Invoke(Client.connection);
    }

    void ExplainUnexpectedDisconnect()
    {
        if (state != NetworkState.Handshake)
        {
            Popup?.Show(ConnectionLostText);
            return;
        }
        if (clientErrorShownThisConnection || RetryLostSignIn()) return;
        Log.Error("[ClientConnection] " + HandshakeClosedText);
        Popup?.ShowError(HandshakeClosedText);
    }

    /// <summary>A camera that followed the local ship would go with it; it stays in the scene.</summary>
    void DetachMainCamera()
    {
        if (World!.Scene.FindWithTag("MainCamera") is { Transform.Parent: not null } camera) camera.Transform.SetParent(null);
    }

    protected override void OnApplicationQuit()
    {
        StopAutomaticReconnectForQuit();
        base.OnApplicationQuit();
    }

    // ---- the sign-in watchdog ----

    /// <summary>Called by the authenticator right after its sign-in message left (state is the handshake).</summary>
    public void BeginHandshakeWatchdog()
    {
        StopHandshakeWatchdog();
        clientErrorShownThisConnection = false;
        handshakeStartedAt = World!.Clock.RealtimeSinceStartup;
        handshakeWatchdog = StartRoutine(WatchHandshake());
    }

    public void StopHandshakeWatchdog()
    {
        StopRoutine(handshakeWatchdog);
        handshakeWatchdog = null;
    }

    IEnumerator WatchHandshake()
    {
        while (Client.active && state == NetworkState.Handshake && !clientErrorShownThisConnection
               && World!.Clock.RealtimeSinceStartup - handshakeStartedAt < HandshakeTimeoutSeconds)
            yield return null;
        handshakeWatchdog = null;
        if (!Client.active || state != NetworkState.Handshake || clientErrorShownThisConnection) yield break;
        Log.Error("[ClientConnection] " + HandshakeTimeoutText);
        clientErrorShownThisConnection = true;
        Popup?.ShowError(HandshakeTimeoutText);
        intentionalDisconnect = true;
        Client.Disconnect("sign-in timed out");
    }

    /// <summary>"Checking..." for the first 8 seconds after the sign-in message, then "waiting for the server".</summary>
    public string HandshakeStatusText =>
        LocalizationManager.Get(World!.Clock.RealtimeSinceStartup - handshakeStartedAt < HandshakeVerifySeconds ? "ui_handshake_verify" : "ui_handshake_wait");

    /// <summary>The client program ends so that the player installs the new version.</summary>
    public static void QuitForUpdate()
    {
        Log.Info("[ClientConnection] Quitting for the update.");
        ClientApplication.RequestQuit();
    }

    // ---- server errors ----

    void OnClientErrorMessage(ErrorMsg message)
    {
        var text = message.text ?? "";
        Ops.SpecialMapLoadTest.LoginFailed(text);
        Log.Warning("[ClientConnection] OnClientError: " + LogText.SingleLine(text));
        if (SignInToLostRegistration(text)) return;
        text = ErrorOfLostRegistration(text);
        clientErrorShownThisConnection = true;
        StopHandshakeWatchdog();
        if (HandleReconnectLoginError(text)) return;
        if (FindScreen<UICharacterCreation>() is { } creation && creation.HandleCreationError(text) && !message.causesDisconnect) return;
        if (message.causesDisconnect && text == Auth.NetworkAuthenticatorMMO.OutdatedVersionText && UIConfirmation.singleton is { } dialog)
            dialog.ShowLocalizedForced("LOC:ui_update_required_message", QuitForUpdate, QuitForUpdate, "ui_update_required_title", "ui_update_required_action");
        else
        {
            ShowServerError(text);
            if (!message.causesDisconnect)
            {
                ReturnToLoginAfterRefusal();
                return;
            }
        }
        // At sea the server ends the session itself (a ban): recovering it would only be refused, and the text stays up.
        if (state == NetworkState.World) intentionalDisconnect = true;
        Client.Disconnect("server refused");
        if (Server.active) StopHost();
    }

    void ShowServerError(string text)
    {
        if (text.Contains(Auth.NetworkAuthenticatorMMO.InvalidAccountText, StringComparison.Ordinal))
            Popup?.ShowError(text + InvalidAccountHint);
        else if (text.Contains(Auth.NetworkAuthenticatorMMO.AccountExistsText, StringComparison.Ordinal))
        {
            Popup?.ShowError(text + AccountExistsHint);
            if (FindScreen<UIRegister>() is { } register) StartRoutine(ReopenRegisterPanelAfterPopup(register));
        }
        else Popup?.ShowError(text);
    }

    /// <summary>A refusal without the disconnect flag still ends this attempt: this side closes, without the connection-lost popup.</summary>
    void ReturnToLoginAfterRefusal()
    {
        state = NetworkState.Offline;
        if (!Client.active) return;
        intentionalDisconnect = true;
        Client.Disconnect("refused");
        if (Server.active) StopHost();
        else StopClient();
    }

    public IEnumerator ReopenRegisterPanelAfterPopup(UIRegister panel)
    {
        yield return Wait.Seconds(RegisterReopenDelaySeconds);
        if (panel == null || panel.IsDestroyed) yield break;
        panel.ShowPanel();
        Log.Info("[ClientConnection] Register panel reopened after error popup");
        if (panel.uiLogin is { panel: { } loginPanel })
        {
            loginPanel.SetActive(false);
            Log.Info("[ClientConnection] Login panel disabled while register panel is open");
        }
    }

    // ---- the character list ----

    void OnClientCharactersAvailable(CharactersAvailableMsg message)
    {
        charactersAvailableMsg = message;
        state = NetworkState.Lobby;
        ClearPreviews();
        var characters = message.characters ?? [];
        if (reconnecting) RestoreReconnectCharacter(characters);
        else if (characters.Length > 0)
        {
            FindScreen<UICharacterCreation>()?.OnCreationConfirmed();
            selection = 0;
            StartRoutine(AutoSelectCharacter());
        }
        else
        {
            Log.Info("[ClientConnection] No character found, opening character creation...");
            FindScreen<UICharacterCreation>()?.Show();
        }
        onClientCharactersAvailable?.Invoke(message);
    }

    /// <summary>Enters the world with the selected character, unless the client moved on meanwhile.</summary>
    public IEnumerator AutoSelectCharacter()
    {
        var connection = Client.connection;
        var index = selection;
        yield return Wait.RealSeconds(AutoSelectDelaySeconds);
        if (!Client.isConnected || Client.connection != connection || state != NetworkState.Lobby || index < 0) yield break;
        Client.Ready();
        Client.Send(new CharacterSelectMsg { index = index });
        if (charactersAvailableMsg.characters is { } list && index < list.Length) enteredCharacter = list[index].name ?? "";
        ClearPreviews();
        FindScreen<UICharacterSelection>()?.Hide();
    }

    public void ClearPreviews()
    {
        selection = -1;
        foreach (var location in selectionLocations)
            if (location != null && !location.IsDestroyed && location.ChildCount > 0) EngineObject.Destroy(location.GetChild(0).SceneObject);
    }
}
