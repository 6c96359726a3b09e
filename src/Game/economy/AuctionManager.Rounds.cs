/*
 * Fills the auction round that PlaceBid works on, either afresh from the offer list or from the
 * rows the store saved. Both paths build activeAuctions and auctionBids, which are joined by
 * auction id, and both skip items that CanBeOffered rejects. A restore that meets an exception
 * sets auctionStateFault; from then on the saving methods here do nothing, so the stored bids are
 * not overwritten by a newer round. A saved round that has already run out is settled before the
 * next one starts.
 */
using System.Globalization;
using Zav.Engine.Logging;
using Zav.Game.Model;
using Zav.Game.Players;
using Zav.Game.Ops;

namespace Zav.Game.Economy;

// Seeding a round from the offer list, the last winners, saving the round and restoring it.
public sealed partial class AuctionManager
{
    /// <summary>Offers that never become entries: missing items, ammunition that never runs out or is retired, ship designs.</summary>
    public static bool CanBeOffered(ScriptableItem? item) =>
        item != null && item is not AmmoItem { IsUnlimited: true } and not AmmoItem { IsRetired: true } && !ItemOwnership.IsShipDesign(item);

    /// <summary>
    /// Replaces the lots in memory and tells the clients; it neither saves the round nor sets
    /// nextAuctionEndTime, which is left to other methods.
    /// </summary>
    void SeedNewAuctions()
    {
        if (!ServerActive) return;
        using var timing = ServerPerformanceTelemetry.Measure(ServerPerformanceTelemetry.Phase.AuctionSeed);
        activeAuctions.Clear();
        // Runs before the empty check, so the rules' cannon alone is enough to make a round.
        AddAuctionCannonOffer();
        if (defaultAuctionItems.Count == 0)
        {
            Log.Warning(Tag + "No default items configured!");
            return;
        }
        RefreshClock();
        var winners = GetLastWinnersForRound();
        // One end time, taken from the clock just refreshed, is shared by every lot, so the whole
        // round closes together.
        var endsAt = serverTimeUnix + RoundSeconds;
        foreach (var offer in defaultAuctionItems)
        {
            // Skipped before nextAuctionId is raised, so a rejected offer uses up no id.
            if (!CanBeOffered(offer.item)) continue;
            // The bid starts at the minimum with no bidder, which lets a first bid of exactly the
            // minimum take the lead in TakeLead.
            var entry = new AuctionItem
            {
                auctionId = nextAuctionId++,
                itemName = offer.item!.name,
                itemAmount = offer.amount,
                currentBid = minimumBid,
                currentBidder = "",
                lastWinner = winners.GetValueOrDefault(offer.item.name, ""),
                endsAtUnix = endsAt,
            };
            activeAuctions.Add(entry);
            auctionBids[entry.auctionId] = new List<BidInfo>();
        }
        var left = Math.Max(0, endsAt - serverTimeUnix);
        Log.Info(Tag + "Created " + activeAuctions.Count + " auctions");
        Log.Info(Tag + "Current time: " + LocalText(serverTimeUnix) + ", ends at: " + LocalText(endsAt));
        Log.Info(Tag + string.Format(CultureInfo.InvariantCulture, "Time remaining: {0} dakika {1} saniye", left / 60, left % 60));
        NotifyClientsNewAuctions();
    }

    // The cannon rules' auction cannon is always on offer, in the rules' amount (1..999).
    void AddAuctionCannonOffer()
    {
        var rules = CannonRules.Current;
        if (rules.auction is not { } cannon) return;
        if (!defaultAuctionItems.Any(o => o.item == cannon))
            defaultAuctionItems.Add(new ScriptableItemAndAmount { item = cannon, amount = Math.Max(1, rules.auctionAmount) });
        // Set again at each seeding, so a changed rules amount reaches an offer already in the
        // list; an amount of 0 becomes 1.
        foreach (var offer in defaultAuctionItems)
            if (offer.item == cannon) offer.amount = Math.Clamp(rules.auctionAmount, 1, PlayerEquipment.CannonStorageLimit);
    }

    /// <summary>The newest winner of each offered item's name; what was read so far when the store fails.</summary>
    Dictionary<string, string> GetLastWinnersForRound()
    {
        var winners = new Dictionary<string, string>(StringComparer.Ordinal);
        if (ReadyStore is not { } store) return winners;
        using var timing = ServerPerformanceTelemetry.Measure(ServerPerformanceTelemetry.Phase.AuctionWinnerRead);
        // An item may be offered in several lots, so its name is looked up once; offers without an
        // item are left out.
        var names = defaultAuctionItems.Where(o => o.item != null).Select(o => o.item!.name).Distinct(StringComparer.Ordinal).ToList();
        try { store.ReadLastAuctionWinners(names, winners); }
        catch (Exception e) { Log.Error(Tag + "Error reading last winners for round: " + e.Message); }
        return winners;
    }

    /// <summary>
    /// A failed save is only logged and the round goes on in memory. Under auctionStateFault
    /// nothing is written, because that would replace the saved rows that could not be restored.
    /// </summary>
    void PersistRound()
    {
        if (auctionStateFault || ReadyStore is not { } store) return;
        try { store.SaveAuctionRound(activeAuctions, nextAuctionEndTime, nextAuctionId); }
        catch (Exception e) { Log.Error(Tag + "Could not save the auction round: " + e.Message); }
    }

    void DeletePersistedLot(int auctionId)
    {
        if (auctionStateFault || ReadyStore is not { } store) return;
        try { store.DeleteAuctionLot(auctionId); }
        catch (Exception e) { Log.Error(Tag + $"Could not remove the saved auction {auctionId}: {e.Message}"); }
    }

    /// <summary>Restores the saved round; false when there is none, nothing could be restored, or it could not be read.</summary>
    bool TryRestorePersistedRound()
    {
        if (ReadyStore is not { } store) return false;
        try { return RestoreRound(store); }
        catch (Exception e)
        {
            // Set before returning false, so a round the caller may seed afterwards stays in
            // memory only. Clearing both collections drops a half-restored round.
            auctionStateFault = true;
            activeAuctions.Clear();
            auctionBids.Clear();
            Log.Error(Tag + "Saved auction round could not be read; persistence is paused so the saved bids are kept: " + e);
            return false;
        }
    }

    /// <summary>
    /// Returns false before touching any state when no round is stored; exceptions are left to
    /// TryRestorePersistedRound, which turns them into the fault state.
    /// </summary>
    bool RestoreRound(Database.Database store)
    {
        var (meta, lots, bids) = store.LoadAuctionRound();
        if (meta == null || lots.Count == 0) return false;
        activeAuctions.Clear();
        auctionBids.Clear();
        // The counter only moves up: at 1 in memory and 58 in the store it becomes 58, so new lots
        // don't reuse ids that stored bids refer to.
        nextAuctionId = Math.Max(nextAuctionId, meta.nextAuctionId);
        nextAuctionEndTime = meta.endsAtUnix;
        var bidsByLot = bids.GroupBy(b => b.auctionId).ToDictionary(g => g.Key, g => g.ToList());
        int restoredBids = 0, refunded = 0;
        foreach (var lot in lots)
        {
            // A lot nobody bid on has no group, so it gets an empty list.
            var lotBids = bidsByLot.GetValueOrDefault(lot.auctionId) ?? [];
            if (lot.itemName == null || !ScriptableItem.TryGetByName(lot.itemName, out var item) || !CanBeOffered(item))
            {
                refunded += RefundLot(store, lot, lotBids);
                continue;
            }
            RestoreEntry(lot, lotBids);
            restoredBids += lotBids.Count;
        }
        Log.Info(Tag + $"Restored {activeAuctions.Count} auctions and {restoredBids} bids"
            + (refunded > 0 ? $", refunded {refunded} bids" : "") + "; the round ends at " + LocalText(nextAuctionEndTime) + ".");
        // Every lot was refunded, so there is no round to continue and the caller is told so.
        if (activeAuctions.Count == 0) return false;
        RefreshClock();
        if (serverTimeUnix >= nextAuctionEndTime)
        {
            Log.Info(Tag + "The saved round ended while the server was down; finalizing it now.");
            // The throw reaches the catch in TryRestorePersistedRound, which pauses saving;
            // starting the next round here instead could overwrite bids that were never settled.
            if (!FinalizeAuctions())
                throw new InvalidOperationException("the ended round could not be settled");
            StartNextRound();
        }
        NotifyClientsNewAuctions();
        return true;
    }

    // A lot leads like a live one: a higher bid takes the lead, an equal one only while nobody leads.
    void RestoreEntry(Database.auction_round_lot lot, List<Database.auction_round_bid> rows)
    {
        var entry = new AuctionItem
        {
            auctionId = lot.auctionId,
            itemName = lot.itemName,
            itemAmount = lot.itemAmount,
            endsAtUnix = lot.endsAtUnix,
            lastWinner = lot.lastWinner ?? "",
            currentBid = minimumBid,
            currentBidder = "",
        };
        var list = new List<BidInfo>();
        foreach (var row in rows)
        {
            var bid = new BidInfo(row.playerName ?? "", row.amount, row.timestamp);
            list.Add(bid);
            // With a minimum of 100 and bids of A 100, B 100 and C 150, A leads because nobody
            // did, B's equal bid changes nothing, and C takes over at 150. The result depends on
            // the order of the rows.
            if (bid.amount > entry.currentBid || string.IsNullOrEmpty(entry.currentBidder))
            {
                // Keeps the shown bid from falling below the present minimum when the first stored
                // bid is lower than it.
                entry.currentBid = Math.Max(entry.currentBid, bid.amount);
                entry.currentBidder = bid.playerName;
            }
        }
        activeAuctions.Add(entry);
        auctionBids[entry.auctionId] = list;
    }

    // The item is no longer offered: every bid goes back to its bidder with the lot's rows, in one transaction.
    int RefundLot(Database.Database store, Database.auction_round_lot lot, List<Database.auction_round_bid> rows)
    {
        var refunds = store.RefundAuctionLot(lot.auctionId, rows.Select(r => (r.playerName ?? "", r.amount)).ToList(), Player.onlinePlayers);
        foreach (var refund in refunds)
        {
            switch (refund.target)
            {
                case Database.AuctionRefundTarget.Online:
                    Log.Info(Tag + $"Refunded {refund.amount} gold to {refund.playerName} ({lot.itemName} is no longer auctioned).");
                    break;
                case Database.AuctionRefundTarget.Offline:
                    Log.Info(Tag + $"Refunded {refund.amount} gold to offline {refund.playerName} ({lot.itemName} is no longer auctioned).");
                    break;
                default:
                    Log.Warning(Tag + $"Refund target {refund.playerName} not found ({refund.amount} gold, {lot.itemName}).");
                    break;
            }
        }
        // Bidders that were not found are logged above but not counted, so the restore message
        // reports only refunds that reached a captain.
        return refunds.Count(r => r.target != Database.AuctionRefundTarget.NotFound);
    }
}
