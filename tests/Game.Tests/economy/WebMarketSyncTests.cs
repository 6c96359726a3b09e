/*
 * Steps a server against a fake website and compares what each order changes in the captain, the
 * database, the server's log and the requests the site received. A test puts orders on the site,
 * steps the rig until the site has nothing pending or a log line appears, and then checks. Server
 * state is read through rig.OnServer, while rig.Db and the site are read directly. An order leaves
 * PendingIds when its complete_order succeeds, so that list shows whether a delivery was also
 * confirmed. The second class starts servers with a short key or a plain http address and expects
 * no request.
 */
using System.Globalization;
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Http;
using Zav.Game.Database;
using Zav.Game.Economy;
using Zav.Game.Model;
using Zav.Game.Players;
using Zav.Game.Server.Auth;

namespace Zav.Game.Tests.Economy;

/// <summary>
/// Web-shop orders of a fake website on loopback delivered by a real server with its real
/// "Database.sqlite": to a captain at sea, into the store while the account is offline, once
/// however often the website lists an order, and never in part.
/// </summary>
public sealed class WebMarketSyncTests : IDisposable
{
    /// <summary>
    /// The server prints this after reading the site's answer for order 1, which is later than the
    /// moment the site drops the order from its pending list.
    /// </summary>
    const string FirstConfirmed = "[WebMarketSync] Sipariş #1 web sitesinde onaylandı ve doğrulama kayıtlarına işlendi.";

    /// <summary>
    /// Thirty-two characters is a length the sync accepts; the switch tests below show that 31 keep
    /// it off.
    /// </summary>
    public static readonly string Key = new('k', 32);
    const string Vip = "VIP 30 Days";
    /// <summary>
    /// In seconds, because bonus end times are stored as Unix seconds.
    /// </summary>
    const long Day = 86400;

    readonly FakeGameWebsite site = new();
    readonly RewardRig rig;
    /// <summary>
    /// The rig's clock right after the server came up, from which the poll times are measured.
    /// </summary>
    readonly double start;

    public WebMarketSyncTests()
    {
        // The site's address goes into the server's environment, so the site has to exist first;
        // its field initialiser runs before this constructor body.
        rig = new RewardRig(new Dictionary<string, string> { [GameSyncConfig.KeyVariable] = Key, [GameSyncConfig.UrlVariable] = site.Url });
        start = rig.Now;
        sync = rig.OnServer(() => World.Current.Scene.FindObjectOfType<WebMarketSync>()!);
    }

    readonly WebMarketSync sync;

    public void Dispose()
    {
        // The server goes before the website it polls, so it is not left asking a site that is
        // gone.
        rig.Dispose();
        site.Dispose();
    }

    IReadOnlyList<string> Lines => rig.Lines;
    /// <summary>
    /// Counts the polls that have reached the website. One the server has sent but the site has not
    /// yet received is missing here, which is why some tests also watch sync.isPolling.
    /// </summary>
    int Polls => site.Of("get_pending_orders").Count;
    /// <summary>The server's real-time clock, which time-outs run on.</summary>
    double RealNow => rig.OnServer(() => World.Current.Clock.RealtimeSinceStartup);
    /// <summary>
    /// Whole seconds with the fraction cut off, the same unit as the bonus end times it is compared
    /// with.
    /// </summary>
    long UtcNow => rig.OnServer(() => new DateTimeOffset(World.Current.Clock.UtcNow).ToUnixTimeSeconds());
    /// <summary>
    /// Sorted by order number, so the expected lists below do not depend on the order in which rows
    /// were inserted.
    /// </summary>
    List<web_market_history> History => rig.Db.Query<web_market_history>("SELECT * FROM web_market_history ORDER BY orderId");
    ScriptableItem Item(string name) => ScriptableItem.All[StableHash.Of(name)];

    /// <summary>Steps until the website has been asked for its orders <paramref name="count"/> times and the replies are handled.</summary>
    void WaitForPoll(int count)
    {
        // The count is a total since the site was created, not a number of further polls: a test
        // that wants one more passes Polls + 1.
        Assert.True(rig.StepUntil(() => Polls >= count, 20), "the website was not polled " + count + " times");
        // The listing is read in the frame its reply arrives, however long a busy machine takes to bring it.
        Assert.True(rig.StepUntil(() => rig.OnServer(() => WebAccess.For(World.Current).RunningCount) == 0, 20), "the listing's reply was never read");
    }

    int Count(Player captain, string item) => rig.OnServer(() => captain.inventory!.Count(new Item(Item(item))));

    [Fact]
    public void The_server_polls_five_seconds_after_its_start_and_every_ten_and_the_first_poll_uploads_the_items_for_sale()
    {
        Assert.Contains("[WebMarketSync] Market senkronizasyonu başlatıldı.", Lines);
        // When each poll is sent, by the server's clock (the website sees it a moment later).
        var times = new List<double>();
        // Each round waits for isPolling to rise, notes the time, and then waits for it to fall
        // again. Without the second wait the next round could see the same poll and record it
        // twice.
        for (var poll = 1; poll <= 3; poll++)
        {
            Assert.True(rig.StepUntil(() => rig.OnServer(() => sync.isPolling), 20), "poll " + poll + " did not come");
            times.Add(rig.Now - start);
            Assert.True(rig.StepUntil(() => !rig.OnServer(() => sync.isPolling) && Polls >= times.Count, 20), "poll " + poll + " was not answered");
        }
        // Five seconds after the start, with some room for the frame in which the poll is sent.
        Assert.InRange(times[0], 4.9, 5.5);
        // Every 10 s after the first; a poll whose time comes while the last is unanswered is skipped.
        foreach (var later in times.Skip(1))
        {
            // A poll sent 20.2 s after the first gives 2.02 periods, 0.02 away from a whole
            // number, and passes; the limit of 0.04 periods is 0.4 s. Comparing with the nearest
            // whole number also accepts a gap of 20 s, which a skipped poll leaves.
            var periods = (later - times[0]) / 10;
            Assert.InRange(periods - Math.Round(periods), -0.04, 0.04);
        }

        var poll1 = site.Of("get_pending_orders")[0];
        Assert.Equal("/api/game_sync.php", poll1.Path);
        Assert.Equal([("action", "get_pending_orders"), ("secret", Key)], poll1.Fields.Select(f => (f.Key, f.Value)));
        Assert.Equal(WebMarketSync.OrderUserAgent, poll1.UserAgent);

        // Three polls have been answered by now, so a single upload shows that the item list is
        // not sent again with each of them.
        var upload = Assert.Single(site.Of("sync_items"));
        Assert.Equal(["action", "secret", "items"], upload.Fields.Select(f => f.Key));
        Assert.Equal(Key, upload.Field("secret"));
        Assert.Null(upload.UserAgent);
        // The text is compared whole, which fixes the order of the items, the order of their
        // fields and the type labels. The id 101 of "VIP 30 Days" is the number that an order for
        // "vip:101" refers to.
        Assert.Equal("""[{"id":201,"name":"Starter Bundle","type":"Bundle (Kutu/Paket)"},{"id":301,"name":"Health Potion","type":"Item"},{"id":102,"name":"Gunnery 7 Days","type":"Bonus (VIP/Boost)"},{"id":101,"name":"VIP 30 Days","type":"Bonus (VIP/Boost)"}]""",
            upload.Field("items"));
        Assert.Contains("[WebMarketSync] Eşya listesi web'e başarıyla senkronize edildi. (4 eşya)", Lines);
        // The key travels in the request fields but may not show up in any log line.
        Assert.DoesNotContain(Lines, l => l.Contains(Key, StringComparison.Ordinal));
    }

    [Fact]
    public void Orders_for_a_captain_at_sea_are_delivered_recorded_with_the_log_lines_stored_and_confirmed_once()
    {
        var anne = rig.Captain("Anne", new Vector3(10, 0, 10));
        // Taken before an order can arrive, since the expected balances are these values plus the
        // ordered amounts.
        var (coins, gold, id) = rig.OnServer(() => (anne.itemMall!.coins, anne.gold, anne.playerId));
        string[] bundled = ["Health Potion", "harpoon_002", "cannonball_pumpkin", "Powder"];
        // The counts before delivery, so that whatever the captain already carries does not
        // disturb the comparison.
        var held = bundled.Select(i => Count(anne, i)).ToArray();
        site.Add(1, "Anne", 250, "pearl");
        site.Add(2, "Anne", 3, "vip:101");
        site.Add(3, "Anne", 2, "Starter Bundle");
        site.Add(4, "Anne", 40, "gold");
        // The lower bound for the moment of the grant; no frame has run since the orders were
        // added.
        var now = UtcNow;
        Assert.True(rig.StepUntil(() => site.PendingIds.Count == 0, 30), "the orders were not confirmed");
        // The site has the confirmation before the server has read its answer: wait for the server's line.
        Assert.True(rig.StepUntil(() => Lines.Contains(FirstConfirmed), 30), "the server did not record the confirmation");
        rig.RunSeconds(0.5);
        // Granted between the orders' arrival and now, by the server's clock (game time runs on while the site answers).
        var granted = UtcNow;

        Assert.Equal((coins + 250, gold + 40), rig.OnServer(() => (anne.itemMall!.coins, anne.gold)));
        // Order 2 asks for three units of 30 days. Taking those 90 days (7,776,000 s) off the end
        // time leaves the moment of the grant, which must lie between the two clock readings.
        Assert.InRange(rig.OnServer(() => anne.premiumBonuses!.GetBonusEndTime("VIP")) - 3 * 30 * Day, now, granted);
        // Order 3 is for two bundles, so one bundle holds half of these numbers: 10, 200, 50 and
        // 5.
        Assert.Equal([20, 400, 100, 10], bundled.Select((item, i) => Count(anne, item) - held[i]));
        var logs = rig.OnServer(() => anne.logs.Select(l => l.message).ToList());
        // Pearls and gold write one line each, while the bonus and the bundle write their own line
        // before the general one: 1 + 2 + 2 + 1 = 6.
        Assert.Equal(
            ["Web Market alımı hesabınıza Eklendi: 250 pearl", "Web Market: Premium VIP Üyelik hesaba tanımlandı!", "Web Market alımı hesabınıza Eklendi: 3 vip:101",
             "Web Market: Paket içerikleri çantaya eklendi!", "Web Market alımı hesabınıza Eklendi: 2 Starter Bundle", "Web Market alımı hesabınıza Eklendi: 40 gold"],
            logs.TakeLast(6));
        Assert.Contains("[WebMarketSync] Online Oyuncuya (Anne) Eklendi: 250 pearl", Lines);
        Assert.Contains(FirstConfirmed, Lines);

        // Stored at once: the balance, the bundle's items, the bonus and the log lines.
        var row = rig.Db.Find<characters>("Anne");
        Assert.Equal((coins + 250, gold + 40), (row.coins, row.gold));
        Assert.Equal(6, rig.Db.ExecuteScalar<int>("SELECT COUNT(*) FROM character_logs WHERE character='Anne' AND message LIKE 'Web Market%'"));
        Assert.Equal(1, rig.Db.ExecuteScalar<int>("SELECT COUNT(*) FROM character_bonuses WHERE character='Anne' AND bonusType='VIP'"));
        // The history keeps the item type as the website wrote it, so order 2 stands there as
        // "vip:101" and not under the item's name.
        Assert.Equal([(1, "Anne", id, "pearl", 250), (2, "Anne", id, "vip:101", 3), (3, "Anne", id, "Starter Bundle", 2), (4, "Anne", id, "gold", 40)],
            History.Select(h => (h.orderId, h.account!, h.playerId, h.itemType!, h.amount)));

        var confirm = site.Of("complete_order").Single(r => r.Field("order_id") == "1");
        Assert.Equal(["action", "secret", "order_id", "account", "player_id", "item_type", "amount", "delivery_date"], confirm.Fields.Select(f => f.Key));
        Assert.Equal(("Anne", id.ToString(CultureInfo.InvariantCulture), "pearl", "250"), (confirm.Field("account"), confirm.Field("player_id"), confirm.Field("item_type"), confirm.Field("amount")));
        Assert.True(DateTime.TryParseExact(confirm.Field("delivery_date"), "yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture, DateTimeStyles.None, out _));
        Assert.Equal(WebMarketSync.OrderUserAgent, confirm.UserAgent);
        // Four orders, four confirmations: none was sent twice.
        Assert.Equal(4, site.Of("complete_order").Count);
    }

    [Fact]
    public void A_failed_confirmation_is_logged_and_the_next_listing_confirms_without_delivering_again()
    {
        var anne = rig.Captain("Anne", new Vector3(10, 0, 10));
        var coins = rig.OnServer(() => anne.itemMall!.coins);
        // With status 500 the site still counts the confirmation but keeps the order pending, so
        // it appears in the next listing as well.
        site.CompleteStatus = 500;
        site.Add(1, "Anne", 250, "pearl");
        Assert.True(rig.StepUntil(() => Lines.Any(l => l.StartsWith("[WebMarketSync] Sipariş Onay Hatası #1: HTTP/1.1 500", StringComparison.Ordinal)), 30), "the failed confirmation was not logged");
        Assert.Equal([1], site.PendingIds);

        site.CompleteStatus = 200;
        Assert.True(rig.StepUntil(() => site.PendingIds.Count == 0, 30), "the order was not confirmed again");
        // Longer than the 10 s between polls, so at least one more listing is asked for after the
        // confirmation. Had the order still been open for the server, it would be delivered again
        // here.
        rig.RunSeconds(11);
        Assert.Equal(coins + 250, rig.OnServer(() => anne.itemMall!.coins));
        Assert.Equal(coins + 250, rig.Db.Find<characters>("Anne").coins);
        Assert.Single(Lines, l => l.StartsWith("[WebMarketSync] Online Oyuncuya (Anne)", StringComparison.Ordinal));
        Assert.Single(History);
        // The refused confirmation and its repeat; both carry the full amount of 250, although the
        // second followed no delivery.
        Assert.Equal(2, site.Of("complete_order").Count);
        Assert.All(site.Of("complete_order"), c => Assert.Equal("250", c.Field("amount")));
    }

    [Fact]
    public void Orders_that_cannot_be_delivered_whole_stay_pending_with_a_warning_and_nothing_changes()
    {
        var anne = rig.Captain("Anne", new Vector3(10, 0, 10));
        rig.OnServer(() =>
        {
            // Every slot gets a full stack of something not on order, which leaves neither an
            // empty slot nor a stack that could take more.
            var mojo = new Item(Item("Mojo"));
            for (var i = 0; i < anne.inventory!.slots.Count; i++) anne.inventory.slots[i] = new ItemSlot(mojo, mojo.maxStack);
        });
        // The hold is flattened into one "hash:amount" text, so comparing the tuples compares the
        // contents of the slots and not a list reference.
        var before = rig.OnServer(() => (anne.itemMall!.coins, string.Join(",", anne.inventory!.slots.Select(s => s.item.hash + ":" + s.amount)), anne.logs.Count));
        // Each order fails for a different reason: no room for an item, no room for a bundle's
        // contents, an unknown name, a negative amount, and a vip number that names no item.
        site.Add(1, "Anne", 5, "Health Potion");
        site.Add(2, "Anne", 1, "Starter Bundle");
        site.Add(3, "Anne", 1, "no such thing");
        site.Add(4, "Anne", -5, "pearl");
        site.Add(5, "Anne", 1, "vip:999");
        var polls = Polls;
        WaitForPoll(polls + 2);

        // Two listings give exactly two warnings: a waiting order is tried again at each poll and
        // reported each time.
        Assert.Equal(2, Lines.Count(l => l == "[WebMarketSync] Sipariş #1 (Anne, Health Potion x5) teslim edilemedi: çantada yer yok. Sipariş bekletiliyor."));
        Assert.Contains("[WebMarketSync] Sipariş #2 (Anne, Starter Bundle x1) teslim edilemedi: paket içerikleri çantaya sığmıyor. Sipariş bekletiliyor.", Lines);
        Assert.Contains("[WebMarketSync] Eşya bulunamadı! Web'den gelen sipariş kodu: no such thing", Lines);
        Assert.Contains("[WebMarketSync] Sipariş #4 (Anne, pearl x-5) teslim edilemedi: geçersiz miktar -5. Sipariş bekletiliyor.", Lines);
        Assert.Contains("[WebMarketSync] Eşya bulunamadı! Web'den gelen sipariş kodu: vip:999", Lines);
        Assert.Equal(before, rig.OnServer(() => (anne.itemMall!.coins, string.Join(",", anne.inventory!.slots.Select(s => s.item.hash + ":" + s.amount)), anne.logs.Count)));
        Assert.Empty(History);
        Assert.Empty(site.Of("complete_order"));
        Assert.Equal([1, 2, 3, 4, 5], site.PendingIds);
    }

    [Fact]
    public void An_offline_account_gets_pearls_and_bonuses_on_its_first_captain_and_items_wait_until_it_is_at_sea()
    {
        rig.Create("Kai");
        var kai = rig.Db.Find<characters>("Kai");
        var now = UtcNow;
        // Three more captains on the same account, one of them deleted, so that the delivery has
        // to choose. The checks below expect Kai to get everything and Lux and Max to stay at
        // zero.
        rig.Db.Execute("INSERT INTO characters (name, account, playerId, deleted, coins, gold) VALUES ('Jax', 'Kai', 900001, 1, 0, 0), ('Lux', 'Kai', 900002, 0, 0, 0), ('Max', 'Kai', 900003, 0, 0, 0)");
        // The two stored bonuses cover both ways to extend: VIP ended 100 s ago, while Gunnery
        // below still has 1000 s to run.
        rig.Db.Insert(new character_bonuses { character = "Kai", bonusType = "VIP", endTimeUnix = now - 100 });
        rig.Db.Insert(new character_bonuses { character = "Kai", bonusType = "Gunnery", endTimeUnix = now + 1000 });
        site.Add(1, "Kai", 250, "pearl");
        site.Add(2, "Kai", 3, Vip);
        site.Add(3, "Kai", 2, "Gunnery 7 Days");
        site.Add(4, "Kai", 1, "Starter Bundle");
        site.Add(5, "Kai", 1, "vip:101");
        // Pearls and the bonuses ordered by name go through offline; the bundle and "vip:101" must
        // remain, in that order.
        Assert.True(rig.StepUntil(() => site.PendingIds.SequenceEqual([4, 5]), 30), "the offline orders were not confirmed");
        var granted = UtcNow;

        Assert.Equal([(kai.coins + 250, kai.gold), (0, 0), (0, 0)], new[] { "Kai", "Lux", "Max" }.Select(n => rig.Db.Find<characters>(n)).Select(c => (c.coins, c.gold)));
        Assert.All(site.Of("complete_order"), c => Assert.Equal(kai.playerId.ToString(CultureInfo.InvariantCulture), c.Field("player_id")));
        long End(string type) => rig.Db.ExecuteScalar<long>("SELECT endTimeUnix FROM character_bonuses WHERE character='Kai' AND bonusType=?", type);
        var vipEnd = End("VIP");
        // The expired VIP counts from the grant, not from its old end 100 s before, hence a range
        // instead of an exact value.
        Assert.InRange(vipEnd - 3 * 30 * Day, now, granted);
        // Gunnery was still running, so two times 7 days (1,209,600 s) are added to its old end.
        // That does not depend on when the order was handled, so the value is exact.
        Assert.Equal(now + 1000 + 2 * 7 * Day, End("Gunnery"));
        // The renewal takes the place of the expired row; no second VIP row may appear beside it.
        Assert.Equal(1, rig.Db.ExecuteScalar<int>("SELECT COUNT(*) FROM character_bonuses WHERE character='Kai' AND bonusType='VIP'"));
        Assert.Equal(["Web Market alımı hesabınıza Eklendi: 250 pearl", "Web Market alımı hesabınıza Eklendi: 3 VIP 30 Days", "Web Market alımı hesabınıza Eklendi: 2 Gunnery 7 Days"],
            rig.Db.QueryScalars<string>("SELECT message FROM character_logs WHERE character='Kai' ORDER BY id"));
        Assert.Contains("[WebMarketSync] Offline Hesaba (Kai) Veritabanından Eklendi: 250 pearl", Lines);
        Assert.Contains("[WebMarketSync] Kai hesabı offline iken NORMAL EŞYA (Starter Bundle) teslimatı istendi. Sipariş bekletiliyor.", Lines);
        // Offline the number is read from the whole type, which names no item.
        Assert.Contains("[WebMarketSync] Kai hesabı offline iken NORMAL EŞYA (vip:101) teslimatı istendi. Sipariş bekletiliyor.", Lines);

        var ship = rig.Enter("Kai", new Vector3(12, 0, 10));
        Assert.Equal(kai.coins + 250, rig.OnServer(() => ship.itemMall!.coins));
        var potions = Count(ship, "Health Potion");
        var polls = Polls;
        Assert.True(rig.StepUntil(() => site.PendingIds.Count == 0, 30), "the waiting orders did not arrive at sea");
        // Both waiting orders arrive with the very next poll after the captain is at sea.
        Assert.Equal(polls + 1, Polls);
        Assert.Equal(potions + 10, Count(ship, "Health Potion"));
        // At sea "vip:101" is understood, and its 30 days go on top of the VIP time granted
        // offline, which is still running.
        Assert.Equal(vipEnd + 30 * Day, rig.OnServer(() => ship.premiumBonuses!.GetBonusEndTime("VIP")));
        Assert.Contains("[WebMarketSync] Online Oyuncuya (Kai) Eklendi: 1 Starter Bundle", Lines);
        Assert.Equal([1, 2, 3, 4, 5], History.Select(h => h.orderId));
    }

    [Fact]
    public void An_order_for_an_account_without_a_stored_captain_stays_pending()
    {
        site.Add(1, "Nobody", 250, "pearl");
        WaitForPoll(1);
        Assert.Contains("[WebMarketSync] Sipariş #1 (Nobody, pearl x250) teslim edilemedi: hesabın kayıtlı kaptanı yok. Sipariş bekletiliyor.", Lines);
        Assert.Empty(History);
        Assert.Empty(site.Of("complete_order"));
    }

    [Fact]
    public void A_broken_reply_is_logged_with_what_came_and_no_order_is_processed_until_a_readable_one()
    {
        var anne = rig.Captain("Anne", new Vector3(10, 0, 10));
        site.Add(1, "Anne", 250, "pearl");
        // The listing is cut off in the middle of an order, while the real order 1 stays pending
        // at the site behind it.
        site.OrdersBody = "{\"success\":true,\"orders\":[{\"id\":\"one\"";
        WaitForPoll(Polls + 1);
        // The reply comes back in real time, however few frames that takes on a busy machine.
        Assert.True(rig.StepUntil(() => Lines.Any(l => l.StartsWith("[WebMarketSync] JSON Parse Hatası: ", StringComparison.Ordinal)), 20), "the broken reply was not logged");
        var error = Assert.Single(Lines, l => l.StartsWith("[WebMarketSync] JSON Parse Hatası: ", StringComparison.Ordinal));
        Assert.Contains(" Gelen Veri: {\"success\":true,\"orders\":[{\"id\":\"one\"", error);
        Assert.Empty(History);

        // Null brings back the site's own listing, and order 1 is delivered from it.
        site.OrdersBody = null;
        Assert.True(rig.StepUntil(() => site.PendingIds.Count == 0, 30), "a readable listing was not delivered");
        Assert.Single(History);
    }

    [Fact]
    public void A_hung_website_times_out_after_fifteen_seconds_and_the_next_poll_runs()
    {
        // The server's clocks are stepped: its 15 s of real time pass in frames.
        Engine.Http.WebAccess.For(rig.Server).TimeoutsAlsoWaitForRealTime = false;
        site.Hang("get_pending_orders");
        Assert.True(rig.StepUntil(() => rig.OnServer(() => sync.isPolling), 20), "no poll came");
        var asked = RealNow;
        // The clocks stand still until the poll is at the website, however long a busy machine takes.
        Assert.True(SpinWait.SpinUntil(() => Polls == 1, TestPatience.Of(TimeSpan.FromSeconds(20))), "the poll did not arrive");
        Assert.True(rig.StepUntil(() => Lines.Any(l => l.StartsWith("[WebMarketSync] API Bağlantı Hatası: ", StringComparison.Ordinal)), 30), "the time-out was not logged");
        // The 15 s limit with a little room on both sides, measured from the frame in which the
        // poll was seen running.
        Assert.InRange(RealNow - asked, 14.95, 15.1);
        Assert.Contains("[WebMarketSync] API Bağlantı Hatası: " + Engine.Http.WebCall.TimeoutError, Lines);
        // Polls that came meanwhile were skipped: one at a time.
        Assert.Equal(1, Polls);

        site.StopHanging("get_pending_orders");
        // The next poll is sent on the stepped clock and reaches the website in real time.
        Assert.True(rig.StepUntil(() => !rig.OnServer(() => sync.isPolling), 20), "the timed-out poll was not let go");
        // The poll may be sent and answered between two checks, so isPolling alone could be
        // missed; a second request at the site counts as well.
        Assert.True(rig.StepUntil(() => rig.OnServer(() => sync.isPolling) || Polls == 2, 20), "the next poll was not sent");
        Assert.True(SpinWait.SpinUntil(() => Polls == 2, TestPatience.Of(TimeSpan.FromSeconds(20))), "the next poll did not run");
    }

    [Fact]
    public void A_delivery_the_store_cannot_commit_is_taken_back_whole_and_neither_recorded_nor_confirmed()
    {
        var anne = rig.Captain("Anne", new Vector3(10, 0, 10));
        var before = rig.OnServer(() => (anne.itemMall!.coins, anne.logs.Count, Count(anne, "Health Potion")));
        // Saving Anne inserts into characters, where this trigger aborts with its own message. The
        // delivery has then already begun in memory, so the captain herself must be put back too.
        rig.Db.Execute("CREATE TRIGGER refuse_anne BEFORE INSERT ON characters WHEN NEW.name = 'Anne' BEGIN SELECT RAISE(ABORT, 'disk refuses'); END");
        site.Add(1, "Anne", 250, "pearl");
        site.Add(2, "Anne", 3, "Starter Bundle");
        WaitForPoll(Polls + 1);

        Assert.Contains(Lines, l => l.StartsWith("[WebMarketSync] Sipariş İşleme Hatası (ID: 1): ", StringComparison.Ordinal) && l.Contains("disk refuses", StringComparison.Ordinal));
        // Order 2 is still tried after order 1 has failed: one error does not end the handling of
        // the listing.
        Assert.Contains(Lines, l => l.StartsWith("[WebMarketSync] Sipariş İşleme Hatası (ID: 2): ", StringComparison.Ordinal));
        Assert.Equal(before, rig.OnServer(() => (anne.itemMall!.coins, anne.logs.Count, Count(anne, "Health Potion"))));
        // The trigger refuses only the characters row, yet no history or log row of the failed
        // delivery may remain either.
        Assert.Empty(History);
        Assert.Equal(0, rig.Db.ExecuteScalar<int>("SELECT COUNT(*) FROM character_logs WHERE message LIKE 'Web Market%'"));
        Assert.Empty(site.Of("complete_order"));

        rig.Db.Execute("DROP TRIGGER refuse_anne");
        Assert.True(rig.StepUntil(() => site.PendingIds.Count == 0, 30), "the orders were not delivered once the store took them");
        // One delivery of 250 on top of the old balance: the failed attempts left nothing behind
        // that could be added twice.
        Assert.Equal(before.coins + 250, rig.Db.Find<characters>("Anne").coins);
    }
}

/// <summary>When the web-shop sync stays off: no key of 32 characters, or an address the key may not travel to.</summary>
public sealed class WebMarketSyncSwitchTests
{
    /// <summary>
    /// Each case breaks one condition and keeps the other: 31 characters with the fake's loopback
    /// address, then 32 characters with a plain http address on another host.
    /// </summary>
    [Theory]
    [InlineData(31, true, "[WebMarketSync] ZAV_GAME_SYNC_KEY tanımlı değil; market senkronizasyonu kapalı.")]
    [InlineData(32, false, "[WebMarketSync] Web API adresi https değil (http yalnızca bu makinedeki adreslere izinli); anahtar gönderilmeyecek, market senkronizasyonu kapalı.")]
    public void The_sync_stays_off_and_asks_nothing(int keyLength, bool toTheFake, string line)
    {
        using var site = new FakeGameWebsite();
        using var rig = new Server.LobbyRig(environment: new Dictionary<string, string>
        {
            [GameSyncConfig.KeyVariable] = new string('k', keyLength),
            [GameSyncConfig.UrlVariable] = toTheFake ? site.Url : "http://example.com/api/game_sync.php",
        });
        var ran = 0;
        // The condition counts its own checks and turns true at the 251st, so the server simply
        // runs on for a while and has the chance to send a request.
        rig.StepUntil(() => ++ran > 250, 30);
        Assert.Contains(line, rig.Server.Lines);
        Assert.DoesNotContain("[WebMarketSync] Market senkronizasyonu başlatıldı.", rig.Server.Lines);
        // The component is in the scene even when the sync is off; Running tells the two states
        // apart.
        Assert.False(rig.On(() => rig.Server.World.Scene.FindObjectOfType<WebMarketSync>()!.Running));
        Assert.Empty(site.Requests);
    }
}
