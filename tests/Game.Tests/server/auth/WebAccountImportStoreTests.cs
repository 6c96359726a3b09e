/*
 * Exercises the import store directly against a database, without a server loop or HTTP. The
 * constructor sets the pepper, connects the database and builds the store on that connection; the
 * helpers then enter the server's world around store and SQL calls. Import tests cover validation,
 * repeats through receipts and conflicts over names and emails. Change tests cover the id order,
 * the last id kept and the rollback after a failed write. Rows are read back with SQL, so the
 * results are checked apart from what the store returns.
 */
using Zav.Game.Database;
using Zav.Game.Server.Auth;
using Zav.Game.Tests.Database;
using static Zav.Game.Tests.Auth.WebAccountRecords;

namespace Zav.Game.Tests.Auth;

/// <summary>Imports and changes of website accounts on a real store file.</summary>
public sealed class WebAccountImportStoreTests : IDisposable
{
    readonly StoreTestWorld server = new();
    readonly Game.Database.Database database;
    readonly WebAccountImportStore store;

    public WebAccountImportStoreTests()
    {
        // Set before the database is connected; the expected passwords below are sealed with this
        // same pepper, so the two must agree.
        server.World.EnvironmentOverrides[PasswordStore.PepperVariable] = Pepper;
        database = server.ConnectedStore();
        using (server.World.Enter()) store = new WebAccountImportStore(database.connection!, "zav-1");
    }

    public void Dispose() => server.Dispose();

    T Run<T>(Func<T> work)
    {
        using (server.World.Enter()) return work();
    }

    void Execute(string sql, params object[] arguments) => Run(() => database.connection!.Execute(sql, arguments));

    accounts? Row(string name) => Run(() => database.connection!.Query<accounts>("SELECT * FROM accounts WHERE name=?", name).FirstOrDefault());

    /// <summary>
    /// Accepts subclasses of InvalidOperationException and returns the message, whereas ConflictOf
    /// below demands the exact conflict type and returns its reason.
    /// </summary>
    string Refusal(Func<object> work) => Run(() => Assert.ThrowsAny<InvalidOperationException>(work).Message);

    string ConflictOf(WebPendingAccount account) => Run(() => Assert.Throws<WebAccountImportConflict>(() => store.Import(account)).Reason);

    /// <summary>
    /// The last column says whether the fingerprint is retaken after the change. With true the
    /// fingerprint matches the altered record, so the field rule itself must refuse it; with false
    /// the stale fingerprint is the fault under test. The long address has 246 + 9 = 255
    /// characters.
    /// </summary>
    public static TheoryData<string, Action<WebPendingAccount>, bool> BadRecords => new()
    {
        { "Invalid email.", a => a.email = "Kaptan@zav.test", true },
        { "Invalid email.", a => a.email = " kaptan@zav.test", true },
        { "Invalid email.", a => a.email = new string('k', 246) + "@zav.test", true },
        { "Invalid email.", a => a.email = "", true },
        { "Invalid transfer fingerprint.", a => a.email = "other@zav.test", false },
        { "Invalid creation date.", a => a.created_at = "2026-02-14T09:30:00", true },
        { "Invalid creation date.", a => a.created_at = "14.02.2026 09:30:00", true },
        { "Invalid transfer fields.", a => a.transfer_id = "ABCDEF0123456789ABCDEF0123456789", true },
        { "Invalid transfer fields.", a => a.password_format = PasswordStore.SealedFormat, true },
        { "Invalid transfer fields.", a => a.username = "a b", true },
    };

    [Theory, MemberData(nameof(BadRecords))]
    public void Validate_names_the_first_rule_a_record_breaks_and_imports_nothing(string message, Action<WebPendingAccount> change, bool refingerprint)
    {
        var account = Account("Kaptan", change, refingerprint);
        Assert.Equal(message, Refusal(() => WebAccountImportStore.Validate(account)));
        Assert.Equal(message, Refusal(() => store.Import(account)));
        // Both names are looked up because one case renames the record to "a b".
        Assert.Null(Row("Kaptan"));
        Assert.Null(Row("a b"));
    }

    [Fact]
    public void A_record_imports_once_repeats_are_accepted_and_a_password_changed_in_the_game_makes_a_replay_conflict()
    {
        var account = Account("Kaptan");
        Assert.True(Run(() => store.Import(account)));
        var row = Row("Kaptan")!;
        // A legacy record carries the bare client hash, and the store seals it with the pepper
        // before writing it.
        Assert.Equal(PasswordStore.Seal(account.password_hash, Pepper), row.password);
        Assert.Equal(new DateTime(2026, 2, 14, 9, 30, 0, DateTimeKind.Utc), row.created.ToUniversalTime());
        Assert.Equal(CaptainNameKey("Kaptan"), Run(() => database.connection!.ExecuteScalar<string>("SELECT nameKey FROM accounts WHERE name='Kaptan'")));

        // False means accepted but nothing new: the receipt of the first import is recognised, and
        // the count below stays at one.
        Assert.False(Run(() => store.Import(account)));
        Assert.False(Run(() => store.Import(account)));
        Assert.Equal(1, Run(() => database.connection!.ExecuteScalar<int>("SELECT COUNT(*) FROM web_account_import_receipts")));

        // Stands for a password change in the game. The stored password no longer matches the
        // record, so a replay is refused rather than overwriting the newer password.
        Execute("UPDATE accounts SET password=? WHERE name='Kaptan'", PasswordStore.Seal(ClientHash("Kaptan", "new-secret"), Pepper));
        Assert.Equal(WebAccountImportConflict.ReplayConflict, ConflictOf(account));
    }

    static string CaptainNameKey(string name) => Game.Model.CaptainName.Key(name);

    [Fact]
    public void A_sealed_hash_is_stored_as_the_website_sent_it()
    {
        var account = Sealed("Denizci");
        Assert.True(Run(() => store.Import(account)));
        // The hash arrives already sealed; sealing it again would make the stored value differ
        // from the one sent.
        Assert.Equal(account.password_hash, Row("Denizci")!.password);
    }

    [Theory]
    [InlineData("kaptan", "ozel@zav.test", WebAccountImportConflict.NameConflict)]
    [InlineData("Işık", "ozel@zav.test", WebAccountImportConflict.NameConflict)]
    [InlineData("Kaptan", "ozel@zav.test", WebAccountImportConflict.NameConflict)]
    [InlineData("Yeni", "liman@zav.test", WebAccountImportConflict.EmailConflict)]
    [InlineData("ISIK", "liman@zav.test", WebAccountImportConflict.NameConflict)]
    public void A_name_or_email_the_store_already_holds_is_a_conflict_and_the_name_is_checked_first(string name, string email, string reason)
    {
        Execute("INSERT INTO accounts (name, password, email, banned, nameKey) VALUES ('Kaptan', 'x', '  Liman@Zav.test ', 0, 'kaptan')");
        Execute("INSERT INTO characters (name, account, nameKey) VALUES ('Isik', 'Kaptan', 'isik')");
        var account = Account(name, a => a.email = email);
        Assert.Equal(reason, ConflictOf(account));
        Assert.Equal(0, Run(() => database.connection!.ExecuteScalar<int>("SELECT COUNT(*) FROM web_account_import_receipts")));
    }

    [Fact]
    public void A_second_transfer_of_an_imported_name_is_a_name_conflict()
    {
        Assert.True(Run(() => store.Import(Account("Kaptan"))));
        // The new transfer id makes this a different transfer rather than a repeat, so the receipt
        // does not help it and the taken name decides.
        var again = Account("Kaptan", a => a.transfer_id = new string('a', 32));
        Assert.Equal(WebAccountImportConflict.NameConflict, ConflictOf(again));
    }

    [Fact]
    public void Changes_apply_in_id_order_a_ban_only_change_keeps_the_password_and_a_skipped_change_still_counts()
    {
        Assert.True(Run(() => store.Import(Account("Kaptan"))));
        var password = Row("Kaptan")!.password;

        // The hash text "firebase" carries no password: the ban is applied and the stored password
        // stays.
        Assert.True(Run(() => store.ApplyChange(new WebAccountChange { id = 4, username = "Kaptan", password_hash = "firebase", banned = 1 })));
        Assert.True(Row("Kaptan")!.banned);
        Assert.Equal(password, Row("Kaptan")!.password);

        // A banned value of 2 is not applied, yet id 5 is recorded as seen. The next call with id
        // 5 is therefore refused as out of order.
        Assert.False(Run(() => store.ApplyChange(new WebAccountChange { id = 5, username = "Kaptan", password_hash = ClientHash("Kaptan", "x"), banned = 2 })));
        Assert.Equal(5, Run(() => store.LastChangeId));
        Assert.Equal("Invalid change order.", Refusal(() => store.ApplyChange(new WebAccountChange { id = 5, username = "Kaptan", password_hash = "firebase", banned = 0 })));
        Assert.Equal("Invalid change order.", Refusal(() => store.ApplyChange(null)));

        var fresh = ClientHash("Kaptan", "new-secret");
        // Ids may leave gaps, here from 5 to 9, as long as they rise.
        Assert.True(Run(() => store.ApplyChange(new WebAccountChange { id = 9, username = "Kaptan", password_hash = fresh, banned = 0 })));
        Assert.Equal(PasswordStore.Seal(fresh, Pepper), Row("Kaptan")!.password);
        Assert.False(Row("Kaptan")!.banned);
        // An unknown account gives false, but its id still moves the position on to 10.
        Assert.False(Run(() => store.ApplyChange(new WebAccountChange { id = 10, username = "Nobody", password_hash = "firebase", banned = 1 })));
        Assert.Equal(10, Run(() => store.LastChangeId));
    }

    [Fact]
    public void A_change_the_store_cannot_write_is_rolled_back_and_leaves_its_id_to_come_again()
    {
        Assert.True(Run(() => store.Import(Account("Kaptan"))));
        // The trigger makes the account update fail inside the store's transaction. The last id
        // must stay 0 with no transaction left open, so that the same id can succeed once the
        // trigger is gone.
        Execute("CREATE TRIGGER refuse_ban BEFORE UPDATE ON accounts BEGIN SELECT RAISE(ABORT, 'refused'); END");
        Assert.ThrowsAny<Exception>(() => Run(() => store.ApplyChange(new WebAccountChange { id = 1, username = "Kaptan", password_hash = "firebase", banned = 1 })));
        Assert.Equal(0, Run(() => store.LastChangeId));
        Assert.False(Run(() => database.connection!.IsInTransaction));
        Execute("DROP TRIGGER refuse_ban");
        Assert.True(Run(() => store.ApplyChange(new WebAccountChange { id = 1, username = "Kaptan", password_hash = "firebase", banned = 1 })));
    }

    [Theory]
    [InlineData("")]
    [InlineData("has space")]
    [InlineData("ünlü")]
    public void A_bad_server_identity_is_refused(string serverId)
    {
        var error = Run(() => Assert.Throws<ArgumentException>(() => new WebAccountImportStore(database.connection!, serverId)));
        Assert.StartsWith("Invalid server identity.", error.Message);
    }
}
