using Zav.Game.UI;

namespace Zav.Game.Tests.Shipyard;

/// <summary>
/// The shipyard's window rules on a stand-in captain: which special ships are listed, details of a
/// ship out of reach with confirm held off, clicks forgotten on a tab switch and on reopening, the
/// check of a ship bought into the hold within a quarter second, and the bar's one-window rule.
/// </summary>
public sealed class ShipyardWindowTests : IDisposable
{
    readonly ShipyardStandIn yard = new();

    public void Dispose() => yard.Dispose();

    UINewShipSelectionPanel Window => yard.Window;

    void Special() => yard.Client.Click(Window.specialShipsTabButton!);

    [Fact]
    public void The_elite_tab_lists_every_elite_ship_and_the_special_tab_only_those_held_or_sailed()
    {
        yard.Open();
        Assert.Equal(["Ship1", "Ship2", "Ship3", "Ship4", "Ship5"], yard.Listed);
        Special();
        Assert.Empty(yard.Listed);

        // The tab is clicked again after each change of state, so what is checked is the list as
        // it stands after a click.
        yard.On(() => yard.Captain.playerEquipment!.equipedShipName = "Kraken Hunter");
        Special();
        Assert.Equal(["Kraken Hunter"], yard.Listed);

        // Sailing Ship1 again leaves the hold as the only reason for Kraken Hunter to be listed.
        yard.On(() => yard.Captain.playerEquipment!.equipedShipName = "Ship1");
        yard.Hold("Kraken Hunter");
        Special();
        Assert.Equal(["Kraken Hunter"], yard.Listed);
    }

    [Fact]
    public void A_ship_out_of_reach_shows_its_details_while_confirm_stays_off()
    {
        yard.Open();
        Assert.False(yard.On(() => Window.confirmSelectionButton!.Interactable), "confirm was on before a click");
        yard.Client.Click(yard.Card("Ship3").shipImage!);
        Assert.Equal(("Ship3", "Ship3"), yard.On(() => (Window.infoShip!.name, Window.specShipName!.Text)));
        Assert.Contains("3.000", yard.On(() => Window.shipSpecificationsInfo!.Text));
        Assert.False(yard.On(() => Window.confirmSelectionButton!.Interactable));

        // Ship2 is the counter-check: confirm does turn on for a ship within reach, so the refusal
        // above comes from Ship3 and not from a button that stays off.
        yard.Client.Click(yard.Card("Ship2").shipImage!);
        Assert.True(yard.On(() => Window.confirmSelectionButton!.Interactable));
    }

    [Fact]
    public void Switching_tabs_or_reopening_forgets_the_click_and_the_details_follow_the_sailed_ship_again()
    {
        yard.Open();
        yard.Client.Click(yard.Card("Ship2").shipImage!);
        Assert.Equal("Ship2", yard.On(() => Window.infoShip!.name));
        Special();
        yard.Client.Click(Window.eliteShipsTabButton!);
        Assert.Equal(("Ship1", false), yard.On(() => (Window.infoShip!.name, Window.selectedAny)));
        Assert.Equal(UINewShipSelectionSlot.Chosen, yard.On(() => yard.Card("Ship1").previousOwnershipState));

        yard.Client.Click(yard.Card("Ship2").shipImage!);
        yard.Client.Click(Window._exitButton!);
        Assert.False(yard.On(() => Window.panel!.ActiveSelf));
        yard.Open();
        Assert.Equal(("Ship1", false), yard.On(() => (Window.infoShip!.name, Window.selectedAny)));
    }

    [Fact]
    public void A_held_ship_loses_its_check_while_chosen_and_a_ship_bought_into_the_hold_gets_it_within_a_quarter_second()
    {
        yard.Open();
        // The card is fetched once and kept, so the check has to appear on this same card after
        // the purchase.
        var card = yard.Card("Ship2");
        bool Checked() => yard.On(() => card.ownedCheck!.SceneObject.ActiveSelf);
        Assert.False(Checked());
        yard.Hold("Ship2");
        var frames = 0;
        // The limit of 30 frames turns a check that never comes into a failed assertion instead of
        // an endless loop.
        while (!Checked() && frames < 30)
        {
            yard.Client.Frame();
            frames++;
        }
        Assert.True(Checked(), "the bought ship never got its check");
        // Counts a frame as 1/30 s and allows one frame beyond the refresh interval. With an
        // interval of 0.25 s the bound is about 0.283 s, so 8 frames pass and 9 fail.
        Assert.InRange(frames / 30.0, 0, UINewShipSelectionPanel.OwnershipRefreshSeconds + 1 / 30.0);

        yard.Client.Click(card.shipImage!);
        Assert.Equal((false, UINewShipSelectionSlot.Chosen), (Checked(), yard.On(() => card.previousOwnershipState)));
        yard.Client.Click(yard.Card("Ship1").shipImage!);
        Assert.True(Checked(), "the check did not come back once another card was chosen");
    }

    [Fact]
    public void The_bar_button_opens_the_shipyard_and_closes_the_other_bar_windows()
    {
        var bar = yard.Client.Hud!.Shortcuts;
        // The inventory is opened directly, not by its button, so its closing below is the work of
        // the shipyard button's click.
        yard.On(() => bar.inventoryPanel!.SetActive(true));
        yard.Client.Frame();
        yard.Client.Click(bar.shipSectionButton!);
        Assert.Equal((true, false), yard.On(() => (Window.panel!.ActiveSelf, bar.inventoryPanel!.ActiveSelf)));
        Assert.Equal(5, yard.Listed.Length);
        yard.Client.Click(bar.shipSectionButton!);
        Assert.False(yard.On(() => Window.panel!.ActiveSelf));
    }
}
