using Zav.Engine.Core;

namespace Zav.Tests.Support;

/// <summary>
/// What a loop stepping worlds on manual clocks does between frames while a routine waits on a
/// task (a file read off the main thread, say): the task runs on the machine's clock, and on a
/// busy machine the thread pool may start it only after the frames a wait counts have run out.
/// Each task is waited on once, for <see cref="FirstWait"/> at most, in a frame that does not count;
/// one still running after that is left to the counted frames, so a task that never ends cannot
/// hold a wait forever.
/// </summary>
public sealed class RoutineTaskWait
{
    public static readonly TimeSpan FirstWait = TimeSpan.FromSeconds(3);

    readonly HashSet<Task> waitedOn = new(ReferenceEqualityComparer.Instance);

    /// <summary>True when a task not waited on before was waited on (a frame that does not count).</summary>
    public bool Wait(IEnumerable<World> worlds)
    {
        var awaited = worlds.Where(world => !world.IsQuitting).SelectMany(world => world.Routines.AwaitedTasks()).ToList();
        if (awaited.Count == 0)
        {
            waitedOn.Clear();
            return false;
        }
        var fresh = awaited.Where(task => waitedOn.Add(task)).ToList();
        foreach (var task in fresh) WaitQuietly(task, TestPatience.Of(FirstWait));
        return fresh.Count > 0;
    }

    // The task's fault is the routine's to see, not the loop's.
    static void WaitQuietly(Task task, TimeSpan limit)
    {
        try { task.Wait(limit); }
        catch (AggregateException) { }
    }
}
