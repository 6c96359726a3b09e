using System.Collections;
using Zav.Engine.Config;
using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Engine.Prefs;
using Zav.Engine.UI;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using Zav.Game.Server.Auth;
using Zav.Game.UI;

namespace Zav.Game.Server.Client;

/// <summary>
/// The client's first screen: account and password, remember-me, the server list, a status line
/// and the buttons to sign in, register, host, run a server, cancel a connection attempt and quit.
/// With the identity service configured the player signs in there with e-mail and password, only
/// a verified address connects, and the authenticator sends the identity token; otherwise the
/// authenticator sends the password hash once the connection is open. It hides once the
/// connection reaches the lobby and shows again when the client returns to the login. A
/// remembered password or refresh token lives only in <see cref="LoginCredentialVault"/>, never in
/// the preferences.
/// </summary>
public sealed class UILogin : Behaviour
{
    public const string RememberMeKey = "RememberMe";
    public const string SavedAccountKey = "SavedAccount";
    public const string LastServerKey = "LastServer";
    /// <summary>Written by earlier versions in the clear; taken over into the vault once and deleted.</summary>
    public const string SavedPasswordKey = "SavedPassword";
    public const string SavedSessionPlaceholder = "Kayıtlı oturum — şifre gerekmez";
    public const string SigningInText = "Giriş yapılıyor...";
    public const string UnverifiedPrefix = "E-posta adresin henüz doğrulanmadı. ";
    public const string VerificationSentText = "Doğrulama linkini tekrar gönderdik; gelen kutunu (ve spam klasörünü) kontrol et, linke tıkladıktan sonra tekrar giriş yap.";
    public const string VerificationNotSentText = "Gelen kutundaki doğrulama linkine tıkla, sonra tekrar giriş yap.";

    public UIPopup? uiPopup;
    public UIRegister? uiRegister;
    public NetworkManagerMMO? manager;
    public NetworkAuthenticatorMMO? auth;
    public SceneObject? panel;
    public TextLabel? statusText;
    public InputField? accountInput;
    public InputField? passwordInput;
    public Dropdown? serverDropdown;
    public Button? loginButton;
    public Button? registerButton;
    public Button? hostButton;
    public Button? dedicatedButton;
    public Button? cancelButton;
    public Button? quitButton;
    public Toggle? rememberMeToggle;

    /// <summary>An identity sign-in is running.</summary>
    public bool firebaseBusy;
    /// <summary>The account for which a remembered sign-in is available, or none.</summary>
    public string? savedSessionAccount;
    /// <summary>The password field's own placeholder, kept the first time it is replaced.</summary>
    string? passwordPlaceholder;

    readonly List<string> shownServers = new();

    protected override void Start()
    {
        if (!ClientOnly.IsActive(this))
        {
            panel?.SetActive(false);
            Enabled = false;
            return;
        }
        RefillServerList();
        RestoreRemembered();
    }

    /// <summary>
    /// The last server, and with remember-me the account and its password from the vault (with the
    /// identity service: whether the vault holds a remembered sign-in for it).
    /// </summary>
    void RestoreRemembered()
    {
        var lastServer = Prefs.HasKey(LastServerKey) ? Prefs.GetString(LastServerKey) : null;
        if (lastServer != null) SelectServer(lastServer);
        var oldPassword = Prefs.HasKey(SavedPasswordKey) ? Prefs.GetString(SavedPasswordKey) : null;
        // A password kept in the clear by an earlier version never stays in the preferences.
        if (oldPassword != null)
        {
            Prefs.DeleteKey(SavedPasswordKey);
            Prefs.Save();
        }
        if (!Prefs.HasKey(RememberMeKey) || Prefs.GetInt(RememberMeKey) != 1) return;
        rememberMeToggle?.SetIsOnWithoutNotify(true);
        var account = Prefs.GetString(SavedAccountKey);
        accountInput?.SetTextWithoutNotify(account);
        var server = lastServer ?? "";
        if (FirebaseConfig.Configured)
        {
            UseSavedSession(account, !string.IsNullOrEmpty(LoginCredentialVault.Load(account, server)));
            return;
        }
        var password = LoginCredentialVault.Load(account, server);
        if (string.IsNullOrEmpty(password) && !string.IsNullOrEmpty(oldPassword))
        {
            password = oldPassword;
            LoginCredentialVault.Save(account, server, oldPassword);
            Log.Info("[UILogin] A password stored by an earlier version was moved to the credential store.");
        }
        passwordInput?.SetTextWithoutNotify(password ?? "");
    }

    NetworkManagerMMO? Manager => manager != null && !manager.IsDestroyed ? manager : NetworkManagerMMO.singleton;

    NetworkAuthenticatorMMO? Auth => auth ?? Manager?.authenticator as NetworkAuthenticatorMMO;

    bool Reconnecting => Manager?.reconnecting == true;

    bool NetworkActive => Manager?.isNetworkActive == true;

    public bool IsVisible => panel is { ActiveSelf: true };

    protected override void Update()
    {
        var m = Manager;
        if (m == null || panel == null) return;
        if (!Reconnecting && m.state is NetworkState.Lobby or NetworkState.World)
        {
            panel.SetActive(false);
            return;
        }
        panel.SetActive(uiRegister?.IsVisible != true);
        SetFieldsEditable(!Reconnecting);
        if (Reconnecting) ShowReconnecting(m);
        else ShowOffline(m);
        RefillServerList();
    }

    void SetFieldsEditable(bool editable)
    {
        if (accountInput != null) accountInput.Interactable = editable;
        if (passwordInput != null) passwordInput.Interactable = editable;
    }

    void ShowReconnecting(NetworkManagerMMO m)
    {
        foreach (var control in new Selectable?[] { serverDropdown, loginButton, registerButton, hostButton, dedicatedButton })
            if (control != null) control.Interactable = false;
        SetStatus(m.ReconnectStatusText);
        if (cancelButton != null)
        {
            cancelButton.SceneObject.SetActive(true);
            cancelButton.OnClick.Set(m.CancelAutomaticReconnect);
        }
        quitButton?.OnClick.Set(Quit);
    }

    void ShowOffline(NetworkManagerMMO m)
    {
        var active = NetworkActive;
        if (serverDropdown != null) serverDropdown.Interactable = !active;
        SetStatus(m.Client.isConnecting ? LocalizationManager.TranslateVisibleText("Connecting...")
            : m.state == NetworkState.Handshake ? m.HandshakeStatusText : "");
        var accountAllowed = Auth?.IsAllowedAccountName(AccountText) == true;
        Bind(registerButton, !active, OpenRegistration);
        if (FirebaseConfig.Configured) ShowIdentitySignIn(active);
        else Bind(loginButton, !active && accountAllowed, SignIn);
        Bind(hostButton, !active && accountAllowed && CanHost, Host);
        Bind(dedicatedButton, !active && CanHost, RunServer);
        // A client-only program carries no server to start.
        hostButton?.SceneObject.SetActive(CanHost);
        dedicatedButton?.SceneObject.SetActive(CanHost);
        if (cancelButton != null)
        {
            cancelButton.SceneObject.SetActive(m.Client.isConnecting);
            cancelButton.OnClick.Set(m.StopClient);
        }
        quitButton?.OnClick.Set(Quit);
    }

    void ShowIdentitySignIn(bool networkActive)
    {
        if (firebaseBusy) SetStatus(LocalizationManager.TranslateVisibleText(SigningInText));
        if (savedSessionAccount != null && AccountText != savedSessionAccount) UseSavedSession(null, false);
        var passwordGiven = !string.IsNullOrEmpty(passwordInput?.Text);
        Bind(loginButton, !networkActive && !firebaseBusy && AccountText.Contains('@') && (passwordGiven || savedSessionAccount != null), StartIdentitySignIn);
    }

    void StartIdentitySignIn()
    {
        if (!firebaseBusy) StartRoutine(FirebaseLoginAndConnect());
    }

    /// <summary>
    /// Whether a remembered sign-in is available for the account: the password field then says
    /// it needs no password, and shows its own placeholder again otherwise.
    /// </summary>
    public void UseSavedSession(string? email, bool available)
    {
        savedSessionAccount = available && !string.IsNullOrEmpty(email) ? email : null;
        if (passwordInput?.Placeholder is not TextLabel placeholder) return;
        passwordPlaceholder ??= placeholder.Text;
        placeholder.Text = savedSessionAccount != null ? SavedSessionPlaceholder : passwordPlaceholder;
    }

    /// <summary>
    /// The identity sign-in: by password, or by the remembered refresh token when the password is
    /// left empty for the remembered account. An unverified address gets a fresh verification
    /// e-mail and does not connect; a verified one hands its session to the authenticator.
    /// </summary>
    public IEnumerator FirebaseLoginAndConnect()
    {
        firebaseBusy = true;
        try
        {
            var email = AccountText.Trim();
            var server = SelectedServerName;
            var password = passwordInput?.Text ?? "";
            var saved = password.Length == 0 && savedSessionAccount == email ? LoginCredentialVault.Load(email, server) : null;
            var result = new FirebaseAuthClient.Result();
            yield return string.IsNullOrEmpty(saved) ? FirebaseAuthClient.SignIn(email, password, result) : FirebaseAuthClient.Refresh(saved, result);
            if (result.session is not { } session)
            {
                if (!string.IsNullOrEmpty(saved))
                {
                    LoginCredentialVault.Forget(email, server);
                    UseSavedSession(null, false);
                }
                Popup?.ShowError(result.error ?? FirebaseAuthClient.SignInFailedText);
                yield break;
            }
            if (!session.emailVerified)
            {
                var mail = new FirebaseAuthClient.Result();
                yield return FirebaseAuthClient.SendVerificationEmail(session.idToken, mail);
                Popup?.ShowError(UnverifiedPrefix + (mail.Success ? VerificationSentText : VerificationNotSentText));
                yield break;
            }
            ConnectWithSession(session, email, server);
        }
        finally { firebaseBusy = false; }
    }

    void ConnectWithSession(FirebaseAuthClient.Session session, string email, string server)
    {
        var a = Auth;
        if (a == null || Manager == null) return;
        a.firebaseSession = session;
        a.isRegisterMode = false;
        a.loginAccount = email;
        a.loginPassword = "";
        Prefs.DeleteKey(SavedPasswordKey);
        var remember = rememberMeToggle?.IsOn == true;
        Prefs.SetInt(RememberMeKey, remember ? 1 : 0);
        if (remember) Prefs.SetString(SavedAccountKey, email);
        else Prefs.DeleteKey(SavedAccountKey);
        // The refresh token is what signs in again without the password: only the vault keeps it.
        if (remember) LoginCredentialVault.Save(email, server, session.refreshToken);
        else LoginCredentialVault.Forget(email, server);
        if (server.Length > 0) Prefs.SetString(LastServerKey, server);
        Prefs.Save();
        ApplySelectedServer();
        Manager.StartClient();
    }

    /// <summary>
    /// A session renewed after the sign-in (before a reconnect) replaces the remembered one, as the
    /// sign-in stored it: the vault then never holds a refresh token older than the one in use.
    /// </summary>
    public static void KeepRenewedSession(string account, FirebaseAuthClient.Session session)
    {
        if (Prefs.GetInt(RememberMeKey) != 1 || Prefs.GetString(SavedAccountKey) != account) return;
        LoginCredentialVault.Save(account, Prefs.HasKey(LastServerKey) ? Prefs.GetString(LastServerKey) : "", session.refreshToken);
    }

    UIPopup? Popup => uiPopup ?? UIPopup.singleton;

    static void Bind(Button? button, bool enabled, Action action)
    {
        if (button == null) return;
        button.Interactable = enabled;
        button.OnClick.Set(action);
    }

    void SetStatus(string text)
    {
        if (statusText != null) statusText.Text = text;
    }

    string AccountText => accountInput?.Text ?? "";

    /// <summary>The program carries the server's half (a host world): only then can it host or serve.</summary>
    bool CanHost => World is { IsServer: true };

    /// <summary>The name of the selected server-list entry, or "" when the selection is outside the list.</summary>
    public string SelectedServerName
    {
        get
        {
            var list = Manager?.serverList;
            var index = serverDropdown?.Value ?? -1;
            return list != null && index >= 0 && index < list.Count ? list[index].name : "";
        }
    }

    /// <summary>With the identity service, accounts are made on the website.</summary>
    void OpenRegistration()
    {
        if (FirebaseConfig.Configured) SystemBrowser.Open(FirebaseConfig.RegisterUrl);
        else uiRegister?.ShowPanel();
    }

    /// <summary>The password path: the authenticator hashes the password once the connection is open.</summary>
    public void SignIn()
    {
        if (!PrepareSignIn()) return;
        Manager!.StartClient();
    }

    bool PrepareSignIn()
    {
        var a = Auth;
        if (a == null || Manager == null) return false;
        a.firebaseSession = null;
        a.loginAccount = AccountText;
        a.loginPassword = passwordInput?.Text ?? "";
        a.isRegisterMode = false;
        RememberOrForget(a.loginAccount, a.loginPassword);
        ApplySelectedServer();
        return true;
    }

    void RememberOrForget(string account, string password)
    {
        var server = SelectedServerName;
        if (rememberMeToggle?.IsOn == true)
        {
            Prefs.SetInt(RememberMeKey, 1);
            Prefs.SetString(SavedAccountKey, account);
            LoginCredentialVault.Save(account, server, password);
        }
        else
        {
            Prefs.SetInt(RememberMeKey, 0);
            Prefs.DeleteKey(SavedAccountKey);
            LoginCredentialVault.Forget(account, server);
        }
        Prefs.DeleteKey(SavedPasswordKey);
        if (server.Length > 0) Prefs.SetString(LastServerKey, server);
        Prefs.Save();
    }

    void Host()
    {
        if (!PrepareSignIn()) return;
        if (!GameWorlds.StartServer(World!, host: true)) Popup?.ShowError(LocalizationManager.Get("ui_host_port_taken"));
    }

    void RunServer()
    {
        if (!GameWorlds.StartServer(World!)) Popup?.ShowError(LocalizationManager.Get("ui_host_port_taken"));
    }

    static void Quit() => NetworkManagerMMO.Quit();

    // ---- server list ----

    void RefillServerList()
    {
        var m = Manager;
        if (m == null || serverDropdown == null) return;
        var names = m.serverList.Select(s => s.name).ToList();
        if (!names.SequenceEqual(shownServers))
        {
            var keep = serverDropdown.Value;
            serverDropdown.ClearOptions();
            serverDropdown.AddOptions(names);
            serverDropdown.SetValueWithoutNotify(keep);
            shownServers.Clear();
            shownServers.AddRange(names);
        }
        ApplySelectedServer();
    }

    /// <summary>The address to connect to is the selected entry's; the port is the deployment's.</summary>
    void ApplySelectedServer()
    {
        var m = Manager;
        var list = m?.serverList;
        var index = serverDropdown?.Value ?? -1;
        if (m == null || list == null || index < 0 || index >= list.Count) return;
        m.networkAddress = list[index].ip;
        m.port = Settings.EnvInt(GameWorlds.ServerPortVariable, m.port);
    }

    public void SelectServer(string name)
    {
        var index = Manager?.serverList.FindIndex(s => s.name == name) ?? -1;
        if (index >= 0) serverDropdown?.SetValueWithoutNotify(index);
    }

    protected override void OnDestroy()
    {
        if (World is { IsQuitting: false } && serverDropdown?.CaptionText is { } caption)
        {
            Prefs.SetString(LastServerKey, caption.Text);
            Prefs.Save();
        }
    }
}
