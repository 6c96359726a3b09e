/*
 * Closes an auction round and hands over what was won. CheckAuctionEnd calls FinalizeAuctions,
 * which passes each entry and its bids to SettleEntry; the store writes the outcome and reports
 * whether the win went into the inventory or was left as a waiting delivery.
 * ProcessOfflineDeliveries turns waiting rows into items or cannons through DeliverItem and
 * DeliverCannons. An entry's list in auctionBids marks it as unsettled, so the list may go only
 * after the store call has succeeded.
 */
using System.Globalization;
using Zav.Engine.Logging;
using Zav.Game.Database;
using Zav.Game.Model;
using Zav.Game.Players;

namespace Zav.Game.Economy;

// The round's end: each entry to its winner in one store transaction, and the waiting wins a
// captain gets at his join.
public sealed partial class AuctionManager
{
    /// <summary>
    /// Settles every entry still holding its bid list: the highest bid wins, the first on equal
    /// bids. An entry whose settlement could not be written keeps its list and is tried again at
    /// the next check; true once every entry is settled.
    /// </summary>
    bool FinalizeAuctions()
    {
        if (!ServerActive) return false;
        var settledAll = true;
        foreach (var entry in activeAuctions.ToArray())
        {
            // No list means an earlier pass already settled this entry; skipping it keeps a retry
            // from awarding the same lot twice.
            if (!auctionBids.TryGetValue(entry.auctionId, out var bids)) continue;
            if (SettleEntry(entry, bids)) auctionBids.Remove(entry.auctionId);
            else settledAll = false;
        }
        // On false, CheckAuctionEnd seeds no new round and leaves the end time in the past, so the
        // next one-second tick comes back here for the entries left over.
        if (!settledAll) return false;
        auctionBids.Clear();
        Log.Info(Tag + "All auctions finalized and saved to history");
        NotifyClientsAuctionEnded();
        return true;
    }

    /// <summary>
    /// Returns false only before anything is delivered or announced, when the store is not open or
    /// its call threw; the caller then keeps the bids for the retry.
    /// </summary>
    bool SettleEntry(AuctionItem entry, List<BidInfo> bids)
    {
        var winner = WinningBid(bids);
        // An entry without bids is still written to the history, under the NoBidWinner name with
        // amount 0.
        var winnerName = winner?.playerName ?? Database.Database.NoBidWinner;
        var amount = winner?.amount ?? 0;
        if (ReadyStore is not { } store)
        {
            Log.Error(Tag + $"Auction {entry.auctionId} could not be settled: the store is not open; it is tried again.");
            return false;
        }
        // Null when nobody bid or the winner is not online; the store gets the live captain only
        // if he is found here.
        var online = winner != null && Player.onlinePlayers.TryGetValue(winnerName, out var ship) ? ship : null;
        ScriptableItem.TryGetByName(entry.itemName ?? "", out var item);
        (AuctionDeliveryKind kind, int deliveryId) result;
        // With auctionStateFault set, removeSavedRows is false, which holds to that field's rule
        // that the round table is left alone for the rest of the process.
        try { result = store.SettleAuctionLot(entry, winnerName, amount, online, item, serverTimeUnix, removeSavedRows: !auctionStateFault); }
        catch (Exception e)
        {
            Log.Error(Tag + $"Auction {entry.auctionId} could not be settled; it is tried again: {e.Message}");
            return false;
        }
        Log.Info(Tag + $"✅ Saved auction history: {entry.itemName} won by {winnerName} for {amount} gold");
        if (winner == null) return true;
        Log.Info(Tag + $"Auction {entry.auctionId} won by {winnerName} with {amount} gold (already deducted)");
        // The code below relies on the store reporting Inventory only when it was given an online
        // captain.
        if (result.kind == AuctionDeliveryKind.Inventory)
        {
            online!.AddLogLoc("auction_won", CannonLocalization.MessageName(entry.itemName ?? ""), entry.itemAmount.ToString(CultureInfo.InvariantCulture));
            Log.Info(Tag + $"Delivered {entry.itemName} x{entry.itemAmount} to {winnerName}");
            return true;
        }
        Log.Info(Tag + $"Saved offline item for {winnerName} with durability {item?.maxDurability ?? 0}");
        // A cannon win is not put into the inventory directly, so an online winner gets it at once
        // by the waiting-delivery path, which also goes through his other waiting rows.
        if (online != null && item is CannonItem) ProcessOfflineDeliveries(online);
        return true;
    }

    /// <summary>
    /// Bids are in the order accepted and the comparison is strict, so a later equal bid never
    /// displaces an earlier one: of 1000, 1500 and 1500 the first 1500 wins. An empty list gives
    /// null.
    /// </summary>
    static BidInfo? WinningBid(List<BidInfo> bids)
    {
        BidInfo? best = null;
        foreach (var bid in bids)
            if (best == null || bid.amount > best.Value.amount) best = bid;
        return best;
    }

    /// <summary>
    /// Server: hands the captain his waiting wins, each in its own transaction with his save. A row
    /// that does not fit, or whose item left the content, waits for a later join.
    /// </summary>
    public void ProcessOfflineDeliveries(Player player)
    {
        if (!ServerActive)
        {
            Log.Warning(Tag + nameof(ProcessOfflineDeliveries) + " called without an active server; ignored.");
            return;
        }
        if (ReadyStore is not { } store) return;
        var rows = store.GrabOfflineAuctionItems(player.Name);
        if (rows.Count == 0) return;
        Log.Info(Tag + $"Processing {rows.Count} offline deliveries for {player.Name}");
        foreach (var row in rows)
        {
            // An unknown item skips just its own row, so the captain's other deliveries still go
            // out.
            if (row.itemName == null || !ScriptableItem.TryGetByName(row.itemName, out var item))
            {
                Log.Warning(Tag + $"Offline delivery {row.deliveryId} for {player.Name} names the unknown item \"{row.itemName}\"; it stays pending.");
                continue;
            }
            if (item is CannonItem cannon) DeliverCannons(player, store, row, cannon);
            else DeliverItem(player, store, row, item);
        }
    }

    /// <summary>
    /// The store makes the delivery and its outcome picks the message: success goes to the log and
    /// the screen, lack of room to the screen alone, and other outcomes say nothing.
    /// </summary>
    void DeliverItem(Player player, Database.Database store, offline_auction_items row, ScriptableItem item)
    {
        var name = CannonLocalization.MessageName(item);
        switch (store.DeliverOfflineAuctionItem(player, row, item))
        {
            case OfflineDeliveryOutcome.Delivered:
                Log.Info(Tag + $"Delivered offline auction item: {row.itemName} x{row.itemAmount} to {player.Name}");
                var text = "LOC:auction_offline_win|" + name + "|" + row.itemAmount.ToString(CultureInfo.InvariantCulture);
                player.AddLog(text);
                Notify(player, text);
                break;
            case OfflineDeliveryOutcome.NoRoom:
                Notify(player, "LOC:auction_offline_full|" + name);
                break;
        }
    }

    void DeliverCannons(Player player, Database.Database store, offline_auction_items row, CannonItem cannon)
    {
        // Unlike an ordinary item, a cannon delivery that does not succeed ends without a notice,
        // even for lack of room.
        if (store.DeliverCannonAuction(player, row, cannon) != OfflineDeliveryOutcome.Delivered) return;
        Log.Info(Tag + $"Delivered {row.itemAmount} auction cannons ({cannon.calibre}) to {player.Name}");
        Notify(player, string.Format(CultureInfo.InvariantCulture, "LOC:ui_cannon_auction_delivered|{0}|LOC:{1}", row.itemAmount, CannonLocalization.NameKey(cannon.calibre)));
    }

    static void Notify(Player player, string text)
    {
        if (player.connectionToClient != null) player.ShowGlobalNotification(text, NoticeSeconds);
    }
}
