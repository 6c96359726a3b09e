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
    /// takes an item that fits and he is saved, else a waiting row is written (cannons always);
    /// then the history row, and with <paramref name="removeSavedRows"/> the entry's saved rows.
    /// On failure nothing is written, the inventory is put back and the error is thrown on.
    /// </summary>
    public (AuctionDeliveryKind kind, int deliveryId) SettleAuctionLot(AuctionItem entry, string winnerName, long winningBid,
        Player? onlineWinner, ScriptableItem? item, long endedAtUnix, bool removeSavedRows)
    {
        var db = OpenConnection;
        EnsureCannonTable();
        if (removeSavedRows) EnsureAuctionStateTables();
        var inventory = onlineWinner?.inventory;
        var before = inventory?.slots.ToArray();
        db.BeginTransaction();
        try
        {
            var result = (AuctionDeliveryKind.None, 0);
            if (winnerName != NoBidWinner)
            {
                if (onlineWinner != null && inventory != null && item != null && item is not CannonItem && inventory.Add(new Item(item), entry.itemAmount))
                {
                    CharacterSave(onlineWinner, online: true, useTransaction: false);
                    result = (AuctionDeliveryKind.Inventory, 0);
                }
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
            db.Commit();
            return result;
        }
        catch
        {
            if (db.IsInTransaction) db.Rollback();
            if (inventory != null && before != null) RestoreSlots(inventory, before);
            throw;
        }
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

    static void RestoreSlots(PlayerInventory inventory, ItemSlot[] before)
    {
        for (var i = 0; i < before.Length && i < inventory.slots.Count; i++)
            if (!inventory.slots[i].Equals(before[i])) inventory.slots[i] = before[i];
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
    /// his inventory, the row marked delivered and the captain saved, in one transaction.
    /// </summary>
    public OfflineDeliveryOutcome DeliverOfflineAuctionItem(Player player, offline_auction_items delivery, ScriptableItem item)
    {
        var inventory = player.inventory;
        if (inventory == null) return OfflineDeliveryOutcome.NoRoom;
        var won = new Item(item);
        won.durability = Math.Min(delivery.itemDurability, won.maxDurability);
        var before = inventory.slots.ToArray();
        if (!inventory.Add(won, delivery.itemAmount)) return OfflineDeliveryOutcome.NoRoom;
        var outcome = MarkDeliveredWithSave(player, delivery);
        if (outcome != OfflineDeliveryOutcome.Delivered) RestoreSlots(inventory, before);
        return outcome;
    }

    /// <summary>
    /// Hands a waiting cannon win of any calibre to the online captain: the cannons into his stock
    /// (within its limit), the row marked delivered and the captain saved, in one transaction; any
    /// failure puts the three counts back.
    /// </summary>
    public OfflineDeliveryOutcome DeliverCannonAuction(Player player, offline_auction_items delivery, CannonItem item)
    {
        if (player.playerEquipment is not { } equipment) return OfflineDeliveryOutcome.NoRoom;
        var owned = (equipment.cannonOwned40, equipment.cannonOwned50, equipment.cannonOwned55);
        if (!equipment.AddOwnedCannons(item.calibre, delivery.itemAmount)) return OfflineDeliveryOutcome.NoRoom;
        var outcome = MarkDeliveredWithSave(player, delivery);
        if (outcome != OfflineDeliveryOutcome.Delivered)
            (equipment.cannonOwned40, equipment.cannonOwned50, equipment.cannonOwned55) = owned;
        return outcome;
    }

    OfflineDeliveryOutcome MarkDeliveredWithSave(Player player, offline_auction_items delivery)
    {
        var db = OpenConnection;
        try
        {
            EnsureCannonTable();
            db.BeginTransaction();
            var marked = db.Execute("UPDATE offline_auction_items SET isDelivered=1 WHERE deliveryId=? AND playerName=? AND itemName=? AND isDelivered=0",
                delivery.deliveryId, player.Name, delivery.itemName);
            if (marked != 1)
            {
                db.Rollback();
                return OfflineDeliveryOutcome.NotPending;
            }
            CharacterSave(player, online: true, useTransaction: false);
            db.Commit();
            return OfflineDeliveryOutcome.Delivered;
        }
        catch (Exception e)
        {
            if (db.IsInTransaction) db.Rollback();
            Log.Error($"[Database] Auction delivery {delivery.deliveryId} to {player.Name} failed: {e.Message}");
            return OfflineDeliveryOutcome.Failed;
        }
    }
}
