using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Model.Settings;
using Zav.Game.Server.Client;

namespace Zav.Game.UI;

/// <summary>
/// The sea chart's window as it stands before the chart lays itself out: a "Maps" container with a
/// card for each family map and "Map 4-4" (its picture "Image", number "Text Map", current-map
/// marker and owner label), the close button, the chart background and the decoration the chart
/// hides. The bar's "MapListButton" opens it; a dedicated server builds none of it.
/// </summary>
public static class UIMapListLayout
{
    public const string ShortcutKey = "ui_shortcut_map";
    public const string ButtonName = "MapListButton";
    public const string WindowName = "MapListWindow";
    public const string CentralMapName = "Map 4-4";

    /// <summary>The maps that get a card: every tier of the three families, and the central map.</summary>
    public static IEnumerable<string> CardMaps() =>
        Enumerable.Range(1, 3).SelectMany(f => Enumerable.Range(1, 4).Select(t => $"Map {f}-{t}")).Append(CentralMapName);

    public static UIMapListPanel? Build(RectTransform canvas, UIShortcuts shortcuts)
    {
        if (ClientSettings.IsHeadless) return null;
        var window = NavalUiWidgets.Rect(canvas, WindowName, 0, 0, 0, 0);
        window.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, 20), new Vector2(1440, 960));
        window.SceneObject.AddComponent<Image>();
        window.SceneObject.AddComponent<UIScaleToFit>();
        NavalUiWidgets.Rect(window, "map_bg", 0, 0, 0, 0).SceneObject.AddComponent<Image>().RaycastTarget = false;
        NavalUiWidgets.Rect(window, "WindowAddon", 0, 0, 0, 0);
        NavalUiWidgets.Rect(window, "MinimalLegend", 0, 0, 0, 0);
        var cards = NavalUiWidgets.Rect(window, "Maps", 0, 0, 960, 800);
        var panel = canvas.SceneObject.AddComponent<UIMapListPanel>();
        panel.mapListPanel = window.SceneObject;
        panel.mapListButton = shortcuts.mapListButton;
        panel.shortcuts = shortcuts;
        panel.mapEntries = CardMaps().Select(name => Card(cards, name)).ToList();
        var close = NavalUiWidgets.Button(window, "ButtonClose", "X", 0, 0, 42, 42, primary: false);
        close.OnClick.AddListener(() => window.SceneObject.SetActive(false));
        shortcuts.RegisterWindow(window.SceneObject);
        return panel;
    }

    static MapListEntry Card(RectTransform cards, string mapName)
    {
        var card = NavalUiWidgets.Rect(cards, mapName, 0, 0, 0, 0);
        card.SceneObject.AddComponent<Image>();
        NavalUiWidgets.Rect(card, "Image", 0, 0, 0, 0).SceneObject.AddComponent<Image>();
        NavalUiWidgets.Label(card, "Text Map", "", 0, 0, 0, 0, 32);
        var marker = NavalUiWidgets.Rect(card, "CurrentMapMarker", 0, 0, 0, 0);
        marker.SceneObject.AddComponent<Image>();
        var owner = NavalUiWidgets.Label(card, "OwnerText", "", 0, 0, 0, 0, 19);
        owner.SceneObject.SetActive(false);
        return new MapListEntry { mapName = mapName, highlightImage = marker.SceneObject, ownerText = owner };
    }
}
