/*
 * Reads the permission bits of the data folder and the SQLite files once a store has connected.
 * One test starts with no folder, the other with a folder and database file that are too open, and
 * both must end with the same owner-only modes.
 */
using System.Runtime.Versioning;

namespace Zav.Game.Tests.Database;

/// <summary>The store's folder and files are the server user's alone; looser ones are tightened at start.</summary>
[UnsupportedOSPlatform("windows")]
public class StoreFileModesTests
{
    /// <summary>
    /// In octal the owner's read, write and execute are 4+2+1, giving 700; OwnerFile is 600, and
    /// adding Shared makes it 644.
    /// </summary>
    const UnixFileMode Folder = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    const UnixFileMode OwnerFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    const UnixFileMode Shared = UnixFileMode.GroupRead | UnixFileMode.OtherRead;

    /// <summary>
    /// SQLite keeps the -wal and -shm files beside the database while it is open in write-ahead
    /// mode, so their modes are read after connecting.
    /// </summary>
    static string[] StoreFiles(StoreTestWorld t) => [t.DatabasePath, t.DatabasePath + "-wal", t.DatabasePath + "-shm"];

    [Fact]
    public void A_fresh_data_folder_and_its_store_files_are_the_servers_users_alone()
    {
        using var t = new StoreTestWorld();
        t.ConnectedStore();
        Assert.Equal(Folder, File.GetUnixFileMode(t.DataPath));
        Assert.All(StoreFiles(t), f => Assert.Equal(OwnerFile, File.GetUnixFileMode(f)));
        Assert.DoesNotContain(t.Warnings, w => w.Contains("was open to other users", StringComparison.Ordinal));
    }

    [Fact]
    public void A_folder_and_a_store_file_others_could_read_are_tightened_with_a_warning()
    {
        using var t = new StoreTestWorld();
        Directory.CreateDirectory(t.DataPath, Folder | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
        // SQLite takes a zero-length file for an empty database, so the store can still open it.
        File.WriteAllBytes(t.DatabasePath, []);
        File.SetUnixFileMode(t.DatabasePath, OwnerFile | Shared);

        t.ConnectedStore();
        Assert.Equal(Folder, File.GetUnixFileMode(t.DataPath));
        Assert.All(StoreFiles(t), f => Assert.Equal(OwnerFile, File.GetUnixFileMode(f)));
        Assert.Contains($"[Database] The data folder '{t.DataPath}' was open to other users (mode 755); it is now 700.", t.Warnings);
        Assert.Contains($"[Database] The store file '{t.DatabasePath}' was open to other users (mode 644); it is now 600.", t.Warnings);
    }
}
