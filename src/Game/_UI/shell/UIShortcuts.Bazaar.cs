namespace Zav.Game.UI;

// The bazaar button: its popup when the HUD built one, else the market section straight away.
public sealed partial class UIShortcuts
{
    public UIBazaarMenu? bazaarMenu;

    void BindBazaarButton()
    {
        if (auctionButton == null) return;
        if (bazaarMenu != null && !bazaarMenu.IsDestroyed) auctionButton.OnClick.Set(bazaarMenu.Toggle);
        else BindWhenBoth(auctionButton, auctionPanel);
    }
}
