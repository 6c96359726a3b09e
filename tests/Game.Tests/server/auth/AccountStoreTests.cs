/*
 * Checks account registration, login, name reservation and identity links against a real SQLite
 * file. The constructor opens one connected store in a test world, and the tests then mix calls on
 * that store with raw SQL on the same connection or on a second one, which is how rows that the
 * store did not write come about. Results are read back from the tables as well as from return
 * values. Time comes from the world's manual clock, so a test moves it before it compares login
 * times.
 */
using SQLite;
using Zav.Game.Database;
using Zav.Game.Server.Auth;
using Zav.Game.Tests.Database;

namespace Zav.Game.Tests.Auth;

/// <summary>The account operations of the store on a real SQLite file.</summary>
public sealed class AccountStoreTests : IDisposable
{
    /// <summary>
    /// Forty hexadecimal digits, given wherever the store expects a password hash. Its zeros
    /// matter: the login test swaps them for ones to get a wrong hash of equal length.
    /// </summary>
    const string Hash = "0123456789ABCDEF0123456789ABCDEF01234567";
    readonly StoreTestWorld t = new();
    readonly Game.Database.Database store;

    public AccountStoreTests() => store = t.ConnectedStore();

    public void Dispose() => t.Dispose();

    /// <summary>
    /// The store's own connection, so SQL run here skips the store's methods but sees the same data
    /// at once. It exists once the constructor has connected the store.
    /// </summary>
    SQLiteConnection Db => store.connection!;

    /// <summary>
    /// Registering and logging in run with the test world entered; the using block leaves the world
    /// again even when the action throws.
    /// </summary>
    T InWorld<T>(Func<T> action)
    {
        using (t.World.Enter()) return action();
    }

    [Theory]
    [InlineData("ali")]
    [InlineData("ALI")]
    [InlineData("Alİ")]
    [InlineData("Alı")]
    [InlineData("Captain")]
    [InlineData("Sunk")]
    public void Accounts_and_captains_share_one_name_space(string name)
    {
        // One account, one captain and one deleted captain hold the three names. The cases then
        // vary letter case and the dotted and dotless Turkish i, which must all count as "ali";
        // "Sunk" shows that a deleted captain still keeps its name.
        InWorld(() => store.TryRegister("Ali", Hash, null));
        Db.Insert(new characters { name = "Captain", account = "someone" });
        Db.Insert(new characters { name = "Sunk", account = "someone", deleted = true });
        Assert.True(store.AccountNameTaken(name));
        Assert.False(InWorld(() => store.TryRegister(name, Hash, null)));
        Assert.Contains("Account already exists: " + name, t.Lines);
    }

    [Fact]
    public void Name_keys_are_found_through_an_index()
    {
        // SQLite's plan says either USING INDEX or USING COVERING INDEX for an indexed lookup, so
        // the two words are looked for separately.
        foreach (var table in new[] { "accounts", "characters" })
        {
            var plan = string.Join(" ", Db.Query<QueryPlanRow>($"EXPLAIN QUERY PLAN SELECT 1 FROM {table} WHERE nameKey=?", "ali").Select(r => r.detail));
            Assert.Contains("USING", plan);
            Assert.Contains("INDEX", plan);
        }
    }

    sealed class QueryPlanRow
    {
        /// <summary>
        /// The name has to match the plan's "detail" column, because the SQLite library fills
        /// properties by column name.
        /// </summary>
        public string detail { get; set; } = "";
    }

    [Fact]
    public void Rows_written_without_a_name_key_are_filled_at_the_next_start()
    {
        // The first world ends before the rows are written, so the later start on the same data
        // folder is what has to repair them.
        t.World.Quit();
        using (var otherProgram = new SQLiteConnection(t.DatabasePath))
        {
            otherProgram.Execute("INSERT INTO accounts (name, password, created, lastlogin, banned) VALUES ('Şahin', ?, 0, 0, 0)", Hash);
            // This row does have a key, but an unfolded one, and it is deleted. It must be
            // refilled too, which makes the expected count 2 and lets "ipek" find it.
            otherProgram.Execute("INSERT INTO characters (name, account, playerId, deleted, nameKey) VALUES ('İpek', 'x', 0, 1, 'İpek')");
        }

        using var restarted = new StoreTestWorld(dataPath: t.DataPath);
        var reopened = restarted.ConnectedStore();
        Assert.Equal("sahin", reopened.connection!.ExecuteScalar<string>("SELECT nameKey FROM accounts WHERE name='Şahin'"));
        Assert.True(reopened.AccountNameTaken("sahin"));
        Assert.True(reopened.AccountNameTaken("ipek"));
        Assert.Contains(restarted.Lines, l => l == "[Database] Filled the name key of 2 account and captain rows.");
    }

    [Theory]
    [InlineData("şükrü")]
    [InlineData("SUKRU")]
    [InlineData("ŞÜKRÜ")]
    [InlineData("Sükru")]
    [InlineData("ipek")]
    [InlineData("IPEK")]
    [InlineData("İPEK")]
    [InlineData("ıpek")]
    [InlineData("deniz")]
    public void A_row_a_raw_statement_writes_blocks_its_name_at_once(string name)
    {
        Db.Execute("INSERT INTO accounts (name, password, created, lastlogin, banned, email) VALUES ('Şükrü', ?, 0, 0, 0, '')", Hash);
        Db.Execute("INSERT INTO characters (name, account, playerId, deleted) VALUES ('İpek', 'Şükrü', 0, 0)");
        Db.Execute("INSERT INTO characters (name, account, playerId, deleted, nameKey) VALUES ('Old', 'Şükrü', 0, 1, 'wrong')");
        // The rename leaves the row with the key 'wrong'. The lookup must follow the new name, so
        // "deniz" is taken and "old" becomes free, all without a restart.
        Db.Execute("UPDATE characters SET name = 'Deniz' WHERE name = 'Old'");
        Assert.True(store.AccountNameTaken(name));
        Assert.False(InWorld(() => store.TryRegister(name, Hash, null)));
        Assert.False(store.AccountNameTaken("old"));
    }

    [Fact]
    public void The_keys_are_kept_without_touching_the_files_schema()
    {
        Assert.Equal(0, Db.ExecuteScalar<int>("SELECT COUNT(*) FROM sqlite_master WHERE type = 'trigger'"));
        using var otherProgram = new SQLiteConnection(t.DatabasePath);
        otherProgram.Execute("INSERT INTO accounts (name, password, created, lastlogin, banned) VALUES ('Ümit', ?, 0, 0, 0)", Hash);
        // With no trigger in the file, a row from another connection still has a null key here.
        // The next lookup must find "umit" all the same, so it cannot rest on the keys filled at
        // start.
        Assert.Null(Db.ExecuteScalar<string>("SELECT nameKey FROM accounts WHERE name = 'Ümit'"));
        Assert.True(store.AccountNameTaken("umit"));
    }

    [Fact]
    public void A_login_needs_the_exact_name_and_hash_and_records_the_time()
    {
        InWorld(() => store.TryRegister("Ali", Hash, "ali@example.org"));
        // Registration already stamps lastlogin. The clock then moves 3600 seconds, so the
        // successful login must store exactly one hour of ticks more.
        var created = Db.ExecuteScalar<long>("SELECT lastlogin FROM accounts");
        t.Clock.Advance(3600);

        Assert.False(InWorld(() => store.TryLogin("ali", Hash)));
        Assert.True(store.AccountSpelledDifferently("ali"));
        Assert.False(store.AccountSpelledDifferently("Ali"));
        Assert.False(InWorld(() => store.TryLogin("Ali", Hash.Replace('0', '1'))));
        Assert.True(InWorld(() => store.TryLogin("Ali", Hash)));
        Assert.Equal(created + TimeSpan.FromHours(1).Ticks, Db.ExecuteScalar<long>("SELECT lastlogin FROM accounts"));
    }

    [Fact]
    public void A_banned_account_cannot_log_in_and_its_last_login_stays()
    {
        InWorld(() => store.TryRegister("Ali", Hash, null));
        Db.Execute("UPDATE accounts SET banned=1");
        var before = Db.ExecuteScalar<long>("SELECT lastlogin FROM accounts");
        // Without this step a wrongly written login time would equal the old one and go unnoticed.
        t.Clock.Advance(60);
        Assert.False(InWorld(() => store.TryLogin("Ali", Hash)));
        Assert.Equal(before, Db.ExecuteScalar<long>("SELECT lastlogin FROM accounts"));
    }

    [Fact]
    public void A_legacy_hash_is_sealed_at_its_next_login()
    {
        // The row is inserted directly to hold the bare hash. The first login replaces it with the
        // sealed form, and the second proves that the same hash still opens the sealed one.
        Db.Insert(new accounts { name = "Old", password = Hash });
        Assert.True(InWorld(() => store.TryLogin("Old", Hash)));
        var stored = Db.ExecuteScalar<string>("SELECT password FROM accounts WHERE name='Old'");
        Assert.True(PasswordStore.IsSealed(stored));
        Assert.True(InWorld(() => store.TryLogin("Old", Hash)));
    }

    [Fact]
    public void Identity_links_create_adopt_or_refuse_accounts()
    {
        var now = new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);
        InWorld(() => store.TryRegister("Ali", Hash, "old@example.org"));

        Assert.Equal(FirebaseLinkResult.NameTaken, Game.Database.Database.LinkFirebaseAccount(Db, "uid-1", "Ali", null, false, now, adoptExisting: false));
        // Adopting needs the exact spelling: "ALI" collides with "Ali" but does not take it over.
        Assert.Equal(FirebaseLinkResult.NameTaken, Game.Database.Database.LinkFirebaseAccount(Db, "uid-1", "ALI", null, false, now, adoptExisting: true));
        Assert.Equal(FirebaseLinkResult.Linked, Game.Database.Database.LinkFirebaseAccount(Db, "uid-1", "Ali", null, false, now, adoptExisting: true));
        // Adoption overwrites the password, which is why the old hash stops working below, while a
        // null email leaves the stored address alone.
        Assert.Equal("firebase", Db.ExecuteScalar<string>("SELECT password FROM accounts WHERE name='Ali'"));
        Assert.Equal("old@example.org", Db.ExecuteScalar<string>("SELECT email FROM accounts WHERE name='Ali'"));
        Assert.False(InWorld(() => store.TryLogin("Ali", Hash)));

        // uid-1 is linked already, so the new name is ignored and no account called "Whatever"
        // appears.
        Assert.Equal(FirebaseLinkResult.Linked, Game.Database.Database.LinkFirebaseAccount(Db, "uid-1", "Whatever", null, false, now, adoptExisting: false));
        Assert.Equal(FirebaseLinkResult.Linked, Game.Database.Database.LinkFirebaseAccount(Db, "uid-2", "Newcomer", "n@example.org", true, now, adoptExisting: false));
        Assert.Equal("Newcomer", Game.Database.Database.FirebaseAccount(Db, "uid-2"));
        Assert.Equal("newcomer", Db.ExecuteScalar<string>("SELECT nameKey FROM accounts WHERE name='Newcomer'"));
        Assert.Equal(FirebaseLinkResult.InvalidName, Game.Database.Database.LinkFirebaseAccount(Db, new string('u', 129), "Third", null, false, now, adoptExisting: false));
        // The repeated link and the refused 129-character uid add nothing: the two links are uid-1
        // to Ali and uid-2 to Newcomer, and those are also the two accounts.
        Assert.Equal(2, Db.ExecuteScalar<int>("SELECT COUNT(*) FROM firebase_accounts"));
        Assert.Equal(2, Db.ExecuteScalar<int>("SELECT COUNT(*) FROM accounts"));
    }
}
