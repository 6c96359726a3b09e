namespace Zav.Engine.Time;

/// <summary>The source of real time and of the UTC date for a world.</summary>
public interface IClock
{
    /// <summary>Seconds since an arbitrary start, monotonic.</summary>
    double RealSeconds { get; }
    DateTime UtcNow { get; }
}

/// <summary>The machine's clocks.</summary>
public sealed class SystemClock : IClock
{
    readonly System.Diagnostics.Stopwatch watch = System.Diagnostics.Stopwatch.StartNew();
    public double RealSeconds => watch.Elapsed.TotalSeconds;
    public DateTime UtcNow => DateTime.UtcNow;
}

/// <summary>A clock that moves only when told to; tests step frames with it.</summary>
public sealed class ManualClock : IClock
{
    public ManualClock(DateTime? utcStart = null) => UtcNow = utcStart ?? new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    public double RealSeconds { get; private set; }
    public DateTime UtcNow { get; set; }

    public void Advance(double seconds)
    {
        if (seconds < 0) throw new ArgumentOutOfRangeException(nameof(seconds));
        RealSeconds += seconds;
        UtcNow = UtcNow.AddTicks((long)(seconds * TimeSpan.TicksPerSecond));
    }
}
