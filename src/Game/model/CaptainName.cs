namespace Zav.Game.Model;

/// <summary>
/// The rules for account and captain names: which new names are valid, which names stored under
/// the older rule are still accepted, and the key under which two names count as the same.
/// Lengths count UTF-16 code units.
/// </summary>
public static class CaptainName
{
    public const int MinLength = 3;
    public const int MaxLength = 16;
    public const string TurkishLetters = "ÇçĞğİıÖöŞşÜü";
    public const string Symbols = "★☆✦✧♠♣♥♦♚♛♜♞⚓⚔‹›«»";

    const int OlderRuleMaxLength = 16;

    public static bool IsLetterOrDigit(char c) => char.IsAsciiLetterOrDigit(c) || TurkishLetters.Contains(c);

    public static bool IsAllowed(char c) => IsLetterOrDigit(c) || c == '_' || Symbols.Contains(c);

    /// <summary>Why a new name is refused ("empty", "length", "char", "letters"), or null when it is valid.</summary>
    public static string? Problem(string? name)
    {
        if (string.IsNullOrEmpty(name)) return "empty";
        if (name.Length < MinLength || name.Length > MaxLength) return "length";
        foreach (var c in name)
            if (!IsAllowed(c)) return "char";
        return name.Count(IsLetterOrDigit) < MinLength ? "letters" : null;
    }

    public static bool IsValid(string? name) => Problem(name) == null;

    /// <summary>Valid, or a name of the older rule: 1 to 16 ASCII letters, digits or '_'.</summary>
    public static bool IsAcceptedExisting(string? name)
    {
        if (IsValid(name)) return true;
        return !string.IsNullOrEmpty(name) && name.Length <= OlderRuleMaxLength
            && name.All(c => char.IsAsciiLetterOrDigit(c) || c == '_');
    }

    /// <summary>The uniqueness key: ASCII letters lowered and Turkish letters folded to their plain Latin forms.</summary>
    public static string Key(string? name)
    {
        if (name == null) return "";
        return string.Create(name.Length, name, static (span, text) =>
        {
            for (var i = 0; i < text.Length; i++) span[i] = KeyChar(text[i]);
        });
    }

    static char KeyChar(char c) => c switch
    {
        'I' or 'İ' or 'ı' => 'i',
        'Ç' or 'ç' => 'c',
        'Ğ' or 'ğ' => 'g',
        'Ö' or 'ö' => 'o',
        'Ş' or 'ş' => 's',
        'Ü' or 'ü' => 'u',
        >= 'A' and <= 'Z' => (char)(c + ('a' - 'A')),
        _ => c,
    };

    public static string RuleText(bool english) => english
        ? "Name: 3–16 characters. Letters (Turkish included), numbers, _ and these symbols: ★☆✦✧♠♣♥♦♚♛♜♞⚓⚔‹›«». At least 3 letters or numbers."
        : "Ad: 3–16 karakter. Harf (Türkçe dahil), rakam, _ ve şu semboller: ★☆✦✧♠♣♥♦♚♛♜♞⚓⚔‹›«». En az 3 harf veya rakam.";
}
