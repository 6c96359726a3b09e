/*
 * Checks how a server start treats captains whom its store still marks as online. The test brings
 * two captains into a first run, copies that run's data folder while both are at sea, and starts a
 * second server on the copy. The copy is taken before the first rig is disposed, so nothing its
 * teardown writes can reach it.
 */
using SQLite;

namespace Zav.Game.Tests.Server;

/// <summary>A run killed without its final save leaves captains marked online; the next start clears them before anyone signs in.</summary>
public sealed class UncleanStopTests : IDisposable
{
    readonly string killedRun = Path.Combine(Path.GetTempPath(), "zav-tests", "killed-run-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Runs after the test's own using scopes have ended, so the restarted server no longer holds
    /// the files.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(killedRun)) Directory.Delete(killedRun, recursive: true);
    }

    [Fact]
    public void After_a_killed_run_the_next_start_has_no_captain_online_and_the_captains_sign_in_again()
    {
        using (var first = new SessionRig())
        {
            first.EnterWorld(first.NewCaptain("Anna"));
            first.EnterWorld(first.NewCaptain("Bora", family: 2));
            Assert.True(first.Row("Anna").online && first.Row("Bora").online);
            // What a killed process leaves behind: the data folder with the store as last committed.
            Directory.CreateDirectory(killedRun);
            // The prefix also leaves out side files such as a journal, since the live database is
            // copied by SQLite's own backup below.
            foreach (var file in Directory.GetFiles(first.Server.DataPath).Where(f => !Path.GetFileName(f).StartsWith("Database.sqlite", StringComparison.Ordinal)))
                File.Copy(file, Path.Combine(killedRun, Path.GetFileName(file)));
            first.On(() => first.Db.Backup(Path.Combine(killedRun, "Database.sqlite")));
        }
        // Proves the copy really holds two online rows; otherwise the count of 0 after the restart
        // would show nothing.
        using (var left = new SQLiteConnection(Path.Combine(killedRun, "Database.sqlite")))
            Assert.Equal(2, left.ExecuteScalar<int>("SELECT COUNT(*) FROM characters WHERE online<>0"));

        using var restarted = new SessionRig(dataPath: killedRun);

        Assert.Equal(0, restarted.Db.ExecuteScalar<int>("SELECT COUNT(*) FROM characters WHERE online<>0"));
        Assert.Contains("[Database] 2 captain(s) left online by the last run marked offline.", restarted.Lines);
        restarted.EnterWorld(restarted.SignIn("Anna"));
        Assert.True(restarted.Row("Anna").online);
        Assert.False(restarted.Row("Bora").online);
    }
}
