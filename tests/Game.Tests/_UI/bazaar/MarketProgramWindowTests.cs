/*
 * Plays market purchases and auction bids through a real client window against a separate server
 * process. StockedCaptain prepares each test: it registers a captain on one server run, edits his
 * stored row while no server is running, then signs him in on a second run. The tests click and
 * type in the client and wait with StepUntil for the server's result to come back as gold, items,
 * popups or row text. MarketView wraps the lookups and key presses of the market test. Expected
 * gold is worked out from a value read just before the action.
 */
using SQLite;
using Zav.Engine.Prefs;
using Zav.Game.Server;
using Zav.Game.Server.Auth;
using Zav.Game.Server.Client;
using Zav.Game.Database;
using Zav.Engine.Core;
using Zav.Engine.Input;
using Zav.Engine.UI;
using Zav.Game.Economy;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using Zav.Game.Players;
using Zav.Game.Tests.Client;
using Zav.Game.Tests.Hud;
using Zav.Game.Tests.Rendering;
using Zav.Game.UI;
using static Zav.Game.Tests.Client.SignInSteps;

namespace Zav.Game.Tests.Bazaar;

/// <summary>
/// The market and the auction under Xvfb against the `--server` program and its SQLite file, with
/// the shipped catalogue and auction offers: M opens the market, a purchase confirmed at the quote
/// the captain saw is made by the server, refusals (a quote that changed, a full hold, too little
/// gold) come back as the red popup, and a bid through the auction window takes the gold and names
/// the captain, also in a second captain's window. Kept as "bazaar-*.png".
/// </summary>
[Collection(ClientWindowCollection.Name)]
public sealed class MarketProgramWindowTests : IDisposable
{
    /// <summary>
    /// Used for the sign-up, as the key of the SQL update and in the expected server output, so
    /// these have to agree.
    /// </summary>
    const string Captain = "Tuccar";
    /// <summary>
    /// A fresh folder for each test, since xUnit creates a new instance per test. Dispose deletes
    /// it after the test's using locals have closed the client and the server.
    /// </summary>
    readonly string root = Path.Combine(Path.GetTempPath(), "zav-bazaar-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
    }

    /// <summary>
    /// A captain registered on a first run of the program, stopped (the final save), his stored gold
    /// and premium bonus written into the SQLite file, and the program started again on that file:
    /// the captain's client signs in and is at sea with them.
    /// </summary>
    static (ServerProcess server, ClientScreenRig client) StockedCaptain(string data, long gold, long vipEndsUnix,
        IReadOnlyDictionary<string, string>? environment = null)
    {
        using (var first = new ServerProcess(data, environment: environment))
        {
            // The newcomer's client is closed before the server is told to stop, and exit code 0
            // within 30 seconds is required before the database is touched.
            using (var newcomer = ReconnectAtSeaTests.ClientOf(first.Port)) SailOutAsNewcomer(newcomer, Captain, ReconnectAtSeaTests.Password);
            Assert.Equal(0, first.Stop(TimeSpan.FromSeconds(30)));
        }
        // Edited between the two runs, when no server has the captain in memory and could save its
        // own values over these.
        using (var stored = new SQLiteConnection(Path.Combine(data, "Database.sqlite")))
        {
            // One changed row proves that the first run really stored the captain; a missing save
            // would fail here and not later at sea.
            Assert.Equal(1, stored.Execute("UPDATE characters SET gold = ? WHERE name = ?", gold, Captain));
            // An end time of 0 means no premium bonus, as in the auction test.
            if (vipEndsUnix > 0) stored.Insert(new character_bonuses { character = Captain, bonusType = "VIP", endTimeUnix = vipEndsUnix });
        }
        var server = new ServerProcess(data, environment: environment);
        var client = ReconnectAtSeaTests.ClientOf(server.Port, SeaViewWindowTests.OpenWindow);
        SignIn(client, Captain, ReconnectAtSeaTests.Password, remember: false);
        // Both conditions are needed: the ship may exist while the loading screen still covers the
        // controls.
        Assert.True(client.StepUntil(() => LocalShip(client) != null && !client.Scene.Loading.IsVisible, 45), string.Join("\n", client.Lines));
        // The caller owns both and has to dispose them.
        return (server, client);
    }

    [DisplayFact]
    public void M_opens_the_market_a_confirmed_quote_buys_on_the_server_and_each_refusal_shows_red()
    {
        // 75 real seconds have to cover both server runs, the sign-in and the first purchase at
        // the discount, yet end soon enough for the test to wait for the expiry.
        var vipEnds = DateTimeOffset.UtcNow.ToUnixTimeSeconds() + 75;
        var (server, client) = StockedCaptain(Path.Combine(root, "data"), 1_000_000, vipEnds);
        // Using locals are disposed in reverse order, so the client closes before the server it is
        // connected to.
        using var stopped = server;
        using var closed = client;
        // The premium bonus runs on the device's clock against the server's Unix seconds.
        client.Clock.UtcNow = DateTime.UtcNow;
        // Replaces the input source with a simulated one, through which MarketView.Tap sends its
        // keys.
        var keys = client.OnWorld(() => (SimulatedInput)(InputState.Current.Source = new SimulatedInput()));
        var view = new MarketView(client, keys);

        InventoryButtonSteps.OpenInventory(client);
        Assert.True(client.OnWorld(() => client.Hud!.Inventory.panel!.ActiveSelf));
        // Puts the focus in the chat field, where M is a letter and must not open the market.
        client.Click(client.Hud!.Chat.messageInput!);
        view.Tap(KeyCode.M);
        Assert.False(view.Open, "the hotkey reached the market while typing");
        // Clearing the selection ends the typing, so the same key now works as the hotkey.
        client.OnWorld(() => { client.Ui.Events.SetSelected(null); return 0; });
        view.Tap(KeyCode.M);
        Assert.True(view.Open);
        Assert.False(client.OnWorld(() => client.Hud.Inventory.panel!.ActiveSelf), "the market left the inventory open");

        Assert.Equal(client.OnWorld(() => LocalizationManager.Get("ui_market_category_cannonballs")), view.TabText(0));
        Assert.Equal("Supplies", view.TabText(2));
        // Counts the offers of the category that is open when the market first appears.
        Assert.Equal(7, view.Rows);
        Assert.Equal("x10", client.OnWorld(() => view.Slot(0).amountText!.Text));
        client.Shot("bazaar-01-market.png");

        // The shipped VIP ticket takes 10 % off: the 100-gold potion pack reads 90 in green over 100 struck out.
        var potions = view.Select("Potions");
        var row = view.Slot(potions);
        Assert.Equal("90", client.OnWorld(() => row.priceText!.Text));
        Assert.Equal(UIMarketSlot.DiscountColor, client.OnWorld(() => row.priceText!.Color));
        Assert.Equal("100", client.OnWorld(() => row.originalPriceText!.Text));
        Assert.True(client.OnWorld(() => row.originalPriceText!.SceneObject.ActiveInHierarchy && row.originalPriceStrike!.SceneObject.ActiveInHierarchy));

        client.Shot("bazaar-02-discount.png");
        // The baseline for the gold checks below: after one purchase at 90 the balance has to stay
        // at gold - 90 through all three refusals.
        var gold = client.OnWorld(() => Player.localPlayer!.gold);
        var held = view.Held("Health Potion");
        client.Click(row.buyButton!);
        var dialog = client.Scene.Confirmation;
        Assert.True(client.OnWorld(() => dialog.IsVisible));
        var name = client.OnWorld(() => CannonLocalization.MessageName(ScriptableItem.All.Values.First(i => i.name == "Health Potion")));
        // The dialog keeps the untranslated key and its arguments: a pack of 5, the item's name
        // and the discounted price of 90, not the list price of 100.
        Assert.Equal($"LOC:ui_market_purchase_confirm|5|{name}|90|LOC:ui_market_currency_gold|1", client.OnWorld(() => dialog.localizedMessage));
        client.Shot("bazaar-03-confirmation.png");
        client.Click(dialog.confirmButton!);
        // Gold and potions are awaited separately, as the two changes need not reach the client in
        // the same frame.
        Assert.True(client.StepUntil(() => client.OnWorld(() => Player.localPlayer!.gold) == gold - 90), "the purchase did not take the quoted gold");
        Assert.True(client.StepUntil(() => view.Held("Health Potion") == held + 5), "the bought potions did not reach the hold");
        Assert.True(server.WaitForOutput($"[Market] {Captain} bought 5x Health Potion for 90 Gold.", TimeSpan.FromSeconds(10)), server.Output);

        // The discount runs out while the captain reads the confirmation: the server will not sell at the quote he saw.
        client.Click(row.buyButton!);
        // The bonus ends by the real Unix clock, so this waits in real time. The dialog stays open
        // meanwhile and still holds the quote of 90.
        Assert.True(client.StepInRealTimeUntil(() => DateTimeOffset.UtcNow.ToUnixTimeSeconds() > vipEnds, 90), "the bonus never ran out");
        client.Click(dialog.confirmButton!);
        var popup = client.Scene.Popup;
        Assert.True(client.StepUntil(() => client.OnWorld(() => popup.IsVisible && popup.localizedMessage == "LOC:ui_market_quote_changed")), "no quote-changed refusal came back");
        Assert.Equal(UIPopup.ErrorColor, client.OnWorld(() => popup.messageText!.Color));
        Assert.Equal(gold - 90, client.OnWorld(() => Player.localPlayer!.gold));
        client.Shot("bazaar-04-refusal.png");
        // The popup is hidden so that the next wait for a visible one cannot be met by this one.
        client.OnWorld(() => { popup.Hide(); return 0; });
        // Until the bonus's end reaches the client it still quotes the discount, and the server turns
        // every order down as a changed quote before it looks at the hold or the purse.
        Assert.True(client.StepInRealTimeUntil(() => client.OnWorld(UIMarket.DiscountMultiplier) == 1, 30), "the client kept the ended discount");

        // 10.000 potions do not fit in a hold of 60 stacks of 99; 100.000 packs cost more than his gold.
        foreach (var (packs, refusal) in new[] { ("2000", "LOC:ui_market_error_full"), ("100000", "LOC:ui_market_error_gold") })
        {
            // 2000 packs are 10,000 potions against room for 60 * 99 = 5,940, and cost 200,000 at
            // full price, which he can pay, so only the hold refuses. 100,000 packs would cost
            // 10,000,000; they would not fit either, so the gold refusal shows that the purse is
            // checked before the hold.
            view.TypePacks(potions, packs);
            client.Click(row.buyButton!);
            client.Click(dialog.confirmButton!);
            Assert.True(client.StepUntil(() => client.OnWorld(() => popup.IsVisible && popup.localizedMessage == refusal)), "no refusal " + refusal);
            client.OnWorld(() => { popup.Hide(); return 0; });
        }
        // Neither refused order may have taken gold or added potions.
        Assert.Equal(gold - 90, client.OnWorld(() => Player.localPlayer!.gold));
        Assert.Equal(held + 5, view.Held("Health Potion"));

        view.Tap(KeyCode.M);
        Assert.False(view.Open);
    }

    [DisplayFact]
    public void The_auction_button_shows_the_round_and_a_bid_takes_the_gold_and_names_the_captain_for_everyone()
    {
        // The shortened auction duration is passed to both server runs through the environment.
        var (server, client) = StockedCaptain(Path.Combine(root, "data"), 5000, 0, new Dictionary<string, string> { [AuctionManager.DurationVariable] = "3" });
        using var stopped = server;
        using var closed = client;
        var auction = client.OnWorld(() => client.Hud!.Canvas.SceneObject.GetComponent<UIAuction>()!);

        var bar = client.Hud!.Shortcuts;
        client.Click(bar.buttonItemTenderButton!);
        Assert.True(client.OnWorld(() => auction.panel!.ActiveSelf));
        // The rows come from the server's answer, so they appear some frames after the panel
        // opens.
        Assert.True(client.StepUntil(() => client.OnWorld(() => auction.spawnedItems.Count) > 0), "no listings arrived");
        var names = client.OnWorld(() => auction.spawnedItems.Select(r => r.GetComponent<UIAuctionItem>()!.currentAuction.itemName).ToArray());
        Assert.Equal(6, names.Length);
        // These row objects are kept and read again after the bid, so the test relies on an update
        // refilling the rows in place instead of replacing them.
        var rows = client.OnWorld(() => auction.spawnedItems.Select(r => r.GetComponent<UIAuctionItem>()!).ToArray());
        client.OnWorld(() =>
        {
            // The offers keep their order, with a cannon last; the loop below then checks each row
            // against its own catalogue item.
            Assert.IsType<CannonItem>(rows[^1].itemData);
            foreach (var row in rows)
            {
                Assert.Equal(UIAuctionItem.NameLine(row.itemData!.DisplayName, row.currentAuction.itemAmount), row.itemNameText!.Text);
                Assert.Equal(ItemIcons.Of(row.itemData), row.itemIcon!.Sprite);
                Assert.DoesNotContain("</b>", row.descriptionText!.Text);
                Assert.Equal(LocalizationManager.Get("ui_auction_no_bids"), row.currentBidderText!.Text);
            }
            return 0;
        });
        // Compares only up to "00:0", so any time under ten minutes passes whatever the second.
        // This works only while the time closes the localized text.
        Assert.StartsWith(client.OnWorld(() => LocalizationManager.Get("ui_auction_remaining", "00:0")), client.OnWorld(() => auction.remainingTimeText!.Text));
        client.Shot("bazaar-05-auction.png");

        // A second client on the same server port with its own in-memory preferences. Declared
        // last, it is disposed first.
        using var rival = new ClientScreenRig(Preferences.InMemory(), new Dictionary<string, string>
        {
            [GameWorlds.ServerPortVariable] = server.Port.ToString(),
            [LoginCredentialVault.BusAddressVariable] = "",
        }, hud: true);
        SailOutAsNewcomer(rival, "Rakip", ReconnectAtSeaTests.Password);
        var rivalAuction = rival.OnWorld(() => rival.Hud!.Canvas.SceneObject.GetComponent<UIAuction>()!);
        rival.OnWorld(() => { rivalAuction.Show(); return 0; });
        // The rival's listings have to be there before the bid, so that the later check sees an
        // open window change.
        Assert.True(rival.StepUntil(() => rival.OnWorld(() => rivalAuction.spawnedItems.Count) == rows.Length), "the rival saw no listings");

        var gold = client.OnWorld(() => Player.localPlayer!.gold);
        var first = rows[0];
        // The row has no bids yet and he holds 5000, so 1000 is accepted and enables the button.
        client.Type(first.bidInput!, "1000");
        Assert.True(client.OnWorld(() => first.bidButton!.Interactable));
        client.Click(first.bidButton!);
        Assert.True(client.StepUntil(() => client.OnWorld(() => Player.localPlayer!.gold) == gold - 1000), "the bid did not take the gold");
        // The expected notice is built in the client's current language, with the amount grouped
        // by a dot: 1000 reads "1.000".
        var leading = client.OnWorld(() => LocalizationManager.ParseAndTranslate($"LOC:ui_auction_bid_leading|{CannonLocalization.MessageName(first.currentAuction.itemName!)}|1.000"));
        Assert.True(client.StepUntil(() => client.OnWorld(() => client.Hud.Notices.infoText!.Text).Contains(leading, StringComparison.Ordinal)), "no leading notice");
        Assert.True(client.StepUntil(() => client.OnWorld(() => first.currentBidderText!.Text) == Captain), "the row did not name the captain");
        Assert.Equal(UIAuctionItem.NameColor, client.OnWorld(() => first.currentBidderText!.Color));
        Assert.Equal(Zav.Engine.Text.FontStyle.Bold, client.OnWorld(() => first.currentBidderText!.FontStyle));
        // The field is emptied once the bid has been sent.
        Assert.Equal("", client.OnWorld(() => first.bidInput!.Text));
        client.Shot("bazaar-06-bid-leading.png");

        var rivalFirst = rival.OnWorld(() => rivalAuction.spawnedItems[0].GetComponent<UIAuctionItem>()!);
        // The rival never bids or refreshes by hand here; its window has to take the new bidder
        // from the server while its own frames are stepped.
        Assert.True(rival.StepUntil(() => rival.OnWorld(() => rivalFirst.currentBidderText!.Text) == Captain), "the rival's window did not show the new bidder");
    }

    /// <summary>The client's market window, its rows and its captain's hold.</summary>
    sealed class MarketView(ClientScreenRig client, SimulatedInput keys)
    {
        /// <summary>
        /// Looked up anew on each use, so the view holds no window reference of its own.
        /// </summary>
        public UIMarket Window => client.OnWorld(() => client.Hud!.Canvas.SceneObject.GetComponent<UIMarket>()!);

        public bool Open => client.OnWorld(() => Window.panel!.ActiveSelf);

        public int Rows => client.OnWorld(() => Window.itemContent!.ChildCount);

        public UIMarketSlot Slot(int index) => client.OnWorld(() => Window.itemContent!.GetChild(index).SceneObject.GetComponent<UIMarketSlot>()!);

        /// <summary>
        /// Inactive children are searched too, so a label that is switched off is still found.
        /// </summary>
        public string TabText(int index) => client.OnWorld(() => Window.categoryContent!.GetChild(index).SceneObject.GetComponentInChildren<TextLabel>(includeInactive: true)!.Text);

        /// <summary>Clicks the category's tab; the index of its first offer (0).</summary>
        public int Select(string category)
        {
            // Relies on the tabs standing in the same order as the configured categories; the
            // assertion on currentCategoryIndex confirms that the click opened the right one.
            var index = client.OnWorld(() => Array.FindIndex(Window.marketConfig!.categories, c => c.categoryName == category));
            client.Click(client.OnWorld(() => Window.categoryContent!.GetChild(index).SceneObject.GetComponent<Button>()!));
            Assert.Equal(index, client.OnWorld(() => Window.currentCategoryIndex));
            // The result is fixed, so callers depend on the item they want being the first offer
            // of its category.
            return 0;
        }

        /// <summary>
        /// Adds up all stacks of the item. The amount is tested first, so the item of an empty slot
        /// is not read.
        /// </summary>
        public int Held(string item) => client.OnWorld(() => Player.localPlayer!.inventory!.slots.Where(s => s.amount > 0 && s.item.name == item).Sum(s => s.amount));

        public void TypePacks(int row, string packs) => client.Type(Slot(row).amountInput!, packs);

        public void Tap(KeyCode key)
        {
            // Press and release each get a frame of their own, so two taps in a row count as two
            // separate key presses.
            keys.Press(key);
            client.Frame();
            keys.Release(key);
            client.Frame();
        }
    }
}
