/*
 * Takes a website account or a later change of one, checks it, and writes it to the store's
 * connection. Import validates the record, turns its password value into the stored form, and then
 * decides inside a transaction between a repeat, a conflict and a new account with its receipt.
 * ApplyChange updates password and ban by name and moves this server identity's last change id in
 * the same transaction. Both go through InTransaction, so a failure leaves neither half behind.
 * The constructor creates the two tables that this work relies on.
 */
using System.Globalization;
using System.Net.Mail;
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;
using SQLite;
using Zav.Game.Database;
using Zav.Game.Model;

namespace Zav.Game.Server.Auth;

/// <summary>
/// Writes website accounts into the store and applies their later changes. Every import leaves a
/// permanent receipt, so a repeated delivery is recognised and a second import of the name is
/// refused; the last change id applied is kept per sync identity, so no change runs twice. Each
/// import and each change is one transaction of its own on the store's connection.
/// </summary>
public sealed partial class WebAccountImportStore
{
    public const string PasswordFormat = PasswordStore.LegacyFormat;
    public const string CreatedAtPattern = "yyyy-MM-dd HH:mm:ss";
    public const int MaxEmailLength = 254;

    /// <summary>One imported website account.</summary>
    [Table("web_account_import_receipts")]
    public sealed class Receipt
    {
        [PrimaryKey] public string transfer_id { get; set; } = "";
        /// <summary>
        /// Backs up the name check in Import: even if that query were dropped, a second receipt for
        /// the name would fail to insert and roll the account back.
        /// </summary>
        [Unique] public string username { get; set; } = "";
        public string server_id { get; set; } = "";
        public string fingerprint { get; set; } = "";
        public DateTime imported_at { get; set; }
    }

    /// <summary>The last website change applied (or skipped) for one sync identity.</summary>
    [Table("web_account_sync_state")]
    public sealed class SyncState
    {
        [PrimaryKey] public string server_id { get; set; } = "";
        public long last_change_id { get; set; }
    }

    [GeneratedRegex(@"\A[a-zA-Z0-9_-]{1,64}\z", RegexOptions.CultureInvariant)]
    public static partial Regex ServerIdPattern { get; }

    [GeneratedRegex(@"\A[a-f0-9]{32}\z", RegexOptions.CultureInvariant)]
    static partial Regex TransferIdPattern { get; }

    [GeneratedRegex(@"\A[a-f0-9]{64}\z", RegexOptions.CultureInvariant)]
    static partial Regex FingerprintPattern { get; }

    readonly SQLiteConnection db;
    readonly string serverId;

    public WebAccountImportStore(SQLiteConnection db, string serverId)
    {
        this.db = db ?? throw new ArgumentNullException(nameof(db));
        if (!Matches(serverId, ServerIdPattern)) throw new ArgumentException("Invalid server identity.", nameof(serverId));
        this.serverId = serverId;
        db.CreateTable<Receipt>();
        db.CreateTable<SyncState>();
    }

    /// <summary>
    /// Read from the table at each call, so it follows ApplyChange at once and survives a restart.
    /// With no row yet it is 0, so the first change needs an id of at least 1.
    /// </summary>
    public long LastChangeId => db.Find<SyncState>(serverId)?.last_change_id ?? 0;

    public static bool Matches(string? value, Regex pattern) => value != null && pattern.IsMatch(value);

    /// <summary>
    /// The value must fit the format it is delivered with: a "v2$" value labelled with the legacy
    /// format is refused, as is an unknown or null format.
    /// </summary>
    public static bool ValidHash(string? value, string? format) => format switch
    {
        PasswordStore.LegacyFormat => PasswordStore.IsLegacy(value),
        PasswordStore.SealedFormat => PasswordStore.IsSealed(value),
        _ => false,
    };

    /// <summary>The record's creation time (UTC) when every field holds; raises with the first rule broken.</summary>
    public static DateTime Validate(WebPendingAccount? account)
    {
        // The fields are checked before the fingerprint is computed, so hashing sees a known name,
        // hash and format.
        if (account == null || !Matches(account.transfer_id, TransferIdPattern) || !CaptainName.IsAcceptedExisting(account.username)
            || !ValidHash(account.password_hash, account.password_format) || !Matches(account.fingerprint, FingerprintPattern))
            throw new InvalidOperationException("Invalid transfer fields.");
        if (!ValidEmail(account.email)) throw new InvalidOperationException("Invalid email.");
        // The fingerprint does not cover created_at or transfer_id, so a match says nothing about
        // those two.
        if (Fingerprint(account) != account.fingerprint) throw new InvalidOperationException("Invalid transfer fingerprint.");
        // The text carries no zone. These styles read it as UTC and keep it UTC; without the
        // adjustment the result would be shifted to the machine's local time.
        if (!DateTime.TryParseExact(account.created_at, CreatedAtPattern, CultureInfo.InvariantCulture,
                DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var created))
            throw new InvalidOperationException("Invalid creation date.");
        return created;
    }

    /// <summary>An address that does not parse at all raises the parser's own format error.</summary>
    static bool ValidEmail(string? email)
    {
        if (string.IsNullOrEmpty(email) || email.Length > MaxEmailLength || email != email.Trim().ToLowerInvariant()
            || email.Contains('\r') || email.Contains('\n'))
            return false;
        return new MailAddress(email).Address == email;
    }

    public static string Fingerprint(WebPendingAccount account)
    {
        // Field order and the newline between fields are part of the value; changing either makes
        // the delivered fingerprints fail in Validate.
        var text = string.Join("\n", account.username, account.email, account.password_hash, account.password_format);
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)));
    }

    /// <summary>True when the account was inserted, false for an accepted repeat; raises on invalid records and conflicts.</summary>
    public bool Import(WebPendingAccount account)
    {
        var created = Validate(account);
        // Sealing is deterministic, so a repeat yields the same text under the same pepper, even
        // when the first import stored a plain client hash that MigrateLegacy sealed afterwards.
        var stored = PasswordStore.FromWeb(account.password_hash);
        return InTransaction(() =>
        {
            // The receipt is looked at first: on a repeat the account row exists, and the name
            // check below would report it as a conflict.
            var receipt = db.Find<Receipt>(account.transfer_id);
            var row = db.Query<accounts>("SELECT * FROM accounts WHERE name = ?", account.username).FirstOrDefault();
            if (receipt != null)
            {
                if (!IsSameDelivery(receipt, row, account, stored)) throw new WebAccountImportConflict(WebAccountImportConflict.ReplayConflict);
                return false;
            }
            // The receipt query keeps a name refused even when its account row is gone.
            if (row != null || Database.Database.NameKeyTaken(db, account.username)
                || db.Query<Receipt>("SELECT * FROM web_account_import_receipts WHERE username = ?", account.username).Count > 0)
                throw new WebAccountImportConflict(WebAccountImportConflict.NameConflict);
            if (db.Query<accounts>("SELECT * FROM accounts WHERE LOWER(TRIM(email)) = ?", account.email).Count > 0)
                throw new WebAccountImportConflict(WebAccountImportConflict.EmailConflict);
            // Account and receipt must commit together. An account left without its receipt would
            // turn the next delivery into a name conflict.
            db.Insert(new accounts { name = account.username, password = stored, email = account.email, banned = false, created = created, lastlogin = created });
            db.Insert(new Receipt
            {
                transfer_id = account.transfer_id,
                username = account.username,
                server_id = serverId,
                fingerprint = account.fingerprint,
                imported_at = StoreClock.UtcNow,
            });
            return true;
        });
    }

    /// <summary>
    /// The row must still be as imported: a password changed or a ban set since then makes the
    /// repeat a replay conflict.
    /// </summary>
    bool IsSameDelivery(Receipt receipt, accounts? row, WebPendingAccount account, string stored) =>
        receipt.server_id == serverId && receipt.username == account.username && receipt.fingerprint == account.fingerprint
        && row != null && row.name == account.username && row.password == stored && !row.banned && row.email == account.email;

    /// <summary>True when an accounts row changed. An invalid change is skipped, but its id is recorded all the same.</summary>
    public bool ApplyChange(WebAccountChange? change)
    {
        // Ids may have gaps but must grow: after 7, another 7 throws, while 8 or 12 is accepted.
        if (change == null || change.id <= LastChangeId) throw new InvalidOperationException("Invalid change order.");
        // With the marker the password column is left untouched and just the ban is written.
        var banOnly = change.password_hash == Database.Database.FirebasePasswordMarker;
        var valid = CaptainName.IsAcceptedExisting(change.username) && change.banned is 0 or 1
                    && (banOnly || PasswordStore.IsLegacy(change.password_hash) || PasswordStore.IsSealed(change.password_hash));
        return InTransaction(() =>
        {
            var changed = 0;
            if (valid && banOnly)
                changed = db.Execute("UPDATE accounts SET banned = ? WHERE name = ?", change.banned == 1, change.username);
            else if (valid)
                changed = db.Execute("UPDATE accounts SET password = ?, banned = ? WHERE name = ?",
                    PasswordStore.FromWeb(change.password_hash), change.banned == 1, change.username);
            // Also reached for an invalid change or an unknown name, so such a change cannot block
            // those after it. Sharing the transaction with the update keeps a crash from
            // separating the two.
            db.InsertOrReplace(new SyncState { server_id = serverId, last_change_id = change.id });
            // SQLite counts the rows matched, so writing the values an account already has still
            // gives true.
            return changed > 0;
        });
    }

    T InTransaction<T>(Func<T> work)
    {
        // Commit and Rollback act on the connection's whole transaction, so running inside another
        // would end the outer work too.
        if (db.IsInTransaction) throw new InvalidOperationException("[WebAccountSync] an import runs in a transaction of its own and cannot run inside another.");
        db.BeginTransaction();
        try
        {
            var result = work();
            db.Commit();
            return result;
        }
        catch
        {
            // A failed commit may already have ended the transaction, so it is rolled back only
            // while open. The rethrow hands conflicts to the caller unchanged.
            if (db.IsInTransaction) db.Rollback();
            throw;
        }
    }
}
