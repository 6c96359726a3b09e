using System.Text;
using System.Text.RegularExpressions;

namespace Zav.Game.Social;

/// <summary>
/// A fleet notice as members read it: cleaned like a chat line, so what a captain typed cannot
/// format or break the text it is shown in.
/// </summary>
public static partial class GuildNotice
{
    [GeneratedRegex("</?[A-Za-z][^>]*>")]
    private static partial Regex RichTextTag();

    /// <summary>Rich-text tags removed, control characters (line breaks too) turned into spaces; none gives "".</summary>
    public static string Clean(string? notice)
    {
        var stripped = RichTextTag().Replace(notice ?? "", "");
        var clean = new StringBuilder(stripped.Length);
        foreach (var c in stripped) clean.Append(char.IsControl(c) ? ' ' : c);
        return clean.ToString();
    }
}
