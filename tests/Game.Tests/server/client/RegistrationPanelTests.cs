/*
 * Walks the registration panel from the e-mail step through the code step to the account step,
 * with a fake website answering its requests. The constructor starts a client pointed at that
 * website and opens the panel, so each test case begins on a fresh panel at the e-mail step.
 * Consent and Confirm are the shared moves: the first sets the two toggles, the second queues a
 * website reply, presses the button and waits for the outcome. The tests then compare the panel's
 * state, its status text and the requests the website recorded. The last two cover the legal links
 * and the check on which addresses may be opened.
 */
using Zav.Engine.UI;
using Zav.Game.Server.Auth;
using Zav.Game.Server.Client;

namespace Zav.Game.Tests.Client;

/// <summary>The registration panel's website steps against a fake website on loopback.</summary>
public class RegistrationPanelTests : IDisposable
{
    readonly FakeWebsite website = new();
    readonly ClientScreenRig client;

    public RegistrationPanelTests()
    {
        // With a site address set the panel opens at the e-mail step; SignInWindowTests gives its
        // client none and finds the panel at the account step.
        client = new ClientScreenRig(environment: new Dictionary<string, string> { [FirebaseConfig.SiteUrlVariable] = website.Url, [LoginCredentialVault.BusAddressVariable] = "" });
        client.Click(client.Scene.Login.registerButton!);
    }

    public void Dispose()
    {
        // Reverse of the construction order: the client goes first, while the website it may still
        // be calling is up.
        client.Dispose();
        website.Dispose();
    }

    UIRegister Register => client.Scene.Register;

    /// <summary>
    /// A click flips a toggle, so it is clicked just when it differs from the wanted value. On a
    /// fresh panel Consent(true, false) clicks the first toggle once and leaves the second alone.
    /// </summary>
    void Consent(bool kvkk, bool terms)
    {
        if (Register.kvkkToggle!.IsOn != kvkk) client.Click(Register.kvkkToggle.TargetGraphic!);
        if (Register.agreementToggle!.IsOn != terms) client.Click(Register.agreementToggle.TargetGraphic!);
    }

    void Confirm(string reply)
    {
        // The reply is queued before the click, so the request finds it waiting.
        website.Reply(reply);
        client.Click(Register.confirmButton!);
        // A status ending in "..." counts as still in progress. The failure message is read after
        // the wait, so it shows the text the panel got stuck on.
        Assert.True(client.StepUntil(() => !Register.statusText!.Text.EndsWith("...", StringComparison.Ordinal)), Register.statusText!.Text);
        client.Frame();
    }

    /// <summary>
    /// The first row meets each condition; the next two lack one consent each, the fourth address
    /// has no @ and the fifth is blanks.
    /// </summary>
    [Theory]
    [InlineData("kaptan@ornek.com", true, true, true)]
    [InlineData("kaptan@ornek.com", true, false, false)]
    [InlineData("kaptan@ornek.com", false, true, false)]
    [InlineData("kaptan.ornek.com", true, true, false)]
    [InlineData("   ", true, true, false)]
    public void Send_code_waits_for_both_consents_and_an_address(string email, bool kvkk, bool terms, bool enabled)
    {
        Assert.Equal(UIRegister.RegisterState.Email, Register.currentState);
        Assert.Equal("", Register.statusText!.Text);
        client.Type(Register.emailInput!, email);
        Consent(kvkk, terms);
        Assert.Equal(enabled, Register.confirmButton!.Interactable);
        Assert.Equal("Kod gönder", Register.confirmButton.GetComponentInChildren<TextLabel>()!.Text);
    }

    /// <summary>
    /// The second reply has a space after the colon and an empty error text; both must count as
    /// success, so an empty error is no failure.
    /// </summary>
    [Theory]
    [InlineData("{\"success\":true}")]
    [InlineData("{\"success\": true, \"error\": \"\"}")]
    public void A_successful_reply_with_or_without_a_blank_advances_to_the_code_then_the_account(string reply)
    {
        client.Type(Register.emailInput!, "kaptan@ornek.com");
        Consent(true, true);
        Confirm(reply);
        Assert.Equal(UIRegister.RegisterState.Code, Register.currentState);
        Assert.Equal("Kod e-posta adresine gönderildi.", Register.statusText!.Text);
        // The @ must go out encoded as %40. This request is compared by its beginning, the
        // verify_code request below as a whole.
        Assert.StartsWith("/api/verify.php?action=send_code&email=kaptan%40ornek.com", website.Forms.Last());
        Assert.False(Register.emailInput!.SceneObject.ActiveSelf);
        Assert.True(Register.codeInput!.SceneObject.ActiveSelf);
        client.Type(Register.codeInput, "ABCD");
        Confirm(reply);
        Assert.Equal(UIRegister.RegisterState.Account, Register.currentState);
        Assert.Equal("E-posta doğrulandı.", Register.statusText.Text);
        Assert.Equal("/api/verify.php?action=verify_code&email=kaptan%40ornek.com&code=ABCD", website.Forms.Last());
    }

    [Fact]
    public void An_html_reply_shows_itself_after_Error_when_sending_and_the_invalid_code_text_when_verifying()
    {
        const string page = "<html><body>502 Bad Gateway</body></html>";
        client.Type(Register.emailInput!, "kaptan@ornek.com");
        Consent(true, true);
        // The page is not JSON, so the send step shows the body itself. The state stays at Email,
        // which lets the next Confirm press the same button again.
        Confirm(page);
        Assert.Equal("Error: " + page, Register.statusText!.Text);
        Assert.Equal(UIRegister.RegisterState.Email, Register.currentState);
        Confirm("{\"success\":true}");
        client.Type(Register.codeInput!, "ABCD");
        // The same page at the code step gives a fixed text instead; a JSON refusal with its own
        // error text, as in the next reply, is shown word for word.
        Confirm(page);
        Assert.Equal("Kod geçersiz.", Register.statusText.Text);
        Confirm("{\"success\":false,\"error\":\"Kodun süresi doldu.\"}");
        Assert.Equal("Kodun süresi doldu.", Register.statusText.Text);
        Assert.Equal(UIRegister.RegisterState.Code, Register.currentState);
    }

    [Theory]
    [InlineData(500, null, "Bağlantı hatası: HTTP/1.1 500 Internal Server Error")]
    [InlineData(302, "/api/verify.php?moved=1", "Bağlantı hatası: HTTP/1.1 302 Found")]
    public void An_error_status_is_a_connection_error_and_a_redirect_is_not_followed(int status, string? location, string shown)
    {
        client.Type(Register.emailInput!, "kaptan@ornek.com");
        Consent(true, true);
        // Both replies carry a success body, so the status code alone has to decide. The second is
        // there for a client that would follow the redirect; with it queued, such a client would
        // advance instead of hanging.
        website.Reply("{\"success\":true}", status, location);
        website.Reply("{\"success\":true}");
        client.Click(Register.confirmButton!);
        Assert.True(client.StepUntil(() => !Register.statusText!.Text.EndsWith("...", StringComparison.Ordinal)), Register.statusText!.Text);
        Assert.Equal(shown, Register.statusText.Text);
        Assert.Equal(UIRegister.RegisterState.Email, Register.currentState);
        // One recorded request proves that the second reply was not fetched.
        Assert.Single(website.Forms);
    }

    [Fact]
    public void A_name_against_the_rules_shows_the_rule_and_hiding_and_showing_starts_over()
    {
        // Setting the state directly skips the e-mail and code steps, which need website replies.
        Register.currentState = UIRegister.RegisterState.Account;
        // Two characters are below the minimum of 3, so the rule shows and the button stays locked
        // although a password is filled in. "Yelkenci" has 8 and clears the status.
        client.Type(Register.accountInput!, "a!");
        client.Type(Register.passwordInput!, "sifre");
        Assert.StartsWith("Ad: 3–16 karakter.", Register.statusText!.Text);
        Assert.False(Register.confirmButton!.Interactable);
        client.Type(Register.accountInput!, "Yelkenci");
        Assert.Equal("", Register.statusText.Text);
        client.Click(client.Scene.Register.panel!.GetComponentsInChildren<Button>().Single(b => b.Name == "BackButton"));
        Assert.False(Register.IsVisible);
        Assert.Equal("<b>Giriş paneline dönüldü.\n\nZaten bir hesabın var mı? Giriş düğmesini kullan!</b>", client.Scene.Popup.messageText!.Text);
        // Reopening must undo the account step forced above: the state is back at Email and the
        // typed name is gone.
        client.Click(client.Scene.Login.registerButton!);
        Assert.Equal(UIRegister.RegisterState.Email, Register.currentState);
        Assert.False(Register.kvkkToggle!.IsOn);
        Assert.Equal("", Register.accountInput!.Text);
    }

    [Fact]
    public void Each_consent_links_its_legal_document_in_the_current_language_and_only_https_opens()
    {
        // Inactive objects are searched too, so the link is found even while its object is
        // switched off.
        string Link(Toggle toggle) => toggle.GetComponentInChildren<Zav.Game.UI.UIOpenUrlOnClick>(includeInactive: true)!.Address;
        string kvkk = "", terms = "";
        using (client.World.Enter())
        {
            kvkk = Link(Register.kvkkToggle!);
            terms = Link(Register.agreementToggle!);
        }
        Assert.Equal(website.Url + "/yasal.php?doc=kvkk&lang=tr", kvkk);
        Assert.Equal(website.Url + "/yasal.php?doc=sartlar&lang=tr", terms);
        Assert.Equal("KVKK aydınlatma metnini okudum, kabul ediyorum.", Register.kvkkToggle!.GetComponentInChildren<TextLabel>()!.Text);
        // The fake website's own address is refused by the browser check, while the https address
        // of the same page passes in the theory below.
        Assert.False(Zav.Game.UI.SystemBrowser.IsAllowed(kvkk));
    }

    [Theory]
    [InlineData("https://zav.example/yasal.php?doc=kvkk&lang=tr", true)]
    [InlineData("http://zav.example/", false)]
    [InlineData("https://", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData(null, false)]
    public void Only_https_addresses_are_opened(string? url, bool allowed) => Assert.Equal(allowed, Zav.Game.UI.SystemBrowser.IsAllowed(url));
}
