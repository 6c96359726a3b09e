namespace Zav.Game.Ops;

public static partial class ServerJoinDiagnostics
{
    /// <summary>
    /// One named stage, closed with <c>using</c>: it belongs to the trace that was current when it
    /// opened, even when another trace opened and closed in between. Without a trace it is inert
    /// and allocates nothing.
    /// </summary>
    public readonly struct StageScope : IDisposable
    {
        readonly Recorder? recorder;
        readonly Trace? trace;
        readonly string name;
        readonly long started;
        readonly long allocated;

        internal StageScope(Recorder recorder, Trace trace, string name, long started, long allocated)
        {
            this.recorder = recorder;
            this.trace = trace;
            this.name = name;
            this.started = started;
            this.allocated = allocated;
        }

        public void Dispose()
        {
            if (recorder == null || trace == null) return;
            trace.stages.Add(new Row
            {
                name = name,
                wallMs = recorder.ElapsedMs(started),
                allocatedBytes = GC.GetAllocatedBytesForCurrentThread() - allocated,
            });
        }
    }
}
