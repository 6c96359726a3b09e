/*
 * Handles one listed order from checks to confirmation. ProcessOrder keeps a failure inside its
 * own order, and Deliver decides whether the order is only confirmed again, given to a captain in
 * play, or written to the store for an offline account. The history row under the order id marks
 * an order as given, so it is looked up before anything is handed out and read back afterwards to
 * build the confirmation. Online delivery first plans, with every check done and nothing changed,
 * then passes the resulting action to the store's commit. Offline delivery handles only pearls,
 * gold and bonus items.
 */
using System.Globalization;
using Zav.Engine.Logging;
using Zav.Game.Model;
using Zav.Game.Players;

namespace Zav.Game.Economy;

// Delivering one listed order. An order that cannot be delivered whole (nothing it names, no room,
// no premium component, no captain, an amount of 0 or less) stays pending on the website with a
// warning: nothing is given, recorded or confirmed, and a later listing tries again.
public sealed partial class WebMarketSync
{
    public const string PearlType = "pearl";
    public const string GoldType = "gold";
    /// <summary>
    /// Takes the amount first and the type second; the online and offline paths both fill it in
    /// that order.
    /// </summary>
    public const string DeliveredLogFormat = "Web Market alımı hesabınıza Eklendi: {0} {1}";

    /// <summary>
    /// PollOrders calls this in a plain loop, so an exception escaping here would end the routine
    /// and leave the rest of the listing unprocessed.
    /// </summary>
    void ProcessOrder(WebOrder? order)
    {
        if (order == null)
        {
            Log.Warning(Tag + "Boş sipariş kaydı atlandı.");
            return;
        }
        try { Deliver(order); }
        catch (Exception e)
        {
            Log.Error(Tag + string.Format(CultureInfo.InvariantCulture, "Sipariş İşleme Hatası (ID: {0}): {1}", order.id, LogText.SingleLine(e.Message)));
        }
    }

    void Deliver(WebOrder order)
    {
        // Comes first because without the history there is no telling whether the order was
        // already given.
        if (Database.Database.singleton is not { IsReady: true, connection: not null } store)
        {
            Pending(order, "veritabanı hazır değil");
            return;
        }
        // The history row exists while its confirmation is still travelling, so without this check
        // the next listing would post a second one.
        if (confirming.Contains(order.id)) return;
        // Looked up before the amount is checked, so a recorded order is confirmed whatever the
        // listing now says. The confirmation carries the recorded values, not the listed ones.
        if (store.FindWebMarketHistory(order.id) is { } recorded)
        {
            StartRoutine(Confirm(WebOrderDelivery.Of(recorded, LocalNow)));
            return;
        }
        if (order.amount <= 0)
        {
            Pending(order, "geçersiz miktar " + order.amount.ToString(CultureInfo.InvariantCulture));
            return;
        }
        var captain = OnlineCaptainOf(order.account ?? "");
        var delivered = captain != null ? DeliverOnline(store, captain, order) : DeliverOffline(store, order);
        // Relies on the commit having left a history row for this order id, since the row is read
        // back without a null check.
        if (delivered) StartRoutine(Confirm(WebOrderDelivery.Of(store.FindWebMarketHistory(order.id)!, LocalNow)));
    }

    DateTime LocalNow => TimeZoneInfo.ConvertTimeFromUtc(World!.Clock.UtcNow, TimeZoneInfo.Local);

    /// <summary>
    /// The comparison is exact and case-sensitive, and a missing account arrives here as an empty
    /// string.
    /// </summary>
    static Player? OnlineCaptainOf(string account) =>
        Player.onlinePlayers.Values.FirstOrDefault(p => p.account == account);

    static void Pending(WebOrder order, string reason) =>
        Log.Warning(Tag + string.Format(CultureInfo.InvariantCulture, "Sipariş #{0} ({1}, {2} x{3}) teslim edilemedi: {4}. Sipariş bekletiliyor.",
            order.id, LogText.SingleLine(order.account), LogText.SingleLine(order.type), order.amount, reason));

    static void ItemNotFound(WebOrder order) =>
        Log.Warning(Tag + "Eşya bulunamadı! Web'den gelen sipariş kodu: " + LogText.SingleLine(order.type));

    // ---- online ----

    bool DeliverOnline(Database.Database store, Player player, WebOrder order)
    {
        var type = order.type ?? "";
        var deliver = PlanOnline(player, order, type);
        if (deliver == null) return false;
        // Giving the goods and adding the player's log line travel as one callback, so the commit
        // decides when they run. Up to this call the player is unchanged.
        store.CommitOnlineWebOrder(player, order.id, type, order.amount, () =>
        {
            deliver();
            player.AddLog(string.Format(CultureInfo.InvariantCulture, DeliveredLogFormat, order.amount, type));
        });
        Log.Info(Tag + string.Format(CultureInfo.InvariantCulture, "Online Oyuncuya ({0}) Eklendi: {1} {2}", player.Name, order.amount, LogText.SingleLine(type)));
        return true;
    }

    /// <summary>What the order gives the captain at sea, or none (with a warning) when it cannot be given whole.</summary>
    static Action? PlanOnline(Player player, WebOrder order, string type)
    {
        var amount = order.amount;
        if (type == PearlType)
        {
            if (player.itemMall is not { } mall) return NotDeliverable(order, "kaptanın inci bakiyesi yok");
            return () => mall.coins = SaturatingAdd(mall.coins, amount);
        }
        if (type == GoldType) return () => player.gold = SaturatingAdd(player.gold, amount);
        // Here "vip:101" resolves through its middle part, 101. The case order matters: the last
        // case matches anything, so null, bonus and bundle must be taken out before it.
        switch (WebShopCatalog.Resolve(type, codeBetweenColons: true))
        {
            case null:
                ItemNotFound(order);
                return null;
            case ScriptableBonusItem bonus:
                if (player.premiumBonuses is not { } premium) return NotDeliverable(order, "kaptanın premium bonus bileşeni yok");
                return () =>
                {
                    ExtendBonus(premium, bonus, amount);
                    player.AddLog("Web Market: " + bonus.bonusDisplayName + " hesaba tanımlandı!");
                };
            case ScriptableBundleItem bundle:
                // The stacks are tested together, because separate checks would each count the
                // same free slots. The action below ignores what Add returns, so this test is what
                // keeps a bundle whole.
                if (player.inventory is not { } hold || BundleStacks(bundle, amount) is not { } stacks
                    || !RewardFit.FitsAll(hold.slots, stacks)) return NotDeliverable(order, "paket içerikleri çantaya sığmıyor");
                return () =>
                {
                    foreach (var (item, count) in stacks) hold.Add(item, count);
                    player.AddLog("Web Market: Paket içerikleri çantaya eklendi!");
                };
            case var definition:
                var ordered = new Item(definition);
                if (player.inventory is not { } inventory || !inventory.CanAdd(ordered, amount)) return NotDeliverable(order, "çantada yer yok");
                return () => inventory.Add(ordered, amount);
        }
    }

    static Action? NotDeliverable(WebOrder order, string reason)
    {
        Pending(order, reason);
        return null;
    }

    // AddBonus once per ordered piece; a piece that no longer moves the end (the latest date, no
    // duration) ends the loop, so a huge amount cannot stall the server.
    static void ExtendBonus(PlayerPremiumBonuses premium, ScriptableBonusItem bonus, int amount)
    {
        for (var i = 0; i < amount; i++)
        {
            var before = premium.GetBonusEndTime(bonus.bonusType);
            premium.AddBonus(bonus.bonusType, bonus.durationDays, bonus.durationHours, bonus.durationMinutes);
            if (premium.GetBonusEndTime(bonus.bonusType) == before) break;
        }
    }

    /// <summary>Each real entry of the bundle times the ordered amount; none when a count passes the largest stack count.</summary>
    static List<(Item Item, int Amount)>? BundleStacks(ScriptableBundleItem bundle, int amount)
    {
        var stacks = new List<(Item, int)>();
        foreach (var entry in bundle.itemsToGive)
        {
            // An entry without an item or with no positive count is left out and does not block
            // the rest of the bundle.
            if (entry?.item == null || entry.amount <= 0) continue;
            // Multiplied in 64 bits so that the limit check sees the true product: 50,000 pieces
            // times 50,000 ordered is 2,500,000,000, above the int limit of 2,147,483,647, and the
            // whole bundle is refused.
            var count = (long)entry.amount * amount;
            if (count > int.MaxValue) return null;
            stacks.Add((new Item(entry.item), (int)count));
        }
        return stacks;
    }

    /// <summary>
    /// Compares before adding, so the sum cannot wrap: a balance 5 below the maximum plus 10 gives
    /// the maximum. This needs a non-negative amount, which Deliver ensures by turning away 0 and
    /// less.
    /// </summary>
    static long SaturatingAdd(long balance, int amount) =>
        balance > long.MaxValue - amount ? long.MaxValue : balance + amount;

    // ---- offline ----

    bool DeliverOffline(Database.Database store, WebOrder order)
    {
        var account = order.account ?? "";
        var type = order.type ?? "";
        // The whole type is read as the code here. The cast turns an item of another kind into
        // null, the same as an unknown one, so both stay pending below.
        var bonus = type is PearlType or GoldType ? null : WebShopCatalog.Resolve(type, codeBetweenColons: false) as ScriptableBonusItem;
        if (type is not (PearlType or GoldType) && bonus == null)
        {
            Log.Warning(Tag + LogText.SingleLine(account) + " hesabı offline iken NORMAL EŞYA (" + LogText.SingleLine(type) + ") teslimatı istendi. Sipariş bekletiliyor.");
            return false;
        }
        if (store.FirstCaptainOfAccount(account) is not { } captain)
        {
            Pending(order, "hesabın kayıtlı kaptanı yok");
            return false;
        }
        var logLine = string.Format(CultureInfo.InvariantCulture, DeliveredLogFormat, order.amount, type);
        // A null bonus can only mean pearls or gold by now, and the flag tells the store which of
        // the two to credit.
        if (bonus == null) store.CommitOfflineCurrencyOrder(captain, type == PearlType, order.id, type, order.amount, logLine);
        else store.CommitOfflineBonusOrder(captain, bonus.bonusType, UtcNowSeconds, BonusSeconds(bonus, order.amount), order.id, type, order.amount, logLine);
        Log.Info(Tag + string.Format(CultureInfo.InvariantCulture, "Offline Hesaba ({0}) Veritabanından Eklendi: {1} {2}", LogText.SingleLine(account), order.amount, LogText.SingleLine(type)));
        return true;
    }

    /// <summary>
    /// Needs a clock value marked as UTC; DateTimeOffset would read an unspecified one as local
    /// time and shift the result.
    /// </summary>
    long UtcNowSeconds => new DateTimeOffset(World!.Clock.UtcNow).ToUnixTimeSeconds();

    /// <summary>The ordered pieces' total duration in 64-bit seconds, saturating at the largest value.</summary>
    static long BonusSeconds(ScriptableBonusItem bonus, int amount)
    {
        // The long factors keep the sum in 64 bits, and a negative total counts as 0. One day, 2
        // hours and 30 minutes make 95,400 seconds, so three pieces give 286,200.
        var piece = Math.Max(0, bonus.durationMinutes * 60L + bonus.durationHours * 3600L + bonus.durationDays * 86400L);
        // Dividing the maximum by the piece finds an overflow before multiplying; testing piece
        // first avoids a division by zero.
        return piece > 0 && amount > long.MaxValue / piece ? long.MaxValue : piece * amount;
    }
}
