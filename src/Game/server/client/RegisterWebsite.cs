using System.Text.Json;
using System.Text.RegularExpressions;
using Zav.Engine.Http;
using Zav.Game.Server.Auth;

namespace Zav.Game.Server.Client;

/// <summary>
/// The website's e-mail verification for the registration panel: form posts to "/api/verify.php"
/// ("send_code", "verify_code") and the reading of its replies. The posts go through the current
/// world's web client: its time-out, no redirect followed, a capped reply, aborted when it quits.
/// </summary>
public static partial class RegisterWebsite
{
    public const string VerifyPath = "/api/verify.php";
    /// <summary>The replies are a small JSON object or an error page.</summary>
    public const int MaxReplyBytes = 64 * 1024;

    public sealed class VerifyResponse
    {
        public bool success { get; set; }
        public string? error { get; set; }
    }

    /// <summary>The reply's text, or the request's error text when it failed (no connection or an HTTP error status).</summary>
    public sealed record Reply(string? Text, string? Failure);

    /// <summary>The form posted to the website's verification address; the caller yields on its completion and disposes it.</summary>
    public static WebCall Post(IReadOnlyDictionary<string, string> fields) =>
        WebCall.PostForm((FirebaseConfig.SiteUrl ?? "") + VerifyPath, fields).WithMaxReplyBytes(MaxReplyBytes).Send();

    public static Reply ReplyOf(WebCall call) => call.Succeeded ? new Reply(call.Body, null) : new Reply(null, call.Error);

    /// <summary>The member "success" is true: the quoted name, a colon, at most one blank, true.</summary>
    public static bool Succeeded(string reply) => SuccessMember().IsMatch(reply);

    /// <summary>The reply as the website's JSON answer, or none when it is something else (an HTML page).</summary>
    public static VerifyResponse? Parse(string reply)
    {
        try { return JsonSerializer.Deserialize<VerifyResponse>(reply); }
        catch (JsonException) { return null; }
    }

    [GeneratedRegex("\"success\": ?true")]
    private static partial Regex SuccessMember();
}
