using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Model.Settings;
using Zav.Game.Server.Client;
using ZAV.UI;

namespace Zav.Game.UI;

/// <summary>
/// The strip along the top of the HUD, left of the minimap, built in code: the top app bar ("AppBar": the server
/// cell, the frame rate and the ping) and beside it the currency block. Both restyle themselves once
/// they first show, framed like the menu bar's inventory button; the strip shows while a captain is
/// at sea and the grid's top ruler stays below it. A dedicated server builds none of it.
/// </summary>
public static class TopAppBarLayout
{
    public const string StripName = "TopHud";
    public const string CurrencyName = "CurrencyHud";
    public const float BlockWidth = 250, BlockHeight = 76;
    // The cells stand 9 in from a block's edges.
    const float CellMargin = 9;
    static readonly Color StatusDotColor = new(0.35f, 0.85f, 0.45f, 1);

    public static UITopHud? Build(RectTransform canvas)
    {
        if (ClientSettings.IsHeadless) return null;
        var strip = NavalUiWidgets.Rect(canvas, StripName, 0, 0, 0, 0);
        // Beside the minimap, its cells level with the minimap's top: on a 1280-px screen that keeps it clear of the captain's card.
        strip.Set(Vector2.One, Vector2.One, Vector2.One, new Vector2(-(RightOfStrip(canvas) + 6 - CellMargin), -4), new Vector2(2 * BlockWidth, BlockHeight));
        strip.SceneObject.SetActive(false);
        // Drawn under the map pieces, so the map-change toast at the top shows over it for its few seconds.
        if (canvas.Find(MapHudLayout.HolderName) is { } mapHud) strip.SetSiblingIndex(mapHud.GetSiblingIndex());
        BuildAppBar(strip);
        BuildCurrency(strip);
        var hud = canvas.SceneObject.AddComponent<UITopHud>();
        hud.strip = strip.SceneObject;
        if (canvas.SceneObject.GetComponentInChildren<UICoordinate>(includeInactive: true) is { } rulers) rulers.topHudPanel = strip;
        return hud;
    }

    /// <summary>How far in from the screen's right edge the minimap's frame reaches (the corner itself without one).</summary>
    static float RightOfStrip(RectTransform canvas) =>
        canvas.Find("Minimap") is RectTransform minimap ? -minimap.AnchoredPosition.X + minimap.SizeDelta.X : 0;

    // The scene objects the bar's components look for: "AppBar", its root, the two cells and their texts.
    static void BuildAppBar(RectTransform strip)
    {
        var bar = NavalUiWidgets.Rect(strip, UIOnlinePlayer.BarName, 0, 0, BlockWidth, BlockHeight);
        var root = NavalUiWidgets.Rect(bar, "Content", 0, 0, BlockWidth, BlockHeight);
        var server = NavalUiWidgets.Rect(root, UIOnlinePlayer.ServerCellName, 0, 0, 0, 0);
        var status = NavalUiWidgets.Rect(server, "Image", 0, 0, 32, 30);
        status.SceneObject.AddComponent<Image>().RaycastTarget = false;
        NavalUiWidgets.Solid(status, "StatusDot", 0, 0, 12, 12, StatusDotColor).RaycastTarget = false;
        var row = NavalUiWidgets.Rect(root, UIOnlinePlayer.SecondRowName, 0, 0, 0, 0);
        var fps = NavalUiWidgets.Label(row, UIOnlinePlayer.FpsTextName, "", 0, 0, 98, 30, 15);
        fps.SceneObject.AddComponent<UIFPS>().fpsText = fps;
        var ping = NavalUiWidgets.Label(row, UIOnlinePlayer.PingTextName, "", 0, 0, 98, 30, 15);
        ping.SceneObject.AddComponent<UILatency>().latencyText = ping;
        var online = NavalUiWidgets.Label(root, "OnlineText", "", 0, 0, 186, 30, 15);
        online.Color = NavalUiWidgets.TextColor;
        online.SceneObject.AddComponent<UIOnlinePlayer>().onlinePlayerText = online;
    }

    // Four cells named after their icons, each with its icon and its number.
    static void BuildCurrency(RectTransform strip)
    {
        var block = NavalUiWidgets.Rect(strip, CurrencyName, BlockWidth, 0, BlockWidth, BlockHeight);
        var texts = new TextLabel[GoldCoinUI.Cells.Length];
        for (var i = 0; i < texts.Length; i++)
        {
            var cell = NavalUiWidgets.Rect(block, GoldCoinUI.Cells[i].icon, 0, 0, GoldCoinUI.CellWidth, GoldCoinUI.CellHeight);
            NavalUiWidgets.Rect(cell, "Icon", 0, 0, 26, 26).SceneObject.AddComponent<Image>();
            texts[i] = NavalUiWidgets.Label(cell, "Amount", "0", 0, 0, 78, 30, 15);
        }
        var ui = block.SceneObject.AddComponent<GoldCoinUI>();
        (ui.goldText, ui.coinsText, ui.mojoText, ui.keyText) = (texts[0], texts[1], texts[2], texts[3]);
    }
}
