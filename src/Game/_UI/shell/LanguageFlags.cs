using Zav.Game.Model.Localization;

namespace Zav.Game.UI;

/// <summary>Lets the language catalogue find its flags: the shipped drawing descriptions under "Settings/Flags/", painted once each.</summary>
public static class LanguageFlags
{
    public static void Install() => LanguageCatalog.FlagPainter ??= path => UiArt.Find(path)?.Texture;
}
