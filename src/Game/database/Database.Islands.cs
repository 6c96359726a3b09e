using System.Globalization;
using SQLite;
using Zav.Game.Model;

namespace Zav.Game.Database;

/// <summary>
/// Island ownership rows (owner, tower levels and healths as comma-separated text, the taken
/// date), the running tower jobs and the towers' upgrade cooldowns. The island key is the island's
/// map name. Only <see cref="SaveIslandOwner"/> creates an ownership row; the other savers leave an
/// island without a row alone. The job operations open their own transaction, so they must not run
/// inside another; the others open none.
/// </summary>
public sealed partial class Database
{
    public const int TowerRepairKind = 1;
    public const int TowerUpgradeKind = 2;
    public const string TowerErrorChanged = "LOC:tower_error_changed";
    public const string TowerErrorBusy = "LOC:tower_error_busy";
    public const string TowerErrorCooldown = "LOC:tower_error_cooldown";
    public const string TowerErrorFunds = "LOC:tower_error_funds";
    /// <summary>Tower job prices are written in the news with the Turkish group separator (1.500).</summary>
    static readonly CultureInfo TowerNewsCulture = CultureInfo.GetCultureInfo("tr-TR");

    // ---- ownership rows ----

    /// <summary>The owner's fleet id, 0 for none. Rows written before fleet ids existed resolve through the owner's name.</summary>
    public int LoadIslandOwnerGuildId(string islandName)
    {
        var db = OpenConnection;
        var row = db.Find<island_ownership>(islandName);
        if (row == null) return 0;
        if (row.ownerGuildId > 0) return row.ownerGuildId;
        if (string.IsNullOrEmpty(row.ownerGuildName) || row.ownerGuildName == NoOwnerName) return 0;
        var fleet = db.Query<guild_info>("SELECT * FROM guild_info WHERE name=?", row.ownerGuildName).FirstOrDefault();
        return fleet == null ? 0 : Math.Max(fleet.guildId, 0);
    }

    /// <summary>The island-wide level of older saves: at least 1, and 1 without a row.</summary>
    public int LoadIslandTowerLevel(string islandName)
    {
        var level = OpenConnection.Find<island_ownership>(islandName)?.towerLevel ?? 1;
        return level >= 2 ? level : 1;
    }

    /// <summary>
    /// Writes the owner (id and its fleet's name, "MOD" for none, "#" + id when no fleet has that
    /// id) and the island level; creates the row when missing. With
    /// <paramref name="resetTowerHealthCsv"/> an existing row's healths become empty (all full).
    /// Tower levels and the taken date stay as they are.
    /// </summary>
    public void SaveIslandOwner(string islandName, int ownerGuildId, int towerLevel, bool resetTowerHealthCsv)
    {
        var db = OpenConnection;
        var name = ownerGuildId <= 0 ? NoOwnerName : GetGuildNameById(ownerGuildId) ?? "#" + ownerGuildId.ToString(CultureInfo.InvariantCulture);
        if (db.Find<island_ownership>(islandName) == null)
        {
            db.Insert(new island_ownership { islandName = islandName, ownerGuildId = ownerGuildId, ownerGuildName = name, towerLevel = towerLevel, towerHealthsCsv = "" });
            return;
        }
        if (resetTowerHealthCsv)
            db.Execute("UPDATE island_ownership SET ownerGuildId=?, ownerGuildName=?, towerLevel=?, towerHealthsCsv=? WHERE islandName=?",
                ownerGuildId, name, towerLevel, "", islandName);
        else
            db.Execute("UPDATE island_ownership SET ownerGuildId=?, ownerGuildName=?, towerLevel=? WHERE islandName=?",
                ownerGuildId, name, towerLevel, islandName);
    }

    /// <summary>Each tower's current health in tower order; nothing without values, connection or row.</summary>
    public void SaveIslandTowerHealthsCsv(string islandName, int[]? perTowerCurrentHealth) =>
        UpdateIslandColumn("UPDATE island_ownership SET towerHealthsCsv=? WHERE islandName=?", islandName, perTowerCurrentHealth);

    /// <summary>Each tower's level in tower order; nothing without values, connection or row.</summary>
    public void SaveIslandTowerLevelsCsv(string islandName, int[]? perTowerLevels) =>
        UpdateIslandColumn("UPDATE island_ownership SET towerLevelsCsv=? WHERE islandName=?", islandName, perTowerLevels);

    // Prepared once: the periodic save and every tower job write these.
    void UpdateIslandColumn(string sql, string islandName, int[]? values)
    {
        if (values == null || values.Length == 0 || connection == null) return;
        Statements.Execute(sql, JoinCsv(values), islandName);
    }

    /// <summary>Decimal values joined by "," without spaces (1, 3 and 2 give "1,3,2").</summary>
    public static string JoinCsv(IEnumerable<int> values) => string.Join(",", values.Select(v => v.ToString(CultureInfo.InvariantCulture)));

    public string? LoadIslandTowerHealthsCsv(string islandName) => OpenConnection.Find<island_ownership>(islandName)?.towerHealthsCsv;

    public string? LoadIslandTowerLevelsCsv(string islandName) => OpenConnection.Find<island_ownership>(islandName)?.towerLevelsCsv;

    public string? LoadIslandTakenDate(string islandName) => OpenConnection.Find<island_ownership>(islandName)?.takenDate;

    /// <summary>When the current owner took the island; nothing without connection or row.</summary>
    public void SaveIslandTakenDate(string islandName, string? date) =>
        connection?.Execute("UPDATE island_ownership SET takenDate=? WHERE islandName=?", date, islandName);

    public bool IslandOwnershipRowExists(string islandName) =>
        connection != null && Statements.ScalarInt64("SELECT COUNT(*) FROM island_ownership WHERE islandName=?", islandName) > 0;

    // ---- tower jobs ----

    /// <summary>The job key: island, tower index and kind joined by ":".</summary>
    public static string TowerJobKey(string? island, int index, int kind) =>
        island + ":" + index.ToString(CultureInfo.InvariantCulture) + ":" + kind.ToString(CultureInfo.InvariantCulture);

    static string TowerCooldownKey(string? island, int index) => island + ":" + index.ToString(CultureInfo.InvariantCulture);

    public List<GuildTowerJob> LoadGuildTowerJobs() => OpenConnection.Query<GuildTowerJob>("SELECT * FROM GuildTowerJob");

    /// <summary>Removes one job row whatever it holds; opens no transaction.</summary>
    public void DeleteGuildTowerJob(string key) => OpenConnection.Execute("DELETE FROM GuildTowerJob WHERE key=?", key);

    /// <summary>Writes a job's row as it now stands (a retimed repair); opens no transaction.</summary>
    public void UpdateGuildTowerJob(GuildTowerJob job) => OpenConnection.Update(job);

    /// <summary>Per tower (0 to count − 1) the time from which its next upgrade may start; 0 where none is stored.</summary>
    public long[] LoadGuildTowerCooldowns(string islandName, int count)
    {
        var ready = new long[Math.Max(count, 0)];
        foreach (var row in OpenConnection.Query<GuildTowerCooldownRecord>("SELECT * FROM GuildTowerCooldownRecord WHERE islandName=?", islandName))
            if (row.towerIndex >= 0 && row.towerIndex < ready.Length) ready[row.towerIndex] = row.readyAtUtc;
        return ready;
    }

    /// <summary>
    /// Starts a paid tower job: today's tax is collected first (its own transaction), then in one
    /// transaction the stored owner and tower level are confirmed, clashing jobs and the upgrade
    /// cooldown refused, the cost taken from the treasury, the job, levels, healths and cooldown
    /// stored and the ledger and news written. False with the reason's key for a refusal; a failing
    /// statement rolls back and is thrown on.
    /// </summary>
    public bool TryStartGuildTowerJob(string guildName, int guildId, string actor, GuildTowerJob? job, int[]? levels, int[]? healths, out string error)
    {
        error = TowerErrorChanged;
        if (!IsStartableJob(guildId, job, levels, healths) || LoadIslandOwnerGuildId(job!.islandName ?? "") != guildId) return false;
        CollectGuildTax(guildName, guildId);
        var refusal = TowerErrorChanged;
        var started = InOwnTransaction(db =>
        {
            refusal = RefusalInTransaction(db, guildId, job) ?? "";
            if (refusal.Length > 0 || !TrySpend(guildName, guildId, job.cost, out var treasury, out refusal)) return false;
            StoreStartedJob(db, guildName, guildId, actor, job, levels!, healths!, treasury);
            return true;
        });
        error = refusal;
        return started;
    }

    static bool IsStartableJob(int guildId, GuildTowerJob? job, int[]? levels, int[]? healths) =>
        guildId > 0 && job != null && levels != null && healths != null && levels.Length == healths.Length
        && job.towerIndex >= 0 && job.towerIndex < levels.Length && job.fromLevel == levels[job.towerIndex]
        && job.cost >= 0 && job.startedUtc < job.endsUtc && job.kind is TowerRepairKind or TowerUpgradeKind;

    // The stored state the job must still match; none when it does.
    static string? RefusalInTransaction(SQLiteConnection db, int guildId, GuildTowerJob job)
    {
        var row = db.Find<island_ownership>(job.islandName);
        if (row == null || row.ownerGuildId != guildId || !StoredLevelMatches(row.towerLevelsCsv, job)) return TowerErrorChanged;
        var running = db.Query<GuildTowerJob>("SELECT * FROM GuildTowerJob WHERE islandName=? AND towerIndex=?", job.islandName, job.towerIndex);
        // A repair may join a running upgrade; an upgrade never joins a running repair.
        if (running.Any(r => r.kind == job.kind || (job.kind == TowerUpgradeKind && r.kind == TowerRepairKind))) return TowerErrorBusy;
        if (job.kind == TowerUpgradeKind
            && db.Find<GuildTowerCooldownRecord>(TowerCooldownKey(job.islandName, job.towerIndex)) is { } cooldown && job.startedUtc < cooldown.readyAtUtc)
            return TowerErrorCooldown;
        return null;
    }

    static bool StoredLevelMatches(string? storedLevelsCsv, GuildTowerJob job)
    {
        if (string.IsNullOrWhiteSpace(storedLevelsCsv)) return true;
        var parts = storedLevelsCsv.Split(',');
        return job.towerIndex < parts.Length
            && int.TryParse(parts[job.towerIndex].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var stored) && stored == job.fromLevel;
    }

    bool TrySpend(string guildName, int guildId, long cost, out GuildTreasuryRecord treasury, out string error)
    {
        error = "";
        treasury = GetGuildTreasury(guildName, guildId);
        if (treasury.balance < cost)
        {
            error = TowerErrorFunds;
            return false;
        }
        treasury.balance -= cost;
        OpenConnection.Update(treasury);
        return true;
    }

    void StoreStartedJob(SQLiteConnection db, string guildName, int guildId, string actor, GuildTowerJob job, int[] levels, int[] healths, GuildTreasuryRecord treasury)
    {
        job.guildId = guildId;
        job.key = TowerJobKey(job.islandName, job.towerIndex, job.kind);
        db.Insert(job);
        var island = job.islandName ?? "";
        SaveIslandTowerLevelsCsv(island, levels);
        SaveIslandTowerHealthsCsv(island, healths);
        if (job.kind == TowerUpgradeKind)
            db.InsertOrReplace(new GuildTowerCooldownRecord { key = TowerCooldownKey(island, job.towerIndex), islandName = island, towerIndex = job.towerIndex, readyAtUtc = job.endsUtc });
        var towerNumber = (job.towerIndex + 1).ToString(CultureInfo.InvariantCulture);
        db.Insert(new GuildTreasuryEntry
        {
            key = "tower_job:" + Guid.NewGuid().ToString("N"),
            fundId = treasury.fundId,
            character = actor,
            operation = job.kind == TowerRepairKind ? "tower_repair" : "tower_upgrade_start",
            amount = -job.cost,
            utc = job.startedUtc,
            detail = island + " • Kule " + towerNumber,
        });
        var started = job.kind == TowerRepairKind ? "tamir başlatıldı" : "geliştirme başlatıldı";
        AddGuildNews(new Guild { name = guildName, guildId = guildId }, "Kule",
            actor + ", " + island + " • " + towerNumber + ". kule: " + started + ". Kasa: " + job.cost.ToString("N0", TowerNewsCulture) + " altın.",
            GuildPermission.None);
    }

    /// <summary>
    /// Ends a job whose stored row still matches it and whose end has come, storing the levels and
    /// healths; false (nothing changed) otherwise. The upgrade's cooldown row stays.
    /// </summary>
    public bool CompleteGuildTowerJob(GuildTowerJob job, int[]? levels, int[]? healths, long now) =>
        InOwnTransaction(db =>
        {
            var stored = db.Find<GuildTowerJob>(job.key);
            var owner = db.Find<island_ownership>(job.islandName);
            if (stored == null || owner == null || owner.ownerGuildId != job.guildId || stored.guildId != job.guildId
                || stored.startedUtc != job.startedUtc || stored.kind != job.kind || stored.fromLevel != job.fromLevel
                || stored.targetLevel != job.targetLevel || now < stored.endsUtc || stored.endsUtc != job.endsUtc)
                return false;
            SaveIslandTowerLevelsCsv(job.islandName ?? "", levels);
            SaveIslandTowerHealthsCsv(job.islandName ?? "", healths);
            DeleteJobRow(db, job);
            return true;
        });

    /// <summary>Removes a stopped job's row (storing the healths while its fleet still owns the island); nothing is refunded.</summary>
    public void CancelGuildTowerJob(GuildTowerJob job, int[]? healths) =>
        InOwnTransaction(db =>
        {
            var stored = db.Find<GuildTowerJob>(job.key);
            if (stored == null || stored.guildId != job.guildId || stored.startedUtc != job.startedUtc) return false;
            if (db.Find<island_ownership>(job.islandName) is { } owner && owner.ownerGuildId == job.guildId)
                SaveIslandTowerHealthsCsv(job.islandName ?? "", healths);
            DeleteJobRow(db, job);
            return true;
        });

    static void DeleteJobRow(SQLiteConnection db, GuildTowerJob job) =>
        db.Execute("DELETE FROM GuildTowerJob WHERE key=? AND guildId=? AND startedUtc=?", job.key, job.guildId, job.startedUtc);

    /// <summary>A destroyed tower in one transaction: the island row (made when missing), the tower's jobs and cooldown gone, levels and healths.</summary>
    public void CommitDestroyedTower(string map, int owner, int level, int index, int[]? levels, int[]? healths) =>
        InOwnTransaction(_ =>
        {
            if (!IslandOwnershipRowExists(map)) SaveIslandOwner(map, owner, level, false);
            ClearGuildTowerJobs(map, index);
            SaveIslandTowerLevelsCsv(map, levels);
            SaveIslandTowerHealthsCsv(map, healths);
            return true;
        });

    /// <summary>The jobs and upgrade cooldowns of one tower, or of the whole island for an index below 0; opens no transaction.</summary>
    public void ClearGuildTowerJobs(string islandName, int towerIndex)
    {
        var db = OpenConnection;
        if (towerIndex < 0)
        {
            db.Execute("DELETE FROM GuildTowerJob WHERE islandName=?", islandName);
            db.Execute("DELETE FROM GuildTowerCooldownRecord WHERE islandName=?", islandName);
            return;
        }
        db.Execute("DELETE FROM GuildTowerJob WHERE islandName=? AND towerIndex=?", islandName, towerIndex);
        db.Execute("DELETE FROM GuildTowerCooldownRecord WHERE islandName=? AND towerIndex=?", islandName, towerIndex);
    }

    // A transaction of the operation's own: committed when the work says true, rolled back when it
    // says false or throws (the error goes on to the caller). Fails when one is open already.
    bool InOwnTransaction(Func<SQLiteConnection, bool> work)
    {
        var db = OpenConnection;
        db.BeginTransaction();
        try
        {
            if (!work(db))
            {
                db.Rollback();
                return false;
            }
            db.Commit();
            return true;
        }
        catch
        {
            if (db.IsInTransaction) db.Rollback();
            throw;
        }
    }
}
