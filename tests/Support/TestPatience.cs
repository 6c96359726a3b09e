using System.Globalization;

namespace Zav.Tests.Support;

/// <summary>
/// Stretches real-time wait limits by how loaded the machine is, so a state that would arrive is not given up on
/// while other suites share the cores; a passing wait still returns as soon as its condition holds. The load is
/// looked at again as the run goes on, since other suites start and end while this one runs.
/// </summary>
public static class TestPatience
{
    public const string Variable = "ZAV_TEST_PATIENCE";
    public const double MaxScale = 8;
    const long RereadMilliseconds = 1000;

    static readonly double? Chosen = ReadSetting();
    static readonly Lock Gate = new();
    static double highest = 1;
    static long readAt = -RereadMilliseconds;

    /// <summary>The factor every real-time limit is multiplied by: ZAV_TEST_PATIENCE if set, else the highest load per core seen in this run, at least 1.</summary>
    public static double Scale => Chosen ?? Load();

    public static double Seconds(double seconds) => seconds * Scale;

    public static TimeSpan Of(TimeSpan limit) => limit * Scale;

    static double? ReadSetting()
    {
        var setting = Environment.GetEnvironmentVariable(Variable);
        return double.TryParse(setting, NumberStyles.Float, CultureInfo.InvariantCulture, out var chosen) && chosen > 0 ? chosen : null;
    }

    // The highest, not the latest: the load figure is a minute's average, so it falls behind a rise and
    // a wait begun under load would otherwise see its limit shrink while the machine is still busy.
    static double Load()
    {
        lock (Gate)
        {
            var now = Environment.TickCount64;
            if (now - readAt >= RereadMilliseconds)
            {
                readAt = now;
                highest = Math.Max(highest, Math.Clamp(LoadPerCore(), 1, MaxScale));
            }
            return highest;
        }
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
