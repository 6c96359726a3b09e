/*
 * Turns the figures gathered over a window into a Snapshot and writes it as JSON to the output
 * path. Awake calls CaptureIdentity once, and its strings are repeated in every snapshot. When a
 * window is full, Update calls WriteSnapshot, which builds the record, serializes it and swaps it
 * into place. Nothing here clears the window: Update does that afterwards with ResetWindow, so the
 * counts must be read before then.
 */
using System.Diagnostics;
using System.Reflection;
using System.Text.Json;
using Zav.Engine.Core;
using Zav.Engine.Networking;
using Zav.Game.Model;
using Zav.Game.MovementSystems;
using Zav.Game.Players;
using Zav.Game.Server;
using Zav.Game.Worlds;
using Zav.Game.Worlds.Mapping;

namespace Zav.Game.Ops;

public sealed partial class ServerPerformanceTelemetry
{
    /// <summary>
    /// Snapshot and its rows expose fields, not properties, and System.Text.Json skips fields
    /// unless told to include them.
    /// </summary>
    static readonly JsonSerializerOptions FileFormat = new() { IncludeFields = true };

    /// <summary>
    /// Reads what cannot change while the process runs, so the per-window build only copies it.
    /// </summary>
    void CaptureIdentity(World world)
    {
        var gameAssembly = typeof(ServerPerformanceTelemetry).Assembly;
        // GetEntryAssembly can return null, for instance when unmanaged code hosts the runtime;
        // the game assembly then stands in.
        var entry = Assembly.GetEntryAssembly() ?? gameAssembly;
        buildGuid = entry.ManifestModule.ModuleVersionId.ToString();
        // The "N" format gives 32 hex digits without dashes, while buildGuid above keeps the
        // dashes.
        assemblyMvid = Guarded(() => gameAssembly.ManifestModule.ModuleVersionId.ToString("N"));
        engineVersion = typeof(World).Assembly.GetName().Version?.ToString() ?? "unavailable";
        processId = Environment.ProcessId;
        // Reading the process start time can throw on some platforms or without the rights to it,
        // hence the guard.
        processStartedUtc = Guarded(() => DiagnosticTime.Iso(Process.GetCurrentProcess().StartTime.ToUniversalTime()));
        telemetryStartedUtc = DiagnosticTime.Iso(world.Clock.UtcNow);
    }

    /// <summary>
    /// Gives "unavailable" when the read throws, so that a missing identity string cannot stop the
    /// observer from starting in Awake.
    /// </summary>
    static string Guarded(Func<string> read)
    {
        try { return read(); }
        catch (Exception) { return "unavailable"; }
    }

    /// <summary>The gap at rank q of the window's stored gaps (sorted ascending), 0 without gaps.</summary>
    internal static double Percentile(double[] sortedGaps, int count, double q) =>
        count == 0 ? 0 : sortedGaps[Math.Min(count - 1, (int)Math.Ceiling(count * q) - 1)];

    /// <summary>
    /// Runs inside Update's try block: a failure here is logged at most once per
    /// WarningIntervalSeconds, and the window is reset all the same, so its figures are dropped
    /// rather than carried into the next one.
    /// </summary>
    void WriteSnapshot(double now, World world, NetworkServer server)
    {
        var json = JsonSerializer.Serialize(BuildSnapshot(now, world, server), FileFormat);
        var folder = Path.GetDirectoryName(output)!;
        PrivateLogFiles.PrepareFolder(folder);
        // The text goes first to a sibling file in the same folder, so a reader of the output path
        // does not meet a half-written one.
        var temporary = output + ".tmp";
        PrivateLogFiles.WriteAllText(temporary, json);
        // File.Replace needs an existing destination, so the first write of all takes the Move
        // branch.
        if (File.Exists(output)) File.Replace(temporary, output, null);
        else File.Move(temporary, output);
    }

    /// <summary>
    /// Leaves counters and window start as they are, but overwrites the scratch arrays sorted and
    /// sortedWork, which the percentiles below read.
    /// </summary>
    internal Snapshot BuildSnapshot(double now, World world, NetworkServer server)
    {
        // Only the first frameCount entries belong to this window; what lies behind them is left
        // from earlier ones and must stay out of the sort. With 10 gaps, p50 takes index 4
        // (Ceiling(5) - 1) and p95 index 9 (Ceiling(9.5) - 1).
        Array.Copy(frames, sorted, frameCount);
        Array.Sort(sorted, 0, frameCount);
        Array.Copy(work, sortedWork, workCount);
        Array.Sort(sortedWork, 0, workCount);
        var seconds = now - windowStart;
        // The factor that turns window totals into rates: 300 frames in 5 seconds give 300 × 0.2 =
        // 60 per second. A window of no length gives rates of 0 instead of a division by zero.
        var perSecond = seconds > 0 ? 1 / seconds : 0;
        // Either singleton may be null, so the fields taken from them below fall back to 0.
        var manager = NetworkManagerMMO.singleton;
        var islands = IslandManager.singleton;
        return new Snapshot
        {
            utc = DiagnosticTime.Iso(world.Clock.UtcNow),
            buildVersion = (Assembly.GetEntryAssembly() ?? typeof(ServerPerformanceTelemetry).Assembly).GetName().Version?.ToString() ?? "",
            processId = processId,
            dedicatedAnimationSuppressionVersion = DedicatedServerAnimation.Version,
            disabledAnimationLoopSystems = DedicatedServerAnimation.RemovedSystemCount,
            aggroTerrainFilterVersion = AggroArea.TerrainContactFilterEnabled ? 1 : 0,
            serverUpdateSchedulerVersion = ServerUpdateScheduler.Enabled ? 1 : 0,
            mapTriggerContactFilterVersion = PlayerMapTriggerFilter.Enabled ? 1 : 0,
            filteredPlayerMapTriggers = PlayerMapTriggerFilter.FilteredColliders,
            npcGroundContactFilterVersion = NpcGroundContactFilter.Enabled ? 1 : 0,
            npcGroundCandidates = NpcGroundContactFilter.CandidateGrounds,
            npcIgnoredGroundPairs = NpcGroundContactFilter.IgnoredPairs,
            skillHealthBonusCacheVersion = Zav.Game.Model.Skills.ServerHealthBonusCacheEnabled ? 1 : 0,
            npcRouteTickRate = RegularNavMeshMovement.ServerRouteTickRate,
            periodicTowerSaveChecks = islands?.periodicTowerSaveChecks ?? 0,
            periodicTowerWrites = islands?.periodicTowerWrites ?? 0,
            periodicTowerUnchanged = islands?.periodicTowerUnchanged ?? 0,
            aggroContacts = AggroContactDiagnostics.Of(world).Snapshot(now),
            cpuProfile = ServerCpuProfileCapture.Snapshot(),
            callSites = ServerCallsiteDiagnostics.Snapshot(now),
            phaseCpu = cpu.Snapshot(),
            joinDiagnostics = ServerJoinDiagnostics.Snapshot(),
            routeJobs = NpcRouteJobs.Snapshot(),
            detailTimingEnabled = detailTimingEnabled,
            npcSpeedModifierCacheEnabled = Zav.Game.Model.Skills.ServerMovementSpeedCacheEnabled,
            buildGuid = buildGuid,
            assemblyMvid = assemblyMvid,
            engineVersion = engineVersion,
            processStartedUtc = processStartedUtc,
            telemetryStartedUtc = telemetryStartedUtc,
            headless = world.IsHeadless,
            developmentBuild = SpecialMapLoadTest.DevelopmentBuild,
            engineUptimeSeconds = now,
            targetFrameRate = manager?.sendRate ?? 0,
            configuredServerTickRate = manager?.sendRate ?? 0,
            actualServerTickRate = server.statistics.actualTickRate,
            fixedDeltaTime = world.Clock.FixedDeltaTime,
            interestManagement = nameof(InterestManagement),
            interestVisRange = (int)server.interest.visibilityRange,
            interestRebuildInterval = server.interest.rebuildInterval,
            networkEarlyUpdateEmaMs = server.statistics.receiveEmaMs,
            networkLateUpdateEmaMs = server.statistics.sendEmaMs,
            fullUpdateEmaMs = server.statistics.fullUpdateEmaMs,
            headlessSuppressedVisualInstances = HeadlessVisuals.SuppressedInstances,
            headlessVisuals = HeadlessVisuals.Snapshot(),
            windowSeconds = seconds,
            frameP50Ms = Percentile(sorted, frameCount, 0.5),
            frameP95Ms = Percentile(sorted, frameCount, 0.95),
            frameP99Ms = Percentile(sorted, frameCount, 0.99),
            frameMaxMs = frameCount == 0 ? 0 : sorted[frameCount - 1],
            tickWork = new TickWork
            {
                frames = workCount,
                p50Ms = Percentile(sortedWork, workCount, 0.5),
                p95Ms = Percentile(sortedWork, workCount, 0.95),
                p99Ms = Percentile(sortedWork, workCount, 0.99),
                maxMs = workCount == 0 ? 0 : sortedWork[workCount - 1],
            },
            framesPerSecond = frameCount * perSecond,
            managedMiB = GC.GetTotalMemory(false) / 1048576.0,
            transportSentBytesPerSecond = Math.Max(0, server.transportBytesSent - sentTotalAtWindow) * perSecond,
            transportReceivedBytesPerSecond = Math.Max(0, server.transportBytesReceived - receivedTotalAtWindow) * perSecond,
            transportQueued = TransportQueue.Of(server.transportQueuedPackets),
            allocatedBytesPerFrame = AllocatedBytesPerFrame(),
            allocatedBytesCounterAvailable = AllocatedBytesPerFrame() >= 0,
            unavailableProfilerCounters = unavailableProfilerCounters,
            playerCount = Player.onlinePlayers.Count,
            connectionCount = server.connections.Count,
            networkSpawned = server.spawned.Count,
            gcGen0 = GC.CollectionCount(0) - gc0,
            gcGen1 = GC.CollectionCount(1) - gc1,
            gcGen2 = GC.CollectionCount(2) - gc2,
            npcMovementMode = RegularNavMeshMovement.ServerRoutesEnabled ? "navmesh-route" : "navmesh-agent",
            npcRouteFollowers = RegularNavMeshMovement.ActiveServerRoutes,
            errorCount = Interlocked.Read(ref errors),
            markers = MarkerRows(),
            phases = PhaseRows(),
        };
    }

    /// <summary>
    /// Gives a row to every phase in enum order, including those not called in this window, which
    /// show zeros.
    /// </summary>
    TimedRow[] PhaseRows()
    {
        var rows = new TimedRow[PhaseCount];
        for (var index = 0; index < PhaseCount; index++)
        {
            // The stride is the one the phase was last opened with and survives the window reset.
            // It is 0 for a phase that has not been opened and got no stride in Awake, which
            // counts here as 1, every call timed.
            var stride = Math.Max(1, phaseSampleStride[index]);
            // phaseCalls counts only the calls that were timed, phaseInvocations all that were
            // opened; the row reports the first as timingSamples and the second as calls.
            var calls = phaseCalls[index];
            var average = calls == 0 ? 0 : phaseMs[index] / calls;
            // A sampled phase has its total scaled up from the average: 100 timed calls of 1600
            // taking 50 ms average 0.5 ms, so totalMs is 800 while sampledTotalMs stays 50. The
            // maximum is not scaled and covers the timed calls alone. The name gains a suffix, so
            // readers that match rows by name must allow for it.
            var estimated = stride > 1;
            rows[index] = new TimedRow
            {
                name = ((Phase)index).ToString() + (estimated ? " (tahmini)" : ""),
                avgMs = average,
                maxMs = phaseMax[index],
                totalMs = estimated ? average * phaseInvocations[index] : phaseMs[index],
                calls = phaseInvocations[index],
                sampledTotalMs = phaseMs[index],
                timingSamples = calls,
                sampleStride = stride,
                estimated = estimated,
            };
        }
        return rows;
    }
}
