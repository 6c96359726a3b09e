using System.Security.Cryptography;
using SQLite;

namespace Zav.Game.Database;

/// <summary>
/// Public six-digit player ids. Every id ever handed out is kept in player_id_issued, so an id is
/// never issued twice, not even after its captain was deleted or never saved.
/// </summary>
public static class PlayerIdAllocator
{
    public const int MinId = 100000;
    public const int MaxId = 999999;
    /// <summary>90 % of the range: past this, reservations are refused rather than drawn ever longer.</summary>
    public const int ExhaustionLimit = 810000;
    public const int MaxCandidates = 200;

    /// <summary>Creates the table and records every id a captain already holds, deleted ones included.</summary>
    public static void Initialize(SQLiteConnection db)
    {
        db.CreateTable<player_id_issued>();
        db.Execute("INSERT OR IGNORE INTO player_id_issued(id,issuedUtc) SELECT playerId, ? FROM characters WHERE playerId>0",
            StoreClock.UtcNow.Ticks);
    }

    public static int Reserve(SQLiteConnection db) => Reserve(db, SecureCandidate);

    /// <summary>
    /// Reserves a new id drawn from the candidate source. Runs inside the caller's transaction when
    /// one is open (and is undone with it); otherwise commits its own before returning.
    /// </summary>
    public static int Reserve(SQLiteConnection db, Func<int> candidates)
    {
        var ownsTransaction = !db.IsInTransaction;
        if (ownsTransaction) db.BeginTransaction();
        try
        {
            var id = ReserveInTransaction(db, candidates);
            if (ownsTransaction) db.Commit();
            return id;
        }
        catch
        {
            if (ownsTransaction && db.IsInTransaction) db.Rollback();
            throw;
        }
    }

    static int ReserveInTransaction(SQLiteConnection db, Func<int> candidates)
    {
        db.CreateTable<player_id_issued>();
        var issued = db.ExecuteScalar<int>("SELECT COUNT(*) FROM player_id_issued WHERE id BETWEEN ? AND ?", MinId, MaxId);
        if (issued >= ExhaustionLimit) throw new InvalidOperationException("Player ID space nearly exhausted");
        for (var attempt = 0; attempt < MaxCandidates; attempt++)
        {
            var candidate = candidates();
            if (candidate < MinId || candidate > MaxId) continue;
            if (db.ExecuteScalar<int>("SELECT COUNT(*) FROM characters WHERE playerId=?", candidate) > 0) continue;
            var inserted = db.Execute("INSERT OR IGNORE INTO player_id_issued(id,issuedUtc) VALUES(?,?)", candidate, StoreClock.UtcNow.Ticks);
            if (inserted == 1) return candidate;
        }
        throw new InvalidOperationException("No free player ID found");
    }

    static int SecureCandidate() => RandomNumberGenerator.GetInt32(MinId, MaxId + 1);
}
