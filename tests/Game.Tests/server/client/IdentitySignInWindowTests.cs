using System.Text.Json;
using Zav.Engine.Core;
using Zav.Engine.Prefs;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Server;
using Zav.Game.Server.Client;
using Zav.Game.Tests.Auth;
using Zav.Game.Tests.Rendering;

namespace Zav.Game.Tests.Client;

/// <summary>
/// The client's window under Xvfb signing in with the identity service (the stand-in) to a real
/// server: e-mail mode, the captain at sea, the remembered sign-in after a restart, and an
/// unverified address that never connects. Screens are kept as "identity-*.png" in "artefacts".
/// </summary>
[Collection(ClientWindowCollection.Name)]
public sealed class IdentitySignInWindowTests : IDisposable
{
    readonly IdentityClient rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Handed to the rig as the window factory, which calls it with the client's own world.
    /// </summary>
    static ClientWindow OpenWindow(World world) => TestWindows.Open(world, "zav identity sign-in test");

    /// <summary>
    /// Searches the login panel's whole subtree for the named object; a missing name or label ends
    /// the test with an exception.
    /// </summary>
    static string Label(ClientScreenRig client, string name) =>
        client.Scene.Login.panel!.Transform.FindDeep(name)!.SceneObject.GetComponent<TextLabel>()!.Text;

    [DisplayFact]
    public void An_identity_account_signs_in_by_email_sails_and_after_a_restart_signs_in_again_without_the_password()
    {
        // DisplayFact does not stand for the credential store, so its absence fails here with a
        // clear message instead of later as a session that was not remembered.
        Assert.True(SecretServiceSession.Available, "the credential store programs are missing (dbus-daemon, gnome-keyring)");
        using var keyring = new SecretServiceSession();
        var first = rig.Open(keyring.Address, OpenWindow);
        var login = first.Scene.Login;
        Assert.Equal("E-posta", Label(first, "AccountLabel"));
        Assert.Equal("E-posta", ((TextLabel)login.accountInput!.Placeholder!).Text);
        first.Shot("identity-01-email-mode.png");

        // The blanks around the address are deliberate: the request body and the saved account
        // below must both hold it trimmed.
        IdentityClient.SignIn(first, "   " + TestTokens.Email + "  ", IdentityClient.Password, remember: true);
        // Waits for the request itself, so the body can be read before the sign-in has gone any
        // further.
        Assert.True(first.StepUntil(() => rig.StandIn.SignIns.Count == 1));
        var sent = JsonDocument.Parse(rig.StandIn.SignIns.Single().Body).RootElement;
        Assert.Equal((TestTokens.Email, IdentityClient.Password), (sent.GetProperty("email").GetString(), sent.GetProperty("password").GetString()));
        IdentityClient.CreateAndSail(first);
        Assert.Equal(IdentityClient.Captain, first.Manager.enteredCharacter);
        Assert.Equal(IdentityClient.Captain, first.Auth.captainName);
        Assert.Contains("login successful: Kaptan", rig.Id.Rig.Server.Lines);
        // The program ends before its preferences are read, so the checks see what a restart would
        // find.
        rig.Close(first);

        var stored = File.ReadAllText(rig.PrefsFile);
        var prefs = Preferences.AtFile(rig.PrefsFile);
        // Remember-me leaves three plain values in the file: the flag, the address and the server
        // name. The secret part belongs in the credential store.
        Assert.Equal((1, TestTokens.Email, "Local"), (prefs.GetInt("RememberMe"), prefs.GetString("SavedAccount"), prefs.GetString("LastServer")));
        Assert.False(prefs.HasKey("SavedPassword"));
        Assert.DoesNotContain(IdentityClient.Password, stored);
        Assert.DoesNotContain("refresh-", stored);
        // Single also asserts that exactly one identity token has been issued up to this point.
        Assert.DoesNotContain(rig.StandIn.IssuedTokens.Single(), stored);

        var again = rig.Open(keyring.Address, OpenWindow);
        login = again.Scene.Login;
        again.Frame(2);
        Assert.Equal(TestTokens.Email, login.accountInput!.Text);
        Assert.Equal("", login.passwordInput!.Text);
        Assert.Equal("Kayıtlı oturum — şifre gerekmez", ((TextLabel)login.passwordInput.Placeholder!).Text);
        Assert.True(login.loginButton!.Interactable);
        again.Shot("identity-02-remembered.png");
        again.Click(login.loginButton);
        IdentityClient.AtSea(again);
        // Still the one password request from the first program. The second identity token and the
        // single refresh show that this sign-in used the stored session.
        Assert.Single(rig.StandIn.SignIns);
        Assert.Equal(2, rig.StandIn.IssuedTokens.Count);
        Assert.Single(rig.StandIn.Refreshes);
        Assert.Equal(IdentityClient.Captain, again.Manager.enteredCharacter);
        again.Shot("identity-03-entering-again.png");
        Assert.False(Preferences.AtFile(rig.PrefsFile).HasKey("SavedPassword"));
        // Searches the log of the restarted client and that of the server for the password, for
        // refresh tokens and for each issued identity token.
        Assert.DoesNotContain(again.Lines.Concat(rig.Id.Rig.Server.Lines), l => l.Contains(IdentityClient.Password, StringComparison.Ordinal) || l.Contains("refresh-", StringComparison.Ordinal) || rig.StandIn.IssuedTokens.Any(t => l.Contains(t, StringComparison.Ordinal)));
    }

    [DisplayFact]
    public void An_unverified_address_asks_the_website_for_the_mail_and_never_connects()
    {
        // Replaces the verified user the rig set up, with the same password and uid, so only the
        // missing verification can cause the refusal.
        rig.StandIn.Users[TestTokens.Email] = new IdentityStandIn.User(IdentityClient.Password, TestTokens.Uid, Verified: false);
        var client = rig.Open(window: OpenWindow);
        IdentityClient.SignIn(client, TestTokens.Email, IdentityClient.Password, remember: false);
        Assert.True(client.StepUntil(() => client.Scene.Popup.IsVisible), string.Join("\n", client.Lines));
        // Leaves time for a second mail request or a connection attempt, which the counts below
        // would then catch.
        client.StepFor(1);
        Assert.Equal("<b>E-posta adresin henüz doğrulanmadı. Doğrulama linkini tekrar gönderdik; gelen kutunu (ve spam klasörünü) kontrol et, linke tıkladıktan sonra tekrar giriş yap.</b>", client.Scene.Popup.messageText!.Text);
        client.Shot("identity-04-unverified.png");
        // One mail was asked for through the website, and OobCodes staying empty shows that the
        // identity service was not asked for a second one.
        Assert.Single(rig.StandIn.SiteMails);
        Assert.Empty(rig.StandIn.OobCodes);
        Assert.False(client.Manager.isNetworkActive);
        Assert.Empty(rig.Id.Rig.Connections);
        // Stricter than the empty connection list: the client's log must not even show the start
        // of an attempt.
        Assert.DoesNotContain(client.Lines, l => l.StartsWith("[Net] client connecting to", StringComparison.Ordinal));
    }
}
