/*
 * Runs a group of bots on one background thread: Bots is filled first, Start sets the loop going,
 * and Stop ends it and then closes the connections.
 */
using System.Diagnostics;

namespace Zav.Benchmarks;

/// <summary>A thread stepping its share of the soak's captains about every 10 ms until stopped.</summary>
sealed class SoakBotCrew
{
    const int StepMilliseconds = 10;

    readonly List<SoakBot> bots = new();
    readonly Thread thread;
    volatile bool stopping;

    public SoakBotCrew(int number)
    {
        thread = new Thread(Loop) { IsBackground = true, Name = "soak crew " + number };
    }

    public List<SoakBot> Bots => bots;

    public void Start() => thread.Start();

    public void Stop()
    {
        stopping = true;
        // Waits out the round in progress, so that no bot is stopped while it is being stepped.
        thread.Join();
        foreach (var bot in bots) bot.Stop();
    }

    void Loop()
    {
        var watch = Stopwatch.StartNew();
        var last = 0.0;
        while (!stopping)
        {
            var now = watch.Elapsed.TotalSeconds;
            var elapsedMs = (float)((now - last) * 1000);
            last = now;
            foreach (var bot in bots) bot.Step(now, elapsedMs);
            var spent = (watch.Elapsed.TotalSeconds - now) * 1000;
            // A round of 3.7 ms sleeps 7 ms; one of 10 ms or more goes straight on.
            if (spent < StepMilliseconds) Thread.Sleep(StepMilliseconds - (int)spent);
        }
    }
}
