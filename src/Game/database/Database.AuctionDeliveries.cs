using SQLite;
using Zav.Engine.Logging;
using Zav.Game.Model;
using Zav.Game.Players;

namespace Zav.Game.Database;

/// <summary>
/// The settlement of one auction entry and the waiting wins. An entry is settled in one
/// transaction (the delivery into the winner's saved inventory or a waiting row, the history row,
/// the removal of its saved lot and bids), and a waiting row is marked delivered in the
/// transaction that saves the captain with the item or the cannons, so a crash at any moment
/// settles and delivers each win exactly once.
/// </summary>
public sealed partial class Database
{
    /// <summary>The winner name of an entry that ended without a bid.</summary>
    public const string NoBidWinner = "Teklif Yok";
    public const int CannonDeliveryIdStart = 1_000_000;
    public const int ItemDeliveryIdStart = 100_000;

    /// <summary>
    /// Settles one entry: with a winner (not <see cref="NoBidWinner"/>) an online winner's inventory
    /// takes an item that fits, else a waiting row is written (cannons always); then the history
    /// row, and with <paramref name="removeSavedRows"/> the entry's saved rows; an online winner is
    /// saved whole with it. On failure nothing is written, the winner is as he was and the error
    /// is thrown on.
    /// </summary>
    public (AuctionDeliveryKind kind, int deliveryId) SettleAuctionLot(AuctionItem entry, string winnerName, long winningBid,
        Player? onlineWinner, ScriptableItem? item, long endedAtUnix, bool removeSavedRows)
    {
        if (removeSavedRows) EnsureAuctionStateTables();
        var result = (AuctionDeliveryKind.None, 0);
        ChangeCaptains(onlineWinner != null ? [onlineWinner] : [], () =>
        {
            var db = OpenConnection;
            if (winnerName != NoBidWinner)
            {
                if (onlineWinner?.inventory is { } inventory && item != null && item is not CannonItem && inventory.Add(new Item(item), entry.itemAmount))
                    result = (AuctionDeliveryKind.Inventory, 0);
                else result = (AuctionDeliveryKind.WaitingRow, InsertWaitingRow(db, winnerName, entry, item, endedAtUnix));
            }
            db.Insert(new auction_history
            {
                auctionId = entry.auctionId,
                itemName = entry.itemName,
                itemAmount = entry.itemAmount,
                winnerName = winnerName,
                winningBid = winningBid,
                endedAtUnix = endedAtUnix,
                endedAt = StoreClock.UtcNow.ToLocalTime(),
            });
            if (removeSavedRows) DeleteAuctionLotRows(db, entry.auctionId);
        });
        return result;
    }

    static int InsertWaitingRow(SQLiteConnection db, string winnerName, AuctionItem entry, ScriptableItem? item, long now)
    {
        var id = NextDeliveryId(db, item is CannonItem);
        db.Insert(new offline_auction_items
        {
            deliveryId = id,
            playerName = winnerName,
            itemName = entry.itemName,
            itemAmount = entry.itemAmount,
            itemDurability = item?.maxDurability ?? 0,
            deliveryTimeUnix = now,
            isDelivered = false,
        });
        return id;
    }

    // The largest id + 1 within the caller's transaction, so no two wins share an id: cannon rows
    // from 1,000,000 up, other rows below that while there is room.
    static int NextDeliveryId(SQLiteConnection db, bool cannon)
    {
        var largest = db.ExecuteScalar<long>("SELECT COALESCE(MAX(deliveryId), 0) FROM offline_auction_items");
        long next = Math.Max(CannonDeliveryIdStart, largest + 1);
        if (!cannon)
        {
            var below = db.ExecuteScalar<long>("SELECT COALESCE(MAX(deliveryId), 0) FROM offline_auction_items WHERE deliveryId < ?", CannonDeliveryIdStart);
            if (below + 1 < CannonDeliveryIdStart) next = Math.Max(ItemDeliveryIdStart, below + 1);
        }
        if (next > int.MaxValue) throw new OverflowException("offline_auction_items has no delivery id left");
        return (int)next;
    }

    /// <summary>The captain's waiting wins (undelivered rows) in the store's order; nothing is marked here.</summary>
    public List<offline_auction_items> GrabOfflineAuctionItems(string playerName)
    {
        try
        {
            return OpenConnection.Query<offline_auction_items>(
                "SELECT * FROM offline_auction_items WHERE playerName=? AND isDelivered=0 ORDER BY deliveryId", playerName);
        }
        catch (Exception e)
        {
            Log.Error("[Database] Error grabbing offline auction items: " + e.Message);
            return [];
        }
    }

    /// <summary>
    /// Hands a waiting item win to the online captain: the item (at most the row's durability) into
    /// his inventory, the row marked delivered and the captain saved whole, in one change of captains.
    /// </summary>
    public OfflineDeliveryOutcome DeliverOfflineAuctionItem(Player player, offline_auction_items delivery, ScriptableItem item)
    {
        if (player.inventory is not { } inventory) return OfflineDeliveryOutcome.NoRoom;
        var won = new Item(item);
        won.durability = Math.Min(delivery.itemDurability, won.maxDurability);
        if (!inventory.CanAdd(won, delivery.itemAmount)) return OfflineDeliveryOutcome.NoRoom;
        return MarkDeliveredWithSave(player, delivery, () =>
        {
            if (!inventory.Add(won, delivery.itemAmount)) throw new InvalidOperationException("the won item no longer fits");
        });
    }

    /// <summary>
    /// Hands a waiting cannon win of any calibre to the online captain: the cannons into his stock
    /// (within its limit), the row marked delivered and the captain saved whole, in one change of
    /// captains; any failure leaves the stock as it was.
    /// </summary>
    public OfflineDeliveryOutcome DeliverCannonAuction(Player player, offline_auction_items delivery, CannonItem item)
    {
        if (player.playerEquipment is not { } equipment) return OfflineDeliveryOutcome.NoRoom;
        if (delivery.itemAmount <= 0 || equipment.CannonOwned(item.calibre) > PlayerEquipment.CannonStorageLimit - delivery.itemAmount) return OfflineDeliveryOutcome.NoRoom;
        return MarkDeliveredWithSave(player, delivery, () =>
        {
            if (!equipment.AddOwnedCannons(item.calibre, delivery.itemAmount)) throw new InvalidOperationException("the won cannons do not fit the stock");
        });
    }

    OfflineDeliveryOutcome MarkDeliveredWithSave(Player player, offline_auction_items delivery, Action hand)
    {
        var pending = true;
        try
        {
            ChangeCaptain(player, () =>
            {
                var marked = OpenConnection.Execute("UPDATE offline_auction_items SET isDelivered=1 WHERE deliveryId=? AND playerName=? AND itemName=? AND isDelivered=0",
                    delivery.deliveryId, player.Name, delivery.itemName);
                pending = marked == 1;
                if (!pending) throw new InvalidOperationException("the delivery is no longer pending");
                hand();
            });
            return OfflineDeliveryOutcome.Delivered;
        }
        catch (Exception e)
        {
            if (!pending) return OfflineDeliveryOutcome.NotPending;
            Log.Error($"[Database] Auction delivery {delivery.deliveryId} to {player.Name} failed: {e.Message}");
            return OfflineDeliveryOutcome.Failed;
        }
    }
}
