using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Text.Json;

namespace Zav.Benchmarks;

/// <summary>
/// The soak's server in a process of its own, as a dedicated server runs, so that the captains'
/// threads and their garbage never pause its frames: this program again with "soak -serve". It
/// answers one line with its port, ship layout and telemetry file, and on "stop" the number of
/// damaged NPC ships.
/// </summary>
sealed class SoakServerProcess : IDisposable
{
    public const string ServeOption = "-serve";
    const string ReadyPrefix = "ready ";
    const string DamagedPrefix = "damaged ";
    const int StartPatienceSeconds = 180;

    static readonly JsonSerializerOptions Format = new() { IncludeFields = true };

    readonly Process process;

    sealed record Ready(int Port, string TelemetryPath, SoakShipLayout Layout);

    public SoakServerProcess(int captains, int npcShips)
    {
        var start = new ProcessStartInfo { RedirectStandardInput = true, RedirectStandardOutput = true, UseShellExecute = false };
        start.FileName = Environment.ProcessPath!;
        if (Path.GetFileNameWithoutExtension(start.FileName) == "dotnet") start.ArgumentList.Add(Assembly.GetEntryAssembly()!.Location);
        foreach (var argument in new[] { "soak", ServeOption, captains.ToString(), npcShips.ToString() }) start.ArgumentList.Add(argument);
        process = Process.Start(start)!;
        var line = LineStartingWith(ReadyPrefix) ?? throw new InvalidOperationException("the soak server process did not get ready");
        var ready = JsonSerializer.Deserialize<Ready>(line[ReadyPrefix.Length..], Format)!;
        (Port, TelemetryPath, Layout) = (ready.Port, ready.TelemetryPath, ready.Layout);
    }

    public int Port { get; }
    public string TelemetryPath { get; }
    public SoakShipLayout Layout { get; }

    /// <summary>The server's latest telemetry window, once one newer than <paramref name="after"/> is written.</summary>
    public JsonElement? WindowAfter(DateTime after)
    {
        if (!File.Exists(TelemetryPath) || File.GetLastWriteTimeUtc(TelemetryPath) <= after) return null;
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllText(TelemetryPath));
            return document.RootElement.Clone();
        }
        catch (IOException) { return null; }
        catch (JsonException) { return null; }
    }

    /// <summary>Stops the server's frames and reads how many NPC ships the captains damaged.</summary>
    public int StopAndCountDamaged()
    {
        process.StandardInput.WriteLine("stop");
        return LineStartingWith(DamagedPrefix) is { } line ? int.Parse(line[DamagedPrefix.Length..], CultureInfo.InvariantCulture) : -1;
    }

    // Skips whatever else the child writes; null when it ends or keeps silent too long.
    string? LineStartingWith(string prefix)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < StartPatienceSeconds)
        {
            var read = process.StandardOutput.ReadLineAsync();
            if (!read.Wait(TimeSpan.FromSeconds(StartPatienceSeconds)) || read.Result is not { } line) return null;
            if (line.StartsWith(prefix, StringComparison.Ordinal)) return line;
        }
        return null;
    }

    /// <summary>The child's side: serves until told to stop, then reports and closes its world.</summary>
    public static void Serve(int captains, int npcShips)
    {
        using var server = new SoakServer(captains, npcShips);
        Console.WriteLine(ReadyPrefix + JsonSerializer.Serialize(new Ready(server.Port, server.TelemetryPath, server.Layout), Format));
        Console.In.ReadLine();
        server.StopTicking();
        Console.WriteLine(DamagedPrefix + server.DamagedNpcShips());
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.StandardInput.Close();
            if (!process.WaitForExit(60_000)) process.Kill();
        }
        process.Dispose();
    }
}
