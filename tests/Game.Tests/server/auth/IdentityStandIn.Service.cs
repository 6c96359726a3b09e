using System.Collections.Concurrent;
using System.Text.Json;
using Microsoft.AspNetCore.Http;

namespace Zav.Game.Tests.Auth;

/// <summary>
/// The identity service's password sign-in, token refresh and verification e-mail, and the
/// website's verification request: users with passwords, tokens signed by the first key, scripted
/// replies in front of the default answers, and every request recorded.
/// </summary>
sealed partial class IdentityStandIn
{
    public const string IdentityHost = "identity.zav.test";
    public const string SecureTokenHost = "token.zav.test";

    /// <summary>One account of the identity service.</summary>
    public sealed record User(string Password, string Uid, bool Verified = true);

    /// <summary>One request of the client: its body or form, the web API key it named and the locale header.</summary>
    public sealed record Call(string Body, IReadOnlyDictionary<string, string> Form, string Key, string? Locale);

    readonly ConcurrentDictionary<string, string> refreshTokens = new();
    int issued;

    public ConcurrentDictionary<string, User> Users { get; } = new(StringComparer.Ordinal);
    /// <summary>The Unix time the tokens are issued at (the server's clock, so it accepts them).</summary>
    public Func<long> Now { get; set; } = () => DateTimeOffset.UtcNow.ToUnixTimeSeconds();
    /// <summary>The "expiresIn" text of the replies; the tokens expire after it (3600 s when it is no number).</summary>
    public string Lifetime { get; set; } = "3600";

    public ConcurrentQueue<Reply> SignInReplies { get; } = new();
    public ConcurrentQueue<Reply> RefreshReplies { get; } = new();
    public ConcurrentQueue<Reply> OobReplies { get; } = new();
    public ConcurrentQueue<Reply> SiteMailReplies { get; } = new();

    public ConcurrentQueue<Call> SignIns { get; } = new();
    public ConcurrentQueue<Call> Refreshes { get; } = new();
    public ConcurrentQueue<Call> OobCodes { get; } = new();
    public ConcurrentQueue<Call> SiteMails { get; } = new();

    /// <summary>Identity tokens handed out so far, in order.</summary>
    public ConcurrentQueue<string> IssuedTokens { get; } = new();

    /// <summary>The identity service's error reply with this symbolic message.</summary>
    public static string ServiceError(string message, int code = 400) =>
        JsonSerializer.Serialize(new { error = new { code, message, errors = new[] { new { message, domain = "global", reason = "invalid" } } } });

    async Task<bool> ServeIdentityService(HttpContext context)
    {
        var request = context.Request;
        if (request.Method != "POST") return false;
        var key = request.Query["key"].ToString();
        var locale = request.Headers.TryGetValue("X-Firebase-Locale", out var value) ? value.ToString() : null;
        switch (request.Host.Host, request.Path.Value)
        {
            case (IdentityHost, "/v1/accounts:signInWithPassword"):
            {
                var body = await ReadBody(request);
                SignIns.Enqueue(new Call(body, new Dictionary<string, string>(), key, locale));
                await Answer(context, SignInReplies.TryDequeue(out var scripted) ? scripted : SignIn(body));
                return true;
            }
            case (SecureTokenHost, "/v1/token") when request.HasFormContentType:
            {
                var form = (await request.ReadFormAsync()).ToDictionary(f => f.Key, f => f.Value.ToString());
                Refreshes.Enqueue(new Call("", form, key, locale));
                await Answer(context, RefreshReplies.TryDequeue(out var scripted) ? scripted : Refresh(form));
                return true;
            }
            case (IdentityHost, "/v1/accounts:sendOobCode"):
                OobCodes.Enqueue(new Call(await ReadBody(request), new Dictionary<string, string>(), key, locale));
                await Answer(context, OobReplies.TryDequeue(out var oob) ? oob : new Reply(Body: "{\"email\":\"" + TestTokens.Email + "\"}"));
                return true;
            case (_, "/api/firebase/send-verification"):
                SiteMails.Enqueue(new Call(await ReadBody(request), new Dictionary<string, string>(), key, locale));
                await Answer(context, SiteMailReplies.TryDequeue(out var site) ? site : new Reply(Body: "{\"success\":true}"));
                return true;
        }
        return false;
    }

    static async Task<string> ReadBody(HttpRequest request)
    {
        using var reader = new StreamReader(request.Body);
        return await reader.ReadToEndAsync();
    }

    Reply SignIn(string body)
    {
        using var json = JsonDocument.Parse(body);
        var email = json.RootElement.GetProperty("email").GetString() ?? "";
        var password = json.RootElement.GetProperty("password").GetString() ?? "";
        if (!Users.TryGetValue(email, out var user) || user.Password != password) return new Reply(400, ServiceError("INVALID_LOGIN_CREDENTIALS"));
        var (token, refresh) = Issue(email, user);
        return new Reply(Body: JsonSerializer.Serialize(new { kind = "identitytoolkit#VerifyPasswordResponse", localId = user.Uid, email, displayName = "", idToken = token, registered = true, refreshToken = refresh, expiresIn = Lifetime }));
    }

    Reply Refresh(IReadOnlyDictionary<string, string> form)
    {
        if (form.GetValueOrDefault("grant_type") != "refresh_token" || !refreshTokens.TryGetValue(form.GetValueOrDefault("refresh_token") ?? "", out var email) || !Users.TryGetValue(email, out var user))
            return new Reply(400, ServiceError("INVALID_REFRESH_TOKEN"));
        var (token, refresh) = Issue(email, user);
        return new Reply(Body: JsonSerializer.Serialize(new { access_token = token, expires_in = Lifetime, token_type = "Bearer", refresh_token = refresh, id_token = token, user_id = user.Uid, project_id = "1234" }));
    }

    (string token, string refresh) Issue(string email, User user)
    {
        var number = Interlocked.Increment(ref issued);
        // The number tells two tokens of one second apart.
        var now = Now();
        var lifetime = long.TryParse(Lifetime, out var seconds) && seconds > 0 ? seconds : 3600;
        var token = Keys[0].Sign(TestTokens.Payload(now, user.Uid, emailVerified: user.Verified).With("email", email).With("exp", now + lifetime).With("stand_in_no", number));
        var refresh = $"refresh-{number}-{Guid.NewGuid():N}";
        refreshTokens[refresh] = email;
        IssuedTokens.Enqueue(token);
        return (token, refresh);
    }

    /// <summary>Refresh tokens stop working, as when the user changes the password elsewhere.</summary>
    public void RevokeRefreshTokens() => refreshTokens.Clear();
}
