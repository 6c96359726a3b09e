/*
 * Follows identity sign-ins through the whole chain: a client sends a token, the server fetches
 * keys, checks the token, asks the website and stores the link. Each test has its own rig, so its
 * counts of downloads and website requests start fresh. Held replies freeze the server in the
 * middle of a step, which lets a test act at that moment, and StepUntil runs the server until an
 * expected state is reached.
 */
using Zav.Game.Model;
using Zav.Game.Server.Auth;

namespace Zav.Game.Tests.Auth;

/// <summary>Identity-token sign-in end to end: the stand-in's tokens, keys and website, a real server with a real store, real clients.</summary>
public sealed class IdentitySignInTests : IDisposable
{
    readonly IdentityRig id = new();

    public void Dispose() => id.Dispose();

    AuthRig Rig => id.Rig;

    [Fact]
    public void A_first_login_links_the_websites_captain_and_the_next_login_uses_the_link()
    {
        // Keeps the website's answer back so that a second login message can arrive while the
        // first is still being handled.
        var hold = new TaskCompletionSource();
        id.StandIn.QueueGameSync(new IdentityStandIn.Reply(Body: IdentityRig.Web(account: "Kaptan"), Hold: hold));
        var first = id.SignIn(id.Token());
        Assert.True(Rig.StepUntil(() => id.StandIn.GameSyncForms.Count == 1), "the website was not asked");
        // The repeat must be ignored: further down there is one website request, one character
        // list and no error.
        first.Send(new FirebaseLoginMsg { idToken = id.Token(), version = NetworkAuthenticatorMMO.WireVersion });
        Rig.StepFor(0.5);
        hold.SetResult();

        Assert.Null(id.Answer(first));
        Assert.Equal("Kaptan", first.Authenticator.captainName);
        Assert.Empty(first.Lists[0].characters!);
        // Gives a late second answer time to arrive before the counts are checked.
        Rig.StepFor(0.5);
        Assert.Empty(first.Errors);
        Assert.Single(first.Lists);
        Assert.Single(id.StandIn.GameSyncForms);
        // Compares the whole form, so an added or missing field fails the test as well.
        Assert.Equal(new Dictionary<string, string>
        {
            ["action"] = "firebase_account",
            ["secret"] = IdentityStandIn.GameSyncKey,
            ["uid"] = TestTokens.Uid,
            ["email_verified"] = "1",
        }, id.StandIn.GameSyncForms.Single());
        var row = id.AccountRow("Kaptan")!;
        Assert.Equal(("firebase", TestTokens.Email, false), (row.password, row.email, row.banned));
        Assert.Equal("Kaptan", id.LinkedAccount(TestTokens.Uid));
        Assert.Contains("login successful: Kaptan", Rig.Server.Lines);

        first.Stop();
        // The first session must be gone from both connections and lobby before the same account
        // signs in again.
        Assert.True(Rig.StepUntil(() => Rig.Connections.Count == 0 && Rig.Manager.lobby.Count == 0));
        // Five hours later the cached keys are still fresh, as the single download below shows.
        // The new token is made after the jump, so its own times are valid.
        Rig.Server.Clock.UtcNow = Rig.Server.Clock.UtcNow.AddHours(5);
        id.StandIn.QueueGameSync(IdentityRig.Web(account: "Kaptan"));
        var asked = Rig.Server.Clock.UtcNow.Ticks;
        var next = id.SignIn(id.Token());
        Assert.Null(id.Answer(next));
        Assert.Equal("Kaptan", next.Authenticator.captainName);
        // The bounds are taken from the server's clock before and after, so the row must have been
        // updated by this login and not the first one.
        Assert.InRange(id.AccountRow("Kaptan")!.lastlogin.Ticks, asked, Rig.Server.Clock.UtcNow.Ticks);
        // The stored link does not replace the website: the second login asks it again.
        Assert.Equal(2, id.StandIn.GameSyncForms.Count);
        Assert.Equal(1, id.StandIn.CertDownloads);
        // Neither the user id nor the shared key may appear in the log of a successful login.
        Assert.DoesNotContain(Rig.Server.Lines, l => l.Contains(TestTokens.Uid, StringComparison.Ordinal) || l.Contains(IdentityStandIn.GameSyncKey, StringComparison.Ordinal));
    }

    [Fact]
    public void An_expired_token_is_counted_like_a_wrong_password()
    {
        // Expired by one second but correctly signed, so the refusal comes from the expiry check.
        var expired = id.Token(change: p => p.With("exp", id.Now - 1));
        var client = id.SignIn(expired);
        Assert.True(Rig.StepUntil(() => client.Errors.Count == 1));
        client.Send(new FirebaseLoginMsg { idToken = expired, version = NetworkAuthenticatorMMO.WireVersion });
        Assert.True(Rig.StepUntil(() => client.Errors.Count == 2));
        client.Send(new FirebaseLoginMsg { idToken = expired, version = NetworkAuthenticatorMMO.WireVersion });
        Assert.True(Rig.StepUntil(() => client.Errors.Count == 3));

        Assert.All(client.Errors, e => Assert.Equal("Oturumun süresi doldu. Tekrar giriş yap.", e.text));
        // The first two failures leave the connection open and the third closes it.
        Assert.Equal([false, false, true], client.Errors.Select(e => e.causesDisconnect));
        Assert.Contains("[Authentication] Too many failed logins on one connection; closing. Address=127.0.0.1", Rig.Server.Warnings);
        // A token that fails verification never leads to a website request.
        Assert.Empty(id.StandIn.GameSyncForms);
    }

    [Fact]
    public void A_token_of_a_newer_key_costs_one_forced_download_and_a_key_still_missing_fails()
    {
        // An expired token still needs the keys, since its signature is checked first; this fills
        // the cache with key-1 alone.
        Assert.Equal("Oturumun süresi doldu. Tekrar giriş yap.", id.Answer(id.SignIn(id.Token(change: p => p.With("exp", id.Now))))?.text);
        Assert.Equal(1, id.StandIn.CertDownloads);

        // The cached list lacks key-2, so the login forces a second download, finds the key and
        // carries on.
        id.StandIn.Keys.Add(new TestSigningKey("key-2"));
        id.StandIn.QueueGameSync(IdentityRig.Web(account: "Kaptan"));
        Assert.Null(id.Answer(id.SignIn(id.StandIn.Keys[1].Sign(TestTokens.Payload(id.Now)))));
        Assert.Equal(2, id.StandIn.CertDownloads);

        var unpublished = new TestSigningKey("key-3").Sign(TestTokens.Payload(id.Now, uid: "uid-other"));
        Assert.Equal(new ErrorMsg { text = "Oturum doğrulanamadı. Tekrar giriş yap.", causesDisconnect = false }, id.Answer(id.SignIn(unpublished)));
        Assert.Equal(3, id.StandIn.CertDownloads);
    }

    [Fact]
    public void Sign_ins_at_once_share_one_download()
    {
        var hold = new TaskCompletionSource();
        id.StandIn.CertReplies.Enqueue(new IdentityStandIn.Reply(Body: IdentityStandIn.CertificateList(id.StandIn.Keys), CacheControl: "max-age=600", Hold: hold));
        // Unverified e-mails give each login a definite refusal, so no website reply has to be
        // scripted.
        var clients = Enumerable.Range(1, 3).Select(i => id.SignIn(id.Token(uid: "uid-at-once-" + i, change: p => p.With("email_verified", false)))).ToList();
        // All three must be waiting before the keys are released; otherwise a late one could
        // simply use the filled cache.
        Assert.True(Rig.StepUntil(() => Rig.Authenticator.firebaseLoginsInProgress.Count == 3));
        hold.SetResult();
        Assert.All(clients, c => Assert.Equal("E-posta adresini doğrulamadan oyuna giremezsin. Gelen kutundaki doğrulama linkine tıkla.", id.Answer(c)?.text));
        Assert.Equal(1, id.StandIn.CertDownloads);
    }

    [Fact]
    public void A_client_that_leaves_during_the_lookup_gets_nothing_and_no_link_is_stored()
    {
        var hold = new TaskCompletionSource();
        id.StandIn.QueueGameSync(new IdentityStandIn.Reply(Body: IdentityRig.Web(account: "Kaptan"), Hold: hold));
        var client = id.SignIn(id.Token());
        Assert.True(Rig.StepUntil(() => id.StandIn.GameSyncForms.Count == 1));
        // Leaves after the website was asked but before it answers, so the server resumes a login
        // whose connection is gone.
        client.Stop();
        Assert.True(Rig.StepUntil(() => Rig.Connections.Count == 0));
        hold.SetResult();
        // Waits until the interrupted login has been cleared, then steps a little longer so that
        // any late effect would be seen by the checks below.
        Assert.True(Rig.StepUntil(() => Rig.Authenticator.firebaseLoginsInProgress.Count == 0));
        Rig.StepFor(0.3);

        Assert.Null(id.LinkedAccount(TestTokens.Uid));
        Assert.Null(id.AccountRow("Kaptan"));
        Assert.Empty(client.Errors);
        Assert.Empty(Rig.Manager.lobby);
        Assert.DoesNotContain(Rig.Server.Errors, e => e.Contains("Exception", StringComparison.Ordinal));
    }
}
