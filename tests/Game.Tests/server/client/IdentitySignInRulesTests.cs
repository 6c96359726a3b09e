using Zav.Engine.Core;
using Zav.Engine.UI;
using Zav.Game.Server;
using Zav.Game.Server.Client;
using Zav.Game.Tests.Auth;

namespace Zav.Game.Tests.Client;

/// <summary>
/// The login screen's sign-in button with the identity service, a remembered sign-in that the
/// service no longer takes, and a captain signed in by token who loses the connection at sea after
/// the token aged: all against the stand-in and a real server.
/// </summary>
public sealed class IdentitySignInRulesTests : IDisposable
{
    readonly IdentityClient rig = new();

    /// <summary>
    /// Also ends the clients a test left open; those passed to Close have already left the rig's
    /// list and are not disposed twice.
    /// </summary>
    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Replaces both fields without raising their change events, so an empty text can be set too.
    /// The frame afterwards lets the login screen work out its button again; asserting before it
    /// would read the previous state.
    /// </summary>
    static void Fill(ClientScreenRig client, string account, string password)
    {
        var login = client.Scene.Login;
        using (client.World.Enter())
        {
            login.accountInput!.SetTextWithoutNotify(account);
            login.passwordInput!.SetTextWithoutNotify(password);
        }
        client.Frame();
    }

    /// <summary>
    /// Gives an empty string while the popup is hidden, so comparing with "" asserts that no
    /// message is up.
    /// </summary>
    static string Shown(ClientScreenRig client) => client.Scene.Popup.IsVisible ? client.Scene.Popup.messageText!.Text : "";

    /// <summary>
    /// The rule is only an at sign plus a non-empty password, not a well-formed address: "@" with
    /// "x" opens the button, while "kaptan.zav.test" with a password does not.
    /// </summary>
    [Theory]
    [InlineData("kaptan@zav.test", "pw", true)]
    [InlineData("kaptan.zav.test", "pw", false)]
    [InlineData("", "pw", false)]
    [InlineData("kaptan@zav.test", "", false)]
    [InlineData("@", "x", true)]
    public void Without_a_remembered_sign_in_the_button_needs_an_at_sign_and_a_password(string account, string password, bool enabled)
    {
        var client = rig.Open();
        Fill(client, account, password);
        Assert.Equal(enabled, client.Scene.Login.loginButton!.Interactable);
    }

    /// <summary>
    /// Four programs run in turn on one keyring: the first stores the session, the second drops it
    /// by editing the account, the third has its refresh refused, and the fourth must use the
    /// password again.
    /// </summary>
    [SecretServiceFact]
    public void A_remembered_sign_in_opens_the_button_for_exactly_its_account_and_a_refused_refresh_forgets_it()
    {
        using var keyring = new SecretServiceSession();
        var first = rig.Open(keyring.Address);
        IdentityClient.SignIn(first, TestTokens.Email, IdentityClient.Password, remember: true);
        Assert.True(first.StepUntil(() => first.Scene.Creation.IsVisible), string.Join("\n", first.Lines));
        rig.Close(first);

        var client = rig.Open(keyring.Address);
        var login = client.Scene.Login;
        Assert.Equal((TestTokens.Email, ""), (login.accountInput!.Text, login.passwordInput!.Text));
        Assert.True(login.loginButton!.Interactable);
        // Another account name drops the loaded session at once, together with the placeholder
        // that announced it.
        Fill(client, "baska@zav.test", "");
        Assert.False(login.loginButton.Interactable);
        Assert.Null(login.savedSessionAccount);
        Assert.Equal("", ((TextLabel)login.passwordInput.Placeholder!).Text);
        // Typing the remembered address back does not restore the session in this program; with
        // the password empty the button stays shut.
        Fill(client, TestTokens.Email, "");
        Assert.False(login.loginButton.Interactable);
        rig.Close(client);

        // A new program reads the store again. The button being open here shows that the edit
        // above only dropped the session in memory and left the stored entry alone.
        client = rig.Open(keyring.Address);
        login = client.Scene.Login;
        Assert.True(login.loginButton!.Interactable);
        // Must come before the click, so that the stored token is still loaded and offered but the
        // exchange is refused.
        rig.StandIn.RevokeRefreshTokens();
        client.Click(login.loginButton);
        Assert.True(client.StepUntil(() => client.Scene.Popup.IsVisible), string.Join("\n", client.Lines));
        // A further second gives a late connection attempt or a second refresh time to show up
        // before the checks that there was none.
        client.StepFor(1);
        Assert.Equal("<b>Kayıtlı oturumun süresi doldu. Şifreni yazarak giriş yap.</b>", client.Scene.Popup.messageText!.Text);
        Assert.False(client.Manager.isNetworkActive);
        Assert.Null(login.savedSessionAccount);
        Assert.False(login.loginButton.Interactable);
        // The refused request is counted as well, so a single entry means that the client did not
        // retry.
        Assert.Single(rig.StandIn.Refreshes);
        // The entry must be gone from the store itself, not just from the screen, or the next
        // start would offer the dead token again.
        using (client.World.Enter()) Assert.Null(LoginCredentialVault.Load(TestTokens.Email, "Local"));
        rig.Close(client);

        // The address survives in the preferences while the session does not, so the field is
        // filled but the button waits for a password.
        var later = rig.Open(keyring.Address);
        Assert.Equal(TestTokens.Email, later.Scene.Login.accountInput!.Text);
        Assert.False(later.Scene.Login.loginButton!.Interactable);
        IdentityClient.SignIn(later, TestTokens.Email, IdentityClient.Password, remember: true);
        Assert.True(later.StepUntil(() => later.Scene.Creation.IsVisible), string.Join("\n", later.Lines));
        // One password sign-in by the first program and one by this one; the refused refresh added
        // none.
        Assert.Equal(2, rig.StandIn.SignIns.Count);
    }

    [Fact]
    public void Wrong_credentials_show_the_services_message_and_connect_nowhere()
    {
        var client = rig.Open();
        IdentityClient.SignIn(client, TestTokens.Email, "yanlis", remember: false);
        Assert.True(client.StepUntil(() => client.Scene.Popup.IsVisible));
        client.StepFor(1);
        Assert.Equal("<b>E-posta veya şifre hatalı.</b>", Shown(client));
        Assert.False(client.Manager.isNetworkActive);
        // Looks from the server's side too: a connection opened and dropped again within the
        // client could escape the check above.
        Assert.Empty(rig.Id.Rig.Connections);
    }

    [Fact]
    public void A_token_that_aged_at_sea_is_renewed_before_the_reconnect_and_the_same_captain_comes_back()
    {
        // Lifetime in seconds, as text. It has to outlast creating the captain and reaching the
        // sea, yet run out during the 201 seconds stepped below.
        rig.StandIn.Lifetime = "200";
        var client = rig.Open();
        IdentityClient.SignIn(client, TestTokens.Email, IdentityClient.Password, remember: false);
        IdentityClient.CreateAndSail(client);
        var firstToken = client.Auth.firebaseSession!.idToken;
        // Past the token's expiry: the server would refuse it, so only a renewed one brings the ship back.
        client.StepFor(201, 0.5);
        Assert.True(client.Auth.firebaseSession.NeedsRefresh);
        // Ageing alone sends nothing: the token is due for renewal, but no request goes out while
        // the connection stands.
        Assert.Empty(rig.StandIn.Refreshes);

        var lostAt = client.Clock.RealSeconds;
        // The drop comes from the server, inside its own world. The list is copied first because
        // disconnecting may change the collection being walked.
        using (rig.Id.Rig.Server.World.Enter())
            foreach (var connection in rig.Id.Rig.Connections.ToList()) connection.Disconnect("dropped");
        // Fine frames of 0.01 s keep the reconnecting flag from being set and cleared between two
        // looks at it.
        Assert.True(client.StepUntil(() => client.Manager.reconnecting, frameSeconds: 0.01));
        Assert.True(client.StepUntil(() => client.Lines.Contains("[ClientReconnect] Character restored within the recovery window."), 20, 0.05), string.Join("\n", client.Lines));

        // Counted on the client's clock from just before the drop until the restored line was
        // seen.
        Assert.InRange(client.Clock.RealSeconds - lostAt, 0, 45);
        Assert.Single(rig.StandIn.Refreshes);
        Assert.NotEqual(firstToken, client.Auth.firebaseSession!.idToken);
        Assert.False(client.Auth.firebaseSession.NeedsRefresh);
        Assert.Equal(IdentityClient.Captain, client.Manager.enteredCharacter);
        Assert.NotNull(client.Manager.Client.localPlayer);
        // Two successful logins of the same captain, the first sign-in and the reconnect, so the
        // ship came back through a full login with the new token.
        Assert.Equal(2, rig.Id.Rig.Server.Lines.Count(l => l == "login successful: Kaptan"));
        Assert.Equal("", Shown(client));
    }

    [SecretServiceFact]
    public void A_session_renewed_before_a_reconnect_is_remembered_and_signs_in_after_a_restart()
    {
        using var keyring = new SecretServiceSession();
        rig.StandIn.Lifetime = "200";
        var client = rig.Open(keyring.Address);
        IdentityClient.SignIn(client, TestTokens.Email, IdentityClient.Password, remember: true);
        IdentityClient.CreateAndSail(client);
        // Kept to prove below that the refresh token itself changes on renewal, and that the store
        // follows it.
        var signedIn = client.Auth.firebaseSession!.refreshToken;
        using (client.World.Enter()) Assert.Equal(signedIn, LoginCredentialVault.Load(TestTokens.Email, "Local"));
        client.StepFor(201, 0.5);
        using (rig.Id.Rig.Server.World.Enter())
            foreach (var connection in rig.Id.Rig.Connections.ToList()) connection.Disconnect("dropped");
        Assert.True(client.StepUntil(() => client.Manager.reconnecting, frameSeconds: 0.01));
        Assert.True(client.StepUntil(() => client.Lines.Contains("[ClientReconnect] Character restored within the recovery window."), 20, 0.05), string.Join("\n", client.Lines));
        var renewed = client.Auth.firebaseSession!.refreshToken;
        Assert.NotEqual(signedIn, renewed);
        // Without this write the store would keep the replaced token, and the next start would
        // offer that one.
        using (client.World.Enter()) Assert.Equal(renewed, LoginCredentialVault.Load(TestTokens.Email, "Local"));
        rig.Close(client);

        // A baseline taken after the reconnect, so that the one extra request below can only
        // belong to the restarted program.
        var refreshes = rig.StandIn.Refreshes.Count;
        var restarted = rig.Open(keyring.Address);
        Assert.True(restarted.Scene.Login.loginButton!.Interactable);
        restarted.Click(restarted.Scene.Login.loginButton);
        Assert.True(restarted.StepUntil(() => restarted.Manager.Client.connection?.isAuthenticated == true), string.Join("\n", restarted.Lines));
        Assert.Equal(refreshes + 1, rig.StandIn.Refreshes.Count);
        // The form field shows which token was sent: the one saved during the reconnect, not the
        // one from the first sign-in.
        Assert.Equal(renewed, rig.StandIn.Refreshes.Last().Form["refresh_token"]);
    }
}
