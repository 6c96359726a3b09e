namespace Zav.Game.Tests.Client;

/// <summary>
/// The window tests taken so far by the processes of one run: a test is taken by creating its
/// file (its class and id), which exactly one process can do.
/// </summary>
public sealed class WindowClaims
{
    static readonly string Root = Path.Combine(Path.GetTempPath(), "zav-window-claims");
    static readonly TimeSpan KeptFor = TimeSpan.FromDays(1);

    WindowClaims(string folder) => Folder = folder;

    public string Folder { get; }

    /// <summary>The run's name comes from the environment: only letters, digits, '-' and '_' make a folder of it.</summary>
    public static WindowClaims ForRun(string run)
    {
        if (run.Length == 0 || run.Length > 100 || !run.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_'))
            throw new InvalidOperationException($"{WindowShard.RunVariable}=\"{run}\": expected letters, digits, '-' or '_'");
        RemoveOldRuns();
        var folder = Path.Combine(Root, run);
        Directory.CreateDirectory(folder);
        return new WindowClaims(folder);
    }

    public bool TryTake(string name)
    {
        try
        {
            using (new FileStream(Path.Combine(Folder, name), FileMode.CreateNew, FileAccess.Write)) { }
            return true;
        }
        catch (IOException) when (File.Exists(Path.Combine(Folder, name)))
        {
            return false;
        }
    }

    // No process knows when the others of its run are done, so runs are swept a day later.
    static void RemoveOldRuns()
    {
        if (!Directory.Exists(Root)) return;
        foreach (var old in new DirectoryInfo(Root).GetDirectories().Where(d => DateTime.UtcNow - d.LastWriteTimeUtc > KeptFor))
        {
            try { old.Delete(recursive: true); }
            catch (IOException) { } // another process of an old run sweeping it too
            catch (UnauthorizedAccessException) { }
        }
    }
}
