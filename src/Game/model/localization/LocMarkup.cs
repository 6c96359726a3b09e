using System.Text;

namespace Zav.Game.Model.Localization;

/// <summary>
/// Builds the text markup that clients translate in their own language: "LOC:" + key, each
/// argument after a "|"; "LOCB:" for bold; "LOCC:#RRGGBB:" for a colour. There is no escaping,
/// so every text a player wrote (chat, names, fleet names and notices) goes through
/// <see cref="PlayerText"/> before it becomes an argument.
/// </summary>
public static class LocMarkup
{
    public const string KeyPrefix = "LOC:";
    public const string BoldPrefix = "LOCB:";
    public const string ColorPrefix = "LOCC:";
    public const char Separator = '|';

    /// <summary>"LOC:" + key with the arguments, each formatted invariantly.</summary>
    public static string Loc(string key, params object?[] args)
    {
        var text = new StringBuilder(KeyPrefix).Append(key);
        foreach (var arg in args) text.Append(Separator).Append(FormattableString.Invariant($"{arg}"));
        return text.ToString();
    }

    public static string Bold(string markup) => BoldPrefix + markup;

    /// <summary>The markup in a colour given as "#" and six hexadecimal digits.</summary>
    public static string Color(string hexColor, string markup)
    {
        if (!IsHexColor(hexColor)) throw new ArgumentException($"[Localization] colour \"{hexColor}\" is not # and six hexadecimal digits", nameof(hexColor));
        return ColorPrefix + hexColor + ":" + markup;
    }

    /// <summary>
    /// A player's text made safe to embed: it cannot split the arguments ("|" becomes "/"), open
    /// rich-text tags ("&lt;" and "&gt;" become "‹" and "›"), start a new line, or be read as markup
    /// itself (a leading "LOC" gets a zero-width space in front).
    /// </summary>
    public static string PlayerText(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var safe = new StringBuilder(text.Length + 1);
        if (text.StartsWith("LOC", StringComparison.Ordinal)) safe.Append('\u200B');
        foreach (var c in text)
        {
            safe.Append(c switch
            {
                Separator => '/',
                '<' => '‹',
                '>' => '›',
                _ when char.IsControl(c) => ' ',
                _ => c,
            });
        }
        return safe.ToString();
    }

    /// <summary>Reads "LOCC:#RRGGBB:rest": the colour and the rest; false for anything else.</summary>
    public static bool TryParseColor(string message, out string color, out string rest)
    {
        color = rest = "";
        if (!message.StartsWith(ColorPrefix, StringComparison.Ordinal) || message.IndexOf(':', ColorPrefix.Length) != 12) return false;
        var candidate = message[ColorPrefix.Length..12];
        if (!IsHexColor(candidate)) return false;
        color = candidate;
        rest = message[13..];
        return true;
    }

    static bool IsHexColor(string text) => text.Length == 7 && text[0] == '#' && text.Skip(1).All(char.IsAsciiHexDigit);
}
