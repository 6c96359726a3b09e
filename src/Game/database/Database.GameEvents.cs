using Zav.Game.Players;

namespace Zav.Game.Database;

/// <summary>
/// The captains' progress in the world events' quests, created when the event runner starts.
/// Written in batches by the runner, and by a claim together with the captain it paid.
/// </summary>
public sealed partial class Database
{
    bool gameEventTablesReady;

    public void EnsureGameEventTables()
    {
        if (gameEventTablesReady) return;
        OpenConnection.CreateTable<character_event_quests>();
        // Made inside a transaction, the table lasts only if that one commits: look again next time.
        gameEventTablesReady = !OpenConnection.IsInTransaction;
    }

    public List<character_event_quests> LoadGameEventProgress(string character)
    {
        EnsureGameEventTables();
        return OpenConnection.Query<character_event_quests>("SELECT * FROM character_event_quests WHERE character=?", character);
    }

    /// <summary>
    /// Inserts or replaces the rows all at once, stamped with the store's time: in a transaction
    /// of its own, or as a savepoint of the caller's open one. Throws on failure, writing none.
    /// </summary>
    public void SaveGameEventProgress(IReadOnlyCollection<character_event_quests> rows)
    {
        EnsureGameEventTables();
        var now = new DateTimeOffset(StoreClock.UtcNow, TimeSpan.Zero).ToUnixTimeSeconds();
        RunInOwnOrNestedTransaction(OpenConnection, () =>
        {
            foreach (var row in rows)
            {
                row.updated = now;
                OpenConnection.InsertOrReplace(row);
            }
        });
    }

    /// <summary>
    /// A claim's mark and the captain it paid, together in a transaction of their own: both are
    /// stored, or on a failure neither. Refused inside another transaction. Throws on failure.
    /// </summary>
    public void SaveClaim(character_event_quests row, Player player)
    {
        var db = OpenConnection;
        if (db.IsInTransaction) throw new InvalidOperationException("[Database] SaveClaim runs in a transaction of its own and cannot run inside another.");
        EnsureGameEventTables();
        EnsureCannonTable();
        db.BeginTransaction();
        try
        {
            SaveGameEventProgress([row]);
            CharacterSave(player, online: true, useTransaction: false);
            db.Commit();
        }
        catch
        {
            if (db.IsInTransaction) db.Rollback();
            throw;
        }
    }
}
