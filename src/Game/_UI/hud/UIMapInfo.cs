using Zav.Engine.Core;
using Zav.Engine.UI;
using Zav.Game.Model.Localization;
using Zav.Game.Players;
using Zav.Game.Worlds.Mapping;

namespace Zav.Game.UI;

/// <summary>
/// The label that always reads the local captain's current map ("Map: " and its name). The text is
/// built again only when the map, the captain's presence or the language changed.
/// </summary>
public sealed class UIMapInfo : Behaviour
{
    public const string Prefix = "Map: ";
    public const string NoMapText = "Map: (Yok)";
    public const string NoPlayerText = "Map: (Player Yok)";

    public TextLabel? mapText;
    [NotCloned] public Player? player;
    [NotCloned] (bool manager, Map? map, string language)? shown;

    protected override void Update()
    {
        if (mapText == null || World!.IsHeadless) return;
        if (player == null || player.IsDestroyed) player = Player.localPlayer;
        var manager = player?.mapManager;
        var state = (manager != null, manager?.currentMap, LocalizationManager.CurrentLanguage);
        if (shown == state) return;
        shown = state;
        mapText.Text = manager == null ? LocalizationManager.TranslateVisibleText(NoPlayerText)
            : manager.currentMap is { } map ? Prefix + map.DisplayName
            : LocalizationManager.TranslateVisibleText(NoMapText);
    }
}
