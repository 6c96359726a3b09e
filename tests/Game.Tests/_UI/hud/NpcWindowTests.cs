/*
 * Plays through the NPC windows with real clicks, typing and drags on a client connected to a
 * server over loopback. A test usually changes state on the server, waits until the client has
 * received it, acts in a window, and then checks both the window and the server's ship. Settings
 * changed only on the client, such as offers or an NPC's position, test what the windows do by
 * themselves. The steps within a test build on each other: gold, hold and selection left by one
 * are the start of the next.
 */
using System.Numerics;
using Zav.Engine.Content;
using Zav.Engine.Core;
using Zav.Engine.Input;
using Zav.Engine.Networking;
using Zav.Engine.UI;
using Zav.Game.Economy;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using Zav.Game.MovementSystems;
using Zav.Game.Players;
using Zav.Game.Tests.Client;
using Zav.Game.Tests.Economy;
using Zav.Game.Tests.Rendering;
using Zav.Game.UI;
using ServiceNpc = Zav.Game.Worlds.Npc;

namespace Zav.Game.Tests.Hud;

/// <summary>
/// The NPC windows in the client's window under Xvfb, against the game's server on loopback with
/// its store: the harbour's trader and harbour master met with a second click, their shop, quest
/// board and revival desk used. Kept as "npc-*.png".
/// </summary>
[Collection(ClientWindowCollection.Name)]
public sealed class NpcWindowTests : IDisposable
{
    const string Companion = "Sea Turtle";

    /// <summary>A revived companion comes back whole: the shipped mount's health at level 1.</summary>
    static int CompanionHealth => ObjectTemplates.Find(Companion)!.GetComponent<Health>()!.baseHealth.Get(1);

    readonly HudSession session = new(SeaViewWindowTests.OpenWindow);
    ClientScreenRig Client => session.Client;
    UIInventory Inventory => Client.Hud!.Inventory;

    public void Dispose() => session.Dispose();

    /// <summary>
    /// A copy taken at the moment of the call; its indexes are the hold's slot numbers. Read it
    /// again after a change.
    /// </summary>
    ItemSlot[] ServerHold => session.OnServer(() => session.ServerShip!.inventory!.slots.ToArray());

    /// <summary>
    /// Fills a slot on the server and waits for the client to see the amount. Callers use an empty
    /// slot, so the new amount shows that the item has arrived. The optional change alters the item
    /// before it is stored, for example to wear it out.
    /// </summary>
    void Put(int slot, string item, int amount, Func<Item, Item>? change = null)
    {
        session.OnServer(() =>
        {
            var thing = TradeRig.ItemOf(item);
            if (change != null) thing = change(thing);
            session.ServerShip!.inventory!.slots[slot] = new ItemSlot(thing, amount);
        });
        Assert.True(Client.StepUntil(() => session.OnClient(() => session.Ship.inventory!.slots[slot].amount) == amount));
    }

    /// <summary>
    /// Gives -1 when the hold is full, so callers make sure of a free slot first.
    /// </summary>
    int FirstEmpty() => Array.FindIndex(ServerHold, s => s.amount <= 0);

    /// <summary>
    /// Rows stand in slot order, so a hold index also finds its row.
    /// </summary>
    UIInventorySlot Row(int index) => session.OnClient(() => Inventory.content!.GetChild(index).SceneObject.GetComponent<UIInventorySlot>()!);

    /// <summary>
    /// An active panel under a hidden parent counts as not shown, and so does a missing one.
    /// </summary>
    bool Shown(SceneObject? panel) => session.OnClient(() => panel is { ActiveInHierarchy: true });

    // ---- NPCs ----

    (ServiceNpc server, ServiceNpc client) Meet(string name) => session.Meet(name);

    UINpcWindows Windows => Client.Hud!.NpcWindows;
    UINpcDialogue Dialogue => session.OnClient(() => UINpcDialogue.singleton!);
    UINpcTrading Shop => session.OnClient(() => UINpcTrading.singleton!);
    UINpcQuests Board => session.OnClient(() => UINpcQuests.singleton!);
    UINpcRevive Desk => session.OnClient(() => UINpcRevive.singleton!);

    /// <summary>
    /// The buttons stand in the order of the NPC's offers, so an offer's index also picks its
    /// button.
    /// </summary>
    List<Button> OfferButtons() => session.OnClient(() => Enumerable.Range(0, Dialogue.offerPanel!.ChildCount)
        .Select(i => Dialogue.offerPanel.GetChild(i).SceneObject.GetComponent<Button>()!).ToList());

    string Label(Button button) => session.OnClient(() => button.GetComponentInChildren<TextLabel>()!.Text);

    /// <summary>
    /// Setting writes the server's gold and then waits for the client to match, because the windows
    /// enable their buttons from the client's copy. Getting reads the server, where purchases are
    /// charged.
    /// </summary>
    long ServerGold
    {
        get => session.OnServer(() => session.ServerShip!.gold);
        set
        {
            session.OnServer(() => session.ServerShip!.gold = value);
            Assert.True(Client.StepUntil(() => session.OnClient(() => session.Ship.gold) == value));
        }
    }

    [DisplayFact]
    public void The_trader_greets_with_its_offers_sells_buys_and_repairs_and_every_window_closes_out_of_reach()
    {
        var (serverTrader, trader) = Meet("Trader");
        Assert.True(Shown(Dialogue.panel));
        Assert.Equal(LocalizationManager.TranslateVisibleText(session.OnClient(() => trader.welcome)), session.OnClient(() => Dialogue.welcomeText!.Text));
        // Offer names stay the same in any language, while display names are what the buttons
        // show, here in Turkish. The name finds the index and the index finds the button.
        var offered = session.OnClient(() => trader.OffersFor(session.Ship).Select(o => o.GetOfferName()).ToList());
        var labels = session.OnClient(() => trader.OffersFor(session.Ship).Select(o => o.GetDisplayName()).ToList());
        Assert.Equal(labels, OfferButtons().Select(Label).ToList());
        Assert.Equal(["Dirilt", "Al / Sat", "Işınlan: Kuzey Demir Yeri"], labels);
        Assert.Contains("Buy/Sell Items", offered);
        Client.Shot("npc-01-trader-dialogue.png");

        Client.Click(OfferButtons()[offered.IndexOf("Buy/Sell Items")]);
        Assert.True(Shown(Shop.panel) && Shown(Inventory.panel));
        Assert.False(Shown(Dialogue.panel));

        var wares = session.OnClient(() => trader.trading!.saleItems.Select(i => i.name).ToList());
        // A ware's place in the sale list is also its place among the shop's rows.
        var potionWare = wares.IndexOf("Health Potion");
        ServerGold = 1000;
        Client.Frame(2);
        Client.Click(session.OnClient(() => Shop.content!.GetChild(potionWare).SceneObject.GetComponent<UINpcTradingSlot>()!.button!));
        Assert.Equal(potionWare, Shop.buyIndex);
        // Text that is no number and zero both become 1, and 999 comes down to 99, the most
        // allowed here. The valid 5 comes last because the purchase below uses it.
        foreach (var (typed, shown) in new[] { ("abc", "1"), ("0", "1"), ("999", "99"), ("5", "5") })
        {
            Client.Type(Shop.buyAmountInput!, typed);
            Client.Frame();
            Assert.Equal(shown, session.OnClient(() => Shop.buyAmountInput!.Text));
        }
        // Five potions at 100 each cost 500, which leaves 500 of the 1000 gold.
        Assert.Equal("500", session.OnClient(() => Shop.buyCostsText!.Text));
        Assert.True(session.OnClient(() => Shop.buyButton!.Interactable));
        // Summed over the slots, as potions may lie in more than one stack.
        var potionsBefore = ServerHold.Where(s => s.amount > 0 && s.item.name == "Health Potion").Sum(s => s.amount);
        Client.Click(Shop.buyButton!);
        Assert.True(Client.StepUntil(() => ServerGold == 500));
        Assert.Equal(potionsBefore + 5, ServerHold.Where(s => s.amount > 0 && s.item.name == "Health Potion").Sum(s => s.amount));
        // A purchase clears the selection: index -1 means no ware, and the amount returns to 1.
        Assert.Equal((-1, "1"), session.OnClient(() => (Shop.buyIndex, Shop.buyAmountInput!.Text)));

        ServerGold = 0;
        Client.Click(session.OnClient(() => Shop.content!.GetChild(potionWare).SceneObject.GetComponent<UINpcTradingSlot>()!.button!));
        Client.Frame();
        Assert.False(session.OnClient(() => Shop.buyButton!.Interactable), "bought without the gold");

        var figurehead = wares.IndexOf("Iron Figurehead");
        // The empty slots are remembered so that exactly these can be cleared again afterwards.
        var empties = ServerHold.Select((slot, i) => (slot, i)).Where(x => x.slot.amount <= 0).Select(x => x.i).ToList();
        session.OnServer(() => { foreach (var i in empties) session.ServerShip!.inventory!.slots[i] = new ItemSlot(TradeRig.ItemOf("Powder"), 1); });
        // Gold is plentiful now, so only the lack of room can disable the button.
        ServerGold = 100_000;
        Client.Click(session.OnClient(() => Shop.content!.GetChild(figurehead).SceneObject.GetComponent<UINpcTradingSlot>()!.button!));
        // Waits for the client's hold to be full; checked earlier, the button could still be
        // enabled from the old state.
        Assert.True(Client.StepUntil(() => session.OnClient(() => session.Ship.inventory!.SlotsFree()) == 0));
        Assert.False(session.OnClient(() => Shop.buyButton!.Interactable), "bought without the room");
        session.OnServer(() => { foreach (var i in empties) session.ServerShip!.inventory!.slots[i] = default; });
        // The button coming back once the slots are cleared shows that room was the only obstacle.
        Assert.True(Client.StepUntil(() => session.OnClient(() => Shop.buyButton!.Interactable)));
        // Starting from nothing, the gold after the sale is exactly the sale's proceeds.
        ServerGold = 0;

        var powder = FirstEmpty();
        Put(powder, "Powder", 5);
        // A row can be dragged only while its tab is showing, so the first of the three tabs that
        // takes Powder is opened.
        session.OnClient(() => Inventory.SetTab(Enumerable.Range(0, 3).First(tab => UIInventory.IsItemInTab(TradeRig.ItemOf("Powder"), tab))));
        Client.Frame(2);
        Client.Drag(Row(powder), Client.CenterOf(Shop.sellSlot!));
        Client.Frame();
        Assert.Equal((powder, "5"), session.OnClient(() => (Shop.sellIndex, Shop.sellAmountInput!.Text)));
        // The stack holds 5, so a typed 7 is brought down to 5.
        Client.Type(Shop.sellAmountInput!, "7");
        Client.Frame();
        Assert.Equal("5", session.OnClient(() => Shop.sellAmountInput!.Text));
        Assert.Equal((5 * 250).ToString(), session.OnClient(() => Shop.sellCostsText!.Text));
        Client.Click(Shop.sellButton!);
        // Waits for both halves of the sale, the emptied slot and the 1250 gold.
        Assert.True(Client.StepUntil(() => ServerHold[powder].amount == 0 && ServerGold == 5 * 250));
        Assert.Equal((-1, "1"), session.OnClient(() => (Shop.sellIndex, Shop.sellAmountInput!.Text)));

        // The product passes 2^31: shown whole and charged whole.
        var worn = FirstEmpty();
        // With durability at 0 the whole 400 points have to be repaired; the check after the
        // repair confirms that number.
        Put(worn, "Iron Figurehead", 1, item => item with { durability = 0 });
        // The cost is set on both sides: the client computes the price it shows and the server the
        // one it charges.
        session.OnServer(() => serverTrader.trading!.repairCostPerDurabilityPoint = int.MaxValue);
        session.OnClient(() => trader.trading!.repairCostPerDurabilityPoint = int.MaxValue);
        var price = 400L * int.MaxValue;
        // 400 times 2147483647 is 858993458800. The 7 on top must be exactly what remains after
        // the charge.
        ServerGold = price + 7;
        Client.Frame(2);
        Assert.True(session.OnClient(() => Shop.repairButton!.Interactable));
        Client.Click(Shop.repairButton!);
        var confirmation = session.OnClient(() => UIConfirmation.singleton!);
        Assert.Equal($"Repair all Items for: {price} gold?", session.OnClient(() => confirmation.messageText!.Text));
        Client.Shot("npc-02-shop-repair-confirmation.png");
        Client.Click(confirmation.confirmButton!);
        Assert.True(Client.StepUntil(() => ServerGold == 7));
        Assert.Equal(400, ServerHold[worn].item.durability);

        session.OnClient(() => trader.trading!.offersRepair = false);
        Client.Frame();
        Assert.False(session.OnClient(() => Shop.repairButton!.SceneObject.ActiveSelf));
        Client.Shot("npc-03-shop.png");

        // The trader is moved on the client only, so the windows must notice the distance there
        // and close by themselves.
        session.OnClient(() => trader.Transform.Position += new Vector3(60, 0, 0));
        Client.Frame();
        Assert.False(Shown(Shop.panel) || Shown(Dialogue.panel) || Shown(Board.panel) || Shown(Desk.panel));
    }

    [DisplayFact]
    public void The_harbour_master_hands_out_and_takes_back_quests_and_the_revival_desk_revives_a_sunk_companion()
    {
        var (_, master) = Meet("Harbour Master");
        Client.Click(OfferButtons().Single(b => Label(b) == "Görevler"));
        Assert.True(Shown(Board.panel));
        Assert.False(Shown(Dialogue.panel));
        // The board must have one row for each quest the NPC shows this ship.
        var visible = session.OnClient(() => master.quests!.QuestsVisibleFor(session.Ship).Count);
        Assert.True(visible > 0);
        Assert.Equal(visible, session.OnClient(() => Board.content!.ChildCount));
        var first = session.OnClient(() => Board.content!.GetChild(0).SceneObject.GetComponent<UINpcQuestSlot>()!);
        Assert.Equal(LocalizationManager.TranslateVisibleText("Accept"), Label(first.actionButton!));
        Client.Shot("npc-04-quest-board.png");
        // The name is taken before accepting, as it is the key by which the server's journal is
        // asked later.
        var quest = session.OnClient(() => master.quests!.QuestsVisibleFor(session.Ship)[0].name);
        Client.Click(first.actionButton!);
        Assert.True(Client.StepUntil(() => session.OnServer(() => session.ServerShip!.quests!.HasActive(quest))));
        Assert.True(Client.StepUntil(() => Label(first.actionButton!) == LocalizationManager.TranslateVisibleText("Complete")));
        // The button now completes the quest, and may be pressed just when the client's own check
        // allows it.
        Assert.Equal(session.OnClient(() => session.Ship.quests!.CanComplete(quest)), session.OnClient(() => first.actionButton!.Interactable));
        Client.Shot("npc-05-quest-taken.png");

        // Its sharks sunk, but the hold has no room for the reward harpoons.
        var noRoom = LocalizationManager.TranslateVisibleText(UINpcQuests.NoSpaceText);
        session.OnServer(() =>
        {
            var journal = session.ServerShip!.quests!;
            var index = journal.GetIndexByName(quest);
            // The with expression makes a changed copy, so the entry has to be assigned back into
            // the list.
            journal.quests[index] = journal.quests[index] with { progress = 3 };
            var slots = session.ServerShip.inventory!.slots;
            for (var i = 0; i < slots.Count; i++)
                if (slots[i].amount <= 0 || slots[i].item.name == "harpoon_002") slots[i] = new ItemSlot(TradeRig.ItemOf("Powder"), 1);
        });
        // The missing room shows on the client as a note at the end of the quest's description,
        // with the button disabled.
        Assert.True(Client.StepUntil(() => session.OnClient(() => first.descriptionText!.Text).EndsWith(noRoom, StringComparison.Ordinal)));
        Assert.False(session.OnClient(() => first.actionButton!.Interactable));
        Client.Shot("npc-06-quest-without-room.png");
        // With room the server's periodic check would complete the quest on its own, before the
        // click on a busy machine (the button then stays disabled and the board open): it waits.
        session.OnServer(() =>
        {
            session.ServerShip!.quests!.nextAutomaticCompletionCheck = double.PositiveInfinity;
            session.ServerShip.inventory!.slots[0] = default;
        });
        Assert.True(Client.StepUntil(() => session.OnClient(() => first.actionButton!.Interactable)));
        Client.Click(first.actionButton!);
        Assert.True(Client.StepUntil(() => session.OnServer(() => session.ServerShip!.quests!.HasCompleted(quest))));
        // Completing the quest from the board also closes it.
        Assert.False(Shown(Board.panel));
        session.OnServer(() => session.ServerShip!.quests!.nextAutomaticCompletionCheck = 0);

        // The quests are taken away on the client and the board is opened directly, without the
        // dialogue: an empty board has no rows but still opens.
        session.OnClient(() => master.quests!.quests = []);
        session.OnClient(() => Windows.Open(Zav.Game.Worlds.NpcWindow.Quests, master));
        Client.Frame(2);
        Assert.Equal(0, session.OnClient(() => Board.content!.ChildCount));
        Assert.True(Shown(Board.panel));

        session.OnServer(() =>
        {
            var slots = session.ServerShip!.inventory!.slots;
            // Three of the filler stacks are removed to make room for the companion. ToList ends
            // the search before the first slot is changed, so the list is not altered while it is
            // being read.
            foreach (var i in Enumerable.Range(0, slots.Count).Where(i => slots[i].item.name == "Powder").Take(3).ToList()) slots[i] = default;
        });

        // The trader with revival as its only offer.
        var (_, trader) = Meet("Trader");
        Assert.False(Shown(Board.panel));
        // Replaced on the client only, where the dialogue builds its buttons.
        session.OnClient(() => trader.offers = [trader.revive!]);
        Client.Frame();
        Assert.Equal(["Dirilt"], OfferButtons().Select(Label));
        Client.Click(OfferButtons()[0]);
        Assert.True(Shown(Desk.panel) && Shown(Inventory.panel));

        // A companion that sank: its saved health is nothing.
        var turtle = FirstEmpty();
        Put(turtle, Companion, 1, item => item with { summonedHealth = 0 });
        var potion = Array.FindIndex(ServerHold, s => s.amount > 0 && s.item.name == "Health Potion");
        Client.Click(Inventory.materialsTabButton!);
        // A potion cannot be revived, so the desk refuses it: no item is selected and the cost
        // stays 0.
        Client.Drag(Row(potion), Client.CenterOf(Desk.itemSlot!));
        Assert.Equal((-1, "0"), session.OnClient(() => (Desk.itemIndex, Desk.costsText!.Text)));
        ServerGold = 10;
        Client.Drag(Row(turtle), Client.CenterOf(Desk.itemSlot!));
        Client.Frame();
        var price = session.OnClient(() => ((SummonableItem)TradeRig.ItemOf(Companion).data).revivePrice);
        Assert.Equal((turtle, price.ToString()), session.OnClient(() => (Desk.itemIndex, Desk.costsText!.Text)));
        var afloat = session.OnClient(() => (session.Ship.inventory!.slots[turtle].item.summonedHealth, session.Ship.gold));
        // The comparison binds tighter than the equality, so this reads as (price <= 10) ==
        // Interactable. It holds whether the shipped price is above or below 10 gold.
        Assert.True(price <= 10 == session.OnClient(() => Desk.reviveButton!.Interactable), $"price {price}, health and gold {afloat}");
        // The 3 gold above the price must be left over, which shows that exactly the price was
        // charged.
        ServerGold = price + 3;
        Client.Frame();
        Assert.True(session.OnClient(() => Desk.reviveButton!.Interactable));
        Client.Shot("npc-07-revival-desk.png");
        Client.Click(Desk.reviveButton!);
        Assert.True(Client.StepUntil(() => ServerHold[turtle].item.summonedHealth == CompanionHealth && ServerGold == 3));
        // The desk lets go of the item after the revival, so it has to be dragged in again for the
        // next check.
        Assert.Equal(-1, session.OnClient(() => Desk.itemIndex));
        // The same companion is now at full health, and the 3 gold left are not its only obstacle:
        // an item afloat has nothing to revive.
        Client.Drag(Row(turtle), Client.CenterOf(Desk.itemSlot!));
        Client.Frame();
        Assert.False(session.OnClient(() => Desk.reviveButton!.Interactable), "a companion afloat was offered a revival");

        var monster = session.OnServer(() => session.Server.World.Scene.FindObjectsOfType<Monster>().First());
        session.OnServer(() =>
        {
            monster.Transform.Position = session.ServerShip!.Transform.Position + new Vector3(-12, 0, 0);
            // The target is set on the server and reaches the client by synchronisation. Once the
            // client's ship has a monster as its target instead of the NPC, the NPC windows must
            // be closed.
            session.ServerShip.target = monster;
        });
        Assert.True(Client.StepUntil(() => session.OnClient(() => session.Ship.target is Monster)));
        Assert.False(Shown(Desk.panel) || Shown(Dialogue.panel) || Shown(Shop.panel) || Shown(Board.panel));
    }
}
