using SQLite;
using Zav.Game.Players;

namespace Zav.Game.Database;

/// <summary>
/// Coin orders of the premium shop: rows another program writes into character_orders (0 waiting,
/// 1 delivered). A delivery marks the rows, credits the coins and saves the captain in one
/// transaction, so a crash at any moment leaves both done or both not.
/// </summary>
public sealed partial class Database
{
    const int ClaimedOrder = 2;

    /// <summary>
    /// The coin amounts of the character's waiting orders, in the store's order, each row marked
    /// delivered. Runs in the caller's transaction, or in one of its own; throws on a storage error.
    /// </summary>
    public List<long> GrabCharacterOrders(string characterName)
    {
        var db = OpenConnection;
        if (db.IsInTransaction) return TakeWaitingOrders(db, characterName);
        var amounts = new List<long>();
        db.RunInTransaction(() => amounts = TakeWaitingOrders(db, characterName));
        return amounts;
    }

    // The rows are claimed before anything is read: the first statement takes the write lock (an
    // outside writer's lock is waited for, see BusyTimeout) and nothing can change them between the
    // read and the mark. The claim mark is never committed: the same transaction marks them 1.
    static List<long> TakeWaitingOrders(SQLiteConnection db, string characterName)
    {
        if (db.Execute("UPDATE character_orders SET processed=? WHERE character=? AND processed=0", ClaimedOrder, characterName) == 0) return [];
        var amounts = db.QueryScalars<long>("SELECT coins FROM character_orders WHERE character=? AND processed=?", characterName, ClaimedOrder);
        db.Execute("UPDATE character_orders SET processed=1 WHERE character=? AND processed=?", characterName, ClaimedOrder);
        return amounts;
    }

    /// <summary>
    /// Delivers the online captain's waiting coin orders: marks them, adds them to his balance and
    /// saves him, all in one transaction. On an error it rolls back, puts the balance back and
    /// throws; the rows stay waiting for the next try. Returns the delivered amounts in order.
    /// </summary>
    public List<long> CreditCoinOrders(Player player)
    {
        var mall = player.itemMall ?? throw new InvalidOperationException("Character has no premium balance");
        // Mostly there are none: a read tells so without taking the store's write lock.
        if (!HasWaitingOrders(player.Name)) return [];
        var db = OpenConnection;
        EnsureCannonTable();
        var before = mall.coins;
        db.BeginTransaction();
        try
        {
            var amounts = GrabCharacterOrders(player.Name);
            if (amounts.Count > 0)
            {
                foreach (var amount in amounts) mall.coins = AddCoins(mall.coins, amount);
                CharacterSave(player, online: true, useTransaction: false);
            }
            db.Commit();
            return amounts;
        }
        catch
        {
            if (db.IsInTransaction) db.Rollback();
            mall.coins = before;
            throw;
        }
    }

    // Asked for every online captain every few seconds: prepared once.
    bool HasWaitingOrders(string characterName) =>
        Statements.ScalarInt64("SELECT EXISTS(SELECT 1 FROM character_orders WHERE character=? AND processed=0)", characterName) != 0;

    static long AddCoins(long balance, long amount) =>
        amount > 0 && balance > long.MaxValue - amount ? long.MaxValue
        : amount < 0 && balance < long.MinValue - amount ? long.MinValue
        : balance + amount;
}
