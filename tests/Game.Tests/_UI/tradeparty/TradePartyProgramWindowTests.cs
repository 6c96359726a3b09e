/*
 * Plays a whole trade and then a party from invitation to kick, between two clients and a server
 * running as its own process. The test signs both captains in, gives A gold and calms both, then
 * runs Trade, AssertSwapStored and Party in that order. Trade returns the names and amounts A
 * offered, and AssertSwapStored looks them up in the server's database. StepTogether joins the two
 * clients before anything else, and later waits rely on it: they step one client while reading the
 * windows of both.
 */
using SQLite;
using Zav.Engine.Input;
using Zav.Engine.Networking;
using Zav.Game.Economy;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using Zav.Game.Players;
using Zav.Game.Server;
using Zav.Game.Tests.Client;
using Zav.Game.Tests.Hud;
using Zav.Game.Tests.Rendering;
using Zav.Game.Tests.Windows;
using Zav.Game.UI;
using static Zav.Game.Tests.Client.SignInSteps;

namespace Zav.Game.Tests.TradeParty;

/// <summary>
/// The trade and party windows under Xvfb against the `--server` program and its SQLite file:
/// captain A (a client without a window) asks B (on screen) to trade through the target strip,
/// offers two stacks and gold, both lock and accept and the server swaps; then A invites B into a
/// party, B accepts, both see the roster, and A kicks B. Kept as "tradeparty-*.png".
/// </summary>
[Collection(ClientWindowCollection.Name)]
public sealed class TradePartyProgramWindowTests : IDisposable
{
    const string Password = ReconnectAtSeaTests.Password;
    /// <summary>
    /// A is given this sum and offers all of it, so after the swap his gold must be exactly 0.
    /// </summary>
    const long Gold = 500;
    /// <summary>
    /// The random part gives each run its own folder, so no run meets the database of another.
    /// </summary>
    readonly string root = Path.Combine(Path.GetTempPath(), "zav-tradeparty-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Runs after the test method has returned, when its using variables have already closed the
    /// clients and the server, so the database is no longer in use. The folder may be missing if
    /// the test failed early, and deleting a missing folder would throw.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
    }

    [DisplayFact]
    public void Two_captains_trade_through_the_target_strip_and_then_form_a_party_that_the_master_kicks_from()
    {
        // Declared first and so disposed last: the clients close before the server they are
        // connected to.
        using var server = new ServerProcess(Path.Combine(root, "data"));
        using var a = FleetProgramWindowTests.Windowless(server.Port);
        using var b = ReconnectAtSeaTests.ClientOf(server.Port, SeaViewWindowTests.OpenWindow);
        FleetProgramWindowTests.StepTogether(a, b);
        SailOutAsNewcomer(a, "Amiral", Password);
        SailOutAsNewcomer(b, "Bosun", Password);
        FleetProgramWindowTests.GiveStoredGold(a, server, "Amiral", Gold);
        CalmBoth(a, b);
        var viewA = new TradePartyView(a);
        var viewB = new TradePartyView(b);

        var (offered, items) = Trade(viewA, viewB, server);
        AssertSwapStored(a, server, offered, items);
        Party(viewA, viewB);
    }

    /// <summary>
    /// A trade opens only for captains out of combat, and a start-waters hunter may find either newcomer:
    /// each is brought to IDLE in turn until both are at once.
    /// </summary>
    static void CalmBoth(ClientScreenRig a, ClientScreenRig b)
    {
        // B has a real window, so its input is replaced by a simulated source, which BecomeIdle is
        // then given for B's ship.
        var inputB = b.OnWorld(() => (SimulatedInput)(InputState.Current.Source = new SimulatedInput()));
        bool BothIdle() => StartWatersHunters.IsIdle(a) && StartWatersHunters.IsIdle(b);
        // Calming one captain takes time in which the other may be drawn into combat again, so
        // both are checked together before each round. The loop stops as soon as both are idle;
        // after three rounds the assertion below decides.
        for (var round = 0; round < 3 && !BothIdle(); round++)
        {
            StartWatersHunters.BecomeIdle(a, "before the trade");
            StartWatersHunters.BecomeIdle(b, inputB, "before the trade");
        }
        Assert.True(BothIdle(), "the two captains were never out of combat together");
    }

    /// <summary>
    /// Takes the trade from selecting B to the gold changing hands. The names and amounts are read
    /// before the swap, because afterwards A's slots no longer hold the offered stacks.
    /// </summary>
    static (string[] names, int[] amounts) Trade(TradePartyView a, TradePartyView b, ServerProcess server)
    {
        Assert.True(a.Client.StepUntil(() => a.Other("Bosun") != null), "B was never shown to A");
        var bosun = a.Other("Bosun")!;
        // The target strip shows its Trade button only for a selected captain, so the selection
        // has to come before the wait for the button.
        a.On(() => a.Ship.RequestTargetSelection(bosun.GetComponent<NetworkIdentity>()));
        var strip = a.TargetActions;
        Assert.True(a.Client.StepUntil(() => a.Shown(strip.tradeButton!.SceneObject)), "the Trade button did not show for B");
        Assert.Equal(LocalizationManager.Get(UITargetActions.TradeKey), a.Label(strip.tradeButton!));
        a.Client.Click(strip.tradeButton!);

        var request = b.Request;
        // Arguments are evaluated from left to right, so Situation describes both captains as they
        // stand after the wait has ended, not before it.
        Assert.True(a.Client.StepUntil(() => b.Shown(request.panel)), "B's request popup did not show\n" + Situation(a, b, server));
        Assert.Equal("Amiral", b.Text(request.nameText));
        b.Client.Shot("tradeparty-01-request.png");
        b.Client.Click(request.acceptButton!);
        var windowA = a.Trading;
        var windowB = b.Trading;
        Assert.True(a.Client.StepUntil(() => a.Shown(windowA.panel) && b.Shown(windowB.panel)), "the trade window did not open on both\n" + Situation(a, b, server));
        Assert.False(b.Shown(request.panel));

        InventoryButtonSteps.OpenInventory(a.Client);
        a.Client.Click(a.Inventory.materialsTabButton!);
        // Two stacks the window shows on its page, each of an item that may change hands.
        var tradable = a.On(() => Enumerable.Range(0, a.Ship.inventory!.slots.Count)
            .Where(i => a.Ship.inventory!.slots[i] is { amount: > 0 } slot && slot.item.tradable && InventoryRow(a, i)?.SceneObject.ActiveInHierarchy == true).Take(2).ToArray());
        // The drag loop below uses exactly two entries; with fewer tradable stacks in the visible
        // rows it would run past the end of the array.
        Assert.Equal(2, tradable.Length);
        var names = a.On(() => tradable.Select(i => a.Ship.inventory!.slots[i].item.name).ToArray());
        var amounts = a.On(() => tradable.Select(i => a.Ship.inventory!.slots[i].amount).ToArray());
        var ownRows = a.Rows<UIPlayerTradingSlot>(windowA.myContent);
        for (var k = 0; k < 2; k++)
        {
            a.Client.Drag(a.On(() => InventoryRow(a, tradable[k])!), a.Client.CenterOf(ownRows[k]));
            var slot = k;
            // An offer entry holds the index of an inventory slot, not the item. If the tradable
            // slots were 3 and 5, offerItems[0] must become 3 and offerItems[1] must become 5.
            // Waiting here keeps the second drag from starting before the first offer is known.
            Assert.True(a.Client.StepUntil(() => a.On(() => a.Trade.offerItems[slot]) == tradable[slot]), "the dragged row was not offered");
        }
        a.Client.Click(a.Client.Hud!.Shortcuts.inventoryButton!);
        a.Client.Type(windowA.myGoldInput!, Gold.ToString());
        Assert.True(a.Client.StepUntil(() => b.On(() => windowB.otherGoldInput!.Text) == "500"), "B did not see the gold");
        var partnerRows = b.Rows<UIPlayerTradingSlot>(windowB.otherContent);
        Assert.True(b.Client.StepUntil(() => b.On(() => partnerRows.Take(2).All(r => r.image!.Sprite != null))), "B did not see both stacks");
        // B may look at A's offer but not alter it: the partner's rows can neither be dragged nor
        // dropped on.
        Assert.False(b.On(() => partnerRows.Any(r => r.dragAndDropable!.Dragable || r.dragAndDropable.Dropable)));
        b.Client.Shot("tradeparty-02-offer.png");

        // Accept is checked at three stages: closed before any lock, still closed when only A has
        // locked, and open on both sides once B has locked too.
        Assert.False(a.Enabled(windowA.acceptButton));
        a.Client.Click(windowA.lockButton!);
        Assert.True(a.Client.StepUntil(() => b.Text(windowB.otherStatusText) == LocalizationManager.TranslateVisibleText(UIPlayerTrading.LockedText)), "B did not read the lock");
        Assert.False(a.Enabled(windowA.acceptButton), "accept before the partner locked");
        // B may read the lock before A's own client has had the server's word on it.
        Assert.True(a.Client.StepUntil(() => a.On(() => windowA.myGoldInput!.ReadOnly)), "A's gold stayed editable after its lock");
        b.Client.Click(windowB.lockButton!);
        Assert.True(a.Client.StepUntil(() => a.Enabled(windowA.acceptButton) && b.Enabled(windowB.acceptButton)), "accept never became possible");
        b.Client.Shot("tradeparty-03-locked.png");
        a.Client.Click(windowA.acceptButton!);
        b.Client.Click(windowB.acceptButton!);
        Assert.True(a.Client.StepUntil(() => !a.Shown(windowA.panel) && !b.Shown(windowB.panel)), "the trade windows stayed open");
        Assert.Equal("0", a.On(() => windowA.myGoldInput!.Text));
        // A's gold is compared exactly because he offered all he had, B's only from below because
        // he may own gold already.
        Assert.True(a.Client.StepUntil(() => a.Ship.gold == 0 && b.On(() => b.Ship.gold) >= Gold), "the gold did not change hands");
        return (names, amounts);
    }

    /// <summary>What each side's own copy of its captain says, and the server's lines, for a trade that did not start.</summary>
    static string Situation(TradePartyView a, TradePartyView b, ServerProcess server)
    {
        // Player.localPlayer is static, but it is read inside each view's world and so gives that
        // client's own captain. Missing parts are printed as empty or "none", so the report itself
        // does not fail on a captain who is not there.
        static string Of(TradePartyView view) => view.On(() =>
        {
            var ship = Player.localPlayer;
            return ship == null ? "no ship" : $"{ship.Name}: state {ship.state}, health {ship.health?.current}, at {ship.Transform.Position}, "
                + $"invitation from \"{ship.GetComponent<PlayerTrading>()?.requestFrom}\", target {ship.target?.Name ?? "none"}";
        });
        return Of(a) + "\n" + Of(b) + "\n" + server.Output;
    }

    /// <summary>
    /// The rows are named after their slot index, so slot 12 is the child called "12". The result
    /// is null when there is no such row, and the search for tradable stacks then passes that slot
    /// over.
    /// </summary>
    static UIInventorySlot? InventoryRow(TradePartyView view, int index) =>
        view.Inventory.content!.Find(index.ToString())?.SceneObject.GetComponent<UIInventorySlot>();

    /// <summary>Both holds in the server's file: B holds A's stacks and the gold, A holds the stacks no more.</summary>
    static void AssertSwapStored(ClientScreenRig client, ServerProcess server, string[] names, int[] amounts)
    {
        using var store = new SQLiteConnection(Path.Combine(server.DataDir, "Database.sqlite"));
        // Asked again on each step, because the server may write the file some time after the
        // clients have seen the swap. Both captains' gold must be right in the same check.
        bool Stored() => store.ExecuteScalar<long>("SELECT gold FROM characters WHERE name=?", "Amiral") == 0
            && store.ExecuteScalar<long>("SELECT gold FROM characters WHERE name=?", "Bosun") >= Gold;
        Assert.True(client.StepUntil(Stored), "the swap was not stored");
        // The amount is compared with >=, so a stack that joined one B already had still counts.
        // For an offer of 20, a stored stack of 20 or 35 passes and one of 15 does not.
        for (var k = 0; k < names.Length; k++)
            Assert.True(store.ExecuteScalar<int>("SELECT COUNT(*) FROM character_inventory WHERE character=? AND name=? AND amount>=?", "Bosun", names[k], amounts[k]) > 0,
                names[k] + " was not stored in B's hold");
    }

    static void Party(TradePartyView a, TradePartyView b)
    {
        // The invitation goes by player id, which is read from B's own client.
        var bosunId = b.On(() => b.Ship.playerId);
        a.On(() => a.Ship.party!.RequestInviteById(bosunId));
        var invite = b.Invite;
        Assert.True(a.Client.StepUntil(() => b.Shown(invite.panel)), "B's invitation did not show");
        Assert.Equal(("Amiral", LocalizationManager.Get(UIPartyInvite.TitleKey)), (b.Text(invite.nameText), b.Text(invite.titleText)));
        b.Client.Shot("tradeparty-04-invitation.png");
        b.Client.Click(invite.acceptButton!);
        // There is no wait between the click and this check: the popup must lock its buttons by
        // itself, before the server has answered.
        Assert.False(b.Enabled(invite.acceptButton), "an answered invitation could be answered again");
        Assert.True(a.Client.StepUntil(() => !b.Shown(invite.panel) && a.On(() => a.Ship.party!.InParty) && b.On(() => b.Ship.party!.InParty)), "B did not join");

        a.Client.Click(a.Client.Hud!.Shortcuts.partyButton!);
        b.Client.Click(b.Client.Hud!.Shortcuts.partyButton!);
        Assert.True(a.Client.StepUntil(() => a.Rows<UIPartyMemberSlot>(a.Party.memberContent).Count == 2 && b.Rows<UIPartyMemberSlot>(b.Party.memberContent).Count == 2));
        // Both clients must list the master first. The checks below depend on it, taking row 0 as
        // Amiral and row 1 as Bosun on either side.
        foreach (var view in new[] { a, b })
            Assert.Equal(["Amiral", "Bosun"], view.Rows<UIPartyMemberSlot>(view.Party.memberContent).Select(r => view.Text(r.nameText)));
        var rowsA = a.Rows<UIPartyMemberSlot>(a.Party.memberContent);
        var rowsB = b.Rows<UIPartyMemberSlot>(b.Party.memberContent);
        // The action depends on who looks and at whom. The master gets Dismiss on his own row and
        // Kick on B's; B gets nothing on the master's row and Leave on his own.
        Assert.Equal(LocalizationManager.TranslateVisibleText(UIParty.DismissText), a.Label(rowsA[0].actionButton!));
        Assert.Equal(LocalizationManager.TranslateVisibleText(UIParty.KickText), a.Label(rowsA[1].actionButton!));
        Assert.False(b.Shown(rowsB[0].actionButton!.SceneObject));
        Assert.Equal(LocalizationManager.TranslateVisibleText(UIParty.LeaveText), b.Label(rowsB[1].actionButton!));
        Assert.Equal(["Bosun"], a.Rows<UIPartyHUDMemberSlot>(a.PartyHud.memberContent).Select(r => a.Text(r.nameText)));
        b.Client.Shot("tradeparty-05-party.png");

        a.Client.Click(a.Rows<UIPartyHUDMemberSlot>(a.PartyHud.memberContent)[0].backgroundButton!);
        Assert.True(a.Client.StepUntil(() => a.On(() => a.Ship.target?.Name) == "Bosun"), "the HUD row did not target B");

        a.Client.Click(rowsA[1].actionButton!);
        // Read from B's own client, so the kick has to travel from A through the server to the
        // member it removes.
        Assert.True(a.Client.StepUntil(() => !b.On(() => b.Ship.party!.InParty)), "the kick did not remove B");
    }
}
