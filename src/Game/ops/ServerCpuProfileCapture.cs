using Zav.Engine.Core;
using Zav.Engine.Diagnostics;
using Zav.Engine.Logging;
using Zav.Engine.Networking;
using Zav.Engine.Time;

namespace Zav.Game.Ops;

/// <summary>
/// A one-shot CPU capture of the headless server: 180 seconds after the world started, 10 seconds
/// of the runtime's sampling profiler into "logs/profiler/zav-cpu-…-XXXXXXXX.nettrace", stopped
/// early at 128 MiB, at quit or when destroyed. Skipped when the process already writes a trace.
/// Its errors end only the capture.
/// </summary>
public sealed partial class ServerCpuProfileCapture : Behaviour
{
    public const double DelaySeconds = 180;
    public const double DurationSeconds = 10;
    public const long MaxFileBytes = 134217728;
    public const string Tag = "[ZAV CPU Profile] ";
    const int BufferMegabytes = (int)(MaxFileBytes / (1024 * 1024));

    static readonly WorldLocal<ServerCpuProfileCapture?> instance = new();

    bool active;
    bool finished;
    bool reportedActive;
    double started;
    double nextSizeCheck;
    string file = "";
    string status = "waiting";
    CpuTraceSession? session;

    /// <summary>The file size that stops a capture; <see cref="MaxFileBytes"/> unless lowered.</summary>
    public long fileSizeLimit = MaxFileBytes;

    /// <summary>The current world's capture, or none.</summary>
    public static ServerCpuProfileCapture? Instance => World.CurrentOrNull is { } world ? instance.Get(world) : null;

    public string Status => status;
    public string File => file;
    /// <summary>Ends when the stopped trace file is complete and closed; none before a capture stopped.</summary>
    public Task? FileFinished { get; private set; }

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
    }

    protected override void Update()
    {
        if (finished) return;
        var now = GameTime.RealtimeSinceStartup;
        try
        {
            if (active) CheckRunning(now);
            else if (now >= DelaySeconds && NetworkServer.For(World!).active) StartCapture(now);
        }
        catch (Exception e)
        {
            StopWith("error-" + e.GetType().Name);
        }
    }

    void CheckRunning(double now)
    {
        if (now - started >= DurationSeconds)
        {
            StopWith("complete");
            return;
        }
        if (now < nextSizeCheck) return;
        nextSizeCheck = now + 1;
        var info = new FileInfo(file);
        if (info.Exists && info.Length >= fileSizeLimit) StopWith("file-size-limit");
    }

    void StartCapture(double now)
    {
        if (CpuTraceSession.ProcessAlreadyTraced)
        {
            finished = true;
            status = "skipped-existing-profiler";
            Enabled = false;
            Log.Info(Tag + status);
            return;
        }
        PrivateLogFiles.PrepareFolder(World!.LogsPath);
        var folder = Path.Combine(World.LogsPath, "profiler");
        PrivateLogFiles.PrepareFolder(folder);
        file = Path.Combine(folder, "zav-cpu-" + DiagnosticTime.FileStamp(GameTime.UtcNow) + "-" + Guid.NewGuid().ToString("N")[..8] + ".nettrace");
        session = CpuTraceSession.Start(file, BufferMegabytes);
        active = true;
        status = "capturing";
        started = now;
        nextSizeCheck = now + 1;
        Log.Info(Tag + "Started: " + file);
    }

    void StopWith(string reason)
    {
        if (active && session != null) FileFinished = session.Stop();
        session = null;
        active = false;
        finished = true;
        status = reason;
        Enabled = false;
        Log.Info(Tag + reason + ": " + file);
    }

    protected override void OnApplicationQuit()
    {
        if (!active) return;
        StopWith("application-quit");
        // The process ends after the quit: let the runtime finish the file first.
        FileFinished?.Wait(TimeSpan.FromSeconds(30));
    }

    protected override void OnDestroy()
    {
        if (active) StopWith("destroyed");
        if (World is { } world && instance.Get(world) == this) instance.Set(world, null);
    }

    /// <summary>The telemetry's view; "not-requested" when the world has no capture.</summary>
    public static Report Snapshot()
    {
        if (Instance is not { } capture) return new Report();
        var report = new Report
        {
            requested = true,
            active = capture.active,
            complete = capture.finished,
            activeDuringWindow = capture.active || capture.reportedActive,
            status = capture.status,
            file = capture.file,
        };
        capture.reportedActive = capture.active;
        return report;
    }
}
