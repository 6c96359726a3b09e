/*
 * Drives each routine as a stack of iterators: Advance runs the top one until it yields a wait,
 * and File puts the routine into the next-frame list, the game-time or real-time queue, or the
 * polled list. Start advances a new routine at once; RunFrame then goes through those stores in
 * that order. Entries carry the routine's generation, which Stop raises while leaving the entry
 * where it is, so whoever takes an entry out must compare generations before resuming it.
 */
using System.Collections;
using Zav.Engine.Core;
using Zav.Engine.Logging;

namespace Zav.Engine.Routines;

/// <summary>
/// Resumes a world's routines once per frame, after the frame updates. Waits on game or real time
/// are kept in time order, so a frame touches only the routines that are due.
/// </summary>
public sealed class RoutineScheduler
{
    readonly World world;
    readonly PriorityQueue<(Routine r, int gen), (double due, long seq)> byGameTime = new();
    readonly PriorityQueue<(Routine r, int gen), (double due, long seq)> byRealTime = new();
    List<(Routine r, int gen)> nextFrame = new();
    /// <summary>
    /// Trades places with nextFrame each frame, so that resumed routines file into one list while
    /// the other is being walked.
    /// </summary>
    List<(Routine r, int gen)> nextFrameSpare = new();
    readonly List<(Routine r, int gen)> polled = new();
    /// <summary>
    /// Breaks ties between equal due times in filing order, and lets ResumeDue tell entries filed
    /// during its pass from older ones.
    /// </summary>
    long sequence;

    internal RoutineScheduler(World world) => this.world = world;

    /// <summary>The unfinished tasks its routines wait on: work on other threads, which no frame hurries.</summary>
    internal IEnumerable<Task> AwaitedTasks()
    {
        foreach (var (r, gen) in polled)
            if (r.generation == gen && r.IsRunning && r.awaitedTask is { IsCompleted: false } task) yield return task;
    }

    internal void Start(Routine r)
    {
        r.sequence = ++sequence;
        Advance(r);
    }

    internal void RunFrame()
    {
        var frame = world.Clock.FrameCount;

        (nextFrame, nextFrameSpare) = (nextFrameSpare, nextFrame);
        foreach (var (r, gen) in nextFrameSpare)
        {
            if (r.generation != gen || !r.IsRunning) continue;
            // A routine that yielded null during frame 10 has resumeFrame 11, so if frame 10's
            // pass is still to come, it is kept for the next one.
            if (r.resumeFrame > frame) { nextFrame.Add((r, gen)); continue; }
            Advance(r);
        }
        nextFrameSpare.Clear();

        ResumeDue(byGameTime, world.Clock.Time);
        ResumeDue(byRealTime, world.Clock.RealtimeSinceStartup);

        // Waits filed during this pass are looked at next frame, so a routine whose wait is already
        // over resumes once a frame instead of looping here.
        var polledBefore = polled.Count;
        for (var i = 0; i < polledBefore; i++)
        {
            var (r, gen) = polled[i];
            if (r.generation != gen || !r.IsRunning) { polled.RemoveAt(i--); polledBefore--; continue; }
            if (!IsSatisfied(r, frame)) continue;
            // Removed before Advance, which may append the routine's next wait. Stepping back both
            // i and polledBefore keeps the loop from skipping the entry that slid into this slot
            // or reaching the appended ones.
            polled.RemoveAt(i--);
            polledBefore--;
            Advance(r);
        }
    }

    void ResumeDue(PriorityQueue<(Routine r, int gen), (double due, long seq)> queue, double now)
    {
        var filedBefore = sequence;
        List<((Routine r, int gen) entry, (double due, long seq) key)>? filedDuringPass = null;
        while (queue.TryPeek(out var entry, out var key) && key.due <= now)
        {
            queue.Dequeue();
            if (entry.r.generation != entry.gen || !entry.r.IsRunning) continue;
            // A zero-second wait filed by a routine resumed here is already due again. Setting it
            // aside until the loop ends stops it from being dequeued endlessly within one frame.
            if (key.seq > filedBefore) { (filedDuringPass ??= new()).Add((entry, key)); continue; }
            Advance(entry.r);
        }
        if (filedDuringPass != null)
            foreach (var (entry, key) in filedDuringPass) queue.Enqueue(entry, key);
    }

    bool IsSatisfied(Routine r, long frame)
    {
        if (r.resumeFrame > frame) return false;
        if (r.awaitedRoutine != null) return !r.awaitedRoutine.IsRunning;
        if (r.awaitedTask != null) return r.awaitedTask.IsCompleted;
        if (r.until != null)
        {
            try { return r.until.Condition(); }
            catch (Exception e)
            {
                Log.Exception(e, $"[{r.Owner?.GetType().Name ?? "Routine"}] routine condition:");
                // The entry stays in polled; the next pass drops it because its generation no
                // longer matches.
                r.Stop();
                return false;
            }
        }
        return true;
    }

    /// <summary>Runs the routine to its next wait and files it under that wait.</summary>
    void Advance(Routine r)
    {
        r.until = null;
        r.awaitedRoutine = null;
        r.awaitedTask = null;
        while (r.IsRunning)
        {
            // A disabled owner ends the routine for good: enabling it again does not resume it.
            if (r.Owner != null && (r.Owner.IsDestroyed || !r.Owner.IsActiveAndEnabled)) { r.Stop(); return; }
            var top = r.stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Exception(e, $"[{r.Owner?.GetType().Name ?? "Routine"}] routine:");
                r.Stop();
                return;
            }
            // The body may have stopped its own routine, which empties the stack, so the Pop below
            // would throw.
            if (!r.IsRunning) return;
            if (!moved)
            {
                r.stack.Pop();
                // When a nested iterator ends, the one that yielded it goes on in the same call,
                // without losing a frame.
                if (r.stack.Count == 0) { r.Stop(); return; }
                continue;
            }
            if (File(r, top.Current)) return;
        }
    }

    /// <summary>Files the routine under what it yielded; false when it should go on at once.</summary>
    bool File(Routine r, object? yielded)
    {
        var entry = (r, r.generation);
        var frame = world.Clock.FrameCount;
        switch (yielded)
        {
            case null:
                r.resumeFrame = frame + 1;
                nextFrame.Add(entry);
                return true;
            case WaitSeconds w:
                // At time 10 a wait of 2 seconds is due at 12; with frames at 11.9 and 12.1 it
                // resumes at 12.1.
                byGameTime.Enqueue(entry, (world.Clock.Time + w.Seconds, ++sequence));
                return true;
            case WaitRealSeconds w:
                byRealTime.Enqueue(entry, (world.Clock.RealtimeSinceStartup + w.Seconds, ++sequence));
                return true;
            case WaitUntil w:
                r.until = w;
                // Unlike the waits below, the condition can be tested in this same frame if the
                // polled pass has not begun.
                r.resumeFrame = frame;
                polled.Add(entry);
                return true;
            case IEnumerator nested:
                r.stack.Push(nested);
                return false;
            case Routine other:
                if (!other.IsRunning) return false;
                r.awaitedRoutine = other;
                r.resumeFrame = frame + 1;
                polled.Add(entry);
                return true;
            case Task task:
                // A failed or cancelled task counts as completed too, so the routine goes on then
                // as well.
                if (task.IsCompleted) return false;
                r.awaitedTask = task;
                r.resumeFrame = frame + 1;
                polled.Add(entry);
                return true;
            default:
                r.resumeFrame = frame + 1;
                nextFrame.Add(entry);
                return true;
        }
    }
}
