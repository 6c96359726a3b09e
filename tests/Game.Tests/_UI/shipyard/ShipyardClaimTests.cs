/*
 * Plays claims and equips through a joined client and server, and judges them by the commands the
 * server received. The constructor grants 1500 points on the server, waits for the client to see
 * them, opens the window and only then takes the equip baseline. Confirm picks a card, starts
 * holding packets back and clicks the confirm button. The tests then step the client and compare
 * the Claims, Equips and Uses counts with the hold, the notices and the log lines.
 */
using Zav.Game.Model;
using Zav.Game.Players;
using Zav.Game.Tests.Hud;
using Zav.Game.UI;

namespace Zav.Game.Tests.Shipyard;

/// <summary>
/// Claim, then equip, on the game's server over a memory wire whose packets are held back past the
/// 0.1 s the equip once waited: the equip goes out with the item use once the claimed ship is in
/// the synchronised hold; a claim refused for a full hold shows its notice for 5 s; a ship held is
/// equipped without a claim; too few ship points only write the log line.
/// </summary>
public sealed class ShipyardClaimTests : IDisposable
{
    /// <summary>
    /// Confirm sets this on the hub, and the first test steps the same number of frames to show
    /// that the claimed ship has not arrived yet.
    /// </summary>
    const int HeldBackFrames = 4;
    readonly HudSession session = new();
    // The client equips the ship of its ship slot as it joins.
    readonly int equipsAtJoin;

    public ShipyardClaimTests()
    {
        // The server owns the figure; waiting for the client's copy makes sure the window opens
        // with 1500 points to judge by.
        session.OnServer(() => session.ServerShip!.shipPoint = 1500);
        Assert.True(session.Client.StepUntil(() => session.OnClient(() => session.Ship.shipPoint) == 1500));
        session.Client.Click(session.Bar.shipSectionButton!);
        Assert.True(session.OnClient(() => Window.panel!.ActiveSelf));
        // Commands still under way have to arrive before the baseline is read, or they would later
        // count as equips made by the test.
        session.AwaitCommands();
        equipsAtJoin = session.Received(typeof(PlayerEquipment), nameof(PlayerEquipment.CmdChangeEquipedShip));
    }

    public void Dispose() => session.Dispose();

    UINewShipSelectionPanel Window => session.OnClient(() => session.Client.Hud!.Canvas.SceneObject.GetComponent<UINewShipSelectionPanel>()!);

    int Claims => session.Received(typeof(PlayerInventory), nameof(PlayerInventory.CmdClaimEliteShip));
    /// <summary>
    /// Counts only equips after the setup; Claims and Uses have no baseline and cover the whole
    /// session.
    /// </summary>
    int Equips => session.Received(typeof(PlayerEquipment), nameof(PlayerEquipment.CmdChangeEquipedShip)) - equipsAtJoin;
    int Uses => session.Received(typeof(PlayerInventory), nameof(PlayerInventory.CmdUseItem));

    void Confirm(string ship)
    {
        // Single fails the test when no card, or more than one, carries the ship; a card without a
        // ship is passed over.
        var card = session.OnClient(() => Window.slots.Single(c => c.ship?.name == ship));
        session.Client.Click(card.shipImage!);
        // Set after the card is picked and before the confirm, so the setup runs without delay and
        // the claim is the first thing held back. The delay stays on for the rest of the test.
        session.Hub.DelayFrames = HeldBackFrames;
        session.Client.Click(Window.confirmSelectionButton!);
    }

    /// <summary>
    /// Asks the client's copy of the hold, which lags behind the server's; a negative index means
    /// the ship is not there.
    /// </summary>
    bool ClientHolds(string ship) => session.OnClient(() => session.Ship.inventory!.GetItemIndexByName(ship) >= 0);

    [Fact]
    public void The_equip_waits_for_the_claimed_ship_in_the_hold_and_the_item_use_follows_it()
    {
        Confirm("Ship2");
        Assert.False(session.OnClient(() => Window.panel!.ActiveSelf));
        session.Client.Frame(HeldBackFrames);
        Assert.False(ClientHolds("Ship2"), "the wire did not hold the claim back");
        // While the claim is unanswered the window remembers the ship in pendingClaim, and the
        // equip waits on it.
        Assert.Equal("Ship2", session.OnClient(() => Window.pendingClaim?.name));

        Assert.True(session.Client.StepUntil(() => Equips == 1 && Uses == 1, 10), $"equips {Equips}, uses {Uses}");
        Assert.Equal(1, Claims);
        Assert.True(session.Client.StepUntil(() => session.OnClient(() => session.Ship.playerEquipment!.equipedShipName) == "Ship2"));
        // The client learns its equipped ship from the server, so once the wait above is over the
        // server's value can be read without waiting.
        Assert.Equal("Ship2", session.OnServer(() => session.ServerShip!.playerEquipment!.equipedShipName));
        Assert.Contains("[Shipyard] Ship selected: Ship2", session.Client.Lines);
    }

    [Fact]
    public void A_claim_refused_for_a_full_hold_shows_its_notice_for_five_seconds_and_leaves_the_equip_to_the_server()
    {
        var filler = ScriptableItem.All.Values.First(i => i is not EquipmentItem && i.maxStack > 1);
        session.OnServer(() =>
        {
            var slots = session.ServerShip!.inventory!.slots;
            // Only slots with amount 0 are filled, one filler item each, which leaves no free slot
            // for the claimed ship.
            for (var i = 0; i < slots.Count; i++)
                if (slots[i].amount == 0) slots[i] = new ItemSlot(new Item(filler), 1);
        });
        Assert.True(session.Client.StepUntil(() => session.OnClient(() => session.Ship.inventory!.slots.All(s => s.amount > 0))));
        Confirm("Ship2");
        var notices = session.Client.Hud!.Notices;
        bool Shown() => session.OnClient(() => notices.activeMessages.Any(m => m.text == UINewShipSelectionPanel.ClaimFailedNotice));
        Assert.True(session.Client.StepUntil(Shown, 10), "the refusal was not shown");
        Assert.Contains("Failed to add item to inventory", session.Client.Lines);
        Assert.Null(session.OnClient(() => Window.pendingClaim));
        // Brackets the display time: with 5 s the notice must still stand after 4.8 s and be gone
        // after 5.2 s, counted from the step in which it was first seen.
        session.Client.StepFor(UINewShipSelectionPanel.ClaimFailedNoticeSeconds - 0.2);
        Assert.True(Shown(), "the notice left early");
        session.Client.StepFor(0.4);
        Assert.False(Shown(), "the notice stayed");
        session.AwaitCommands();
        // One claim, one equip and no item use: the equip is still sent after the refusal, but the
        // item use is not, as the ship never reached the hold.
        Assert.Equal((1, 1, 0), (Claims, Equips, Uses));
        Assert.False(ClientHolds("Ship2"));
    }

    [Fact]
    public void A_ship_held_is_equipped_without_a_claim_and_too_few_points_only_write_the_log_line()
    {
        Confirm("Ship1");
        session.AwaitCommands();
        Assert.Equal((0, 1), (Claims, Equips));

        // The confirm of Ship1 closed the window, so it is opened again for the second half.
        session.Client.Click(session.Bar.shipSectionButton!);
        var ship3 = (EquipmentItem)ScriptableItem.All.Values.Single(i => i.name == "Ship3");
        session.OnClient(() => Window.SelectShip(ship3));
        session.AwaitCommands();
        Assert.Contains("[Shipyard] Insufficient ship points! Required: 3000, Current: 1500", session.Client.Lines);
        // The single equip is still the one for Ship1; the refused Ship3 added neither a claim nor
        // an equip.
        Assert.Equal((0, 1), (Claims, Equips));
        Assert.True(session.OnClient(() => Window.panel!.ActiveSelf), "a refused confirm closed the window");
    }
}
