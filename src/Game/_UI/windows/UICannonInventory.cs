using System.Globalization;
using Zav.Engine.Core;
using Zav.Engine.Input;
using Zav.Engine.UI;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using Zav.Game.Players;

namespace Zav.Game.UI;

/// <summary>
/// The cannon window, where the captain fits cannons of the three calibres from his depot onto the
/// ship and takes them off, with the broadside figures they give; and the small popup the bar's
/// inventory button opens, offering the ammunition inventory or this window. Every move is the
/// server's to decide: the window sends it and shows the synchronised counts.
/// </summary>
public sealed partial class UICannonInventory : Behaviour
{
    public const int AllCannons = 10000;
    public const double RefreshSeconds = 0.2;
    public const string ArrowName = "InventoryArrow";
    public const string BazaarArrowName = "BazaarArrow";
    public static readonly int[] Calibres = PlayerEquipment.Calibres;

    public UIShortcuts? shortcuts;
    public SceneObject? panel;
    public SceneObject? popup;
    public Button? ammoChoice;
    public Button? cannonChoice;
    public Button? closeButton;
    public Button[] equipButtons = [];
    public Button[] removeButtons = [];
    public Button[] equipAllButtons = [];
    public Button[] removeAllButtons = [];
    public TextLabel[] depotLabels = [];
    public TextLabel[] equippedLabels = [];
    public TextLabel[] statValues = [];
    public InputField? quantity;

    public double nextRefresh;
    LocalizedText?[] localizedStats = [];
    UIShowToolTip?[] cardTooltips = [];
    bool arrowChecked;

    protected override void Start()
    {
        localizedStats = statValues.Select(label => label.GetComponent<LocalizedText>()).ToArray();
        cardTooltips = Enumerable.Range(0, 2 * Calibres.Length).Select(CardTooltip).ToArray();
        RefreshLanguage();
        ammoChoice?.OnClick.Set(() => Open(false));
        cannonChoice?.OnClick.Set(() => Open(true));
        closeButton?.OnClick.Set(() => panel?.SetActive(false));
        for (var j = 0; j < Calibres.Length; j++) BindMoves(j, Calibres[j]);
        popup?.SetActive(false);
        panel?.SetActive(false);
    }

    // Entry 2k is the depot card of calibre k, 2k + 1 its fitted card: each count label's parent.
    UIShowToolTip? CardTooltip(int entry)
    {
        var labels = entry % 2 == 0 ? depotLabels : equippedLabels;
        var k = entry / 2;
        return k < labels.Length ? labels[k].Transform.Parent?.SceneObject.GetComponent<UIShowToolTip>() : null;
    }

    void BindMoves(int j, int calibre)
    {
        if (j < equipButtons.Length) equipButtons[j].OnClick.Set(() => Move(calibre, true, ShiftHeld));
        if (j < removeButtons.Length) removeButtons[j].OnClick.Set(() => Move(calibre, false, ShiftHeld));
        if (j < equipAllButtons.Length) equipAllButtons[j].OnClick.Set(() => Move(calibre, true, true));
        if (j < removeAllButtons.Length) removeAllButtons[j].OnClick.Set(() => Move(calibre, false, true));
    }

    static bool ShiftHeld => InputState.Current.GetKey(KeyCode.LeftShift) || InputState.Current.GetKey(KeyCode.RightShift);

    protected override void OnEnable() => LocalizationManager.OnLanguageChanged += RefreshLanguage;

    protected override void OnDisable() => LocalizationManager.OnLanguageChanged -= RefreshLanguage;

    /// <summary>How many cannons one move takes: the field's integer, 1 for anything unreadable or below 2, at most all of them.</summary>
    public int Quantity()
    {
        if (quantity == null || !int.TryParse(quantity.Text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var amount)) return 1;
        return amount < 2 ? 1 : Math.Min(amount, AllCannons);
    }

    /// <summary>Asks the server to fit (or take off) cannons of a calibre: everything, or the field's quantity.</summary>
    public void Move(int calibre, bool equip, bool all)
    {
        if (Player.localPlayer?.playerEquipment is not { } equipment) return;
        equipment.RequestMoveCannons(calibre, all ? AllCannons : Quantity(), equip);
    }

    /// <summary>
    /// The inventory button: closes every other window; the popup shows only when neither the
    /// inventory, the cannon window nor the popup itself was open.
    /// </summary>
    public void ToggleMenu()
    {
        var wasOpen = panel?.ActiveSelf == true || shortcuts?.inventoryPanel?.ActiveSelf == true || popup?.ActiveSelf == true;
        shortcuts?.CloseOtherMenuPanels(popup);
        if (popup == null) return;
        popup.SetActive(!wasOpen);
        if (wasOpen) return;
        PositionPopup();
        popup.Transform.SetAsLastSibling();
    }

    /// <summary>A popup choice: the cannon window, or the inventory on its ammunition tab.</summary>
    public void Open(bool cannons)
    {
        var target = cannons ? panel : shortcuts?.inventoryPanel;
        shortcuts?.CloseOtherMenuPanels(target);
        popup?.SetActive(false);
        if (target != null)
        {
            target.SetActive(true);
            target.Transform.SetAsLastSibling();
        }
        if (!cannons) UIInventory.singleton?.SetTab((int)UIInventory.InventoryTab.Ammo);
        nextRefresh = 0;
    }

    /// <summary>
    /// Hangs the popup 6 under the bottom centre of the inventory button, x kept 8 inside its parent.
    /// A button along the screen's lower edge leaves no room below: the popup then stands 6 above it.
    /// </summary>
    public void PositionPopup() => ButtonPopupPlacement.Place(popup?.Transform as RectTransform, shortcuts?.inventoryButton?.Transform as RectTransform);

    /// <summary>The card tooltips read the rules' cannons again; the figures refresh on the next frame.</summary>
    public void RefreshLanguage()
    {
        nextRefresh = 0;
        var rules = CannonRules.Current;
        CannonItem?[] cannons = [rules.normal, rules.auction, rules.rare];
        for (var entry = 0; entry < cardTooltips.Length; entry++)
            if (cardTooltips[entry] is { } tooltip && cannons[entry / 2] is { } cannon) tooltip.RefreshText(new Item(cannon).ToolTip());
    }

    protected override void Update()
    {
        if (Player.localPlayer is not { } player)
        {
            panel?.SetActive(false);
            popup?.SetActive(false);
            return;
        }
        if (!arrowChecked) CopyBazaarArrow();
        if (InputState.Current.GetKeyDown(KeyCode.Escape))
        {
            panel?.SetActive(false);
            popup?.SetActive(false);
        }
        if (popup?.ActiveSelf == true) KeepPopup();
        var now = World!.Clock.UnscaledTime;
        if (panel?.ActiveInHierarchy != true || now < nextRefresh) return;
        nextRefresh = now + RefreshSeconds;
        Refresh(player);
    }

    void KeepPopup()
    {
        PositionPopup();
        if (!InputState.Current.GetMouseButtonDown(0)) return;
        var pointer = InputState.Current.MousePosition;
        var onPopup = popup!.Transform is RectTransform rect && rect.ContainsScreenPoint(pointer);
        var onButton = shortcuts?.inventoryButton?.Transform is RectTransform button && button.ContainsScreenPoint(pointer);
        if (!onPopup && !onButton) popup.SetActive(false);
    }

    // The bazaar button's arrow marks a button that opens a menu; the inventory button now does too.
    void CopyBazaarArrow()
    {
        arrowChecked = true;
        if (shortcuts?.inventoryButton is not { } inventory || shortcuts.auctionButton is not { } auction) return;
        if (inventory.Transform.Find(ArrowName) != null || auction.Transform.Find(BazaarArrowName) is not { } arrow) return;
        var copy = EngineObject.Instantiate(arrow.SceneObject, inventory.Transform);
        copy.Name = ArrowName;
    }
}
