using System.Globalization;
using System.Text.Json;

namespace Zav.Game.Ops;

/// <summary>
/// The load test's "events.jsonl": one compact object {utc, kind, detail} a line, flushed as it
/// is written so that a process that dies leaves every step it reached.
/// </summary>
public sealed class SpecialMapLoadEventLog : IDisposable
{
    public const string FileName = "events.jsonl";
    readonly StreamWriter writer;
    readonly object gate = new();

    public SpecialMapLoadEventLog(string folder)
    {
        writer = new StreamWriter(Path.Combine(folder, FileName), append: false) { AutoFlush = true };
    }

    public static string Utc(DateTime time) => time.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fffffff'Z'", CultureInfo.InvariantCulture);

    public void Write(string kind, string detail)
    {
        var line = JsonSerializer.Serialize(new Dictionary<string, string> { ["utc"] = Utc(DateTime.UtcNow), ["kind"] = kind, ["detail"] = detail });
        lock (gate) writer.WriteLine(line);
    }

    public void Dispose()
    {
        lock (gate) writer.Dispose();
    }
}
