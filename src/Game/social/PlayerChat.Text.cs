using System.Text.RegularExpressions;

namespace Zav.Game.Social;

// The text rules of chat lines and bubbles, the same on both sides.
public sealed partial class PlayerChat
{
    [GeneratedRegex("</?[A-Za-z][^>]*>")]
    private static partial Regex PlayerRichTextTag();

    // Control and format characters (zero-width, direction marks) fold like blanks, so a line cannot hide text or break rows.
    [GeneratedRegex(@"[\s\p{Cc}\p{Cf}]+")]
    private static partial Regex BlankRun();

    /// <summary>The text without any rich-text tag a captain could have typed ("&lt;b&gt;", "&lt;/color&gt;"...); none counts as "".</summary>
    public static string StripPlayerRichText(string? value) => PlayerRichTextTag().Replace(value ?? "", "");

    static string FoldBlanks(string value) => BlankRun().Replace(value, " ");

    /// <summary>
    /// Server: a captain's line made fit to show. Refused when blank or longer than
    /// <see cref="EffectiveMaxLength"/> as typed (so tags count against the limit); otherwise tags
    /// are stripped and blank runs folded to one space, and what is left must not be empty.
    /// </summary>
    public bool PreparePlayerMessage(ref string? message)
    {
        if (string.IsNullOrWhiteSpace(message) || message.Length > EffectiveMaxLength) return false;
        message = FoldBlanks(StripPlayerRichText(message)).Trim();
        return message.Length > 0;
    }

    /// <summary>
    /// A speech bubble made fit to show: at most min(limit, 70) characters as typed, tags stripped,
    /// blanks folded, and neither empty nor a slash command. The overlay and the chat window use it too.
    /// </summary>
    public static bool TryPrepareShipMessage(string? value, int limit, out string message)
    {
        message = "";
        if (string.IsNullOrWhiteSpace(value) || value.Length > Math.Min(limit, ShipMessageMaxLength)) return false;
        message = FoldBlanks(StripPlayerRichText(value).Trim()).Trim();
        return message.Length > 0 && !message.StartsWith('/');
    }

    /// <summary>What follows "command " at the start of the line; "" when the line does not start so.</summary>
    public static string ParseGeneral(string command, string message) =>
        message.StartsWith(command + " ", StringComparison.Ordinal) ? message[(command.Length + 1)..] : "";

    /// <summary>A whisper line split after its command into the name and the text at the first blank; both "" without one.</summary>
    public static (string name, string text) ParsePM(string command, string line)
    {
        var rest = ParseGeneral(command, line);
        var blank = rest.IndexOf(' ');
        return blank < 0 ? ("", "") : (rest[..blank], rest[(blank + 1)..]);
    }
}
