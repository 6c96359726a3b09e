/*
 * Plays the sign-in path end to end in a real window, mostly against the real server program. Each
 * test has its own temporary folder with the server's data and one preferences file; clients
 * opened one after another in a test share that file, which is how a player comes back. Client
 * builds the rig with the server's port and the credential store's address, and the steps imported
 * from SignInSteps do the typing and clicking. LoadingTrace records the loading screen at each
 * step for a check afterwards. The last test uses a fake server, because it needs one that stays
 * silent and then refuses the client's version.
 */
using Zav.Engine.Core;
using Zav.Engine.Prefs;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Server;
using Zav.Game.Server.Client;
using Zav.Game.Tests.Rendering;
using Zav.Game.UI;

using static Zav.Game.Tests.Client.SignInSteps;

namespace Zav.Game.Tests.Client;

/// <summary>
/// The client's window under Xvfb against the real `--server` program: a newcomer registers and
/// chooses a family, a returning player finds account and server filled in, and the server's
/// refusals show as popups. Every screen is kept as a screenshot in the test output's "artefacts".
/// </summary>
[Collection(ClientWindowCollection.Name)]
[RunsTheProgram]
public class SignInWindowTests : IDisposable
{
    /// <summary>
    /// A fresh name for each test instance keeps data and preferences of one test out of the next.
    /// </summary>
    readonly string root = Path.Combine(Path.GetTempPath(), "zav-signin-" + Guid.NewGuid().ToString("N"));
    string PrefsFile => Path.Combine(root, "prefs-client.json");

    public void Dispose()
    {
        // Runs after the test method, when its clients and server are already closed. A test may
        // not have created the folder, and Delete throws on a missing one.
        if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
    }

    static ClientWindow OpenWindow(World world) => TestWindows.Open(world, "zav sign-in test");

    ClientScreenRig Client(ServerProcess server, IReadOnlyDictionary<string, string>? environment = null, string busAddress = "")
    {
        // The timeout is passed as whole seconds, rounded up so that the patience is not cut
        // short: 7.5 would become 8.
        var env = new Dictionary<string, string>
        {
            [GameWorlds.ServerPortVariable] = server.Port.ToString(),
            [LoginCredentialVault.BusAddressVariable] = busAddress,
            // The store's daemon and the exchange's worker threads share the loaded machine with every other suite.
            [LoginCredentialVault.TimeoutVariable] = ((int)Math.Ceiling(TestPatience.Seconds(5))).ToString(),
        };
        // The caller's values come last and replace the defaults of the same name.
        foreach (var (k, v) in environment ?? new Dictionary<string, string>()) env[k] = v;
        // Each client opens the same preferences file, so a second one in a test starts with what
        // the first one saved.
        return new ClientScreenRig(Preferences.AtFile(PrefsFile), env, OpenWindow);
    }

    [DisplayFact]
    public void A_newcomer_registers_in_the_window_and_gets_one_card_per_family()
    {
        // Declared before the client and so disposed after it: the server is still up while the
        // client closes.
        using var server = new ServerProcess(Path.Combine(root, "data"));
        using var client = Client(server);
        var scene = client.Scene;
        client.Shot("signin-01-login.png");
        Assert.True(scene.Login.IsVisible);

        client.Click(scene.Login.registerButton!);
        Assert.True(scene.Register.IsVisible);
        Assert.False(scene.Login.IsVisible);
        // No site address is set here, so the panel skips the e-mail and code steps and opens at
        // the account.
        Assert.Equal(UIRegister.RegisterState.Account, scene.Register.currentState);
        Assert.Equal("TEST: e-posta doğrulaması kapalı", scene.Register.statusText!.Text);
        client.Type(scene.Register.accountInput!, "Yelkenci");
        client.Type(scene.Register.passwordInput!, "deniz-sifresi");
        Toggle(client, scene.Register.kvkkToggle!, true);
        Toggle(client, scene.Register.agreementToggle!, true);
        client.Shot("signin-02-register.png");
        Assert.True(scene.Register.confirmButton!.Interactable);

        // Must be listening before the click, or the first stage, the connecting, would be missing
        // from the trace.
        var loading = new LoadingTrace(client);
        client.Click(scene.Register.confirmButton);
        Assert.True(client.StepUntil(() => scene.Creation.IsVisible), string.Join("\n", client.Lines));
        Assert.True(scene.Creation.successNotice!.ActiveSelf);
        Assert.Equal(NetworkState.Lobby, client.Manager.state);
        Assert.False(scene.Register.IsVisible);
        client.Shot("signin-03-creation.png");
        Assert.Equal(["Crimson", "Armada", "Venom"], scene.Creation.cardNames.Select(l => l.Text));
        // Index 1 is the second card, "Armada".
        client.Click(scene.Creation.familySelectButtons[1]);
        client.Shot("signin-04-family-chosen.png");
        // The success notice was still up at the creation screen and has to be gone by itself
        // after 3.1 seconds.
        client.StepFor(3.1);
        Assert.False(scene.Creation.successNotice.ActiveSelf);

        // The server creates the captain under the account's name and answers with the new list,
        // from which the client enters the world with that captain without further input.
        client.Click(scene.Creation.beginButton!);
        // The pattern also fails on a null array, so the wait goes on until a list with exactly
        // one captain has arrived.
        Assert.True(client.StepUntil(() => client.Manager.charactersAvailableMsg.characters is { Length: 1 }), string.Join("\n", client.Lines));
        Assert.Equal("Yelkenci", client.Manager.charactersAvailableMsg.characters![0].name);
        // The choice is sent by the client itself. Counting the messages shows that one captain
        // was created and selected once, with no repeat.
        Assert.True(client.StepUntil(() => Sent(client, "CharacterSelectMsg") == 1));
        Assert.Equal(1, Sent(client, "CharacterCreateMsg"));
        Assert.False(scene.Creation.IsVisible);
        Assert.Equal("Yelkenci", client.Manager.enteredCharacter);

        Assert.True(client.StepUntil(() => LocalShip(client) != null), string.Join("\n", client.Lines));
        // The ranking lists' preload waits for the server's answers in real time.
        // Frames no longer than a thirtieth: one long frame of a loaded machine would overshoot the moment the screen goes.
        Assert.True(client.StepInRealTimeUntil(() => !scene.Loading.IsVisible, 30, maxFrameSeconds: 1.0 / 30), "the loading screen stayed");
        Assert.Equal(NetworkState.World, client.Manager.state);
        // Needs the hidden frame that the wait above ended on: the trace measures the time up to
        // it.
        loading.AssertCoveredTheWayToSea(scene.Loading);
        client.StepFor(0.5);
        client.Shot("signin-12-at-sea-after-creation.png");
    }

    /// <summary>What the loading screen showed, frame by frame, from registration to the world.</summary>
    sealed class LoadingTrace
    {
        readonly List<(double at, bool visible, float progress, string stage, string percent)> frames = new();
        readonly ClientScreenRig client;

        public LoadingTrace(ClientScreenRig client)
        {
            this.client = client;
            // Takes one sample per step of the client, hidden frames included; the check below
            // needs those to see where the screen went away.
            client.Stepped += () =>
            {
                var loading = client.Scene.Loading;
                frames.Add((client.World.Clock.UnscaledTime, loading.IsVisible, loading.displayedProgress, loading.stageLabel!.Text, loading.stageCount!.Text));
            };
        }

        /// <summary>
        /// Connecting (0.1), the sign-in (0.3), the captain's load (0.4) and the ranking lists'
        /// preload (0.4 up) each showed while the bar only moved forward; at sea it reached 100 % and
        /// went away with the preload, no sooner than 0.3 s after.
        /// </summary>
        public void AssertCoveredTheWayToSea(NavalLoadingScreen screen)
        {
            string[] before = ["Sunucuya bağlanılıyor...", "Hesap doğrulanıyor...", "Kaptan bilgileri yükleniyor..."];
            // Distinct keeps the order of first appearance, so the first three lines give the
            // order in which the stages came up.
            var stages = frames.Where(f => f.visible).Select(f => f.stage).Distinct().ToList();
            Assert.Equal(before, stages.Take(3));
            Assert.Contains("Veriler hazır!", stages);
            Assert.Contains(stages, s => s.StartsWith("Veriler eşitleniyor: ", StringComparison.Ordinal));
            Assert.Contains(frames, f => f.visible && f.stage.StartsWith("Veriler eşitleniyor: ", StringComparison.Ordinal) && f.progress > 0.4f);
            // Each stage has its own ceiling for the bar: 0.1, 0.3 and 0.4. These checks would
            // pass on an empty selection, but the stage order above has already shown that each
            // line appeared.
            Assert.All(frames.Where(f => f.visible && f.stage == "Sunucuya bağlanılıyor..."), f => Assert.InRange(f.progress, 0f, 0.1f));
            Assert.All(frames.Where(f => f.visible && f.stage == "Hesap doğrulanıyor..."), f => Assert.InRange(f.progress, 0f, 0.3f));
            Assert.All(frames.Where(f => f.visible && f.stage == "Kaptan bilgileri yükleniyor..."), f => Assert.InRange(f.progress, 0f, 0.4f));
            var last = frames.FindLastIndex(f => f.visible);
            // Cuts out the last unbroken visible stretch by walking back from the last visible
            // frame. With visible, hidden, visible, visible, hidden, last is 3 and the stretch is
            // frames 2 and 3. The bar may start anew for a new showing, so it is compared within
            // this stretch.
            var showing = frames.Take(last + 1).Reverse().TakeWhile(f => f.visible).Reverse().ToList();
            for (var i = 1; i < showing.Count; i++) Assert.True(showing[i].progress >= showing[i - 1].progress, $"the bar went back at frame {i}");
            var full = showing.First(f => f.progress >= 1);
            Assert.Equal("%100", full.percent);
            // The frame after the last visible one exists because the test waited until the screen
            // was hidden.
            var hiddenAt = frames[last + 1].at;
            // The preload holds its "ready" line for a moment at 100 %; the screen goes with it, at
            // least the finishing 0.3 s after the bar filled.
            Assert.Equal("Veriler hazır!", frames[last].stage);
            // The upper bound allows 0.1 s beyond the preload's hold, three frames at the
            // thirtieth of a second the test caps them to.
            Assert.InRange(hiddenAt - screen.completedAt, NavalLoadingScreen.HideAfterCompleteSeconds, Zav.Game.Social.PlayerRankingRequest.PreloadFinishSeconds + 0.1);
        }
    }

    [DisplayFact]
    public void A_returning_player_finds_account_server_and_dock_filled_and_the_password_only_in_the_credential_store()
    {
        // Missing programs fail this test instead of skipping it.
        Assert.True(SecretServiceSession.Available, "the credential store programs are missing (dbus-daemon, gnome-keyring)");
        using var server = new ServerProcess(Path.Combine(root, "data"));
        using var keyring = new SecretServiceSession();
        // The first client is closed before the file is read, and the keyring outlives it so that
        // the next client can ask it for the password.
        using (var first = Client(server, busAddress: keyring.Address))
        {
            Register(first, "Denizci", "gizli-rota");
            first.Click(first.Scene.Creation.cancelButton!);
            // Cancelling goes back to the sign-in screen and also ends the connection; the next
            // sign-in waits for both.
            Assert.True(first.StepUntil(() => first.Scene.Login.IsVisible && !first.Manager.isNetworkActive));
            SignIn(first, "Denizci", "gizli-rota", remember: true);
            Assert.True(first.StepUntil(() => first.Scene.Creation.IsVisible), string.Join("\n", first.Lines));
            // The captain has not been created yet, so the entry carries the account's name in its
            // place.
            Assert.Equal(("Denizci", "Local", "Denizci"), Saved(first));
            first.Click(first.Scene.Creation.beginButton!);
            Assert.True(first.StepUntil(() => LocalShip(first) != null), string.Join("\n", first.Lines));
        }
        var stored = File.ReadAllText(PrefsFile);
        Assert.DoesNotContain("gizli-rota", stored);
        // Opened anew from the file, so these values are what was really written and not what a
        // client held in memory.
        var prefs = Preferences.AtFile(PrefsFile);
        Assert.Equal(1, prefs.GetInt("RememberMe"));
        Assert.Equal("Denizci", prefs.GetString("SavedAccount"));
        Assert.Equal("Local", prefs.GetString("LastServer"));
        Assert.False(prefs.HasKey("SavedPassword"));

        using (var withStore = Client(server, busAddress: keyring.Address))
        {
            Assert.Equal("Denizci", withStore.Scene.Login.accountInput!.Text);
            Assert.Equal("gizli-rota", withStore.Scene.Login.passwordInput!.Text);
            Assert.True(withStore.Scene.Login.rememberMeToggle!.IsOn);
            Assert.Equal("Local", withStore.Scene.Login.SelectedServerName);
            Assert.Single(withStore.Scene.Presentation.accountRows);
            withStore.Shot("signin-11-returning.png");
            var creationShown = false;
            // Notes the creation screen in whichever frame it shows; a look at the end alone would
            // miss one that came and went.
            withStore.Stepped += () => creationShown |= withStore.Scene.Creation.IsVisible;
            withStore.Click(withStore.Scene.Login.loginButton!);
            Assert.True(withStore.StepUntil(() => LocalShip(withStore) != null && !withStore.Scene.Loading.IsVisible), string.Join("\n", withStore.Lines));
            Assert.False(creationShown);
            Assert.Equal(NetworkState.World, withStore.Manager.state);
            Assert.Equal("Denizci", withStore.Manager.enteredCharacter);
            // One selection and no creation: the captain made by the first client was found and
            // entered without a further choice.
            Assert.Equal(1, Sent(withStore, "CharacterSelectMsg"));
            Assert.Equal(0, Sent(withStore, "CharacterCreateMsg"));
        }
        // The same preferences without the keyring's address: the account name still comes from
        // the file, the password does not.
        using (var withoutStore = Client(server))
        {
            Assert.Equal("Denizci", withoutStore.Scene.Login.accountInput!.Text);
            Assert.Equal("", withoutStore.Scene.Login.passwordInput!.Text);
        }
    }

    [DisplayFact]
    public void A_password_an_earlier_version_kept_in_the_preferences_moves_to_the_credential_store()
    {
        Assert.True(SecretServiceSession.Available, "the credential store programs are missing (dbus-daemon, gnome-keyring)");
        using var server = new ServerProcess(Path.Combine(root, "data"));
        using var keyring = new SecretServiceSession();
        var prefs = Preferences.AtFile(PrefsFile);
        // Writes by hand the settings with a plain password among them. Save has to come before
        // the client starts, since the client reads the file.
        prefs.SetInt("RememberMe", 1);
        prefs.SetString("SavedAccount", "Eski");
        prefs.SetString("LastServer", "Local");
        prefs.SetString("SavedPassword", "acik-sifre");
        prefs.Save();
        using (var client = Client(server, busAddress: keyring.Address))
        {
            Assert.Equal("acik-sifre", client.Scene.Login.passwordInput!.Text);
            Assert.Equal("Eski", client.Scene.Presentation.shown.Single().account);
        }
        // The password must be gone from the file, so the one the next client fills in has to come
        // from the credential store.
        Assert.DoesNotContain("acik-sifre", File.ReadAllText(PrefsFile));
        using (var again = Client(server, busAddress: keyring.Address))
            Assert.Equal("acik-sifre", again.Scene.Login.passwordInput!.Text);
    }

    /// <summary>
    /// Account, server and captain of the one saved entry; Single throws when there are none or
    /// several.
    /// </summary>
    static (string, string, string) Saved(ClientScreenRig client)
    {
        using (client.World.Enter())
        {
            var entry = SavedLoginAccounts.Read().Single();
            return (entry.account, entry.server, entry.captain);
        }
    }

    [DisplayFact]
    public void Refusals_of_the_server_program_show_as_popups_and_a_taken_name_reopens_the_registration()
    {
        using var server = new ServerProcess(Path.Combine(root, "data"));
        using var client = Client(server);
        // Creates the account that both refusals need, then leaves it again through the cancel
        // button.
        Register(client, "Rota", "dogru-sifre");
        client.Click(client.Scene.Creation.cancelButton!);
        Assert.True(client.StepUntil(() => client.Scene.Login.IsVisible && !client.Manager.isNetworkActive));

        SignIn(client, "Rota", "yanlis-sifre", remember: false);
        Assert.True(client.StepUntil(() => client.Scene.Popup.IsVisible), string.Join("\n", client.Lines));
        // Looks again after another 1.5 seconds, so a later message that replaced the refusal,
        // such as one about the closed connection, would fail the test.
        client.StepFor(1.5);
        Assert.Equal("<b>Hesap adı ya da şifre geçersiz.\n\nHesabınız yoksa Kayıt Ol düğmesini kullanın.</b>", client.Scene.Popup.messageText!.Text);
        Assert.False(client.Manager.isNetworkActive);
        client.Shot("signin-05-wrong-password.png");
        client.Click(client.Scene.Popup.panel!.GetComponentsInChildren<Button>().Single());

        var register = client.Scene.Register;
        client.Click(client.Scene.Login.registerButton!);
        // Differs from the registered "Rota" in its capital letter alone and must still count as
        // taken.
        client.Type(register.accountInput!, "rota");
        client.Type(register.passwordInput!, "baska");
        Toggle(client, register.kvkkToggle!, true);
        Toggle(client, register.agreementToggle!, true);
        client.Click(register.confirmButton!);
        // Waits for the text and not for the popup to show, because the label may still hold the
        // earlier refusal.
        Assert.True(client.StepUntil(() => client.Scene.Popup.messageText!.Text.Contains("Bu hesap adı zaten alınmış", StringComparison.Ordinal)));
        Assert.Equal("<b>Bu hesap adı zaten alınmış.\n\nBaşka bir hesap adı deneyin.</b>", client.Scene.Popup.messageText!.Text);
        // After the refusal the registration panel has to be back with the name emptied, ready for
        // another one.
        client.StepFor(1.2);
        Assert.True(register.IsVisible);
        Assert.Equal("", register.accountInput!.Text);
        client.Shot("signin-06-name-taken.png");
    }

    [DisplayFact]
    public void A_silent_server_turns_the_status_at_8_seconds_and_gives_up_at_45_and_an_outdated_client_gets_the_update_dialog()
    {
        using var silent = new FakeGameServer();
        // Without a handler the sign-in message is accepted and left unanswered.
        silent.On<Zav.Game.Model.LoginMsg>();
        using var client = new ClientScreenRig(Preferences.AtFile(PrefsFile),
            new Dictionary<string, string> { [GameWorlds.ServerPortVariable] = silent.Port.ToString(), [LoginCredentialVault.BusAddressVariable] = "" }, OpenWindow);
        client.StepWith(silent);
        SignIn(client, "Kaptan", "pw", remember: false);
        // The 8 and 45 seconds count from the sign-in message; the clock is held until the connection sent it.
        Assert.True(client.StepUntil(() => client.Manager.state == NetworkState.Handshake, frameSeconds: 0), string.Join("\n", client.Lines));
        client.StepFor(1);
        client.Shot("signin-07-loading-verify.png");
        // Together with the second before it this makes 9, just past the 8 at which the status
        // changes. The 37 further on make 46, just past the limit of 45; they run in longer frames
        // of 0.1 s.
        client.StepFor(8);
        Assert.Equal("Sunucunun yanıtı bekleniyor...", client.Scene.Loading.stageLabel!.Text);
        client.Shot("signin-08-loading-wait.png");
        client.StepFor(37, 0.1);
        Assert.Equal("<b>Giriş zaman aşımına uğradı. Sunucu 45 saniye içinde yanıt vermedi. Lütfen daha sonra tekrar deneyin.</b>", client.Scene.Popup.messageText!.Text);
        client.Shot("signin-09-timeout.png");

        // From here on the same server answers a sign-in with the version error. The form is still
        // filled in, so closing the popup and pressing the button again is enough, and the
        // confirmation dialog must come up for it.
        silent.On<Zav.Game.Model.LoginMsg>((connection, _) => connection.Send(new Zav.Game.Model.ErrorMsg { text = "outdated version", causesDisconnect = true }));
        client.Click(client.Scene.Popup.panel!.GetComponentsInChildren<Button>().Single());
        client.Click(client.Scene.Login.loginButton!);
        Assert.True(client.StepUntil(() => client.Scene.Confirmation.IsVisible));
        client.Shot("signin-10-update-required.png");
    }
}
