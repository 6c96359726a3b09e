/*
 * Covers the steps around a webhook request without sending anything or keeping state, so the
 * caller makes the request, counts attempts and does the waiting. BuildPayload writes the JSON by
 * hand: Escape cleans the player's texts, Field shapes them and Json quotes every string. Classify
 * turns the reply into an Outcome, with TrySeconds and Clamp bounding the server's delays and
 * ReadObject reading the body without throwing on malformed JSON. A Retry outcome carries no
 * delay; Backoff works that out from the attempt count.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Zav.Game.Ops;

/// <summary>
/// The delivery side of feedback reports, as pure functions: whether a chat-service webhook
/// address may be used, the embed message for one report, what a webhook reply means and how
/// long a report waits after a failed attempt.
/// </summary>
public static partial class FeedbackService
{
    public const string WebhookEnv = "ZAV_FEEDBACK_WEBHOOK_URL";
    public const int MaxAttempts = 8;
    public const string MainHost = "discord.com";
    public const string OlderMainHost = "discordapp.com";
    public const string PublicTestHost = "ptb.discord.com";
    public const string CanaryHost = "canary.discord.com";
    public const int Color = 13412439;
    public const int MaxFieldChars = 1000;
    public const double MaxDelaySeconds = 3600;
    public const double RateLimitFallbackSeconds = 5;
    const double FirstBackoffSeconds = 30;
    /// <summary>
    /// Resembles a backtick but has no meaning in Markdown, so a message cannot close the code
    /// block that BuildPayload puts around it.
    /// </summary>
    const char BacktickStandIn = '\u02CB';
    const string EscapedCharacters = "\\*_~`|>#[]()@<:-";

    /// <summary>
    /// Both ends are anchored, and \z, unlike $, also refuses a trailing line break. The hosts are
    /// escaped so that their dots match only dots.
    /// </summary>
    public static readonly Regex WebhookPattern = new(
        "^https://(?:" + Regex.Escape(MainHost) + "|" + Regex.Escape(OlderMainHost) + "|" + Regex.Escape(PublicTestHost) + "|" + Regex.Escape(CanaryHost)
        + ")/api/webhooks/[0-9]{5,25}/[A-Za-z0-9_-]{20,120}\\z",
        RegexOptions.CultureInvariant | RegexOptions.Compiled);

    /// <summary>
    /// The check trims but hands nothing back, so a caller must trim the address itself before
    /// using it.
    /// </summary>
    public static bool ValidWebhook(string? url) => !string.IsNullOrEmpty(url) && WebhookPattern.IsMatch(url.Trim());

    /// <summary>
    /// The order matters: a network error wins over any code, and 401, 403, 404 and 429 are picked
    /// out before the remaining 4xx codes fall through to Reject.
    /// </summary>
    public static Outcome Classify(long code, bool networkError, string? retryAfter, string? remaining, string? resetAfter, string? body)
    {
        if (networkError) return new Outcome(OutcomeKind.Retry, 0, null, "network");
        var error = "http " + code.ToString(CultureInfo.InvariantCulture);
        if (code is >= 200 and <= 299)
        {
            // The wait applies only when the reply says no requests remain: "0" with a reset of
            // "0.3" gives 1 second, while "1" gives 0 whatever the reset.
            var delay = remaining == "0" && TrySeconds(resetAfter, out var reset) ? Clamp(reset) : 0;
            return new Outcome(OutcomeKind.Delivered, delay, MessageId(body), error);
        }
        if (code is 401 or 403 or 404) return new Outcome(OutcomeKind.Disable, 0, null, error);
        if (code == 429) return new Outcome(OutcomeKind.RateLimited, Clamp(RateLimitSeconds(retryAfter, body)), null, error);
        // Takes timeouts, server errors and everything below 400 outside 2xx, such as a 302; a 400
        // goes on to Reject.
        if (code == 408 || code < 400 || code >= 500) return new Outcome(OutcomeKind.Retry, 0, null, error);
        return new Outcome(OutcomeKind.Reject, 0, null, error);
    }

    /// <summary>
    /// NaN fails the &gt;= 0 test and infinity is refused, so Clamp gets only finite numbers from
    /// here. On false, seconds may still hold the refused value.
    /// </summary>
    public static bool TrySeconds(string? value, out double seconds)
    {
        if (!double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out seconds)) return false;
        return seconds >= 0 && !double.IsInfinity(seconds);
    }

    public static double Clamp(double seconds) => Math.Max(1, Math.Min(MaxDelaySeconds, seconds));

    /// <summary>
    /// Doubles from 30 seconds: attempt 1 waits 30, attempt 2 waits 60, attempt 7 waits 1920, and
    /// attempt 8 would wait 3840 but is held to 3600. Zero or less counts as the first attempt.
    /// </summary>
    public static long Backoff(int attempts) =>
        (long)Math.Min(MaxDelaySeconds, FirstBackoffSeconds * Math.Pow(2, Math.Max(0, attempts - 1)));

    public static string BuildPayload(long id, string? name, int playerId, string? map, string? version, long utc, string? message)
    {
        var number = id.ToString(CultureInfo.InvariantCulture);
        var json = new StringBuilder(256 + (message?.Length ?? 0));
        json.Append("{\"allowed_mentions\":{\"parse\":[]},\"embeds\":[{\"title\":").Append(Json("Geri bildirim #" + number));
        // The message skips Escape because backslashes would show up literally inside a code
        // block.
        json.Append(",\"description\":").Append(Json("```\n" + (message ?? "").Replace('`', BacktickStandIn) + "\n```"));
        json.Append(",\"color\":").Append(Color.ToString(CultureInfo.InvariantCulture));
        json.Append(",\"fields\":[");
        Field(json, "Oyuncu", Escape(name), true);
        json.Append(',');
        Field(json, "ID", playerId.ToString(CultureInfo.InvariantCulture), true);
        json.Append(',');
        Field(json, "Harita", Escape(map), true);
        json.Append(',');
        Field(json, "Sürüm", Escape(version), true);
        json.Append("],\"footer\":{\"text\":").Append(Json("Kayıt #" + number + " · tek yönlü oyun içi bildirim")).Append('}');
        var time = DateTimeOffset.FromUnixTimeSeconds(utc).UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture);
        json.Append(",\"timestamp\":").Append(Json(time)).Append("}]}");
        return json.ToString();
    }

    /// <summary>
    /// Null becomes an empty JSON string. Letters such as "ü" pass unchanged, while a control
    /// character without a short form becomes a four-digit escape.
    /// </summary>
    public static string Json(string? value)
    {
        var json = new StringBuilder((value?.Length ?? 0) + 2).Append('"');
        foreach (var c in value ?? "")
        {
            switch (c)
            {
                case '\t': json.Append("\\t"); break;
                case '\n': json.Append("\\n"); break;
                case '\r': json.Append("\\r"); break;
                case '"': json.Append("\\\""); break;
                case '\\': json.Append("\\\\"); break;
                case < ' ' or '\u2028' or '\u2029': json.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture)); break;
                default: json.Append(c); break;
            }
        }
        return json.Append('"').ToString();
    }

    /// <summary>
    /// Control characters are dropped, so a name made only of them ends up empty and Field shows
    /// "-". "a_b" becomes "a\_b", whose backslash Json then doubles for transport.
    /// </summary>
    public static string? Escape(string? value)
    {
        if (string.IsNullOrEmpty(value)) return value;
        var escaped = new StringBuilder(value.Length * 2);
        foreach (var c in value)
        {
            if (char.IsControl(c)) continue;
            if (EscapedCharacters.Contains(c)) escaped.Append('\\');
            escaped.Append(c);
        }
        return escaped.ToString();
    }

    /// <summary>Appends one embed field: an empty value shows "-", a long one is cut to 1000 units.</summary>
    public static void Field(StringBuilder builder, string label, string? value, bool inline)
    {
        var shown = string.IsNullOrEmpty(value) ? "-" : value.Length > MaxFieldChars ? value[..MaxFieldChars] : value;
        builder.Append("{\"name\":").Append(Json(label)).Append(",\"value\":").Append(Json(shown))
            .Append(",\"inline\":").Append(inline ? "true" : "false").Append('}');
    }

    /// <summary>The posted message's id from a success reply; empty when the body has none or cannot be read.</summary>
    static string MessageId(string? body)
    {
        var root = ReadObject(body);
        return root is { } r && r.TryGetProperty("id", out var id) && id.ValueKind == JsonValueKind.String ? id.GetString() ?? "" : "";
    }

    /// <summary>The header's delay, else the body's positive "retry_after", else 5 seconds.</summary>
    static double RateLimitSeconds(string? retryAfter, string? body)
    {
        // A header of "0" is accepted and Classify raises it to 1 second, whereas a zero in the
        // body falls through to the fallback.
        if (TrySeconds(retryAfter, out var header)) return header;
        if (ReadObject(body) is { } root && root.TryGetProperty("retry_after", out var value)
            && value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out var seconds) && seconds > 0 && float.IsFinite(seconds))
            return seconds;
        return RateLimitFallbackSeconds;
    }

    static JsonElement? ReadObject(string? body)
    {
        if (string.IsNullOrEmpty(body)) return null;
        try
        {
            using var document = JsonDocument.Parse(body);
            // The clone outlives the document, which is disposed on return. Other root kinds give
            // null because TryGetProperty throws on them.
            return document.RootElement.ValueKind == JsonValueKind.Object ? document.RootElement.Clone() : null;
        }
        catch (JsonException) { return null; }
    }
}
