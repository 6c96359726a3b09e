/*
 * Assembles the cauldron window and wires its parts into three components: UIDodurBoiler on the
 * window, UIDodurSpecialMaps on the canvas and the special-map window made beforehand. Build
 * creates the frame, calls one helper per area and publishes the finished window through
 * DodurBoilerWindows and the shortcuts. The helpers fill the fields of the boiler they are given,
 * so it must exist before they run. Its styling, texts and drop-down options are completed later
 * by the component itself, in Start and Update. Positions inside the window count from the top
 * left, with y negative downwards.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Model.Localization;
using Zav.Game.Model.Settings;
using Zav.Game.Players;
using Zav.Game.Server.Client;

namespace Zav.Game.UI;

/// <summary>
/// The cauldron window ("DodurBoilerWindow", a window of the bar's boiler button and the skill
/// bar's cauldron slot): the cauldron artwork with the result strip under it, the gold and Mojo
/// lines, the amount drop-down and the throw button, the reward history, and the special maps'
/// row with the card of the captain's map and two locked ones. The special-map window is built
/// with it, as the card opens it. A dedicated server builds none of it.
/// </summary>
public static class UIDodurBoilerLayout
{
    public const string WindowName = "DodurBoilerWindow";
    public const string ArtworkSprite = "UI/Cauldron/Cauldron";
    public const string BubbleSprite = "UI/Cauldron/Bubble";
    // The literal texts of the authored labels; the window binds them to their keys.
    const string SpecialMapsText = "Özel Haritalar";
    /// <summary>
    /// The five literals match the five entries of UIDodurBoiler.LiteralKeys, in the same order; a
    /// new label of this kind needs an entry there too.
    /// </summary>
    const string MapTwoText = "Harita II";
    const string MapThreeText = "Harita III";
    const string LockedText = "Kilitli harita";
    const string SoonText = "Yakında";
    const float Width = 900;
    const float Height = 610;
    static readonly Color CardBack = new(0.1f, 0.16f, 0.18f, 0.95f);

    public static UIDodurBoiler? Build(RectTransform canvas, UIShortcuts shortcuts)
    {
        // Leaves before anything is created, so callers must accept null. In that case neither the
        // registration nor the shortcut's panel is set.
        if (ClientSettings.IsHeadless) return null;
        var details = UISpecialMapsLayout.Build(canvas, shortcuts)!;
        var window = UIWindowBuilder.Window(canvas, WindowName, "ui_shortcut_boiler", 0, 0, Width, Height);
        // Replaces the placement made by the builder: centred on the canvas and raised by 20
        // units.
        window.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, 20), new Vector2(Width, Height));
        window.SceneObject.AddComponent<UIScaleToFit>();
        // On the window's own object, so that hiding the window disables the component, which
        // triggers its clean-up of reveal, bubbles and result.
        var boiler = window.SceneObject.AddComponent<UIDodurBoiler>();
        boiler.panel = window.SceneObject;
        boiler.bubbleSprite = UiArt.Get(BubbleSprite);
        BuildCauldron(window, boiler);
        BuildThrow(window, boiler);
        BuildHistory(window, boiler);
        BuildSpecialMaps(canvas, window, boiler, details);
        // Registered after the helpers have run, so whoever looks it up finds a window with its
        // parts in place. The component withdraws the registration when it is destroyed.
        DodurBoilerWindows.Registered = boiler;
        shortcuts.dodurBoilerPanel = window.SceneObject;
        return boiler;
    }

    static void BuildCauldron(RectTransform window, UIDodurBoiler boiler)
    {
        // The left column: the artwork ends at 344 below the top, and the result strip runs from
        // 352 to 416, level with the end of the history list.
        var artwork = NavalUiWidgets.Rect(window, "CauldronArtwork", 16, -44, 340, 300);
        var image = artwork.SceneObject.AddComponent<Image>();
        image.Sprite = UiArt.Get(ArtworkSprite);
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        boiler.rewardArtwork = artwork;
        var spawn = NavalUiWidgets.Rect(artwork, "BubbleSpawnPoint", 0, 0, 0, 0);
        // In the middle of the artwork and 70% up, which is 210 of its 300 units. Bubbles are
        // created under this point's parent, so they belong to the artwork too.
        spawn.Set(new Vector2(0.5f, 0.7f), new Vector2(0.5f, 0.7f), new Vector2(0.5f), Vector2.Zero, new Vector2(10));
        boiler.bubbleSpawnPoint = spawn;
        var result = NavalUiWidgets.Panel(window, "ResultPanel", 16, -352, 340, 64).RectTransform;
        var icon = NavalUiWidgets.Rect(result, "ResultItemImage", 8, -6, 52, 52).SceneObject.AddComponent<Image>();
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        boiler.resultItemImage = icon;
        var text = NavalUiWidgets.Label(result, "ResultItemText", "", 68, 0, 264, 64, 17);
        text.Color = NavalUiWidgets.GoldColor;
        boiler.resultItemText = text;
        boiler.resultPanel = result.SceneObject;
        // Hidden until the first result or message is shown.
        result.SceneObject.SetActive(false);
    }

    static void BuildThrow(RectTransform window, UIDodurBoiler boiler)
    {
        // The columns run from 16 to 356, 372 to 592 and 608 to 884, with 16 units between them
        // and at the window's edges.
        const float x = 372, width = 220;
        var gold = UIWindowBuilder.Text(window, "CoinAmountText", x, -52, width, 30, 18);
        gold.Color = NavalUiWidgets.GoldColor;
        boiler.coinAmountText = gold;
        boiler.mojoAmountText = UIWindowBuilder.Text(window, "MojoAmountText", x, -86, width, 30, 18);
        boiler.amountDropdown = AmountDropdown(window, x, -134, 130, 48);
        var use = NavalUiWidgets.Button(window, "UseBoilerButton", LocalizationManager.Get("ui_dodur_throw"), x, -196, width, 56, primary: true);
        // The caption is already translated for the first display; the key lets the label be
        // translated again. The lookup relies on the button having a text label among its
        // children.
        use.GetComponentInChildren<TextLabel>(includeInactive: true)!.SceneObject.AddComponent<LocalizedText>().key = "ui_dodur_throw";
        boiler.useBoilerButton = use;
    }

    // The list's parts as the window styles them: a scroll view over a content node holding one item row.
    static Dropdown AmountDropdown(RectTransform window, float x, float y, float width, float height)
    {
        var rect = NavalUiWidgets.Rect(window, "AmountDropdown", x, y, width, height);
        var dropdown = rect.SceneObject.AddComponent<Dropdown>();
        dropdown.TargetGraphic = NavalUiWidgets.Sliced(rect, UiArt.AuthInput);
        dropdown.CaptionText = NavalUiWidgets.Label(rect, "Label", "", 16, 0, width - 48, height, 22);
        NavalUiWidgets.Label(rect, "Arrow", "▲", width - 32, 0, 22, height, 17).Color = NavalUiWidgets.GoldColor;
        // The position given here is provisional: StyleDropdown hangs the list above the box when
        // the window starts.
        var template = NavalUiWidgets.Panel(rect, "Template", 0, 0, width, UIDodurBoiler.ListHeight).RectTransform;
        var scroll = template.SceneObject.AddComponent<ScrollRect>();
        var viewport = NavalUiWidgets.Fill(template, "Viewport");
        viewport.SceneObject.AddComponent<RectMask>();
        var content = NavalUiWidgets.Rect(viewport, "Content", 0, 0, width, 52);
        scroll.Content = content;
        scroll.Viewport = viewport;
        var item = NavalUiWidgets.Rect(content, "Item", 0, 0, width, UIDodurBoiler.ItemHeight);
        var toggle = item.SceneObject.AddComponent<Toggle>();
        // The toggle has two graphics: the row's background takes the state colours, and the check
        // mark shows which option is chosen.
        toggle.TargetGraphic = item.SceneObject.AddComponent<Image>();
        // (44 - 12) / 2 = 16 units above and below centre the mark in the row.
        toggle.Graphic = NavalUiWidgets.Solid(item, "Item Checkmark", 10, -(UIDodurBoiler.ItemHeight - 12) / 2, 12, 12, UIDodurBoiler.CheckColor);
        dropdown.ItemText = NavalUiWidgets.Label(item, "Item Label", "", 32, 0, width - 40, UIDodurBoiler.ItemHeight, 24);
        // The template is just a pattern for the opened list, so it stays hidden. The options are
        // not added here; the window's Update fills them in when it finds none.
        template.SceneObject.SetActive(false);
        dropdown.Template = template;
        return dropdown;
    }

    static void BuildHistory(RectTransform window, UIDodurBoiler boiler)
    {
        const float x = 608, width = 276;
        var caption = UIWindowBuilder.Text(window, "HistoryTitle", x, -44, width, 26, 16);
        caption.Text = LocalizationManager.Get("ui_dodur_history");
        caption.SceneObject.AddComponent<LocalizedText>().key = "ui_dodur_history";
        caption.Color = NavalUiWidgets.GoldColor;
        var list = UIWindowBuilder.List(window, "History", x, -72, width, 344, null, 4);
        boiler.historyContent = list.Content;
        // The row to copy lives in a separate holder and not in the list, since rebuilding the
        // history destroys every child of the list's content.
        var templates = UIWindowBuilder.TemplateHolder(window);
        var row = NavalUiWidgets.Solid(templates, "HistoryRow", 0, 0, width - 8, 46, new Color(1, 1, 1, 0.05f)).RectTransform;
        // The name must stay RowIconName, because the history looks the icon up by it in each
        // copied row. The text is found by its type, so the row should keep a single label.
        var icon = NavalUiWidgets.Rect(row, UIDodurBoiler.RowIconName, 5, -5, 36, 36).SceneObject.AddComponent<Image>();
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        var text = NavalUiWidgets.Label(row, "Text", "", 48, 0, width - 60, 46, 15);
        // A row has room for the name and the time below it; wrapping a long name would push the
        // time out of place.
        text.WordWrap = false;
        boiler.historyRowTemplate = row.SceneObject;
    }

    /// <summary>
    /// The bottom row: cards 138 high from 456 down to 594, which leaves 16 units to the window's
    /// edge at 610.
    /// </summary>
    static void BuildSpecialMaps(RectTransform canvas, RectTransform window, UIDodurBoiler boiler, UISpecialMaps details)
    {
        var caption = UIWindowBuilder.Text(window, "SpecialMapsTitle", 16, -426, 400, 26, 17);
        caption.Text = SpecialMapsText;
        caption.FontStyle = Engine.Text.FontStyle.Bold;
        caption.Color = NavalUiWidgets.GoldColor;
        // Placed on the canvas, so unlike the boiler component it is not disabled when the window
        // is hidden.
        var card = canvas.SceneObject.AddComponent<UIDodurSpecialMaps>();
        card.boiler = boiler;
        card.details = details;
        var back = NavalUiWidgets.Solid(window, "SpecialMapCard", 16, -456, 440, 138, CardBack);
        // The background is the button's graphic and has to receive the pointer, as the picture on
        // top of it lets it through.
        back.RaycastTarget = true;
        var rect = back.RectTransform;
        card.mapButton = rect.SceneObject.AddComponent<Button>();
        card.mapButton.TargetGraphic = back;
        // Starts out not clickable; the card's component holds the button and the other parts it
        // needs to show the map's state.
        card.mapButton.Interactable = false;
        var picture = NavalUiWidgets.Rect(rect, "MapImage", 8, -8, 180, 122).SceneObject.AddComponent<Image>();
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;
        card.mapImage = picture;
        card.mapTitle = UIWindowBuilder.Text(rect, "MapTitle", 200, -8, 232, 28, 18);
        card.mapTitle.FontStyle = Engine.Text.FontStyle.Bold;
        card.mapTitle.Color = NavalUiWidgets.GoldColor;
        card.fragmentCount = UIWindowBuilder.Text(rect, "FragmentCount", 200, -38, 232, 28, 20);
        card.fragmentCaption = UIWindowBuilder.Text(rect, "FragmentCaption", 200, -66, 232, 22, 14);
        card.fragmentCaption.Color = NavalUiWidgets.MutedColor;
        card.fragmentProgress = UISpecialMapsLayout.ProgressBar(rect, "FragmentProgress", 200, -92, 232, 10);
        card.mapStatus = UIWindowBuilder.Text(rect, "MapStatus", 200, -106, 232, 26, 15);
        // The map card ends at 456, so these two cover 468 to 672 and 680 to 884, in line with the
        // history's right edge.
        LockedCard(window, "MapTwoCard", 468, MapTwoText, LockedText);
        LockedCard(window, "MapThreeCard", 680, MapThreeText, SoonText);
    }

    /// <summary>
    /// A locked card is made of labels on a fainter background, without a button or a reference
    /// kept to it, so nothing updates it apart from the binding of its texts.
    /// </summary>
    static void LockedCard(RectTransform window, string name, float x, string title, string line)
    {
        var rect = NavalUiWidgets.Solid(window, name, x, -456, 204, 138, CardBack with { A = 0.6f }).RectTransform;
        var heading = UIWindowBuilder.Text(rect, "Title", 12, -30, 180, 30, 18);
        heading.Text = title;
        heading.Alignment = TextAnchor.MiddleCenter;
        heading.Color = NavalUiWidgets.MutedColor;
        var status = UIWindowBuilder.Text(rect, "Status", 12, -70, 180, 30, 15);
        status.Text = line;
        status.Alignment = TextAnchor.MiddleCenter;
        status.Color = NavalUiWidgets.MutedColor;
    }
}
