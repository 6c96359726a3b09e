using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Zav.Engine.Core;
using Zav.Engine.Http;
using Zav.Engine.Logging;
using Zav.Game.Model.Localization;
using Zav.Game.Server.Auth;

namespace Zav.Game.Server.Client;

/// <summary>
/// The client's REST client for the identity service: password sign-in, token refresh and the
/// verification e-mail (the website first, the service when the website cannot help). Each
/// operation is a routine the caller runs out and then reads from its <see cref="Result"/>; a
/// failure of the service or the network becomes the player's message there, never an exception.
/// Nothing here logs a token, a refresh token or a password.
/// </summary>
public static partial class FirebaseAuthClient
{
    public const double TimeoutSeconds = 15;
    /// <summary>The replies are a few members; anything far larger is not one of them.</summary>
    public const int MaxReplyBytes = 64 * 1024;
    public const double DefaultLifetimeSeconds = 3600;
    public const string VerifyEmailRequestType = "VERIFY_EMAIL";
    public const string LocaleHeader = "X-Firebase-Locale";

    public const string NotConfiguredText = "Giriş sistemi henüz yapılandırılmadı.";
    public const string NoConnectionText = "Giriş sunucusuna bağlanılamadı. İnternet bağlantını kontrol et.";
    public const string SavedSessionExpiredText = "Kayıtlı oturumun süresi doldu. Şifreni yazarak giriş yap.";
    public const string VerificationNotSentText = "Doğrulama e-postası gönderilemedi.";
    public const string WrongCredentialsText = "E-posta veya şifre hatalı.";
    public const string InvalidEmailText = "Geçerli bir e-posta adresi yaz.";
    public const string UserDisabledText = "Bu hesap askıya alınmış.";
    public const string TooManyAttemptsText = "Çok fazla deneme yapıldı. Biraz bekleyip tekrar dene.";
    public const string MissingPasswordText = "Şifreni yaz.";
    public const string SignInFailedText = "Giriş yapılamadı. Lütfen tekrar dene.";

    /// <summary>The service's symbolic messages by prefix, in the order they are tried.</summary>
    static readonly (string prefix, string text)[] messages =
    [
        ("INVALID_LOGIN_CREDENTIALS", WrongCredentialsText),
        ("INVALID_PASSWORD", WrongCredentialsText),
        ("EMAIL_NOT_FOUND", WrongCredentialsText),
        ("INVALID_EMAIL", InvalidEmailText),
        ("USER_DISABLED", UserDisabledText),
        ("TOO_MANY_ATTEMPTS_TRY_LATER", TooManyAttemptsText),
        ("MISSING_PASSWORD", MissingPasswordText),
    ];

    /// <summary>Signs in with e-mail (sent trimmed) and password; fills the session or the error.</summary>
    public static IEnumerator SignIn(string? email, string? password, Result result)
    {
        if (!Ready(result, nameof(SignIn))) yield break;
        var body = JsonSerializer.Serialize(new SignInRequest { email = (email ?? "").Trim(), password = password ?? "" });
        using var call = PostJson(Url(FirebaseConfig.IdentityHost, "accounts:signInWithPassword"), body).Send();
        yield return call.Completion;
        if (call.Status == 0) result.error = NoConnectionText;
        else if (call.Status == 200 && Read<SignInResponse>(call.Body) is { idToken.Length: > 0 } reply)
            result.session = FromToken(reply.idToken, reply.refreshToken, reply.localId, reply.expiresIn);
        else result.error = Describe(call.Body);
    }

    /// <summary>Trades a refresh token for a new identity token; any refusal means the password is needed again.</summary>
    public static IEnumerator Refresh(string? refreshToken, Result result)
    {
        if (!Ready(result, nameof(Refresh))) yield break;
        var fields = new[]
        {
            KeyValuePair.Create("grant_type", "refresh_token"),
            KeyValuePair.Create("refresh_token", refreshToken ?? ""),
        };
        using var call = WebCall.PostForm(Url(FirebaseConfig.SecureTokenHost, "token"), fields).WithTimeout(TimeoutSeconds).WithMaxReplyBytes(MaxReplyBytes).Send();
        yield return call.Completion;
        if (call.Status == 0) result.error = NoConnectionText;
        else if (call.Status == 200 && Read<RefreshResponse>(call.Body) is { id_token.Length: > 0 } reply)
            result.session = FromToken(reply.id_token, reply.refresh_token, reply.user_id, reply.expires_in);
        else result.error = SavedSessionExpiredText;
    }

    /// <summary>
    /// Asks for a fresh verification e-mail: through the website, and from the identity service
    /// (in the player's language) when the website says to fall back or does not answer.
    /// </summary>
    public static IEnumerator SendVerificationEmail(string? idToken, Result result)
    {
        if (IsHeadless(nameof(SendVerificationEmail)))
        {
            result.error = NotConfiguredText;
            yield break;
        }
        if (SiteVerificationUrl() is { } site)
        {
            var request = JsonSerializer.Serialize(new SiteMailRequest { idToken = idToken ?? "", lang = MailLanguage() });
            SiteMailResponse? reply;
            int status;
            using (var call = PostJson(site, request).Send())
            {
                yield return call.Completion;
                reply = Read<SiteMailResponse>(call.Body);
                status = call.Status;
            }
            if (reply is { success: true }) yield break;
            if (reply != null && !reply.fallback && status != 0)
            {
                result.error = string.IsNullOrEmpty(reply.error) ? VerificationNotSentText : reply.error;
                yield break;
            }
        }
        var oob = JsonSerializer.Serialize(new OobRequest { idToken = idToken ?? "" });
        using var fallback = PostJson(Url(FirebaseConfig.IdentityHost, "accounts:sendOobCode"), oob).WithHeader(LocaleHeader, MailLanguage()).Send();
        yield return fallback.Completion;
        if (fallback.Status != 200) result.error = Describe(fallback.Body);
    }

    /// <summary>"https://" + host + "/v1/" + path + "?key=" + the escaped web API key.</summary>
    public static string Url(string host, string path) =>
        "https://" + host + "/v1/" + path + "?key=" + Uri.EscapeDataString(FirebaseConfig.WebApiKey);

    /// <summary>A JSON post with the operations' time-out and reply cap; not yet sent.</summary>
    public static WebCall PostJson(string url, string json) =>
        WebCall.PostJson(url, json).WithTimeout(TimeoutSeconds).WithMaxReplyBytes(MaxReplyBytes);

    /// <summary>A session of the current world; its e-mail and verification come from the token's claims when they can be read.</summary>
    public static Session FromToken(string? idToken, string? refreshToken, string? uid, string? expiresIn)
    {
        var world = World.Current;
        var session = new Session(world.Clock)
        {
            idToken = idToken ?? "",
            refreshToken = refreshToken ?? "",
            uid = uid ?? "",
            obtainedAt = world.Clock.RealtimeSinceStartup,
            expiresIn = double.TryParse(expiresIn, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) && double.IsFinite(seconds) ? seconds : DefaultLifetimeSeconds,
        };
        if (ReadClaims(session.idToken) is { } claims)
        {
            session.email = claims.email;
            session.emailVerified = claims.email_verified;
        }
        return session;
    }

    static TokenClaims? ReadClaims(string idToken)
    {
        var parts = idToken.Split('.');
        if (parts.Length < 2) return null;
        try { return JsonSerializer.Deserialize<TokenClaims>(Encoding.UTF8.GetString(FirebaseIdToken.Base64Url(parts[1]))); }
        catch (Exception e) when (e is FormatException or JsonException or ArgumentException) { return null; }
    }

    /// <summary>The player's message for an error reply of the identity service.</summary>
    public static string Describe(string? reply)
    {
        var message = Read<ErrorBody>(reply ?? "")?.error?.message ?? "";
        foreach (var (prefix, text) in messages)
            if (message.StartsWith(prefix, StringComparison.Ordinal)) return text;
        return SignInFailedText;
    }

    /// <summary>The website's language code of the current game language.</summary>
    public static string MailLanguage() => LanguageCatalog.WebsiteCode(LocalizationManager.CurrentLanguage);

    /// <summary>
    /// The website's address for the verification request, or none: without a website, and when the
    /// address could carry the identity token over plain http to another machine (said as an error).
    /// </summary>
    static string? SiteVerificationUrl()
    {
        if (FirebaseConfig.SiteUrl == null) return null;
        var url = FirebaseConfig.SendVerificationUrl;
        if (WebAddress.IsSecure(url)) return url;
        Log.Error($"[FirebaseAuth] {FirebaseConfig.SiteUrlVariable} must be an https address (plain http only to this machine); the website's verification e-mail is not asked for.");
        return null;
    }

    static bool Ready(Result result, string operation)
    {
        if (IsHeadless(operation) || !FirebaseConfig.Configured)
        {
            result.error = NotConfiguredText;
            return false;
        }
        return true;
    }

    /// <summary>A dedicated server signs nobody in at the identity service.</summary>
    static bool IsHeadless(string operation)
    {
        if (!World.Current.IsHeadless) return false;
        Log.Warning($"[FirebaseAuthClient] {operation} called in a headless world; ignored.");
        return true;
    }

    static T? Read<T>(string body) where T : class
    {
        try { return JsonSerializer.Deserialize<T>(body); }
        catch (JsonException) { return null; }
    }
}
