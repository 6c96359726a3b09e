using System.Text;
using SQLite;
using Zav.Game.Model;
using Zav.Game.Players;

namespace Zav.Game.Database;

/// <summary>
/// The running auction round in its three tables (entries, bids in the order accepted, the clock
/// and id counter), the last winner per item from the history, and the refunds of an entry that
/// can no longer be offered. Every write that moves gold writes the gold in the same transaction.
/// </summary>
public sealed partial class Database
{
    /// <summary>Names per last-winner query; each name is one bound parameter.</summary>
    public const int LastWinnerBatchSize = 128;

    bool auctionTablesReady;

    /// <summary>Creates the three round tables (or adds the columns older ones lack) once per store.</summary>
    public void EnsureAuctionStateTables()
    {
        if (auctionTablesReady) return;
        var db = OpenConnection;
        db.CreateTable<auction_round_lot>();
        db.CreateTable<auction_round_bid>();
        db.CreateTable<auction_round_meta>();
        auctionTablesReady = !db.IsInTransaction;
    }

    /// <summary>Replaces the saved round with these entries, no bids and this clock, in one transaction; throws on failure.</summary>
    public void SaveAuctionRound(IReadOnlyList<AuctionItem> entries, long endsAtUnix, int nextAuctionId)
    {
        EnsureAuctionStateTables();
        OpenConnection.RunInTransaction(() =>
        {
            var db = OpenConnection;
            db.Execute("DELETE FROM auction_round_bid");
            db.Execute("DELETE FROM auction_round_lot");
            db.Execute("DELETE FROM auction_round_meta");
            foreach (var entry in entries)
                db.Insert(new auction_round_lot
                {
                    auctionId = entry.auctionId,
                    itemName = entry.itemName,
                    itemAmount = entry.itemAmount,
                    endsAtUnix = entry.endsAtUnix,
                    lastWinner = entry.lastWinner ?? "",
                });
            db.InsertOrReplace(new auction_round_meta { id = 1, endsAtUnix = endsAtUnix, nextAuctionId = nextAuctionId });
        });
    }

    /// <summary>The saved round: its clock row (none when there is none), its entries by id and every bid in the order accepted.</summary>
    public (auction_round_meta? meta, List<auction_round_lot> lots, List<auction_round_bid> bids) LoadAuctionRound()
    {
        EnsureAuctionStateTables();
        var db = OpenConnection;
        var meta = db.Query<auction_round_meta>("SELECT * FROM auction_round_meta ORDER BY id LIMIT 1").FirstOrDefault();
        var lots = db.Query<auction_round_lot>("SELECT * FROM auction_round_lot ORDER BY auctionId");
        var bids = db.Query<auction_round_bid>("SELECT * FROM auction_round_bid ORDER BY id");
        return (meta, lots, bids);
    }

    /// <summary>
    /// An accepted bid: the amount taken from the bidder's gold, its row, and the whole bidder, in
    /// one change of captains. Throws on failure with nothing written and the gold as it was.
    /// </summary>
    public void SaveAuctionBid(Player bidder, int auctionId, long amount, long timestamp)
    {
        EnsureAuctionStateTables();
        ChangeCaptain(bidder, () =>
        {
            bidder.gold -= amount;
            OpenConnection.Insert(new auction_round_bid { auctionId = auctionId, playerName = bidder.Name, amount = amount, timestamp = timestamp });
        });
    }

    /// <summary>Removes an entry's saved row and bids; throws on failure.</summary>
    public void DeleteAuctionLot(int auctionId)
    {
        EnsureAuctionStateTables();
        DeleteAuctionLotRows(OpenConnection, auctionId);
    }

    static void DeleteAuctionLotRows(SQLiteConnection db, int auctionId)
    {
        db.Execute("DELETE FROM auction_round_bid WHERE auctionId=?", auctionId);
        db.Execute("DELETE FROM auction_round_lot WHERE auctionId=?", auctionId);
    }

    /// <summary>
    /// Pays every bid of an entry back to its bidder and removes the entry's saved rows, in one
    /// change of captains: an online bidder's ship gets the gold and is saved whole, an offline
    /// bidder's stored row (all there is of him) gets it in the same transaction. On failure
    /// nothing is written, the online ships are as they were, and the error is thrown on.
    /// </summary>
    public List<AuctionRefund> RefundAuctionLot(int auctionId, IReadOnlyList<(string playerName, long amount)> bids, IReadOnlyDictionary<string, Player> online)
    {
        EnsureAuctionStateTables();
        var refunds = new List<AuctionRefund>();
        var bidders = bids.Select(b => online.GetValueOrDefault(b.playerName)).OfType<Player>().ToList();
        ChangeCaptains(bidders, () =>
        {
            var db = OpenConnection;
            foreach (var (name, amount) in bids)
            {
                if (online.TryGetValue(name, out var player))
                {
                    player.gold = AddGold(player.gold, amount);
                    refunds.Add(new AuctionRefund(name, amount, AuctionRefundTarget.Online));
                }
                else if (db.Execute("UPDATE characters SET gold=CASE WHEN gold > ? THEN ? ELSE gold + ? END WHERE name=?", long.MaxValue - amount, long.MaxValue, amount, name) == 1)
                    refunds.Add(new AuctionRefund(name, amount, AuctionRefundTarget.Offline));
                else refunds.Add(new AuctionRefund(name, amount, AuctionRefundTarget.NotFound));
            }
            DeleteAuctionLotRows(db, auctionId);
        });
        return refunds;
    }

    static long AddGold(long gold, long amount) => amount > 0 && gold > long.MaxValue - amount ? long.MaxValue : gold + amount;

    /// <summary>
    /// The newest history row's winner of each name (ties on the end time to the later row), one
    /// query per <see cref="LastWinnerBatchSize"/> names. A failure throws with the map so far in
    /// <paramref name="winners"/>.
    /// </summary>
    public void ReadLastAuctionWinners(IReadOnlyList<string> names, Dictionary<string, string> winners)
    {
        var db = OpenConnection;
        for (var start = 0; start < names.Count; start += LastWinnerBatchSize)
        {
            var batch = names.Skip(start).Take(LastWinnerBatchSize).ToArray();
            var sql = new StringBuilder("SELECT * FROM auction_history WHERE id IN (");
            for (var i = 0; i < batch.Length; i++)
            {
                if (i > 0) sql.Append(',');
                sql.Append("(SELECT id FROM auction_history WHERE itemName=? ORDER BY endedAtUnix DESC,id DESC LIMIT 1)");
            }
            sql.Append(')');
            foreach (var row in db.Query<auction_history>(sql.ToString(), batch.Cast<object>().ToArray()))
                if (row.itemName != null) winners[row.itemName] = row.winnerName ?? "";
        }
    }
}
