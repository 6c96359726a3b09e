/*
 * Runs registration and password login over loopback and checks the stored password, the texts of
 * refusals and the counting of failures. Register creates an account through the network and
 * leaves its client signed in; Leave must follow before the same account can log in again, as an
 * account in use is refused. Seed writes an account straight into the store for tests that need no
 * registration, and Answered waits for a given number of errors. Failures are counted for the
 * connection and for its address, and all clients here share one address, so attempts by different
 * clients add up.
 */
using Zav.Game.Model;
using Zav.Game.Server.Auth;

namespace Zav.Game.Tests.Auth;

/// <summary>Registration and password login end to end: a real server and real clients over loopback.</summary>
public sealed class SignInTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so each has its own server and no failure
    /// count or address lock carries over.
    /// </summary>
    readonly AuthRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Repeats what the client computes before sending. The account name is part of the salt, so
    /// the same password gives different hashes for "Ali" and "ali".
    /// </summary>
    static string ClientHash(string account, string password) =>
        Utils.PBKDF2Hash(password, NetworkAuthenticatorMMO.DefaultPasswordSalt + account);

    /// <summary>
    /// The returned client is still connected and its account online; callers that log in with the
    /// account again hand it to Leave first.
    /// </summary>
    AuthClient Register(string account, string password)
    {
        var client = rig.Connect(account, password, register: true);
        Assert.True(rig.StepUntil(() => client.SignedIn || client.Errors.Count > 0), "no answer to the registration");
        Assert.Empty(client.Errors);
        return client;
    }

    void Leave(AuthClient client)
    {
        client.Stop();
        // Waits for the lobby as well, since an entry can outlast its connection by a frame. Both
        // must be empty, so no other client may be connected when this is called.
        Assert.True(rig.StepUntil(() => rig.Connections.Count == 0 && rig.Manager.lobby.Count == 0), "the server kept the connection");
    }

    [Fact]
    public void A_newcomer_registers_then_logs_in_on_a_new_connection_and_gets_an_empty_list()
    {
        var first = Register("Ali", "sea-secret");
        // The client connected in register mode; success has switched it back, so its next attempt
        // would be a login.
        Assert.False(first.Authenticator.isRegisterMode);
        Assert.Contains(rig.Server.Lines, l => l == "[Authentication] Local registration is on: new accounts are created by this server.");
        Leave(first);

        var second = rig.Connect("Ali", "sea-secret");
        Assert.True(rig.StepUntil(() => second.Lists.Count == 1), "no character list after the login");
        Assert.Equal("Ali", second.Authenticator.captainName);
        Assert.True(second.SignedIn);
        Assert.Empty(second.Lists[0].characters!);
        Assert.Empty(second.Errors);
        Assert.Equal("Ali", rig.Manager.lobby.Values.Single());
    }

    [Fact]
    public void The_database_file_holds_nothing_the_client_sent_but_the_name()
    {
        Leave(Register("Ali", "sea-secret"));
        var hash = ClientHash("Ali", "sea-secret");
        using (rig.Server.World.Enter())
        {
            var stored = rig.Store.connection!.ExecuteScalar<string>("SELECT password FROM accounts WHERE name='Ali'");
            Assert.True(PasswordStore.IsSealed(stored));
            // Moves what is still in SQLite's write-ahead log into the database file. Without it
            // the new row might be missing from the bytes read below, and the searches would prove
            // nothing.
            rig.Store.connection!.ExecuteScalar<string>("PRAGMA wal_checkpoint(TRUNCATE)");
        }
        var bytes = File.ReadAllBytes(rig.Server.DatabasePath);
        // The result -1 means not found. Both the hash that went over the wire and the typed
        // password are looked for.
        Assert.Equal(-1, IndexOf(bytes, System.Text.Encoding.UTF8.GetBytes(hash)));
        Assert.Equal(-1, IndexOf(bytes, System.Text.Encoding.UTF8.GetBytes("sea-secret")));
        Assert.DoesNotContain(rig.Server.Lines, l => l.Contains(hash, StringComparison.Ordinal));
    }

    static int IndexOf(byte[] haystack, byte[] needle) => haystack.AsSpan().IndexOf(needle);

    [Fact]
    public void A_wrong_version_is_outdated_before_the_name_is_looked_at()
    {
        // Name and version are both wrong on purpose: the answer about the version shows which of
        // the two is checked first.
        var client = rig.Connect("", "", custom: () => new RawSignInAuthenticator
        {
            message = new LoginMsg { account = "bad name!", password = ClientHash("x", "y"), version = "an-older-build" },
        });
        Assert.True(rig.StepUntil(() => client.Errors.Count == 1));
        Assert.Equal(new ErrorMsg { text = "outdated version", causesDisconnect = true }, client.Errors[0]);
    }

    [Fact]
    public void A_name_typed_in_another_case_gets_the_hint_to_type_it_as_registered()
    {
        Leave(Register("Ali", "sea-secret"));
        var client = rig.Connect("ali", "sea-secret");
        Assert.True(rig.StepUntil(() => client.Errors.Count == 1));
        Assert.Equal("Kullanıcı adını kayıttaki gibi yaz: büyük-küçük harf ve semboller dahil.", client.Errors[0].text);
        // The connection stays open, so the player can correct the name and try again.
        Assert.False(client.Errors[0].causesDisconnect);
        Assert.False(client.SignedIn);
    }

    /// <summary>
    /// The names differ from Ali only in case. The last has the Turkish dotted capital İ, which
    /// must count as the same letter as i.
    /// </summary>
    [Theory]
    [InlineData("ali")]
    [InlineData("AlI")]
    [InlineData("Alİ")]
    public void A_taken_name_on_registration_is_refused_without_a_disconnect(string name)
    {
        Leave(Register("Ali", "sea-secret"));
        var client = rig.Connect(name, "other", register: true);
        Assert.True(rig.StepUntil(() => client.Errors.Count == 1));
        Assert.Equal(new ErrorMsg { text = "account already exists", causesDisconnect = false }, client.Errors[0]);
        // Steps on for a while, so that a close following the error with some delay would be
        // noticed.
        rig.StepFor(1.5);
        Assert.True(client.Connected);
    }

    [Fact]
    public void A_second_login_of_an_online_account_is_refused_and_the_first_stays()
    {
        var first = Register("Ali", "sea-secret");
        var second = rig.Connect("Ali", "sea-secret");
        Assert.True(rig.StepUntil(() => second.Errors.Count == 1));
        Assert.Equal(new ErrorMsg { text = "already logged in", causesDisconnect = true }, second.Errors[0]);
        // The error arrives before the connection ends, so the close needs a wait of its own.
        Assert.True(rig.StepUntil(() => !second.Connected), "the server did not close the refused connection");
        Assert.True(first.SignedIn);
        Assert.Single(rig.Manager.lobby);
    }

    [Fact]
    public void Three_bad_hashes_on_one_connection_end_it()
    {
        Leave(Register("Ali", "sea-secret"));
        // Connect makes the first bad attempt by itself; the two messages sent below on the same
        // connection are the second and third.
        var client = rig.Connect("Ali", "wrong");
        Assert.True(rig.StepUntil(() => client.Errors.Count == 1));
        client.Send(new LoginMsg { account = "Ali", password = ClientHash("Ali", "wrong2"), version = NetworkAuthenticatorMMO.WireVersion });
        client.Send(new LoginMsg { account = "Ali", password = ClientHash("Ali", "wrong3"), version = NetworkAuthenticatorMMO.WireVersion });
        Assert.True(rig.StepUntil(() => client.Errors.Count == 3));
        // The third failure brings the disconnect, while the text is the same for all three.
        Assert.Equal([false, false, true], client.Errors.Select(e => e.causesDisconnect));
        Assert.All(client.Errors, e => Assert.Equal("invalid account", e.text));
        Assert.Contains(rig.Server.Warnings, w => w == "[Authentication] Too many failed logins on one connection; closing. Address=127.0.0.1");
        Assert.True(rig.StepUntil(() => rig.Connections.Count == 0), "the server did not close the connection");
    }

    /// <summary>
    /// Stores the hash a client would send, so a normal login works afterwards. As no registration
    /// message is sent, nothing is counted for the address.
    /// </summary>
    void Seed(string account, string password)
    {
        using (rig.Server.World.Enter()) Assert.True(rig.Store.TryRegister(account, ClientHash(account, password), null));
    }

    [Fact]
    public void A_closed_connection_leaves_only_its_address_count_behind()
    {
        // Connection ids are reused, so a later connection must not inherit the count.
        Seed("Ali", "sea-secret");
        var first = rig.Connect("Ali", "wrong");
        Assert.True(rig.StepUntil(() => first.Errors.Count == 1));
        // One failure is tracked twice, for the connection and for the address. After the close
        // below, the address's entry is the one left.
        Assert.Equal(2, rig.Authenticator.loginThrottle.TrackedEntries);
        first.Stop();
        Assert.True(rig.StepUntil(() => rig.Connections.Count == 0));
        Assert.Equal(1, rig.Authenticator.loginThrottle.TrackedEntries);
    }

    [Fact]
    public void Ten_failures_from_one_address_lock_it_for_ten_minutes()
    {
        Seed("Ali", "sea-secret");
        var failures = 0;
        // A connection ends at its third failure, so the ten are spread over four clients: three,
        // three, three and one. The outer step counts the attempt made by Connect, the inner loop
        // up to two more.
        while (failures < 10)
        {
            var client = rig.Connect("Ali", "wrong");
            Assert.True(rig.StepUntil(() => client.Errors.Count == 1));
            failures++;
            for (var i = 1; i < 3 && failures < 10; i++, failures++)
            {
                client.Send(new LoginMsg { account = "Ali", password = ClientHash("Ali", "wrong"), version = NetworkAuthenticatorMMO.WireVersion });
                // The client's errors are counted from its connection on, so the message sent for
                // i = 1 is answered by the second error.
                Assert.True(rig.StepUntil(() => client.Errors.Count == i + 1));
            }
            client.Stop();
        }
        // The password is right this time, so the refusal comes from the lock on the address.
        var locked = rig.Connect("Ali", "sea-secret");
        Assert.True(rig.StepUntil(() => locked.Errors.Count == 1));
        Assert.Equal("Çok fazla hatalı giriş denemesi. Lütfen 10 dakika sonra tekrar deneyin.", locked.Errors[0].text);
        Assert.True(locked.Errors[0].causesDisconnect);
        locked.Stop();

        // The clock moves on by the whole lock time, after which the same login is accepted.
        rig.Server.Clock.Advance(LoginThrottle.LockSeconds);
        var later = rig.Connect("Ali", "sea-secret");
        Assert.True(rig.StepUntil(() => later.Lists.Count == 1), "the address stayed locked");
        Assert.Empty(later.Errors);
    }

    /// <summary>
    /// The number is the total of errors since the client connected, not of new ones, so a second
    /// answer is awaited with 2. Signing in ends the wait too; callers check which of the two
    /// happened.
    /// </summary>
    AuthClient Answered(AuthClient client, int answers = 1)
    {
        Assert.True(rig.StepUntil(() => client.Errors.Count == answers || client.SignedIn), "no answer");
        return client;
    }

    [Fact]
    public void Players_registering_behind_one_address_do_not_lock_each_other_out()
    {
        // Six accounts from one address within the hour: the operator of such a place lifts the limit.
        rig.Authenticator.registrationsPerAddress.limit = 0;
        Leave(Register("Ali", "sea-secret"));
        var failures = Answered(rig.Connect("ali", "sea-secret"));
        failures.Send(new LoginMsg { account = "Ali", password = ClientHash("Ali", "wrong"), version = NetworkAuthenticatorMMO.WireVersion });
        Answered(failures, 2);
        failures.Stop();
        var taken = Answered(rig.Connect("ALI", "other", register: true));
        taken.Send(new RegisterMsg { account = "Alİ", password = ClientHash("Alİ", "other"), email = "", code = "", version = NetworkAuthenticatorMMO.WireVersion });
        Answered(taken, 2);
        Assert.Equal([false, false], taken.Errors.Select(e => e.causesDisconnect));
        taken.Stop();
        // Gives the names Shipmatea to Shipmatee. With Ali, that makes six accepted registrations.
        for (var i = 0; i < 5; i++) Leave(Register("Shipmate" + (char)('a' + i), "pw"));

        // The address has had four refusals and six accepted registrations. Were both counted as
        // failures they would make ten, the number that locks an address; the owner still gets in.
        var owner = rig.Connect("Ali", "sea-secret");
        Assert.True(rig.StepUntil(() => owner.Lists.Count == 1 || owner.Errors.Count > 0), "no answer to the owner's login");
        Assert.Empty(owner.Errors);
    }

    [Fact]
    public void Refused_registrations_count_and_lock_the_address_without_asking_to_leave_first()
    {
        Leave(Register("Ali", "sea-secret"));
        var prober = Answered(rig.Connect("ali", "x", register: true));
        // Starts at 1 because Connect has made the first attempt, so the loop brings the total to
        // the address limit.
        for (var i = 1; i < LoginThrottle.MaxFailuresPerIp; i++)
        {
            prober.Send(new RegisterMsg { account = "ali", password = ClientHash("ali", "x"), email = "", code = "", version = NetworkAuthenticatorMMO.WireVersion });
            Answered(prober, i + 1);
        }
        // Even the last of these gets the usual answer and keeps its connection, unlike a third
        // failed login. The lock shows at the next attempt.
        Assert.All(prober.Errors, e => Assert.Equal(new ErrorMsg { text = "account already exists", causesDisconnect = false }, e));
        prober.Stop();

        // The owner's password is right, but failed registrations and logins share one count for
        // the address, so the login is refused.
        var owner = Answered(rig.Connect("Ali", "sea-secret"));
        Assert.Equal(new ErrorMsg { text = "Çok fazla hatalı giriş denemesi. Lütfen 10 dakika sonra tekrar deneyin.", causesDisconnect = true }, owner.Errors.Single());
    }

    [Fact]
    public void A_list_the_store_cannot_read_is_answered_with_the_loading_error()
    {
        Seed("Ali", "sea-secret");
        // With the table renamed the character query fails, while the accounts table is untouched
        // and the password check still passes.
        using (rig.Server.World.Enter()) rig.Store.connection!.Execute("ALTER TABLE characters RENAME TO characters_away");
        var client = rig.Connect("Ali", "sea-secret");
        Assert.True(rig.StepUntil(() => client.Errors.Count == 1));
        Assert.Equal(new ErrorMsg { text = "Character loading failed. Please contact support.", causesDisconnect = true }, client.Errors[0]);
        // The player gets a general text; the account and the cause go to the server's log.
        Assert.Contains(rig.Server.Errors, e => e.StartsWith("[Lobby] The character list of Ali could not be read:", StringComparison.Ordinal));
        Assert.True(rig.StepUntil(() => rig.Connections.Count == 0), "the server kept the connection");
    }
}
