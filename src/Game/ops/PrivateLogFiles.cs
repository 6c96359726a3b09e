using Zav.Engine.Logging;
using Zav.Game.Database;

namespace Zav.Game.Ops;

/// <summary>
/// Telemetry, call-site reports and CPU traces name captains and show how the server runs, so the
/// logs folder gets the data folder's modes: the server user's alone (0700), its files readable by
/// that user only (0600). A folder found looser is tightened, with a warning.
/// </summary>
public static class PrivateLogFiles
{
    /// <summary>Creates the folder (and its parents) for the user alone, or tightens an existing one.</summary>
    public static void PrepareFolder(string folder)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(folder);
            return;
        }
        if (!Directory.Exists(folder))
        {
            Directory.CreateDirectory(folder, StoreFileModes.FolderMode);
            return;
        }
        var mode = File.GetUnixFileMode(folder);
        if ((mode & ~StoreFileModes.FolderMode) == 0) return;
        File.SetUnixFileMode(folder, mode & StoreFileModes.FolderMode);
        Log.Warning($"[Logs] The folder '{folder}' was open to other users; it is now the server user's alone.");
    }

    /// <summary>Writes the text into the file, made (or kept) readable by the user alone.</summary>
    public static void WriteAllText(string path, string text)
    {
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = StoreFileModes.FileMode;
        using (var stream = new FileStream(path, options))
        using (var writer = new StreamWriter(stream)) writer.Write(text);
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, StoreFileModes.FileMode);
    }
}
