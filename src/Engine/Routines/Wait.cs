using System.Collections;
using Zav.Engine.Logging;

namespace Zav.Engine.Routines;

/// <summary>
/// What a routine yields. <c>yield return null</c> waits one frame; a nested enumerator runs to its
/// end first; a <see cref="Routine"/> or a <see cref="Task"/> is waited for.
/// </summary>
public abstract class WaitInstruction { }

public sealed class WaitSeconds(double seconds) : WaitInstruction
{
    public double Seconds { get; } = seconds;
}

public sealed class WaitRealSeconds(double seconds) : WaitInstruction
{
    public double Seconds { get; } = seconds;
}

public sealed class WaitUntil(Func<bool> condition) : WaitInstruction
{
    public Func<bool> Condition { get; } = condition;
}

public static class Wait
{
    /// <summary>Game seconds (scaled by the time scale).</summary>
    public static WaitSeconds Seconds(double seconds) => new(seconds);
    /// <summary>Real seconds, whatever the time scale.</summary>
    public static WaitRealSeconds RealSeconds(double seconds) => new(seconds);
    public static WaitUntil Until(Func<bool> condition) => new(condition);
    public static WaitUntil While(Func<bool> condition) => new(() => !condition());
    /// <summary>One frame (the same as yielding null).</summary>
    public static object? NextFrame => null;

    internal static IEnumerator Repeating(Action action, double firstDelay, double interval, string tag)
    {
        if (firstDelay > 0) yield return Seconds(firstDelay);
        else yield return null;
        while (true)
        {
            RunGuarded(action, tag);
            if (interval > 0) yield return Seconds(interval);
            else yield return null;
        }
    }

    internal static IEnumerator Delayed(Action action, double delay, string tag)
    {
        if (delay > 0) yield return Seconds(delay);
        else yield return null;
        RunGuarded(action, tag);
    }

    static void RunGuarded(Action action, string tag)
    {
        try { action(); }
        catch (Exception e) { Log.Exception(e, $"[{tag}] timer:"); }
    }
}
