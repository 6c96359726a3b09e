using System.Globalization;
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.Time;
using Zav.Engine.UI;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using Zav.Game.Players;
using Zav.Game.Social;
using Zav.Game.Worlds;

namespace Zav.Game.UI;

// The islands page: one row per island the fleet owns with a strip of tower tiles, asked of the
// server every two seconds while the page shows; a tile or a row's buttons open the tower card.
public sealed partial class UINewGuildPanel
{
    public const float IslandRefreshSeconds = 2;
    public const string NoTakenDate = "-";
    static readonly CultureInfo TowerCulture = CultureInfo.GetCultureInfo("tr-TR");

    public Button? islandButton;
    public SceneObject? islandPanel;
    public RectTransform? islandContent;
    public int selectedIslandIndex = -1;
    public int selectedTowerIndex = -1;
    public Sprite? islandIcon;
    public UIGuildIslandRow? islandRowPrefab;
    public UIGuildIslandTowerMini? towerMiniPrefab;
    public List<Sprite?> towerLevelPortraits = new();
    public double nextIslandRefresh;

    void BindIslandTab(PlayerGuild fleet)
    {
        if (islandButton != null && islandPanel != null) Tab(islandButton, islandPanel, fleet.RequestGuildIslands);
    }

    void RefreshIslands(Player player, PlayerGuild fleet)
    {
        if (islandPanel is not { ActiveSelf: true }) return;
        if (GameTime.UnscaledTime >= nextIslandRefresh)
        {
            nextIslandRefresh = GameTime.UnscaledTime + IslandRefreshSeconds;
            fleet.RequestGuildIslands();
            fleet.RequestGuildTreasury();
        }
        var islands = fleet.syncGuildIslands;
        if (islandRowPrefab != null && islandContent != null)
            UIGuildWidgets.Rows(islandContent, islandRowPrefab, islands.Length, (i, row) => ShowIslandRow(row, i, islands[i]));
        UpdateTowerDetail(player, islands);
    }

    void ShowIslandRow(UIGuildIslandRow row, int index, GuildIslandSyncData island)
    {
        if (row.islandIcon != null)
        {
            row.islandIcon.Enabled = islandIcon != null;
            row.islandIcon.Sprite = islandIcon;
        }
        if (row.nameText != null) row.nameText.Text = island.islandMapName ?? "";
        if (row.takenText != null) row.takenText.Text = string.IsNullOrEmpty(island.takenDate) ? NoTakenDate : island.takenDate;
        UIGuildWidgets.Act(row.openButton, true, () => SelectTower(index, 0));
        UIGuildWidgets.Act(row.manageButton, true, () => SelectTower(index, 0));
        if (row.towersContent == null || towerMiniPrefab == null) return;
        var levels = ParseIntCsv(island.towerLevelsCsv);
        UIGuildWidgets.Rows(row.towersContent, towerMiniPrefab, levels.Count, (slot, tile) =>
        {
            ShowTile(tile, island, slot, levels[slot], UIGuildIslandTowerMini.RomanLevel(levels[slot]));
            UIGuildWidgets.Act(tile.button, true, () => SelectTower(index, slot));
        });
    }

    void SelectTower(int island, int tower)
    {
        selectedIslandIndex = island;
        selectedTowerIndex = tower;
    }

    /// <summary>A tile's number, picture, level text, health and empty marks for that slot.</summary>
    void ShowTile(UIGuildIslandTowerMini tile, GuildIslandSyncData island, int slot, int level, string levelText)
    {
        if (tile.slotNumberText != null) tile.slotNumberText.Text = (slot + 1).ToString(CultureInfo.InvariantCulture);
        if (tile.towerImage != null)
        {
            tile.towerImage.Enabled = level >= 1;
            tile.towerImage.Sprite = FindTowerLevelSprite(island.islandMapName, level);
        }
        if (tile.levelText != null) tile.levelText.Text = levelText;
        tile.healthRoot?.SetActive(level >= 1);
        tile.emptyRoot?.SetActive(level < 1);
        SetTowerHealthFill(tile.healthFill, TowerCsvValue(island.towerHealthsCsv, slot), TowerCsvValue(island.towerMaxHealthsCsv, slot));
    }

    // ---- shared by the rows and the card ----

    public static string TowerText(string key, params object?[] args) => LocalizationManager.Get(key, args);

    public static string TowerNumber(long value) => value.ToString("N0", TowerCulture);

    /// <summary>
    /// A duration as hours, minutes and seconds, the hours counted in full: a wait of a day or more
    /// reads "25:00:00", not the hour of its last day.
    /// </summary>
    public static string TowerTime(long seconds)
    {
        var span = TimeSpan.FromSeconds(Math.Max(0, seconds));
        return ((long)span.TotalHours).ToString("00", CultureInfo.InvariantCulture) + span.ToString(@"\:mm\:ss", CultureInfo.InvariantCulture);
    }

    /// <summary>The numbers of a comma list in order; a blank text is none, a part that is no number reads 0.</summary>
    public static List<int> ParseIntCsv(string? csv) => ParseCsv(csv, part => int.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0);

    public static List<long> ParseLongCsv(string? csv) => ParseCsv(csv, part => long.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0);

    static List<T> ParseCsv<T>(string? csv, Func<string, T> parse) =>
        string.IsNullOrWhiteSpace(csv) ? new List<T>() : csv.Split(',').Select(part => parse(part.Trim())).ToList();

    /// <summary>Entry index of the list, 0 outside it.</summary>
    public static int TowerCsvValue(string? csv, int index)
    {
        var values = ParseIntCsv(csv);
        return index >= 0 && index < values.Count ? values[index] : 0;
    }

    /// <summary>Fills the bar to current of maximum; a bar without a sprite is stretched to the fraction instead.</summary>
    public static void SetTowerHealthFill(Image? bar, int current, int maximum)
    {
        if (bar == null) return;
        var fraction = maximum <= 0 ? 0f : Math.Clamp((float)current / maximum, 0f, 1f);
        bar.FillAmount = fraction;
        if (bar.Sprite != null) return;
        var rect = bar.RectTransform;
        rect.AnchorMin = new Vector2(0, rect.AnchorMin.Y);
        rect.AnchorMax = new Vector2(fraction, rect.AnchorMax.Y);
        rect.OffsetMin = new Vector2(0, rect.OffsetMin.Y);
        rect.OffsetMax = new Vector2(0, rect.OffsetMax.Y);
    }

    /// <summary>The portrait of the level, else the picture its statistics name, else none.</summary>
    public Sprite? FindTowerLevelSprite(string? mapName, int level)
    {
        if (level < 1) return null;
        if (level <= towerLevelPortraits.Count && towerLevelPortraits[level - 1] is { } portrait) return portrait;
        return FindTowerLevelStats(mapName, level) is { towerImage.Length: > 0 } stats ? UiArt.Find(stats.towerImage) : null;
    }

    /// <summary>The level's statistics of the island's towers, from the island manager where this world has one, else from the shipped islands.</summary>
    public static TowerLevelStats? FindTowerLevelStats(string? mapName, int level)
    {
        if (level < 1) return null;
        var stats = FindIslandTower(mapName, 0)?.statsPerLevel ?? ShippedTowerOf(mapName)?.statsPerLevel;
        return stats != null && stats.Length >= level ? stats[level - 1] : null;
    }

    public static IslandTower? FindIslandTower(string? mapName, int index)
    {
        var island = IslandManager.singleton?.islands.FirstOrDefault(i => i.islandMap?.Name == mapName);
        return island != null && index >= 0 && index < island.towers.Count ? island.towers[index] : null;
    }

    // A client has no island manager: the tower kind the shipped islands give that map carries the same levels.
    static ScriptableIslandTower? ShippedTowerOf(string? mapName) =>
        GameContent.Load<ScriptableIslands>(ScriptableIslands.ResourcePath)?.islands.FirstOrDefault(i => i?.mapName == mapName)?.tower;
}
