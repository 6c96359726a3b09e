namespace Zav.Game.Model.Localization;

/// <summary>A world's language: the current code, its tables and the problems already reported.</summary>
internal sealed class LocalizationState
{
    public string CurrentLanguage = LanguageCatalog.DefaultCode;
    public LanguageTable Dictionary = LanguageTable.Empty;
    public LanguageTable Fallback = LanguageTable.Empty;
    public bool IsLoaded;
    public readonly HashSet<string> ReportedMissing = new(StringComparer.Ordinal);
    public Action? LanguageChanged;
}
