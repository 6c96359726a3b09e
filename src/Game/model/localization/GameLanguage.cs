namespace Zav.Game.Model.Localization;

/// <summary>A language of the catalogue: its code, its own name, its flag image and its culture.</summary>
public sealed record GameLanguage(string Code, string NativeName, string Flag, string CultureName);
