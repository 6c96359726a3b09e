using System.Collections.Concurrent;
using System.Globalization;
using Zav.Engine.Rendering;

namespace Zav.Game.Model.Localization;

/// <summary>The 14 languages of the game, Turkish first (the default), and the mapping of loose codes onto them.</summary>
public static class LanguageCatalog
{
    public const string DefaultCode = "TR";
    public const string EnglishCode = "EN";

    public static readonly IReadOnlyList<GameLanguage> All =
    [
        new("TR", "Türkçe", "tr", "tr-TR"),
        new("EN", "English", "en", "en-GB"),
        new("ES", "Español (España)", "es", "es-ES"),
        new("ID", "Bahasa Indonesia", "id", "id-ID"),
        new("FR", "Français", "fr", "fr-FR"),
        new("PT-BR", "Português (Brasil)", "br", "pt-BR"),
        new("ES-AR", "Español (Argentina)", "ar", "es-AR"),
        new("ES-PY", "Español (Paraguay)", "py", "es-PY"),
        new("SQ", "Shqip", "al", "sq-AL"),
        new("PT-PT", "Português (Portugal)", "pt", "pt-PT"),
        new("DE", "Deutsch", "de", "de-DE"),
        new("IT", "Italiano", "it", "it-IT"),
        new("PL", "Polski", "pl", "pl-PL"),
        new("CS", "Čeština", "cz", "cs-CZ"),
    ];

    static readonly ConcurrentDictionary<string, CultureInfo> cultures = new(StringComparer.Ordinal);
    static readonly ConcurrentDictionary<string, Texture> flags = new(StringComparer.Ordinal);

    /// <summary>A catalogue code for any loose code ("pt_br", "en-us", "uk"...); "TR" when nothing fits.</summary>
    public static string Normalize(string? code)
    {
        if (code == null) return DefaultCode;
        var c = code.Trim().Replace('_', '-').ToUpperInvariant();
        if (All.Any(l => l.Code == c)) return c;
        if (c == "BR" || c.StartsWith("PT-BR", StringComparison.Ordinal)) return "PT-BR";
        if (c == "AR" || c.StartsWith("ES-AR", StringComparison.Ordinal)) return "ES-AR";
        if (c == "PY" || c.StartsWith("ES-PY", StringComparison.Ordinal)) return "ES-PY";
        if (c == "CZ") return "CS";
        if (c == "AL") return "SQ";
        if (c is "GB" or "UK") return EnglishCode;
        if (c == "PT" || c.StartsWith("PT-", StringComparison.Ordinal)) return "PT-PT";
        foreach (var language in All)
            if (c.StartsWith(language.Code + "-", StringComparison.Ordinal)) return language.Code;
        return DefaultCode;
    }

    public static int IndexOf(string? code)
    {
        var normalized = Normalize(code);
        for (var i = 0; i < All.Count; i++)
            if (All[i].Code == normalized) return i;
        return 0;
    }

    public static GameLanguage Get(string? code) => All[IndexOf(code)];

    /// <summary>The language's culture; the invariant culture when the platform does not know it.</summary>
    public static CultureInfo Culture(string? code)
    {
        var name = Get(code).CultureName;
        return cultures.GetOrAdd(name, static n =>
        {
            try { return CultureInfo.GetCultureInfo(n); }
            catch (CultureNotFoundException) { return CultureInfo.InvariantCulture; }
        });
    }

    public const string FlagFolder = "Settings/Flags/";

    /// <summary>
    /// Draws the flag of a resource path. The flags ship as drawing descriptions that only the
    /// client's interface paints: it sets this when it first shows a flag; until then flags are none.
    /// </summary>
    public static Func<string, Texture?>? FlagPainter { get; set; }

    /// <summary>The flag image "Settings/Flags/" + the flag name, cached per flag; none (and tried again next time) when missing.</summary>
    public static Texture? Flag(string? code)
    {
        var flag = Get(code).Flag;
        if (flags.TryGetValue(flag, out var cached)) return cached;
        var loaded = FlagPainter?.Invoke(FlagFolder + flag);
        if (loaded != null) flags[flag] = loaded;
        return loaded;
    }

    /// <summary>The code for the identity service's e-mails and the website: "ID" gives "en", "DE" gives "de", "PT-BR" gives "pt-BR".</summary>
    public static string WebsiteCode(string? code)
    {
        var normalized = Normalize(code);
        if (normalized == "ID") return "en";
        if (normalized.Length == 2) return normalized.ToLowerInvariant();
        return normalized[..2].ToLowerInvariant() + normalized[2..];
    }
}
