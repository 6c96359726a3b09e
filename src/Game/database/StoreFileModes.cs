using Zav.Engine.Logging;

namespace Zav.Game.Database;

/// <summary>
/// The store holds e-mail addresses and sealed password hashes: its folder is the server user's
/// alone (0700) and its files are readable only by that user (0600). A folder or file found looser
/// at start is tightened, with a warning. SQLite gives its WAL and shared-memory files the mode of
/// the database file, so creating that file first with the right mode keeps all three right.
/// </summary>
public static class StoreFileModes
{
    public const UnixFileMode FolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    public const UnixFileMode FileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    static readonly string[] CompanionSuffixes = ["-wal", "-shm", "-journal"];

    /// <summary>Before the store opens: the folder exists and is the user's alone; the database file exists with its mode.</summary>
    public static void PrepareBeforeOpen(string databasePath)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(databasePath))!;
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(folder);
            return;
        }
        if (!Directory.Exists(folder)) Directory.CreateDirectory(folder, FolderMode);
        else Tighten(folder, FolderMode, "data folder");
        if (!File.Exists(databasePath))
        {
            using var created = new FileStream(databasePath, new FileStreamOptions { Mode = System.IO.FileMode.CreateNew, Access = FileAccess.Write, UnixCreateMode = FileMode });
        }
        TightenFiles(databasePath);
    }

    /// <summary>The database file and the companions SQLite keeps beside it.</summary>
    public static void TightenFiles(string databasePath)
    {
        if (OperatingSystem.IsWindows()) return;
        foreach (var path in CompanionSuffixes.Select(s => databasePath + s).Prepend(databasePath))
            if (File.Exists(path)) Tighten(path, FileMode, "store file");
    }

    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    static void Tighten(string path, UnixFileMode wanted, string what)
    {
        var mode = File.GetUnixFileMode(path);
        if ((mode & ~wanted) == 0) return;
        File.SetUnixFileMode(path, mode & wanted);
        Log.Warning($"[Database] The {what} '{path}' was open to other users (mode {Octal(mode)}); it is now {Octal(mode & wanted)}.");
    }

    static string Octal(UnixFileMode mode) => Convert.ToString((int)mode & 0x1FF, 8).PadLeft(3, '0');
}
