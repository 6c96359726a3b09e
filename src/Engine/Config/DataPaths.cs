namespace Zav.Engine.Config;

/// <summary>
/// Where the program keeps its files. The data folder holds "Database.sqlite"; the "logs" folder
/// lies beside it; stored preferences live in the user's config folder.
/// </summary>
public static class DataPaths
{
    public const string DataDirVariable = "ZAV_DATA_DIR";

    /// <summary>The default persistent data folder: $ZAV_DATA_DIR, else $XDG_DATA_HOME/zav/data, else ~/.local/share/zav/data.</summary>
    public static string DefaultDataPath()
    {
        var overridden = Settings.Env(DataDirVariable);
        if (!string.IsNullOrWhiteSpace(overridden)) return Path.GetFullPath(overridden);
        return Path.Combine(XdgFolder("XDG_DATA_HOME", ".local/share"), "zav", "data");
    }

    /// <summary>The "logs" folder beside a data folder.</summary>
    public static string LogsPathFor(string dataPath)
    {
        var parent = Path.GetDirectoryName(Path.TrimEndingDirectorySeparator(Path.GetFullPath(dataPath)));
        return Path.Combine(parent ?? dataPath, "logs");
    }

    public static string ConfigFolder() => Path.Combine(XdgFolder("XDG_CONFIG_HOME", ".config"), "zav");

    static string XdgFolder(string variable, string fallbackUnderHome)
    {
        var xdg = Environment.GetEnvironmentVariable(variable);
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return xdg;
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) home = Path.GetTempPath();
        return Path.Combine(home, fallbackUnderHome);
    }
}
