using System.Globalization;
using System.Text;

namespace Zav.Game.Social;

/// <summary>
/// A captain's name or a search text as the captain search compares it: folded (every form of i
/// to "i", lowered), and, when the folded text without its non-spacing marks (accents, cedillas,
/// breves) holds only a–z, digits and "_", also that plain form. Between two plain forms an
/// ordinal comparison gives what the invariant culture's comparison ignoring case and non-spacing
/// marks gives on the folded texts, at a fraction of the cost; any other text is compared the
/// culture's way.
/// </summary>
public sealed class CaptainSearchKey
{
    CaptainSearchKey(string folded)
    {
        Folded = folded;
        Plain = PlainForm(folded);
    }

    public string Folded { get; }
    /// <summary>The folded text without its marks; none when it holds any other character.</summary>
    public string? Plain { get; }

    public static CaptainSearchKey Of(string? text) => new(PlayerRankingRequest.FoldSearchText(text));

    public bool EqualTo(CaptainSearchKey search) => Plain != null && search.Plain != null
        ? string.Equals(Plain, search.Plain, StringComparison.Ordinal)
        : PlayerRankingRequest.FoldedEquals(Folded, search.Folded);

    public bool Contains(CaptainSearchKey search) => Plain != null && search.Plain != null
        ? Plain.Contains(search.Plain, StringComparison.Ordinal)
        : PlayerRankingRequest.FoldedContains(Folded, search.Folded);

    // Names keep to a–z, digits, "_" and the Turkish letters, which map straight to their base
    // letter; only other texts pay for a decomposition.
    static string? PlainForm(string folded)
    {
        var plain = new char[folded.Length];
        for (var i = 0; i < folded.Length; i++)
        {
            var c = TurkishBase(folded[i]);
            if (!IsPlain(c)) return DecomposedPlainForm(folded);
            plain[i] = c;
        }
        return new string(plain);
    }

    static string? DecomposedPlainForm(string folded)
    {
        var decomposed = folded.Normalize(NormalizationForm.FormD);
        var plain = new StringBuilder(decomposed.Length);
        foreach (var c in decomposed)
        {
            if (CharUnicodeInfo.GetUnicodeCategory(c) == UnicodeCategory.NonSpacingMark) continue;
            if (!IsPlain(c)) return null;
            plain.Append(c);
        }
        return plain.ToString();
    }

    static bool IsPlain(char c) => c is >= 'a' and <= 'z' or >= '0' and <= '9' or '_';

    static char TurkishBase(char c) => c switch
    {
        'ç' => 'c',
        'ğ' => 'g',
        'ö' => 'o',
        'ş' => 's',
        'ü' => 'u',
        _ => c,
    };
}
