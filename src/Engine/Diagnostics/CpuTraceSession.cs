using System.Diagnostics.Tracing;
using Microsoft.Diagnostics.NETCore.Client;
using Zav.Engine.Config;
using Zav.Engine.Logging;

namespace Zav.Engine.Diagnostics;

/// <summary>
/// A recording of the runtime's sampling profiler on this very process: an EventPipe session
/// streamed into a ".nettrace" file, the runtime's own trace format (open it with the usual .NET
/// trace viewers). The stream is copied on a pool thread; stopping finishes the file in the
/// background, because the runtime writes its method rundown at the end.
/// </summary>
public sealed class CpuTraceSession
{
    /// <summary>Set when the process was started writing a trace of its own; a second session would disturb it.</summary>
    public const string ExistingTraceVariable = "DOTNET_EnableEventPipe";

    const string SampleProfiler = "Microsoft-DotNETCore-SampleProfiler";
    const string Runtime = "Microsoft-Windows-DotNETRuntime";
    // The runtime events a CPU sampling trace needs to name its methods (loader, JIT, stacks and the rest of its default set).
    const long RuntimeKeywords = 0x14C14FCCBD;
    static readonly TimeSpan FinishTimeout = TimeSpan.FromSeconds(30);

    readonly EventPipeSession session;
    readonly FileStream file;
    readonly Task copy;
    Task? stopping;

    CpuTraceSession(EventPipeSession session, FileStream file)
    {
        this.session = session;
        this.file = file;
        copy = Task.Run(() => session.EventStream.CopyTo(file));
    }

    public static bool ProcessAlreadyTraced =>
        Settings.EnvBool(ExistingTraceVariable, false) || Settings.EnvBool("COMPlus_EnableEventPipe", false);

    /// <summary>
    /// Starts recording into a new file (an existing one is never overwritten), readable by the
    /// process's user alone: a trace shows what the process ran. Throws when the runtime refuses.
    /// </summary>
    public static CpuTraceSession Start(string path, int bufferMegabytes)
    {
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.Read };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        var file = new FileStream(path, options);
        try
        {
            var providers = new[]
            {
                new EventPipeProvider(SampleProfiler, EventLevel.Informational),
                new EventPipeProvider(Runtime, EventLevel.Informational, RuntimeKeywords),
            };
            var session = new DiagnosticsClient(Environment.ProcessId).StartEventPipeSession(providers, requestRundown: true, circularBufferMB: bufferMegabytes);
            return new CpuTraceSession(session, file);
        }
        catch
        {
            file.Dispose();
            throw;
        }
    }

    /// <summary>Stops the session; the task ends when the file is complete and closed. Only the first call stops.</summary>
    public Task Stop() => stopping ??= Task.Run(Finish);

    void Finish()
    {
        try { session.Stop(); }
        catch (Exception e) { Log.Warning($"[CpuTrace] the trace session did not stop cleanly: {e.GetType().Name}: {e.Message}"); }
        try
        {
            if (!copy.Wait(FinishTimeout)) Log.Warning("[CpuTrace] the trace file was still being written when its time ran out.");
        }
        catch (AggregateException e) { Log.Warning($"[CpuTrace] copying the trace stopped: {e.InnerException?.GetType().Name}"); }
        finally
        {
            file.Dispose();
            session.Dispose();
        }
    }
}
