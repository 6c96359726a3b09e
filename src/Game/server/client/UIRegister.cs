/*
 * Runs the registration form as a state machine held in currentState. ShowPanel clears the form
 * and picks the first step; while the panel is visible, Update derives the shown fields and the
 * confirm button from that state every frame. The first two steps start AskWebsite as a routine,
 * and a successful reply moves the state on, while a failed one leaves it for another try. The
 * last step copies the input into the authenticator's fields and then starts the client, or the
 * server in a host program. Inputs keep their text from step to step, because RegisterAccount
 * reads the e-mail and code again at the end.
 */
using System.Collections;
using Zav.Engine.Config;
using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using Zav.Game.Server.Auth;
using Zav.Game.UI;

namespace Zav.Game.Server.Client;

/// <summary>
/// The in-game registration in three steps: the e-mail with the two legal consents, the code the
/// website mails, then account name and password, which go to the authenticator as a registration.
/// Without a website (a local server registers by itself) verification is skipped and the panel
/// starts at the account step with the consents shown there.
/// </summary>
public sealed class UIRegister : Behaviour
{
    public enum RegisterState { Email = 0, Code = 1, Account = 2 }

    public const string SkipVerificationVariable = "ZAV_REGISTER_SKIP_VERIFICATION";
    public const string TestEmailVariable = "ZAV_REGISTER_TEST_EMAIL";
    public const string TestCodeVariable = "ZAV_REGISTER_TEST_CODE";
    public const string DefaultTestCode = "TEST";
    public const string TestStatusText = "TEST: e-posta doğrulaması kapalı";
    public const string BackToLoginText = "Back to Login Panel\n\nAlready have an account? Use Login!";

    public NetworkManagerMMO? manager;
    public NetworkAuthenticatorMMO? auth;
    public UILogin? uiLogin;
    public SceneObject? panel;
    public InputField? emailInput;
    public Toggle? kvkkToggle;
    public Toggle? agreementToggle;
    public InputField? codeInput;
    public InputField? accountInput;
    public InputField? passwordInput;
    public Button? confirmButton;
    public TextLabel? statusText;
    public RegisterState currentState = RegisterState.Email;
    /// <summary>Verification off: on by default when no website is configured, as the server then registers by itself.</summary>
    public bool testSkipEmailVerification;
    /// <summary>
    /// True from the start of a website request until its call completes. Meanwhile the confirm
    /// button cannot be pressed and SendCode and VerifyCode do nothing, so two requests never
    /// overlap.
    /// </summary>
    bool busy;

    public bool SkipVerification => testSkipEmailVerification;
    /// <summary>
    /// Doubles as the opening step of the form and the step that shows the consents, so the
    /// consents come first in either flow.
    /// </summary>
    public RegisterState LegalStep => testSkipEmailVerification ? RegisterState.Account : RegisterState.Email;
    /// <summary>
    /// A toggle that is not assigned counts as not accepted, so a panel without its consents cannot
    /// register.
    /// </summary>
    public bool LegalAccepted => kvkkToggle is { IsOn: true } && agreementToggle is { IsOn: true };
    public bool IsVisible => panel is { ActiveSelf: true };

    string TestEmail => Settings.Env(TestEmailVariable, "");
    string TestCode => Settings.Env(TestCodeVariable, DefaultTestCode);

    /// <summary>
    /// A destroyed manager counts as missing and the singleton takes its place; the result can
    /// still be null.
    /// </summary>
    NetworkManagerMMO? Manager => manager != null && !manager.IsDestroyed ? manager : NetworkManagerMMO.singleton;
    /// <summary>
    /// An assigned authenticator wins; otherwise the manager's is used if it has the right type,
    /// and null results if not.
    /// </summary>
    NetworkAuthenticatorMMO? Auth => auth ?? Manager?.authenticator as NetworkAuthenticatorMMO;

    protected override void Awake()
    {
        // Overwrites whatever value the field held before Awake. The missing site address is only
        // the default, so the environment variable can switch verification either way.
        testSkipEmailVerification = Settings.EnvBool(SkipVerificationVariable, string.IsNullOrEmpty(FirebaseConfig.SiteUrl));
    }

    protected override void Start()
    {
        // Without an active client the form is hidden and the component disabled, so Update does
        // not run and the labels are not turned into links.
        if (!ClientOnly.IsActive(this))
        {
            panel?.SetActive(false);
            Enabled = false;
            return;
        }
        LinkConsent(kvkkToggle, "ui_legal_kvkk", "kvkk");
        LinkConsent(agreementToggle, "ui_legal_accept", "sartlar");
    }

    /// <summary>The consent's text is a link to its legal document in the current language.</summary>
    static void LinkConsent(Toggle? toggle, string key, string document)
    {
        // Inactive children are searched too, because a consent can be hidden at this moment. A
        // missing toggle or label simply gets no link.
        if (toggle?.GetComponentInChildren<TextLabel>(includeInactive: true) is not { } label) return;
        label.SceneObject.AddComponent<LocalizedText>().key = key;
        label.RaycastTarget = true;
        var link = label.SceneObject.AddComponent<UIOpenUrlOnClick>();
        // The lambda reads the language when it is called, not here, so a language change after
        // Start still leads to the matching document.
        link.urlProvider = () => FirebaseConfig.LegalUrl(document, LocalizationManager.CurrentLanguage);
    }

    /// <summary>
    /// Swaps the login panel for this one. The form is cleared each time, so no password or consent
    /// survives from an earlier visit.
    /// </summary>
    public void ShowPanel()
    {
        if (panel == null) return;
        panel.SetActive(true);
        currentState = LegalStep;
        ClearForm();
        SetStatus(testSkipEmailVerification ? LocalizationManager.TranslateVisibleText(TestStatusText) : "", NavalUiWidgets.TextColor);
        uiLogin?.panel?.SetActive(false);
    }

    public void HidePanel() => HidePanel(showMessage: true);

    /// <summary>
    /// Reverses ShowPanel and brings the login panel back. Pass false to return without the popup.
    /// </summary>
    public void HidePanel(bool showMessage)
    {
        panel?.SetActive(false);
        currentState = RegisterState.Email;
        ClearForm();
        SetStatus("", NavalUiWidgets.TextColor);
        uiLogin?.panel?.SetActive(true);
        if (showMessage) UIPopup.singleton?.ShowWarning(BackToLoginText);
    }

    void ClearForm()
    {
        // The silent setters keep change listeners from reacting to the reset as if the player had
        // typed or clicked.
        foreach (var field in new[] { emailInput, codeInput, accountInput, passwordInput }) field?.SetTextWithoutNotify("");
        kvkkToggle?.SetIsOnWithoutNotify(false);
        agreementToggle?.SetIsOnWithoutNotify(false);
    }

    void SetStatus(string text, Color color)
    {
        if (statusText == null) return;
        statusText.Text = text;
        statusText.Color = color;
    }

    protected override void Update()
    {
        if (!IsVisible) return;
        ShowFieldsOfStep();
        BindConfirm();
        // Limited to the last step, because the status line of the earlier steps holds website
        // messages that a check on every frame would overwrite.
        if (currentState == RegisterState.Account) ShowAccountStatus();
    }

    void ShowFieldsOfStep()
    {
        emailInput?.SceneObject.SetActive(currentState == RegisterState.Email);
        codeInput?.SceneObject.SetActive(currentState == RegisterState.Code);
        accountInput?.SceneObject.SetActive(currentState == RegisterState.Account);
        passwordInput?.SceneObject.SetActive(currentState == RegisterState.Account);
        kvkkToggle?.SceneObject.SetActive(currentState == LegalStep);
        agreementToggle?.SceneObject.SetActive(currentState == LegalStep);
    }

    void BindConfirm()
    {
        if (confirmButton == null) return;
        // Text, condition and action are picked together, so the button cannot show one step and
        // run another. In the Code step with a blank code, for example, it reads as the verify
        // button and cannot be pressed.
        var (key, enabled, action) = currentState switch
        {
            RegisterState.Email => ("ui_send_code", CanSendCode, (Action)SendCode),
            RegisterState.Code => ("ui_verify_code", !string.IsNullOrWhiteSpace(codeInput?.Text), VerifyCode),
            _ => ("ui_register_button", CanRegister, RegisterAccount),
        };
        confirmButton.SceneObject.SetActive(true);
        confirmButton.Interactable = enabled && !busy;
        confirmButton.OnClick.Set(action);
        if (confirmButton.GetComponentInChildren<TextLabel>() is { } label) label.Text = LocalizationManager.Get(key);
    }

    /// <summary>
    /// Only a rough check for an @ sign; whether the address receives mail is shown by the code
    /// that has to be typed next.
    /// </summary>
    bool CanSendCode => !string.IsNullOrWhiteSpace(emailInput?.Text) && emailInput!.Text.Contains('@') && LegalAccepted;

    /// <summary>
    /// Comparing with false also rejects a missing manager, since null is not false. The consents
    /// are tested here only when verification is skipped; otherwise CanSendCode already demanded
    /// them at the e-mail step.
    /// </summary>
    bool CanRegister => Manager?.isNetworkActive == false && (!testSkipEmailVerification || LegalAccepted)
        && Auth?.IsAllowedNewAccountName(accountInput?.Text) == true && !string.IsNullOrWhiteSpace(passwordInput?.Text);

    void ShowAccountStatus()
    {
        var m = Manager;
        var account = accountInput?.Text ?? "";
        // The first match wins: connecting, handshake, then a broken name rule. An empty name
        // gives no warning. The last branch clears only text starting with "Ad:" or "Name:", so
        // other messages stay once the name is valid.
        if (m?.Client.isConnecting == true) SetStatus(LocalizationManager.Get("msg_creating_account"), NavalUiWidgets.TextColor);
        else if (m?.state == NetworkState.Handshake) SetStatus(LocalizationManager.Get("msg_registering"), NavalUiWidgets.TextColor);
        else if (account.Length > 0 && Auth?.IsAllowedNewAccountName(account) != true)
            SetStatus(CaptainName.RuleText(LocalizationManager.CurrentLanguage == LanguageCatalog.EnglishCode), UIPopup.WarningColor);
        else if (statusText != null && (statusText.Text.StartsWith("Ad:", StringComparison.Ordinal) || statusText.Text.StartsWith("Name:", StringComparison.Ordinal)))
            SetStatus("", NavalUiWidgets.TextColor);
    }

    // ---- the website's code ----

    public void SendCode()
    {
        if (!busy) StartRoutine(AskWebsite(isSend: true));
    }

    public void VerifyCode()
    {
        if (!busy) StartRoutine(AskWebsite(isSend: false));
    }

    IEnumerator AskWebsite(bool isSend)
    {
        busy = true;
        SetStatus(LocalizationManager.Get(isSend ? "msg_sending_code" : "msg_verifying_code"), NavalUiWidgets.TextColor);
        var fields = new Dictionary<string, string>
        {
            ["action"] = isSend ? "send_code" : "verify_code",
            ["email"] = emailInput?.Text ?? "",
        };
        // The code goes along only when verifying; the e-mail is sent both times.
        if (!isSend) fields["code"] = codeInput?.Text ?? "";
        // The call is disposed when the routine ends, which is after its reply has been read
        // below.
        using var call = RegisterWebsite.Post(fields);
        yield return call.Completion;
        busy = false;
        ShowWebsiteReply(isSend, RegisterWebsite.ReplyOf(call));
    }

    void ShowWebsiteReply(bool isSend, RegisterWebsite.Reply reply)
    {
        // No text means the website gave no answer to interpret, so the connection failure is
        // shown and the step stays.
        if (reply.Text == null)
        {
            SetStatus(LocalizationManager.Get("msg_conn_error") + ": " + reply.Failure, UIPopup.ErrorColor);
            return;
        }
        if (RegisterWebsite.Succeeded(reply.Text))
        {
            SetStatus(LocalizationManager.Get(isSend ? "msg_code_sent" : "msg_email_verified"), UIPopup.SuccessColor);
            // Sending leads to Code and verifying to Account; the next Update shows the matching
            // fields.
            currentState = isSend ? RegisterState.Code : RegisterState.Account;
            return;
        }
        var parsed = RegisterWebsite.Parse(reply.Text);
        var fallbackKey = isSend ? "msg_error_occurred" : "msg_invalid_code";
        // An unreadable reply is shown as it came when sending, but as an invalid code when
        // verifying. A readable one shows its own error text, or the fallback if that is empty.
        if (parsed == null) SetStatus(isSend ? "Error: " + reply.Text : LocalizationManager.Get("msg_invalid_code"), UIPopup.ErrorColor);
        else SetStatus(string.IsNullOrEmpty(parsed.error) ? LocalizationManager.Get(fallbackKey) : parsed.error, UIPopup.ErrorColor);
    }

    // ---- the registration ----

    public void RegisterAccount()
    {
        var a = Auth;
        var m = Manager;
        // The button's conditions are checked again here because the method is public and can be
        // called without the button. A failed check returns silently.
        if (panel == null || a == null || m == null || !LegalAccepted) return;
        var account = accountInput?.Text ?? "";
        if (!a.IsAllowedNewAccountName(account) || string.IsNullOrWhiteSpace(passwordInput?.Text)) return;
        // With verification on, the e-mail and code are still needed although their fields are
        // hidden by now, as they travel with the registration.
        if (!testSkipEmailVerification && (string.IsNullOrWhiteSpace(emailInput?.Text) || string.IsNullOrWhiteSpace(codeInput?.Text))) return;
        // The authenticator's fields are filled before anything connects, so the handshake finds
        // them complete. isRegisterMode marks the attempt as a registration instead of a login.
        a.loginAccount = account;
        a.loginPassword = passwordInput!.Text;
        // When verification is skipped, the e-mail and code come from the environment settings,
        // since that flow does not ask for them.
        a.loginEmail = testSkipEmailVerification ? TestEmail : emailInput!.Text;
        a.loginCode = testSkipEmailVerification ? TestCode : codeInput!.Text;
        a.isRegisterMode = true;
        Log.Info("[UIRegister] Setting isRegisterMode = true for account: " + LogText.SingleLine(account));
        // A program that carries the server (host mode) registers on its own server.
        if (World is { IsServer: true } && !GameWorlds.StartServer(World, host: true))
        {
            // The server could not start, so there is nothing to connect to; the panel stays open
            // for another try.
            UIPopup.singleton?.ShowError(LocalizationManager.Get("ui_host_port_taken"));
            return;
        }
        // A host has already been started by StartServer, so only a pure client connects here.
        if (World is not { IsServer: true }) m.StartClient();
        Log.Info("[UIRegister] Register attempt for account: " + LogText.SingleLine(account));
    }
}
