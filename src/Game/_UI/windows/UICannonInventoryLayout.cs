/*
 * Build creates the UICannonInventory component on the canvas, fills its fields with the popup,
 * panel, cards, quantity field and stat labels, then stores it in shortcuts. The component binds
 * the clicks in its Start, so the buttons made here carry no action yet. Cards are created hidden
 * and unplaced, because their position depends on counts known only at refresh. Several positions
 * and array orders here must agree with the constants and indices UICannonInventory uses.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using Zav.Game.Server.Client;

namespace Zav.Game.UI;

/// <summary>
/// Builds the inventory button's popup and the cannon window in code: the depot cards on the left
/// half, the fitted cards on the right (the window places the cards it shows), the quantity field
/// and the eight figure lines. The bar's inventory button opens the popup from now on.
/// </summary>
public static class UICannonInventoryLayout
{
    /// <summary>
    /// Wide enough for both halves: three fitted cards from 356 end at 660, leaving 32 at the
    /// right.
    /// </summary>
    public const float Width = 692;
    public const float Height = 430;
    public const float CardWidth = 96;
    public const float CardHeight = 150;
    const float PopupWidth = 180;
    static readonly Color CardColor = new(0, 0, 0, 0.3f);

    public static UICannonInventory Build(RectTransform canvas, UIShortcuts shortcuts)
    {
        var cannons = canvas.SceneObject.AddComponent<UICannonInventory>();
        cannons.shortcuts = shortcuts;
        BuildPopup(canvas, cannons);
        var panel = UIWindowBuilder.Window(canvas, "CannonWindow", "ui_cannon_title", 300, -70, Width, Height);
        cannons.panel = panel.SceneObject;
        // Relies on Window having made a child named ButtonClose; without it this line throws.
        cannons.closeButton = panel.Find("ButtonClose")!.SceneObject.GetComponent<Button>();
        Heading(panel, "ui_cannon_depot", 24);
        // The heading positions 24 and 356 repeat DepotCardX and FittedCardX of UICannonInventory;
        // move them together or the headings leave their cards.
        Heading(panel, "ui_cannon_fitted", 356);
        var count = UICannonInventory.Calibres.Length;
        (cannons.depotLabels, cannons.equipButtons, cannons.equipAllButtons) = (new TextLabel[count], new Button[count], new Button[count]);
        (cannons.equippedLabels, cannons.removeButtons, cannons.removeAllButtons) = (new TextLabel[count], new Button[count], new Button[count]);
        // Index j means the same calibre in all six arrays, as BindMoves and Refresh expect.
        for (var j = 0; j < count; j++)
        {
            var calibre = UICannonInventory.Calibres[j];
            (cannons.depotLabels[j], cannons.equipButtons[j], cannons.equipAllButtons[j]) = Card(panel, "Depot" + calibre, calibre, "+", "++");
            (cannons.equippedLabels[j], cannons.removeButtons[j], cannons.removeAllButtons[j]) = Card(panel, "Fitted" + calibre, calibre, "-", "--");
        }
        var quantityLabel = UIWindowBuilder.Text(panel, "QuantityLabel", 24, -272, 150, 30);
        Localize(quantityLabel, "ui_cannon_quantity");
        cannons.quantity = NavalUiWidgets.Input(panel, "Quantity", "1", 180, -272, 120, 30);
        cannons.quantity.ContentType = InputContentType.IntegerNumber;
        // Starts at one cannon per click, which is also what Quantity returns for text it cannot
        // read.
        cannons.quantity.Text = "1";
        cannons.statValues = Stats(panel);
        shortcuts.cannonInventory = cannons;
        shortcuts.RegisterWindow(panel.SceneObject);
        return cannons;
    }

    static void BuildPopup(RectTransform canvas, UICannonInventory cannons)
    {
        var popup = NavalUiWidgets.Panel(canvas, "InventoryPopup", 0, 0, PopupWidth, 92).RectTransform;
        // The pivot is the top centre, the point by which the popup hangs under its button. The
        // zero position is provisional: ToggleMenu places the popup each time it shows it.
        popup.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(PopupWidth, 92));
        cannons.popup = popup.SceneObject;
        // Two choices 34 high at 8 and 50 fill the 92 evenly, with 8 above, between and below.
        cannons.ammoChoice = Choice(popup, "AmmoChoice", "ui_inventory_tab_ammo", -8);
        cannons.cannonChoice = Choice(popup, "CannonChoice", "ui_cannon_title", -50);
    }

    static Button Choice(RectTransform popup, string name, string key, float y)
    {
        var button = NavalUiWidgets.Button(popup, name, LocalizationManager.Get(key), 8, y, PopupWidth - 16, 34, primary: false);
        // The label shows the text at once; the key goes on a LocalizedText so that it stays tied
        // to its translation.
        button.GetComponentInChildren<TextLabel>()!.SceneObject.AddComponent<LocalizedText>().key = key;
        return button;
    }

    static void Heading(RectTransform panel, string key, float x)
    {
        var heading = UIWindowBuilder.Text(panel, "Heading" + key, x, -44, 300, 24, 16);
        heading.Color = NavalUiWidgets.GoldColor;
        Localize(heading, key);
    }

    static void Localize(TextLabel label, string key)
    {
        label.Text = LocalizationManager.Get(key);
        label.SceneObject.AddComponent<LocalizedText>().key = key;
    }

    // A card with the calibre's name, its count and two move buttons; the window places and shows it.
    static (TextLabel count, Button one, Button all) Card(RectTransform panel, string name, int calibre, string one, string all)
    {
        var card = NavalUiWidgets.Solid(panel, name, 0, 0, CardWidth, CardHeight, CardColor).RectTransform;
        // The background must take pointer hits for the card's tooltip to react to hovering. The
        // tooltip's text comes later, from RefreshLanguage.
        card.SceneObject.GetComponent<Image>()!.RaycastTarget = true;
        card.SceneObject.AddComponent<UIShowToolTip>();
        var title = UIWindowBuilder.Text(card, "Name", 4, -4, CardWidth - 8, 36, 13);
        title.WordWrap = true;
        title.Alignment = TextAnchor.MiddleCenter;
        Localize(title, CannonLocalization.NameKey(calibre));
        var icon = NavalUiWidgets.Rect(card, "Icon", (CardWidth - 40) / 2, -42, 40, 40).SceneObject.AddComponent<Image>();
        icon.Sprite = CannonIcon(calibre);
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        // Must stay a direct child of the card: ShowCard and CardTooltip reach the card through
        // this label's parent.
        var count = UIWindowBuilder.Text(card, "Count", 4, -84, CardWidth - 8, 22, 16);
        count.Alignment = TextAnchor.MiddleCenter;
        var oneButton = NavalUiWidgets.Button(card, "Move", one, 6, -110, 38, 32, primary: true);
        // The two buttons span 6 to 44 and 48 to 90, leaving 6 at the card's right edge.
        var allButton = NavalUiWidgets.Button(card, "MoveAll", all, 48, -110, 42, 32, primary: false);
        // Hidden until ShowCard finds a count above zero, so an empty calibre shows no card.
        card.SceneObject.SetActive(false);
        return (count, oneButton, allButton);
    }

    /// <summary>
    /// Any calibre other than 40 or 50 gets the rare cannon's icon. When the rules lack that cannon
    /// the result is null and the card has no sprite.
    /// </summary>
    static Sprite? CannonIcon(int calibre)
    {
        var rules = CannonRules.Current;
        var cannon = calibre switch { 40 => rules.normal, 50 => rules.auction, _ => rules.rare };
        return cannon != null ? ItemIcons.Of(cannon) : null;
    }

    static TextLabel[] Stats(RectTransform panel)
    {
        var keys = CannonLocalization.StatKeys;
        // One label per key, the length Refresh compares before it writes any figure.
        var labels = new TextLabel[keys.Count];
        for (var i = 0; i < keys.Count; i++)
        {
            var column = i % 2;
            // Fills row by row in two columns: i = 5 gives column 1 and row 2, so x = 356 and y =
            // -366. The eighth line ends at 416 of the window's 430, so a fifth row needs a taller
            // window.
            var label = UIWindowBuilder.Text(panel, "Stat" + i, 24 + column * 332, -314 - (i / 2) * 26, 320, 24, 14);
            var localized = label.SceneObject.AddComponent<LocalizedText>();
            localized.key = keys[i];
            localized.argumentCount = i == 0 ? 2 : 1;
            labels[i] = label;
        }
        return labels;
    }
}
