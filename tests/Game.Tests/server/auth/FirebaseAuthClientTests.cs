using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.Json;
using Zav.Engine.Core;
using Zav.Engine.Http;
using Zav.Engine.Logging;
using Zav.Engine.Prefs;
using Zav.Engine.Time;
using Zav.Game.Model.Localization;
using Zav.Game.Server;
using Zav.Game.Server.Auth;
using Zav.Game.Server.Client;

namespace Zav.Game.Tests.Auth;

/// <summary>
/// The client's identity-service calls in a client world on a manual clock against the stand-in:
/// what goes out, how replies, refusals, silence and dropped connections end, and the sessions.
/// </summary>
public sealed class FirebaseAuthClientTests : IDisposable
{
    /// <summary>
    /// Empty on purpose: the calls are routines, and a routine needs a component in the world to
    /// run on.
    /// </summary>
    sealed class Host : Behaviour { }

    /// <summary>
    /// The outer spaces and the non-ASCII characters make any trimming or encoding loss show up
    /// when the sent password is compared.
    /// </summary>
    const string Password = " şifre ☆ ";
    /// <summary>In the tables: the connection is dropped without a reply.</summary>
    const int Dropped = -1;
    readonly IdentityStandIn standIn = new();
    readonly ManualClock clock = new();
    readonly World world;
    readonly Host host;
    readonly ConcurrentQueue<string> lines = new();

    public FirebaseAuthClientTests()
    {
        // The world is made before the listener is added, because OnLine reads its name.
        world = Client(headless: false);
        using (world.Enter()) host = new SceneObject("host").AddComponent<Host>();
        standIn.Users[TestTokens.Email] = new IdentityStandIn.User(Password, TestTokens.Uid);
        Log.AddListener(OnLine);
    }

    World Client(bool headless, string? siteUrl = "https://zav.test", string apiKey = "stand-in-web-api-key")
    {
        // The name must be unique, since the log listeners pick out a world's lines by it.
        var options = new WorldOptions { Name = "identity-client-" + Guid.NewGuid().ToString("N"), Clock = clock, Preferences = Preferences.InMemory(), Headless = headless };
        var created = GameWorlds.CreateClient(options);
        created.EnvironmentOverrides[FirebaseConfig.ProjectIdVariable] = TestTokens.ProjectId;
        created.EnvironmentOverrides[FirebaseConfig.WebApiKeyVariable] = apiKey;
        created.EnvironmentOverrides[FirebaseConfig.IdentityHostVariable] = IdentityStandIn.IdentityHost;
        created.EnvironmentOverrides[FirebaseConfig.SecureTokenHostVariable] = IdentityStandIn.SecureTokenHost;
        if (siteUrl != null) created.EnvironmentOverrides[FirebaseConfig.SiteUrlVariable] = siteUrl;
        WebAccess.For(created).UseHandler(standIn.Handler());
        // Frames of the manual clock pass far faster than real time (the silent service's test turns this off).
        WebAccess.For(created).TimeoutsAlsoWaitForRealTime = true;
        return created;
    }

    void OnLine(LogEntry e)
    {
        // The listener also hears other worlds, so lines are kept by world name; otherwise the
        // tests that expect an empty log could fail on someone else's line.
        if (e.WorldName == world.Name) lines.Enqueue(e.Message);
    }

    public void Dispose()
    {
        Log.RemoveListener(OnLine);
        world.Quit();
        standIn.Dispose();
    }

    FirebaseAuthClient.Result Run(Func<FirebaseAuthClient.Result, IEnumerator> operation)
    {
        // The routine writes its outcome into this object, so the object is handed over before the
        // start and is read after Finish has seen the routine end.
        var result = new FirebaseAuthClient.Result();
        Finish(Start(operation, result));
        return result;
    }

    Engine.Routines.Routine Start(Func<FirebaseAuthClient.Result, IEnumerator> operation, FirebaseAuthClient.Result result)
    {
        // The world is entered just for the start, which already runs the operation up to its
        // first wait. A call refused at once has therefore ended before any frame; the remaining
        // steps come from the frames in Finish.
        using (world.Enter()) return host.StartRoutine(operation(result));
    }

    // A world's first call sets up TLS on both sides, seconds on a loaded machine; a result is a
    // success until the call says otherwise, so it must have ended first.
    void Finish(Engine.Routines.Routine routine, double frameSeconds = 0.001, World? on = null)
    {
        // Two clocks are at work here: the stopwatch limits the real time spent waiting, while
        // frameSeconds sets how far the game clock moves per frame. At the default 0.001, a
        // thousand frames make up one game second.
        on ??= world;
        var watch = Stopwatch.StartNew();
        var replies = new WebReplyWait();
        while (routine.IsRunning && watch.Elapsed.TotalSeconds < TestPatience.Seconds(30))
        {
            on.RunFrames(1, frameSeconds);
            replies.Wait([on]);
        }
        // Tells a call that hung from one that ended, since an untouched result would read as a
        // success.
        Assert.False(routine.IsRunning, "the call did not end");
    }

    static IdentityStandIn.Reply Scripted(int status, string body) => status == Dropped ? new(Drop: true) : new(status, body);

    FirebaseAuthClient.Result SignIn(string email = TestTokens.Email, string password = Password) => Run(r => FirebaseAuthClient.SignIn(email, password, r));

    FirebaseAuthClient.Result Refresh(string token) => Run(r => FirebaseAuthClient.Refresh(token, r));

    FirebaseAuthClient.Result SendMail(string token = "id-token") => Run(r => FirebaseAuthClient.SendVerificationEmail(token, r));

    [Fact]
    public void A_sign_in_sends_the_email_trimmed_and_the_password_as_typed_and_builds_the_session_from_the_token()
    {
        // Spaces and a tab surround the address and must be gone from the request, while the
        // password keeps its own spaces.
        var result = SignIn("  " + TestTokens.Email + "\t", Password);

        Assert.True(result.Success, result.error);
        var sent = JsonDocument.Parse(standIn.SignIns.Single().Body).RootElement;
        // Properties are listed in document order, so this fixes their order as well as their
        // names and rules out extra ones.
        Assert.Equal(["email", "password", "returnSecureToken"], sent.EnumerateObject().Select(p => p.Name));
        Assert.Equal((TestTokens.Email, Password, true), (sent.GetProperty("email").GetString(), sent.GetProperty("password").GetString(), sent.GetProperty("returnSecureToken").GetBoolean()));
        Assert.Equal("stand-in-web-api-key", standIn.SignIns.Single().Key);
        var session = result.session!;
        Assert.Equal(standIn.IssuedTokens.Single(), session.idToken);
        Assert.StartsWith("refresh-", session.refreshToken);
        // The user id, address and verified flag match the test token's values, and the lifetime
        // arrives as the number 3600.
        Assert.Equal((TestTokens.Uid, TestTokens.Email, true, 3600.0), (session.uid, session.email, session.emailVerified, session.expiresIn));
        Assert.Empty(lines);
    }

    /// <summary>
    /// Status, body and the message the player must see. The code in front of " : " decides, so
    /// added detail changes nothing; an unlisted code, an HTML page, a non-numeric error code or a
    /// 200 without a usable token gives the general message. A wrong password and an unknown
    /// address read the same, so the player is not told which it was.
    /// </summary>
    public static TheoryData<int, string, string> Refusals => new()
    {
        { 400, IdentityStandIn.ServiceError("INVALID_LOGIN_CREDENTIALS"), "E-posta veya şifre hatalı." },
        { 400, IdentityStandIn.ServiceError("INVALID_PASSWORD : The password is invalid or the user does not have a password."), "E-posta veya şifre hatalı." },
        { 400, IdentityStandIn.ServiceError("EMAIL_NOT_FOUND"), "E-posta veya şifre hatalı." },
        { 400, IdentityStandIn.ServiceError("INVALID_EMAIL"), "Geçerli bir e-posta adresi yaz." },
        { 400, IdentityStandIn.ServiceError("USER_DISABLED"), "Bu hesap askıya alınmış." },
        { 400, IdentityStandIn.ServiceError("TOO_MANY_ATTEMPTS_TRY_LATER : Access to this account has been temporarily disabled."), "Çok fazla deneme yapıldı. Biraz bekleyip tekrar dene." },
        { 400, IdentityStandIn.ServiceError("MISSING_PASSWORD"), "Şifreni yaz." },
        { 400, IdentityStandIn.ServiceError("OPERATION_NOT_ALLOWED"), "Giriş yapılamadı. Lütfen tekrar dene." },
        { 502, "<html><body>Bad Gateway</body></html>", "Giriş yapılamadı. Lütfen tekrar dene." },
        { 400, "{\"error\":{\"code\":\"x\",\"message\":\"INVALID_EMAIL\"}}", "Giriş yapılamadı. Lütfen tekrar dene." },
        { 200, "{\"idToken\":\"\"}", "Giriş yapılamadı. Lütfen tekrar dene." },
        { 200, "not json", "Giriş yapılamadı. Lütfen tekrar dene." },
        { Dropped, "", "Giriş sunucusuna bağlanılamadı. İnternet bağlantını kontrol et." },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_refused_or_failed_sign_in_ends_with_the_players_message_and_no_session(int status, string body, string message)
    {
        standIn.SignInReplies.Enqueue(Scripted(status, body));
        var result = SignIn();
        Assert.Equal(message, result.error);
        Assert.Null(result.session);
        Assert.Empty(lines);
    }

    [Fact]
    public void Without_a_web_api_key_nothing_is_asked_and_a_silent_service_times_out_after_15_seconds()
    {
        var unconfigured = Client(headless: false, apiKey: "");
        using (unconfigured.Enter())
        {
            var routineHost = new SceneObject("host").AddComponent<Host>();
            var result = new FirebaseAuthClient.Result();
            var routine = routineHost.StartRoutine(FirebaseAuthClient.SignIn(TestTokens.Email, Password, result));
            // No frame has run yet: with an empty key the call ends inside StartRoutine, and the
            // empty request list below confirms that nothing was sent.
            Assert.False(routine.IsRunning);
            Assert.Equal("Giriş sistemi henüz yapılandırılmadı.", result.error);
        }
        unconfigured.Quit();
        Assert.Empty(standIn.SignIns);

        // With the real-time condition left on, the timeout would need its seconds to pass on the
        // wall clock too; off, the manual clock alone decides.
        WebAccess.For(world).TimeoutsAlsoWaitForRealTime = false;
        // Keeps the service silent until the finally block sets it, so the request is released
        // even when an assertion fails.
        var hold = new TaskCompletionSource();
        standIn.SignInReplies.Enqueue(new IdentityStandIn.Reply(Hold: hold));
        var started = clock.RealSeconds;
        var silent = new FirebaseAuthClient.Result();
        try
        {
            var routine = Start(r => FirebaseAuthClient.SignIn(TestTokens.Email, Password, r), silent);
            // The clock stands still until the request is at the service, however long a busy machine takes.
            Assert.True(SpinWait.SpinUntil(() => !standIn.SignIns.IsEmpty, TestPatience.Of(TimeSpan.FromSeconds(10))), "the request did not arrive");
            // Thirty frames of half a second bring the clock to 15 seconds, in far less real time.
            Finish(routine, frameSeconds: 0.5);
        }
        finally { hold.SetResult(); }
        Assert.Equal("Giriş sunucusuna bağlanılamadı. İnternet bağlantını kontrol et.", silent.error);
        // Frames are half a second: the call ends on the frame its 15 s pass.
        Assert.InRange(clock.RealSeconds - started, 15, 15.5);
    }

    [Fact]
    public void A_headless_world_signs_nobody_in()
    {
        var server = Client(headless: true);
        // This world needs its own queue and listener, because OnLine keeps the lines of the
        // shared world.
        var logged = new ConcurrentQueue<string>();
        void Listen(LogEntry e)
        {
            if (e.WorldName == server.Name) logged.Enqueue(e.Message);
        }
        Log.AddListener(Listen);
        try
        {
            using (server.Enter())
            {
                var routineHost = new SceneObject("host").AddComponent<Host>();
                var result = new FirebaseAuthClient.Result();
                routineHost.StartRoutine(FirebaseAuthClient.SignIn(TestTokens.Email, Password, result));
                // Read without running a frame, so the refusal must be written before the routine
                // first waits. The player's text is the one for a missing key; the log line below
                // tells the two cases apart.
                Assert.Equal("Giriş sistemi henüz yapılandırılmadı.", result.error);
            }
        }
        finally { Log.RemoveListener(Listen); }
        server.Quit();
        Assert.Equal(["[FirebaseAuthClient] SignIn called in a headless world; ignored."], logged);
        Assert.Empty(standIn.SignIns);
    }

    [Fact]
    public void A_refresh_posts_the_form_and_renews_the_session_and_any_refusal_means_the_password_again()
    {
        var first = SignIn().session!;
        var renewed = Refresh(first.refreshToken);
        Assert.True(renewed.Success, renewed.error);
        // The refresh is sent as form fields, not as JSON, and carries exactly these two.
        Assert.Equal(new Dictionary<string, string> { ["grant_type"] = "refresh_token", ["refresh_token"] = first.refreshToken }, standIn.Refreshes.Single().Form);
        Assert.Equal("stand-in-web-api-key", standIn.Refreshes.Single().Key);
        Assert.NotEqual(first.idToken, renewed.session!.idToken);
        Assert.Equal((TestTokens.Uid, TestTokens.Email, true), (renewed.session.uid, renewed.session.email, renewed.session.emailVerified));

        // Three failures follow. A revoked token and an expired one both ask for the password
        // again, but a dropped connection must give the connection message, since it says nothing
        // about the token.
        standIn.RevokeRefreshTokens();
        Assert.Equal("Kayıtlı oturumun süresi doldu. Şifreni yazarak giriş yap.", Refresh(first.refreshToken).error);
        standIn.RefreshReplies.Enqueue(new IdentityStandIn.Reply(400, IdentityStandIn.ServiceError("TOKEN_EXPIRED")));
        Assert.Equal("Kayıtlı oturumun süresi doldu. Şifreni yazarak giriş yap.", Refresh(first.refreshToken).error);
        standIn.RefreshReplies.Enqueue(new IdentityStandIn.Reply(Drop: true));
        Assert.Equal("Giriş sunucusuna bağlanılamadı. İnternet bağlantını kontrol et.", Refresh(first.refreshToken).error);
        // Covers the successful calls and the failures above: neither the refresh token nor the
        // password may reach the log.
        Assert.DoesNotContain(lines, l => l.Contains(first.refreshToken, StringComparison.Ordinal) || l.Contains(Password, StringComparison.Ordinal));
    }

    /// <summary>
    /// The refresh falls due at the lifetime minus 300 seconds, but at 60 at the earliest: 3600
    /// gives 3300, while 200 would give -100 and 30 would give -270, so both become 60. Text that
    /// is no usable number, "NaN" included, counts as 3600.
    /// </summary>
    [Theory]
    [InlineData("soon", 3300)]
    [InlineData("", 3300)]
    [InlineData("NaN", 3300)]
    [InlineData("200", 60)]
    [InlineData("3600", 3300)]
    [InlineData("30", 60)]
    public void A_session_needs_a_refresh_five_minutes_before_expiry_and_never_within_its_first_minute(string lifetime, double after)
    {
        standIn.Lifetime = lifetime;
        var session = SignIn().session!;
        var obtained = session.obtainedAt;
        using (world.Enter())
        {
            // Moves the clock to half a second before the due time, whatever has already passed
            // since the sign-in; the next full second then lands half a second after it.
            clock.Advance(obtained + after - 0.5 - world.Clock.RealtimeSinceStartup);
            Assert.False(session.NeedsRefresh);
            clock.Advance(1);
            Assert.True(session.NeedsRefresh);
        }
    }

    [Fact]
    public void Claims_that_cannot_be_read_leave_no_email_and_an_unverified_address()
    {
        // Four ways to be unreadable: no payload part, a payload that is not base64, valid JSON
        // that is an array instead of an object, and an empty token. The padding is trimmed
        // because tokens carry base64 without it. None may throw; they leave a null address that
        // counts as unverified.
        foreach (var token in new[] { "no-dots", "a.%%%.c", "a." + Convert.ToBase64String("[1,2]"u8.ToArray()).TrimEnd('=') + ".c", "" })
        {
            FirebaseAuthClient.Session session;
            using (world.Enter()) session = FirebaseAuthClient.FromToken(token, "r", "u", "3600");
            Assert.Equal((null, false), (session.email, session.emailVerified));
        }
    }

    [Fact]
    public void The_address_carries_the_escaped_key()
    {
        // The key holds a space, a slash and a plus, which must become %20, %2F and %2B; a bare
        // plus in a query is commonly read as a space.
        var odd = Client(headless: false, apiKey: "a b/c+d");
        using (odd.Enter()) Assert.Equal("https://identity.zav.test/v1/accounts:sendOobCode?key=a%20b%2Fc%2Bd", FirebaseAuthClient.Url(IdentityStandIn.IdentityHost, "accounts:sendOobCode"));
        odd.Quit();
    }

    /// <summary>
    /// Status, body, whether the identity service is asked next, and the final error. The service
    /// steps in when the site asks for it, drops the connection or answers with something unusable,
    /// such as HTML or a JSON null. A readable refusal stands even with status 429, and one without
    /// a text gets the general message.
    /// </summary>
    public static TheoryData<int, string, bool, string?> SiteAnswers => new()
    {
        { 200, "{\"success\":true}", false, null },
        { 200, "{\"success\":false,\"fallback\":true,\"error\":\"\"}", true, null },
        { Dropped, "", true, null },
        { 500, "<html>down</html>", true, null },
        { 200, "null", true, null },
        { 429, "{\"success\":false,\"fallback\":false,\"error\":\"Çok sık istek. Biraz bekle.\"}", false, "Çok sık istek. Biraz bekle." },
        { 200, "{\"success\":false,\"fallback\":false}", false, "Doğrulama e-postası gönderilemedi." },
    };

    [Theory]
    [MemberData(nameof(SiteAnswers))]
    public void The_verification_mail_goes_through_the_website_and_falls_back_to_the_service_in_the_players_language(int status, string body, bool fallback, string? error)
    {
        standIn.SiteMailReplies.Enqueue(Scripted(status, body));
        var result = SendMail("id-token-1");
        Assert.Equal(error, result.error);
        var asked = JsonDocument.Parse(standIn.SiteMails.Single().Body).RootElement;
        Assert.Equal(("id-token-1", "tr"), (asked.GetProperty("idToken").GetString(), asked.GetProperty("lang").GetString()));
        Assert.Equal(fallback ? 1 : 0, standIn.OobCodes.Count);
        if (!fallback) return;
        var oob = standIn.OobCodes.Single();
        Assert.Equal("tr", oob.Locale);
        Assert.Equal("stand-in-web-api-key", oob.Key);
        // Compared as raw text, so field order and the empty email count. The language is not in
        // this body; it is checked separately as the locale.
        Assert.Equal("{\"requestType\":\"VERIFY_EMAIL\",\"idToken\":\"id-token-1\",\"email\":\"\"}", oob.Body);
    }

    /// <summary>
    /// The game's language code becomes the mail's locale: the language part in lower case with the
    /// region kept in capitals, as in "pt-BR". "ID" gets English mail.
    /// </summary>
    [Theory]
    [InlineData("EN", "en")]
    [InlineData("PT-BR", "pt-BR")]
    [InlineData("ID", "en")]
    public void The_services_mail_comes_in_the_game_language(string language, string locale)
    {
        using (world.Enter()) LocalizationManager.SetLanguage(language);
        standIn.SiteMailReplies.Enqueue(new IdentityStandIn.Reply(Body: "{\"success\":false,\"fallback\":true}"));
        Assert.True(SendMail().Success);
        Assert.Equal(locale, JsonDocument.Parse(standIn.SiteMails.Single().Body).RootElement.GetProperty("lang").GetString());
        Assert.Equal(locale, standIn.OobCodes.Single().Locale);
    }

    [Fact]
    public void A_refused_service_mail_is_described_and_a_plain_http_website_is_never_given_the_token()
    {
        standIn.SiteMailReplies.Enqueue(new IdentityStandIn.Reply(Body: "{\"success\":false,\"fallback\":true}"));
        // The site hands over to the service, and the service then refuses, so the player must see
        // the service's reason.
        standIn.OobReplies.Enqueue(new IdentityStandIn.Reply(400, IdentityStandIn.ServiceError("TOO_MANY_ATTEMPTS_TRY_LATER")));
        Assert.Equal("Çok fazla deneme yapıldı. Biraz bekleyip tekrar dene.", SendMail().error);

        var plain = Client(headless: false, siteUrl: "http://zav.test");
        var logged = new ConcurrentQueue<string>();
        void Listen(LogEntry e)
        {
            if (e.WorldName == plain.Name) logged.Enqueue(e.Message);
        }
        Log.AddListener(Listen);
        try
        {
            var result = new FirebaseAuthClient.Result();
            Engine.Routines.Routine routine;
            using (plain.Enter()) routine = new SceneObject("host").AddComponent<Host>().StartRoutine(FirebaseAuthClient.SendVerificationEmail("secret-id-token", result));
            // The routine lives in the other world, so that world's frames have to be stepped.
            Finish(routine, on: plain);
            Assert.True(result.Success, result.error);
        }
        finally { Log.RemoveListener(Listen); }
        plain.Quit();
        // The single site request comes from the first half of the test, so the http site was not
        // contacted. The service was asked twice: once for the refused mail and once for this
        // world, whose call still succeeds.
        Assert.Single(standIn.SiteMails);
        Assert.Equal(2, standIn.OobCodes.Count);
        Assert.Equal(["[FirebaseAuth] ZAV_SITE_URL must be an https address (plain http only to this machine); the website's verification e-mail is not asked for."], logged);
    }
}
