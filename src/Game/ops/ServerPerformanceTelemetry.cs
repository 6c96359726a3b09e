using System.Diagnostics;
using Zav.Engine.Config;
using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Engine.Networking;
using Zav.Engine.Time;

namespace Zav.Game.Ops;

/// <summary>
/// The headless server watching itself: frame gaps, timed server phases (with main-thread CPU per
/// phase), transport traffic, errors and memory, written every window of at least
/// <see cref="WindowSeconds"/> as one compact "zav-performance.json" in the logs folder. Hot code
/// wraps its work in <see cref="Measure"/>, <see cref="MeasureSampled"/> or
/// <see cref="MeasureCallback"/>; without an observer (a client, or "-zav-no-telemetry") a scope
/// is inert. One per headless server world, idle while the server is not active.
/// </summary>
public sealed partial class ServerPerformanceTelemetry : Behaviour
{
    public const string ObjectName = "ServerPerformanceTelemetry";
    public const string NoDetailTimingFlag = "-zav-no-detail-timing";
    public const string FileName = "zav-performance.json";
    public const string Tag = "[ZAV Observer] ";
    public const int PhaseCount = 25;
    public const int DetailSampleStride = 16;
    public const int CallbackSampleStride = 64;
    public const int FrameCapacity = 4096;
    public const double WindowSeconds = 5;
    public const double WarningIntervalSeconds = 60;
    const uint SeedMultiplier = 747796405;

    static readonly WorldLocal<ServerPerformanceTelemetry?> instance = new();

    readonly double[] frames = new double[FrameCapacity];
    readonly double[] sorted = new double[FrameCapacity];
    readonly double[] work = new double[FrameCapacity];
    readonly double[] sortedWork = new double[FrameCapacity];
    readonly double[] phaseMs = new double[PhaseCount];
    readonly double[] phaseMax = new double[PhaseCount];
    readonly long[] phaseCalls = new long[PhaseCount];
    readonly long[] phaseInvocations = new long[PhaseCount];
    readonly int[] phaseSampleStride = new int[PhaseCount];
    readonly uint[] phaseRandom = new uint[PhaseCount];
    internal ServerPhaseCpuMeter cpu = null!;
    internal bool detailTimingEnabled = true;
    int frameCount, workCount;
    int gc0, gc1, gc2;
    long sentTotalAtWindow, receivedTotalAtWindow;
    long errors;
    double previousFrame, windowStart, nextWarning;
    internal string output = "";
    string buildGuid = "", assemblyMvid = "", engineVersion = "", processStartedUtc = "", telemetryStartedUtc = "";
    int processId;
    bool running;

    /// <summary>The current world's observer, or none.</summary>
    public static ServerPerformanceTelemetry? Instance => World.CurrentOrNull is { } world ? instance.Get(world) : null;

    /// <summary>An observer exists and detail timing is on: the scheduled-update callers open a scope only then.</summary>
    public static bool CallbackTimingEnabled => Instance is { detailTimingEnabled: true };

    /// <summary>Where the snapshot is written.</summary>
    public string OutputPath => output;

    /// <summary>Times every call.</summary>
    public static Scope Measure(Phase phase) => Open(phase, 1);

    /// <summary>Times about one call in <see cref="DetailSampleStride"/>; nothing without detail timing.</summary>
    public static Scope MeasureSampled(Phase phase) => Open(phase, DetailSampleStride);

    /// <summary>Times about one scheduled callback in <see cref="CallbackSampleStride"/>; nothing without detail timing.</summary>
    public static Scope MeasureCallback(Phase phase) => Open(phase, CallbackSampleStride);

    static Scope Open(Phase phase, int stride)
    {
        if (Instance is not { running: true } observer || (stride > 1 && !observer.detailTimingEnabled)) return default;
        var index = (int)phase;
        var cpuFrame = observer.cpu.Begin(index);
        var before = observer.phaseInvocations[index]++;
        observer.phaseSampleStride[index] = stride;
        if (stride > 1)
        {
            var state = NextRandom(ref observer.phaseRandom[index], index);
            if (before != 0 && (state & (uint)(stride - 1)) != 0) return new Scope(observer, phase, 0, cpuFrame);
        }
        return new Scope(observer, phase, Stopwatch.GetTimestamp(), cpuFrame);
    }

    /// <summary>Steps a phase's xorshift32 state, seeding it with (phase + 1) × 747796405 on first use.</summary>
    internal static uint NextRandom(ref uint state, int phase)
    {
        var s = state == 0 ? unchecked((uint)(phase + 1) * SeedMultiplier) : state;
        s ^= s << 13;
        s ^= s >> 17;
        s ^= s << 5;
        state = s;
        return s;
    }

    void AddTiming(Phase phase, double ms)
    {
        var index = (int)phase;
        phaseMs[index] += ms;
        if (ms > phaseMax[index]) phaseMax[index] = ms;
        phaseCalls[index]++;
    }

    protected override void Awake()
    {
        var world = World!;
        if (!world.IsHeadless || !world.IsServer || instance.Get(world) != null)
        {
            Log.Warning(Tag + "only one observer runs, and only on a headless server; this one is removed.");
            Enabled = false;
            Destroy(this);
            return;
        }
        instance.Set(world, this);
        detailTimingEnabled = !CommandLine.HasFlag(NoDetailTimingFlag);
        cpu = new ServerPhaseCpuMeter(!CommandLine.HasFlag(ServerPhaseCpuMeter.DisableFlag));
        phaseSampleStride[(int)Phase.EntitySpeedPreparation] = DetailSampleStride;
        phaseSampleStride[(int)Phase.MovementDirtyCheck] = DetailSampleStride;
        phaseSampleStride[(int)Phase.AggroDispatch] = DetailSampleStride;
        output = Path.Combine(world.LogsPath, FileName);
        CaptureIdentity(world);
        Log.AddListener(CountErrors);
    }

    void CountErrors(LogEntry entry)
    {
        if (entry.Level == LogLevel.Error) Interlocked.Increment(ref errors);
    }

    protected override void Update()
    {
        var world = World!;
        var now = world.Clock.RealtimeSinceStartup;
        var server = NetworkServer.For(world);
        if (!server.active)
        {
            running = false;
            return;
        }
        if (!running)
        {
            running = true;
            StartCounters(world);
            ResetWindow(now, server);
        }
        ReadCounters();
        var gap = (now - previousFrame) * 1000;
        if (frameCount < FrameCapacity) frames[frameCount++] = gap;
        ServerJoinDiagnostics.ObserveFrame(now, gap);
        previousFrame = now;
        if (now - windowStart < WindowSeconds) return;
        try { WriteSnapshot(now, world, server); }
        catch (Exception e)
        {
            if (now >= nextWarning)
            {
                Log.Warning(Tag + "Telemetry write failed: " + e.GetType().Name);
                nextWarning = now + WarningIntervalSeconds;
            }
        }
        ResetWindow(now, server);
    }

    void ResetWindow(double now, NetworkServer server)
    {
        cpu.ResetWindow();
        previousFrame = windowStart = now;
        frameCount = workCount = 0;
        gc0 = GC.CollectionCount(0);
        gc1 = GC.CollectionCount(1);
        gc2 = GC.CollectionCount(2);
        sentTotalAtWindow = server.transportBytesSent;
        receivedTotalAtWindow = server.transportBytesReceived;
        Array.Clear(phaseMs);
        Array.Clear(phaseMax);
        Array.Clear(phaseCalls);
        Array.Clear(phaseInvocations);
        ResetCounters();
    }

    protected override void OnDestroy()
    {
        if (World is { } world && instance.Get(world) == this) instance.Set(world, null);
        Log.RemoveListener(CountErrors);
        StopCounters();
    }
}
