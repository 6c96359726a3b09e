namespace Zav.Engine.Time;

/// <summary>
/// The clocks of one world: game time (scaled), unscaled time, real time since start, frame count
/// and the fixed step.
/// </summary>
public sealed class WorldClock
{
    double startReal;
    double lastReal;
    double fixedAccumulator;
    bool inFixedStep;

    internal WorldClock(IClock source, double fixedDeltaTime)
    {
        Source = source;
        FixedDeltaTime = fixedDeltaTime;
        startReal = lastReal = source.RealSeconds;
    }

    public IClock Source { get; }

    public double Time { get; private set; }
    public double DeltaTime { get; private set; }
    public double UnscaledTime { get; private set; }
    public double UnscaledDeltaTime { get; private set; }
    public double FixedTime { get; private set; }
    public double FixedDeltaTime { get; set; }
    public long FrameCount { get; private set; }
    public double TimeScale { get; set; } = 1;
    /// <summary>The longest frame that game time counts, so a stall does not run a burst of steps.</summary>
    public double MaximumDeltaTime { get; set; } = 1.0 / 3;
    /// <summary>A few steps: past them a frame leaves the rest out instead of running late and making the next frame later still.</summary>
    public const int DefaultMaximumFixedStepsPerFrame = 4;
    /// <summary>The most fixed steps one frame runs; 0 for no bound but <see cref="MaximumDeltaTime"/>.</summary>
    public int MaximumFixedStepsPerFrame { get; set; }
    public double RealtimeSinceStartup => Source.RealSeconds - startReal;
    public DateTime UtcNow => Source.UtcNow;

    /// <summary>Delta time, or the fixed delta inside a fixed step.</summary>
    public double CurrentDeltaTime => inFixedStep ? FixedDeltaTime : DeltaTime;

    internal void BeginFrame()
    {
        var now = Source.RealSeconds;
        var unscaled = System.Math.Min(now - lastReal, MaximumDeltaTime);
        lastReal = now;
        FrameCount++;
        UnscaledDeltaTime = unscaled;
        UnscaledTime += unscaled;
        DeltaTime = unscaled * TimeScale;
        Time += DeltaTime;
    }

    /// <summary>The fixed steps due this frame, at most <see cref="MaximumFixedStepsPerFrame"/>; the others are left out for good.</summary>
    internal int FixedStepsThisFrame(out int leftOut)
    {
        leftOut = 0;
        if (FixedDeltaTime <= 0) return 0;
        fixedAccumulator += DeltaTime;
        var steps = (int)System.Math.Floor(fixedAccumulator / FixedDeltaTime + 1e-9);
        fixedAccumulator -= steps * FixedDeltaTime;
        if (fixedAccumulator < 0) fixedAccumulator = 0;
        if (MaximumFixedStepsPerFrame > 0 && steps > MaximumFixedStepsPerFrame)
        {
            leftOut = steps - MaximumFixedStepsPerFrame;
            steps = MaximumFixedStepsPerFrame;
        }
        return steps;
    }

    internal void BeginFixedStep()
    {
        inFixedStep = true;
        FixedTime += FixedDeltaTime;
    }

    internal void EndFixedSteps() => inFixedStep = false;
}
