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
    /// A claim: <paramref name="pay"/> pays the captain, then the claimed mark and the whole
    /// captain are stored in one change of captains. On an error neither is stored, the captain
    /// is put back as he was and the error is thrown on.
    /// </summary>
    public void SaveClaim(character_event_quests row, Player player, Action pay)
    {
        EnsureGameEventTables();
        ChangeCaptain(player, () =>
        {
            pay();
            SaveGameEventProgress([row]);
        });
    }
}
