/*
 * Keeps the sign-in screen's appearance in step with saved data, language, network state and
 * screen size. Start brings over an older single remembered account, builds the dock rows and
 * subscribes to language changes; OnDestroy unsubscribes. LateUpdate then polls each frame: it
 * shows or hides the dock, records an account when its sign-in succeeds, marks the matching row,
 * updates the registration steps and rescales the panels. The layout builders must fill the public
 * fields before Start. Row and label data sit in parallel lists that are joined by index.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Zav.Engine.Core;
using Zav.Engine.Prefs;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using Zav.Game.Server.Auth;
using Zav.Game.UI;

namespace Zav.Game.Server.Client;

/// <summary>
/// Dresses the login screen: the dock of accounts that signed in on this device (one tap fills
/// account, password and server), the screen's labels in the current language, the current step
/// while the registration panel is open, and the scaling of the panels to the screen.
/// </summary>
public sealed class NavalAuthPresentation : Behaviour
{
    public const string DefaultServerName = "Server DE";
    public const string EmailLabelKey = "ui_text_15bbdc809f2d";
    public const float RowWidth = 270;
    public const float RowHeight = 76;
    public static readonly Color SelectedRowColor = new(1f, 0.93f, 0.78f);
    public static readonly Color CurrentStepColor = new(0.9f, 0.73f, 0.40f);
    public static readonly Color OtherStepColor = new(0.5f, 0.53f, 0.54f);

    public UILogin? login;
    public UIRegister? registration;
    public SceneObject? accountDock;
    public RectTransform? accountContent;
    public TextLabel? accountTitle;
    public SceneObject? emptyAccounts;
    public TextLabel? registerSubtitle;
    public TextLabel? registerHint;
    public readonly List<TextLabel> steps = new();
    public SceneObject? emailLabel, codeLabel, accountLabel, passwordLabel;
    public RectTransform? brand;
    public readonly List<TextLabel> translatedLabels = new();
    public readonly List<string> turkish = new();
    public readonly List<string> english = new();

    /// <summary>
    /// State seen in the previous LateUpdate; comparing it with the current one turns the polled
    /// state into a single event per change.
    /// </summary>
    public NetworkState previousState;
    /// <summary>
    /// Set once the lobby has been seen and cleared when offline, so going on from the lobby to the
    /// world does not count as a second sign-in.
    /// </summary>
    bool passedLobby;
    /// <summary>
    /// Parallel to shown: row i draws entry i. RefreshAccounts rebuilds both together.
    /// </summary>
    public readonly List<Image> accountRows = new();
    public readonly List<SavedLoginAccounts.Entry> shown = new();

    NetworkManagerMMO? Manager => NetworkManagerMMO.singleton;
    NetworkAuthenticatorMMO? Auth => Manager?.authenticator as NetworkAuthenticatorMMO;
    bool NetworkActive => Manager?.isNetworkActive == true;

    protected override void Start()
    {
        // Without an active client or a login panel there is nothing to dress, and disabling the
        // component here also spares LateUpdate.
        if (!ClientOnly.IsActive(this) || login == null)
        {
            Enabled = false;
            return;
        }
        // Starting from the present state keeps a connection that already exists from being taken
        // for a fresh sign-in.
        previousState = Manager?.state ?? NetworkState.Offline;
        MigrateSingleRememberedAccount();
        RefreshAccounts();
        ApplyLanguage();
        LocalizationManager.OnLanguageChanged += ApplyLanguage;
    }

    protected override void OnDestroy() => LocalizationManager.OnLanguageChanged -= ApplyLanguage;

    void MigrateSingleRememberedAccount()
    {
        // Runs only while the account list is empty and remember-me was on, so it cannot overwrite
        // or duplicate saved entries. Only account and server are carried over; the captain is
        // unknown and passed as null.
        if (SavedLoginAccounts.Read().Count > 0 || Prefs.GetInt(UILogin.RememberMeKey) != 1) return;
        var server = Prefs.HasKey(UILogin.LastServerKey) ? Prefs.GetString(UILogin.LastServerKey) : DefaultServerName;
        SavedLoginAccounts.Remember(Prefs.GetString(UILogin.SavedAccountKey), server, null);
    }

    public string SelectedServer => login?.SelectedServerName ?? "";

    // ---- the dock ----

    public void RefreshAccounts()
    {
        if (accountContent == null) return;
        // ToArray takes a snapshot, so destroying rows cannot disturb the enumeration of the
        // children.
        foreach (var child in accountContent.Children.ToArray()) EngineObject.Destroy(child.SceneObject);
        accountRows.Clear();
        shown.Clear();
        var list = SavedLoginAccounts.Read();
        emptyAccounts?.SetActive(list.Count == 0);
        var y = 0f;
        // Entries without an account name get no row. Rows go downwards in steps of 76 + 8 = 84: y
        // is 0, -84, -168 and so on.
        foreach (var entry in list.Where(e => !string.IsNullOrEmpty(e.account)))
        {
            accountRows.Add(BuildRow(entry, y));
            shown.Add(entry);
            y -= RowHeight + 8;
        }
    }

    /// <summary>
    /// Builds one dock row and returns its background image, which HighlightRows tints later. The
    /// click handlers capture the entry itself, not a row index, so they stay right when other rows
    /// go away.
    /// </summary>
    Image BuildRow(SavedLoginAccounts.Entry entry, float y)
    {
        var row = NavalUiWidgets.Rect(accountContent!, "Account", 0, y, RowWidth, RowHeight);
        var back = NavalUiWidgets.Sliced(row, UiArt.AuthInput);
        row.SceneObject.AddComponent<LayoutElement>().PreferredHeight = RowHeight;
        var button = row.SceneObject.AddComponent<Button>();
        button.TargetGraphic = back;
        button.OnClick.AddListener(() => SelectAccount(entry));
        // HighlightRows looks this bar up by the name SelectedBar; rename both together.
        NavalUiWidgets.Solid(row, "SelectedBar", 1, -1, 3, 74, NavalUiWidgets.GoldColor);
        // With a known captain the row is headed by the captain and shows account and server
        // below; otherwise the account is the heading and the server stands alone.
        var hasCaptain = !string.IsNullOrEmpty(entry.captain);
        var name = hasCaptain ? entry.captain : entry.account;
        var initial = NavalUiWidgets.Label(row, "Initial", Initial(name), 10, -12, 44, 48, 26);
        initial.Alignment = TextAnchor.MiddleCenter;
        initial.Color = NavalUiWidgets.GoldColor;
        // Names are text from users, so markup in them is shown literally instead of being
        // interpreted.
        NavalUiWidgets.Label(row, "Name", name, 64, -8, 162, 30, 18).RichText = false;
        var second = NavalUiWidgets.Label(row, "Server", hasCaptain ? entry.account + " · " + entry.server : entry.server, 64, -38, 160, 24, 13);
        second.Color = NavalUiWidgets.MutedColor;
        second.RichText = false;
        var remove = NavalUiWidgets.Button(row, "Remove", "×", 230, -22, 30, 32, primary: false);
        remove.GetComponent<Image>()!.Color = Color.Clear;
        remove.OnClick.AddListener(() => RemoveAccount(entry));
        return back;
    }

    /// <summary>The first character in upper case; a character outside the basic plane (an emoji) is kept whole.</summary>
    public static string Initial(string name)
    {
        if (string.IsNullOrEmpty(name)) return "";
        var first = Rune.GetRuneAt(name, 0);
        // The culture matters for the letter: under Turkish rules i becomes İ, under English rules
        // I.
        return Rune.ToUpper(first, LocalizationManager.Culture).ToString();
    }

    void RemoveAccount(SavedLoginAccounts.Entry entry)
    {
        SavedLoginAccounts.Remove(entry.account, entry.server);
        // The single-login preferences may hold this same account. They are cleared too, and
        // remember-me is set to 0, because otherwise an empty list would let
        // MigrateSingleRememberedAccount bring the account back at the next start.
        if (Prefs.GetString(UILogin.SavedAccountKey) == entry.account)
        {
            Prefs.DeleteKey(UILogin.SavedAccountKey);
            Prefs.DeleteKey(UILogin.SavedPasswordKey);
            Prefs.SetInt(UILogin.RememberMeKey, 0);
            Prefs.Save();
            LoginCredentialVault.Forget(entry.account, entry.server);
        }
        RefreshAccounts();
    }

    /// <summary>
    /// Fills the form from a dock entry without signing in. It does nothing while the network is
    /// active, so the fields cannot change under a running sign-in, and it uses the WithoutNotify
    /// setters to avoid raising the change handlers.
    /// </summary>
    public void SelectAccount(SavedLoginAccounts.Entry entry)
    {
        if (NetworkActive || login == null) return;
        login.accountInput?.SetTextWithoutNotify(entry.account);
        if (login.passwordInput is { } password)
        {
            // The field is masked again before the secret goes in, in case the eye button had left
            // it readable.
            password.ContentType = InputContentType.Password;
            // With the identity service configured the password stays blank and the saved session
            // is used below. Otherwise the vault is asked, which can hold up this call until its
            // time-out (5 seconds by default); no stored secret gives an empty field.
            password.SetTextWithoutNotify(FirebaseConfig.Configured ? "" : LoginCredentialVault.Load(entry.account, entry.server) ?? "");
        }
        if (FirebaseConfig.Configured) login.UseSavedSession(entry.account, false);
        login.SelectServer(entry.server);
        login.rememberMeToggle?.SetIsOnWithoutNotify(true);
    }

    public void SelectOtherAccount()
    {
        if (NetworkActive || login == null) return;
        login.accountInput?.SetTextWithoutNotify("");
        login.passwordInput?.SetTextWithoutNotify("");
        login.accountInput?.ActivateInputField();
    }

    public void TogglePassword()
    {
        if (login?.passwordInput is not { } password) return;
        password.ContentType = password.ContentType == InputContentType.Password ? InputContentType.Standard : InputContentType.Password;
    }

    // ---- each frame ----

    protected override void LateUpdate()
    {
        var m = Manager;
        if (m == null || login == null) return;
        // The dock belongs to the offline login view only: it goes away when registration opens or
        // a connection starts.
        accountDock?.SetActive(login.IsVisible && registration?.IsVisible != true && m.state == NetworkState.Offline);
        RememberSignedInAccount(m);
        HighlightRows();
        if (registration?.IsVisible == true) ShowRegistrationStep(registration.currentState);
        ScalePanels();
    }

    /// <summary>
    /// Saves or removes the account once per successful sign-in. Offline to Lobby counts, and the
    /// following Lobby to World does not; a jump to World counts if no frame saw the lobby.
    /// </summary>
    void RememberSignedInAccount(NetworkManagerMMO m)
    {
        var state = m.state;
        if (state == NetworkState.Lobby) passedLobby = true;
        var entered = state != previousState && (state == NetworkState.Lobby || (state == NetworkState.World && !passedLobby));
        if (state == NetworkState.Offline) passedLobby = false;
        // Updated before the early return below, so a change is consumed in the frame it is seen
        // even when nothing gets saved.
        previousState = state;
        // Registrations are left out, and the account that signed in must still be the one in the
        // input field, since the toggle and server are read from the same form.
        if (!entered || Auth is not { isRegisterMode: false } a || a.loginAccount != login!.accountInput?.Text) return;
        // Signing in with remember-me off also drops an entry saved earlier for this account and
        // server.
        if (login.rememberMeToggle?.IsOn == true) SavedLoginAccounts.Remember(a.loginAccount, SelectedServer, CaptainOf(m, a));
        else SavedLoginAccounts.Remove(a.loginAccount, SelectedServer);
        RefreshAccounts();
    }

    static string? CaptainOf(NetworkManagerMMO m, NetworkAuthenticatorMMO a)
    {
        // Prefers the captain name the authenticator holds, then the first character in the list
        // received; null when there is neither.
        if (a.captainName.Length > 0) return a.captainName;
        return m.charactersAvailableMsg.characters is { Length: > 0 } list ? list[0].name : null;
    }

    void HighlightRows()
    {
        // Read from the input each frame, so the mark follows typing as well as clicks on a row.
        var account = login!.accountInput?.Text ?? "";
        for (var i = 0; i < accountRows.Count; i++)
        {
            var selected = shown[i].account == account;
            accountRows[i].Color = selected ? SelectedRowColor : Color.White;
            accountRows[i].Transform.Find("SelectedBar")?.SceneObject.SetActive(selected);
        }
    }

    void ShowRegistrationStep(UIRegister.RegisterState step)
    {
        emailLabel?.SetActive(step == UIRegister.RegisterState.Email);
        codeLabel?.SetActive(step == UIRegister.RegisterState.Code);
        accountLabel?.SetActive(step == UIRegister.RegisterState.Account);
        passwordLabel?.SetActive(step == UIRegister.RegisterState.Account);
        // The hint serves the e-mail and code steps with different texts and is hidden in the
        // account step.
        if (registerHint != null)
        {
            registerHint.SceneObject.SetActive(step != UIRegister.RegisterState.Account);
            registerHint.Text = LocalizationManager.Get(step == UIRegister.RegisterState.Email ? "ui_text_9312b1863551" : "ui_text_b343d5d3b4b6");
        }
        // The numeric value of the step is the index into steps, so the labels must be added in
        // the order of the enum.
        for (var i = 0; i < steps.Count; i++) steps[i].Color = i == (int)step ? CurrentStepColor : OtherStepColor;
    }

    void ScalePanels()
    {
        if (login?.panel?.Transform.Parent is not RectTransform parent) return;
        // Full size needs a parent at least 900 high and 1360 wide; the tighter side decides, and
        // the scale stays between 0.4 and 1. For 1280 by 720: (720 - 120) / 780 = 0.77 and 1280 /
        // 1360 = 0.94, so 0.77 is used.
        var s = Math.Max(0.4f, Math.Min(1f, Math.Min((parent.Height - 120) / 780f, parent.Width / 1360f)));
        var scale = new Vector3(s, s, 1);
        foreach (var node in new[] { login.panel.Transform, registration?.panel?.Transform, accountDock?.Transform, brand })
            if (node != null && node.LocalScale != scale) node.LocalScale = scale;
    }

    public void ApplyLanguage()
    {
        // Stops at the shortest of the three lists, so a label without both texts is left alone.
        for (var i = 0; i < translatedLabels.Count && i < turkish.Count && i < english.Count; i++)
            translatedLabels[i].Text = LocalizationManager.TranslatePair(turkish[i], english[i]);
        if (accountTitle != null) accountTitle.Text = LocalizationManager.Get("ui_text_828298f35b18");
        if (emptyAccounts?.GetComponent<TextLabel>() is { } empty) empty.Text = LocalizationManager.Get("ui_text_8a0cc0db9b05");
        // Must come after the loop, which has just written the ordinary account caption to the
        // label that e-mail mode replaces.
        if (FirebaseConfig.Configured) ShowEmailMode();
    }

    /// <summary>With the identity service the account is the e-mail address it knows.</summary>
    void ShowEmailMode()
    {
        var email = LocalizationManager.Get(EmailLabelKey);
        if (login?.panel?.Transform.FindDeep("AccountLabel")?.SceneObject.GetComponent<TextLabel>() is { } label) label.Text = email;
        if (login?.accountInput?.Placeholder is TextLabel placeholder) placeholder.Text = email;
    }
}
