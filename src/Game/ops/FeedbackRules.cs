using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Zav.Game.Ops;

/// <summary>
/// The rules of a captain's feedback report, shared by the feedback window and the server: the
/// request id, the cleaning of the text and its limits, and how often a report may be sent. The
/// server cleans again whatever the client sent.
/// </summary>
public static class FeedbackRules
{
    public const int RequestIdLength = 32;
    public const int MinChars = 10;
    public const int MaxChars = 1500;
    public const int MaxUtf8Bytes = 6000;
    public const int CooldownSeconds = 120;
    public const int DailyLimit = 20;
    public const int MaxPending = 2000;
    public const int MaxStored = 50000;
    public const int RetentionDays = 90;
    /// <summary>Longer input is refused before it is walked (twice the limit, plus room for line endings).</summary>
    public const int MaxInputChars = 2 * MaxChars + 64;
    const int MaxLineBreaksInRow = 2;
    const char ZeroWidthJoiner = '\u200D';

    public const string InvalidKey = "feedback_invalid";
    public const string TooShortKey = "feedback_too_short";
    public const string TooLongKey = "feedback_too_long";
    public const string ReceivedKey = "feedback_received";
    public const string CooldownKey = "feedback_cooldown";
    public const string DailyLimitKey = "feedback_daily_limit";

    /// <summary>A random 128-bit id in 32 lower-case hexadecimal digits.</summary>
    public static string NewRequestId() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(RequestIdLength / 2));

    /// <summary>Exactly 32 characters, each a digit or a lowercase letter a to f.</summary>
    public static bool ValidRequestId(string? requestId)
    {
        if (requestId == null || requestId.Length != RequestIdLength) return false;
        foreach (var c in requestId)
            if (c is not (>= '0' and <= '9' or >= 'a' and <= 'f')) return false;
        return true;
    }

    /// <summary>
    /// The report as it is stored and sent: line endings made line feeds, at most two line breaks
    /// in a row, tabs made spaces, other control and invisible format characters dropped (the
    /// zero-width joiner of emoji sequences stays), trimmed, then held to its limits. False with
    /// the error key when it does not pass.
    /// </summary>
    public static bool TryNormalize(string? input, out string? text, out string? error)
    {
        text = null;
        error = InvalidKey;
        if (input == null) return false;
        if (input.Length > MaxInputChars)
        {
            error = TooLongKey;
            return false;
        }
        var cleaned = Clean(input);
        if (cleaned == null) return false;
        var result = cleaned.Trim();
        if (result.Length < MinChars)
        {
            error = TooShortKey;
            return false;
        }
        if (result.Length > MaxChars || Encoding.UTF8.GetByteCount(result) > MaxUtf8Bytes)
        {
            error = TooLongKey;
            return false;
        }
        text = result;
        error = null;
        return true;
    }

    /// <summary>The walk over the input; none when it holds a broken surrogate.</summary>
    static string? Clean(string input)
    {
        var result = new StringBuilder(input.Length);
        var breaks = 0;
        for (var i = 0; i < input.Length; i++)
        {
            var c = input[i];
            if (char.IsHighSurrogate(c))
            {
                if (i + 1 >= input.Length || !char.IsLowSurrogate(input[i + 1])) return null;
                result.Append(c).Append(input[++i]);
                breaks = 0;
            }
            else if (char.IsLowSurrogate(c)) return null;
            else if (c == '\r' && i + 1 < input.Length && input[i + 1] == '\n') { }
            else if (c is '\n' or '\r')
            {
                if (++breaks <= MaxLineBreaksInRow) result.Append('\n');
            }
            else if (c == '\t')
            {
                result.Append(' ');
                breaks = 0;
            }
            else if (char.IsControl(c) || (c != ZeroWidthJoiner && char.GetUnicodeCategory(c) == UnicodeCategory.Format)) { }
            else
            {
                result.Append(c);
                breaks = 0;
            }
        }
        return result.ToString();
    }
}
