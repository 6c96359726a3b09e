/*
 * Checks how the client reacts when a sign-in or registration is refused, lost, left unanswered or
 * accepted. Helpers build a client joined either to the real game server or to a scripted one
 * whose handlers each test supplies, and stepping the client steps that server as well. A test
 * fills in the login or registration form, steps until a popup, screen or state appears, then
 * often steps on to catch late effects such as a second popup or an extra retry. Servers and
 * clients are recorded as they are made and disposed in reverse, clients before their servers.
 */
using Zav.Engine.Core;
using Zav.Engine.Networking;
using Zav.Game.Model;
using Zav.Game.Server;
using Zav.Game.Server.Auth;
using Zav.Game.Server.Client;
using Zav.Game.Tests.Auth;
using Zav.Game.UI;

namespace Zav.Game.Tests.Client;

/// <summary>
/// The client's connection as the login screen drives it: the server's refusals as popups with the
/// right kind of disconnect, the sign-in watchdog, the update notice and the automatic entry with
/// the first captain. Real servers on a memory hub: the game's own, or a scripted one for rare answers.
/// </summary>
[RunsTheProgram]
public class ClientConnectionTests : IDisposable
{
    readonly List<IDisposable> owned = new();

    public void Dispose()
    {
        // Reverse order matters: a server is added before the client that uses it, so each client
        // is closed while its server still runs.
        foreach (var d in Enumerable.Reverse(owned)) d.Dispose();
    }

    /// <summary>
    /// Gives the client the port but doesn't link the two in time; the caller still has to call
    /// StepWith, or the server won't advance with the client.
    /// </summary>
    ClientScreenRig ClientOf(int port)
    {
        var client = new ClientScreenRig(environment: new Dictionary<string, string>
        {
            [GameWorlds.ServerPortVariable] = port.ToString(),
            [LoginCredentialVault.BusAddressVariable] = "",
        });
        owned.Add(client);
        return client;
    }

    (AuthRig server, ClientScreenRig client) GameServerAndClient()
    {
        // The server comes first because the client needs its port, and because the order in the
        // list decides the order of disposal.
        var server = new AuthRig();
        owned.Add(server);
        var client = ClientOf(server.Port);
        client.StepWith(server.Server.World, server.Hub);
        return (server, client);
    }

    (FakeGameServer server, ClientScreenRig client) ScriptedServerAndClient()
    {
        // The scripted server has no handlers for the test's messages until the test adds them
        // with On or AcceptLogins, which has to happen before the client signs in.
        var server = new FakeGameServer();
        owned.Add(server);
        var client = ClientOf(server.Port);
        client.StepWith(server);
        return (server, client);
    }

    /// <summary>
    /// Fills the form and clicks; the exchange with the server happens when the caller steps the
    /// client afterwards.
    /// </summary>
    static void SignIn(ClientScreenRig client, string account, string password)
    {
        client.Type(client.Scene.Login.accountInput!, account);
        client.Type(client.Scene.Login.passwordInput!, password);
        client.Click(client.Scene.Login.loginButton!);
    }

    /// <summary>
    /// A hidden popup reads as "", whatever text it last held, so comparing with "" means that no
    /// popup is showing.
    /// </summary>
    static string Shown(ClientScreenRig client) => client.Scene.Popup.IsVisible ? client.Scene.Popup.messageText!.Text : "";

    [Fact]
    public void A_wrong_password_shows_the_hint_in_bold_red_and_returns_to_login_without_the_connection_lost_popup()
    {
        var (server, client) = GameServerAndClient();
        // The store gets the hash of "dogru" while the form sends that of "yanlis"; the account
        // exists, so it is the password that is refused.
        using (server.Server.World.Enter()) server.Store.TryRegister("Kaptan", Utils.PBKDF2Hash("dogru", NetworkAuthenticatorMMO.DefaultPasswordSalt + "Kaptan"), "");
        SignIn(client, "Kaptan", "yanlis");
        Assert.True(client.StepUntil(() => client.Scene.Popup.IsVisible), string.Join("\n", client.Lines));
        // Two more seconds leave room for the disconnect to be noticed; a connection lost popup
        // would then replace the hint checked below.
        client.StepFor(2);
        Assert.Equal("<b>Hesap adı ya da şifre geçersiz.\n\nHesabınız yoksa Kayıt Ol düğmesini kullanın.</b>", Shown(client));
        Assert.Equal(UIPopup.ErrorColor, client.Scene.Popup.messageText!.Color);
        Assert.False(client.Manager.Client.active);
        Assert.Equal(NetworkState.Offline, client.Manager.state);
        Assert.True(client.Scene.Login.IsVisible);
        Assert.True(client.Scene.Login.loginButton!.Interactable);
    }

    [Fact]
    public void A_taken_name_appends_its_hint_and_reopens_the_registration_panel_one_second_later()
    {
        var (server, client) = GameServerAndClient();
        // Stored as "Kaptan" and requested as "kaptan": names that differ in case alone count as
        // the same name.
        using (server.Server.World.Enter()) server.Store.TryRegister("Kaptan", Utils.PBKDF2Hash("x", NetworkAuthenticatorMMO.DefaultPasswordSalt + "Kaptan"), "");
        var register = client.Scene.Register;
        SignInSteps.SubmitRegistration(client, "kaptan", "yeni-sifre");
        // Frames of 0.01 seconds pin down the moment the popup appears, since the checks below lie
        // close to either side of one second after it.
        Assert.True(client.StepUntil(() => client.Scene.Popup.IsVisible, frameSeconds: 0.01), string.Join("\n", client.Lines));
        Assert.Equal("<b>Bu hesap adı zaten alınmış.\n\nBaşka bir hesap adı deneyin.</b>", Shown(client));
        Assert.Equal("kaptan", register.accountInput!.Text);
        // At 0.9 seconds the old name is still in the field; at 1.1 the panel has reopened and the
        // field is empty. The cleared field is what tells the reopened panel from the earlier one.
        client.StepFor(0.9, 0.01);
        Assert.Equal("kaptan", register.accountInput.Text);
        client.StepFor(0.2, 0.01);
        Assert.True(register.IsVisible);
        Assert.Equal("", register.accountInput.Text);
        Assert.False(client.Scene.Login.IsVisible);
        Assert.Contains("[ClientConnection] Register panel reopened after error popup", client.Lines);
        Assert.False(client.Manager.Client.active);
    }

    [Fact]
    public void A_server_that_never_answers_the_sign_in_is_given_up_at_45_seconds_and_the_status_turns_at_8()
    {
        var (server, client) = ScriptedServerAndClient();
        // Registered without an answer, so the login arrives and is left hanging.
        server.On<LoginMsg>();
        SignIn(client, "Kaptan", "pw");
        Assert.True(client.StepUntil(() => client.Manager.state == NetworkState.Handshake));
        // Time is counted from the handshake: 7.5 seconds still shows the first status and 8.5 the
        // second; 44 is still connected (7.5 + 1 + 35.5), and 45.5 is past the limit.
        client.StepFor(7.5);
        Assert.Equal("Hesap doğrulanıyor...", client.Scene.Login.statusText!.Text);
        Assert.Equal("Hesap doğrulanıyor...", client.Scene.Loading.stageLabel!.Text);
        client.StepFor(1);
        Assert.Equal("Sunucunun yanıtı bekleniyor...", client.Scene.Login.statusText.Text);
        client.StepFor(35.5);
        Assert.True(client.Manager.Client.isConnected);
        Assert.False(client.Scene.Popup.IsVisible);
        client.StepFor(1.5);
        Assert.False(client.Manager.Client.active);
        Assert.Equal("<b>Giriş zaman aşımına uğradı. Sunucu 45 saniye içinde yanıt vermedi. Lütfen daha sonra tekrar deneyin.</b>", Shown(client));
        Assert.Contains("[ClientConnection] Giriş zaman aşımına uğradı. Sunucu 45 saniye içinde yanıt vermedi. Lütfen daha sonra tekrar deneyin.", client.Lines);
        Assert.True(client.Scene.Login.IsVisible);
    }

    [Fact]
    public void An_outdated_client_gets_the_update_dialog_with_only_its_close_button_and_closing_quits()
    {
        var (server, client) = ScriptedServerAndClient();
        // The client picks the dialog by this exact text; other refusals in this class end in the
        // popup.
        server.On<LoginMsg>((connection, _) => connection.Send(new ErrorMsg { text = "outdated version", causesDisconnect = true }));
        SignIn(client, "Kaptan", "pw");
        var dialog = client.Scene.Confirmation;
        Assert.True(client.StepUntil(() => dialog.IsVisible));
        Assert.Equal("Oyunun yeni bir sürümü var. Devam etmek için lütfen oyunu güncelleyin.", dialog.messageText!.Text);
        var shown = dialog.panel!.GetComponentsInChildren<Engine.UI.Button>().Select(b => b.Name).ToList();
        Assert.Equal([UIConfirmation.CloseName], shown);
        Assert.False(client.Manager.Client.active);
        // The connection is already closed, but the program keeps running until the player presses
        // the close button.
        Assert.False(ClientApplication.QuitRequested(client.World));
        client.Click(dialog.panel.GetComponentsInChildren<Engine.UI.Button>().Single());
        Assert.True(ClientApplication.QuitRequested(client.World));
        Assert.False(dialog.IsVisible);
    }

    [Fact]
    public void A_list_with_a_captain_enters_with_the_first_one_and_a_disconnecting_refusal_in_the_lobby_shows_the_connection_lost_popup()
    {
        var (server, client) = ScriptedServerAndClient();
        // Two captains are offered and nobody chooses, so the selection with index 0 comes from
        // the client itself, and the creation screen stays closed.
        server.AcceptLogins("Kaptan", "Ikinci");
        server.On<CharacterSelectMsg>((connection, _) => connection.Send(new ErrorMsg { text = "CharacterSelect: not in lobby", causesDisconnect = true }));
        SignIn(client, "Kaptan", "pw");
        Assert.True(client.StepUntil(() => server.Received.OfType<CharacterSelectMsg>().Any()));
        Assert.Equal(new CharacterSelectMsg { index = 0 }, server.Received.OfType<CharacterSelectMsg>().Single());
        Assert.False(client.Scene.Creation.IsVisible);
        Assert.True(client.StepUntil(() => !client.Manager.Client.active));
        client.StepFor(0.5);
        // The player sees the general lost connection text without bold tags, not the server's own
        // "not in lobby" message: the refusal came after the sign-in was over.
        Assert.Equal("Sunucu bağlantısı kesildi. Lütfen tekrar deneyin.", Shown(client));
        Assert.Equal(NetworkState.Offline, client.Manager.state);
    }

    [Fact]
    public void A_server_closing_during_the_sign_in_without_an_error_says_so()
    {
        var (server, client) = ScriptedServerAndClient();
        // No ErrorMsg precedes the disconnect, and "gone" is not one of the reasons that allow a
        // retry, so the client reports it at once.
        server.On<LoginMsg>((connection, _) => connection.Disconnect("gone"));
        SignIn(client, "Kaptan", "pw");
        Assert.True(client.StepUntil(() => client.Scene.Popup.IsVisible));
        Assert.Equal("<b>Giriş sırasında sunucu bağlantıyı kapattı. Sunucu başlangıç loglarını kontrol edin veya tekrar deneyin.</b>", Shown(client));
        Assert.False(client.Manager.reconnecting);
    }

    // The door closes a connection whose first message it has not seen in time; the client's sign-in
    // was lost, not refused, so it signs in once more before telling the player.
    [Theory]
    [InlineData(1, true, NetworkProtocol.NoFirstMessageReason)]
    [InlineData(1, true, NetworkProtocol.PeerUnknownReason)]
    [InlineData(2, false, NetworkProtocol.NoFirstMessageReason)]
    public void A_sign_in_the_server_never_received_is_sent_once_more_before_the_player_is_told(int lostSignIns, bool entersTheLobby, string reason)
    {
        var (server, client) = ScriptedServerAndClient();
        // Counts logins over the whole test. With one lost, 1 is dropped and 2 accepted. With two
        // lost, 1 and 2 are dropped and the popup appears; the player's new sign-in is 3, dropped
        // too, and its retry 4 is accepted.
        var logins = 0;
        server.On<LoginMsg>((connection, message) =>
        {
            // After two lost in a row the player signs in again and the first of that one is lost as well.
            if (++logins <= lostSignIns || logins == 3) { connection.Disconnect(reason); return; }
            connection.isAuthenticated = true;
            connection.Send(new LoginSuccessMsg { account = message.account });
            // An empty list means there is no captain to enter with, so the client opens the
            // creation screen the test waits for.
            connection.Send(new CharactersAvailableMsg { characters = [] });
        });
        SignIn(client, "Kaptan", "pw");
        Assert.True(client.StepUntil(() => entersTheLobby ? client.Scene.Creation.IsVisible : client.Scene.Popup.IsVisible));
        // The extra second would let a further retry through, which the count below would catch.
        client.StepFor(1);
        // Both cases give two: min(1 + 1, 2) when the retry succeeds and min(2 + 1, 2) when it is
        // lost as well, so there is one retry and no more.
        Assert.Equal(Math.Min(lostSignIns + 1, 2), server.Received.OfType<LoginMsg>().Count());
        Assert.Equal(1, client.Lines.Count(l => l == NetworkManagerMMO.SignInRetryLine));
        Assert.Equal(entersTheLobby ? "" : "<b>" + NetworkManagerMMO.HandshakeClosedText + "</b>", Shown(client));

        // Each sign-in the player starts has its own retry.
        if (entersTheLobby) return;
        // The popup of the failed sign-in is closed first, as the player would do before trying
        // again.
        using (client.World.Enter()) client.Scene.Popup.Hide();
        SignIn(client, "Kaptan", "pw");
        Assert.True(client.StepUntil(() => client.Scene.Creation.IsVisible));
        // Two logins from each of the player's sign-ins make four, and one retry line from each
        // makes two; the allowance starts afresh when the player signs in again.
        Assert.Equal(4, server.Received.OfType<LoginMsg>().Count());
        Assert.Equal(2, client.Lines.Count(l => l == NetworkManagerMMO.SignInRetryLine));
    }

    // A registration that made the account on the server and lost its answer with the connection is
    // retried and refused as an existing account: the newcomer signs in to it with the same password,
    // and a name someone else holds (the password refused) is told as taken.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_registration_lost_after_making_the_account_signs_in_to_it_or_tells_a_taken_name(bool accountIsTheNewcomers)
    {
        var (server, client) = ScriptedServerAndClient();
        // Null until the first registration arrives, then the password the account answers to. It
        // serves as the script's whole store and separates the lost registration from the repeated
        // one.
        string? madeWith = null;
        server.On<RegisterMsg>((connection, message) =>
        {
            if (madeWith == null)
            {
                // The client sends a hash, which this plain text can't equal, so the later login
                // is refused just as it would be for an account held by another person.
                madeWith = accountIsTheNewcomers ? message.password : "someone else's";
                connection.Disconnect(NetworkProtocol.PeerUnknownReason);
                return;
            }
            // The retried registration finds the name taken; this text is what makes the client
            // try a login instead of showing the refusal at once.
            connection.Send(new ErrorMsg { text = NetworkAuthenticatorMMO.AccountExistsText, causesDisconnect = false });
        });
        server.On<LoginMsg>((connection, message) =>
        {
            if (message.password != madeWith)
            {
                connection.Send(new ErrorMsg { text = NetworkAuthenticatorMMO.InvalidAccountText, causesDisconnect = true });
                return;
            }
            connection.isAuthenticated = true;
            connection.Send(new LoginSuccessMsg { account = message.account });
            connection.Send(new CharactersAvailableMsg { characters = [] });
        });
        SignInSteps.SubmitRegistration(client, "Yeni", "yeni-sifre");

        Assert.True(client.StepUntil(() => accountIsTheNewcomers ? client.Scene.Creation.IsVisible : client.Scene.Popup.IsVisible), string.Join("\n", client.Lines));
        // One lost and one retried registration, then a single login; a refused login isn't tried
        // again.
        Assert.Equal(2, server.Received.OfType<RegisterMsg>().Count());
        var login = Assert.Single(server.Received.OfType<LoginMsg>());
        // The login repeats the account and password hash of the first registration, so the
        // newcomer doesn't have to type them again.
        Assert.Equal(("Yeni", server.Received.OfType<RegisterMsg>().First().password), (login.account, login.password));
        Assert.Equal(1, client.Lines.Count(l => l == NetworkManagerMMO.LostRegistrationSignInLine));
        // When the login is refused, the player reads that the name is taken, not that the
        // password is wrong, because what they asked for was a registration.
        Assert.Equal(accountIsTheNewcomers ? "" : "<b>Bu hesap adı zaten alınmış.\n\nBaşka bir hesap adı deneyin.</b>", Shown(client));
        if (accountIsTheNewcomers) Assert.True(client.Manager.Client.active);
    }

    [Fact]
    public void A_list_that_arrives_after_the_client_moved_on_sends_no_selection()
    {
        var (server, client) = ScriptedServerAndClient();
        // The list holds a captain, so without the stop below the client would go on to select it.
        server.AcceptLogins("Kaptan");
        server.On<CharacterSelectMsg>();
        SignIn(client, "Kaptan", "pw");
        // Small frames make the loop stop soon after the lobby is reached, before the automatic
        // selection has been sent.
        Assert.True(client.StepUntil(() => client.Manager.state == NetworkState.Lobby, frameSeconds: 0.01));
        using (client.World.Enter())
        {
            // The flag has to be set before StopClient, so that the disconnect that follows is
            // taken as wanted and raises no popup.
            client.Manager.intentionalDisconnect = true;
            client.Manager.StopClient();
        }
        // A selection still waiting to be sent would go out within this second if it didn't check
        // that the client has left.
        client.StepFor(1);
        Assert.Empty(server.Received.OfType<CharacterSelectMsg>());
        Assert.Equal("", Shown(client));
    }

    [Fact]
    public void A_refusal_without_disconnect_and_no_pending_creation_returns_to_login_without_the_lost_connection_popup()
    {
        var (server, client) = ScriptedServerAndClient();
        // With no captains the client stays on the creation screen, in the lobby, with no request
        // pending.
        server.AcceptLogins();
        SignIn(client, "Kaptan", "pw");
        Assert.True(client.StepUntil(() => client.Scene.Creation.IsVisible));
        // Sent without a request from the client. With a creation pending, such a refusal would
        // stay beside the form; here the client itself closes the connection, although
        // causesDisconnect is false.
        using (server.World.Enter())
            foreach (var connection in server.Server.connections.Values) connection.Send(new ErrorMsg { text = "Sunucu bakımda.", causesDisconnect = false });
        Assert.True(client.StepUntil(() => !client.Manager.Client.active));
        client.StepFor(1);
        Assert.Equal("<b>Sunucu bakımda.</b>", Shown(client));
        Assert.True(client.Scene.Login.IsVisible);
        Assert.False(client.Scene.Creation.IsVisible);
    }

    [Fact]
    public void The_login_quit_button_ends_the_program_at_once_offline_and_after_the_shutdown_delay_while_signing_in()
    {
        var (server, client) = ScriptedServerAndClient();
        // This client has never connected, so there is nothing to wait for and the quit request is
        // there right after the click.
        client.Click(client.Scene.Login.quitButton!);
        Assert.True(client.World.QuitRequested);

        // A fresh pair is needed because the first client's world has already been asked to quit.
        var (silent, signingIn) = ScriptedServerAndClient();
        // The login stays unanswered, which keeps the client in the handshake while the button is
        // pressed.
        silent.On<LoginMsg>();
        SignIn(signingIn, "Kaptan", "pw");
        Assert.True(signingIn.StepUntil(() => signingIn.Manager.state == NetworkState.Handshake));
        // The loading screen covers the panel meanwhile; its button still carries the panel's action.
        using (signingIn.World.Enter()) signingIn.Scene.Login.quitButton!.OnClick.Invoke();
        Assert.True(signingIn.Manager.shutdownInProgress);
        // The checks lie 0.2 seconds on either side of the delay: before it the client is still
        // connected and running, after it the connection is closed and the quit is requested.
        signingIn.StepFor(signingIn.Manager.shutdownDelaySeconds - 0.2);
        Assert.False(signingIn.World.QuitRequested);
        Assert.True(signingIn.Manager.Client.active);
        signingIn.StepFor(0.4);
        Assert.True(signingIn.World.QuitRequested);
        Assert.False(signingIn.Manager.Client.active);
        // The disconnect belongs to the shutdown, so it must not start the retry that a lost
        // sign-in gets.
        Assert.False(signingIn.Manager.reconnecting);
    }
}
