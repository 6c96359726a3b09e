/*
 * Create lays out the row's fixed parts and an empty tower strip; the caller supplies the width
 * and later the texts, picture, tiles and clicks. Offsets run from the top-left corner, with
 * negative y going down.
 */
using Zav.Engine.Core;
using Zav.Engine.UI;
using Zav.Game.Server.Client;

namespace Zav.Game.UI;

/// <summary>One island of the fleet on the islands page: its picture, name, taken date, the strip of tower tiles, and the buttons that open its card.</summary>
public sealed class UIGuildIslandRow : Behaviour
{
    public const float Height = 104;

    public Image? islandIcon;
    public TextLabel? nameText;
    public TextLabel? takenText;
    public RectTransform? towersContent;
    public Button? openButton;
    public Button? manageButton;

    public static UIGuildIslandRow Create(RectTransform holder, float width)
    {
        var rect = UIGuildWidgets.Row(holder, "IslandRow", width, Height);
        var row = rect.SceneObject.AddComponent<UIGuildIslandRow>();
        row.islandIcon = NavalUiWidgets.Rect(rect, "Icon", 8, -8, 40, 40).SceneObject.AddComponent<Image>();
        // The picture takes no pointer hits.
        row.islandIcon.RaycastTarget = false;
        row.nameText = UIWindowBuilder.Text(rect, "Name", 58, -6, 300, 22, 16);
        row.nameText.Color = NavalUiWidgets.GoldColor;
        row.takenText = UIWindowBuilder.Text(rect, "Taken", 58, -28, 300, 18, 12);
        row.takenText.Color = NavalUiWidgets.MutedColor;
        // Both buttons hang on the right edge: in a 640 wide row open spans 408 to 516 and manage
        // 522 to 630.
        row.openButton = UIGuildWidgets.Button(rect, "OpenButton", "tower_island_open", width - 232, -8, 108, 30, primary: false, size: 13);
        row.manageButton = UIGuildWidgets.Button(rect, "ManageButton", "tower_island_manage", width - 118, -8, 108, 30, size: 13);
        // Placed from the bottom: whatever the tile height, the strip ends 4 above the row's lower
        // edge.
        var strip = NavalUiWidgets.Rect(rect, "Towers", 8, -Height + UIGuildIslandTowerMini.Height + 4, width - 16, UIGuildIslandTowerMini.Height);
        var grid = strip.SceneObject.AddComponent<GridLayoutGroup>();
        // Cells match the tile size exactly, so the strip is one tile high.
        grid.CellSize = new System.Numerics.Vector2(UIGuildIslandTowerMini.Width, UIGuildIslandTowerMini.Height);
        grid.Spacing = new System.Numerics.Vector2(4);
        row.towersContent = strip;
        return row;
    }
}
