using Zav.Engine.Core;

namespace Zav.Engine.Config;

/// <summary>
/// Environment settings (the "ZAV_" variables). A world may override variables for itself, so
/// tests can run several servers with different settings in one process.
/// </summary>
public static class Settings
{
    public static string? Env(string name)
    {
        var world = World.CurrentOrNull;
        if (world != null && world.EnvironmentOverrides.TryGetValue(name, out var overridden))
            return overridden;
        var value = Environment.GetEnvironmentVariable(name);
        return string.IsNullOrEmpty(value) ? null : value;
    }

    public static string Env(string name, string fallback) => Env(name) ?? fallback;

    public static int EnvInt(string name, int fallback) =>
        int.TryParse(Env(name), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var v) ? v : fallback;

    public static bool EnvBool(string name, bool fallback)
    {
        var text = Env(name);
        if (text == null) return fallback;
        return text.Trim().ToLowerInvariant() switch
        {
            "1" or "true" or "yes" or "on" => true,
            "0" or "false" or "no" or "off" => false,
            _ => fallback,
        };
    }
}
