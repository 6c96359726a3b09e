/*
 * Covers three separate store faults: an archive table narrower than today's inventory, a lost
 * pepper file, and a final save caught in an open transaction. The first two play a server restart
 * by opening a second StoreTestWorld on the first one's data folder. The first world owns that
 * folder and deletes it on disposal, so it must be disposed last, which the reverse order of using
 * declarations ensures.
 */
using SQLite;
using Zav.Game.Database;

namespace Zav.Game.Tests.Database;

/// <summary>Store faults found in review, each on a real SQLite file in a temporary folder.</summary>
public class StoreReviewTests
{
    [Fact]
    public void A_crystal_archive_made_under_an_older_schema_still_opens_and_archives_by_column_name()
    {
        using var t = new StoreTestWorld();
        Directory.CreateDirectory(t.DataPath);
        using (var legacy = new SQLiteConnection(t.DatabasePath))
        {
            // The archive was made while the inventory had four columns; table creation now adds the rest.
            legacy.Execute("CREATE TABLE character_inventory (character varchar, slot integer, name varchar, amount integer)");
            // WHERE 0 copies the column list and no rows, which fixes the archive at four columns
            // even after the inventory gains more.
            legacy.Execute("CREATE TABLE retired_crystal_inventory AS SELECT * FROM character_inventory WHERE 0");
            legacy.Execute("INSERT INTO retired_crystal_inventory VALUES ('Early', 1, 'Ancient Crystal', 2)");
            legacy.Execute("INSERT INTO character_inventory VALUES ('Old', 4, 'Ancient Crystal', 3), ('Old', 5, 'Sail', 1)");
        }

        // Connecting widens the inventory and moves the retired stacks, so the rest of the test
        // looks only at the result.
        var db = t.ConnectedStore().connection!;

        Assert.Equal(["Sail"], db.QueryScalars<string>("SELECT name FROM character_inventory"));
        var archived = db.Query<character_inventory>("SELECT * FROM retired_crystal_inventory ORDER BY character");
        // Early's row was there before and must survive; Old's stack of 3 arrives from the wider
        // table, where a copy by position would no longer match the archive's four columns.
        Assert.Equal([("Early", 1, 2), ("Old", 4, 3)], archived.Select(r => (r.character!, r.slot, r.amount)));
        // Counts the stack moved now, not the one archived earlier.
        Assert.Contains("[Database] Archived and removed 1 retired Ancient Crystal stacks.", t.Lines);

        // A second start must neither archive again nor rebuild the table, so the count stays at
        // 2.
        using var again = new StoreTestWorld(dataPath: t.DataPath);
        var reopened = again.ConnectedStore().connection!;
        Assert.Equal(2, reopened.ExecuteScalar<int>("SELECT COUNT(*) FROM retired_crystal_inventory"));
    }

    [Fact]
    public void A_missing_pepper_file_beside_sealed_passwords_gives_no_new_pepper_and_a_restore_brings_the_sealed_logins_back()
    {
        using var t = new StoreTestWorld();
        var first = t.ConnectedStore();
        var aliHash = new string('A', 40);
        using (t.World.Enter()) Assert.True(first.TryRegister("Ali", aliHash, null));
        var sealedValue = first.connection!.ExecuteScalar<string>("SELECT password FROM accounts WHERE name='Ali'");
        Assert.StartsWith("v2$", sealedValue, StringComparison.Ordinal);
        // Ends the first store before its key file is taken away and another world opens the
        // folder.
        using (t.World.Enter()) Zav.Engine.Core.EngineObject.DestroyImmediate(first.SceneObject);
        var pepperFile = Path.Combine(t.DataPath, Zav.Game.Server.Auth.PasswordPepperFile.FileName);
        var keptPepper = File.ReadAllText(pepperFile);
        File.Delete(pepperFile); // a backup restored without its key file

        var veliHash = new string('B', 40);
        using (var restored = new StoreTestWorld(dataPath: t.DataPath))
        {
            var store = restored.ConnectedStore();
            using (restored.World.Enter())
            {
                Assert.True(store.TryRegister("Veli", veliHash, null));
                Assert.True(store.TryLogin("Veli", veliHash));
                // Ali's value was sealed with the pepper that is now gone, so even the right hash
                // cannot be matched.
                Assert.False(store.TryLogin("Ali", aliHash));
            }
            // A new pepper could not open Ali's sealed value, so none may be written in the old
            // one's place.
            Assert.False(File.Exists(pepperFile));
            Assert.Contains(restored.Errors, e => e.StartsWith("[Database] The store holds sealed passwords but the pepper file", StringComparison.Ordinal));
            // The failed login leaves the sealed value untouched, which is what lets the restored
            // pepper work later. Veli, registered without a pepper, is stored as the hash that was
            // handed in.
            Assert.Equal(sealedValue, store.connection!.ExecuteScalar<string>("SELECT password FROM accounts WHERE name='Ali'"));
            Assert.Equal(veliHash, store.connection.ExecuteScalar<string>("SELECT password FROM accounts WHERE name='Veli'"));
        }

        File.WriteAllText(pepperFile, keptPepper);
        // WriteAllText creates the file with default permissions, so it is narrowed to the owner;
        // the call is not supported on Windows.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(pepperFile, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        using var repaired = new StoreTestWorld(dataPath: t.DataPath);
        var again = repaired.ConnectedStore();
        using (repaired.World.Enter())
        {
            // Both forms must work side by side: Ali's sealed value and Veli's unsealed one.
            Assert.True(again.TryLogin("Ali", aliHash));
            Assert.True(again.TryLogin("Veli", veliHash));
        }
    }

    [Fact]
    public void The_final_save_never_reports_success_inside_a_transaction_it_cannot_commit()
    {
        using var t = new StoreTestWorld();
        t.LoadWorldScene();
        // Port 0 lets the system pick a free port, so parallel tests do not collide.
        Zav.Game.Server.GameWorlds.StartServer(t.World, port: 0);
        t.RunSeconds(2);
        Zav.Game.Server.NetworkManagerMMO manager;
        Game.Database.Database store;
        using (t.World.Enter())
        {
            // Both references are taken while the world is entered and kept, because they are
            // inspected after the server has stopped.
            manager = Zav.Game.Server.NetworkManagerMMO.singleton!;
            store = Game.Database.Database.singleton!;
        }
        // A transaction some earlier step left open: whatever joins it is lost when the file closes.
        store.connection!.BeginTransaction();

        Zav.Game.Server.GameWorlds.StopServer(t.World);

        Assert.False(manager.shutdownSaveCompleted);
        Assert.DoesNotContain(t.Lines, l => l.StartsWith("[Shutdown] Final save on server-stop:", StringComparison.Ordinal));
        Assert.Contains(t.Errors, e => e.StartsWith("[Shutdown] Final save on server-stop failed", StringComparison.Ordinal));
        // Stopping the server must also end the transaction that was left open.
        Assert.False(store.connection.IsInTransaction);
    }
}
