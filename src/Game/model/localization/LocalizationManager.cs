using System.Globalization;
using System.Text;
using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Engine.Prefs;

namespace Zav.Game.Model.Localization;

/// <summary>
/// Texts in the current language with English as the fallback, formatted in the language's
/// culture, and the decoding of the "LOC:" markup the server puts into messages. Each world keeps
/// its own language (stored in its preference "GameLanguage"); the tables are shared.
/// </summary>
public static class LocalizationManager
{
    public const string LanguagePreference = "GameLanguage";
    public const string EnglishPlaceholder = "Text unavailable";
    public const string TurkishPlaceholder = "Metin bulunamadı";

    static readonly WorldLocal<LocalizationState> worldState = new(() => new LocalizationState());
    static readonly LocalizationState noWorldState = new();

    static LocalizationState State => World.CurrentOrNull is { } world ? worldState.Get(world) : noWorldState;

    public static string CurrentLanguage => State.CurrentLanguage;
    public static CultureInfo Culture => LanguageCatalog.Culture(CurrentLanguage);

    /// <summary>Raised after the language was changed.</summary>
    public static event Action? OnLanguageChanged
    {
        add => State.LanguageChanged += value;
        remove => State.LanguageChanged -= value;
    }

    /// <summary>At world start, server and client alike: the stored language, normalised, with its tables.</summary>
    public static void Initialize()
    {
        var stored = World.CurrentOrNull != null ? Prefs.GetString(LanguagePreference, LanguageCatalog.DefaultCode) : LanguageCatalog.DefaultCode;
        LoadLanguage(stored);
    }

    public static string NormalizeLanguage(string? code) => LanguageCatalog.Normalize(code);

    /// <summary>Makes the language current with its table and the English fallback; forgets the problems reported so far.</summary>
    public static void LoadLanguage(string? code)
    {
        var state = State;
        state.CurrentLanguage = NormalizeLanguage(code);
        state.Dictionary = LanguageTables.Get(state.CurrentLanguage);
        state.Fallback = LanguageTables.Get(LanguageCatalog.EnglishCode);
        state.ReportedMissing.Clear();
        state.IsLoaded = true;
    }

    /// <summary>The language selection: stores the choice at once, loads its tables and tells the listeners.</summary>
    public static void SetLanguage(string? code)
    {
        var normalized = NormalizeLanguage(code);
        Prefs.SetString(LanguagePreference, normalized);
        Prefs.Save();
        LoadLanguage(normalized);
        State.LanguageChanged?.Invoke();
    }

    public static bool TryGet(string key, out string text)
    {
        var state = State;
        if (!state.IsLoaded) LoadLanguage(state.CurrentLanguage);
        text = "";
        if (string.IsNullOrWhiteSpace(key)) return false;
        if (state.Dictionary.TryGetValue(key, out text)) return true;
        if (!state.Fallback.TryGetValue(key, out text)) return false;
        if (state.ReportedMissing.Add("fallback:" + key))
            Log.Warning("[Localization] Translation uses fallback: " + state.CurrentLanguage + "/" + key);
        return true;
    }

    /// <summary>The translated text formatted with the arguments, or the missing-text placeholder.</summary>
    public static string Get(string key, params object?[]? args)
    {
        if (!TryGet(key, out var text))
        {
            if (State.ReportedMissing.Add(key)) Log.Error("[Localization] Missing translation: " + key);
            return Placeholder;
        }
        if (args == null || args.Length == 0) return text;
        try
        {
            return string.Format(Culture, text, args);
        }
        catch (FormatException e)
        {
            if (State.ReportedMissing.Add("format:" + key))
                Log.Error("[LocalizationManager] Format hatası (Key: " + key + "): " + e.Message);
            return Placeholder;
        }
    }

    static string Placeholder => CurrentLanguage == LanguageCatalog.EnglishCode ? EnglishPlaceholder : TurkishPlaceholder;

    /// <summary>Decodes "LOC:", "LOCB:" and "LOCC:" markup; anything else is shown unchanged.</summary>
    public static string ParseAndTranslate(string? message)
    {
        if (string.IsNullOrEmpty(message)) return message ?? "";
        if (message.StartsWith(LocMarkup.BoldPrefix, StringComparison.Ordinal))
            return "<b>" + ParseAndTranslate(message[LocMarkup.BoldPrefix.Length..]) + "</b>";
        if (LocMarkup.TryParseColor(message, out var color, out var rest))
            return "<color=" + color + ">" + ParseAndTranslate(rest) + "</color>";
        if (!message.StartsWith(LocMarkup.KeyPrefix, StringComparison.Ordinal)) return message;

        var parts = message[LocMarkup.KeyPrefix.Length..].Split(LocMarkup.Separator);
        var key = parts[0];
        if (parts.Length == 1) return Get(key);
        var args = new object?[parts.Length - 1];
        for (var i = 0; i < args.Length; i++)
        {
            var part = parts[i + 1];
            if (IsItemNameArgument(key, i) && !part.StartsWith(LocMarkup.KeyPrefix, StringComparison.Ordinal)) part = ItemNameArgument(part);
            args[i] = ParseAndTranslate(part);
        }
        return Get(key, args);
    }

    static bool IsItemNameArgument(string key, int index) =>
        (key == "log_chest_reward_item" && index == 2) || (key is "log_chest_inventory_full" or "log_chest_need_key" && index == 0);

    static string ItemNameArgument(string itemName)
    {
        var itemKey = TranslationKeys.ItemKey(itemName) + "_name";
        if (TryGet(itemKey, out _)) return LocMarkup.KeyPrefix + itemKey;
        return CannonLocalization.MessageName(itemName);
    }

    /// <summary>For labels and popups: markup decoded, bold-wrapped text translated inside, literal texts with a key translated.</summary>
    public static string TranslateVisibleText(string? value)
    {
        if (string.IsNullOrEmpty(value)) return value ?? "";
        if (value.StartsWith(LocMarkup.KeyPrefix, StringComparison.Ordinal) || value.StartsWith(LocMarkup.BoldPrefix, StringComparison.Ordinal)
            || value.StartsWith(LocMarkup.ColorPrefix, StringComparison.Ordinal))
            return ParseAndTranslate(value);
        if (value.Length >= 7 && value.StartsWith("<b>", StringComparison.Ordinal) && value.EndsWith("</b>", StringComparison.Ordinal))
            return "<b>" + TranslateVisibleText(value[3..^4]) + "</b>";
        return TryLiteralKey(value, out var key) ? Get(key) : value;
    }

    /// <summary>The key whose English or Turkish text, or alias, is exactly the value.</summary>
    public static bool TryLiteralKey(string? value, out string key)
    {
        key = "";
        if (string.IsNullOrEmpty(value)) return false;
        if (!LanguageTables.LiteralKeys().TryGetValue(value, out var found)) return false;
        key = found;
        return true;
    }

    /// <summary>A text given in Turkish and English, shown in the current language where a key for it exists.</summary>
    public static string TranslatePair(string turkish, string english)
    {
        var current = CurrentLanguage;
        if (current == LanguageCatalog.DefaultCode) return turkish;
        if (current == LanguageCatalog.EnglishCode) return english;
        if (TryLiteralKey(english, out var key) || TryLiteralKey(turkish, out key)) return Get(key);
        return english;
    }
}
