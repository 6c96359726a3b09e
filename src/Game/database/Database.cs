using SQLite;
using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Game.Ops;
using Zav.Game.Server;
using Zav.Game.Server.Auth;

namespace Zav.Game.Database;

/// <summary>
/// The server's store: owns the one connection to the SQLite file in the data folder for the
/// server's lifetime, and every feature reads and writes its tables through it. Only the server
/// opens it; all store work runs on the main thread, so nothing is locked.
/// </summary>
public sealed partial class Database : Behaviour
{
    public const string FirebasePasswordMarker = "firebase";

    /// <summary>Keeps the captains of excluded accounts out of a query over characters aliased c.</summary>
    public const string RankingAccountFilter = "NOT EXISTS (SELECT 1 FROM ranking_excluded_accounts x WHERE x.account = c.account)";

    static readonly WorldLocal<Database?> instance = new();

    /// <summary>The store every caller uses; the first instance in a world takes the role.</summary>
    public static Database? singleton => instance.Value;

    public string databaseFile = "Database.sqlite";
    /// <summary>How long a statement waits for another program's lock on the file before it fails.</summary>
    public static readonly TimeSpan BusyTimeout = TimeSpan.FromSeconds(2);

    /// <summary>The open connection; none before <see cref="Connect"/> and after a failed one.</summary>
    public SQLiteConnection? connection { get; private set; }
    public bool IsReady { get; private set; }
    public string? ConnectedDatabasePath { get; private set; }

    public event Action? onConnected;

    protected override void Awake()
    {
        if (instance.Get(World!) == null) instance.Set(World!, this);
        if (GetComponent<WebAccountSync>() == null) SceneObject.AddComponent<WebAccountSync>();
    }

    // The store's last act: the final save when the server still runs, then the file is closed.
    protected override void OnApplicationQuit()
    {
        if (NetworkManagerMMO.IsServerActive && NetworkManagerMMO.singleton is { } manager)
        {
            try { manager.ServerSaveAllForStop("application-quit"); }
            catch (Exception e) { Log.Error("[Database] Final save at quit failed: " + e); }
        }
        CloseConnection();
    }

    protected override void OnDestroy()
    {
        if (instance.Get(World!) == this) instance.Set(World!, null);
        CloseConnection();
    }

    /// <summary>
    /// Opens the file and prepares the schema. Does nothing when already ready; a failure leaves
    /// the store not ready, is logged and is thrown on, and a later call starts again.
    /// </summary>
    public void Connect()
    {
        if (IsReady && connection != null) return;
        var world = World ?? throw new InvalidOperationException("[Database] the store is not in a world");
        if (!world.IsServer)
        {
            Log.Warning("[Database] Connect refused: the store opens only on the server.");
            return;
        }
        if (SpecialMapLoadTest.Refuses(world)) throw new InvalidOperationException(SpecialMapLoadTest.RefusedStoreText);
        IsReady = false;
        ConnectedDatabasePath = null;
        // A load-test server writes only into its own new file, never into the real store.
        string path;
        using (world.Enter()) path = SpecialMapLoadTest.DatabasePath ?? Path.Combine(world.DataPath, databaseFile);
        try
        {
            using (world.Enter())
            {
                Open(path);
                PrepareSchema(connection!);
            }
            ConnectedDatabasePath = path;
            IsReady = true;
            Log.Info("[Database] Ready. SQLite: " + path);
        }
        catch (Exception e)
        {
            IsReady = false;
            ConnectedDatabasePath = null;
            CloseAfterStartupError();
            Log.Error($"[Database] Startup failed while opening or preparing SQLite '{path}': {e}");
            throw;
        }
    }

    void Open(string path)
    {
        StoreFileModes.PrepareBeforeOpen(path);
        connection = new SQLiteConnection(new SQLiteConnectionString(path,
            SQLiteOpenFlags.ReadWrite | SQLiteOpenFlags.Create | SQLiteOpenFlags.FullMutex, storeDateTimeAsTicks: true));
        // Outside tools write coin orders into the same file: their lock delays a statement instead of failing it.
        connection.BusyTimeout = BusyTimeout;
        // Readers (backups, tools) never block the server's writes, and a crash loses no committed save.
        var mode = connection.ExecuteScalar<string>("PRAGMA journal_mode=WAL");
        if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
            Log.Warning($"[Database] WAL journal not available; using '{mode}'.");
        StoreFileModes.TightenFiles(path);
    }

    void PrepareSchema(SQLiteConnection db)
    {
        CreateBaseTables(db);
        RetireAncientCrystal();
        MigrateRenamedItems();
        db.CreateIndex("auction_history", ["itemName", "endedAtUnix", "id"]);
        db.CreateTable<character_logs>();
        db.CreateIndex("character_logs", "character");
        db.CreateTable<web_market_history>();
        db.CreateTable<character_skipped_rows>();
        RaiseConnected();
        PlayerIdAllocator.Initialize(db);
        MigrateExistingCharactersToPlayerId();
        db.Execute("CREATE UNIQUE INDEX IF NOT EXISTS idx_characters_active_player_id ON characters(playerId) WHERE deleted=0 AND playerId>0");
        MigrateGuildIdAndIslandOwnerIdSchema();
        // After the migrations: rebuilding a table would take its triggers with it.
        NameKeyColumn.Install(db);
        BackfillNameKeys(db);
        SealLegacyPasswords(db);
    }

    void RaiseConnected()
    {
        try { onConnected?.Invoke(); }
        catch (Exception e) { Log.Exception(e, "[Database] onConnected listener:"); }
    }

    void SealLegacyPasswords(SQLiteConnection db)
    {
        PasswordPepperFile.Prepare(World!, World!.DataPath, HoldsSealedPasswords(db));
        if (PasswordStore.Pepper == null)
        {
            Log.Warning("[Database] ZAV_PASSWORD_PEPPER is not set: password hashes are stored in the legacy format, so a leaked database or backup allows logins.");
            return;
        }
        var sealedRows = PasswordStore.MigrateLegacy(db);
        if (sealedRows > 0) Log.Info($"[Database] Sealed {sealedRows} legacy password hashes.");
    }

    static bool HoldsSealedPasswords(SQLiteConnection db) =>
        db.ExecuteScalar<int>("SELECT EXISTS(SELECT 1 FROM accounts WHERE substr(password, 1, 3) = ?)", PasswordStore.SealedPrefix) != 0;

    /// <summary>Player id for a new captain; reserved (and committed) before the captain is saved.</summary>
    public int GeneratePlayerId() => PlayerIdAllocator.Reserve(OpenConnection);

    SQLiteConnection OpenConnection => connection ?? throw new InvalidOperationException("[Database] the store is not open");

    CachedStatements? statements;
    CharacterSaveStatements? saveStatements;

    /// <summary>The prepared statements of the open connection.</summary>
    CachedStatements Statements => statements ??= new CachedStatements(OpenConnection);

    /// <summary>The character save's prepared statements of the open connection.</summary>
    CharacterSaveStatements SaveStatements => saveStatements ??= new CharacterSaveStatements(OpenConnection);

    void ReleaseStatements()
    {
        statements?.Dispose();
        statements = null;
        saveStatements?.Dispose();
        saveStatements = null;
    }

    void CloseAfterStartupError()
    {
        if (connection == null) return;
        ReleaseStatements();
        try { connection.Close(); }
        catch (Exception e) { Log.Warning("[Database] Failed to close after startup error: " + e.Message); }
        connection = null;
    }

    void CloseConnection()
    {
        if (connection == null) return;
        ReleaseStatements();
        try
        {
            connection.Close();
            Log.Info("[Database] Closed SQLite: " + (ConnectedDatabasePath ?? connection.DatabasePath));
        }
        catch (Exception e) { Log.Warning("[Database] Failed to close: " + e.Message); }
        connection = null;
    }
}
