using System.Globalization;
using Zav.Engine.Logging;
using Zav.Game.Model;
using Zav.Game.Players;

namespace Zav.Game.Economy;

// Bids: checked, paid at once (pay-as-you-bid), saved with the lowered gold, and announced.
public sealed partial class AuctionManager
{
    /// <summary>
    /// Server: the captain bids on an entry of the running round. A refusal only answers with a
    /// notice; an accepted bid takes the whole amount from his gold for good.
    /// </summary>
    public void PlaceBid(Player? player, int auctionId, long bidAmount)
    {
        if (!ServerActive || player == null) return;
        var index = activeAuctions.FindIndex(a => a.auctionId == auctionId);
        if (index < 0)
        {
            Refuse(player, "not-found", $"Auction {auctionId} not found", "ui_auction_bid_unavailable");
            return;
        }
        var entry = activeAuctions[index];
        if (serverTimeUnix >= entry.endsAtUnix)
        {
            Refuse(player, "ended", $"Auction {auctionId} has ended", "ui_auction_ended");
            return;
        }
        if (bidAmount < minimumBid)
        {
            Refuse(player, "minimum", $"Bid {bidAmount} below minimum ({minimumBid})", "ui_auction_bid_minimum", Grouped(minimumBid));
            return;
        }
        if (player.gold < bidAmount)
        {
            Refuse(player, "gold", $"Player {player.Name} insufficient gold (has: {player.gold}, needs: {bidAmount})", "ui_auction_bid_no_gold");
            return;
        }
        var timestamp = serverTimeUnix;
        if (!PayAndPersistBid(player, auctionId, bidAmount, timestamp))
        {
            ShowBidNotification(player, "ui_auction_bid_unavailable");
            return;
        }
        Log.Info(Tag + $"Deducted {bidAmount} gold from {player.Name} (new balance: {player.gold})");
        if (!auctionBids.TryGetValue(auctionId, out var bids)) auctionBids[auctionId] = bids = new List<BidInfo>();
        bids.Add(new BidInfo(player.Name, bidAmount, timestamp));
        var leads = TakeLead(ref entry, player.Name, bidAmount);
        activeAuctions[index] = entry;
        var itemName = CannonLocalization.MessageName(entry.itemName ?? "");
        player.AddLogLoc("auction_bid_success", itemName, bidAmount.ToString(CultureInfo.InvariantCulture));
        ShowBidNotification(player, leads ? "ui_auction_bid_leading" : "ui_auction_bid_not_leading", itemName, Grouped(bidAmount));
        Log.Info(Tag + $"Player {player.Name} bid {bidAmount} on auction {auctionId}");
        NotifyClientsBidUpdated(auctionId);
    }

    // A higher bid takes the lead (the captain it outbids hears of it); an equal one only while nobody leads.
    bool TakeLead(ref AuctionItem entry, string bidder, long amount)
    {
        if (amount > entry.currentBid)
        {
            var previous = entry.currentBidder;
            if (!string.IsNullOrEmpty(previous) && previous != bidder && Player.onlinePlayers.TryGetValue(previous, out var outbid))
                outbid.AddLogLoc("auction_outbid", CannonLocalization.MessageName(entry.itemName ?? ""));
            entry.currentBid = amount;
            entry.currentBidder = bidder;
        }
        else if (string.IsNullOrEmpty(entry.currentBidder)) entry.currentBidder = bidder;
        return entry.currentBidder == bidder;
    }

    // The gold is taken and the bid's row stored with the whole bidder, so the file never holds
    // the lowered gold beside a hold older than it; false (nothing taken, nothing stored) when that fails.
    bool PayAndPersistBid(Player player, int auctionId, long amount, long timestamp)
    {
        if (auctionStateFault)
        {
            // The round is not stored at all while its saved state is at fault; the next save keeps the gold.
            player.gold -= amount;
            return true;
        }
        if (ReadyStore is not { } store)
        {
            Log.Error(Tag + "Could not save the bid of " + player.Name + ": the store is not open");
            return false;
        }
        try
        {
            store.SaveAuctionBid(player, auctionId, amount, timestamp);
            return true;
        }
        catch (Exception e)
        {
            Log.Error(Tag + "Could not save the bid of " + player.Name + ": " + e.Message);
            return false;
        }
    }

    void Refuse(Player player, string kind, string message, string key, params string[] args)
    {
        player.WarnRateLimited("auction-" + kind, Tag + message);
        ShowBidNotification(player, key, args);
    }

    static void ShowBidNotification(Player player, string key, params string[] args)
    {
        if (player.connectionToClient == null) return;
        player.ShowGlobalNotification("LOC:" + key + (args.Length > 0 ? "|" + string.Join("|", args) : ""), NoticeSeconds);
    }

    /// <summary>An amount with the group separators of the localisation culture ("1.000" in Turkish).</summary>
    static string Grouped(long amount) => amount.ToString("N0", CannonLocalization.Culture);

    // ---- notices to every captain's bridge ----

    void NotifyClientsBidUpdated(int auctionId)
    {
        var (notified, online) = ForEachBridge(readyOnly: false, bridge => bridge.ServerNotifyBidUpdated(auctionId));
        Log.Info(Tag + $"Bid updated for auction {auctionId} - notified {notified}/{online} clients");
    }

    void NotifyClientsNewAuctions()
    {
        if (!ServerActive) return;
        var (notified, online) = ForEachBridge(readyOnly: true, bridge => bridge.ServerNotifyNewAuctions());
        Log.Info(Tag + $"Yeni ihale başladı - {notified}/{online} client bildirildi");
    }

    void NotifyClientsAuctionEnded()
    {
        var (notified, online) = ForEachBridge(readyOnly: true, bridge => bridge.ServerNotifyAuctionEnded());
        Log.Info(Tag + $"İhale bitti - {notified}/{online} client bildirildi");
    }

    static (int notified, int online) ForEachBridge(bool readyOnly, Action<PlayerAuctionRequest> notify)
    {
        var players = Player.onlinePlayers.Values.ToArray();
        var notified = 0;
        foreach (var player in players)
        {
            if (player.connectionToClient is not { } connection || (readyOnly && !connection.isReady)) continue;
            if (player.GetComponent<PlayerAuctionRequest>() is not { } bridge) continue;
            notify(bridge);
            notified++;
        }
        return (notified, players.Length);
    }
}
