using System.Collections;
using Zav.Engine.Http;
using Zav.Engine.Logging;
using Zav.Engine.Networking;
using Zav.Game.Model;

namespace Zav.Game.Server.Auth;

/// <summary>
/// Registration through the website: the name, the client hash and the e-mail proof are claimed
/// on the website first, and only an accepted claim creates the local account.
/// </summary>
public partial class NetworkAuthenticatorMMO
{
    public const string EmailTakenText = "Bu e-posta başka bir hesapta kullanılıyor.";
    public const string CodeInvalidText = "E-posta doğrulaması geçersiz veya süresi dolmuş. Kayda yeniden başlayın.";
    public const string RegistrationRateLimitedText = "Çok fazla kayıt denemesi. Lütfen daha sonra tekrar deneyin.";
    const string Unavailable = "unavailable";

    /// <summary>Connections whose web registration is running; their further sign-in messages are ignored.</summary>
    public readonly HashSet<int> registrationsInProgress = new();

    /// <summary>The website's answer to a registration claim.</summary>
    public sealed class ClaimResponse
    {
        public bool success { get; set; }
        public string error { get; set; } = "";
    }

    /// <summary>The player's text for a claim the website refused.</summary>
    public static string RegistrationErrorText(string? error) => error switch
    {
        "name_taken" => AccountExistsText,
        "name_invalid" => CaptainName.RuleText(false),
        "email_taken" => EmailTakenText,
        "code_invalid" => CodeInvalidText,
        "rate_limited" => RegistrationRateLimitedText,
        _ => RegistrationUnavailableText,
    };

    /// <summary>Claims the registration on the website, then creates the account or answers the refusal.</summary>
    public IEnumerator RegisterThroughWeb(NetworkConnectionToClient connection, RegisterMsg message)
    {
        var connectionId = connection.connectionId;
        string? error = Unavailable;
        try
        {
            var key = GameSyncConfig.Key;
            if (key == null)
                connection.LogRateLimited(LogLevel.Error, "no game-sync key", "[Authentication] ZAV_GAME_SYNC_KEY is not configured; registration is closed.");
            else if (GameSyncConfig.SecureUrl is { } url)
            {
                using var call = GameSyncApi.Post(url, ClaimForm(connection, message, key));
                yield return call.Completion;
                error = ClaimError(connection, call);
            }
        }
        finally { registrationsInProgress.Remove(connectionId); }
        if (error == null) CompleteRegistration(connection, message, connectionId);
        else if (StillConnected(connection)) RefuseRegistration(connection, RegistrationErrorText(error), causesDisconnect: false);
    }

    /// <summary>The claim form; in test mode the client's address stands in for the e-mail proof.</summary>
    static List<KeyValuePair<string, string>> ClaimForm(NetworkConnectionToClient connection, RegisterMsg message, string key)
    {
        var testMode = GameSyncConfig.RegistrationTestMode;
        var form = new List<KeyValuePair<string, string>>
        {
            new("action", testMode ? "register_test_account" : "claim_registration"),
            new("secret", key),
            new("username", message.account ?? ""),
            new("password", message.password ?? ""),
        };
        if (testMode) form.Add(new("ip", connection.address));
        else
        {
            form.Add(new("email", message.email ?? ""));
            form.Add(new("code", message.code ?? ""));
        }
        return form;
    }

    /// <summary>None for an accepted claim; the website's error for a refused one; "unavailable" when there is no readable answer.</summary>
    static string? ClaimError(NetworkConnectionToClient connection, WebCall call)
    {
        if (!call.HasReply)
        {
            connection.LogRateLimited(LogLevel.Warning, "registration transfer", "[Authentication] Registration service could not be reached: " + LogText.SingleLine(call.Error));
            return Unavailable;
        }
        if (!GameSyncApi.TryRead<ClaimResponse>(call, out var reply))
        {
            connection.LogRateLimited(LogLevel.Warning, "registration unreadable", "[Authentication] Registration service returned an unreadable answer.");
            return Unavailable;
        }
        if (reply == null) return Unavailable;
        return reply.success ? null : reply.error ?? "";
    }
}
