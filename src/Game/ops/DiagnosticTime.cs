using System.Globalization;

namespace Zav.Game.Ops;

/// <summary>How the diagnostic records write times: UTC, ISO 8601 with seven fractional digits and "Z".</summary>
public static class DiagnosticTime
{
    public static string Iso(DateTime utc) =>
        DateTime.SpecifyKind(utc.ToUniversalTime(), DateTimeKind.Utc).ToString("yyyy-MM-dd'T'HH:mm:ss.fffffff'Z'", CultureInfo.InvariantCulture);

    /// <summary>The stamp of a capture's file name, "yyyyMMdd-HHmmss" in UTC.</summary>
    public static string FileStamp(DateTime utc) => utc.ToUniversalTime().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
}
