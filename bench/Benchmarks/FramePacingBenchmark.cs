using System.Diagnostics;
using Zav.Engine.Core;
using Zav.Engine.Hosting;
using Zav.Engine.Logging;
using Zav.Engine.Prefs;

namespace Zav.Benchmarks;

/// <summary>
/// What an idle paced loop costs between frames: the frame loop ticking one empty headless world at
/// 30 frames a second for a few seconds, beside a plain loop ticking the same world and sleeping
/// whole milliseconds to each frame's time. Prints the loop thread's processor time per second and
/// how late frames start.
/// </summary>
public static class FramePacingBenchmark
{
    const int Rate = 30;
    const double Seconds = 3;

    public static void Run(string[] args)
    {
        Log.WriteToConsole = false;
        if (!ThreadCpuClock.Available)
        {
            Console.WriteLine("framepacing: needs the thread processor clock (Linux)");
            return;
        }
        for (var round = 0; round < 2; round++)
        {
            var ours = Measure(FrameLoopRun);
            var plain = Measure(PlainLoopRun);
            Console.WriteLine($"framepacing round {round + 1}: {Rate} frames/s for {Seconds:F0} s, one empty world");
            Console.WriteLine($"  frame loop:  {ours.cpuMsPerSecond,6:F2} ms processor per second, frames late by {ours.meanLateMs:F3} ms mean, {ours.maxLateMs:F3} ms max ({ours.frames} frames)");
            Console.WriteLine($"  plain sleep: {plain.cpuMsPerSecond,6:F2} ms processor per second, frames late by {plain.meanLateMs:F3} ms mean, {plain.maxLateMs:F3} ms max ({plain.frames} frames)");
            Console.WriteLine($"  processor ratio ours/plain: {ours.cpuMsPerSecond / Math.Max(plain.cpuMsPerSecond, 1e-6):F2}");
        }
    }

    readonly record struct Figures(double cpuMsPerSecond, double meanLateMs, double maxLateMs, int frames);

    static Figures Measure(Action<World, Func<bool>> loop)
    {
        var world = new World(new WorldOptions { Name = "pacing-" + Guid.NewGuid().ToString("N"), Headless = true, Preferences = Preferences.InMemory() });
        var watch = new Stopwatch();
        var frames = 0;
        double lateSum = 0, lateMax = 0;
        world.AddPhaseHandler(FramePhase.PreUpdate, () =>
        {
            var late = Math.Max(0, watch.Elapsed.TotalSeconds - frames / (double)Rate) * 1000;
            lateSum += late;
            lateMax = Math.Max(lateMax, late);
            frames++;
        });
        var total = (int)(Rate * Seconds);
        var cpuBefore = ThreadCpuClock.NowMs();
        watch.Start();
        loop(world, () => frames < total);
        var elapsed = watch.Elapsed.TotalSeconds;
        var cpuMs = ThreadCpuClock.NowMs() - cpuBefore;
        world.Quit();
        return new Figures(cpuMs / elapsed, lateSum / frames, lateMax, frames);
    }

    static void FrameLoopRun(World world, Func<bool> keepRunning) => FrameLoop.Run([world], () => Rate, CancellationToken.None, keepRunning);

    static void PlainLoopRun(World world, Func<bool> keepRunning)
    {
        var watch = Stopwatch.StartNew();
        var next = 0.0;
        while (keepRunning())
        {
            world.Tick();
            next += 1.0 / Rate;
            var wait = next - watch.Elapsed.TotalSeconds;
            if (wait > 0) Thread.Sleep((int)Math.Ceiling(wait * 1000));
        }
    }
}
