/*
 * Checks registration when the server puts each claim to a website before it makes the account in
 * its own store. A test builds its own rig, queues the website's reply before the client connects,
 * and lets a raw authenticator send a ready-made RegisterMsg. It then compares three places: the
 * forms the website received, the answer the client got and the account row. A null answer goes
 * with a made account, while a refusal is an ErrorMsg that leaves the connection open and no row
 * behind. The order matters in the test that holds the reply back, because the client has to be
 * gone before the reply is released.
 */
using Zav.Game.Model;
using Zav.Game.Server.Auth;

namespace Zav.Game.Tests.Auth;

/// <summary>
/// Registration claimed on the website (played by the stand-in) before the local account is made:
/// a real server with local registration off and no identity service, a real store, real clients.
/// </summary>
public sealed class WebRegistrationTests
{
    const string Email = "yeni@zav.test";
    const string Code = "482913";

    /// <summary>
    /// With key left null the settings don't mention it, and the claims then carry
    /// IdentityStandIn.GameSyncKey, as the accepted claim below shows. A key that is passed goes
    /// into the settings as it stands, whatever its length.
    /// </summary>
    static IdentityRig WebsiteRig(bool testMode = false, string? key = null)
    {
        var settings = new Dictionary<string, string?>
        {
            [FirebaseConfig.WebApiKeyVariable] = "",
            [GameSyncConfig.LocalRegistrationVariable] = "0",
            [GameSyncConfig.RegistrationTestModeVariable] = testMode ? "1" : "0",
        };
        if (key != null) settings[GameSyncConfig.KeyVariable] = key;
        return new IdentityRig(settings);
    }

    /// <summary>
    /// The account name is part of the salt, so the hash has to be made with the exact spelling
    /// that is sent: the same secret gives one value for "Yelken" and another for "Dalga".
    /// </summary>
    static string ClientHash(string account) => Utils.PBKDF2Hash("sea-secret", NetworkAuthenticatorMMO.DefaultPasswordSalt + account);

    /// <summary>
    /// Account, hash, address and code travel inside the message the custom authenticator holds;
    /// the strings given to Connect stay empty. Call this after queueing the website's reply, since
    /// the claim can go out as soon as the rig steps.
    /// </summary>
    static AuthClient Register(IdentityRig id, string account) => id.Rig.Connect("", "", custom: () => new RawRegisterAuthenticator
    {
        message = new RegisterMsg { account = account, password = ClientHash(account), email = Email, code = Code, version = NetworkAuthenticatorMMO.WireVersion },
    });

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_accepted_claim_carries_the_forms_fields_and_makes_the_account(bool testMode)
    {
        using var id = WebsiteRig(testMode);
        id.StandIn.QueueGameSync("{\"success\":true}");
        var client = Register(id, "Yelken");

        Assert.Null(id.Answer(client));
        Assert.True(client.SignedIn);
        // The whole form is compared, so a missing field and an extra one both fail. Four fields
        // are common to both modes; test mode adds the caller's ip for five, and the normal claim
        // adds email and code for six.
        var expected = new Dictionary<string, string>
        {
            ["action"] = testMode ? "register_test_account" : "claim_registration",
            ["secret"] = IdentityStandIn.GameSyncKey,
            ["username"] = "Yelken",
            ["password"] = ClientHash("Yelken"),
        };
        if (testMode) expected["ip"] = "127.0.0.1";
        else
        {
            expected["email"] = Email;
            expected["code"] = Code;
        }
        Assert.Equal(expected, id.StandIn.GameSyncForms.Single());
        var row = id.AccountRow("Yelken")!;
        // The client's message carries the address in both modes, yet under test mode the row
        // keeps an empty one, matching the form, which left the address out.
        Assert.Equal(testMode ? "" : Email, row.email);
        // The row must not hold the value that came over the wire, so the server has to transform
        // the client's hash before storing it.
        Assert.NotEqual(ClientHash("Yelken"), row.password);
        Assert.DoesNotContain(id.Rig.Server.Lines, l => l.Contains(IdentityStandIn.GameSyncKey, StringComparison.Ordinal) || l.Contains(ClientHash("Yelken"), StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("name_taken", "account already exists")]
    [InlineData("name_invalid", null)]
    [InlineData("email_taken", "Bu e-posta başka bir hesapta kullanılıyor.")]
    [InlineData("code_invalid", "E-posta doğrulaması geçersiz veya süresi dolmuş. Kayda yeniden başlayın.")]
    [InlineData("rate_limited", "Çok fazla kayıt denemesi. Lütfen daha sonra tekrar deneyin.")]
    [InlineData("unavailable", "Kayıt şu anda yapılamıyor. Lütfen daha sonra tekrar deneyin.")]
    [InlineData("", "Kayıt şu anda yapılamıyor. Lütfen daha sonra tekrar deneyin.")]
    [InlineData(null, "Kayıt şu anda yapılamıyor. Lütfen daha sonra tekrar deneyin.")]
    [InlineData("NAME_TAKEN", "Kayıt şu anda yapılamıyor. Lütfen daha sonra tekrar deneyin.")]
    public void Each_claim_error_has_its_text(string? error, string? text) =>
        Assert.Equal(text ?? CaptainName.RuleText(false), NetworkAuthenticatorMMO.RegistrationErrorText(error));

    /// <summary>A website answer, the text the client gets (none: registered), and a line the server logs.</summary>
    public static TheoryData<string, int, string, bool, string?, string?> Replies => new()
    {
        { "refused with an error", 200, "{\"success\":false,\"error\":\"email_taken\"}", false, "Bu e-posta başka bir hesapta kullanılıyor.", null },
        { "refused without an error member", 200, "{\"success\":false}", false, "Kayıt şu anda yapılamıyor. Lütfen daha sonra tekrar deneyin.", null },
        { "a null record", 200, "null", false, "Kayıt şu anda yapılamıyor. Lütfen daha sonra tekrar deneyin.", null },
        { "an unreadable body", 502, "<html>Bad gateway</html>", false, "Kayıt şu anda yapılamıyor. Lütfen daha sonra tekrar deneyin.",
            "[Authentication] Registration service returned an unreadable answer." },
        { "a dropped connection", 200, "", true, "Kayıt şu anda yapılamıyor. Lütfen daha sonra tekrar deneyin.", "[Authentication] Registration service could not be reached: " },
        { "accepted under HTTP 500", 500, "{\"success\":true}", false, null, null },
    };

    [Theory]
    [MemberData(nameof(Replies))]
    public void Each_website_answer_gets_its_reply(string name, int status, string body, bool drop, string? text, string? log)
    {
        // The name labels the row; nothing below depends on it.
        Assert.NotEmpty(name);
        using var id = WebsiteRig();
        id.StandIn.QueueGameSync(new IdentityStandIn.Reply(status, body, Drop: drop));
        var client = Register(id, "Dalga");
        var answer = id.Answer(client);

        // One form even for the dropped connection and the unreadable body: the server doesn't
        // repeat a claim that failed.
        Assert.Single(id.StandIn.GameSyncForms);
        // No expected text means accepted. The HTTP 500 row lands here because its body says
        // success, so the body decides and not the status.
        if (text == null)
        {
            Assert.Null(answer);
            Assert.NotNull(id.AccountRow("Dalga"));
        }
        else
        {
            Assert.Equal(new ErrorMsg { text = text, causesDisconnect = false }, answer);
            Assert.Null(id.AccountRow("Dalga"));
            // Stepping on for 1.5 seconds gives a delayed disconnect time to happen, which would
            // break the promise of causesDisconnect = false.
            id.Rig.StepFor(1.5);
            Assert.True(client.Connected);
        }
        // Compared by its start, because the line for a dropped connection ends in a colon and
        // goes on with details.
        if (log != null) Assert.Contains(id.Rig.Server.Lines, l => l.StartsWith(log, StringComparison.Ordinal));
    }

    [Fact]
    public void A_key_one_character_short_closes_registration_without_asking_the_website()
    {
        // A key of 31 characters is handled like a missing one: the same "not configured" error is
        // logged, and the claim ends before a request is made.
        using var id = WebsiteRig(key: new string('k', 31));
        var client = Register(id, "Kisa");

        Assert.Equal(new ErrorMsg { text = "Kayıt şu anda yapılamıyor. Lütfen daha sonra tekrar deneyin.", causesDisconnect = false }, id.Answer(client));
        Assert.Contains("[Authentication] ZAV_GAME_SYNC_KEY is not configured; registration is closed.", id.Rig.Server.Errors);
        Assert.Empty(id.StandIn.Requests);
        Assert.Null(id.AccountRow("Kisa"));
    }

    [Fact]
    public void A_client_gone_before_the_reply_is_registered_and_sent_nothing_and_a_second_message_meanwhile_is_ignored()
    {
        using var id = WebsiteRig();
        // The website's reply waits on this source, so the claim stays open until SetResult is
        // called below.
        var hold = new TaskCompletionSource();
        id.StandIn.QueueGameSync(new IdentityStandIn.Reply(Body: "{\"success\":true}", Hold: hold));
        var client = Register(id, "Firar");
        // The claim has to be under way before the second message is sent; otherwise that message
        // would not meet a registration in progress.
        Assert.True(id.Rig.StepUntil(() => id.StandIn.GameSyncForms.Count == 1), "the website was not asked");
        client.Send(new RegisterMsg { account = "Firar", password = ClientHash("Firar"), email = Email, code = Code, version = NetworkAuthenticatorMMO.WireVersion });
        id.Rig.StepFor(0.5);
        Assert.Single(id.StandIn.GameSyncForms);

        client.Stop();
        // The server must have dropped the connection before the reply is released, or the answer
        // would still find a client to go to.
        Assert.True(id.Rig.StepUntil(() => id.Rig.Connections.Count == 0));
        hold.SetResult();
        // The entry leaves this collection when the claim is finished; the short step after it
        // lets late effects show up in the logs.
        Assert.True(id.Rig.StepUntil(() => id.Rig.Authenticator.registrationsInProgress.Count == 0));
        id.Rig.StepFor(0.3);

        // The accepted claim still makes the account though nobody is left to be told, so the
        // player can sign in to it later.
        Assert.NotNull(id.AccountRow("Firar"));
        Assert.Contains("register successful: Firar", id.Rig.Server.Lines);
        Assert.Empty(client.Errors);
        Assert.Empty(id.Rig.Manager.lobby);
        Assert.DoesNotContain(id.Rig.Server.Errors, e => e.Contains("Exception", StringComparison.Ordinal));
    }
}
