using System.Diagnostics;
using System.Text.Json;
using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Engine.Networking;
using Zav.Engine.Time;

namespace Zav.Game.Ops;

/// <summary>
/// A one-shot capture of the server's object-creation call sites: 30 seconds, starting 180 seconds
/// after the server became active, counting and timing each wrapped creation by its site text,
/// then one JSON report in the "logs" folder. One per headless server world; creation sites call
/// <see cref="Begin"/> and <see cref="Record"/>, which cost a thread check while nothing captures.
/// </summary>
public sealed partial class ServerCallsiteDiagnostics : Behaviour
{
    public const double Warmup = 180;
    public const double Duration = 30;
    public const int Capacity = 512;
    public const int StackSampleLimit = 16;
    public const int StackSampleLength = 2048;
    public const string Tag = "[ZAV Callsite] ";

    static readonly WorldLocal<ServerCallsiteDiagnostics?> instance = new();
    static readonly JsonSerializerOptions FileFormat = new() { IncludeFields = true, WriteIndented = true };

    readonly Dictionary<string, Row> rows = new(128, StringComparer.Ordinal);
    int mainThread;
    bool capturing;
    double started;
    double completedDuration;
    double serverStarted = -1;
    bool complete;
    bool activeSinceSnapshot;
    long overflow;
    int stackSamples;
    string file = "";

    /// <summary>The current world's capture, or none.</summary>
    public static ServerCallsiteDiagnostics? Instance => World.CurrentOrNull is { } world ? instance.Get(world) : null;

    public bool Capturing => capturing;
    public bool Complete => complete;
    /// <summary>The written report, empty until then.</summary>
    public string File => file;

    /// <summary>A start timestamp for one creation; 0 when nothing captures or off the world's thread.</summary>
    public static long Begin() => Running() != null ? Stopwatch.GetTimestamp() : 0;

    /// <summary>Passes the created value through; with a start from <see cref="Begin"/> the creation is counted under the site.</summary>
    public static T Record<T>(long start, T value, string site)
    {
        if (start != 0 && Instance is { capturing: true } capture)
            capture.Add(site, (Stopwatch.GetTimestamp() - start) * 1000.0 / Stopwatch.Frequency);
        return value;
    }

    /// <summary>A zero-length entry for a component waking up.</summary>
    public static void MarkAwake(string site) => Running()?.Add(site, 0);

    static ServerCallsiteDiagnostics? Running() =>
        Instance is { capturing: true } capture && Environment.CurrentManagedThreadId == capture.mainThread ? capture : null;

    protected override void Awake()
    {
        var world = World!;
        if (!world.IsHeadless || !world.IsServer || instance.Get(world) != null)
        {
            Log.Warning(Tag + "only one capture runs, and only on a headless server; this one is removed.");
            Enabled = false;
            Destroy(this);
            return;
        }
        instance.Set(world, this);
        mainThread = Environment.CurrentManagedThreadId;
    }

    protected override void Update()
    {
        var now = GameTime.RealtimeSinceStartup;
        if (!NetworkServer.For(World!).active)
        {
            if (capturing) Finish(now);
            serverStarted = -1;
            return;
        }
        if (serverStarted < 0) serverStarted = now;
        if (complete) return;
        if (capturing && now - started >= Duration) Finish(now);
        else if (!capturing && now - serverStarted >= Warmup)
        {
            started = now;
            capturing = activeSinceSnapshot = true;
            Log.Info(Tag + "30-second component/create caller capture started.");
        }
    }

    protected override void OnApplicationQuit()
    {
        if (capturing) Finish(GameTime.RealtimeSinceStartup);
    }

    protected override void OnDestroy()
    {
        if (capturing) Finish(GameTime.RealtimeSinceStartup);
        if (World is { } world && instance.Get(world) == this) instance.Set(world, null);
    }

    void Add(string site, double ms)
    {
        if (!rows.TryGetValue(site, out var row))
        {
            if (rows.Count >= Capacity)
            {
                overflow++;
                return;
            }
            rows[site] = row = new Row { callsite = site };
            if (stackSamples < StackSampleLimit)
            {
                stackSamples++;
                var stack = new StackTrace(2, false).ToString();
                row.stackSample = stack.Length > StackSampleLength ? stack[..StackSampleLength] : stack;
            }
        }
        row.calls++;
        row.totalWallMs += ms;
        row.maxWallMs = Math.Max(row.maxWallMs, ms);
    }

    /// <summary>Ends the capture and writes its report; a failed write is logged and not retried.</summary>
    void Finish(double now)
    {
        capturing = false;
        completedDuration = Math.Max(0, now - started);
        complete = true;
        try
        {
            var folder = World!.LogsPath;
            PrivateLogFiles.PrepareFolder(folder);
            var path = Path.Combine(folder, "zav-callsite-" + DiagnosticTime.FileStamp(GameTime.UtcNow) + ".json");
            file = path;
            PrivateLogFiles.WriteAllText(path, JsonSerializer.Serialize(BuildReport(now, withRows: true), FileFormat));
            Log.Info(Tag + "Complete: " + path);
        }
        catch (Exception e)
        {
            Log.Error(Tag + "Write failed: " + e.GetType().Name);
        }
        Enabled = false;
    }

    Report BuildReport(double now, bool withRows) => new()
    {
        supported = true,
        capturing = capturing,
        complete = complete,
        activeDuringWindow = capturing || activeSinceSnapshot,
        file = file,
        buildGuid = typeof(ServerCallsiteDiagnostics).Assembly.ManifestModule.ModuleVersionId.ToString(),
        durationSeconds = complete ? completedDuration : started > 0 ? now - started : 0,
        overflow = overflow,
        rowCount = rows.Count,
        stackSamples = stackSamples,
        rows = withRows ? rows.Values.OrderByDescending(r => r.totalWallMs).ToArray() : [],
    };

    /// <summary>
    /// The telemetry's view at real time <paramref name="now"/>, without the rows; the idle form
    /// (version 1, nothing supported) when the world has no capture.
    /// </summary>
    public static Report Snapshot(double now)
    {
        if (Instance is not { } capture) return new Report();
        var report = capture.BuildReport(now, withRows: false);
        capture.activeSinceSnapshot = capture.capturing;
        return report;
    }
}
