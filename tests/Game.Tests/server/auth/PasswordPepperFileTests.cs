/*
 * Checks where a password store gets its pepper when it connects: from the environment override,
 * from a file in the data folder, or newly made and written to that file. Each test prepares a
 * StoreTestWorld, connects a store, then looks at the file, its permissions and the log. Overrides
 * and planted files must be in place before connecting, because the choice is made then.
 * ConnectedStore connects by itself, while AddStore leaves Connect to the test, which is how the
 * refusals are caught.
 */
using SQLite;
using Zav.Game.Server.Auth;
using Zav.Game.Tests.Database;

namespace Zav.Game.Tests.Auth;

/// <summary>The pepper a server keeps for itself when none is configured.</summary>
public class PasswordPepperFileTests
{
    const string Hash = "0123456789ABCDEF0123456789ABCDEF01234567";

    /// <summary>
    /// Serves both to inspect the file the store made and to plant one before it connects.
    /// </summary>
    static string PepperPath(StoreTestWorld t) => Path.Combine(t.DataPath, PasswordPepperFile.FileName);

    [Fact]
    public void Without_a_pepper_the_server_makes_one_readable_only_by_it_and_keeps_it_across_restarts()
    {
        using var first = new StoreTestWorld();
        var store = first.ConnectedStore();
        using (first.World.Enter()) Assert.True(store.TryRegister("Ali", Hash, null));
        var path = PepperPath(first);
        Assert.True(File.Exists(path));
        // Unix file modes do not exist on Windows, where GetUnixFileMode throws.
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        var pepper = File.ReadAllText(path);
        Assert.True(pepper.Length >= PasswordStore.MinimumPepperLength);
        Assert.Contains(first.Warnings, w => w.Contains(path, StringComparison.Ordinal) && w.Contains("Backups of the database must keep this file", StringComparison.Ordinal));
        // The warning may name the path, but the secret itself must not reach any log line.
        Assert.DoesNotContain(first.Lines, l => l.Contains(pepper, StringComparison.Ordinal));
        first.World.Quit();

        // A second world on the same data folder plays the restart. The login below succeeds only
        // if the kept pepper is used again, since Ali's password was sealed with it.
        using var restarted = new StoreTestWorld(dataPath: first.DataPath);
        var reopened = restarted.ConnectedStore();
        Assert.Equal(pepper, File.ReadAllText(path));
        using (restarted.World.Enter()) Assert.True(reopened.TryLogin("Ali", Hash));
        Assert.DoesNotContain(restarted.Warnings, w => w.Contains("made a server pepper", StringComparison.Ordinal));
    }

    [Fact]
    public void A_configured_pepper_is_used_and_no_file_is_made()
    {
        using var t = new StoreTestWorld();
        t.World.EnvironmentOverrides[PasswordStore.PepperVariable] = new string('k', 32);
        var store = t.ConnectedStore();
        using (t.World.Enter())
        {
            Assert.True(store.TryRegister("Ali", Hash, null));
            // Sealing gives the same text for the same hash and pepper, so the stored column can
            // be compared directly.
            Assert.Equal(PasswordStore.Seal(Hash, new string('k', 32)), store.connection!.ExecuteScalar<string>("SELECT password FROM accounts"));
        }
        Assert.False(File.Exists(PepperPath(t)));
    }

    [Fact]
    public void A_configured_pepper_other_than_the_kept_one_is_warned_about()
    {
        using var t = new StoreTestWorld();
        Directory.CreateDirectory(t.DataPath);
        // Both peppers are long enough to be valid, so the difference between them is what
        // triggers the warning.
        File.WriteAllText(PepperPath(t), new string('z', 40));
        t.World.EnvironmentOverrides[PasswordStore.PepperVariable] = new string('k', 32);
        t.ConnectedStore();
        Assert.Contains(t.Warnings, w => w.StartsWith("[Database] ZAV_PASSWORD_PEPPER differs from the pepper kept in", StringComparison.Ordinal));
    }

    [Fact]
    public void Web_account_sync_without_a_configured_pepper_stops_the_store()
    {
        using var t = new StoreTestWorld();
        t.World.EnvironmentOverrides[PasswordPepperFile.AccountSyncVariable] = "1";
        var store = t.AddStore();
        // Connect must fail before a pepper is made: the store stays unready, no file appears and
        // the log names the missing setting.
        using (t.World.Enter()) Assert.Throws<InvalidOperationException>(store.Connect);
        Assert.False(store.IsReady);
        Assert.False(File.Exists(PepperPath(t)));
        Assert.Contains(t.Errors, e => e.Contains("ZAV_PASSWORD_PEPPER (at least 32 characters) is required while ZAV_ACCOUNT_SYNC_ENABLED is on", StringComparison.Ordinal));
    }

    [Fact]
    public void A_pepper_file_others_could_read_is_closed_and_a_damaged_one_is_never_replaced()
    {
        if (OperatingSystem.IsWindows()) return;
        using var t = new StoreTestWorld();
        Directory.CreateDirectory(t.DataPath);
        File.WriteAllText(PepperPath(t), new string('z', 40));
        // Group and others may read the file at first; connecting narrows the mode to the owner's
        // read and write and leaves the content alone.
        File.SetUnixFileMode(PepperPath(t), UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        t.ConnectedStore();
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(PepperPath(t)));
        Assert.Equal(new string('z', 40), File.ReadAllText(PepperPath(t)));

        using var damaged = new StoreTestWorld();
        Directory.CreateDirectory(damaged.DataPath);
        // Five characters are below the minimum of 32. Connecting fails instead of writing a new
        // pepper, because passwords sealed with the old one would no longer match.
        File.WriteAllText(PepperPath(damaged), "short");
        var store = damaged.AddStore();
        using (damaged.World.Enter()) Assert.Throws<InvalidOperationException>(store.Connect);
        Assert.Equal("short", File.ReadAllText(PepperPath(damaged)));
    }
}
