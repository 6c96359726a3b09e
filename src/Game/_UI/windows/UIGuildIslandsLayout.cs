/*
 * Creates the widgets of the islands page and the tower card and stores them in fields of the
 * UINewGuildPanel it is given, which is how the panel reaches them later. Page loads the pictures,
 * makes the scrolling list and puts the row and tile templates under the templates holder. Card
 * makes the frame, title, close button and tile strip, then has CurrentState and Changes fill the
 * two columns beneath. The class keeps no state of its own, and positions count down from the top,
 * so lower items have more negative y values.
 */
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Server.Client;

namespace Zav.Game.UI;

/// <summary>
/// Builds the fleet panel's islands page and its tower card in code: the island rows with their
/// tower strips, and the card over the panel with the current-state and changes columns. The
/// card's repair button and info text are added by the panel itself when the card first shows.
/// </summary>
public static class UIGuildIslandsLayout
{
    public const string IslandIconPath = "NavalUI/Towers/Island";
    public const string TowerPortraitPath = "NavalUI/Towers/TowerLevel";
    public const int PortraitCount = 4;
    public const float CardWidth = 840;
    public const float CardHeight = 600;
    /// <summary>
    /// Follows from the strip above: it starts at -40 and is 54 high, so it ends at -94, and 10
    /// more gives -104. A column of 490 then ends at -594, inside the card's 600.
    /// </summary>
    const float StateTop = -104;
    /// <summary>
    /// The left column is 511 wide, so 523 leaves a gap of 12, and 523 + 305 = 828 leaves 12 to the
    /// card's right edge.
    /// </summary>
    const float ChangesX = 523;
    const float ChangesWidth = 305;
    static readonly Color FrameColor = new(0, 0, 0, 0.3f);
    static readonly Color HealthBackColor = new(0, 0, 0, 0.55f);
    static readonly Color HealthColor = new(0.3f, 0.85f, 0.35f, 1);

    public static RectTransform Page(RectTransform page, UINewGuildPanel window, RectTransform templates, float width, float height)
    {
        window.islandIcon = UiArt.Get(IslandIconPath);
        // The path takes the level as its suffix, TowerLevel1 to TowerLevel4, while the list
        // counts from zero, so the portrait of level n is at index n - 1.
        window.towerLevelPortraits = Enumerable.Range(1, PortraitCount).Select(level => UiArt.Get(TowerPortraitPath + level)).ToList();
        window.islandContent = UIWindowBuilder.List(page, "Islands", 14, 0, width - 28, height, null, 4).Content;
        // Rows are 12 narrower than the list, which is itself width - 28; change the two together.
        window.islandRowPrefab = UIGuildIslandRow.Create(templates, width - 40);
        window.towerMiniPrefab = UIGuildIslandTowerMini.Create(templates);
        return page;
    }

    /// <summary>The tower card, hidden, over the panel's top-left corner.</summary>
    public static void Card(RectTransform panel, UINewGuildPanel window)
    {
        var card = UIGuildWidgets.OpaquePanel(panel, "TowerCard", 0, 0, CardWidth, CardHeight);
        window.towerDetailPanel = card.SceneObject;
        var title = UIWindowBuilder.Text(card, "GUILD ISLAND ADMINISTRATION", 14, -6, 600, 28, 18);
        title.Color = NavalUiWidgets.GoldColor;
        window.adminCloseButton = NavalUiWidgets.Button(card, "CloseCard", "X", CardWidth - 36, -6, 28, 26, primary: false);
        var strip = NavalUiWidgets.Rect(card, "Towers", 14, -40, CardWidth - 28, UIGuildIslandTowerMini.Height);
        // The grid places the tiles by cell size, so their own positions don't matter here. Each
        // takes 44 plus a spacing of 4, and the strip's 812 holds 17 in a line: 17 * 44 + 16 * 4 =
        // 812.
        var grid = strip.SceneObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new System.Numerics.Vector2(UIGuildIslandTowerMini.Width, UIGuildIslandTowerMini.Height);
        grid.Spacing = new System.Numerics.Vector2(4);
        window.adminTowersContent = strip;
        CurrentState(card, window);
        Changes(card, window);
        card.SceneObject.SetActive(false);
    }

    static void CurrentState(RectTransform card, UINewGuildPanel window)
    {
        // The name comes from a constant of the panel class, so a rename there carries over to
        // this object.
        var state = NavalUiWidgets.Rect(card, UINewGuildPanel.CurrentStateName, 0, StateTop, 511, 490);
        UIWindowBuilder.Text(state, "Current state", 18, -8, 300, 24, 16).Color = NavalUiWidgets.GoldColor;
        // The frame, the stat rows and the health bar are all created at 0, 0 with nominal sizes,
        // so their final places have to be set after this method.
        var frame = NavalUiWidgets.Solid(state, "TowerArtworkFrame", 0, 0, 100, 100, FrameColor).RectTransform;
        window.detailImage = NavalUiWidgets.Fill(frame, "Picture").SceneObject.AddComponent<Image>();
        window.detailImage.PreserveAspect = true;
        window.detailImage.RaycastTarget = false;
        window.detailLevelText = StatRow(state, 0);
        window.detailDamageText = StatRow(state, 1);
        window.detailHitPointsText = StatRow(state, 2);
        var health = NavalUiWidgets.Solid(state, "HealthBG", 0, 0, 100, 12, HealthBackColor).RectTransform;
        window.detailHealthBar = NavalUiWidgets.Solid(health, "Fill", 0, 0, 100, 12, HealthColor);
        // Ties the fill to its background's rect, so resizing the background resizes the fill and
        // the 100 by 12 above doesn't have to match.
        window.detailHealthBar.RectTransform.Stretch();
    }

    static TextLabel StatRow(RectTransform state, int row)
    {
        // The row number only makes the object's name distinct, StatRow0 to StatRow2; it does not
        // affect the position.
        var rect = NavalUiWidgets.Rect(state, "StatRow" + row, 0, 0, 100, 30);
        var label = UIWindowBuilder.Text(rect, "Value", 0, 0, 475, 30, 16);
        label.RectTransform.Stretch();
        return label;
    }

    static void Changes(RectTransform card, UINewGuildPanel window)
    {
        var changes = NavalUiWidgets.Rect(card, "ChangesColumn", ChangesX, StateTop, ChangesWidth, 490);
        UIWindowBuilder.Text(changes, "Changes", 0, -8, ChangesWidth, 24, 16).Color = NavalUiWidgets.GoldColor;
        // Centres the 140 wide frame in the column: (305 - 140) / 2 = 82.5.
        var frame = NavalUiWidgets.Solid(changes, "ChangesFrame", (ChangesWidth - 140) / 2, -40, 140, 140, FrameColor).RectTransform;
        window.changesImage = NavalUiWidgets.Fill(frame, "Picture").SceneObject.AddComponent<Image>();
        window.changesImage.PreserveAspect = true;
        window.changesImage.RaycastTarget = false;
        window.changesLevelText = UIWindowBuilder.Text(changes, "NextLevel", 0, -192, ChangesWidth, 28, 16);
        window.changesDamageText = UIWindowBuilder.Text(changes, "NextDamage", 0, -224, ChangesWidth, 28, 16);
        window.changesHitPointsText = UIWindowBuilder.Text(changes, "NextHealth", 0, -256, ChangesWidth, 28, 16);
        // Taller than the lines above so that a wrapped price fits: it ends at -338, 10 above the
        // button at -348.
        window.changesCostText = UIWindowBuilder.Text(changes, "NextCost", 0, -290, ChangesWidth, 48, 15);
        window.changesCostText.WordWrap = true;
        window.changeTowerButton = UIGuildWidgets.Plain(changes, "ChangeTowerButton", 0, -348, ChangesWidth, 40);
        var hint = UIWindowBuilder.Text(changes, "TreasuryCooldownHint", 0, -398, ChangesWidth, 80, 13);
        hint.WordWrap = true;
        hint.Alignment = TextAnchor.UpperLeft;
        hint.Color = NavalUiWidgets.MutedColor;
    }
}
