using SQLite;
using Zav.Engine.Logging;
using Zav.Game.Model;
using Zav.Game.Server.Auth;

namespace Zav.Game.Database;

/// <summary>
/// Accounts: password sign-in, registration and identity-service links. Accounts and captains
/// share one name space under <see cref="CaptainName.Key"/>, looked up through the indexed
/// nameKey column of both tables; names themselves are stored exactly as typed.
/// </summary>
public sealed partial class Database
{
    const int MaxUidLength = 128;

    /// <summary>True when the account exists, is not banned and the client hash matches; records the sign-in.</summary>
    public bool TryLogin(string? account, string? password)
    {
        if (string.IsNullOrWhiteSpace(account) || string.IsNullOrWhiteSpace(password) || connection == null) return false;
        var row = connection.Query<accounts>("SELECT * FROM accounts WHERE name=? and banned=0", account).FirstOrDefault();
        if (row == null || !PasswordStore.Matches(row.password, password)) return false;
        if (PasswordStore.IsLegacy(row.password) && PasswordStore.Pepper != null)
            connection.Execute("UPDATE accounts SET password=? WHERE name=?", PasswordStore.ForStorage(password), account);
        connection.Execute("UPDATE accounts SET lastlogin=? WHERE name=?", StoreClock.UtcNow, account);
        return true;
    }

    public bool AccountNameTaken(string? account) => NameKeyTaken(OpenConnection, account);

    /// <summary>
    /// Whether an account or a captain (deleted ones too) has the same uniqueness key. The store's
    /// own connection keys every row it writes; rows another program wrote without a key meanwhile
    /// are compared by name.
    /// </summary>
    public static bool NameKeyTaken(SQLiteConnection db, string? name)
    {
        var key = CaptainName.Key(name);
        foreach (var table in NameKeyColumn.Tables)
        {
            if (table != "accounts" && db.GetTableInfo(table).Count == 0) continue;
            if (db.ExecuteScalar<int>($"SELECT EXISTS(SELECT 1 FROM {table} WHERE nameKey=?)", key) != 0) return true;
            if (db.QueryScalars<string>($"SELECT name FROM {table} WHERE nameKey IS NULL OR nameKey = ''").Any(n => CaptainName.Key(n) == key)) return true;
        }
        return false;
    }

    /// <summary>Whether an account with the same key exists under a spelling that differs from this one.</summary>
    public bool AccountSpelledDifferently(string? account)
    {
        if (connection == null || string.IsNullOrEmpty(account)) return false;
        return connection.QueryScalars<string>("SELECT name FROM accounts WHERE nameKey=?", CaptainName.Key(account))
            .Any(name => !string.Equals(name, account, StringComparison.Ordinal));
    }

    /// <summary>Creates the account unless its name is taken; the password is stored as the password store says.</summary>
    public bool TryRegister(string? account, string? password, string? email)
    {
        if (string.IsNullOrWhiteSpace(account) || string.IsNullOrWhiteSpace(password)) return false;
        if (AccountNameTaken(account))
        {
            Log.Info("Account already exists: " + account);
            return false;
        }
        var now = StoreClock.UtcNow;
        OpenConnection.Insert(new accounts
        {
            name = account,
            password = PasswordStore.ForStorage(password),
            created = now,
            lastlogin = now,
            banned = false,
            email = email,
        });
        Log.Info("New account created: " + account);
        return true;
    }

    /// <summary>The account linked to an identity user, or none.</summary>
    public static string? FirebaseAccount(SQLiteConnection db, string? uid)
    {
        if (string.IsNullOrEmpty(uid)) return null;
        return db.Query<firebase_accounts>("SELECT * FROM firebase_accounts WHERE uid=?", uid).FirstOrDefault()?.account;
    }

    /// <summary>
    /// Links an identity user to an account, creating it or (with <paramref name="adoptExisting"/>)
    /// adopting a password account of exactly that name, which from then on signs in only through
    /// the identity service. The account change and the link are one transaction.
    /// </summary>
    public static FirebaseLinkResult LinkFirebaseAccount(SQLiteConnection db, string? uid, string name, string? email, bool banned, DateTime now, bool adoptExisting)
    {
        if (string.IsNullOrEmpty(uid) || uid.Length > MaxUidLength || !CaptainName.IsAcceptedExisting(name)) return FirebaseLinkResult.InvalidName;
        var result = FirebaseLinkResult.Linked;
        RunInOwnOrNestedTransaction(db, () => result = Link(db, uid, name, email, banned, now, adoptExisting));
        return result;
    }

    static FirebaseLinkResult Link(SQLiteConnection db, string uid, string name, string? email, bool banned, DateTime now, bool adoptExisting)
    {
        if (db.ExecuteScalar<int>("SELECT COUNT(*) FROM firebase_accounts WHERE uid = ?", uid) > 0) return FirebaseLinkResult.Linked;
        if (db.ExecuteScalar<int>("SELECT COUNT(*) FROM firebase_accounts WHERE account = ?", name) > 0) return FirebaseLinkResult.NameTaken;
        var existing = db.Query<accounts>("SELECT * FROM accounts WHERE name = ?", name).FirstOrDefault();
        if (existing != null)
        {
            if (!adoptExisting) return FirebaseLinkResult.NameTaken;
            db.Execute("UPDATE accounts SET password = ?, email = ? WHERE name = ?", FirebasePasswordMarker, email ?? existing.email ?? "", name);
        }
        else
        {
            if (NameKeyTaken(db, name)) return FirebaseLinkResult.NameTaken;
            db.Insert(new accounts { name = name, password = FirebasePasswordMarker, email = email ?? "", created = now, lastlogin = now, banned = banned });
        }
        db.Insert(new firebase_accounts { uid = uid, account = name, linked_at = now });
        return FirebaseLinkResult.Linked;
    }

    // Transactions do not nest: inside a caller's transaction this runs as a savepoint.
    static void RunInOwnOrNestedTransaction(SQLiteConnection db, Action work)
    {
        if (!db.IsInTransaction)
        {
            db.RunInTransaction(work);
            return;
        }
        var savepoint = db.SaveTransactionPoint();
        try
        {
            work();
            db.Release(savepoint);
        }
        catch
        {
            db.RollbackTo(savepoint);
            throw;
        }
    }

    /// <summary>Fills the name keys of rows written before the column existed or while this server was not running.</summary>
    static void BackfillNameKeys(SQLiteConnection db)
    {
        var filled = NameKeyColumn.Backfill(db);
        if (filled > 0) Log.Info($"[Database] Filled the name key of {filled} account and captain rows.");
    }
}
