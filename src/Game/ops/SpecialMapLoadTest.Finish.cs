/*
 * Ends a run through Finish, which callers reach from timeouts, failed starts and the server's
 * stop message. It settles the verdict, writes it to disk and sets ExitCode before touching the
 * network, so the result exists even if the shutdown goes wrong. A server then keeps running
 * briefly to notify its ready clients, while a client disconnects and quits at once.
 */
using System.Collections;
using System.Runtime.InteropServices;
using Zav.Engine.Logging;
using Zav.Engine.Routines;
using Zav.Engine.Time;
using Zav.Game.Model;

namespace Zav.Game.Ops;

// The end of a run, once: the verdict in "result.json", then the server tells the clients and
// both sides stop; the program leaves with 0 for a pass and 2 for a failure.
public sealed partial class SpecialMapLoadTest
{
    const double StopNoticeSeconds = 2;

    internal void Finish(bool success, string reason, bool quitting = false)
    {
        // The first caller decides the verdict; a later call, such as a stop message arriving
        // after a client timeout, changes nothing.
        if (finished) return;
        finished = true;
        // The closing sample comes before Result is built, so that the verdict is read after it.
        if (options.IsServer && csv != null) TakeSample(Now);
        // A client whose own run never began, or that logged an error, fails whatever the server says.
        if (!options.IsServer && (!clientEntered || Interlocked.Read(ref errors) > 0)) success = false;
        Result(success, reason).Write(options.output);
        events?.Write("finished", $"{reason}, success={success}");
        ExitCode = success ? ExitPassed : ExitFailed;
        Log.Info($"{Tag}finished: {reason}, success={success}");
        // When the program is already quitting, the verdict is recorded but no notice, disconnect
        // or quit request follows.
        if (quitting) return;
        if (options.IsServer && manager is { } m && m.Server.active) StartRoutine(StopServerAfterNotice(success));
        else
        {
            // Set before StopClient, so the manager already knows the disconnect is deliberate
            // when it happens.
            if (manager != null) manager.intentionalDisconnect = true;
            manager?.StopClient();
            World!.RequestQuit();
        }
    }

    IEnumerator StopServerAfterNotice(bool success)
    {
        // Connections that have ended since they became ready are no longer in the table and are
        // skipped.
        foreach (var id in progress?.ready ?? [])
            if (manager!.Server.connections.TryGetValue(id, out var connection)) connection.Send(new SpecialMapLoadStop { success = success });
        // The server stays up for this wait so the stop messages can leave before StopServer
        // closes the connections.
        yield return Wait.RealSeconds(StopNoticeSeconds);
        manager!.StopServer();
        World!.RequestQuit();
    }

    /// <summary>
    /// Progress is null on a client and on a server that failed to start, hence the zero fallbacks.
    /// The 95th percentile of 100 samples is the 95th smallest, and of none it is 0.
    /// </summary>
    SpecialMapLoadResult Result(bool success, string reason) => new()
    {
        success = success,
        reason = reason,
        role = options.role,
        profile = options.profile,
        utc = SpecialMapLoadEventLog.Utc(DateTime.UtcNow),
        accountPrefix = options.prefix,
        cpuName = CpuName(),
        operatingSystem = RuntimeInformation.OSDescription,
        engineVersion = typeof(Engine.Core.World).Assembly.GetName().Version?.ToString() ?? "",
        expected = options.expected,
        ready = progress?.ready.Count ?? 0,
        entered = options.IsServer ? progress?.entered.Count ?? 0 : clientEntered ? 1 : 0,
        clientAcknowledged = progress?.acknowledged.Count ?? 0,
        peakConcurrentMaps = peakMaps,
        peakAliveNpcs = peakNpc,
        disconnects = progress?.disconnected ?? 0,
        errors = (int)Interlocked.Read(ref errors),
        clientIndex = options.IsServer ? 0 : options.index,
        durationSeconds = options.duration,
        processorCount = Environment.ProcessorCount,
        systemMemoryMb = (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024)),
        serverSendRate = manager?.sendRate ?? 0,
        serverEntryP95Ms = SpecialMapLoadPercentile.Of(progress?.entryLatency ?? [], 0.95),
        clientEntryP95Ms = options.IsServer ? SpecialMapLoadPercentile.Of(progress?.clientEntryLatency ?? [], 0.95) : clientEntryMs,
        entrySpreadMs = progress?.EntrySpreadMs ?? 0,
        requestSpreadMs = progress?.RequestSpreadMs ?? 0,
        rttP95Ms = SpecialMapLoadPercentile.Of(rtt, 0.95),
        peakCpuOneCorePercent = sampleCpu,
        sustainedFullLoadSeconds = sustainedSeconds,
    };

    static string CpuName()
    {
        try
        {
            // Splits at the first colon only, so a name containing colons stays whole. A missing
            // file raises an IOException and, like a file without such a line, gives an empty
            // name.
            return File.ReadLines("/proc/cpuinfo").FirstOrDefault(l => l.StartsWith("model name", StringComparison.Ordinal))?.Split(':', 2)[1].Trim() ?? "";
        }
        catch (IOException) { return ""; }
        catch (UnauthorizedAccessException) { return ""; }
    }
}
