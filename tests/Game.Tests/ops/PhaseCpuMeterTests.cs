/*
 * Checks how the meter divides CPU time between nested scopes and when it takes back its `valid`
 * flag. Begin hands out a frame number that End takes back, and Snapshot reports the window so
 * far. The meter reads its clock through a lambda over two fields, so a test advances `now`
 * between those calls to give each scope an exact cost. The last test runs on the real thread
 * clock instead.
 */
using Zav.Game.Ops;

namespace Zav.Game.Tests.ServerOps;

/// <summary>The CPU meter's bookkeeping over a clock the test moves by hand.</summary>
public sealed class PhaseCpuMeterTests
{
    long now;
    bool failing;

    /// <summary>
    /// The lambda reads both fields at each call, so changing them after the meter is built still
    /// takes effect; -1 stands for a failed read.
    /// </summary>
    ServerPhaseCpuMeter Meter(bool wanted = true) => new(wanted, () => failing ? -1 : now);

    ServerPhaseCpuMeter.Row Row(ServerPhaseCpuMeter meter, int phase) =>
        meter.Snapshot().phases.Single(r => r.name == ((ServerPerformanceTelemetry.Phase)phase).ToString());

    [Fact]
    public void A_tracked_inner_scope_is_left_out_of_the_outer_ones_self_time()
    {
        var meter = Meter();
        var outer = meter.Begin(3);
        now += 1_000_000;
        var inner = meter.Begin(4);
        now += 4_000_000;
        meter.End(inner);
        // The outer scope spans 1 + 4 + 2 = 7 ms; less the inner scope's 4 ms, 3 ms are its own. A
        // million clock units make one millisecond.
        now += 2_000_000;
        meter.End(outer);
        Assert.Equal(3.0, Row(meter, 3).sampledSelfCpuMs);
        Assert.Equal(4.0, Row(meter, 4).sampledSelfCpuMs);
        Assert.True(meter.Snapshot() is { available: true, valid: true, windowMainThreadCpuMs: 7.0 });
    }

    [Fact]
    public void Under_a_tracked_outer_scope_an_unselected_inner_one_is_still_tracked()
    {
        var meter = Meter();
        // The inner phase's first call is selected; its second is not (its generator's step says so).
        using (var first = new InnerScope(meter, 5)) { }
        var outerFirst = meter.Begin(3);
        var inner = meter.Begin(5);
        now += 5_000_000;
        meter.End(inner);
        meter.End(outerFirst);
        var innerRow = Row(meter, 5);
        Assert.Equal(2, innerRow.calls);
        // Both calls are counted, but only the selected one becomes a sample, even though the
        // second was timed for the outer scope's sake.
        Assert.Equal(1, innerRow.samples);
        // The outer scope's 5 ms were the inner one's: tracked, so excluded.
        Assert.Equal(0.0, Row(meter, 3).sampledSelfCpuMs);
    }

    readonly struct InnerScope : IDisposable
    {
        readonly ServerPhaseCpuMeter meter;
        readonly int frame;
        public InnerScope(ServerPhaseCpuMeter meter, int phase) => (this.meter, frame) = (meter, meter.Begin(phase));
        public void Dispose() => meter.End(frame);
    }

    [Fact]
    public void A_close_out_of_order_clears_valid_until_a_window_starts_with_no_frame_open()
    {
        var meter = Meter();
        var outer = meter.Begin(0);
        var inner = meter.Begin(1);
        meter.End(outer);
        Assert.False(meter.Snapshot().valid);
        meter.ResetWindow();
        Assert.False(meter.Snapshot().valid);
        // Resetting with frames open was not enough; here they are closed innermost first before
        // the next reset.
        meter.End(inner);
        meter.End(outer);
        meter.ResetWindow();
        Assert.True(meter.Snapshot().valid);
    }

    [Fact]
    public void A_failed_clock_read_or_64_open_frames_clear_valid_and_measure_nothing_more()
    {
        var meter = Meter();
        var frames = Enumerable.Range(0, ServerPhaseCpuMeter.MaxDepth).Select(_ => meter.Begin(2)).ToList();
        Assert.Equal(-1, meter.Begin(2));
        // Closing in reverse keeps the out-of-order rule out of play, so the refused frame alone
        // has to explain the cleared flag.
        frames.AsEnumerable().Reverse().ToList().ForEach(meter.End);
        Assert.False(meter.Snapshot().valid);
        meter.ResetWindow();
        failing = true;
        Assert.False(meter.Snapshot().valid);
    }

    [Fact]
    public void Switched_off_the_meter_reports_nothing()
    {
        var meter = Meter(wanted: false);
        Assert.Equal(-1, meter.Begin(0));
        Assert.True(meter.Snapshot() is { available: false, windowMainThreadCpuMs: 0, phases.Length: 0 });
    }

    [Fact]
    public void On_linux_the_real_thread_clock_is_available_and_moves()
    {
        if (!OperatingSystem.IsLinux()) return;
        var meter = new ServerPhaseCpuMeter(wanted: true);
        var frame = meter.Begin(0);
        var spin = 0.0;
        // The sum is asserted on below, so the loop's work cannot be dropped as unused.
        for (var i = 0; i < 2_000_000; i++) spin += Math.Sqrt(i);
        meter.End(frame);
        var report = meter.Snapshot();
        Assert.True(report.available && report.valid && spin > 0);
        Assert.True(report.phases[0].sampledSelfCpuMs > 0);
    }
}
