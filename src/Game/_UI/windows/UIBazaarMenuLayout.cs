using System.Numerics;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Model.Localization;
using Zav.Game.Model.Settings;
using Zav.Game.Server.Client;

namespace Zav.Game.UI;

/// <summary>
/// Builds the bazaar button's popup in code: the market and auction choices, and the arrow on the
/// bar's bazaar button that marks it as a button opening a menu. The bazaar button opens the popup
/// from now on; a dedicated server builds none of it.
/// </summary>
public static class UIBazaarMenuLayout
{
    public const string PopupName = "BazaarPopup";
    public const string MarketChoiceName = "MarketChoice";
    public const string AuctionChoiceName = "AuctionChoice";
    public const float PopupWidth = 180;
    public const float PopupHeight = 92;
    public const float ChoiceFontSize = 16;

    public static UIBazaarMenu? Build(RectTransform canvas, UIShortcuts shortcuts)
    {
        if (ClientSettings.IsHeadless || shortcuts.auctionButton is not { } bazaarButton) return null;
        var menu = canvas.SceneObject.AddComponent<UIBazaarMenu>();
        menu.shortcuts = shortcuts;
        menu.anchorButton = bazaarButton;
        var popup = NavalUiWidgets.Panel(canvas, PopupName, 0, 0, PopupWidth, PopupHeight).RectTransform;
        popup.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(PopupWidth, PopupHeight));
        menu.popup = popup.SceneObject;
        menu.marketChoice = Choice(popup, MarketChoiceName, "ui_market_title", -8);
        menu.auctionChoice = Choice(popup, AuctionChoiceName, "ui_auction_title", -50);
        StylePopup(popup);
        Arrow((RectTransform)bazaarButton.Transform);
        shortcuts.bazaarMenu = menu;
        return menu;
    }

    static Button Choice(RectTransform popup, string name, string key, float y)
    {
        var button = NavalUiWidgets.Button(popup, name, LocalizationManager.Get(key), 8, y, PopupWidth - 16, 34, primary: false);
        button.GetComponentInChildren<TextLabel>()!.SceneObject.AddComponent<LocalizedText>().key = key;
        return button;
    }

    // Gold labels on the choices' own art.
    static void StylePopup(RectTransform popup)
    {
        var style = popup.SceneObject.AddComponent<SidePanelStyleManager>();
        (style.iconColor, style.fontSize) = (Color.White, ChoiceFontSize);
        style.ApplyStyle();
    }

    // A small mark in the button's upper right corner: this button opens a menu.
    static void Arrow(RectTransform button)
    {
        var arrow = NavalUiWidgets.Label(button, UICannonInventory.BazaarArrowName, "▲", 0, 0, 14, 12, 10);
        arrow.RectTransform.Set(Vector2.One, Vector2.One, Vector2.One, new Vector2(-3, -2), new Vector2(14, 12));
        arrow.Alignment = TextAnchor.MiddleCenter;
        arrow.Color = NavalUiWidgets.GoldColor;
        arrow.RaycastTarget = false;
    }
}
