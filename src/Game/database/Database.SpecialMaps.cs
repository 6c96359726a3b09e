namespace Zav.Game.Database;

/// <summary>
/// The special maps' two tables, each created on first use: a captain's stopped run (at most one)
/// and the prize he won but was not handed yet (at most one). The special-map component loads a
/// captain's rows when his ship spawns, so the writes after it find their tables.
/// </summary>
public sealed partial class Database
{
    bool specialMapProgressReady;
    bool specialMapRewardReady;

    /// <summary>The captain's stored run, or none; creates "special_map_progress" when missing.</summary>
    public special_map_progress? LoadSpecialMapProgress(string character)
    {
        EnsureSpecialMapProgressTable();
        return OpenConnection.Find<special_map_progress>(character);
    }

    /// <summary>Stores the captain's run, replacing the one before.</summary>
    public void SaveSpecialMapProgress(string character, string map, int wave, int deaths) =>
        OpenConnection.InsertOrReplace(new special_map_progress { character = character, map = map, wave = wave, deaths = deaths });

    public void DeleteSpecialMapProgress(string character) => OpenConnection.Delete<special_map_progress>(character);

    /// <summary>The captain's waiting prize as stored, or none; creates "special_map_pending_reward" when missing.</summary>
    public string? LoadSpecialMapReward(string character)
    {
        EnsureSpecialMapRewardTable();
        return OpenConnection.Find<special_map_pending_reward>(character)?.payload;
    }

    /// <summary>
    /// Stores a won prize and drops the run it ends, in a transaction of its own: a second prize of
    /// the same captain fails on the key and changes neither table. Refused inside another transaction.
    /// </summary>
    public void QueueSpecialMapReward(string character, string payload)
    {
        ArgumentNullException.ThrowIfNull(payload);
        var db = OpenConnection;
        if (db.IsInTransaction) throw new InvalidOperationException("[Database] QueueSpecialMapReward runs in a transaction of its own and cannot run inside another.");
        EnsureSpecialMapRewardTable();
        EnsureSpecialMapProgressTable();
        db.BeginTransaction();
        try
        {
            db.Insert(new special_map_pending_reward { character = character, payload = payload });
            db.Delete<special_map_progress>(character);
            db.Commit();
        }
        catch
        {
            if (db.IsInTransaction) db.Rollback();
            throw;
        }
    }

    public void DeleteSpecialMapReward(string character) => OpenConnection.Delete<special_map_pending_reward>(character);

    // Made inside a transaction, a table lasts only if that one commits: look again next time.
    void EnsureSpecialMapProgressTable()
    {
        if (specialMapProgressReady) return;
        OpenConnection.CreateTable<special_map_progress>();
        specialMapProgressReady = !OpenConnection.IsInTransaction;
    }

    void EnsureSpecialMapRewardTable()
    {
        if (specialMapRewardReady) return;
        OpenConnection.CreateTable<special_map_pending_reward>();
        specialMapRewardReady = !OpenConnection.IsInTransaction;
    }
}
