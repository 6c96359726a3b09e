/*
 * Measures one join step by difference. Opening reads the clock, the thread's allocation counter
 * and the collection counts; disposing stores in the trace what each has gained since. The trace
 * then goes to the recorder, which makes the parent scope current again, so nested scopes must
 * close innermost first.
 */
using Zav.Engine.Core;

namespace Zav.Game.Ops;

public static partial class ServerJoinDiagnostics
{
    /// <summary>
    /// The handle of an open trace: <see cref="Complete"/> when the step reached its goal, dispose
    /// at the end of the step on every path. Only the first dispose counts.
    /// </summary>
    public sealed class JoinScope : IDisposable
    {
        readonly Recorder recorder;
        readonly JoinScope? parent;
        readonly long started;
        readonly long allocated;
        readonly int gc0;
        readonly int gc1;
        readonly int gc2;
        readonly World? world;
        bool disposed;

        internal JoinScope(Recorder recorder, Trace trace, JoinScope? parent)
        {
            this.recorder = recorder;
            this.trace = trace;
            this.parent = parent;
            world = World.CurrentOrNull;
            gc0 = GC.CollectionCount(0);
            gc1 = GC.CollectionCount(1);
            gc2 = GC.CollectionCount(2);
            // This counter belongs to the calling thread, so the scope must be disposed on the
            // thread that opened it.
            allocated = GC.GetAllocatedBytesForCurrentThread();
            // Read last, so the readings above are not timed as part of the step.
            started = recorder.timestamp();
        }

        internal readonly Trace trace;

        public void Complete() => trace.completed = true;

        public void Dispose()
        {
            if (disposed) return;
            disposed = true;
            trace.wallMs = recorder.ElapsedMs(started);
            trace.allocatedBytes = GC.GetAllocatedBytesForCurrentThread() - allocated;
            trace.gc0 = GC.CollectionCount(0) - gc0;
            trace.gc1 = GC.CollectionCount(1) - gc1;
            trace.gc2 = GC.CollectionCount(2) - gc2;
            // Stays 0 when no world was current at opening.
            trace.finishedRealtime = world?.Clock.RealtimeSinceStartup ?? 0;
            trace.slow = trace.wallMs >= SlowMs;
            recorder.Finish(trace, parent);
        }
    }
}
