using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Model.Localization;
using Zav.Game.Players;
using Zav.Game.Worlds;
using Zav.Game.Worlds.Mapping;

namespace Zav.Game.UI;

/// <summary>
/// The chart of the whole sea: one card per sea map placed by family and tier, the routes between
/// neighbours and through portals, padlocks on maps above the captain's level, the marker on the
/// current map, the fleet holding each island and a detail column for the selected map. The map
/// objects of the window's own world are the source of names, neighbours, portals and entry levels;
/// the island owners come from the server each time the chart opens.
/// </summary>
public sealed partial class UIMapListPanel : Behaviour
{
    public static readonly Color Brass = new(0.65f, 0.45f, 0.19f, 1);
    public static readonly Color Cream = new(0.94f, 0.84f, 0.61f, 1);
    public static readonly Color Gold = new(1, 0.85f, 0.28f, 1);
    public static readonly Color PortalBlue = new(0.2f, 0.72f, 0.77f, 1);
    public static readonly Color CardNumberBrown = new(0.16f, 0.1f, 0.04f, 1);
    public const string StartMapName = "Map Start";

    public Button? mapListButton;
    public UIShortcuts? shortcuts;
    public SceneObject? mapListPanel;
    public List<MapListEntry> mapEntries = new();
    public string lastHighlightedMapName = "";
    [NotCloned] public readonly Dictionary<string, Map> presentationMaps = new(StringComparer.Ordinal);
    [NotCloned] public readonly Dictionary<string, RectTransform> presentationCards = new(StringComparer.Ordinal);
    [NotCloned] readonly HashSet<string> wiredCards = new(StringComparer.Ordinal);
    [NotCloned] public readonly List<PresentationRoute> presentationRoutes = new();
    public RectTransform? detailPanel;
    public string selectedMapName = "";
    public int displayedLevel = -1;
    public string displayedLanguage = "";
    public bool minimalLayoutReady;
    [NotCloned] Scene? presentationSourceScene;

    /// <summary>How often the chart was laid out from scratch (a reopened untouched chart adds none).</summary>
    [NotCloned] public int Rebuilds;

    static readonly Action<Dictionary<string, string>> NoOwners = _ => { };
    Action<Dictionary<string, string>> ownersHandler = NoOwners;

    protected override void Start()
    {
        if (World!.IsHeadless) return;
        ApplyMinimalMapLayout();
        StyleMinimalMarkers();
        mapListButton?.OnClick.Set(TogglePanel);
        mapListPanel?.SetActive(false);
        SetAllHighlights(false);
        lastHighlightedMapName = "";
        ownersHandler = OnIslandOwnersDataReceived;
        PlayerSystemLink.OnIslandOwnersReceived += ownersHandler;
    }

    protected override void OnDestroy() => PlayerSystemLink.OnIslandOwnersReceived -= ownersHandler;

    protected override void Update()
    {
        if (mapListPanel == null || !mapListPanel.ActiveSelf) return;
        if (GetPlayerCurrentMapName() is var current && !string.Equals(current ?? "", lastHighlightedMapName, StringComparison.Ordinal))
            ApplyHighlight(current);
        RefreshMinimalState(force: false);
    }

    /// <summary>Opens or closes the chart; opening closes the bar's other windows and asks the server for the island owners.</summary>
    public void TogglePanel()
    {
        if (mapListPanel == null) return;
        if (mapListPanel.ActiveSelf)
        {
            mapListPanel.SetActive(false);
            return;
        }
        shortcuts?.CloseOtherMenuPanels(mapListPanel);
        mapListPanel.SetActive(true);
        ApplyMinimalMapLayout();
        StyleMinimalMarkers();
        var current = GetPlayerCurrentMapName();
        ApplyHighlight(current);
        SelectMap(string.IsNullOrEmpty(current) ? StartMapName : current);
        RefreshMinimalState(force: true);
        Player.localPlayer?.GetComponent<PlayerSystemLink>()?.RequestIslandOwners();
    }

    public bool IsOpen => mapListPanel != null && mapListPanel.ActiveSelf;

    /// <summary>Shows the selected card's frame and fills the detail column; a name without a card changes nothing.</summary>
    public void SelectMap(string? key)
    {
        if (string.IsNullOrEmpty(key) || !minimalLayoutReady || !presentationCards.ContainsKey(key)) return;
        selectedMapName = key;
        foreach (var (name, card) in presentationCards)
            if (card.Find("Selection") is { } frame) frame.SceneObject.SetActive(name == key);
        RefreshSelectedDetails();
        HighlightSelectedRoutes();
    }

    public static string? GetPlayerCurrentMapName() => Player.localPlayer?.mapManager?.currentMap?.Name;

    public int EntryMinimumLevel(string key) =>
        presentationMaps.TryGetValue(key, out var map) ? MapLevelRules.MinimumLevel(map) : int.MaxValue;

    public static string? MapLabel(string key) => MapLevelRules.DisplayCode(key);

    /// <summary>Rewrites locks and texts when the captain's level or the language changed, or always when forced.</summary>
    public void RefreshMinimalState(bool force)
    {
        if (!minimalLayoutReady || World!.IsHeadless || mapListPanel?.Transform is not RectTransform window) return;
        var level = Player.localPlayer?.level?.current ?? 0;
        var language = LocalizationManager.CurrentLanguage;
        if (!force && level == displayedLevel && language == displayedLanguage) return;
        (displayedLevel, displayedLanguage) = (level, language);
        Text(window, "MinimalLevel", level > 0 ? Wording("SEVİYE ", "LEVEL ") + level : "", new(500, 425), new(260, 50), 25, Cream);
        Text(window, "MinimalTitle", Wording("HARİTA LİSTESİ", "WORLD MAP"), new(-140, 425), new(850, 65), 38, Cream);
        ApplyLevelLocks(level);
        foreach (var card in presentationCards.Values)
            if (card.Find("MainBaseLabel")?.SceneObject.GetComponent<TextLabel>() is { } home) home.Text = Wording("ANA ÜS", "HOME BASE");
        if (detailPanel?.Find("ShowRoutes/Label")?.SceneObject.GetComponent<TextLabel>() is { } routes) routes.Text = Wording("ROTAYI GÖSTER", "SHOW ROUTES");
        RefreshSelectedDetails();
    }

    public void ApplyLevelLocks(int level)
    {
        foreach (var (name, card) in presentationCards)
            if (card.Find("LevelLock") is { } padlock) padlock.SceneObject.SetActive(level < EntryMinimumLevel(name));
    }

    /// <summary>Shows the marker of the first card of that name (any letter case) and hides the others.</summary>
    public void ApplyHighlight(string? mapName)
    {
        SetAllHighlights(false);
        lastHighlightedMapName = "";
        if (string.IsNullOrEmpty(mapName)) return;
        var entry = mapEntries.FirstOrDefault(e => e.highlightImage != null && string.Equals(e.mapName, mapName, StringComparison.OrdinalIgnoreCase));
        if (entry == null) return;
        entry.highlightImage!.SetActive(true);
        lastHighlightedMapName = entry.mapName;
    }

    public void SetAllHighlights(bool state)
    {
        foreach (var entry in mapEntries) entry.highlightImage?.SetActive(state);
    }

    /// <summary>Client: the server's owner list; an empty owner hides the card's label and badge.</summary>
    public void OnIslandOwnersDataReceived(Dictionary<string, string>? ownerData)
    {
        if (mapListPanel == null || ownerData == null) return;
        var byMap = new Dictionary<string, string>(ownerData, StringComparer.OrdinalIgnoreCase);
        foreach (var entry in mapEntries)
        {
            if (entry.ownerText is not { } label) continue;
            var owner = byMap.TryGetValue(entry.mapName.Trim(), out var found) ? found : "";
            label.SceneObject.SetActive(!string.IsNullOrEmpty(owner));
            if (!string.IsNullOrEmpty(owner)) label.Text = "[" + owner + "]";
            UpdateOwnerBadge(label);
        }
        RefreshSelectedDetails();
    }
}
