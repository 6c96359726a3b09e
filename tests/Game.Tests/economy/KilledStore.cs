using SQLite;
using SQLitePCL;

namespace Zav.Game.Tests.Economy;

/// <summary>
/// What a kill -9 leaves of a running server's store: its files copied at one instant, committed
/// transactions in and an open one out (SQLite's recovery ignores a write-ahead log without its
/// commit). <see cref="ArmAt"/> takes the copy from inside a statement of the server, through a
/// trigger calling a function registered on the server's connection, so the copy shows the store
/// as it stood at that statement.
/// </summary>
sealed class KilledStore : IDisposable
{
    const string TriggerPrefix = "killed_at_";
    static int counter;
    readonly string folder = Path.Combine(Path.GetTempPath(), "zav-tests", "killed-" + Guid.NewGuid().ToString("N"));

    public string DataPath => Path.Combine(folder, "data");
    public bool Taken { get; private set; }

    /// <summary>Copies the store files of the data folder now.</summary>
    public void Take(string sourceDataPath)
    {
        if (Taken) return;
        Directory.CreateDirectory(DataPath);
        // The rest of the data folder (the password pepper) as it is.
        foreach (var file in Directory.GetFiles(sourceDataPath).Where(f => !Path.GetFileName(f).StartsWith("Database.sqlite", StringComparison.Ordinal)))
            File.Copy(file, Path.Combine(DataPath, Path.GetFileName(file)), overwrite: true);
        foreach (var suffix in new[] { "", "-wal" })
        {
            var file = Path.Combine(sourceDataPath, "Database.sqlite" + suffix);
            if (File.Exists(file)) File.Copy(file, Path.Combine(DataPath, "Database.sqlite" + suffix), overwrite: true);
        }
        Taken = true;
        // The copy is restarted by servers that do not know the kill functions.
        Edit(db =>
        {
            foreach (var trigger in db.QueryScalars<string>("SELECT name FROM sqlite_master WHERE type='trigger' AND name LIKE ?", TriggerPrefix + "%"))
                db.Execute($"DROP TRIGGER {trigger}");
        });
    }

    /// <summary>
    /// Takes the copy the first time the trigger event (e.g. "AFTER INSERT ON auction_history")
    /// fires with the condition true, inside the server's statement.
    /// </summary>
    public void ArmAt(SQLiteConnection db, string sourceDataPath, string triggerEvent, string condition = "1")
    {
        var function = "zav_kill_" + Interlocked.Increment(ref counter);
        raw.sqlite3_create_function(db.Handle, function, 0, null, (ctx, _, _) =>
        {
            Take(sourceDataPath);
            raw.sqlite3_result_null(ctx);
        });
        db.Execute($"CREATE TRIGGER {TriggerPrefix}{function} {triggerEvent} WHEN {condition} BEGIN SELECT {function}(); END");
    }

    /// <summary>Opens the copy for a change before the restart.</summary>
    public void Edit(Action<SQLiteConnection> change)
    {
        using var db = new SQLiteConnection(Path.Combine(DataPath, "Database.sqlite"), storeDateTimeAsTicks: true);
        change(db);
    }

    public void Dispose()
    {
        if (!Directory.Exists(folder)) return;
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }
}
