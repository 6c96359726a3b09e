using System.Text.Json;
using System.Text.RegularExpressions;
using Zav.Game.Server.Auth;

namespace Zav.Game.Server.Client;

/// <summary>
/// The website's e-mail verification for the registration panel: form posts to "/api/verify.php"
/// ("send_code", "verify_code") and the reading of its replies.
/// </summary>
public static partial class RegisterWebsite
{
    public const string VerifyPath = "/api/verify.php";
    static readonly HttpClient http = new();

    public sealed class VerifyResponse
    {
        public bool success { get; set; }
        public string? error { get; set; }
    }

    /// <summary>The reply's text, or the request's error text when it failed (no connection or an HTTP error status).</summary>
    public sealed record Reply(string? Text, string? Failure);

    public static async Task<Reply> PostAsync(IReadOnlyDictionary<string, string> fields)
    {
        try
        {
            using var content = new FormUrlEncodedContent(fields);
            using var response = await http.PostAsync((FirebaseConfig.SiteUrl ?? "") + VerifyPath, content).ConfigureAwait(false);
            var text = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
            return response.IsSuccessStatusCode ? new Reply(text, null) : new Reply(null, $"HTTP/1.1 {(int)response.StatusCode} {response.ReasonPhrase}");
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or InvalidOperationException or UriFormatException)
        {
            return new Reply(null, e.Message);
        }
    }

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
