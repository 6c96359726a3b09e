namespace Zav.Game.Ops;

/// <summary>
/// Main-thread CPU time per telemetry phase, from the thread's own CPU clock (Linux only). About
/// one scope in <see cref="Stride"/> per phase is selected, plus the first of each window; frames
/// nested in a tracked frame are tracked too, so a selected frame's self time leaves out the CPU
/// its tracked children used. Only the telemetry's scopes open and close frames; nothing here
/// ever throws into them: a failed read, too deep a nesting or an out-of-order close clears
/// <c>valid</c> until a window starts with no frame open.
/// </summary>
public sealed partial class ServerPhaseCpuMeter
{
    public const int Stride = 64;
    public const int MaxDepth = 64;
    public const string DisableFlag = "-zav-no-phase-cpu";

    /// <summary>Reads CPU nanoseconds of the calling thread; a negative value is a failed read.</summary>
    readonly Func<long> clock;
    readonly Frame[] stack = new Frame[MaxDepth];
    readonly long[] calls;
    readonly long[] samples;
    readonly long[] selfNs;
    readonly uint[] random;
    readonly int mainThread;
    bool valid;
    int depth;
    long windowStart;

    /// <summary>A meter for the calling thread; <paramref name="wanted"/> false (or no Linux) leaves it unavailable.</summary>
    public ServerPhaseCpuMeter(bool wanted) : this(wanted && OperatingSystem.IsLinux(), ReadThreadClock) { }

    internal ServerPhaseCpuMeter(bool wanted, Func<long> clock)
    {
        this.clock = clock;
        calls = new long[ServerPerformanceTelemetry.PhaseCount];
        samples = new long[ServerPerformanceTelemetry.PhaseCount];
        selfNs = new long[ServerPerformanceTelemetry.PhaseCount];
        random = new uint[ServerPerformanceTelemetry.PhaseCount];
        mainThread = Environment.CurrentManagedThreadId;
        if (wanted)
        {
            try { Available = clock() >= 0; }
            catch (Exception) { Available = false; }
        }
        ResetWindow();
    }

    public bool Available { get; }

    static long ReadThreadClock() => ThreadCpuClock.TryRead(out var ns) ? ns : -1;

    long ReadClock()
    {
        var ns = clock();
        if (ns >= 0) return ns;
        valid = false;
        return 0;
    }

    public void ResetWindow()
    {
        Array.Clear(calls);
        Array.Clear(samples);
        Array.Clear(selfNs);
        valid = depth == 0;
        windowStart = Available ? ReadClock() : 0;
    }

    /// <summary>Opens a frame for the phase; its index, or -1 when nothing is measured.</summary>
    public int Begin(int phase)
    {
        if (!Available || Environment.CurrentManagedThreadId != mainThread) return -1;
        if (depth == MaxDepth)
        {
            valid = false;
            return -1;
        }
        var count = ++calls[phase];
        var state = ServerPerformanceTelemetry.NextRandom(ref random[phase], phase);
        var selected = (state & (Stride - 1)) == 0 || count == 1;
        var tracking = selected || (depth > 0 && stack[depth - 1].tracking);
        stack[depth] = new Frame { phase = phase, selected = selected, tracking = tracking, start = tracking ? ReadClock() : 0 };
        return depth++;
    }

    public void End(int index)
    {
        if (index < 0) return;
        if (depth != index + 1)
        {
            valid = false;
            return;
        }
        var frame = stack[index];
        var elapsed = frame.tracking ? Math.Max(0, ReadClock() - frame.start) : 0;
        depth--;
        if (frame.selected)
        {
            selfNs[frame.phase] += Math.Max(0, elapsed - frame.children);
            samples[frame.phase]++;
        }
        if (frame.tracking && depth > 0 && stack[depth - 1].tracking) stack[depth - 1].children += elapsed;
    }

    public Report Snapshot()
    {
        var report = new Report { available = Available };
        if (Available)
        {
            var now = clock();
            if (now < 0) valid = false;
            else report.windowMainThreadCpuMs = Math.Max(0, now - windowStart) / 1_000_000.0;
        }
        report.valid = valid && depth == 0;
        var rows = new List<Row>();
        for (var phase = 0; phase < calls.Length; phase++)
        {
            if (calls[phase] == 0) continue;
            var sampledMs = selfNs[phase] / 1_000_000.0;
            rows.Add(new Row
            {
                name = ((ServerPerformanceTelemetry.Phase)phase).ToString(),
                calls = calls[phase],
                samples = samples[phase],
                sampledSelfCpuMs = sampledMs,
                estimatedSelfCpuMs = samples[phase] == 0 ? 0 : sampledMs / samples[phase] * calls[phase],
            });
        }
        report.phases = [.. rows];
        return report;
    }
}
