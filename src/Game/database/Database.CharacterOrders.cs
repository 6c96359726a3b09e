using Zav.Game.Players;

namespace Zav.Game.Database;

/// <summary>
/// Coin orders of the premium shop: rows another program writes into character_orders (0 waiting,
/// 1 delivered). A delivery marks the rows, credits the coins and saves the captain in one
/// transaction, so a crash at any moment leaves both done or both not.
/// </summary>
public sealed partial class Database
{
    /// <summary>
    /// The coin amounts of the character's waiting orders, in the store's order, each row marked
    /// delivered as it is read (a row another writer marked meanwhile is left out). Runs in the
    /// caller's transaction when one is open; throws on a storage error.
    /// </summary>
    public List<long> GrabCharacterOrders(string characterName)
    {
        var db = OpenConnection;
        var rows = db.Query<character_orders>("SELECT * FROM character_orders WHERE character=? AND processed=0", characterName);
        var amounts = new List<long>(rows.Count);
        foreach (var row in rows)
            if (db.Execute("UPDATE character_orders SET processed=1 WHERE orderid=? AND processed=0", row.orderid) == 1)
                amounts.Add(row.coins);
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

    static long AddCoins(long balance, long amount) =>
        amount > 0 && balance > long.MaxValue - amount ? long.MaxValue
        : amount < 0 && balance < long.MinValue - amount ? long.MinValue
        : balance + amount;
}
