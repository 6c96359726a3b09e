using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Server.Client;

namespace Zav.Game.UI;

/// <summary>A small tile of one tower slot: its number, picture, level and health, or the empty mark; the whole tile is its button.</summary>
public sealed class UIGuildIslandTowerMini : Behaviour
{
    public const float Width = 44;
    public const float Height = 54;
    static readonly Color HealthBackColor = new(0, 0, 0, 0.6f);
    static readonly Color HealthColor = new(0.3f, 0.85f, 0.35f, 1);

    public TextLabel? slotNumberText;
    public Image? towerImage;
    public TextLabel? levelText;
    public Image? healthFill;
    public SceneObject? healthRoot;
    public SceneObject? emptyRoot;
    public Button? button;

    /// <summary>"—" for an empty slot, Roman numerals for the four levels, else the number.</summary>
    public static string RomanLevel(int level) => level switch
    {
        0 => "—",
        1 => "I",
        2 => "II",
        3 => "III",
        4 => "IV",
        _ => level.ToString(System.Globalization.CultureInfo.InvariantCulture),
    };

    /// <summary>The tile template under the holder; its root image is the background the card's strip tints.</summary>
    public static UIGuildIslandTowerMini Create(RectTransform holder)
    {
        var rect = NavalUiWidgets.Rect(holder, "TowerTile", 0, 0, Width, Height);
        rect.SceneObject.AddComponent<LayoutElement>().PreferredWidth = Width;
        var back = NavalUiWidgets.Sliced(rect, UiArt.AuthInput);
        var tile = rect.SceneObject.AddComponent<UIGuildIslandTowerMini>();
        tile.button = rect.SceneObject.AddComponent<Button>();
        tile.button.TargetGraphic = back;
        tile.slotNumberText = UIWindowBuilder.Text(rect, "Slot", 3, -1, 20, 14, 10);
        tile.slotNumberText.Color = NavalUiWidgets.MutedColor;
        tile.towerImage = NavalUiWidgets.Rect(rect, "Tower", 10, -8, 24, 24).SceneObject.AddComponent<Image>();
        tile.towerImage.RaycastTarget = false;
        tile.levelText = UIWindowBuilder.Text(rect, "Level", 0, -32, Width, 14, 11);
        tile.levelText.Alignment = TextAnchor.MiddleCenter;
        tile.levelText.Color = NavalUiWidgets.GoldColor;
        var health = NavalUiWidgets.Solid(rect, "Health", 5, -Height + 9, Width - 10, 5, HealthBackColor);
        tile.healthRoot = health.SceneObject;
        tile.healthFill = NavalUiWidgets.Solid(health.RectTransform, "Fill", 0, 0, Width - 10, 5, HealthColor);
        tile.healthFill.RectTransform.Set(Vector2.Zero, new Vector2(1, 1), new Vector2(0, 0.5f), Vector2.Zero, Vector2.Zero);
        var empty = UIWindowBuilder.Text(rect, "Empty", 0, -10, Width, 22, 16);
        empty.Alignment = TextAnchor.MiddleCenter;
        empty.Color = NavalUiWidgets.MutedColor;
        empty.Text = "+";
        tile.emptyRoot = empty.SceneObject;
        return tile;
    }
}
