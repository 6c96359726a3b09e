using Zav.Engine.Core;
using Zav.Engine.Input;
using Zav.Engine.UI;
using Zav.Game.Players;

namespace Zav.Game.UI;

/// <summary>
/// The small popup the bar's bazaar button opens, offering the market and the auction; the choice
/// goes to the bar, which opens that section. It follows its button and closes on a click outside,
/// on Escape and without a local player; a press of the button while a bazaar window is open closes
/// that window instead. The bar sits on the bottom edge, so the popup opens above the button when
/// there is no room under it.
/// </summary>
public sealed class UIBazaarMenu : Behaviour
{
    public UIShortcuts? shortcuts;
    public Button? anchorButton;
    public SceneObject? popup;
    public Button? marketChoice;
    public Button? auctionChoice;

    protected override void Start()
    {
        marketChoice?.OnClick.Set(() => Open(false));
        auctionChoice?.OnClick.Set(() => Open(true));
        popup?.SetActive(false);
    }

    /// <summary>The bazaar button's press: closes an open bazaar window, else shows or hides the popup.</summary>
    public void Toggle()
    {
        if (shortcuts == null || popup == null) return;
        if (IsOpen(shortcuts.auctionPanel) || IsOpen(shortcuts.buttonItemTenderPanel))
        {
            shortcuts.auctionPanel?.SetActive(false);
            shortcuts.buttonItemTenderPanel?.SetActive(false);
            Hide();
            return;
        }
        popup.SetActive(!popup.ActiveSelf);
        if (!popup.ActiveSelf) return;
        Position();
        popup.Transform.SetAsLastSibling();
    }

    static bool IsOpen(SceneObject? window) => window != null && !window.IsDestroyed && window.ActiveInHierarchy;

    /// <summary>A choice: the auction (item tender) section for true, the market for false.</summary>
    public void Open(bool auction)
    {
        Hide();
        shortcuts?.OpenBazaarSection(auction);
    }

    public void Hide() => popup?.SetActive(false);

    /// <summary>Centres the popup under the button (above it when the parent has no room below), 8 inside its parent's sides.</summary>
    public void Position() => ButtonPopupPlacement.Place(popup?.Transform as RectTransform, anchorButton?.Transform as RectTransform);

    protected override void LateUpdate()
    {
        if (popup == null || !popup.ActiveSelf) return;
        if (Player.localPlayer == null || InputState.Current.GetKeyDown(KeyCode.Escape))
        {
            Hide();
            return;
        }
        Position();
        if (!InputState.Current.GetMouseButtonDown(0)) return;
        var pointer = InputState.Current.MousePosition;
        var onPopup = popup.Transform is RectTransform rect && rect.ContainsScreenPoint(pointer);
        var onButton = anchorButton?.Transform is RectTransform button && button.ContainsScreenPoint(pointer);
        if (!onPopup && !onButton) Hide();
    }

    protected override void OnDisable() => Hide();
}
