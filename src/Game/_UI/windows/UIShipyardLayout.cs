using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using Zav.Game.Model.Settings;
using Zav.Game.Server.Client;

namespace Zav.Game.UI;

/// <summary>
/// Builds the shipyard's plain layout in code in the middle of the HUD: the frame with its title and
/// exit, the two tabs, the grid host with the card grid in its scroll view and the ship-point bar at
/// its bottom, the stack and details blocks on the right, confirm below them, and the card template;
/// the window rebuilds the strip and the info column from it when first shown. The ship lists are
/// the elite ships Ship1 to Ship5 and the special "Kraken Hunter". The bar's ship button opens it; a
/// dedicated server builds none of it.
/// </summary>
public static class UIShipyardLayout
{
    public const float Width = 1030;
    public const float Height = 680;
    public const float GridTop = 88;
    public const float GridHostBottom = 40;
    public static readonly string[] EliteShipNames = ["Ship1", "Ship2", "Ship3", "Ship4", "Ship5"];
    public static readonly string[] SpecialShipNames = ["Kraken Hunter"];
    const float Side = 16, TabWidth = 180, TabHeight = 36;
    static readonly Color BlockBack = new(0.04f, 0.06f, 0.07f, 0.55f);
    // Darker than a plain list: the sea's bright labels would show through the cards' gaps.
    static readonly Color GridBack = new(0, 0, 0, 0.5f);
    static readonly Color CardBack = new(0.12f, 0.14f, 0.15f, 1);

    public static UINewShipSelectionPanel? Build(RectTransform canvas, UIShortcuts shortcuts)
    {
        if (ClientSettings.IsHeadless) return null;
        var panel = UIWindowBuilder.Window(canvas, "ShipyardWindow", "ui_shipyard_title", 0, 0, Width, Height);
        panel.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, 20), new Vector2(Width, Height));
        panel.SceneObject.AddComponent<UIScaleToFit>();
        var window = canvas.SceneObject.AddComponent<UINewShipSelectionPanel>();
        window.panel = panel.SceneObject;
        window._exitButton = panel.Children.First(c => c.SceneObject.Name == "ButtonClose").SceneObject.GetComponent<Button>();
        window.eliteShipsTabButton = Tab(panel, "EliteTab", "ui_shipyard_tab_elite", 0);
        window.specialShipsTabButton = Tab(panel, "SpecialTab", "ui_shipyard_tab_special", 1);
        FollowTab(window, window.eliteShipsTabButton, UINewShipSelectionPanel.ShipTab.Elite);
        FollowTab(window, window.specialShipsTabButton, UINewShipSelectionPanel.ShipTab.Special);
        BuildGridHost(panel, window);
        BuildStack(panel, window);
        BuildDetails(panel, window);
        window.confirmSelectionButton = NavalUiWidgets.Button(panel, "ConfirmButton", "", Width - 338, -(Height - 56), 322, 42, primary: true);
        window._slotPrefab = CardTemplate(UIWindowBuilder.TemplateHolder(panel));
        window.eliteShips = EliteShipNames.Select(Ship).ToArray();
        window.allSpecialShips = SpecialShipNames.Select(Ship).ToArray();
        shortcuts.shipSectionPanel = panel.SceneObject;
        return window;
    }

    static EquipmentItem? Ship(string name) => GameContent.Load<EquipmentItem>(ShipRules.ShipFolder + name);

    static Button Tab(RectTransform panel, string name, string key, int index)
    {
        var button = UIQuestsLayout.TabButton(panel, name, Side + index * (TabWidth + 8), -(UIWindowBuilder.TitleHeight + 10), TabWidth, TabHeight, 16);
        var label = button.GetComponentInChildren<LocalizedText>(includeInactive: true)!;
        label.key = key;
        label.UpdateText();
        return button;
    }

    // A tab shows itself selected while the window's current tab is its own.
    static void FollowTab(UINewShipSelectionPanel window, Button tab, UINewShipSelectionPanel.ShipTab value)
    {
        var state = tab.SceneObject.AddComponent<NavalTabState>();
        (state.style, state.owner, state.enumField, state.enumValue) = (tab.GetComponent<UIMenuButton>(), window, nameof(window.currentTab), (int)value);
    }

    // The host spans the grid's column; the bar waits at its bottom until the strip takes it.
    static void BuildGridHost(RectTransform panel, UINewShipSelectionPanel window)
    {
        var host = ShipyardNodes.Node("ShipGridHost", panel, Vector2.Zero, Vector2.One);
        ShipyardNodes.Place(host, new Vector2(Side, GridHostBottom), new Vector2(-(Side + 322 + Side), -GridTop));
        window.toggleGroup = host.SceneObject.AddComponent<ToggleGroup>();
        var scroll = UIWindowBuilder.List(host, "ShipGrid", 0, 0, 0, 0, new Vector2(150, 178), 10);
        ShipyardNodes.Place((RectTransform)scroll.Transform, Vector2.Zero, Vector2.Zero);
        scroll.Viewport!.SceneObject.GetComponent<Image>()!.Color = GridBack;
        window.scrollView = scroll;
        window.gridContainer = scroll.Content;
        window.gridLayoutGroup = scroll.Content!.SceneObject.GetComponent<GridLayoutGroup>();
        var frame = ShipyardNodes.Node("ShipPointBarFrame", host, Vector2.Zero, new Vector2(1, 0));
        frame.Set(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, 22));
        frame.SceneObject.AddComponent<Image>().RaycastTarget = false;
        var bar = NavalUiWidgets.Fill(frame, "ShipPointBar").SceneObject.AddComponent<Image>();
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.RaycastTarget = false;
        window.shipPointBar = bar;
        window.shipPointText = NavalUiWidgets.Label(NavalUiWidgets.Fill(frame, "ShipPointText"), "Text", "", 0, 0, 0, 0, 15);
        window.shipPointText.RectTransform.Stretch();
        window.shipPointText.WordWrap = false;
    }

    static void BuildStack(RectTransform panel, UINewShipSelectionPanel window)
    {
        var host = NavalUiWidgets.Rect(panel, "ShipStack", Width - 338, -GridTop, 322, 178);
        Block(host, UINewShipSelectionPanel.StackBackgroundName);
        var title = NavalUiWidgets.Label(host, UINewShipSelectionPanel.StackTitleName, LocalizationManager.Get("ui_shipyard_stack_title"), 18, -12, 286, 38, 22);
        title.SceneObject.AddComponent<LocalizedText>().key = "ui_shipyard_stack_title";
        window.playerShipStackInfo = NavalUiWidgets.Label(host, "ShipStackInfo", "", 18, -54, 286, 114, 18);
    }

    static void BuildDetails(RectTransform panel, UINewShipSelectionPanel window)
    {
        var block = NavalUiWidgets.Rect(panel, "ShipSpecifications", Width - 338, -(GridTop + 178), 322, Height - GridTop - 178 - 62);
        Block(block, UINewShipSelectionPanel.SpecificationsBackgroundName);
        window.shipSpecificationsPanel = block.SceneObject;
        window.shipSpecificationsTitle = NavalUiWidgets.Label(block, "Title", "", 18, -12, 286, 38, 22);
        window.shipSpecificationsTitle.SceneObject.AddComponent<LocalizedText>().key = "ui_shipyard_title_specs";
        window.shipSpecificationsInfo = NavalUiWidgets.Label(block, "Info", "", 18, -190, 286, 100, 18);
    }

    static void Block(RectTransform parent, string name)
    {
        var background = NavalUiWidgets.Fill(parent, name).SceneObject.AddComponent<Image>();
        background.Color = BlockBack;
        background.RaycastTarget = false;
    }

    /// <summary>The card as the window copies it: picture with its button, name, a hidden select button and the toggle with its own graphics.</summary>
    static UINewShipSelectionSlot CardTemplate(RectTransform holder)
    {
        var card = NavalUiWidgets.Rect(holder, "ShipCard", 0, 0, 150, 178);
        var back = NavalUiWidgets.Sliced(card, UiArt.AuthInput);
        back.Color = CardBack;
        back.RaycastTarget = false;
        var slot = card.SceneObject.AddComponent<UINewShipSelectionSlot>();
        var toggleNode = NavalUiWidgets.Fill(card, "Toggle");
        slot.slotToggle = toggleNode.SceneObject.AddComponent<Toggle>();
        slot.slotToggle.TargetGraphic = NavalUiWidgets.Fill(toggleNode, "Background").SceneObject.AddComponent<Image>();
        slot.slotToggle.Graphic = NavalUiWidgets.Solid(toggleNode, "Checkmark", 8, -8, 14, 14, NavalUiWidgets.GoldColor);
        slot.selectButton = NavalUiWidgets.Button(card, "SelectButton", "", 0, 0, 150, 24, primary: false);
        slot.selectButton.SceneObject.SetActive(false);
        var picture = NavalUiWidgets.Fill(card, "ShipImage");
        slot.shipImage = picture.SceneObject.AddComponent<Image>();
        slot.shipImage.PreserveAspect = true;
        slot.shipImageButton = picture.SceneObject.AddComponent<Button>();
        slot.shipImageButton.TargetGraphic = slot.shipImage;
        slot.shipNameText = NavalUiWidgets.Label(card, "ShipName", "", 0, 0, 150, 26, 16);
        return slot;
    }
}
