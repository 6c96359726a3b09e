namespace Zav.Engine.Logging;

/// <summary>
/// Text from outside (a client, a peer, a file) made fit to stand inside one log line: a line
/// break or other control character in it would let the sender start a forged line of its own.
/// </summary>
public static class LogText
{
    /// <summary>The text with every control character and line or paragraph separator written as a \uXXXX escape; null stays empty.</summary>
    public static string SingleLine(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        if (!text.Any(Breaks)) return text;
        var line = new System.Text.StringBuilder(text.Length + 16);
        foreach (var c in text)
        {
            if (Breaks(c)) line.Append("\\u").Append(((int)c).ToString("X4"));
            else line.Append(c);
        }
        return line.ToString();
    }

    static bool Breaks(char c) => char.IsControl(c) || c is '\u2028' or '\u2029';
}
