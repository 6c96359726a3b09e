using Zav.Engine.Core;

namespace Zav.Engine.Time;

/// <summary>The clocks of the current world.</summary>
public static class GameTime
{
    static WorldClock Clock => World.Current.Clock;

    /// <summary>Game seconds since the world started (scaled).</summary>
    public static double Time => Clock.Time;
    /// <summary>Game seconds of this frame (the fixed step inside a fixed update).</summary>
    public static float DeltaTime => (float)Clock.CurrentDeltaTime;
    public static double UnscaledTime => Clock.UnscaledTime;
    public static float UnscaledDeltaTime => (float)Clock.UnscaledDeltaTime;
    public static double RealtimeSinceStartup => Clock.RealtimeSinceStartup;
    public static long FrameCount => Clock.FrameCount;
    public static double FixedTime => Clock.FixedTime;
    public static float FixedDeltaTime => (float)Clock.FixedDeltaTime;
    public static double TimeScale { get => Clock.TimeScale; set => Clock.TimeScale = value; }
    public static DateTime UtcNow => Clock.UtcNow;
}
