/*
 * Provokes the answers to sign-ins that cannot go on: wrong name or hash forms, missing or changed
 * settings, a shutdown, a database that did not open and connections that stay silent. Tests that
 * need a server create their own AuthRig, since settings are handed over when it is built.
 * FirstError waits for the answer, and the whole ErrorMsg is usually compared, because
 * causesDisconnect decides whether the player may try again on the same connection. Raw clients
 * send messages the normal client would not. SilentClient and ClosedAfter work as a pair on a rig
 * with a single connection.
 */
using Zav.Engine.Core;
using Zav.Engine.Networking;
using Zav.Game.Model;
using Zav.Game.Server.Auth;

namespace Zav.Game.Tests.Auth;

/// <summary>What the server refuses before any password is compared, end to end over loopback.</summary>
public class SignInRefusalTests
{
    /// <summary>
    /// Forty upper-case hexadecimal digits that come from no password. Its form is what counts: the
    /// lower-case copy sent in a registration below is refused.
    /// </summary>
    const string Hash = "0123456789ABCDEF0123456789ABCDEF01234567";

    /// <summary>
    /// Returns the first error and leaves later ones in the client's list. A client that signs in
    /// without an error fails here as "no answer".
    /// </summary>
    static ErrorMsg FirstError(AuthRig rig, AuthClient client)
    {
        Assert.True(rig.StepUntil(() => client.Errors.Count > 0), "no answer");
        return client.Errors[0];
    }

    /// <summary>
    /// The name and password given to Connect are left empty because the custom authenticator sends
    /// its message unchanged.
    /// </summary>
    static AuthClient Raw(AuthRig rig, LoginMsg message) =>
        rig.Connect("", "", custom: () => new RawSignInAuthenticator { message = message });

    [Fact]
    public void With_the_identity_service_configured_password_login_is_outdated_and_registration_goes_to_the_website()
    {
        using var rig = new AuthRig(new Dictionary<string, string>
        {
            [FirebaseConfig.WebApiKeyVariable] = "a-key",
            [FirebaseConfig.SiteUrlVariable] = "https://zav.example.org/",
        });
        // The client is a current one, yet with both settings present its password login gets the
        // same answer as an old build.
        Assert.Equal(new ErrorMsg { text = "outdated version", causesDisconnect = true }, FirstError(rig, rig.Connect("Ali", "pw")));
        var register = rig.Connect("Ali", "pw", register: true);
        // The configured address ends in a slash, and a single slash stands before the query: the
        // setting's own is not doubled.
        Assert.Equal("Kayıt artık web sitesinden yapılıyor: https://zav.example.org/?auth=register", FirstError(rig, register).text);
    }

    [Fact]
    public void Names_and_hashes_of_the_wrong_form_are_refused_with_their_texts()
    {
        using var rig = new AuthRig();
        // Hash and version are in order, so the space in the name is the one thing that can be
        // refused.
        var badName = Raw(rig, new LoginMsg { account = "no spaces", password = Hash, version = NetworkAuthenticatorMMO.WireVersion });
        Assert.Equal(new ErrorMsg { text = "account name not allowed", causesDisconnect = true }, FirstError(rig, badName));

        // Here the name is in order and the letters of the hash are lower-case. The refusal still
        // carries the text of the name rule, so the player is not told that the hash was at fault.
        var lowerHash = rig.Connect("", "", custom: () => new RawRegisterAuthenticator
        {
            message = new RegisterMsg { account = "Newcomer", password = Hash.ToLowerInvariant(), version = NetworkAuthenticatorMMO.WireVersion },
        });
        Assert.Equal(CaptainName.RuleText(false), FirstError(rig, lowerHash).text);
        Assert.True(lowerHash.Errors[0].causesDisconnect);
        Assert.False(rig.Store.AccountNameTaken("Newcomer"));
    }

    [Fact]
    public void Without_local_registration_and_a_game_sync_key_registration_is_closed_clearly_and_keeps_the_client()
    {
        // Local registration is switched off and no key for the website is set, so neither way of
        // creating an account is open. The connection is kept, and the missing setting is named in
        // the server's log alone.
        using var rig = new AuthRig(new Dictionary<string, string> { [GameSyncConfig.LocalRegistrationVariable] = "0" });
        Assert.Contains(rig.Server.Lines, l => l == "[Authentication] Local registration is off.");
        var client = rig.Connect("Newcomer", "pw", register: true);
        Assert.Equal(new ErrorMsg { text = "Kayıt şu anda yapılamıyor. Lütfen daha sonra tekrar deneyin.", causesDisconnect = false }, FirstError(rig, client));
        Assert.Contains("[Authentication] ZAV_GAME_SYNC_KEY is not configured; registration is closed.", rig.Server.Errors);
        Assert.False(rig.Store.AccountNameTaken("Newcomer"));
    }

    [Fact]
    public void A_website_setting_turns_local_registration_off_by_default()
    {
        // No server is started: the settings are read through the world that is entered, where the
        // overrides below take effect at once. They add up, so the order of the steps matters. The
        // unique name keeps this world apart from those of other runs.
        var world = new World(new WorldOptions { Name = "registration-defaults-" + Guid.NewGuid().ToString("N") });
        using (world.Enter())
        {
            // With nothing set, accounts are created locally. A website address alone turns that
            // off, and an explicit "1" turns it on again although the address is still set.
            Assert.True(GameSyncConfig.LocalRegistrationOnly);
            world.EnvironmentOverrides[GameSyncConfig.UrlVariable] = "https://zav.example.org/api/game_sync.php";
            Assert.False(GameSyncConfig.LocalRegistrationOnly);
            world.EnvironmentOverrides[GameSyncConfig.LocalRegistrationVariable] = "1";
            Assert.True(GameSyncConfig.LocalRegistrationOnly);
            Assert.False(FirebaseConfig.Configured);
            world.EnvironmentOverrides[FirebaseConfig.SiteUrlVariable] = "https://zav.example.org";
            // The document name is escaped as UTF-8: a space becomes %20 and the dotless ı becomes
            // %C4%B1. The language "ID" ends up as "en" in the address.
            Assert.Equal("https://zav.example.org/yasal.php?doc=gizlilik%20ve%20kullan%C4%B1m&lang=en", FirebaseConfig.LegalUrl("gizlilik ve kullanım", "ID"));
            Assert.Equal("https://zav.example.org/api/game_sync.php", GameSyncConfig.DefaultUrl);
            // No project is set in this world, so the built-in one is used.
            Assert.Equal(FirebaseConfig.BuiltInProjectId, FirebaseConfig.ProjectId);
            // The site address alone did not count as configured; with the web API key added, it
            // does.
            world.EnvironmentOverrides[FirebaseConfig.WebApiKeyVariable] = "key";
            Assert.True(FirebaseConfig.Configured);
        }
    }

    [Fact]
    public void Identity_token_sign_in_checks_the_version_and_counts_an_unreadable_token()
    {
        // Keys from a plain-http address elsewhere are never fetched, so nothing leaves this machine.
        using var rig = new AuthRig(new Dictionary<string, string> { [FirebaseIdToken.KeysUrlVariable] = "http://identity.zav.test/certs" });
        Assert.Contains("[FirebaseAuth] ZAV_FIREBASE_KEYS_URL must be an https address (plain http only to this machine); signing keys are not downloaded, so identity-token sign-ins are refused.", rig.Server.Errors);
        var client = rig.Connect("", "", custom: () => new RawFirebaseAuthenticator
        {
            message = new FirebaseLoginMsg { idToken = "token", version = NetworkAuthenticatorMMO.WireVersion },
        });
        // An unreadable token does not end the connection, so the client can send another.
        Assert.Equal(new ErrorMsg { text = "Oturum doğrulanamadı. Tekrar giriş yap.", causesDisconnect = false }, FirstError(rig, client));
        // The token is just as unreadable as before, but the answer is about the version: that is
        // checked before the token.
        var outdated = rig.Connect("", "", custom: () => new RawFirebaseAuthenticator { message = new FirebaseLoginMsg { idToken = "token", version = "old" } });
        Assert.Equal(new ErrorMsg { text = "outdated version", causesDisconnect = true }, FirstError(rig, outdated));
    }

    [Fact]
    public void Without_a_project_identity_token_sign_in_is_unavailable()
    {
        using var rig = new AuthRig(new Dictionary<string, string> { [FirebaseConfig.ProjectIdVariable] = "" });
        var client = rig.Connect("", "", custom: () => new RawFirebaseAuthenticator
        {
            message = new FirebaseLoginMsg { idToken = "token", version = NetworkAuthenticatorMMO.WireVersion },
        });
        Assert.Equal(new ErrorMsg { text = "Giriş sistemi şu anda kullanılamıyor.", causesDisconnect = true }, FirstError(rig, client));
        // The player gets a general text, and the setting that is missing is named in the server's
        // log.
        Assert.Contains("[FirebaseAuth] ZAV_FIREBASE_PROJECT_ID / FirebaseConfig is not set; Firebase logins are refused.", rig.Server.Errors);
    }

    [Fact]
    public void A_server_shutting_down_refuses_sign_ins()
    {
        using var rig = new AuthRig();
        rig.Manager.shutdownInProgress = true;
        // Ali is not registered on this server, so the text also shows that the shutdown is
        // checked before the account is looked up.
        Assert.Equal(new ErrorMsg { text = "Server is shutting down", causesDisconnect = true }, FirstError(rig, rig.Connect("Ali", "pw")));
    }

    [Fact]
    public void A_store_that_did_not_open_refuses_sign_ins_and_logs_why()
    {
        // A plain file stands where the data folder's parent belongs, so the folder cannot be
        // created below it and the database cannot open.
        var blocker = Path.Combine(Path.GetTempPath(), "zav-tests", "auth-blocker-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.GetDirectoryName(blocker)!);
        File.WriteAllText(blocker, "a file where the data folder's parent should be");
        try
        {
            // The rig must not wait for readiness here, as this store does not become ready.
            using var rig = new AuthRig(dataPath: Path.Combine(blocker, "data"), waitUntilReady: false);
            var client = rig.Connect("Ali", "pw");
            Assert.Equal(new ErrorMsg { text = "Sunucu veritabanı şu anda hazır değil. Lütfen kısa süre sonra tekrar deneyin.", causesDisconnect = true }, FirstError(rig, client));
            Assert.Contains(rig.Server.Errors, e => e.StartsWith("[Authentication] Login reddedildi; veritabanı hazır değil. Connection=", StringComparison.Ordinal) && e.Contains("DB hazır değil", StringComparison.Ordinal));
        }
        finally { File.Delete(blocker); }
    }

    /// <summary>A client whose transport pings, so it proves it receives, but that never signs in.</summary>
    static AuthClient SilentClient(AuthRig rig)
    {
        var client = rig.Connect("", "", custom: () => new SilentAuthenticator());
        // Waits until the server has had a valid message from the only connection, so that a later
        // close is due to the missing sign-in and not to a client that was not heard from.
        Assert.True(rig.StepUntil(() => rig.Connections.Count == 1 && rig.Connections.Single().hasSentValidMessage));
        return client;
    }

    /// <summary>The connection stays until just before the limit and goes just after it.</summary>
    static void ClosedAfter(AuthRig rig, double seconds)
    {
        // For the 15 s limit the clock goes on by 13 s, a short step follows and the connection
        // must still be there; another 2 s takes it past the limit. The time SilentClient has used
        // comes out of that margin of two seconds.
        rig.Server.Clock.Advance(seconds - 2);
        rig.StepFor(0.5);
        Assert.Single(rig.Connections);
        rig.Server.Clock.Advance(2);
        Assert.True(rig.StepUntil(() => rig.Connections.Count == 0), $"the connection stayed past {seconds} s");
    }

    [Fact]
    public void A_connection_that_answers_but_never_signs_in_is_dropped_after_the_idle_limit()
    {
        using var rig = new AuthRig();
        var client = SilentClient(rig);
        ClosedAfter(rig, NetworkProtocol.DefaultPreSignInIdleSeconds);
        Assert.Contains(rig.Server.Lines, l => l.StartsWith("[Net] connection ", StringComparison.Ordinal) && l.EndsWith("did not sign in within 15 s; closing", StringComparison.Ordinal));
        // The server's side is gone already; this waits for the client to notice the close as
        // well.
        Assert.True(rig.StepUntil(() => !client.Connected), "the client was not told");
    }

    [Fact]
    public void A_sign_in_under_way_is_kept_past_the_idle_limit_until_the_time_out()
    {
        using var rig = new AuthRig();
        SilentClient(rig);
        // As a web registration that never returns would hold it.
        rig.Authenticator.registrationsInProgress.Add(rig.Connections.Single().connectionId);
        // The sign-in limit is 60 s, so the first check comes at about 58 s, long after the idle
        // limit of 15 s would have closed a connection with nothing under way.
        ClosedAfter(rig, NetworkAuthenticatorMMO.SignInTimeoutSeconds);
        Assert.Contains(rig.Server.Warnings, w => w.StartsWith("[Authentication] Connection ", StringComparison.Ordinal) && w.EndsWith("did not sign in within 60 s; closing.", StringComparison.Ordinal));
    }
}
