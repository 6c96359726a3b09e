using System.Globalization;

namespace Zav.Game.Tests;

/// <summary>
/// Stretches real-time wait limits by how loaded the machine is, so a state that would arrive is not given up on
/// while other suites share the cores; a passing wait still returns as soon as its condition holds.
/// </summary>
public static class TestPatience
{
    public const string Variable = "ZAV_TEST_PATIENCE";
    public const double MaxScale = 8;

    /// <summary>The factor every real-time limit is multiplied by: ZAV_TEST_PATIENCE if set, else load per core, at least 1.</summary>
    public static readonly double Scale = Read();

    public static double Seconds(double seconds) => seconds * Scale;

    public static TimeSpan Of(TimeSpan limit) => limit * Scale;

    static double Read()
    {
        var setting = Environment.GetEnvironmentVariable(Variable);
        if (double.TryParse(setting, NumberStyles.Float, CultureInfo.InvariantCulture, out var chosen) && chosen > 0)
            return chosen;
        return Math.Clamp(LoadPerCore(), 1, MaxScale);
    }

    static double LoadPerCore()
    {
        try
        {
            var fields = File.ReadAllText("/proc/loadavg").Split(' ');
            return double.Parse(fields[0], CultureInfo.InvariantCulture) / Environment.ProcessorCount;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException)
        {
            return 1;
        }
    }
}
