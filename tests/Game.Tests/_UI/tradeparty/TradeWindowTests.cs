/*
 * Checks the trade window, the Trade button and the request popup between two captains who share a
 * server in memory. Server values are written directly through Session.OnServer, and StepUntil
 * then waits for them to show on the client. Actions go the other way: the test types, clicks or
 * drags, lets AwaitCommands bring the commands in, and then counts them or reads the server's
 * offer. Tests that use the offer rows or the gold field call StartTrade first. Each test has a
 * session of its own.
 */
using Zav.Engine.Networking;
using Zav.Game.Economy;
using Zav.Game.Model;
using Zav.Game.Players;
using Zav.Game.Model.Localization;
using Zav.Game.Tests.Client;
using Zav.Game.UI;

namespace Zav.Game.Tests.TradeParty;

/// <summary>
/// The trade window and the Trade button between two captains on the game's server (memory hub):
/// the typed gold clamped and sent, the lock, the rows that may be dragged, entries that name no
/// stack, an offer row dragged out, and a request that waits for the running trade to end.
/// </summary>
public sealed class TradeWindowTests : IDisposable
{
    readonly TwoCaptainSession captains = new();

    public void Dispose() => captains.Dispose();

    TradePartyView View => captains.View;
    UIPlayerTrading Window => View.Trading;
    ClientScreenRig Client => captains.Client;

    [Fact]
    public void Typed_gold_is_clamped_to_the_captains_gold_and_sent_and_locking_freezes_the_own_side()
    {
        // The clamp is expected at the gold the client knows, so the new sum must have arrived
        // before anything is typed.
        captains.Session.OnServer(() => captains.ServerShip.gold = 600);
        Assert.True(Client.StepUntil(() => View.Ship.gold == 600));
        captains.StartTrade();
        // Every typed letter changes the text and sends the clamped value: the last one sent is what the field shows.
        foreach (var (typed, shown, sends) in new[] { ("900", "600", 3), ("abc", "0", 6), ("250", "250", 9) })
        {
            // Typing 900 passes through 9 and 90 before the third letter is held to 600, which
            // makes three commands. Letters that give no number count as 0 but are still sent. The
            // expected number of sends is a running total: 3, then 6, then 9.
            Client.Type(Window.myGoldInput!, typed);
            Assert.Equal(shown, View.On(() => Window.myGoldInput!.Text));
            captains.Session.AwaitCommands();
            Assert.Equal(sends, captains.Received<PlayerTrading>(nameof(PlayerTrading.CmdOfferGold)));
            Assert.True(Client.StepUntil(() => captains.Session.OnServer(() => captains.ServerShip.GetComponent<PlayerTrading>()!.offerGold) == long.Parse(shown)), "the server holds another offer than " + shown);
        }

        var filled = FilledSlot();
        // The offer is placed on the server without a drag, so that row 0 has a stack; the test
        // needs a row that can be dragged before the lock to show that the lock stops it.
        captains.Session.OnServer(() => captains.ServerShip.GetComponent<PlayerTrading>()!.offerItems[0] = filled);
        Assert.True(Client.StepUntil(() => View.On(() => OwnRow(0).dragAndDropable!.Dragable)), "a free own offer row could not be dragged");
        Assert.False(Window.acceptButton!.Interactable);
        Client.Click(Window.lockButton!);
        Assert.True(Client.StepUntil(() => View.On(() => View.Trade.state) == TradingState.Locked));
        // The state has only just reached the client; one more frame lets the window redraw from
        // it before its fields are read.
        Client.Frame();
        Assert.True(View.On(() => Window.myGoldInput!.ReadOnly), "the locked gold could be typed");
        Assert.Equal("250", View.On(() => Window.myGoldInput!.Text));
        Assert.False(View.On(() => OwnRow(0).dragAndDropable!.Dragable), "a locked row could be dragged");
        Assert.False(View.Enabled(Window.lockButton) || View.Enabled(Window.acceptButton), "accept before the partner locked");
        Assert.Equal(LocalizationManager.TranslateVisibleText(UIPlayerTrading.LockedText), View.Text(Window.myStatusText));
    }

    /// <summary>
    /// The first slot with a tradable stack, or -1 if there is none. As -1 is also what an empty
    /// offer entry holds, the tests need a captain who starts with such a stack.
    /// </summary>
    int FilledSlot() => View.On(() => View.Ship.inventory!.slots.ToList().FindIndex(s => s.amount > 0 && s.item.tradable));

    /// <summary>
    /// Rows are found by their place under the content, which is also the number of the offer entry
    /// they show.
    /// </summary>
    UIPlayerTradingSlot OwnRow(int index) => Window.myContent!.GetChild(index).SceneObject.GetComponent<UIPlayerTradingSlot>()!;

    UIPlayerTradingSlot PartnerRow(int index) => Window.otherContent!.GetChild(index).SceneObject.GetComponent<UIPlayerTradingSlot>()!;

    [Fact]
    public void Entries_naming_no_stack_show_nothing_the_partners_rows_stay_inert_and_an_own_row_dragged_out_is_cleared()
    {
        captains.StartTrade();
        var filled = FilledSlot();
        var empty = View.On(() => View.Ship.inventory!.slots.ToList().FindIndex(s => s.amount <= 0));
        // An offer entry is an index into its owner's inventory, so the partner's slot is looked
        // up on Bosun's own client.
        var partnerFilled = captains.BosunView.On(() => captains.BosunView.Ship.inventory!.slots.ToList().FindIndex(s => s.amount > 0));
        captains.Session.OnServer(() =>
        {
            // Three cases on each side: 999 is an index expected to lie beyond the inventory,
            // empty is a real slot with no stack, and filled is a proper offer. Entry 0 is not
            // written, so it shows how an unused row looks.
            var mine = captains.ServerShip.GetComponent<PlayerTrading>()!.offerItems;
            (mine[1], mine[2], mine[3]) = (999, empty, filled);
            var theirs = captains.ServerPartner!.GetComponent<PlayerTrading>()!.offerItems;
            (theirs[1], theirs[2], theirs[3]) = (999, empty, partnerFilled);
        });
        // Row 3 is the only one meant to show something, so its picture is the sign that the
        // offers have arrived. Without this wait the blank rows 0 to 2 would prove nothing.
        Assert.True(Client.StepUntil(() => View.On(() => OwnRow(3).image!.Sprite != null && PartnerRow(3).image!.Sprite != null)), "the offered stacks did not show");
        View.On(() =>
        {
            foreach (var row in new[] { OwnRow(0), OwnRow(1), OwnRow(2), PartnerRow(0), PartnerRow(1), PartnerRow(2) })
            {
                Assert.Null(row.image!.Sprite);
                Assert.Equal(Engine.Rendering.Color.Clear, row.image.Color);
                Assert.False(row.amountOverlay!.ActiveSelf);
                Assert.False(row.tooltip!.Enabled);
            }
            // Goes over all the partner's rows, including row 3 with its real stack, since being
            // filled must not make a row draggable.
            for (var i = 0; i < PlayerTrading.OfferSlotCount; i++)
                Assert.False(PartnerRow(i).dragAndDropable!.Dragable || PartnerRow(i).dragAndDropable!.Dropable, "a partner's row takes part in dragging");
            Assert.Equal(PlayerTrading.TradingSlotTag, OwnRow(0).SceneObject.Tag);
            Assert.Equal("3", OwnRow(3).SceneObject.Name);
        });

        // The row is let go near the corner of the screen, away from any slot, and that alone must
        // clear the entry with a single command.
        Client.Drag(View.On(() => OwnRow(3)), new System.Numerics.Vector2(4, 4));
        captains.Session.AwaitCommands();
        Assert.Equal(1, captains.Received<PlayerTrading>(nameof(PlayerTrading.CmdClearOfferItem)));
        // An entry of -1 means that nothing is offered there; the value must come back to the
        // client from the server.
        Assert.True(Client.StepUntil(() => View.On(() => View.Trade.offerItems[3]) == -1), "the dragged-out row was not cleared");
    }

    [Fact]
    public void The_Trade_button_follows_the_trade_rule_and_a_request_during_a_trade_waits_for_its_end()
    {
        var strip = View.TargetActions;
        var partner = captains.PartnerOnClient!;
        View.On(() => View.Ship.RequestTargetSelection(partner.GetComponent<NetworkIdentity>()));
        Assert.True(Client.StepUntil(() => View.Shown(strip.tradeButton!.SceneObject)), "the Trade button did not show for a captain in reach");
        // The button and the rule behind it are compared twice, in reach and out of reach, so that
        // the strip cannot drift apart from CanStartTradeWith.
        Assert.True(View.On(() => View.Trade.CanStartTradeWith(partner)));

        // Sixty units away is out of reach for a trade; the later warp to four units brings Bosun
        // back, which StartTrade needs.
        var far = captains.Session.OnServer(() => captains.ServerShip.Transform.Position + new System.Numerics.Vector3(60, 0, 0));
        captains.Session.OnServer(() => captains.ServerPartner!.movement!.Warp(far));
        Assert.True(Client.StepUntil(() => !View.Shown(strip.tradeButton!.SceneObject)), "the Trade button stayed for a captain out of reach");
        Assert.False(View.On(() => View.Trade.CanStartTradeWith(partner)));

        var near = captains.Session.OnServer(() => captains.ServerShip.Transform.Position + new System.Numerics.Vector3(4, 0, 0));
        captains.Session.OnServer(() => captains.ServerPartner!.movement!.Warp(near));
        captains.StartTrade();
        // Bosun is near again, so distance no longer hides the button: the running trade does.
        Assert.False(View.Shown(strip.tradeButton!.SceneObject), "the Trade button showed while trading");
        Assert.False(View.Shown(View.Request.panel), "a request showed during the trade");

        Client.Click(Window.cancelButton!);
        Assert.True(Client.StepUntil(() => !View.Shown(Window.panel)), "cancel did not end the trade");
        Assert.Equal("0", View.On(() => Window.myGoldInput!.Text));
        // The request is written straight onto the server once the window has closed, without a
        // click on Bosun's side, so the popup depends only on this value and on no trade being
        // open.
        captains.Session.OnServer(() => captains.ServerShip.GetComponent<PlayerTrading>()!.requestFrom = TwoCaptainSession.Partner);
        Assert.True(Client.StepUntil(() => View.Shown(View.Request.panel)), "the request did not show after the trade");
        Assert.Equal(TwoCaptainSession.Partner, View.Text(View.Request.nameText));
    }
}
